using System.Numerics;
using Raylib_cs;
using EngineMesh = Norvane.Engine.Mesh;
using RMesh = Raylib_cs.Mesh;

namespace Norvane.Desktop.Rendering;

/// <summary>The device copy of a mesh: one raylib mesh per sub-mesh, each holding only the vertices its triangles
/// use (a sub-mesh of more than 65 535 vertices is drawn without an index list).</summary>
internal sealed unsafe class MeshEntry : IDisposable
{
    private MeshEntry(EngineMesh source)
    {
        _source = new WeakReference<EngineMesh>(source);
        Version = source.Version;
        TopologyVersion = source.TopologyVersion;
        VertexCount = source.VertexCount;
    }

    // Weak: the cache keys its entries weakly by the mesh, and an entry that held its key would never be collected.
    private readonly WeakReference<EngineMesh> _source;

    /// <summary>True when this copy was made from <paramref name="mesh"/>.</summary>
    internal bool IsFrom(EngineMesh mesh) => _source.TryGetTarget(out var source) && ReferenceEquals(source, mesh);

    internal int Version;

    internal int TopologyVersion { get; }

    internal int VertexCount { get; }

    internal int Frame = -1;

    /// <summary>The renderer's pose version the device copy holds (skinned entries).</summary>
    internal int Pose = -1;

    internal List<(RMesh Mesh, int[] Map)> Parts { get; } = new();

    internal static MeshEntry Create(EngineMesh source, bool dynamic)
    {
        var entry = new MeshEntry(source);
        var positions = source.VertexData;
        var normals = source.NormalData;
        var uv = source.UvData;
        var colors = source.ColorData;
        for (var s = 0; s < source.SubMeshCount; s++)
        {
            var tris = source.TriangleData(s);
            if (tris.Length < 3)
            {
                entry.Parts.Add((default, Array.Empty<int>()));
                continue;
            }

            // Gather the vertices this sub-mesh uses, in first-use order.
            var remap = new Dictionary<int, int>();
            var map = new List<int>();
            foreach (var i in tris)
            {
                if (!remap.ContainsKey(i))
                {
                    remap[i] = map.Count;
                    map.Add(i);
                }
            }

            var indexed = map.Count <= ushort.MaxValue;
            var corners = indexed ? map.ToArray() : tris.ToArray();
            var n = corners.Length;
            var m = new RMesh { VertexCount = n, TriangleCount = tris.Length / 3 };
            m.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
            m.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
            m.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
            var hasColors = colors.Length == source.VertexCount;
            if (hasColors)
            {
                m.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
            }

            WritePositionsAndNormals(m, corners, positions, normals);
            for (var k = 0; k < n; k++)
            {
                var src = corners[k];
                var t = src < uv.Length ? uv[src] : Vector2.Zero;
                m.TexCoords[k * 2] = t.X;
                m.TexCoords[k * 2 + 1] = t.Y;
                if (hasColors)
                {
                    var c = colors[src];
                    m.Colors[k * 4] = c.R;
                    m.Colors[k * 4 + 1] = c.G;
                    m.Colors[k * 4 + 2] = c.B;
                    m.Colors[k * 4 + 3] = c.A;
                }
            }

            if (indexed)
            {
                m.Indices = (ushort*)Raylib.MemAlloc((uint)(tris.Length * sizeof(ushort)));
                for (var k = 0; k < tris.Length; k++)
                {
                    m.Indices[k] = (ushort)remap[tris[k]];
                }
            }

            Raylib.UploadMesh(ref m, dynamic);
            entry.Parts.Add((m, corners));
        }

        return entry;
    }

    /// <summary>Sends new positions and normals (indexed like the engine mesh's vertices).</summary>
    internal void Update(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals)
    {
        foreach (var (m, map) in Parts)
        {
            if (map.Length == 0)
            {
                continue;
            }

            WritePositionsAndNormals(m, map, positions, normals);
            Raylib.UpdateMeshBuffer(m, 0, m.Vertices, map.Length * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(m, 2, m.Normals, map.Length * 3 * sizeof(float), 0);
        }
    }

    /// <summary>Copies the engine vertices that <paramref name="map"/> picks into a raylib mesh's CPU arrays.</summary>
    private static void WritePositionsAndNormals(RMesh m, int[] map, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals)
    {
        for (var k = 0; k < map.Length; k++)
        {
            var src = map[k];
            var p = src < positions.Length ? positions[src] : Vector3.Zero;
            var n = src < normals.Length ? normals[src] : Vector3.UnitY;
            m.Vertices[k * 3] = p.X;
            m.Vertices[k * 3 + 1] = p.Y;
            m.Vertices[k * 3 + 2] = p.Z;
            m.Normals[k * 3] = n.X;
            m.Normals[k * 3 + 1] = n.Y;
            m.Normals[k * 3 + 2] = n.Z;
        }
    }

    public void Dispose()
    {
        foreach (var (m, map) in Parts)
        {
            if (map.Length > 0)
            {
                Raylib.UnloadMesh(m);
            }
        }

        Parts.Clear();
    }
}
