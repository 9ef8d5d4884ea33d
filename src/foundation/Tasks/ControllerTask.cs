using System.Collections;
using Norvane.Engine;

namespace Mirlix.Foundation.Tasks;

/// <summary>
/// Base of tasks whose work is the routine <see cref="Controller"/>. Starting runs it inside a routine task made
/// by the task factory (with that factory's exception policy), and the controller task ends when, and how, that
/// inner task ends. Cancelling is up to the subclass.
/// </summary>
public abstract class ControllerTask : BaseTask
{
    private static ITaskFactory? s_defaultTaskFactory;

    static ControllerTask() => EngineStatics.Register(() => s_defaultTaskFactory = null);

    private readonly ITaskFactory _taskFactory;

    /// <summary>The timeout given to <see cref="Start(float)"/>.</summary>
    protected float _timeout;

    /// <summary>Takes the program's shared task factory (<see cref="DefaultTaskFactory"/>).</summary>
    protected ControllerTask()
        : this(DefaultTaskFactory)
    {
    }

    protected ControllerTask(ITaskFactory taskFactory) => _taskFactory = taskFactory;

    /// <summary>
    /// The task factory of controller tasks made without one: the application's, once the application sets it.
    /// Until then (or once the one set is destroyed) a task factory on its own object, kept across loads.
    /// </summary>
    public static ITaskFactory DefaultTaskFactory
    {
        get
        {
            if (s_defaultTaskFactory is null || s_defaultTaskFactory is EngineObject { IsAlive: false })
            {
                var host = new SceneObject(nameof(TaskFactory));
                EngineObject.KeepAcrossLoads(host);
                s_defaultTaskFactory = host.AddComponent<TaskFactory>();
            }

            return s_defaultTaskFactory;
        }
        set => s_defaultTaskFactory = value;
    }

    /// <summary>Raised when the task starts, after its state became <see cref="TaskState.Started"/>.</summary>
    public event Action? Starting;

    public override ITask Start(float timeout)
    {
        if (RefuseRestart())
        {
            return this;
        }

        _timeout = timeout;
        _startTime = Time.RealTimeSinceStartup;
        InvokeStarting();
        _taskFactory.FromEnumerableAction(Controller).Start(InvokeDone, timeout);
        return this;
    }

    /// <summary>Runs the controller routine inside the call, ignoring its waits, then ends
    /// <see cref="TaskEnding.Done"/> (or <see cref="TaskEnding.Timeout"/> at the step limit).</summary>
    public override TaskEnding Handle()
    {
        var ending = RunToEnd(Controller());
        InvokeDone(ending);
        return ending;
    }

    /// <summary>The work of the task.</summary>
    public abstract IEnumerator Controller();

    protected void InvokeStarting()
    {
        _taskState = TaskState.Started;
        Starting?.Invoke();
    }
}
