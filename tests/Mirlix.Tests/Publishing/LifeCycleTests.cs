/*
 * Covers how resume, back-key and ready messages travel from the native side to the game, and how
 * the simulated banner box behaves. Send delivers a message as the SDK would, the life cycle
 * manager asks the fake Java object for the resume state, and the initializer turns the outcome
 * into signals. The banner tests run on the editor platform, while the others use the fixture's
 * default, whose implementation is the Android one.
 */
using Mirlix.Publishing;
using Mirlix.Publishing.Ads;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.Sdk;
using Xunit;

namespace Mirlix.Tests.Publishing;

public class LifeCycleTests : PublishingFixture
{
    private readonly WExaCoreInitializer _initializer = new()
    {
        wexaSessionStartSignal = new(),
        wexaRestartAppSignal = new(),
        firstSceneLoadedSignal = new(),
    };

    [Fact]
    public void The_life_cycle_answers_its_defaults_without_a_java_call_before_the_native_start()
    {
        // SetUp is not called in this test, so the manager has to fall back on its own defaults.
        var manager = new WexaAppLifeCycleManager(WEXAMgr.Instance);

        Assert.Equal(AppLifeCycleResumeState.ALCRS_NONE, manager.OnResume());
        Assert.False(manager.OnBackPressed());
        Assert.False(Sdk.Log.Has("AppLifeCycleMgr"));
    }

    [Fact]
    public void A_restart_report_restarts_the_game_only_after_the_first_scene_and_every_report_says_the_app_is_ready()
    {
        var restarts = 0;
        _initializer.wexaRestartAppSignal.AddListener(() => restarts++);
        _initializer.Init();
        Sdk.ResumeOrdinal = (int)AppLifeCycleResumeState.ALCRS_RESTART_APP;
        // The start itself may already have called appIsReady, so the test compares against this
        // count: two reports must add exactly two.
        var readyCalls = Sdk.Log.Count("AppLifeCycleMgr.appIsReady");

        // This report comes before the first scene and must not restart the game. The total of 1
        // at the end shows that it is not replayed once the scene has loaded.
        Send("onResumed");
        Assert.Equal(0, restarts);
        _initializer.firstSceneLoadedSignal.Dispatch("Map");
        Send("OnNativeAndroidResume");

        Assert.Equal(1, restarts);
        Assert.Equal(readyCalls + 2, Sdk.Log.Count("AppLifeCycleMgr.appIsReady"));
        Assert.Contains("Wexa.OnWexaResumed :ALCRS_RESTART_APP, First scene loaded: True", Lines);
    }

    [Fact]
    public void The_sdk_ready_report_offers_the_session_start()
    {
        var sessionStarts = 0;
        _initializer.wexaSessionStartSignal.AddListener(() => sessionStarts++);
        _initializer.Init();

        Send("OnWEXAReady");

        Assert.Equal(1, sessionStarts);
    }

    [Fact]
    public void A_missing_java_life_cycle_answers_resume_and_a_java_failure_is_logged_as_resume_too()
    {
        // Removed before SetUp, so the manager finds no Java life cycle when the resume report
        // arrives.
        Sdk.ServiceManager.Answers.Remove("getAppLifeCycleMgr");
        SetUp();
        Host.Step(3);
        var seen = new List<AppLifeCycleResumeState>();
        Receiver.onResumeEvent += seen.Add;
        Send("onResumed");
        Assert.Equal([AppLifeCycleResumeState.ALCRS_RESUME], seen);
        Assert.Contains("AndroidWexaAppLifeCycleManager::OnResume null !", Errors);

        var android = new AndroidWexaAppLifeCycleManager((AndroidWexaServiceMgr)WEXAMgr.Instance.GetImplementation());
        // The getter is restored only after the manager was built, so the Java object has to be
        // looked up later than the constructor for the scripted exception to be reached.
        Sdk.ServiceManager.Answer("getAppLifeCycleMgr", Sdk.LifeCycle);
        Sdk.LifeCycle.Throws.Add("onResume");
        Assert.Equal(AppLifeCycleResumeState.ALCRS_RESUME, android.OnResume());
        Assert.Contains("On Resume exception cause of onResume", Lines);
    }

    [Fact]
    public void The_back_key_reaches_the_java_life_cycle_once_the_sdk_started()
    {
        SetUp();
        Sdk.LifeCycle.Answer("onBackPressed", true);
        Assert.True(new WExaCoreServices().OnBackPressed());
    }

    [Theory]
    [InlineData("ALCRS_NEW_SESSION", AppLifeCycleResumeState.ALCRS_NEW_SESSION)]
    [InlineData("RESTART", AppLifeCycleResumeState.ALCRS_RESTART_APP)]
    [InlineData("SESSION", AppLifeCycleResumeState.ALCRS_NEW_SESSION)]
    [InlineData("state ALCRS_RESUME", AppLifeCycleResumeState.ALCRS_RESUME)]
    [InlineData("", AppLifeCycleResumeState.ALCRS_NONE)]
    [InlineData("paused", AppLifeCycleResumeState.ALCRS_RESUME)]
    [InlineData(null, AppLifeCycleResumeState.ALCRS_RESUME)]
    public void A_resume_state_text_names_the_first_state_it_matches_else_resume(string? text, AppLifeCycleResumeState state)
    {
        // The match works both ways round: SESSION is a part of ALCRS_NEW_SESSION, while "state
        // ALCRS_RESUME" contains a whole state name. Text that fits no state, such as "paused",
        // and null both fall back to resume.
        Assert.Equal(state, AndroidWexaAppLifeCycleManager.GetResumeStateFromString(text));
        // The error is expected for exactly the two fallback cases, which tells a real
        // ALCRS_RESUME match from a guessed one.
        Assert.Equal(text is "paused" or null, Errors.Any(e => e.StartsWith("Didn't match android AppLifeCycleResumeState value of ", StringComparison.Ordinal)));
    }
}

public class SimulatedBannerTests : PublishingFixture
{
    public SimulatedBannerTests()
        : base(WexaPlatformKind.Editor)
    {
    }

    [Fact]
    public void The_simulated_banner_box_is_reported_shown_and_hidden_and_has_its_height_share()
    {
        SetUp();
        var banners = new WExaBannerAdsProvider { bannerAdsShownSignal = new(), bannerAdsHiddenSignal = new(), bannerAdsWillDisplaySignal = new(), bannerAdsClosedSignal = new() };
        banners.Init();
        var shown = false;
        banners.Show().Then(() => shown = true);
        // The promise and the banner box are checked after two frames, not straight after Show.
        Host.Step(2);

        Assert.True(shown && banners.IsShowing() && banners.IsActive());
        Assert.NotNull(WexaBannerBox.Current);
        // Fixes the density so that the expected height does not depend on the machine: 50 / 720
        // is about 0.0694, compared to four decimals.
        Norvane.Engine.Screen.Dpi = 160f;
        Assert.Equal(50f / 720f, banners.GetAdHeightInPercentage(), 4);

        banners.Hide();
        Host.Step(2);
        Assert.False(banners.IsShowing());
        Assert.Null(WexaBannerBox.Current);
    }
}

public class NoSimulatedBannersOnAndroidTests : PublishingFixture
{
    [Fact]
    public void The_native_sdk_of_this_build_has_no_banner_service()
    {
        SetUp();
        // Null is a valid answer here, so callers must be ready for a platform without banners.
        Assert.Null(WEXAMgr.Instance.GetBannersService());
    }
}
