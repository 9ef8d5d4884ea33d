using System.Numerics;
using System.Text;
using Norvane.Engine;

namespace Mirlix.Foundation.Objects;

/// <summary>Turning touches into world points.</summary>
public static class TouchPoints
{
    /// <summary>The first touch's position on phones and tablets, the mouse position elsewhere, placed at a depth
    /// equal to the camera's distance from z = 0 and turned into a world point by the camera.</summary>
    public static Vector3 TouchPointToWorldPoint(Camera camera)
    {
        var mobile = AppPlatform.PlatformName is "Android" or "IPhonePlayer";
        var point = mobile ? Input.GetTouch(0).Position : Input.MousePosition;
        return camera.ScreenToWorldPoint(new Vector3(point.X, point.Y, MathF.Abs(camera.SceneObject.Position.Z)));
    }
}

/// <summary>Listing the clip pairs of an override controller.</summary>
public static class AnimatorOverrideControllerExtensions
{
    /// <summary>One line per pair: "{base} => {override}\n", "null" for a missing clip.</summary>
    public static string GetDump(this AnimatorOverrideController controller)
    {
        var text = new StringBuilder();
        foreach (var (baseClip, overrideClip) in controller.Overrides)
        {
            text.AppendFormat("{0} => {1}\n", baseClip?.Name ?? "null", overrideClip?.Name ?? "null");
        }

        return text.ToString();
    }

    /// <summary>The pairs whose override clip is set and differs from the base clip, lazily.</summary>
    public static IEnumerable<KeyValuePair<AnimationClip?, AnimationClip?>> GetActivePairs(this AnimatorOverrideController controller)
    {
        foreach (var pair in controller.Overrides)
        {
            if (pair.Value is not null && pair.Value != pair.Key)
            {
                yield return pair;
            }
        }
    }
}

/// <summary>A full-screen material pass: every image its camera renders is copied through <see cref="material"/>.</summary>
public sealed class ShaderProcessor : Component, ICameraImageEffect
{
    public Material? material;

    public void HandleRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (material is not null)
        {
            Graphics.Blit(source, destination, material);
        }
    }
}

/// <summary>Texture helpers.</summary>
public static class TextureExtensions
{
    /// <summary>Sets every pixel to the colour, column by column; the texture is not uploaded here.</summary>
    public static void SetTextureColor(this Texture2D texture, Color color)
    {
        for (var x = 0; x < texture.Width; x++)
        {
            for (var y = 0; y < texture.Height; y++)
            {
                texture.SetPixel(x, y, color);
            }
        }
    }
}
