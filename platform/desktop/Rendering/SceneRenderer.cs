using System.Numerics;
using Norvane.Engine;
using Raylib_cs;
using EngineColor = Norvane.Engine.Color;
using EngineMaterial = Norvane.Engine.Material;
using EngineRenderTexture = Norvane.Engine.RenderTexture;
using EngineShader = Norvane.Engine.Shader;
using EngineTexture = Norvane.Engine.Texture;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;
using RShader = Raylib_cs.Shader;
using RTexture = Raylib_cs.Texture2D;

namespace Norvane.Desktop.Rendering;

/// <summary>
/// Draws the engine's cameras with Raylib. A camera draws its renderers' meshes (static and skinned, skinned on the
/// CPU) with their materials' programs, then sprites, particles and blended materials back to front, into the
/// screen or its target texture; a camera with image effects draws into a spare target first and its effects draw the
/// result onward. Engine space is left-handed (z forward); the view matrix turns it into OpenGL's right-handed eye
/// space without mirroring the picture, so the engine's front faces (clockwise as seen) stay clockwise on screen:
/// culling removes OpenGL's front faces, and shaders see gl_FrontFacing false on engine front faces. Installed as the
/// engine's <see cref="IRenderBackend"/>; until the window exists it answers like the headless backend.
/// </summary>
internal sealed unsafe class SceneRenderer : IRenderBackend, IDisposable
{
    private readonly GpuCache _gpu = new();
    private readonly Multisampling _msaa = new();
    private readonly Dictionary<string, Program> _programs = new(StringComparer.Ordinal);
    private readonly List<EngineRenderTexture> _spareTargets = new();
    private readonly List<Transparent> _transparent = new();
    private readonly List<(float Distance, Renderer Renderer)> _opaque = new();
    private bool _ready;
    private int _frame;
    private int _blits;
    private Output? _output;

    /// <summary>The framebuffer screen drawing goes to (the multisampled one while the screen cameras draw).</summary>
    private uint _screenFbo;

    /// <summary>The framebuffer bound now and the viewport set in it, to put back after a new target is made.</summary>
    private uint _boundFbo;
    private (int X, int Y, int W, int H) _viewport;

    /// <summary>Where a full-screen blit to "no destination" goes while a camera's image effects run.</summary>
    private readonly record struct Output(EngineRenderTexture? Target, Rect PixelRect);

    private readonly record struct Transparent(float Depth, int Order, Action Draw);

    internal int DrawCalls { get; private set; }

    internal int Triangles { get; private set; }

    private bool Ready
    {
        get
        {
            if (!_ready && Raylib.IsWindowReady())
            {
                _gpu.Init();
                _gpu.RestoreBinding = RestoreBinding;
                _ready = true;
            }

            return _ready;
        }
    }

    // ---- the frame ----

    /// <summary>Draws every enabled camera in depth order.</summary>
    internal void DrawFrame()
    {
        if (!Ready)
        {
            return;
        }

        _frame++;
        DrawCalls = 0;
        Triangles = 0;
        var cameras = Camera.AllEnabled;

        // Cameras with target textures first, so the screen cameras can show their pictures this frame.
        foreach (var camera in cameras.Where(c => c.TargetTexture is { IsAlive: true }))
        {
            Guarded(camera);
        }

        var screenCameras = cameras.Where(c => c.TargetTexture is not { IsAlive: true }).ToList();
        if (screenCameras.Count > 0)
        {
            int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
            if (_msaa.Begin(width, height))
            {
                _screenFbo = _boundFbo = _msaa.Target;
                var c = (Camera.Main?.BackgroundColor ?? EngineColor.Black).ToColor32();
                Rlgl.Viewport(0, 0, width, height);
                Rlgl.ClearColor(c.R, c.G, c.B, 255);
                Rlgl.ClearScreenBuffers();
            }

            try
            {
                foreach (var camera in screenCameras)
                {
                    Guarded(camera);
                }
            }
            finally
            {
                _msaa.End();
                _screenFbo = _boundFbo = 0;
            }
        }

        _gpu.Sweep();
    }

    /// <summary>Samples per pixel of the screen cameras' pictures.</summary>
    internal int SampleCount => _msaa.SampleCount;

