using System.Numerics;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Model;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Shell.Levels;

/// <summary>The running level switch has ended.</summary>
public class GameLoadLevelFinishedSignal : Signal
{
}
