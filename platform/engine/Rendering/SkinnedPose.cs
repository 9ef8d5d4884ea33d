using System.Numerics;
using System.Runtime.CompilerServices;

namespace Norvane.Engine;

/// <summary>
/// One mesh skinned into world space, with what its last pose was made from (the mesh and its version, the
/// renderer's placement, every bone's matrix): the same inputs give the same positions, which are then kept, and
/// <see cref="Version"/> counts the poses actually computed. A renderer keeps one per form of its mesh.
/// </summary>
internal sealed class SkinnedPose
{
    private Vector3[] _positions = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Mesh? _mesh;
    private int _meshVersion;
    private Matrix4x4 _own;
    private Matrix4x4[] _skin = Array.Empty<Matrix4x4>();
    private bool[] _valid = Array.Empty<bool>();

    public int Version { get; private set; }

    public Bounds Bounds { get; private set; }

    public ReadOnlySpan<Vector3> Normals => _normals;

    /// <summary>The world positions of <paramref name="mesh"/> under the bone matrices <paramref name="skin"/> (those
    /// flagged invalid are left out, a vertex without a usable weight follows <paramref name="own"/>).</summary>
    /// <remarks>The loop over every vertex is compiled optimised from its first call: a JIT-compiled build would
    /// otherwise skin whole meshes with unoptimised code until the runtime gets round to compiling it again.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public ReadOnlySpan<Vector3> Pose(Mesh mesh, in Matrix4x4 own, Matrix4x4[] skin, bool[] valid)
    {
        var n = mesh.VertexCount;
        if (_positions.Length != n)
        {
            _positions = new Vector3[n];
            _normals = new Vector3[n];
            _mesh = null;
        }

        if (Same(mesh, own, skin, valid))
        {
            return _positions;
        }

        var vertices = mesh.VertexData;
        var sourceNormals = mesh.NormalData;
        var weights = mesh.BoneWeightData;
        var skinned = weights.Length == n && skin.Length > 0;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < n; i++)
        {
            var v = vertices[i];
            var nv = i < sourceNormals.Length ? sourceNormals[i] : Vector3.UnitY;
            if (!skinned || !Blend(weights[i], skin, valid, out var m))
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

        Bounds = n > 0 ? Bounds.FromMinMax(min, max) : new Bounds(own.Translation, Vector3.Zero);
        Keep(mesh, own, skin, valid);
        return _positions;
    }

    private bool Same(Mesh mesh, in Matrix4x4 own, Matrix4x4[] skin, bool[] valid)
    {
        if (!ReferenceEquals(mesh, _mesh) || mesh.Version != _meshVersion || own != _own || _skin.Length != skin.Length)
        {
            return false;
        }

        for (var b = 0; b < skin.Length; b++)
        {
            if (valid[b] != _valid[b] || skin[b] != _skin[b])
            {
                return false;
            }
        }

        return true;
    }

    private void Keep(Mesh mesh, in Matrix4x4 own, Matrix4x4[] skin, bool[] valid)
    {
        _mesh = mesh;
        _meshVersion = mesh.Version;
        _own = own;
        if (_skin.Length != skin.Length)
        {
            _skin = new Matrix4x4[skin.Length];
            _valid = new bool[skin.Length];
        }

        skin.CopyTo(_skin, 0);
        valid.CopyTo(_valid, 0);
        Version++;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Blend(in BoneWeight w, Matrix4x4[] skin, bool[] valid, out Matrix4x4 m)
    {
        m = default;
        var total = 0f;
        Add(ref m, ref total, w.BoneIndex0, w.Weight0, skin, valid);
        Add(ref m, ref total, w.BoneIndex1, w.Weight1, skin, valid);
        Add(ref m, ref total, w.BoneIndex2, w.Weight2, skin, valid);
        Add(ref m, ref total, w.BoneIndex3, w.Weight3, skin, valid);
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

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Add(ref Matrix4x4 m, ref float total, int bone, float weight, Matrix4x4[] skin, bool[] valid)
    {
        if (weight <= 0f || bone < 0 || bone >= skin.Length || !valid[bone])
        {
            return;
        }

        m += skin[bone] * weight;
        total += weight;
    }
}
