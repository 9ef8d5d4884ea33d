using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Records;
using Mirlix.Data.Settings;
using Norvane.Injection;

namespace Mirlix.Economy;

/// <summary>The live events ("event_config"). Its getters give the row's own lists; an id without a row gives
/// empty lists and texts.</summary>
public class EventConfigModel : ConfigModel<EventConfigData>
{
    public static DateTime Local(DateTime time) => time.Kind == DateTimeKind.Utc ? time.ToLocalTime() : time;

    public string GetName(string id) => Find(id)?.name ?? "";

    public string GetDescription(string id) => Find(id)?.description ?? "";

    public List<string> GetLevels(string id) => Find(id)?.levels ?? new List<string>();

    public List<string> GetAffinityItems(string id) => Find(id)?.affinityItems ?? new List<string>();

    public virtual List<AssetData> GetAssets(string id) => Find(id)?.assets ?? new List<AssetData>();

    public List<GenericPropertyData> GetProperties(string id) => Find(id)?.properties ?? new List<GenericPropertyData>();

    public List<GameElementData> GetRestrictions(string id) => Find(id)?.restrictions ?? new List<GameElementData>();

    /// <summary>The end as a local time; the zero date for an id without a row.</summary>
    public DateTime GetEventEndDate(string id) => Find(id)?.LocalEnd ?? DateTime.MinValue;

    public bool EventExists(string id) => Find(id) is not null;

    /// <summary>The progression prizes sorted in place, largest threshold first.</summary>
    public List<EventPrizeData> GetProgressionPrizes(string id) => Sorted(id, r => r.progressionPrizes, (a, b) => b.value.CompareTo(a.value));

    /// <summary>The rank prizes sorted in place, best rank first.</summary>
    public List<EventPrizeData> GetRankPrizes(string id) => Sorted(id, r => r.rankPrizes, (a, b) => a.value.CompareTo(b.value));

    private List<EventPrizeData> Sorted(string id, Func<EventConfigData, List<EventPrizeData>> list, Comparison<EventPrizeData> order)
    {
        if (Find(id) is not { } row)
        {
            return new List<EventPrizeData>();
        }

        var prizes = list(row);
        var sorted = prizes.Select((p, i) => (p, i)).OrderBy(x => x, Comparer<(EventPrizeData p, int i)>.Create((x, y) =>
        {
            var c = order(x.p, y.p);
            return c != 0 ? c : x.i.CompareTo(y.i);
        })).Select(x => x.p).ToList();
        prizes.Clear();
        prizes.AddRange(sorted);
        return prizes;
    }
}
