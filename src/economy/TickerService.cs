/*
 * Runs countdowns and stopwatches by id and works out how long rewards and events still have to
 * go. StartTimer creates a TickerObject, hands it to a Tick routine and lists it in _timers, where
 * the text methods read what Tick last wrote. Stopping only sets a flag and removes the listing;
 * the routine ends itself at its next step. Tick measures clock readings rather than counting
 * steps, so a late step still takes off the seconds that passed. Reward and event cooldowns are
 * computed afresh from stored dates and serve as start values.
 */
using System.Collections;
using System.Globalization;
using Mirlix.Data;
using Mirlix.Data.Configs;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Foundation.Tasks;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Settings;
using Mirlix.Kernel.Views;
using Mirlix.Server;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Economy;

/// <summary>
/// Named countdowns that advance once a second against the server clock (the device clock while offline), with a
/// display text each, and named stopwatches. The reward timer counts down to the next "gifts" reward, an event
/// timer to the end of its event. The remaining time is never shown below 0.
/// </summary>
public class TickerService
{
    /// <summary>
    /// This id and EnergyTimerID also select their own idle texts in IdleText.
    /// </summary>
    public const string RewardTimerID = "rewardTimer";
    public const string EnergyTimerID = "energyTimer";
    public const string GiftsScheduleId = "gifts";
    /// <summary>
    /// Reserved: IsTimerRunning and IsStopwatchRunning take this id as "is there one at all", so an
    /// entry stored under it cannot be asked for by itself.
    /// </summary>
    public const string Any = "any";

    private const string RewardTag = "<color=yelow>RewardTimer: ";
    private const string EventTag = "<color=blue>EventTimer: </color>";

    [Inject]
    public ServerTime serverTime = null!;

    [Inject]
    public NetworkCheck networkCheck = null!;

    [Inject]
    public IRoutineRunner routineRunner = null!;

    [Inject]
    public TimerLoopCompleteSignal onTimerLoopCompleteSignal = null!;

    [Inject]
    public EnergyStateModel energyStateModel = null!;

    [Inject]
    public GeneralParameterConfigModel generalParameterConfigModel = null!;

    [Inject]
    public EnergySystemService energySystemService = null!;

    [Inject]
    public RewardConfigModel rewardConfigModel = null!;

    [Inject]
    public RewardStateModel rewardStateModel = null!;

    [Inject]
    public EventSystemService eventSystemService = null!;

    [Inject]
    public ILogger logger = null!;

    private readonly Dictionary<string, TickerObject> _timers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, StopwatchObject> _stopwatches = new(StringComparer.Ordinal);

    /// <summary>The device clock used while offline; replaceable for a fixed clock.</summary>
    public Func<DateTime> DeviceClock { get; set; } = () => DateTime.Now;

    /// <summary>
    /// Runs once the injected fields are set, which the cooldown calculation needs.
    /// </summary>
    [PostConstruct]
    public void Init()
    {
        if (RavikSettingsData.Instance.IsRewardSystemEnabled)
        {
            StartRewardTimer();
        }
    }

    public void StartRewardTimer()
    {
        if (!RavikSettingsData.Instance.IsRewardSystemEnabled)
        {
            return;
        }

        logger.Log("<color=yellow>RewardTimer</color>", "Init");
        // Starts nothing when the reward is already due. The cooldown is computed twice, and the
        // second value can be slightly smaller; should it reach 0, the timer completes on its
        // first step.
        if (RewardTimerCooldown() > 0)
        {
            StartTimer(RewardTimerCooldown(), RewardTimerID, false);
        }
    }

    /// <summary>Starts a timer; one already running under the id is stopped first.</summary>
    public void StartTimer(float from, string id, bool looping)
    {
        StopTimer(id);
        var ticker = new TickerObject();
        ticker.routine = routineRunner.StartRoutine(Tick(ticker, from, id, looping));
        _timers[id] = ticker;
    }

    /// <summary>
    /// The event id doubles as the timer id, so TimerCounter(eventID) gives its text. An event that
    /// is over starts no timer and sends no completion signal.
    /// </summary>
    public void StartEventTimer(string eventID)
    {
        logger.Log("<color=blue>EventTimer </color>", "Start");
        var cooldown = EventTimerCooldown(eventID);
        if (cooldown > 0)
        {
            StartTimer(cooldown, eventID, false);
        }
    }

    /// <summary>
    /// The id is free at once, while the old routine wakes one last time, sees the flag and ends. A
    /// timer stopped this way does not dispatch the completion signal.
    /// </summary>
    public void StopTimer(string id)
    {
        if (_timers.Remove(id, out var ticker))
        {
            ticker.stop = true;
        }
    }

