/*
 * Draws the energy balance and keeps a once-a-second countdown to the next charge. Enabling the
 * view draws the current state and starts the routine, while the charge and consume signals redraw
 * the counter and the icon lists between ticks. The routine also drives recharging, because asking
 * the service for the time left is what makes it add the units that are due.
 */
using System.Collections;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Economy;

/// <summary>Shows the energy balance with a full, partial or empty look and the time to the next charge.</summary>
public class EnergyCounterView : GameView
{
    public const string FullText = "Full";

    [Inject]
    public EnergySystemService energySystemService = null!;

    [Inject]
    public EnergyChargeCompleteSignal energyChargeCompleteSignal = null!;

    [Inject]
    public EnergyConsumedCompleteSignal energyConsumedCompleteSignal = null!;

    [Inject]
    public TickerService tickerService = null!;

    public List<SceneObject> fullEnergyList = new();
    public List<SceneObject> partialEnergyList = new();
    public List<SceneObject> emptyEnergyList = new();
    public Text? energyCounter;
    public Text? timerCounter;

    protected override void HandleEnabled()
    {
        base.HandleEnabled();
        if (energySystemService is null)
        {
            return;
        }

        EngineLog.Log("EnergyCounterView - enabled");
        GetEnergyAndHandleUI();
        StartRoutine(Countdown());
    }

    protected override void AddListeners()
    {
        // Both signals lead to the same full redraw, which reads the balance afresh, so the
        // handler needs no payload.
        energyChargeCompleteSignal.AddListener(GetEnergyAndHandleUI);
        energyConsumedCompleteSignal.AddListener(GetEnergyAndHandleUI);
    }

    protected override void RemoveListeners()
    {
        energyChargeCompleteSignal?.RemoveListener(GetEnergyAndHandleUI);
        energyConsumedCompleteSignal?.RemoveListener(GetEnergyAndHandleUI);
    }

    public void GetEnergyAndHandleUI()
    {
        var amount = energySystemService.EnergyAmount;
        var max = energySystemService.MaxEnergy;
        if (energyCounter is not null)
        {
            energyCounter.Value = amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        // When amount and max are both 0 this look is replaced by the full one below, since the
        // second test runs as well.
        if (amount == 0)
        {
            Show(emptyEnergyList, partialEnergyList, fullEnergyList);
        }

        // Only the full state writes the timer here; below the maximum its text waits for the next
        // tick of Countdown.
        if (amount == max)
        {
            if (timerCounter is not null)
            {
                timerCounter.Value = FullText;
            }

            Show(fullEnergyList, partialEnergyList, emptyEnergyList);
        }
        else if (amount != 0)
        {
            Show(partialEnergyList, fullEnergyList, emptyEnergyList);
        }
    }

    /// <summary>
    /// Hides both other lists before showing the chosen one, so an object placed in two lists ends
    /// up visible.
    /// </summary>
    private static void Show(List<SceneObject> shown, List<SceneObject> hidden, List<SceneObject> alsoHidden)
    {
        hidden.ForEach(o => o.SetActive(false));
        alsoHidden.ForEach(o => o.SetActive(false));
        shown.ForEach(o => o.SetActive(true));
    }

    /// <summary>
    /// Repeats every second until the service is gone.
    /// </summary>
    private IEnumerator Countdown()
    {
        while (energySystemService is not null)
        {
            if (timerCounter is not null)
            {
                // At the maximum the service is not asked, so no recharge is tried and no
                // countdown is computed for a full balance.
                timerCounter.Value = energySystemService.EnergyAmount == energySystemService.MaxEnergy
                    ? FullText
                    : energySystemService.TimeLeftUntilNextCharge();
            }

            yield return new WaitSeconds(1f);
        }
    }
}
