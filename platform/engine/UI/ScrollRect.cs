/*
 * Scrolls a content rectangle inside a view by changing the content's AnchoredPosition. The drag
 * and wheel handlers move it at once, while HandleLateUpdate runs the spring and the glide and,
 * during a drag, samples the velocity that the glide uses after release. Offset is the common
 * measure of how far the content is out of bounds, and these moves go through SetContentPosition,
 * which holds a disabled axis still. Scrollbars and normalized positions enter through
 * SetNormalized instead. Both routes end in UpdateBars, which refreshes the bars and raises
 * OnValueChanged when the normalized position has changed.
 */
using System.Numerics;

namespace Norvane.Engine;

public enum MovementType
{
    /// <summary>The content moves freely.</summary>
    Unrestricted = 0,

    /// <summary>The content may be pulled past the edges and springs back.</summary>
    Elastic = 1,

    /// <summary>The content stays within the edges.</summary>
    Clamped = 2,
}

/// <summary>
/// A scroll view: dragging (or the wheel) moves <see cref="Content"/> inside <see cref="Viewport"/> (its own
/// rectangle when unset). With <see cref="MovementType.Clamped"/> the content never leaves the view's edges; with
/// <see cref="MovementType.Elastic"/> it can be pulled past them (resisting more the further it goes) and springs
/// back within about <see cref="Elasticity"/> seconds once let go, and content outside the view is brought back
/// the same way. With <see cref="Inertia"/> a flick keeps moving at <see cref="Velocity"/>, slowing by
/// <see cref="DecelerationRate"/> per second. Content smaller than the view rests at the edge its pivot faces.
/// The scrollbars show and set the normalized position (0 left or bottom, 1 right or top). Without content
/// nothing moves.
/// </summary>
public sealed class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? Content;

    public RectTransform? Viewport;

    public bool Horizontal = true;

    public bool Vertical = true;

    public MovementType MovementType = MovementType.Elastic;

    public float Elasticity = 0.1f;

    public bool Inertia = true;

    /// <summary>
    /// The share of the velocity left after one second: at 0.135, a speed of 1000 drops to 135. A
    /// value of 1 never slows down.
    /// </summary>
    public float DecelerationRate = 0.135f;

    /// <summary>Canvas units moved per wheel tick.</summary>
    public float ScrollSensitivity = 30f;

    public Scrollbar? HorizontalScrollbar;

    public Scrollbar? VerticalScrollbar;

    public UIEvent<Vector2> OnValueChanged = new();

    private Vector2 _velocity;
    private bool _dragging;
    /// <summary>
    /// A drag is worked out from these two starting points instead of being added up frame by
    /// frame, so edge corrections do not pile up while the pointer moves.
    /// </summary>
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    /// <summary>
    /// Where the content stood at the end of the last late update; the drag velocity is the
    /// distance from here.
    /// </summary>
    private Vector2 _previousPosition;
    /// <summary>
    /// NaN equals nothing, itself included, so the first UpdateBars with content gets past its
    /// comparison and fills in the bars.
    /// </summary>
    private Vector2 _lastNormalized = new(float.NaN);
    private bool _barsHooked;

    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public bool IsDragging => _dragging;

    /// <summary>
    /// Reading this can change the scene: with no viewport and no rectangle of its own, the object
    /// is given a RectTransform.
    /// </summary>
    public RectTransform ViewRect => Viewport ?? GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        // X is applied and reported before Y, so setting both can raise OnValueChanged twice, the
        // first time with the old Y.
        set
        {
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => Normalized(0);
        set => SetNormalized(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => Normalized(1);
        set => SetNormalized(value, 1);
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>
    /// Stops a glide before the drag begins; OnBeginDrag does not reset the velocity itself.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || Content is null)
        {
            return;
        }

        _pointerStart = PointerInView(eventData.Position);
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || Content is null)
        {
            return;
        }

        var delta = PointerInView(eventData.Position) - _pointerStart;
        var position = _contentStart + delta;
        // Offset adds its argument to the current bounds, hence the difference. Adding the result
        // puts the content exactly on the edge; an elastic view then gives part of the pull back.
        // Pulled 100 past the edge of a 200 wide view, the content shows about 43 past it.
        var offset = Offset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            var view = ViewBounds();
            if (offset.X != 0f)
            {
                position.X -= RubberDelta(offset.X, view.Width);
            }

            if (offset.Y != 0f)
            {
                position.Y -= RubberDelta(offset.Y, view.Height);
            }
        }

        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
        {
            _dragging = false;
        }
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (Content is null)
        {
            return;
        }

        var d = eventData.ScrollDelta;
        d.X = -d.X;
        // A view that scrolls one way only also accepts the wheel's other axis when that is the
        // stronger one. The unused component may stay in d, as SetContentPosition drops it.
        if (Vertical && !Horizontal && MathF.Abs(d.X) > MathF.Abs(d.Y))
        {
            d.Y = d.X;
        }

        if (Horizontal && !Vertical && MathF.Abs(d.Y) > MathF.Abs(d.X))
        {
            d.X = d.Y;
        }

        // Turning the wheel away from the user shows what lies above: the content moves down.
        var position = Content.AnchoredPosition + new Vector2(d.X, -d.Y) * ScrollSensitivity;
        // Only a clamped view is corrected here; an elastic one may overshoot and is pulled back
        // by the late update.
        if (MovementType == MovementType.Clamped)
        {
            position += Offset(position - Content.AnchoredPosition);
        }

        SetContentPosition(position);
    }

    protected internal override void HandleEnabled() => HookBars();

    protected internal override void HandleLateUpdate()
    {
        if (Content is null || !Content.IsAlive)
        {
            return;
        }

        HookBars();
        var dt = Time.UnscaledDeltaTime;
        var offset = Offset(Vector2.Zero);
        var position = Content.AnchoredPosition;
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero) && dt > 0f)
        {
            for (var axis = 0; axis < 2; axis++)
            {
                var p = axis == 0 ? position.X : position.Y;
                var o = axis == 0 ? offset.X : offset.Y;
                var v = axis == 0 ? _velocity.X : _velocity.Y;
                // Each axis is handled alone, so one can spring back while the other still glides.
                // The spring takes over the flick's velocity through v, which lets the content run
                // on past the edge before it returns.
                if (MovementType == MovementType.Elastic && o != 0f)
                {
                    p = SmoothDamp(p, p + o, ref v, Elasticity, dt);
                    if (MathF.Abs(v) < 1f)
                    {
                        v = 0f;
                    }
                }
                else if (Inertia)
                {
                    v *= MathF.Pow(DecelerationRate, dt);
                    // Decay by a factor never quite reaches zero, so a speed under 1 unit per
                    // second counts as stopped.
                    if (MathF.Abs(v) < 1f)
                    {
                        v = 0f;
                    }

                    p += v * dt;
                }
                else
                {
                    v = 0f;
                }

                if (axis == 0)
                {
                    position.X = p;
                    _velocity.X = v;
                }
                else
                {
                    position.Y = p;
                    _velocity.Y = v;
                }
            }

            // This also brings content that was already out of bounds back in a single frame.
            if (MovementType == MovementType.Clamped)
            {
                position += Offset(position - Content.AnchoredPosition);
            }

            SetContentPosition(position);
        }

        if (_dragging && Inertia && dt > 0f)
        {
            // The new speed is blended in by dt * 10, which evens out jerky pointer input: at dt
            // 0.02, a move of 10 units is a speed of 500 and raises a velocity of 0 to 100.
            // Holding the pointer still fades the velocity, so letting go then causes no flick.
            var newVelocity = (Content.AnchoredPosition - _previousPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, newVelocity, System.Math.Min(1f, dt * 10f));
        }

        // Has to follow the velocity sample above, which needs the previous frame's value.
        _previousPosition = Content.AnchoredPosition;
        UpdateBars();
    }

    /// <summary>The view's rectangle in the view's own space.</summary>
    private Rect ViewBounds() => ViewRect.Rect;

    /// <summary>The content's bounds in the view's space.</summary>
    private Rect ContentBounds()
    {
        var content = Content!;
        var view = ViewRect;
        // Row vectors are transformed from left to right: content to world, then world to view.
        // The box around the four moved corners then also covers scaled or rotated content.
        var toView = content.SceneObject.LocalToWorld * view.SceneObject.WorldToLocal;
        var r = content.Rect;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in new[] { r.Position, new Vector2(r.XMax, r.YMin), r.Position + r.Size, new Vector2(r.XMin, r.YMax) })
        {
            var p = Vector3.Transform(new Vector3(c, 0f), toView);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }

        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>How far the content must move (after moving by <paramref name="delta"/>) to be back in bounds.</summary>
    private Vector2 Offset(Vector2 delta)
    {
        if (Content is null || MovementType == MovementType.Unrestricted)
        {
            return Vector2.Zero;
        }

        // Applies a pending change of the parent's rectangle or the anchors first, since
        // ContentBounds reads the world matrix.
        Content.Sync();
        var view = ViewBounds();
        var content = ContentBounds();
        var offset = Vector2.Zero;
        for (var axis = 0; axis < 2; axis++)
        {
            if (axis == 0 && !Horizontal || axis == 1 && !Vertical)
            {
                continue;
            }

            var vMin = axis == 0 ? view.XMin : view.YMin;
            var vMax = axis == 0 ? view.XMax : view.YMax;
            var cMin = (axis == 0 ? content.XMin : content.YMin) + (axis == 0 ? delta.X : delta.Y);
            var cMax = (axis == 0 ? content.XMax : content.YMax) + (axis == 0 ? delta.X : delta.Y);
            var pivot = axis == 0 ? Content.Pivot.X : Content.Pivot.Y;
            var size = cMax - cMin;
            var viewSize = vMax - vMin;
            if (size < viewSize)
            {
                // Smaller content counts as view-sized around its pivot, so it rests at the edge its pivot faces.
                var grow = viewSize - size;
                // Content 100 high in a view of 300 with pivot Y 1 grows by 200 downwards only,
                // which makes its top edge line up with the view's.
                cMin -= grow * pivot;
                cMax += grow * (1f - pivot);
            }

            var o = 0f;
            // A gap on the low side gives a negative move, one on the high side a positive move:
            // content from 20 to 220 in a view from 0 to 100 yields -20. As the content is at
            // least view-sized by now, both gaps cannot occur together.
            if (cMin > vMin)
            {
                o = vMin - cMin;
            }
            else if (cMax < vMax)
            {
                o = vMax - cMax;
            }

            if (axis == 0)
            {
                offset.X = o;
            }
            else
            {
                offset.Y = o;
            }
        }

        return offset;
    }

    /// <summary>
    /// Needs Content to be set, which the callers check. A disabled axis keeps its current value,
    /// whatever the caller worked out for it.
    /// </summary>
    private void SetContentPosition(Vector2 position)
    {
        var content = Content!;
        var current = content.AnchoredPosition;
        if (!Horizontal)
        {
            position.X = current.X;
        }

        if (!Vertical)
        {
            position.Y = current.Y;
        }

        if (position == current)
        {
            return;
        }

        content.AnchoredPosition = position;
        UpdateBars();
    }

    private float Normalized(int axis)
    {
        if (Content is null)
        {
            return 0f;
        }

        var view = ViewBounds();
        var content = ContentBounds();
        var cMin = axis == 0 ? content.XMin : content.YMin;
        var cSize = axis == 0 ? content.Width : content.Height;
        var vMin = axis == 0 ? view.XMin : view.YMin;
        var vSize = axis == 0 ? view.Width : view.Height;
        // Nothing can be scrolled here, and the division below would have a zero or negative
        // range, so the answer is just one end or the other.
        if (cSize <= vSize)
        {
            return vMin > cMin ? 1f : 0f;
        }

        // The part hidden on the low side over all that is hidden: content of 500 in a view of
        // 200, starting 150 below it, gives 150 / 300 = 0.5.
        return (vMin - cMin) / (cSize - vSize);
    }

    /// <summary>
    /// The reverse of Normalized: it finds where the content's low edge must lie and moves the
    /// content by the difference. With 500 in a view of 200, a value of 1 puts that edge 300 below
    /// the view's. The value is not clamped, so one outside 0 to 1 places the content beyond the
    /// edge.
    /// </summary>
    private void SetNormalized(float value, int axis)
    {
        if (Content is null)
        {
            return;
        }

        var view = ViewBounds();
        var content = ContentBounds();
        var cMin = axis == 0 ? content.XMin : content.YMin;
        var cSize = axis == 0 ? content.Width : content.Height;
        var vMin = axis == 0 ? view.XMin : view.YMin;
        var vSize = axis == 0 ? view.Width : view.Height;
        var wantedMin = vMin - value * (cSize - vSize);
        var move = wantedMin - cMin;
        if (MathF.Abs(move) < 0.001f)
        {
            return;
        }

        var p = Content.AnchoredPosition;
        Content.AnchoredPosition = axis == 0 ? p with { X = p.X + move } : p with { Y = p.Y + move };
        // Otherwise a glide along this axis would carry the content away from the position just
        // set.
        _velocity = axis == 0 ? _velocity with { X = 0f } : _velocity with { Y = 0f };
        UpdateBars();
    }

    /// <summary>
    /// Converts window pixels to the view's own units, so the content follows the pointer on a
    /// scaled canvas too. Without a canvas or an invertible matrix the pixels are used as they are.
    /// </summary>
    private Vector2 PointerInView(Vector2 screen)
    {
        var view = ViewRect;
        var canvas = view.SceneObject.GetComponentInParent<Canvas>()?.RootCanvas;
        if (canvas is null || !Matrix3x2.Invert(canvas.ElementToScreen(view.SceneObject), out var inv))
        {
            return screen;
        }

        return Vector2.Transform(screen, inv);
    }

    /// <summary>
    /// Listeners are added on the first call only, which keeps them from doubling up; a bar must be
    /// assigned before then for its changes to reach SetNormalized.
    /// </summary>
    private void HookBars()
    {
        if (_barsHooked)
        {
            return;
        }

        _barsHooked = true;
        HorizontalScrollbar?.OnValueChanged.AddListener(v => SetNormalized(v, 0));
        VerticalScrollbar?.OnValueChanged.AddListener(v => SetNormalized(v, 1));
    }

    private void UpdateBars()
    {
        if (Content is null)
        {
            return;
        }

        var n = NormalizedPosition;
        if (n == _lastNormalized)
        {
            return;
        }

        // Stored before the event is raised, so a listener that moves the content again is
        // compared with the current value.
        _lastNormalized = n;
        var view = ViewBounds();
        var content = ContentBounds();
        if (HorizontalScrollbar is { IsAlive: true } h)
        {
            // The handle covers the visible share: a view of 200 over content of 500 gives 0.4.
            h.Size = content.Width > 0f ? System.Math.Clamp(view.Width / content.Width, 0f, 1f) : 1f;
            // Setting the value silently keeps the bar from calling SetNormalized in return, which
            // could cancel a running glide.
            h.SetValueWithoutNotify(n.X);
        }

        if (VerticalScrollbar is { IsAlive: true } v)
        {
            v.Size = content.Height > 0f ? System.Math.Clamp(view.Height / content.Height, 0f, 1f) : 1f;
            v.SetValueWithoutNotify(n.Y);
        }

        OnValueChanged.Invoke(n);
    }

    /// <summary>The resistance of pulling past an edge: the further out, the less the content follows.</summary>
    private static float RubberDelta(float overStretch, float viewSize) =>
        (1f - 1f / (MathF.Abs(overStretch) * 0.55f / System.Math.Max(1f, viewSize) + 1f)) * viewSize * MathF.Sign(overStretch);

    /// <summary>A critically damped spring towards <paramref name="target"/> (reaches it in about
    /// <paramref name="smoothTime"/> seconds).</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // The lower limit keeps the next line from dividing by zero.
        smoothTime = System.Math.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var result = target + (change + temp) * exp;
        // True when the step has reached or crossed the target; stopping there keeps a large
        // velocity or time step from swinging past it.
        if (target - current > 0f == result > target)
        {
            result = target;
            velocity = 0f;
        }

        return result;
    }
}
