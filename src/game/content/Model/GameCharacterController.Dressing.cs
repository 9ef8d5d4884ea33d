using Mirlix.Game.Content.Data;
using Norvane.Engine;

namespace Mirlix.Game.Content.Model;

/// <summary>Applying a change to the 3D model: rebinding loaded meshes to the skeleton by bone name, reusing a worn
/// mesh of the same model path, tinting, the sparkle effect, and the worn and skinned-mesh tables.</summary>
public partial class GameCharacterController
{
    /// <summary>Attaches one loaded asset to the model.</summary>
    public void ProcessChangeCloth(MirlAssetData asset)
    {
        var old = GetDressupStatusRef(asset.targetCategoryType);
        foreach (var loaded in asset.targetSceneObjs ?? [])
        {
            if (Alive(loaded))
            {
                loaded!.SetActive(true);
            }
        }

        var meshes = asset.targetSMRs ?? [];
        for (var i = 0; i < meshes.Length; i++)
        {
            if (old?.targetSMRs is { } oldMeshes && i < oldMeshes.Length && Alive(oldMeshes[i]) &&
                i < old.targetSMRPaths.Length && i < asset.targetSMRPaths.Length &&
                old.targetSMRPaths[i] == asset.targetSMRPaths[i] && old.targetSceneObjs is { } oldObjects &&
                asset.targetSceneObjs is { } newObjects && i < oldObjects.Length && i < newObjects.Length)
            {
                (meshes[i], oldMeshes[i]) = (oldMeshes[i], meshes[i]);
                (newObjects[i], oldObjects[i]) = (oldObjects[i], newObjects[i]);
            }
            else if (!Alive(meshes[i]))
            {
                continue;
            }
            else
            {
                Rebind(meshes[i]!);
            }

            var mesh = meshes[i]!;
            var tint = GamePlayerDressController.GetTargetColorByColorType(asset.targetColorType);
            var materials = (asset.targetMats ?? []).Where(m => Alive(m)).Select(m => m!).ToArray();
            if (tint != new Color(0, 0, 0, 0))
            {
                foreach (var material in materials)
                {
                    GamePlayerDressController.SetTint(material, tint);
                }
            }

            mesh.SharedMaterials = materials;
            var meshObject = mesh.SceneObject;
            if (mCharacterTrans is { } model)
            {
                var worldRotation = meshObject.Rotation;
                meshObject.SetParent(model, keepWorld: false);
                meshObject.Rotation = worldRotation;
                meshObject.LocalPosition = System.Numerics.Vector3.Zero;
                meshObject.LocalScale = System.Numerics.Vector3.One;
            }

            // A piece whose mesh sits below its template's root keeps only the mesh's object; the rest of the copy
            // (the piece's own bone copies) is no longer needed once the mesh is bound to the model.
            if (asset.targetSceneObjs is { } pieces && i < pieces.Length && pieces[i] is { } piece && piece != meshObject &&
                !meshObject.IsChildOf(piece))
            {
                Destroy(piece);
                pieces[i] = meshObject;
            }

            if (asset.showEffect && dressController.skinnedParticleEffectTemplate is { } effectTemplate)
            {
                var effect = Instantiate(effectTemplate, meshObject);
                effect.LocalRotation = System.Numerics.Quaternion.Identity;
                effect.LocalPosition = System.Numerics.Vector3.Zero;
                effect.LocalScale = System.Numerics.Vector3.One;
            }
        }
    }

    /// <summary>Enters a worn asset, dropping the category's old piece and its conflicting categories.</summary>
    public void AddDressupStatusRef(AssetCategoryType type, MirlAssetData asset)
    {
        RemoveDressupStatusRef(type);
        foreach (var conflict in CategoryRules.GetCategoryConflictsList(type))
        {
            RemoveDressupStatusRef(conflict);
        }

        buttonSelectSignal.Dispatch(asset);
        dicDressupStatus[type] = asset;
        var name = AssetCategoryNames.Name(type);
        if (name.Contains("Dressup", StringComparison.Ordinal))
        {
            changeColorButtonSignal.Dispatch(ChangeColorType.BeDefault);
            AddDressupSkinedMeshRenders(name, asset.targetSMRs ?? []);
        }
    }

    /// <summary>Takes a category's piece off, destroying what was loaded for it.</summary>
    public void RemoveDressupStatusRef(AssetCategoryType type)
    {
        if (dicDressupStatus.Remove(type, out var worn))
        {
            worn.CleanModelsAsset();
        }
    }

    public void AddDressupSkinedMeshRenders(string categoryName, SkinnedMeshRenderer?[] meshes)
    {
        if (dicDressupSkinedMeshRenders.Remove(categoryName, out var old) && !ReferenceEquals(old, meshes))
        {
            for (var i = 0; i < old.Length; i++)
            {
                if (Alive(old[i]))
                {
                    Destroy(old[i]);
                }

                old[i] = null;
            }
        }

        dicDressupSkinedMeshRenders[categoryName] = meshes;
    }

    /// <summary>Takes everything off at once.</summary>
    public void ClearDressupStatusRef()
    {
        if (dicDressupStatus.Count == 0)
        {
            return;
        }

        foreach (var worn in dicDressupStatus.Values)
        {
            worn.CleanModelsAsset();
        }

        dicDressupStatus.Clear();
        dicDressupSkinedMeshRenders.Clear();
    }

    /// <summary>Binds a mesh's bones to the model's active transforms of the same names; unknown bones are left
    /// out.</summary>
    private void Rebind(SkinnedMeshRenderer mesh)
    {
        if (mCharacterTrans is not { } model)
        {
            return;
        }

        mesh.RebindByName(model);
        mesh.UpdateWhenOffscreen = true;
    }
}
