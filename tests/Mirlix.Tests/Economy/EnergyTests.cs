/*
 * Tests how energy recharges with time, is spent, and is shown by the counter and the debug suite.
 * World writes the maximum and the recharge time as config rows, and Energy then sets the balance
 * and the last charge before it fetches the service. Time moves only where a test shifts the clock
 * or backdates the last charge, so each expected countdown can be worked out by hand.
 */
using Mirlix.Data;
using Mirlix.Data.Configs;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Economy;
using Mirlix.Foundation.Preferences;
using Mirlix.UI;
using Mirlix.UI.Debug;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Xunit;
using static Mirlix.Testing.ModelWorld;

namespace Mirlix.Tests.Economy;

public class EnergyTests
{
    /// <summary>
    /// The recharge time is a string row, which lets a test pass text that is no number. The
    /// currency state starts without an energy balance.
    /// </summary>
    private static EconomyWorld World(string rechargeTime = "300", int max = 5) => new(s =>
    {
        SetState(s, "currencyState", new CurrencyStateData());
        s.Rows["general_parameter_config"] = Rows("general_parameter_config",
            new GeneralParameterConfigData { id = EnergySystemService.MaxChargeParameter, type = "int", value = max.ToString(System.Globalization.CultureInfo.InvariantCulture) },
            new GeneralParameterConfigData { id = EnergySystemService.RechargeTimeParameter, type = "string", value = rechargeTime });
    });

    /// <summary>
    /// Puts the player into a known state. The balance is booked before the service is fetched,
    /// even when it is 0, because a missing balance would start full. A negative
    /// lastChargeSecondsAgo puts the last charge in the future.
    /// </summary>
    private static EnergySystemService Energy(EconomyWorld w, int balance, double lastChargeSecondsAgo, bool firstRun = false)
    {
        if (!firstRun)
        {
            // Without this preference the first charge only stamps the time and adds nothing,
            // which would upset the expected balances.
            NVPreferences.SetValue(EnergySystemService.FirstTimerPreference, true);
        }

        w.Get<CurrencyStateModel>().IncreaseCurrency(CurrenciesType.energy, balance);
        w.Get<EnergyStateModel>().LastChargeTime = EnergySystemService.TimeText(w.Now.AddSeconds(-lastChargeSecondsAgo));
        return w.Get<EnergySystemService>();
    }

    /// <summary>
    /// With 300 seconds a period, 1000 seconds hold three whole ones, so 2 becomes 5, while 4 stops
    /// at the maximum of 5. The 100 seconds left over are not carried on, as 5:00 shows. After 100
    /// seconds nothing is due and 200 seconds remain, shown as 3:20. A period of 0 charges nothing,
    /// and unreadable text acts like 300.
    /// </summary>
    [Theory]
    [InlineData("300", 2, 1000, 5, "5:00")]
    [InlineData("300", 4, 1000, 5, "5:00")]
    [InlineData("300", 2, 100, 2, "3:20")]
    [InlineData("0", 2, 1000, 2, "0:00")]
    [InlineData("five minutes", 2, 1000, 5, "5:00")]
    public void The_countdown_charges_whole_periods_and_shows_the_time_left(string rechargeTime, int balance, int ago, int after, string shown)
    {
        using var w = World(rechargeTime);
        var energy = Energy(w, balance, ago);

        // The countdown is asked first because it books the charges that have fallen due; the
        // balance is checked afterwards.
        Assert.Equal(shown, energy.TimeLeftUntilNextCharge());

        Assert.Equal(after, energy.EnergyAmount);
    }

    [Fact]
    public void Charging_stamps_the_time_but_the_first_attempt_of_an_installation_adds_nothing()
    {
        using var w = World();
        var energy = Energy(w, 1, 5000, firstRun: true);
        var charges = 0;
        w.Get<EnergyChargeCompleteSignal>().AddListener(() => charges++);

        // The first attempt leaves the balance at 1 and sends no signal, yet it stamps the time
        // and uses up the first-run exception.
        energy.ChargeEnergy(1, false);
        Assert.Equal(1, energy.EnergyAmount);
        Assert.Equal(EnergySystemService.TimeText(w.Now), w.Get<EnergyStateModel>().LastChargeTime);
        Assert.Equal(0, charges);

        // Adding 9 to 1 stops at the maximum of 5 and signals once. The next charge finds the
        // energy full, so it is skipped with a log line and no second signal.
        energy.ChargeEnergy(9, false);
        Assert.Equal(5, energy.EnergyAmount);
        energy.ChargeEnergy(1, true);
        Assert.Equal(5, energy.EnergyAmount);
        Assert.Equal(1, charges);
        Assert.True(w.Logged("Energy full - skipping charge"));
    }

    [Fact]
    public void A_last_charge_in_the_future_is_stamped_now_and_shown_once_with_the_negative_span()
    {
        using var w = World();
        var energy = Energy(w, 2, -10);

        // The span is -10 seconds, so the first answer is 300 + 10 = 310 seconds, or 5:10. The
        // same call stamps the charge as now, so one second later 299 seconds are left instead of
        // 309.
        Assert.Equal("5:10", energy.TimeLeftUntilNextCharge());
        Assert.True(w.Logged("possible time manipulation, time since last charge : -10"));
        w.Pass(TimeSpan.FromSeconds(1));
        Assert.Equal("4:59", energy.TimeLeftUntilNextCharge());
    }

