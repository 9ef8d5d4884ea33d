using System.Numerics;
using Mirlix.Content.Game;
using Mirlix.Content.Shell;
using Mirlix.Content.UI;
using Mirlix.Content.Wardrobe;
using Mirlix.Game.Beauty.Makeup;
using Mirlix.Game.Content.Catalogue;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Shell.Localization;
using Mirlix.Game.Shell.Views;
using Norvane.Engine;

namespace Mirlix.Content.Makeup;

/// <summary>
/// The makeup room "MakeUp": the main character's face in close-up before her vanity's bulb-framed mirror, the category bar
/// on the left, the item grid on the right with the drag tool sliding in beside it, and the two next buttons.
/// </summary>
public static class MakeUpScene
{
    public const string Name = "MakeUp";

    public static readonly Color Background = Color.FromBytes(250, 226, 236);

    public static void Register()
    {
        Tags.Register(GameMakeupDragToolView.UiCameraTag);
        MakeupTemplates.Register();
        EngineScenes.Register(Name, _ => EngineObject.Instantiate(Template()));
    }

    public static SceneObject Template()
    {
        var root = SceneObject.CreateTemplate(Name);
        BuildRoom(root);
        BuildUi(root);
        // The hints of the painted categories (where the eyeshadow, liner, lipstick and blush go) live with the scene.
        var tips = SceneObject.CreateTemplate("ToolTips");
        tips.SetParent(root, keepWorld: false);
        tips.AddComponent<GameToolTipsController>();
        // A drag across the scene turns her.
        GestureHub.AddTo(root);
        // Last, so that the camera and the grids exist when the manager registers.
        var manager = SceneObject.CreateTemplate("GameMakeupSceneManager");
        manager.SetParent(root, keepWorld: false);
        // The camera is on her face for the whole visit: her idle poses keep her hands down.
        manager.AddComponent<GameMakeupSceneManager>().targetAnimController = DollAnimator.Build(handsDown: true);
        return root;
    }

    private static void BuildRoom(SceneObject root)
    {
        // The camera's parent sits where the character stands, so its local place is relative to her.
        var rig = SceneObject.CreateTemplate("CameraRoot");
        rig.SetParent(root, keepWorld: false);
        var camera = SceneObject.CreateTemplate("Main Camera");
        camera.Tag = "MainCamera";
        camera.SetParent(rig, keepWorld: false);
        camera.LocalPosition = GameMakeupSceneManager.CameraLocalPosition;
        camera.LocalEulerAngles = GameMakeupSceneManager.CameraLocalEuler;
        var lens = camera.AddComponent<Camera>();
        lens.BackgroundColor = Background;
        lens.FieldOfView = 58f;
        lens.ReferenceAspect = StageKit.LayoutAspect;
        lens.NearClip = 0.002f;
        lens.FarClip = 5f;

        var room = SceneObject.CreateTemplate("Room");
        room.SetParent(root, keepWorld: false);
        MakeupVanity.Build(room);
    }

    private static void BuildUi(SceneObject root)
    {
        var canvas = SceneObject.CreateTemplate("Canvas");
        canvas.SetParent(root, keepWorld: false);
        canvas.AddComponent<Canvas>().SortingOrder = 10;
        canvas.AddComponent<CanvasScaler>();
        canvas.AddComponent<RectTransform>();

        var barPanel = UiKit.Panel(canvas, "CategoryPanel", new Vector2(-560, -10), new Vector2(132, 640), UiKit.Paper.WithAlpha(0.92f), 30);
        Grid(barPanel, CreateUICategoryCommand.BarGridName, new Vector2(116, 620), new Vector2(104, 60), 1);

        var itemPanel = UiKit.Panel(canvas, "ItemPanel", new Vector2(450, -10), new Vector2(360, 640), UiKit.Paper.WithAlpha(0.92f), 30);
        Grid(itemPanel, CreateUICategoryItemsCommand.ItemGridName, new Vector2(340, 620), new Vector2(164, 150), 2);

        // The tool slides in from the right edge; while held it moves to the layer above everything.
        var anchor = UiKit.Node(canvas, "ToolAnchor", Vector2.Zero, Vector2.Zero);
        var anchorRect = anchor.GetComponent<RectTransform>()!;
        anchorRect.AnchorMin = new Vector2(1f, 0.5f);
        anchorRect.AnchorMax = new Vector2(1f, 0.5f);
        var held = UiKit.Fill(canvas, "ToolHoldLayer");
        // While the tool is held the layer lies over everything and takes the pointer, so the drag that paints is
        // over the UI and never turns her (the tool itself lets the pointer through).
        UiKit.Picture(held, null, Color.Clear, raycast: true);
        var tool = UiKit.Node(anchor, "MakeupDragTool", new Vector2(GameMakeupDragToolView.HiddenX, 100f), new Vector2(150, 150));
        UiKit.Picture(tool, UiShapes.Circle(96), UiKit.Accent.WithAlpha(0.0f), raycast: true);
        var picture = UiKit.Node(tool, "ToolPicture", Vector2.Zero, new Vector2(150, 150));
        var toolImage = UiKit.Picture(picture, null, Color.White);
        var view = tool.AddComponent<GameMakeupDragToolView>();
        view.targetToolImage = toolImage;
        view.parentTrans = held;

        var spa = UiKit.Button(canvas, GameMakeupSceneManager.NextSpaButtonName, "Spa", new Vector2(520, -326), new Vector2(170, 60), UiKit.Mint, 28);
        SceneButtons.LoadLevel(spa, GameSceneId.Spa);
        var show = UiKit.Button(canvas, GameMakeupSceneManager.NextShowButtonName, "Show", new Vector2(520, -326), new Vector2(170, 60), UiKit.Accent, 28);
        SceneButtons.LoadLevel(show, GameSceneId.TShow);
        var map = UiKit.Button(canvas, "Button_Map", "Map", new Vector2(330, -326), new Vector2(150, 60), UiKit.Lilac, 28);
        SceneButtons.LoadLevel(map, GameSceneId.Map, backKey: true);
    }

    private static void Grid(SceneObject parent, string name, Vector2 size, Vector2 cell, int columns)
    {
        var scroll = UiKit.Node(parent, name + "Scroll", Vector2.Zero, size);
        scroll.AddComponent<RectMask2D>();
        var view = scroll.AddComponent<ScrollRect>();
        var grid = UiKit.Node(scroll, name, Vector2.Zero, size);
        // Pinned to the top of its view: a longer list grows downwards.
        var rect = grid.GetComponent<RectTransform>()!;
        rect.AnchorMin = new Vector2(0.5f, 1f);
        rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = Vector2.Zero;
        view.Content = grid.GetComponent<RectTransform>();
        var layout = grid.AddComponent<GridLayoutGroup>();
        layout.CellSize = cell;
        layout.Spacing = new Vector2(6, 10);
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = columns;
    }
}
