using Mirlix.Game.Content.Data;
using Norvane.Injection;

namespace Mirlix.Game.Content.Signals;

/// <summary>Empties the show's score bar at the start of a paragraph.</summary>
public class ScoreValueResetSignal : Signal
{
}
