/*
 * Checks small self-running widgets by stepping a test host frame by frame and reading the scene
 * objects afterwards. WidgetTests needs no more than the bare host, which it creates and disposes
 * for each test, while KernelWidgetTests uses the kernel fixture because its widgets depend on
 * injected services, signals or the application object. Make activates a component after its
 * settings are in place, and small fakes record SDK calls or play a banner. Time passes through
 * the host's steps alone, so the step counts and seconds in the tests are part of what they check.
 */
using System.Numerics;
using Mirlix.Publishing.Ads;
using Mirlix.Publishing.Analytics;
using Mirlix.Publishing.CrossPromo;
using Mirlix.Publishing.Sdk;
using Mirlix.Testing;
using Mirlix.UI;
using Mirlix.UI.Sound;
using Mirlix.UI.Widgets;
using Norvane.Engine;
using Norvane.Engine.Testing;
using Xunit;

namespace Mirlix.Tests.UI;

public class WidgetTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Adds the component to an inactive node and activates it after the settings ran, so start-up
    /// code finds the fields filled. Without settings the component starts with its defaults.
    /// </summary>
    private static T Make<T>(Action<T>? settings = null)
        where T : Component, new()
    {
        var node = new SceneObject(typeof(T).Name);
        node.SetActive(false);
        var component = node.AddComponent<T>();
        settings?.Invoke(component);
        node.SetActive(true);
        return component;
    }

    [Fact]
    public void The_ring_empties_in_84_steps_then_reverses_its_winding_and_fills_again()
    {
        var ring = new SceneObject("ring").AddComponent<Image>();
        var bar = Make<CircularProgressBar>(b => b.progressBarFront = ring);
        var steps = 0;
        _host.Step();
        // The step before the loop is not counted. The limit of 200 ends the loop if the ring
        // never empties, and the range check then fails instead of the test hanging.
        while (ring.FillAmount > 0f && steps < 200)
        {
            _host.Step();
            steps++;
        }

        Assert.InRange(steps, 83, 84);
        Assert.True(ring.FillClockwise);
        // The ring is empty but still winds clockwise. One more step flips the winding and the
        // direction to -1, and the step after that starts to fill it.
        _host.Step();
        Assert.False(ring.FillClockwise);
        Assert.Equal(-1, bar.fillDirection);
        _host.Step();
        Assert.True(ring.FillAmount > 0f);
    }

    [Fact]
    public void A_blinking_object_flips_after_its_delay_and_then_every_duration_until_shown_for_good()
    {
        var target = new SceneObject("target");
        var blink = Make<UIAutoActive>(b => (b.targetAnimObj, b.timeDuration) = (target, 1f));
        _host.Step(2);
        Assert.False(target.ActiveSelf);
        // Slightly more than the one-second duration, so exactly one flip back to visible falls
        // into this span.
        _host.StepSeconds(1.1f);
        Assert.True(target.ActiveSelf);

        blink.ShowEffect(true);
        // Three seconds cover several durations, so a blink that was still running would have had
        // time to flip the object.
        _host.StepSeconds(3f);
        Assert.True(target.ActiveSelf);
    }

    [Fact]
    public void The_auto_transform_jumps_to_its_forced_start_and_tweens_from_there()
    {
        var mover = Make<UIAutoTransform>(t =>
        {
            // The rotation has a forced start, so it begins at 90 degrees and not at the node's
            // own 0. The scale has none and just has to reach its end value.
            t.changeEulr = true;
            t.forceStartEulr = true;
            t.startEulr = new Vector3(0f, 0f, 90f);
            t.endEulr = new Vector3(0f, 0f, 180f);
            t.changeScale = true;
            t.endScale = new Vector3(2f, 2f, 2f);
        });
        _host.Step();
        // One frame of the tween may already have run, so the range reaches a little past 90
        // degrees.
        Assert.InRange(mover.SceneObject.LocalEulerAngles.Z, 89f, 96f);

        _host.StepSeconds(1.2f);
        Assert.InRange(mover.SceneObject.LocalEulerAngles.Z, 179f, 181f);
        Assert.Equal(new Vector3(2f, 2f, 2f), mover.SceneObject.LocalScale);
    }

    [Fact]
    public void A_mouse_press_reports_one_swipe_once_it_moved_past_the_threshold()
    {
        var gestures = Make<GestureController>(g => g.dragThreshold = 20f);
        var swipes = 0;
        gestures.OnSwipeEvent += () => swipes++;

        // The first press moves 10, then 30, then 100 units from its start. With a threshold of 20
        // the second move reports the swipe, and the third must not report another. The second
        // press moves 40 and counts anew.
        InputScript.Play("frame 1 down 100 100\nframe 3 move 110 100\nframe 5 move 130 100\nframe 7 move 200 100\nframe 9 up 200 100\n" +
                         "frame 12 down 100 100\nframe 14 move 140 100\nframe 16 up 140 100");
        // The steps stop at frames 4, 11 and 19: after the small move, after the first release and
        // after the second press has ended.
        _host.Step(4);
        Assert.Equal(0, swipes);
        _host.Step(7);
        Assert.Equal(1, swipes);
        _host.Step(8);

        Assert.Equal(2, swipes);
    }

    [Theory]
    [InlineData(0.6f, 1.1f)]
    [InlineData(2.6f, 2.2f)]
    [InlineData(30f, 3.3f)]
    public void A_followed_button_is_scaled_by_its_depth(float depth, float scale)
    {
        Assert.Equal(scale, UpdateCrossButtonPos.ScaleForDepth(depth), 3);
    }

    /// <summary>
    /// Records the calls made by the button in order and answers every readiness question with the
    /// value given to the constructor.
    /// </summary>
    private sealed class SdkLocations(bool ready) : IWexaLocationManagerService
    {
        public readonly List<string> calls = new();

        public bool IsLocationReady(string location) => ready;

        public void ReportLocation(string location) => calls.Add("report " + location);

        public long Show(string location)
        {
            calls.Add("show " + location);
            return 1;
        }
    }

    private sealed class SdkAnalytics : IWexaAnalytics
    {
        public readonly List<string> events = new();

        public void LogEvent(long targets, string eventName, IReadOnlyDictionary<string, object>? parameters, bool timed) =>
            events.Add(targets + " " + eventName);
    }

    /// <summary>
    /// Each event is logged twice, plain and with the scene's prefix. "Dressup" is logged as
    /// "Boutique", "Map" has an empty prefix and so keeps a leading underscore, and "Mall" uses its
    /// own name. With impressions off, just the two click events remain.
    /// </summary>
    [Theory]
    [InlineData("Dressup", true, "1 cp_button_Imp,1 Boutique_cp_button_Imp,1 cp_button_click,1 Boutique_cp_button_click")]
    [InlineData("Map", true, "1 cp_button_Imp,1 _cp_button_Imp,1 cp_button_click,1 _cp_button_click")]
    [InlineData("Mall", false, "1 cp_button_click,1 Mall_cp_button_click")]
    public void The_cross_promotion_button_logs_its_impressions_and_clicks_with_the_scene_prefix(string scene, bool impressions, string expected)
    {
        EngineScenes.Register(scene, _ => { });
        EngineScenes.LoadNow(scene);
        var locations = new SdkLocations(ready: true);
        var analytics = new SdkAnalytics();
        WEXAMgr.Instance.LocationManagerService = locations;
        WEXAMgr.Instance.AnalyticsService = analytics;
        // The flag is static and is read as the button starts, so it is set before Make. It
        // outlives the test, which is why each case sets it.
        CrossPromoButton.canLogImpression = impressions;

        var button = Make<CrossPromoButton>();
        button.CrossPromoButtonClick();

        Assert.Equal(expected, string.Join(",", analytics.events));
        Assert.Equal(["report BUTTON_PAGEABLE", "show BUTTON_PAGEABLE"], locations.calls);
    }

    [Fact]
    public void The_cross_promotion_button_hides_when_not_ready_or_offline_and_a_click_then_only_reports()
    {
        var locations = new SdkLocations(ready: false);
        WEXAMgr.Instance.LocationManagerService = locations;
        var hidden = Make<CrossPromoButton>();
        Assert.False(hidden.SceneObject.ActiveSelf);
        // The click reports the location but asks for no show, since the service says nothing is
        // ready there.
        hidden.CrossPromoButtonClick();
        Assert.Equal(["report BUTTON_PAGEABLE"], locations.calls);

        WEXAMgr.Instance.LocationManagerService = null;
        var kept = Make<CrossPromoButton>();
        AppPlatform.InternetReachable = false;
        _host.Step();
        Assert.False(kept.SceneObject.ActiveSelf);
        AppPlatform.InternetReachable = true;
        _host.Step();
        // Getting the connection back does not bring the button back: once hidden it stays hidden.
        Assert.False(kept.SceneObject.ActiveSelf);
    }
}

