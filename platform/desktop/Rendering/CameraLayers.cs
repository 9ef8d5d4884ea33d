using Norvane.Engine;

namespace Norvane.Desktop.Rendering;

/// <summary>Where a camera layer draws: the size of the camera's target in pixels, the camera's rectangle in it
/// (bottom-left origin) and whether the target is a render texture. Drawing uses Raylib's 2D calls with the top-left
/// origin of the target.</summary>
public readonly record struct CameraLayerTarget(int Width, int Height, Rect PixelRect, bool IsTexture);

/// <summary>Something drawn into a camera's picture right after its scene, into the same target: canvases that a
/// camera renders, so that they are in its render-texture captures too.</summary>
public interface ICameraLayer
{
    void Draw(Camera camera, CameraLayerTarget target);
}

/// <summary>The registered camera layers, drawn in the order they were added for every camera drawn: the
/// backdrops right after the camera clears, before its scene (what lies behind everything, such as the canvases
/// placed behind the scene), the other layers right after its scene.</summary>
/// <remarks>
/// A canvas placed behind a camera's scene (<c>RenderMode.ScreenSpaceCamera</c> with an enabled camera) is drawn by the
/// canvas pass as a backdrop of that camera (<see cref="AddBackdrop"/>): right after the camera clears and before its
/// scene, also into its render-texture captures; the other canvases are drawn over everything.
/// </remarks>
public static class CameraLayers
{
    private static readonly List<ICameraLayer> s_layers = new();
    private static readonly List<ICameraLayer> s_backdrops = new();

    public static void AddBackdrop(ICameraLayer layer)
    {
        if (!s_backdrops.Contains(layer))
        {
            s_backdrops.Add(layer);
        }
    }

    public static void RemoveBackdrop(ICameraLayer layer) => s_backdrops.Remove(layer);

    internal static IReadOnlyList<ICameraLayer> Backdrops => s_backdrops;

    public static void Add(ICameraLayer layer)
    {
        if (!s_layers.Contains(layer))
        {
            s_layers.Add(layer);
        }
    }

    public static void Remove(ICameraLayer layer) => s_layers.Remove(layer);

    internal static IReadOnlyList<ICameraLayer> All => s_layers;
}
