using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.Sdk;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Publishing;

// The core services of the publishing SDK that the framework context binds. The real providers are bound through
// the runtime bindings; an interface they leave unbound is answered by its Null provider.

/// <summary>The SDK core initializer: sets the SDK up; its promise resolves when that was tried.</summary>
public interface IWexaCoreInitializer
{
    IPromise Init();
}

/// <summary>The SDK's core services.</summary>
public interface IWexaCoreServices
{
    /// <summary>Offers the back key to the SDK's app life-cycle manager; true when the SDK handled it.</summary>
    bool OnBackPressed();
}

/// <summary>Crash reporting.</summary>
public interface ICrashTools
{
    void AddBreadCrumb(string crumb);

    void ClearAllBreadCrumbs();

    /// <summary>Records a step the application took, for a later crash report.</summary>
    void LeaveBreadcrumb(string breadcrumb) => AddBreadCrumb(breadcrumb);
}

/// <summary>Facts about the application package.</summary>
public interface IAppInfo
{
    string? ApplicationId => BundleIdentifier;

    string? BundleIdentifier => null;

    /// <summary>The application's version text.</summary>
    string? BundleVersion { get; }
}

/// <summary>Resolves its promise at once.</summary>
public class NullWexaCoreInitializer : NullService, IWexaCoreInitializer
{
    private readonly Promise promise = new();

    public NullWexaCoreInitializer() => promise.Resolve();

    public bool Done => true;

    public IPromise Init() => promise;
}

/// <summary>Never handles the back key.</summary>
public class NullWexaCoreServices : IWexaCoreServices
{
    public bool OnBackPressed() => false;
}

/// <summary>Only logs the breadcrumbs.</summary>
public class NullWexaCrashTools : ICrashTools
{
    public void AddBreadCrumb(string crumb) => EngineLog.Log("NullWexaCrashTools.AddBreadCrumb: " + crumb);

    public void ClearAllBreadCrumbs() => EngineLog.Log("NullWexaCrashTools.ClearAllBreadCrumbs");
}

/// <summary>Fixed answers.</summary>
public class NullAppInfoService : IAppInfo
{
    public string ApplicationId => "NullAppInfoService";

    public string BundleIdentifier => "NullBundleIdentifier";

    public string BundleVersion => "0";
}

/// <summary>The back key goes to the SDK first.</summary>
public class WExaCoreServices : IWexaCoreServices
{
    public bool OnBackPressed() => WEXAMgr.Instance.OnBackPressed();
}

/// <summary>Breadcrumbs for the SDK's crash tool, when the build has one (this one has none).</summary>
public class WExaCrashTools : ICrashTools
{
    public bool IsStandAlone { get; } = WexaPlatform.Current == WexaPlatformKind.Standalone;

    public void AddBreadCrumb(string crumb)
    {
        if (!IsStandAlone)
        {
            WEXAMgr.Instance.GetCrashMonitoringToolService()?.AddBreadCrumb(crumb);
        }
    }

    public void ClearAllBreadCrumbs()
    {
        if (!IsStandAlone)
        {
            WEXAMgr.Instance.GetCrashMonitoringToolService()?.ClearAllBreradCrumbs();
        }
    }
}

/// <summary>The package's identifier and the build's version from the SDK bridge.</summary>
public class AppInfoService : IAppInfo
{
    public string? ApplicationId => WEXAMgr.Instance.BundleIdentifier;

    public string? BundleIdentifier => WEXAMgr.Instance.BundleIdentifier;

    public string? BundleVersion => WexaSerializedData.Instance?.bundleVersion;
}

/// <summary>Opens other apps of the studio; nothing in this game uses it.</summary>
public class AppLauncherService
{
    public void OpenAppLauncher(string appUrl, string appId, string storeID)
    {
    }
}

/// <summary>The analytics target bits.</summary>
public static class AnalyticsTargets
{
    public const long ANALYTICS_TARGET_FLURRY = 1;
    public const long ANALYTICS_TARGET_NV_ANALYTICS = 2;
    public const long ANALYTICS_TARGET_DELTA_DNA = 4;
    public const long ANALYTICS_WEXA_INTERNAL_TARGETS = 3;
}
