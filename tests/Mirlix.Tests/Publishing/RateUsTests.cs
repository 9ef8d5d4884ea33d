/*
 * Checks when the game may ask for a rating: the satisfaction points, the cool-down, the
 * never-show switch and the reset on a new version. State lives in Preferences and the
 * configuration on the shared manager, so a second service built in the same test behaves like one
 * after a restart. The constructor replaces the service's clock with _now, which tests move by
 * assignment. RateUsService, the framework's front, is tested both with and without a set-up SDK
 * rating service.
 */
using System.Globalization;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.RateUs;
using Mirlix.Publishing.Sdk;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Publishing;

public class RateUsTests : PublishingFixture
{
    private DateTime _now = new(2026, 3, 1, 10, 0, 0, DateTimeKind.Utc);

    public RateUsTests()
    {
        // The lambda reads the field at each call, so a later change of _now takes effect in
        // services that already exist.
        WexaRateUsService.Clock = () => _now;
        AppPlatform.Version = "1.0.6";
    }

    /// <summary>
    /// Places the configuration on the manager before building the service on it. Preferences are
    /// left alone, so points and dates from an earlier service carry over.
    /// </summary>
    private static WexaRateUsService Service(int coolDown, int threshold)
    {
        WEXAMgr.Instance.LocalConfig = new WexaLocalConfig("{\"rateUs\": {\"coolDown\": " + coolDown + ", \"satisfactionPointsThreshold\": " + threshold + "}}");
        return new WexaRateUsService(WEXAMgr.Instance);
    }

    [Fact]
    public void Without_a_configuration_the_first_question_answers_true_and_consumes_the_points()
    {
        Preferences.SetInt(WexaRateUsService.SatisfactionPointsKey, 4);
        var service = new WexaRateUsService(WEXAMgr.Instance);
        Assert.True(service.ShouldShowRateUs());
        Assert.Equal(0, service.SatisfactionPoints);
        // The default of -1 tells a stored zero from a missing key, so this proves that the reset
        // was written and not only kept in memory.
        Assert.Equal(0, Preferences.GetInt(WexaRateUsService.SatisfactionPointsKey, -1));
    }

