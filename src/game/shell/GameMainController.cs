using Norvane.Engine;

namespace Mirlix.Game.Shell;

/// <summary>The root component of the game shell, which the start-up instantiates under the application object
/// and binds for every context.</summary>
public class GameMainController : Component
{
}
