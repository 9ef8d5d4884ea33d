/*
 * Declares the argument-free signals that the two parents' page buttons dispatch when clicked.
 */
using System.Numerics;
using Norvane.Injection;

namespace Mirlix.Game.Shell.Parents;

public class GameForParentSignal : Signal
{
}

public class GameTermsOfUseSignal : Signal
{
}
