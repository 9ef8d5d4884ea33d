/*
 * Handles clicks on promotional and other buttons, mostly by turning them into analytics events
 * through the plugin manager. Event names and parameters come from fields set in the scene, except
 * for the more-apps click, whose event depends on the current scene. Badly filled fields are
 * reported to the engine log, and nothing is sent.
 */
using Mirlix.Game.Content.Data;
using Mirlix.Game.Shell.Localization;
using Mirlix.Game.Shell.Services;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Views;
using Mirlix.UI;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Shell.Promotion;

/// <summary>The controller of a rewarded-video button: its click plays the click sound.</summary>
public class GameRVButtonControllerView : GameView
{
    [Inject]
    public SoundManager soundManager = null!;

    public Text? targetLabel;
    public bool iSRVReady;
    public bool iSNeedCheck = true;

    /// <summary>
    /// Resets both flags, so after each click the video counts as not ready and in need of a new
    /// check.
    /// </summary>
    public void OnClick()
    {
        ShellSounds.PlayClick(soundManager);
        iSRVReady = false;
        iSNeedCheck = true;
    }
}

/// <summary>Sends a button's analytics event, one per parameter pair set in the scene.</summary>
public class GameButtonFlurryView : GameView, IPointerClickHandler
{
    [Inject]
    public GamePluginManager pluginManager = null!;

    public bool needSceneId;
    public string eventName = "";
    /// <summary>
    /// Parallel to parameterValues: the name at index i belongs to the value at index i.
    /// </summary>
    public List<string> parameterNams = new();
    public List<string> parameterValues = new();

    public void OnPointerClick(PointerEventData eventData) => SendFlurryData();

    public void SendFlurryData()
    {
        // Three names with two values log an error and send nothing, while two empty lists match
        // and the event still goes out.
        if (parameterNams.Count != parameterValues.Count)
        {
            EngineLog.Error(SceneObject.Name + " Flurry Parameter Count Error !");
            return;
        }

        pluginManager.CommonButtonClickRecord(eventName, parameterNams, parameterValues, needSceneId);
    }
}

/// <summary>Logs a more-apps click on the map or the title scene.</summary>
public class MoreAppFlurry : GameView
{
    [Inject]
    public GamePluginManager pluginMgr = null!;

    [Inject]
    public GameData gameData = null!;

    public void OnClick()
    {
        // Clicks in other scenes are not logged.
        switch (gameData.currentSceneId)
        {
            case GameSceneId.Map:
                pluginMgr.LogEvent("Map", "Clicks", "More_Apps");
                break;
            case GameSceneId.CoverPage:
                pluginMgr.LogEvent("Cover_Page", "Clicks", "More_Apps");
                break;
        }
    }
}

/// <summary>Logs one event with one parameter set in the scene.</summary>
public class NormalButtonFlurry : GameView
{
    [Inject]
    public GamePluginManager pluginMgr = null!;

    public string flurryEvent = "";
    public string flurryKey = "";
    public string flurryValue = "";

    public void OnClick()
    {
        // The fields are checked in order and only the first empty one is reported; the event
        // needs all three. A value of spaces passes, as only null and empty are tested.
        if (string.IsNullOrEmpty(flurryEvent))
        {
            EngineLog.Error("flurryEvent is empty");
        }
        else if (string.IsNullOrEmpty(flurryKey))
        {
            EngineLog.Error("flurryKey is empty");
        }
        else if (string.IsNullOrEmpty(flurryValue))
        {
            EngineLog.Error("flurryValue is empty");
        }
        else
        {
            pluginMgr.LogEvent(flurryEvent, flurryKey, flurryValue);
        }
    }
}
