using Norvane.Engine;

namespace Mirlix.Game.Beauty;

/// <summary>The game shell's makeup controller, bound for every context at start-up.</summary>
public class GameMakeupController : Component
{
}
