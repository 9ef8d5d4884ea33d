using System.Numerics;
using Mirlix.Content.Game;
using Mirlix.Content.UI;
using Mirlix.Game.Content.Model;
using Mirlix.Game.Shell.Buttons;
using Mirlix.Game.Shell.Levels;
using Mirlix.Game.Shell.Localization;
using Mirlix.Game.Shell.Main;
using Mirlix.Game.Shell.Rate;
using Mirlix.Game.Shell.Services;
using Mirlix.Game.Shell.Sound;
using Mirlix.Game.Shell.Views;
using Mirlix.UI;
using Mirlix.UI.Lists;
using Mirlix.UI.Modals;
using Mirlix.UI.Sound;
using Norvane.Engine;

namespace Mirlix.Content.Shell;

/// <summary>
/// The game shell's object templates: the transition screen of the level switch, the shield mask with its
/// spinner, the dialog canvas beside the shell, the permission alert, the rate prompt and the makeup and spa hints.
/// </summary>
internal static class ShellTemplates
{
    /// <summary>Draw order of the transition screen: above the modals.</summary>
    public const int TransitionSortingOrder = 300;

    /// <summary>Draw order of the dialog canvas that carries the shield mask.</summary>
    public const int DialogSortingOrder = 250;

    public static readonly Color Cream = Color.FromBytes(255, 246, 240);

    public static void Register()
    {
        Resources.Register(GameLoadLevelButtonCommand.TransitionTemplatePath, () => TransitionScreen());
        Resources.Register(GameMainController.ShieldMaskPath, () => ShieldMask());
        foreach (var prefix in new[] { "Framework/", "" })
        {
            Resources.Register(prefix + GamePluginManager.AlertTemplatePath, () => AlertView());
            Resources.Register(prefix + GameShowRateUsCommand.TemplatePath, () => RatePrompt());
            Resources.Register(prefix + GameShowRateUsCommand.TemplateAlias, () => RatePrompt());
        }
        foreach (var (path, colour) in Tips)
        {
            Resources.Register(path, () => path switch
            {
                "ModelPrefabs/Tip_Pimples" => SpaPaintTools.PimpleTip(colour),
                _ => Tip(path, colour),
            });
        }
    }

    /// <summary>The canvas beside the game shell under the application object, on which the shield mask goes.</summary>
    public static void DecorateApplication(SceneObject application)
    {
        var node = SceneObject.CreateTemplate(GameMainController.DialogCanvasName);
        node.SetParent(application, keepWorld: false);
        node.AddComponent<Canvas>().SortingOrder = DialogSortingOrder;
        node.AddComponent<CanvasScaler>();
    }

    /// <summary>A full screen in the game's blush and lilac with the title, a spinner and "Loading...".</summary>
    private static SceneObject TransitionScreen()
    {
        var root = SceneObject.CreateTemplate(GameLoadLevelButtonCommand.TransitionTemplatePath);
        root.AddComponent<Canvas>().SortingOrder = TransitionSortingOrder;
        root.AddComponent<CanvasScaler>();
        var back = UiKit.Fill(root, "Background");
        UiKit.Picture(back, Gradient(), Color.White, raycast: true);
        for (var i = 0; i < 7; i++)
        {
            var bubble = UiKit.Node(root, "Bubble" + i, new Vector2(-520f + i * 170f, (i % 2 == 0 ? 210f : -230f) + i * 7f), new Vector2(90f + i % 3 * 40f, 90f + i % 3 * 40f));
            UiKit.Picture(bubble, UiShapes.Circle(128), Color.White.WithAlpha(0.22f));
        }

        UiKit.Label(root, "Title", "Mirlix Vestra", 68, new Vector2(0f, 70f), new Vector2(900f, 90f), Color.FromBytes(122, 62, 110), style: FontStyle.Bold);
        var spinner = UiKit.Node(root, "Spinner", new Vector2(0f, -40f), new Vector2(64f, 64f));
        UiKit.Picture(spinner, UiShapes.Ring(96, 12f), UiKit.Accent);
        var dot = UiKit.Node(spinner, "Dot", new Vector2(0f, 28f), new Vector2(18f, 18f));
        UiKit.Picture(dot, UiShapes.Circle(32), Color.White);
        spinner.AddComponent<TurningWidget>();
        var loading = UiKit.Label(root, "Loading", "Loading...", 28, new Vector2(0f, -110f), new Vector2(600f, 44f), UiKit.InkSoft);
        loading.SceneObject.AddComponent<GameUILocalizeView>().key = "txt_loading";
        return root;
    }

