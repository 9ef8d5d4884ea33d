/*
 * Decides whether a reward schedule may be claimed, picks the item and pays it out. CollectReward
 * takes the item the state model names as next, while the CollectRandomReward overloads draw one
 * by weight; both then call ClaimItemConfigId, which multiplies and grants the rewards, and record
 * the claim in rewardStateModel. ClaimItemConfigId called directly grants without a due check and
 * without recording a claim. Activated factors are kept here between calls: the RV factor per
 * schedule until a claim uses it up, the social factor as one flag.
 */
using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Records;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Mirlix.Server;
using Norvane.Injection;

namespace Mirlix.Economy;

/// <summary>
/// Reward schedules: whether a schedule is due, which item comes next or is drawn, the bonus multipliers (rounded to
/// the nearest integer, halves to even) and the grant through <see cref="CollectGameElementsSignal"/>. A schedule
/// without items grants nothing; a random subset larger than the schedule is cut to the schedule's size.
/// </summary>
public class RewardService
{
    public const string Tag = "RewardService";

    [Inject]
    public RewardConfigModel rewardConfigModel = null!;

    [Inject]
    public RewardItemConfigModel rewardItemConfigModel = null!;

    [Inject]
    public RewardStateModel rewardStateModel = null!;

    [Inject]
    public ServerTime serverTime = null!;

    [Inject]
    public CollectGameElementsSignal collectGameElementsSignal = null!;

    [Inject]
    public RestrictionVerifier restrictionVerifier = null!;

    [Inject]
    public ILogger logger = null!;

    /// <summary>
    /// Keyed by schedule id; a missing key reads as not activated.
    /// </summary>
    private readonly Dictionary<string, bool> _rvFactors = new(StringComparer.Ordinal);
    private bool _socialFactor;

    /// <summary>The random source of draws and range multipliers; replaceable for a fixed sequence.</summary>
    public Random Random { get; set; } = new();

    /// <summary>
    /// The delay is tested first, so while it is still running the restrictions are not checked and
    /// no RestrictionsNotMetSignal goes out.
    /// </summary>
    public bool EligbleForReward(string rewardConfigId) => VerifyDelayPassed(rewardConfigId) && VerifyRestrictions(rewardConfigId);

    /// <summary>
    /// Compares the time since the last claim with the delay of the next item. Days count as full
    /// 24-hour spans: after a claim on Monday at 20:00, a delay of 1 day is over on Tuesday at
    /// 20:00. No delays, or the type None, means always due.
    /// </summary>
    public bool VerifyDelayPassed(string rewardConfigId)
    {
        var delays = rewardConfigModel.GetDelays(rewardConfigId);
        if (delays.Count == 0)
        {
            return true;
        }

        var elapsed = Now - LastClaim(rewardConfigId);
        var d = Delay(rewardConfigId, delays);
        return rewardConfigModel.GetDelayType(rewardConfigId) switch
        {
            DelayType.Hours => elapsed >= TimeSpan.FromHours(d),
            DelayType.Days => elapsed >= TimeSpan.FromHours(d * 24.0),
            DelayType.Minutes => elapsed >= TimeSpan.FromMinutes(d),
            DelayType.None => true,
            _ => false,
        };
    }

    public bool VerifyRestrictions(string rewardConfigId) => restrictionVerifier.VerifyRestrictions(rewardConfigModel.GetRestrictions(rewardConfigId));

    public List<GameElementData> CollectReward(string rewardConfigId)
    {
        if (!EligbleForReward(rewardConfigId))
        {
            return new List<GameElementData>();
        }

        var item = rewardStateModel.NextReward(rewardConfigId);
        if (TimeForConsecutiveRewardPassed(rewardConfigId))
        {
            // A broken streak starts over, so the item fetched before the reset is out of date and
            // has to be fetched again.
            rewardStateModel.ResetRewards(rewardConfigId);
            item = rewardStateModel.NextReward(rewardConfigId);
        }

        if (item is null)
        {
            logger.LogWarning(Tag, "CollectReward - schedule " + rewardConfigId + " has no items");
            return new List<GameElementData>();
        }

        var rewards = ClaimItemConfigId(item.id);
        rewardStateModel.ClaimReward(rewardConfigId, item.id);
        return rewards;
    }