    public void StopAllTimers()
    {
        foreach (var ticker in _timers.Values)
        {
            ticker.stop = true;
        }

        _timers.Clear();
    }

    /// <summary>
    /// A countdown that has just run out still counts as running until its next step, about a
    /// second later, removes it.
    /// </summary>
    public bool IsTimerRunning(string id) => id == Any ? _timers.Count > 0 : _timers.ContainsKey(id);

    public string TimerCounter(string id) => _timers.TryGetValue(id, out var t) ? t.timerCounter : IdleText(id, "00:00");

    /// <summary>
    /// Drops the fraction, so 59.8 seconds left reads "59", whereas the counter text rounds up.
    /// </summary>
    public string TimerCounterInSeconds(string id) =>
        _timers.TryGetValue(id, out var t) ? ((int)Math.Max(0f, t.timeLeft)).ToString(CultureInfo.InvariantCulture) : IdleText(id, "0");

    /// <summary>The counter text below a day; whole days followed by "D left" from 24 hours on. An idle text is
    /// answered unchanged.</summary>
    public string TimeInDays(string id)
    {
        var counter = TimerCounter(id);
        var minutesText = counter.Split(':')[0];
        // Idle texts such as "Full" or a blank are not numbers and go back as they are, as does
        // the empty text of a timer before its first step.
        if (!int.TryParse(minutesText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var minutes))
        {
            return counter;
        }

        var hours = minutes / 60f;
        // The cast applies before the division, so both steps drop the rest: "2900:00" is 48.3
        // hours, then 48, then "2D left".
        return hours < 24 ? counter : ((int)hours / 24).ToString(CultureInfo.InvariantCulture) + "D left";
    }

    /// <summary>
    /// Starting again under the same id replaces the old watch and counts from 0.
    /// </summary>
    public void StartStopwatch(string id)
    {
        var watch = new StopwatchObject { id = id };
        watch.stopwatch.Start();
        _stopwatches[id] = watch;
    }

