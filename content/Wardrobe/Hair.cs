using System.Numerics;
using Mirlix.Game.Content.Model;

namespace Mirlix.Content.Wardrobe;

/// <summary>Hair styles: a sculpted cap over the head with a fringe, and the volumes that hang from it.</summary>
public enum HairStyle
{
    Bob,
    Long,
    Waves,
    Ponytail,
    Buns,
    Pixie,

    /// <summary>Not hair: a towel wrapped round the head for the spa, with a twist on top.</summary>
    Towel,
}

/// <summary>
/// Hair as sculpted volumes over the head's (theta, h) surface. The cap follows the skull a little way out, parted
/// into locks, with its lower edge high over the forehead (the fringe), low at the nape and thinning down onto
/// the skin so no edge shows; it swells over the ears. Long styles add a curtain down the back and sides: a thick shell
/// with rounded edges, locks along it and a scalloped end. The ponytail is a tapering twist of locks from a tie,
/// the buns twisted knots, the towel's top a twist of cloth. The texture's strands run along the locks (v), its
/// sheen lies across the crown.
/// </summary>
public static class Hair
{
    public static MeshKit Build(HairStyle style, float volume)
    {
        var kit = new MeshKit();
        Cap(kit, style, volume);
        switch (style)
        {
            case HairStyle.Bob:
                Curtain(kit, 0.0552f, volume, 0.15f);
                break;
            case HairStyle.Long:
                Curtain(kit, 0.0445f, volume, 0f);
                break;
            case HairStyle.Waves:
                Curtain(kit, 0.0420f, volume * 1.3f, 0.12f);
                break;
            case HairStyle.Ponytail:
                Tail(kit, volume);
                break;
            case HairStyle.Towel:
                Knot(kit, HeadShape.Centre + new Vector3(0, 0.0062f, -0.0016f) * HeadShape.Scale, 0.0029f * HeadShape.Scale, new Vector3(0, 1f, -0.3f), tie: false);
                break;
            case HairStyle.Buns:
                foreach (var side in new[] { 1f, -1f })
                {
                    var centre = HeadShape.Centre + new Vector3(0.0034f * side, 0.0050f, -0.0024f) * HeadShape.Scale;
                    Knot(kit, centre, (0.0019f + 0.0004f * volume) * HeadShape.Scale, Vector3.Normalize(new Vector3(side * 0.6f, 1f, -0.4f)), tie: true);
                }

                break;
        }

        return kit;
    }

    /// <summary>The cap: locks from the crown to the hairline, where the hair thins down onto the skin.</summary>
    private static void Cap(MeshKit kit, HairStyle style, float volume)
    {
        var head = MeshKit.Bone(DollRig.Head);
        const int rows = 14;
        const int columns = 48;
        var locks = style == HairStyle.Towel ? 5f : 16f;
        var depth = style == HairStyle.Towel ? 0.00010f : 0.00010f + 0.00006f * volume;
        var lift = 0.00045f + 0.00035f * volume;
        kit.AddGrid(rows, columns, closed: true, (i, j) =>
        {
            var theta = -MathF.PI + 2f * MathF.PI * j / columns;
            var edge = HairlineH(theta, style);
            var k = i;
            var h = 1f - (1f - edge) * k / rows;
            var fringe = MathF.Pow(MathF.Max(0f, MathF.Cos(theta)), 3f) * BodyShape.Smooth((0.75f - h) / 0.35f);

            // The locks part from the crown: grooves deepen away from it.
            var groove = depth * BodyShape.Smooth((0.95f - h) / 0.4f) * (1f - BodyShape.Smooth((float)(k - rows + 4) / 4f))
                * (MathF.Abs(MathF.Cos(locks * 0.5f * theta)) - 0.6f);
            var ears = 0.00045f * Gauss(MathF.Abs(theta), HeadShape.EarTheta, 0.35f) * Gauss(h, HeadShape.EarH, 0.4f);
            // Towards the hairline the hair thins down onto the skin, so no edge stands off the head.
            var thin = 0.12f + 0.88f * BodyShape.Smooth((rows - k) / 3.5f);
            var out_ = (lift * (1f - 0.55f * fringe) + groove + ears) * thin + 0.00006f;

            var p = HeadShape.At(theta, h, FaceParams.Base) + HeadShape.NormalAt(theta, h, FaceParams.Base) * out_;
            var uv = new Vector2((float)j / columns, 1f - (float)k / rows * 0.5f);
            return new SurfacePoint(p, HeadShape.Centre, uv, head);
        }, coarseColumns: 16);
    }

