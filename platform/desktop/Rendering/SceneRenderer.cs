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
/// <remarks>
/// The cameras with target textures are drawn first, then the screen cameras into one offscreen target (<see
/// cref="Multisampling"/>), carried into the window once; the window itself asks for no samples, and the screen is
/// cleared once (not at all where the first camera clears all of it). Thirty frames after a scene unload the C heap's
/// free pages go back to the system (<see cref="NativeHeap"/>). The collaborators each have a file: <see
/// cref="ShaderPrograms"/>/<c>ShaderProgram</c> (compiled programs and the material values they send, gathered once per
/// material version), <c>RenderTargets</c> (which framebuffer and viewport drawing goes to), <c>SpritePass</c>,
/// <c>ParticlePass</c>, <see cref="TransparentDraw"/> (the blended queue, values only) and <see cref="GpuCache"/>
/// (device copies of textures, render targets and meshes). A renderer with more materials than its mesh has sub-meshes
/// draws the last sub-mesh once more with each extra material, over the others (the spa's wet look over the face). A
/// texture changed since the last frame is uploaded while its material's textures are bound, with unit 0 active, so the
/// upload never replaces a texture already bound for the draw (the painted overlays of a face once took the place of
/// its main texture that way). A camera skips the renderers whose world box lies outside its view volume (<see
/// cref="Frustum"/>, from its view and projection matrices) before anything of theirs is skinned, sent or drawn, so a
/// model parked out of sight costs nothing.
/// </remarks>
internal sealed unsafe class SceneRenderer : IRenderBackend, IDisposable
{
    private readonly GpuCache _gpu = new();
    private readonly Multisampling _msaa = new();
    private readonly ShaderPrograms _programs = new();
    private readonly RenderTargets _targets = new();
    private readonly SpritePass _sprites;
    private readonly ParticlePass _particles;
    private readonly Action _rebindScreen;
    private readonly List<TransparentDraw> _transparent = new();
    private readonly List<(float Distance, Renderer Renderer)> _opaque = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Camera> _targetCameras = new();
    private readonly List<TextureOverlay> _overlays = new();
    private readonly List<List<ICameraImageEffect>> _effects = new();
    private int _cameraDepth;
    private readonly List<Camera> _screenCameras = new();
    private bool _ready;
    private int _frame;
    private int _blits;
    private int _unloadsSeen;
    private int _trimAt = -1;

    /// <summary>Frames after a scene unload at which the C heap's free pages are handed back.</summary>
    private const int TrimDelayFrames = 30;
    private const int ReleaseTrimDelayFrames = 3;
    private Output? _output;

    /// <summary>Where a full-screen blit to "no destination" goes while a camera's image effects run.</summary>
    private readonly record struct Output(EngineRenderTexture? Target, Rect PixelRect);

    internal SceneRenderer()
    {
        _sprites = new SpritePass(_gpu);
        _particles = new ParticlePass(_gpu);
        _rebindScreen = _msaa.Rebind;
    }

    internal int DrawCalls { get; private set; }

    internal int Triangles { get; private set; }

    private bool Ready
    {
        get
        {
            if (!_ready && Raylib.IsWindowReady())
            {
                _gpu.Init();
                _gpu.RestoreBinding = _targets.Restore;
                _unloadsSeen = EngineScenes.UnloadCount;
                _ready = true;
            }

            return _ready;
        }
    }

    // ---- the frame ----

