/*
 * Registers the photo studio scene and builds its object tree: camera, background canvas, platform
 * with lights, particle effects, user interface and gesture hub. Template calls one helper for
 * each of these and creates the GamePhotoSceneManager at the end, passing it the effects and the
 * tips and button that StudioUi returned. The background lives on a canvas drawn by the same
 * camera, far behind the model. Everything is made as a template, and the scene factory
 * instantiates it on opening.
 */
using System.Numerics;
using Mirlix.Content.Game;
using Mirlix.Content.Shell;
using Mirlix.Content.UI;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Show.Studio;
using Norvane.Engine;

namespace Mirlix.Content.Studio;

/// <summary>
/// The photo studio "PhotoStudio": the model on a round studio platform between two softbox lights, before a
/// backdrop that pages through the catalogue's pictures (or shows a camera); the background buttons on the left,
/// the effect and shutter buttons on the right, the gesture tips along the top and the album list.
/// </summary>
public static class PhotoStudioScene
{
    public const string Name = "PhotoStudio";
    public const string OneFingerTipName = "Tip_OneFingerDrag";
    public const string TwoFingerTipName = "Tip_TwoFingerDrag";
    public const string PinchTipName = "Tip_Pinch";
    public const string BackgroundTipName = "Tip_SwipeBackground";

    public static readonly Color Background = Color.FromBytes(236, 226, 240);

    public static void Register()
    {
        PhotoStudioTemplates.Register();
        // The template is built anew each time the scene is opened, so nothing changed in one
        // visit carries over to the next through it.
        EngineScenes.Register(Name, _ => EngineObject.Instantiate(Template()));
    }

    public static SceneObject Template()
    {
        var root = SceneObject.CreateTemplate(Name);
        var camera = SceneObject.CreateTemplate("Main Camera");
        camera.Tag = "MainCamera";
        camera.SetParent(root, keepWorld: false);
        // The pose comes from the scene manager's constants, which keeps the built camera and the
        // manager's code in agreement.
        camera.LocalPosition = GamePhotoSceneManager.CameraLocalPosition;
        camera.LocalEulerAngles = GamePhotoSceneManager.CameraLocalEuler;
        var lens = camera.AddComponent<Camera>();
        lens.BackgroundColor = Background;
        lens.FieldOfView = 40f;
        lens.ReferenceAspect = StageKit.LayoutAspect;
        lens.NearClip = 0.05f;
        lens.FarClip = 60f;

        // The camera has to exist first, because the background canvas is tied to it.
        Backdrop(root, lens);
        StudioSet(root);
        var effects = Effects(root);
        var ui = StudioUi.Build(root);

        GestureHub.AddTo(root);

        // Last, so that the camera, the buttons and the tips exist when the manager registers.
        var managerObject = SceneObject.CreateTemplate("GamePhotoSceneManager");
        managerObject.SetParent(root, keepWorld: false);
        var manager = managerObject.AddComponent<GamePhotoSceneManager>();
        // The list keeps the order in which Effects returns its systems: hearts, sparkles, petals.
        // The cast only fits the manager's list type, which allows null entries.
        manager.photoParticleEffects = effects.Select(e => (ParticleSystem?)e).ToList();
        manager.oneFingerDragTip = ui.OneFingerTip;
        manager.TwoFingerDragTip = ui.TwoFingerTip;
        manager.pinchTip = ui.PinchTip;
        manager.bgTip = ui.BackgroundTip;
        manager.pickImageBtn = ui.PickButton;
        return root;
    }

