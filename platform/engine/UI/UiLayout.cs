using System.Numerics;

namespace Norvane.Engine;

/// <summary>One graphic as it is drawn this frame: its map to window pixels, the clip rectangle of the masks
/// above it (window pixels, or null), the alpha of its canvas groups and whether pointer rays may hit it.</summary>
public readonly record struct UiDrawItem(Graphic Graphic, Canvas Canvas, Matrix3x2 ToScreen, Rect? Clip, float GroupAlpha, bool BlocksRaycasts);

/// <summary>The per-frame layout of all canvases, and the list of what they draw in order.</summary>
public static class UiLayout
{
    // Scratch lists of the frame's walks, one per level of nesting (a layout group may lay the canvases out again
    // from inside a walk), so that the walks allocate nothing.
    private static readonly List<List<Canvas>> s_canvasLists = new();
    private static readonly List<List<SceneObject>> s_childLists = new();
    private static int s_canvasDepth;
    private static int s_childDepth;

    static UiLayout() => EngineStatics.Register(() => s_canvasDepth = s_childDepth = 0);

    /// <summary>Sizes the root canvases for the window, applies rectangle changes to positions and lets layout
    /// groups place their children, parents before children.</summary>
    public static void Update()
    {
        var canvases = Scratch(s_canvasLists, s_canvasDepth++);
        try
        {
            Canvas.RootCanvasesInDrawOrder(canvases);
            for (var i = 0; i < canvases.Count; i++)
            {
                canvases[i].UpdateRoot();
                Visit(canvases[i].SceneObject);
            }
        }
        finally
        {
            canvases.Clear();
            s_canvasDepth--;
        }
    }

    private static List<T> Scratch<T>(List<List<T>> lists, int depth)
    {
        while (lists.Count <= depth)
        {
            lists.Add(new List<T>());
        }

        return lists[depth];
    }

    private static void Visit(SceneObject o)
    {
        if (!o.ActiveInHierarchy)
        {
            return;
        }

        o.GetComponent<RectTransform>()?.Sync();
        var components = o.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is LayoutGroup { IsAlive: true, Enabled: true } group)
            {
                group.Arrange();
            }
        }

        // The children as they were before this object's groups ran: a group may reorder them.
        var children = Scratch(s_childLists, s_childDepth++);
        try
        {
            children.AddRange(o.ChildList);
            for (var i = 0; i < children.Count; i++)
            {
                Visit(children[i]);
            }
        }
        finally
        {
            children.Clear();
            s_childDepth--;
        }
    }

    /// <summary>The graphics of a root canvas in drawing order (bottom first).</summary>
    public static List<UiDrawItem> Collect(Canvas canvas)
    {
        var items = new List<UiDrawItem>();
        Collect(canvas, items);
        return items;
    }

    /// <summary>The graphics of every root canvas, bottom first.</summary>
    public static List<UiDrawItem> CollectAll()
    {
        var items = new List<UiDrawItem>();
        CollectAll(items);
        return items;
    }

    /// <summary>Fills <paramref name="items"/> (cleared first) with the graphics of every root canvas, bottom first,
    /// allocating nothing: for the drawing of every frame.</summary>
    public static void CollectAll(List<UiDrawItem> items)
    {
        items.Clear();
        var canvases = Scratch(s_canvasLists, s_canvasDepth++);
        try
        {
            Canvas.RootCanvasesInDrawOrder(canvases);
            for (var i = 0; i < canvases.Count; i++)
            {
                Collect(canvases[i], items);
            }
        }
        finally
        {
            canvases.Clear();
            s_canvasDepth--;
        }
    }

    private static void Collect(Canvas canvas, List<UiDrawItem> items)
    {
        var root = canvas.SceneObject;
        if (!root.ActiveSelf)
        {
            return;
        }

        // Each object's local-to-world matrix is its local one times its parent's, as LocalToWorld computes it, so
        // the walk carries the parent's down instead of climbing to the root for every element.
        Collect(canvas, root.WorldToLocal, items, root, root.LocalToWorld, null, 1f, true);
    }

    private static void Collect(Canvas canvas, in Matrix4x4 worldToCanvas, List<UiDrawItem> items, SceneObject o,
        in Matrix4x4 toWorld, Rect? clip, float alpha, bool blocks)
    {
        var components = o.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not CanvasGroup { IsAlive: true, Enabled: true } g)
            {
                continue;
            }

            alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
            blocks = g.IgnoreParentGroups ? g.BlocksRaycasts : blocks && g.BlocksRaycasts;
        }

        var rt = o.GetComponent<RectTransform>();
        var toScreen = rt is null ? Matrix3x2.Identity : canvas.ElementToScreen(toWorld, worldToCanvas);
        if (rt is not null && o.GetComponent<RectMask2D>() is { Enabled: true })
        {
            var r = ScreenBounds(rt.Rect, toScreen);
            clip = clip is { } c ? Intersect(c, r) : r;
        }

        if (rt is not null)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Graphic { Enabled: true, IsAlive: true } graphic)
                {
                    items.Add(new UiDrawItem(graphic, canvas, toScreen, clip, alpha, blocks));
                }
            }
        }

        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.IsAlive && child.ActiveSelf)
            {
                Collect(canvas, worldToCanvas, items, child, child.LocalMatrix * toWorld, clip, alpha, blocks);
            }
        }
    }

    /// <summary>The axis-aligned window rectangle that covers a local rectangle.</summary>
    public static Rect ScreenBounds(Rect local, Matrix3x2 toScreen)
    {
        var a = Vector2.Transform(local.Position, toScreen);
        var b = Vector2.Transform(new Vector2(local.XMax, local.YMin), toScreen);
        var c = Vector2.Transform(new Vector2(local.XMax, local.YMax), toScreen);
        var d = Vector2.Transform(new Vector2(local.XMin, local.YMax), toScreen);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    public static Rect Intersect(Rect a, Rect b)
    {
        var xMin = System.Math.Max(a.XMin, b.XMin);
        var yMin = System.Math.Max(a.YMin, b.YMin);
        var xMax = System.Math.Max(xMin, System.Math.Min(a.XMax, b.XMax));
        var yMax = System.Math.Max(yMin, System.Math.Min(a.YMax, b.YMax));
        return Rect.MinMax(xMin, yMin, xMax, yMax);
    }
}

/// <summary>Inner margins of a layout group.</summary>
public struct RectOffset
{
    public float Left;
    public float Right;
    public float Top;
    public float Bottom;

    public RectOffset(float left, float right, float top, float bottom)
    {
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
    }
}

/// <summary>Keeps its object out of its parent's layout group.</summary>
public sealed class LayoutIgnore : Component
{
}

public enum GridConstraint
{
    Flexible = 0,
    FixedColumnCount = 1,
    FixedRowCount = 2,
}

/// <summary>Places the children one under the other (each keeps its own size), <see cref="Spacing"/> apart.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    public float Spacing;

    public override void Arrange() => LinearLayout.Arrange(this, LaidOutChildren(), Spacing, true, Padding, ChildAlignment, Place);
}

/// <summary>Places the children side by side (each keeps its own size), <see cref="Spacing"/> apart.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    public float Spacing;

    public override void Arrange() => LinearLayout.Arrange(this, LaidOutChildren(), Spacing, false, Padding, ChildAlignment, Place);
}