    /// <summary>Draws every enabled camera in depth order. The screen cameras draw into one multisampled target that
    /// is resolved into the window once; the screen is cleared once, and not at all where the first camera clears
    /// all of it.</summary>
    internal void DrawFrame()
    {
        if (!Ready)
        {
            Raylib.ClearBackground(RColor.Black);
            return;
        }

        _frame++;
        _gpu.Frame = _frame;
        if (_unloadsSeen != EngineScenes.UnloadCount)
        {
            // The copies of what the unload let the collector take go before the new scene sends its own.
            _gpu.Sweep();
        }

        DrawCalls = 0;
        Triangles = 0;
        _targetCameras.Clear();
        _screenCameras.Clear();
        Camera? main = null;
        Camera.GetAllEnabled(_cameras);
        foreach (var camera in _cameras)
        {
            (camera.TargetTexture is { IsAlive: true } ? _targetCameras : _screenCameras).Add(camera);
            if (main is null || (main.SceneObject.Tag != "MainCamera" && camera.SceneObject.Tag == "MainCamera"))
            {
                main = camera;
            }
        }

        // Cameras with target textures first, so the screen cameras can show their pictures this frame.
        foreach (var camera in _targetCameras)
        {
            Guarded(camera);
        }

        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        var background = (main?.BackgroundColor ?? EngineColor.Black).ToColor32();
        var multisampled = _screenCameras.Count > 0 && _msaa.Begin(width, height);
        var coveredByFirst = _screenCameras.Count > 0 && ClearsWholeScreen(_screenCameras[0]);
        if (multisampled)
        {
            _targets.BeginScreen(_msaa.Target, _rebindScreen);
        }

        if (!coveredByFirst)
        {
            // The resolve overwrites the whole window: only the target drawn into needs the clear.
            Rlgl.Viewport(0, 0, width, height);
            Rlgl.ClearColor(background.R, background.G, background.B, 255);
            Rlgl.ClearScreenBuffers();
        }

        try
        {
            foreach (var camera in _screenCameras)
            {
                Guarded(camera);
            }
        }
        finally
        {
            _msaa.End();
            _targets.EndScreen();
            _cameras.Clear();
            _targetCameras.Clear();
            _screenCameras.Clear();
        }

        if (_unloadsSeen != EngineScenes.UnloadCount)
        {
            // A scene went: what only it showed was not drawn this frame.
            _unloadsSeen = EngineScenes.UnloadCount;
            _gpu.ReleaseUnusedSince(_frame);
            _trimAt = _frame + TrimDelayFrames;
        }
        else
        {
            _gpu.Sweep();
        }

        if (_frame == _trimAt)
        {
            // Once the new scene's first frames have compiled their shaders and sent their textures.
            NativeHeap.Trim();
        }
    }

    /// <summary>A list for the image effects of the camera being drawn (cameras can be drawn from inside an
    /// effect, so each level has its own).</summary>
    private List<ICameraImageEffect> EffectsOf(Camera camera)
    {
        while (_effects.Count <= _cameraDepth)
        {
            _effects.Add(new List<ICameraImageEffect>());
        }

        var list = _effects[_cameraDepth];
        camera.ImageEffects(list);
        return list;
    }

    /// <summary>Device copies held now.</summary>
    internal GpuCacheCounts CacheCounts => _gpu.Counts;

    /// <summary>True when drawing <paramref name="camera"/> clears every pixel of the screen's target first.</summary>
    private bool ClearsWholeScreen(Camera camera)
    {
        if (camera.ClearFlags is CameraClearFlags.Nothing or CameraClearFlags.Depth)
        {
            return false;
        }

        var r = camera.PixelRect;
        var covers = r.X <= 0f && r.Y <= 0f && r.XMax >= Screen.Width && r.YMax >= Screen.Height;
        // A camera with image effects may draw into a spare target and only blend its result onto the screen.
        return covers && EffectsOf(camera).Count == 0;
    }

    /// <summary>See <see cref="ScenePasses.CheckSmoothing"/>.</summary>
    internal void CheckSmoothing() => _msaa.CheckRequested = true;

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

    internal void DrawOverlays(int screenWidth, int screenHeight)
    {
        if (!Ready)
        {
            return;
        }

        SceneObject.FindAll(_overlays);
        _overlays.RemoveAll(static o => !o.Enabled);
        ShortLists.SortStable(_overlays, static (a, b) => a.Order.CompareTo(b.Order));
        foreach (var overlay in _overlays)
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

        _overlays.Clear();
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

        var program = _programs.Blit(material);
        if (target is { } rt)
        {
            _targets.Begin(rt);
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
            _targets.End();
        }

        DrawCalls++;
    }

    public void Released(EngineRenderTexture texture)
    {
        if (_ready)
        {
            Rlgl.DrawRenderBatchActive();
            _gpu.ReleaseTarget(texture);

            // A target made and let go within a scene (a shot's off-screen render) leaves its pages in the C heap:
            // they go back a few frames on, once the rasterizer finished with it (a pending trim is kept).
            _trimAt = Math.Max(_trimAt, _frame + ReleaseTrimDelayFrames);
        }
    }

