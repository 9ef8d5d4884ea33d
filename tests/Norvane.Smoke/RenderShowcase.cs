/*
 * Stages one rendering scene from generated meshes and pictures, then animates it and checks it
 * from inside. BuildRender makes the objects through small helpers, gives the main camera a wipe
 * effect, and hands the parts that move or are checked to a RenderShowcaseDriver. From then on the
 * driver poses those parts from game time, while its checks fire on its own frame count, at 45 and
 * 60. ShowcaseWipe runs beside it on game time and removes itself when the wipe ends. A failed
 * check is logged as an error and the scene carries on.
 */
using System.Numerics;
using Norvane.Engine;

namespace Norvane.Smoke;

/// <summary>
/// The rendering showcase: a soft pastel stage with a turning polka-dot bean under a floating ring, a swaying
/// skinned flower stem driven by an animator, a ball whose overlay texture is painted stroke by stroke, sparkles,
/// a sprite, a photo frame showing a second camera's render texture, a gentle vignette overlay, and an opening wipe
/// drawn by an image effect through the transition shader. It checks camera
/// rays, mesh hits, skinning and the render texture read-back itself.
/// </summary>
public static partial class Showcase
{
    /// <summary>
    /// Layer of the photo frame and its picture. The picture camera's mask leaves out this one bit
    /// (1 &lt;&lt; 8 = 256), so that camera does not draw the quad showing the texture it is
    /// rendering into.
    /// </summary>
    private const int FrameLayer = 8;

