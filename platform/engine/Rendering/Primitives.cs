using System.Numerics;

namespace Norvane.Engine;

/// <summary>
/// Generated meshes for content and tests: quads, planes, discs, spheres, capsules and tori, with normals and
/// texture coordinates, triangles wound clockwise as seen from outside.
/// </summary>
public static class Primitives
{
    /// <summary>A square in the XY plane facing −z (towards a camera looking along +z), uv 0..1 from its
    /// bottom-left corner.</summary>
    public static Mesh Quad(float width = 1f, float height = 1f, string name = "Quad")
    {
        var hw = width / 2f;
        var hh = height / 2f;
        var m = new Mesh(name)
        {
            Vertices = new[] { new Vector3(-hw, -hh, 0), new Vector3(-hw, hh, 0), new Vector3(hw, hh, 0), new Vector3(hw, -hh, 0) },
            Normals = new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ },
            Uv = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) },
        };
        m.Triangles = new[] { 0, 1, 2, 0, 2, 3 };
        return m;
    }

    /// <summary>A grid in the XZ plane facing +y.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int divisions = 10, string name = "Plane") =>
        Grid(divisions, divisions, (u, v) => (new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth), Vector3.UnitY), name);

    /// <summary>A flat disc in the XZ plane facing +y; uv maps the square around it.</summary>
    public static Mesh Disc(float radius = 1f, int segments = 48, string name = "Disc")
    {
        var vertices = new List<Vector3> { Vector3.Zero };
        var uv = new List<Vector2> { new(0.5f, 0.5f) };
        for (var i = 0; i <= segments; i++)
        {
            var a = MathF.Tau * i / segments;
            vertices.Add(new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius));
            uv.Add(new Vector2(0.5f + MathF.Cos(a) / 2f, 0.5f + MathF.Sin(a) / 2f));
        }

        var tris = new List<int>();
        for (var i = 1; i <= segments; i++)
        {
            tris.AddRange(new[] { 0, i, i + 1 });
        }

        return Finish(name, vertices, Enumerable.Repeat(Vector3.UnitY, vertices.Count).ToList(), uv, tris);
    }

    public static Mesh Sphere(float radius = 0.5f, int segments = 32, int rings = 16, string name = "Sphere") =>
        Grid(segments, rings, (u, v) =>
        {
            var lat = (v - 0.5f) * MathF.PI;
            var lon = u * MathF.Tau;
            var n = new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
            return (n * radius, n);
        }, name);

    /// <summary>A capsule along y: total height <paramref name="height"/> (at least twice the radius).</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 32, int rings = 24, string name = "Capsule")
    {
        var half = System.Math.Max(0f, height / 2f - radius);
        return Grid(segments, rings, (u, v) =>
        {
            var lat = (v - 0.5f) * MathF.PI;
            var lon = u * MathF.Tau;
            var n = new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
            var p = n * radius + new Vector3(0, MathF.Sign(n.Y) * half, 0);
            return (p, n);
        }, name);
    }

    /// <summary>A torus around the y axis.</summary>
    public static Mesh Torus(float radius = 1f, float tube = 0.3f, int segments = 48, int sides = 24, string name = "Torus") =>
        Grid(segments, sides, (u, v) =>
        {
            var a = u * MathF.Tau;
            var b = v * MathF.Tau;
            var centre = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * radius;
            var n = new Vector3(MathF.Cos(a) * MathF.Cos(b), MathF.Sin(b), MathF.Sin(a) * MathF.Cos(b));
            return (centre + n * tube, n);
        }, name);

    /// <summary>A (u, v) grid of quads mapped through <paramref name="surface"/> (u and v from 0 to 1), wound to
    /// face along the normals the surface gives.</summary>
    public static Mesh Grid(int columns, int rows, Func<float, float, (Vector3 Position, Vector3 Normal)> surface, string name = "Grid")
    {
        columns = System.Math.Max(1, columns);
        rows = System.Math.Max(1, rows);
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        for (var j = 0; j <= rows; j++)
        {
            for (var i = 0; i <= columns; i++)
            {
                var u = (float)i / columns;
                var v = (float)j / rows;
                var (p, n) = surface(u, v);
                vertices.Add(p);
                normals.Add(n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY);
                uv.Add(new Vector2(u, v));
            }
        }

        var tris = new List<int>();
        var stride = columns + 1;
        for (var j = 0; j < rows; j++)
        {
            for (var i = 0; i < columns; i++)
            {
                var a = j * stride + i;
                tris.AddRange(new[] { a, a + stride, a + stride + 1, a, a + stride + 1, a + 1 });
            }
        }

        return Finish(name, vertices, normals, uv, tris);
    }

    private static Mesh Finish(string name, List<Vector3> vertices, List<Vector3> normals, List<Vector2> uv, List<int> tris)
    {
        // Turn every triangle so that it is clockwise seen from the side its normals face; drop slivers. A sliver is
        // judged by its area against its longest side, not by its area alone, so that a mesh a few tenths of a
        // millimetre across keeps its faces.
        var kept = new List<int>(tris.Count);
        for (var t = 0; t + 2 < tris.Count; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            var ab = vertices[b] - vertices[a];
            var ac = vertices[c] - vertices[a];
            var face = Vector3.Cross(ab, ac);
            var longest = MathF.Max(MathF.Max(ab.LengthSquared(), ac.LengthSquared()), (vertices[c] - vertices[b]).LengthSquared());
            if (face.LengthSquared() <= 1e-10f * longest * longest)
            {
                continue;
            }

            var n = normals[a] + normals[b] + normals[c];
            if (Vector3.Dot(face, n) < 0f)
            {
                (b, c) = (c, b);
            }

            kept.AddRange(new[] { a, b, c });
        }

        var mesh = new Mesh(name) { Vertices = vertices.ToArray(), Normals = normals.ToArray(), Uv = uv.ToArray() };
        mesh.Triangles = kept.ToArray();
        return mesh;
    }
}
