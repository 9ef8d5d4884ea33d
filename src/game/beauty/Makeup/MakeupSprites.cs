using System.Numerics;
using Norvane.Engine;

namespace Mirlix.Game.Beauty.Makeup;

/// <summary>UI sprites of item pictures (icons and tool pictures), the whole picture with its pivot at a corner.</summary>
public static class MakeupSprites
{
    public static UiSprite? FromTexture(Texture2D? texture)
    {
        if (texture is null || !texture.IsAlive)
        {
            return null;
        }

        // The UI shows the texture's own pixels through its one UI picture: an icon shown by several views (or shown
        // again) is neither held nor uploaded twice.
        var ui = UiTexture.Of(texture);
        return new UiSprite(ui, new Rect(0, 0, texture.Width, texture.Height), Vector2.Zero, name: texture.Name);
    }
}