    private static void BuildRender(Scene scene)
    {
        // A static setting, not owned by an object of this scene. The vector as written is about
        // 1.03 long, hence the normalising.
        RenderSettings.LightDirection = Vector3.Normalize(new Vector3(-0.45f, -0.75f, 0.55f));

        var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera", LocalPosition = new Vector3(0, 1.75f, -6.4f) };
        // Aimed only after the position is set, because the direction depends on where the camera
        // stands.
        cameraObject.LookAt(new Vector3(0, 1.0f, 0.6f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = Color.FromBytes(247, 231, 238);
        camera.FieldOfView = 42f;
        camera.NearClip = 0.1f;
        camera.FarClip = 60f;

        // Backdrop and floor.
        var backdrop = Solid("Backdrop", Primitives.Quad(34f, 18f), Unlit(Gradient(4, 256, Color.FromBytes(252, 214, 220), Color.FromBytes(206, 214, 246))));
        backdrop.LocalPosition = new Vector3(0, 5f, 8f);
        var floor = Solid("Floor", Primitives.Disc(7.5f, 96), Lit(Radial(256, Color.FromBytes(250, 232, 236), Color.FromBytes(178, 222, 208)), Color.White));
        floor.LocalPosition = new Vector3(0, 0, 1.5f);
        // Changing the shared material touches only the floor, because Lit makes a new material on
        // every call.
        floor.GetComponent<MeshRenderer>()!.SharedMaterial!.SetFloat("_RimStrength", 0.15f);

        // The bean: a rounded shape with a generated texture, under a floating ring.
        var bean = Solid("Bean", Primitives.Capsule(0.62f, 1.9f, 48, 32), Lit(Dots(256, Color.FromBytes(255, 244, 236), Color.FromBytes(248, 170, 190), Color.FromBytes(170, 210, 250)), Color.White, tinted: true));
        // The capsule is 1.9 high and centred on its origin, so its lowest point hangs 0.07 above
        // the floor. The driver bobs the bean around this same 1.02 by 0.04; change both numbers
        // together.
        bean.LocalPosition = new Vector3(0, 1.02f, 0.4f);
        // Repeats the mesh's radius and height by hand, so a resized bean needs both changed.
        // Check expects its ray to hit this collider even though it is a trigger.
        var beanCollider = bean.AddComponent<CapsuleCollider>();
        beanCollider.Radius = 0.62f;
        beanCollider.Height = 1.9f;
        beanCollider.IsTrigger = true;
        var ring = Solid("Ring", Primitives.Torus(0.72f, 0.07f, 72, 20), Lit(null, Color.FromBytes(255, 214, 140)));
        ring.LocalPosition = new Vector3(0, 2.35f, 0.4f);
        // The driver rewrites the whole rotation each frame and repeats the 14 degree tilt, so a
        // new tilt has to be set there too.
        ring.LocalEulerAngles = new Vector3(14, 0, 0);
        // Centre and edge share one colour and differ only in alpha, so the shadow fades out
        // without a tinted rim.
        var shadow = Solid("Bean Shadow", Primitives.Disc(0.85f, 48), Unlit(Radial(128, new Color(0.55f, 0.45f, 0.55f, 0.30f), new Color(0.55f, 0.45f, 0.55f, 0f)), transparent: true));
        // Lifted 0.01 off the floor, since two surfaces at the same height would flicker through
        // each other.
        shadow.LocalPosition = new Vector3(0, 0.01f, 0.4f);

        // The swaying stem: a skinned mesh on a two-bone skeleton, moved by an animator.
        var stem = BuildStem(new Vector3(-2.15f, 0, 0.9f));

        // The painted ball: its makeup overlay is painted on the CPU and uploaded region by region.
        var ball = Solid("Painted Ball", Primitives.Sphere(0.72f, 48, 32), Lit(Stripes(256, Color.FromBytes(250, 238, 226), Color.FromBytes(236, 222, 244)), Color.White, face: true));
        ball.LocalPosition = new Vector3(2.2f, 0.74f, 0.8f);
        var paint = new Texture2D(256, 256, TextureFormat.RGBA32, mipChain: false) { Name = "paint", WrapMode = TextureWrapMode.Clamp };
        paint.Apply();
        // The material and the driver hold the same texture object, which is how strokes painted
        // later reach the ball.
        ball.GetComponent<MeshRenderer>()!.SharedMaterial!.SetTexture("_DetailTex3", paint);
        // Collides against the drawn mesh itself, because Check needs a texture coordinate from
        // the hit and a plain shape has no mesh coordinates to give.
        ball.AddComponent<MeshCollider>().SharedMesh = ball.GetComponent<MeshFilter>()!.SharedMesh;

        // Sparkles, a floating heart sprite and a photo frame showing a second camera.
        var sparkles = new SceneObject("Sparkles") { LocalPosition = new Vector3(0, 1.1f, 0.4f) };
        var ps = sparkles.AddComponent<ParticleSystem>();
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 1.25f;
        ps.EmissionRate = 28f;
        ps.StartLifetimeMin = 1.4f;
        ps.StartLifetimeMax = 2.6f;
        ps.StartSpeedMin = 0.05f;
        ps.StartSpeedMax = 0.25f;
        ps.StartSizeMin = 0.06f;
        ps.StartSizeMax = 0.16f;
        ps.GravityModifier = -0.02f;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.StartColor = Color.FromBytes(255, 200, 120);
        // Alpha climbs from 0 to full in the first quarter of a sparkle's life and falls back to 0
        // at its end, so sparkles neither pop in nor vanish abruptly.
        ps.AlphaOverLifetime = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.25f, 1), new Keyframe(1, 0));
        ps.Material = new Material(Shader.Particle);
        ps.Play();
        // Fifteen steps of 0.1 s run the system 1.5 s ahead, which at 28 a second is about 42
        // sparkles emitted before the first frame.
        for (var i = 0; i < 15; i++)
        {
            ps.Simulate(0.1f); // start with sparkles already in the air
        }

        var heart = new SceneObject("Heart") { LocalPosition = new Vector3(-1.25f, 2.55f, 1.3f) };
        var sprite = heart.AddComponent<SpriteRenderer>();
        var heartTexture = Heart(128, Color.FromBytes(250, 140, 170));
        sprite.Sprite = Sprite.Create(heartTexture, new Rect(0, 0, 128, 128), new Vector2(0.5f, 0.5f), 210f);

        var pictureTexture = new RenderTexture(384, 240) { Name = "picture" };
        var topObject = new SceneObject("Picture Camera") { LocalPosition = new Vector3(3.2f, 3.6f, -2.2f) };
        topObject.LookAt(new Vector3(0, 0.9f, 0.5f));
        var top = topObject.AddComponent<Camera>();
        top.TargetTexture = pictureTexture;
        // Below the main camera's default depth, so the photo is rendered before the main camera
        // draws the quad that shows it.
        top.Depth = -1;
        top.FieldOfView = 38f;
        top.NearClip = 0.1f;
        top.BackgroundColor = Color.FromBytes(214, 232, 250);
        top.CullingMask = ~(1 << FrameLayer);
        var frame = Solid("Photo Frame", Primitives.Quad(1.9f, 1.28f), Unlit(null));
        frame.GetComponent<MeshRenderer>()!.SharedMaterial!.Color = Color.FromBytes(255, 250, 246);
        frame.LocalPosition = new Vector3(1.55f, 2.35f, 3.2f);
        frame.LocalEulerAngles = new Vector3(0, 12, 0);
        frame.Layer = FrameLayer;
        // 1.72 by 1.075 has the 1.6 aspect of the 384 by 240 render texture, so the photo is not
        // stretched. It leaves a border of about 0.1 inside the 1.9 by 1.28 frame.
        var picture = Solid("Photo", Primitives.Quad(1.72f, 1.075f), Unlit(null));
        picture.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture = pictureTexture;
        picture.SetParent(frame, keepWorld: false);
        // Relative to the frame, a little towards the main camera; in the same plane the two quads
        // would fight for the same pixels.
        picture.LocalPosition = new Vector3(0, 0, -0.01f);
        picture.Layer = FrameLayer;

        // The scene opens with a soft diagonal wipe from a curtain picture: an image effect drawing the camera's
        // picture through the transition shader.
        var wipe = cameraObject.AddComponent<ShowcaseWipe>();
        wipe.Material = new Material(Shader.TransitionWipe);
        wipe.Material.SetTexture("_tex1", Stripes(256, Color.FromBytes(246, 196, 214), Color.FromBytes(252, 226, 232)));
        // ShowcaseWipe compares this with Time.GameTime directly, so it is a moment on the game
        // clock in seconds, not a duration counted from when the scene was built.
        wipe.Material.SetFloat("_endTime", 2f);
        wipe.Material.SetFloat("_Softness", 0.2f);

        var vignette = new SceneObject("Vignette").AddComponent<TextureOverlay>();
        vignette.Texture = Vignette(256, Color.FromBytes(150, 110, 150));
        vignette.Tint = new Color(1, 1, 1, 0.32f);

        var text = new SceneObject("Label").AddComponent<OverlayText>();
        text.Text = "Norvane render: " + scene.Name;
        text.Position = new Vector2(40, 40);
        text.Color = Color.FromBytes(96, 72, 110);

        // The driver reads Stem in its first frame, so these references have to be in place before
        // then. A missing Ring, Heart or Paint only skips its own motion or painting, but a
        // missing Bean, Ball, Stem or Picture makes Check fail.
        var driver = new SceneObject("Showcase Driver").AddComponent<RenderShowcaseDriver>();
        driver.Bean = bean;
        driver.Ring = ring;
        driver.Heart = heart;
        driver.Paint = paint;
        driver.Ball = ball;
        driver.Stem = stem;
        driver.Picture = pictureTexture;
    }

