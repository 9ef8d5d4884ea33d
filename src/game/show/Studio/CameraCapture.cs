using Norvane.Engine;

namespace Mirlix.Game.Show.Studio;

/// <summary>Renders a camera off screen and reads a part of the picture back as an RGB texture.</summary>
public static class CameraCapture
{
    /// <summary>
    /// Renders the camera at width × height and returns the part <paramref name="crop"/> covers (in pixels of
    /// that render). The camera's own target and the active render target are restored afterwards.
    /// </summary>
    public static Texture2D Render(Camera camera, int width, int height, Rect crop)
    {
        var target = new RenderTexture(width, height, 24);
        target.Create();
        var previousTarget = camera.TargetTexture;
        var previousActive = RenderTexture.Active;
        try
        {
            camera.TargetTexture = target;
            camera.Render();
            RenderTexture.Active = target;
            var picture = new Texture2D(Math.Max(1, (int)crop.Width), (int)crop.Height, TextureFormat.RGB24, mipChain: false);
            picture.ReadPixels(crop, 0, 0);
            picture.Apply();
            return picture;
        }
        finally
        {
            camera.TargetTexture = previousTarget;
            RenderTexture.Active = previousActive;
            target.Release();
            EngineObject.Destroy(target);
        }
    }
}
