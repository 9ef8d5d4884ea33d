using Mirlix.Foundation.Collections;
using Weak = Mirlix.Foundation.Containers;

namespace Mirlix.Foundation.Documents;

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
