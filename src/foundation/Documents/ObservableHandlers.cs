using Mirlix.Foundation.Collections;
using Weak = Mirlix.Foundation.Containers;

namespace Mirlix.Foundation.Documents;

/// <summary>
/// The subscribers of an observable node: handlers held firmly until they unsubscribe, and handlers held weakly and
/// kept alive by a retainer that the subscriber owns, so that they go with their owner without an unsubscription.
/// </summary>
internal sealed class ObservableHandlers<T>
{
    private readonly List<CollectionChangedEventHandler<T>> _handlers = new();
    private readonly List<Weak.WeakReference<CollectionChangedEventHandler<T>>> _autoReleaseHandlers = new();

    public void Subscribe(CollectionChangedEventHandler<T> handler)
    {
        if (!_handlers.Contains(handler))
        {
            _handlers.Add(handler);
        }
    }

    public void Subscribe(IRetainer retainer, CollectionChangedEventHandler<T> handler)
    {
        _autoReleaseHandlers.Add(new Weak.WeakReference<CollectionChangedEventHandler<T>>(handler));
        retainer.Retain(handler);
    }

    public void UnSubscribe(CollectionChangedEventHandler<T> handler) => _handlers.Remove(handler);

    public void UnSubscribe(object target) => _handlers.RemoveAll(h => ReferenceEquals(h.Target, target));

    /// <summary>Calls the firm handlers in order, drops the weak references whose handlers were reclaimed, then calls
    /// the remaining weak handlers in order. A handler that raises stops the notification.</summary>
    public void Invoke(object sender, CollectionAction action, ICollection<T>? newItems, ICollection<T>? oldItems)
    {
        foreach (var handler in _handlers.ToArray())
        {
            handler(sender, action, newItems, oldItems);
        }

        _autoReleaseHandlers.RemoveAll(w => w.Target is null);
        foreach (var reference in _autoReleaseHandlers.ToArray())
        {
            reference.Target?.Invoke(sender, action, newItems, oldItems);
        }
    }
}
