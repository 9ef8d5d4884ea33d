/*
 * Checks how calls arriving directly from native code are queued and routed. Handlers registered
 * under a name get the call in a later frame, and a name without any goes to the receiver's own
 * handler. Each test therefore raises callbacks, steps the host, and only then looks at the
 * effects; queries that return a value are the exception and answer immediately.
 */
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.Sdk;
using Xunit;

namespace Mirlix.Tests.Publishing;

public class DirectCallbackTests : PublishingFixture
{
    [Fact]
    public void Registered_handlers_run_once_each_in_order_in_a_later_frame_and_unregistered_ones_no_more()
    {
        var calls = new List<string>();
        Action<string> first = m => calls.Add("first " + m);
        Action<string> second = m => calls.Add("second " + m);
        // The value is discarded because only the effect of reading the property is wanted, before
        // any callback is raised.
        _ = Receiver;
        WexaEventSystem.RegisterNativeCallback("custom", first);
        WexaEventSystem.RegisterNativeCallback("custom", second);
        // Registering the same handler again must add nothing: the expected list has "first a"
        // once, in its original place before second.
        WexaEventSystem.RegisterNativeCallback("custom", first);

        WexaEventSystem.WexaEventCallbackFromNative("custom", "a");
        // A null message reaches the handlers as empty text, which gives the entries "first " and
        // "second ".
        WexaEventSystem.WexaEventCallbackFromNative("custom", null);
        Assert.Empty(calls);
        Host.Step(2);
        WexaEventSystem.UnregisterNativeCallback("custom", first);
        WexaEventSystem.WexaEventCallbackFromNative("custom", "b");
        Host.Step(2);

        Assert.Equal(["first a", "second a", "first ", "second ", "second b"], calls);
    }

    [Fact]
    public void A_name_without_handlers_reaches_the_receivers_own_handler_and_a_missing_name_is_refused()
    {
        var shown = 0;
        Receiver.onBannerShownEvent += () => shown++;

        WexaEventSystem.WexaEventCallbackFromNative("onBannerShown", "");
        // An unknown name must pass without an exception and without disturbing the other calls;
        // the null name is the one that must log an error.
        WexaEventSystem.WexaEventCallbackFromNative("NoSuchHandler", "x");
        WexaEventSystem.WexaEventCallbackFromNative(null, "x");
        Host.Step(2);

        Assert.Equal(1, shown);
        Assert.Contains("WexaEventCallbackFromNative: a callback without a name", Errors);
    }

    [Fact]
    public void A_call_with_an_answer_answers_only_pure_queries_and_queues_a_handler()
    {
        Receiver.onGetSceneName += () => "Map";
        var willShow = 0;
        Receiver.onRewardedAdWillShowEvent += () => willShow++;

        Assert.Equal("{\"sceneName\":\"Map\"}", WexaEventSystem.WexaEventCallbackFromNativeWithReturn("OnGetSceneName", ""));
        // A name that stands for an event rather than a query returns null and is queued, so the
        // counter stays 0 until the host steps. An unknown name also returns null.
        Assert.Null(WexaEventSystem.WexaEventCallbackFromNativeWithReturn("OnRewardedAdWillShow", ""));
        Assert.Null(WexaEventSystem.WexaEventCallbackFromNativeWithReturn("Nothing", ""));
        Assert.Equal(0, willShow);
        Host.Step(2);

        Assert.Equal(1, willShow);
    }

    [Fact]
    public void After_the_set_up_the_receiver_forwards_its_three_direct_callbacks_once()
    {
        Assert.True(SetUp());
        // Repeats the registration after SetUp; if the forwarding were added twice, the counter
        // below would reach 2.
        Receiver.RegisterNativeCallbacksAfterWexaInitialization();
        var willShow = 0;
        Receiver.onRewardedAdWillShowEvent += () => willShow++;

        WexaEventSystem.WexaEventCallbackFromNative("OnRewardedAdWillShow", "");
        Host.Step(2);

        Assert.Equal(1, willShow);
    }
}
