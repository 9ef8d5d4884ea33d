using Mirlix.Publishing.Platform;
using Mirlix.Publishing.Sdk;
using Norvane.Engine;
using Norvane.Engine.Testing;

namespace Mirlix.Tests.Publishing;

/// <summary>A headless engine on a chosen platform with the fake native SDK installed.</summary>
public abstract class PublishingFixture : IDisposable
{
    protected PublishingFixture(WexaPlatformKind platform = WexaPlatformKind.Android)
    {
        WexaPlatform.Override = platform;
        Sdk = new FakeWexaSdk();
    }

    protected TestHost Host { get; } = new();

    protected FakeWexaSdk Sdk { get; }

    protected IEnumerable<string> Lines => Host.Log.Entries.Select(e => e.Message);

    protected IEnumerable<string> Errors => Host.Log.Errors;

    protected static WexaEventSystem Receiver => WexaEventSystem.Instance!;

    public void Dispose() => Host.Dispose();

    /// <summary>Sets the SDK up with a configuration; answers the set-up's result.</summary>
    protected static bool SetUp(string config = "{}") => WEXAMgr.Instance.Setup(null, config);

    /// <summary>Sends an object message to the receiver and steps the frames that deliver it.</summary>
    protected void Send(string method, string text = "")
    {
        _ = WexaEventSystem.Instance;
        WexaMessageBus.Send(WexaEventSystem.ObjectName, method, text);
        Host.Step(2);
    }
}
