using Mirlix.Foundation.Logging;

namespace Mirlix.Foundation.Collections;

/// <summary>
/// A list of weakly held callbacks: a callback lives only while someone else (a <see cref="Retainer"/>) holds it.
/// </summary>
public class WeakDelegateEvent<TDelegate>
    where TDelegate : Delegate
{
    private readonly List<System.WeakReference> _callbacks = new();

    public WeakDelegateEvent()
    {
        if (!typeof(TDelegate).IsSubclassOf(typeof(MulticastDelegate)))
        {
            throw new InvalidOperationException(typeof(TDelegate).Name + " is not a delegate type");
        }
    }

    /// <summary>Number of entries, dead ones included until the next <see cref="Invoke"/>.</summary>
    public int Count => _callbacks.Count;

    /// <summary>Adds a weakly held entry for the callback.</summary>
    public void Add(TDelegate callback) => _callbacks.Add(new System.WeakReference(callback));

    /// <summary>Removes every entry whose target is that very callback.</summary>
    public void Remove(TDelegate callback) => _callbacks.RemoveAll(w => ReferenceEquals(w.Target, callback));

    /// <summary>Drops the entries whose callbacks were reclaimed, then calls each live callback with the arguments,
    /// writing "calling delegate ..." as an Info line of the Default module first.</summary>
    public void Invoke(params object?[] args)
    {
        _callbacks.RemoveAll(w => !w.IsAlive);
        foreach (var entry in _callbacks.ToArray())
        {
            if (entry.Target is Delegate callback)
            {
                CoreLogger.LogInfo(string.Format("calling delegate {0}", callback));
                callback.DynamicInvoke(args);
            }
        }
    }
}
