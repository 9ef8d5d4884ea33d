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

    public override Bounds Bounds
    {
        get
        {
            if (_mesh is null || _mesh.VertexCount == 0)
            {
                return new Bounds(SceneObject.Position, Vector3.Zero);
            }

            var world = SkinWorld();
            var min = world[0];
            var max = world[0];
            foreach (var p in world)
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }

            return Bounds.FromMinMax(min, max);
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
        }

        var vertices = mesh.VertexData;
        var sourceNormals = mesh.NormalData;
        var weights = mesh.BoneWeightData;
        var bindPoses = mesh.BindPoseData;
        var own = SceneObject.LocalToWorld;
        PrepareSkin(bindPoses);
        var skinned = weights.Length == n && _skin.Length > 0;
        for (var i = 0; i < n; i++)
        {
            var v = vertices[i];
            var nv = i < sourceNormals.Length ? sourceNormals[i] : Vector3.UnitY;
            if (!skinned || !Blend(weights[i], out var m))
            {
                m = own;
            }

            _positions[i] = Vector3.Transform(v, m);
            var wn = Vector3.TransformNormal(nv, m);
            _normals[i] = wn.LengthSquared() > 1e-20f ? Vector3.Normalize(wn) : Vector3.UnitY;
        }

        worldNormals = _normals;
        return _positions;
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