public class KernelWidgetTests : UiKernelFixture
{
    [Fact]
    public void A_self_destroying_object_goes_after_its_life_time_and_silences_its_sound_while_music_is_muted()
    {
        Framework.GetInstance<SoundManager>().MuteSoundLayer(SoundLayer.Music);
        var node = new SceneObject("effect");
        // The node stays inactive until the clip and the life time are set, so the tool starts
        // with its 0.5 seconds and finds the sound on the same object.
        node.SetActive(false);
        var source = node.AddComponent<AudioSource>();
        source.Clip = AudioClip.Tone("fx", 440f, 2f);
        node.AddComponent<AutoDestroySelfTool>().lifeTime = 0.5f;
        node.SetActive(true);

        Assert.False(source.IsPlaying);
        Host.StepSeconds(0.3f);
        Assert.True(node.IsAlive);
        // The two spans add up to 0.7 seconds, past the life time of 0.5, while the first check at
        // 0.3 lies before it.
        Host.StepSeconds(0.4f);
        Assert.False(node.IsAlive);
    }

    [Fact]
    public void The_application_event_system_stands_aside_while_a_scene_brings_its_own()
    {
        var shared = App.SceneObject.GetComponentInChildren<EventSystem>()!;
        Host.Step();
        Assert.True(shared.Enabled);

        var scene = new SceneObject("scene events").AddComponent<EventSystem>();
        Host.Step();
        Assert.False(shared.Enabled);

        // The scene's event system is destroyed at once, and the shared one takes over again on
        // the next step.
        EngineObject.DestroyNow(scene.SceneObject);
        Host.Step();
        Assert.True(shared.Enabled);
    }

