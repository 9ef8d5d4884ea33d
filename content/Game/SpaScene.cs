using System.Numerics;
using Mirlix.Content.Shell;
using Mirlix.Content.Show;
using Mirlix.Content.UI;
using Mirlix.Content.Wardrobe;
using Mirlix.Game.Beauty.Spa;
using Mirlix.Game.Content.Catalogue;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Shell.Localization;
using Norvane.Engine;

namespace Mirlix.Content.Game;

/// <summary>
/// The spa "Spa": a close view of the towel-wrapped doll's face in a mint room, the eight steps as a bar on the
/// left, the tools plate at the bottom right and the water nozzle beside the face.
/// </summary>
public static class SpaScene
{
    public const string Name = "Spa";

    public static readonly Color Background = Color.FromBytes(214, 240, 232);

    /// <summary>Where the tools plate rests while it loads or once it is empty: below the bottom edge, shadow and all.</summary>
    private static readonly Vector3 PlateHidden = new(0f, -260f, 0f);

    private const int PlateShadowBlur = 20;
    private const int PlateShadowDrop = 10;
    private const float PlateMargin = PlateShadowBlur + PlateShadowDrop;
    private static readonly Color PlateShadow = new(0.32f, 0.08f, 0.26f, 0.34f);

    /// <summary>The eight steps of the bar with their captions, in bar order.</summary>
    private static readonly (string Entry, string Caption)[] Steps =
    [
        ("Cleanser", "Cleanser"), ("Mask", "Mask"), ("Pimple", "Pimples"), ("Nosestrip", "Nose strip"),
        ("Steam", "Steam"), ("Pouch", "Eye pouch"), ("Concealer", "Concealer"), ("Perfume", "Perfume"),
    ];

    public static void Register()
    {
        foreach (var (entry, caption) in Steps)
        {
            Resources.Register("UITemplates/Spa_Category_" + entry, () => CategoryButton(entry, caption));
            Resources.Register("UIPrefabs/Spa_Tool_" + entry, () => ToolsCard(entry, caption));
        }

        // The hand tools' templates take the place of the name cards of their steps, and so do the paint tools' cards.
        SpaDragTools.Register();
        SpaPaintTools.Register();

        EngineScenes.Register(Name, _ => EngineObject.Instantiate(Template()));
    }

    public static SceneObject Template()
    {
        var root = SceneObject.CreateTemplate("Spa");
        var camera = StageKit.CameraObject(root, GameSpaSceneManager.CameraPosition, Vector3.Zero, Background, 60f);
        camera.LocalEulerAngles = GameSpaSceneManager.CameraAngles;
        var lens = camera.GetComponent<Camera>()!;
        lens.NearClip = 0.001f;
        lens.FarClip = 5f;
        SpaRoom.Build(root);
        var nozzle = Nozzle(root);
        SpaPaintTools.AddToScene(root);

        var canvas = SceneObject.CreateTemplate("Canvas");
        canvas.SetParent(root, keepWorld: false);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        canvas.AddComponent<RectTransform>();

        var barHolder = UiKit.Node(canvas, "CategoryHolder", new Vector2(-540f, 0f), new Vector2(170f, 620f));
        var bar = UiKit.Node(barHolder, CreateUICategoryCommand.BarGridName, Vector2.Zero, new Vector2(170f, 620f));
        var grid = bar.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(160f, 70f);
        grid.Spacing = new Vector2(0f, 6f);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 1;

        ToolsPlate(canvas);
        var dragParent = UiKit.Fill(canvas, "Spa_ToolsDragParent");
        UiKit.Picture(dragParent, null, new Color(1f, 1f, 1f, 0f)).Enabled = false;
        SpaDragTools.AddSceneObjects(root, nozzle, dragParent);

        // The way back to the map, as in the boutique; the bar and the plate keep the left and the bottom right.
        var backButton = UiKit.Button(canvas, "BackButton", "Map", new Vector2(540f, 310f), new Vector2(150f, 64f), UiKit.Mint, 30);
        SceneButtons.LoadLevel(backButton, GameSceneId.Map, backKey: true);

        GestureHub.AddTo(root);

        var manager = root.AddComponent<GameSpaSceneManager>();
        manager.targetCategoryGridObj = bar;

        // The camera is on her face for the whole visit: her idle poses keep her hands down.
        manager.targetAnimController = DollAnimator.Build(handsDown: true);
        return root;
    }

    /// <summary>
    /// The tools plate at the bottom right. The plate is the card itself (its shadow baked in), so the card slides
    /// away with its tools and nothing is left standing once the last step has emptied it; hidden, it lies wholly
    /// below the screen's edge.
    /// </summary>
    public static GameSpaToolsPlateView ToolsPlate(SceneObject canvas)
    {
        var holder = UiKit.Node(canvas, "ToolsPlateHolder", new Vector2(470f, -250f), new Vector2(300f, 170f));
        var plate = UiKit.Node(holder, "ToolsPlate", Vector2.Zero, new Vector2(300f, 170f) + new Vector2(2f * PlateMargin));
        UiKit.Picture(plate, UiShapes.RaisedRoundedRect(30, PlateShadowBlur, PlateShadowDrop, PlateShadow, 0.93f), UiKit.Paper, raycast: true);
        var view = plate.AddComponent<GameSpaToolsPlateView>();
        view.hidePos = PlateHidden;
        return view;
    }

    /// <summary>The water nozzle: a small chrome hand shower near the face that the scene lets the player drag by any
    /// part of it.</summary>
    private static SceneObject Nozzle(SceneObject root)
    {
        var nozzle = StageKit.MeshObject(root, "Nozzle", SpaRoom.ShowerHandle(), Color.White, new Vector3(-0.0235f, 0.0568f, 0.007f), unlit: true);
        SpaRoom.ShowerParts(nozzle);
        nozzle.AddComponent<GameSpaNozzleItemView>();
        return nozzle;
    }

    private static SceneObject CategoryButton(string entry, string caption)
    {
        var node = UiKit.Node(null, "Spa_Category_" + entry, Vector2.Zero, new Vector2(160f, 70f));
        var normal = GameSprites.Card(Color.White, Color.FromBytes(236, 248, 244), UiKit.Mint, 22, 4f);
        var selected = GameSprites.Card(UiKit.Mint, Color.FromBytes(70, 160, 134), Color.White, 22, 5f);
        UiKit.Picture(node, normal, Color.White, raycast: true);
        node.AddComponent<Button>();
        var view = node.AddComponent<GameSpaCategoryView>();
        view.selectSprite = selected;
        UiKit.Label(node, "Name", caption, 24, Vector2.Zero, new Vector2(150f, 60f), UiKit.Ink, style: FontStyle.Bold);

        // A done step shows a check badge on its top right corner.
        var done = UiKit.Node(node, "Done", new Vector2(66f, 24f), new Vector2(34f, 34f));
        UiKit.Picture(done, ShowArt.Check(), Color.White);
        done.SetActive(false);
        view.doneMark = done;
        return node;
    }

    private static SceneObject ToolsCard(string entry, string caption)
    {
        var node = UiKit.Node(null, "Spa_Tool_" + entry, Vector2.Zero, new Vector2(280f, 150f));
        UiKit.Label(node, "Name", caption, 30, new Vector2(0f, 40f), new Vector2(260f, 50f), UiKit.Ink, style: FontStyle.Bold);
        return node;
    }
}
