using System.Numerics;
using Mirlix.Game.Show.Photos;
using Mirlix.Game.Show.Studio;
using Norvane.Engine;

namespace Mirlix.Game.Show.CoverShoot;

/// <summary>Renders a camera and crops the picture to the cover's portrait format (562:768).</summary>
public static class CoverShotCapture
{
    public const float CoverWidth = 562f;
    public const float CoverHeight = 768f;

    /// <summary>The crop width for a screen height, never wider than the screen.</summary>
    public static float CropWidth(int screenWidth, int screenHeight) =>
        MathF.Min(screenHeight / CoverHeight * CoverWidth, screenWidth);

    /// <summary>The centred cover-shaped part of the camera's picture at W × H, as an RGB texture. Only that part is
    /// rendered: the camera's view keeps its height, and a picture as wide as the part shows what the middle of the
    /// whole one would (its lens's axis in the middle of both), so no render target of the screen's size is made.</summary>
    public static Texture2D CaptureScreen(Camera camera, int width, int height)
    {
        var crop = Math.Max(1, (int)CropWidth(width, height));
        return CameraCapture.Render(camera, crop, height, new Rect(0, 0, crop, height));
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