    private sealed class Banner(bool showing, float share) : IBannerAds
    {
        /// <summary>
        /// The field starts from the constructor argument of the same name. IsShowing reads the
        /// field, so a test can hide the banner later.
        /// </summary>
        public bool showing = showing;

        public bool IsShowing() => showing;

        public float GetAdHeightInPercentage() => share;
    }

    [Fact]
    public void An_element_rises_by_the_banner_height_while_a_banner_shows_and_returns_when_it_hides()
    {
        var banner = new Banner(true, 0.1f);
        Framework.Bind<IBannerAds>().ToValue(banner).CrossContext();
        Screen.Height = 1920;
        var node = new SceneObject("hud") { Position = new Vector3(5f, 40f, 0f) };
        node.AddComponent<AdjustToBannersHeightView>();
        Host.Step();
        // The rise is the banner's share of the screen height: 0.1 of 1920 is 192, added to the
        // starting 40 gives 232.
        Assert.Equal(232f, node.Position.Y, 3);

        banner.showing = false;
        // Changing the flag does not move the element by itself here; the signal does, and the
        // position is checked without a step in between.
        Framework.GetInstance<BannerAdsHiddenSignal>().Dispatch();

        Assert.Equal(40f, node.Position.Y, 3);
        Assert.Equal(5f, node.Position.X);
    }
}
