using Mirlix.Data;
using Mirlix.Data.Configs;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;
using Mirlix.Game.Show.Studio;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Views;
using Mirlix.Publishing;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.Popups;
using Mirlix.Publishing.Sdk;
using Mirlix.Server;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Show.Photos;

/// <summary>Shares the game's texts and store link through the share service; offline it says there is no
/// connection instead.</summary>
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

    public void OnPointerClick(PointerEventData eventData) => OnClick();

    public void OnClick()
    {
        logger.Log(Tag, "OnClick");
        if (!networkCheck.HasInternetConnection())
        {
            networkCheck.ShowNoConnectionPopup();
            return;
        }

        var store = AppPlatform.PlatformName == "IPhonePlayer" ? "iOSAppStoreUrl" : "GooglePlayAppStoreUrl";
        shareService.ShareWithImage(Text("ShareSubject"), Text("ShareBodyText"), Text(store), Text("ShareHeadLine"));
    }

    private string Text(string id) => generalParameterConfigModel.GetString(id, "");
}
