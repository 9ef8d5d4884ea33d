/*
 * Runs the title scene between registration and unregistration. Registering swaps the music, joins
 * the back-button service and opens the timed visit; unregistering leaves the service, hides the
 * more-apps button and closes the visit. The scene id stored at the start links the two timing
 * calls.
 */
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Signals;
using Mirlix.Kernel;
using Mirlix.Kernel.Application;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Views;
using Mirlix.UI;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Content.Title;

/// <summary>The title scene: starts the room music, times the visit, owns the back key (on Android it quits the
/// game) and hides the more-apps button when the scene is left.</summary>
public class GameCoverPageManager : GameView, IBackButtonListener
{
    [Inject]
    public ShowOrHideMoreAppsSignal moreAppsSignal = null!;

    [Inject]
    public SoundManager soundManager = null!;

    [Inject]
    public IGameSceneEvents pluginManager = null!;

    [Inject]
    public IBackButtonService backButtonService = null!;

    [Inject]
    public GameData gameData = null!;

    public GameSceneId mCurSceneId;

    protected override void OnRegister()
    {
        base.OnRegister();
        // The music layer is cleared first so that the room track replaces what was playing there.
        soundManager.StopSoundLayer(SoundLayer.Music);
        soundManager.PlaySound(CustomSoundMapping.Map.RoomBgMusic, SoundLayer.Music, true);
        SubscribeToBackButtonEvent();
        // Kept as a copy so that the visit ends under the id it started with, even if gameData has
        // moved on to another scene.
        mCurSceneId = gameData.currentSceneId;
        pluginManager.StartCurSceneDurationFlurry(mCurSceneId);
    }

    protected override void OnUnRegister()
    {
        UnSubscribeFromBackButtonEvent();
        moreAppsSignal.Dispatch(false);
        pluginManager.EndCurSceneDurationFlurry(mCurSceneId);
        base.OnUnRegister();
    }

    public void SubscribeToBackButtonEvent() => backButtonService.AddListener(this);

    public void UnSubscribeFromBackButtonEvent() => backButtonService.RemoveListener(this);

    public bool HandleBackButtonPress()
    {
        // The click is logged before quitting; on other platforms the press does nothing, yet true
        // is still returned.
        if (AppPlatform.PlatformName == "Android")
        {
            pluginManager.LogEvent("CoverPage", "Clicks", "Andriod_BackButton");
            AppPlatform.Quit();
        }

        return true;
    }
}
