/*
 * Checks the countdown timers, the stopwatch and the texts they show. World holds reward rows only
 * when a test passes gift delays, and Ticker ties the service's device clock to the world's clock.
 * Tests then move time in two ways: Pass shifts the world clock, and Host.StepSeconds runs the
 * engine forward so that timers get to update. After a clock jump, a step is needed before an
 * ended timer is dealt with.
 */
using Mirlix.Data;
using Mirlix.Data.Models;
using Mirlix.Economy;
using Xunit;
using static Mirlix.Testing.ModelWorld;

namespace Mirlix.Tests.Economy;

public class TickerTests
{
    private static EconomyWorld World(params int[] giftDelays) => new(s =>
    {
        if (giftDelays.Length > 0)
        {
            s.Rows["reward_config"] = Rows("reward_config",
                new RewardConfigData { id = "gifts", rewardType = RewardType.NonConsecutive, delayType = DelayType.Minutes, delays = giftDelays.ToList() });
            s.Rows["reward_item_config"] = Rows("reward_item_config", new RewardItemConfigData { id = "g1", rewardConfigId = "gifts" });
        }
    });

    /// <summary>
    /// The clock is a function that reads w.Now at each call, so later calls of Pass reach the
    /// service. Tests should fetch the ticker here, or it would not follow the world's time.
    /// </summary>
    private static TickerService Ticker(EconomyWorld w)
    {
        var ticker = w.Get<TickerService>();
        ticker.DeviceClock = () => w.Now;
        return ticker;
    }

    /// <summary>
    /// Minutes are not folded into hours, so one second short of a day reads 1439:59. 59.5 is
    /// brought to 60 before the split and gives 1:00, never 0:60. Negative time is held at zero.
    /// </summary>
    [Theory]
    [InlineData(245f, "4:05")]
    [InlineData(86399f, "1439:59")]
    [InlineData(59.5f, "1:00")]
    [InlineData(0f, "0:00")]
    [InlineData(-63f, "0:00")]
    public void A_remaining_time_is_shown_as_minutes_and_two_digit_seconds_never_below_zero(float left, string shown) =>
        Assert.Equal(shown, TickerService.Format(left, out _, out _));

    [Fact]
    public void A_timer_shows_its_full_length_first_counts_down_and_announces_its_id_once()
    {
        using var w = World();
        var ticker = Ticker(w);
        var done = new List<string>();
        w.Get<TimerLoopCompleteSignal>().AddListener(done.Add);

        ticker.StartTimer(3, "t", false);
        Assert.Equal("0:03", ticker.TimerCounter("t"));
        w.Host.StepSeconds(1.01f);
        Assert.Equal("0:02", ticker.TimerCounter("t"));
        Assert.Equal("2", ticker.TimerCounterInSeconds("t"));
        // 3.03 seconds have now been stepped against a length of 3, so the id is announced. The
        // ended timer still answers "0:00"; only after one more step is it gone, and the idle text
        // "00:00" takes over.
        w.Host.StepSeconds(2.02f);

        Assert.Equal(["t"], done);
        Assert.Equal("0:00", ticker.TimerCounter("t"));
        w.Host.StepSeconds(1.01f);
        Assert.False(ticker.IsTimerRunning("t"));
        Assert.Equal("00:00", ticker.TimerCounter("t"));
    }

    [Fact]
    public void A_clock_jump_past_the_end_shows_zero_and_a_looping_timer_starts_again()
    {
        using var w = World();
        var ticker = Ticker(w);
        ticker.StartTimer(2, "once", false);
        ticker.StartTimer(5, "loop", true);

        // The jump of 60 seconds is far past both ends. The single timer shows zero and not a
        // negative time, and the looping one begins again at its full 5 seconds.
        w.Pass(TimeSpan.FromSeconds(60));
        w.Host.StepSeconds(1.01f);

        Assert.Equal("0:00", ticker.TimerCounter("once"));
        Assert.Equal("0:05", ticker.TimerCounter("loop"));
    }

    /// <summary>
    /// The switch comes at exactly 86400 seconds. From there only whole days count: 90030 is a day
    /// and 3630 seconds, and the rest is dropped.
    /// </summary>
    [Theory]
    [InlineData(86399f, "1439:59")]
    [InlineData(86400f, "1D left")]
    [InlineData(90030f, "1D left")]
    [InlineData(172800f, "2D left")]
    public void Time_in_days_keeps_the_counter_below_a_day_and_counts_whole_days_from_it(float from, string shown)
    {
        using var w = World();
        var ticker = Ticker(w);
        ticker.StartTimer(from, "event", false);

        Assert.Equal(shown, ticker.TimeInDays("event"));
    }

    [Fact]
    public void Stopping_and_starting_an_id_again_keeps_the_new_timer_and_idle_ids_answer_their_texts()
    {
        using var w = World();
        var ticker = Ticker(w);
        ticker.StartTimer(10, "t", false);
        ticker.StopTimer("t");
        // The id is reused straight after the stop. A reading of 0:19 after about a second shows
        // that the 20-second timer runs on and that stopping the first one did not take it along.
        ticker.StartTimer(20, "t", false);
        w.Host.StepSeconds(1.01f);

        Assert.True(ticker.IsTimerRunning("t"));
        Assert.Equal("0:19", ticker.TimerCounter("t"));
        ticker.StopAllTimers();
        Assert.False(ticker.IsTimerRunning(TickerService.Any));
        // Idle texts depend on the id: a blank for the reward timer, "Full" for energy and "00:00"
        // for others. The expected texts stand in the order of the calls below.
        Assert.Equal([" ", "Full", "00:00", " ", "0"], new[]
        {
            ticker.TimerCounter(TickerService.RewardTimerID), ticker.TimerCounter(TickerService.EnergyTimerID), ticker.TimerCounter("t"),
            ticker.TimeInDays(TickerService.RewardTimerID), ticker.TimerCounterInSeconds("t"),
        });
        Assert.Equal("-", ticker.StopwatchCounter("w"));
        ticker.StartStopwatch("w");
        // Any asks whether at least one is running, here for stopwatches; the check after
        // StopAllTimers uses it for timers.
        Assert.True(ticker.IsStopwatchRunning(TickerService.Any));
    }

    [Fact]
    public void The_reward_timer_counts_down_to_the_next_gift()
    {
        using var w = World(60);
        // The claim is dated 10 minutes back, before the ticker is fetched. Of the 60-minute delay
        // (3600 seconds) 50 minutes are left, hence 3000. The test never starts the reward timer
        // itself, yet it is running.
        w.Pass(TimeSpan.FromMinutes(-10));
        w.Get<RewardStateModel>().ClaimReward("gifts", "g1");
        w.Pass(TimeSpan.FromMinutes(10));

        var ticker = Ticker(w);

        Assert.Equal(3000f, ticker.RewardTimerCooldown());
        Assert.False(ticker.RewardTimerExpired());
        Assert.Equal(3600f, ticker.GetRewardDelayInSeconds());
        Assert.True(ticker.IsTimerRunning(TickerService.RewardTimerID));
        // This reaches the full 60 minutes exactly, and that already counts as expired.
        w.Pass(TimeSpan.FromMinutes(50));
        Assert.True(ticker.RewardTimerExpired());
    }
}