    [Fact]
    public void A_year_old_charge_is_moved_by_the_server_time_saved_at_the_last_pause()
    {
        using var w = World();
        var energy = Energy(w, 2, 400 * 86400.0);
        var lastCharge = w.Now.AddDays(-400);
        // The saved server time is 120 seconds after the last charge, so the player had already
        // waited that long. The adjustment moves the charge to 120 seconds before now, which keeps
        // the wait and drops the 400 days.
        NVPreferences.SetValue("ServerTime", lastCharge.AddSeconds(120).ToString("o", System.Globalization.CultureInfo.InvariantCulture));

        energy.AdjustForShiftInServerTime();

        Assert.Equal(EnergySystemService.TimeText(w.Now.AddSeconds(-120)), w.Get<EnergyStateModel>().LastChargeTime);
        // A charge time that can't be parsed leads to a log line, and the call returns without
        // throwing.
        w.Get<EnergyStateModel>().LastChargeTime = "not a time";
        energy.AdjustForShiftInServerTime();
        Assert.True(w.Logged("ERROR - Could not adjust last charge for shift in server time. "));
    }

    [Fact]
    public void A_missing_balance_starts_full_and_consuming_more_than_held_changes_nothing()
    {
        // Energy is not called here, so no balance exists and the service fills it to the maximum
        // of 5. The listeners are added after the service is made and still hear the charge.
        using var w = World();
        var energy = w.Get<EnergySystemService>();
        var signals = new List<string>();
        w.Get<EnergyChargeCompleteSignal>().AddListener(() => signals.Add("charged"));
        w.Get<EnergyConsumedCompleteSignal>().AddListener(() => signals.Add("consumed"));

        Assert.Equal(5, energy.EnergyAmount);
        Assert.True(energy.IsEnergyFull);
        // Asking for 6 of 5 takes nothing and sends no signal, so only the second call is heard: 5
        // - 2 = 3.
        energy.ConsumeEnergy(6);
        energy.ConsumeEnergy(2);

        Assert.Equal(3, energy.EnergyAmount);
        Assert.True(energy.IsEnergyPartial);
        Assert.Equal(["charged", "consumed"], signals);
    }

    [Fact]
    public void The_energy_suite_reports_the_balance_it_saw()
    {
        using var w = World(max: 2);
        var energy = Energy(w, 1, 10);
        var suite = w.Binder.Inject(new EnergyTestSuite());
        var results = new List<TestCaseResult>();

        // The first case spends: 1 becomes 0, then there is nothing left to spend. The second case
        // charges: 0 to 1, 1 to 2, then it fails because 2 is the maximum. The order of the calls
        // fixes the order of the results.
        suite.tests[0].Test!(results.Add);
        suite.tests[0].Test!(results.Add);
        suite.tests[1].Test!(results.Add);
        suite.tests[1].Test!(results.Add);
        suite.tests[1].Test!(results.Add);

        Assert.Equal([TestCaseResultCode.Success, TestCaseResultCode.Failure, TestCaseResultCode.Success, TestCaseResultCode.Success,
            TestCaseResultCode.Failure], results.Select(r => r.Result));
        Assert.Equal("Success! Energy 1 -> 0", results[0].Details);
        Assert.Equal("Energy is full (2 of 2)", results[4].Details);
        Assert.Equal("No energy to consume (energy 0)", results[1].Details);
        Assert.Equal(2, energy.EnergyAmount);
    }

    /// <summary>
    /// With a maximum of 0, a balance of 0 is both empty and full, and the counter has to settle on
    /// full.
    /// </summary>
    [Theory]
    [InlineData(5, 0, "empty", "0")]
    [InlineData(5, 3, "partial", "0")]
    [InlineData(5, 5, "full", "Full")]
    [InlineData(0, 0, "full", "Full")]
    public void The_counter_shows_the_look_of_the_balance_and_full_wins_when_the_maximum_is_zero(int max, int balance, string look, string timer)
    {
        using var w = World(max: max);
        var energy = Energy(w, balance, 0);
        var view = new Norvane.Engine.SceneObject("counter").AddComponent<EnergyCounterView>();
        var looks = new[] { "full", "partial", "empty" }.ToDictionary(n => n, n => new Norvane.Engine.SceneObject(n));
        view.fullEnergyList = [looks["full"]];
        view.partialEnergyList = [looks["partial"]];
        view.emptyEnergyList = [looks["empty"]];
        view.energyCounter = new Norvane.Engine.SceneObject("count").AddComponent<Norvane.Engine.Text>();
        view.timerCounter = new Norvane.Engine.SceneObject("timer").AddComponent<Norvane.Engine.Text>();
        // Only the full look writes to the timer, so this starting text shows that the other looks
        // leave it alone.
        view.timerCounter.Value = "0";
        view.energySystemService = energy;

        view.GetEnergyAndHandleUI();

        // Comparing the whole list of active objects proves that exactly one look is on.
        Assert.Equal([look], looks.Where(l => l.Value.ActiveSelf).Select(l => l.Key));
        Assert.Equal(balance.ToString(System.Globalization.CultureInfo.InvariantCulture), view.energyCounter.Value);
        Assert.Equal(timer, view.timerCounter.Value);
    }
}
