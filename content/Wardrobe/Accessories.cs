using System.Numerics;

namespace Mirlix.Content.Wardrobe;

/// <summary>Shoes and the small accessories: earrings, glasses and necklaces.</summary>
public static class Accessories
{
    // Beads and pendants are a few pixels across even in the close-ups.
    private const int SmallAround = 12;
    private const int SmallRows = 8;

    /// <summary>Heeled shoes over the feet; <paramref name="shaft"/> above 0 makes boots up the leg to that point
    /// (1 the ankle, 0.55 the knee).</summary>
    public static MeshKit Shoes(MeshKit kit, float heel, float shaft, bool open)
    {
        foreach (var left in new[] { true, false })
        {
            var s = left ? 1f : -1f;
            BodyShape.Layer(kit, t => BodyShape.FootAt(left, t), BodyShape.FootGrid, open ? 0.35f : -0.04f, 1.03f, t => 0.00018f + 0.00008f * t,
                (left ? 0f : 0.5f, 0.4f, left ? 0.5f : 1f, 1f), capStart: !open, capEnd: true, around: BodyShape.LimbAround);
            var foot = MeshKit.Bone(DollRig.Side("Foot", left));
            Shapes.Post(kit, new Vector3(0.0022f * s, 0f, -0.0012f), 0.0031f * heel + 0.0002f, 0.00028f, 0.00055f, foot);
            if (open)
            {
                // A strap round the ankle holds an open shoe.
                Shapes.Torus(kit, new Vector3(0.0022f * s, 0.0040f, -0.0005f), new Vector3(0.00125f, 0, 0), new Vector3(0, 0, 0.00125f), 0.00018f, foot, 20, 6);
            }

            if (shaft > 0.01f)
            {
                BodyShape.Layer(kit, t => BodyShape.LegAt(left, t), BodyShape.LegGrid, 1.04f - shaft, 1.03f, _ => Clothes.BootShaft,
                    (left ? 0f : 0.5f, 0f, left ? 0.5f : 1f, 0.4f), around: BodyShape.LimbAround);
            }
        }

        return kit;
    }

    public static MeshKit Earrings(MeshKit kit, bool hoops, float size)
    {
        var head = MeshKit.Bone(DollRig.Head);
        foreach (var side in new[] { 1f, -1f })
        {
            var ear = HeadShape.At(side * 1.55f, -0.30f, FaceParams.Base) + new Vector3(side * 0.0002f, 0, 0);
            if (hoops)
            {
                Shapes.Torus(kit, ear + new Vector3(0, -0.0011f * size, 0), new Vector3(0, 0, 0.0010f * size), new Vector3(0, 0.0010f * size, 0), 0.00012f, head, 24, 6);
            }
            else
            {
                Shapes.Sphere(kit, ear + new Vector3(0, -0.0006f * size, 0), new Vector3(0.00045f * size), head, (0f, 0f, 1f, 1f), SmallAround, SmallRows);
                Shapes.Sphere(kit, ear + new Vector3(0, -0.0015f * size, 0), new Vector3(0.0003f * size, 0.0005f * size, 0.0003f * size), head, (0f, 0f, 1f, 1f), SmallAround, SmallRows);
            }
        }

        return kit;
    }

    public static MeshKit Glasses(MeshKit kit, float width, float height)
    {
        var head = MeshKit.Bone(DollRig.Head);
        foreach (var side in new[] { 1f, -1f })
        {
            var eye = HeadShape.At(side * HeadShape.EyeTheta, HeadShape.EyeH, FaceParams.Base) + new Vector3(0, 0, 0.0009f);
            Shapes.Torus(kit, eye, new Vector3(0.0016f * width * HeadShape.Scale, 0, 0), new Vector3(0, 0.0012f * height * HeadShape.Scale, 0), 0.00014f, head, 28, 6);
            var temple = HeadShape.At(side * 1.35f, HeadShape.EyeH, FaceParams.Base) + new Vector3(side * 0.0003f, 0, 0);
            var hinge = eye + new Vector3(side * 0.0016f * width * HeadShape.Scale, 0, 0);
            Bar(kit, hinge, temple, 0.00011f, head);
        }

        var inner = HeadShape.At(0.16f, HeadShape.EyeH, FaceParams.Base) + new Vector3(0, 0.0002f, 0.0011f);
        Bar(kit, inner, inner with { X = -inner.X }, 0.0001f, head);
        return kit;
    }

