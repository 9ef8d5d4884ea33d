/*
 * Checks ServerTime, a clock that adds whole seconds of game time to the last server time, saves
 * both on a pause and picks them up at the next start. Clock() builds an initialised instance,
 * Host.StepSeconds lets game time pass, and dispatching _paused triggers the save. Stored values
 * travel through NVPreferences, so a test that needs some must write them before calling Clock().
 * The tests of the day change give device-local times, which Local turns into the UTC text that
 * the clock takes.
 */
using System.Globalization;
using Mirlix.Foundation.Preferences;
using Mirlix.Foundation.Tasks;
using Mirlix.Kernel;
using Mirlix.Kernel.Signals;
using Mirlix.Server;
using Mirlix.Testing;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Kernel;

public class ServerTimeTests : KernelFixture
{
    /// <summary>
    /// Belongs to the clock made last. Clock() replaces it, so a dispatch reaches that clock and
    /// not an earlier one.
    /// </summary>
    private GamePausedSignal _paused = new();

    /// <summary>
    /// Sets the dependencies by hand in place of injection and calls Init last, because Init
    /// already works with them and with the stored preferences.
    /// </summary>
    private ServerTime Clock()
    {
        _paused = new GamePausedSignal();
        var clock = new ServerTime
        {
            routineRunner = new RoutineRunner(new SceneObject("runner")),
            syncService = new ModelSyncService(),
            gamePausedSignal = _paused,
            gameQuitSignal = new GameQuitSignal(),
        };
        clock.Init();
        return clock;
    }

