using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Foundation.Text;
using Norvane.Engine;

namespace Mirlix.Game.Content.Data;

/// <summary>
/// The persistent game record. Every setter stores the value and saves the whole record at once. While no record is
/// loaded, reads give a new record's values and setters change nothing (the base logs that).
/// </summary>
public class GameRecordStateModel : StateModel<GameRecordData>
{
    /// <summary>The application version this build records.</summary>
    public static string CurrentVersion { get; set; } = ShippedVersion;

    private const string ShippedVersion = "1.0.6";

    static GameRecordStateModel() => EngineStatics.Register(() => CurrentVersion = ShippedVersion);

    private static readonly GameRecordData Defaults = new();

    private GameRecordData Data => _data ?? Defaults;

    /// <summary>True on the first read after an install or update: the stored version is older than the current
    /// one by its numeric components. The current version is then stored.</summary>
    public bool AppIsNewInstalled
    {
        get
        {
            if (_data is null || VersionOrder.Compare(_data.appVersion, CurrentVersion) >= 0)
            {
                return false;
            }

            _data.appVersion = CurrentVersion;
            Save();
            return true;
        }
    }

    public string AppVersion => Data.appVersion;

    public int totalTime
    {
        get => Data.totalTime;
        set => SaveChange(nameof(totalTime), d => d.totalTime = value);
    }

    public int totalSessionNum
    {
        get => Data.totalSessionNum;
        set => SaveChange(nameof(totalSessionNum), d => d.totalSessionNum = value);
    }

    public bool getCanRateus() => Data.canRateUs;

    /// <summary>Sets the flag; saves only when asked (otherwise the value rides along with the next save).</summary>
    public void setCanRateus(bool value, bool save)
    {
        if (_data is null)
        {
            NoRecord(nameof(setCanRateus));
            return;
        }

        _data.canRateUs = value;
        if (save)
        {
            Save();
        }
    }

    public int PermissionRequestFlag
    {
        get => Data.permissionRequestFlag;
        set => SaveChange(nameof(PermissionRequestFlag), d => d.permissionRequestFlag = value);
    }

    public string GetFinishedPhotoGestureTips() => Data.finishedPhotoGestureTips;

    public void SetFinishedPhotoGestureTips(string tip) =>
        SaveChange(nameof(SetFinishedPhotoGestureTips), d => d.finishedPhotoGestureTips += ";" + tip);

    /// <summary>True while the scene's name occurs nowhere in the entered scenes.</summary>
    public bool firstEnterScene(GameSceneId scene) => !Data.firstEnterScenes.Contains(scene.ToString(), StringComparison.Ordinal);

    /// <summary>Marks the scene entered and saves the record, so a first visit's behaviour never comes back; a scene
    /// already marked changes nothing and is not saved again.</summary>
    public void SetFirstEnteredScene(GameSceneId scene)
    {
        if (_data is null)
        {
            NoRecord(nameof(SetFirstEnteredScene));
            return;
        }

        if (!firstEnterScene(scene))
        {
            return;
        }

        _data.firstEnterScenes += ";" + scene;
        Save();
    }

    public string EnteredScenesString => Data.firstEnterScenes;

    public bool firstMainEndRateUsUsed
    {
        get => Data.firstMainEndRateUsUsed;
        set => SaveChange(nameof(firstMainEndRateUsUsed), d => d.firstMainEndRateUsUsed = value);
    }

    public bool firstMsgShowed
    {
        get => Data.firstMsgShowed;
        set => SaveChange(nameof(firstMsgShowed), d => d.firstMsgShowed = value);
    }

    public bool firstNextTowMsgShowed
    {
        get => Data.firstMsgTwoNextShowed;
        set => SaveChange(nameof(firstNextTowMsgShowed), d => d.firstMsgTwoNextShowed = value);
    }

    /// <summary>The saved outfit, parsed anew on each read.</summary>
    public MirlCharacterRecordData GetCharacterRecordData => new(Data.characterRecordData);

    public void SetCharacterRecord(GameCharacterTypes type, IEnumerable<string> ids)
    {
        var text = new MirlCharacterRecordData(type.ToString(), ids).ToJsonString();
        SaveChange(nameof(SetCharacterRecord), d => d.characterRecordData = text);
    }
}
