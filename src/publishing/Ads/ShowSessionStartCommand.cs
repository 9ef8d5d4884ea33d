/*
 * Opens the AppLoaded location at start-up and asks for banners after it has closed. Execute first
 * checks the launch count and, in the editor, a settings switch; either can end the command before
 * anything is opened. Otherwise the command retains itself, opens the popup handle and waits for
 * OnClosed, which dispatches the banner request and releases it.
 */
using Mirlix.Data;
using Mirlix.Data.Configs;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;
using Mirlix.Foundation.Preferences;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Settings;
using Mirlix.Kernel.Views;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.Popups;
using Mirlix.Publishing.Sdk;
using Mirlix.UI;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Publishing.Ads;

/// <summary>Offers the session-start location, from the second launch on unless the first session is asked for
/// too; the banners are asked for once it closed.</summary>
public class ShowSessionStartCommand : GameCommand
{
    /// <summary>
    /// The config key under which the time-out is looked up, not the time-out itself.
    /// </summary>
    public const string SessionStartTimeOut = "SessionStartTimeOut";

    /// <summary>The launch count the start-up keeps in the preferences.</summary>
    public const string TimesLaunchedKey = "TimesLaunched";

    private IPopupHandle? popupHandle;

    [Inject]
    public ILocationManager locationManager = null!;

    [Inject]
    public GeneralParameterConfigModel generalParamtersConfigModel = null!;

    [Inject]
    public RequestBannersSignal requestBannersSignal = null!;

    public override void Execute()
    {
        logger.Log("ShowSessionStartCommand: Attempting to show start if available");
        var onFirstSession = generalParamtersConfigModel.GetBool("ShowSessionStartOnFirstSession", true);
        logger.Log(Tag, "ShowSessionStartOnFirstSession :" + onFirstSession);
        var launches = NVPreferences.GetValue(TimesLaunchedKey, 1);
        logger.Log(Tag, "App Launch count : " + launches);
        // With the fallbacks, a count of 1 and true, the first test holds but the second does not,
        // so the location is offered. A config value of false skips it at count 1; from count 2 on
        // the flag no longer matters.
        if (launches < 2 && !onFirstSession)
        {
            logger.Log("ShowSessionStartCommand: skipping show in first game session");
            return;
        }

        // The setting is read in the editor variant only, as the && stops earlier on other
        // platforms.
        if (WexaPlatform.Variant == WexaPlatformKind.Editor && !RavikSettingsData.Instance.IsShowingSessionStartInEditor)
        {
            logger.Log("ShowSessionStartCommand: skipping show in Engine Editor");
            return;
        }

        // Both skips return before this point, so they have nothing to release.
        Retain();
        popupHandle = locationManager.Get(ApplicationLocation.AppLoaded);
        popupHandle.Closed.AddListener(OnClosed);
        // The open result is just logged; the close drives what follows. The time-out falls back
        // to 10.
        popupHandle.Open(result => logger.Log("ShowSessionStartCommand - result: " + result.success),
            generalParamtersConfigModel.GetFloat(SessionStartTimeOut, 10f));
    }

    private void OnClosed(LocationResult result)
    {
        popupHandle?.Closed.RemoveListener(OnClosed);
        logger.Log("ShowSessionStartCommand - SessionStart Location closed");
        logger.Log("ShowSessionStartCommand - after attempt to show session start, requesting banners to show");
        requestBannersSignal.Dispatch();
        Release();
    }
}