    /// <summary>A Consecutive streak is broken when more than the delay in days passed between the day starts.</summary>
    public bool TimeForConsecutiveRewardPassed(string rewardConfigId)
    {
        var delays = rewardConfigModel.GetDelays(rewardConfigId);
        if (rewardConfigModel.GetRewardType(rewardConfigId) != RewardType.Consecutive || delays.Count == 0)
        {
            return false;
        }

        // Counts from day start to day start, unlike VerifyDelayPassed. With a delay of 1 and a
        // claim on Monday at 20:00, Tuesday is 24 hours on and keeps the streak, while Wednesday
        // is 48 hours on and breaks it.
        var days = serverTime.GetDateStart(Now) - serverTime.GetDateStart(LastClaim(rewardConfigId));
        return days > TimeSpan.FromHours(Delay(rewardConfigId, delays) * 24.0);
    }

    /// <summary>
    /// Lets a caller reset a broken streak without claiming anything.
    /// </summary>
    public void UpdateConsecutiveStatus(string rewardConfigId)
    {
        if (TimeForConsecutiveRewardPassed(rewardConfigId))
        {
            rewardStateModel.ResetRewards(rewardConfigId);
        }
    }

    /// <summary>Applies the multipliers to the item's rewards, grants them and answers them; nothing for an unknown item.</summary>
    public List<GameElementData> ClaimItemConfigId(string rewardItemId)
    {
        var item = rewardItemConfigModel.GetItemById(rewardItemId);
        if (item is null)
        {
            logger.LogError(Tag, "ClaimItemConfigId - no reward item with id " + rewardItemId);
            return new List<GameElementData>();
        }

        // The loop writes the multiplied values into these objects, so they must not be the
        // configuration's own, or a later claim would multiply them again.
        var rewards = rewardItemConfigModel.GetRewardsForItem(rewardItemId);
        var config = rewardConfigModel.GetById(item.rewardConfigId) ?? new RewardConfigData();
        var rv = _rvFactors.GetValueOrDefault(item.rewardConfigId) && item.allowRVFactor;
        foreach (var reward in rewards)
        {
            if (rv)
            {
                reward.value = Round(reward.value * config.rvFactor);
            }

            // Both factors apply only with doubleFactor. For a value of 10, an RV factor of 2 and
            // a social factor of 1.5, the result is 30 with it and 20 without. Rounding follows
            // each multiplication, so the order can affect the result.
            if (item.allowSocialFactor && _socialFactor && (!rv || config.doubleFactor))
            {
                reward.value = Round(reward.value * config.socialFactor);
            }

            if (item.rangeMultiplayer > 1)
            {
                // Drawn anew for each reward: with rangeMultiplayer 3 and a draw of 0.25 the
                // factor is 1.5, which turns 10 into 15.
                var m = 1 + (float)Random.NextDouble() * (item.rangeMultiplayer - 1);
                logger.Log(Tag, "RewardService - Applying random range multiplier : " + m.ToString(System.Globalization.CultureInfo.InvariantCulture));
                reward.value = Round(reward.value * m);
            }
        }

        collectGameElementsSignal.Dispatch(rewards);
        // The RV factor lasts for one claim and is used up even when the item does not allow it.
        _rvFactors[item.rewardConfigId] = false;
        return rewards;
    }

    public List<GameElementData>? CollectRandomReward(string rewardConfigId) =>
        CollectRandomReward(rewardConfigId, RewardsList(rewardConfigId).Select(i => i.id).ToList(), true).rewards;

