using Mirlix.Content.Wardrobe;
using Norvane.Engine;
using SkiaSharp;

namespace Mirlix.Tools.ArtBuild;

/// <summary>
/// Writes the wardrobe into a streaming assets folder: for every item a material bundle and an icon bundle, for
/// every model a model bundle (colour variants share it), all under "assetbundles_android/models/", and the
/// packaged art bundle that the content registers as resources.
/// </summary>
public sealed class ArtWriter
{
    /// <summary>The size of the pictures in a model bundle's own material. A worn piece always takes the material of
    /// its item's material bundle (colour variants share the model), so the model's material is only a stand-in in
    /// the piece's colours, kept small: loading a model decodes it for nothing.</summary>
    public const int StandInSize = 16;

    private readonly string _models;
    private readonly string _root;

    public ArtWriter(string streamingAssets)
    {
        _root = streamingAssets;
        _models = Path.Combine(streamingAssets, WardrobeContent.ModelsFolder);
    }

    public string WriteAll()
    {
        var meshes = new Dictionary<string, Mesh>(StringComparer.Ordinal);
        var bundles = 0;
        if (Directory.Exists(_models))
        {
            // Start from an empty folder, so no bundle of an item that left the catalogue stays behind.
            Directory.Delete(_models, recursive: true);
        }

        foreach (var item in WardrobeCatalogue.Items)
        {
            var seed = item.Id.Aggregate(17, (h, c) => h * 31 + c);
            if (item.Model is null)
            {
                using var picture = item.Art switch
                {
                    ItemArt.FacePainting => ToolPainter.Painting(item, 512, icon: false),
                    ItemArt.Backdrop => BackdropPainter.Paint(item, seed),
                    _ => ToolPainter.Swatch(item.Look.Main),
                };
                var swatch = new AssetBundleBuilder(item.Id + "_mat");
                AddMaterial(swatch, item, Painter.Png(picture), "material", PackagedArt.FaceSize);
                swatch.WriteArchive(Path.Combine(_models, item.MaterialPath));
                using var tool = item.Art switch
                {
                    ItemArt.FacePainting => ToolPainter.Painting(item, IconPainter.Size, icon: true),
                    ItemArt.Backdrop => BackdropPainter.Paint(item, seed),
                    _ => ToolPainter.Icon(item),
                };
                new AssetBundleBuilder(item.Id + "_icon").AddPng("icon", Painter.Png(tool), wrap: TextureWrapMode.Clamp)
                    .WriteArchive(Path.Combine(_models, item.IconPath));
                bundles += 2;
                continue;
            }

            using var texture = MainTexture(item);
            var png = Painter.Png(texture);
            if (!meshes.TryGetValue(item.Model.Key, out var mesh))
            {
                mesh = BuildMesh(item.Model);
                meshes[item.Model.Key] = mesh;
                using var standIn = Painter.Shrunk(texture, StandInSize);
                WriteModel(item, item.Model, mesh, Painter.Png(standIn));
                bundles++;
            }

            var material = new AssetBundleBuilder(item.Id + "_mat");
            AddMaterial(material, item, png, "material", PackagedArt.FaceSize, readable: !IsOnlyDrawn(item));
            material.WriteArchive(Path.Combine(_models, item.MaterialPath));
            using var icon = IconPainter.Draw(mesh, texture, Tile(item.Category));
            new AssetBundleBuilder(item.Id + "_icon").AddPng("icon", Painter.Png(icon), wrap: TextureWrapMode.Clamp)
                .WriteArchive(Path.Combine(_models, item.IconPath));
            bundles += 2;
        }

        var packaged = PackagedArt.Write(Path.Combine(_root, WardrobeContent.PackagedBundle));
        return $"{bundles} bundles for {WardrobeCatalogue.Items.Count} items under {_models} and {packaged} packaged assets";
    }

    public static Mesh BuildMesh(PieceModel model)
    {
        var morphs = model.Morphs?.Invoke() ?? [];
        return model.Build().Build(model.Key, morphs);
    }

    /// <summary>The size of the brows' and lashes' pictures: a few dozen pixels on screen in the closest view, they
    /// show a colour with a little grain, which a small picture holds as well as a fabric's.</summary>
    public const int FacePartSize = 64;

