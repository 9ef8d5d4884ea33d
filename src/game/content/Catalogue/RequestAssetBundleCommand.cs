/*
 * Turns the model and material paths of one asset into usable objects and writes them back into
 * that same asset. Execute retains the command and starts LoadModels and LoadMaterials on the
 * dress controller; each walks its paths, downloads a bundle, takes its main asset and schedules
 * the unload. Both end in Report, so a path that fails must be skipped and must not end its
 * routine, or the command would never be released. Slot i of a result array belongs to path i and
 * stays null when nothing usable was loaded.
 */
using System.Collections;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Model;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Content.Catalogue;

/// <summary>Loads what a fashion model wears of an asset: its models (instantiated, inactive, under the dress
/// controller, named after the asset, as is the start of the name of a mesh below a model's root) and copies of its
/// materials. Two routines run side by side; the one that ends second answers.</summary>
public class RequestAssetBundleCommand : Command
{
    [Inject]
    public MirlAssetData clothAssetData = null!;

    [Inject]
    public ResultClothAssetBundleSignal resultSignal = null!;

    [Inject]
    public GamePlayerDressController dressController = null!;

    /// <summary>
    /// Counts the routines that have ended, from 0 to 2.
    /// </summary>
    public int downloadMessionFinishNum;

    public override void Execute()
    {
        Retain();
        dressController.StartRoutine(LoadModels());
        dressController.StartRoutine(LoadMaterials());
    }

    private IEnumerator LoadModels()
    {
        var asset = clothAssetData;
        var paths = asset.targetSMRPaths;
        asset.targetSMRs = new SkinnedMeshRenderer?[paths.Length];
        asset.targetSceneObjs = new SceneObject?[paths.Length];
        // The routine writes through local references, so it keeps filling its own arrays even if
        // the asset's fields are given new ones during a download.
        var renderers = asset.targetSMRs;
        var objects = asset.targetSceneObjs;
        for (var i = 0; i < paths.Length; i++)
        {
            // Skipping with continue leaves a null slot and keeps the later indexes in step with
            // their paths.
            if (string.IsNullOrEmpty(paths[i]) || GamePlayerDressController.BundleAddress(paths[i]) is not { } url)
            {
                continue;
            }

            yield return dressController.DownloadAssetBundle(asset.targetAssetId, url, asset.targetVersion);
            if (dressController.GetAssetBundle(url, asset.targetVersion) is { } bundle)
            {
                // Inactive children are searched as well, so a mesh that is switched off in the
                // template still counts. A template without a skinned mesh is not instantiated,
                // but its bundle is still unloaded below.
                if (bundle.MainAsset is SceneObject template &&
                    template.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true) is not null)
                {
                    var model = EngineObject.Instantiate(template, dressController.SceneObject);
                    model.SetActive(false);
                    model.Name = asset.targetAssetId;
                    objects[i] = model;
                    var renderer = model.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true)!;
                    renderers[i] = renderer;

                    // A mesh below the root is what stays of the piece once it is worn: the asset's id goes in front
                    // of the name the bundle gave it (the categories a tap on it opens).
                    if (renderer.SceneObject != model)
                    {
                        renderer.SceneObject.Name = asset.targetAssetId + " " + renderer.SceneObject.Name;
                    }
                }

                // Started without being awaited, so the next path does not wait for the unload.
                dressController.StartRoutine(dressController.UnloadByCoro(url, asset.targetVersion, false));
            }
        }

        Report();
    }

    private IEnumerator LoadMaterials()
    {
        var asset = clothAssetData;
        var paths = asset.targetMatPaths;
        asset.targetMats = new Material?[paths.Length];
        var materials = asset.targetMats;
        EngineLog.Log("WE ARE DOWNLOADING ASSET BUNDLES!");
        for (var i = 0; i < paths.Length; i++)
        {
            if (string.IsNullOrEmpty(paths[i]) || GamePlayerDressController.BundleAddress(paths[i]) is not { } url)
            {
                continue;
            }

            EngineLog.Log(url + " : " + (File.Exists(GamePlayerDressController.BundleFolder + "/" + paths[i]) ? "True" : "False") +
                          " WE ARE HERE ON MATERIAL PATH");
            yield return dressController.DownloadAssetBundle(asset.targetAssetId, url, asset.targetVersion);
            var bundle = dressController.GetAssetBundle(url, asset.targetVersion);
            // Without a bundle there is nothing to unload, so this skips the unload at the end of
            // the loop as well.
            if (bundle is null)
            {
                EngineLog.Log("assetBundle == null !");
                continue;
            }

            var main = bundle.MainAsset;
            if (main is null)
            {
                EngineLog.Log("mainAsset == null !");
            }
            else if (main is Material material)
            {
                // A copy lets later changes to the worn piece leave the bundle's own material
                // alone.
                var copy = new Material(material);
                // The shader is looked up again by name among those the running game knows. If the
                // name is not found, the copy is not stored and the slot stays null.
                if (Shader.Find(material.Shader.Name) is { } shader)
                {
                    copy.Shader = shader;
                    materials[i] = copy;
                    EngineLog.Log("is Material !!!");
                }
            }

            dressController.StartRoutine(dressController.UnloadByCoro(url, asset.targetVersion, false));
        }

        Report();
    }

    private void Report()
    {
        downloadMessionFinishNum++;
        // The first routine to end only raises the count to 1; the second makes it 2 and sends the
        // result, when both sets of arrays are filled.
        if (downloadMessionFinishNum == 2)
        {
            resultSignal.Dispatch(clothAssetData);
            Release();
        }
    }
}
