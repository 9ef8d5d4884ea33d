using System.Numerics;
using System.Runtime.CompilerServices;
using Norvane.Engine;
using Raylib_cs;
using EngineMesh = Norvane.Engine.Mesh;
using EngineTexture = Norvane.Engine.Texture;
using EngineTexture2D = Norvane.Engine.Texture2D;
using RMesh = Raylib_cs.Mesh;
using RTexture = Raylib_cs.Texture2D;

namespace Norvane.Desktop.Rendering;

/// <summary>
/// The graphics-device copies of engine textures, render textures and meshes. Copies are made on first use, kept up
/// to date from the engine objects' versions (a texture uploads only the region applied since the last frame), and
/// freed once their engine object is destroyed or collected.
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    private readonly Table<EngineTexture2D, TextureEntry> _textures = new();
    private readonly Table<Norvane.Engine.RenderTexture, TargetEntry> _targets = new();
    private readonly Table<EngineMesh, MeshEntry> _meshes = new();
    private readonly Table<SkinnedMeshRenderer, MeshEntry> _skins = new();
    private Color32[] _scratch = Array.Empty<Color32>();

    /// <summary>Binds the framebuffer and viewport the renderer is drawing into again.</summary>
    internal Action? RestoreBinding { get; set; }

    internal RTexture White { get; private set; }

    internal RTexture Clear { get; private set; }

    /// <summary>A soft round dot for particles without a texture.</summary>
    internal RTexture Dot { get; private set; }

    internal void Init()
    {
        White = Load(new[] { new Color32(255, 255, 255, 255) }, 1, 1, false);
        Clear = Load(new[] { new Color32(0, 0, 0, 0) }, 1, 1, false);
        const int size = 64;
        var dot = new Color32[size * size];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f)) / (size / 2f);
                var a = System.Math.Clamp(1f - d, 0f, 1f);
                a = a * a * (3f - 2f * a);
                dot[y * size + x] = new Color32(255, 255, 255, (byte)(a * 255f));
            }
        }

        Dot = Load(dot, size, size, true);
    }

    /// <summary>The device texture of any engine texture (render textures included); white for none.</summary>
    internal RTexture Texture(EngineTexture? texture, RTexture fallback)
    {
        switch (texture)
        {
            case EngineTexture2D t when t.IsAlive:
                return Texture2D(t);
            case Norvane.Engine.RenderTexture r when r.IsAlive:
                return Target(r).Texture;
            case DeviceCameraTexture d when d.IsAlive:
                d.Refresh();
                return Texture2D(d.Picture);
            default:
                return fallback;
        }
    }

    internal RTexture Texture2D(EngineTexture2D t)
    {
        if (!_textures.TryGet(t, out var entry))
        {
            t.TakeUpload(out _);
            entry = new TextureEntry { Texture = Load(t.Pixels, t.Width, t.Height, t.MipChain), Width = t.Width, Height = t.Height };
            ApplySampling(entry.Texture, t);
            _textures.Add(t, entry);
            return entry.Texture;
        }

        var region = t.TakeUpload(out var full);
        if (full || entry.Width != t.Width || entry.Height != t.Height)
        {
            Rlgl.UnloadTexture(entry.Texture.Id);
            entry.Texture = Load(t.Pixels, t.Width, t.Height, t.MipChain);
            entry.Width = t.Width;
            entry.Height = t.Height;
            ApplySampling(entry.Texture, t);
        }
        else if (!region.IsEmpty)
        {
            UploadRegion(entry.Texture, t, region);
        }

        if (entry.Filter != t.FilterMode || entry.Wrap != t.WrapMode)
        {
            ApplySampling(entry.Texture, t);
        }

        entry.Filter = t.FilterMode;
        entry.Wrap = t.WrapMode;
        return entry.Texture;
    }

    /// <summary>The device render target of an engine render texture, made (cleared) when new or released.</summary>
    internal RenderTexture2D Target(Norvane.Engine.RenderTexture r)
    {
        if (_targets.TryGet(r, out var entry) && entry.Generation == r.Generation && entry.Width == r.Width && entry.Height == r.Height)
        {
            return entry.Target;
        }

        if (entry is not null)
        {
            Raylib.UnloadRenderTexture(entry.Target);
            _targets.Remove(r);
        }

        // Making and clearing a target binds framebuffers: the renderer's binding and viewport are put back after,
        // since a new target can come up in the middle of drawing (a material showing a render texture).
        r.Create();
        Rlgl.DrawRenderBatchActive();
        var target = Raylib.LoadRenderTexture(r.Width, r.Height);
        Raylib.SetTextureFilter(target.Texture, r.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(target.Texture, r.WrapMode == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        Rlgl.EnableFramebuffer(target.Id);
        Rlgl.Viewport(0, 0, r.Width, r.Height);
        Rlgl.DisableScissorTest();
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        RestoreBinding?.Invoke();
        _targets.Add(r, new TargetEntry { Target = target, Generation = r.Generation, Width = r.Width, Height = r.Height });
        return target;
    }

    /// <summary>The device meshes (one per sub-mesh) of a static mesh.</summary>
    internal MeshEntry Mesh(EngineMesh mesh)
    {
        if (_meshes.TryGet(mesh, out var entry) && entry.Version == mesh.Version)
        {
            return entry;
        }

        if (entry is not null && entry.TopologyVersion == mesh.TopologyVersion && entry.VertexCount == mesh.VertexCount)
        {
            entry.Update(mesh.VertexData, mesh.NormalData);
            entry.Version = mesh.Version;
            return entry;
        }

        if (entry is not null)
        {
            entry.Dispose();
            _meshes.Remove(mesh);
        }

        entry = MeshEntry.Create(mesh, dynamic: false);
        _meshes.Add(mesh, entry);
        return entry;
    }

    /// <summary>The device meshes of a skinned renderer, updated with its current pose (in world space) once per
    /// frame.</summary>
    internal MeshEntry? Skin(SkinnedMeshRenderer renderer, int frame)
    {
        var mesh = renderer.SharedMesh;
        if (mesh is null || !mesh.IsAlive || mesh.VertexCount == 0)
        {
            return null;
        }

        if (_skins.TryGet(renderer, out var entry) && (entry.Source != mesh || entry.TopologyVersion != mesh.TopologyVersion || entry.VertexCount != mesh.VertexCount))
        {
            entry.Dispose();
            _skins.Remove(renderer);
            entry = null;
        }

        if (entry is null)
        {
            entry = MeshEntry.Create(mesh, dynamic: true);
            _skins.Add(renderer, entry);
        }

        if (entry.Frame != frame)
        {
            var positions = renderer.SkinWorld(out var normals);
            entry.Update(positions, normals);
            entry.Frame = frame;
        }

        return entry;
    }

    internal Color32[] ReadTarget(Norvane.Engine.RenderTexture r, RectInt area)
    {
        var target = Target(r);
        var data = (Color32*)Rlgl.ReadTexturePixels(target.Texture.Id, r.Width, r.Height, PixelFormat.UncompressedR8G8B8A8);
        var result = new Color32[area.Width * area.Height];
        try
        {
            var all = new ReadOnlySpan<Color32>(data, r.Width * r.Height);
            for (var row = 0; row < area.Height; row++)
            {
                all.Slice((area.Y + row) * r.Width + area.X, area.Width).CopyTo(result.AsSpan(row * area.Width));
            }
        }
        finally
        {
            Raylib.MemFree(data);
        }

        return result;
    }

    internal static Color32[] ReadScreen(RectInt area, int screenWidth, int screenHeight)
    {
        var data = (Color32*)Rlgl.ReadScreenPixels(screenWidth, screenHeight);
        var result = new Color32[area.Width * area.Height];
        try
        {
            var all = new ReadOnlySpan<Color32>(data, screenWidth * screenHeight);
            for (var row = 0; row < area.Height; row++)
            {
                // The screen comes top row first.
                var y = screenHeight - 1 - (area.Y + row);
                all.Slice(y * screenWidth + area.X, area.Width).CopyTo(result.AsSpan(row * area.Width));
            }
        }
        finally
        {
            Raylib.MemFree(data);
        }

        return result;
    }

    /// <summary>Frees the copies of destroyed or collected engine objects.</summary>
    internal void Sweep()
    {
        _textures.Sweep(e => Rlgl.UnloadTexture(e.Texture.Id));
        _targets.Sweep(e => Raylib.UnloadRenderTexture(e.Target));
        _meshes.Sweep(e => e.Dispose());
        _skins.Sweep(e => e.Dispose());
    }

    public void Dispose()
    {
        _textures.Clear(e => Rlgl.UnloadTexture(e.Texture.Id));
        _targets.Clear(e => Raylib.UnloadRenderTexture(e.Target));
        _meshes.Clear(e => e.Dispose());
        _skins.Clear(e => e.Dispose());
        foreach (var t in new[] { White, Clear, Dot })
        {
            if (t.Id != 0)
            {
                Rlgl.UnloadTexture(t.Id);
            }
        }
    }

    private static RTexture Load(ReadOnlySpan<Color32> pixels, int w, int h, bool mipmaps)
    {
        RTexture texture;
        fixed (Color32* p = pixels)
        {
            texture = new RTexture
            {
                Id = Rlgl.LoadTexture(p, w, h, PixelFormat.UncompressedR8G8B8A8, 1),
                Width = w,
                Height = h,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
        }

        if (mipmaps && (w > 1 || h > 1))
        {
            Raylib.GenTextureMipmaps(ref texture);
        }

        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    private void UploadRegion(RTexture texture, EngineTexture2D t, RectInt region)
    {
        var count = region.Width * region.Height;
        if (_scratch.Length < count)
        {
            _scratch = new Color32[count];
        }

        var pixels = t.Pixels;
        for (var row = 0; row < region.Height; row++)
        {
            pixels.Slice((region.Y + row) * t.Width + region.X, region.Width).CopyTo(_scratch.AsSpan(row * region.Width));
        }

        fixed (Color32* p = _scratch)
        {
            Rlgl.UpdateTexture(texture.Id, region.X, region.Y, region.Width, region.Height, PixelFormat.UncompressedR8G8B8A8, p);
        }

        if (texture.Mipmaps > 1)
        {
            Raylib.GenTextureMipmaps(ref texture);
        }
    }

    private static void ApplySampling(RTexture texture, EngineTexture2D t)
    {
        // Bilinear with mipmaps picks the nearest mipmap level: much cheaper than trilinear for the software renderer.
        var filter = t.FilterMode switch
        {
            FilterMode.Point => TextureFilter.Point,
            FilterMode.Trilinear when texture.Mipmaps > 1 => TextureFilter.Trilinear,
            _ => TextureFilter.Bilinear,
        };
        Raylib.SetTextureFilter(texture, filter);
        Raylib.SetTextureWrap(texture, t.WrapMode == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
    }

    private sealed class TextureEntry
    {
        internal RTexture Texture;
        internal int Width;
        internal int Height;
        internal FilterMode Filter;
        internal TextureWrapMode Wrap;
    }

    private sealed class TargetEntry
    {
        internal RenderTexture2D Target;
        internal int Generation;
        internal int Width;
        internal int Height;
    }

    /// <summary>Copies keyed weakly by engine objects: an entry goes when its key is collected or destroyed.</summary>
    private sealed class Table<TKey, TValue>
        where TKey : EngineObject
        where TValue : class
    {
        private readonly ConditionalWeakTable<TKey, object> _ids = new();
        private readonly Dictionary<int, (WeakReference<TKey> Key, TValue Value)> _entries = new();
        private int _next;

        internal bool TryGet(TKey key, out TValue value)
        {
            if (_ids.TryGetValue(key, out var id) && _entries.TryGetValue((int)id, out var e))
            {
                value = e.Value;
                return true;
            }

            value = null!;
            return false;
        }

        internal void Add(TKey key, TValue value)
        {
            var id = ++_next;
            _ids.AddOrUpdate(key, id);
            _entries[id] = (new WeakReference<TKey>(key), value);
        }

        internal void Remove(TKey key)
        {
            if (_ids.TryGetValue(key, out var id))
            {
                _entries.Remove((int)id);
                _ids.Remove(key);
            }
        }

        internal void Sweep(Action<TValue> free)
        {
            List<int>? dead = null;
            foreach (var (id, e) in _entries)
            {
                if (!e.Key.TryGetTarget(out var key) || !key.IsAlive)
                {
                    (dead ??= new List<int>()).Add(id);
                    free(e.Value);
                }
            }

            if (dead is not null)
            {
                foreach (var id in dead)
                {
                    _entries.Remove(id);
                }
            }
        }

        internal void Clear(Action<TValue> free)
        {
            foreach (var e in _entries.Values)
            {
                free(e.Value);
            }

            _entries.Clear();
        }
    }
}

/// <summary>The device copy of a mesh: one raylib mesh per sub-mesh, each holding only the vertices its triangles
/// use (a sub-mesh of more than 65 535 vertices is drawn without an index list).</summary>
internal sealed unsafe class MeshEntry : IDisposable
{
    private MeshEntry(EngineMesh source)
    {
        Source = source;
        Version = source.Version;
        TopologyVersion = source.TopologyVersion;
        VertexCount = source.VertexCount;
    }

    internal EngineMesh Source { get; }

    internal int Version;

    internal int TopologyVersion { get; }

    internal int VertexCount { get; }

    internal int Frame = -1;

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