    /// <summary>A tube skinned to two bones, a bud on the upper bone, and an animator that sways both bones.</summary>
    private static SkinnedMeshRenderer BuildStem(Vector3 at)
    {
        var root = new SceneObject("Stem") { LocalPosition = at };
        // The sway clip finds the bones by the paths "stem_base" and "stem_base/stem_top" below
        // the object that holds the Animator, so renaming or reparenting them means changing the
        // clip as well.
        var lower = new SceneObject("stem_base");
        lower.SetParent(root, keepWorld: false);
        var upper = new SceneObject("stem_top") { LocalPosition = new Vector3(0, 0.85f, 0) };
        upper.SetParent(lower, keepWorld: false);

        var mesh = Primitives.Capsule(0.13f, 1.75f, 32, 40, "stem");
        var vertices = mesh.VertexData;
        var weights = new BoneWeight[vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
        {
            // The mesh is still centred on its origin here, so half its 1.75 height is added to
            // measure from the foot. Once the vertices are shifted below, this offset would count
            // twice.
            var y = vertices[i].Y + 0.875f;
            // The share of the upper bone: 0 up to height 0.45, 1 from 1.25, and half at 0.85
            // where that bone sits. The next step eases both ends so the bend shows no crease.
            // Height 0.65 gives 0.25, eased to about 0.16, leaving 0.84 to the lower bone.
            var w = System.Math.Clamp((y - 0.45f) / 0.8f, 0f, 1f);
            w = w * w * (3f - 2f * w);
            // Indices 0 and 1 point into the Bones array set below, lower first. The two weights
            // add up to 1, so the skin neither shrinks nor swells.
            weights[i] = BoneWeight.Two(0, 1f - w, 1, w);
        }

        // Moves the foot of the tube to the origin, where the lower bone is, so the stem swings
        // from the ground and not about its middle.
        mesh.Vertices = mesh.Vertices.Select(v => v + new Vector3(0, 0.875f, 0)).ToArray();
        mesh.BoneWeights = weights;
        var skinObject = new SceneObject("stem_mesh");
        skinObject.SetParent(root, keepWorld: false);
        // Reads left to right: from mesh space to world, then from world into the bone. It must be
        // taken after parenting and before the animator moves the bones, since it records the rest
        // pose, and its order must match Bones.
        mesh.BindPoses = new[] { skinObject.LocalToWorld * lower.WorldToLocal, skinObject.LocalToWorld * upper.WorldToLocal };
        var skin = skinObject.AddComponent<SkinnedMeshRenderer>();
        skin.SharedMesh = mesh;
        skin.Bones = new[] { lower, upper };
        skin.SharedMaterial = Lit(Stripes(128, Color.FromBytes(190, 232, 200), Color.FromBytes(168, 218, 190)), Color.White, tinted: true);
        skin.SharedMaterial.SetColor("_Discolor", new Color(0.86f, 1f, 0.9f, 0.35f));

        var bud = Solid("bud", Primitives.Sphere(0.34f, 40, 24), Lit(Dots(128, Color.FromBytes(255, 216, 226), Color.FromBytes(255, 246, 200), Color.FromBytes(250, 190, 210)), Color.White));
        bud.SetParent(upper, keepWorld: false);
        // Puts the bud's centre at 0.85 + 1.05 = 1.9 above the root. With radius 0.34 it reaches
        // down to 1.56 and covers the stem's tip at 1.75. As a child of the upper bone it sways
        // along without skinning.
        bud.LocalPosition = new Vector3(0, 1.05f, 0);

        // The clip's 3 s equal the length given to both waves; with different lengths the loop
        // would jump at its seam.
        var clip = new AnimationClip("sway", 3f) { WrapMode = WrapMode.Loop };
        clip.SetCurve("stem_base", AnimatedProperty.EulerZ, Wave(3f, 7f, 0f));
        // This turn adds to the lower bone's, as stem_top is its child. The phase of 0.35 puts it
        // 0.35 × 3 = 1.05 s ahead of the base, so the stem curls instead of tilting stiffly.
        clip.SetCurve("stem_base/stem_top", AnimatedProperty.EulerZ, Wave(3f, 16f, 0.35f));
        var controller = new AnimatorController("stem");
        controller.AddLayer().AddState("sway", clip);
        root.AddComponent<Animator>().RuntimeAnimatorController = controller;
        return skin;
    }

    /// <summary>A smooth loop from −amplitude to +amplitude and back over <paramref name="length"/> seconds.</summary>
    private static AnimationCurve Wave(float length, float amplitude, float phase)
    {
        // Thirteen keys, 30 degrees of the sine apart; the last is one full turn after the first,
        // so both have the same value and slope and the loop closes.
        var curve = new AnimationCurve();
        for (var i = 0; i <= 12; i++)
        {
            var t = i / 12f;
            var a = (t + phase) * MathF.Tau;
            // Both tangents are the sine's true slope, which keeps the curve close to a sine
            // between so few keys. For length 3, amplitude 7 and phase 0, key 0 has value 0 and
            // slope about 14.7 a second, and key 3, at 0.75 s, has value 7 and slope 0.
            curve.AddKey(new Keyframe(t * length, MathF.Sin(a) * amplitude, MathF.Cos(a) * amplitude * MathF.Tau / length, MathF.Cos(a) * amplitude * MathF.Tau / length));
        }

        return curve;
    }

    /// <summary>
    /// Adds no collider; objects that a ray must hit get theirs from the caller.
    /// </summary>
    private static SceneObject Solid(string name, Mesh mesh, Material material)
    {
        var o = new SceneObject(name);
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = material;
        return o;
    }

    /// <summary>
    /// The face shader takes precedence, so tinted has no effect when both are set. With a null
    /// texture the colour alone sets the look, as for the ring.
    /// </summary>
    private static Material Lit(Texture? texture, Color color, bool tinted = false, bool face = false)
    {
        var m = new Material(face ? Shader.LitFace : tinted ? Shader.LitTinted : Shader.Lit) { MainTexture = texture, Color = color };
        return m;
    }

    private static Material Unlit(Texture? texture, bool transparent = false)
    {
        var m = new Material(Shader.Unlit) { MainTexture = texture };
        if (transparent)
        {
            // A late place in the drawing order, so what lies behind is already in the picture
            // when this surface blends over it.
            m.RenderQueue = 3000;
        }

        return m;
    }

    // ---- generated pictures ----

    private static Texture2D Make(int w, int h, Func<float, float, Color> shade, string name)
    {
        var t = new Texture2D(w, h) { Name = name };
        // Filled row by row from v = 0. Shades are taken at pixel centres, so u and v stay
        // strictly between 0 and 1: with 256 pixels, u runs from about 0.002 to 0.998.
        var pixels = new Color32[w * h];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                pixels[y * w + x] = shade((x + 0.5f) / w, (y + 0.5f) / h).ToColor32();
            }
        }

