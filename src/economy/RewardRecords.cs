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
