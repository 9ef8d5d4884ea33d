/*
 * Defines the stored shape of the dress code state: a list of property records under a fixed state
 * name, plus the StateModel subclass typed to it.
 */
using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Records;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Foundation.Collections;

namespace Mirlix.Game.Content.Data;

/// <summary>The state "DressCodesState". Kept for the stored format; the current dress code is not stored.</summary>
public class DressCodesStateData : IStateData
{
    public const string StateName = "DressCodesState";

    public List<GenericPropertyData> dressCodes = new();

    public string GetStateName() => StateName;

    public string ToLogString() => "DressCodesStateData: dresscodes:" + dressCodes.ArrayString();

    IStateData IStateData.Clone() => Clone();

    public DressCodesStateData Clone()
    {
        // MemberwiseClone alone would leave both states holding the same list, so dressCodes is
        // reassigned from RecordLists.Copy before the copy is returned.
        var copy = (DressCodesStateData)MemberwiseClone();
        copy.dressCodes = RecordLists.Copy(dressCodes);
        return copy;
    }
}

public class DressCodesStateModel : StateModel<DressCodesStateData>
{
}
