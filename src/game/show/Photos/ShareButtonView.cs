using Mirlix.Data;
using Mirlix.Data.Configs;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;
using Mirlix.Game.Shell.Localization;
using Mirlix.Game.Show.Studio;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Views;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.Popups;
using Mirlix.Publishing.Sdk;
using Mirlix.Server;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Show.Photos;

/// <summary>Shares the game's texts and store link through the share service; offline it says there is no
/// connection instead. A desktop has nothing to share to: there the picture shown (<see cref="imagePath"/>, else the
/// photo studio's photo) is copied into the pictures folder and a message says where it landed.</summary>
/// <remarks>
/// It shares the general parameters' texts through <c>IShareService</c>, or shows the no-connection dialog.
/// </remarks>
public class ShareButtonView : MainView, IPointerClickHandler
{
    [Inject]
    public UI.Sound.SoundManager soundManager = null!;

    [Inject]
    public IShareService shareService = null!;

    [Inject]
    public GeneralParameterConfigModel generalParameterConfigModel = null!;

    [Inject]
    public NetworkCheck networkCheck = null!;

    [Inject]
    public IPhotoGallery gallery = null!;

    /// <summary>The picture file a desktop saves; empty: the photo studio's photo.</summary>
    public string imagePath = "";

    public void OnPointerClick(PointerEventData eventData) => OnClick();

    public void OnClick()
    {
        logger.Log(Tag, "OnClick");
        if (AppPlatform.IsDesktop)
        {
            SaveToPictures();
            return;
        }

        if (!networkCheck.HasInternetConnection())
        {
            networkCheck.ShowNoConnectionPopup();
            return;
        }

        var store = AppPlatform.PlatformName == "IPhonePlayer" ? "iOSAppStoreUrl" : "GooglePlayAppStoreUrl";
        shareService.ShareWithImage(Text("ShareSubject"), Text("ShareBodyText"), Text(store), Text("ShareHeadLine"));
    }

    /// <summary>The desktop's share: the picture into the pictures folder, and the player told where, or why not.</summary>
    public void SaveToPictures()
    {
        var path = imagePath != "" ? imagePath : PhotoStudioPhotoTemplateView.PhotoPath;
        var saved = gallery.SaveImage(path, Path.GetFileNameWithoutExtension(path), out var info);
        gallery.ShowToast(saved
            ? PhotoAlbumSaveImageCommand.SavedMessage(info)
            : GameLocalization.Get("txt_prompt_info_share_photo_album_failed") + " " + info);
    }

    private string Text(string id) => generalParameterConfigModel.GetString(id, "");
}
