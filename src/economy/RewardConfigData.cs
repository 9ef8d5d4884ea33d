/*
 * Holds one schedule row: delays and delayType set how long RewardService waits between claims,
 * restrictions what the player must meet, and the factors how rewards are multiplied.
 */
using System.Globalization;
using Mirlix.Data;
using Mirlix.Data.Records;
using Mirlix.Data.Store;
using Mirlix.Foundation.Collections;

namespace Mirlix.Economy;

/// <summary>A reward schedule of "reward_config".</summary>
public class RewardConfigData : IConfigData
{
    public const string TableName = "reward_config";

    public string id = "";
    public RewardType rewardType;
    public DelayType delayType;
    /// <summary>
    /// The next item's index picks the entry, wrapping round at the end; an empty list means no
    /// wait.
    /// </summary>
    public List<int> delays = new();
    public float socialFactor;
    public float rvFactor;
    /// <summary>
    /// Lets the social factor apply on top of the RV factor.
    /// </summary>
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
        // The memberwise copy shares both lists, so they are replaced to keep list changes in the
        // clone out of this row.
        var copy = (RewardConfigData)MemberwiseClone();
        copy.delays = new List<int>(delays);
        copy.restrictions = RecordLists.Copy(restrictions);
        return copy;
    }

    public override string ToString() => ToLogString();
}
