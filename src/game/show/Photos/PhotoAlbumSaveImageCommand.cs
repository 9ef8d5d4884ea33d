using System.Collections;
using Mirlix.Game.Shell.Localization;
using Mirlix.Game.Shell.Main;
using Mirlix.Game.Shell.Services;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Show.Photos;

/// <summary>Saves a picture file into the device's gallery after asking for the storage permission, and tells
/// the player how it went: where the picture landed, or why it did not.</summary>
public class PhotoAlbumSaveImageCommand : Command
{
    public const string WritePermission = "android.permission.WRITE_EXTERNAL_STORAGE";

    public enum ProcessResult
    {
        None = 0,
        ProcessSucceed = 1,
        ProcessFailed = 2,
        ProcessCancelled = 3,
    }

    [Inject]
    public GameMainController mainController = null!;

    [Inject]
    public string ImagePath = "";

    [Inject]
    public GamePluginManager pluginManager = null!;

    [Inject]
    public IPhotoGallery gallery = null!;

    public ProcessResult mProcessResult = ProcessResult.None;
    public string mProcessResultInfo = "";

    public override void Execute()
    {
        Retain();
        mainController.StartRoutine(PhotoAlbumSaveImage());
    }

    public IEnumerator PhotoAlbumSaveImage()
    {
        mProcessResult = ProcessResult.None;
        mProcessResultInfo = "";
        var granted = false;
        yield return pluginManager.StartRoutine(pluginManager.RequestPremission(WritePermission,
            GameLocalization.Get("txt_permission_rationale_save_to_gallery"), g => granted = g));
        var res = false;
        if (granted)
        {
            res = gallery.SaveImage(ImagePath, Path.GetFileNameWithoutExtension(ImagePath), out var info);
            mProcessResultInfo = info;
            yield return null;
        }

        mProcessResult = res ? ProcessResult.ProcessSucceed : ProcessResult.ProcessFailed;
        var message = res
            ? SavedMessage(mProcessResultInfo)
            : GameLocalization.Get("txt_prompt_info_share_photo_album_failed") + "\n" + mProcessResultInfo;
        ShowPromptMessage(message, 2f);
        Release();
    }

    public void ShowPromptMessage(string message, float duration) => gallery.ShowToast(message);

    /// <summary>What a save that worked says: where the copy landed, as the gallery reported it; a gallery that does
    /// not tell (a phone's) has its own words for it.</summary>
    public static string SavedMessage(string where) => where.Length > 0
        ? GameLocalization.Get("txt_prompt_info_share_saved_to") + " " + where
        : GameLocalization.Get("txt_prompt_info_share_photo_album_succeed");
}
