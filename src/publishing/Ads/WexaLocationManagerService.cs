/*
 * Offers one location service for the supported platforms. WexaLocationManagerService picks an
 * implementation when constructed and forwards calls to it, adding a music pause around Show and
 * working out readiness from the status. The Android class calls a Java location manager, the
 * iPhone class returns fixed answers, and the editor class opens an overlay and sends the shown
 * report itself. A status or show result of 0 means not ready or not shown.
 */
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.RateUs;
using Mirlix.Publishing.Sdk;
using Norvane.Engine;

namespace Mirlix.Publishing.Ads;

/// <summary>The SDK's location service: picks the platform's implementation and asks the receiver to pause the
/// music around a show.</summary>
public sealed class WexaLocationManagerService : IWexaLocationManagerService
{
    private readonly IWexaLocationManagerService _impl;

    /// <summary>
    /// The choice is made once and kept for the life of the object; a variant not listed here makes
    /// the constructor throw. On Android the cast yields null when the manager's implementation has
    /// another type, which the Android service accepts as its parameter.
    /// </summary>
    public WexaLocationManagerService(IWexaServiceManager sm) => _impl = WexaPlatform.Variant switch
    {
        WexaPlatformKind.Android => new AndroidWexaLocationManagerService(sm.GetImplementation() as AndroidWexaServiceMgr),
        WexaPlatformKind.IPhone => new IphoneWexaLocationManagerService(),
        WexaPlatformKind.Editor => new EngineEditorWexaLocationManagerService(),
        _ => throw WexaPlatform.NotSupported("WexaLocationManagerService."),
    };

    public bool Setup() => _impl.Setup();

    public void wexaStartedEvent() => _impl.wexaStartedEvent();

    public long Show(string location)
    {
        var receiver = WexaEventSystem.Instance;
        // The pause is requested before the show, so that the music is asked to stop before the
        // content starts. The location's status goes along as the attributes.
        receiver?.PauseGameMusicEventNotification(LocationStatus(location), true, WexaEventSystem.MUSIC_PAUSE_CALLER_LOC_MGR);
        var status = _impl.Show(location);
        // Nothing was shown, so the pause is taken back under the same caller constant. After a
        // successful show this method does not resume the music.
        if (status == 0)
        {
            receiver?.PauseGameMusicEventNotification(LocationStatus(location), false, WexaEventSystem.MUSIC_PAUSE_CALLER_LOC_MGR);
        }

        return status;
    }

    public long LocationStatus(string location) => _impl.LocationStatus(location);

    /// <summary>
    /// Worked out from the status and not from the implementation's own IsLocationReady: a status
    /// of 2 gives true, 0 gives false.
    /// </summary>
    public bool IsLocationReady(string location) => LocationStatus(location) != 0;

    public bool IsViewVisible() => _impl.IsViewVisible();

    public void ReportLocation(string location) => _impl.ReportLocation(location);

    public object GetImplementation() => _impl;

    public string? GetLocations() => _impl.GetLocations();

    public void LevelOfFirstPopupStatus(bool enabled) => _impl.LevelOfFirstPopupStatus(enabled);
}

/// <summary>The Android location service over the SDK's Java location manager.</summary>
public sealed class AndroidWexaLocationManagerService(AndroidWexaServiceMgr? sm) : IWexaLocationManagerService, IWexaAndroidService
{
    private JavaObject? _androidLocationManagerService;

    /// <summary>
    /// Fetched on first use and then kept. If the lookup gives null, the next call tries again.
    /// </summary>
    public JavaObject? GetEngineJavaObject() => _androidLocationManagerService ??= AndroidJava.ServiceObject(sm, "getLocationMgr");

    /// <summary>
    /// Fetches the Java object at SDK start for its side effect, so later calls find it already
    /// kept.
    /// </summary>
    public void wexaStartedEvent() => GetEngineJavaObject();

    /// <summary>
    /// The web view delegate is set only after the location delegate has succeeded, and the result
    /// is true only when both did.
    /// </summary>
    public bool Setup() =>
        AndroidJava.SetDelegate("com.norvane.wexasdk.engine.EngineLocationMgrDelegate", "setLocationMgrDelegate", "com.norvane.wexasdk.engine.EngineLocationMgrDelegate NULL") &&
        AndroidJava.SetDelegate("com.norvane.wexasdk.engine.EngineWebViewDelegate", "setWebViewDelegate", "com.norvane.wexasdk.engine.EngineWebViewDelegate NULL");

    public long Show(string location) => AndroidJava.Answer(GetEngineJavaObject(), "show", 0L, location);

    /// <summary>
    /// The Java method is named like a yes-or-no question but is read as a long, which the wrapper
    /// compares with 0.
    /// </summary>
    public long LocationStatus(string location) => AndroidJava.Answer(GetEngineJavaObject(), "isLocationReady", 0L, location);

    /// <summary>
    /// The wrapper does not consult this; it uses LocationStatus.
    /// </summary>
    public bool IsLocationReady(string location) => false;

    public bool IsViewVisible() => AndroidJava.Answer(GetEngineJavaObject(), "isViewVisible", false);

    public void ReportLocation(string location) => AndroidJava.Call(GetEngineJavaObject(), "reportLocation", location);

    public object GetImplementation() => this;

    public string? GetLocations() => AndroidJava.Answer<string?>(GetEngineJavaObject(), "getLocations", null);

    public void LevelOfFirstPopupStatus(bool enabled) => AndroidJava.Call(GetEngineJavaObject(), "levelOfFirstPopupStatus", enabled);
}

/// <summary>The iPhone location service of this build: inert.</summary>
public sealed class IphoneWexaLocationManagerService : IWexaLocationManagerService
{
    public bool Setup() => false;

    public long Show(string location) => 100;

    public long LocationStatus(string location) => 100;

    public bool IsLocationReady(string location) => false;

    public bool IsViewVisible() => false;

    public void ReportLocation(string location)
    {
    }

    public string? GetLocations() => "What?";

    public void wexaStartedEvent()
    {
    }
}

/// <summary>The simulated location service: every location is ready, and a show puts the location overlay on
/// screen; its close button reports the close.</summary>
public sealed class EngineEditorWexaLocationManagerService : IWexaLocationManagerService
{
    public bool Setup() => true;

    public long Show(string location)
    {
        // The overlay is opened before the shown report is sent, so IsViewVisible is already true
        // for whoever handles the report.
        WexaLocationDebugButtons.Open(location);
        WexaMessageBus.Send(WexaEventSystem.ObjectName, "OnShown", WexaLocationDebugButtons.Payload(location));
        // The same constant is in the report's payload, so the return value and the report agree.
        return LocationMgrAttributes.LOCATION_MGR_ATTR_PLAYING_MUSIC;
    }

    /// <summary>
    /// Does not depend on the location, so an unknown name gets the same status as a known one.
    /// </summary>
    public long LocationStatus(string location) => LocationMgrAttributes.LOCATION_MGR_ATTR_PLAYING_MUSIC;

    public bool IsLocationReady(string location) => true;

    /// <summary>
    /// Follows the overlay itself, so it turns false once the overlay is closed.
    /// </summary>
    public bool IsViewVisible() => WexaLocationDebugButtons.Current is not null;

    public void ReportLocation(string location) => EngineLog.Log("EngineEditor::ReportLocation " + location);

    public void wexaStartedEvent()
    {
    }
}
