using Norvane.Engine;

namespace Mirlix.Game.Shell;

/// <summary>The game shell's plug-in manager, bound for every context at start-up.</summary>
public class GamePluginManager : Component
{
}
