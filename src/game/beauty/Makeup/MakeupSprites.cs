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

        // The UI shows the texture's own pixels: the picture is not held twice.
        var ui = new UiTexture(texture);
        ui.Apply();
        return new UiSprite(ui, new Rect(0, 0, texture.Width, texture.Height), Vector2.Zero, name: texture.Name);
    }
}
