using System.Numerics;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Model;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Shell.Parents;

public class GameForParentSignal : Signal
{
}

public class GameTermsOfUseSignal : Signal
{
}
