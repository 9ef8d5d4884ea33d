using System.Numerics;

namespace Norvane.Engine;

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
