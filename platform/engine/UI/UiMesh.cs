/*
 * Gathers a graphic's geometry as a flat vertex list where each consecutive three form a triangle,
 * so a quad takes six entries.
 */
using System.Numerics;

namespace Norvane.Engine;

/// <summary>Triangles of one UI graphic, three vertices each.</summary>
public sealed class UiMesh
{
    public List<UiVertex> Vertices { get; } = new();

    public int TriangleCount => Vertices.Count / 3;

    public void AddTriangle(UiVertex a, UiVertex b, UiVertex c)
    {
        Vertices.Add(a);
        Vertices.Add(b);
        Vertices.Add(c);
    }

    public void AddQuad(Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        // A rectangle with zero or negative width or height adds no vertices.
        if (max.X <= min.X || max.Y <= min.Y)
        {
            return;
        }

        var a = new UiVertex(min, uvMin, color);
        var b = new UiVertex(new Vector2(max.X, min.Y), new Vector2(uvMax.X, uvMin.Y), color);
        var c = new UiVertex(max, uvMax, color);
        var d = new UiVertex(new Vector2(min.X, max.Y), new Vector2(uvMin.X, uvMax.Y), color);
        // Both triangles share the min-to-max diagonal and wind the same way.
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>The area covered, for tests and hit checks.</summary>
    public float Area()
    {
        var sum = 0f;
        for (var i = 0; i + 2 < Vertices.Count; i += 3)
        {
            var a = Vertices[i].Position;
            var b = Vertices[i + 1].Position;
            var c = Vertices[i + 2].Position;
            // Half the cross product of two edges; Abs ignores winding, and overlapping triangles
            // each count. A 4 by 2 quad gives 4 + 4 = 8.
            sum += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2f;
        }

        return sum;
    }
}
