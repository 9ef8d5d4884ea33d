/*
 * Answers which reward of a schedule comes next and keeps the list of claims behind that answer.
 * The two config models read schedule rows and item rows; the state model joins them with its own
 * claims, matched by schedule id and item id. Claims are appended, so list order is claim order,
 * and the "last" lookups rest on that. NextReward finds the last claimed item among the sorted
 * items and moves on by RewardSkip, which for Advent schedules depends on the server clock and the
 * date of that last claim.
 */
using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Records;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Server;
using Norvane.Injection;

namespace Mirlix.Economy;

/// <summary>The reward schedules ("reward_config").</summary>
public class RewardConfigModel : ConfigModel<RewardConfigData>
{
    /// <summary>
    /// Hands out a clone, so setting a field on the result leaves the table row as it is; null when
    /// no row has the id.
    /// </summary>
    public RewardConfigData? GetById(string id) => (RewardConfigData?)Find(id)?.Clone();

    /// <summary>The schedule's type; Advent when no row has the id.</summary>
    public RewardType GetRewardType(string id) => Find(id)?.rewardType ?? RewardType.Advent;

    public List<GameElementData> GetRestrictions(string id) => RecordLists.Copy(Find(id)?.restrictions);

    /// <summary>
    /// A new list on each call, empty when the row or its delays are missing, so callers can count
    /// and index it without a null check.
    /// </summary>
    public List<int> GetDelays(string id) => new(Find(id)?.delays ?? new List<int>());

    public DelayType GetDelayType(string id) => Find(id)?.delayType ?? DelayType.None;
}

/// <summary>The items of the reward schedules ("reward_item_config").</summary>
public class RewardItemConfigModel : ConfigModel<RewardItemConfigData>
{
    public RewardItemConfigData? GetItemById(string id) => (RewardItemConfigData?)Find(id)?.Clone();

    public List<GameElementData> GetRewardsForItem(string id) => RecordLists.Copy(Find(id)?.rewards);

    /// <summary>Copies of the schedule's items ordered by index, equal indexes in table order.</summary>
    public List<RewardItemConfigData> GetRewards(string rewardConfigId) =>
        Configs.Where(r => string.Equals(r.rewardConfigId, rewardConfigId, StringComparison.Ordinal))
            .OrderBy(r => r.index).Select(r => (RewardItemConfigData)r.Clone()).ToList();

    public int GetRewardsLength(string rewardConfigId) => GetRewards(rewardConfigId).Count;
}

/// <summary>The claim history ("rewardState") and what it says about each schedule.</summary>
public class RewardStateModel : StateModel<RewardStateData>
{
    /// <summary>
    /// Stands in for the date of the last claim when there is none, so elapsed time comes out as
    /// years and a delay of ordinary length has passed.
    /// </summary>
    public const string NeverClaimed = "2015-01-01T00:00:00Z";

    [Inject]
    public RewardConfigModel rewardConfigModel = null!;

    [Inject]
    public RewardItemConfigModel rewardItemConfigModel = null!;

    [Inject]
    public ServerTime serverTime = null!;

    /// <summary>
    /// The live list inside the saved state, created on first use. Adding or removing here changes
    /// the state itself, which is why the history methods hand out clones.
    /// </summary>
    private List<RewardItemData> Claims => (_data ??= new RewardStateData()).rewards;

    /// <summary>The item due next: the first item when nothing (still existing) was claimed, else the item after the
    /// last claim's by the schedule's skip.</summary>
    public RewardItemConfigData? NextReward(string rewardConfigId)
    {
        var items = rewardItemConfigModel.GetRewards(rewardConfigId);
        if (items.Count == 0)
        {
            return null;
        }

        var last = GetLastReward(rewardConfigId);
        var p = last is null ? -1 : items.FindIndex(i => i.id == last.id);
        // Covers both an empty history and a last item that is not in the list.
        if (p < 0)
        {
            return items[0];
        }

        // With 7 items and the last claim at position 2, a skip of 3 gives position 5. A skip of 0
        // gives the last claimed item again.
        var a = p + RewardSkip(rewardConfigId);
        if (rewardConfigModel.GetRewardType(rewardConfigId) == RewardType.Advent)
        {
            // An Advent calendar that runs past its end restarts at the first item and drops the
            // overshoot; the other types wrap by remainder below.
            return a < items.Count ? items[a] : items[0];
        }

        return items[a % items.Count];
    }

