/*
 * Assembles a fixed 3D scene from generated meshes and textures. Program registers Build with
 * EngineScenes as the builder of the "Reference" scene. Build places most objects through Solid,
 * which joins a mesh to a material made by Material and often textured by Pattern, and leaves the
 * skinned, animated tube to Stem. From then on the Spin and Painter components change the scene in
 * their update calls, and TriangleCount sums over whatever renderers are registered when it is
 * called.
 */
using System.Numerics;
using Norvane.Engine;

namespace Norvane.Bench;

/// <summary>The reference scene of the frame bench: lit, textured meshes (a capsule, two spheres, a torus, a floor
/// and a backdrop), a skinned two-bone tube swayed by an animator, a painted overlay texture uploaded every frame,
/// particles, a sprite and a second camera drawing into a render texture shown in the scene.</summary>
public static class ReferenceScene
{
    public static void Build(Scene scene)
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera", LocalPosition = new Vector3(0, 1.75f, -6.4f) };
        cameraObject.LookAt(new Vector3(0, 1f, 0.6f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = Color.FromBytes(247, 231, 238);
        camera.FieldOfView = 42f;

        Solid("Backdrop", Primitives.Quad(34, 18), Material(Shader.Unlit, Pattern(4, 256, 1)), new Vector3(0, 5, 8));
        Solid("Floor", Primitives.Disc(7.5f, 96), Material(Shader.Lit, Pattern(256, 256, 2)), new Vector3(0, 0, 1.5f));
        Solid("Capsule", Primitives.Capsule(0.62f, 1.9f, 48, 32), Material(Shader.LitTinted, Pattern(256, 256, 3)), new Vector3(0, 1, 0.4f))
            .AddComponent<Spin>();
        Solid("Torus", Primitives.Torus(0.72f, 0.07f, 72, 20), Material(Shader.Lit, null), new Vector3(0, 2.35f, 0.4f)).AddComponent<Spin>();
        var painted = Solid("Painted", Primitives.Sphere(0.72f, 48, 32), Material(Shader.LitFace, Pattern(256, 256, 4)), new Vector3(2.2f, 0.74f, 0.8f));
        // The material and the Painter component share this one texture, so what Painter applies
        // shows on the sphere. The null-forgiving operators below rely on Solid having added a
        // MeshRenderer with a material.
        var paint = new Texture2D(256, 256, TextureFormat.RGBA32, false);
        paint.Apply();
        painted.GetComponent<MeshRenderer>()!.SharedMaterial!.SetTexture("_DetailTex3", paint);
        painted.AddComponent<Painter>().Paint = paint;
        Solid("Sphere", Primitives.Sphere(0.5f, 48, 32), Material(Shader.Lit, Pattern(128, 128, 5)), new Vector3(-2.2f, 0.5f, 0.8f));
        Stem(new Vector3(-1.2f, 0, 1.6f));

        var ps = new SceneObject("Sparkles") { LocalPosition = new Vector3(0, 1.1f, 0.4f) }.AddComponent<ParticleSystem>();
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 1.25f;
        ps.EmissionRate = 40;
        // Equal minimum and maximum leave no spread. At 40 particles a second, each living 2
        // seconds, about 80 are alive once emission has settled.
        ps.StartLifetimeMin = ps.StartLifetimeMax = 2f;
        ps.StartSpeedMin = ps.StartSpeedMax = 0.2f;
        ps.StartSizeMin = ps.StartSizeMax = 0.1f;
        ps.Material = new Material(Shader.Particle);

        var sprite = new SceneObject("Sprite") { LocalPosition = new Vector3(-1.25f, 2.55f, 1.3f) }.AddComponent<SpriteRenderer>();
        sprite.Sprite = Sprite.Create(Pattern(128, 128, 6));

        // 384 / 240 is 1.6, the same ratio as the 1.72 x 1.075 quad that shows it, so the picture
        // is not stretched; change both together.
        var picture = new RenderTexture(384, 240);
        var pictureCamera = new SceneObject("Picture Camera") { LocalPosition = new Vector3(3.2f, 3.6f, -2.2f) };
        pictureCamera.LookAt(new Vector3(0, 0.9f, 0.5f));
        var top = pictureCamera.AddComponent<Camera>();
        top.TargetTexture = picture;
        // Clears bit 8 only. The Picture quad goes on layer 8 below, so this camera leaves out the
        // quad that shows its own target and does not sample the texture it is drawing into.
        top.CullingMask = ~(1 << 8);
        var frame = Solid("Picture", Primitives.Quad(1.72f, 1.075f), Material(Shader.Unlit, null), new Vector3(1.55f, 2.35f, 3.2f));
        frame.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture = picture;
        frame.Layer = 8;
    }

    /// <summary>Triangles of the meshes the renderers draw.</summary>
    public static int TriangleCount() =>
        RenderRegistry.All.Sum(r => r switch
        {
            MeshRenderer m => (m.Mesh?.Triangles.Length ?? 0) / 3,
            SkinnedMeshRenderer s => (s.SharedMesh?.Triangles.Length ?? 0) / 3,
            _ => 0,
        });

    private static SceneObject Solid(string name, Mesh mesh, Material material, Vector3 at)
    {
        var o = new SceneObject(name) { LocalPosition = at };
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = material;
        return o;
    }

    /// <summary>
    /// Makes a new material per call, so changing one object's SharedMaterial, as Build does for
    /// Painted and Picture, leaves the others alone.
    /// </summary>
    private static Material Material(string shader, Texture? texture) => new(shader) { MainTexture = texture };

    /// <summary>
    /// Draws diagonal sine stripes between pale pink and pale blue. The seed multiplies the
    /// frequency: along x the stripes repeat about every 57 pixels for seed 1 and every 8 for seed
    /// 7.
    /// </summary>
    private static Texture2D Pattern(int w, int h, int seed)
    {
        var t = new Texture2D(w, h);
        var pixels = new Color32[w * h];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                // Moves the sine from -1..1 to 0..1 for use as the blend weight; at x = y = 0 it
                // gives 0.5, an even mix.
                var s = MathF.Sin((x * 0.11f + y * 0.07f) * seed) * 0.5f + 0.5f;
                pixels[y * w + x] = Color.Lerp(Color.FromBytes(250, 236, 240), Color.FromBytes(190, 220, 245), s).ToColor32();
            }
        }

