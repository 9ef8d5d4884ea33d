using System.Collections;
using System.Globalization;
using Mirlix.Foundation.Preferences;
using Mirlix.Foundation.Tasks;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Signals;
using Mirlix.Server;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Server;

/// <summary>
/// The clock of everything that follows the game server's calendar. It holds the last server time it was given
/// and an offset that a routine advances by one second for every second of game time; the local time is their sum.
/// Both are written to the preferences when the game pauses or quits and read back at start, so after a restart the
/// clock goes on from where it stood until the server gives a new time. It never reads the device's clock.
/// </summary>
public class ServerTime
{
    public const string Tag = "ServerTime";
    public const string TimeDiff = "ServerTime_TimeDiff";

    private const float Step = 1f;

    [Inject]
    public IRoutineRunner routineRunner = null!;

    [Inject]
    public ISyncService syncService = null!;

    [Inject]
    public GamePausedSignal gamePausedSignal = null!;

    [Inject]
    public GameQuitSignal gameQuitSignal = null!;

    private DateTime _serverTime = DateTime.MinValue;
    private TimeSpan _timeDiff = TimeSpan.Zero;
    private readonly int _newDayHour = 6;
    private readonly bool _calculateTimeDiff = true;
    private TimeSpan _skipTimeForDebug = TimeSpan.Zero;
    private Routine? _loopRoutine;

    /// <summary>Extra time added to the local time for debugging.</summary>
    public TimeSpan SkipTimeForDebug
    {
        get => _skipTimeForDebug;
        set => _skipTimeForDebug = value;
    }

    /// <summary>Restores the clock from the preferences and starts the offset routine.</summary>
    [PostConstruct]
    public void Init()
    {
        _serverTime = GetPersistedServerTime();
        _timeDiff = TimeSpan.FromSeconds(NVPreferences.GetValue(TimeDiff, 0));
        EngineLog.Log(Tag + ": Init - Set server time to: " + Invariant(_serverTime) + " Set time diff to: " + Invariant(_timeDiff.TotalSeconds));
        ReCalculateTimeDiffFromServer();
        gamePausedSignal.AddListener(OnGamePausedOrQuit);
        gameQuitSignal.AddListener(OnGamePausedOrQuit);
    }

    /// <summary>Takes a new server time: the clock restarts from it with a zero offset. A text that is not a time
    /// leaves the clock as it was.</summary>
    public void Set(string serverTime)
    {
        if (!TryParseServerText(serverTime, out var parsed))
        {
            EngineLog.Warning(Tag + ": Set ignored a server time that does not parse: " + serverTime);
            return;
        }

        _serverTime = parsed;
        _timeDiff = TimeSpan.Zero;
        ReCalculateTimeDiffFromServer();
        EngineLog.Log("ServerTime.Set: serverTime=" + Invariant(_serverTime) + " timeDiff=" + _timeDiff.ToString("c", CultureInfo.InvariantCulture));
    }

    /// <summary>Asks the sync service for the server time; the answer comes back through <see cref="Set"/>.</summary>
    public void Refresh() => syncService.GetServerTime();

    public DateTime GetLocalTime() => TruncateMillisecs(_serverTime + _timeDiff + SkipTimeForDebug);

    public DateTime ToLocal(string serverTime) => TruncateMillisecs(ParseServerText(serverTime));

    public DateTime ToLocal(DateTime time) => TruncateMillisecs(time);

    public static DateTime TruncateMillisecs(DateTime time) =>
        new(time.Year, time.Month, time.Day, time.Hour, time.Minute, time.Second, DateTimeKind.Unspecified);

    public static DateTime TruncateTime(DateTime time) => new(time.Year, time.Month, time.Day, 12, 0, 0, time.Kind);

    public DateTime GetDateStart(DateTime time) => new(time.Year, time.Month, time.Day, _newDayHour, 0, 0, time.Kind);

    /// <summary>Whether the day of the stored time is over: more than one whole day from it to today's start, or
    /// exactly one whole day and the local hour past the new-day hour.</summary>
    public bool IsNewDay(string lastStoredDay)
    {
        var last = ParseServerText(lastStoredDay);
        var now = GetLocalTime();
        var days = (int)(GetDateStart(now) - last).TotalDays;
        return days > 1 || (days == 1 && now.Hour > _newDayHour);
    }

    public string GetTodayStart() => ToServerText(GetDateStart(GetLocalTime()));

    public string GetAsServerString() => ToServerText(GetLocalTime());

    /// <summary>The server text of a local time, the running offset taken off (the debug skip is kept).</summary>
    public string ToServerString(DateTime localTime) => ToServerText(localTime - _timeDiff);

    /// <summary>The server time last written to the preferences; the zero date when none is stored or it does not
    /// parse (with a console line).</summary>
    public DateTime GetPersistedServerTime()
    {
        var stored = NVPreferences.GetValue(Tag, "");
        if (stored.Length == 0)
        {
            return DateTime.MinValue;
        }

        if (DateTime.TryParse(stored, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var time))
        {
            return time;
        }

        EngineLog.Log(Tag + ": the stored server time does not parse and is ignored: " + stored);
        return DateTime.MinValue;
    }

    /// <summary>Writes the clock to the preferences: the server time in the invariant round-trip form, the offset
    /// in whole seconds.</summary>
    public void OnGamePausedOrQuit()
    {
        var seconds = (int)_timeDiff.TotalSeconds;
        EngineLog.Log(Tag + ": OnGamePaused - Saving Server Time " + Invariant(_serverTime) + " ,time difference: " + seconds);
        NVPreferences.SetValue(Tag, _serverTime.ToString("o", CultureInfo.InvariantCulture));
        NVPreferences.SetValue(TimeDiff, seconds);
        NVPreferences.Save();
    }

    /// <summary>Replaces the offset routine with a new one.</summary>
    public void ReCalculateTimeDiffFromServer()
    {
        if (_loopRoutine is not null)
        {
            routineRunner.StopRoutine(_loopRoutine);
        }

        _loopRoutine = routineRunner.StartRoutine(CalculateTimeDiffRoutine());
    }

    // A wait ends on the first frame at or after its time, so each wait aims at the next whole second since the
    // routine began and the steps are counted against the game time really passed; waits of a plain second would
    // each overshoot by a frame and the clock would fall behind.
    private IEnumerator CalculateTimeDiffRoutine()
    {
        const float tolerance = 0.0001f;
        var counted = Time.GameTime;
        while (_calculateTimeDiff)
        {
            yield return new WaitSeconds(Math.Max(0f, counted + Step - Time.GameTime - tolerance));
            while (Time.GameTime - counted >= Step - tolerance)
            {
                counted += Step;
                _timeDiff += TimeSpan.FromSeconds(Step);
            }
        }
    }

    // Server texts are UTC in the round-trip form; a text with a zone gives the device-local time, one without
    // counts as device-local already.
    private static bool TryParseServerText(string text, out DateTime time) =>
        DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out time);

    private static DateTime ParseServerText(string text) =>
        TryParseServerText(text, out var time) ? time : throw new FormatException("not a server time: " + text);

    private static string ToServerText(DateTime time) =>
        time.ToUniversalTime().ToString("o", CultureInfo.InvariantCulture).Replace(".0000000", "", StringComparison.Ordinal);

    private static string Invariant(IFormattable value) => value.ToString(null, CultureInfo.InvariantCulture);
}
