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

/// <summary>
/// An image: a sprite (or a plain colour without one) drawn simple, sliced or partly filled. A radial fill shows
/// <see cref="FillAmount"/> of a full turn around the centre, starting at <see cref="FillOrigin"/> and turning
/// clockwise when <see cref="FillClockwise"/>.
/// </summary>
public sealed class Image : Graphic
{
    public UiSprite? Sprite;

    public ImageType Type = ImageType.Simple;

    public FillMethod FillMethod = FillMethod.Radial360;

    private float _fillAmount = 1f;

    public bool FillClockwise = true;

    public int FillOrigin;

    /// <summary>Keep the sprite's aspect inside the rectangle (simple and filled images).</summary>
    public bool PreserveAspect;

    /// <summary>Draw the centre of a sliced image.</summary>
    public bool FillCenter = true;

    /// <summary>The shown part, 0 to 1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = System.Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The sprite's size in pixels as the element's size.</summary>
    public override void SetNativeSize()
    {
        if (Sprite is null)
        {
            return;
        }

        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = Sprite.Size;
    }

    /// <summary>The triangles that draw the image in its rectangle (local space, texture coordinates v up).</summary>
    public UiMesh BuildMesh() => ImageGeometry.Build(this, RectTransform.Rect);

    /// <summary>Builds the triangles into <paramref name="mesh"/> (cleared first): for drawing every frame.</summary>
    public void BuildMesh(UiMesh mesh) => ImageGeometry.Build(this, RectTransform.Rect, mesh);
}

/// <summary>A vertex of a UI mesh: a position in the element's local space, a texture coordinate (v up) and a
/// colour.</summary>
public readonly record struct UiVertex(Vector2 Position, Vector2 Uv, Color Color);

/// <summary>Triangles of one UI graphic, three vertices each.</summary>
public sealed class UiMesh
{
    public List<UiVertex> Vertices { get; } = new();

    public int TriangleCount => Vertices.Count / 3;

    public void AddTriangle(UiVertex a, UiVertex b, UiVertex c)
    {
        Vertices.Add(a);
        Vertices.Add(b);
        Vertices.Add(c);
    }

    public void AddQuad(Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        if (max.X <= min.X || max.Y <= min.Y)
        {
            return;
        }

        var a = new UiVertex(min, uvMin, color);
        var b = new UiVertex(new Vector2(max.X, min.Y), new Vector2(uvMax.X, uvMin.Y), color);
        var c = new UiVertex(max, uvMax, color);
        var d = new UiVertex(new Vector2(min.X, max.Y), new Vector2(uvMin.X, uvMax.Y), color);
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>The area covered, for tests and hit checks.</summary>
    public float Area()
    {
        var sum = 0f;
        for (var i = 0; i + 2 < Vertices.Count; i += 3)
        {
            var a = Vertices[i].Position;
            var b = Vertices[i + 1].Position;
            var c = Vertices[i + 2].Position;
            sum += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2f;
        }

        return sum;
    }
}
