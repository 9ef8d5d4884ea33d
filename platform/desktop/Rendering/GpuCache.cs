using System.Numerics;
using System.Runtime.InteropServices;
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
/// <remarks>
/// The cache holds its engine objects weakly, as the canvas pass's UI textures and the audio's sounds do: a copy goes
/// when its object is destroyed or collected, and after a scene unloads the copies the next frame does not use go too
/// (render targets stay: their pictures exist only here).
/// </remarks>
internal sealed unsafe class GpuCache : IDisposable
{
    private readonly WeakTable<EngineTexture2D, TextureEntry> _textures = new();
    private readonly WeakTable<Norvane.Engine.RenderTexture, TargetEntry> _targets = new();
    private readonly WeakTable<EngineMesh, MeshEntry> _meshes = new();
    private readonly WeakTable<SkinnedMeshRenderer, MeshEntry> _skins = new();
    private readonly WeakTable<SkinnedMeshRenderer, MeshEntry> _coarseSkins = new();
    private readonly HashSet<int> _lost = new();
    private Color32[] _scratch = Array.Empty<Color32>();
    private delegate* unmanaged<int, int, int, int, uint, uint, void*, void> _readPixels;

    /// <summary>The frame being drawn: entries remember the last frame that used them.</summary>
    internal int Frame { get; set; }

    /// <summary>Device copies held now, by kind.</summary>
    internal GpuCacheCounts Counts => new(_textures.Count, _targets.Count, _meshes.Count + _skins.Count + _coarseSkins.Count);

    /// <summary>Binds the framebuffer and viewport the renderer is drawing into again.</summary>
    internal Action? RestoreBinding { get; set; }

    internal RTexture White { get; private set; }

    internal RTexture Clear { get; private set; }

    /// <summary>A soft round dot for particles without a texture.</summary>
    internal RTexture Dot { get; private set; }

    internal void Init()
    {
        _readPixels = GlReadPixels.Find();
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
        if (!_textures.TryGet(t, Frame, out var entry))
        {
            if (t.UploadPixels.Length < t.Width * t.Height)
            {
                // Only a texture that is no longer readable and was uploaded elsewhere has no pixels left.
                ReportLost(t);
                return White;
            }

            t.TakeUpload(out _);
            entry = new TextureEntry { Texture = Load(t.UploadPixels, t.Width, t.Height, t.MipChain), Width = t.Width, Height = t.Height };
            ApplySampling(entry.Texture, t);
            _textures.Add(t, entry, Frame);
            Settle(t, entry);
            return entry.Texture;
        }

        if (entry.DeviceOnly)
        {
            // Its picture cannot change any more; only the sampling can.
            return Sampled(t, entry);
        }

        var region = t.TakeUpload(out var full);
        if (full || entry.Width != t.Width || entry.Height != t.Height)
        {
            Rlgl.UnloadTexture(entry.Texture.Id);
            entry.Texture = Load(t.UploadPixels, t.Width, t.Height, t.MipChain);
            entry.Width = t.Width;
            entry.Height = t.Height;
            ApplySampling(entry.Texture, t);
        }
        else if (!region.IsEmpty)
        {
            UploadRegion(entry.Texture, t, region);
        }

        Settle(t, entry);
        return Sampled(t, entry);
    }

    /// <summary>A texture that is no longer readable lets go of its pixels once the device holds all of them; its
    /// device copy is then the only one, so it is kept until the texture itself goes.</summary>
    private static void Settle(EngineTexture2D t, TextureEntry entry)
    {
        if (!t.IsReadable)
        {
            t.ReleaseUploadedPixels();
            entry.DeviceOnly = true;
        }
    }

    private void ReportLost(EngineTexture2D t)
    {
        if (_lost.Add(t.InstanceId))
        {
            EngineLog.Error($"texture '{t.Name}' is not readable and its pixels are gone: it is drawn white");
        }
    }

    private static RTexture Sampled(EngineTexture2D t, TextureEntry entry)
    {
        if (entry.Filter != t.FilterMode || entry.Wrap != t.WrapMode)
        {
            ApplySampling(entry.Texture, t);
        }

        entry.Filter = t.FilterMode;
        entry.Wrap = t.WrapMode;
        return entry.Texture;
    }

