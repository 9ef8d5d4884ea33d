using System.Collections;
using Norvane.Engine;

namespace Mirlix.Foundation.Tasks;

/// <summary>
/// Steps a routine the way the engine does, but without frames: a yielded routine (an <see cref="IEnumerator"/>
/// that is not a wait instruction) runs nested at once, and every other wait instruction is ignored.
/// </summary>
public sealed class NestedSteps : IEnumerator
{
    private readonly Stack<IEnumerator> _stack = new();

    public NestedSteps(IEnumerator routine) => _stack.Push(routine);

    /// <summary>The wait instruction the innermost routine yielded last.</summary>
    public object? Current { get; private set; }

    /// <summary>Runs to the next wait instruction; false once the outermost routine ended.</summary>
    public bool MoveNext()
    {
        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            if (!top.MoveNext())
            {
                _stack.Pop();
                continue;
            }

            if (top.Current is IEnumerator nested and not IWaitInstruction)
            {
                _stack.Push(nested);
                continue;
            }

            Current = top.Current;
            return true;
        }

        Current = null;
        return false;
    }

    public void Reset() => throw new NotSupportedException("a nested run cannot be restarted");
}
