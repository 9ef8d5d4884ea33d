using Mirlix.Kernel;
using Mirlix.Kernel.Contexts;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Signals;
using Mirlix.Kernel.Views;
using Mirlix.Scenes.Transitions;
using Norvane.Injection;

namespace Mirlix.Scenes;

/// <summary>
/// Sits beside a scene controller and, when the controller reports that its scene has started, dispatches
/// <see cref="StartSceneSignal"/> with the controller's scene name. It registers with the context above it, or with
/// the framework context when no context view is above it.
/// </summary>
public class SceneContextBridge : View
{
    [Inject]
    public StartSceneSignal startSceneSignal = null!;

    protected override void HandleFirstFrame()
    {
        base.HandleFirstFrame();
        if (!RegisteredWithContext && SceneServices.Application?.ModuleContainer.Get<IContextRoot>()?.FrameworkContext is { } framework)
        {
            RegisterWith(framework);
        }

        var controller = GetComponent<SceneController>();
        if (controller is null)
        {
            return;
        }

        controller.SceneStarted += () => startSceneSignal?.Dispatch(controller.SceneName);
    }
}
