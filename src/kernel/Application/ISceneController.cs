using System.Collections;
using Mirlix.Foundation.Tasks;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;

namespace Mirlix.Kernel.Application;

/// <summary>A scene's exit step: a routine factory whose routine runs before the scene unloads.</summary>
public interface ISceneExit
{
    Func<IEnumerator> ExitSequence { get; }
}

/// <summary>The scene's side of a scene switch. The application object answers it with fixed values when no scene
/// controller is alive.</summary>
public interface ISceneController
{
    string SceneName { get; }

    IDispatcher Dispatcher { get; }

    /// <summary>Adds an exit to run before the scene unloads; false when it cannot be taken.</summary>
    bool AddExit(ISceneExit exit);

    void PrepareToUnload();

    bool ReadyToUnload { get; }

    void OnSceneClosing();

    ITaskFactory TaskFactory { get; }

    IRoutineFactory RoutineFactory { get; }
}
