using System.Numerics;
using Norvane.Engine;

namespace Mirlix.Content.Wardrobe;

/// <summary>One weighted point of a surface: where it is, which point lies inside it (to face the normal outwards),
/// its texture coordinate and up to two bones.</summary>
public readonly record struct SurfacePoint(Vector3 Position, Vector3 Inside, Vector2 Uv, BoneWeight Weight);

/// <summary>
/// Collects the wardrobe's skinned surfaces into one mesh bound to every bone of <see cref="DollRig"/>. Surfaces
/// are grids of points; normals come from the grid's neighbours (so they are smooth across a closed seam) and are
/// turned to face away from each point's inside point. The mesh gets a coarse form for when the model is small on
/// screen: every grid keeps about every other row and column of its points (the grid's ends and seams included),
/// with their positions, normals, texture coordinates and bone weights unchanged, so the lighter form is shaded,
/// skinned, morphed and painted like the full one.
/// </summary>
public sealed class MeshKit
{
    /// <summary>The model's height on screen, in pixels, under which its pieces are drawn in their coarse forms.</summary>
    public const float CoarseModelPixels = 480f;

    /// <summary>The doll's height in model units, from the soles to the crown.</summary>
    public const float ModelHeight = 0.068f;

    private readonly List<Grid> _grids = new();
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
    /// <para>The coarse form keeps <paramref name="coarseRows"/> and <paramref name="coarseColumns"/> of them
    /// (by default about half of a dimension of more than a few segments), or the rows <paramref name="keptRows"/>
    /// names (in order, the first and the last included).</para>
    public MeshKit AddGrid(int rows, int columns, bool closed, Func<int, int, SurfacePoint> point, int? coarseRows = null, int? coarseColumns = null,
        int[]? keptRows = null)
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

        Stitch(start, rows, columns);
        _grids.Add(new Grid(start, rows, columns,
            keptRows is null ? System.Math.Clamp(coarseRows ?? Fewer(rows, 5), 1, rows) : keptRows.Length - 1,
            System.Math.Clamp(coarseColumns ?? Fewer(columns, closed ? 8 : 5), 1, columns), keptRows));
        return this;
    }

    /// <summary>The coarse form of this kit: each grid's picked rows and columns of points, in the same order for
    /// every kit of the same surfaces (so morph kits stay aligned).</summary>
    public MeshKit Coarsen()
    {
        var kit = new MeshKit();
        foreach (var g in _grids)
        {
            var start = kit._positions.Count;
            for (var ci = 0; ci <= g.CoarseRows; ci++)
            {
                var i = g.KeptRows?[ci] ?? Pick(ci, g.CoarseRows, g.Rows);
                for (var cj = 0; cj <= g.CoarseColumns; cj++)
                {
                    var k = g.Start + i * (g.Columns + 1) + Pick(cj, g.CoarseColumns, g.Columns);
                    kit._positions.Add(_positions[k]);
                    kit._normals.Add(_normals[k]);
                    kit._uv.Add(_uv[k]);
                    kit._weights.Add(_weights[k]);
                }
            }

            kit.Stitch(start, g.CoarseRows, g.CoarseColumns);
            kit._grids.Add(new Grid(start, g.CoarseRows, g.CoarseColumns, g.CoarseRows, g.CoarseColumns));
        }

        return kit;
    }

    public int TriangleCount => _triangles.Count / 3;

    /// <summary>Builds the mesh and its coarse form (when that saves a fair share of the triangles);
    /// <paramref name="morphs"/> are whole alternative position sets (same order and count as this kit) that become
    /// blend shapes of deltas, in both forms.</summary>
    public Mesh Build(string name, params MeshKit[] morphs)
    {
        var mesh = BuildForm(name, morphs);
        var coarse = Coarsen();
        if (coarse.TriangleCount < TriangleCount * 0.8f && mesh.VertexCount > 0)
        {
            var form = coarse.BuildForm(name + "_coarse", morphs.Select(m => m.Coarsen()).ToArray());
            mesh.SetCoarse(form, CoarseModelPixels * mesh.Bounds.Extents.Length() * 2f / ModelHeight);
        }

        return mesh;
    }

    private Mesh BuildForm(string name, MeshKit[] morphs)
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

    /// <summary>About half of <paramref name="segments"/>, when there are more than <paramref name="few"/>.</summary>
    private static int Fewer(int segments, int few) => segments <= few ? segments : (segments + 1) / 2;

    /// <summary>The full grid's index of coarse index <paramref name="k"/> of <paramref name="coarse"/> (both ends kept).</summary>
    private static int Pick(int k, int coarse, int full) => coarse == full ? k : (int)MathF.Round((float)k * full / coarse);

    private void Stitch(int start, int rows, int columns)
    {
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

    private readonly record struct Grid(int Start, int Rows, int Columns, int CoarseRows, int CoarseColumns, int[]? KeptRows = null);
}
