using System.Numerics;
using Mirlix.Game.Content.Data;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Content.Signals;

/// <summary>Switches to a scene through the level-switch command.</summary>
public class GameLoadLevelSignal : Signal<GameSceneId>
{
}

/// <summary>The entered scene holds (true) or releases (false) the end of the running level switch.</summary>
public class GameDelayLoadLevelSignal : Signal<bool>
{
}

/// <summary>Shows (true) or hides (false) the more-apps button.</summary>
public class ShowOrHideMoreAppsSignal : Signal<bool>
{
}
