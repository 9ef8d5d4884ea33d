using System.Numerics;
using Mirlix.Content.Game;
using Mirlix.Content.Shell;
using Mirlix.Content.UI;
using Mirlix.Content.Wardrobe;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Show.CoverShoot;
using Mirlix.Game.Show.Studio;
using Mirlix.Scenes;
using Mirlix.Scenes.Transitions;
using Norvane.Engine;

namespace Mirlix.Content.CoverShoot;

/// <summary>
/// The cover shoot "CoverShoot": a photo studio with a seamless paper sweep, softboxes on stands and a silver
/// reflector around the model; the camera's viewfinder marks the cover's portrait part of the screen, the three
/// shots land in a film strip on the left and the shutter sits on the right. Three camera placements, one per shot.
/// </summary>
public static class CoverShootScene
{
    public const string Name = "CoverShoot";
    public const string ShutterName = "Shutter";

    public static readonly Color Background = Color.FromBytes(236, 224, 240);
    public static readonly Color Paper = Color.FromBytes(244, 222, 232);

    /// <summary>The camera's vertical field of view.</summary>
    public const float FieldOfView = 30f;

    /// <summary>The three shots: the full figure, from the knees up, a close portrait; each leaves the top of the
    /// picture to the masthead.</summary>
    public static readonly (Vector3 Position, Vector3 Target)[] Placements =
    [
        (new Vector3(0f, 0.043f, 0.165f), new Vector3(0f, 0.041f, 0f)),
        (new Vector3(0f, 0.052f, 0.118f), new Vector3(0f, 0.050f, 0f)),
        (new Vector3(0f, 0.059f, 0.078f), new Vector3(0f, 0.058f, 0f)),
    ];

    public static void Register()
    {
        CoverShootPopups.Register();
        EngineScenes.Register(Name, _ => EngineObject.Instantiate(Template()));
    }

    public static SceneObject Template()
    {
        var root = SceneObject.CreateTemplate(Name);
        var camera = Camera(root);
        Studio(root);
        Ui(root);
        // Last, so that the camera and the shutter exist when the manager registers.
        var manager = SceneObject.CreateTemplate("GameCoverShootSceneManager");
        manager.SetParent(root, keepWorld: false);
        manager.AddComponent<GameCoverShootSceneManager>().mCharacterAnimatorController = DollAnimator.Build();
        _ = camera;
        return root;
    }

    /// <summary>The local Euler angles (pitch down, yaw, no roll) of a camera at a position looking at a target.</summary>
    public static Vector3 AnglesFor(Vector3 position, Vector3 target)
    {
        var d = Vector3.Normalize(target - position);
        const float degrees = 180f / MathF.PI;
        var yaw = MathF.Atan2(d.X, d.Z) * degrees;
        var pitch = MathF.Asin(-d.Y) * degrees;
        return new Vector3(pitch, yaw < 0f ? yaw + 360f : yaw, 0f);
    }

