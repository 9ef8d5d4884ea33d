/*
 * Registers two manual checks that run against the live energy service and really change the
 * player's balance. Each check reads the balance, refuses with a failure when its step could not
 * have an effect, makes the call and reads the balance again. Observed then turns the before,
 * after and expected amounts into the result passed to the done callback.
 */
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.UI;
using Mirlix.UI.Debug;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Norvane.Injection;

namespace Mirlix.Economy;

/// <summary>Manual checks of the energy service: consume and charge one unit, reporting the balance seen.</summary>
public class EnergyTestSuite : TestSuite
{
    [Inject]
    public EnergySystemService energySystemService = null!;

    [PostConstruct]
    public void Init()
    {
        AddTest(Consume, "Consume Energy", "Consumes one energy", true, "");
        AddTest(Charge, "Charge Energy", "Charges one energy", true, "");
    }

    private void Consume(Action<TestCaseResult> done)
    {
        // For a player without an energy entry this read grants a full balance first, so the check
        // starts from the maximum.
        var before = energySystemService.EnergyAmount;
        if (before < 1)
        {
            done(TestCaseResult.Create(TestCaseResultCode.Failure, "No energy to consume (energy " + before + ")"));
            return;
        }

        energySystemService.ConsumeEnergy(1);
        done(Observed(before, energySystemService.EnergyAmount, before - 1));
    }

    private void Charge(Action<TestCaseResult> done)
    {
        var before = energySystemService.EnergyAmount;
        var max = energySystemService.MaxEnergy;
        // At the maximum ChargeEnergy would add nothing, so the check stops here instead of
        // comparing an unchanged balance.
        if (before >= max)
        {
            done(TestCaseResult.Create(TestCaseResultCode.Failure, "Energy is full (" + before + " of " + max + ")"));
            return;
        }

        // The very first charge on a device only marks the first run and adds nothing, so the
        // check then reports a failure with equal amounts.
        energySystemService.ChargeEnergy(1, false);
        done(Observed(before, energySystemService.EnergyAmount, before + 1));
    }

    private static TestCaseResult Observed(int before, int after, int expected) =>
        TestCaseResult.CreateFromCondition(after == expected, "Success! Energy " + before + " -> " + after, "Energy " + before + " -> " + after);
}
