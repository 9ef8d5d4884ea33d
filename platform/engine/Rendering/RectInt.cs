namespace Norvane.Engine;

/// <summary>An axis-aligned rectangle of whole pixels: its minimum corner and its size.</summary>
public readonly record struct RectInt(int X, int Y, int Width, int Height)
{
    public int XMax => X + Width;
    public int YMax => Y + Height;
    public bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>The smallest rectangle holding both (an empty rectangle adds nothing).</summary>
    public RectInt Union(RectInt other)
    {
        if (IsEmpty)
        {
            return other;
        }

        if (other.IsEmpty)
        {
            return this;
        }

        var x = System.Math.Min(X, other.X);
        var y = System.Math.Min(Y, other.Y);
        return new RectInt(x, y, System.Math.Max(XMax, other.XMax) - x, System.Math.Max(YMax, other.YMax) - y);
    }

    /// <summary>The part of this rectangle inside <paramref name="other"/> (empty when they do not overlap).</summary>
    public RectInt Intersect(RectInt other)
    {
        var x = System.Math.Max(X, other.X);
        var y = System.Math.Max(Y, other.Y);
        var w = System.Math.Min(XMax, other.XMax) - x;
        var h = System.Math.Min(YMax, other.YMax) - y;
        return w <= 0 || h <= 0 ? default : new RectInt(x, y, w, h);
    }
}
