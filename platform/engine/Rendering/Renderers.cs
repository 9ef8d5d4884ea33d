using System.Numerics;

namespace Norvane.Engine;

/// <summary>
/// Base of everything a camera draws. A renderer holds shared materials (one per sub-mesh); asking for
/// <see cref="Material"/> or <see cref="Materials"/> gives the renderer its own copies first, so changing them
/// leaves the shared material and every other renderer alone. Copies made for a template's renderer are shared by
/// its instances until they ask for copies of their own.
/// </summary>
public abstract class Renderer : Component
{
    [Serialized]
    private Material?[] _sharedMaterials = Array.Empty<Material?>();

    private HashSet<Material>? _ownCopies;

    /// <summary>Objects drawn in a lower order first among transparent things at the same distance.</summary>
    public int SortingOrder;

    /// <summary>The first shared material.</summary>
    public Material? SharedMaterial
    {
        get => _sharedMaterials.Length > 0 ? _sharedMaterials[0] : null;
        set
        {
            if (_sharedMaterials.Length == 0)
            {
                _sharedMaterials = new[] { value };
            }
            else
            {
                _sharedMaterials = (Material?[])_sharedMaterials.Clone();
                _sharedMaterials[0] = value;
            }
        }
    }

    /// <summary>The shared materials, one per sub-mesh (a copy of the array).</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])_sharedMaterials.Clone();
        set => _sharedMaterials = (Material?[])(value ?? Array.Empty<Material?>()).Clone();
    }

    /// <summary>The renderer's own copy of its first material, made on first use (null without a material).</summary>
    public Material? Material
    {
        get
        {
            if (_sharedMaterials.Length == 0 || _sharedMaterials[0] is null)
            {
                return null;
            }

            return OwnCopy(0);
        }
        set => SharedMaterial = value;
    }

    /// <summary>The renderer's own copies of all its materials, made on first use.</summary>
    public Material[] Materials
    {
        get
        {
            var result = new List<Material>();
            for (var i = 0; i < _sharedMaterials.Length; i++)
            {
                if (_sharedMaterials[i] is not null)
                {
                    result.Add(OwnCopy(i));
                }
            }

            return result.ToArray();
        }
        set => SharedMaterials = value;
    }

    /// <summary>World-space box around what the renderer draws.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>The material of sub-mesh <paramref name="index"/>: its own entry, else the last one.</summary>
    public Material? MaterialForSubMesh(int index) =>
        _sharedMaterials.Length == 0 ? null : _sharedMaterials[System.Math.Min(index, _sharedMaterials.Length - 1)];

    protected internal override void HandleEnabled() => RenderRegistry.Add(this);

    protected internal override void HandleDisabled() => RenderRegistry.Remove(this);

    private Material OwnCopy(int index)
    {
        var m = _sharedMaterials[index]!;
        _ownCopies ??= new HashSet<Material>(ReferenceEqualityComparer.Instance);
        if (_ownCopies.Contains(m))
        {
            return m;
        }

        var copy = new Material(m) { Name = m.Name + " (Instance)" };
        _sharedMaterials = (Material?[])_sharedMaterials.Clone();
        _sharedMaterials[index] = copy;
        _ownCopies.Add(copy);
        return copy;
    }

    internal static Bounds TransformBounds(Bounds local, Matrix4x4 toWorld)
    {
        var c = Vector3.Transform(local.Center, toWorld);
        var e = local.Extents;
        var ax = Vector3.Abs(new Vector3(toWorld.M11, toWorld.M12, toWorld.M13) * e.X);
        var ay = Vector3.Abs(new Vector3(toWorld.M21, toWorld.M22, toWorld.M23) * e.Y);
        var az = Vector3.Abs(new Vector3(toWorld.M31, toWorld.M32, toWorld.M33) * e.Z);
        return new Bounds(c, ax + ay + az);
    }
}

/// <summary>Every enabled renderer on an active object, for the cameras.</summary>
public static class RenderRegistry
{
    private static readonly List<Renderer> s_renderers = new();

    static RenderRegistry() => EngineStatics.Register(s_renderers.Clear);

    public static IReadOnlyList<Renderer> All => s_renderers;

    internal static void Add(Renderer r)
    {
        if (!s_renderers.Contains(r))
        {
            s_renderers.Add(r);
        }
    }

    internal static void Remove(Renderer r) => s_renderers.Remove(r);
}

/// <summary>Every enabled particle system on an active object, for drawing backends (a frame walks no objects).</summary>
public static class ParticleRegistry
{
    private static readonly List<ParticleSystem> s_systems = new();

    static ParticleRegistry() => EngineStatics.Register(s_systems.Clear);

    public static IReadOnlyList<ParticleSystem> All => s_systems;

    internal static void Add(ParticleSystem ps)
    {
        if (!s_systems.Contains(ps))
        {
            s_systems.Add(ps);
        }
    }

    internal static void Remove(ParticleSystem ps) => s_systems.Remove(ps);
}

/// <summary>Holds the mesh that the <see cref="MeshRenderer"/> of the same object draws.</summary>
public sealed class MeshFilter : Component
{
    [Serialized]
    private Mesh? _mesh;

    private bool _ownCopy;

    public Mesh? SharedMesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            _ownCopy = false;
        }
    }

    /// <summary>The filter's own copy of its mesh, made on first use.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (_mesh is not null && !_ownCopy)
            {
                _mesh = _mesh.Copy(_mesh.Name + " (Instance)");
                _ownCopy = true;
            }

            return _mesh;
        }
        set => SharedMesh = value;
    }
}

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with its materials.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh => GetComponent<MeshFilter>()?.SharedMesh;

    public override Bounds Bounds => Mesh is { } m ? TransformBounds(m.Bounds, SceneObject.LocalToWorld) : new Bounds(SceneObject.Position, Vector3.Zero);
}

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
