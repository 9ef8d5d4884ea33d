using System.Globalization;
using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Records;
using Mirlix.Data.Store;
using Mirlix.Foundation.Collections;

namespace Mirlix.Economy;

public enum RewardType
{
    Advent = 0,
    Consecutive = 1,
    NonConsecutive = 2,
    Random = 3,
    MysteryBox = 4,
}

public enum DelayType
{
    Hours = 0,
    Days = 1,
    Minutes = 2,
    None = 3,
}

/// <summary>A reward schedule of "reward_config".</summary>
public class RewardConfigData : IConfigData
{
    public const string TableName = "reward_config";

    public string id = "";
    public RewardType rewardType;
    public DelayType delayType;
    public List<int> delays = new();
    public float socialFactor;
    public float rvFactor;
    public bool doubleFactor;
    public bool permanentSocialFactor;
    public List<GameElementData> restrictions = new();

    public string GetTableName() => TableName;

    public string GetId() => id;

    public string ToLogString() => string.Format(CultureInfo.InvariantCulture,
        "[RewardConfigData: id={0}, rewardType={1}, delayType={2}, delays={3}, socialFactor={4}, rvFactor={5}, doubleFactor={6}, permanentSocialFactor={7}, restrictions={8}]",
        id, rewardType, delayType, delays.ArrayString(), socialFactor, rvFactor, doubleFactor, permanentSocialFactor, restrictions.ArrayString());

    public bool IsBlob() => false;

    public IConfigData Clone()
    {
        var copy = (RewardConfigData)MemberwiseClone();
        copy.delays = new List<int>(delays);
        copy.restrictions = RecordLists.Copy(restrictions);
        return copy;
    }

    public override string ToString() => ToLogString();
}

/// <summary>One item of a reward schedule, of "reward_item_config".</summary>
public class RewardItemConfigData : IConfigData
{
    public const string TableName = "reward_item_config";

    public string id = "";
    public float weight;
    public float rangeMultiplayer = 1;
    public List<GameElementData> rewards = new();
    public List<GameElementData> restrictions = new();
    public bool allowSocialFactor;
    public bool allowRVFactor;
    public string rewardConfigId = "";
    public int index;

    public string GetTableName() => TableName;

    public string GetId() => id;

    public string ToLogString() => string.Format(CultureInfo.InvariantCulture,
        "[RewardItemConfigData: id={0}, weight={1}, rangeMultiplayer={2}, rewards={3}, rewardConfigId={4}, index={5}]",
        id, weight, rangeMultiplayer, rewards.ArrayString(), rewardConfigId, index);

    public bool IsBlob() => false;

    public IConfigData Clone()
    {
        var copy = (RewardItemConfigData)MemberwiseClone();
        copy.rewards = RecordLists.Copy(rewards);
        copy.restrictions = RecordLists.Copy(restrictions);
        return copy;
    }

    public override string ToString() => ToLogString();
}

/// <summary>One claim of a reward item.</summary>
public class RewardItemData
{
    public string rewardItemConfigId = "";
    public string rewardConfigId = "";

    /// <summary>The claim time in server form ("2015-01-01T00:00:00Z").</summary>
    public string rewardDate = "";

    public RewardItemData Clone() => (RewardItemData)MemberwiseClone();

    public override string ToString() => "[RewardItemData: " + rewardConfigId + "/" + rewardItemConfigId + " at " + rewardDate + "]";
}

/// <summary>The state "rewardState": the claim history in claim order.</summary>
public class RewardStateData : IStateData
{
    public const string StateName = "rewardState";

    public List<RewardItemData> rewards = new();

    public string GetStateName() => StateName;

    public string ToLogString() => "[RewardStateData: rewards=" + rewards.ArrayString() + "]";

    public IStateData Clone() => new RewardStateData { rewards = rewards.Select(r => r.Clone()).ToList() };

    public override string ToString() => ToLogString();
}

/// <summary>What a random draw gave: the rewards and the drawn item; the empty result carries neither.</summary>
public class RewardData
{
    public List<GameElementData>? rewards;
    public string? rewardItemId;
}
