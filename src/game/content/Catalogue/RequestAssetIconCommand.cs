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

    /// <summary>Reads a picture file of the device by its path (made into a proper file address).</summary>
    private static IEnumerator ReadPicture(string path, Action<Texture2D> take)
    {
        if (!Path.IsPathRooted(path))
        {
            EngineLog.Warning("www error : " + path + " is not a file path");
            yield break;
        }

        var address = new Uri(Path.GetFullPath(path)).AbsoluteUri;
        EngineLog.Warning("RequestAssetIconCommand {" + address + " : " + address + "}");
        using var request = WebRequest.Get(address).Send();
        yield return request;
        if (request.Error is not null)
        {
            EngineLog.Warning("www error : " + request.Error);
            yield break;
        }

        var texture = new Texture2D(2, 2);
        if (texture.LoadImage(request.Bytes))
        {
            take(texture);
        }
        else
        {
            EngineLog.Warning("www error : " + path + " is not a picture");
        }
    }
}
