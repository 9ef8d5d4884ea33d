using System.Numerics;

namespace Norvane.Engine;

/// <summary>A pinch of exactly two fingers: it starts once the gap between them has changed by
/// <see cref="MinDelta"/> pixels (12) with the fingers moving apart or together (not the same way), and reports its
/// start, every change of the gap and its end (a finger lifting or joining).</summary>
public sealed class PinchRecognizer : ContinuousGestureRecognizer<PinchGesture>
{
    public float MinDelta = 12f;

    private float _startGap;
    private float _lastGap;

    protected override int Fingers => 2;

    private static float Gap(List<Touch> down) => Vector2.Distance(down[0].Position, down[1].Position);

    protected override void Armed(List<Touch> down)
    {
        _startGap = Gap(down);
        _lastGap = _startGap;
    }

    protected override bool TryStart(List<Touch> down)
    {
        var m0 = down[0].Position - StartPositions[down[0].FingerId];
        var m1 = down[1].Position - StartPositions[down[1].FingerId];
        return MathF.Abs(Gap(down) - _startGap) >= MinDelta && Vector2.Dot(m0, m1) <= 0f;
    }

    protected override bool Changed(List<Touch> down) => Gap(down) != _lastGap;

    protected override void Moved(PinchGesture gesture, List<Touch> down)
    {
        var gap = Gap(down);
        gesture.Gap = gap;
        gesture.Delta = gap - _lastGap;
        _lastGap = gap;
    }

    protected override void Ended(PinchGesture gesture) => gesture.Delta = 0f;
}
