/*
 * Runs the publishing layer as the editor platform, where a simulated SDK answers in place of the
 * native one, and checks how a pause is judged on return and how a location overlay opens and
 * closes. Both tests set the layer up first, then trigger something and step the host, because
 * messages reach Receiver only in a later frame.
 */
using Mirlix.Publishing.Ads;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.Sdk;
using Xunit;

namespace Mirlix.Tests.Publishing;

public class SimulatedLifeCycleTests : PublishingFixture
{
    public SimulatedLifeCycleTests()
        : base(WexaPlatformKind.Editor)
    {
    }

    [Theory]
    [InlineData(10, AppLifeCycleResumeState.ALCRS_RESUME)]
    [InlineData(6 * 60, AppLifeCycleResumeState.ALCRS_NEW_SESSION)]
    [InlineData(31 * 60, AppLifeCycleResumeState.ALCRS_RESTART_APP)]
    public void The_simulated_sdk_judges_a_return_by_the_length_of_the_pause(int seconds, AppLifeCycleResumeState expected)
    {
        // The clock reads this captured variable, so adding 360 seconds to it makes a six-minute
        // pause without waiting.
        var now = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        EngineEditorWexaAppLifeCycleManager.Clock = () => now;
        Assert.True(SetUp());
        // Whatever set-up queued is delivered before the handler subscribes, so the list holds
        // only the answer to this pause.
        Host.Step(3);
        var seen = new List<AppLifeCycleResumeState>();
        Receiver.onResumeEvent += seen.Add;

        Send("onPaused");
        now = now.AddSeconds(seconds);
        Send("onResumed");

        Assert.Equal([expected], seen);
        // The judgement has to come from the simulation alone, so the Java service manager must
        // not appear in the call log.
        Assert.False(Sdk.Log.Has(AndroidJava.ServiceManagerClass));
    }

    [Fact]
    public void The_simulated_session_start_shows_the_location_overlay_and_its_close_button_reports_the_close()
    {
        SetUp();
        var locations = WEXAMgr.Instance.GetLocationManagerService()!;
        var closed = new List<string?>();
        Receiver.onClosedEvent += (l, _) => closed.Add(l);

        Assert.True(locations.IsLocationReady("sessionStart"));
        Assert.NotEqual(0, locations.Show("sessionStart"));
        Host.Step(2);
        Assert.Equal("sessionStart", WexaLocationDebugButtons.Current!.Location);
        Assert.True(Receiver.TouchesBlocked);

        WexaLocationDebugButtons.Current.OnCloseClick();
        Host.Step(2);

        Assert.Equal(["sessionStart"], closed);
        Assert.Null(WexaLocationDebugButtons.Current);
        Assert.False(Receiver.TouchesBlocked);
    }
}
