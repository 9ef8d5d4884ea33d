using System.Numerics;

namespace Norvane.Engine;

/// <summary>
/// Turns the mouse into fingers on machines without a touch screen, so that touch code and the gesture kit work
/// on the desktop:
/// <list type="bullet">
/// <item>left button held: finger 0 at the pointer (a one-finger tap, drag, swipe or long press);</item>
/// <item>Ctrl held when the left button goes down: a pinch for as long as the button stays down; two fingers
/// (0 and 1) mirrored about the press point, each <see cref="PinchHalfGap"/> pixels from it to the side, and
/// moving the pointer moves finger 1 with it and finger 0 the opposite way (right or up widens the gap);</item>
/// <item>right button held: a two-finger drag; fingers 0 and 1 at <see cref="TwoFingerHalfSpan"/> pixels left and
/// right of the pointer, both following it;</item>
/// <item>wheel: a pinch about the pointer; the fingers go down at the first tick, every tick widens (away from
/// the user) or narrows the gap by <see cref="WheelStep"/> pixels, and they lift after
/// <see cref="WheelReleaseFrames"/> frames without a tick.</item>
/// </list>
/// </summary>
public sealed class MouseTouchEmulation
{
    public const float PinchHalfGap = 80f;
    public const float TwoFingerHalfSpan = 30f;
    public const float WheelStep = 16f;
    public const int WheelReleaseFrames = 8;

    private enum Mode
    {
        None,
        OneFinger,
        Pinch,
        TwoFingerDrag,
        Wheel,
    }

    private Mode _mode;
    private Vector2 _origin;
    private float _wheelHalfGap;
    private int _framesSinceWheel;
    private readonly List<RawTouch> _fingers = new();

    public void Reset()
    {
        _mode = Mode.None;
        _fingers.Clear();
    }

    /// <summary>The fingers the mouse stands for in this frame.</summary>
    public IReadOnlyList<RawTouch> Fingers(InputFrame frame)
    {
        _fingers.Clear();
        var left = frame.MouseButtons[0];
        var right = frame.MouseButtons[1];
        var ctrl = frame.Keys.Contains(KeyCode.LeftControl) || frame.Keys.Contains(KeyCode.RightControl);
        var p = frame.MousePosition;

        // A gesture keeps its mode until its button is let go.
        if (_mode == Mode.OneFinger && !left || _mode == Mode.Pinch && !left || _mode == Mode.TwoFingerDrag && !right)
        {
            _mode = Mode.None;
        }

        if (_mode is Mode.None or Mode.Wheel)
        {
            if (left)
            {
                _mode = ctrl ? Mode.Pinch : Mode.OneFinger;
                _origin = p;
            }
            else if (right)
            {
                _mode = Mode.TwoFingerDrag;
            }
        }

        if ((_mode is Mode.None or Mode.Wheel) && frame.Wheel.Y != 0f)
        {
            if (_mode != Mode.Wheel)
            {
                _mode = Mode.Wheel;
                _origin = p;
                _wheelHalfGap = PinchHalfGap;
            }
            else
            {
                _wheelHalfGap = System.Math.Max(4f, _wheelHalfGap + frame.Wheel.Y * WheelStep);
            }

            _framesSinceWheel = 0;
        }
        else if (_mode == Mode.Wheel && ++_framesSinceWheel > WheelReleaseFrames)
        {
            _mode = Mode.None;
        }

        switch (_mode)
        {
            case Mode.OneFinger:
                _fingers.Add(new RawTouch(0, p));
                break;
            case Mode.Pinch:
                {
                    var v = new Vector2(PinchHalfGap, 0f) + (p - _origin);
                    _fingers.Add(new RawTouch(0, _origin - v));
                    _fingers.Add(new RawTouch(1, _origin + v));
                    break;
                }

            case Mode.TwoFingerDrag:
                _fingers.Add(new RawTouch(0, p - new Vector2(TwoFingerHalfSpan, 0f)));
                _fingers.Add(new RawTouch(1, p + new Vector2(TwoFingerHalfSpan, 0f)));
                break;
            case Mode.Wheel:
                _fingers.Add(new RawTouch(0, _origin - new Vector2(_wheelHalfGap, 0f)));
                _fingers.Add(new RawTouch(1, _origin + new Vector2(_wheelHalfGap, 0f)));
                break;
        }

        return _fingers;
    }
}
