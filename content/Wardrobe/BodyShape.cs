using System.Numerics;
using Norvane.Engine;

namespace Mirlix.Content.Wardrobe;

/// <summary>An elliptical cross-section of a body part: centre, the side and front directions, the side radius and
/// the front and back radii, and the bones that carry it.</summary>
public readonly record struct Ring(Vector3 Centre, Vector3 Side, Vector3 Front, float Rx, float RzFront, float RzBack, BoneWeight Weight)
{
    /// <summary>The point at angle <paramref name="a"/> (0 in front, a quarter turn towards the side direction),
    /// pushed out by <paramref name="offset"/>.</summary>
    public Vector3 At(float a, float offset = 0f)
    {
        var c = MathF.Cos(a);
        var rz = RzBack + (RzFront - RzBack) * (1f + c) * 0.5f;
        return Centre + Side * ((Rx + offset) * MathF.Sin(a)) + Front * ((rz + offset) * c);
    }

    public Ring Scaled(float factor) => this with { Rx = Rx * factor, RzFront = RzFront * factor, RzBack = RzBack * factor };
}

/// <summary>The doll's body as lofts of rings along her bones: the torso (crotch to neck), the legs, the arms and the
/// feet, each a function of a parameter from 0 to 1. Clothes sample the same rings, pushed out a little.</summary>
public static class BodyShape
{
    /// <summary>Points around the torso's rings (and the clothes that follow them): the neck and shoulders fill
    /// the screen in the close-ups.</summary>
    public const int Around = 28;

    /// <summary>Points around the rings of the arms, legs and feet: a quarter of the torso's width at most, they stay
    /// round with fewer.</summary>
    public const int LimbAround = 16;

    // y, side radius, front radius, back radius, centre z
    private static readonly Profile Torso = new(
        [0.0300f, 0.0009f, 0.0009f, 0.0009f, 0f],
        [0.0308f, 0.0036f, 0.0026f, 0.0030f, -0.0001f],
        [0.0322f, 0.0055f, 0.0031f, 0.0040f, -0.0003f],
        [0.0340f, 0.0053f, 0.0030f, 0.0036f, -0.0002f],
        [0.0360f, 0.0044f, 0.0027f, 0.0029f, 0f],
        [0.0378f, 0.0039f, 0.0026f, 0.0026f, 0f],
        [0.0398f, 0.0043f, 0.0029f, 0.0026f, 0.0001f],
        [0.0420f, 0.0048f, 0.0037f, 0.0026f, 0.0001f],
        [0.0438f, 0.0050f, 0.0036f, 0.0027f, 0.0001f],
        [0.0460f, 0.0054f, 0.0028f, 0.0027f, 0f],
        [0.0472f, 0.0057f, 0.0025f, 0.0025f, -0.0002f],
        [0.0482f, 0.0056f, 0.0023f, 0.0023f, -0.0002f],
        [0.0491f, 0.0051f, 0.0021f, 0.0022f, -0.0002f],
        [0.0499f, 0.0041f, 0.0019f, 0.0020f, -0.0002f],
        [0.0506f, 0.0028f, 0.0017f, 0.0018f, -0.0002f],
        [0.0513f, 0.0016f, 0.0014f, 0.00145f, -0.0001f],
        [0.0532f, 0.00128f, 0.00125f, 0.00125f, 0f],
        [0.0552f, 0.00118f, 0.00118f, 0.00118f, 0f],
        [0.0576f, 0.00105f, 0.00105f, 0.00105f, 0f]);

    // t, side radius, front radius, back radius: a slim thigh, a knee cap at 0.52, the calf behind at 0.66.
    private static readonly Profile Leg = new(
        [0f, 0.0025f, 0.0024f, 0.0026f],
        [0.15f, 0.0028f, 0.0027f, 0.0028f],
        [0.35f, 0.0023f, 0.0022f, 0.0023f],
        [0.46f, 0.0018f, 0.0017f, 0.0018f],
        [0.52f, 0.0017f, 0.0020f, 0.0016f],
        [0.58f, 0.0015f, 0.0016f, 0.0017f],
        [0.67f, 0.0017f, 0.0016f, 0.0023f],
        [0.85f, 0.0012f, 0.0012f, 0.0013f],
        [1f, 0.0010f, 0.0010f, 0.0010f]);

