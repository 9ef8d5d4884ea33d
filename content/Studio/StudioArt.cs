using System.Numerics;
using Norvane.Engine;

namespace Mirlix.Content.Studio;

/// <summary>The photo studio's drawn pictures: button icons and particle shapes, painted from distance fields.</summary>
internal static class StudioArt
{
    private static readonly Dictionary<string, UiSprite> s_icons = new();

    static StudioArt() => EngineStatics.Register(s_icons.Clear);

    /// <summary>A distance (in pixels, negative inside) from a point of a square of <c>size</c> pixels.</summary>
    public delegate float Shape(Vector2 p, float size);

    /// <summary>An icon: the shape in white, anti-aliased, on a transparent square.</summary>
    public static UiSprite Icon(string name, Shape shape, int size = 96)
    {
        if (s_icons.TryGetValue(name, out var cached))
        {
            return cached;
        }

        var texture = new UiTexture(size, size, "studio_" + name);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = shape(new Vector2(x + 0.5f, y + 0.5f), size);
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, Math.Clamp(0.5f - d, 0f, 1f)));
            }
        }

        texture.Apply();
        return s_icons[name] = UiSprite.FromTexture(texture);
    }

    /// <summary>A soft particle texture of the shape, white with a gentle glow.</summary>
    public static Texture2D Particle(Shape shape, int size = 48)
    {
        var texture = new Texture2D(size, size);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = shape(new Vector2(x + 0.5f, y + 0.5f), size);
                var core = Math.Clamp(0.5f - d, 0f, 1f);
                var glow = MathF.Max(0f, 1f - MathF.Max(0f, d) / (size * 0.12f)) * 0.35f;
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, MathF.Max(core, glow)));
            }
        }

        texture.Apply();
        return texture;
    }

    public static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    public static float Box(Vector2 p, Vector2 centre, Vector2 half, float round)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(round);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - round;
    }

    public static float Ring(Vector2 p, Vector2 centre, float radius, float width) => MathF.Abs(Circle(p, centre, radius)) - width / 2f;

    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float width)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - width / 2f;
    }

    /// <summary>A camera: a rounded body with a viewfinder bump and a lens (rows count from the bottom).</summary>
    public static float Camera(Vector2 p, float s)
    {
        var c = new Vector2(s / 2f, s * 0.47f);
        var body = Box(p, c, new Vector2(s * 0.4f, s * 0.27f), s * 0.08f);
        var bump = Box(p, c + new Vector2(-s * 0.12f, s * 0.3f), new Vector2(s * 0.12f, s * 0.06f), s * 0.03f);
        var gap = Ring(p, c, s * 0.15f, s * 0.05f);
        return MathF.Max(MathF.Min(body, bump), -gap);
    }

    /// <summary>A picture: a frame with two hills and a sun.</summary>
    public static float Picture(Vector2 p, float s)
    {
        var c = new Vector2(s / 2f);
        var frame = MathF.Abs(Box(p, c, new Vector2(s * 0.38f, s * 0.3f), s * 0.06f)) - s * 0.035f;
        var sun = Circle(p, c + new Vector2(s * 0.16f, s * 0.1f), s * 0.07f);
        var peak = c + new Vector2(-s * 0.06f, -s * 0.02f);
        var hill = Segment(p, c + new Vector2(-s * 0.3f, -s * 0.2f), peak, s * 0.07f);
        var hill2 = Segment(p, peak, c + new Vector2(s * 0.28f, -s * 0.2f), s * 0.07f);
        return MathF.Min(MathF.Min(frame, sun), MathF.Min(hill, hill2));
    }

    /// <summary>Two curved arrows chasing each other: change the camera.</summary>
    public static float Swap(Vector2 p, float s)
    {
        var c = new Vector2(s / 2f);
        var d = p - c;
        var open = MathF.Abs(d.Y) < s * 0.09f;
        var arcs = open ? 1e3f : Ring(p, c, s * 0.3f, s * 0.07f);
        var right = Triangle(p, c + new Vector2(s * 0.3f, -s * 0.16f), s * 0.13f, 0f, -1f);
        var left = Triangle(p, c + new Vector2(-s * 0.3f, s * 0.16f), s * 0.13f, 0f, 1f);
        return MathF.Min(arcs, MathF.Min(right, left));
    }

    /// <summary>A four-pointed sparkle with a small twin.</summary>
    public static float Sparkle(Vector2 p, float s)
    {
        var big = Star4(p, new Vector2(s * 0.45f, s * 0.55f), s * 0.34f);
        var small = Star4(p, new Vector2(s * 0.76f, s * 0.24f), s * 0.14f);
        return MathF.Min(big, small);
    }

    /// <summary>A heart, its point at the bottom.</summary>
    public static float Heart(Vector2 p, float s)
    {
        var scale = s * 0.78f;
        var q = (p - new Vector2(s / 2f, s * 0.1f)) / scale;
        q.X = MathF.Abs(q.X);
        float d;
        if (q.Y + q.X > 1f)
        {
            d = Vector2.Distance(q, new Vector2(0.25f, 0.75f)) - MathF.Sqrt(2f) / 4f;
        }
        else
        {
            var a = Vector2.Distance(q, new Vector2(0f, 1f));
            var m = 0.5f * MathF.Max(q.X + q.Y, 0f);
            var b = Vector2.Distance(q, new Vector2(m, m));
            d = MathF.Min(a, b) * MathF.Sign(q.X - q.Y);
        }

        return d * scale;
    }

    /// <summary>A petal: a soft almond.</summary>
    public static float Petal(Vector2 p, float s)
    {
        var c = new Vector2(s / 2f);
        var a = Circle(p, c + new Vector2(s * 0.17f, 0), s * 0.32f);
        var b = Circle(p, c - new Vector2(s * 0.17f, 0), s * 0.32f);
        return MathF.Max(a, b);
    }

    /// <summary>A finger tip: a round pad over a short stem.</summary>
    public static float Finger(Vector2 p, float s) =>
        MathF.Min(Segment(p, new Vector2(s * 0.5f, s * 0.62f), new Vector2(s * 0.5f, s * 0.18f), s * 0.18f),
            Ring(p, new Vector2(s * 0.5f, s * 0.66f), s * 0.2f, s * 0.05f));

    /// <summary>Two finger tips side by side.</summary>
    public static float TwoFingers(Vector2 p, float s) =>
        MathF.Min(Finger(p + new Vector2(s * 0.16f, 0), s), Finger(p - new Vector2(s * 0.16f, 0), s));

    /// <summary>Two arrows pointing apart along a diagonal: zoom.</summary>
    public static float Spread(Vector2 p, float s)
    {
        var a = new Vector2(s * 0.25f, s * 0.75f);
        var b = new Vector2(s * 0.75f, s * 0.25f);
        var line = Segment(p, a, b, s * 0.07f);
        var ends = MathF.Min(Corner(p, a, s, 1f), Corner(p, b, s, -1f));
        return MathF.Min(line, ends);
    }

    /// <summary>Left and right arrows: swipe.</summary>
    public static float Arrows(Vector2 p, float s)
    {
        var c = new Vector2(s / 2f);
        var line = Segment(p, c - new Vector2(s * 0.3f, 0), c + new Vector2(s * 0.3f, 0), s * 0.07f);
        var heads = MathF.Min(Triangle(p, c + new Vector2(s * 0.36f, 0), s * 0.13f, 1f, 0f), Triangle(p, c - new Vector2(s * 0.36f, 0), s * 0.13f, -1f, 0f));
        return MathF.Min(line, heads);
    }

    private static float Star4(Vector2 p, Vector2 c, float r)
    {
        var q = Vector2.Abs(p - c) / r;
        // A concave diamond: the sum of square roots bends its sides inwards.
        var v = MathF.Sqrt(q.X) + MathF.Sqrt(q.Y) - 1f;
        return v * r * 0.5f;
    }

    // A triangle whose tip is at the point, pointing along (dx, dy) (one of them 0, the other 1 or -1).
    private static float Triangle(Vector2 p, Vector2 tip, float size, float dx, float dy)
    {
        var q = p - tip;
        var along = -(q.X * dx + q.Y * dy);
        var across = MathF.Abs(q.X * dy - q.Y * dx);
        return MathF.Max(MathF.Max(-along, along - size), across - along * 0.6f);
    }

    // An arrow corner at a point, its arms going back along the diagonal (dir 1: down-left end, -1: up-right end).
    private static float Corner(Vector2 p, Vector2 at, float s, float dir)
    {
        var arm = s * 0.16f;
        var a = Segment(p, at, at + new Vector2(arm * dir, 0), s * 0.07f);
        var b = Segment(p, at, at - new Vector2(0, arm * dir), s * 0.07f);
        return MathF.Min(a, b);
    }
}
