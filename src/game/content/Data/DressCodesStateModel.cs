using Mirlix.Data;
using Mirlix.Foundation.Collections;

namespace Mirlix.Game.Content;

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
        var copy = (DressCodesStateData)MemberwiseClone();
        copy.dressCodes = RecordLists.Copy(dressCodes);
        return copy;
    }
}

public class DressCodesStateModel : StateModel<DressCodesStateData>
{
}
