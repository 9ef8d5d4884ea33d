/*
 * Picks one configuration implementation for the running platform and forwards the calls to it.
 * Android works through a Java object that is fetched on first use, while iPhone and editor answer
 * a fixed group and always set up successfully. On any other platform the constructor throws.
 */
using Mirlix.Publishing.Platform;
using Norvane.Engine;

namespace Mirlix.Publishing.Sdk;

/// <summary>The SDK's remote configuration: registers the configuration delegate and asks for the experiment group.</summary>
public sealed class WexaExternalConfiguration : IWexaExternalConfiguration
{
    private readonly IWexaExternalConfiguration _impl;

    /// <summary>
    /// If the service manager's implementation is not the Android one, the cast passes null;
    /// construction still succeeds and Setup later returns false.
    /// </summary>
    public WexaExternalConfiguration(IWexaServiceManager sm) => _impl = WexaPlatform.Variant switch
    {
        WexaPlatformKind.Android => new AndroidWexaExternalConfiguration(sm.GetImplementation() as AndroidWexaServiceMgr),
        WexaPlatformKind.IPhone => new FixedExternalConfiguration(IphoneWexaServiceMgr.PlaceholderAppId),
        WexaPlatformKind.Editor => new FixedExternalConfiguration(null),
        _ => throw WexaPlatform.NotSupported("External Configuration."),
    };

    public bool Setup() => _impl.Setup();

    public void wexaStartedEvent() => _impl.wexaStartedEvent();

    public string? GetExperimentGroup() => _impl.GetExperimentGroup();

    /// <summary>
    /// Answers the platform object rather than this wrapper, so callers can cast it to the Android
    /// type.
    /// </summary>
    public object GetImplementation() => _impl;

    /// <summary>The iPhone (a placeholder group) and editor (none) variants.</summary>
    private sealed class FixedExternalConfiguration(string? group) : IWexaExternalConfiguration
    {
        public bool Setup() => true;

        public string? GetExperimentGroup() => group;

        public object GetImplementation() => this;

        public void wexaStartedEvent()
        {
        }
    }
}

/// <summary>The Android external configuration over the SDK's Java object.</summary>
public sealed class AndroidWexaExternalConfiguration(AndroidWexaServiceMgr? sm) : IWexaExternalConfiguration, IWexaAndroidService
{
    private JavaObject? _externalConfigurationService;

    /// <summary>
    /// A Java object once found is kept; a null answer is not, so the next call asks again.
    /// </summary>
    public JavaObject? GetEngineJavaObject() => _externalConfigurationService ??= AndroidJava.ServiceObject(sm, "getExtConfiguration");

    /// <summary>
    /// Called for its side effect: it fetches and keeps the Java object before the first query.
    /// </summary>
    public void wexaStartedEvent() => GetEngineJavaObject();

    public object GetImplementation() => this;

    public bool Setup()
    {
        if (sm is null)
        {
            EngineLog.Error("AndroidWexaExternalConfiguration:: Setup without the Android service manager");
            return false;
        }

        return AndroidJava.SetDelegate("com.norvane.wexasdk.engine.EngineConfigurationDelegate", "setConfigurationDelegate",
            "AndroidWexaExternalConfiguration:: Setup NULL configuration delegate ");
    }

    public string? GetExperimentGroup() => AndroidJava.Answer<string?>(GetEngineJavaObject(), "getExperimentGroup", null);
}
