using Norvane.Injection;

namespace Mirlix.Game.Content.Signals;

/// <summary>Opens the phone popup with the pending message (the map hub, the phone button).</summary>
public class GamePhoneMessageSignal : Signal
{
}
