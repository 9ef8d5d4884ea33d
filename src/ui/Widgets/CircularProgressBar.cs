using System.Collections;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Norvane.Engine;

namespace Mirlix.UI.Widgets;

/// <summary>
/// A ring-shaped progress image that empties and refills for as long as it is shown: every
/// <see cref="resolution"/> seconds the fill moves by resolution x speed in the fill direction, and at empty or
/// full the winding direction flips.
/// </summary>
public class CircularProgressBar : Component
{
    public Image? progressBarFront;

    /// <summary>+1 while the ring empties, -1 while it fills.</summary>
    public int fillDirection = 1;

    public readonly float resolution = 0.01f;

    public readonly float speed = 1.2f;

    protected override void HandleFirstFrame() => StartProgressUpdate();

    public void StartProgressUpdate() => StartRoutine(FillCoro(), nameof(FillCoro));

    public IEnumerator FillCoro()
    {
        while (true)
        {
            if (progressBarFront is { } ring)
            {
                var f = ring.FillAmount;
                if ((f <= 0f && fillDirection > 0) || (f >= 1f && fillDirection < 0))
                {
                    ring.FillClockwise = !ring.FillClockwise;
                    fillDirection = -fillDirection;
                }
                else
                {
                    ring.FillAmount = f - resolution * speed * fillDirection;
                }
            }

            yield return new WaitSeconds(resolution);
        }
    }
}
