using System.Collections;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Signals;
using Mirlix.Game.Shell.Localization;
using Mirlix.Game.Shell.Main;
using Mirlix.Publishing.Ads;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.RateUs;
using Mirlix.Publishing.Sdk;
using Mirlix.UI;
using Mirlix.UI.Lists;
using Mirlix.UI.Modals;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Shell.Levels;

/// <summary>
/// The level switch behind <see cref="GameLoadLevelSignal"/>: it records the change in the game data, puts the
/// transition screen over everything, loads the target level, may show the transition interstitial, waits while
/// the entered scene holds the switch with <see cref="GameDelayLoadLevelSignal"/>, removes the screen, sets the
/// phone message the entered scene calls for and dispatches <see cref="GameLoadLevelFinishedSignal"/>. The work is
/// a routine on the persistent main controller, so it goes on across the load; the command keeps itself alive
/// until the finish. A request while a switch runs is ignored, but for the first one made once the screen is gone
/// (the entered scene shows and takes presses), which is carried out when the switch has ended.
/// </summary>
/// <remarks>
/// The modals live on the application's canvas, which outlasts every scene: when the scene left is unloaded, every
/// modal of the scene still open is closed (and the queued ones dropped), so no popup, countdown or button of one
/// scene is alive in the next. That happens once the scene's objects are gone and before the entered scene is built,
/// so what the entered scene opens stays. The application's own dialogs stay too (a failed save told as the scene
/// unloads, the server's): they are not the scene's.
/// </remarks>
public class GameLoadLevelButtonCommand : Command
{
    public const string TransitionTemplatePath = "UI Scene Transition";

    [Inject]
    public GameData mData = null!;

    [Inject]
    public GameMainController mainCtrl = null!;

    [Inject]
    public GameSceneId targetSceneId;

    [Inject]
    public GameDelayLoadLevelSignal delaySignal = null!;

    [Inject]
    public GameLoadLevelFinishedSignal fishedSignal = null!;

    [Inject]
    public GameLoadLevelSignal loadLevelSignal = null!;

    [Inject]
    public ILocationManager locationManager = null!;

    [Inject]
    public SoundManager soundManager = null!;

    [Inject]
    public IModalityManager modalityManager = null!;

    public string targetSceneName = "";
    public string targetSceneTransitionResName = TransitionTemplatePath;
    public bool mIsInterstitlaAdClosed;
    public bool delayLoadLevel;

    private LocationResultSignal? interstitialAdResultSignal;

    public override void Execute()
    {
        if (mainCtrl.IsLevelSwitchRunning)
        {
            if (mainCtrl.levelSwitchEnding && mainCtrl.nextLevel is null)
            {
                // The entered scene shows already and took a press (its one Go!, its back key): it is not lost.
                EngineLog.Warning("Scene ID = " + targetSceneId + " kept: the scene switch that runs is ending");
                mainCtrl.nextLevel = targetSceneId;
            }
            else
            {
                EngineLog.Warning("Scene ID = " + targetSceneId + " ignored: a scene switch is already running");
            }

            return;
        }

        EngineLog.Warning("Scene ID = " + targetSceneId);
        mainCtrl.levelSwitchEnding = false;
        Retain();
        delaySignal.AddListener(OnDelayLoadLevel);
        mData.lastSceneId = mData.currentSceneId;
        mData.currentSceneId = targetSceneId;
        if (targetSceneId is not (GameSceneId.None or GameSceneId.Map or GameSceneId.Home or GameSceneId.CoverPage)
            && !mData.RateusSceneList.Contains(targetSceneId))
        {
            mData.RateusSceneList.Add(targetSceneId);
        }

        targetSceneName = mData.GetSceneName(targetSceneId);
        mainCtrl.levelSwitch = mainCtrl.StartRoutine(LoadNewSceneProcess(), nameof(LoadNewSceneProcess));
        interstitialAdResultSignal = locationManager.locationClosedSignal;
        interstitialAdResultSignal.AddListener(OnLocationClosed);
    }

    /// <summary>Whether the transition interstitial is wanted for a switch to <paramref name="target"/> from
    /// <paramref name="left"/>.</summary>
    public static bool WantsInterstitial(GameSceneId target, GameSceneId left) => target switch
    {
        GameSceneId.Map => left == GameSceneId.Home,
        GameSceneId.Dress or GameSceneId.Spa or GameSceneId.MakeUp or GameSceneId.TShow or GameSceneId.CoverShoot
            or GameSceneId.Haute or GameSceneId.Mall => true,
        _ => false,
    };