    /// <summary>A dim full-screen mask that swallows touches, with the activity spinner in its middle.</summary>
    private static SceneObject ShieldMask()
    {
        var root = SceneObject.CreateTemplate("Shield_Mask");
        root.AddComponent<RectTransform>().Stretch();
        UiKit.Picture(root, null, UiKit.Dim, raycast: true);
        var spinner = UiKit.Node(root, "Spinner", Vector2.Zero, new Vector2(72f, 72f));
        UiKit.Picture(spinner, UiShapes.Ring(96, 12f), Color.White);
        spinner.AddComponent<ActivitySpinner>();
        return root;
    }

    /// <summary>The permission alert: title, message and two named buttons that close it.</summary>
    private static SceneObject AlertView()
    {
        var root = UiKit.ModalRoot("ShowAlertViewUIPrefab");
        var view = root.AddComponent<AppModalView>();
        var popup = root.AddComponent<MirlUIPopupView>();
        var window = UiKit.Node(root, "Window", Vector2.Zero, new Vector2(600f, 340f));
        popup.uiScaleParent = window;
        var panel = UiKit.Panel(window, "Panel", Vector2.Zero, new Vector2(600f, 340f), UiKit.Paper);
        var adjuster = root.AddComponent<GameUIAlertViewContentAdjuster>();
        adjuster.title = UiKit.Label(panel, "Title", "Information", 34, new Vector2(0f, 118f), new Vector2(520f, 50f), UiKit.AccentDeep, style: FontStyle.Bold);
        adjuster.message = UiKit.Label(panel, "Message", "", 24, new Vector2(0f, 20f), new Vector2(520f, 120f), UiKit.Ink);
        adjuster.buttonOne = AlertButton(panel, GamePluginManager.AlertFirstButtonName, new Vector2(-112f, -110f), UiKit.Accent, view);
        adjuster.buttonTwo = AlertButton(panel, "ShowAlertViewTwo", new Vector2(112f, -110f), UiKit.Lilac, view);
        return root;
    }

    private static Text AlertButton(SceneObject panel, string name, Vector2 position, Color colour, AppModalView view)
    {
        var button = UiKit.Button(panel, name, "", position, new Vector2(200f, 60f), colour, 24);
        var named = button.SceneObject.AddComponent<MirlNameButtonView>();
        named.selfButtonName = name;
        named.handleEvents = true;
        named.targetEvent.AddPersistentListener(view, v => v.Close());
        return button.SceneObject.FindChild("Label")!.GetComponent<Text>()!;
    }

