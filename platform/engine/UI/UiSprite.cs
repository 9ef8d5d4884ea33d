using System.Numerics;

namespace Norvane.Engine;

/// <summary>A picture for UI images: a rectangle of a <see cref="UiTexture"/> (pixels, y up), a pivot and the
/// borders that stay unstretched when an image is drawn sliced.</summary>
public sealed class UiSprite
{
    public UiSprite(UiTexture texture, Rect rect, Vector2? pivot = null, Vector4 border = default, string name = "")
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot ?? RectTransform.Half;
        Border = border;
        Name = string.IsNullOrEmpty(name) ? texture.Name : name;
    }

    /// <summary>A sprite showing a whole texture.</summary>
    public static UiSprite FromTexture(UiTexture texture, Vector4 border = default) =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), null, border);

    public string Name { get; set; }

    public UiTexture Texture { get; }

    /// <summary>The part of the texture shown, in pixels.</summary>
    public Rect Rect { get; }

    public Vector2 Pivot { get; }

    /// <summary>Unstretched borders in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    public Vector2 Size => Rect.Size;

    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>The texture coordinates (0..1, v up) of a point given in sprite pixels.</summary>
    public Vector2 Uv(float px, float py) =>
        new((Rect.X + px) / Texture.Width, (Rect.Y + py) / Texture.Height);
}
