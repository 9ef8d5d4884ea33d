using System.Numerics;

namespace Norvane.Engine;

/// <summary>Places the active children (with rectangles) of its object; runs in every layout pass.</summary>
public abstract class LayoutGroup : Component
{
    public RectOffset Padding;

    /// <summary>Where the block of children sits in the group's rectangle when it is smaller.</summary>
    public TextAnchor ChildAlignment = TextAnchor.UpperLeft;

    protected List<RectTransform> LaidOutChildren()
    {
        var list = new List<RectTransform>();
        foreach (var c in SceneObject.Children)
        {
            if (c.IsAlive && c.ActiveSelf && c.GetComponent<RectTransform>() is { } rt && c.GetComponent<LayoutIgnore>() is null)
            {
                list.Add(rt);
            }
        }

        return list;
    }

    /// <summary>Places the children now.</summary>
    public abstract void Arrange();

    /// <summary>Puts a child's top-left corner at (x, y) below and right of the group's top-left corner.</summary>
    protected void Place(RectTransform child, float x, float y, Vector2 size)
    {
        var top = new Vector2(0f, 1f);
        child.AnchorMin = top;
        child.AnchorMax = top;
        child.SizeDelta = size;
        child.AnchoredPosition = new Vector2(x + size.X * child.Pivot.X, -y - size.Y * (1f - child.Pivot.Y));
    }

    protected static (float H, float V) Fractions(TextAnchor a)
    {
        var i = (int)a;
        return ((i % 3) * 0.5f, (i / 3) * 0.5f); // V: 0 top, 1 bottom
    }
}
