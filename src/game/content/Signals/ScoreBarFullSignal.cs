using Norvane.Injection;

namespace Mirlix.Game.Content.Signals;

/// <summary>The show's score bar has filled in this paragraph.</summary>
public class ScoreBarFullSignal : Signal
{
}
