/*
 * Exercises publishing services whose effects are visible mostly through the log: local
 * notifications, the notification service, sharing, the text of interstitial locations and the
 * popup result conversion. The first class owns one TestHost and reads the messages logged on it
 * through Lines. The second class uses the SDK fixture: it sets the SDK up, adds the demo
 * component, steps two frames and only then calls the button handlers.
 */
using Mirlix.Publishing.Ads;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.Popups;
using Mirlix.Publishing.RateUs;
using Mirlix.Publishing.Sdk;
using Norvane.Engine;
using Norvane.Engine.Testing;
using Xunit;

namespace Mirlix.Tests.Publishing;

public class NotificationsAndShareTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test, so each one starts with its own
    /// host and log, and Dispose ends that host afterwards.
    /// </summary>
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    private IEnumerable<string> Lines => _host.Log.Entries.Select(e => e.Message);

    [Fact]
    public void Scheduled_notifications_are_pending_in_scheduling_order_also_on_the_engine_component()
    {
        var at = new DateTime(2026, 5, 1, 9, 0, 0, DateTimeKind.Utc);
        // Both implementations pass through the same assertions, so a change to one that alters
        // order or stored fields breaks the shared contract here.
        foreach (ILocalNotificationServices service in new ILocalNotificationServices[]
                 {
                     new NullNotifications(), new SceneObject("notifications").AddComponent<EngineNotifications>(),
                 })
        {
            var first = service.Schedule("Come back", "Your look waits", "icon", at);
            var second = service.Schedule("New dress", "In the boutique", "", at.AddHours(1));

            Assert.Equal([first, second], service.Pending);
            Assert.Equal(("Come back", "Your look waits", "icon", at), (first.Title, first.Body, first.Image, first.Time));
        }
    }

    [Fact]
    public void The_notification_service_only_logs_and_keeps_its_switch_for_the_run()
    {
        var service = new NullNotificationService();
        Assert.True(service.Initialize());
        service.SetNotificationsEnabled(false);
        service.CancelNotification(5);

        Assert.False(service.NotificationsEnabled());
        // A second instance still answers true, which shows that the switch is held per instance
        // and is neither shared nor stored.
        Assert.True(new NullNotificationService().NotificationsEnabled());
        Assert.Equal(0, service.GetBadge());
        // The whole filtered list is compared, so switching notifications off must not log a line
        // containing this word.
        Assert.Equal(["Init Notification Service", "cancel Notification id: 5"], Lines.Where(l => l.Contains("Notification")));
    }

    [Fact]
    public void Sharing_without_the_sdk_share_service_does_nothing_and_raises_nothing()
    {
        WexaPlatform.Override = WexaPlatformKind.Standalone;
        var share = new ShareService();
        share.Init();
        share.ShareWithImage("subject", "body", "https://store/app", "head");
        new NullShareServiceProvider().ShareWithImage("subject", "body", "", "");

        Assert.Contains("ShareService : Init", Lines);
        Assert.Contains("NullShareServiceProvider - Sharing an image", Lines);
        Assert.Empty(_host.Log.Errors);
    }

    /// <summary>
    /// The cast value 42 covers a number outside the named locations: it gives an empty text
    /// instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(InterstitialLocation.SESSION_START, "sessionStart")]
    [InlineData(InterstitialLocation.BACK_TO_MAIN_MENU, "backToMainMenu")]
    [InlineData(InterstitialLocation.RETRY, "retry")]
    [InlineData((InterstitialLocation)42, "")]
    public void Each_interstitial_location_has_its_location_text(InterstitialLocation location, string name) =>
        Assert.Equal(name, location.LocationName());

    [Fact]
    public void A_bare_popup_end_result_converts_to_a_result_without_payload() =>
        Assert.Equal(new PopupResult(PopupEndResult.Close, null), (PopupResult)PopupEndResult.Close);
}

public class RateUsDemoTests : PublishingFixture
{
    [Fact]
    public void The_demo_buttons_ask_the_sdk_service_and_log_its_answers()
    {
        AppPlatform.Version = "1.0.6";
        SetUp();
        var demo = new SceneObject("demo").AddComponent<RateUsDemo>();
        Host.Step(2);

        demo.onAddSatisfactionPointClick();
        demo.onNeverShowClick();
        demo.onShouldShowClick();
        demo.onAddLargeSatClick();

        // Four clicks give three lines, because the never-show click logs no result; the stored
        // preference below proves it. It comes before the last two clicks, which is why both
        // answer False.
        Assert.Equal(
            ["onAddSatisfactionPointClick:: result - True", "onShouldShowClick:: result - False", "onAddLargeSatClick:: result - False"],
            Lines.Where(l => l.Contains(":: result - ")));
        Assert.Equal(1, Preferences.GetInt(WexaRateUsService.NeverShowKey, 0));
    }
}
