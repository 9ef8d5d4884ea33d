using System.Numerics;
using Norvane.Engine;

namespace Mirlix.Game.Shell.Map;

/// <summary>
/// The rectangle around what a screen element and its children draw (in the world: window pixels on an overlay
/// canvas), worked out once a frame for everyone who asks: the map's labels each ask it of every bar they give way
/// to (<see cref="WorldAnchor"/>). Its graphics are those below the element when it is first asked.
/// </summary>
public class DrawnArea : Component
{
    private List<Graphic>? _graphics;
    private int _frame = -1;
    private Rect? _area;

    /// <summary>The element's drawn rectangle this frame; none while it draws nothing.</summary>
    public Rect? Current
    {
        get
        {
            _graphics ??= SceneObject.GetComponentsInChildren<Graphic>(includeInactive: true);
            if (_frame != Time.FrameCount)
            {
                _frame = Time.FrameCount;
                _area = Of(_graphics);
            }

            return _area;
        }
    }

    /// <summary>The rectangle around those of <paramref name="graphics"/> that show; none when none does.</summary>
    public static Rect? Of(List<Graphic> graphics)
    {
        Rect? all = null;
        foreach (var graphic in graphics)
        {
            if (!Shows(graphic))
            {
                continue;
            }

            var r = WorldRect(graphic);
            all = all is { } a ? Rect.MinMax(MathF.Min(a.X, r.X), MathF.Min(a.Y, r.Y), MathF.Max(a.XMax, r.XMax), MathF.Max(a.YMax, r.YMax)) : r;
        }

        return all;
    }

    private static bool Shows(Graphic graphic) =>
        graphic.IsAlive && graphic.Enabled && graphic.SceneObject.ActiveInHierarchy && graphic.Color.A > 0.01f && graphic is not Text { Value.Length: 0 };

    /// <summary>The graphic's rectangle in the world (window pixels on an overlay canvas), without a corner array.</summary>
    private static Rect WorldRect(Graphic graphic)
    {
        var rect = graphic.GetComponent<RectTransform>();
        if (rect is null)
        {
            return default;
        }

        rect.Sync();
        var r = rect.Rect;
        var m = graphic.SceneObject.LocalToWorld;
        var a = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), m);
        var b = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        return Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }
}
