using Norvane.Engine;

namespace Norvane.Desktop.Rendering;

/// <summary>
/// A texture's mipmap levels made on the processor, laid one after the other as the texture upload takes them:
/// each level halves the one above it (a level of odd size drops its last row or column, as the device's own
/// generation does), down to 1x1, every texel the mean of the 2x2 texels above it. Asking the driver to generate
/// the levels instead costs the software renderer a program compile of its own (about 0.1 s) on the first texture
/// that has them.
/// </summary>
internal static class MipChain
{
    /// <summary>How many levels a full chain of a <paramref name="width"/> x <paramref name="height"/> picture has.</summary>
    internal static int Levels(int width, int height)
    {
        var levels = 1;
        for (var size = System.Math.Max(width, height); size > 1; size /= 2)
        {
            levels++;
        }

        return levels;
    }

    /// <summary>How many texels the whole chain holds.</summary>
    internal static int Length(int width, int height)
    {
        var total = 0;
        for (int level = 0, w = width, h = height; level < Levels(width, height); level++, w = System.Math.Max(1, w / 2), h = System.Math.Max(1, h / 2))
        {
            total += w * h;
        }

        return total;
    }

    /// <summary>The picture followed by every smaller level.</summary>
    internal static Color32[] Build(ReadOnlySpan<Color32> pixels, int width, int height)
    {
        var chain = new Color32[Length(width, height)];
        Build(pixels, width, height, chain);
        return chain;
    }

    /// <summary>Writes the picture and every smaller level into <paramref name="chain"/> (<see cref="Length"/> texels).</summary>
    internal static void Build(ReadOnlySpan<Color32> pixels, int width, int height, Span<Color32> chain)
    {
        pixels[..(width * height)].CopyTo(chain);
        var source = 0;
        var target = width * height;
        for (int w = width, h = height; w > 1 || h > 1;)
        {
            var nw = System.Math.Max(1, w / 2);
            var nh = System.Math.Max(1, h / 2);
            for (var y = 0; y < nh; y++)
            {
                var y0 = System.Math.Min(y * 2, h - 1);
                var y1 = System.Math.Min(y * 2 + 1, h - 1);
                for (var x = 0; x < nw; x++)
                {
                    var x0 = System.Math.Min(x * 2, w - 1);
                    var x1 = System.Math.Min(x * 2 + 1, w - 1);
                    chain[target + y * nw + x] = Mean(chain[source + y0 * w + x0], chain[source + y0 * w + x1], chain[source + y1 * w + x0], chain[source + y1 * w + x1]);
                }
            }

            source = target;
            target += nw * nh;
            w = nw;
            h = nh;
        }
    }

    private static Color32 Mean(Color32 a, Color32 b, Color32 c, Color32 d) => new(
        (byte)((a.R + b.R + c.R + d.R + 2) / 4),
        (byte)((a.G + b.G + c.G + d.G + 2) / 4),
        (byte)((a.B + b.B + c.B + d.B + 2) / 4),
        (byte)((a.A + b.A + c.A + d.A + 2) / 4));
}
