using Norvane.Injection;

namespace Mirlix.Economy;

/// <summary>A live event's end time has passed; carries the event's id.</summary>
public class EventEndedSignal : Signal<string>
{
}

/// <summary>The live-event calendar. Live events are dormant in this game: no event is registered, so none ends.</summary>
public class EventSystemService
{
    /// <summary>The player's registered events that have ended and are not concluded yet.</summary>
    public virtual List<string> GetEndedEvents() => new();
}
