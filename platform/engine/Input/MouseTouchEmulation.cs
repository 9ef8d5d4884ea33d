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
/// <item>wheel: a pinch about the pointer; every tick widens (away from the user) or narrows the gap by
/// <see cref="WheelStep"/> pixels on each side, the ticks of one frame together, so a tick moves what a pinch moves
/// by a small step of a real pinch's (a scene that zooms by the gap's change times the frame time takes several
/// ticks from its far end to its near one). The first tick puts the fingers down and, in the next frame, spreads them
/// by <see cref="WheelStartSpread"/> the way it turns, which starts the pinch (the gesture kit's start needs more
/// than a tick's step); the ticks that
/// came meanwhile, the first included, move them in the frame after. They lift after
/// <see cref="WheelReleaseFrames"/> frames without a tick, or for a frame when ticks towards the user would bring
/// them closer than <see cref="WheelMinHalfGap"/> (to go down again, wider apart, for those ticks).</item>
/// </list>
/// </summary>
public sealed class MouseTouchEmulation
{
    public const float PinchHalfGap = 80f;
    public const float TwoFingerHalfSpan = 30f;
    public const float WheelStep = 5f;
    public const float WheelStartSpread = 8f;
    public const int WheelReleaseFrames = 8;
    public const float WheelMinHalfGap = 4f;

    private enum Mode
    {
        None,
        OneFinger,
        Pinch,
        TwoFingerDrag,
        Wheel,
    }

    /// <summary>Where a wheel pinch is: its fingers just went down, spread to start the pinch, move with the ticks,
    /// or lifted for a frame to go down again.</summary>
    private enum WheelStage
    {
        Down,
        Starting,
        Moving,
        Lifted,
    }

    private Mode _mode;
    private Vector2 _origin;
    private float _wheelHalfGap;
    private int _framesSinceWheel;
    private WheelStage _wheelStage;

    /// <summary>Ticks not yet turned into a move of the fingers.</summary>
    private float _wheelTicks;
    private readonly List<RawTouch> _fingers = new();

    public void Reset()
    {
        _mode = Mode.None;
        _wheelTicks = 0f;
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

        if (_mode is Mode.None or Mode.Wheel)
        {
            Wheel(frame.Wheel.Y, p);
        }
        else
        {
            _wheelTicks = 0f;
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
            case Mode.Wheel when _wheelStage != WheelStage.Lifted:
                _fingers.Add(new RawTouch(0, _origin - new Vector2(_wheelHalfGap, 0f)));
                _fingers.Add(new RawTouch(1, _origin + new Vector2(_wheelHalfGap, 0f)));
                break;
        }

        return _fingers;
    }

    /// <summary>Moves the wheel's fingers by this frame's ticks and those still owed.</summary>
    private void Wheel(float ticks, Vector2 pointer)
    {
        if (ticks != 0f)
        {
            _wheelTicks += ticks;
            _framesSinceWheel = 0;
        }

        if (_mode != Mode.Wheel || _wheelStage == WheelStage.Lifted)
        {
            if (_wheelTicks == 0f)
            {
                _mode = Mode.None;
                return;
            }

            // Wide enough apart for the start and for the ticks towards the user; fingers going down again stay
            // about the same point.
            if (_mode != Mode.Wheel)
            {
                _origin = pointer;
            }

            _mode = Mode.Wheel;
            _wheelStage = WheelStage.Down;
            _wheelHalfGap = System.Math.Max(PinchHalfGap, WheelMinHalfGap + WheelStartSpread + WheelStep * System.Math.Max(0f, -_wheelTicks));
            return;
        }

        switch (_wheelStage)
        {
            case WheelStage.Down:
                _wheelStage = WheelStage.Starting;
                _wheelHalfGap += _wheelTicks < 0f ? -WheelStartSpread : WheelStartSpread;
                return;
            case WheelStage.Starting or WheelStage.Moving when _wheelTicks != 0f:
                var gap = _wheelHalfGap + _wheelTicks * WheelStep;
                if (gap < WheelMinHalfGap)
                {
                    _wheelStage = WheelStage.Lifted;
                    return;
                }

                _wheelStage = WheelStage.Moving;
                _wheelHalfGap = gap;
                _wheelTicks = 0f;
                return;
            default:
                if (++_framesSinceWheel > WheelReleaseFrames)
                {
                    _mode = Mode.None;
                }

                return;
        }
    }
}
