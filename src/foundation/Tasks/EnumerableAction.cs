using System.Collections;
using Norvane.Engine;

namespace Mirlix.Foundation.Tasks;

/// <summary>
/// A piece of resumable work for a routine task: a fresh routine on every run, a name for log lines, an estimate
/// of its steps for progress and, optionally, a result delivered when the routine ends.
/// </summary>
public interface IEnumerableAction<T>
{
    event Action<T> ResultSet;

    /// <summary>Subscribes <paramref name="handler"/> to <see cref="ResultSet"/> (for every later run too), then runs.</summary>
    IEnumerator Run(Action<T> handler);

    /// <summary>Creates a fresh routine for the work.</summary>
    IEnumerator Run();

    /// <summary>Steps taken so far divided by the estimate; not clamped.</summary>
    float EstimateProgress(int iteration);

    string Name { get; }
}

/// <summary>An enumerable action with an untyped result.</summary>
public interface IEnumerableAction : IEnumerableAction<object?>
{
}

/// <summary>
/// Builds enumerable actions and routine factories: wrapping a plain action, waiting for a predicate, running plain
/// actions one per frame, and combining routines in sequence, in parallel and one after the other. Operations that
/// answer a routine factory build nothing until it is called, and every call builds a new routine.
/// </summary>
public static class EnumerableAction
{
    /// <summary>The estimate used when none is given: the largest 32-bit integer.</summary>
    public const int UnknownEstimate = int.MaxValue;

    private static Action? s_nullAction;

    static EnumerableAction() => EngineStatics.Register(() => s_nullAction = null);

    /// <summary>The shared action whose routine ends at once, named "NullAction", estimate 1.</summary>
    public static IEnumerableAction Null => s_nullAction ??= new Action(NullAction, 1, "NullAction");

    /// <summary>A routine that ends at its first step without waiting.</summary>
    public static IEnumerator NullAction()
    {
        yield break;
    }

    /// <summary>A routine whose first step calls <paramref name="action"/> and ends.</summary>
    public static IEnumerator WrapAction(System.Action action)
    {
        action();
        yield break;
    }

    public static IEnumerableAction Create(System.Action action) =>
        new Action(() => WrapAction(action), UnknownEstimate, "");

    public static IEnumerableAction Create(Func<IEnumerator> routineFactory) =>
        new Action(routineFactory, UnknownEstimate, "");

    public static IEnumerableAction Create(Func<IEnumerator> routineFactory, int estimatedIterations, string name) =>
        new Action(routineFactory, estimatedIterations, name);

    /// <summary>An action that waits, frame after frame and without time-out, until the predicate holds.</summary>
    public static IEnumerableAction Create(Func<bool> predicate) =>
        new Action(() => WaitForPredicate(predicate, -1f), UnknownEstimate, "");

    public static IEnumerableAction<T> Create<T>(Func<IEnumerator> routineFactory, Func<T> resultGetter) =>
        new Action<T>(routineFactory, resultGetter, UnknownEstimate, "");

    public static IEnumerableAction<T> Create<T>(Func<IEnumerator> routineFactory, Func<T> resultGetter, int estimatedIterations) =>
        new Action<T>(routineFactory, resultGetter, estimatedIterations, "<unkonwn>");

    public static IEnumerableAction<T> Create<T>(Func<IEnumerator> routineFactory, Func<T> resultGetter, int estimatedIterations, string name) =>
        new Action<T>(routineFactory, resultGetter, estimatedIterations, name);

    /// <summary>
    /// Checks the predicate at every step, the first included, and waits one frame while it is false. With a
    /// timeout of zero or more it ends anyway once more than <paramref name="timeout"/> seconds of game time passed
    /// since its first step (0 checks the predicate in the first step only); a negative timeout never ends it.
    /// It ends the same way whether the predicate held or the time ran out.
    /// </summary>
    public static IEnumerator WaitForPredicate(Func<bool> predicate, float timeout)
    {
        var start = Time.GameTime;
        while (timeout < 0f || Time.GameTime - start <= timeout)
        {
            if (predicate())
            {
                yield break;
            }

            yield return null;
        }
    }

    /// <summary>Each step calls the next action and waits one frame; the step after the last action ends it.</summary>
    public static IEnumerator FromActions(IEnumerable<System.Action> actions)
    {
        foreach (var action in actions)
        {
            action();
            yield return null;
        }
    }

    /// <summary>The routines one after the other: each one's waits pass through unchanged, and the next starts in
    /// the step in which the previous one ended.</summary>
    public static Func<IEnumerator> Serialize(params IEnumerable<Func<IEnumerator>> routineFactories) =>
        () => Sequence(routineFactories);