    public string StopwatchCounter(string id) =>
        _stopwatches.TryGetValue(id, out var w) ? w.stopwatch.Elapsed.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture) : "-";

    /// <summary>
    /// Removes the watch along with its time, so the counter reads "-" afterwards; read it before
    /// stopping.
    /// </summary>
    public void StopStopwatch(string id)
    {
        if (_stopwatches.Remove(id, out var watch))
        {
            watch.stopwatch.Stop();
        }
    }

    public bool IsStopwatchRunning(string id) => id == Any ? _stopwatches.Count > 0 : _stopwatches.ContainsKey(id);

    public float RewardTimerCooldown()
    {
        var (due, remaining) = RewardDue();
        return due ? 0 : remaining;
    }

    public bool RewardTimerExpired() => RewardDue().Due;

    /// <summary>The current delay of "gifts" in seconds: 0 without delays or items, 1 for a unit without length.</summary>
    public float GetRewardDelayInSeconds()
    {
        var delays = rewardConfigModel.GetDelays(GiftsScheduleId);
        var next = rewardStateModel.NextReward(GiftsScheduleId);
        if (delays.Count == 0 || next is null)
        {
            return 0;
        }

        // Picks the delay by the next item's index, wrapping around the list. With 3 delays, index
        // 4 uses delay 1. Adding the count and taking the remainder again keeps a negative index
        // in range: -1 uses delay 2.
        var delay = delays[((next.index % delays.Count) + delays.Count) % delays.Count];
        // The products are computed as int before becoming float, so a delay in days has to stay
        // at 24855 or below to fit.
        return rewardConfigModel.GetDelayType(GiftsScheduleId) switch
        {
            DelayType.Hours => delay * 3600,
            DelayType.Days => delay * 86400,
            DelayType.Minutes => delay * 60,
            _ => 1,
        };
    }

    public float EventTimerCooldown(string eventID)
    {
        var end = ServerTime.TruncateMillisecs(eventSystemService.eventConfigModel.GetEventEndDate(eventID));
        // The two times are subtracted directly, so the event's end date has to be on the same
        // clock as GetLocalTime.
        var remaining = end - serverTime.GetLocalTime();
        logger.Log(EventTag + " End Event Date", end.ToString(CultureInfo.InvariantCulture));
        logger.Log(EventTag + " Difference in time", remaining.TotalSeconds.ToString(CultureInfo.InvariantCulture));
        if (remaining > TimeSpan.Zero)
        {
            logger.Log(EventTag + " New time", remaining.TotalSeconds.ToString(CultureInfo.InvariantCulture));
            return (float)remaining.TotalSeconds;
        }

        logger.Log(EventTag, "Event " + eventID + " expired!");
        return 0;
    }

    /// <summary>
    /// Reads "." as the decimal sign whatever the device's culture; text that is not a number gives
    /// 0.
    /// </summary>
    public static float GetFloat(string stringValue) =>
        float.TryParse(stringValue, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? value : 0;

    /// <summary>The display text of a remaining time, clamped at 0: whole minutes (may exceed 59) and two-digit seconds.</summary>
    public static string Format(float timeLeft, out float minutes, out float seconds)
    {
        var left = Math.Max(0f, timeLeft);
        minutes = MathF.Floor(left / 60f);
        // Rounding up keeps the last fraction of a second visible: 0.2 seconds left shows "0:01",
        // and "0:00" appears only when nothing is left.
        seconds = MathF.Ceiling(left % 60f);
        // Rounding up can reach 60: 59.5 seconds gives 0 minutes and 60 seconds, which is carried
        // over to "1:00".
        if (seconds >= 60)
        {
            minutes += 1;
            seconds = 0;
        }

        return string.Format(CultureInfo.InvariantCulture, "{0:0}:{1:00}", minutes, seconds);
    }

    /// <summary>
    /// Compares the time since the last "gifts" claim with the current delay. With a delay of 3600
    /// seconds and a claim 600 seconds ago, 3000 remain. A delay of 0 is due at once.
    /// </summary>
    private (bool Due, float Remaining) RewardDue()
    {
        var last = serverTime.ToLocal(rewardStateModel.GetLastRewardedDate(GiftsScheduleId));
        var elapsed = serverTime.GetLocalTime() - last;
        var delay = GetRewardDelayInSeconds();
        logger.Log(RewardTag + "Last rewarded date </color> ", last.ToString(CultureInfo.InvariantCulture));
        logger.Log(RewardTag + "Reward cooldown </color> ", delay.ToString(CultureInfo.InvariantCulture));
        logger.Log(RewardTag + "Difference in time </color>", elapsed.TotalSeconds.ToString(CultureInfo.InvariantCulture));
        if (elapsed > TimeSpan.Zero && elapsed.TotalSeconds < delay)
        {
            var remaining = delay - (float)elapsed.TotalSeconds;
            logger.Log(RewardTag + "New time </color>", remaining.ToString(CultureInfo.InvariantCulture));
            return (false, remaining);
        }

        logger.Log("<color=yelow> RewardTimer: </color>", "Timer expired");
        return (true, 0);
    }

    private static string IdleText(string id, string other) => id switch
    {
        RewardTimerID => " ",
        EnergyTimerID => "Full",
        _ => other,
    };

    /// <summary>
    /// Asked again at each step, so a running countdown follows a change of connection.
    /// </summary>
    private DateTime Clock() => networkCheck.HasInternetConnection() ? serverTime.GetLocalTime() : ServerTime.TruncateMillisecs(DeviceClock());

    private IEnumerator Tick(TickerObject ticker, float from, string id, bool looping)
    {
        ticker.timeLeft = from;
        while (true)
        {
            if (ticker.stop)
            {
                ticker.routine = null;
                // By now the id may belong to a newer timer, for example one started by a listener
                // of the completion signal. Comparing the object itself keeps this old routine
                // from removing it.
                if (_timers.TryGetValue(id, out var listed) && ReferenceEquals(listed, ticker))
                {
                    _timers.Remove(id);
                }

                yield break;
            }

            var reading = Clock();
            // The first step has no earlier reading and takes nothing off; it only sets the
            // starting point and the text.
            if (ticker.lastSystemTime is { } previous)
            {
                // Takes off whole seconds between readings, so a step that comes 5 seconds late,
                // say after a pause, shortens the countdown by all of them.
                ticker.timeLeft -= (float)Math.Floor((reading - previous).TotalSeconds);
            }

            ticker.lastSystemTime = reading;
            if (ticker.timeLeft <= 0)
            {
                if (looping)
                {
                    // A loop restarts from the full length without carrying the overshoot: at -3
                    // of 10 seconds it is back at 10, and the signal is sent once however many
                    // rounds went by.
                    ticker.timeLeft = from;
                }
                else
                {
                    // Set before the dispatch; the routine still writes its final "0:00" below and
                    // leaves the list at its next step.
                    ticker.stop = true;
                }

                onTimerLoopCompleteSignal.Dispatch(id);
            }

            ticker.timerCounter = Format(ticker.timeLeft, out ticker.minutes, out ticker.seconds);
            yield return new WaitSeconds(1f);
        }
    }
}
