/*
 * Keeps the energy balance and works out how much of it has come back since the last charge. There
 * is no timer inside: TimeLeftUntilNextCharge compares the stored last charge time with the server
 * clock, charges the whole periods that have passed through ChargeEnergy, and formats what
 * remains. Balance changes go through the currency model and are followed by a signal, so
 * listeners can read the new amount. Init and each countdown request first run
 * AdjustForShiftInServerTime, because a large jump of the clock would otherwise count as charging
 * time.
 */
using System.Globalization;
using Mirlix.Data;
using Mirlix.Data.Configs;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Records;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Foundation.Preferences;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Mirlix.Server;
using Norvane.Injection;

namespace Mirlix.Economy;

/// <summary>
/// Energy: the balance "energy", refilled by whole recharge periods when a countdown is asked for, consumed by
/// callers. Every time comes from the server clock. A recharge time of 0 charges nothing, and a recharge time that is
/// not a whole number reads as the default of 300 seconds.
/// </summary>
public class EnergySystemService
{
    public const string MaxChargeParameter = "EnergySystemMaxCharge";
    public const string RechargeTimeParameter = "EnergySystemRechargeTime";
    public const string FirstTimerPreference = "firstTimer";
    public const int DefaultRechargeSeconds = 300;
    /// <summary>
    /// 365 days in seconds (365 x 86,400); a longer gap since the last charge is treated as a shift
    /// of the clock.
    /// </summary>
    public const double ShiftLimitSeconds = 31_536_000;

    public static readonly string Tag = "<color=green>EnergySystemService</color>";

    [Inject]
    public CurrencyStateModel currencyStateModel = null!;

    [Inject]
    public EnergyStateModel energyStateModel = null!;

    [Inject]
    public EnergyChargeCompleteSignal energyChargeCompleteSignal = null!;

    [Inject]
    public EnergyConsumedCompleteSignal energyConsumedCompleteSignal = null!;

    [Inject]
    public GeneralParameterConfigModel generalParameterConfigModel = null!;

    [Inject]
    public ServerTime serverTime = null!;

    [Inject]
    public ILogger logger = null!;

    public Func<int, string> DefaultTimeUntilNextChargeStringfier { get; } = DefaultFormat;

    public int MaxEnergy => generalParameterConfigModel.GetInt(MaxChargeParameter, 0);

    /// <summary>
    /// Parsed from text on each read, so a changed parameter takes effect at the next call. "120"
    /// gives 120, while "2.5" fails to parse, logs a warning and gives 300.
    /// </summary>
    public int MaxCooldownTimer
    {
        get
        {
            var text = generalParameterConfigModel.GetString(RechargeTimeParameter, "300");
            if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seconds))
            {
                return seconds;
            }

