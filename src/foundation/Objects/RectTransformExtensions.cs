/*
 * Places and resizes UI rectangles through their pivot, given as a fraction of the size. The
 * corner setters turn a wanted corner into the pivot's local position and pass it to SetLocalXY;
 * SetWidth and SetHeight go through SetSize, which moves the two offsets instead.
 */
using System.Numerics;
using Norvane.Engine;

namespace Mirlix.Foundation.Objects;

/// <summary>Sizing and placing UI rectangles.</summary>
public static class RectTransformExtensions
{
    public static void SetDefaultScale(this RectTransform rect) => rect.SceneObject.LocalScale = Vector3.One;

    /// <summary>Pivot, minimum anchor and maximum anchor all set to <paramref name="v"/>.</summary>
    public static void SetPivotAndAnchors(this RectTransform rect, Vector2 v)
    {
        rect.Pivot = v;
        rect.AnchorMin = v;
        rect.AnchorMax = v;
    }

    public static void SetPivotX(this RectTransform rect, float x) => rect.Pivot = new Vector2(x, rect.Pivot.Y);

    public static Vector2 GetSize(this RectTransform rect) => rect.Size;

    public static float GetWidth(this RectTransform rect) => rect.Size.X;

    public static float GetHeight(this RectTransform rect) => rect.Size.Y;

    public static void SetLocalPosition(this RectTransform rect, Vector2 p) => SetLocalXY(rect, p.X, p.Y);

    /// <summary>Places the rectangle so its lower-left corner lands on <paramref name="p"/>.</summary>
    public static void SetLeftBottomPosition(this RectTransform rect, Vector2 p)
    {
        var s = rect.Size;
        // The pivot lies Pivot * size in from the lower-left corner: with p.X 10, pivot X 0.5 and
        // width 100, x becomes 60.
        SetLocalXY(rect, p.X + rect.Pivot.X * s.X, p.Y + rect.Pivot.Y * s.Y);
    }

    public static void SetLeftTopPosition(this RectTransform rect, Vector2 p)
    {
        var s = rect.Size;
        // The top edge is (1 - Pivot.Y) * height above the pivot: p.Y 100, pivot Y 0.25 and height
        // 40 give y 70.
        SetLocalXY(rect, p.X + rect.Pivot.X * s.X, p.Y - (1f - rect.Pivot.Y) * s.Y);
    }

    public static void SetRightBottomPosition(this RectTransform rect, Vector2 p)
    {
        var s = rect.Size;
        SetLocalXY(rect, p.X - (1f - rect.Pivot.X) * s.X, p.Y + rect.Pivot.Y * s.Y);
    }

    public static void SetRightTopPosition(this RectTransform rect, Vector2 p)
    {
        var s = rect.Size;
        SetLocalXY(rect, p.X - (1f - rect.Pivot.X) * s.X, p.Y - (1f - rect.Pivot.Y) * s.Y);
    }

    /// <summary>Resizes the rectangle around its pivot.</summary>
    public static void SetSize(this RectTransform rect, Vector2 newSize)
    {
        var delta = newSize - rect.Size;
        var pivot = rect.Pivot;
        // The growth is split by the pivot: from width 100 to 140 with pivot X 0.25, the minimum
        // moves left 10 and the maximum right 30. Both are computed before either is written.
        var min = rect.OffsetMin - new Vector2(delta.X * pivot.X, delta.Y * pivot.Y);
        var max = rect.OffsetMax + new Vector2(delta.X * (1f - pivot.X), delta.Y * (1f - pivot.Y));
        rect.OffsetMin = min;
        rect.OffsetMax = max;
    }

    /// <summary>
    /// Passing the current height makes delta.Y zero, so the vertical offsets keep their values.
    /// </summary>
    public static void SetWidth(this RectTransform rect, float width) => rect.SetSize(new Vector2(width, rect.Size.Y));

    public static void SetHeight(this RectTransform rect, float height) => rect.SetSize(new Vector2(rect.Size.X, height));

    private static void SetLocalXY(RectTransform rect, float x, float y)
    {
        // Z is carried over so that placing in the plane keeps the object's depth.
        var z = rect.SceneObject.LocalPosition.Z;
        rect.SceneObject.LocalPosition = new Vector3(x, y, z);
    }
}
