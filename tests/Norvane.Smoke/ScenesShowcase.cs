/*
 * Runs a scene switch through the real scene service and checks the reports it sends. BuildScenes
 * builds the atelier, registers the garden and leaves one ScenesDriver that outlives the load
 * between them. The driver starts the application, asks for the switch once start-up is done and
 * frame 6 is reached, and gathers the reports as strings in _events. From frame 85 it compares
 * that list once with the expected sequence. The reports mix two kinds of name: the engine's scene
 * name for requests and loads, and the SceneController's sceneName for the way out and in.
 */
using System.Numerics;
using Mirlix.Content;
using Mirlix.Content.Effects;
using Mirlix.Kernel;
using Mirlix.Kernel.Application;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Scenes;
using Mirlix.Scenes.Transitions;
using Norvane.Engine;

namespace Norvane.Smoke;

/// <summary>
/// The scenes showcase: the real kernel starts with the game's content and the full scene service, whose default
/// transition is the sweep shader. Shortly after start-up it switches from the atelier (a blush stage with a dotted
/// bean under a ring) to the garden (a mint stage with a ringed pearl and a striped column); the screenshot at frame 30
/// shows the sweep half-way, the one at frame 90 the garden. It checks that the service reported every step of the
/// switch in order.
/// </summary>
public static partial class Showcase
{
    private const string AtelierScene = "Scenes";
    /// <summary>
    /// The name the engine loads by, and the one in the "requested", "load started" and "loaded"
    /// reports; the other reports use "Garden" from StageCamera.
    /// </summary>
    private const string GardenScene = "Scenes Garden";

    private static void BuildScenes(Scene scene)
    {
        GameContent.RegisterAll();
        // Registered here and not in the scene table, so the garden is not offered on the command
        // line. It has to be known before the driver asks for the switch.
        EngineScenes.Register(GardenScene, _ => BuildGarden());
        BuildAtelier();
        // The driver survives loads, so building this scene again must not add a second one, which
        // would start and record everything twice.
        if (SceneObject.Find("ScenesDriver") is null)
        {
            var driver = new SceneObject("ScenesDriver");
            // Loading the garden would otherwise take the driver away in mid-switch, along with
            // its recorded reports and its caption.
            EngineObject.KeepAcrossLoads(driver);
            driver.AddComponent<ScenesDriver>();
        }
    }

    private static void BuildAtelier()
    {
        // "Atelier" is the name the reports of the way out must carry; the driver compares it
        // letter by letter.
        StageCamera("Atelier", Color.FromBytes(250, 226, 234), new Vector3(0f, 1.6f, -5.6f));
        var backdrop = Solid("Atelier Backdrop", Primitives.Quad(30f, 16f), Unlit(Gradient(4, 256, Color.FromBytes(252, 206, 220), Color.FromBytes(244, 226, 250))));
        backdrop.LocalPosition = new Vector3(0f, 4f, 7f);
        var floor = Solid("Atelier Floor", Primitives.Disc(6.5f, 96), Lit(Radial(256, Color.FromBytes(255, 238, 242), Color.FromBytes(238, 190, 210)), Color.White));
        floor.LocalPosition = new Vector3(0f, 0f, 1.2f);
        var bean = Solid("Bean", Primitives.Capsule(0.6f, 1.8f, 48, 32), Lit(Dots(256, Color.FromBytes(255, 244, 236), Color.FromBytes(246, 160, 186), Color.FromBytes(176, 206, 250)), Color.White, tinted: true));
        bean.LocalPosition = new Vector3(-0.9f, 0.95f, 0.6f);
        var ring = Solid("Ring", Primitives.Torus(0.7f, 0.07f, 72, 20), Lit(null, Color.FromBytes(255, 212, 140)));
        ring.LocalPosition = new Vector3(-0.9f, 2.25f, 0.6f);
        ring.LocalEulerAngles = new Vector3(16f, 0f, 0f);
        var ball = Solid("Blush Ball", Primitives.Sphere(0.55f, 48, 32), Lit(Stripes(256, Color.FromBytes(250, 236, 226), Color.FromBytes(246, 200, 220)), Color.White));
        ball.LocalPosition = new Vector3(1.4f, 0.56f, 0.2f);
    }