            logger.LogWarning(Tag, RechargeTimeParameter + " is not a whole number of seconds: \"" + text + "\" - using 300");
            return DefaultRechargeSeconds;
        }
    }

    /// <summary>The balance; a player without an energy balance is given a full one.</summary>
    public int EnergyAmount
    {
        get
        {
            // A negative index means the player has no energy entry yet, which differs from a
            // balance of 0. Reading this property can therefore change the balance and dispatch
            // the charge signal, whose listeners may read it again; the grant must come before the
            // dispatch.
            if (currencyStateModel.GetIndex(CurrenciesType.energy.ToString()) < 0)
            {
                var max = MaxEnergy;
                currencyStateModel.IncreaseCurrency(CurrenciesType.energy, max);
                energyChargeCompleteSignal.Dispatch();
                return max;
            }

            return currencyStateModel.GetCurrencyAmount(CurrenciesType.energy);
        }
    }

    public bool IsEnergyEmpty => EnergyAmount == 0;

    public bool IsEnergyFull => EnergyAmount == MaxEnergy;

    public bool IsEnergyPartial
    {
        get
        {
            // Read once, so both comparisons use the same amount.
            var amount = EnergyAmount;
            return amount != MaxEnergy && amount != 0;
        }
    }

    [PostConstruct]
    public void Init() => AdjustForShiftInServerTime();

    /// <summary>
    /// All or nothing: with 2 units, a request for 3 changes nothing and sends no signal.
    /// </summary>
    public void ConsumeEnergy(int energyToConsume)
    {
        if (EnergyAmount < energyToConsume)
        {
            return;
        }

        currencyStateModel.DecreaseCurrency(CurrenciesType.energy, energyToConsume);
        logger.Log(Tag, "Consuming energy by " + energyToConsume);
        energyConsumedCompleteSignal.Dispatch();
    }

    /// <summary>
    /// Adds energy and restarts the recharge period. A balance exactly at the maximum returns
    /// before the time is touched, whatever allowOvercharge says.
    /// </summary>
    public void ChargeEnergy(int energyToCharge, bool allowOvercharge)
    {
        var amount = EnergyAmount;
        if (amount == MaxEnergy)
        {
            logger.Log(Tag, "Energy full - skipping charge");
            return;
        }

        // Without overcharge the amount is cut to the free room: at 3 of 5, a charge of 4 becomes
        // 2. A balance already above the maximum makes the room negative, and the next line turns
        // that into 0.
        var n = allowOvercharge ? energyToCharge : Math.Min(energyToCharge, MaxEnergy - amount);
        n = Math.Max(0, n);
        // Stamped before the first-run test, so the skipped first charge still starts a period
        // from now.
        energyStateModel.LastChargeTime = TimeText(serverTime.GetLocalTime());
        if (FirstTimeRun())
        {
            logger.Log(Tag, "First time run - skipping charge");
            return;
        }

        logger.Log(Tag, "Charging energy by " + n);
        currencyStateModel.IncreaseCurrency(CurrenciesType.energy, n);
        energyChargeCompleteSignal.Dispatch();
    }

    /// <summary>
    /// Charges what is due, then returns the text for the seconds left, using the given format or
    /// m:ss. Callers that only want a label still trigger the charge, its save and its signals.
    /// </summary>
    public string TimeLeftUntilNextCharge(Func<int, string>? format = null)
    {
        AdjustForShiftInServerTime();
        var span = CalcTimeSinceLastCharge();
        // A last charge later than the current clock is moved to now, so later calls measure from
        // a time that has been reached.
        if (span < TimeSpan.Zero)
        {
            logger.Log(Tag, "TimeLeftUntilNextCharge - possible time manipulation, time since last charge : " + span.Seconds);
            energyStateModel.LastChargeTime = TimeText(serverTime.GetLocalTime());
        }

        var period = MaxCooldownTimer;
        // The comparison is strict: at exactly one period nothing is charged yet and the text
        // shows 0:00. With a period of 300 and 700 seconds passed, 700 / 300 gives 2 units.
        if (span.TotalSeconds > period && EnergyAmount != MaxEnergy)
        {
            // The guard avoids dividing by a period of 0, which yields 0 units.
            var periods = period > 0 ? (int)(span.TotalSeconds / period) : 0;
            ChargeEnergy(periods, false);
            // ChargeEnergy has just stamped the time, so the span must be read again or the old
            // one would give a negative remainder.
            span = CalcTimeSinceLastCharge();
        }

        var left = period - (int)span.TotalSeconds;
        // Reached, for example, with a full balance: nothing was charged, so 700 seconds against a
        // period of 300 leaves -400, and the default of 300 is shown instead.
        if (left < 0)
        {
            logger.LogError(Tag, "TimeLeftUntilNextCharge ERROR : " + span.Seconds);
            left = DefaultRechargeSeconds;
        }

        return (format ?? DefaultTimeUntilNextChargeStringfier)(left);
    }

    /// <summary>
    /// Moves the last charge time along with a clock that has jumped more than a year ahead of it,
    /// keeping only the time that had passed by the persisted server time. With a last charge at
    /// 10:00 and a persisted time of 10:05, the new value is now minus 5 minutes.
    /// </summary>
    public void AdjustForShiftInServerTime()
    {
        try
        {
            var lastCharge = serverTime.ToLocal(energyStateModel.LastChargeTime);
            if ((serverTime.GetLocalTime() - lastCharge).TotalSeconds <= ShiftLimitSeconds)
            {
                return;
            }

            logger.Log(Tag, "AdjustForShiftInServerTime - shift in time since last charge");
            var persisted = serverTime.GetPersistedServerTime();
            var difference = persisted - lastCharge;
            // A persisted time at or before the last charge gives no usable elapsed time, so the
            // stored value stays.
            if (difference > TimeSpan.Zero)
            {
                logger.Log(Tag, "Restting last charge time due to shift in server time");
                var newText = TimeText(serverTime.GetLocalTime() - difference);
                energyStateModel.LastChargeTime = newText;
                logger.Log(Tag, string.Format(CultureInfo.InvariantCulture,
                    "Adjusted for shift in server time - lastCharge:{0}, serverTimeWhenLastWentToBackground:{1} difference:{2} setting last charge time to: {3}",
                    TimeText(lastCharge), TimeText(persisted), difference, newText));
            }
        }
        catch (Exception e) when (e is FormatException or ArgumentOutOfRangeException)
        {
            logger.LogError(Tag, "ERROR - Could not adjust last charge for shift in server time. " + e.Message);
        }
    }

    public TimeSpan CalcTimeSinceLastCharge() => serverTime.GetLocalTime() - serverTime.ToLocal(energyStateModel.LastChargeTime);

    /// <summary>
    /// True once per stored preference: the call that finds no key writes it, so asking is also
    /// what ends the first run.
    /// </summary>
    public bool FirstTimeRun()
    {
        if (NVPreferences.HasKey(FirstTimerPreference))
        {
            return false;
        }

        NVPreferences.SetValue(FirstTimerPreference, true);
        return true;
    }

    /// <summary>
    /// Minutes are not folded into hours: 125 gives 2:05 and 3700 gives 61:40.
    /// </summary>
    public static string DefaultFormat(int secondsLeft) =>
        string.Format(CultureInfo.InvariantCulture, "{0:0}:{1:00}", secondsLeft / 60, secondsLeft % 60);

    /// <summary>The stored form of a time: invariant, whole seconds, no zone (a local time).</summary>
    public static string TimeText(DateTime time) => time.ToString("yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture);
}