    private void OnDelayLoadLevel(bool hold) => delayLoadLevel = hold;

    private void CloseModalsOfLeftScene(Scene left)
    {
        EngineScenes.SceneUnloaded -= CloseModalsOfLeftScene;
        var closed = modalityManager.CloseSceneModals();
        if (closed.Count > 0)
        {
            EngineLog.Log("closing the modals " + left.Name + " left open: " + string.Join(", ", closed));
        }
    }

    private void OnLocationClosed(LocationResult result)
    {
        if (result.location?.Name is "interstitial" or "sceneTransitions")
        {
            mIsInterstitlaAdClosed = true;
        }
    }

    private IEnumerator LoadNewSceneProcess()
    {
        SceneObject? screen = null;
        if (Resources.Load<SceneObject>(targetSceneTransitionResName) is { } template)
        {
            screen = EngineObject.Instantiate(template);
            EngineObject.KeepAcrossLoads(screen);
        }
        else
        {
            EngineLog.Error(targetSceneTransitionResName + " is not among the resources");
        }

        yield return null;

        EngineScenes.SceneUnloaded += CloseModalsOfLeftScene;
        if (!EngineScenes.Load(targetSceneName))
        {
            EngineScenes.SceneUnloaded -= CloseModalsOfLeftScene;
        }

        while (EngineScenes.IsLoadingLevel)
        {
            yield return WaitEndOfFrame.Instance;
        }

        soundManager.StopSoundLayer(SoundLayer.Main);
        yield return WaitEndOfFrame.Instance;

        var location = ApplicationLocation.Get("sceneTransitions");
        if (WantsInterstitial(targetSceneId, mData.lastSceneId) && mainCtrl.shouldShowInsterstitial && locationManager.IsReady(location))
        {
            mIsInterstitlaAdClosed = false;
            var muted = SoundManager.Layers.ToDictionary(layer => layer, soundManager.IsLayerMuted);
            soundManager.MuteAllLayers();
            LocationResult? shown = null;
            locationManager.Show(location).Then(result => shown = result);
            while (!mIsInterstitlaAdClosed && !(shown is { success: false }))
            {
                yield return WaitEndOfFrame.Instance;
            }

            // Each layer gets back its own mute flag, so the player's choice survives the ad.
            foreach (var (layer, wasMuted) in muted)
            {
                if (!wasMuted)
                {
                    soundManager.UnMuteSoundLayer(layer);
                }
            }
        }

        yield return new WaitSeconds(1f);
        while (delayLoadLevel)
        {
            yield return WaitEndOfFrame.Instance;
        }

        EngineObject.Destroy(screen);
        mainCtrl.levelSwitchEnding = true;
        yield return WaitEndOfFrame.Instance;

        Resources.UnloadUnusedAssets();
        AddPhoneMessage();
        yield return WaitEndOfFrame.Instance;

        delaySignal.RemoveListener(OnDelayLoadLevel);
        interstitialAdResultSignal?.RemoveListener(OnLocationClosed);
        mainCtrl.levelSwitch = null;
        mainCtrl.levelSwitchEnding = false;
        fishedSignal.Dispatch();
        Release();
        if (mainCtrl.nextLevel is { } next)
        {
            mainCtrl.nextLevel = null;
            loadLevelSignal.Dispatch(next);
        }
    }

    /// <summary>The phone message of the entered scene, through the game data's priority rule.</summary>
    private void AddPhoneMessage()
    {
        switch (mData.currentSceneId)
        {
            case GameSceneId.Dress:
            case GameSceneId.Haute:
            case GameSceneId.Mall:
                mData.curMsg = PhoneMsgType.EndDress;
                break;
            case GameSceneId.Spa:
                mData.curMsg = PhoneMsgType.EndSpa;
                break;
            case GameSceneId.MakeUp:
                mData.curMsg = PhoneMsgType.EndMakeUp;
                break;
            case GameSceneId.TShow:
                if (mData.curMsg == PhoneMsgType.FirstPlayNextTwo)
                {
                    _ = mData.useCurMsg;
                }

                break;
        }
    }
}
