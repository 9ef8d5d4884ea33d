using Mirlix.Foundation.Collections;
using Weak = Mirlix.Foundation.Containers;

namespace Mirlix.Data.Documents;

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

/// <summary>An object node that notifies subscribers of changes. Reading and writing behave exactly as for
/// <see cref="DataObject"/>; changes are announced only through <see cref="InvokeHandlers"/>.</summary>
public class ObservableDataObject : DataObject
{
    private readonly ObservableHandlers<KeyValuePair<string, DataElement?>> _subscribers = new();

    public virtual void Subscribe(CollectionChangedEventHandler<KeyValuePair<string, DataElement?>> handler) => _subscribers.Subscribe(handler);

    /// <summary>Holds the handler weakly; the retainer keeps it alive as long as the retainer lives.</summary>
    public virtual void Subscribe(IRetainer retainer, CollectionChangedEventHandler<KeyValuePair<string, DataElement?>> handler) =>
        _subscribers.Subscribe(retainer, handler);

    public virtual void UnSubscribe(CollectionChangedEventHandler<KeyValuePair<string, DataElement?>> handler) => _subscribers.UnSubscribe(handler);

    /// <summary>Removes every firmly held handler bound to that object; weakly held ones stay.</summary>
    public virtual void UnSubscribe(object target) => _subscribers.UnSubscribe(target);

    public void InvokeHandlers(CollectionAction action, ICollection<KeyValuePair<string, DataElement?>>? newItems,
        ICollection<KeyValuePair<string, DataElement?>>? oldItems) => _subscribers.Invoke(this, action, newItems, oldItems);
}

/// <summary>An array node that notifies subscribers of changes. Reading and writing behave exactly as for
/// <see cref="DataArray"/>; changes are announced only through <see cref="InvokeHandlers"/>.</summary>
public class ObservableDataArray : DataArray
{
    private readonly ObservableHandlers<DataElement?> _subscribers = new();

    public virtual void Subscribe(CollectionChangedEventHandler<DataElement?> handler) => _subscribers.Subscribe(handler);

    /// <summary>Holds the handler weakly; the retainer keeps it alive as long as the retainer lives.</summary>
    public virtual void Subscribe(IRetainer retainer, CollectionChangedEventHandler<DataElement?> handler) => _subscribers.Subscribe(retainer, handler);

    public virtual void UnSubscribe(CollectionChangedEventHandler<DataElement?> handler) => _subscribers.UnSubscribe(handler);

    /// <summary>Removes every firmly held handler bound to that object; weakly held ones stay.</summary>
    public virtual void UnSubscribe(object target) => _subscribers.UnSubscribe(target);

    public void InvokeHandlers(CollectionAction action, ICollection<DataElement?>? newItems, ICollection<DataElement?>? oldItems) =>
        _subscribers.Invoke(this, action, newItems, oldItems);
}
