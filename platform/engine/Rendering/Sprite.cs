using System.Numerics;

namespace Norvane.Engine;

/// <summary>
/// A rectangle of a texture shown as a picture: its area in pixels (from the texture's bottom-left corner), a pivot
/// (0..1 within that area) and how many texture pixels make one world unit.
/// </summary>
public sealed class Sprite : EngineObject
{
    private Sprite(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Name = texture.Name;
    }

    /// <summary>A sprite over <paramref name="rect"/> of the texture; <paramref name="pivot"/> is relative (0,0 the
    /// bottom-left corner, 0.5,0.5 the centre).</summary>
    public static Sprite Create(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.Width <= 0 || rect.Height <= 0)
        {
            throw new ArgumentException($"a sprite needs an area of positive size, not {rect.Width}x{rect.Height}", nameof(rect));
        }

        return new Sprite(texture, rect, pivot, pixelsPerUnit > 0 ? pixelsPerUnit : 100f);
    }

    /// <summary>A sprite over the whole texture with its pivot in the centre.</summary>
    public static Sprite Create(Texture texture) => Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));

    public Texture Texture { get; }

    /// <summary>The area of the texture in pixels.</summary>
    public Rect Rect { get; }

    /// <summary>The pivot relative to the area (0..1).</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>The area as texture coordinates (0..1).</summary>
    public Rect TextureRect => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);

    /// <summary>The size in world units.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>The local-space box of the sprite drawn at its pivot (z extent 0).</summary>
    public Bounds Bounds
    {
        get
        {
            var size = Size;
            var centre = (new Vector2(0.5f, 0.5f) - Pivot) * size;
            return new Bounds(new Vector3(centre, 0f), new Vector3(size / 2f, 0f));
        }
    }
}

/// <summary>Draws a sprite in the scene as a flat, unlit picture facing the object's −z side, tinted by
/// <see cref="Color"/>. Without a material the built-in sprite shader is used.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite;

    public Color Color = Color.White;

    public bool FlipX;

    public bool FlipY;

    public override Bounds Bounds => Sprite is { } s
        ? TransformBounds(s.Bounds, SceneObject.LocalToWorld)
        : new Bounds(SceneObject.Position, Vector3.Zero);
}
