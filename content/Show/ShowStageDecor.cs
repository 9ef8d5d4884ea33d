/*
 * Builds the static scenery of a catwalk level as scene objects under one "Hall" node, with
 * colours and options read from a ShowStageStyle. Build runs the steps for runway, backdrop,
 * lights and audience, then the decorations the style asks for. Nearly all geometry goes through
 * Part, with materials from Lit or Glow, while many small copies are gathered in a MeshBatch. The
 * walking surface is y = 0 and the floor lies at y = -0.03. Fireworks and Glint stand apart from
 * Build and are called by ShowStages.
 */
using System.Numerics;
using Mirlix.Content.Shell;
using Mirlix.Game.Show.TShow;
using Norvane.Engine;

namespace Mirlix.Content.Show;

/// <summary>
/// The catwalk hall: a dark floor, the raised runway with its glowing rim and edge lights ending in a round stage,
/// the backdrop with the show's banner and the curtain she comes out of, light trusses with beams and pools of
/// light, tiers of audience on both sides, and the decorations of the variant (flower stands or neon arches).
/// </summary>
internal static class ShowStageDecor
{
    /// <summary>
    /// The runway runs along z from -1.0 to -0.02. The stage covers -0.12 to 0.18, so the two
    /// overlap by 0.1 and leave no gap. The walking paths in ShowStageStyle use the same
    /// coordinates, so a change here has to be matched there.
    /// </summary>
    private const float RunwayBack = -1.0f;
    private const float RunwayFront = -0.02f;
    private const float RunwayWidth = 0.14f;
    private const float StageRadius = 0.15f;
    private static readonly Vector3 StageCentre = new(0f, 0f, 0.03f);

    public static void Build(SceneObject root, ShowStageStyle style)
    {
        var hall = ShowStages.Child(root, "Hall");
        var floor = Lit(Color.FromBytes(24, 18, 30).WithAlpha(1f));
        Part(hall, "Floor", Primitives.Plane(3f, 3f, 6), floor, new Vector3(0f, -0.03f, -0.3f));
        Runway(hall, style);
        Backdrop(hall, style);
        Lights(hall, style);
        // The audience builder receives the material helpers and Part as delegates, so its figures
        // are made and parented just like the rest of the hall.
        ShowGuests.Build(hall, style, Lit, Glow, (name, mesh, material, at) => Part(hall, name, mesh, material, at));
        // Flowers and neon are independent switches: of the four styles, one has flowers only, one
        // neon only, one both and one neither.
        if (style.Flowers)
        {
            Flowers(hall, style);
        }

        if (style.Neon)
        {
            Arches(hall, style);
        }
    }

    private static void Runway(SceneObject hall, ShowStageStyle style)
    {
        var length = RunwayFront - RunwayBack;
        var top = Lit(style.Runway);
        var side = Lit(new Color(style.Runway.R * 0.45f, style.Runway.G * 0.4f, style.Runway.B * 0.5f, 1f));
        // The body is 0.03 high and centred at -0.0155, so its upper face lies at -0.0005, just
        // under the top plane at 0. At equal height the two surfaces would flicker. Its lower face
        // reaches slightly below the floor and leaves no slit.
        Part(hall, "RunwayBody", MapMeshes.Box(new Vector3(RunwayWidth, 0.03f, length)), side, new Vector3(0f, -0.0155f, RunwayBack + length / 2f));
        Part(hall, "RunwayTop", Primitives.Plane(RunwayWidth, length, 4), top, new Vector3(0f, 0f, RunwayBack + length / 2f));
        // Lifted by 0.0002 because the disc overlaps the end of the runway top, which lies at 0.
        Part(hall, "StageTop", Primitives.Disc(StageRadius, 64), top, StageCentre + new Vector3(0f, 0.0002f, 0f));
        // The stage's body is a box, not a cylinder. A side of 1.42 radii, close to the square
        // root of two, gives a square whose corners just reach the rim: 0.213 x 0.707 = 0.151
        // against a radius of 0.15. The turn of 45 degrees points one corner along the runway.
        Part(hall, "StageBody", MapMeshes.Box(new Vector3(StageRadius * 1.42f, 0.03f, StageRadius * 1.42f)), side,
            StageCentre + new Vector3(0f, -0.0155f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f));
        var rim = Glow(style.Rim);
        Part(hall, "StageRim", Primitives.Torus(StageRadius, 0.0035f, 64, 12), rim, StageCentre + new Vector3(0f, 0.001f, 0f));
        var strip = Glow(style.Rim.WithAlpha(0.95f));
        foreach (var x in new[] { -RunwayWidth / 2f, RunwayWidth / 2f })
        {
            Part(hall, "RunwayRim", MapMeshes.Box(new Vector3(0.004f, 0.004f, length)), strip, new Vector3(x, 0.001f, RunwayBack + length / 2f));
        }

        var bulb = Glow(Color.White);
        var bulbMesh = Primitives.Sphere(0.0035f, 12, 8);
        var bulbs = new MeshBatch();
        // From z = -0.95 in steps of 0.07 the loop runs 14 times, up to -0.04, and places a bulb
        // 0.008 outside each edge. The 28 bulbs go into one batch, which is built only after the
        // last has been added.
        for (var z = RunwayBack + 0.05f; z < RunwayFront; z += 0.07f)
        {
            foreach (var x in new[] { -RunwayWidth / 2f - 0.008f, RunwayWidth / 2f + 0.008f })
            {
                bulbs.Add(bulbMesh, bulb, new Vector3(x, -0.006f, z));
            }
        }

        bulbs.Build(hall, "Bulbs");

        // Pools of light where the spots meet the runway.
        var pool = Glow(style.Light.WithAlpha(0.22f));
        // The discs lie at 0.0008, above both the runway top (0) and the stage top (0.0002). Their
        // radius of 0.07 is half the runway's width, so they reach its edges exactly; the last one
        // is centred on the stage.
        foreach (var z in new[] { -0.84f, -0.6f, -0.36f, -0.12f, 0.03f })
        {
            Part(hall, "LightPool", Primitives.Disc(0.07f, 40), pool, new Vector3(0f, 0.0008f, z));
        }
    }

