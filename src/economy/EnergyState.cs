using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Store;
using Norvane.Injection;

namespace Mirlix.Economy;

/// <summary>The state "energyState": when the energy was last charged.</summary>
public class EnergyStateData : IStateData
{
    public const string StateName = "energyState";

    /// <summary>The server-corrected local time of the last charge, as invariant date-and-time text.</summary>
    public string lastChargeTime = EnergySystemService.TimeText(DateTime.MinValue);

    public string GetStateName() => StateName;

    public string ToLogString() => "lastChargeTime:" + lastChargeTime;

    public IStateData Clone() => new EnergyStateData { lastChargeTime = lastChargeTime };

    public override string ToString() => ToLogString();
}

/// <summary>The energy record; setting the last charge time saves it at once.</summary>
public class EnergyStateModel : StateModel<EnergyStateData>
{
    public string LastChargeTime
    {
        get => _data?.lastChargeTime ?? EnergySystemService.TimeText(DateTime.MinValue);
        set
        {
            _data ??= new EnergyStateData();
            _data.lastChargeTime = value;
            Save();
        }
    }
}

public class EnergyChargeCompleteSignal : Signal
{
}

public class EnergyConsumedCompleteSignal : Signal
{
}
