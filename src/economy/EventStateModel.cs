/*
 * Keeps the player's event rows and a derived list of those not concluded. The list is rebuilt
 * after initialisation, after a sync and after each SaveEvent, so a changed row must go through
 * SaveEvent for the list to follow. SetConcluded is the one-way step that closes an event and
 * announces it.
 */
using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;
using Norvane.Injection;

namespace Mirlix.Economy;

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

    /// <summary>
    /// An id without a row counts as concluded, so callers do not treat an unregistered event as
    /// running.
    /// </summary>
    public bool IsConcluded(string id) => GetEvent(id)?.isConcluded ?? true;

    /// <summary>
    /// Hands out the current list itself; a later rebuild replaces it, so a reference kept by a
    /// caller goes stale.
    /// </summary>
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

        // The flag is set before saving because the rebuild inside SaveEvent filters on it;
        // listeners of the signal then find the event already gone from the list.
        row.isConcluded = true;
        SaveEvent(row);
        eventConcludedSignal.Dispatch(id);
    }

    public bool SaveEvent(EventStateData row)
    {
        var saved = Save(row);
        // Runs whatever Save returned, so the list reflects the rows in memory even when the
        // result is false.
        Rebuild();
        return saved;
    }

    private void Rebuild() => _unConcludedEvents = _sharedStateItems.Where(r => !r.isConcluded).ToList();
}