    /// <summary>The rate prompt: five stars, a line of text and its three answers.</summary>
    private static SceneObject RatePrompt()
    {
        var root = UiKit.ModalRoot("RateUsPrefab");
        root.AddComponent<AppModalView>();
        var popup = root.AddComponent<MirlUIPopupView>();
        var listener = root.AddComponent<RateUsEventListener>();
        var window = UiKit.Node(root, "Window", Vector2.Zero, new Vector2(620f, 420f));
        popup.uiScaleParent = window;
        var panel = UiKit.Panel(window, "Panel", Vector2.Zero, new Vector2(620f, 420f), UiKit.Paper);
        Localised(UiKit.Label(panel, "Title", "Enjoying the game?", 36, new Vector2(0f, 150f), new Vector2(560f, 52f), UiKit.AccentDeep, style: FontStyle.Bold), "txt_rate_title");
        for (var i = 0; i < 5; i++)
        {
            var star = UiKit.Node(panel, "Star" + i, new Vector2(-140f + i * 70f, 72f), new Vector2(58f, 58f));
            UiKit.Picture(star, Star(), Color.FromBytes(255, 196, 84));
        }

        Localised(UiKit.Label(panel, "Message", "", 24, new Vector2(0f, -6f), new Vector2(540f, 70f), UiKit.Ink), "txt_rate_content");
        var rate = UiKit.Button(panel, "Rate", "", new Vector2(0f, -86f), new Vector2(280f, 62f), UiKit.Accent);
        Localised(rate.SceneObject.FindChild("Label")!.GetComponent<Text>()!, "txt_rate_button_rate");
        rate.OnClick.AddPersistentListener(listener, l => l.OnRateClicked());
        var later = UiKit.Button(panel, "Later", "", new Vector2(-120f, -162f), new Vector2(200f, 54f), UiKit.Lilac, 22);
        Localised(later.SceneObject.FindChild("Label")!.GetComponent<Text>()!, "txt_rate_button_later");
        later.OnClick.AddPersistentListener(listener, l => l.OnLaterClicked());
        var never = UiKit.Button(panel, "Never", "", new Vector2(120f, -162f), new Vector2(200f, 54f), UiKit.InkSoft, 22);
        Localised(never.SceneObject.FindChild("Label")!.GetComponent<Text>()!, "txt_rate_button_never");
        never.OnClick.AddPersistentListener(listener, l => l.OnCloseClicked());
        var close = UiKit.CloseButton(panel, new Vector2(282f, 182f));
        close.OnClick.AddPersistentListener(listener, l => l.OnCloseClicked());
        // The back key answers as the X does.
        close.SceneObject.AddComponent<GameBackButtonHandleView>().handleFlurryEvent = false;
        return root;
    }

    internal static Text Localised(Text text, string key)
    {
        text.SceneObject.AddComponent<GameUILocalizeView>().key = key;
        return text;
    }

    private static readonly (string Path, Color Colour)[] Tips =
    [
        ("ModelPrefabs/Tip_Yanying", Color.FromBytes(190, 140, 240)),
        ("ModelPrefabs/Tip_Zuichun", Color.FromBytes(240, 90, 130)),
        ("ModelPrefabs/Tip_Yanxian", Color.FromBytes(90, 70, 120)),
        ("ModelPrefabs/Tip_Saihong", Color.FromBytes(250, 150, 160)),
        ("ModelPrefabs/Tip_Bitie", Color.FromBytes(120, 200, 220)),
        ("ModelPrefabs/Tip_Yandai", Color.FromBytes(160, 200, 150)),
        ("ModelPrefabs/Tip_Pimples", Color.FromBytes(250, 200, 90)),
    ];

    /// <summary>What each hint rings on the face: the face points (from the face's layout) and the ring's radius.</summary>
    private static (FacePoint[] Points, float Radius) TipRings(string path) => path switch
    {
        "ModelPrefabs/Tip_Yanying" => (BothSides(FaceMap.Eyelid), 0.0011f),
        "ModelPrefabs/Tip_Zuichun" => ([FaceMap.Lips], 0.0010f),
        "ModelPrefabs/Tip_Yanxian" => (BothSides(FaceMap.LashLine), 0.0011f),
        "ModelPrefabs/Tip_Saihong" => (BothSides(FaceMap.Cheek), 0.0010f),
        "ModelPrefabs/Tip_Bitie" => ([FaceMap.NoseStrip], 0.0008f),
        "ModelPrefabs/Tip_Yandai" => (BothSides(FaceMap.UnderEye), 0.0008f),
        _ => ([FaceMap.Forehead], 0.0010f),
    };

    private static FacePoint[] BothSides(FacePoint point) => [FaceMap.Side(point, 1f), FaceMap.Side(point, -1f)];

