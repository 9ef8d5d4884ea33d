/*
 * Turns the engine's focus, pause, quit and level-load callbacks into events that other code can
 * subscribe to. The overrides in GameApplication log all of these but level loads, then raise the
 * application's own event. An ApplicaitonEvents hub built over the application subscribes to those
 * events and raises its own in turn, so its subscribers need only IApplicationEvents. The pause
 * handler also keeps the time of the last pause, from which a resume works out the seconds away.
 */
using System.Globalization;
using Mirlix.Foundation.Logging;
using Mirlix.Kernel.Views;
using Norvane.Engine;

namespace Mirlix.Kernel.Application;

/// <summary>The application event hub: focus, pause, resume (seconds away), quit and level loads.</summary>
public interface IApplicationEvents
{
    event Action GainedFocus;

    event Action LostFocus;

    event Action Paused;

    /// <summary>Raised on resume with the seconds since the pause.</summary>
    event Action<float> Resumed;

    event Action Quit;

    /// <summary>Raised on every level load with the engine's level index.</summary>
    event Action<int> LevelLoaded;
}

public partial class GameApplication
{
    private float _pauseStart;
    /// <summary>
    /// Tells a real pause from none: _pauseStart is 0 when idle, so without this flag an unpaired
    /// resume at 50 s would report 50 seconds away.
    /// </summary>
    private bool _pausePending;

    /// <summary>
    /// The empty delegate, here and on the events below, lets the handlers raise an event without a
    /// null check when nobody has subscribed.
    /// </summary>
    public event Action GainedFocus = delegate { };

    public event Action LostFocus = delegate { };

    public event Action Paused = delegate { };

    public event Action<float> Resumed = delegate { };

    public event Action Quit = delegate { };

    public event Action<int> LevelLoaded = delegate { };

    protected override void HandleApplicationFocus(bool hasFocus)
    {
        var now = Time.RealTimeSinceStartup;
        if (hasFocus)
        {
            CoreLogger.LogInfo(LoggerModules.GameApplication, string.Format(CultureInfo.InvariantCulture, "Game gained focus at time: {0}", now));
            GainedFocus();
        }
        else
        {
            CoreLogger.LogInfo(LoggerModules.GameApplication, string.Format(CultureInfo.InvariantCulture, "Game lost focus at time: {0}", now));
            LostFocus();
        }
    }

    /// <summary>
    /// Uses real time since start-up for both ends: a pause at 100 s and a resume at 130 s raise
    /// Resumed with 30. A second pause before a resume moves the start forward.
    /// </summary>
    protected override void HandleApplicationPause(bool paused)
    {
        var now = Time.RealTimeSinceStartup;
        if (paused)
        {
            CoreLogger.LogInfo(LoggerModules.GameApplication, string.Format(CultureInfo.InvariantCulture, "Game Paused at time {0}", now));
            _pauseStart = now;
            _pausePending = true;
            Paused();
            return;
        }

        // A resume that no pause preceded was away for no time at all.
        var away = _pausePending ? now - _pauseStart : 0f;
        CoreLogger.LogInfo(LoggerModules.GameApplication, string.Format(CultureInfo.InvariantCulture, "Game Resumed at time {0}, after {1} seconds", now, away));
        Resumed(away);
        _pauseStart = 0f;
        _pausePending = false;
    }

    protected override void HandleApplicationQuit()
    {
        CoreLogger.LogInfo(LoggerModules.GameApplication, "application quit!");
        Quit();
    }

    protected override void HandleLevelLoaded(int levelIndex) => LevelLoaded(levelIndex);

    /// <summary>The hub over the application's own events: each relay raises the hub's event of the same name.</summary>
    public sealed class ApplicaitonEvents : IApplicationEvents
    {
        /// <summary>
        /// Each lambda reads the hub's event when it is raised, not now, so listeners may subscribe
        /// to the hub after it is built.
        /// </summary>
        public ApplicaitonEvents(GameApplication application)
        {
            application.GainedFocus += () => GainedFocus();
            application.LostFocus += () => LostFocus();
            application.Paused += () => Paused();
            application.Resumed += seconds => Resumed(seconds);
            application.Quit += () => Quit();
            application.LevelLoaded += level => LevelLoaded(level);
        }

        public event Action GainedFocus = delegate { };

        public event Action LostFocus = delegate { };

        public event Action Paused = delegate { };

        public event Action<float> Resumed = delegate { };

        public event Action Quit = delegate { };

        public event Action<int> LevelLoaded = delegate { };
    }
}
