using Mirlix.Scenes.Transitions;

namespace Mirlix.Scenes;

/// <summary>The seven events of the scene service, in the order a switch raises them.</summary>
public enum SceneEvent
{
    Requested = 0,
    LoadStarted = 1,
    Loaded = 2,
    TransitionOutStarted = 3,
    TransitionOutEnded = 4,
    TransitionInStarted = 5,
    TransitionInEnded = 6,
}

/// <summary>One handler for all seven events of a scene service.</summary>
public static class SceneEvents
{
    /// <summary>Subscribes <paramref name="handler"/> to every event of <paramref name="scenes"/>; it gets the event
    /// and the scene's name.</summary>
    public static void SubscribeAll(this ISceneManager scenes, Action<SceneEvent, string> handler)
    {
        scenes.SceneRequested += name => handler(SceneEvent.Requested, name);
        scenes.SceneLoadStarted += name => handler(SceneEvent.LoadStarted, name);
        scenes.SceneLoaded += name => handler(SceneEvent.Loaded, name);
        scenes.TransitionOutStarted += name => handler(SceneEvent.TransitionOutStarted, name);
        scenes.TransitionOutEnded += name => handler(SceneEvent.TransitionOutEnded, name);
        scenes.TransitionInStarted += name => handler(SceneEvent.TransitionInStarted, name);
        scenes.TransitionInEnded += name => handler(SceneEvent.TransitionInEnded, name);
    }

    /// <summary>The event in words, as event logs show it: "requested", "load started", "loaded", "out started",
    /// "out ended", "in started", "in ended".</summary>
    public static string Describe(this SceneEvent sceneEvent) => sceneEvent switch
    {
        SceneEvent.Requested => "requested",
        SceneEvent.LoadStarted => "load started",
        SceneEvent.Loaded => "loaded",
        SceneEvent.TransitionOutStarted => "out started",
        SceneEvent.TransitionOutEnded => "out ended",
        SceneEvent.TransitionInStarted => "in started",
        _ => "in ended",
    };
}
