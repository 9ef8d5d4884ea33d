/*
 * Runs the kernel's whole start-up, from the Boot scene through the command chain behind
 * StartSignal to InitDone and the opening scene. The constructor ships the content; a test then
 * calls StartKernel, or loads Boot itself when it must subscribe to InitDone first. Whatever the
 * chain reads, such as the build flag, the debug canvas or the database file, has to be arranged
 * before that. Results show in the host log, the Framework and Game contexts and the stored
 * preferences.
 */
using Mirlix.Composition;
using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Foundation.Preferences;
using Mirlix.Kernel;
using Mirlix.Kernel.Application;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Signals;
using Mirlix.Kernel.Views;
using Mirlix.Publishing.Analytics;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.Sdk;
using Mirlix.Scenes;
using Mirlix.Scenes.Transitions;
using Mirlix.Testing;
using Norvane.Engine;
using Norvane.Injection;
using Xunit;

namespace Mirlix.Tests.Kernel;

public class StartupChainTests : KernelFixture
{
    public StartupChainTests() => ShippedContent();

    [Fact]
    public void The_shipped_start_up_reaches_the_opening_scene_request_without_an_error()
    {
        StartKernel();
        Host.Step(2);

        Assert.Empty(Host.Log.Errors);
        // The host log and the lines of the core logger are checked separately, so that an error
        // in either one fails the test.
        Assert.Empty(Lines.Of("Error"));
        Assert.Equal("CoverPage", Norvane.Engine.EngineScenes.ActiveSceneName);
    }

    [Fact]
    public void The_chain_runs_its_commands_in_order_and_InitDone_follows_the_last_one()
    {
        var order = new List<string>();
        // Lines from before this start would spoil the search for positions below, so the log is
        // emptied first. The handler is added before Boot loads, so InitDone cannot be missed.
        Host.Log.Clear();
        GameApplication.InitDone += () => order.Add("InitDone");
        Norvane.Engine.EngineScenes.LoadNow("Boot");
        Host.StepUntil(() => order.Count > 0);

        var console = Host.Log.Entries.Select(e => e.Message).ToList();
        var steps = new[]
        {
            "LoadBindingsCommand - no provider for IAppsFlyer",
            "SetupWexaCommand: Execute",
            "InitCommand: Execute",
            "InitCommand: RAVIK Initialisation is done",
        }.Select(step => console.FindIndex(m => m.StartsWith(step, StringComparison.Ordinal))).ToList();
        // A step that is not found gives -1. This needs its own check, because a list such as -1,
        // 4, 7, 9 is still in ascending order and would pass the next line.
        Assert.DoesNotContain(-1, steps);
        Assert.Equal(steps.Order(), steps);
        Assert.Contains("Debug|StartCommand|Execute", Lines.All);
        Assert.True(GameApplication.Instance!.ContextServicesInitDone);
        Assert.True(Framework.GetInstance<GameStateModel>().GameStarted);
        Assert.NotNull(Framework.GetInstance<Mirlix.Game.Shell.Main.GameMainController>());
        // The concrete type and the interface lead to one object, so the code behind either works
        // with the same back button state.
        Assert.Same(Framework.GetInstance<Mirlix.UI.Services.BackButtonService>(), Framework.GetInstance<Mirlix.Kernel.Application.IBackButtonService>());
    }

    [Fact]
    public void StartSignal_runs_the_chain_once()
    {
        StartKernel();
        var launches = NVPreferences.GetValue(InitCommand.TimesLaunchedKey, 0);

        // The second signal finds nothing to run, since the binding is gone after the first pass.
        // The launch counter stays at 1 as proof.
        Root.MainContext!.SendStartSignal();

        Assert.Equal(1, launches);
        Assert.Equal(1, NVPreferences.GetValue(InitCommand.TimesLaunchedKey, 0));
        Assert.Null(Root.context!.CommandBinder.GetBinding<StartSignal>());
    }

    [Fact]
    public void Every_start_counts_one_more_launch()
    {
        StartKernel();
        GameLoop.NotifyQuit();
        // Preferences outlive the restart, so the second start finds 1 and writes 2. The content
        // has to be shipped again before it.
        Host.Restart();
        ShippedContent(withDatabase: false);
        StartKernel();

        Assert.Equal(2, NVPreferences.GetValue(InitCommand.TimesLaunchedKey, 0));
    }

    /// <summary>
    /// A development build shows the tools when debugging is enabled, whatever the addresses are.
    /// With debugging off, the server must equal the development server, and two equal values do
    /// not count when they hold no real address. A release build shows nothing in any of these
    /// rows.
    /// </summary>
    [Theory]
    [InlineData(true, true, "N/A", "N/A", true)]
    [InlineData(true, false, "https://dev", "https://dev", true)]
    [InlineData(true, false, "https://live", "https://dev", false)]
    [InlineData(true, false, "N/A", "N/A", false)]
    [InlineData(true, false, "", "", false)]
    [InlineData(false, true, "https://dev", "https://dev", false)]
    [InlineData(false, true, "https://live", "https://dev", false)]
    [InlineData(false, false, "N/A", "N/A", false)]
    public void Debug_tools_show_only_in_a_development_build(bool developmentBuild, bool debugEnabled, string server, string serverDev, bool shown) =>
        Assert.Equal(shown, InitCommand.ShouldShowDebugCanvas(developmentBuild, debugEnabled, server, serverDev));