    // A round shoulder, the elbow's point behind at 0.41, a slim wrist at 0.79 and a flat mitten hand beyond it.
    private static readonly Profile Arm = new(
        [0f, 0.0015f, 0.0015f, 0.0015f],
        [0.08f, 0.00135f, 0.00135f, 0.00135f],
        [0.22f, 0.0011f, 0.0011f, 0.0011f],
        [0.36f, 0.00092f, 0.00092f, 0.00095f],
        [0.41f, 0.00088f, 0.00088f, 0.00110f],
        [0.47f, 0.00092f, 0.00092f, 0.00092f],
        [0.60f, 0.00085f, 0.00085f, 0.00085f],
        [0.77f, 0.00052f, 0.00058f, 0.00058f],
        [0.81f, 0.00048f, 0.00068f, 0.00068f],
        [0.86f, 0.00045f, 0.00086f, 0.00086f],
        [0.93f, 0.00042f, 0.00082f, 0.00082f],
        [0.975f, 0.00034f, 0.00064f, 0.00064f],
        [1f, 0.00022f, 0.00040f, 0.00040f]);

    // t, radius: the thumb, from inside the palm to its round tip.
    private static readonly Profile Thumb = new(
        [0f, 0.00030f],
        [0.5f, 0.00026f],
        [1f, 0.00020f]);

    private static readonly Profile Foot = new(
        [0f, 0.0007f, 0.0006f, 0.0006f],
        [0.3f, 0.0009f, 0.0006f, 0.0005f],
        [0.75f, 0.0009f, 0.0004f, 0.0004f],
        [1f, 0.0004f, 0.0002f, 0.0002f]);

    public const float TorsoBottom = 0.0300f;
    /// <summary>The top of the neck: it ends inside the head (which begins a little above 0.055), on the head bone
    /// from where it enters, so the head turns with it and no tilt opens the seam.</summary>
    public const float TorsoTop = 0.0576f;
    public const float WaistY = 0.0378f;
    public const float HipY = 0.0322f;
    public const float ShoulderY = 0.0474f;

    /// <summary>Where the shoulders' slope turns up into the neck, and the height of a top's neckline: the neck
    /// shows from here to the jaw, about a third of the head's height, as slim as a third of its width.</summary>
    public const float NeckBase = 0.0504f;

    /// <summary>The torso ring at height <paramref name="y"/>.</summary>
    public static Ring TorsoAt(float y) =>
        new(new Vector3(0, y, Torso.At(y, 3)), Vector3.UnitX, Vector3.UnitZ, Torso.At(y, 0), Torso.At(y, 1), Torso.At(y, 2), TorsoWeight(y));

    public static BoneWeight TorsoWeight(float y)
    {
        if (y < 0.0345f)
        {
            return MeshKit.Bone(DollRig.Hips);
        }

        if (y < 0.0365f)
        {
            return MeshKit.Blend(DollRig.Hips, DollRig.Waist, Smooth((y - 0.0345f) / 0.002f));
        }

        if (y < 0.0392f)
        {
            return MeshKit.Bone(DollRig.Waist);
        }

        if (y < 0.0415f)
        {
            return MeshKit.Blend(DollRig.Waist, DollRig.Chest, Smooth((y - 0.0392f) / 0.0023f));
        }

        if (y < 0.0497f)
        {
            return MeshKit.Bone(DollRig.Chest);
        }

        if (y < 0.0509f)
        {
            return MeshKit.Blend(DollRig.Chest, DollRig.Neck, Smooth((y - 0.0497f) / 0.0012f));
        }

        return y < 0.0532f ? MeshKit.Bone(DollRig.Neck) : MeshKit.Blend(DollRig.Neck, DollRig.Head, Smooth((y - 0.0532f) / 0.0014f));
    }

    /// <summary>The leg ring at <paramref name="t"/> (0 at the hip, about 0.52 at the knee, 1 at the ankle).</summary>
    public static Ring LegAt(bool left, float t)
    {
        var s = left ? 1f : -1f;
        Vector3[] path = [new(0.0025f * s, 0.0336f, -0.0002f), DollRig.PositionOf(DollRig.Side("Calf", left)), DollRig.PositionOf(DollRig.Side("Foot", left))];
        float[] joints = [0f, 0.52f, 1f];
        var weight = t < 0.42f ? MeshKit.Bone(DollRig.Side("Thigh", left))
            : t < 0.58f ? MeshKit.Blend(DollRig.Side("Thigh", left), DollRig.Side("Calf", left), Smooth((t - 0.42f) / 0.16f))
            : t < 0.95f ? MeshKit.Bone(DollRig.Side("Calf", left))
            : MeshKit.Blend(DollRig.Side("Calf", left), DollRig.Side("Foot", left), Smooth((t - 0.95f) / 0.05f) * 0.5f);
        return Along(path, joints, t, Leg, weight, mirror: !left);
    }

