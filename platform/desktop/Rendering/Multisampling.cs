using System.Runtime.InteropServices;
using Norvane.Engine;
using Raylib_cs;

namespace Norvane.Desktop.Rendering;

/// <summary>
/// The screen cameras' antialiased picture. With a graphics processor they draw into an offscreen framebuffer with 4
/// samples per pixel, which is then resolved into the window (directly when the window has no samples of its own;
/// through a plain picture otherwise, since a window that claims samples, as Mesa's under Xvfb does, may not honour
/// them). A software rasterizer (Mesa's llvmpipe or softpipe) pays for multisampling on every triangle and sample:
/// more than twice the processor time of the whole frame and 30 MB for a 1280x720 picture. There the cameras draw
/// into a plain offscreen picture instead, and one edge-smoothing pass (<see cref="Glsl.SmoothFragment"/>) carries it
/// into the window. NORVANE_AA=msaa or NORVANE_AA=smooth chooses either way; NORVANE_MSAA=0 draws straight into
/// the window. The OpenGL entry points come from the loader inside the raylib library, so they match its context.
/// </summary>
internal sealed unsafe class Multisampling : IDisposable
{
    private const uint Renderbuffer = 0x8D41;
    private const uint Framebuffer = 0x8D40;
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const uint ColorAttachment0 = 0x8CE0;
    private const uint DepthAttachment = 0x8D00;
    private const uint Rgba8 = 0x8058;
    private const uint DepthComponent24 = 0x81A6;
    private const uint ColorBufferBit = 0x4000;
    private const uint Nearest = 0x2600;
    private const uint FramebufferComplete = 0x8CD5;
    private const uint Samples = 0x80A9;
    private const uint MaxSamples = 0x8D57;
    private const uint RendererName = 0x1F01;
    private const uint DepthAlways = 0x0207;
    private const uint DepthGreater = 0x0204;
    private const uint DepthLequal = 0x0203;
    private const uint DepthFuncQuery = 0x0B74;
    private const uint DepthBits = 0x0D56;
    private const uint DepthOfDefaultFramebuffer = 0x1801;
    private const uint AttachmentDepthSize = 0x2216;

    private delegate* unmanaged<uint, int*, void> _getIntegerv;
    private delegate* unmanaged<uint> _getError;
    private delegate* unmanaged<int, uint*, void> _genRenderbuffers;
    private delegate* unmanaged<uint, uint, void> _bindRenderbuffer;
    private delegate* unmanaged<uint, int, uint, int, int, void> _renderbufferStorageMultisample;
    private delegate* unmanaged<int, uint*, void> _deleteRenderbuffers;
    private delegate* unmanaged<int, uint*, void> _genFramebuffers;
    private delegate* unmanaged<uint, uint, void> _bindFramebuffer;
    private delegate* unmanaged<uint, uint, uint, uint, void> _framebufferRenderbuffer;
    private delegate* unmanaged<uint, uint> _checkFramebufferStatus;
    private delegate* unmanaged<int, uint*, void> _deleteFramebuffers;
    private delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> _blitFramebuffer;
    private delegate* unmanaged<uint, byte*> _getString;
    private bool _initialised;
    private bool _available;
    private uint _fbo;
    private uint _color;
    private uint _depth;
    private int _width;
    private int _height;
    private int _windowSamples;
    private bool _copyByBlit = true;
    private RenderTexture2D _resolved;
    private Raylib_cs.Shader _smooth;
    private int _texelLocation = -1;
    private Raylib_cs.Shader _edgeMask;
    private int _maskTexelLocation = -1;
    private int _windowDepthBits;
    private uint _savedDepthFunc = DepthLequal;
    private delegate* unmanaged<uint, void> _depthFunc;
    private nint _lib;

    /// <summary>True when the cameras draw into a plain picture that the edge-smoothing pass carries into the window
    /// (software rasterizers), false when they draw multisampled.</summary>
    internal bool Smoothing { get; private set; }

    /// <summary>The framebuffer screen cameras draw into now (0: the window's).</summary>
    internal uint Target { get; private set; }

    internal int SampleCount { get; private set; }

    /// <summary>Binds a multisampled framebuffer of the window's size for the screen cameras (false when the window
    /// is multisampled itself or offscreen multisampling is not available).</summary>
    internal bool Begin(int width, int height)
    {
        Init();
        Target = 0;
        if (!_available || width <= 0 || height <= 0)
        {
            return false;
        }

        if ((width != _width || height != _height) && !Create(width, height))
        {
            _available = false;
            EngineLog.Warning("multisampling: the offscreen framebuffer is not usable; drawing without it");
            return false;
        }

        Rlgl.DrawRenderBatchActive();
        Target = _fbo;
        _bindFramebuffer(Framebuffer, _fbo);
        return true;
    }