        t.SetPixels32(pixels);
        t.Apply();
        return t;
    }

    /// <summary>
    /// The colour depends on v alone, so a few pixels of width are enough. The easing flattens both
    /// ends: v = 0.25 gives about 0.16 of the top colour.
    /// </summary>
    private static Texture2D Gradient(int w, int h, Color bottom, Color top) =>
        Make(w, h, (_, v) => Color.Lerp(bottom, top, v * v * (3f - 2f * v)), "gradient");

    private static Texture2D Radial(int size, Color centre, Color edge) =>
        Make(size, size, (u, v) =>
        {
            // Reaches 1 at the middle of each side; the clamp gives the corners the plain edge
            // colour. Squaring widens the centre: halfway out, only a quarter of the edge colour
            // is mixed in.
            var d = System.Math.Clamp(Vector2.Distance(new Vector2(u, v), new Vector2(0.5f)) * 2f, 0f, 1f);
            return Color.Lerp(centre, edge, d * d);
        }, "radial");

    private static Texture2D Dots(int size, Color ground, Color dot, Color second) =>
        Make(size, size, (u, v) =>
        {
            // Eight cells across but four rows up, because cy is halved. Odd rows shift by half a
            // cell to stagger the dots. For u = 0.25, v = 0.375: row 1, shifted 2.5, distance 0,
            // so a dot's centre, and (2 + 1) % 3 = 0 picks the second colour.
            const float cells = 8f;
            var cx = u * cells;
            var cy = v * cells * 0.5f;
            var row = (int)MathF.Floor(cy);
            var shifted = cx + (row % 2 == 0 ? 0f : 0.5f);
            var local = new Vector2(shifted - MathF.Floor(shifted) - 0.5f, cy - row - 0.5f);
            var d = local.Length();
            // Full dot colour within 0.22 of the cell's centre and none from 0.26, so the rim is a
            // soft band; 0.24 gives half.
            var edge = System.Math.Clamp((0.26f - d) / 0.04f, 0f, 1f);
            var colour = ((int)MathF.Floor(shifted) + row) % 3 == 0 ? second : dot;
            return Color.Lerp(ground, colour, edge);
        }, "dots");

    private static Texture2D Stripes(int size, Color a, Color b) =>
        Make(size, size, (u, v) =>
        {
            // Ten waves across and two up make the stripes slant. Both counts are whole, so the
            // pattern meets itself at opposite edges. Squaring below keeps colour b the narrower
            // stripe.
            var s = MathF.Sin((u * 10f + v * 2f) * MathF.Tau) * 0.5f + 0.5f;
            return Color.Lerp(a, b, s * s);
        }, "stripes");

    private static Texture2D Heart(int size, Color colour) =>
        Make(size, size, (u, v) =>
        {
            // Coverage of the heart curve (x² + y² − 1)³ < x² y³, from 4 × 4 samples per pixel.
            var inside = 0f;
            for (var sy = 0; sy < 4; sy++)
            {
                for (var sx = 0; sx < 4; sx++)
                {
                    // The samples sit 0.125 and 0.375 of a pixel either side of its centre. The
                    // scale of 2.7 spans x from -1.35 to 1.35, which leaves clear space around the
                    // curve.
                    var x = (u + (sx - 1.5f) / (4f * size) - 0.5f) * 2.7f;
                    var y = (v + (sy - 1.5f) / (4f * size) - 0.47f) * 2.7f;
                    var q = x * x + y * y - 1f;
                    // Sixteen samples at 1/16 each make the coverage run from 0 to 1, and it
                    // becomes the alpha, which smooths the outline.
                    inside += q * q * q - x * x * y * y * y < 0f ? 1f / 16f : 0f;
                }
            }

            // A highlight up to 60% white, gone at a distance of 1/6 from its centre.
            var shine = System.Math.Clamp(1f - Vector2.Distance(new Vector2(u, v), new Vector2(0.36f, 0.62f)) * 6f, 0f, 1f);
            return Color.Lerp(colour, Color.White, shine * 0.6f).WithAlpha(inside);
        }, "heart");

    private static Texture2D Vignette(int size, Color colour) =>
        Make(size, size, (u, v) =>
        {
            // Clear until d passes 0.55, about 0.34 of the picture's width from the centre. A
            // corner has d of about 1.13 and gets alpha 0.94, which the overlay's tint then
            // weakens.
            var d = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f)) * 1.6f;
            var a = System.Math.Clamp((d - 0.55f) / 0.6f, 0f, 1f);
            return colour.WithAlpha(a * a);
        }, "vignette");
}

