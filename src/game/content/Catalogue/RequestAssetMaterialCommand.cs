/*
 * Loads the materials of one asset one after another into its targetMats, where slot i belongs to
 * path i. Execute retains the command and runs Load on the dress controller; Load skips paths that
 * give no address or bundle, and after the loop dispatches the result and releases the command
 * even if slots stayed null.
 */
using System.Collections;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Model;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Content.Catalogue;

/// <summary>Loads an asset's materials themselves (the makeup tools paint with them).</summary>
public class RequestAssetMaterialCommand : Command
{
    [Inject]
    public MirlAssetData mirlAssetData = null!;

    [Inject]
    public ResultAssetMaterialSignal resultSignal = null!;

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
        var paths = asset.targetMatPaths;
        asset.targetMats = new Material?[paths.Length];
        var materials = asset.targetMats;
        for (var i = 0; i < paths.Length; i++)
        {
            if (string.IsNullOrEmpty(paths[i]) || GamePlayerDressController.BundleAddress(paths[i]) is not { } url)
            {
                continue;
            }

            yield return dressController.DownloadAssetBundle(asset.targetAssetId, url, asset.targetVersion);
            if (dressController.GetAssetBundle(url, asset.targetVersion) is { } bundle)
            {
                // Stores the bundle's own material, not a copy, so changes made to it reach each
                // holder of that object. A main asset of another type gives null.
                materials[i] = bundle.MainAsset as Material;
                dressController.StartRoutine(dressController.UnloadByCoro(url, asset.targetVersion, false));
            }
        }

        resultSignal.Dispatch(asset);
        Release();
    }
}
