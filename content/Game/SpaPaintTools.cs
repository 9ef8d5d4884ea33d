using System.Numerics;
using Mirlix.Content.UI;
using Mirlix.Content.Wardrobe;
using Mirlix.Game.Beauty.Makeup;
using Mirlix.Game.Beauty.Spa;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Model;
using Mirlix.Game.Shell.Localization;
using Mirlix.Game.Shell.Views;
using Norvane.Engine;

namespace Mirlix.Content.Game;

/// <summary>
/// The spa's paint tools on their plate cards: the foam puff of the cleanser, the mask brush, the pimple extractor
/// with the cotton swab, the eye roller of the pouch step and the concealer wand; the pop burst of the pimple tools
/// and the pimple hint, and the tools' sounds.
/// </summary>
public static class SpaPaintTools
{
    /// <summary>Side of a tool on the plate; the pictures are drawn twice as large.</summary>
    public const float ToolSide = 128f;

    /// <summary>How far above the finger a held tool works, so the finger does not hide the tip.</summary>
    public const float Lift = 36f;

    /// <summary>The tip of every tool picture in the tool's own space (the pictures share one tip corner).</summary>
    public static readonly Vector3 Tip = new((52f - 128f) / 2f, -(204f - 128f) / 2f, 0f);

    public static void Register()
    {
        Resources.Register("UIPrefabs/Spa_Tool_Cleanser", () => Card("Cleanser", "Foam it up",
            new ToolRow("FoamPuff", "Spa/tool_foam", AssetCategoryType.Spa_Cleanser, "Spa/foam_brush", "Spa/foam_canvas", "Spa/foam_rub")));
        // The mask brush joins the cucumber slices of the mask step's card.
        Resources.Register(SpaDragTools.MaskTemplatePath, () =>
        {
            var card = SpaDragTools.MaskTemplate();
            AddTool(card, new ToolRow("MaskBrush", "Spa/tool_mask", AssetCategoryType.Spa_Mask, "Spa/foam_brush", "Spa/mask_canvas", "Spa/foam_rub"),
                new Vector2(-112f, -8f), 0.8f);
            return card;
        });
        Resources.Register("UIPrefabs/Spa_Tool_Pimple", () => Card("Pimple", "Pop, then swab",
            new ToolRow("Extractor", "Spa/tool_pimple", AssetCategoryType.Spa_Pimple, "Spa/pimple_001", "Spa/pimple_001", null),
            new ToolRow("Swab", "Spa/tool_swab", AssetCategoryType.Spa_PimpleSwab, "Spa/pimple_002", "Spa/pimple_002", null)));
        Resources.Register("UIPrefabs/Spa_Tool_Pouch", () => Card("Pouch", "Roll the puffiness away",
            new ToolRow("EyeRoller", "Spa/tool_pouch", AssetCategoryType.Spa_Pouch, "brush/brush", "Spa/pouch_001", "Spa/roller_hum")));
        Resources.Register("UIPrefabs/Spa_Tool_Concealer", () => Card("Concealer", "Dab on the spots",
            new ToolRow("ConcealerWand", "Spa/tool_concealer", AssetCategoryType.Spa_Concealer, "brush/brush", "Spa/concealer_001", "Spa/foam_rub")));
        Resources.Register("Sounds/3.09", () => Pop("3.09"));
        Resources.Register("Sounds/3.08", () => Squeak("3.08"));
        Resources.Register("Spa/foam_rub", () => Rub("Spa/foam_rub"));
        Resources.Register("Spa/roller_hum", () => Hum("Spa/roller_hum"));
    }