    /// <summary>
    /// AdjustToUniversal keeps a text ending in Z in UTC; a plain parse would convert it to the
    /// device's local time and shift the comparisons.
    /// </summary>
    private static DateTime Utc(string text) => DateTime.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal);

    [Fact]
    public void A_first_start_counts_whole_seconds_of_game_time_from_the_zero_date()
    {
        var clock = Clock();

        Host.StepSeconds(3.5f);

        // 3.5 seconds count as 3: the clock drops the fraction.
        Assert.Equal(DateTime.MinValue.AddSeconds(3), clock.GetLocalTime());
    }

    [Fact]
    public void A_server_time_restarts_the_clock_from_it_without_the_old_offset()
    {
        var clock = Clock();
        Host.StepSeconds(10.2f);

        clock.Set("2015-01-01T00:00:00Z");

        // The 10.2 seconds from before Set must not be added to the new server time.
        Assert.Equal("2015-01-01T00:00:00Z", clock.GetAsServerString());
        Host.StepSeconds(2.5f);
        Assert.Equal("2015-01-01T00:00:02Z", clock.GetAsServerString());
        Assert.Equal(0, clock.GetLocalTime().Millisecond);
    }

    [Fact]
    public void Two_server_times_in_a_row_leave_one_offset_routine()
    {
        var clock = Clock();
        clock.Set("2015-01-01T00:00:00Z");
        // If the routine of the first Set kept running beside the second one, seconds could be
        // counted twice and the clock would run ahead of the five expected.
        clock.Set("2015-01-01T00:00:00Z");

        Host.StepSeconds(5.5f);

        Assert.Equal("2015-01-01T00:00:05Z", clock.GetAsServerString());
    }

    [Fact]
    public void A_server_time_that_does_not_parse_leaves_the_clock_as_it_was()
    {
        var clock = Clock();
        clock.Set("2015-01-01T00:00:00Z");

        clock.Set("yesterday");

        Assert.Equal("2015-01-01T00:00:00Z", clock.GetAsServerString());
        Assert.Contains(Host.Log.Messages(LogLevel.Warning), m => m.Contains("yesterday", StringComparison.Ordinal));
    }

    [Fact]
    public void A_pause_saves_the_clock_in_invariant_form_and_the_next_start_goes_on_from_it()
    {
        var clock = Clock();
        clock.Set("2015-01-01T00:00:00Z");
        Host.StepSeconds(90.5f);

        _paused.Dispatch();

        // The elapsed seconds are stored apart from the server time, which is saved unchanged. The
        // next start adds them up: midnight plus 90 seconds gives 00:01:30.
        Assert.Equal(90, NVPreferences.GetValue(ServerTime.TimeDiff, 0));
        var stored = NVPreferences.GetValue(ServerTime.Tag, "");
        Assert.Equal(Utc("2015-01-01T00:00:00Z"), DateTime.Parse(stored, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind).ToUniversalTime());

        Host.Restart();
        // German date forms differ from the invariant one, so reading the stored text by the
        // current culture would be exposed here. The finally block restores the culture even when
        // the assertion fails.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            var next = Clock();
            Assert.Equal("2015-01-01T00:01:30Z", next.GetAsServerString());
        }
        finally
        {
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        }
    }

    [Fact]
    public void A_stored_time_that_does_not_parse_starts_from_the_zero_date_with_a_line()
    {
        NVPreferences.SetValue(ServerTime.Tag, "31/12/2015 7:00:00 PM garbage");
        NVPreferences.SetValue(ServerTime.TimeDiff, 5);

        var clock = Clock();

        // Only the unreadable time falls back to the zero date; the stored offset of 5 is still
        // added.
        Assert.Equal(DateTime.MinValue.AddSeconds(5), clock.GetLocalTime());
        Assert.Contains(Host.Log.Entries, e => e.Message.Contains("does not parse", StringComparison.Ordinal));
    }

    /// <summary>
    /// A stored time of 05:00 is 25.5 hours old at 06:30 and still does not count as over, so 24
    /// hours alone are not enough: seven o'clock must have passed too.
    /// </summary>
    [Theory]
    [InlineData("06:30", false)]
    [InlineData("07:00", true)]
    [InlineData("23:00", true)]
    public void A_day_stored_yesterday_at_five_is_over_from_seven_today(string nowTime, bool over)
    {
        var clock = Clock();
        clock.Set(Local("2020-03-10 " + nowTime));

        Assert.Equal(over, clock.IsNewDay(Local("2020-03-09 05:00")));
    }

    /// <summary>
    /// Passing seven is not enough either: 06:30 to 23:00 on one day stays false. 44 hours up to
    /// 01:00 count as over, although that hour itself lies before seven.
    /// </summary>
    [Theory]
    [InlineData("2020-03-10 05:00", "2020-03-10 23:00", false)]
    [InlineData("2020-03-10 06:30", "2020-03-10 23:00", false)]
    [InlineData("2020-03-09 05:00", "2020-03-11 01:00", true)]
    public void A_stored_day_is_over_only_after_a_whole_day(string stored, string now, bool over)
    {
        var clock = Clock();
        clock.Set(Local(now));

        Assert.Equal(over, clock.IsNewDay(Local(stored)));
    }

    [Fact]
    public void A_debug_skip_moves_the_local_time_and_its_server_texts_by_a_day()
    {
        var clock = Clock();
        clock.Set("2015-01-01T12:00:00Z");
        // Taken before the skip, so that both texts can be compared with their values one day
        // later.
        var before = (clock.GetAsServerString(), clock.GetTodayStart());

        clock.SkipTimeForDebug = TimeSpan.FromDays(1);

        Assert.Equal(clock.ToServerString(clock.GetLocalTime()), clock.GetAsServerString());
        Assert.Equal(Utc(before.Item1).AddDays(1), Utc(clock.GetAsServerString()));
        Assert.Equal(Utc(before.Item2).AddDays(1), Utc(clock.GetTodayStart()));
    }

    // A device-local wall-clock time as the server would send it (UTC text).
    private static string Local(string text) =>
        DateTime.Parse(text, CultureInfo.InvariantCulture).ToUniversalTime().ToString("o", CultureInfo.InvariantCulture);
}