    /// <summary>The background canvas behind the scene: three carousel pages and the two camera pictures.</summary>
    private static void Backdrop(SceneObject root, Camera camera)
    {
        var node = SceneObject.CreateTemplate("BackgroundCanvas");
        node.SetParent(root, keepWorld: false);
        var canvas = node.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        // The canvas lies 50 units away, behind the model and set but still inside the camera's
        // far plane at 60. Pushed beyond that plane, it would no longer be drawn.
        canvas.PlaneDistance = 50f;
        node.AddComponent<CanvasScaler>();
        node.AddComponent<RectTransform>();
        for (var i = 0; i < 3; i++)
        {
            // The three pages stand side by side at x = -1280, 0 and 1280, one page width apart,
            // and start at the view's hidden height. The index given below matches this order from
            // left to right.
            var page = UiKit.Node(node, "BgImage_" + i, new Vector2((i - 1) * 1280f, GamePhotoBgImageView.HiddenY), new Vector2(1280f, 720f));
            UiKit.Picture(page, null, Color.White);
            var view = page.AddComponent<GamePhotoBgImageView>();
            view.selfBgIndex = i;
            view.selfBgType = PhotoBgType.ImageBg;
        }

        foreach (var (name, type) in new[] { ("RealBg_Front", PhotoBgType.RealBg_FrontCamera), ("RealBg_Back", PhotoBgType.RealBg_BackCamera) })
        {
            // Both camera pictures share one hidden place in the centre, and only their type tells
            // them apart.
            var picture = UiKit.Node(node, name, new Vector2(0f, GamePhotoBgImageView.HiddenY), new Vector2(1280f, 720f));
            UiKit.Picture(picture, null, Color.White);
            picture.AddComponent<GamePhotoRealBgImageView>().selfBgType = type;
        }
    }

