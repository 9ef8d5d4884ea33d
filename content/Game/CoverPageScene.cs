/*
 * Builds the title scene's object tree in code and registers it with the engine. Register hands
 * EngineScenes a factory under Name, and that factory calls Template, which makes a root with
 * camera and manager, then a canvas filled from the backdrop forward: bubbles, the more-games
 * button, the cover with its portrait, the tagline and the start and sound buttons. The private
 * helpers append nodes to the parent they are given and return nothing. Positions are offsets from
 * the parent node, so moving the cover or the portrait carries its contents along. Clicks are
 * wired while the tree is built, after the component that handles them has been added.
 */
using System.Numerics;
using Mirlix.Content.Shell;
using Mirlix.Content.UI;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Title;
using Mirlix.Game.Shell.Localization;
using Mirlix.Game.Shell.Promotion;
using Mirlix.Game.Shell.Sound;
using Mirlix.UI;
using Mirlix.UI.Sound;
using Norvane.Engine;

namespace Mirlix.Content.Game;

/// <summary>The title scene "CoverPage": a magazine cover with the game's masthead and a start button that leads to
/// the model choice.</summary>
public static class CoverPageScene
{
    public const string Name = "CoverPage";

    /// <summary>
    /// Names the node that SoundButton creates on whichever canvas it is given, so code that looks
    /// the button up by name should use this constant rather than its own text.
    /// </summary>
    public const string SoundButtonName = "SoundButton";

    /// <summary>
    /// Handed to the camera as its background colour, so it is what shows wherever the canvas
    /// leaves the view uncovered.
    /// </summary>
    public static readonly Color Background = Color.FromBytes(250, 221, 232);

    public static void Register()
    {
        // The factory ignores its argument and builds a new template on every call before
        // instantiating it, so two runs share no objects and changes made to one instance don't
        // reach the next.
        EngineScenes.Register(Name, _ => EngineObject.Instantiate(Template()));
    }

