using Mirlix.Game.Content.Data;
using Mirlix.Game.Shell.Buttons;
using Mirlix.Game.Shell.Localization;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Views;
using Mirlix.Publishing.Analytics;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.Sdk;
using Mirlix.UI;
using Mirlix.UI.Lists;
using Mirlix.UI.Modals;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Shell.Services;

/// <summary>
/// The game's service front on the game shell, alive for the whole run: it counts sessions and play minutes in
/// the game record, chooses the game language, asks for the dress code of the day, wraps the analytics service in
/// small event operations (plain events of at most one parameter, timed events and the timed stay in a scene),
/// names scenes for analytics, answers camera mirroring per device model and screenshot paths, and runs the
/// runtime-permission requests with their alerts.
/// </summary>
public partial class GamePluginManager : GameView
{
    public const string PERMISSION_READ_EXTERNAL_STORAGE = "android.permission.READ_EXTERNAL_STORAGE";
    public const string PERMISSION_WRITE_EXTERNAL_STORAGE = "android.permission.WRITE_EXTERNAL_STORAGE";
    public const string PERMISSION_CAMERA = "android.permission.CAMERA";

    /// <summary>Seconds of game time per play-time minute.</summary>
    public const float recorDuration = 60f;

    public const string SceneDurationSuffix = "_duration_unlocked";

    [Inject]
    public RequestGeneralLocalNotificationSignal requestGeneralLocalNotificationSignal = null!;

    [Inject]
    public RequestDressCodesSignal requestDressCodesSignal = null!;

    [Inject]
    public DressCodesChangeSignal dressCodesChangeSignal = null!;

    [Inject]
    public IAnalyticsService flurryAnalystics = null!;

    [Inject]
    public GameRecordStateModel recordStateModel = null!;

    [Inject]
    public GameData gameData = null!;

    public Dictionary<string, int> mPermissionFlagsMapping = new(StringComparer.Ordinal);

    [Inject]
    public IModalityManager modalityManager = null!;

    [Inject]
    public GameCommonNameButtonSignal namebuttonSignal = null!;

    public List<string> listFrontCamScaleXReverseDevices = new();
    public List<string> listFrontCamScaleYReverseDevices = new();
    public List<string> listBackCamScaleXReverseDevices = new();
    public List<string> listBackCamScaleYReverseDevices = new();

    /// <summary>The device language of the studio's Android plugin ("en-US" off Android).</summary>
    public static Func<string> DeviceLanguage { get; set; } = PluginLanguage;

    private GameLanguage mLanguage = GameLanguage.English;

    static GamePluginManager() => EngineStatics.Register(() => DeviceLanguage = PluginLanguage);

    private static string PluginLanguage() => MirlCommonAndroid.GetCurrentLanguage() ?? "";
    private float timeRecord;

    /// <summary>The language chosen at registration.</summary>
    public GameLanguage Language => mLanguage;

    public bool IsGFWCustomized => false;

    private static bool OnAndroid => AppPlatform.PlatformName == "Android";

    protected override void OnRegister()
    {
        base.OnRegister();
        dressCodesChangeSignal.AddListener(DressUpCodeRequiredFlurry);
        InitScaleReverseDevices();
        InitRecordTime();
        InitLanguage();
        requestGeneralLocalNotificationSignal.Dispatch();
        requestDressCodesSignal.Dispatch();
        InitPermissionFlagMapping();
    }

    protected override void OnUnRegister()
    {
        dressCodesChangeSignal.RemoveListener(DressUpCodeRequiredFlurry);
        base.OnUnRegister();
    }

    protected override void HandleUpdate() => CheckRecordTime();

    // ---- analytics ----

    public void LogEvent(string eventName) => flurryAnalystics.LogEvent(eventName, new Dictionary<string, object>(), false);

    public void LogEvent(string eventName, string paraName, object paraValue) =>
        flurryAnalystics.LogEvent(eventName, new Dictionary<string, object> { [paraName] = paraValue }, false);

    public void LogStartEvent(string eventName) => flurryAnalystics.LogEvent(eventName, new Dictionary<string, object>(), true);

    public void LogStartEvent(string eventName, string paraName, object paraValue) =>
        flurryAnalystics.LogEvent(eventName, new Dictionary<string, object> { [paraName] = paraValue }, true);

    public void LogEndEvent(string eventName) => flurryAnalystics.EndLogEvent(eventName, new Dictionary<string, object>());

    public void LogEndEvent(string eventName, string paraName, object paraValue) =>
        flurryAnalystics.EndLogEvent(eventName, new Dictionary<string, object> { [paraName] = paraValue });

