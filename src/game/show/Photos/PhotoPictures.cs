using Norvane.Engine;

namespace Mirlix.Game.Show.Photos;

/// <summary>Pictures of the photo studio shown by the UI: the middle part of a picture that fills a view.</summary>
public static class PhotoPictures
{
    /// <summary>The part of the picture (as a fraction rectangle) that fills a view of the given size, centred.</summary>
    public static Rect FillRect(float textureWidth, float textureHeight, float viewWidth, float viewHeight)
    {
        if (textureHeight / textureWidth > viewHeight / viewWidth)
        {
            var height = viewHeight / (viewWidth / textureWidth * textureHeight);
            return new Rect(0, MathF.Abs(1 - height) * 0.5f, 1, height);
        }

        var width = viewWidth / (viewHeight / textureHeight * textureWidth);
        return new Rect(MathF.Abs(1 - width) * 0.5f, 0, width, 1);
    }

    /// <summary>A UI sprite over the middle part of the texture that fills the view. A picture that is
    /// <paramref name="drawnOnly"/> (nothing reads it again: backdrops, album thumbnails) is shown through the
    /// texture's one UI picture, which lets go of the pixels, the texture's own included, once the device holds
    /// them; shown again, the same picture is drawn from that copy.</summary>
    public static UiSprite Cropped(Texture2D texture, float viewWidth, float viewHeight, bool drawnOnly = false)
    {
        var ui = drawnOnly ? DrawnOnly(texture) : ToUiTexture(texture);
        var part = FillRect(texture.Width, texture.Height, viewWidth, viewHeight);
        var rect = new Rect(part.X * texture.Width, part.Y * texture.Height,
            MathF.Max(1, part.Width * texture.Width), MathF.Max(1, part.Height * texture.Height));
        return new UiSprite(ui, rect);
    }

    /// <summary>The texture's drawn-only UI picture (see <see cref="UiTexture.Of"/>).</summary>
    public static UiTexture DrawnOnly(Texture2D texture)
    {
        var ui = UiTexture.Of(texture);
        ui.Apply(makeNoLongerReadable: true);
        return ui;
    }

    /// <summary>The texture's one UI picture, readable: the UI shows the texture's own pixels, which are neither held
    /// twice nor uploaded twice however many views show the photo. The texture stays readable (photos are saved
    /// and put on covers from their pixels); the picture is uploaded again, so it shows what the pixels are now.</summary>
    public static UiTexture ToUiTexture(Texture2D texture)
    {
        var ui = UiTexture.Of(texture);
        ui.Apply();
        return ui;
    }
}
