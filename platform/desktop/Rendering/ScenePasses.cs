using Norvane.Engine;

namespace Norvane.Desktop.Rendering;

/// <summary>The drawing passes of the scene: the cameras (first), and the texture overlays (after the canvases,
/// before the overlay text). Creating them installs the scene renderer as the engine's render backend, and the native
/// image decoder as the engine's first.</summary>
public static class ScenePasses
{
    private static SceneRenderer? s_renderer;

    public static IEnumerable<IDrawPass> Create()
    {
        var renderer = new SceneRenderer();
        s_renderer = renderer;
        Graphics.Backend = renderer;
        ImageCodec.Native = NativeImages.Decode;
        return new IDrawPass[] { new CameraPass(renderer), new TextureOverlayPass(renderer) };
    }

    /// <summary>Device copies the scene renderer of the window holds now (for benchmarks and diagnostics).</summary>
    public static GpuCacheCounts CacheCounts => s_renderer?.CacheCounts ?? default;

    /// <summary>What the scene renderer drew in its last frame, every camera together (for benchmarks and
    /// diagnostics): mesh draw calls and the triangles they sent.</summary>
    public static (int DrawCalls, int Triangles) LastFrame => s_renderer is { } r ? (r.DrawCalls, r.Triangles) : default;

    /// <summary>Asks the next frame whose cameras are smoothed at their edges (a software rasterizer) to draw the
    /// smoothing both in one pass and in its two (the edges marked first), and to compare the pictures: the log tells
    /// whether they agree, with an error when they do not (for smoke runs).</summary>
    public static void CheckSmoothing() => s_renderer?.CheckSmoothing();

    /// <summary>Draws every enabled camera in depth order.</summary>
    private sealed class CameraPass : IDrawPass
    {
        private readonly SceneRenderer _renderer;

        internal CameraPass(SceneRenderer renderer) => _renderer = renderer;

        public int Order => 0;

        public void Draw(DrawContext context)
        {
            Screen.Width = context.ScreenWidth;
            Screen.Height = context.ScreenHeight;
            _renderer.DrawFrame();
        }
    }

    /// <summary>Draws the <see cref="TextureOverlay"/> components, full-screen fades and captured pictures.</summary>
    private sealed class TextureOverlayPass : IDrawPass
    {
        private readonly SceneRenderer _renderer;

        internal TextureOverlayPass(SceneRenderer renderer) => _renderer = renderer;

        public int Order => 900;

        public void Draw(DrawContext context) => _renderer.DrawOverlays(context.ScreenWidth, context.ScreenHeight);
    }
}
