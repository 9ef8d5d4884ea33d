using System.Numerics;

namespace Norvane.Engine;

/// <summary>
/// Draws a mesh deformed by bones. <see cref="Bones"/> is the ordered list of bone objects the mesh's bone weights
/// index; each bone moves its vertices from the mesh's bind pose to where the bone is now. Vertex weights that point
/// at a bone the list lacks (or a destroyed one) are ignored and the remaining weights rescaled; a vertex with no
/// usable weight follows the renderer's own object. Skinning runs on the CPU (<see cref="BakeMesh"/>).
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    [Serialized]
    private Mesh? _mesh;

    [Serialized]
    private SceneObject?[] _bones = Array.Empty<SceneObject?>();

    private Vector3[] _positions = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Matrix4x4[] _skin = Array.Empty<Matrix4x4>();
    private bool[] _skinValid = Array.Empty<bool>();

    // What the last computed pose was made from; the same inputs give the same positions, which are then kept.
    private Mesh? _posedMesh;
    private int _posedMeshVersion;
    private Matrix4x4 _posedOwn;
    private Matrix4x4[] _posedSkin = Array.Empty<Matrix4x4>();
    private bool[] _posedValid = Array.Empty<bool>();
    private Bounds _posedBounds;

    public Mesh? SharedMesh
    {
        get => _mesh;
        set => _mesh = value;
    }

    /// <summary>The bone objects, in the order the bone weights index them (a copy of the list).</summary>
    public SceneObject?[] Bones
    {
        get => (SceneObject?[])_bones.Clone();
        set => _bones = (SceneObject?[])(value ?? Array.Empty<SceneObject?>()).Clone();
    }

    public SceneObject? RootBone;

    /// <summary>Kept for content; skinning is computed whenever the mesh is drawn or baked.</summary>
    public bool UpdateWhenOffscreen;

    public int BoneCount => _bones.Length;

    /// <summary>Counts the poses <see cref="SkinWorld()"/> has computed: while it stays the same, the positions and
    /// normals are those of the last call (nothing moved, the mesh did not change), so a backend need not send them
    /// again.</summary>
    public int PoseVersion { get; private set; }

    /// <summary>The world box around the current pose (skinned when anything moved since the last pose).</summary>
    public override Bounds Bounds
    {
        get
        {
            if (_mesh is null || _mesh.VertexCount == 0)
            {
                return new Bounds(SceneObject.Position, Vector3.Zero);
            }

            SkinWorld();
            return _posedBounds;
        }
    }

    /// <summary>
    /// Puts the bone list together again from another skeleton: for each bone, in order, the first object named like
    /// it among <paramref name="skeletonRoot"/> and its active descendants (hierarchy order). Bones without a match are
    /// left out, so the list can become shorter. Returns the names that found no match.
    /// </summary>
    public List<string> RebindByName(SceneObject skeletonRoot)
    {
        ArgumentNullException.ThrowIfNull(skeletonRoot);
        var candidates = skeletonRoot.SelfAndDescendants(includeInactive: false).ToList();
        var bones = new List<SceneObject?>();
        var missing = new List<string>();
        foreach (var bone in _bones)
        {
            if (bone is null)
            {
                continue;
            }

            var match = candidates.FirstOrDefault(c => c.Name == bone.Name);
            if (match is null)
            {
                missing.Add(bone.Name);
            }
            else
            {
                bones.Add(match);
            }
        }

        _bones = bones.ToArray();
        if (RootBone is not null)
        {
            RootBone = candidates.FirstOrDefault(c => c.Name == RootBone.Name) ?? RootBone;
        }

        return missing;
    }

    /// <summary>
    /// Writes the mesh in its current pose into <paramref name="target"/>: positions and normals in the space of this
    /// renderer's object without its scale (or with it when <paramref name="useScale"/>), with the mesh's texture
    /// coordinates, colours and triangles. Without a mesh the target is cleared.
    /// </summary>
    public void BakeMesh(Mesh target, bool useScale = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (_mesh is null)
        {
            target.Clear();
            return;
        }

        var world = SkinWorld();
        var o = SceneObject;
        var toSpace = useScale
            ? o.WorldToLocal
            : Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(o.Rotation) * Matrix4x4.CreateTranslation(o.Position), out var inv) ? inv : Matrix4x4.Identity;
        var positions = new Vector3[world.Length];
        var normals = new Vector3[world.Length];
        for (var i = 0; i < world.Length; i++)
        {
            positions[i] = Vector3.Transform(world[i], toSpace);
            var n = Vector3.TransformNormal(_normals[i], toSpace);
            normals[i] = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : n;
        }

        target.Clear();
        target.SetPositionsAndNormals(positions, normals);
        target.CopySurfaceFrom(_mesh);
    }

    /// <summary>Skins the mesh into world space. The spans stay valid until the next call (backends draw from them).</summary>
    public ReadOnlySpan<Vector3> SkinWorld() => SkinWorld(out _);

    /// <summary>World positions and normals of the current pose.</summary>
    public ReadOnlySpan<Vector3> SkinWorld(out ReadOnlySpan<Vector3> worldNormals)
    {
        var mesh = _mesh;
        if (mesh is null)
        {
            worldNormals = ReadOnlySpan<Vector3>.Empty;
            return ReadOnlySpan<Vector3>.Empty;
        }

        var n = mesh.VertexCount;
        if (_positions.Length != n)
        {
            _positions = new Vector3[n];
            _normals = new Vector3[n];
            _posedMesh = null;
        }

        var vertices = mesh.VertexData;
        var sourceNormals = mesh.NormalData;
        var weights = mesh.BoneWeightData;
        var bindPoses = mesh.BindPoseData;
        var own = SceneObject.LocalToWorld;
        PrepareSkin(bindPoses);
        worldNormals = _normals;
        if (SamePose(mesh, own))
        {
            return _positions;
        }

        var skinned = weights.Length == n && _skin.Length > 0;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < n; i++)
        {
            var v = vertices[i];
            var nv = i < sourceNormals.Length ? sourceNormals[i] : Vector3.UnitY;
            if (!skinned || !Blend(weights[i], out var m))
            {
                m = own;
            }

            var p = Vector3.Transform(v, m);
            _positions[i] = p;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
            var wn = Vector3.TransformNormal(nv, m);
            _normals[i] = wn.LengthSquared() > 1e-20f ? Vector3.Normalize(wn) : Vector3.UnitY;
        }

        _posedBounds = n > 0 ? Bounds.FromMinMax(min, max) : new Bounds(own.Translation, Vector3.Zero);
        KeepPose(mesh, own);
        return _positions;
    }

    /// <summary>True when the mesh (and its version), the renderer's placement and every bone's matrix are what the
    /// last computed pose was made from.</summary>
    private bool SamePose(Mesh mesh, in Matrix4x4 own)
    {
        if (!ReferenceEquals(mesh, _posedMesh) || mesh.Version != _posedMeshVersion || own != _posedOwn ||
            _posedSkin.Length != _skin.Length || _positions.Length != mesh.VertexCount)
        {
            return false;
        }

        for (var b = 0; b < _skin.Length; b++)
        {
            if (_skinValid[b] != _posedValid[b] || _skin[b] != _posedSkin[b])
            {
                return false;
            }
        }

        return true;
    }

    private void KeepPose(Mesh mesh, in Matrix4x4 own)
    {
        _posedMesh = mesh;
        _posedMeshVersion = mesh.Version;
        _posedOwn = own;
        if (_posedSkin.Length != _skin.Length)
        {
            _posedSkin = new Matrix4x4[_skin.Length];
            _posedValid = new bool[_skin.Length];
        }

        _skin.CopyTo(_posedSkin, 0);
        _skinValid.CopyTo(_posedValid, 0);
        PoseVersion++;
    }

    private void PrepareSkin(ReadOnlySpan<Matrix4x4> bindPoses)
    {
        var count = System.Math.Min(_bones.Length, bindPoses.Length);
        if (_skin.Length != count)
        {
            _skin = new Matrix4x4[count];
            _skinValid = new bool[count];
        }

        for (var b = 0; b < count; b++)
        {
            var bone = _bones[b];
            _skinValid[b] = bone is not null && bone.IsAlive;
            _skin[b] = _skinValid[b] ? bindPoses[b] * bone!.LocalToWorld : Matrix4x4.Identity;
        }
    }

    private bool Blend(in BoneWeight w, out Matrix4x4 m)
    {
        m = default;
        var total = 0f;
        Add(ref m, ref total, w.BoneIndex0, w.Weight0);
        Add(ref m, ref total, w.BoneIndex1, w.Weight1);
        Add(ref m, ref total, w.BoneIndex2, w.Weight2);
        Add(ref m, ref total, w.BoneIndex3, w.Weight3);
        if (total <= 1e-6f)
        {
            return false;
        }

        if (MathF.Abs(total - 1f) > 1e-4f)
        {
            m *= 1f / total;
        }

        return true;
    }

    private void Add(ref Matrix4x4 m, ref float total, int bone, float weight)
    {
        if (weight <= 0f || bone < 0 || bone >= _skin.Length || !_skinValid[bone])
        {
            return;
        }

        m += _skin[bone] * weight;
        total += weight;
    }
}
