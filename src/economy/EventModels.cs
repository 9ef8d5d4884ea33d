using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Records;
using Mirlix.Data.Settings;
using Norvane.Injection;

namespace Mirlix.Economy;

/// <summary>A live event's end time has passed; carries the event's id.</summary>
public class EventEndedSignal : Signal<string>
{
}

/// <summary>The player concluded an event; carries the event's id.</summary>
public class EventConcludedSignal : Signal<string>
{
}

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

/// <summary>The player's registered events ("event_state") and the ones not concluded yet.</summary>
public class EventStateModel : SharedStateModel<EventStateData>
{
    public const string LogTag = "EventStateModel";

    [Inject]
    public EventConcludedSignal eventConcludedSignal = null!;

    private List<EventStateData> _unConcludedEvents = new();

    public override bool ValidateInit()
    {
        Rebuild();
        return true;
    }

    public override bool ValidateAfterSync()
    {
        Rebuild();
        return true;
    }

    public EventStateData? GetEvent(string id) => GetSharedStateItem(id);

    public bool IsConcluded(string id) => GetEvent(id)?.isConcluded ?? true;

    public List<EventStateData> GetUnConcludedEvents() => _unConcludedEvents;

    public int GetEventScore(string id) => GetEvent(id)?.score ?? 0;

    public int GetPlayerBucket(string id) => GetEvent(id)?.bucket ?? 0;

    public void SetConcluded(string id)
    {
        var row = GetEvent(id);
        if (row is null)
        {
            Norvane.Engine.EngineLog.Error(LogTag + " Cannot find an event with the specified id : " + id);
            return;
        }

        if (row.isConcluded)
        {
            Norvane.Engine.EngineLog.Error(LogTag + " Event is already concluded : " + id);
            return;
        }

        row.isConcluded = true;
        SaveEvent(row);
        eventConcludedSignal.Dispatch(id);
    }

    public bool SaveEvent(EventStateData row)
    {
        var saved = Save(row);
        Rebuild();
        return saved;
    }

    private void Rebuild() => _unConcludedEvents = _sharedStateItems.Where(r => !r.isConcluded).ToList();
}