    public void ReadPixels(EngineRenderTexture? source, RectInt area, Span<Color32> into)
    {
        if (!Ready)
        {
            Graphics.Headless.ReadPixels(source, area, into);
            return;
        }

        Rlgl.DrawRenderBatchActive();
        if (source is null)
        {
            _gpu.ReadScreen(area, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), into);
        }
        else
        {
            _gpu.ReadTarget(source, area, into);
        }
    }

    // ---- cameras ----

    private void DrawCamera(Camera camera)
    {
        var effects = EffectsOf(camera);
        _cameraDepth++;
        try
        {
            DrawCamera(camera, effects);
        }
        finally
        {
            _cameraDepth--;
            effects.Clear();
        }
    }

    private void DrawCamera(Camera camera, List<ICameraImageEffect> effects)
    {
        var target = camera.TargetTexture is { IsAlive: true } t ? t : null;
        var pixelRect = camera.PixelRect;
        if (pixelRect.Width < 1f || pixelRect.Height < 1f)
        {
            return;
        }

        if (effects.Count == 0)
        {
            DrawInto(target, camera, pixelRect);
            return;
        }

        // Draw into a spare target, then let each effect draw its source onward; the last one into the output.
        var width = (int)pixelRect.Width;
        var height = (int)pixelRect.Height;
        var source = _targets.Spare(width, height, 0);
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
                var destination = last ? target : _targets.Spare(width, height, 1 + (i % 2));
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
            _targets.Begin(_gpu.Target(target));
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

        _targets.SetViewport(x, y, w, h);
        Clear(camera, x, y, w, h);
        var layerTarget = new CameraLayerTarget(fbWidth, fbHeight, pixelRect, target is not null);
        DrawLayers(CameraLayers.Backdrops, camera, layerTarget, fbWidth, fbHeight, x, y, w, h);
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        var view = ViewMatrix(camera);
        var projection = ProjectionMatrix(camera);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        _targets.SetViewport(x, y, w, h);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(0); // engine front faces are clockwise on screen: OpenGL's back faces
        DrawRenderers(camera, view, Frustum.FromViewProjection(view * projection), h);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndMode3D();
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        _targets.SetViewport(0, 0, fbWidth, fbHeight);
        var layers = CameraLayers.All;
        for (var i = 0; i < layers.Count; i++)
        {
            try
            {
                layers[i].Draw(camera, layerTarget);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }

        Rlgl.DrawRenderBatchActive();
        if (target is not null)
        {
            _targets.End();
        }
    }

    /// <summary>Draws the backdrop layers into the whole target (2D, before the camera's scene).</summary>
    private void DrawLayers(IReadOnlyList<ICameraLayer> layers, Camera camera, CameraLayerTarget target, int fbWidth, int fbHeight,
        int x, int y, int w, int h)
    {
        if (layers.Count == 0)
        {
            return;
        }

        _targets.SetViewport(0, 0, fbWidth, fbHeight);
        for (var i = 0; i < layers.Count; i++)
        {
            try
            {
                layers[i].Draw(camera, target);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }

        Rlgl.DrawRenderBatchActive();
        _targets.SetViewport(x, y, w, h);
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
            var s = System.Math.Max(1e-4f, camera.DrawnOrthographicSize);
            return new Matrix4x4(
                1f / (aspect * s), 0, 0, 0,
                0, 1f / s, 0, 0,
                0, 0, -2f / (f - n), 0,
                0, 0, -(f + n) / (f - n), 1);
        }

        var cot = 1f / MathF.Tan(camera.DrawnFieldOfView * MathX.Deg2Rad / 2f);
        return new Matrix4x4(
            cot / aspect, 0, 0, 0,
            0, cot, 0, 0,
            0, 0, (f + n) / (n - f), -1,
            0, 0, 2f * f * n / (n - f), 0);
    }

    // ---- renderers ----

    /// <summary>Draws what the camera can see: renderers whose world box lies outside its view volume (an object
    /// parked out of sight, a skinned model hidden away) are skipped before anything of theirs is skinned, sent or
    /// drawn. A skinned renderer draws its mesh's coarse form while that is small in this camera's viewport
    /// (<paramref name="viewportHeight"/> pixels tall).</summary>
    private void DrawRenderers(Camera camera, Matrix4x4 view, Frustum frustum, int viewportHeight)
    {
        _transparent.Clear();
        var eye = camera.SceneObject.Position;
        _programs.PrepareLit(eye);
        // Opaque meshes nearest first, so hidden surfaces fail the depth test before they are shaded.
        _opaque.Clear();
        var renderers = RenderRegistry.All;
        for (var r = 0; r < renderers.Count; r++)
        {
            var renderer = renderers[r];
            if (!renderer.IsActiveAndEnabled || !camera.DrawsLayer(renderer.SceneObject.Layer))
            {
                continue;
            }

            switch (renderer)
            {
                case MeshRenderer mr when mr.Mesh is { IsAlive: true } mesh && mesh.VertexCount > 0:
                    var box = mr.Bounds;
                    if (frustum.Intersects(box))
                    {
                        _opaque.Add((-Vector3.Transform(box.Center, view).Z, mr));
                    }

                    break;
                case SkinnedMeshRenderer smr when smr.SharedMesh is { IsAlive: true }:
                    smr.ChooseForm(camera, viewportHeight);
                    if (frustum.Intersects(smr.Bounds))
                    {
                        _opaque.Add((-Vector3.Transform((smr.RootBone ?? smr.SceneObject).Position, view).Z, smr));
                    }

                    break;
                case SpriteRenderer sr when sr.Sprite is { } sprite && sprite.Texture.IsAlive:
                    var depth = Vector3.Transform(sr.SceneObject.Position, view).Z;
                    _transparent.Add(TransparentDraw.OfSprite(depth, sr, sprite));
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
        var systems = ParticleRegistry.All;
        for (var i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            if (ps.ParticleCount > 0 && camera.DrawsLayer(ps.SceneObject.Layer))
            {
                _transparent.Add(TransparentDraw.OfParticles(Vector3.Transform(ps.SceneObject.Position, view).Z, ps));
            }
        }

        // Blended things last, farthest first (eye-space z is negative in front of the camera).
        _transparent.Sort(TransparentDraw.BackToFront);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        foreach (var t in _transparent)
        {
            switch (t.Item)
            {
                case SpriteRenderer sr:
                    _sprites.Draw(sr, t.Sprite!);
                    break;
                case ParticleSystem ps:
                    _particles.Draw(ps, view, right, up);
                    DrawCalls++;
                    break;
                default:
                    DrawPart(t.Part, t.Material!, t.Transform, blended: true);
                    break;
            }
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

            DrawMeshPart(renderer, mesh, renderer.MaterialForSubMesh(i), transform, view);
        }

        // Materials beyond the sub-meshes draw the last sub-mesh again, each over the one before (a wet sheen over
        // a face, say).
        var last = entry.Parts.Count - 1;
        if (last >= 0 && entry.Parts[last].Map.Length > 0)
        {
            for (var k = entry.Parts.Count; k < renderer.MaterialCount; k++)
            {
                DrawMeshPart(renderer, entry.Parts[last].Mesh, renderer.MaterialForSubMesh(k), transform, view);
            }
        }
    }

    private void DrawMeshPart(Renderer renderer, Raylib_cs.Mesh mesh, EngineMaterial? material, Matrix4x4 transform, Matrix4x4 view)
    {
        if (material is null || !material.IsAlive)
        {
            return;
        }

        if (material.IsTransparent)
        {
            var at = renderer is SkinnedMeshRenderer skin ? (skin.RootBone ?? skin.SceneObject).Position : renderer.Bounds.Center;
            var centre = Vector3.Transform(at, view).Z;
            _transparent.Add(TransparentDraw.OfMeshPart(centre, renderer.SortingOrder, mesh, material, transform));
            return;
        }

        DrawPart(mesh, material, transform, blended: false);
    }

    private void DrawPart(Raylib_cs.Mesh mesh, EngineMaterial material, Matrix4x4 transform, bool blended)
    {
        var program = _programs.Mesh(material.Shader, vertexColors: mesh.Colors != null);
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

    public void Dispose()
    {
        _programs.Dispose();
        if (_ready)
        {
            _gpu.Dispose();
            _msaa.Dispose();
        }
    }
}
