using System.Collections;
using Mirlix.Foundation.Logging;
using Norvane.Engine;

namespace Mirlix.Foundation.Tasks;

/// <summary>Runs queued tasks one at a time, in enqueue order, each with its own timeout.</summary>
public interface ITaskQueue : ITaskFactory
{
    bool Active { get; set; }

    void Start();

    /// <summary>Runs every queued task inside the call (tasks enqueued meanwhile too), then raises
    /// <see cref="QueueEmpty"/> once.</summary>
    void HandleAll();

    ITask Enqueue(Action action, string name);

    ITask Enqueue(Func<IEnumerator> routineFactory, string name);

    ITask Enqueue(IEnumerableAction enumerableAction);

    /// <summary>Makes the queue wait, in its turn, until <paramref name="poller"/> returns true or
    /// <paramref name="timeout"/> passes (−1: no time-out). Nothing runs in parallel.</summary>
    ITask Parallelize(Func<bool> poller, float timeout, string name);

    int Count { get; }

    event Action QueueEmpty;
}

/// <summary>
/// A task factory component that runs its queued tasks one after another. Every start and every ending is logged
/// at Info level with the queue's object name as the logger module; an ending of any kind lets the next task
/// start, in the same frame. While the queue is empty it raises <see cref="QueueEmpty"/> once per frame.
/// Predicate tasks made through this factory (<see cref="FromPredicate"/>, <see cref="TaskFactory.NullTask"/>) are
/// enqueued as well.
/// </summary>
public class TaskQueue : TaskFactory, ITaskQueue
{
    private readonly Queue<QueueTask> _tasks = new();
    private readonly object _lock = new();
    private bool _active = true;
    private Routine? _loop;
    private QueueTask? _current;

    /// <summary>Whether the queue starts by itself at its first frame.</summary>
    public bool autoStart = true;

    /// <summary>One entry of the queue: a routine task hosted by the queue, under the policy ReportAsError.</summary>
    public class QueueTask : RoutineTask
    {
        /// <summary>The timeout the queue starts the task with; −1 (none) at construction.</summary>
        public float RequestedTimeout = -1f;

        public QueueTask(TaskFactory taskFactory, IEnumerableAction serialAction)
            : base(taskFactory, serialAction)
        {
        }
    }

    public event Action? QueueEmpty;

    /// <summary>An inactive queue postpones its next task by one frame.</summary>
    public bool Active
    {
        get => _active;
        set => _active = value;
    }

    public int Count
    {
        get
        {
            lock (_lock)
            {
                return _tasks.Count + (_current is null ? 0 : 1);
            }
        }
    }

    protected override void HandleFirstFrame() => Start();

    /// <summary>Starts the queue when <see cref="autoStart"/> is set.</summary>
    public void Start()
    {
        if (autoStart)
        {
            ManualStart();
        }
    }

    /// <summary>Starts the queue's routine, unless it already runs.</summary>
    public virtual void ManualStart()
    {
        if (_loop is { IsRunning: true })
        {
            CoreLogger.LogNotice(Name, "TaskQueue.ManualStart called when queue already handling!");
            return;
        }

        _loop = base.StartRoutine(Run(), "task queue");
    }

    public virtual void HandleAll()
    {
        for (var task = NextTask(); task is not null; task = NextTask())
        {
            task.Handle();
        }

        QueueEmpty?.Invoke();
    }

    public virtual ITask Enqueue(IEnumerableAction enumerableAction) => Add(new QueueTask(this, enumerableAction));

    public virtual ITask Enqueue(Func<IEnumerator> routineFactory, string name) =>
        Enqueue(EnumerableAction.Create(routineFactory, 1, name));

    public virtual ITask Enqueue(Action action, string name) =>
        Enqueue(() => EnumerableAction.WrapAction(action), name);

    public virtual ITask Parallelize(Func<bool> poller, float timeout, string name) =>
        Add(new QueueTask(this, EnumerableAction.Create(() => WaitOnCondition(poller), 1, name)) { RequestedTimeout = timeout });

    /// <summary>Enqueues a task that waits, without time-out, until <paramref name="poller"/> returns true.</summary>
    public override ITask FromPredicate(Func<bool> poller, string name)
    {
        var task = new QueueTask(this, EnumerableAction.Create(poller)) { Name = name };
        return Add(task);
    }

    /// <summary>The first queued task, taken off the queue, or none.</summary>
    internal QueueTask? NextTask()
    {
        lock (_lock)
        {
            return _tasks.Count > 0 ? _tasks.Dequeue() : null;
        }
    }

    private QueueTask Add(QueueTask task)
    {
        lock (_lock)
        {
            _tasks.Enqueue(task);
        }

        return task;
    }

    private IEnumerator Run()
    {
        while (true)
        {
            if (!_active)
            {
                yield return null;
            }

            var task = NextTask();
            _current = task;
            if (task is null)
            {
                QueueEmpty?.Invoke();
                yield return null;
                continue;
            }

            var finished = false;
            CoreLogger.LogInfo(Name, $"starting task...{task.Name}");
            task.Start(ending =>
            {
                CoreLogger.LogInfo(Name, FormattableString.Invariant($"done with task {task.Name}, result: {ending}, time: {task.DoneTime}"));
                finished = true;
            }, task.RequestedTimeout);
            while (!finished)
            {
                yield return null;
            }

            _current = null;
        }
    }
}