    private static void Backdrop(SceneObject hall, ShowStageStyle style)
    {
        var wall = new Material(Shader.Unlit) { MainTexture = BannerTexture(style), Color = Color.White };
        // The layers behind the runway are staggered in depth so that none hides or flickers
        // against the next: the wall at z = -1.02, the curtain at -1.015 and its frame at -1.012.
        Part(hall, "Backdrop", Primitives.Quad(1.4f, 0.55f), wall, new Vector3(0f, 0.24f, RunwayBack - 0.02f));
        var curtain = Lit(new Color(style.Backdrop.R * 0.5f, style.Backdrop.G * 0.5f, style.Backdrop.B * 0.5f, 1f));
        Part(hall, "Curtain", Primitives.Quad(0.16f, 0.16f), curtain, new Vector3(0f, 0.07f, RunwayBack - 0.015f));
        var frame = Glow(style.Rim);
        // The bar spans 0.148 to 0.156 in height and so covers the curtain's upper edge at 0.15.
        // Its half width of 0.09 ends flush with the outer faces of the side posts.
        Part(hall, "CurtainTop", MapMeshes.Box(new Vector3(0.18f, 0.008f, 0.01f)), frame, new Vector3(0f, 0.152f, RunwayBack - 0.012f));
        foreach (var x in new[] { -0.086f, 0.086f })
        {
            Part(hall, "CurtainSide", MapMeshes.Box(new Vector3(0.008f, 0.16f, 0.01f)), frame, new Vector3(x, 0.072f, RunwayBack - 0.012f));
        }

        var darkness = new Material(Shader.Unlit) { Color = new Color(style.Sky.R * 0.6f, style.Sky.G * 0.6f, style.Sky.B * 0.6f, 1f) };
        foreach (var x in new[] { -0.9f, 0.9f })
        {
            // The two walls take opposite quarter turns, so they mirror each other across the
            // runway.
            Part(hall, "SideWall", Primitives.Quad(1.6f, 0.8f), darkness, new Vector3(x, 0.25f, -0.3f),
                Quaternion.CreateFromAxisAngle(Vector3.UnitY, x < 0 ? MathF.PI / 2f : -MathF.PI / 2f));
        }
    }