    /// <summary>
    /// Skips the delay and the restrictions, but the claim is still recorded.
    /// </summary>
    public List<GameElementData>? CollectImmediateRandomReward(string rewardConfigId) =>
        CollectRandomReward(rewardConfigId, RewardsList(rewardConfigId).Select(i => i.id).ToList(), false).rewards;

    /// <summary>Draws one item of the subset by weight; the empty result when not due or when no item is reached.</summary>
    public RewardData CollectRandomReward(string rewardConfigId, List<string> subset, bool checkIfEligible)
    {
        if (checkIfEligible && !EligbleForReward(rewardConfigId))
        {
            return new RewardData();
        }

        var candidates = new List<RewardItemConfigData>();
        foreach (var item in RewardsList(rewardConfigId))
        {
            // An id listed twice in the subset enters twice and so doubles its chance; ids that
            // are not in the schedule drop out.
            candidates.AddRange(Enumerable.Repeat(item, subset.Count(id => id == item.id)));
        }

        var f = WeightNormalizingFactor(candidates);
        // Gives a number from 0 to 1, both included, to hold against the running sum of normalised
        // weights. With weights 1 and 3 the factor is 0.25 and the bounds are 0.25 and 1, so 0.2
        // takes the first item and 0.6 the second.
        var r = (float)(Random.Next(0, int.MaxValue) / (double)(int.MaxValue - 1));
        var sum = 0f;
        foreach (var candidate in candidates)
        {
            sum += f * candidate.weight;
            if (r <= sum)
            {
                var rewards = ClaimItemConfigId(candidate.id);
                rewardStateModel.ClaimReward(rewardConfigId, candidate.id);
                return new RewardData { rewards = rewards, rewardItemId = candidate.id };
            }
        }

        return new RewardData();
    }

    /// <summary>Draws <paramref name="subsetSize"/> different items (at most all of them) as the subset, then the
    /// weighted draw with the due check.</summary>
    public RewardData CollectRandomReward(string rewardConfigId, int subsetSize)
    {
        // Drawn items are removed from this list so that none comes up twice; it must therefore be
        // separate from the model's own list. The subset is drawn before the due check, so random
        // numbers are consumed even when nothing is due.
        var remaining = RewardsList(rewardConfigId);
        var subset = new List<string>();
        for (var n = 0; n < subsetSize && remaining.Count > 0; n++)
        {
            var position = Random.Next(remaining.Count);
            subset.Add(remaining[position].id);
            remaining.RemoveAt(position);
        }

        return CollectRandomReward(rewardConfigId, subset, true);
    }

    public float WeightNormalizingFactor(IEnumerable<RewardItemConfigData> items) => 1f / items.Sum(i => i.weight);

    public List<RewardItemConfigData> RewardsList(string rewardConfigId) => rewardItemConfigModel.GetRewards(rewardConfigId);

    public void ResetState(string rewardConfigId) => rewardStateModel.ResetRewards(rewardConfigId);

    public void ActivateSocialFactor(string rewardConfigId) => _socialFactor = true;

    public void ActivateRVFactor(string rewardConfigId) => _rvFactors[rewardConfigId] = true;

    private DateTime Now => serverTime.GetLocalTime();

    /// <summary>
    /// Converted to local time so that it can be compared with Now.
    /// </summary>
    private DateTime LastClaim(string rewardConfigId) => serverTime.ToLocal(rewardStateModel.GetLastRewardedDate(rewardConfigId));

    /// <summary>
    /// Needs a non-empty list, which both callers check first. The index wraps round: with delays
    /// 4, 8 and 12, index 4 gives 8, and the added Count turns -1 into the last entry, 12. Without
    /// a next item the first delay is used.
    /// </summary>
    private int Delay(string rewardConfigId, List<int> delays)
    {
        var next = rewardStateModel.NextReward(rewardConfigId);
        var index = next?.index ?? 0;
        return delays[((index % delays.Count) + delays.Count) % delays.Count];
    }

    /// <summary>
    /// Halves go to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
    /// </summary>
    private static int Round(float value) => (int)Math.Round(value, MidpointRounding.ToEven);
}