    /// <summary>The cap's lower edge: over the brows in front, above the ears, at the nape behind.</summary>
    private static float HairlineH(float theta, HairStyle style)
    {
        var c = MathF.Cos(theta);
        var front = style is HairStyle.Pixie or HairStyle.Towel ? 0.58f : 0.50f;
        var back = style == HairStyle.Pixie ? -0.25f : style == HairStyle.Towel ? -0.40f : -0.55f;
        if (c <= 0)
        {
            return back + 0.05f * -c;
        }

        // Over the brows the edge stays clear of them (the face's layout says how high they reach), easing back
        // to the curve beyond their ends.
        var edge = back + (front - back) * MathF.Pow(c, 0.6f) * 0.9f + 0.1f * c;
        var overBrows = 1f - BodyShape.Smooth((MathF.Abs(theta) - FaceMap.BrowReach) / 0.3f);
        return style == HairStyle.Towel ? edge : MathF.Max(edge, edge + (FaceMap.BrowClearH - edge) * overBrows);
    }

    /// <summary>Hair hanging around the back and sides from the cap down to <paramref name="bottom"/>: a closed
    /// shell (outside, a rounded front edge, inside, the other edge) that thins to a scalloped end.</summary>
    private static void Curtain(MeshKit kit, float bottom, float volume, float curl)
    {
        const int rows = 18;
        const int close = 3;
        const int arc = 24;
        const int edge = 4;
        const int columns = 2 * (arc + edge);
        const float a0 = MathF.PI * 0.30f;
        const float a1 = MathF.PI * 1.70f;
        const float locks = 13f;
        var top = HeadShape.Centre.Y + 0.0022f * HeadShape.Scale;
        kit.AddGrid(rows + close, columns, closed: true, (i, j) =>
        {
            // Where this column lies around the shell's section: angle, and -1 inside to 1 outside.
            float a, across;
            if (j <= arc)
            {
                a = a0 + (a1 - a0) * j / arc;
                across = 1f;
            }
            else if (j <= arc + edge)
            {
                var e = MathF.PI * (j - arc) / edge;
                a = a1 + 0.05f * MathF.Sin(e);
                across = MathF.Cos(e);
            }
            else if (j <= 2 * arc + edge)
            {
                a = a1 - (a1 - a0) * (j - arc - edge) / arc;
                across = -1f;
            }
            else
            {
                var e = MathF.PI * (j - 2 * arc - edge) / edge;
                a = a0 - 0.05f * MathF.Sin(e);
                across = -MathF.Cos(e);
            }

            var lockWave = MathF.Cos(locks * a);
            var end = bottom - 0.0010f * (0.5f + 0.5f * MathF.Cos(locks * 0.5f * a + 1f)) * (1f + volume * 0.5f);
            var s = (float)System.Math.Min(i, rows) / rows;
            var y = top + (end - top) * s;
            var thick = (0.00055f + 0.00030f * volume) * (1f - 0.55f * s);
            if (i > rows)
            {
                var r = (float)(i - rows) / close;
                thick *= MathF.Cos(MathF.PI * 0.5f * r);
                y -= 0.0004f * MathF.Sin(MathF.PI * 0.5f * r);
            }

            // The curtain leaves the cap from under it, so its top shows no step.
            var spread = (0.0056f + 0.0009f * volume + 0.0008f * MathF.Sin(MathF.PI * MathF.Min(1f, s * 1.4f)) - curl * 0.006f * s * s) * HeadShape.Scale;
            spread = 0.0043f * HeadShape.Scale + (spread - 0.0043f * HeadShape.Scale) * BodyShape.Smooth(s * 4f);
            var wave = 1f + 0.05f * volume * MathF.Sin(s * 14f + a * 4f);
            var centre = new Vector3(0, y, HeadShape.Centre.Z - 0.0008f - 0.0016f * BodyShape.Smooth(s * 2f));
            if (y < 0.0505f)
            {
                // Down the back, the curtain rests on the shoulders and behind the torso.
                var body = BodyShape.TorsoAt(System.Math.Max(y, 0.0380f));
                spread = MathF.Max(spread * 0.8f, MathF.Max(body.Rx, body.RzBack) + 0.0006f + thick);
                centre.Z = body.Centre.Z - 0.0006f;
            }

            var radius = spread * wave + across * thick * 0.5f + (across > 0f ? across : 0f) * 0.00012f * lockWave;
            var p = centre + new Vector3(MathF.Sin(a) * radius * 0.95f, 0, MathF.Cos(a) * radius * 0.85f);
            var weight = MeshKit.Blend(DollRig.Head, DollRig.Chest, BodyShape.Smooth((0.0540f - y) / 0.006f));
            var inside = centre + new Vector3(MathF.Sin(a) * spread * wave * 0.95f, 0, MathF.Cos(a) * spread * wave * 0.85f) * (1f - across * 0.02f);
            var u = (a - a0) / (a1 - a0);
            return new SurfacePoint(p, across >= 0f ? centre : inside + (inside - p) * 4f, new Vector2(u, 0.5f - 0.5f * s), weight);
        }, coarseColumns: 24);
    }

