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
            GetMaterials(result);
            return result.ToArray();
        }
        set => SharedMaterials = value;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with what <see cref="Materials"/> returns, allocating
    /// nothing once the copies exist: for code that asks every frame.</summary>
    public void GetMaterials(List<Material> results)
    {
        results.Clear();
        for (var i = 0; i < _sharedMaterials.Length; i++)
        {
            if (_sharedMaterials[i] is not null)
            {
                results.Add(OwnCopy(i));
            }
        }
    }

    /// <summary>World-space box around what the renderer draws.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>The material of sub-mesh <paramref name="index"/>: its own entry, else the last one.</summary>
    /// <summary>How many material slots the renderer has (more than the mesh's sub-meshes: the extra ones draw the
    /// last sub-mesh once more each, over it).</summary>
    public int MaterialCount => _sharedMaterials.Length;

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