    public static SceneObject Template()
    {
        var root = SceneObject.CreateTemplate("CoverPage");
        StageKit.CameraObject(root, new Vector3(0, 0, -10), Vector3.Zero, Background);
        root.AddComponent<GameCoverPageManager>();

        // The canvas, its scaler and its rect must be in place before the UiKit calls below, which
        // hang their nodes under this object.
        var canvas = SceneObject.CreateTemplate("Canvas");
        canvas.SetParent(root, keepWorld: false);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        canvas.AddComponent<RectTransform>();

        // Added before the other canvas children so that the bubbles, cover and buttons come after
        // it; moved later in the order, this full-size picture could cover them.
        var backdrop = UiKit.Fill(canvas, "Backdrop");
        UiKit.Picture(backdrop, GameSprites.Card(Color.FromBytes(255, 236, 244), Color.FromBytes(244, 200, 222),
            Color.FromBytes(244, 200, 222), 8, 0f), Color.White);
        Bubble(canvas, "BubbleA", new Vector2(470, 250), 260, UiKit.Lilac.WithAlpha(0.25f));
        Bubble(canvas, "BubbleB", new Vector2(560, -260), 180, UiKit.Accent.WithAlpha(0.18f));
        Bubble(canvas, "BubbleC", new Vector2(-560, -300), 220, Color.White.WithAlpha(0.45f));
        MoreApps(canvas);

        // The cover.
        var cover = UiKit.Panel(canvas, "Cover", new Vector2(-250, 0), new Vector2(440, 620), UiKit.Paper, 26);
        UiKit.Label(cover, "Masthead", "MIRLIX", 96, new Vector2(0, 225), new Vector2(420, 110), UiKit.Accent, style: FontStyle.Bold);
        UiKit.Label(cover, "Masthead2", "VESTRA", 54, new Vector2(0, 150), new Vector2(420, 64), UiKit.Lilac, style: FontStyle.Bold);
        UiKit.Label(cover, "Issue", "THE STYLE ISSUE · No. 1", 20, new Vector2(0, 105), new Vector2(400, 30), UiKit.InkSoft);
        // The portrait is a child of the cover, so its offset adds to the cover's: (0, -40) inside
        // a cover at (-250, 0) puts it at (-250, -40) on the canvas.
        var portrait = UiKit.Node(cover, "Portrait", new Vector2(0, -40), new Vector2(250, 250));
        UiKit.Picture(portrait, UiShapes.Circle(256), Color.FromBytes(252, 214, 232));
        // Same size as the portrait and no offset, so the ring's outer edge coincides with the
        // edge of the disc. Resizing the portrait means resizing this too.
        var inner = UiKit.Node(portrait, "Ring", Vector2.Zero, new Vector2(250, 250));
        UiKit.Picture(inner, UiShapes.Ring(256, 10f), UiKit.Accent.WithAlpha(0.6f));
        Dress(portrait);
        UiKit.Label(cover, "Line1", "Spa day secrets", 26, new Vector2(0, -200), new Vector2(400, 36), UiKit.Ink, style: FontStyle.Bold);
        UiKit.Label(cover, "Line2", "Makeup · Runway · Cover shoot", 20, new Vector2(0, -238), new Vector2(400, 30), UiKit.InkSoft);
        // Hangs near the right edge without leaving the paper: centred at 160 and 96 wide it ends
        // at 208, while the 440 wide cover ends at 220.
        var badge = UiKit.Node(cover, "Badge", new Vector2(160, 40), new Vector2(96, 96));
        UiKit.Picture(badge, UiShapes.Circle(128), UiKit.Mint);
        UiKit.Label(badge, "BadgeText", "NEW\nLOOKS", 18, Vector2.Zero, new Vector2(90, 60), Color.White, style: FontStyle.Bold);

        // The invitation.
        UiKit.Label(canvas, "Tagline", "Four fashion models.\nOne runway.", 44, new Vector2(300, 120), new Vector2(520, 130),
            UiKit.Ink, style: FontStyle.Bold);
        UiKit.Label(canvas, "Subline", "Dress them up, pamper them at the spa,\nand shoot the magazine cover.", 24,
            new Vector2(300, 20), new Vector2(560, 70), UiKit.InkSoft);
        var start = UiKit.Button(canvas, "StartButton", "Start", new Vector2(300, -110), new Vector2(300, 88), UiKit.Accent, 36);
        // UiKit.Button only makes the button with its look and label; this call ties it to the
        // Home scene, and without it the start button would have no destination.
        SceneButtons.LoadLevel(start, GameSceneId.Home);
        SoundButton(canvas);
        return root;
    }

    /// <summary>The sound on/off button in the top right corner: its picture is the "on" one, the view swaps in
    /// the "off" one while the sound is muted.</summary>
    public static GameMusicSettingButtonView SoundButton(SceneObject canvas)
    {
        // Needs nothing from this scene except a canvas to hang on, so other screens can call it
        // and get the same button at the same offset.
        var node = UiKit.Node(canvas, SoundButtonName, new Vector2(570, 290), new Vector2(SoundButtonArt.Size, SoundButtonArt.Size));
        // The picture takes raycasts because it is the button's own surface: it receives the
        // pointer and, as TargetGraphic, is the graphic the button works on.
        var image = UiKit.Picture(node, SoundButtonArt.On(), Color.White, raycast: true);
        var shadow = node.AddComponent<Shadow>();
        shadow.EffectDistance = new Vector2(0f, -3f);
        shadow.EffectColor = new Color(0.35f, 0.08f, 0.25f, 0.25f);
        var button = node.AddComponent<Button>();
        button.TargetGraphic = image;
        var view = node.AddComponent<GameMusicSettingButtonView>();
        view.switchSprite = SoundButtonArt.Off();
        // The listener is bound to the view just added, so the view has to exist by now. The
        // button itself keeps no sound state; it only forwards the click.
        button.OnClick.AddPersistentListener(view, v => v.OnClick());
        return view;
    }