    /// <summary>Binds the screen cameras' framebuffer again (after drawing into a render texture).</summary>
    internal void Rebind()
    {
        if (Target != 0)
        {
            Rlgl.DrawRenderBatchActive();
            _bindFramebuffer(Framebuffer, Target);
        }
    }

    /// <summary>True when the multisampled framebuffer holds the whole of <paramref name="area"/> (window pixels).</summary>
    internal bool Covers(Norvane.Engine.Rect area) =>
        Target != 0 && area.X >= 0 && area.Y >= 0 && area.XMax <= _width + 0.5f && area.YMax <= _height + 0.5f;

    /// <summary>Resolves an area of the multisampled picture into another framebuffer of width × height pixels,
    /// then binds the multisampled one again.</summary>
    internal void ResolveInto(uint framebuffer, Norvane.Engine.Rect area, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        int x = (int)MathF.Round(area.X), y = (int)MathF.Round(area.Y);
        _bindFramebuffer(ReadFramebuffer, _fbo);
        _bindFramebuffer(DrawFramebuffer, framebuffer);
        _blitFramebuffer(x, y, x + width, y + height, 0, 0, width, height, ColorBufferBit, Nearest);
        _bindFramebuffer(Framebuffer, _fbo);
    }

    /// <summary>Resolves the multisampled picture into the window and goes back to drawing there.</summary>
    internal void End()
    {
        if (Target == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        if (Smoothing)
        {
            _bindFramebuffer(Framebuffer, 0);
            Target = 0;
            DrawSmoothed();
            return;
        }

        _bindFramebuffer(ReadFramebuffer, _fbo);
        _bindFramebuffer(DrawFramebuffer, _windowSamples > 0 ? _resolved.Id : 0);
        _blitFramebuffer(0, 0, _width, _height, 0, 0, _width, _height, ColorBufferBit, Nearest);
        _bindFramebuffer(Framebuffer, 0);
        Target = 0;
        if (_windowSamples == 0)
        {
            return;
        }

        // Copy the resolved picture into the window: a blit where the driver takes one (Mesa does), else a quad.
        if (_copyByBlit)
        {
            while (_getError() != 0)
            {
            }

            _bindFramebuffer(ReadFramebuffer, _resolved.Id);
            _bindFramebuffer(DrawFramebuffer, 0);
            _blitFramebuffer(0, 0, _width, _height, 0, 0, _width, _height, ColorBufferBit, Nearest);
            _bindFramebuffer(Framebuffer, 0);
            if (_getError() == 0)
            {
                return;
            }

            _copyByBlit = false;
        }

        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(_resolved.Texture, new Rectangle(0, 0, _width, -_height), new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()),
            System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>The plain picture through the edge-smoothing pass into the whole window, opaque. Where the window
    /// has a depth buffer, in two passes: the picture copied with its edges marked in the depth buffer, then the
    /// smoothing pass tested against them, so only the blocks of pixels with an edge pay for the blend.</summary>
    private void DrawSmoothed()
    {
        if (!CheckRequested)
        {
            DrawSmoothed(twoPass: true);
            return;
        }

        CheckRequested = false;
        DrawSmoothed(twoPass: false);
        var whole = Raylib.LoadImageFromScreen();
        DrawSmoothed(twoPass: true);
        var marked = Raylib.LoadImageFromScreen();
        try
        {
            var differ = CountDifferentPixels(whole, marked);
            if (differ == 0)
            {
                EngineLog.Log("antialiasing check: the smoothing of the marked edges gives the picture of the whole pass");
            }
            else
            {
                EngineLog.Error($"antialiasing check: the smoothing of the marked edges differs from the whole pass in {differ} pixels");
            }
        }
        finally
        {
            Raylib.UnloadImage(whole);
            Raylib.UnloadImage(marked);
        }
    }

    /// <summary>Asks the next smoothed frame to be drawn both ways, in one pass and in two, and the pictures
    /// compared: the log tells whether they agree (an error when they do not).</summary>
    internal bool CheckRequested { get; set; }

    private static int CountDifferentPixels(Raylib_cs.Image a, Raylib_cs.Image b)
    {
        if (a.Width != b.Width || a.Height != b.Height || a.Format != b.Format || a.Format != PixelFormat.UncompressedR8G8B8A8)
        {
            return System.Math.Max(a.Width * a.Height, 1);
        }

        var pa = (uint*)a.Data;
        var pb = (uint*)b.Data;
        var differ = 0;
        for (var i = 0; i < a.Width * a.Height; i++)
        {
            if ((pa[i] & 0xFFFFFF) != (pb[i] & 0xFFFFFF))
            {
                differ++;
            }
        }

        return differ;
    }

    private void DrawSmoothed(bool twoPass)
    {
        var masked = _windowDepthBits >= 16 && _depthFunc != null && twoPass;
        if (_smooth.Id == 0)
        {
            _smooth = Raylib.LoadShaderFromMemory(Glsl.ScreenVertex, Glsl.SmoothFragment);
            _texelLocation = Raylib.GetShaderLocation(_smooth, "uTexel");
        }

        if (masked && _edgeMask.Id == 0)
        {
            _edgeMask = Raylib.LoadShaderFromMemory(Glsl.ScreenVertex, Glsl.SmoothEdgeMask);
            _maskTexelLocation = Raylib.GetShaderLocation(_edgeMask, "uTexel");
        }

        var texel = new System.Numerics.Vector2(1f / _width, 1f / _height);
        Rlgl.DisableColorBlend();
        if (masked)
        {
            // Every pixel gets its depth, 0 or 1, whatever was there before.
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            _depthFunc(DepthAlways);
            DrawPicture(_edgeMask, _maskTexelLocation, texel);
            // The 2D quad lies at or just short of the far plane: farther than the edges' 0, not farther than the rest's 1.
            Rlgl.DisableDepthMask();
            _depthFunc(DepthGreater);
            DrawPicture(_smooth, _texelLocation, texel);
            _depthFunc(_savedDepthFunc);
            Rlgl.EnableDepthMask();
        }
        else
        {
            DrawPicture(_smooth, _texelLocation, texel);
        }

        Rlgl.DisableDepthTest();
        Rlgl.EnableColorBlend();
    }

    /// <summary>The plain picture over the whole window through <paramref name="shader"/>.</summary>
    private void DrawPicture(Raylib_cs.Shader shader, int texelLocation, System.Numerics.Vector2 texel)
    {
        Raylib.SetShaderValue(shader, texelLocation, texel, ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(shader);
        Raylib.DrawTexturePro(_resolved.Texture, new Rectangle(0, 0, _width, -_height), new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()),
            System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
    }

    private void Init()
    {
        if (_initialised)
        {
            return;
        }

        _initialised = true;
        if (Environment.GetEnvironmentVariable("NORVANE_MSAA") == "0")
        {
            EngineLog.Log("multisampling: off (NORVANE_MSAA=0)");
            return;
        }

        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib))
        {
            return;
        }

        _lib = lib;

        _getIntegerv = (delegate* unmanaged<uint, int*, void>)Fn("glGetIntegerv");
        _getError = (delegate* unmanaged<uint>)Fn("glGetError");
        _genRenderbuffers = (delegate* unmanaged<int, uint*, void>)Fn("glGenRenderbuffers");
        _bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)Fn("glBindRenderbuffer");
        _renderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)Fn("glRenderbufferStorageMultisample");
        _deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Fn("glDeleteRenderbuffers");
        _genFramebuffers = (delegate* unmanaged<int, uint*, void>)Fn("glGenFramebuffers");
        _bindFramebuffer = (delegate* unmanaged<uint, uint, void>)Fn("glBindFramebuffer");
        _framebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)Fn("glFramebufferRenderbuffer");
        _checkFramebufferStatus = (delegate* unmanaged<uint, uint>)Fn("glCheckFramebufferStatus");
        _deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Fn("glDeleteFramebuffers");
        _blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Fn("glBlitFramebuffer");
        if (_getIntegerv == null)
        {
            EngineLog.Warning("multisampling: the OpenGL entry points were not found; drawing without it");
            return;
        }

        if (_getError == null || _genRenderbuffers == null || _bindRenderbuffer == null || _renderbufferStorageMultisample == null ||
            _deleteRenderbuffers == null || _genFramebuffers == null || _bindFramebuffer == null || _framebufferRenderbuffer == null ||
            _checkFramebufferStatus == null || _deleteFramebuffers == null || _blitFramebuffer == null)
        {
            return;
        }

        int windowSamples = 0, maxSamples = 0;
        _getIntegerv(Samples, &windowSamples);
        _getIntegerv(MaxSamples, &maxSamples);
        _windowSamples = windowSamples;
        _getString = (delegate* unmanaged<uint, byte*>)Fn("glGetString");
        var renderer = _getString == null ? "" : Marshal.PtrToStringUTF8((nint)_getString(RendererName)) ?? "";
        Smoothing = ChooseSmoothing(Environment.GetEnvironmentVariable("NORVANE_AA"), renderer);
        if (Smoothing)
        {
            _windowDepthBits = WindowDepthBits();
            SampleCount = 1;
            _available = true;
            EngineLog.Log("antialiasing: the cameras draw into a plain picture, smoothed at its edges into the window (" + renderer + ")" +
                (_windowDepthBits >= 16 ? "; the edges are found first and marked in the window's depth buffer" : ""));
            return;
        }

        SampleCount = System.Math.Min(4, maxSamples);
        _available = maxSamples >= 2;
        EngineLog.Log(_available ? $"multisampling: the cameras draw with {SampleCount} samples per pixel" : "multisampling: not available");
    }

    /// <summary>An OpenGL entry point as the loader inside the raylib library found it (0: none).</summary>
    private nint Fn(string name) => NativeLibrary.TryGetExport(_lib, "glad_" + name, out var variable) && variable != 0 ? *(nint*)variable : 0;

    /// <summary>Bits of the window's depth buffer (0: none, or the driver would not tell), and the depth test in use,
    /// which the smoothing passes put back.</summary>
    private int WindowDepthBits()
    {
        _depthFunc = (delegate* unmanaged<uint, void>)Fn("glDepthFunc");
        var attachmentParameter = (delegate* unmanaged<uint, uint, uint, int*, void>)Fn("glGetFramebufferAttachmentParameteriv");
        if (_depthFunc == null)
        {
            return 0;
        }

        int bits = 0, func = 0;
        while (_getError() != 0)
        {
        }

        _bindFramebuffer(Framebuffer, 0);
        _getIntegerv(DepthFuncQuery, &func);
        _savedDepthFunc = func == 0 || _getError() != 0 ? DepthLequal : (uint)func;
        _getIntegerv(DepthBits, &bits);
        if (_getError() == 0)
        {
            return bits;
        }

        // A core profile asks the window's framebuffer instead.
        bits = 0;
        if (attachmentParameter != null)
        {
            attachmentParameter(Framebuffer, DepthOfDefaultFramebuffer, AttachmentDepthSize, &bits);
        }

        return _getError() == 0 ? bits : 0;
    }

    /// <summary>Whether the edge-smoothing pass stands in for multisampling: asked for by NORVANE_AA ("smooth" or
    /// "msaa"), else on a software rasterizer, told by the renderer's name.</summary>
    internal static bool ChooseSmoothing(string? setting, string renderer) =>
        setting switch
        {
            "smooth" => true,
            "msaa" => false,
            _ => renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase) ||
                 renderer.Contains("software", StringComparison.OrdinalIgnoreCase),
        };

    private bool Create(int width, int height)
    {
        Free();
        if (Smoothing)
        {
            // A plain picture with a depth buffer; the smoothing pass samples it between pixels.
            _resolved = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(_resolved.Texture, TextureFilter.Bilinear);
            _bindFramebuffer(Framebuffer, 0);
            (_fbo, _width, _height) = (_resolved.Id, width, height);
            return _resolved.Id != 0;
        }

        uint fbo, color, depth;
        _genFramebuffers(1, &fbo);
        _genRenderbuffers(1, &color);
        _genRenderbuffers(1, &depth);
        _bindRenderbuffer(Renderbuffer, color);
        _renderbufferStorageMultisample(Renderbuffer, SampleCount, Rgba8, width, height);
        _bindRenderbuffer(Renderbuffer, depth);
        _renderbufferStorageMultisample(Renderbuffer, SampleCount, DepthComponent24, width, height);
        _bindRenderbuffer(Renderbuffer, 0);
        _bindFramebuffer(Framebuffer, fbo);
        _framebufferRenderbuffer(Framebuffer, ColorAttachment0, Renderbuffer, color);
        _framebufferRenderbuffer(Framebuffer, DepthAttachment, Renderbuffer, depth);
        var complete = _checkFramebufferStatus(Framebuffer) == FramebufferComplete;
        _bindFramebuffer(Framebuffer, 0);
        (_fbo, _color, _depth, _width, _height) = (fbo, color, depth, width, height);
        if (!complete)
        {
            Free();
            return false;
        }

        if (_windowSamples > 0)
        {
            _resolved = Raylib.LoadRenderTexture(width, height);
            _bindFramebuffer(Framebuffer, 0);
        }

        return true;
    }

    private void Free()
    {
        if (_fbo == 0)
        {
            return;
        }

        uint fbo = _fbo, color = _color, depth = _depth;
        if (!Smoothing)
        {
            // In smoothing mode the framebuffer is the plain picture's own, unloaded with it below.
            _deleteFramebuffers(1, &fbo);
            _deleteRenderbuffers(1, &color);
            _deleteRenderbuffers(1, &depth);
        }

        _fbo = _color = _depth = 0;
        _width = _height = 0;
        if (_resolved.Id != 0)
        {
            Raylib.UnloadRenderTexture(_resolved);
            _resolved = default;
        }
    }

    public void Dispose()
    {
        if (_available)
        {
            Free();
        }

        if (_smooth.Id != 0)
        {
            Raylib.UnloadShader(_smooth);
            _smooth = default;
        }

        if (_edgeMask.Id != 0)
        {
            Raylib.UnloadShader(_edgeMask);
            _edgeMask = default;
        }
    }
}
