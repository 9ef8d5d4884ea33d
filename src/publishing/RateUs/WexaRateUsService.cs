/*
 * Weighs the satisfaction points, the never-show flag and the cool-down to answer whether the
 * rating prompt may show. The constructor loads the limits from the configuration and the player's
 * values from the preferences; later decisions use the fields in memory. The two point methods
 * first let UpdateInfo clear the points of an older app version, then raise them and ask without
 * spending them, while ShouldShowRateUs spends them on a yes. Show starts the cool-down, and
 * NeverShow refuses all later questions.
 */
using System.Globalization;
using Mirlix.Foundation.Text;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.Sdk;
using Norvane.Engine;

namespace Mirlix.Publishing.RateUs;

/// <summary>The SDK's rating prompt.</summary>
public interface IWexaRateUs : IWexaService
{
    bool SmallSatisfactionPointReached();

    bool LargeSatisfactionPointReached();

    bool ShouldShowRateUs();

    void Show(bool userAction);

    void NeverShow();
}

/// <summary>
/// Decides whether the rating prompt may show: never after the player chose never, not before the cool-down
/// (minutes) since the store page was last opened has passed, and only once the satisfaction points reach the
/// threshold. Its flags live in the engine's preferences; dates are stored as invariant ISO 8601 UTC text, and
/// app versions are compared by their numeric components in order.
/// </summary>
public sealed class WexaRateUsService : IWexaRateUs
{
    public const string NeverShowKey = "neverShow";
    public const string SatisfactionPointsKey = "satisfactionPoints";
    public const string LastDisplayedKey = "lastDisplayed";
    public const string LastUpdatedVersionKey = "lastUpdatedVersion";

    private readonly int _satisfactionPointsThreshold;
    private readonly int _coolDown;
    private int _satisfactionPoints;
    private bool _neverShow;
    /// <summary>
    /// The earliest date stands for no recorded display, so the cool-down counts as long over.
    /// </summary>
    private DateTime _lastDisplayed = DateTime.MinValue;

    public WexaRateUsService(IWexaServiceManager sm)
    {
        var config = WEXAMgr.Instance.LocalConfig;
        // A missing configuration or key gives 0. With a threshold of 0 even zero points are
        // enough, so only the never-show flag and the cool-down can refuse.
        _satisfactionPointsThreshold = (int)(config?.GetLong(["rateUs", "satisfactionPointsThreshold"], 0) ?? 0);
        _coolDown = (int)(config?.GetLong(["rateUs", "coolDown"], 0) ?? 0);
        _satisfactionPoints = Preferences.GetInt(SatisfactionPointsKey, 0);
        _neverShow = Preferences.GetInt(NeverShowKey, 0) == 1;
        var stored = Preferences.GetString(LastDisplayedKey, "");
        // Empty or unreadable text keeps the earliest date. The styles read the text as UTC,
        // because the cool-down subtracts it from a UTC clock.
        if (stored.Length > 0 && DateTime.TryParse(stored, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var at))
        {
            _lastDisplayed = DateTime.SpecifyKind(at, DateTimeKind.Utc);
        }
    }

    /// <summary>The clock of the cool-down; tests replace it.</summary>
    public static Func<DateTime> Clock { get; set; } = () => DateTime.UtcNow;

    /// <summary>
    /// Registers an action that puts the real clock back, so a replaced one does not outlast a
    /// reset of the engine's statics.
    /// </summary>
    static WexaRateUsService() => EngineStatics.Register(() => Clock = () => DateTime.UtcNow);

    public int SatisfactionPoints => _satisfactionPoints;

    public void wexaStartedEvent()
    {
    }

    public object GetImplementation() => this;

    public bool SmallSatisfactionPointReached()
    {
        // Must come before the increment, or a new app version would wipe the point just earned.
        // With a threshold of 3 and 2 points, this call reaches 3 and can answer true.
        UpdateInfo();
        _satisfactionPoints++;
        return ShouldShow(false);
    }

    public bool LargeSatisfactionPointReached()
    {
        UpdateInfo();
        // Sets the points instead of adding to them: with a threshold of 3 they become 4, enough
        // in one step whatever the count was.
        _satisfactionPoints = _satisfactionPointsThreshold + 1;
        return ShouldShow(false);
    }

    /// <summary>
    /// A yes uses up the points: with a threshold of 3 and 3 points, the first call can return true
    /// and an immediate second one returns false.
    /// </summary>
    public bool ShouldShowRateUs() => ShouldShow(true);

    public void Show(bool userAction)
    {
        // Recorded before the launcher is tried, so the cool-down also starts when the launcher
        // class is not found and the method returns early.
        _lastDisplayed = Clock();
        Preferences.SetString(LastDisplayedKey, _lastDisplayed.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture));
        using var launcher = JavaObject.Create("com.norvane.wexasdk.core.AppLauncher");
        if (launcher is null)
        {
            EngineLog.Log("WexaRateUsService:: Could not initiate appLauncher - class not found");
            return;
        }

        AndroidJava.Call(launcher, "OpenAppImpl", "google", null, null, WexaUtils.CurrentActivity);
    }

    public void NeverShow()
    {
        // The field acts at once in this instance, and the preference carries the choice to the
        // next one.
        _neverShow = true;
        Preferences.SetInt(NeverShowKey, 1);
    }

    private bool ShouldShow(bool resetPoints)
    {
        if (_neverShow)
        {
            EngineLog.Log("ShouldShow return false since _neverShow = true");
            return false;
        }

        // With a cool-down of 60, a display 59 minutes ago refuses and one exactly 60 minutes ago
        // passes. A refusal here or above leaves the points untouched.
        if ((Clock() - _lastDisplayed).TotalMinutes < _coolDown)
        {
            EngineLog.Log("ShouldShow return false since CoolDown is not over");
            return false;
        }

        if (_satisfactionPoints >= _satisfactionPointsThreshold)
        {
            if (resetPoints)
            {
                ResetPoints();
            }

            return true;
        }

        EngineLog.Log("ShouldShow return false since _satisfactionPoints '" + _satisfactionPoints + "' < _satisfactionPointsThreshold '" + _satisfactionPointsThreshold + "'");
        return false;
    }

    /// <summary>A new app version resets the points.</summary>
    private void UpdateInfo()
    {
        // Takes the first source that is not null; an empty text counts as found.
        var current = WexaUtils.bundleVersion ?? WexaSerializedData.Instance?.bundleVersion ?? AppPlatform.Version;
        var stored = Preferences.GetString(LastUpdatedVersionKey, "");
        if (stored.Length == 0)
        {
            EngineLog.Warning("[RateUsService] Warning - Could not parse last version updated by rate us service");
        }

        // Only a newer version resets: going from 1.2 to 1.3 clears the points and stores 1.3,
        // while the same or an older version changes nothing.
        if (CompareVersions(stored, current) < 0)
        {
            Preferences.SetString(LastUpdatedVersionKey, current);
            ResetPoints();
        }
    }

    private void ResetPoints()
    {
        // Clears memory and preference together, so that a restart does not bring old points back.
        _satisfactionPoints = 0;
        Preferences.SetInt(SatisfactionPointsKey, 0);
    }

    /// <summary>The version order of the foundation (<see cref="VersionOrder"/>).</summary>
    public static int CompareVersions(string a, string b) => VersionOrder.Compare(a, b);
}