    private static SceneObject Camera(SceneObject root)
    {
        var (start, look) = Placements[0];
        var node = StageKit.CameraObject(root, start, look, Background, FieldOfView);
        var lens = node.GetComponent<Norvane.Engine.Camera>()!;
        lens.NearClip = 0.004f;
        lens.FarClip = 5f;
        // The shot is the cover's portrait part of the window's full height, narrower than any window: the view keeps
        // its height in every window shape, so each shot frames her as the cover frame below expects.
        lens.ReferenceAspect = 0f;
        var drift = node.AddComponent<CoverShootCameraAni>();
        drift.mCameraPos = Placements.Select(p => p.Position).ToArray();
        drift.mCameraAngel = Placements.Select(p => AnglesFor(p.Position, p.Target)).ToArray();
        node.AddComponent<CoverShootCameraPhotoView>();

        // The cover laid over the shot: a sheet just before the lens, exactly as tall as the view and as wide as
        // the cover's portrait part of it. Only the shutter shows it, while it renders the shot.
        const float distance = 0.01f;
        var height = 2f * distance * MathF.Tan(FieldOfView * MathF.PI / 360f);
        var width = height * CoverShotCapture.CoverWidth / CoverShotCapture.CoverHeight;
        var frame = StageKit.MeshObject(node, "CoverFrame", Primitives.Quad(width, height), Color.White, new Vector3(0f, 0f, distance), unlit: true);
        var sheet = frame.GetComponent<MeshRenderer>()!.SharedMaterial!;
        sheet.RenderQueue = Shader.TransparentQueue + 50;
        sheet.MainTexture = CoverShootArt.Cover(0);

        // Its two blocks of cover lines, each a sheet of its own laid on the frame where her face is not.
        var lines = frame.AddComponent<CoverLines>();
        lines.sheetSize = new Vector2(width, height);
        lines.lineSheets = Enumerable.Range(0, 2).Select(b =>
        {
            var block = StageKit.MeshObject(frame, "Lines" + (b + 1), Primitives.Quad(), Color.White, Vector3.Zero, unlit: true);
            // In the frame's plane, drawn after it (transparent meshes at one depth draw by their sorting order).
            var renderer = block.GetComponent<MeshRenderer>()!;
            renderer.SharedMaterial!.RenderQueue = Shader.TransparentQueue + 51;
            renderer.SortingOrder = 1;
            return (SceneObject?)block;
        }).ToArray();
        lines.linePaths = Enumerable.Range(0, 3 * 4).Select(i => CoverLineLayout.LinesPath(i / 4, i / 2 % 2, (CoverColumn)(i % 2))).ToArray();
        (lines.headBone, lines.facePoints) = (DollRig.Head, FacePoints());
        frame.SetActive(false);
        return node;
    }

    /// <summary>Her face, as the head's bone carries it: the brows' line, the cheeks and the chin, from the head's
    /// shape (model space at rest) less the bone's place.</summary>
    public static Vector3[] FacePoints()
    {
        var rest = DollRig.PositionOf(DollRig.Head);
        (float Theta, float H)[] marks =
        [
            (-0.95f, 0.45f), (0f, 0.5f), (0.95f, 0.45f), (-1.05f, -0.3f), (1.05f, -0.3f), (-0.55f, -0.78f), (0f, HeadShape.ChinH), (0.55f, -0.78f),
        ];
        return marks.Select(m => HeadShape.At(m.Theta, m.H, FaceParams.Base) - rest).ToArray();
    }

    private static void Studio(SceneObject root)
    {
        var set = SceneObject.CreateTemplate("Studio");
        set.SetParent(root, keepWorld: false);
        // The paper in two meshes: the floor before her, drawn before her, and the curve and wall behind her, drawn
        // after her, so that the paper she hides is never shaded (opaque meshes draw nearest first).
        var (floor, wall) = SweepParts(0.5f, 0.26f, 0.05f, 0.3f);
        var sweep = StageKit.MeshObject(set, "PaperSweep", floor, Paper, Vector3.Zero);
        var paper = sweep.GetComponent<MeshRenderer>()!.SharedMaterial!;
        paper.SetFloat("_RimStrength", 0.2f);
        StageKit.MeshObject(set, "PaperWall", wall, Paper, Vector3.Zero).GetComponent<MeshRenderer>()!.SharedMaterial = paper;

        // A soft pool of light on the paper behind her: a round glow, on a disc just around it (its square's corners
        // are clear, and would cost as much to blend as the rest).
        var halo = StageKit.MeshObject(set, "LightPool", GlowDisc(0.08f), Color.White.WithAlpha(0.55f),
            new Vector3(0f, 0.05f, -0.049f), unlit: true, rotation: FacingCamera * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f));
        halo.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture = CoverShootArt.Glow();

