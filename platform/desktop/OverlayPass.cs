using Norvane.Engine;

namespace Norvane.Desktop;

/// <summary>Draws every <see cref="OverlayText"/> on top of the frame.</summary>
public sealed class OverlayPass : IDrawPass
{
    public int Order => 1000;

    public void Draw(DrawContext context)
    {
        foreach (var t in SceneObject.FindAll<OverlayText>())
        {
            if (!t.Enabled || string.IsNullOrEmpty(t.Text))
            {
                continue;
            }

            var position = t.Position;
            if (t.Centered)
            {
                position -= context.Fonts.Measure(t.Text, t.FontSize) / 2f;
            }

            context.Fonts.Draw(t.Text, position, t.FontSize, t.Color.ToRaylib());
        }
    }
}