    private static void Lights(SceneObject hall, ShowStageStyle style)
    {
        var truss = Lit(Color.FromBytes(70, 70, 80));
        foreach (var z in new[] { -0.8f, -0.45f, -0.1f })
        {
            Part(hall, "Truss", MapMeshes.Box(new Vector3(0.7f, 0.012f, 0.012f)), truss, new Vector3(0f, 0.34f, z));
        }

        var beam = Glow(style.Light.WithAlpha(ShowBeam.AlphaOfOneLayer(0.07f)));
        var lamp = Glow(style.Light);
        var lampMesh = Primitives.Sphere(0.008f, 12, 8);
        // The strip's length follows from the lamp positions below: a lamp 0.22 to the side and
        // 0.33 up, aimed 0.12 further along z, is about 0.414 from its target, and 0.42 just
        // covers that. Move the lamps or the target and this length has to change too.
        var beamMesh = ShowBeam.Strip(0.03f, 0.42f, 8);
        foreach (var z in new[] { -0.8f, -0.45f, -0.1f })
        {
            foreach (var x in new[] { -0.22f, 0.22f })
            {
                Part(hall, "Lamp", lampMesh, lamp, new Vector3(x, 0.33f, z));
                var target = new Vector3(0f, 0f, z + 0.12f);
                var from = new Vector3(x, 0.33f, z);
                var middle = (from + target) / 2f;
                var direction = Vector3.Normalize(target - from);
                // Turns the strip from upright to the line between lamp and target: the axis is
                // perpendicular to both directions and the angle, here about 143 degrees, lies
                // between them. A lamp straight above its target would make the cross product zero
                // and the axis undefined, so the sideways offset must stay.
                var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(Vector3.UnitY, direction)),
                    MathF.Acos(Vector3.Dot(Vector3.UnitY, direction)));
                Part(hall, "Beam", beamMesh, beam, middle, turn).AddComponent<ShowBeam>();
            }
        }
    }

    private static void Flowers(SceneObject hall, ShowStageStyle style)
    {
        var stem = Lit(Color.FromBytes(90, 150, 90));
        var vase = Lit(Color.FromBytes(250, 245, 240));
        var blooms = new[] { Lit(style.Accent), Lit(Color.FromBytes(255, 240, 245)), Lit(Color.FromBytes(255, 190, 210)) };
        var bloom = Primitives.Sphere(0.012f, 12, 8);
        foreach (var x in new[] { -0.11f, 0.11f })
        {
            var stand = ShowStages.Child(hall, "FlowerStand");
            // The stand's origin is on the floor, outside the runway's edge at 0.07, so the
            // heights of its parts are measured from the floor.
            stand.LocalPosition = new Vector3(x, -0.03f, RunwayBack + 0.04f);
            Part(stand, "Vase", Primitives.Capsule(0.014f, 0.07f, 14, 8), vase, new Vector3(0f, 0.035f, 0f));
            Part(stand, "Stem", Primitives.Capsule(0.003f, 0.06f, 8, 6), stem, new Vector3(0f, 0.09f, 0f));
            for (var k = 0; k < 7; k++)
            {
                // Seven blooms form an even ring. Every second one sits 0.01 higher and the three
                // materials take turns, which keeps the bunch from looking regular.
                var a = k * MathF.PI * 2f / 7f;
                Part(stand, "Bloom", bloom, blooms[k % blooms.Length], new Vector3(MathF.Cos(a) * 0.018f, 0.12f + (k % 2) * 0.01f, MathF.Sin(a) * 0.018f));
            }
        }

        var petals = Glow(Color.FromBytes(255, 206, 228));
        var petal = Primitives.Disc(0.004f, 10);
        var random = new Random(7);
        var batch = new MeshBatch();
        for (var i = 0; i < 40; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            // Sides alternate, giving 20 petals each. Distances from the centre line run from
            // 0.035 to 0.063, so with a radius of 0.004 no petal hangs over the edge at 0.07 and
            // the middle stays clear. The height of 0.0006 puts them above the runway top and
            // below the light pools. The fixed seed repeats the same scatter.
            batch.Add(petal, petals, new Vector3(side * (0.035f + (float)random.NextDouble() * 0.028f), 0.0006f, -0.95f + (float)random.NextDouble() * 0.9f));
        }

        batch.Build(hall, "Petals");
    }

    private static void Arches(SceneObject hall, ShowStageStyle style)
    {
        var neon = new[] { Glow(style.Rim), Glow(style.Accent) };
        for (var i = 0; i < 4; i++)
        {
            var z = -0.8f + i * 0.24f;
            // The torus lies flat until the quarter turn about X stands it up. It is centred at
            // runway height, so its upper half forms the arch, and its radius of 0.12 clears the
            // runway's half width of 0.07.
            Part(hall, "NeonArch", Primitives.Torus(0.12f, 0.0025f, 48, 8), neon[i % 2], new Vector3(0f, 0f, z),
                Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f));
        }
    }

    /// <summary>Fireworks over the two sides of the runway, burning while the object is active.</summary>
    public static SceneObject Fireworks(SceneObject root, ShowStageStyle style)
    {
        var holder = ShowStages.Child(root, "Fireworks");
        var colours = new[] { style.Rim, style.Accent, style.Light };
        var k = 0;
        foreach (var x in new[] { -0.3f, 0.3f })
        {
            foreach (var z in new[] { -0.7f, -0.3f })
            {
                var node = ShowStages.Child(holder, "Fountain");
                node.LocalPosition = new Vector3(x, 0.02f, z);
                var system = node.AddComponent<ParticleSystem>();
                system.PlayOnAwake = true;
                system.Loop = true;
                system.Duration = 1.5f;
                system.EmissionRate = 60f;
                system.StartLifetimeMin = 0.8f;
                system.StartLifetimeMax = 1.4f;
                system.StartSpeedMin = 0.18f;
                system.StartSpeedMax = 0.3f;
                system.StartSizeMin = 0.006f;
                system.StartSizeMax = 0.012f;
                system.GravityModifier = 0.025f;
                system.Shape = ParticleShape.Cone;
                system.ShapeAngle = 14f;
                system.ShapeRadius = 0.004f;
                // The counter runs on across both loops, so the four fountains take rim, accent,
                // light and rim again.
                system.StartColor = colours[k++ % colours.Length];
                system.SimulationSpace = ParticleSimulationSpace.World;
                system.SizeOverLifetime = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(1f, 0.2f));
                system.AlphaOverLifetime = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.7f, 0.8f), new Keyframe(1f, 0f));
                system.Material = new Material(Shader.Particle) { MainTexture = Glint(), RenderQueue = Shader.TransparentQueue + 10 };
                system.Material.SetFloat("_Additive", 1f);
            }
        }

        // The holder is returned switched off. The fountains play on awake and loop, so activating
        // it is enough to light them; ShowStages hands it to the scene manager.
        holder.SetActive(false);
        return holder;
    }

    /// <summary>A soft round glint for the particles.</summary>
    public static Texture2D Glint()
    {
        const int size = 32;
        var texture = new Texture2D(size, size);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // The distance is measured from the pixel's centre and scaled to 1 at the middle
                // of each edge. Corners come out near 1.4, and the clamp below turns them fully
                // transparent. Halfway out the alpha is 0.5 to the power 1.6, about 0.33.
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f)) / (size / 2f);
                var a = MathF.Pow(Math.Clamp(1f - d, 0f, 1f), 1.6f);
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        }

        texture.Apply();
        return texture;
    }

    /// <summary>The backdrop: the hall's colour deepening upwards, a band of glitter, diagonal light stripes and the
    /// banner's letters drawn as bars.</summary>
    private static Texture2D BannerTexture(ShowStageStyle style) => SharedArt.GetWhileHeld(("ShowStageDecor.Banner", style), () => DrawBanner(style));

    private static Texture2D DrawBanner(ShowStageStyle style)
    {
        const int w = 512, h = 200;
        var texture = new Texture2D(w, h);
        // Each level name has 19 characters, so the seed is 589 for the two halls without neon and
        // 590 for the two with it. Both variants of a hall therefore share one glitter pattern and
        // differ only in colours.
        var random = new Random(style.Level.Length * 31 + (style.Neon ? 1 : 0));
        // Each glitter point is stored as one number, row times width plus column, matching the
        // lookup in the loop. Repeated draws fall together in the set, so there are at most 900
        // points.
        var glitter = new HashSet<int>(Enumerable.Range(0, 900).Select(_ => random.Next(w * h)));
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var v = y / (float)(h - 1);
                var c = ShowArt.Lerp(style.Backdrop, new Color(style.Sky.R, style.Sky.G, style.Sky.B, 1f), v * 0.8f);
                // Cutting off the negative half of the sine leaves plain gaps between the stripes.
                // One period is about 126 pixels across, and the row's share in the angle slants
                // them. The accent colour is mixed in by 12 percent at most.
                var stripe = MathF.Max(0f, MathF.Sin((x + y * 0.6f) * 0.05f)) * 0.12f;
                c = ShowArt.Lerp(c, style.Accent, stripe);
                // A bell curve centred at 72 percent of the height: full strength there, and about
                // 37 percent of it at a distance of 0.06.
                var band = MathF.Exp(-MathF.Pow((v - 0.72f) / 0.06f, 2f));
                c = ShowArt.Lerp(c, style.Rim, band * 0.5f);
                if (glitter.Contains(y * w + x))
                {
                    c = ShowArt.Lerp(c, Color.White, 0.8f);
                }

                texture.SetPixel(x, y, c.WithAlpha(1f));
            }
        }

        texture.Apply();
        return texture;
    }

    private static Material Lit(Color colour) => new(Shader.Lit) { Color = colour };

    /// <summary>
    /// A colour with an alpha below 1 is moved to the transparent queue, so that it is drawn over
    /// the opaque parts behind it. An opaque glow keeps the shader's own queue.
    /// </summary>
    private static Material Glow(Color colour)
    {
        var material = new Material(Shader.Unlit) { Color = colour };
        if (colour.A < 1f)
        {
            material.RenderQueue = Shader.TransparentQueue;
        }

        return material;
    }

    /// <summary>
    /// Position and rotation are relative to the parent, and no rotation means identity. Mesh and
    /// material are assigned as shared, and callers reuse them for several parts, so changing one
    /// material later changes all the parts that hold it.
    /// </summary>
    private static SceneObject Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3 position, Quaternion? rotation = null)
    {
        var node = ShowStages.Child(parent, name);
        node.LocalPosition = position;
        node.LocalRotation = rotation ?? Quaternion.Identity;
        node.AddComponent<MeshFilter>().SharedMesh = mesh;
        node.AddComponent<MeshRenderer>().SharedMaterial = material;
        return node;
    }
}