    /// <summary>The set: a round platform with a glowing rim under her, and two softboxes on stands.</summary>
    private static void StudioSet(SceneObject root)
    {
        var set = SceneObject.CreateTemplate("StudioSet");
        set.SetParent(root, keepWorld: false);
        // The platform is a sphere squashed to a tenth of its height: 0.26 becomes 0.026, so its
        // top lies at 0.014 + 0.026 = 0.04. The rim's radius of 0.262 sits just outside its widest
        // line, at the same height.
        StageKit.MeshObject(set, "Platform", Primitives.Sphere(0.26f, 64, 24), Color.FromBytes(236, 222, 232), new Vector3(0.05f, 0.014f, 0f),
            scale: new Vector3(1f, 0.1f, 1f));
        StageKit.MeshObject(set, "PlatformRim", Primitives.Torus(0.262f, 0.004f, 64, 8), Color.FromBytes(255, 190, 224), new Vector3(0.05f, 0.014f, 0f),
            unlit: true);
        foreach (var side in new[] { -1f, 1f })
        {
            var stand = SceneObject.CreateTemplate(side < 0 ? "LightLeft" : "LightRight");
            stand.SetParent(set, keepWorld: false);
            // The stands are placed 0.66 to either side of the platform's centre, which is at x =
            // 0.05, not 0.
            stand.LocalPosition = new Vector3(0.05f + side * 0.66f, 0f, -0.6f);
            // The sign makes each stand turn inwards: both swing their front by about 29 degrees
            // towards the middle.
            stand.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -side * 0.5f);
            var metal = Color.FromBytes(70, 66, 80);
            StageKit.MeshObject(stand, "Pole", Primitives.Capsule(0.007f, 0.76f, 12, 4), metal, new Vector3(0f, 0.38f, 0f));
            // The angles are in radians, about a third of a circle apart.
            foreach (var leg in new[] { 0f, 2.1f, 4.2f })
            {
                var direction = new Vector3(MathF.Cos(leg), 0f, MathF.Sin(leg));
                // The cross product gives a level axis at right angles to the leg's direction, and
                // turning 1.1 radians about it tips the capsule about 63 degrees from upright. The
                // direction is always horizontal, so the product is never zero.
                StageKit.MeshObject(stand, "Leg", Primitives.Capsule(0.006f, 0.2f, 8, 4), metal, direction * 0.06f + new Vector3(0f, 0.04f, 0f),
                    rotation: Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(Vector3.UnitY, direction)), 1.1f));
            }

            var head = SceneObject.CreateTemplate("Softbox");
            head.SetParent(stand, keepWorld: false);
            head.LocalPosition = new Vector3(0f, 0.78f, 0.02f);
            // Tips the front of the head down by about 14 degrees, towards the platform.
            head.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.25f);
            var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            // Box, diffuser and glow are stacked from back to front at z = -0.01, 0 and 0.004. The
            // diffuser is 0.02 smaller than the box each way, which leaves a dark border, and the
            // larger, faint glow spreads past both.
            StageKit.MeshObject(head, "Box", Primitives.Quad(0.22f, 0.17f), Color.FromBytes(52, 48, 60), new Vector3(0f, 0f, -0.01f));
            StageKit.MeshObject(head, "Diffuser", Primitives.Quad(0.2f, 0.15f), Color.FromBytes(255, 252, 244), Vector3.Zero, unlit: true, rotation: facing);
            StageKit.MeshObject(head, "Glow", Primitives.Quad(0.3f, 0.24f), new Color(1f, 0.96f, 0.9f, 0.2f), new Vector3(0f, 0f, 0.004f), unlit: true,
                rotation: facing);
        }
    }

    /// <summary>The effects the effect button fires around her: hearts, sparkles and petals.</summary>
    private static List<ParticleSystem> Effects(SceneObject root)
    {
        var holder = SceneObject.CreateTemplate("PhotoEffects");
        holder.SetParent(root, keepWorld: false);
        return
        [
            Effect(holder, "Effect_Hearts", StudioArt.Heart, Color.FromBytes(255, 104, 160), rising: true),
            Effect(holder, "Effect_Sparkles", StudioArt.Sparkle, Color.FromBytes(255, 232, 150), rising: true),
            Effect(holder, "Effect_Petals", StudioArt.Petal, Color.FromBytes(255, 182, 206), rising: false),
        ];
    }

    private static ParticleSystem Effect(SceneObject holder, string name, StudioArt.Shape shape, Color colour, bool rising)
    {
        var node = SceneObject.CreateTemplate(name);
        node.SetParent(holder, keepWorld: false);
        // Rising effects start low, at 0.3, and petals above her at 0.75, so that each has room to
        // drift in its own direction.
        node.LocalPosition = new Vector3(0.05f, rising ? 0.3f : 0.75f, 0.08f);
        var system = node.AddComponent<ParticleSystem>();
        system.PlayOnAwake = false;
        system.Loop = false;
        system.Duration = 1.6f;
        system.EmissionRate = 0f;
        // With no steady emission, one play gives 36 particles at once and 24 more after 0.4 s, 60
        // in all. The second burst has to stay within the duration of 1.6 s.
        system.Bursts.Add(new ParticleBurst(0f, 36));
        system.Bursts.Add(new ParticleBurst(0.4f, 24));
        // Both the radius and the box size are set below, but the shape chosen here decides which
        // one counts: the sphere for rising effects, the box for falling ones.
        system.Shape = rising ? ParticleShape.Sphere : ParticleShape.Box;
        system.ShapeRadius = 0.28f;
        system.ShapeBoxSize = new Vector3(0.9f, 0.05f, 0.3f);
        system.StartLifetimeMin = 1.2f;
        system.StartLifetimeMax = 2.2f;
        system.StartSpeedMin = rising ? 0.05f : 0.01f;
        system.StartSpeedMax = rising ? 0.16f : 0.04f;
        system.StartSizeMin = 0.03f;
        system.StartSizeMax = 0.06f;
        system.StartRotationMin = -30f;
        system.StartRotationMax = 30f;
        system.StartColor = colour;
        // Negative gravity speeds hearts and sparkles upwards, while the small positive value lets
        // petals sink slowly.
        system.GravityModifier = rising ? -0.008f : 0.012f;
        system.SimulationSpace = ParticleSimulationSpace.World;
        system.SizeOverLifetime = new AnimationCurve(new Keyframe(0f, 0.2f), new Keyframe(0.15f, 1f), new Keyframe(1f, 0.7f));
        // Particles stay opaque for 70 percent of their life and then fade, so one that lives 2 s
        // fades over its last 0.6 s instead of vanishing at once.
        system.AlphaOverLifetime = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.7f, 1f), new Keyframe(1f, 0f));
        system.Material = new Material(Shader.Particle) { MainTexture = StudioArt.Particle(shape), RenderQueue = Shader.TransparentQueue + 10 };
        return system;
    }
}
