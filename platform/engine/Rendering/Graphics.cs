namespace Norvane.Engine;

/// <summary>
/// What a drawing backend does for the engine on request, in the middle of a frame: render one camera into its
/// target texture, draw a texture through a material into a render texture, read pixels back. The desktop backend
/// installs itself as <see cref="Graphics.Backend"/>; without one the <see cref="HeadlessRenderBackend"/> answers.
/// Pixel arrays use the texture order: row 0 at the bottom.
/// </summary>
public interface IRenderBackend
{
    /// <summary>Renders the camera once into its target texture (a camera without one is left to the frame).</summary>
    void RenderCamera(Camera camera);

    /// <summary>Draws <paramref name="source"/> over the whole of <paramref name="destination"/> (null: the output
    /// of the camera being rendered, or the screen) through <paramref name="material"/> (null: a plain copy).</summary>
    void Blit(Texture source, RenderTexture? destination, Material? material);

    /// <summary>The pixels of an area of a render texture (null: the screen), row by row from its bottom row, read
    /// into <paramref name="into"/> (area.Width × area.Height of them): a reader that holds the place they go to
    /// needs no array of the backend's.</summary>
    void ReadPixels(RenderTexture? source, RectInt area, Span<Color32> into);

    /// <summary>The same pixels in an array of their own.</summary>
    Color32[] ReadPixels(RenderTexture? source, RectInt area)
    {
        var result = new Color32[System.Math.Max(0, area.Width * area.Height)];
        ReadPixels(source, area, result);
        return result;
    }

    /// <summary>The render texture's picture was freed (<see cref="RenderTexture.Release"/>): a backend lets go of its
    /// copy now rather than at the end of the frame, so a capture's target is gone before what the capture made (its
    /// photo's upload, its file) needs memory.</summary>
    void Released(RenderTexture texture)
    {
    }
}

/// <summary>A camera component that changes the camera's finished image: after the camera has rendered,
/// the engine calls <see cref="HandleRenderImage"/>, which must draw <paramref name="source"/> into
/// <paramref name="destination"/> (usually with <see cref="Graphics.Blit"/> and a material). Effects of one
/// camera run in component order, each one's output the next one's source. An effect that draws nothing leaves
/// the image unchanged.</summary>
public interface ICameraImageEffect
{
    void HandleRenderImage(RenderTexture source, RenderTexture? destination);
}

/// <summary>Immediate drawing requests handed to the installed backend.</summary>
public static class Graphics
{
    private static readonly HeadlessRenderBackend s_headless = new();
    private static IRenderBackend? s_backend;

    static Graphics() => EngineStatics.Register(() => s_backend = null);

    /// <summary>The drawing backend; the headless one when none is installed.</summary>
    public static IRenderBackend Backend
    {
        get => s_backend ?? s_headless;
        set => s_backend = value;
    }

    public static HeadlessRenderBackend Headless => s_headless;

    /// <summary>Draws a texture into a render texture through a material (see <see cref="IRenderBackend.Blit"/>).</summary>
    public static void Blit(Texture source, RenderTexture? destination, Material? material = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        Backend.Blit(source, destination, material);
    }
}
