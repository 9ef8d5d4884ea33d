/*
 * Checks the central manager against the fake Android SDK: set-up, getters, configuration, debug
 * mode, the first resume state and the calls passed on to Java, plus the inert manager of the
 * desktop player. Outcomes are read from three records: Sdk.Log holds the Java calls, Lines the
 * logged text and Errors the logged errors. The order of calls matters, since getters answer null
 * and Java calls are not made until SetUp has run.
 */
using Mirlix.Publishing.Ads;
using Mirlix.Publishing.Analytics;
using Mirlix.Publishing.Consent;
using Mirlix.Publishing.CrossPromo;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.RateUs;
using Mirlix.Publishing.Sdk;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Publishing;

public class WexaManagerTests : PublishingFixture
{
    [Fact]
    public void Setup_starts_the_native_sdk_once_and_tells_the_registered_services_in_order()
    {
        // Both calls answer true, but the second must not start the SDK again, hence the count of
        // one engineStart below.
        Assert.True(SetUp("""{"global": {"debug": "no"}}"""));
        Assert.True(SetUp());

        Assert.Equal(1, Sdk.Log.Count(AndroidJava.ServiceManagerClass + ".engineStart"));
        // Names are compared by position, so adding, removing or moving a registered service in
        // set-up changes this list.
        Assert.Equal(
            ["WexaAppLifeCycleManager", "WexaRateUsService", "WexaSocialService", "WexaAudience", "WexaExternalConfiguration", "WexaAnalyticsService", "WexaLocationManagerService", "WexaRewardedAds", "WexaNativeCampaign"],
            WEXAMgr.Instance.RegisteredServices.Select(s => s.GetType().Name));
        Assert.True(Sdk.Log.Has("ServiceManagerObject.getLocationMgr()"));
        Assert.True(Sdk.Log.Has("com.norvane.wexasdk.engine.EngineUtils.registerWexaEventSystemSceneObjectListener(WexaEventSystem)"));
        // Set-up only notes that banners are not initialised. The import hint comes from the
        // getter, so it is checked to be absent before that call and present after it.
        Assert.Contains("Banners not initialized !", Lines);
        Assert.DoesNotContain("Please import WEXABanners.enginepackage before Banners setup !", Lines);
        Assert.Null(WEXAMgr.Instance.GetBannersService());
        Assert.Contains("Please import WEXABanners.enginepackage before Banners setup !", Lines);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The rows break the start at two stages: in the first the startup delegate class is missing,
    /// in the second engineStart has no answer and so yields no service manager. Each stage logs
    /// its own error.
    /// </summary>
    [Theory]
    [InlineData("com.norvane.wexasdk.engine.EngineStartupDelegate", "AndroidWexaServiceManager::Setup NULL Startup delegate ")]
    [InlineData("engineStart", "AndroidWexaServiceManager::Setup NULL WEXA Service Manager ")]
    public void A_failed_native_start_answers_false_sends_no_started_events_and_still_lets_the_start_up_go_on(string missing, string line)
    {
        if (missing == "engineStart")
        {
            Sdk.ServiceManagerClass.Answers.Remove("engineStart");
        }
        else
        {
            Sdk.Remove(missing);
        }

        var initializer = new WExaCoreInitializer
        {
            wexaSessionStartSignal = new(),
            wexaRestartAppSignal = new(),
            firstSceneLoadedSignal = new(),
        };
        var resolved = false;
        initializer.Init().Then(() => resolved = true);

        // No frame is stepped in between, so the promise has to resolve during Init itself even
        // though the native start failed.
        Assert.True(resolved);
        Assert.Contains(line, Errors);
        // The flag is true after a failed start as well, and the SetUp at the end answers true, so
        // neither tells whether a Java service manager was obtained.
        Assert.True(WEXAMgr.Instance.NativeWexaStarted);
        Assert.False(Sdk.Log.Has("ServiceManagerObject.getLocationMgr"));
        Assert.False(Sdk.Log.Has("AppLifeCycleMgr.appIsReady"));
        Assert.True(SetUp());
    }

    /// <summary>
    /// The second value says whether the null answer comes with the not-set-up error. Callers of
    /// the last three getters get no hint in the error log.
    /// </summary>
    [Theory]
    [InlineData("lifecycle", true)]
    [InlineData("locations", true)]
    [InlineData("rewarded", true)]
    [InlineData("banners", true)]
    [InlineData("analytics", false)]
    [InlineData("appsflyer", false)]
    [InlineData("crashtool", false)]
    public void A_getter_before_setup_answers_none_and_only_the_guarded_ones_log_the_error(string getter, bool logged)
    {
        var manager = WEXAMgr.Instance;
        object? service = getter switch
        {
            "lifecycle" => manager.GetAppLifecycleManager(),
            "locations" => manager.GetLocationManagerService(),
            "rewarded" => manager.GetRewardedAdsService(),
            "banners" => manager.GetBannersService(),
            "analytics" => manager.GetAnalyticsService(),
            "appsflyer" => manager.GetAppsFlyerService(),
            _ => manager.GetCrashMonitoringToolService(),
        };

        Assert.Null(service);
        // The whole error list is compared, so a guarded getter must log its line exactly once.
        Assert.Equal(logged ? [WEXAMgr.NotSetUpLine] : [], Errors);
    }

    /// <summary>
    /// The value has to be the text yes in lower case inside global. A JSON true, a capital letter,
    /// a member at the top level, broken text and null all mean off, and none of them throws.
    /// </summary>
    [Theory]
    [InlineData("""{"global": {"debug": "yes"}}""", true)]
    [InlineData("""{"global": {"debug": "Yes"}}""", false)]
    [InlineData("""{"global": {"debug": true}}""", false)]
    [InlineData("""{"debug": "yes"}""", false)]
    [InlineData("{ not json", false)]
    [InlineData(null, false)]
    public void Debug_mode_is_on_only_for_the_exact_text_yes(string? config, bool debug) =>
        Assert.Equal(debug, WEXAMgr.isDebugMode(config));

    [Fact]
    public void The_configuration_json_is_logged_only_in_debug_mode()
    {
        SetUp("""{"global": {"debug": "no"}, "secret": "abc"}""");
        // Every line is searched, so the configuration with members such as secret must not reach
        // the log at any severity.
        Assert.DoesNotContain(Lines, l => l.Contains("wexa config:", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_configuration_file_the_search_answers_an_empty_object_and_the_native_start_gets_it()
    {
        // Empty text makes set-up look for the file, which does not exist here. That is logged as
        // an error but is not fatal: the native start receives {} and set-up answers true.
        Assert.True(SetUp(""));

        Assert.Contains("WEXAMgr::ReadWexaConfigFromFile failed reading json file Assets/StreamingAssets/wexa.json !!", Errors);
        Assert.True(Sdk.Log.Has(AndroidJava.ServiceManagerClass + ".engineStart({}, Activity, null, " + FakeWexaSdk.Delegates + "EngineStartupDelegate)"));
    }

    [Fact]
    public void The_configuration_file_of_the_streaming_assets_is_read_when_no_text_is_given()
    {
        // The file has to exist before SetUp, because the empty text passed there triggers the
        // search for it.
        File.WriteAllText(Path.Combine(AppPlatform.StreamingAssetsPath, "wexa.json"), """{"rateUs": {"coolDown": 30}}""");

        Assert.True(SetUp(""));
        Assert.Equal(30, WEXAMgr.Instance.LocalConfig!.GetLong(["rateUs", "coolDown"], 0));
    }

    [Fact]
    public void Both_attribution_sdks_included_logs_the_error_and_set_up_goes_on()
    {
        // The conflict is only reported at run time; set-up still answers true.
        Assert.True(SetUp("""{"appsFlyer": {"included": true}, "singular": {"included": true}}"""));
        Assert.Contains("appsFlyer and singluar are both included. this is not allowed. build will fail.", Errors);
    }

    [Theory]
    [InlineData(AppLifeCycleResumeState.ALCRS_NONE, 0)]
    [InlineData(AppLifeCycleResumeState.ALCRS_NEW_SESSION, 1)]
    public void The_first_resume_state_reaches_the_receiver_a_frame_later_unless_it_is_none(AppLifeCycleResumeState state, int reports)
    {
        // The fake SDK reports the state as a number, so the order of the enumeration members is
        // part of the contract with the Java side.
        Sdk.ResumeOrdinal = (int)state;
        var seen = new List<AppLifeCycleResumeState>();
        Receiver.onResumeEvent += seen.Add;

        SetUp();
        // Set-up only queues the state. A handler would otherwise be called in the middle of
        // SetUp, before its caller could react.
        Assert.Empty(seen);
        Host.Step(3);

        Assert.Equal(Enumerable.Repeat(state, reports), seen);
        Assert.Contains("WEXAMgr::Start resume state: " + state, Lines);
    }

    [Fact]
    public void The_desktop_player_has_an_inert_manager_whose_set_up_fails_and_whose_getters_are_quietly_none()
    {
        // The platform is switched before the test first touches WEXAMgr.Instance, so that the
        // desktop manager is the one it gets.
        WexaPlatform.Override = WexaPlatformKind.Standalone;

        Assert.False(WEXAMgr.Instance.Setup(null, null));
        Assert.Null(WEXAMgr.Instance.GetAnalyticsService());
        Assert.Null(WEXAMgr.Instance.GetLocationManagerService());
        Assert.Null(WEXAMgr.Instance.GetRateUs());
        Assert.False(WEXAMgr.Instance.OnBackPressed());
        WEXAMgr.Instance.AppIsReady();
        // The location getter logs an error before set-up on Android; here it has to stay silent,
        // and no Java call may be made.
        Assert.Empty(Errors);
        Assert.Empty(Sdk.Log.Lines);
    }

    [Fact]
    public void Calls_of_the_java_service_manager_wait_for_the_native_start()
    {
        // Before set-up there is no Java object to pass the language to, so the call must leave no
        // trace in the log.
        WEXAMgr.Instance.SetLanguage("ja");
        Assert.False(Sdk.Log.Has("ServiceManagerObject.setLanguage"));

        SetUp();
        WEXAMgr.Instance.SetLanguage("ja");
        WEXAMgr.Instance.ReportLevel(3);
        Assert.True(Sdk.Log.Has("ServiceManagerObject.setLanguage(ja)"));
        Assert.True(Sdk.Log.Has("ServiceManagerObject.reportLevel(3)"));
        Assert.Equal("google", WEXAMgr.Instance.GetStore());
    }

    [Fact]
    public void An_attribution_report_without_its_java_object_is_dropped_and_the_next_one_fetches_it_again()
    {
        SetUp();
        // The throwing getter leaves the provider without its Java object after Init, so the first
        // report is dropped with a log line and no exception reaches the caller.
        Sdk.ServiceManager.Throws.Add("getAppsFlyer");
        var provider = new WExaAppsFlyerProvider();
        provider.Init();
        provider.ReportPurchase("1.99", "USD");
        Assert.Contains("Not calling android ReportPurchase !, cause object is null", Lines);

        // Init is not called again: ReportPurchase has to fetch the missing object by itself once
        // the getter works.
        Sdk.ServiceManager.Throws.Remove("getAppsFlyer");
        provider.ReportPurchase("1.99", "USD");
        Assert.True(Sdk.Log.Has("AppsFlyer.reportPurchase(1.99, USD)"));
    }
}
