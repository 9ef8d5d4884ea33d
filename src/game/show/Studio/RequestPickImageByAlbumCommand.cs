/*
 * Runs one album pick from the permission request to the answer. Execute holds the command and
 * starts a routine that asks for read permission, opens the gallery and waits frame by frame until
 * one of the two gallery callbacks sets mProcessResult. The path is then put into the injected
 * mirlAssetData, which is dispatched before the command is released.
 */
using System.Collections;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Shell.Localization;
using Mirlix.Game.Shell.Main;
using Mirlix.Game.Shell.Services;
using Mirlix.Game.Show.Photos;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Show.Studio;

/// <summary>Lets the player pick a picture of the album for the photo studio; answers with an asset of the album
/// category whose only icon path is the picked file (empty when nothing was picked).</summary>
public class RequestPickImageByAlbumCommand : Command
{
    public const string ReadPermission = "android.permission.READ_EXTERNAL_STORAGE";

    [Inject]
    public GameMainController mainController = null!;

    [Inject]
    public ResultPickImageByAlbumSignal resultPickImageSignal = null!;

    [Inject]
    public MirlAssetData mirlAssetData = null!;

    [Inject]
    public GamePluginManager pluginManager = null!;

    [Inject]
    public IPhotoGallery gallery = null!;

    /// <summary>
    /// None means that no gallery callback has come yet; the wait in ProcessPickImageByAlbum ends
    /// as soon as a callback changes it.
    /// </summary>
    public PhotoAlbumSaveImageCommand.ProcessResult mProcessResult = PhotoAlbumSaveImageCommand.ProcessResult.None;
    public string targetImagePath = "";

    public override void Execute()
    {
        Retain();
        mainController.StartRoutine(ProcessPickImageByAlbum());
    }

    public IEnumerator ProcessPickImageByAlbum()
    {
        // Reset before the gallery opens, so that a callback which answers at once is not
        // overwritten.
        mProcessResult = PhotoAlbumSaveImageCommand.ProcessResult.None;
        var granted = false;
        yield return pluginManager.StartRoutine(pluginManager.RequestPremission(ReadPermission,
            GameLocalization.Get("txt_permission_rationale_pick_from_gallery"), g => granted = g));
        if (granted)
        {
            // The last folder of the cache path serves as the name: "/data/cache/" gives "cache".
            // Without the trim, the trailing separator would leave an empty name.
            var name = Path.GetFileNameWithoutExtension(AppPlatform.TemporaryCachePath.TrimEnd('/', '\\'));
            gallery.PickImage(name, PhotoAlbumImagePicked, PhotoAlbumImagePickCancelled);
            while (mProcessResult == PhotoAlbumSaveImageCommand.ProcessResult.None)
            {
                yield return WaitEndOfFrame.Instance;
            }
        }

        // Reached after a refused permission too, so the requester still gets an answer and the
        // command is released.
        mirlAssetData.targetCategoryType = AssetCategoryType.Photo_AlbumImage;
        mirlAssetData.targetIconPaths = [targetImagePath];
        OnPickImageFinished();
    }

    public void PhotoAlbumImagePicked(string path)
    {
        targetImagePath = path;
        mProcessResult = PhotoAlbumSaveImageCommand.ProcessResult.ProcessSucceed;
    }

    public void PhotoAlbumImagePickCancelled()
    {
        mProcessResult = PhotoAlbumSaveImageCommand.ProcessResult.ProcessCancelled;
        targetImagePath = "";
    }

    public void OnPickImageFinished()
    {
        resultPickImageSignal.Dispatch(mirlAssetData);
        Release();
    }
}
