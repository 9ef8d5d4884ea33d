using Mirlix.Publishing.Platform;
using Mirlix.Publishing.RateUs;

namespace Mirlix.Publishing.Sdk;

// The SDK services that this build's native SDK does not contain: WEXAMgr finds no class for them, so their
// getters answer none and every caller skips them. Only the operations the bridge calls are declared.

public interface IWexaGameLevelData : IWexaService
{
    bool SetupGameLevelData();
}

public interface IWexaSplash : IWexaService
{
    bool SetupSplash();
}

public interface IWexaBanners : IWexaService
{
    void Hide();

    bool Show();

    float GetAdHeight();

    bool IsBlockingViewNeeded();

    bool IsActive();

    bool IsAlignedToTop();

    bool Setup();
}

public interface IWexaCrashTool : IWexaService
{
    void AddBreadCrumb(string crumb);

    void ClearAllBreradCrumbs();
}

public interface IWexaShare : IWexaService
{
    object GetImplementation();

    void ShareWithImage(string shareSubject, string shareBodyText, string appStoreUrl, string shareHeadLine);

    void ShareScreenshot();

    void ShareVideo(string pathToVideo);

    void ShareImage(string pathToImage);

    void ShareLink(string link);

    void ShareAppLink();
}

public interface IWexaCrossDevicePersistency : IWexaService
{
    void OnStoreChangeResponse(CDPResponse response);
}

public interface IWexaSingular : IWexaService
{
}




/// <summary>The SDK's external configuration: the configuration delegate and the experiment group.</summary>
public interface IWexaExternalConfiguration : IWexaService
{
    bool Setup();

    string? GetExperimentGroup();

    object GetImplementation();
}

/// <summary>The SDK's attribution service.</summary>
public interface IWexaAppsFlyer : IWexaService
{
    void ReportPurchase(string price, string currency);

    object GetImplementation();

    bool LogEvent(string name, IReadOnlyDictionary<string, object>? parameters);
}
