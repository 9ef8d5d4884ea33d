namespace Norvane.Engine;

/// <summary>
/// A texture drawn over the whole screen (or a rectangle of it) after the cameras and the canvases, multiplied by
/// <see cref="Tint"/>; without a texture the rectangle is filled with the tint. Overlays draw in ascending
/// <see cref="Order"/>. Screen rectangles are in pixels from the bottom-left corner.
/// </summary>
public sealed class TextureOverlay : Component
{
    public Texture? Texture;

    public Color Tint = Color.White;

    /// <summary>Where to draw, in screen pixels; null covers the whole screen.</summary>
    public Rect? ScreenRect;

    public int Order;
}