    /// <summary>The analytics name of a scene.</summary>
    public static string GetFlurryStringBySceneId(GameSceneId sceneId) => sceneId switch
    {
        GameSceneId.Map => "MAP",
        GameSceneId.Dress => "Boutique",
        GameSceneId.Spa => "SPA",
        GameSceneId.MakeUp => "Makeup",
        GameSceneId.PhotoStudio => "Photo_Booth",
        GameSceneId.TShow => "Fashion_Show",
        GameSceneId.Home => "Character_Selection",
        GameSceneId.CoverShoot => "Cover_Shoot",
        GameSceneId.Haute => "Haute_Couture",
        GameSceneId.Mall => "Mall",
        GameSceneId.CoverPage => "Cover_Page",
        _ => "Empty_Scene",
    };

    public void StartCurSceneDurationFlurry(GameSceneId sceneId) => LogStartEvent(GetFlurryStringBySceneId(sceneId) + SceneDurationSuffix);

    public void EndCurSceneDurationFlurry(GameSceneId sceneId) => LogEndEvent(GetFlurryStringBySceneId(sceneId) + SceneDurationSuffix);

    /// <summary>One event per parameter pair, named after the current scene first when <paramref name="needSceneId"/>.</summary>
    public void CommonButtonClickRecord(string eventName, IList<string> parameterNames, IList<string> parameterValues, bool needSceneId)
    {
        if (needSceneId)
        {
            eventName = GetFlurryStringBySceneId(gameData.currentSceneId) + "_" + eventName;
        }

        for (var i = 0; i < parameterNames.Count; i++)
        {
            LogEvent(eventName, parameterNames[i], parameterValues[i]);
        }
    }

    public void SceneBackToMapFlurry(GameSceneId sceneId) => LogEvent("Back_to_Map", "From_Scene", GetFlurryStringBySceneId(sceneId));

    /// <summary>Reports the dress code of the day by its raw style names.</summary>
    public void DressUpCodeRequiredFlurry() =>
        LogEvent("DressUp_Code_Required", "Code", gameData.CurDefaultMasterProperty + " & " + gameData.CurDefaultDeputyProperty);

    // ---- device answers ----

    public float FrontCamScaleXReverse => Mirrored(listFrontCamScaleXReverseDevices, OnAndroid ? -1f : 1f);

    public float FrontCamScaleYReverse => Mirrored(listFrontCamScaleYReverseDevices, 1f);

    public float BackCamScaleXReverse => Mirrored(listBackCamScaleXReverseDevices, 1f);

    public float BackCamScaleYReverse => Mirrored(listBackCamScaleYReverseDevices, OnAndroid ? -1f : 1f);

    /// <summary>The file path of a screenshot: the temporary cache folder joined with the name, ".png" added
    /// unless the name already ends in it.</summary>
    public static string ScreenshotPath(string name)
    {
        var file = name.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? name : name + ".png";
        return Path.Combine(AppPlatform.TemporaryCachePath, file);
    }

    /// <summary>A packaged resource of type <typeparamref name="T"/>, asked twice before giving up.</summary>
    public static T? LoadResourceMatchDevice<T>(string path) where T : class =>
        Resources.Load<T>(path) ?? Resources.Load<T>(path);

    private static float Mirrored(List<string> devices, float baseValue)
    {
        var model = AppPlatform.DeviceModel;
        foreach (var fragment in devices)
        {
            if (model.Contains(fragment, StringComparison.Ordinal))
            {
                return -baseValue;
            }
        }

        return baseValue;
    }

    // ---- registration steps ----

    private void InitScaleReverseDevices()
    {
        listFrontCamScaleXReverseDevices = new List<string> { "Amazon KF", "KFJW" };
        listFrontCamScaleYReverseDevices = new List<string> { "Amazon KF", "KFJW" };
        listBackCamScaleXReverseDevices = new List<string> { "Amazon KF", "Nexus 5X" };
        listBackCamScaleYReverseDevices = new List<string> { "Amazon KF", "Nexus 5X" };
    }

    private void InitRecordTime()
    {
        timeRecord = Time.GameTime + recorDuration;
        recordStateModel.totalSessionNum = recordStateModel.totalSessionNum + 1;
    }

    /// <summary>Adds one play-time minute once a minute of game time has passed, at most one per frame.</summary>
    private void CheckRecordTime()
    {
        if (timeRecord < Time.GameTime)
        {
            timeRecord = Time.GameTime + recorDuration;
            recordStateModel.totalTime = recordStateModel.totalTime + 1;
        }
    }

    private void InitLanguage()
    {
        mLanguage = OnAndroid
            ? GameLanguages.FromDeviceLanguage(DeviceLanguage())
            : GameLanguages.FromSystemLanguage(AppPlatform.SystemLanguage);
        GameLocalization.localizationHasBeenSet = true;
        GameLocalization.language = GameLanguages.ColumnName(mLanguage);
    }

    private void InitPermissionFlagMapping()
    {
        mPermissionFlagsMapping = new Dictionary<string, int>(StringComparer.Ordinal)
        {
            [PERMISSION_CAMERA] = 1,
            [PERMISSION_READ_EXTERNAL_STORAGE] = 2,
            [PERMISSION_WRITE_EXTERNAL_STORAGE] = 2,
        };
    }
}