    /// <summary>How far in front of the skin, towards the camera, a hint ring floats: clear of the nose, the lashes and
    /// the cheeks around the point it rings, so the face hides no part of it.</summary>
    internal const float TipLift = 0.0012f;

    /// <summary>
    /// A hint: a soft glowing ring around each face point where the tool should go. Each ring follows its point on the
    /// face as she moves and faces the camera (<see cref="FaceAnchorView"/>); a turn given to the hint itself (the spa
    /// turns some a little) changes nothing.
    /// </summary>
    private static SceneObject Tip(string path, Color colour)
    {
        var name = path[(path.LastIndexOf('/') + 1)..];
        var root = SceneObject.CreateTemplate(name);
        var (points, radius) = TipRings(path);
        var mesh = Primitives.Torus(radius, radius * 0.13f, 40, 10, name);
        var material = new Material(Shader.Unlit) { Color = colour };
        for (var k = 0; k < points.Length; k++)
        {
            AnchoredRing(root, name + "_" + k, points[k], mesh, material);
        }

        return root;
    }

    /// <summary>One ring of a hint on a face point: the anchor follows the face, the ring stands up facing the camera
    /// on a child of its own.</summary>
    internal static SceneObject AnchoredRing(SceneObject parent, string name, FacePoint point, Mesh mesh, Material material)
    {
        var anchor = SceneObject.CreateTemplate(name);
        anchor.SetParent(parent, keepWorld: false);
        var view = anchor.AddComponent<FaceAnchorView>();
        view.uv = point.Uv;
        view.lift = TipLift;
        var ring = SceneObject.CreateTemplate(name + "_ring");
        ring.SetParent(anchor, keepWorld: false);
        ring.AddComponent<MeshFilter>().SharedMesh = mesh;
        ring.AddComponent<MeshRenderer>().SharedMaterial = material;
        ring.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        ring.AddComponent<PulsingWidget>();
        return anchor;
    }

    private static UiSprite Gradient()
    {
        var texture = new UiTexture(4, 128, "transition_gradient");
        for (var y = 0; y < 128; y++)
        {
            var colour = Color.Lerp(Color.FromBytes(206, 214, 246), Color.FromBytes(252, 214, 226), y / 127f);
            for (var x = 0; x < 4; x++)
            {
                texture.SetPixel(x, y, colour);
            }
        }

        texture.Apply();
        return UiSprite.FromTexture(texture);
    }

    private static UiSprite? s_star;

    static ShellTemplates() => EngineStatics.Register(() => s_star = null);

    private static bool Inside(Vector2[] outline, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = outline.Length - 1; i < outline.Length; j = i++)
        {
            var a = outline[i];
            var b = outline[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
            {
                inside = !inside;
            }
        }

        return inside;
    }

    internal static UiSprite Star()
    {
        if (s_star is not null)
        {
            return s_star;
        }

        const int size = 96;
        var texture = new UiTexture(size, size, "star");
        var corners = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var angle = MathF.PI / 2f + i * MathF.PI / 5f;
            var radius = i % 2 == 0 ? 0.95f : 0.4f;
            corners[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
        }

        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Coverage from 4 x 4 samples per pixel of the ten-cornered outline.
                var inside = 0;
                for (var sy = 0; sy < 4; sy++)
                {
                    for (var sx = 0; sx < 4; sx++)
                    {
                        var p = new Vector2((x + (sx + 0.5f) / 4f) / size * 2f - 1f, (y + (sy + 0.5f) / 4f) / size * 2f - 1f);
                        inside += Inside(corners, p) ? 1 : 0;
                    }
                }

                var v = y / (float)(size - 1);
                var shade = 0.86f + 0.14f * v;
                texture.SetPixel(x, y, new Color(shade, shade, shade, inside / 16f));
            }
        }

        texture.Apply();
        s_star = UiSprite.FromTexture(texture);
        return s_star;
    }
}

