using System.Numerics;
using Norvane.Engine;

namespace Mirlix.Content.Wardrobe;

/// <summary>One weighted point of a surface: where it is, which point lies inside it (to face the normal outwards),
/// its texture coordinate and up to two bones.</summary>
public readonly record struct SurfacePoint(Vector3 Position, Vector3 Inside, Vector2 Uv, BoneWeight Weight);

/// <summary>
/// Collects the wardrobe's skinned surfaces into one mesh bound to every bone of <see cref="DollRig"/>. Surfaces
/// are grids of points; normals come from the grid's neighbours (so they are smooth across a closed seam) and are
/// turned to face away from each point's inside point.
/// </summary>
public sealed class MeshKit
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<BoneWeight> _weights = new();
    private readonly List<int> _triangles = new();

    public int VertexCount => _positions.Count;

    public static BoneWeight Bone(string bone) => BoneWeight.Single(DollRig.IndexOf(bone));

    /// <summary>A blend of two bones: <paramref name="t"/> 0 is all <paramref name="a"/>, 1 all <paramref name="b"/>.</summary>
    public static BoneWeight Blend(string a, string b, float t)
    {
        t = System.Math.Clamp(t, 0f, 1f);
        return BoneWeight.Two(DollRig.IndexOf(a), 1f - t, DollRig.IndexOf(b), t);
    }

    /// <summary>Adds a grid of (rows + 1) x (columns + 1) points; with <paramref name="closed"/> the last column
    /// repeats the first in position (a texture seam) and normals are taken across it.</summary>
    public MeshKit AddGrid(int rows, int columns, bool closed, Func<int, int, SurfacePoint> point)
    {
        var start = _positions.Count;
        var grid = new SurfacePoint[rows + 1, columns + 1];
        for (var i = 0; i <= rows; i++)
        {
            for (var j = 0; j <= columns; j++)
            {
                grid[i, j] = point(i, j);
            }
        }

        for (var i = 0; i <= rows; i++)
        {
            for (var j = 0; j <= columns; j++)
            {
                var p = grid[i, j];
                var along = grid[System.Math.Min(rows, i + 1), j].Position - grid[System.Math.Max(0, i - 1), j].Position;
                var jn = closed ? (j == columns ? 1 : j + 1) : System.Math.Min(columns, j + 1);
                var jp = closed ? (j == 0 ? columns - 1 : j - 1) : System.Math.Max(0, j - 1);
                var around = grid[i, jn].Position - grid[i, jp].Position;
                var n = Vector3.Cross(along, around);
                var outward = p.Position - p.Inside;
                if (n.LengthSquared() < 1e-24f)
                {
                    n = outward;
                }

                if (Vector3.Dot(n, outward) < 0f)
                {
                    n = -n;
                }

                _positions.Add(p.Position);
                _normals.Add(n.LengthSquared() > 0f ? Vector3.Normalize(n) : Vector3.UnitY);
                _uv.Add(p.Uv);
                _weights.Add(p.Weight);
            }
        }

        var stride = columns + 1;
        for (var i = 0; i < rows; i++)
        {
            for (var j = 0; j < columns; j++)
            {
                var a = start + i * stride + j;
                Triangle(a, a + stride, a + stride + 1);
                Triangle(a, a + stride + 1, a + 1);
            }
        }

        return this;
    }

    /// <summary>Builds the mesh; <paramref name="morphs"/> are whole alternative position sets (same order and count
    /// as this kit) that become blend shapes of deltas.</summary>
    public Mesh Build(string name, params MeshKit[] morphs)
    {
        var mesh = new Mesh(name)
        {
            Vertices = _positions.ToArray(),
            Normals = _normals.ToArray(),
            Uv = _uv.ToArray(),
            BoneWeights = _weights.ToArray(),
            BindPoses = DollRig.BindPoses(),
        };
        mesh.Triangles = _triangles.ToArray();
        for (var m = 0; m < morphs.Length; m++)
        {
            var target = morphs[m];
            if (target._positions.Count != _positions.Count)
            {
                throw new ArgumentException($"morph {m} of {name} has {target._positions.Count} points, not {_positions.Count}");
            }

            var dv = new Vector3[_positions.Count];
            var dn = new Vector3[_positions.Count];
            for (var i = 0; i < dv.Length; i++)
            {
                dv[i] = target._positions[i] - _positions[i];
                dn[i] = target._normals[i] - _normals[i];
            }

            mesh.AddBlendShape(name + "_morph" + m, dv, dn);
        }

        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>A skinned renderer object for the mesh, bound to <paramref name="bones"/> (the doll's bones by table
    /// order).</summary>
    public static SkinnedMeshRenderer Attach(SceneObject node, Mesh mesh, IReadOnlyList<SceneObject> bones, params Material[] materials)
    {
        var renderer = node.AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = mesh;
        renderer.Bones = bones.ToArray();
        renderer.RootBone = bones[0];
        renderer.SharedMaterials = materials;
        return renderer;
    }

    private void Triangle(int a, int b, int c)
    {
        var face = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
        if (face.LengthSquared() < 1e-30f)
        {
            return;
        }

        if (Vector3.Dot(face, _normals[a] + _normals[b] + _normals[c]) < 0f)
        {
            (b, c) = (c, b);
        }

        _triangles.Add(a);
        _triangles.Add(b);
        _triangles.Add(c);
    }
}