    /// <summary>
    /// A necklace lying on her: round the base of the neck at the back and over the slope of the shoulders, dipping by
    /// <paramref name="drop"/> at the front, clear of the neckline of every top (it stands off the skin a little more
    /// than the loosest top does there), with a pendant of size <paramref name="pendant"/> (0 none) at the front. A
    /// choker (no drop) goes round the neck itself, above every neckline. Each point follows the skin under it.
    /// </summary>
    public static MeshKit Necklace(MeshKit kit, float drop, float pendant)
    {
        const float chain = 0.00012f;
        const float choker = 0.00016f;
        var tube = drop > 0f ? chain : choker;
        var standOff = drop > 0f ? Clothes.TopOffset(BodyShape.NeckBase, Clothes.LoosestTop) + tube + 0.00005f : tube + 0.00004f;
        float Height(float a) => drop > 0f ? ChainBase - drop * MathF.Pow((1f + MathF.Cos(a)) * 0.5f, 2f) : ChokerY;
        Vector3 Along(float a) => BodyShape.TorsoAt(Height(a)).At(a, standOff);
        const int around = 48;
        const int sides = 6;
        kit.AddGrid(around, sides, closed: true, (i, j) =>
        {
            var a = MathF.PI * 2f * i / around;
            var ring = BodyShape.TorsoAt(Height(a));
            var c = ring.At(a, standOff);
            var tangent = Vector3.Normalize(Along(a + 0.01f) - Along(a - 0.01f));
            var outward = Vector3.Normalize((c - ring.Centre) with { Y = 0f });
            var across = Vector3.Normalize(Vector3.Cross(tangent, outward));
            outward = Vector3.Cross(across, tangent);
            var s = MathF.PI * 2f * j / sides;
            return new SurfacePoint(c + (outward * MathF.Cos(s) + across * MathF.Sin(s)) * tube, c, new Vector2((float)i / around, (float)j / sides), ring.Weight);
        });
        if (pendant > 0f)
        {
            var radii = new Vector3(0.0005f, 0.0006f, 0.0003f) * pendant;
            var ring = BodyShape.TorsoAt(Height(0f) - radii.Y - tube);
            Shapes.Sphere(kit, ring.At(0f, standOff + radii.Z), radii, ring.Weight, (0f, 0f, 1f, 1f), SmallAround, SmallRows);
        }

        return kit;
    }

    /// <summary>Where a necklace lies at the back and the sides: at the base of the neck, over the neckline of a top.</summary>
    private const float ChainBase = BodyShape.NeckBase + 0.0002f;

    /// <summary>The height of a choker: round the neck, well above every neckline and under the jaw.</summary>
    private const float ChokerY = 0.0521f;

    private static void Bar(MeshKit kit, Vector3 from, Vector3 to, float radius, Norvane.Engine.BoneWeight weight)
    {
        var axis = Vector3.Normalize(to - from);
        var side = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY));
        var up = Vector3.Cross(axis, side);
        kit.AddGrid(2, 8, closed: true, (i, j) =>
        {
            var a = MathF.PI * 2f * j / 8;
            var c = Vector3.Lerp(from, to, i / 2f);
            return new SurfacePoint(c + (side * MathF.Cos(a) + up * MathF.Sin(a)) * radius, c, new Vector2(j / 8f, i / 2f), weight);
        });
    }
}