    /// <summary>The picture a piece is drawn with: its fabric, hair strands, eye, or the skin.</summary>
    public static SKBitmap MainTexture(WardrobeItem item)
    {
        switch (item.Category)
        {
            case "Basic_Body":
                return Painter.BodySkin(0);
            case "Basic_Head":
                return Painter.Face(0);
            case "Makeup_Eyecolor":
                return Painter.Eye(item.Look.Main);
            case "Makeup_Eyebrow" or "Makeup_Eyelash":
                using (var fabric = Fabric(item))
                {
                    return Painter.Shrunk(fabric, FacePartSize);
                }

            default:
                return Fabric(item);
        }
    }

    private static SKBitmap Fabric(WardrobeItem item) => Painter.Fabric(item.Look, item.Id.Aggregate(17, (h, c) => h * 31 + c));

    private void WriteModel(WardrobeItem item, PieceModel model, Mesh mesh, byte[] png)
    {
        var builder = new AssetBundleBuilder(model.Key);
        builder.AddMesh("mesh", mesh);
        var material = AddMaterial(builder, item, png, "material", StandInSize);
        var root = SceneObject.CreateTemplate(model.Key);
        var bones = DollRig.BuildSkeleton(root, template: true);
        var node = root;
        if (WardrobeCatalogue.WornMeshName(model.Key) is { } worn)
        {
            node = SceneObject.CreateTemplate(worn);
            node.SetParent(root, keepWorld: false);
        }

        MeshKit.Attach(node, mesh, DollRig.Bones.Select(b => bones[b.Name]).ToList(), material);
        builder.AddModel("model", root).SetMainAsset("model");
        builder.WriteArchive(Path.Combine(_models, item.ModelPath!));
    }

    /// <param name="overlaySize">The size of a face's clear overlays: the make-up and the spa paint onto copies of
    /// them at their size.</param>
    /// <param name="readable">False when the game only draws the main picture (see <see cref="IsOnlyDrawn"/>).</param>
    private static Material AddMaterial(AssetBundleBuilder builder, WardrobeItem item, byte[] png, string name, int overlaySize, bool readable = true)
    {
        var texture = Texture2D.FromImage(png, "main") ?? throw new InvalidOperationException("a painted texture did not decode");
        builder.AddTexture("main", texture, readable);
        var material = new Material(item.Model?.Face == true ? Shader.LitFace : Shader.LitTinted);
        material.SetTexture("_MainTex", texture);
        material.SetColor("_Color", Color.White);
        material.SetColor("_Discolor", new Color(1f, 1f, 1f, 0f));
        material.SetFloat("_RimStrength", item.Look.Pattern is Pattern.Metallic or Pattern.Satin or Pattern.Sequins or Pattern.Leather ? 1.4f : 0.45f);
        if (item.Model?.TwoSided == true)
        {
            material.SetFloat("_Cull", 0f);
        }

        if (item.Model?.Face == true)
        {
            foreach (var overlay in new[] { "_DetailTex1", "_DetailTex3" })
            {
                var clear = new Texture2D(overlaySize, overlaySize, TextureFormat.RGBA32, mipChain: false) { Name = overlay, WrapMode = TextureWrapMode.Clamp };
                if (overlay == "_DetailTex1")
                {
                    // The spa's foam and clay are light: a transparent white keeps their soft edges from greying.
                    clear.SetPixels32(Enumerable.Repeat(new Color32(255, 255, 255, 0), overlaySize * overlaySize).ToArray());
                }

                clear.Apply();
                builder.AddTexture(overlay, clear);
                material.SetTexture(overlay, clear);
            }
        }

        builder.AddMaterial(name, material);
        return material;
    }

    /// <summary>Whether nothing in the game reads the pixels of an item's main picture, so its bundle marks it not
    /// readable: the worn clothes, hair and shoes are only drawn. The face and body, the make-up and spa pieces (the
    /// kits copy and paint them) and the backdrops stay readable; icons are shown by the UI from their own pixels and
    /// stay readable too.</summary>
    public static bool IsOnlyDrawn(WardrobeItem item) =>
        item.Model is { Face: false } && item.Category.StartsWith("Dressup_", StringComparison.Ordinal);

    private static SKColor Tile(string category) => category switch
    {
        "Dressup_Dress" => new SKColor(248, 187, 208),
        "Dressup_Tops" => new SKColor(187, 222, 251),
        "Dressup_Bottoms" => new SKColor(200, 230, 201),
        "Dressup_Hair" => new SKColor(255, 224, 178),
        "Dressup_Shoes" => new SKColor(209, 196, 233),
        "Dressup_Socks" => new SKColor(178, 235, 242),
        _ when category.StartsWith("Makeup", StringComparison.Ordinal) => new SKColor(252, 228, 236),
        _ => new SKColor(255, 245, 200),
    };
}
