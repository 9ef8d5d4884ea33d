using System.Globalization;
using Mirlix.Foundation.Collections;
using Mirlix.Social;

namespace Mirlix.Data;

/// <summary>The built-in progress values; a value's name is its restriction key.</summary>
public enum ProgressType
{
    maxLevel = 0,
    rank = 1,
    xp = 2,
    topScore = 3,
}

/// <summary>The state "progressState": highest level won, experience, the rank it earned, top score and free
/// progress counters.</summary>
public class ProgressStateData : IStateData
{
    public const string StateName = "progressState";

    public int maxLevel;
    public int xp;
    public int topScore;

    /// <summary>The index of the current rank in "rank_config".</summary>
    public int rankIndex;

    /// <summary>Free progress counters, normally of type State.</summary>
    public List<GameElementData> progress = new();

    public string GetStateName() => StateName;

    public string ToLogString() => string.Format(CultureInfo.InvariantCulture,
        "ProgressStateData: Progress:{0}, maxLevel:{1}, rank:{2}, xp:{3}, topScore:{4}",
        progress.ArrayString(), maxLevel, rankIndex, xp, topScore);

    IStateData IStateData.Clone() => Clone();

    public ProgressStateData Clone()
    {
        var copy = (ProgressStateData)MemberwiseClone();
        copy.progress = RecordLists.Copy(progress);
        return copy;
    }

    public override string ToString() => ToLogString();
}

/// <summary>One row of "level_state": the best result played in a level.</summary>
public class LevelStateData : ISharedData
{
    public const string TableName = "level_state";

    /// <summary>The level's configuration id.</summary>
    public string? id;

    public int score;
    public int xpGained;
    public MatchStatus status;
    public List<ItemData> itemsInUse = new();
    public List<GameElementData> progress = new();
    public List<GameElementData> currenciesEarned = new();

    /// <summary>Further values, as typed amounts.</summary>
    public List<GameElementData> properties = new();

    public string GetTableName() => TableName;

    public string GetId() => id ?? "";

    public string ToLogString() => string.Format(CultureInfo.InvariantCulture,
        "[LevelSharedData: LevelConfigId={0}, Score={1}, XpGained={2}, Status={3}, ItemsInUse={4}, Progress={5}, CurrenciesEarned={6}, Properties={7}]",
        id, score, xpGained, status, itemsInUse.ArrayString(), progress.ArrayString(), currenciesEarned.ArrayString(),
        properties.ArrayString());

    ISharedData ISharedData.Clone() => Clone();

    public LevelStateData Clone()
    {
        var copy = (LevelStateData)MemberwiseClone();
        copy.itemsInUse = RecordLists.Copy(itemsInUse);
        copy.progress = RecordLists.Copy(progress);
        copy.currenciesEarned = RecordLists.Copy(currenciesEarned);
        copy.properties = RecordLists.Copy(properties);
        return copy;
    }

    public override string ToString() => ToLogString();
}

/// <summary>One rank of "rank_config", earned above an experience threshold.</summary>
public class RankConfigData : IConfigData
{
    public const string TableName = "rank_config";

    public string? id;

    /// <summary>The rank's position, stored in the progress record's rank index.</summary>
    public int index;

    public string? name;

    /// <summary>The experience threshold.</summary>
    public int xp;

    /// <summary>Key of a text for the rank-up.</summary>
    public string? rankUpTextId;

    public List<GameElementData> restrictions = new();
    public List<GenericPropertyData> properties = new();

    public string GetTableName() => TableName;

    public string GetId() => id ?? "";

    public string ToLogString() => string.Format(CultureInfo.InvariantCulture,
        "RankConfigData: Id:{0}, Name: {1}, Xp:{2}, RankUpTextId:{3}, Index:{4},Restrictions:{5},Properties:{6}",
        id, name, xp, rankUpTextId, index, restrictions.ArrayString(), properties.ArrayString());

    public bool IsBlob() => false;

    IConfigData IConfigData.Clone() => Clone();

    public RankConfigData Clone()
    {
        var copy = (RankConfigData)MemberwiseClone();
        copy.restrictions = RecordLists.Copy(restrictions);
        copy.properties = RecordLists.Copy(properties);
        return copy;
    }

    public override string ToString() => ToLogString();
}