    [Fact]
    public void The_shipped_configuration_lets_the_first_question_show_since_nothing_in_the_game_raises_points()
    {
        var shipped = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "StreamingAssets", "wexa.json"));
        WEXAMgr.Instance.LocalConfig = new WexaLocalConfig(shipped);
        var service = new WexaRateUsService(WEXAMgr.Instance);

        Assert.True(service.ShouldShowRateUs());
        service.Show(false);
        // The clock has not moved since Show, so the cool-down of the shipped configuration is
        // what refuses the second question.
        Assert.False(service.ShouldShowRateUs());
        Assert.Contains("ShouldShow return false since CoolDown is not over", Lines);
    }

    [Fact]
    public void On_the_desktop_player_without_a_rating_service_only_the_switch_decides()
    {
        WexaPlatform.Override = WexaPlatformKind.Standalone;
        WEXAMgr.Instance.Setup(null, null);
        var service = new RateUsService();
        service.Init();

        Assert.True(service.ShouldShowRateUs());
        Assert.False(service.NeverShow);
        service.SetActive(false);
        // NeverShow mirrors the switch here: it was false while active and turns true once the
        // prompt is switched off.
        Assert.True(service.NeverShow);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Points_count_up_to_the_threshold_and_only_the_question_resets_them()
    {
        var service = Service(0, 3);
        // With a threshold of 3 the first two points answer false and the third true. Adding a
        // point reports whether the threshold is met but leaves the total at 3; only
        // ShouldShowRateUs sets it back to 0.
        Assert.False(service.SmallSatisfactionPointReached());
        Assert.False(service.SmallSatisfactionPointReached());
        Assert.Contains("ShouldShow return false since _satisfactionPoints '2' < _satisfactionPointsThreshold '3'", Lines);

        Assert.True(service.SmallSatisfactionPointReached());
        Assert.Equal(3, service.SatisfactionPoints);
        Assert.True(service.ShouldShowRateUs());
        Assert.Equal(0, service.SatisfactionPoints);
        // The total is 0 again at this point, yet one large point is enough to meet the threshold
        // of 3.
        Assert.True(service.LargeSatisfactionPointReached());
    }

    /// <summary>
    /// The limit is inclusive: 59.5 minutes are too few and 60 are enough. A clock set back by 5
    /// minutes still counts as cooling down.
    /// </summary>
    [Theory]
    [InlineData(59.5, false)]
    [InlineData(60, true)]
    [InlineData(-5, false)]
    public void The_cool_down_counts_minutes_from_the_last_store_page(double minutesLater, bool shows)
    {
        // A threshold of 0 takes the points out of the decision, leaving only the cool-down.
        var service = Service(60, 0);
        service.Show(false);
        _now = _now.AddMinutes(minutesLater);

        Assert.Equal(shows, service.ShouldShowRateUs());
        Assert.Equal(!shows, Lines.Contains("ShouldShow return false since CoolDown is not over"));
    }

    [Fact]
    public void The_last_display_is_stored_as_invariant_utc_text_and_survives_a_restart()
    {
        var original = CultureInfo.CurrentCulture;
        // This culture does not use the Gregorian calendar by default, so culture-bound formatting
        // or parsing would give a different date.
        CultureInfo.CurrentCulture = new CultureInfo("ar-SA");
        try
        {
            Service(60, 0).Show(false);
            Assert.Equal("2026-03-01T10:00:00Z", Preferences.GetString(WexaRateUsService.LastDisplayedKey, ""));
            _now = _now.AddMinutes(30);
            // The new service knows the last display only from the stored text; 30 of 60 minutes
            // have passed, so a failed read would show up as true.
            Assert.False(Service(60, 0).ShouldShowRateUs());
        }
        finally
        {
            CultureInfo.CurrentCulture = original;
        }

        Assert.True(Sdk.Log.Has("com.norvane.wexasdk.core.AppLauncher.OpenAppImpl(google, null, null, Activity)"));
    }

    [Fact]
    public void Never_show_is_final_and_stored()
    {
        var service = Service(0, 0);
        service.NeverShow();
        Assert.False(service.ShouldShowRateUs());
        // A new service reads the stored switch, and even a large point does not overrule it.
        Assert.False(Service(0, 0).LargeSatisfactionPointReached());
        Assert.Equal(1, Preferences.GetInt(WexaRateUsService.NeverShowKey, 0));
    }

    [Fact]
    public void A_new_app_version_resets_the_points_before_adding_one()
    {
        var service = Service(0, 5);
        service.SmallSatisfactionPointReached();
        service.SmallSatisfactionPointReached();
        AppPlatform.Version = "1.0.10";
        // Two points were collected under 1.0.6; the changed version clears them first, so the
        // result is 1 and not 3.
        service.SmallSatisfactionPointReached();

        Assert.Equal(1, service.SatisfactionPoints);
        Assert.Equal("1.0.10", Preferences.GetString(WexaRateUsService.LastUpdatedVersionKey, ""));
    }

    /// <summary>
    /// Components compare as numbers, so 10 is above 9 although it sorts lower as text. Missing
    /// components count as zero, which makes 1.2 equal 1.2.0, and the "-beta" ending has no effect.
    /// </summary>
    [Theory]
    [InlineData("1.0.10", "1.0.9", 1)]
    [InlineData("1.0.10", "1.1.0", -1)]
    [InlineData("1.2", "1.2.0", 0)]
    [InlineData("2.0.0", "10.0", -1)]
    [InlineData("", "1.0.0", -1)]
    [InlineData("1.0.6-beta", "1.0.6", 0)]
    public void Versions_compare_by_their_numeric_components_in_order(string a, string b, int order) =>
        Assert.Equal(order, Math.Sign(WexaRateUsService.CompareVersions(a, b)));

    [Fact]
    public void The_framework_prompt_can_be_switched_off_and_its_dialog_rates_and_stores_never_show()
    {
        SetUp();
        var service = new RateUsService();
        service.Init();
        service.SetActive(false);
        Assert.False(service.ShouldShowRateUs());
        Assert.True(service.NeverShow);

        // The second argument makes the refusal permanent: switching the prompt on again does not
        // bring it back. Answering Later must not open the store page either.
        service.DialogResultEvent(RateUsDialogResult.Later, true);
        service.SetActive(true);
        Assert.False(service.ShouldShowRateUs());
        Assert.False(Sdk.Log.Has("com.norvane.wexasdk.core.AppLauncher.OpenAppImpl"));
    }
}