    /// <summary>
    /// Runs when the service loads the garden, not at start-up.
    /// </summary>
    private static void BuildGarden()
    {
        StageCamera("Garden", Color.FromBytes(222, 244, 234), new Vector3(0f, 1.7f, -5.8f));
        var backdrop = Solid("Garden Backdrop", Primitives.Quad(30f, 16f), Unlit(Gradient(4, 256, Color.FromBytes(196, 236, 214), Color.FromBytes(214, 230, 252))));
        backdrop.LocalPosition = new Vector3(0f, 4f, 7f);
        var lawn = Solid("Lawn", Primitives.Disc(6.5f, 96), Lit(Radial(256, Color.FromBytes(236, 250, 240), Color.FromBytes(170, 218, 192)), Color.White));
        lawn.LocalPosition = new Vector3(0f, 0f, 1.2f);
        var pearl = Solid("Pearl", Primitives.Sphere(0.8f, 48, 32), Lit(null, Color.FromBytes(252, 246, 240)));
        pearl.LocalPosition = new Vector3(1.0f, 0.8f, 0.8f);
        var column = Solid("Column", Primitives.Capsule(0.35f, 2.6f, 40, 24), Lit(Stripes(256, Color.FromBytes(255, 250, 236), Color.FromBytes(176, 220, 236)), Color.White));
        // Half of the 2.6 height, so the column stands on the lawn; the pearl's height equals its
        // radius for the same reason.
        column.LocalPosition = new Vector3(-1.5f, 1.3f, 1.4f);
        var halo = Solid("Halo", Primitives.Torus(1.25f, 0.045f, 96, 16), Lit(null, Color.FromBytes(255, 226, 160)));
        // Circles the pearl: 1.25 less the 0.045 tube leaves about 0.4 between the halo and the
        // 0.8 sphere.
        halo.LocalPosition = new Vector3(1.0f, 0.85f, 0.8f);
        halo.LocalEulerAngles = new Vector3(22f, 0f, -12f);
    }

    private static void StageCamera(string sceneName, Color background, Vector3 position)
    {
        var root = new SceneObject("Scene " + sceneName);
        // Switched off while the controller is added, so that it comes alive only once its
        // sceneName is set.
        root.SetActive(false);
        root.AddComponent<SceneController>().sceneName = sceneName;
        root.SetActive(true);

        var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera", LocalPosition = position };
        cameraObject.LookAt(new Vector3(0f, 1.0f, 0.8f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = background;
        camera.FieldOfView = 42f;
        camera.NearClip = 0.1f;
        camera.FarClip = 60f;
    }

    /// <summary>Starts the kernel with the scene service, switches once it is ready and checks the reports.</summary>
    private sealed class ScenesDriver : Component
    {
        /// <summary>The switch waits for this frame at least, so the screenshot at frame 30 falls inside the sweep.</summary>
        private const int SwitchFrame = 6;

        /// <summary>
        /// Reports in the order they arrive, as "kind name"; the order is what gets checked.
        /// </summary>
        private readonly List<string> _events = new();
        /// <summary>
        /// Set by the InitDone handler and read in HandleUpdate, so the switch is asked for from
        /// the update and not from inside the kernel's start-up.
        /// </summary>
        private bool _ready;
        private bool _switched;
        private bool _checked;
        private OverlayText? _caption;

        protected override void HandleFirstFrame()
        {
            // Subscribed before Init starts, so the signal cannot be missed.
            GameApplication.InitDone += () => _ready = true;
            var application = GameApplication.CreateOrGet();
            // The application template may bring its scene service already; the showcase watches that one.
            var scenes = application.SceneObject.GetComponent<SceneManager>() ?? application.SceneObject.AddComponent<SceneManager>();
            // If the resource or its SceneTransition is missing, this sets null and does not
            // throw.
            scenes.defaultSceneTransition = Resources.Load<SceneObject>(SceneEffects.ShaderTransitionPath)?.GetComponent<SceneTransition>();
            // Also in place before Init, so a report sent during start-up would land in the list
            // and fail the exact comparison.
            scenes.SubscribeAll((kind, n) => _events.Add(kind.Describe() + " " + n));
            application.StartRoutine(application.Init(false));

            _caption = SceneObject.AddComponent<OverlayText>();
            _caption.Text = "Scene service: the atelier";
            _caption.FontSize = 30f;
            _caption.Color = Color.FromBytes(92, 58, 96);
            _caption.Position = new Vector2(40f, 32f);
        }

        protected override void HandleUpdate()
        {
            // Both conditions must hold: a quick start-up still waits for frame 6, and a slow one
            // delays the switch beyond it. The flag set inside makes it a single request.
            if (!_switched && _ready && Time.FrameCount >= SwitchFrame && GameApplication.Instance is { } application)
            {
                _switched = true;
                EngineLog.Log("scenes showcase: switching to the garden at frame " + Time.FrameCount);
                application.SceneManager.SwitchScene(GardenScene);
                _caption!.Text = "Scene service: sweeping to the garden";
            }

            if (_events.Contains("in ended Garden") && _caption is not null)
            {
                _caption.Text = "Scene service: the garden";
            }

            // By this frame the whole switch has to be over, so a slow start-up or a longer
            // transition fails the check even if the order is right.
            if (!_checked && Time.FrameCount >= 85)
            {
                _checked = true;
                string[] expected =
                [
                    "requested " + GardenScene, "out started Atelier", "out ended Atelier", "in started Garden",
                    "load started " + GardenScene, "loaded " + GardenScene, "in ended Garden",
                ];
                // An exact match: a missing, extra or swapped report fails, and so does an empty
                // list when the switch did not happen.
                if (!_events.SequenceEqual(expected))
                {
                    EngineLog.Error("SMOKE FAIL: the scene service reported [" + string.Join(", ", _events) + "], not [" + string.Join(", ", expected) + "]");
                }
                else
                {
                    EngineLog.Log("scenes showcase: the switch reported every step in order");
                }
            }
        }
    }
}
