using Mirlix.Publishing.Sdk;
using Norvane.Engine;

namespace Mirlix.Publishing.Platform;

/// <summary>The iPhone manager of this build: no native start.</summary>
public sealed class IphoneWexaServiceMgr(WEXAMgr root) : PlatformWexaServiceMgr(root)
{
    public const string PlaceholderAppId = "iphone-app-id";

    public override bool Setup(string? configJson, string? language) => false;

    public override string GetStore() => "apple";

    public override string GetAppID() => PlaceholderAppId;
}

/// <summary>The editor's manager, also the simulated SDK of a development desktop run.</summary>
public sealed class EngineEditorWexaServiceMgr(WEXAMgr root) : PlatformWexaServiceMgr(root)
{
    public override bool Setup(string? configJson, string? language)
    {
        EngineLog.Log("EngineEditor::initializeWexaService stub");
        WEXAMgr.Instance.AppIsReady();
        return true;
    }

    public override AppLifeCycleResumeState OnResume()
    {
        EngineLog.Log("EngineEditor::OnResume stub");
        return AppLifeCycleResumeState.ALCRS_RESUME;
    }

    public override void OnPaused() => EngineLog.Log("EngineEditor::OnPaused stub");

    public override string GetStore() => "google";
}

/// <summary>The desktop standalone player's manager: there is no native SDK, so nothing starts.</summary>
public sealed class StandaloneWexaServiceMgr(WEXAMgr root) : PlatformWexaServiceMgr(root)
{
    public override bool Setup(string? configJson, string? language) => false;

    public override string? GetStore() => null;
}
