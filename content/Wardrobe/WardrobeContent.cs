using Norvane.Engine;

namespace Mirlix.Content.Wardrobe;

/// <summary>
/// Registers the fashion model's resources: the template "doll" (skeleton and animator), "ModelPrefabs/head_mesh"
/// (the face mesh for makeup ray casts) and the packaged art the generator wrote into streaming assets (skin, makeup
/// and spa textures, masks, brushes and spa materials), each under its own path.
/// </summary>
public static class WardrobeContent
{
    public const string DollTemplate = "doll";
    public const string HeadMeshTemplate = "ModelPrefabs/head_mesh";

    /// <summary>The packaged art bundle, relative to the streaming assets folder.</summary>
    public const string PackagedBundle = "art/packaged" + WardrobeItem.Extension;

    /// <summary>Where the clothing bundles live, relative to the streaming assets folder.</summary>
    public const string ModelsFolder = "assetbundles_android/models";

    private static AssetBundle? s_packaged;

    public static void Register()
    {
        Resources.Register(DollTemplate, () => BuildDoll());
        Resources.Register(HeadMeshTemplate, BuildHeadMesh);
        s_packaged = null;
        var path = Path.Combine(AppPlatform.StreamingAssetsPath, PackagedBundle);
        if (!File.Exists(path))
        {
            EngineLog.Warning("wardrobe: no packaged art at " + path + "; skin, makeup and spa textures are missing");
            return;
        }

        try
        {
            var bundle = AssetBundle.LoadFromFile(path);
            s_packaged = bundle;
            foreach (var name in bundle.AssetNames)
            {
                Resources.Register(name, () => bundle.LoadAsset(name) ?? new object());
            }
        }
        catch (Exception e) when (e is BundleFormatException or IOException)
        {
            EngineLog.Warning("wardrobe: the packaged art " + path + " cannot be read: " + e.Message);
        }
    }

    /// <summary>The doll: a root named "doll" with the animator and the bone tree (its direct child "doll Spine").</summary>
    public static SceneObject BuildDoll(bool template = true)
    {
        var root = template ? SceneObject.CreateTemplate(DollTemplate) : new SceneObject(DollTemplate);
        DollRig.BuildSkeleton(root, template);
        root.AddComponent<Animator>().RuntimeAnimatorController = DollAnimator.Build();
        return root;
    }

    private static object BuildHeadMesh()
    {
        var root = SceneObject.CreateTemplate("head_mesh");
        var bones = DollRig.BuildSkeleton(root, template: true);
        var face = SceneObject.CreateTemplate(WardrobeCatalogue.HeadId);
        face.SetParent(root, keepWorld: false);
        var material = new Material(Shader.LitFace);
        MeshKit.Attach(face, HeadShape.Kit(FaceParams.Base).Build(WardrobeCatalogue.HeadId), DollRig.Bones.Select(b => bones[b.Name]).ToList(), material);
        return root;
    }
}