    /// <summary>Frees the device target of a released render texture at once (made anew, cleared, when it is used
    /// again).</summary>
    internal void ReleaseTarget(Norvane.Engine.RenderTexture r)
    {
        if (_targets.TryGet(r, Frame, out var entry))
        {
            Raylib.UnloadRenderTexture(entry.Target);
            _targets.Remove(r);
        }
    }

    /// <summary>The device render target of an engine render texture, made (cleared) when new or released.</summary>
    internal RenderTexture2D Target(Norvane.Engine.RenderTexture r)
    {
        if (_targets.TryGet(r, Frame, out var entry) && entry.Generation == r.Generation && entry.Width == r.Width && entry.Height == r.Height)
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
        _targets.Add(r, new TargetEntry { Target = target, Generation = r.Generation, Width = r.Width, Height = r.Height }, Frame);
        return target;
    }

    /// <summary>The device meshes (one per sub-mesh) of a static mesh.</summary>
    internal MeshEntry Mesh(EngineMesh mesh)
    {
        if (_meshes.TryGet(mesh, Frame, out var entry) && entry.Version == mesh.Version)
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
        _meshes.Add(mesh, entry, Frame);
        return entry;
    }

    /// <summary>The device meshes of a skinned renderer in the form it draws now (the mesh or its coarse form, each
    /// kept apart so switching between them sends nothing new), updated with its current pose (in world space) at
    /// most once per frame, and only when the pose changed.</summary>
    internal MeshEntry? Skin(SkinnedMeshRenderer renderer, int frame)
    {
        var coarse = renderer.ShowsCoarse;
        var mesh = renderer.DrawnMesh;
        if (mesh is null || !mesh.IsAlive || mesh.VertexCount == 0)
        {
            return null;
        }

        var table = coarse ? _coarseSkins : _skins;
        if (table.TryGet(renderer, Frame, out var entry) && (!entry.IsFrom(mesh) || entry.TopologyVersion != mesh.TopologyVersion || entry.VertexCount != mesh.VertexCount))
        {
            entry.Dispose();
            table.Remove(renderer);
            entry = null;
        }

        if (entry is null)
        {
            entry = MeshEntry.Create(mesh, dynamic: true);
            table.Add(renderer, entry, Frame);
        }

        if (entry.Frame != frame)
        {
            // An unchanged pose (nothing moved) is not sent again.
            var positions = renderer.SkinWorld(coarse, out var normals, out var pose);
            if (entry.Pose != pose)
            {
                entry.Update(positions, normals);
                entry.Pose = pose;
            }

            entry.Frame = frame;
        }

        return entry;
    }

    /// <summary>The pixels of an area of a render target, bottom row first, into <paramref name="into"/>.</summary>
    internal void ReadTarget(Norvane.Engine.RenderTexture r, RectInt area, Span<Color32> into)
    {
        var target = Target(r);
        into = into[..(area.Width * area.Height)];
        if (_readPixels is var read && read != null)
        {
            // Only the area is read, straight into the reader's pixels: a capture of part of a picture of the
            // screen's size needs no copy of the whole picture beside the target it is read from.
            Rlgl.EnableFramebuffer(target.Id);
            fixed (Color32* p = into)
            {
                read(area.X, area.Y, area.Width, area.Height, GlReadPixels.Rgba, GlReadPixels.UnsignedByte, p);
            }

            RestoreBinding?.Invoke();
            return;
        }

        var data = (Color32*)Rlgl.ReadTexturePixels(target.Texture.Id, r.Width, r.Height, PixelFormat.UncompressedR8G8B8A8);
        try
        {
            var all = new ReadOnlySpan<Color32>(data, r.Width * r.Height);
            for (var row = 0; row < area.Height; row++)
            {
                all.Slice((area.Y + row) * r.Width + area.X, area.Width).CopyTo(into.Slice(row * area.Width, area.Width));
            }
        }
        finally
        {
            Raylib.MemFree(data);
        }
    }