        // Floor mark where she stands.
        foreach (var angle in new[] { 0.6f, -0.6f })
        {
            StageKit.MeshObject(set, "Mark", Primitives.Quad(0.016f, 0.0016f), Color.FromBytes(236, 84, 150), new Vector3(0f, 0.0004f, 0.012f),
                unlit: true, rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle));
        }

        Softbox(set, new Vector3(-0.1f, 0f, 0.03f), 0.55f);
        Softbox(set, new Vector3(0.105f, 0f, 0.02f), -0.6f);
        Reflector(set, new Vector3(0.075f, 0f, -0.03f));
    }

    private static readonly Quaternion FacingCamera = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

    /// <summary>A disc whose edges pass just outside the circle of <paramref name="radius"/>, its texture
    /// coordinates those of the square around that circle (the glow's picture fills the square).</summary>
    public static Mesh GlowDisc(float radius)
    {
        const int segments = 32;
        var outer = radius / MathF.Cos(MathF.PI / segments);
        var disc = Primitives.Disc(outer, segments, "GlowDisc");
        disc.Uv = disc.Uv.Select(uv => new Vector2(0.5f, 0.5f) + (uv - new Vector2(0.5f, 0.5f)) * (outer / radius)).ToArray();
        return disc;
    }

    /// <summary>The rows of the paper sweep's grid, and the row where its floor part ends.</summary>
    private const int SweepRows = 40;
    private const int SweepFloorRows = 16;

    /// <summary>A seamless paper sweep in two parts that meet on one row of points: the floor from the front edge,
    /// then a quarter curve of radius r and the wall up to its height; u runs across, v from the front edge to the top
    /// over both.</summary>
    public static (Mesh Floor, Mesh Wall) SweepParts(float width, float floor, float radius, float wall)
    {
        var surface = SweepSurface(width, floor, radius, wall);
        return (SweepRange(surface, 0, SweepFloorRows, "PaperSweep"), SweepRange(surface, SweepFloorRows, SweepRows, "PaperWall"));
    }

    private static Mesh SweepRange(Func<float, float, (Vector3, Vector3)> surface, int first, int last, string name)
    {
        var rows = last - first;
        var mesh = Primitives.Grid(8, rows, (u, v) => surface(u, (first + v * rows) / SweepRows), name);
        mesh.Uv = mesh.Uv.Select(uv => new Vector2(uv.X, (first + uv.Y * rows) / SweepRows)).ToArray();
        return mesh;
    }

    private static Func<float, float, (Vector3, Vector3)> SweepSurface(float width, float floor, float radius, float wall)
    {
        var arc = MathF.PI / 2f * radius;
        var total = floor + arc + wall;
        const float back = -0.05f;
        return (u, v) =>
        {
            var x = (u - 0.5f) * width;
            var s = v * total;
            if (s <= floor)
            {
                return (new Vector3(x, 0f, back + radius + floor - s), Vector3.UnitY);
            }

            if (s <= floor + arc)
            {
                var a = (s - floor) / radius;
                var centre = new Vector3(x, radius, back + radius);
                return (centre + new Vector3(0f, -MathF.Cos(a) * radius, -MathF.Sin(a) * radius),
                    new Vector3(0f, MathF.Cos(a), MathF.Sin(a)));
            }

            return (new Vector3(x, radius + s - floor - arc, back), Vector3.UnitZ);
        };
    }

    /// <summary>A light on a tripod with a glowing square box turned towards her.</summary>
    private static void Softbox(SceneObject set, Vector3 foot, float yaw)
    {
        var stand = SceneObject.CreateTemplate("Softbox");
        stand.SetParent(set, keepWorld: false);
        stand.LocalPosition = foot;
        stand.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        var metal = Color.FromBytes(60, 58, 70);
        StageKit.MeshObject(stand, "Pole", Primitives.Capsule(0.0009f, 0.085f, 12, 6), metal, new Vector3(0f, 0.0425f, 0f));
        foreach (var leg in new[] { 0f, 2.1f, 4.2f })
        {
            StageKit.MeshObject(stand, "Leg", Primitives.Capsule(0.0007f, 0.026f, 12, 6), metal, new Vector3(MathF.Sin(leg) * 0.008f, 0.009f, MathF.Cos(leg) * 0.008f),
                rotation: Quaternion.CreateFromAxisAngle(new Vector3(MathF.Cos(leg), 0f, -MathF.Sin(leg)), 0.65f));
        }

        var head = SceneObject.CreateTemplate("Head");
        head.SetParent(stand, keepWorld: false);
        head.LocalPosition = new Vector3(0f, 0.092f, 0f);
        head.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.25f);
        StageKit.MeshObject(head, "Housing", Primitives.Quad(0.05f, 0.06f), Color.FromBytes(40, 38, 48), new Vector3(0f, 0f, -0.002f), rotation: FacingCamera);
        StageKit.MeshObject(head, "Diffuser", Primitives.Quad(0.044f, 0.054f), Color.FromBytes(255, 250, 240), Vector3.Zero, unlit: true, rotation: FacingCamera);
        StageKit.MeshObject(head, "Glow", Primitives.Quad(0.07f, 0.08f), Color.FromBytes(255, 246, 230).WithAlpha(0.35f), new Vector3(0f, 0f, 0.001f),
            unlit: true, rotation: FacingCamera).GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture = CoverShootArt.Glow();
    }

    /// <summary>A round silver reflector on a short stand.</summary>
    private static void Reflector(SceneObject set, Vector3 foot)
    {
        var node = SceneObject.CreateTemplate("Reflector");
        node.SetParent(set, keepWorld: false);
        node.LocalPosition = foot;
        node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.5f);
        StageKit.MeshObject(node, "Pole", Primitives.Capsule(0.0008f, 0.05f, 12, 6), Color.FromBytes(60, 58, 70), new Vector3(0f, 0.025f, 0f));
        StageKit.MeshObject(node, "Disc", Primitives.Disc(0.026f), Color.FromBytes(226, 230, 238), new Vector3(0f, 0.06f, 0f),
            rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f - 0.2f));
    }

    private static void Ui(SceneObject root)
    {
        var canvas = SceneObject.CreateTemplate("Canvas");
        canvas.SetParent(root, keepWorld: false);
        canvas.AddComponent<Canvas>().SortingOrder = 10;
        canvas.AddComponent<CanvasScaler>();
        canvas.AddComponent<RectTransform>();

        Viewfinder(canvas);
        var strip = FilmStrip(canvas);
        _ = strip;

        // The shutter on the right, with the shot count above it.
        var shutterNode = UiKit.Node(canvas, ShutterName, new Vector2(455f, -10f), new Vector2(150f, 150f));
        UiKit.Picture(shutterNode, UiShapes.Circle(160), Color.White, raycast: true);
        var ring = UiKit.Node(shutterNode, "Ring", Vector2.Zero, new Vector2(150f, 150f));
        UiKit.Picture(ring, UiShapes.Ring(160, 9f), UiKit.AccentDeep);
        var button = UiKit.Node(shutterNode, "Button", Vector2.Zero, new Vector2(112f, 112f));
        UiKit.Picture(button, UiShapes.Circle(128), UiKit.Accent);
        var icon = UiKit.Node(button, "Icon", Vector2.Zero, new Vector2(64f, 48f));
        UiKit.Picture(icon, CoverShootArt.CameraIcon(), Color.White);
        var shutter = shutterNode.AddComponent<GameCameraPhotoButtonView>();
        shutter.targetTemplateStr = CoverShootPopups.ShotChoiceTemplate;
        shutter.mCoverTextures = [CoverShootArt.Cover(0), CoverShootArt.Cover(1), CoverShootArt.Cover(2)];
        shutter.mPhotoBG = root.FindChild("Main Camera")?.FindChild("CoverFrame");
        var count = UiKit.Label(canvas, "ShotCount", "Shot 1 / 3", 28, new Vector2(455f, 118f), new Vector2(260f, 44f), Color.White, style: FontStyle.Bold);
        var hint = UiKit.Label(canvas, "Hint", "Tap to shoot", 22, new Vector2(455f, -110f), new Vector2(260f, 36f), Color.White.WithAlpha(0.85f));
        var counter = count.SceneObject.AddComponent<CoverShotCounter>();
        (counter.shutter, counter.hint) = (shutter, hint.SceneObject);
        ShellTemplates.Localised(hint, "txt_cover_tap");

        var map = UiKit.Button(canvas, "Button_Map", "Map", new Vector2(-455f, -312f), new Vector2(150f, 58f), UiKit.Lilac, 28);
        SceneButtons.LoadLevel(map, GameSceneId.Map, backKey: true);

        // The flash: white over everything, clear until the shutter fires.
        var flash = UiKit.Fill(canvas, "Flash");
        UiKit.Picture(flash, null, new Color(1f, 1f, 1f, 0f));
        flash.AddComponent<GameUISplashScreen>();
    }

    /// <summary>The cover's part of the screen: clear, with corner marks; the rest of the screen is shaded. Nothing
    /// marks its middle, where she stands in every placement.</summary>
    private static void Viewfinder(SceneObject canvas)
    {
        var finder = UiKit.Node(canvas, "Viewfinder", Vector2.Zero, new Vector2(526.875f, 720f));
        finder.AddComponent<CoverViewfinder>();
        var shade = new Color(0.14f, 0.1f, 0.2f, 0.62f);
        foreach (var (name, side) in new[] { ("ShadeLeft", 0f), ("ShadeRight", 1f) })
        {
            var node = Anchored(finder, name, new Vector2(side, 0f), new Vector2(side, 1f), new Vector2(1f - side, 0.5f), new Vector2(1400f, 0f));
            UiKit.Picture(node, null, shade);
        }

        foreach (var (x, y) in new[] { (0f, 0f), (1f, 0f), (0f, 1f), (1f, 1f) })
        {
            var corner = Anchored(finder, "Corner", new Vector2(x, y), new Vector2(x, y), new Vector2(x, y), new Vector2(46f, 46f));
            corner.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(x == 0f ? 14f : -14f, y == 0f ? 14f : -14f);
            var across = Anchored(corner, "Across", new Vector2(x, y), new Vector2(x, y), new Vector2(x, y), new Vector2(46f, 5f));
            UiKit.Picture(across, UiShapes.RoundedRect(2), Color.White.WithAlpha(0.9f));
            var down = Anchored(corner, "Down", new Vector2(x, y), new Vector2(x, y), new Vector2(x, y), new Vector2(5f, 46f));
            UiKit.Picture(down, UiShapes.RoundedRect(2), Color.White.WithAlpha(0.9f));
        }

        var badge = UiKit.Node(canvas, "Live", new Vector2(-455f, 318f), new Vector2(230f, 46f));
        UiKit.Picture(badge, UiShapes.RoundedRect(20), new Color(0f, 0f, 0f, 0.35f));
        var dot = UiKit.Node(badge, "Dot", new Vector2(-86f, 0f), new Vector2(18f, 18f));
        UiKit.Picture(dot, UiShapes.Circle(32), Color.FromBytes(255, 70, 90));
        ShellTemplates.Localised(UiKit.Label(badge, "Caption", "Cover Shoot", 22, new Vector2(14f, 0f), new Vector2(190f, 40f), Color.White,
            style: FontStyle.Bold), "txt_map_cover");
    }

    /// <summary>Three shot slots down the left: each shot flies in from the middle of the screen and lands here.</summary>
    private static SceneObject FilmStrip(SceneObject canvas)
    {
        var strip = UiKit.Panel(canvas, "FilmStrip", new Vector2(-455f, 10f), new Vector2(150f, 520f), new Color(0.1f, 0.08f, 0.14f, 0.78f), 18);
        var slots = new[] { PhotoIndex.Photo0_ID, PhotoIndex.Photo1_ID, PhotoIndex.Photo2_ID };
        for (var i = 0; i < slots.Length; i++)
        {
            var y = 168f - i * 168f;
            var slot = UiKit.Node(strip, "Slot" + i, new Vector2(0f, y), new Vector2(112f, 152f));
            UiKit.Picture(slot, CoverShootArt.SlotFrame(false), Color.White);
            UiKit.Label(slot, "Number", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 40, Vector2.Zero, new Vector2(100f, 60f),
                Color.White.WithAlpha(0.35f), style: FontStyle.Bold);
            var picture = UiKit.Node(slot, "Picture", Vector2.Zero, new Vector2(100f, 137f));
            var image = UiKit.Picture(picture, null, Color.White);
            var view = slot.AddComponent<PhotoView>();
            view.mPhotoIndex = slots[i];
            view.mPhotoContent = image;
            view.mBGSpr_Normal = CoverShootArt.SlotFrame(false);
            view.mBGSpr_Select = CoverShootArt.SlotFrame(true);
        }

        return strip;
    }

    private static SceneObject Anchored(SceneObject parent, string name, Vector2 min, Vector2 max, Vector2 pivot, Vector2 size)
    {
        var node = UiKit.Node(parent, name, Vector2.Zero, size);
        var rect = node.GetComponent<RectTransform>()!;
        rect.AnchorMin = min;
        rect.AnchorMax = max;
        rect.Pivot = pivot;
        rect.SizeDelta = size;
        rect.AnchoredPosition = Vector2.Zero;
        return node;
    }
}
