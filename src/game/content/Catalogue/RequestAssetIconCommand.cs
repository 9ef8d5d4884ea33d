using System.Collections;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Model;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Content.Catalogue;

/// <summary>Loads an asset's icons: textures of icon bundles, or album pictures read from their files.</summary>
public class RequestAssetIconCommand : Command
{
    [Inject]
    public MirlAssetData mirlAssetData = null!;

    [Inject]
    public ResultAssetIconSignal resultSignal = null!;

    [Inject]
    public GamePlayerDressController dressController = null!;

    public override void Execute()
    {
        Retain();
        dressController.StartRoutine(Load());
    }

    private IEnumerator Load()
    {
        var asset = mirlAssetData;
        var paths = asset.targetIconPaths;
        asset.targetIcons = new Texture2D?[paths.Length];
        var icons = asset.targetIcons;
        for (var i = 0; i < paths.Length; i++)
        {
            if (string.IsNullOrEmpty(paths[i]))
            {
                continue;
            }

            if (asset.targetCategoryType == AssetCategoryType.Photo_AlbumImage)
            {
                yield return ReadPicture(paths[i], texture => icons[i] = texture);
                continue;
            }

            if (GamePlayerDressController.BundleAddress(paths[i]) is not { } url)
            {
                continue;
            }

            yield return dressController.DownloadAssetBundle(asset.targetAssetId, url, asset.targetVersion);
            if (dressController.GetAssetBundle(url, asset.targetVersion) is { } bundle)
            {
                icons[i] = bundle.MainAsset as Texture2D;
            }

            yield return WaitEndOfFrame.Instance;
            dressController.StartRoutine(dressController.UnloadByCoro(url, asset.targetVersion, false));
        }

        resultSignal.Dispatch(asset);
        Release();
    }

    /// <summary>Reads a picture file of the device by its path (made into a proper file address), off the main
    /// thread: only a regular file no longer than an image file may be is read (a dropped device or pipe is
    /// refused before a byte of it is read).</summary>
    private static IEnumerator ReadPicture(string path, Action<Texture2D> take)
    {
        if (!Path.IsPathRooted(path))
        {
            EngineLog.Warning("www error : " + path + " is not a file path");
            yield break;
        }

        var full = Path.GetFullPath(path);
        var address = new Uri(full).AbsoluteUri;
        EngineLog.Warning("RequestAssetIconCommand {" + address + " : " + address + "}");
        using var read = ImageFileRead.Start(full);
        yield return read;
        if (read.Texture is { } texture)
        {
            take(texture);
        }
        else
        {
            EngineLog.Warning("www error : " + path + ": " + read.Error);
        }
    }
}
