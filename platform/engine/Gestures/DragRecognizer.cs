using System.Numerics;

namespace Norvane.Engine;

/// <summary>A drag of exactly <see cref="RequiredFingerCount"/> fingers (1 unless set): it starts once their centre
/// has moved <see cref="MoveTolerance"/> pixels (10), every finger moving the same way, and reports its start,
/// every movement and its end (a finger lifting or joining).</summary>
public sealed class DragRecognizer : ContinuousGestureRecognizer<DragGesture>
{
    public int RequiredFingerCount = 1;

    public float MoveTolerance = 10f;

    private Vector2 _startCentre;
    private Vector2 _lastCentre;

    protected override int Fingers => System.Math.Max(1, RequiredFingerCount);

    protected override void Armed(List<Touch> down)
    {
        _startCentre = Centre(down);
        _lastCentre = _startCentre;
    }

    protected override bool TryStart(List<Touch> down)
    {
        var total = Centre(down) - _startCentre;
        if (total.Length() < MoveTolerance)
        {
            return false;
        }

        // Several fingers drag only when every one of them moves the way the centre does.
        return down.Count < 2 || down.All(t =>
        {
            var m = t.Position - StartPositions[t.FingerId];
            return Vector2.Dot(m, total) > 0f && m.Length() >= MoveTolerance / 2f;
        });
    }

    protected override bool Changed(List<Touch> down) => Centre(down) != _lastCentre;

    protected override void Moved(DragGesture gesture, List<Touch> down)
    {
        var centre = Centre(down);
        gesture.DeltaMove = centre - _lastCentre;
        gesture.TotalMove = centre - _startCentre;
        _lastCentre = centre;
    }

    protected override void Ended(DragGesture gesture) => gesture.DeltaMove = Vector2.Zero;
}
