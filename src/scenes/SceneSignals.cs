/*
 * Gives scene events their own signal types, each carrying one string and adding no members to
 * Signal<string>, so the class alone tells one injected signal from another.
 */
using Mirlix.Scenes.Transitions;
using Norvane.Injection;

namespace Mirlix.Scenes;

/// <summary>Every engine level load, with the loaded level's name.</summary>
public class SceneLoadedSignal : Signal<string>
{
}

public class SceneLoadStartedSignal : Signal<string>
{
}

public class SceneRequestedSignal : Signal<string>
{
}

public class SceneTransitionOutStartedSignal : Signal<string>
{
}

public class SceneTransitionOutEndedSignal : Signal<string>
{
}

public class SceneTransitionInStartedSignal : Signal<string>
{
}

public class SceneTransitionInEndedSignal : Signal<string>
{
}
