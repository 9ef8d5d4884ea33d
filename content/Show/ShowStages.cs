/*
 * Registers the four catwalk levels and the entry scene, and assembles each level's object tree in
 * code. Register hands the engine a factory per style; when a level is opened, the factory builds
 * a template and instantiates it. Template adds the scene manager and then fills its fields with
 * paths, camera rigs, flash, fireworks and HUD. Child is the shared helper for parenting new
 * nodes, used by ShowStageDecor as well.
 */
using System.Numerics;
using Mirlix.Content.Game;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Shell.Levels;
using Mirlix.Game.Show.TShow;
using Norvane.Engine;

namespace Mirlix.Content.Show;

/// <summary>
/// The four catwalk levels "Model_T_Stage_01_01" .. "Model_T_Stage_02_02": one scene manager each, with the
/// entrance and paragraph paths (cubic Bézier segments, four points each, in the model's parent space), the tagged
/// camera rigs and their clips, the fireworks, the camera flash and the canvas. The scene "TShow" enters the show
/// through the level switch, as the map does (scripted runs open it with --scene TShow).
/// </summary>
public static class ShowStages
{
    public const string EntryScene = "TShow";

    /// <summary>
    /// The first tag comes from the scene manager's own constant, while the others are plain
    /// strings that have to match the tags used elsewhere letter for letter.
    /// </summary>
    public static readonly string[] Tagged =
    [
        GameTShowSceneManager.DanceButtonPosTag, "TShowCameraPos", "TShowCameraFous", "TShowCameraWalkPos", "TShowCameraWalkFous",
        "TShowCameraErrorPos", "TShowCameraErrorFous", "TShowCameraWinPos", "TShowCameraWinFous",
    ];

    public static void Register()
    {
        // Tags, sounds and popups are registered before the scenes, so they are in place when a
        // scene factory first runs.
        foreach (var tag in Tagged)
        {
            Tags.Register(tag);
        }

        ShowSounds.Register();
        ShowPopups.Register();
        foreach (var style in ShowStageStyle.All)
        {
            EngineScenes.Register(style.Level, _ => EngineObject.Instantiate(Template(style)));
        }

        EngineScenes.Register(EntryScene, _ =>
        {
            var entry = new SceneObject("ShowEntry");
            // The entry scene holds nothing but a LevelEntry aimed at the show; it builds no stage
            // itself.
            entry.AddComponent<LevelEntry>().targetSceneId = GameSceneId.TShow;
        });
    }

    public static SceneObject Template(ShowStageStyle style)
    {
        var root = SceneObject.CreateTemplate(style.Level);
        // Position and angles both come from the scene manager's constants, so the camera starts
        // in the pose the manager's own code defines.
        var camera = StageKit.CameraObject(root, GameTShowSceneManager.CameraStartPosition, Vector3.Zero, style.Sky, 50f);
        camera.LocalEulerAngles = GameTShowSceneManager.CameraStartAngles;
        var lens = camera.GetComponent<Camera>()!;
        // The set is tiny, with a runway about one unit long, so the near plane has to be very
        // close or nearby parts would be cut away.
        lens.NearClip = 0.005f;
        lens.FarClip = 20f;
        ShowStageDecor.Build(root, style);

        // The manager is added before the rigs and the HUD because both builders take it as an
        // argument.
        var manager = root.AddComponent<GameTShowSceneManager>();
        manager.mCharacterAnimatorController = ShowAnimator.Build();
        var paths = Child(root, "Paths");
        manager.mCharacterEnterPaths = Points(paths, "Enter", style.Enter);
        manager.mCharacterParagraph1Paths = Points(paths, "Paragraph1", style.Paragraph1);
        manager.mCharacterParagraph2Paths = Points(paths, "Paragraph2", style.Paragraph2);
        manager.mCharacterParagraph3Paths = Points(paths, "Paragraph3", ShowStageStyle.Paragraph3);
        manager.mCharacterParagraph4Paths = Points(paths, "Paragraph4", ShowStageStyle.Paragraph4);
        ShowCameraRigs.Build(root, manager, style);
        manager.mCameraEffect = CameraFlash(root);
        manager.mFireworksObj = ShowStageDecor.Fireworks(root, style);
        ShowHud.Build(root, manager);
        return root;
    }

    /// <summary>
    /// With keepWorld off, the node's pose counts as local to the parent, so positions set
    /// afterwards are offsets from it.
    /// </summary>
    internal static SceneObject Child(SceneObject parent, string name)
    {
        var node = SceneObject.CreateTemplate(name);
        node.SetParent(parent, keepWorld: false);
        return node;
    }

    /// <summary>
    /// The array keeps the order of the points, which matters because every four form one curve.
    /// Paragraph3 has eight, so its second curve starts at index 4, on the same spot where the
    /// first one ends.
    /// </summary>
    private static SceneObject?[] Points(SceneObject parent, string name, Vector3[] points) =>
        points.Select((p, i) =>
        {
            var node = Child(parent, name + "_" + i);
            node.LocalPosition = p;
            return (SceneObject?)node;
        }).ToArray();

    /// <summary>The pose camera's flash: a burst of white glints around the model.</summary>
    private static SceneObject CameraFlash(SceneObject root)
    {
        var node = Child(root, "CameraEffect");
        var system = node.AddComponent<ParticleSystem>();
        // Nothing shows until the system is played. With an emission rate of zero, each play gives
        // a single burst of 40 glints at its start.
        system.PlayOnAwake = false;
        system.Loop = false;
        system.Duration = 0.25f;
        system.EmissionRate = 0f;
        system.Bursts.Add(new ParticleBurst(0f, 40));
        system.StartLifetimeMin = 0.25f;
        system.StartLifetimeMax = 0.5f;
        system.StartSpeedMin = 0.05f;
        system.StartSpeedMax = 0.16f;
        system.StartSizeMin = 0.006f;
        system.StartSizeMax = 0.016f;
        system.Shape = ParticleShape.Sphere;
        system.ShapeRadius = 0.03f;
        system.SimulationSpace = ParticleSimulationSpace.World;
        system.SizeOverLifetime = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(1f, 0f));
        system.Material = new Material(Shader.Particle) { MainTexture = ShowStageDecor.Glint(), RenderQueue = Shader.TransparentQueue + 10 };
        system.Material.SetFloat("_Additive", 1f);
        return node;
    }
}