    public static IEnumerableAction Serialize(params IEnumerable<IEnumerableAction> actions) =>
        Create(() => Sequence(actions.Select(RunOf)), UnknownEstimate, "");

    /// <summary>The routines side by side: all are created first, then every unfinished one is stepped once per
    /// frame whatever it asked to wait for. It ends one frame after the step in which the last one ended.</summary>
    public static Func<IEnumerator> Parallelize(params IEnumerable<Func<IEnumerator>> routineFactories) =>
        () => Parallel(routineFactories);

    public static Func<IEnumerator> ParallelizeExpanded(params IEnumerable<Func<IEnumerator>> routineFactories) =>
        Parallelize(routineFactories);

    public static Func<IEnumerator> Concat(Func<IEnumerator> first, Func<IEnumerator> second) =>
        () => Sequence([first, second]);

    public static IEnumerableAction Concat(IEnumerableAction first, IEnumerableAction second) =>
        Create(() => Sequence([RunOf(first), RunOf(second)]), UnknownEstimate, "");

    private static Func<IEnumerator> RunOf(IEnumerableAction action) => action.Run;

    private static IEnumerator Sequence(IEnumerable<Func<IEnumerator>> factories)
    {
        foreach (var factory in factories)
        {
            var routine = factory();
            while (routine.MoveNext())
            {
                yield return routine.Current;
            }
        }
    }

    private static IEnumerator Parallel(IEnumerable<Func<IEnumerator>> factories)
    {
        // Two lists swapped every frame, so no list is allocated per frame. Each routine is stepped with its
        // nested routines run at once, as the engine would.
        var active = factories.Select(f => (IEnumerator)new NestedSteps(f())).ToList();
        var other = new List<IEnumerator>(active.Count);
        while (true)
        {
            other.Clear();
            foreach (var routine in active)
            {
                if (routine.MoveNext())
                {
                    other.Add(routine);
                }
            }

            yield return null;
            (active, other) = (other, active);
            if (active.Count == 0)
            {
                yield break;
            }
        }
    }

    /// <summary>An enumerable action over a routine factory with a result getter.</summary>
    public class Action<T> : IEnumerableAction<T>
    {
        protected readonly Func<IEnumerator> _actionFactory;
        protected readonly Func<T> _resultGetter;
        private readonly int _estimatedIterations;
        private readonly string _name;

        public Action(Func<IEnumerator> actionFactory, Func<T> resultGetter, int estimateIterations, string name)
        {
            _actionFactory = actionFactory;
            _resultGetter = resultGetter;
            _estimatedIterations = estimateIterations;
            _name = name;
        }

        public event System.Action<T>? ResultSet;

        public virtual IEnumerator Run(System.Action<T> handler)
        {
            ResultSet += handler;
            return Run();
        }

        public virtual IEnumerator Run() => new Enumerator(_actionFactory(), _resultGetter, r => ResultSet?.Invoke(r));

        public virtual float EstimateProgress(int iteration) => (float)iteration / _estimatedIterations;

        public virtual string Name => _name;

        public override string ToString() => $"[EnumerableAction: Name={_name}, Estimate={_estimatedIterations}]";

        /// <summary>The routine of one run: passes the inner routine's waits through, and when it ends reads the
        /// result and hands it to the result handler.</summary>
        public sealed class Enumerator : IEnumerator
        {
            private readonly IEnumerator _enumerator;
            private readonly Func<T> _resultGetter;
            private readonly System.Action<T> _resultHandler;
            private T _result = default!;
            private bool _ended;

            public Enumerator(IEnumerator enumerator, Func<T> resultGetter, System.Action<T> resultHandler)
            {
                _enumerator = enumerator;
                _resultGetter = resultGetter;
                _resultHandler = resultHandler;
            }

            public object? Current => _ended ? null : _enumerator.Current;

            public T Result => _result;

            public bool MoveNext()
            {
                if (_ended)
                {
                    return false;
                }

                if (_enumerator.MoveNext())
                {
                    return true;
                }

                _ended = true;
                _result = _resultGetter();
                _resultHandler(_result);
                return false;
            }

            public void Reset()
            {
                _enumerator.Reset();
                _ended = false;
            }
        }
    }

    /// <summary>An enumerable action with an untyped result, which is always null.</summary>
    public class Action : Action<object?>, IEnumerableAction
    {
        public Action(Func<IEnumerator> actionFactory, int estimatedIterations, string name)
            : base(actionFactory, static () => null, estimatedIterations, name)
        {
        }
    }
}