    /// <summary>The arm ring at <paramref name="t"/> (0 in the shoulder, about 0.41 at the elbow, 0.79 at the wrist,
    /// 1 at the finger tips).</summary>
    public static Ring ArmAt(bool left, float t)
    {
        var s = left ? 1f : -1f;
        Vector3[] path = [new(0.0046f * s, 0.0469f, -0.0003f), DollRig.PositionOf(DollRig.Side("Forearm", left)), DollRig.PositionOf(DollRig.Side("Hand", left)), new(0.0083f * s, 0.0268f, 0.0004f)];
        float[] joints = [0f, 0.41f, 0.79f, 1f];
        var weight = t < 0.06f ? MeshKit.Blend(DollRig.Side("Clavicle", left), DollRig.Side("UpperArm", left), Smooth(t / 0.06f))
            : t < 0.36f ? MeshKit.Bone(DollRig.Side("UpperArm", left))
            : t < 0.46f ? MeshKit.Blend(DollRig.Side("UpperArm", left), DollRig.Side("Forearm", left), Smooth((t - 0.36f) / 0.1f))
            : t < 0.76f ? MeshKit.Bone(DollRig.Side("Forearm", left))
            : t < 0.82f ? MeshKit.Blend(DollRig.Side("Forearm", left), DollRig.Side("Hand", left), Smooth((t - 0.76f) / 0.06f))
            : MeshKit.Bone(DollRig.Side("Hand", left));
        return Along(path, joints, t, Arm, weight, mirror: !left);
    }

    /// <summary>The thumb ring at <paramref name="t"/> (0 inside the palm, 1 at the tip): it leaves the hand's front
    /// edge on the palm's side and lies along the hand, a little forward.</summary>
    public static Ring ThumbAt(bool left, float t)
    {
        var palm = ArmAt(left, 0.82f);
        var knuckle = ArmAt(left, 0.92f);
        var root = palm.Centre + palm.Front * 0.00040f - palm.Side * 0.00008f;
        var tip = knuckle.Centre + knuckle.Front * 0.00112f - knuckle.Side * 0.00020f;
        var axis = Vector3.Normalize(tip - root);
        var side = Vector3.Normalize(palm.Side - axis * Vector3.Dot(palm.Side, axis));
        var front = Vector3.Normalize(Vector3.Cross(side, axis));
        var r = Thumb.At(t, 0);
        var centre = Vector3.Lerp(root, tip, t);
        return new Ring(centre, side, front, r * 0.85f, r, r, MeshKit.Bone(DollRig.Side("Hand", left)));
    }

    /// <summary>How closely the torso's rows lie at height <paramref name="y"/> (1 is even): closer over the
    /// shoulders and the base of the neck, where the outline turns fastest.</summary>
    public static float TorsoRows(float y) =>
        1f + 2.2f * MathF.Exp(-0.5f * MathF.Pow((y - NeckBase) / 0.0011f, 2f)) + 0.6f * MathF.Exp(-0.5f * MathF.Pow((y - 0.0316f) / 0.0015f, 2f));

    /// <summary>The foot ring at <paramref name="t"/> (0 at the heel, 1 at the toe tip), for a foot shaped for heels.</summary>
    public static Ring FootAt(bool left, float t)
    {
        var s = left ? 1f : -1f;
        Vector3[] path = [new(0.0022f * s, 0.0032f, -0.0011f), new(0.0022f * s, 0.0018f, 0.0014f), new(0.0022f * s, 0.0004f, 0.0041f)];
        float[] joints = [0f, 0.55f, 1f];
        var weight = t < 0.6f ? MeshKit.Bone(DollRig.Side("Foot", left)) : MeshKit.Blend(DollRig.Side("Foot", left), DollRig.Side("Toe", left), Smooth((t - 0.6f) / 0.4f));
        return Along(path, joints, t, Foot, weight, mirror: !left);
    }