    /// <summary>The ponytail: a tie at the back of the head, then locks twisting down a curved, tapering tail.</summary>
    private static void Tail(MeshKit kit, float volume)
    {
        var root = HeadShape.Centre + new Vector3(0, 0.0028f, -0.0050f) * HeadShape.Scale;
        Vector3 At(float s) => root + new Vector3(0, -0.0150f * s, -0.0024f * MathF.Sin(MathF.PI * 0.6f * s) - 0.0010f * s);
        const int rows = 20;
        const int columns = 24;
        var tie = MeshKit.Bone(DollRig.Head);
        Shapes.Torus(kit, At(0.02f), new Vector3(0.0009f + 0.0002f * volume, 0, 0), new Vector3(0, 0.0004f, -0.0008f - 0.00015f * volume), 0.00028f, tie, 24, 8);
        kit.AddGrid(rows, columns, closed: true, (i, j) =>
        {
            var s = (float)i / rows;
            var a = MathF.PI * 2f * j / columns;
            var swell = MathF.Max(0f, MathF.Sin(MathF.PI * MathF.Min(1f, 0.18f + s * 0.9f)));
            var r = (0.0010f + 0.0007f * volume) * MathF.Pow(swell, 0.8f) * (1f - 0.15f * s) + 0.00005f;
            var twist = a * 1f + s * 5f;
            var lockR = r * (1f + 0.14f * MathF.Cos(6f * twist) * BodyShape.Smooth(s * 4f));
            var c = At(s);
            var p = c + new Vector3(MathF.Cos(a) * lockR, 0, MathF.Sin(a) * lockR * 0.8f);
            var weight = MeshKit.Blend(DollRig.Head, DollRig.Chest, BodyShape.Smooth(s * 1.2f - 0.1f) * 0.8f);
            return new SurfacePoint(p, c, new Vector2((float)j / columns, 0.5f - 0.5f * s), weight);
        }, coarseColumns: 12);
    }

    /// <summary>A bun or the towel's top: a round knot whose locks twist in a spiral towards its top, sitting on the
    /// head along <paramref name="up"/>, with a tie round its base for a bun.</summary>
    private static void Knot(MeshKit kit, Vector3 centre, float radius, Vector3 up, bool tie)
    {
        const int rows = 14;
        const int columns = 28;
        var head = MeshKit.Bone(DollRig.Head);
        up = Vector3.Normalize(up);
        var side = Vector3.Normalize(Vector3.Cross(up, Vector3.UnitZ));
        var front = Vector3.Cross(side, up);
        kit.AddGrid(rows, columns, closed: true, (i, j) =>
        {
            var phi = MathF.PI * i / rows;
            var a = MathF.PI * 2f * j / columns;
            var spiral = MathF.Cos(5f * a + 3.2f * phi);
            var r = radius * (1f + 0.09f * spiral * MathF.Sin(phi));
            var p = centre + up * (-MathF.Cos(phi) * r * 0.85f) + (side * MathF.Cos(a) + front * MathF.Sin(a)) * (MathF.Sin(phi) * r);
            return new SurfacePoint(p, centre, new Vector2((float)j / columns, 0.5f * (1f - (float)i / rows)), head);
        }, coarseColumns: 12);
        if (tie)
        {
            var band = centre - up * (radius * 0.62f);
            Shapes.Torus(kit, band, side * (radius * 0.80f), front * (radius * 0.80f), radius * 0.16f, head, 24, 6);
        }
    }

    private static float Gauss(float x, float mu, float sigma)
    {
        var d = (x - mu) / sigma;
        return MathF.Exp(-0.5f * d * d);
    }
}
