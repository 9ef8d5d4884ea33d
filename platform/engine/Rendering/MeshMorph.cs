using System.Numerics;

namespace Norvane.Engine;

/// <summary>
/// Blends the morph targets of the mesh drawn on this object: channel k drives the mesh's blend shape k, set in
/// percent (0 to 100). The blend is done on the CPU into a private copy of the mesh, so other objects that share the
/// mesh keep their shape; a mesh with a coarse form gets its coarse form blended the same way. A channel without a
/// blend shape keeps its value and changes nothing.
/// </summary>
public sealed class MeshMorph : Component
{
    public const int ChannelCount = 3;

    [Serialized]
    private float[] _percents = new float[ChannelCount];

    private Mesh? _source;
    private Mesh? _blended;
    private Mesh? _sourceCoarse;
    private Mesh? _blendedCoarse;
    private float _coarseBelow;

    /// <summary>The percentage of a channel (0 when the index is outside 0..2).</summary>
    public float GetChannel(int channel) => channel is >= 0 and < ChannelCount ? _percents[channel] : 0f;

    /// <summary>Sets a channel in percent (clamped to 0..100) and reshapes the mesh. An index outside 0..2 is ignored.</summary>
    public void SetChannel(int channel, float percent)
    {
        if (channel is < 0 or >= ChannelCount)
        {
            return;
        }

        _percents[channel] = System.Math.Clamp(float.IsFinite(percent) ? percent : 0f, 0f, 100f);
        Apply();
    }

    /// <summary>Writes the blend of the current percentages into the drawn mesh.</summary>
    public void Apply()
    {
        var skinned = GetComponent<SkinnedMeshRenderer>();
        var filter = skinned is null ? GetComponent<MeshFilter>() : null;
        var drawn = skinned?.SharedMesh ?? filter?.SharedMesh;
        if (drawn is null)
        {
            return;
        }

        if (!ReferenceEquals(drawn, _blended))
        {
            // A new mesh was put on the object: it becomes the shape the percentages start from.
            _source = drawn;
            _blended = drawn.Copy(drawn.Name);
            _sourceCoarse = drawn.Coarse;
            _coarseBelow = drawn.CoarseBelow;
            _blendedCoarse = _sourceCoarse?.Copy(_sourceCoarse.Name);
            if (skinned is not null)
            {
                skinned.SharedMesh = _blended;
            }
            else
            {
                filter!.SharedMesh = _blended;
            }
        }

        Blend(_source!, _blended!);
        if (_sourceCoarse is not null && _blendedCoarse is not null)
        {
            Blend(_sourceCoarse, _blendedCoarse);
            _blended!.SetCoarse(_blendedCoarse, _coarseBelow);
        }
    }

    private void Blend(Mesh source, Mesh target)
    {
        var vertices = source.VertexData.ToArray();
        var normals = source.NormalData.ToArray();
        var shapes = System.Math.Min(ChannelCount, source.BlendShapeCount);
        for (var s = 0; s < shapes; s++)
        {
            var w = _percents[s] / 100f;
            if (w <= 0f)
            {
                continue;
            }

            var dv = source.BlendShapeDeltaVertices(s);
            for (var i = 0; i < vertices.Length; i++)
            {
                vertices[i] += dv[i] * w;
            }

            var dn = source.BlendShapeDeltaNormals(s);
            for (var i = 0; i < dn.Length && i < normals.Length; i++)
            {
                normals[i] += dn[i] * w;
            }
        }

        for (var i = 0; i < normals.Length; i++)
        {
            normals[i] = normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        }

        target.SetPositionsAndNormals(vertices, normals);
    }
}
