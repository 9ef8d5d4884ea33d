using Mirlix.Foundation.Tasks;
using Mirlix.Kernel;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Mirlix.Scenes.Transitions;
using Norvane.Engine;

namespace Mirlix.Scenes;

/// <summary>The scene service: switches the running game from one engine scene to another by name and reports each
/// step through events carrying a scene name.</summary>
public interface ISceneManager : IService
{
    /// <summary>Starts the switch to <paramref name="newScene"/>, running the preload actions first, and returns at once.</summary>
    void SwitchScene(string newScene, IEnumerable<IEnumerableAction>? preloadActions);

    void SwitchScene(string newScene);

    event Action<string> SceneRequested;

    event Action<string> SceneLoadStarted;

    event Action<string> SceneLoaded;

    event Action<string> TransitionOutStarted;

    event Action<string> TransitionOutEnded;

    event Action<string> TransitionInStarted;

    event Action<string> TransitionInEnded;

    /// <summary>A task, not started, that loads <paramref name="sceneName"/> additively.</summary>
    ITask GetAdditiveLoader(string sceneName, SceneTransition? sceneTransition, IEnumerable<SceneObject>? removals);

    IReadOnlyCollection<ITask> LoadActions { get; }

    /// <summary>The scene name of the switch that holds the pending slot, or none.</summary>
    string? PendingLoad { get; }
}
