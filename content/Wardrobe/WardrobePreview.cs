using Norvane.Engine;

namespace Mirlix.Content.Wardrobe;

/// <summary>
/// Puts catalogue pieces on a doll straight from their bundles (model, then material), rebinding each mesh to the
/// doll's bones by name. Showcases and content checks use it; the game dresses its models through its own path.
/// </summary>
public static class WardrobePreview
{
    public static string ModelsFolder => Path.Combine(AppPlatform.StreamingAssetsPath, WardrobeContent.ModelsFolder);

    /// <summary>The piece's mesh as a new object under <paramref name="doll"/>, named as the game names it (after the
    /// item, followed by the name of the mesh's own object when it sits below the bundle's root), or null (with a
    /// warning) when its bundles cannot be read. <paramref name="missingBones"/> receives bones the doll lacks.</summary>
    public static SkinnedMeshRenderer? Wear(SceneObject doll, WardrobeItem item, List<string>? missingBones = null)
    {
        var template = item.ModelPath is null ? null : LoadMain(item.ModelPath) as SceneObject;
        var material = LoadMain(item.MaterialPath) as Material;
        if (template?.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true) is null)
        {
            EngineLog.Warning("wardrobe: the model of " + item.Id + " did not load");
            return null;
        }

        var piece = SceneObject.Instantiate(template);
        piece.Name = item.Id;
        var renderer = piece.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true)!;
        var missing = renderer.RebindByName(doll);
        missingBones?.AddRange(missing);
        if (material is not null)
        {
            renderer.SharedMaterials = [new Material(material)];
        }

        // The copy's own bone tree is not needed once the mesh follows the doll.
        var worn = renderer.SceneObject;
        worn.SetParent(doll, keepWorld: false);
        if (worn != piece)
        {
            worn.Name = item.Id + " " + worn.Name;
            SceneObject.Destroy(piece);
        }
        else
        {
            foreach (var child in piece.Children.ToList())
            {
                SceneObject.Destroy(child);
            }
        }

        return renderer;
    }

    /// <summary>Loads a texture the content registered (skins, masks).</summary>
    public static Texture2D? Packaged(string path) => Resources.Load<Texture2D>(path);

    private static object? LoadMain(string relative)
    {
        var path = Path.Combine(ModelsFolder, relative);
        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            var bundle = AssetBundle.LoadFromFile(path);
            var main = bundle.MainAsset;
            bundle.Unload(false);
            return main;
        }
        catch (Exception e) when (e is BundleFormatException or IOException)
        {
            EngineLog.Warning("wardrobe: bundle " + path + " cannot be read: " + e.Message);
            return null;
        }
    }
}
