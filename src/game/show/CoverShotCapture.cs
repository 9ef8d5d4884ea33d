using System.Numerics;
using Norvane.Engine;

namespace Mirlix.Game.Show;

/// <summary>Renders a camera and crops the picture to the cover's portrait format (562:768).</summary>
public static class CoverShotCapture
{
    public const float CoverWidth = 562f;
    public const float CoverHeight = 768f;

    /// <summary>The crop width for a screen height, never wider than the screen.</summary>
    public static float CropWidth(int screenWidth, int screenHeight) =>
        MathF.Min(screenHeight / CoverHeight * CoverWidth, screenWidth);

    /// <summary>Renders the camera at W × H and returns the centred cover-shaped part as an RGB texture.</summary>
    public static Texture2D CaptureScreen(Camera camera, int width, int height)
    {
        var crop = CropWidth(width, height);
        return CameraCapture.Render(camera, width, height, new Rect((width - crop) * 0.5f, 0, crop, height));
    }

    /// <summary>A sprite over the whole texture with its pivot at the bottom-left corner.</summary>
    public static Sprite Picture(Texture2D texture) =>
        Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), Vector2.Zero);

    /// <summary>A UI copy of a captured picture, for the UI's images.</summary>
    public static UiSprite? ToUiSprite(Sprite? sprite)
    {
        if (sprite?.Texture is not Texture2D texture || !texture.IsAlive)
        {
            return null;
        }

        return UiSprite.FromTexture(PhotoPictures.ToUiTexture(texture));
    }
}
