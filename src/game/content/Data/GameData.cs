using Mirlix.Foundation;
using Norvane.Injection;

namespace Mirlix.Game.Content.Data;

/// <summary>
/// What the game's scenes, commands and views share without a database: the content tables fixed in code and the
/// state of one run (current scene and model, pending phone message, rate-prompt scenes, scores, working lists).
/// Nothing here is saved. The tables are built by the constructor, in the partial files named after them.
/// </summary>
public partial class GameData
{
    [Inject]
    public GameRecordStateModel recordStateModel = null!;

    /// <summary>The show stage levels, by the draw 1 to 4.</summary>
    public static readonly string[] TShowStageLevels =
        ["Model_T_Stage_01_01", "Model_T_Stage_01_02", "Model_T_Stage_02_01", "Model_T_Stage_02_02"];

    /// <summary>The stage of the first visit of the show.</summary>
    public const string FirstTShowStage = "Model_T_Stage_02_02";

    public bool AppIsNewInstalled;

    public GameSceneId currentSceneId;

    public GameSceneId lastSceneId;

    public readonly Dictionary<GameSceneId, string> targetSceneName = new();

    /// <summary>Show stages handed out recently (at most four).</summary>
    public readonly List<string> EnterTShowArr = new();

    private PhoneMsgType _CurMsg;

    public int rateusSceneNumberLimit = 3;

    /// <summary>The distinct activity scenes entered since the rate prompt was last offered.</summary>
    public List<GameSceneId> RateusSceneList = new();

    private GameCharacterTypes mCurRole = GameCharacterTypes.Ruv;

    public GameData()
    {
        BuildSceneNames();
        BuildCategoryBars();
        BuildCoverShoot();
        BuildShowTables();
        BuildDesignLooks();
        BuildSpaTables();
        _CurMsg = PhoneMsgType.None;
        BuildDressCodes();
        BuildAnimationSounds();
    }

    public GameCharacterTypes curRole
    {
        get => mCurRole;
        set => mCurRole = value;
    }

    /// <summary>The pending phone message. End-of-activity messages (100 to 199) replace each other; otherwise a
    /// message replaces the pending one only when it is not lower.</summary>
    public PhoneMsgType curMsg
    {
        get => _CurMsg;
        set
        {
            if (IsEndOfActivity(value) && IsEndOfActivity(_CurMsg))
            {
                _CurMsg = value;
            }
            else if (value >= _CurMsg)
            {
                _CurMsg = value;
            }
        }
    }

    public bool hasMsg => _CurMsg != PhoneMsgType.None;

    /// <summary>The pending message, which is cleared.</summary>
    public PhoneMsgType useCurMsg
    {
        get
        {
            var msg = _CurMsg;
            _CurMsg = PhoneMsgType.None;
            return msg;
        }
    }

    public void InitMesssageData()
    {
        _CurMsg = PhoneMsgType.None;
    }

    public void ClearRateusLimitData() => RateusSceneList.Clear();

    /// <summary>With true the current model's name; with false the name of another model.</summary>
    public string CurRoleName(bool current)
    {
        if (current)
        {
            return curRole.ToString();
        }

        var candidate = GameCharacterTypes.Ruv;
        while (candidate == GameCharacterTypes.None || candidate == curRole)
        {
            candidate = (GameCharacterTypes)RandomSource.Shared.Next(1, 5);
        }

        return candidate.ToString();
    }

    /// <summary>The level to load for a scene; empty for a scene without level.</summary>
    public string GetSceneName(GameSceneId id)
    {
        if (id == GameSceneId.TShow)
        {
            return GetTShowSceneName();
        }

        return targetSceneName.GetValueOrDefault(id, "");
    }

    /// <summary>The next show stage: never one of the recent stages; the first visit always gets the same one.</summary>
    public string GetTShowSceneName()
    {
        string level;
        do
        {
            level = TShowStageLevels[RandomSource.Shared.Next(1, 5) - 1];
            if (EnterTShowArr.Count >= 4)
            {
                EnterTShowArr.RemoveRange(0, 3);
            }
        }
        while (EnterTShowArr.Contains(level));

        if (recordStateModel.firstEnterScene(GameSceneId.TShow))
        {
            level = FirstTShowStage;
        }

        EnterTShowArr.Add(level);
        return level;
    }

    private static bool IsEndOfActivity(PhoneMsgType type) => (int)type is >= 100 and <= 199;

    private void BuildSceneNames()
    {
        targetSceneName[GameSceneId.CoverPage] = "CoverPage";
        targetSceneName[GameSceneId.Map] = "Map";
        targetSceneName[GameSceneId.Dress] = "Dressup";
        targetSceneName[GameSceneId.MakeUp] = "MakeUp";
        targetSceneName[GameSceneId.Spa] = "Spa";
        targetSceneName[GameSceneId.PhotoStudio] = "PhotoStudio";
        targetSceneName[GameSceneId.TShow] = TShowStageLevels[0];
        targetSceneName[GameSceneId.Home] = "Home";
        targetSceneName[GameSceneId.CoverShoot] = "CoverShoot";
        targetSceneName[GameSceneId.Haute] = "Haute";
        targetSceneName[GameSceneId.Mall] = "Mall";
    }
}
