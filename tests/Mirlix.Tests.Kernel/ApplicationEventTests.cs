/*
 * Checks that focus, pause, quit and scene load notices given to the engine reach
 * GameApplication's hub, and that all but the scene load also produce a log line. The constructor
 * builds the application and subscribes a recorder to its hub, so each test starts with its own
 * empty list. The first test drives GameLoop in a fixed order and compares both the recorded
 * entries and the log. The second calls the pause handler directly through a probe subclass to see
 * what a resume reports.
 */
using Mirlix.Kernel;
using Mirlix.Kernel.Application;
using Mirlix.Kernel.Services;
using Mirlix.Testing;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Kernel;

public class ApplicationEventTests : KernelFixture
{
    private readonly GameApplication _application;
    private readonly List<string> _heard = new();

    public ApplicationEventTests()
    {
        _application = new SceneObject("app").AddComponent<GameApplication>();
        // The first test loads another scene, and the application has to outlive that load to
        // relay the level and the quit that follows it.
        EngineObject.KeepAcrossLoads(_application);
        var hub = _application.ApplicationEvents;
        hub.GainedFocus += () => _heard.Add("gained");
        hub.LostFocus += () => _heard.Add("lost");
        hub.Paused += () => _heard.Add("paused");
        // One optional decimal in the invariant culture hides frame drift, so 3.0000002 is
        // recorded as "resumed 3" on any machine.
        hub.Resumed += seconds => _heard.Add("resumed " + seconds.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture));
        hub.Quit += () => _heard.Add("quit");
        hub.LevelLoaded += level => _heard.Add("level " + level);
    }

    [Fact]
    public void Each_engine_event_is_logged_and_relayed_through_the_hub()
    {
        Norvane.Engine.EngineScenes.Register("Level", _ => { });
        Host.StepSeconds(2f);

        GameLoop.NotifyFocus(false);
        GameLoop.NotifyFocus(true);
        GameLoop.NotifyPause(true);
        // Pausing at 2 seconds and stepping 3 more puts the resume at 5, and the difference of 3
        // is what the hub must report.
        Host.StepSeconds(3f);
        GameLoop.NotifyPause(false);
        Norvane.Engine.EngineScenes.LoadNow("Level");
        GameLoop.NotifyQuit();

        Assert.Equal(["lost", "gained", "paused", "resumed 3", "level 0", "quit"], _heard);
        Assert.Equal(
            ["Game lost focus at time: 2", "Game gained focus at time: 2", "Game Paused at time 2", "Game Resumed at time 5, after 3 seconds", "application quit!"],
            Lines.Of("Info").Where(l => l.StartsWith("Info|GameApplication|", StringComparison.Ordinal)).Select(l => l["Info|GameApplication|".Length..]).Select(RoundTimes));
    }

    [Fact]
    public void A_resume_without_a_pause_reports_no_time_away()
    {
        var application = new SceneObject("probe").AddComponent<ProbeApplication>();
        var away = new List<float>();
        application.Resumed += away.Add;
        Host.StepSeconds(4f);

        // With no pause before it, this resume must report 0 although the clock already stands at
        // 4 seconds.
        application.Pause(false);
        application.Pause(true);
        Host.StepSeconds(1f);
        application.Pause(false);

        Assert.Equal(0f, away[0]);
        Assert.Equal(1f, away[1], 2);
    }

    /// <summary>Lets the test report a resume the engine itself never sends without a pause.</summary>
    private sealed class ProbeApplication : GameApplication
    {
        public void Pause(bool paused) => HandleApplicationPause(paused);
    }

    // The clock steps whole frames, so times read like 2.0000002; the lines are compared to the second.
    private static string RoundTimes(string line) =>
        System.Text.RegularExpressions.Regex.Replace(line, @"\d+\.\d+", m =>
            Math.Round(double.Parse(m.Value, System.Globalization.CultureInfo.InvariantCulture)).ToString(System.Globalization.CultureInfo.InvariantCulture));
}
