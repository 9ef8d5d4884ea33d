using Norvane.Engine;

namespace Mirlix.Game.Content.Data;

/// <summary>
/// One clothing, makeup, spa or photo asset: what the catalogue says of it and, once a request command has run, the
/// objects loaded from its bundles. Every conversion makes a new record; its holder owns the loaded objects.
/// </summary>
public class MirlAssetData
{
    public string targetAssetId = "";

    public AssetCategoryType targetCategoryType;

    /// <summary>The bundle version handed to the bundle cache; -1 for an item without extension.</summary>
    public int targetVersion;

    public int targetIndex;

    public AssetColorType targetColorType;

    /// <summary>Whether putting the piece on plays the dress effect.</summary>
    public bool showEffect = true;

    /// <summary>The requester's name, by which listeners pick their own answers.</summary>
    public string targetCharacterName = "";

    /// <summary>One slot per model path: the object made from that bundle; absent until a request fills it.</summary>
    public SceneObject?[]? targetSceneObjs;

    public SkinnedMeshRenderer?[]? targetSMRs;

    public string[] targetSMRPaths = [];

    public Material?[]? targetMats;

    public string[] targetMatPaths = [];

    public Texture2D?[]? targetIcons;

    /// <summary>Bundle paths of the icons, or file paths for album pictures.</summary>
    public string[] targetIconPaths = [];

    /// <summary>Destroys the loaded models, renderers and materials and empties their slots; the arrays keep their
    /// length.</summary>
    public void CleanModelsAsset()
    {
        Clean(targetSceneObjs);
        Clean(targetSMRs);
        Clean(targetMats);
    }

    private static void Clean<T>(T?[]? slots)
        where T : EngineObject
    {
        if (slots is null)
        {
            return;
        }

        for (var i = 0; i < slots.Length; i++)
        {
            if (slots[i] is { } loaded)
            {
                EngineObject.Destroy(loaded);
            }

            slots[i] = null;
        }
    }

    public override string ToString() => "MirlAssetData " + targetAssetId + " (" + targetCategoryType + ")";
}
