/*
 * Follows a single finger from its Began touch to its Ended touch and judges the movement at the
 * lift. While tracking, a second touch or another finger id drops the candidate; the limits are
 * tested once, on the straight line from start to lift.
 */
namespace Norvane.Engine;

/// <summary>A swipe: one finger that moves at least <see cref="MinDistance"/> pixels (60) within
/// <see cref="MaxDuration"/> seconds (0.6) at <see cref="MinVelocity"/> pixels a second (150) or faster, reported
/// when it lifts, in the direction of its larger movement.</summary>
public sealed class SwipeRecognizer : GestureRecognizer<SwipeGesture>
{
    public float MinDistance = 60f;

    public float MaxDuration = 0.6f;

    public float MinVelocity = 150f;

    private bool _tracking;
    private int _finger;
    private float _start;

    protected internal override void HandleUpdate()
    {
        var all = Input.Touches;
        if (!_tracking)
        {
            if (all.Count == 1 && all[0].Phase == TouchPhase.Began)
            {
                _tracking = true;
                _finger = all[0].FingerId;
                _start = Time.RealTimeSinceStartup;
                Restart();
                Current.StartPosition = all[0].Position;
            }

            return;
        }

        if (all.Count != 1 || all[0].FingerId != _finger)
        {
            _tracking = false;
            return;
        }

        var t = all[0];
        if (t.Phase != TouchPhase.Ended)
        {
            return;
        }

        _tracking = false;
        // The floor keeps the divisions below from dividing by zero when start and lift read the
        // same time.
        var elapsed = System.Math.Max(1e-4f, Time.RealTimeSinceStartup - _start);
        var move = t.Position - Current.StartPosition;
        var distance = move.Length();
        // With the defaults, 60 pixels in 0.5 seconds is 120 pixels a second and fails on speed;
        // 60 in 0.3 seconds is 200 and passes.
        if (distance < MinDistance || elapsed > MaxDuration || distance / elapsed < MinVelocity)
        {
            return;
        }

        var g = Current;
        g.Position = t.Position;
        g.Move = move;
        g.Velocity = distance / elapsed;
        g.ElapsedTime = elapsed;
        g.FingerCount = 1;
        // A tie counts as horizontal: (50, -50) gives Right. Y grows upwards, so a positive Y is
        // Up.
        g.Direction = MathF.Abs(move.X) >= MathF.Abs(move.Y)
            ? move.X > 0f ? SwipeDirection.Right : SwipeDirection.Left
            : move.Y > 0f ? SwipeDirection.Up : SwipeDirection.Down;
        g.SetState(GestureState.Recognized);
        Raise(g);
    }
}
