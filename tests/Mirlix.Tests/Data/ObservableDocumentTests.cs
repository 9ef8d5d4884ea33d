/*
 * Checks how observable arrays and objects keep their change subscribers. A firm subscription is a
 * bare handler, while a weak one is tied to a Retainer and ends when that is collected. The tests
 * call InvokeHandlers directly, so notification is checked apart from real edits to the document.
 */
using System.Runtime.CompilerServices;
using Mirlix.Foundation.Collections;
using Mirlix.Foundation.Documents;
using Xunit;

namespace Mirlix.Tests.Data;

public class ObservableDocumentTests
{
    private sealed class Listener
    {
        public readonly List<string> Calls = new();

        /// <summary>
        /// A null collection is recorded as 0, since some tests pass null for the added items.
        /// </summary>
        public void OnArray(object sender, CollectionAction action, ICollection<DataElement?>? added, ICollection<DataElement?>? removed) =>
            Calls.Add("array " + action + " " + (added?.Count ?? 0));

        public void OnObject(object sender, CollectionAction action, ICollection<KeyValuePair<string, DataElement?>>? added,
            ICollection<KeyValuePair<string, DataElement?>>? removed) => Calls.Add("object " + action);
    }

    [Fact]
    public void Firm_subscribers_are_called_once_each_and_weak_ones_once_per_subscription()
    {
        var array = new ObservableDataArray();
        var listener = new Listener();
        var retainer = new Retainer();
        var weakCalls = 0;
        CollectionChangedEventHandler<DataElement?> weak = (_, _, _, _) => weakCalls++;

        // Two delegates for the same method and target are equal, so the repeated firm
        // subscription counts once. The weak one is not merged and runs twice.
        array.Subscribe(listener.OnArray);
        array.Subscribe(listener.OnArray);
        array.Subscribe(retainer, weak);
        array.Subscribe(retainer, weak);
        array.InvokeHandlers(CollectionAction.Add, new List<DataElement?> { 1 }, null);

        Assert.Equal(new[] { "array Add 1" }, listener.Calls);
        Assert.Equal(2, weakCalls);
        // Without this the runtime could collect the retainer before the handlers run, and the
        // weak count would fall short.
        GC.KeepAlive(retainer);
    }

    [Fact]
    public void A_weak_subscriber_goes_with_its_retainer()
    {
        var obj = new ObservableDataObject();
        var calls = new List<string>();
        var retainerRef = SubscribeThroughShortLivedRetainer(obj, calls);

        // The second collection reclaims whatever became unreachable once finalizers had run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(retainerRef.IsAlive);
        obj.InvokeHandlers(CollectionAction.Reset, null, null);
        Assert.Empty(calls);
    }

    /// <summary>
    /// Inlining could leave the retainer referenced from the caller's frame and keep it alive
    /// through the collection. The handler captures the list and not the retainer, for the same
    /// reason.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference SubscribeThroughShortLivedRetainer(ObservableDataObject obj, List<string> calls)
    {
        var retainer = new Retainer();
        obj.Subscribe(retainer, (_, action, _, _) => calls.Add(action.ToString()));
        // Shows that the subscription works while the retainer lives; otherwise the later silence
        // would prove nothing.
        obj.InvokeHandlers(CollectionAction.Add, null, null);
        Assert.Equal(new[] { "Add" }, calls);
        calls.Clear();
        return new WeakReference(retainer);
    }

    [Fact]
    public void Unsubscribing_a_target_removes_its_firm_handlers_and_leaves_its_weak_ones()
    {
        var obj = new ObservableDataObject { ["a"] = 1 };
        var listener = new Listener();
        var retainer = new Retainer();
        obj.Subscribe(listener.OnObject);
        obj.Subscribe(retainer, listener.OnObject);

        // The cast selects the overload that removes by target. One call is heard afterwards, from
        // the weak subscription, though it leads to the same listener.
        obj.UnSubscribe((object)listener);
        obj.InvokeHandlers(CollectionAction.Remove, null, null);
        Assert.Equal(new[] { "object Remove" }, listener.Calls);

        var array = new ObservableDataArray();
        array.Subscribe(listener.OnArray);
        // This is a new delegate object, so removal has to compare by target and method. The list
        // still holds the one earlier call afterwards.
        array.UnSubscribe(listener.OnArray);
        array.InvokeHandlers(CollectionAction.Add, null, null);
        Assert.Single(listener.Calls);
        Assert.Equal("{\"a\": 1}", obj.ToString());
        GC.KeepAlive(retainer);
    }
}
