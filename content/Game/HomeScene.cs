using System.Numerics;
using Mirlix.Content.Shell;
using Mirlix.Content.UI;
using Mirlix.Content.Wardrobe;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Home;
using Norvane.Engine;

namespace Mirlix.Content.Game;

/// <summary>The model choice "Home": a stage with four spotlights where the four models stand near x = 1000, one
/// button per model and a go button that leads to the map.</summary>
public static class HomeScene
{
    public const string Name = "Home";

    public static readonly Color Background = Color.FromBytes(64, 46, 92);

    private static readonly (GameCharacterTypes Type, string Label, Vector2 Position, Color Colour)[] Buttons =
    [
        (GameCharacterTypes.Ruv, "Ruv", new Vector2(-450, -290), Color.FromBytes(236, 84, 150)),
        (GameCharacterTypes.Diziz, "Diziz", new Vector2(-200, -290), Color.FromBytes(150, 128, 214)),
        (GameCharacterTypes.Dodod, "Dodod", new Vector2(50, -290), Color.FromBytes(92, 190, 160)),
        (GameCharacterTypes.Zorizi, "Zorizi", new Vector2(300, -290), Color.FromBytes(244, 164, 84)),
    ];

    public static void Register()
    {
        Tags.Register(GameRoleSceneManager.SceneUiRootTag);
        EngineScenes.Register(Name, _ =>
        {
            var home = EngineObject.Instantiate(Template());
            // The manager takes its camera once both exist.
            home.GetComponent<GameRoleSceneManager>()!.mainCamera = home.GetComponentInChildren<Camera>();
        });
    }

    public static SceneObject Template()
    {
        var root = SceneObject.CreateTemplate("Home");
        StageKit.CameraObject(root, new Vector3(1000.2f, 1.2f, -1.5f), new Vector3(1000.2f, 0.4f, 8f), Background, 52f);
        var manager = root.AddComponent<GameRoleSceneManager>();
        manager.roleSelectedEffect = SelectionEffect();
        // Side by side, a hand swung out sideways would reach into the next model's place.
        manager.runtimeAnimatorController = DollAnimator.BuildSideBySide();
        BuildStage(root);
        BuildUi(root);
        // A tap on a model chooses her, a drag turns her.
        GestureHub.AddTo(root);
        return root;
    }

    private static void BuildStage(SceneObject root)
    {
        var stage = SceneObject.CreateTemplate("Stage");
        stage.SetParent(root, keepWorld: false);
        StageKit.MeshObject(stage, "Floor", Primitives.Plane(30, 16, 8), Color.FromBytes(150, 112, 170), new Vector3(1000, -2.02f, 9));
        StageKit.MeshObject(stage, "Backdrop", Primitives.Quad(34, 14), Color.FromBytes(122, 92, 170), new Vector3(1000, 4, 15),
            rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        StageKit.MeshObject(stage, "Runway", Primitives.Plane(10, 3, 4), Color.FromBytes(206, 160, 204), new Vector3(1000.2f, -2.0f, 8));
        foreach (var x in new[] { 996.5f, 998.8f, 1001.2f, 1003.8f })
        {
            StageKit.MeshObject(stage, "Spot", Primitives.Disc(1.0f), new Color(1f, 0.95f, 0.82f, 0.6f), new Vector3(x, -1.98f, 8),
                unlit: true);
            // A beam is one flat, unlit colour: only its outline shows, which 16 segments and 12 rings draw within a
            // pixel of a finer capsule at a quarter of the triangles.
            StageKit.MeshObject(stage, "Beam", Primitives.Capsule(0.7f, 11f, segments: 16, rings: 12), new Color(1f, 0.95f, 0.85f, 0.07f),
                new Vector3(x, 3.2f, 8.2f), unlit: true);
        }
    }

    private static void BuildUi(SceneObject root)
    {
        var canvas = SceneObject.CreateTemplate("Canvas");
        canvas.SetParent(root, keepWorld: false);
        canvas.Tag = GameRoleSceneManager.SceneUiRootTag;
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        canvas.AddComponent<RectTransform>();

        var header = UiKit.Panel(canvas, "Header", new Vector2(0, 300), new Vector2(520, 84), UiKit.Paper, 30);
        UiKit.Label(header, "Title", "Choose your model", 40, Vector2.Zero, new Vector2(500, 70), UiKit.Ink, style: FontStyle.Bold);

        foreach (var (type, label, position, colour) in Buttons)
        {
            var node = UiKit.Node(canvas, "Role_" + label, position, new Vector2(220, 76));
            var normal = GameSprites.Card(Color.White, Color.FromBytes(246, 236, 244), colour, 26, 4f);
            var selected = GameSprites.Card(colour, new Color(colour.R * 0.82f, colour.G * 0.82f, colour.B * 0.82f), Color.White, 26, 6f);
            UiKit.Picture(node, normal, Color.White, raycast: true);
            var view = node.AddComponent<GameHomeCharacterView>();
            view.characterType = type;
            view.sourceImageNormal = normal;
            view.sourceImageSelected = selected;
            UiKit.Label(node, "Name", label, 30, Vector2.Zero, new Vector2(200, 60), UiKit.Ink, style: FontStyle.Bold);
        }

        var go = UiKit.Button(canvas, "GoButton", "Go!", new Vector2(540, -290), new Vector2(170, 84), UiKit.Accent, 38);
        go.SceneObject.AddComponent<GameRoleDressAndLoadLevelButtonView>().targetSceneId = GameSceneId.Map;
    }

    /// <summary>A glowing ring at the chosen model's feet (in her root's units: the roots are scaled by 70). The
    /// roots lean towards the camera, so the ring turns back by as much to lie flat over the spotlight's pool on the
    /// floor; leaning with her, its front half would sink under the pool and be cut off along a straight line.</summary>
    private static SceneObject SelectionEffect()
    {
        var effect = SceneObject.CreateTemplate("CharacterEffect");
        var level = SceneObject.CreateTemplate("Level");
        level.SetParent(effect, keepWorld: false);
        level.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -GameRoleSceneManager.ModelLean * MathF.PI / 180f);
        StageKit.MeshObject(level, "Glow", Primitives.Disc(0.016f), new Color(1f, 0.5f, 0.78f, 0.6f), new Vector3(0, 0.0004f, 0),
            unlit: true);
        // An unlit ring a few pixels thick: eight sides round its tube draw the same outline as two dozen.
        StageKit.MeshObject(level, "Halo", Primitives.Torus(0.0145f, 0.0012f, sides: 8), new Color(1f, 0.85f, 0.95f, 0.9f),
            new Vector3(0, 0.001f, 0), unlit: true);
        return effect;
    }
}
