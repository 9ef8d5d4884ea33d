using Mirlix.Data;
using Mirlix.Data.Models;
using Mirlix.Data.Store;

namespace Mirlix.Game.Content.Data;

/// <summary>The state "GameRecordState": the game's own memory of the player.</summary>
public class GameRecordData : IStateData
{
    public const string StateName = "GameRecordState";

    public string appVersion = "0.0.0";

    /// <summary>Play time in whole minutes.</summary>
    public int totalTime;

    public int totalSessionNum;

    public bool firstRateUsByDance;

    public bool canRateUs = true;

    /// <summary>Android permissions already asked: 1 camera, 2 storage.</summary>
    public int permissionRequestFlag;

    /// <summary>Finished photo gesture tips, each preceded by ";".</summary>
    public string finishedPhotoGestureTips = "";

    public bool firstMainEndRateUsUsed;

    public bool firstMsgShowed;

    public bool firstMsgTwoNextShowed;

    /// <summary>Names of the scenes already entered, each preceded by ";".</summary>
    public string firstEnterScenes = "";

    /// <summary>The saved outfit as the JSON text of a <see cref="MirlCharacterRecordData"/>.</summary>
    public string characterRecordData = "";

    public override string ToString() => ToLogString();

    public string ToLogString() => "GameRecordState: id=" + appVersion;

    public string GetStateName() => StateName;

    IStateData IStateData.Clone() => Clone();

    public GameRecordData Clone() => (GameRecordData)MemberwiseClone();
}