/// <summary>Draws the camera's picture through a transition material while the transition lasts, then goes away.</summary>
public sealed class ShowcaseWipe : Component, ICameraImageEffect
{
    public Material? Material;

    public void HandleRenderImage(RenderTexture source, RenderTexture? destination) => Graphics.Blit(source, destination, Material);

    protected override void HandleUpdate()
    {
        if (Material is null)
        {
            return;
        }

        Material.SetFloat("_now", Time.GameTime);
        // The end time is read back from the material, so the shader and this test cannot disagree
        // about it.
        if (Time.GameTime > Material.GetFloat("_endTime"))
        {
            // Removes this component only, so the camera stays and draws its picture without the
            // effect.
            Destroy(this);
        }
    }
}

/// <summary>Moves the showcase along on game time and checks what it can: camera rays hit the bean, a ray at the
/// painted ball reports a texture coordinate, the stem bends, and the photo camera's render texture reads back a
/// picture.</summary>
public sealed class RenderShowcaseDriver : Component
{
    public SceneObject? Bean;
    public SceneObject? Ring;
    public SceneObject? Heart;
    public SceneObject? Ball;
    public Texture2D? Paint;
    public SkinnedMeshRenderer? Stem;
    public RenderTexture? Picture;

    /// <summary>
    /// Where the stem's last vertex was in the first frame; Check measures the bend against it, so
    /// both must read the same index.
    /// </summary>
    private Vector3 _stemRest;
    private int _frames;