    /// <summary>The tool hints and the pop burst "particle_spa_pimple", a puff of droplets in the room that the pimple
    /// tools place just in front of the face.</summary>
    public static void AddToScene(SceneObject root)
    {
        // The hints of the spa's tools (where to pop, where the pouch and the nose strip go) live with the scene.
        var tips = SceneObject.CreateTemplate("ToolTips");
        tips.SetParent(root, keepWorld: false);
        tips.AddComponent<GameToolTipsController>();

        var burst = SceneObject.CreateTemplate(GameSpaPaintItemView.PimpleParticleName);
        burst.SetParent(root, keepWorld: false);
        var system = burst.AddComponent<ParticleSystem>();
        system.PlayOnAwake = false;
        system.Loop = false;
        system.Duration = 0.5f;
        system.EmissionRate = 0f;
        system.Bursts.Add(new ParticleBurst(0f, 16));
        system.Shape = ParticleShape.Sphere;
        system.ShapeRadius = 0.00008f;
        system.StartLifetimeMin = 0.3f;
        system.StartLifetimeMax = 0.55f;
        system.StartSpeedMin = 0.0015f;
        system.StartSpeedMax = 0.004f;
        system.StartSizeMin = 0.00012f;
        system.StartSizeMax = 0.00026f;
        system.StartColor = Color.FromBytes(255, 236, 244);
        system.GravityModifier = 0.0008f;
        system.SimulationSpace = ParticleSimulationSpace.World;
        system.SizeOverLifetime = new AnimationCurve(new Keyframe(0f, 0.6f), new Keyframe(0.2f, 1f), new Keyframe(1f, 0f));
        system.AlphaOverLifetime = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.7f, 0.8f), new Keyframe(1f, 0f));
        system.Material = new Material(Shader.Particle) { MainTexture = Droplet(), RenderQueue = Shader.TransparentQueue + 10 };
    }

    /// <summary>The pimple hint: one small glowing ring on each pimple, in the order of the pimple positions, each
    /// following its pimple on the face.</summary>
    public static SceneObject PimpleTip(Color colour)
    {
        var root = SceneObject.CreateTemplate("Tip_Pimples");
        var material = new Material(Shader.Unlit) { Color = colour };
        var ring = Primitives.Torus(0.0004f, 0.00007f, 28, 8, "Tip_Pimples_ring");
        for (var k = 0; k < FaceMap.Pimples.Length; k++)
        {
            Shell.ShellTemplates.AnchoredRing(root, "Pimple_" + k, FaceMap.Pimples[k], ring, material);
        }

        return root;
    }

    private sealed record ToolRow(string Name, string Picture, AssetCategoryType Step, string Brush, string Canvas, string? Sound);

    /// <summary>A plate card: the step's hint line and its tools side by side.</summary>
    private static SceneObject Card(string entry, string hint, params ToolRow[] tools)
    {
        var node = UiKit.Node(null, "Spa_Tool_" + entry, Vector2.Zero, new Vector2(280f, 150f));
        HintLine(node, hint);
        var step = 280f / tools.Length;
        for (var i = 0; i < tools.Length; i++)
        {
            AddTool(node, tools[i], new Vector2(-140f + step * (i + 0.5f), -12f));
        }

        return node;
    }

    /// <summary>A card's hint line along its top: what to do with the step's tools, and what ends the step.</summary>
    internal static Text HintLine(SceneObject card, string hint) =>
        UiKit.Label(card, "Hint", hint, 20, new Vector2(0f, 58f), new Vector2(270f, 30f), UiKit.InkSoft, style: FontStyle.Bold);

    private static void AddTool(SceneObject card, ToolRow row, Vector2 position, float scale = 1f)
    {
        var tool = UiKit.Node(card, row.Name, position, new Vector2(ToolSide, ToolSide));
        tool.LocalScale = new Vector3(scale, scale, 1f);
        UiKit.Picture(tool, MakeupSprites.FromTexture(Resources.Load<Texture2D>(row.Picture)), Color.White, raycast: true);
        tool.AddComponent<CanvasGroup>();
        if (row.Sound is not null)
        {
            var source = tool.AddComponent<AudioSource>();
            source.Clip = Resources.Load<AudioClip>(row.Sound);
            source.PlayOnCreate = false;
            source.Volume = 0.5f;
        }

        var view = tool.AddComponent<GameSpaPaintItemView>();
        view.targetCategoryType = row.Step;
        view.brushMaskPath = row.Brush;
        view.canvasMaskPath = row.Canvas;
        view.toolRayPos = Tip;
        view.toolPosOffSet = new Vector3(-Tip.X, -Tip.Y + Lift, 0f);
        view.changeScale = Vector3.One;
    }

    /// <summary>A soft round droplet, bright in the middle.</summary>
    private static Texture2D Droplet()
    {
        const int size = 32;
        var texture = new Texture2D(size, size) { Name = "spa_pimple_droplet" };
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f)) / (size / 2f);
                var a = Math.Clamp(1f - d, 0f, 1f);
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, a * a));
            }
        }

        texture.Apply();
        return texture;
    }

    /// <summary>A short wet pop.</summary>
    private static AudioClip Pop(string name) => AudioClip.Synthesize(name, 0.16f, t =>
    {
        var hz = 900f - 4200f * t;
        return 0.45f * MathF.Exp(-t / 0.03f) * MathF.Sin(2f * MathF.PI * MathF.Max(120f, hz) * t);
    });

    /// <summary>A little rising squeak of cotton on skin.</summary>
    private static AudioClip Squeak(string name) => AudioClip.Synthesize(name, 0.18f, t =>
        0.25f * MathF.Sin(MathF.PI * t / 0.18f) * MathF.Sin(2f * MathF.PI * (1400f + 2600f * t) * t));

    /// <summary>Foam rubbed on the skin: soft filtered noise, seamless as a loop.</summary>
    private static AudioClip Rub(string name)
    {
        var random = new Random(21);
        var low = 0f;
        return AudioClip.Synthesize(name, 1f, t =>
        {
            low += 0.08f * ((random.NextSingle() * 2f - 1f) - low);
            return 0.5f * low * (0.7f + 0.3f * MathF.Sin(2f * MathF.PI * 6f * t));
        });
    }

    /// <summary>The eye roller's gentle hum, a whole number of cycles long so it loops without a click.</summary>
    private static AudioClip Hum(string name) => AudioClip.Synthesize(name, 1f, t =>
        0.12f * (MathF.Sin(2f * MathF.PI * 180f * t) + 0.4f * MathF.Sin(2f * MathF.PI * 360f * t)) * (0.8f + 0.2f * MathF.Sin(2f * MathF.PI * 3f * t)));
}
