using System.Globalization;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Norvane.Engine;

namespace Mirlix.UI.Debug;

/// <summary>Shows the measured frame rate ("30.00 FPS"): the average of the per-frame rates over each
/// <see cref="fpsUpdateInterval"/> seconds of real time, scaled by the time scale (0.00 while time stands still).</summary>
public class FpsCounterTxt : Component
{
    public float fpsUpdateInterval = 0.5f;

    private float _accum;
    private int _frames;
    private float _timeleft;
    private Text? _fpsTxt;

    protected override void HandleCreated() => _fpsTxt = GetComponent<Text>();

    protected override void HandleFirstFrame() => _timeleft = fpsUpdateInterval;

    protected override void HandleUpdate()
    {
        var delta = Time.UnscaledDeltaTime;
        if (delta <= 0f)
        {
            return;
        }

        _timeleft -= delta;
        _accum += Time.TimeScale / delta;
        _frames++;
        if (_timeleft > 0f)
        {
            return;
        }

        if (_fpsTxt is not null)
        {
            _fpsTxt.Value = string.Format(CultureInfo.InvariantCulture, "{0:F2} FPS", _accum / _frames);
        }

        _accum = 0f;
        _frames = 0;
        _timeleft = fpsUpdateInterval;
    }
}