    public static float Smooth(float t)
    {
        t = System.Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>A tube over rings <paramref name="ring"/>(t) for t from <paramref name="from"/> to <paramref name="to"/>,
    /// pushed out by <paramref name="offset"/>(t); closed ends get a rounded cap. The texture runs u around (from
    /// the back), v along, inside <paramref name="uvRect"/>.</summary>
    /// <para>With <paramref name="density"/> the rows lie closer where it is larger (1 is even).</para>
    public static MeshKit Tube(MeshKit kit, Func<float, Ring> ring, float from, float to, int rows, Func<float, float> offset,
        (float U0, float V0, float U1, float V1) uvRect, bool capStart = false, bool capEnd = false, int around = Around,
        Func<float, float>? density = null)
    {
        var at = density is null ? Even(from, to, rows) : Spacing(density, from, to, rows);
        return Tube(kit, ring, at, offset, uvRect, capStart, capEnd, around, coarse: null);
    }

    /// <summary>
    /// A layer over the body from <paramref name="from"/> to <paramref name="to"/>, like <see cref="Tube"/>, whose rows
    /// lie where the body's rows of that part lie (<paramref name="grid"/>: <see cref="TorsoGrid"/>,
    /// <see cref="LegGrid"/> or <see cref="FootGrid"/>), with rows of its own only at its ends; its coarse form keeps
    /// the rows of the grid that every coarse form keeps (<see cref="LayerGrid.KeptInCoarse"/>) and its ends. Layers worn over one another (the skin, trousers,
    /// socks, the shafts of boots) then have their points at the same places along the part and around it, each pushed
    /// out by its own offset, and the flat faces between them keep the same order: a layer standing a hair's breadth
    /// over another stays over it everywhere, where the part curves in (behind the knee, at the crotch) as where it
    /// curves out, close up and far away.
    /// </summary>
    public static MeshKit Layer(MeshKit kit, Func<float, Ring> ring, LayerGrid grid, float from, float to, Func<float, float> offset,
        (float U0, float V0, float U1, float V1) uvRect, bool capStart = false, bool capEnd = false, int around = Around)
    {
        var at = grid.Between(from, to);
        var kept = at.Select((t, k) => k == 0 || k == at.Length - 1 || grid.KeptInCoarse(t)).ToArray();
        return Tube(kit, ring, at, offset, uvRect, capStart, capEnd, around, kept);
    }

    /// <summary>Where the body's torso has its rows, from <see cref="TorsoBottom"/> to <see cref="TorsoTop"/>; the coarse
    /// forms keep all of them round the waist, where the torso curves in most.</summary>
    public static LayerGrid TorsoGrid => s_torsoGrid.Value;

    /// <summary>Where the body's legs have their rows (t from -0.02 in the hips to 1.03 below the ankle).</summary>
    public static readonly LayerGrid LegGrid = new(Even(-0.02f, 1.03f, 28));

    /// <summary>Where the body's feet have their rows (t from the heel to the toe tip).</summary>
    public static readonly LayerGrid FootGrid = new(Even(0f, 1f, 8));

    private static readonly Lazy<LayerGrid> s_torsoGrid = new(() => new LayerGrid(Spacing(TorsoRows, TorsoBottom, TorsoTop, 32), y => y > 0.0355f && y < 0.0405f));

    private static float[] Even(float from, float to, int rows) => Enumerable.Range(0, rows + 1).Select(k => from + (to - from) * k / rows).ToArray();

    /// <summary>A tube with its rows at <paramref name="at"/>; <paramref name="coarse"/> says which of them the coarse
    /// form keeps (with the caps' rows), by default about half.</summary>
    private static MeshKit Tube(MeshKit kit, Func<float, Ring> ring, float[] at, Func<float, float> offset,
        (float U0, float V0, float U1, float V1) uvRect, bool capStart, bool capEnd, int around, bool[]? coarse)
    {
        const int capRows = 3;
        var rows = at.Length - 1;
        var (from, to) = (at[0], at[^1]);
        var total = rows + (capStart ? capRows : 0) + (capEnd ? capRows : 0);
        var first = capStart ? capRows : 0;
        var kept = coarse is null ? null : Enumerable.Range(0, total + 1).Where(i => i < first || i > first + rows || coarse[i - first]).ToArray();
        return kit.AddGrid(total, around, closed: true, (i, j) =>
        {
            var a = MathF.PI * 2f * j / around - MathF.PI;
            var (row, shrink) = RowParameter(i, rows, capStart, capEnd, capRows);
            var t = at[row];
            var r = ring(t);
            var o = offset(t);
            var p = r.At(a, o);
            var axis = Axis(ring, t, from, to);
            if (shrink < 1f)
            {
                // Cap rows: close the tube with a quarter circle beyond its end ring.
                var end = i < capRows && capStart ? -1f : 1f;
                var lift = MathF.Sqrt(1f - shrink * shrink) * MathF.Max(r.Rx, r.RzFront) * 0.5f;
                p = r.Centre + (p - r.Centre) * shrink + axis * (end * lift);
            }

            var v = (float)i / total;
            var uv = new Vector2(uvRect.U0 + (uvRect.U1 - uvRect.U0) * j / around, uvRect.V1 - (uvRect.V1 - uvRect.V0) * v);
            return new SurfacePoint(p, r.Centre, uv, r.Weight);
        }, keptRows: kept);
    }

    /// <summary>The parameters of rows 0..<paramref name="rows"/> from <paramref name="from"/> to
    /// <paramref name="to"/>, even in the integral of <paramref name="density"/>.</summary>
    private static float[] Spacing(Func<float, float> density, float from, float to, int rows)
    {
        const int steps = 400;
        var sums = new float[steps + 1];
        for (var k = 1; k <= steps; k++)
        {
            var t = from + (to - from) * (k - 0.5f) / steps;
            sums[k] = sums[k - 1] + density(t);
        }

        var result = new float[rows + 1];
        var at = 0;
        for (var r = 0; r <= rows; r++)
        {
            var goal = sums[steps] * r / rows;
            while (at < steps - 1 && sums[at + 1] < goal)
            {
                at++;
            }

            var span = sums[at + 1] - sums[at];
            var f = span > 0f ? System.Math.Clamp((goal - sums[at]) / span, 0f, 1f) : 0f;
            result[r] = from + (to - from) * (at + f) / steps;
        }

        result[0] = from;
        result[rows] = to;
        return result;
    }

    /// <summary>The row of the tube's points that grid row <paramref name="i"/> lies on, and how far a cap row has
    /// closed (1 for the tube's own rows).</summary>
    private static (int Row, float Shrink) RowParameter(int i, int rows, bool capStart, bool capEnd, int capRows)
    {
        var k = i;
        if (capStart)
        {
            if (k < capRows)
            {
                return (0, MathF.Sin(MathF.PI * 0.5f * k / capRows));
            }

            k -= capRows;
        }

        if (k <= rows)
        {
            return (k, 1f);
        }

        var c = k - rows;
        return (rows, capEnd ? MathF.Sin(MathF.PI * 0.5f * (capRows - c) / capRows) : 1f);
    }

    private static Vector3 Axis(Func<float, Ring> ring, float t, float from, float to)
    {
        var d = (to - from) * 0.02f;
        var a = ring(System.Math.Clamp(t - d, System.Math.Min(from, to), System.Math.Max(from, to))).Centre;
        var b = ring(System.Math.Clamp(t + d, System.Math.Min(from, to), System.Math.Max(from, to))).Centre;
        var axis = b - a;
        return axis.LengthSquared() > 1e-20f ? Vector3.Normalize(axis) : Vector3.UnitY;
    }

    private static Ring Along(Vector3[] path, float[] joints, float t, Profile profile, BoneWeight weight, bool mirror)
    {
        var clamped = System.Math.Clamp(t, 0f, 1f);
        var seg = 0;
        while (seg < joints.Length - 2 && clamped > joints[seg + 1])
        {
            seg++;
        }

        var local = (clamped - joints[seg]) / (joints[seg + 1] - joints[seg]);
        var centre = Vector3.Lerp(path[seg], path[seg + 1], local);
        if (t < 0f || t > 1f)
        {
            var first = t < 0f ? 0 : path.Length - 2;
            var dir = Vector3.Normalize(path[first + 1] - path[first]);
            centre = (t < 0f ? path[0] : path[^1]) + dir * ((t < 0f ? t : t - 1f) * Vector3.Distance(path[first], path[first + 1]) / (joints[first + 1] - joints[first]));
        }

        // The direction blends across each joint so rings do not fold.
        var axis = SegmentDir(path, seg);
        var toJoint = seg + 1 < joints.Length - 1 ? joints[seg + 1] - clamped : 1f;
        var fromJoint = seg > 0 ? clamped - joints[seg] : 1f;
        if (toJoint < 0.06f)
        {
            axis = Vector3.Normalize(Vector3.Lerp(axis, SegmentDir(path, seg + 1), 0.5f * (1f - toJoint / 0.06f)));
        }
        else if (fromJoint < 0.06f)
        {
            axis = Vector3.Normalize(Vector3.Lerp(axis, SegmentDir(path, seg - 1), 0.5f * (1f - fromJoint / 0.06f)));
        }

        var up = -axis;
        var reference = MathF.Abs(up.Y) > 0.7f ? Vector3.UnitX : Vector3.UnitX;
        var side = Vector3.Normalize(reference - up * Vector3.Dot(reference, up));
        var front = Vector3.Normalize(Vector3.Cross(side, up));
        if (mirror)
        {
            side = -side;
        }

        return new Ring(centre, side, front, profile.At(t, 0), profile.At(t, 1), profile.At(t, 2), weight);
    }

    private static Vector3 SegmentDir(Vector3[] path, int seg)
    {
        seg = System.Math.Clamp(seg, 0, path.Length - 2);
        return Vector3.Normalize(path[seg + 1] - path[seg]);
    }
}
