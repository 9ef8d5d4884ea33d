using System.Numerics;

namespace Norvane.Engine;

/// <summary>A UI element that is drawn: a colour (alpha included), and whether pointer rays hit it.</summary>
public abstract class Graphic : Component
{
    public Color Color = Color.White;

    /// <summary>Whether the element takes pointer hits (and so blocks what lies under it).</summary>
    public bool RaycastTarget = true;

    private Color _tint = Color.White;

    /// <summary>The colour a selectable's state gives on top of <see cref="Color"/> (white when none).</summary>
    public Color TintColor
    {
        get => _tint;
        internal set => _tint = value;
    }

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>The canvas the element is drawn on, or null outside a canvas.</summary>
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>()?.RootCanvas;

    /// <summary>Sizes the element to its content (a sprite's pixels, a text's preferred size).</summary>
    public virtual void SetNativeSize()
    {
    }

    /// <summary>Whether a point of the element's local space hits it, beyond lying in its rectangle.</summary>
    public virtual bool HitsLocalPoint(Vector2 local) => true;

    protected internal override void HandleCreated() => _ = RectTransform;
}

/// <summary>Draws a soft shadow under the graphic of the same object (an image or a text).</summary>
public sealed class Shadow : Component
{
    public Color EffectColor = new(0f, 0f, 0f, 0.35f);

    /// <summary>Offset of the shadow in the element's local units (x right, y up).</summary>
    public Vector2 EffectDistance = new(2f, -3f);
}

/// <summary>The kind of drawing of an <see cref="Image"/>.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple = 0,

    /// <summary>Corners kept, edges and centre stretched (the sprite's borders).</summary>
    Sliced = 1,

    /// <summary>Only a part shown, by <see cref="Image.FillAmount"/>.</summary>
    Filled = 3,
}

public enum FillMethod
{
    Horizontal = 0,
    Vertical = 1,
    Radial360 = 4,
}

/// <summary>Where a fill starts: for horizontal 0 left, 1 right; vertical 0 bottom, 1 top; radial 0 bottom,
/// 1 right, 2 top, 3 left.</summary>
public static class FillOrigin
{
    public const int Left = 0;
    public const int Right = 1;
    public const int Bottom = 0;
    public const int Top = 1;
    public const int RadialBottom = 0;
    public const int RadialRight = 1;
    public const int RadialTop = 2;
    public const int RadialLeft = 3;
}

/// <summary>A vertex of a UI mesh: a position in the element's local space, a texture coordinate (v up) and a
/// colour.</summary>
public readonly record struct UiVertex(Vector2 Position, Vector2 Uv, Color Color);
