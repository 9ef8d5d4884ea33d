/*
 * Gathers the overlay texts anew for each frame and draws the enabled, non-empty ones through the
 * context's shared font cache.
 */
using Norvane.Engine;

namespace Norvane.Desktop;

/// <summary>Draws every <see cref="OverlayText"/> on top of the frame.</summary>
public sealed class OverlayPass : IDrawPass
{
    private readonly List<OverlayText> _texts = new();

    public int Order => 1000;

    public void Draw(DrawContext context)
    {
        SceneObject.FindAll(_texts);
        foreach (var t in _texts)
        {
            if (!t.Enabled || string.IsNullOrEmpty(t.Text))
            {
                continue;
            }

            var position = t.Position;
            if (t.Centered)
            {
                // A centered text's position is its middle: a 100 by 20 text at (400, 300) starts
                // at (350, 290).
                position -= context.Fonts.Measure(t.Text, t.FontSize) / 2f;
            }

            context.Fonts.Draw(t.Text, position, t.FontSize, t.Color.ToRaylib());
        }

        _texts.Clear();
    }
}