    private void Guarded(Camera camera)
    {
        try
        {
            DrawCamera(camera);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }

    private void BeginTarget(RenderTexture2D target)
    {
        Raylib.BeginTextureMode(target);
        _boundFbo = target.Id;
        _viewport = (0, 0, target.Texture.Width, target.Texture.Height);
    }

    /// <summary>Leaves a render texture for the screen drawing (multisampled or the window's).</summary>
    private void EndTarget()
    {
        Raylib.EndTextureMode();
        _boundFbo = _screenFbo;
        if (_screenFbo != 0)
        {
            _msaa.Rebind();
        }

        _viewport = (0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    private void SetViewport(int x, int y, int w, int h)
    {
        Rlgl.Viewport(x, y, w, h);
        _viewport = (x, y, w, h);
    }

    private void RestoreBinding()
    {
        if (_boundFbo == 0)
        {
            Rlgl.DisableFramebuffer();
        }
        else
        {
            Rlgl.EnableFramebuffer(_boundFbo);
        }

        Rlgl.Viewport(_viewport.X, _viewport.Y, _viewport.W, _viewport.H);
    }

    internal void DrawOverlays(int screenWidth, int screenHeight)
    {
        if (!Ready)
        {
            return;
        }

        foreach (var overlay in SceneObject.FindAll<TextureOverlay>().Where(o => o.Enabled).OrderBy(o => o.Order))
        {
            var rect = overlay.ScreenRect ?? new Rect(0, 0, screenWidth, screenHeight);
            var dest = new Rectangle(rect.X, screenHeight - rect.YMax, rect.Width, rect.Height);
            var tint = overlay.Tint.ToRaylib();
            if (overlay.Texture is { IsAlive: true } t)
            {
                var texture = _gpu.Texture(t, _gpu.White);
                // Engine pictures keep their bottom row first: draw them with the source flipped.
                Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height), dest, Vector2.Zero, 0f, tint);
            }
            else
            {
                Raylib.DrawRectangleRec(dest, tint);
            }
        }
    }

    // ---- IRenderBackend ----

    public void RenderCamera(Camera camera)
    {
        if (!Ready)
        {
            Graphics.Headless.RenderCamera(camera);
            return;
        }

        if (camera.TargetTexture is { IsAlive: true })
        {
            DrawCamera(camera);
        }
    }

    public void Blit(EngineTexture source, EngineRenderTexture? destination, EngineMaterial? material)
    {
        if (!Ready)
        {
            Graphics.Headless.Blit(source, destination, material);
            return;
        }

        _blits++;
        var sourceTexture = _gpu.Texture(source, _gpu.White);
        Rect area;
        RenderTexture2D? target = null;
        if (destination is { IsAlive: true })
        {
            target = _gpu.Target(destination);
            area = new Rect(0, 0, destination.Width, destination.Height);
        }
        else if (_output is { } output)
        {
            target = output.Target is { IsAlive: true } t ? _gpu.Target(t) : null;
            area = output.PixelRect;
        }
        else
        {
            area = new Rect(0, 0, Screen.Width, Screen.Height);
        }

        var program = BlitProgram(material);
        if (target is { } rt)
        {
            BeginTarget(rt);
        }

        var height = target?.Texture.Height ?? Raylib.GetRenderHeight();
        Rlgl.DisableDepthTest();
        Raylib.BeginShaderMode(program.Shader);
        if (material is not null)
        {
            program.SetMaterial(material, _gpu, batch: true);
        }

        Raylib.BeginBlendMode(BlendMode.Alpha);
        var dest = new Rectangle(area.X, height - area.YMax, area.Width, area.Height);
        Raylib.DrawTexturePro(sourceTexture, new Rectangle(0, 0, sourceTexture.Width, -sourceTexture.Height), dest, Vector2.Zero, 0f, RColor.White);
        Raylib.EndBlendMode();
        Raylib.EndShaderMode();
        if (target is not null)
        {
            EndTarget();
        }

        DrawCalls++;
    }

    public Color32[] ReadPixels(EngineRenderTexture? source, RectInt area)
    {
        if (!Ready)
        {
            return Graphics.Headless.ReadPixels(source, area);
        }

        Rlgl.DrawRenderBatchActive();
        return source is null
            ? GpuCache.ReadScreen(area, Raylib.GetRenderWidth(), Raylib.GetRenderHeight())
            : _gpu.ReadTarget(source, area);
    }

    // ---- cameras ----

    private void DrawCamera(Camera camera)
    {
        var target = camera.TargetTexture is { IsAlive: true } t ? t : null;
        var pixelRect = camera.PixelRect;
        if (pixelRect.Width < 1f || pixelRect.Height < 1f)
        {
            return;
        }

        var effects = camera.ImageEffects();
        if (effects.Count == 0)
        {
            DrawInto(target, camera, pixelRect);
            return;
        }

        // Draw into a spare target, then let each effect draw its source onward; the last one into the output.
        var width = (int)pixelRect.Width;
        var height = (int)pixelRect.Height;
        var source = Spare(width, height, 0);
        var screen = ScreenPixels(pixelRect);
        if (target is null && _msaa.Target != 0 && _msaa.Covers(screen))
        {
            // Multisampled like every screen camera, then resolved into the spare target for the effects.
            DrawInto(null, camera, pixelRect);
            _msaa.ResolveInto(_gpu.Target(source).Id, screen, width, height);
        }
        else
        {
            DrawInto(source, camera, new Rect(0, 0, width, height));
        }

        var previous = _output;
        try
        {
            for (var i = 0; i < effects.Count; i++)
            {
                var last = i == effects.Count - 1;
                var destination = last ? target : Spare(width, height, 1 + (i % 2));
                _output = new Output(target, last && target is null ? ScreenPixels(pixelRect) : pixelRect);
                var before = _blits;
                try
                {
                    effects[i].HandleRenderImage(source, destination);
                }
                catch (Exception e)
                {
                    EngineLog.Exception(e);
                }

                if (_blits == before)
                {
                    Blit(source, destination, null); // an effect that drew nothing passes the picture on
                }

                if (destination is not null)
                {
                    source = destination;
                }
            }
        }
        finally
        {
            _output = previous;
        }
    }

    private EngineRenderTexture Spare(int width, int height, int slot)
    {
        while (_spareTargets.Count <= slot)
        {
            _spareTargets.Add(new EngineRenderTexture(width, height) { Name = "camera image" });
        }

        _spareTargets[slot].Resize(width, height);
        return _spareTargets[slot];
    }

    /// <summary>A rectangle in engine screen pixels, in the window's framebuffer pixels.</summary>
    private static Rect ScreenPixels(Rect r)
    {
        var sx = Screen.Width > 0 ? Raylib.GetRenderWidth() / (float)Screen.Width : 1f;
        var sy = Screen.Height > 0 ? Raylib.GetRenderHeight() / (float)Screen.Height : 1f;
        return new Rect(r.X * sx, r.Y * sy, r.Width * sx, r.Height * sy);
    }

    private void DrawInto(EngineRenderTexture? target, Camera camera, Rect pixelRect)
    {
        if (target is not null)
        {
            BeginTarget(_gpu.Target(target));
        }
        else
        {
            pixelRect = ScreenPixels(pixelRect);
        }

        var fbHeight = target?.Height ?? Raylib.GetRenderHeight();
        var fbWidth = target?.Width ?? Raylib.GetRenderWidth();
        var x = (int)MathF.Round(pixelRect.X);
        var y = (int)MathF.Round(pixelRect.Y);
        var w = System.Math.Max(1, (int)MathF.Round(pixelRect.Width));
        var h = System.Math.Max(1, (int)MathF.Round(pixelRect.Height));

        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        var view = ViewMatrix(camera);
        var projection = ProjectionMatrix(camera);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        SetViewport(x, y, w, h);
        Clear(camera, x, y, w, h);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(0); // engine front faces are clockwise on screen: OpenGL's back faces
        DrawRenderers(camera, view);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndMode3D();
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        SetViewport(0, 0, fbWidth, fbHeight);
        foreach (var layer in CameraLayers.All)
        {
            try
            {
                layer.Draw(camera, new CameraLayerTarget(fbWidth, fbHeight, pixelRect, target is not null));
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }

        Rlgl.DrawRenderBatchActive();
        if (target is not null)
        {
            EndTarget();
        }
    }

    private static void Clear(Camera camera, int x, int y, int w, int h)
    {
        if (camera.ClearFlags == CameraClearFlags.Nothing)
        {
            return;
        }

        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        Rlgl.EnableDepthMask();
        var c = camera.BackgroundColor.ToColor32();
        if (camera.ClearFlags == CameraClearFlags.Depth)
        {
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
        else
        {
            Rlgl.ClearColor(c.R, c.G, c.B, c.A);
            Rlgl.ClearScreenBuffers();
        }

        Rlgl.DisableScissorTest();
    }

    /// <summary>World to OpenGL eye space (row vectors): the camera's inverse placement, then z flipped.</summary>
    internal static Matrix4x4 ViewMatrix(Camera camera) => camera.WorldToCameraMatrix * Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>OpenGL projection (row vectors, depth −1..1) of the camera.</summary>
    internal static Matrix4x4 ProjectionMatrix(Camera camera)
    {
        var n = System.Math.Max(1e-4f, camera.NearClip);
        var f = System.Math.Max(n + 1e-3f, camera.FarClip);
        var aspect = camera.Aspect;
        if (camera.Orthographic)
        {
            var s = System.Math.Max(1e-4f, camera.OrthographicSize);
            return new Matrix4x4(
                1f / (aspect * s), 0, 0, 0,
                0, 1f / s, 0, 0,
                0, 0, -2f / (f - n), 0,
                0, 0, -(f + n) / (f - n), 1);
        }

        var cot = 1f / MathF.Tan(camera.FieldOfView * MathX.Deg2Rad / 2f);
        return new Matrix4x4(
            cot / aspect, 0, 0, 0,
            0, cot, 0, 0,
            0, 0, (f + n) / (n - f), -1,
            0, 0, 2f * f * n / (n - f), 0);
    }

    // ---- renderers ----

    private void DrawRenderers(Camera camera, Matrix4x4 view)
    {
        _transparent.Clear();
        var eye = camera.SceneObject.Position;
        PrepareLitPrograms(eye);
        // Opaque meshes nearest first, so hidden surfaces fail the depth test before they are shaded.
        _opaque.Clear();
        foreach (var renderer in RenderRegistry.All)
        {
            if (!renderer.IsActiveAndEnabled || !camera.DrawsLayer(renderer.SceneObject.Layer))
            {
                continue;
            }

            switch (renderer)
            {
                case MeshRenderer mr when mr.Mesh is { IsAlive: true } mesh && mesh.VertexCount > 0:
                    _opaque.Add((-Vector3.Transform(mr.Bounds.Center, view).Z, mr));
                    break;
                case SkinnedMeshRenderer smr when smr.SharedMesh is { IsAlive: true }:
                    _opaque.Add((-Vector3.Transform((smr.RootBone ?? smr.SceneObject).Position, view).Z, smr));
                    break;
                case SpriteRenderer sr when sr.Sprite is { } sprite && sprite.Texture.IsAlive:
                    var depth = Vector3.Transform(sr.SceneObject.Position, view).Z;
                    _transparent.Add(new Transparent(depth, sr.SortingOrder, () => DrawSprite(sr, sprite)));
                    break;
            }
        }

        _opaque.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        foreach (var (_, renderer) in _opaque)
        {
            switch (renderer)
            {
                case MeshRenderer mr:
                    DrawMesh(mr, _gpu.Mesh(mr.Mesh!), Matrix4x4.Transpose(mr.SceneObject.LocalToWorld), view);
                    break;
                case SkinnedMeshRenderer smr when _gpu.Skin(smr, _frame) is { } skinned:
                    DrawMesh(smr, skinned, Matrix4x4.Identity, view);
                    break;
            }
        }

        _opaque.Clear();
        var (right, up) = (camera.SceneObject.Right, camera.SceneObject.Up);
        foreach (var ps in SceneObject.FindAll<ParticleSystem>())
        {
            if (ps.Enabled && ps.ParticleCount > 0 && camera.DrawsLayer(ps.SceneObject.Layer))
            {
                var depth = Vector3.Transform(ps.SceneObject.Position, view).Z;
                _transparent.Add(new Transparent(depth, 0, () => DrawParticles(ps, view, right, up)));
            }
        }

        // Blended things last, farthest first (eye-space z is negative in front of the camera).
        _transparent.Sort((a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Order.CompareTo(b.Order));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        foreach (var t in _transparent)
        {
            t.Draw();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        _transparent.Clear();
    }

    private void DrawMesh(Renderer renderer, MeshEntry entry, Matrix4x4 transform, Matrix4x4 view)
    {
        for (var i = 0; i < entry.Parts.Count; i++)
        {
            var (mesh, map) = entry.Parts[i];
            if (map.Length == 0)
            {
                continue;
            }

            var material = renderer.MaterialForSubMesh(i);
            if (material is null || !material.IsAlive)
            {
                continue;
            }

            if (material.IsTransparent)
            {
                var at = renderer is SkinnedMeshRenderer skin ? (skin.RootBone ?? skin.SceneObject).Position : renderer.Bounds.Center;
                var centre = Vector3.Transform(at, view).Z;
                var part = mesh;
                _transparent.Add(new Transparent(centre, renderer.SortingOrder, () => DrawPart(part, material, transform, blended: true)));
                continue;
            }

            DrawPart(mesh, material, transform, blended: false);
        }
    }

    private void DrawPart(Raylib_cs.Mesh mesh, EngineMaterial material, Matrix4x4 transform, bool blended)
    {
        var program = MeshProgram(material.Shader);
        Rlgl.DrawRenderBatchActive();
        program.SetMaterial(material, _gpu, batch: false);
        if (material.GetFloat("_Cull") >= 1f && !blended)
        {
            Rlgl.EnableBackfaceCulling();
        }
        else
        {
            Rlgl.DisableBackfaceCulling();
        }

        if (blended)
        {
            Raylib.BeginBlendMode(material.GetFloat("_Additive") > 0.5f ? BlendMode.Additive : BlendMode.Alpha);
        }

        Raylib.DrawMesh(mesh, program.Material, transform);
        if (blended)
        {
            Raylib.EndBlendMode();
        }

        program.UnbindTextures();
        DrawCalls++;
        Triangles += mesh.TriangleCount;
    }

    private void DrawSprite(SpriteRenderer renderer, Sprite sprite)
    {
        var texture = _gpu.Texture(sprite.Texture, _gpu.White);
        var b = sprite.Bounds;
        var m = renderer.SceneObject.LocalToWorld;
        var uv = sprite.TextureRect;
        float u0 = uv.X, u1 = uv.XMax, v0 = uv.Y, v1 = uv.YMax;
        if (renderer.FlipX)
        {
            (u0, u1) = (u1, u0);
        }

        if (renderer.FlipY)
        {
            (v0, v1) = (v1, v0);
        }

        var tint = renderer.Color * (renderer.SharedMaterial?.Color ?? EngineColor.White);
        var corners = new[]
        {
            (new Vector3(b.Min.X, b.Min.Y, 0), new Vector2(u0, v0)),
            (new Vector3(b.Max.X, b.Min.Y, 0), new Vector2(u1, v0)),
            (new Vector3(b.Max.X, b.Max.Y, 0), new Vector2(u1, v1)),
            (new Vector3(b.Min.X, b.Max.Y, 0), new Vector2(u0, v1)),
        };
        Quad(texture.Id, tint.ToColor32(), corners.Select(c => (Vector3.Transform(c.Item1, m), c.Item2)).ToArray());
    }

    private void DrawParticles(ParticleSystem ps, Matrix4x4 view, Vector3 right, Vector3 up)
    {
        var texture = ps.Material?.MainTexture is { } t ? _gpu.Texture(t, _gpu.Dot) : _gpu.Dot;
        var additive = ps.Material?.GetFloat("_Additive") > 0.5f;
        var tint = ps.Material?.Color ?? EngineColor.White;
        var local = ps.SimulationSpace == ParticleSimulationSpace.Local;
        var toWorld = ps.SceneObject.LocalToWorld;
        var s = ps.SceneObject.LossyScale;
        var scale = local ? System.Math.Max(MathF.Abs(s.X), System.Math.Max(MathF.Abs(s.Y), MathF.Abs(s.Z))) : 1f;
        var items = new List<(float Depth, Vector3 Position, float Size, float Rotation, Color32 Color)>(ps.ParticleCount);
        foreach (var p in ps.Particles)
        {
            var position = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            var c = ps.CurrentColor(p);
            var color = (c.ToColor() * tint).ToColor32();
            items.Add((Vector3.Transform(position, view).Z, position, ps.CurrentSize(p) * scale, p.Rotation, color));
        }

        if (!additive)
        {
            items.Sort((a, b) => a.Depth.CompareTo(b.Depth));
        }

        Rlgl.DrawRenderBatchActive();
        Raylib.BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
        foreach (var (_, position, size, rotation, color) in items)
        {
            if (size <= 0f || color.A == 0)
            {
                continue;
            }

            var angle = rotation * MathX.Deg2Rad;
            var (sin, cos) = MathF.SinCos(angle);
            var r = (right * cos + up * sin) * (size / 2f);
            var u = (up * cos - right * sin) * (size / 2f);
            Quad(texture.Id, color, new[]
            {
                (position - r - u, new Vector2(0, 0)),
                (position + r - u, new Vector2(1, 0)),
                (position + r + u, new Vector2(1, 1)),
                (position - r + u, new Vector2(0, 1)),
            });
        }

        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        DrawCalls++;
    }

    private static void Quad(uint texture, Color32 color, (Vector3 Position, Vector2 Uv)[] corners)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(7); // quads
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        foreach (var (p, uv) in corners)
        {
            Rlgl.TexCoord2f(uv.X, uv.Y);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // ---- programs ----

    private void PrepareLitPrograms(Vector3 eye)
    {
        var light = Vector3.Normalize(RenderSettings.LightDirection.LengthSquared() > 0 ? RenderSettings.LightDirection : -Vector3.UnitY);
        foreach (var p in _programs.Values)
        {
            p.SetScene(light, eye);
        }
    }

    private Program MeshProgram(EngineShader shader)
    {
        var key = "mesh:" + shader.Name;
        if (_programs.TryGetValue(key, out var p))
        {
            return p;
        }

        var fragment = shader.FragmentSource ?? shader.Name switch
        {
            EngineShader.Unlit or EngineShader.SpriteShader or EngineShader.Particle => Glsl.UnlitFragment,
            EngineShader.LitFace => Glsl.Lit(overlays: true),
            _ => Glsl.Lit(overlays: false),
        };
        p = Compile(key, shader.VertexSource ?? Glsl.MeshVertex, fragment);
        return p;
    }

    private Program BlitProgram(EngineMaterial? material)
    {
        var shader = material?.Shader;
        var key = "screen:" + (shader?.Name ?? "copy");
        if (_programs.TryGetValue(key, out var p))
        {
            return p;
        }

        var fragment = shader switch
        {
            null => Glsl.CopyFragment,
            { FragmentSource: { } custom } => custom,
            { Name: EngineShader.Transition } => Glsl.TransitionFragment,
            { Name: EngineShader.TransitionWipe } => Glsl.WipeFragment,
            _ => Glsl.CopyFragment,
        };
        return Compile(key, shader?.VertexSource ?? Glsl.ScreenVertex, fragment);
    }

    private Program Compile(string key, string vertex, string fragment)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            EngineLog.Error("shader " + key + " did not compile; drawing it plainly");
            shader = Raylib.LoadShaderFromMemory(vertex.Contains("vertexNormal", StringComparison.Ordinal) ? Glsl.MeshVertex : Glsl.ScreenVertex,
                vertex.Contains("vertexNormal", StringComparison.Ordinal) ? Glsl.UnlitFragment : Glsl.CopyFragment);
        }

        var p = new Program(shader);
        _programs[key] = p;
        return p;
    }

    public void Dispose()
    {
        foreach (var p in _programs.Values)
        {
            p.Dispose();
        }

        _programs.Clear();
        if (_ready)
        {
            _gpu.Dispose();
            _msaa.Dispose();
        }
    }

    /// <summary>A compiled program with its uniform locations and the raylib material that draws meshes with it.</summary>
    private sealed class Program : IDisposable
    {
        /// <summary>Samplers of the built-in programs, bound (to white or clear) even when a material lacks them.</summary>
        private static readonly string[] StandardTextures = { "_MainTex", "_DetailTex1", "_DetailTex3", "_tex1" };

        private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);
        private readonly List<int> _boundUnits = new();

        internal Program(RShader shader)
        {
            Shader = shader;
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = shader;
            for (var i = 0; i < 11; i++)
            {
                Material.Maps[i].Texture = default; // textures are bound per draw, by property name
            }
        }

        internal RShader Shader { get; }

        internal RMaterial Material;

        internal int Location(string name)
        {
            if (!_locations.TryGetValue(name, out var loc))
            {
                loc = Raylib.GetShaderLocation(Shader, name);
                _locations[name] = loc;
            }

            return loc;
        }

        internal void SetScene(Vector3 light, Vector3 eye)
        {
            Set("uLightDir", light);
            Set("uLightColor", RenderSettings.LightColor);
            Set("uAmbientSky", RenderSettings.AmbientSky);
            Set("uAmbientGround", RenderSettings.AmbientGround);
            SetColor("uRimColor", RenderSettings.RimColor);
            SetFloat("uRimPower", RenderSettings.RimPower);
            Set("uViewPos", eye);
            SetFloat("uTime", Norvane.Engine.Time.GameTime);
        }

        /// <summary>Sends the material's values; textures go to units 1 and up (unit 0 stays the batch's), with white
        /// standing in for a missing main texture and clear for missing overlays.</summary>
        internal void SetMaterial(EngineMaterial material, GpuCache gpu, bool batch)
        {
            // Programs keep uniform values between draws: start every draw from the neutral values.
            SetColor("_Color", EngineColor.White);
            SetColor("_Discolor", new EngineColor(1f, 1f, 1f, 0f));
            SetFloat("_RimStrength", 1f);
            foreach (var name in StandardTextures)
            {
                SetColor(name + "_ST", new EngineColor(1f, 1f, 0f, 0f));
            }

            foreach (var prop in material.Shader.Properties)
            {
                switch (prop.Type)
                {
                    case ShaderPropertyType.Color:
                    case ShaderPropertyType.Vector:
                        SetColor(prop.Name, material.GetColor(prop.Name));
                        break;
                    case ShaderPropertyType.Float:
                        SetFloat(prop.Name, material.GetFloat(prop.Name));
                        break;
                }
            }

            foreach (var (name, value) in material.ColorValues)
            {
                SetColor(name, value);
            }

            foreach (var (name, value) in material.FloatValues)
            {
                SetFloat(name, value);
            }

            foreach (var (name, value) in material.VectorValues)
            {
                SetColor(name, new EngineColor(value.X, value.Y, value.Z, value.W));
            }

            var unit = 1;
            var names = material.TexturePropertyNames.ToList();
            names.AddRange(StandardTextures.Where(n => !names.Contains(n)));
            foreach (var name in names)
            {
                if (batch && name == "_MainTex")
                {
                    continue; // full-screen passes read their source as texture0
                }

                var loc = Location(name);
                if (loc < 0)
                {
                    continue;
                }

                var texture = gpu.Texture(material.GetTexture(name), name == "_MainTex" ? gpu.White : gpu.Clear);
                var scale = material.GetTextureScale(name);
                var offset = material.GetTextureOffset(name);
                SetColor(name + "_ST", new EngineColor(scale.X, scale.Y, offset.X, offset.Y));
                if (batch)
                {
                    Raylib.SetShaderValueTexture(Shader, loc, texture);
                }
                else
                {
                    Rlgl.ActiveTextureSlot(unit);
                    Rlgl.EnableTexture(texture.Id);
                    Raylib.SetShaderValue(Shader, loc, unit, ShaderUniformDataType.Int);
                    _boundUnits.Add(unit);
                    unit++;
                }
            }

            Rlgl.ActiveTextureSlot(0);
        }

        internal void UnbindTextures()
        {
            foreach (var unit in _boundUnits)
            {
                Rlgl.ActiveTextureSlot(unit);
                Rlgl.DisableTexture();
            }

            _boundUnits.Clear();
            Rlgl.ActiveTextureSlot(0);
        }

        private void Set(string name, Vector3 v)
        {
            var loc = Location(name);
            if (loc >= 0)
            {
                Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);
            }
        }

        private void Set(string name, EngineColor c) => Set(name, new Vector3(c.R, c.G, c.B));

        private void SetColor(string name, EngineColor c)
        {
            var loc = Location(name);
            if (loc >= 0)
            {
                Raylib.SetShaderValue(Shader, loc, new Vector4(c.R, c.G, c.B, c.A), ShaderUniformDataType.Vec4);
            }
        }

        private void SetFloat(string name, float v)
        {
            var loc = Location(name);
            if (loc >= 0)
            {
                Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Float);
            }
        }

        public void Dispose()
        {
            Raylib.UnloadShader(Shader);
        }
    }
}