    protected override void HandleFirstFrame()
    {
        if (Stem is not null)
        {
            _stemRest = Stem.SkinWorld()[^1];
        }
    }

    protected override void HandleUpdate()
    {
        _frames++;
        var t = Time.GameTime;
        if (Bean is not null)
        {
            // Poses come from the time itself, not from adding up steps, so they do not depend on
            // the frame rate. At 40 degrees a second a full turn takes 9 s.
            Bean.LocalEulerAngles = new Vector3(0, t * 40f, 0);
            Bean.LocalPosition = Bean.LocalPosition with { Y = 1.02f + MathF.Sin(t * 2f) * 0.04f };
        }

        if (Ring is not null)
        {
            Ring.LocalEulerAngles = new Vector3(14, -t * 55f, 0);
        }

        if (Heart is not null)
        {
            Heart.LocalPosition = Heart.LocalPosition with { Y = 2.55f + MathF.Sin(t * 2.6f) * 0.08f };
        }

        PaintStroke(t);
        // An exact match, so the check runs once, after the animator and the photo camera have had
        // frames to work in.
        if (_frames == 45)
        {
            Check();
        }

        if (_frames == 60)
        {
            // The edge smoothing's two passes must give the picture of its single one.
            Norvane.Desktop.Rendering.ScenePasses.CheckSmoothing();
        }
    }

