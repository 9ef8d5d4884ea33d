namespace Norvane.Desktop;

/// <summary>One stage of drawing a frame in the window. Passes draw in ascending <see cref="Order"/>:
/// the scene's cameras first, then canvases, then overlays.</summary>
public interface IDrawPass
{
    int Order { get; }

    void Draw(DrawContext context);
}

/// <summary>What every pass may use while drawing one frame.</summary>
public sealed class DrawContext
{
    internal DrawContext(FontCache fonts) => Fonts = fonts;

    public FontCache Fonts { get; }

    public int ScreenWidth { get; internal set; }

    public int ScreenHeight { get; internal set; }
}
