using Mirlix.Game.Content.Data;
using Norvane.Injection;

namespace Mirlix.Game.Content.Signals;

/// <summary>The points of a show tap button, sent when its trail lands; 0 for a missed button.</summary>
public class TShowSendScoreSignal : Signal<int>
{
}
