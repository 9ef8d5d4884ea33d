using Mirlix.Data;
using Mirlix.Data.Models;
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
