using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Kernel.Signals;

/// <summary>Runs the start-up command chain; dispatched once by the context root.</summary>
public class StartSignal : Signal
{
}

/// <summary>Dispatched by the start-up chain when the context services are ready.</summary>
public class InitDoneSignal : Signal
{
}

/// <summary>A scene reports that it has started; carries the scene name.</summary>
public class StartSceneSignal : Signal<string>
{
}

/// <summary>The first scene the scene service reports loaded; carries the scene name.</summary>
public class FirstSceneLoadedSignal : Signal<string>
{
}

public class GamePausedSignal : Signal
{
}

public class GameQuitSignal : Signal
{
}

/// <summary>Dispatched by the context root and the game root when they are destroyed.</summary>
public class OnDestroySignal : Signal
{
}

/// <summary>Carries the seconds the game was away.</summary>
public class GameResumedSignal : Signal<float>
{
}

public class FocusGainedSignal : Signal
{
}

public class FocusLostSignal : Signal
{
}

/// <summary>Carries the pause flag.</summary>
public class OnApplicationPauseSignal : Signal<bool>
{
}

/// <summary>Writes a fixed console line; nothing dispatches its signal in this game.</summary>
public class OnApplicationPauseCommand : Command
{
    public override void Execute() => EngineLog.Log("OnApplicationPauseCommand -------------------->");
}
