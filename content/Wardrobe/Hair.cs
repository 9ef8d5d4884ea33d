using System.Numerics;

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
/// Hair volumes over the head's (theta, h) surface: the cap follows the skull a little way out, with its lower edge
/// high over the forehead (the fringe) and low at the nape; long styles add a curtain down the back, the ponytail
/// a tail and the buns two spheres.
/// </summary>
public static class Hair
{
    public static MeshKit Build(HairStyle style, float volume)
    {
        var kit = new MeshKit();
        var head = MeshKit.Bone(DollRig.Head);
        const int rows = 12;
        const int columns = 44;
        var lift = 0.00045f + 0.00035f * volume;
        kit.AddGrid(rows, columns, closed: true, (i, j) =>
        {
            var theta = -MathF.PI + 2f * MathF.PI * j / columns;
            var edge = HairlineH(theta, style);
            var h = 1f - (1f - edge) * i / rows;
            var fringe = MathF.Pow(MathF.Max(0f, MathF.Cos(theta)), 3f) * BodyShape.Smooth((0.75f - h) / 0.35f);
            var p = HeadShape.At(theta, h, FaceParams.Base) + HeadShape.NormalAt(theta, h, FaceParams.Base) * (lift * (1f - 0.55f * fringe) + 0.00008f);
            var uv = new Vector2((float)j / columns, 1f - (float)i / rows * 0.5f);
            return new SurfacePoint(p, HeadShape.Centre, uv, head);
        });

        switch (style)
        {
            case HairStyle.Bob:
                Curtain(kit, 0.0572f, volume, 0.15f);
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
                Bun(kit, HeadShape.Centre + new Vector3(0, 0.0068f, -0.0016f), 0.0032f);
                break;
            case HairStyle.Buns:
                Bun(kit, new Vector3(0.0036f, 0.0668f, -0.0022f), 0.0021f + 0.0004f * volume);
                Bun(kit, new Vector3(-0.0036f, 0.0668f, -0.0022f), 0.0021f + 0.0004f * volume);
                break;
        }

        return kit;
    }

    /// <summary>The cap's lower edge: over the brows in front, above the ears, at the nape behind.</summary>
    private static float HairlineH(float theta, HairStyle style)
    {
        var c = MathF.Cos(theta);
        var front = style is HairStyle.Pixie or HairStyle.Towel ? 0.58f : 0.50f;
        var back = style == HairStyle.Pixie ? -0.25f : style == HairStyle.Towel ? -0.40f : -0.55f;
        return c > 0 ? back + (front - back) * MathF.Pow(c, 0.6f) * 0.9f + 0.1f * c : back + 0.05f * -c;
    }

    /// <summary>Hair hanging around the back and sides from the cap down to <paramref name="bottom"/>.</summary>
    private static void Curtain(MeshKit kit, float bottom, float volume, float curl)
    {
        const int rows = 16;
        const int columns = 36;
        var top = HeadShape.Centre.Y + 0.0010f;
        kit.AddGrid(rows, columns, closed: false, (i, j) =>
        {
            var s = (float)i / rows;
            var a = MathF.PI * (0.32f + 1.36f * j / columns);
            var y = top + (bottom - top) * s;
            var spread = 0.0058f + 0.0009f * volume + 0.0008f * MathF.Sin(MathF.PI * MathF.Min(1f, s * 1.4f)) - curl * 0.006f * s * s;
            var wave = 1f + 0.05f * volume * MathF.Sin(s * 14f + j * 0.6f);
            var centre = new Vector3(0, y, HeadShape.Centre.Z - 0.0008f - 0.0016f * BodyShape.Smooth(s * 2f));
            var below = y < 0.0500f;
            if (below)
            {
                // Down the back, the curtain rests on the shoulders and behind the torso.
                var body = BodyShape.TorsoAt(System.Math.Max(y, 0.0380f));
                spread = MathF.Max(spread * 0.8f, MathF.Max(body.Rx, body.RzBack) + 0.0008f);
                centre.Z = body.Centre.Z - 0.0006f;
            }

            var p = centre + new Vector3(MathF.Sin(a) * spread * 0.95f, 0, MathF.Cos(a) * spread * 0.85f) * wave;
            var weight = MeshKit.Blend(DollRig.Head, DollRig.Chest, BodyShape.Smooth((0.0540f - y) / 0.006f));
            return new SurfacePoint(p, centre, new Vector2((float)j / columns, 0.5f - 0.5f * s), weight);
        });
    }

    private static void Tail(MeshKit kit, float volume)
    {
        var root = HeadShape.Centre + new Vector3(0, 0.0030f, -0.0056f);
        Vector3 At(float s) => root + new Vector3(0, -0.0145f * s, -0.0022f * MathF.Sin(MathF.PI * 0.6f * s) - 0.0004f);
        const int rows = 14;
        const int columns = 16;
        kit.AddGrid(rows, columns, closed: true, (i, j) =>
        {
            var s = (float)i / rows;
            var a = MathF.PI * 2f * j / columns;
            var r = (0.0011f + 0.0006f * volume) * MathF.Sin(MathF.PI * MathF.Min(1f, 0.12f + s * 0.95f)) + 0.0001f;
            var c = At(s);
            var p = c + new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r * 0.8f);
            var weight = MeshKit.Blend(DollRig.Head, DollRig.Chest, BodyShape.Smooth(s * 1.2f - 0.1f) * 0.8f);
            return new SurfacePoint(p, c, new Vector2((float)j / columns, 0.5f - 0.5f * s), weight);
        });
    }

    private static void Bun(MeshKit kit, Vector3 centre, float radius) =>
        Shapes.Sphere(kit, centre, new Vector3(radius, radius * 0.9f, radius), MeshKit.Bone(DollRig.Head), (0f, 0f, 1f, 0.5f));
}
