/*
 * Builds one static scene in a single pass: light and camera first, then backdrop and floor, then
 * the dressed dolls, then the icon overlays. Each entry of the Models table drives one turn of the
 * doll loop, which resolves its ids through WardrobeCatalogue, attaches the items with
 * WardrobePreview, and then adjusts the renderer that comes back. A piece that cannot be worn is
 * logged and skipped, so the rest of the scene still gets built. The icons depend only on the
 * catalogue, not on the dolls.
 */
using System.Numerics;
using Mirlix.Content.Wardrobe;
using Norvane.Engine;

namespace Norvane.Smoke;

/// <summary>
/// The wardrobe showcase: the four fashion models side by side on a pastel stage, each in her design outfit with
/// her face morph and skin, and a grid of item icons along the top, all loaded from the generated bundles.
/// </summary>
public static partial class Showcase
{
    /// <summary>
    /// Array order sets the place on stage, since the index feeds the doll's position and yaw.
    /// Morph is a channel index, with -1 matching no channel; Skin is the number put into the skin
    /// texture path.
    /// </summary>
    private static readonly (string[] Outfit, int Morph, int Skin)[] Models =
    [
        (["model_basic_001_body_001", "model_basic_001_head_001", "model_makeup_001_eyelash_001", "model_makeup_001_eyebrow_017", "model_makeup_001_eyecolor_017", "dressup_hair_item_016", "dressup_shoes_item_005", "dressup_tops_item_006", "dressup_bottoms_item_007"], -1, 0),
        (["model_basic_001_body_001", "model_basic_001_head_001", "model_makeup_001_eyelash_001", "model_makeup_001_eyebrow_016", "model_makeup_001_eyecolor_004", "dressup_hair_item_003", "dressup_shoes_item_022", "dressup_dress_item_006"], 0, 1),
        (["model_basic_001_body_001", "model_basic_001_head_001", "model_makeup_001_eyelash_001", "model_makeup_001_eyebrow_010", "model_makeup_001_eyecolor_016", "dressup_hair_item_011", "dressup_shoes_item_019", "dressup_dress_item_018"], 1, 2),
        (["model_basic_001_body_001", "model_basic_001_head_001", "model_makeup_001_eyelash_001", "model_makeup_001_eyebrow_004", "model_makeup_001_eyecolor_003", "dressup_hair_item_007", "dressup_shoes_item_002", "dressup_dress_item_009"], 2, 3),
    ];

    private static void BuildWardrobe(Scene scene)
    {
        RenderSettings.LightDirection = Vector3.Normalize(new Vector3(-0.35f, -0.6f, -0.7f));
        var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera", LocalPosition = new Vector3(0, 2.35f, 7.4f) };
        // The position must already be set here, because the aim is worked out from it: a drop of
        // 0.3 over a distance of 7.4, so a slight downward tilt.
        cameraObject.LookAt(new Vector3(0, 2.05f, 0));
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = Color.FromBytes(250, 232, 240);
        camera.FieldOfView = 40f;
        camera.NearClip = 0.1f;
        camera.FarClip = 60f;
        var backdrop = Solid("Backdrop", Primitives.Quad(30f, 14f), Unlit(Gradient(4, 256, Color.FromBytes(253, 222, 232), Color.FromBytes(214, 222, 250))));
        backdrop.LocalPosition = new Vector3(0, 4f, -3f);
        backdrop.LocalEulerAngles = new Vector3(0, 180, 0);
        var floor = Solid("Floor", Primitives.Disc(7f, 96), Lit(Radial(256, Color.FromBytes(255, 240, 244), Color.FromBytes(196, 226, 214)), Color.White));
        floor.LocalPosition = new Vector3(0, 0, 0.5f);

        for (var m = 0; m < Models.Length; m++)
        {
            var doll = WardrobeContent.BuildDoll(template: false);
            // Spacing is centred for exactly four dolls: x runs 3.3, 1.1, -1.1, -3.3 and the yaw
            // below runs -12, -4, 4, 12 degrees. A fifth entry would need new constants.
            doll.LocalPosition = new Vector3(3.3f - 2.2f * m, 0, 0);
            doll.LocalScale = new Vector3(55f);
            doll.LocalEulerAngles = new Vector3(0, (m - 1.5f) * 8f, 0);
            var (outfit, morph, skin) = Models[m];
            foreach (var id in outfit)
            {
                var item = WardrobeCatalogue.Find(id);
                var renderer = item is null ? null : WardrobePreview.Wear(doll, item);
                // An id unknown to the catalogue and an item that Wear could not attach both end
                // up here.
                if (renderer is null)
                {
                    EngineLog.Error("wardrobe showcase: " + id + " is missing");
                    continue;
                }

                var morphs = renderer.GetComponent<MeshMorph>();
                // Writes all channels, not just the chosen one, so the others are explicitly zero;
                // renderers without a MeshMorph skip the loop.
                for (var k = 0; k < MeshMorph.ChannelCount && morphs is not null; k++)
                {
                    morphs.SetChannel(k, k == morph ? 100f : 0f);
                }

                // Only head and body pieces take a skin: with skin 2, "model_basic_001_head_001"
                // gives "Skin/head_002". Without a packaged texture the material is left alone.
                var skinPath = id.Contains("head_") ? $"Skin/head_{skin:000}" : id.Contains("body_") ? $"Skin/body_{skin:000}" : null;
                if (skinPath is not null && WardrobePreview.Packaged(skinPath) is { } texture)
                {
                    renderer.SharedMaterial!.SetTexture("_MainTex", texture);
                }
            }

            var shadow = Solid("Shadow " + m, Primitives.Disc(0.7f, 48), Unlit(Radial(128, new Color(0.5f, 0.4f, 0.5f, 0.35f), new Color(0.5f, 0.4f, 0.5f, 0f)), transparent: true));
            // Raised 0.01 above the floor's height so the two flat discs do not flicker against
            // each other.
            shadow.LocalPosition = doll.LocalPosition + new Vector3(0, 0.01f, 0);
        }

        // Two rows of icons, top and bottom: the first pieces of every category.
        var icons = WardrobeCatalogue.Items.GroupBy(i => i.Category).SelectMany(g => g.Take(g.Key.StartsWith("Dressup", StringComparison.Ordinal) ? 2 : 1)).Take(36).ToList();
        for (var k = 0; k < icons.Count; k++)
        {
            var path = Path.Combine(WardrobePreview.ModelsFolder, icons[k].IconPath);
            // A missing icon file gives a null texture, but the overlay is still created and keeps
            // its slot.
            var texture = File.Exists(path) ? AssetBundle.LoadFromFile(path).MainAsset as Texture2D : null;
            var overlay = new SceneObject("Icon " + icons[k].Id).AddComponent<TextureOverlay>();
            overlay.Texture = texture;
            // Eighteen columns 70 apart, matching the cap of 36: k = 17 lands at x = 1204, y =
            // 640, and k = 18 wraps to x = 14, y = 10.
            overlay.ScreenRect = new Rect(14 + (k % 18) * 70, k < 18 ? 720 - 80 : 10, 64, 64);
            overlay.Order = 10;
        }
    }
}