    /// <summary>The more-apps button in the bottom right corner: below the screen's edge until the publisher has
    /// other games to show, then it slides up; a click asks for the shelf and is logged.</summary>
    private static void MoreApps(SceneObject canvas)
    {
        // The zero position is a placeholder for the call: the anchors and the anchored position
        // set below decide where the button really sits.
        var button = UiKit.Button(canvas, "MoreAppsButton", "More games", Vector2.Zero, new Vector2(112f, 84f), UiKit.Lilac, 20);
        var node = button.SceneObject;
        var rect = node.GetComponent<RectTransform>()!;
        (rect.AnchorMin, rect.AnchorMax) = (new Vector2(1f, 0f), new Vector2(1f, 0f));
        var controller = node.AddComponent<GameMoreAppsControllerView>();
        // The starting place is read from the controller's own hidePosVec, so the hidden position
        // is kept in one place. It must follow the AddComponent call that creates the controller
        // and the anchor change, since the offset counts from the bottom right corner.
        rect.AnchoredPosition = new Vector2(controller.hidePosVec.X, controller.hidePosVec.Y);
        var flurry = node.AddComponent<MoreAppFlurry>();
        // One click reaches both components through two separate listeners, the controller
        // registered first and the flurry second.
        button.OnClick.AddPersistentListener(controller, c => c.OnClick());
        button.OnClick.AddPersistentListener(flurry, f => f.OnClick());
    }

    private static void Bubble(SceneObject parent, string name, Vector2 position, float size, Color color)
    {
        // The size serves as both width and height, which keeps the circle round; it is a
        // diameter, so 260 reaches 130 from the given position.
        var node = UiKit.Node(parent, name, position, new Vector2(size, size));
        UiKit.Picture(node, UiShapes.Circle(256), color);
    }

    /// <summary>A little dress on a hanger, drawn from rounded shapes: the cover's picture.</summary>
    private static void Dress(SceneObject portrait)
    {
        // The pieces overlap so that no gaps show. The hook spans 81 to 111 and meets the hanger
        // at 73 to 83; the straps run from 47 to 77, touching the hanger above and the bodice
        // below, whose top is at 59.
        var hook = UiKit.Node(portrait, "Hook", new Vector2(0, 96), new Vector2(30, 30));
        UiKit.Picture(hook, UiShapes.Ring(64, 10f), UiKit.InkSoft);
        var bar = UiKit.Node(portrait, "Hanger", new Vector2(0, 78), new Vector2(120, 10));
        UiKit.Picture(bar, UiShapes.RoundedRect(5), UiKit.InkSoft);
        foreach (var x in new[] { -22f, 22f })
        {
            var strap = UiKit.Node(portrait, "Strap", new Vector2(x, 62), new Vector2(8, 30));
            UiKit.Picture(strap, UiShapes.RoundedRect(4), UiKit.AccentDeep);
        }

        // The skirt reaches from -108 up to 12 and the bodice from -15 up to 59, so they overlap
        // by 27 units. The belt, centred at -10, is added after both and covers the bodice's lower
        // edge.
        var skirt = UiKit.Node(portrait, "Skirt", new Vector2(0, -48), new Vector2(176, 120));
        UiKit.Picture(skirt, UiShapes.RoundedRect(56), UiKit.Accent);
        var hem = UiKit.Node(portrait, "Hem", new Vector2(0, -96), new Vector2(150, 14));
        UiKit.Picture(hem, UiShapes.RoundedRect(7), UiKit.Paper.WithAlpha(0.8f));
        var bodice = UiKit.Node(portrait, "Bodice", new Vector2(0, 22), new Vector2(66, 74));
        UiKit.Picture(bodice, UiShapes.RoundedRect(24), UiKit.AccentDeep);
        var belt = UiKit.Node(portrait, "Belt", new Vector2(0, -10), new Vector2(92, 14));
        UiKit.Picture(belt, UiShapes.RoundedRect(7), UiKit.Paper);
        var bow = UiKit.Node(portrait, "Bow", new Vector2(0, -10), new Vector2(24, 24));
        UiKit.Picture(bow, UiShapes.Circle(64), UiKit.Lilac);
    }
}
