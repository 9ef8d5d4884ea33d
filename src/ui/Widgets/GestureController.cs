using System.Numerics;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Norvane.Engine;

namespace Mirlix.UI.Widgets;

/// <summary>
/// Raises <see cref="OnSwipeEvent"/> when the player swipes: with a mouse as soon as the pressed pointer has moved
/// farther than <see cref="dragThreshold"/> from where it went down (once per press); on a phone when a touch ends
/// with its first and last positions farther apart than the threshold along either axis.
/// </summary>
public class GestureController : View
{
    public event Action OnSwipeEvent = static () => { };

    /// <summary>In the units of the positions compared (pixels for the mouse).</summary>
    public float dragThreshold = 0.05f;

    private Vector3 _firstTouchPos;
    private Vector3 _lastTouchPosition;
    private bool _isDrag;
    private bool _isMouseDown;
    private readonly Dictionary<int, List<Vector3>> _pathsByFinger = new();

    /// <summary>The positions of the touch judged last, first to last.</summary>
    public List<Vector3> touchPositions = new();

    /// <summary>True on the phone players, which read touches instead of the mouse.</summary>
    public static bool IsPhonePlayer => AppPlatform.PlatformName is "Android" or "IPhonePlayer";

    protected override void HandleFirstFrame()
    {
        base.HandleFirstFrame();
        _isDrag = false;
        _isMouseDown = false;
    }

    protected override void HandleUpdate() => UpdateInput();

    public void Reset()
    {
        _isDrag = false;
        _isMouseDown = false;
    }

    public void UpdateInput()
    {
        if (IsPhonePlayer)
        {
            UpdateTouches();
        }
        else
        {
            UpdateMouse();
        }
    }

    public void UpdateMouse()
    {
        var mouse = new Vector3(Input.MousePosition, 0f);
        if (_isMouseDown)
        {
            if (!Input.GetMouseButtonUp(0))
            {
                OnTouchMove(mouse);
            }
            else
            {
                _isMouseDown = false;
                _isDrag = false;
            }
        }
        else if (Input.GetMouseButtonDown(0))
        {
            _isMouseDown = true;
            _firstTouchPos = mouse;
        }
    }

    // Each finger's path is recorded from its first to its last frame; an ended touch is judged by its ends.
    public void UpdateTouches()
    {
        foreach (var touch in Input.Touches)
        {
            var position = new Vector3(touch.Position, 0f);
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    _pathsByFinger[touch.FingerId] = new List<Vector3> { position };
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    PathOf(touch.FingerId).Add(position);
                    break;
                case TouchPhase.Ended:
                    touchPositions = PathOf(touch.FingerId);
                    touchPositions.Add(position);
                    _pathsByFinger.Remove(touch.FingerId);
                    JudgeEndedTouch();
                    break;
                case TouchPhase.Canceled:
                    _pathsByFinger.Remove(touch.FingerId);
                    break;
            }
        }
    }

    public void OnTouchBegin(Vector3 position) => _firstTouchPos = position;

    public void OnTouchMove(Vector3 position)
    {
        if (!_isDrag && Vector3.Distance(_firstTouchPos, position) > dragThreshold)
        {
            _isDrag = true;
            OnBeginDrag();
        }
    }

    public void OnTouchEnd(Vector3 position) => _isDrag = false;

    public void OnBeginDrag()
    {
        EngineLog.Log("GestureController.OnBeginDrag");
        OnSwipeDetected();
    }

    public void OnSwipeDetected()
    {
        EngineLog.Log("Swipe detected");
        OnSwipeEvent();
    }

    /// <summary>Does nothing on purpose: the controller reacts to swipes only.</summary>
    public void OnDrag()
    {
    }

    /// <summary>Does nothing on purpose: the controller reacts to swipes only.</summary>
    public void OnEndDrag()
    {
    }

    private void JudgeEndedTouch()
    {
        if (touchPositions.Count == 0)
        {
            return;
        }

        _firstTouchPos = touchPositions[0];
        _lastTouchPosition = touchPositions[^1];
        EngineLog.Log("Last touch pos: " + _lastTouchPosition + " , first touch pos: " + _firstTouchPos);
        if (MathF.Abs(_lastTouchPosition.X - _firstTouchPos.X) > dragThreshold ||
            MathF.Abs(_lastTouchPosition.Y - _firstTouchPos.Y) > dragThreshold)
        {
            EngineLog.Log("Gesture Controller : Swipe Detected");
            OnSwipeDetected();
        }
    }

    private List<Vector3> PathOf(int finger)
    {
        if (!_pathsByFinger.TryGetValue(finger, out var path))
        {
            path = new List<Vector3>();
            _pathsByFinger[finger] = path;
        }

        return path;
    }
}
