using System.Numerics;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Shell.Levels;

/// <summary>The running level switch has ended.</summary>
public class GameLoadLevelFinishedSignal : Signal
{
}
