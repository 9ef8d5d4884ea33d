/*
 * Pins down the delivery rules of the static message queue: a receiver gets only messages sent
 * under its name, in sending order, and not before the frame after the sending. Deliver is called
 * by hand and host.Step moves the frame on, so the boundary can be seen.
 */
using Mirlix.Publishing.Sdk;
using Norvane.Engine.Testing;
using Xunit;

namespace Mirlix.Tests.Publishing;

public class WexaMessageBusTests
{
    [Fact]
    public void A_receiver_gets_its_own_messages_of_earlier_frames_in_order_and_leaves_the_rest_queued()
    {
        using var host = new TestHost();
        var got = new List<string>();
        void Receive(string method, string text) => got.Add(method + ":" + text);

        WexaMessageBus.Deliver("A", Receive);
        Assert.Empty(got);

        WexaMessageBus.Send("A", "one", "1");
        // The null text appears as "other:" at the end, since joining null or empty text adds
        // nothing.
        WexaMessageBus.Send("B", "other", null);
        WexaMessageBus.Send("A", "two", "2");
        WexaMessageBus.Deliver("A", Receive);
        Assert.Empty(got); // sent this frame: delivered from the next one on

        host.Step();
        // Sent in the frame of the delivery, this message stays behind while one and two go out,
        // which leaves one pending.
        WexaMessageBus.Send("A", "three", "3");
        WexaMessageBus.Deliver("A", Receive);
        Assert.Equal(new[] { "one:1", "two:2" }, got);
        Assert.Equal(1, WexaMessageBus.Pending("A"));
        Assert.Equal(1, WexaMessageBus.Pending("B"));

        host.Step();
        WexaMessageBus.Deliver("A", Receive);
        WexaMessageBus.Deliver("B", Receive);
        Assert.Equal(new[] { "one:1", "two:2", "three:3", "other:" }, got);
        Assert.Equal(0, WexaMessageBus.Pending("A") + WexaMessageBus.Pending("B"));
    }
}