    /// <summary>Paints a soft heart-shaped stroke onto the ball's overlay, a little more every frame.</summary>
    private void PaintStroke(float t)
    {
        if (Paint is null)
        {
            return;
        }

        // The trace closes after about 2.9 s (2π / 2.2). From then on the angle stays put and the
        // same spot is stamped again.
        var a = System.Math.Min(t * 2.2f, MathF.Tau);
        var x = 16f * MathF.Pow(MathF.Sin(a), 3f);
        var y = 13f * MathF.Cos(a) - 5f * MathF.Cos(2f * a) - 2f * MathF.Cos(3f * a) - MathF.Cos(4f * a);
        // x stays within ±16 and y between -17 and about 12, so on the 256 pixel texture the brush
        // centre keeps to about 171–212 by 104–166. That leaves room for the 7 pixel radius, which
        // is why the loops have no bounds test. At a = 0, x = 0 and y = 5 give pixel (192, 151).
        var cx = 0.75f + x / 200f;
        var cy = 0.55f + y / 120f;
        const int radius = 7;
        var px = (int)(cx * Paint.Width);
        var py = (int)(cy * Paint.Height);
        for (var dy = -radius; dy <= radius; dy++)
        {
            for (var dx = -radius; dx <= radius; dx++)
            {
                var d = MathF.Sqrt(dx * dx + dy * dy) / radius;
                if (d > 1f)
                {
                    continue;
                }

                var old = Paint.GetPixel(px + dx, py + dy);
                // Keeps the stronger alpha, so overlapping stamps do not build up and a soft rim
                // does not thin earlier paint. At d = 0.5 the brush gives about 0.64, and a pixel
                // already at 0.85 keeps it.
                var alpha = System.Math.Max(old.A, (1f - d * d) * 0.85f);
                Paint.SetPixel(px + dx, py + dy, new Color(0.96f, 0.45f, 0.62f, alpha));
            }
        }

        // Uploaded once per stamp, after all its pixels are set.
        Paint.Apply();
    }

    private void Check()
    {
        var camera = Camera.Main;
        if (camera is null || Bean is null || Ball is null || Stem is null || Picture is null)
        {
            Fail("the showcase lost its objects");
            return;
        }

        // Projects the bean to the screen and shoots back through that point, so the test covers
        // both camera conversions as well as the collider. Something nearer in the way fails it
        // too.
        var beanOnScreen = camera.WorldToScreenPoint(Bean.Position);
        if (!Physics.Raycast(camera.ScreenPointToRay(beanOnScreen), out var hit) || hit.SceneObject != Bean)
        {
            Fail("a ray from the camera through the bean did not hit its capsule");
        }

        var ballOnScreen = camera.WorldToScreenPoint(Ball.Position);
        if (!Physics.Raycast(camera.ScreenPointToRay(ballOnScreen), out var ballHit) || ballHit.SceneObject != Ball ||
            ballHit.TextureCoord.X is < 0f or > 1f || ballHit.TextureCoord.Y is < 0f or > 1f)
        {
            Fail("a ray at the painted ball gave no texture coordinate");
        }

        // The animator must have moved the vertex by at least a thousandth of a unit since the
        // first frame.
        if (Vector3.Distance(Stem.SkinWorld()[^1], _stemRest) < 1e-3f)
        {
            Fail("the skinned stem did not bend");
        }

        // ReadPixels reads from the active render texture, so it is set first and cleared
        // afterwards to keep later work off the photo.
        RenderTexture.Active = Picture;
        var shot = new Texture2D(Picture.Width, Picture.Height, TextureFormat.RGB24, false);
        shot.ReadPixels(new Rect(0, 0, Picture.Width, Picture.Height), 0, 0);
        shot.Apply();
        RenderTexture.Active = null;
        var colours = shot.GetPixels32().Distinct().Count();
        var png = shot.EncodeToPNG();
        var back = Texture2D.FromImage(png);
        // Compares only that the PNG decodes and its width, not its pixels.
        if (back is null || back.Width != Picture.Width)
        {
            Fail("the picture did not survive a PNG round trip");
        }

        EngineLog.Log($"render showcase: bean hit at {hit.Distance:F2}, ball uv {ballHit.TextureCoord.X:F2},{ballHit.TextureCoord.Y:F2}, picture {colours} colours, {png.Length} PNG bytes");
        // A cleared picture with nothing drawn has a single colour, so three is a low bar for real
        // content. The headless backend is exempt from it.
        if (Graphics.Backend is not HeadlessRenderBackend && colours < 3)
        {
            Fail("the photo camera's render texture read back blank");
        }
    }

    private static void Fail(string message) => EngineLog.Error("SMOKE FAIL: " + message);
}
