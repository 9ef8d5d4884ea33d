using System.Collections;
using Mirlix.Game.Shell.Localization;
using Mirlix.UI;
using Mirlix.UI.Lists;
using Mirlix.UI.Modals;
using Mirlix.UI.Sound;
using Norvane.Engine;

namespace Mirlix.Game.Shell.Services;

/// <summary>The runtime-permission requests with their explaining alerts, and the alert itself.</summary>
public partial class GamePluginManager
{
    public const string AlertTemplatePath = "UIPrefabs/ShowAlertViewUIPrefab";
    public const string AlertFirstButtonName = "ShowAlertViewOne";

    /// <summary>The platform's permission bridge; none where the platform has none.</summary>
    public IPermissionBridge? permissionBridge;

    /// <summary>
    /// The request routine of a runtime permission, started by the caller. Off Android every permission is granted
    /// at once (no alert, nothing recorded); on Android it follows the platform's rules: a granted permission answers
    /// at once, one never asked is requested, one for which the platform wants a rationale is explained first, and
    /// one refused for good offers the app's settings page. <paramref name="onComplete"/> gets the answer once.
    /// </summary>
    public IEnumerator RequestPremission(string permission, string rationale, Action<bool>? onComplete)
    {
        var granted = false;
        EngineLog.Warning("RequestPremission: [" + permission + "] " + rationale);
        if (!mPermissionFlagsMapping.TryGetValue(permission, out var bit))
        {
            onComplete?.Invoke(false);
            yield break;
        }

        if (OnAndroid)
        {
            permissionBridge ??= AndroidPermissionBridge.Create();
        }

        if (!OnAndroid || permissionBridge is null)
        {
            // Only Android asks the player; a platform without a bridge has nothing to ask.
            onComplete?.Invoke(true);
            yield break;
        }

        var bridge = permissionBridge;
        var shouldRequested = true;
        if (bridge.CheckSelfPermission(permission))
        {
            granted = true;
            shouldRequested = false;
        }
        else
        {
            var showAlert = false;
            if (bridge.ShouldShowRequestPermissionRationale(permission))
            {
                EngineLog.Warning("RequestPremission: ShouldShowRequestPermissionRationale -> true");
                showAlert = true;
            }
            else if ((recordStateModel.PermissionRequestFlag & bit) != 0)
            {
                showAlert = true;
                shouldRequested = false;
                EngineLog.Warning("RequestPremission: already request");
            }

            if (showAlert)
            {
                EngineLog.Warning("RequestPremission: show request rationale");
                var title = GameLocalization.Get("txt_prompt_title_info");
                var ok = shouldRequested ? GameLocalization.Get("txt_prompt_button_ok") : GameLocalization.Get("txt_permission_open_settings");
                var cancel = shouldRequested ? "" : GameLocalization.Get("txt_prompt_button_no");
                var clickOK = false;
                yield return StartRoutine(ShowAlert(title, rationale, ok, cancel, answer => clickOK = answer));
                if (!shouldRequested && clickOK)
                {
                    EngineLog.Warning("RequestPremission: OpenAppSettings start");
                    OpenAppSettings();
                    yield return WaitEndOfFrame.Instance;
                    yield return WaitEndOfFrame.Instance;
                    shouldRequested = true;
                    EngineLog.Warning("RequestPremission: OpenAppSettings end");
                }
            }
        }

        if (!shouldRequested)
        {
            onComplete?.Invoke(granted);
            yield break;
        }

        recordStateModel.PermissionRequestFlag = recordStateModel.PermissionRequestFlag | bit;
        EngineLog.Warning("RequestPremission: request start");
        var processing = true;
        void OnResult(IReadOnlyList<string> names, IReadOnlyList<bool> grants)
        {
            for (var i = 0; i < names.Count && i < grants.Count; i++)
            {
                EngineLog.Warning("RequestPremission: [" + names[i] + "]<->[" + permission + "]: " + (grants[i] ? "True" : "False"));
                if (names[i] == permission)
                {
                    granted = grants[i];
                    break;
                }
            }

            processing = false;
        }

        bridge.OnRequestPermissionsResultEvent += OnResult;
        bridge.RequestPermissions(new[] { permission });
        while (processing)
        {
            yield return WaitEndOfFrame.Instance;
        }

        bridge.OnRequestPermissionsResultEvent -= OnResult;
        EngineLog.Warning("RequestPremission: request end -> granted: " + (granted ? "True" : "False"));
        onComplete?.Invoke(granted);
    }

    /// <summary>The alert routine: a masked modal with a title, a message and one or two buttons; the answer is
    /// true when the first button was pressed. The alert's buttons close it.</summary>
    public IEnumerator ShowAlert(string title, string message, string first, string? second, Action<bool>? onComplete)
    {
        var clickOne = false;
        var processing = true;
        void OnName(string buttonName)
        {
            processing = false;
            clickOne = buttonName == AlertFirstButtonName;
        }

        namebuttonSignal.AddListener(OnName);
        var handle = new AppModalHandle(AlertTemplatePath, IModalMaskType.Masked);
        modalityManager.Add(handle, true, false);
        if (handle.Parent?.GetComponentInChildren<GameUIAlertViewContentAdjuster>() is { } adjuster)
        {
            adjuster.UpdateContent(title, message, first, second);
        }

        while (processing)
        {
            yield return null;
        }

        namebuttonSignal.RemoveListener(OnName);
        onComplete?.Invoke(clickOne);
    }

    /// <summary>Opens the app's page of the system settings; the desktop has no such page, so this is logged only.</summary>
    public void OpenAppSettings() => EngineLog.Log("OpenAppSettings: package:" + AppPlatform.Identifier + " (no system settings page on this platform)");
}
