using System.Collections;
using Mirlix.Foundation.Debugging;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Foundation.Tasks;

/// <summary>Starts and stops routines for services that are plain objects.</summary>
public interface IRoutineRunner
{
    Routine StartRoutine(IEnumerator routine);

    void StopRoutine(Routine handle);
}

/// <summary>The empty component that hosts the routines of a <see cref="RoutineRunner"/>.</summary>
public sealed class RoutineRunnerBehaviour : Component
{
}

/// <summary>
/// Hosts routines on a <see cref="RoutineRunnerBehaviour"/> that it attaches to the context's root object
/// (<see cref="contextView"/>) once, in <see cref="PostConstruct"/>, which the injector calls after setting it.
/// </summary>
public class RoutineRunner : IRoutineRunner
{
    /// <summary>The context's root object; set by the injector (or the constructor).</summary>
    public SceneObject? contextView;

    private RoutineRunnerBehaviour? mb;

    public RoutineRunner()
    {
    }

    public RoutineRunner(SceneObject contextView) => this.contextView = contextView;

    /// <summary>The component the routines run on, once attached.</summary>
    public RoutineRunnerBehaviour? Behaviour => mb;

    /// <summary>The step after injection: attaches the hosting component to the context view, once.</summary>
    [PostConstruct]
    public void PostConstruct()
    {
        if (mb is not null)
        {
            return;
        }

        Debugger.Assert(contextView is not null, "RoutineRunner needs its context view before PostConstruct");
        mb = contextView!.AddComponent<RoutineRunnerBehaviour>();
    }

    public Routine StartRoutine(IEnumerator routine)
    {
        if (mb is null)
        {
            PostConstruct();
        }

        return mb!.StartRoutine(routine);
    }

    public void StopRoutine(Routine handle) => mb?.StopRoutine(handle);
}