        t.SetPixels32(pixels);
        t.Apply();
        return t;
    }

    private static void Stem(Vector3 at)
    {
        var root = new SceneObject("Stem") { LocalPosition = at };
        var lower = new SceneObject("base");
        lower.SetParent(root, false);
        // The joint at 0.85 lies close to the tube's middle, 0.875 once the mesh is raised, so the
        // bend falls where the weights blend.
        var upper = new SceneObject("top") { LocalPosition = new Vector3(0, 0.85f, 0) };
        upper.SetParent(lower, false);
        var mesh = Primitives.Capsule(0.13f, 1.75f, 32, 40);
        var v = mesh.VertexData;
        var weights = new BoneWeight[v.Length];
        for (var i = 0; i < v.Length; i++)
        {
            // Share of the upper bone, read while the mesh is still centred on its origin: 0 at Y
            // -0.4 and below, 0.5 at Y 0, 1 from Y 0.4 up. Raising the vertices first would shift
            // this blend zone down the tube.
            var w = System.Math.Clamp((v[i].Y + 0.4f) / 0.8f, 0f, 1f);
            weights[i] = BoneWeight.Two(0, 1f - w, 1, w);
        }

        // Lifts the 1.75 high tube by half its height, so that it stands on the root instead of
        // being centred on it.
        mesh.Vertices = mesh.Vertices.Select(p => p + new Vector3(0, 0.875f, 0)).ToArray();
        mesh.BoneWeights = weights;
        var skinObject = new SceneObject("mesh");
        skinObject.SetParent(root, false);
        // Each bind pose leads from mesh space through world space into a bone's space. They must
        // be taken after parenting and before the animator turns a bone, as they record the rest
        // pose.
        mesh.BindPoses = new[] { skinObject.LocalToWorld * lower.WorldToLocal, skinObject.LocalToWorld * upper.WorldToLocal };
        var skin = skinObject.AddComponent<SkinnedMeshRenderer>();
        skin.SharedMesh = mesh;
        skin.Bones = new[] { lower, upper };
        skin.SharedMaterial = Material(Shader.LitTinted, Pattern(128, 128, 7));
        var clip = new AnimationClip("sway", 3f) { WrapMode = WrapMode.Loop };
        // The path is made of object names below the root, which carries the Animator, so renaming
        // "base" or "top" breaks it. First and last keys are both -15, so the 3 second loop has no
        // jump.
        clip.SetCurve("base/top", AnimatedProperty.EulerZ, new AnimationCurve(new Keyframe(0, -15), new Keyframe(1.5f, 15), new Keyframe(3, -15)));
        var controller = new AnimatorController();
        controller.AddLayer().AddState("sway", clip);
        root.AddComponent<Animator>().RuntimeAnimatorController = controller;
    }

    private sealed class Spin : Component
    {
        /// <summary>
        /// Sets the angle from total game time instead of adding to it, so the speed does not
        /// depend on frame rate: 40 degrees a second, one turn in 9 seconds.
        /// </summary>
        protected override void HandleUpdate() => SceneObject.LocalEulerAngles = new Vector3(0, Time.GameTime * 40f, 0);
    }

    /// <summary>Paints a dot a frame into the overlay and applies it, as the paint kit does per stroke point.</summary>
    private sealed class Painter : Component
    {
        public Texture2D? Paint;

        protected override void HandleUpdate()
        {
            if (Paint is null)
            {
                return;
            }

            // The dot's centre circles (128, 128) at radius 80, one round in about 126 frames. It
            // moves by frame count, not time, so each frame paints the same amount.
            var a = Time.FrameCount * 0.05f;
            var cx = (int)(128 + MathF.Cos(a) * 80);
            var cy = (int)(128 + MathF.Sin(a) * 80);
            // Stamps a 13 x 13 square. With the circle's radius it reaches from 42 to 214 at the
            // widest, inside the 256 pixel texture.
            for (var dy = -6; dy <= 6; dy++)
            {
                for (var dx = -6; dx <= 6; dx++)
                {
                    Paint.SetPixel(cx + dx, cy + dy, new Color(0.96f, 0.45f, 0.62f, 0.8f));
                }
            }

            Paint.Apply();
        }
    }
}
