/*
 * Describes one item that RewardService can pay out: its weight in random draws, its rewards and
 * which multipliers may act on them.
 */
using System.Globalization;
using Mirlix.Data;
using Mirlix.Data.Records;
using Mirlix.Data.Store;
using Mirlix.Foundation.Collections;

namespace Mirlix.Economy;

/// <summary>One item of a reward schedule, of "reward_item_config".</summary>
public class RewardItemConfigData : IConfigData
{
    public const string TableName = "reward_item_config";

    public string id = "";
    public float weight;
    /// <summary>
    /// Upper end of a random factor that starts at 1: a 3 gives a factor between 1 and 3, while 1
    /// or less applies none.
    /// </summary>
    public float rangeMultiplayer = 1;
    public List<GameElementData> rewards = new();
    public List<GameElementData> restrictions = new();
    public bool allowSocialFactor;
    public bool allowRVFactor;
    public string rewardConfigId = "";
    /// <summary>
    /// Also selects the schedule's delay entry while this item is next.
    /// </summary>
    public int index;

    public string GetTableName() => TableName;

    public string GetId() => id;

    public string ToLogString() => string.Format(CultureInfo.InvariantCulture,
        "[RewardItemConfigData: id={0}, weight={1}, rangeMultiplayer={2}, rewards={3}, rewardConfigId={4}, index={5}]",
        id, weight, rangeMultiplayer, rewards.ArrayString(), rewardConfigId, index);

    public bool IsBlob() => false;

    public IConfigData Clone()
    {
        // The lists are copied separately because a memberwise copy would share them with this
        // row.
        var copy = (RewardItemConfigData)MemberwiseClone();
        copy.rewards = RecordLists.Copy(rewards);
        copy.restrictions = RecordLists.Copy(restrictions);
        return copy;
    }

    public override string ToString() => ToLogString();
}
