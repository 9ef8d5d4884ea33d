using Norvane.Engine;
using Raylib_cs;
using EngineRenderTexture = Norvane.Engine.RenderTexture;

namespace Norvane.Desktop.Rendering;

/// <summary>
/// Which framebuffer the renderer draws into: the screen's (the multisampled one while the screen cameras draw, else
/// the window's) or a render texture, with the viewport set in it, so that both can be put back after something binds
/// another (a new target being made and cleared in the middle of drawing). Also keeps the spare targets that cameras
/// with image effects draw into.
/// </summary>
internal sealed class RenderTargets
{
    private readonly List<EngineRenderTexture> _spares = new();
    private uint _screenFbo;
    private uint _boundFbo;
    private (int X, int Y, int W, int H) _viewport;
    private Action? _screenRebind;

    /// <summary>Screen drawing goes to <paramref name="framebuffer"/> (0: the window's) until <see cref="EndScreen"/>;
    /// <paramref name="rebind"/> binds it again after a render texture.</summary>
    internal void BeginScreen(uint framebuffer, Action? rebind)
    {
        _screenFbo = _boundFbo = framebuffer;
        _screenRebind = rebind;
    }

    internal void EndScreen()
    {
        _screenFbo = _boundFbo = 0;
        _screenRebind = null;
    }

    internal void Begin(RenderTexture2D target)
    {
        Raylib.BeginTextureMode(target);
        _boundFbo = target.Id;
        _viewport = (0, 0, target.Texture.Width, target.Texture.Height);
    }

    /// <summary>Leaves a render texture for the screen drawing (multisampled or the window's).</summary>
    internal void End()
    {
        Raylib.EndTextureMode();
        _boundFbo = _screenFbo;
        if (_screenFbo != 0)
        {
            _screenRebind?.Invoke();
        }

        _viewport = (0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    internal void SetViewport(int x, int y, int w, int h)
    {
        Rlgl.Viewport(x, y, w, h);
        _viewport = (x, y, w, h);
    }

    /// <summary>Binds the framebuffer and viewport drawing went to again.</summary>
    internal void Restore()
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

    /// <summary>A spare target of the given size; slots 0, 1 and 2 are the camera picture and the ping-pong pair of
    /// the image effects.</summary>
    internal EngineRenderTexture Spare(int width, int height, int slot)
    {
        while (_spares.Count <= slot)
        {
            _spares.Add(new EngineRenderTexture(width, height) { Name = "camera image" });
        }

        _spares[slot].Resize(width, height);
        return _spares[slot];
    }
}
