using System.Numerics;
using Norvane.Engine;

namespace Mirlix.Tests.Content;

/// <summary>A depth-buffered picture of worn pieces in their current pose, as the game draws them (outsides only: back
/// faces are culled), each pixel holding the depth and the mark of the nearest surface drawn there. The view looks
/// along -z at the box from -<paramref name="halfWidth"/> to <paramref name="halfWidth"/> across and from
/// <paramref name="bottom"/> to <paramref name="top"/> up, after <paramref name="view"/> turns the model about the box's
/// centre.</summary>
internal sealed class DepthRaster(int width, int height, float halfWidth, float bottom, float top, Matrix4x4 view)
{
    private readonly float[] _depth = Enumerable.Repeat(float.MaxValue, width * height).ToArray();
    private readonly int[] _mark = new int[width * height];

    public int Width => width;

    public int Height => height;

    /// <summary>The model height of pixel row <paramref name="y"/> (0 at the top).</summary>
    public float HeightOf(int y) => top - (y + 0.5f) / height * (top - bottom);

    public float DepthAt(int x, int y) => _depth[y * width + x];

    public int MarkAt(int x, int y) => _depth[y * width + x] < float.MaxValue ? _mark[y * width + x] : 0;

    /// <summary>Draws the renderer's full or coarse form; <paramref name="keep"/> says which vertices count, by index
    /// and skinned world position (a triangle with one left out is not drawn).</summary>
    public DepthRaster Draw(SkinnedMeshRenderer renderer, bool coarse, int mark, Func<int, Vector3, bool>? keep = null)
    {
        var world = renderer.SkinWorld(coarse, out _, out _).ToArray();
        var mesh = coarse ? renderer.SharedMesh!.Coarse ?? renderer.SharedMesh! : renderer.SharedMesh!;
        var centre = new Vector3(0, (bottom + top) * 0.5f, 0);
        var turned = world.Select(p => Vector3.Transform(p - centre, view)).ToArray();
        var points = turned.Select(v => new Vector3((v.X / halfWidth * 0.5f + 0.5f) * width, (0.5f - v.Y / (top - bottom)) * height, -v.Z)).ToArray();
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var triangles = mesh.TriangleData(s);
            for (var t = 0; t + 2 < triangles.Length; t += 3)
            {
                var (a, b, c) = (triangles[t], triangles[t + 1], triangles[t + 2]);
                if ((keep is null || (keep(a, world[a]) && keep(b, world[b]) && keep(c, world[c]))) && Vector3.Cross(turned[b] - turned[a], turned[c] - turned[a]).Z > 0f)
                {
                    Fill(points[a], points[b], points[c], mark);
                }
            }
        }

        return this;
    }

    /// <summary>The pixels of each of <paramref name="bands"/> bands of height (from the bottom up) that show
    /// <paramref name="mark"/>.</summary>
    public int[] Bands(int mark, int bands)
    {
        var counts = new int[bands];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                if (MarkAt(x, y) == mark)
                {
                    counts[System.Math.Min(bands - 1, (height - 1 - y) * bands / height)]++;
                }
            }
        }

        return counts;
    }

    private void Fill(Vector3 a, Vector3 b, Vector3 c, int mark)
    {
        var area = Edge(a, b, c);
        if (MathF.Abs(area) < 1e-9f)
        {
            return;
        }

        var x0 = System.Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        var x1 = System.Math.Min(width - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        var y0 = System.Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        var y1 = System.Math.Min(height - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var p = new Vector3(x + 0.5f, y + 0.5f, 0);
                var wa = Edge(b, c, p) / area;
                var wb = Edge(c, a, p) / area;
                var wc = 1f - wa - wb;
                if (wa < 0f || wb < 0f || wc < 0f)
                {
                    continue;
                }

                var z = wa * a.Z + wb * b.Z + wc * c.Z;
                var k = y * width + x;
                if (z < _depth[k])
                {
                    _depth[k] = z;
                    _mark[k] = mark;
                }
            }
        }
    }

    private static float Edge(Vector3 a, Vector3 b, Vector3 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
}
