using System.Numerics;

namespace Norvane.Engine;

/// <summary>Up to four bones that move a vertex, with their weights (which should add up to 1).</summary>
public struct BoneWeight
{
    public int BoneIndex0;
    public int BoneIndex1;
    public int BoneIndex2;
    public int BoneIndex3;
    public float Weight0;
    public float Weight1;
    public float Weight2;
    public float Weight3;

    public static BoneWeight Single(int bone) => new() { BoneIndex0 = bone, Weight0 = 1f };

    public static BoneWeight Two(int a, float weightA, int b, float weightB) =>
        new() { BoneIndex0 = a, Weight0 = weightA, BoneIndex1 = b, Weight1 = weightB };
}

/// <summary>
/// Triangle geometry: positions, normals, texture coordinates, optional vertex colours, one or more triangle lists
/// (sub-meshes, one per material of the renderer), and for skinning the bone weights of every vertex and the bind
/// pose of every bone. Triangles wind clockwise when seen from their front side (world space is left-handed: x right,
/// y up, z forward). The getters return copies, as the setters take copies; <see cref="Version"/> counts changes so
/// drawing backends know when to upload again.
/// </summary>
public sealed class Mesh : EngineObject
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private Color32[] _colors = Array.Empty<Color32>();
    private List<int[]> _subMeshes = new() { Array.Empty<int>() };
    private BoneWeight[] _boneWeights = Array.Empty<BoneWeight>();
    private Matrix4x4[] _bindPoses = Array.Empty<Matrix4x4>();
    private List<BlendShape> _blendShapes = new();
    private Bounds _bounds;
    private Mesh? _coarse;
    private float _coarseBelow;
    private int _coarseFor = -1;

    public Mesh()
    {
    }

    public Mesh(string name) => Name = name;

    public int Version { get; private set; }

    /// <summary>Counts changes of anything but the positions and normals: the vertex count, texture coordinates,
    /// colours and triangle lists (so a backend knows whether updating positions and normals is enough).</summary>
    public int TopologyVersion { get; private set; }

    public int VertexCount => _vertices.Length;

    public Vector3[] Vertices
    {
        get => (Vector3[])_vertices.Clone();
        set
        {
            var v = (Vector3[])(value ?? Array.Empty<Vector3>()).Clone();
            if (v.Length != _vertices.Length)
            {
                TopologyVersion++;
            }

            _vertices = v;
            RecalculateBounds();
            Changed();
        }
    }

    public Vector3[] Normals
    {
        get => (Vector3[])_normals.Clone();
        set
        {
            _normals = (Vector3[])(value ?? Array.Empty<Vector3>()).Clone();
            Changed();
        }
    }

    /// <summary>Texture coordinates; v = 0 is the bottom row of a texture.</summary>
    public Vector2[] Uv
    {
        get => (Vector2[])_uv.Clone();
        set
        {
            _uv = (Vector2[])(value ?? Array.Empty<Vector2>()).Clone();
            TopologyVersion++;
            Changed();
        }
    }

    public Color32[] Colors
    {
        get => (Color32[])_colors.Clone();
        set
        {
            _colors = (Color32[])(value ?? Array.Empty<Color32>()).Clone();
            TopologyVersion++;
            Changed();
        }
    }

    public BoneWeight[] BoneWeights
    {
        get => (BoneWeight[])_boneWeights.Clone();
        set
        {
            _boneWeights = (BoneWeight[])(value ?? Array.Empty<BoneWeight>()).Clone();
            Changed();
        }
    }

    /// <summary>For each bone, the matrix from mesh space to that bone's local space at the time of binding
    /// (row-vector convention: mesh-to-world then the bone's world-to-local at bind time).</summary>
    public Matrix4x4[] BindPoses
    {
        get => (Matrix4x4[])_bindPoses.Clone();
        set
        {
            _bindPoses = (Matrix4x4[])(value ?? Array.Empty<Matrix4x4>()).Clone();
            Changed();
        }
    }

    /// <summary>All triangles of every sub-mesh, in order (setting it makes a single sub-mesh).</summary>
    public int[] Triangles
    {
        get => _subMeshes.SelectMany(s => s).ToArray();
        set
        {
            var t = CheckTriangles(value);
            _subMeshes = new List<int[]> { t };
            TopologyVersion++;
            Changed();
        }
    }

    public int SubMeshCount
    {
        get => _subMeshes.Count;
        set
        {
            var n = System.Math.Max(1, value);
            while (_subMeshes.Count < n)
            {
                _subMeshes.Add(Array.Empty<int>());
            }

            if (_subMeshes.Count > n)
            {
                _subMeshes.RemoveRange(n, _subMeshes.Count - n);
            }

            TopologyVersion++;
            Changed();
        }
    }

    public void SetTriangles(int[] triangles, int subMesh)
    {
        if (subMesh < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(subMesh));
        }

        if (subMesh >= _subMeshes.Count)
        {
            SubMeshCount = subMesh + 1;
        }

        _subMeshes[subMesh] = CheckTriangles(triangles);
        TopologyVersion++;
        Changed();
    }

    public int[] GetTriangles(int subMesh) => (int[])_subMeshes[subMesh].Clone();

    /// <summary>Local-space box around the vertices.</summary>
    public Bounds Bounds
    {
        get => _bounds;
        set => _bounds = value;
    }

    // Read-only views in place, for colliders, skinning and backends.
    public ReadOnlySpan<Vector3> VertexData => _vertices;
    public ReadOnlySpan<Vector3> NormalData => _normals;
    public ReadOnlySpan<Vector2> UvData => _uv;
    public ReadOnlySpan<Color32> ColorData => _colors;
    public ReadOnlySpan<BoneWeight> BoneWeightData => _boneWeights;
    public ReadOnlySpan<Matrix4x4> BindPoseData => _bindPoses;

    public ReadOnlySpan<int> TriangleData(int subMesh) => _subMeshes[subMesh];

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            _bounds = default;
            return;
        }

        var min = _vertices[0];
        var max = _vertices[0];
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        _bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals from the triangles (area-weighted average of the faces around each vertex).</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        foreach (var tris in _subMeshes)
        {
            for (var i = 0; i + 2 < tris.Length; i += 3)
            {
                var a = _vertices[tris[i]];
                var b = _vertices[tris[i + 1]];
                var c = _vertices[tris[i + 2]];
                // Clockwise front faces in a left-handed space: (b - a) x (c - a) points out of the front.
                var n = Vector3.Cross(b - a, c - a);
                normals[tris[i]] += n;
                normals[tris[i + 1]] += n;
                normals[tris[i + 2]] += n;
            }
        }

        for (var i = 0; i < normals.Length; i++)
        {
            normals[i] = normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        }

        _normals = normals;
        Changed();
    }

    /// <summary>Removes all geometry.</summary>
    public void Clear()
    {
        _vertices = Array.Empty<Vector3>();
        _normals = Array.Empty<Vector3>();
        _uv = Array.Empty<Vector2>();
        _colors = Array.Empty<Color32>();
        _subMeshes = new List<int[]> { Array.Empty<int>() };
        _boneWeights = Array.Empty<BoneWeight>();
        _bindPoses = Array.Empty<Matrix4x4>();
        _blendShapes = new List<BlendShape>();
        _bounds = default;
        TopologyVersion++;
        Changed();
    }

    /// <summary>An independent copy of the mesh.</summary>
    public Mesh Copy(string? name = null)
    {
        var m = new Mesh(name ?? Name)
        {
            _vertices = (Vector3[])_vertices.Clone(),
            _normals = (Vector3[])_normals.Clone(),
            _uv = (Vector2[])_uv.Clone(),
            _colors = (Color32[])_colors.Clone(),
            _subMeshes = _subMeshes.Select(s => (int[])s.Clone()).ToList(),
            _boneWeights = (BoneWeight[])_boneWeights.Clone(),
            _bindPoses = (Matrix4x4[])_bindPoses.Clone(),
            _blendShapes = new List<BlendShape>(_blendShapes),
            _bounds = _bounds,
        };
        return m;
    }

    /// <summary>
    /// A lighter form of the same surface for when it is small on screen (see <see cref="LevelOfDetail"/>), or null.
    /// It belongs to this state of the mesh: once this mesh changes in any way, it has no coarse form until one is set
    /// again, so an edited mesh is always drawn as edited.
    /// </summary>
    public Mesh? Coarse => _coarse is { IsAlive: true } && _coarseFor == Version ? _coarse : null;

    /// <summary>The height on screen, in pixels, of the mesh's bounding sphere under which <see cref="Coarse"/> is drawn.</summary>
    public float CoarseBelow => Coarse is null ? 0f : _coarseBelow;

    /// <summary>Gives the mesh a coarse form, drawn while the mesh is under <paramref name="belowPixels"/> tall on
    /// screen (null removes it). The coarse form must be skinned and morphed like this mesh: the same bind poses and
    /// the same number of blend shapes.</summary>
    public void SetCoarse(Mesh? coarse, float belowPixels)
    {
        if (coarse is null)
        {
            _coarse = null;
            _coarseFor = -1;
            return;
        }

        if (ReferenceEquals(coarse, this) || coarse._coarse is not null)
        {
            throw new ArgumentException($"mesh {Name}: a coarse form is a mesh of its own, without a coarse form", nameof(coarse));
        }

        if (coarse._bindPoses.Length != _bindPoses.Length || coarse._blendShapes.Count != _blendShapes.Count ||
            (coarse._boneWeights.Length > 0) != (_boneWeights.Length > 0))
        {
            throw new ArgumentException($"mesh {Name}: its coarse form {coarse.Name} needs the same bones and blend shapes", nameof(coarse));
        }

        if (!float.IsFinite(belowPixels) || belowPixels <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(belowPixels), belowPixels, "a height in pixels above 0");
        }

        _coarse = coarse;
        _coarseBelow = belowPixels;
        _coarseFor = Version;
    }

    /// <summary>Morph targets: each shape moves every vertex by its delta at full weight.</summary>
    public int BlendShapeCount => _blendShapes.Count;

    public string GetBlendShapeName(int index) => _blendShapes[index].Name;

    public ReadOnlySpan<Vector3> BlendShapeDeltaVertices(int index) => _blendShapes[index].DeltaVertices;

    /// <summary>Normal deltas of a shape; empty when the shape moves positions only.</summary>
    public ReadOnlySpan<Vector3> BlendShapeDeltaNormals(int index) => _blendShapes[index].DeltaNormals;

    /// <summary>Adds a morph target with one position delta (and optionally one normal delta) per vertex.</summary>
    public void AddBlendShape(string name, Vector3[] deltaVertices, Vector3[]? deltaNormals = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(deltaVertices);
        if (deltaVertices.Length != _vertices.Length || (deltaNormals is not null && deltaNormals.Length != _vertices.Length))
        {
            throw new ArgumentException($"mesh {Name}: blend shape {name} needs one delta per vertex ({_vertices.Length})");
        }

        _blendShapes.Add(new BlendShape(name, (Vector3[])deltaVertices.Clone(), (Vector3[])(deltaNormals ?? Array.Empty<Vector3>()).Clone()));
        Changed();
    }

    public void ClearBlendShapes()
    {
        _blendShapes.Clear();
        Changed();
    }

    /// <summary>Sets positions and normals from spans in place of copies (used when baking every frame).</summary>
    internal void SetPositionsAndNormals(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals)
    {
        if (_vertices.Length != positions.Length)
        {
            _vertices = new Vector3[positions.Length];
            TopologyVersion++;
        }

        positions.CopyTo(_vertices);
        if (_normals.Length != normals.Length)
        {
            _normals = new Vector3[normals.Length];
        }

        normals.CopyTo(_normals);
        RecalculateBounds();
        Changed();
    }

    /// <summary>Takes the vertex attributes (other than positions and normals) and the triangles of another mesh.</summary>
    internal void CopySurfaceFrom(Mesh source)
    {
        if (!ReferenceEquals(_uv, source._uv))
        {
            _uv = (Vector2[])source._uv.Clone();
        }

        _colors = (Color32[])source._colors.Clone();
        _subMeshes = source._subMeshes.Select(s => (int[])s.Clone()).ToList();
        TopologyVersion++;
        Changed();
    }

    private int[] CheckTriangles(int[]? triangles)
    {
        var t = (int[])(triangles ?? Array.Empty<int>()).Clone();
        if (t.Length % 3 != 0)
        {
            throw new ArgumentException($"mesh {Name}: a triangle list needs a multiple of 3 indices, got {t.Length}");
        }

        foreach (var i in t)
        {
            if (i < 0 || i >= _vertices.Length)
            {
                throw new ArgumentException($"mesh {Name}: triangle index {i} is outside its {_vertices.Length} vertices");
            }
        }

        return t;
    }

    private void Changed() => Version++;

    private sealed record BlendShape(string Name, Vector3[] DeltaVertices, Vector3[] DeltaNormals);
}