    [Fact]
    public void A_release_build_without_server_addresses_shows_no_debug_canvas()
    {
        AppPlatform.IsDevelopmentBuild = false;
        var made = false;
        // The factory runs when the canvas is loaded, so the flag tells whether start-up asked for
        // it at all.
        Resources.Register(InitCommand.DebugCanvasPath, () =>
        {
            made = true;
            return SceneObject.CreateTemplate("DebugCanvas");
        });

        StartKernel();

        Assert.False(made);
        Assert.Equal(ConfigurationService.NotAvailable, Framework.GetInstance<ConfigurationService>().GetServerUrl());
    }

    [Fact]
    public void A_development_build_with_debug_enabled_keeps_the_debug_canvas_across_loads()
    {
        Resources.Register(InitCommand.DebugCanvasPath, () => SceneObject.CreateTemplate("DebugCanvas"));

        StartKernel();
        Norvane.Engine.EngineScenes.Register("Elsewhere", _ => { });
        // Loading another scene would normally remove the objects of the previous one; the canvas
        // is found afterwards only if it was marked to persist.
        Norvane.Engine.EngineScenes.LoadNow("Elsewhere");

        Assert.NotNull(SceneObject.Find("DebugCanvas"));
    }

    [Fact]
    public void The_first_scene_on_a_desktop_is_logged_without_a_loading_time_event()
    {
        // Not waiting for the opening scene leaves time to bind the spy before the first scene is
        // reported.
        StartKernel(waitForOpeningScene: false);
        var analytics = SpyAnalytics();
        Assert.True(Host.StepUntil(() => Norvane.Engine.EngineScenes.ActiveSceneName == Mirlix.Content.GameContent.OpeningScene, 100));
        Host.Step();

        // A second report must have no effect: only the first scene counts, so "Again" never
        // reaches the log.
        Framework.GetInstance<FirstSceneLoadedSignal>().Dispatch("Again");

        Assert.Contains("FirstSceneLoadedCommand - Scene name :" + Mirlix.Content.GameContent.OpeningScene, Host.Log.Entries.Select(e => e.Message));
        Assert.DoesNotContain(Host.Log.Entries, e => e.Message.Contains("Again", StringComparison.Ordinal));
        Assert.Empty(analytics.Events);
    }

    [Fact]
    public void The_first_scene_on_a_device_reports_the_whole_seconds_of_loading()
    {
        StartKernel(waitForOpeningScene: false);
        var analytics = SpyAnalytics();
        // Changed only after start-up, so that the report of the first scene sees a device while
        // the chain before it ran as on a desktop.
        AppPlatform.PlatformName = "Android";
        Assert.True(Host.StepUntil(() => analytics.Events.Count > 0, 100));
        var seconds = (int)Time.RealTimeSinceStartup;

        var (targets, name, parameters) = Assert.Single(analytics.Events);
        Assert.Equal(AnalyticsService.DeltaDnaTarget, targets);
        Assert.Equal("loadingTime", name);
        // The clock is read after the event and may have passed one more full second: loading
        // reported at 4.9 gives 4, a reading at 5.0 gives 5. The range therefore allows one second
        // less.
        Assert.InRange((int)parameters["loadingTime"], seconds - 1, seconds);
        Assert.Equal("ANDROID", parameters["platform"]);
        Assert.Equal(AppPlatform.Version, parameters["clientVersion"]);
    }

    [Fact]
    public void A_start_scene_report_records_the_scene()
    {
        StartKernel();

        Framework.GetInstance<StartSceneSignal>().Dispatch("Spa");

        // The signal goes out in the framework context and the model is read from the game
        // context, so both must share one GameStateModel.
        Assert.Equal("Spa", Game.GetInstance<GameStateModel>().CurrentSceneName);
    }

    [Fact]
    public void A_missing_database_is_reported_as_a_failed_context_start_and_the_wait_warns_after_the_time_out()
    {
        // Removes the database that the constructor shipped, which leaves IGameDB without a
        // binding and breaks the chain.
        File.Delete(AppPlatform.StreamingAssetsPath + "/DB/game.db");
        var done = false;
        GameApplication.InitDone += () => done = true;
        Norvane.Engine.EngineScenes.LoadNow("Boot");

        // Long enough for the wait on the context services to reach its time-out, which is logged
        // apart from the failure itself.
        Host.StepSeconds(21f);

        Assert.False(done);
        Assert.Contains(Lines.Of("Error"), l => l.StartsWith("Error|GameApplication|context services failed to start: the start-up command chain failed: No binding for IGameDB", StringComparison.Ordinal));
        Assert.Contains("Warning|GameApplication|timeout in creating GameApplication object", Lines.All);
        // The failure stays readable after the log line, so later code can still tell why InitDone
        // never came.
        Assert.NotNull(GameApplication.ContextStartFailure);
    }

    private SpyAnalyticsService SpyAnalytics()
    {
        var spy = new SpyAnalyticsService();
        // Binds this very object, so the events recorded during the test can be read from it.
        // CrossContext lets the game context resolve it too. It must happen before the first-scene
        // report.
        Framework.Bind<AnalyticsService>().ToValue(spy).CrossContext();
        return spy;
    }

    private sealed class SpyAnalyticsService : AnalyticsService
    {
        public List<(int, string, IReadOnlyDictionary<string, object>)> Events { get; } = new();

        /// <summary>
        /// Records the call and does not pass it to the base class, so the list holds exactly what
        /// was logged, in order.
        /// </summary>
        public override void LogEvent(int targets, string eventName, IReadOnlyDictionary<string, object> parameters, bool timed) =>
            Events.Add((targets, eventName, parameters));
    }
}