    /// <summary>Records a claim now; a claim of an item already in the schedule's history clears that history first.</summary>
    public bool ClaimReward(string rewardConfigId, string rewardItemId)
    {
        var claim = new RewardItemData
        {
            rewardConfigId = rewardConfigId,
            rewardItemConfigId = rewardItemId,
            rewardDate = serverTime.ToServerString(serverTime.GetLocalTime()),
        };
        // Keeps an item at most once in a schedule's history: claiming the first item again after
        // a full round leaves just that new claim, so the next round starts from it.
        if (Claims.Any(c => c.rewardConfigId == rewardConfigId && c.rewardItemConfigId == rewardItemId))
        {
            ResetRewards(rewardConfigId);
        }

        Claims.Add(claim);
        return Save();
    }

    /// <summary>
    /// Changes the list in memory without saving. ClaimReward saves afterwards; another caller has
    /// to do so itself for the reset to be stored.
    /// </summary>
    public void ResetRewards(string rewardConfigId) => Claims.RemoveAll(c => c.rewardConfigId == rewardConfigId);

    /// <summary>
    /// Leaves out claims whose item is no longer in the schedule, so the other history methods see
    /// only items that still have a row.
    /// </summary>
    public List<RewardItemData> GetRewardHistory(string rewardConfigId)
    {
        var ids = rewardItemConfigModel.GetRewards(rewardConfigId).Select(i => i.id).ToHashSet(StringComparer.Ordinal);
        return Claims.Where(c => c.rewardConfigId == rewardConfigId && ids.Contains(c.rewardItemConfigId)).Select(c => c.Clone()).ToList();
    }

    public List<RewardItemConfigData> GetRewardItemHistory(string rewardConfigId) =>
        GetRewardHistory(rewardConfigId).Select(c => rewardItemConfigModel.GetItemById(c.rewardItemConfigId)!).ToList();

    public List<int> GetRewardIndexHistory(string rewardConfigId) => GetRewardItemHistory(rewardConfigId).Select(i => i.index).ToList();

    /// <summary>
    /// Answers 0 for an empty history, the same as for a last item whose index is 0; use
    /// GetLastReward to tell them apart.
    /// </summary>
    public int GetLastRewardIndex(string rewardConfigId) => GetRewardIndexHistory(rewardConfigId).LastOrDefault();

    public RewardItemConfigData? GetLastReward(string rewardConfigId) => GetRewardItemHistory(rewardConfigId).LastOrDefault();

    public string GetLastRewardedDate(string rewardConfigId) => GetRewardHistory(rewardConfigId).LastOrDefault()?.rewardDate ?? NeverClaimed;

    /// <summary>How many items the schedule moves on: 1, except an Advent calendar, which moves one per whole period
    /// since the last claim (at least 1; 0 when misconfigured).</summary>
    public int RewardSkip(string rewardConfigId)
    {
        if (rewardConfigModel.GetRewardType(rewardConfigId) != RewardType.Advent)
        {
            return 1;
        }

        var delayType = rewardConfigModel.GetDelayType(rewardConfigId);
        var now = serverTime.GetLocalTime();
        if (delayType == DelayType.Days)
        {
            // For Days the current time is cut back to the start of its date, while the claim
            // keeps its time of day. With midnight as that start, a one-day delay and a claim on
            // Monday at 18:00, Wednesday at 09:00 gives 30 hours, hence a skip of 1.
            now = serverTime.GetDateStart(now);
        }

        var elapsed = now - serverTime.ToLocal(GetLastRewardedDate(rewardConfigId));
        var delays = rewardConfigModel.GetDelays(rewardConfigId);
        if (delays.Count != 1)
        {
            logger.LogError(_class, string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "RewardConfigId {0} is Advent but has more than one delay or none at all, set to only have one delay value", rewardConfigId));
            return 0;
        }

        var period = delayType == DelayType.Days ? TimeSpan.FromDays(delays[0]) : TimeSpan.FromHours(delays[0]);
        // Keeps a delay of zero or less out of the division below.
        if (period <= TimeSpan.Zero)
        {
            return 1;
        }

        // The cast drops the fraction: 50 hours at a delay of 24 hours is 2.08 periods, so 2. A
        // claim made within the first period still moves on by 1.
        return Math.Max(1, (int)(elapsed / period));
    }

    public RewardStateData? GetData() => GetState();
}