    /// <summary>The pixels of an area of the framebuffer drawn into now (the window's), bottom row first, into
    /// <paramref name="into"/>.</summary>
    internal void ReadScreen(RectInt area, int screenWidth, int screenHeight, Span<Color32> into)
    {
        into = into[..(area.Width * area.Height)];
        if (_readPixels is var read && read != null)
        {
            fixed (Color32* p = into)
            {
                read(area.X, area.Y, area.Width, area.Height, GlReadPixels.Rgba, GlReadPixels.UnsignedByte, p);
            }

            return;
        }

        var data = (Color32*)Rlgl.ReadScreenPixels(screenWidth, screenHeight);
        try
        {
            var all = new ReadOnlySpan<Color32>(data, screenWidth * screenHeight);
            for (var row = 0; row < area.Height; row++)
            {
                // The screen comes top row first.
                var y = screenHeight - 1 - (area.Y + row);
                all.Slice(y * screenWidth + area.X, area.Width).CopyTo(into.Slice(row * area.Width, area.Width));
            }
        }
        finally
        {
            Raylib.MemFree(data);
        }
    }

    /// <summary>Frees the copies of destroyed or collected engine objects.</summary>
    internal void Sweep()
    {
        _textures.Sweep(static e => Rlgl.UnloadTexture(e.Texture.Id));
        _targets.Sweep(static e => Raylib.UnloadRenderTexture(e.Target));
        _meshes.Sweep(static e => e.Dispose());
        _skins.Sweep(static e => e.Dispose());
        _coarseSkins.Sweep(static e => e.Dispose());
    }

    /// <summary>Frees, besides what <see cref="Sweep"/> frees, the texture and mesh copies that no drawing used in
    /// or after <paramref name="frame"/> (after a scene unloads: what only the old scene showed). They are made again
    /// from the engine objects if these show up later. Render targets stay, since their pictures exist only there, and
    /// so do the copies of textures that are no longer readable.</summary>
    internal void ReleaseUnusedSince(int frame)
    {
        _textures.Sweep(static e => Rlgl.UnloadTexture(e.Texture.Id), frame, static e => e.DeviceOnly);
        _targets.Sweep(static e => Raylib.UnloadRenderTexture(e.Target));
        _meshes.Sweep(static e => e.Dispose(), frame);
        _skins.Sweep(static e => e.Dispose(), frame);
        _coarseSkins.Sweep(static e => e.Dispose(), frame);
    }

    public void Dispose()
    {
        _textures.Clear(static e => Rlgl.UnloadTexture(e.Texture.Id));
        _targets.Clear(static e => Raylib.UnloadRenderTexture(e.Target));
        _meshes.Clear(static e => e.Dispose());
        _skins.Clear(static e => e.Dispose());
        _coarseSkins.Clear(static e => e.Dispose());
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
        // The levels are made here rather than by the driver: see MipChain. They are built outside the managed heap
        // and freed right after the upload, so a scene's load leaves no chains behind for the collector.
        var levels = mipmaps ? MipChain.Levels(w, h) : 1;
        Color32* chain = null;
        try
        {
            if (levels > 1)
            {
                var length = MipChain.Length(w, h);
                chain = (Color32*)NativeMemory.Alloc((nuint)length, (nuint)sizeof(Color32));
                MipChain.Build(pixels, w, h, new Span<Color32>(chain, length));
            }

            RTexture texture;
            fixed (Color32* p = pixels)
            {
                texture = new RTexture
                {
                    Id = Rlgl.LoadTexture(chain is null ? p : chain, w, h, PixelFormat.UncompressedR8G8B8A8, levels),
                    Width = w,
                    Height = h,
                    Mipmaps = levels,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }

            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
        finally
        {
            NativeMemory.Free(chain);
        }
    }

    private void UploadRegion(RTexture texture, EngineTexture2D t, RectInt region)
    {
        var count = region.Width * region.Height;
        if (_scratch.Length < count)
        {
            _scratch = new Color32[count];
        }

        var pixels = t.UploadPixels;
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

        /// <summary>The texture's pixels live here only: the entry goes with the texture, never earlier.</summary>
        internal bool DeviceOnly;
    }

    private sealed class TargetEntry
    {
        internal RenderTexture2D Target;
        internal int Generation;
        internal int Width;
        internal int Height;
    }
}
