using Norvane.Engine;

namespace Mirlix.Game.Content;

/// <summary>The game shell's dress controller of the fashion model, bound for every context at start-up.</summary>
public class GamePlayerDressController : Component
{
}
