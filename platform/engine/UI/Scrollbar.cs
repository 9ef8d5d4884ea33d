/*
 * Turns presses and drags on a track into a value from 0 to 1 and shows that value by moving the
 * handle's anchors. A pointer position goes through Local into the track's space and through
 * ValueAt into a value; the Value setter then clamps it, calls UpdateHandle and raises
 * OnValueChanged. OnPointerDown stores the grab offset that later OnDrag calls subtract, so the
 * press has to come before the drag.
 */
using System.Numerics;

namespace Norvane.Engine;

/// <summary>
/// Names the way the value grows: with RightToLeft, value 0 puts the handle at the right end.
/// </summary>
public enum ScrollbarDirection
{
    LeftToRight = 0,
    RightToLeft = 1,
    BottomToTop = 2,
    TopToBottom = 3,
}

/// <summary>A scrollbar: a handle of <see cref="Size"/> (a fraction of the track) at <see cref="Value"/> (0..1)
/// along its track; dragging the handle or pressing the track sets the value.</summary>
public sealed class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler
{
    public RectTransform? HandleRect;

    public ScrollbarDirection Direction = ScrollbarDirection.BottomToTop;

    [Serialized] private float _value;
    [Serialized] private float _size = 0.2f;
    /// <summary>
    /// Pointer position minus handle centre at the press, in local space; zero after a press on the
    /// bare track, so the handle then centres on the pointer.
    /// </summary>
    private Vector2 _grabOffset;

    public UIEvent<float> OnValueChanged = new();

    public float Value
    {
        get => _value;
        set
        {
            value = System.Math.Clamp(value, 0f, 1f);
            // An unchanged value stops here, so a drag held past the end of the track does not
            // notify again and again.
            if (value == _value)
            {
                return;
            }

            _value = value;
            UpdateHandle();
            OnValueChanged.Invoke(_value);
        }
    }

    public float Size
    {
        get => _size;
        set
        {
            _size = System.Math.Clamp(value, 0f, 1f);
            UpdateHandle();
        }
    }

    public void SetValueWithoutNotify(float value)
    {
        _value = System.Math.Clamp(value, 0f, 1f);
        UpdateHandle();
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable() || HandleRect is null)
        {
            return;
        }

        var local = Local(eventData.Position);
        var handle = HandleLocalRect();
        _grabOffset = handle.Contains(local) ? local - handle.Center : Vector2.Zero;
        if (!handle.Contains(local))
        {
            Value = ValueAt(local);
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable() && HandleRect is not null)
        {
            Value = ValueAt(Local(eventData.Position) - _grabOffset);
        }
    }

    private int Axis => Direction is ScrollbarDirection.LeftToRight or ScrollbarDirection.RightToLeft ? 0 : 1;

    private bool Reversed => Direction is ScrollbarDirection.RightToLeft or ScrollbarDirection.TopToBottom;

    private float ValueAt(Vector2 local)
    {
        var track = GetComponent<RectTransform>()!.Rect;
        // Distance the handle's centre can travel. A track 100 wide from x = 0 with size 0.2 gives
        // 80, starting at 10, so x = 50 yields (50 - 10) / 80 = 0.5. Points beyond the ends fall
        // outside 0..1 and are clamped by the Value setter.
        var len = (Axis == 0 ? track.Width : track.Height) * (1f - _size);
        // A handle as long as its track cannot move, and the division below would be by zero.
        if (len <= 0f)
        {
            return 0f;
        }

        var start = (Axis == 0 ? track.XMin : track.YMin) + (Axis == 0 ? track.Width : track.Height) * _size / 2f;
        var v = ((Axis == 0 ? local.X : local.Y) - start) / len;
        return Reversed ? 1f - v : v;
    }

    private Rect HandleLocalRect()
    {
        var corners = HandleRect!.GetWorldCorners();
        var toLocal = SceneObject.WorldToLocal;
        var a = Vector3.Transform(corners[0], toLocal);
        var b = Vector3.Transform(corners[2], toLocal);
        // Min and max keep the rectangle ordered even when the transform flips an axis.
        return Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    private Vector2 Local(Vector2 screen)
    {
        var canvas = SceneObject.GetComponentInParent<Canvas>()?.RootCanvas;
        return canvas is not null && Matrix3x2.Invert(canvas.ElementToScreen(SceneObject), out var inv)
            ? Vector2.Transform(screen, inv)
            : screen;
    }

    private void UpdateHandle()
    {
        if (HandleRect is null || !HandleRect.IsAlive)
        {
            return;
        }

        var v = Reversed ? 1f - _value : _value;
        // Value 0.5 with size 0.2 gives anchors 0.4 to 0.6; scaling by 1 - size keeps the far edge
        // within the track.
        var min = v * (1f - _size);
        var max = min + _size;
        var aMin = HandleRect.AnchorMin;
        var aMax = HandleRect.AnchorMax;
        if (Axis == 0)
        {
            HandleRect.AnchorMin = new Vector2(min, 0f);
            HandleRect.AnchorMax = new Vector2(max, 1f);
        }
        else
        {
            HandleRect.AnchorMin = new Vector2(0f, min);
            HandleRect.AnchorMax = new Vector2(1f, max);
        }

        if (aMin != HandleRect.AnchorMin || aMax != HandleRect.AnchorMax)
        {
            HandleRect.Sync();
        }
    }
}
