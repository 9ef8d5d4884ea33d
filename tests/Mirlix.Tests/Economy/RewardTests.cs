/*
 * Checks reward schedules, multipliers, weighted draws and mystery boxes against an in-memory
 * world. World seeds a schedule "gifts", whose type and delays the test chooses, and a fixed
 * schedule "box" that the item "mystery" points to. Tests then collect through RewardService or
 * dispatch the box signals, and read the outcome back from RewardStateModel, the currency balance
 * and the inventory. Time moves only when a test passes it, so a claim can be dated in the past by
 * ClaimedAgo. Where the drawn prize matters, FixedRandom must replace the service's random source
 * before the draw.
 */
using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Items;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Records;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Economy;
using Xunit;
using static Mirlix.Testing.ModelWorld;

namespace Mirlix.Tests.Economy;

/// <summary>A random source whose unit draws come from a list; positions are drawn as the first of a range.</summary>
internal sealed class FixedRandom(params double[] units) : Random
{
    /// <summary>
    /// Shared by the two unit-drawing overrides, so mixed calls walk through one list. It wraps at
    /// the end, which means the list must hold at least one number.
    /// </summary>
    private int _next;

    /// <summary>
    /// An upper bound of int.MaxValue is taken as a request for a unit draw and scaled: 0.5 gives
    /// about half of int.MaxValue, and 1.0 gives int.MaxValue - 1, still below the exclusive bound.
    /// Other ranges give their lower end and use up no number.
    /// </summary>
    public override int Next(int minValue, int maxValue) =>
        maxValue == int.MaxValue ? (int)Math.Round(units[_next++ % units.Length] * (int.MaxValue - 1)) : minValue;

    public override int Next(int maxValue) => 0;

    public override double NextDouble() => units[_next++ % units.Length];
}

public class RewardTests
{
    /// <summary>
    /// Both factor flags are on, so whether a multiplier changes the amount depends on what the
    /// test activates and on the schedule. The amount is a single soft-currency reward, which lets
    /// tests read it with Single().
    /// </summary>
    private static RewardItemConfigData Item(string schedule, string id, int index, int soft = 5, float weight = 1) => new()
    {
        id = id,
        rewardConfigId = schedule,
        index = index,
        weight = weight,
        rewards = [GameElementData.CreateCurrency(CurrenciesType.soft, soft)],
        allowRVFactor = true,
        allowSocialFactor = true,
    };

    /// <summary>
    /// Items passed in replace only the three default "gifts" rows a, b and c. The two "box" rows
    /// are added in either case, so box tests work with whatever schedule is given.
    /// </summary>
    private static EconomyWorld World(RewardType type, DelayType delayType, int[] delays, float rv = 2, float social = 3, bool doubleFactor = false,
        params RewardItemConfigData[] items) => new(s =>
    {
        s.Rows["reward_config"] = Rows("reward_config",
            new RewardConfigData { id = "gifts", rewardType = type, delayType = delayType, delays = delays.ToList(), rvFactor = rv, socialFactor = social, doubleFactor = doubleFactor },
            new RewardConfigData { id = "box", rewardType = RewardType.MysteryBox, delayType = DelayType.None, delays = [1] });
        // The box weights are 1 and 3, a total of 4, so "small" covers the first quarter of the
        // draw and "big" the rest.
        s.Rows["reward_item_config"] = Rows("reward_item_config",
            (items.Length > 0 ? items : [Item("gifts", "a", 0), Item("gifts", "b", 1), Item("gifts", "c", 2)]).Cast<object>()
            .Concat([Item("box", "small", 0, soft: 1, weight: 1), Item("box", "big", 1, soft: 9, weight: 3)]).ToArray());
        // Both items carry the key "box", so only the item type tells the real mystery box from
        // the dress.
        s.Rows["item_config"] = Rows("item_config",
            new ItemConfigData { id = "mystery", itemType = ItemType.Reward, itemTypeKey = "box" },
            new ItemConfigData { id = "dress", itemType = ItemType.Item, itemTypeKey = "box" });
        SetState(s, "currencyState", new CurrencyStateData());
    });

    /// <summary>
    /// Winds the clock back, claims, and winds it forward by the same span, so the claim is dated
    /// in the past while the present stays where it was. It writes to the state model directly, so
    /// no currency is paid.
    /// </summary>
    private static void ClaimedAgo(EconomyWorld w, string item, TimeSpan ago)
    {
        w.Pass(-ago);
        w.Get<RewardStateModel>().ClaimReward("gifts", item);
        w.Pass(ago);
    }

    private static int Soft(EconomyWorld w) => w.Get<CurrencyStateModel>().GetCurrencyAmount(CurrenciesType.soft);

    [Fact]
    public void A_schedule_never_claimed_is_due_and_a_claim_waits_for_its_delay()
    {
        using var w = World(RewardType.NonConsecutive, DelayType.Hours, [24]);
        var service = w.Get<RewardService>();

        Assert.Equal(RewardStateModel.NeverClaimed, w.Get<RewardStateModel>().GetLastRewardedDate("gifts"));
        Assert.Equal(5, service.CollectReward("gifts").Single().value);
        // The second claim comes at the same moment, so the 24-hour delay has not run and the
        // result is an empty list, not an error.
        Assert.Empty(service.CollectReward("gifts"));
        // Exactly 24 hours is enough: the end of the delay counts as due.
        w.Pass(TimeSpan.FromHours(24));
        Assert.Single(service.CollectReward("gifts"));

        Assert.Equal(10, Soft(w));
        Assert.Equal(["a", "b"], w.Get<RewardStateModel>().GetRewardHistory("gifts").Select(c => c.rewardItemConfigId));
    }

    [Fact]
    public void A_cycle_starts_again_after_the_last_item_and_claiming_the_first_again_leaves_one_claim()
    {
        using var w = World(RewardType.NonConsecutive, DelayType.None, [0]);
        var service = w.Get<RewardService>();
        var state = w.Get<RewardStateModel>();

        for (var n = 0; n < 3; n++)
        {
            service.CollectReward("gifts");
        }

        // Claims of a, b and c have filled the cycle, so the next reward wraps round to a. The
        // history is cleared by the claim that follows, leaving one entry and not four.
        Assert.Equal("a", state.NextReward("gifts")!.id);
        service.CollectReward("gifts");
        Assert.Equal(["a"], state.GetRewardHistory("gifts").Select(c => c.rewardItemConfigId));
    }

    /// <summary>
    /// With a 24-hour period, 50 hours hold two whole periods, so a moves two places to c, and b
    /// moves past the end to a. After 23 hours no period is complete, yet the calendar still offers
    /// the following item, b.
    /// </summary>
    [Theory]
    [InlineData("a", 50, "c")]
    [InlineData("b", 50, "a")]
    [InlineData("a", 23, "b")]
    public void An_advent_calendar_moves_one_item_per_period_passed(string last, int hoursAgo, string next)
    {
        using var w = World(RewardType.Advent, DelayType.Hours, [24]);
        ClaimedAgo(w, last, TimeSpan.FromHours(hoursAgo));

        Assert.Equal(next, w.Get<RewardStateModel>().NextReward("gifts")!.id);
    }

    /// <summary>
    /// The offsets are negative hours from now. 47 hours back is 13:00 two days ago and breaks the
    /// streak although less than 48 hours have gone by; 31 hours back is 05:00 yesterday and does
    /// not. The elapsed time alone therefore cannot decide the result.
    /// </summary>
    [Theory]
    [InlineData(-24, false)]
    [InlineData(-47, true)]
    [InlineData(-7, false)]
    [InlineData(-30, false)]
    [InlineData(-31, false)]
    [InlineData(-55, true)]
    public void A_daily_streak_breaks_when_a_calendar_day_is_left_out(int hoursAgo, bool broken)
    {
        // Now is noon; both claims are compared by their dates at six o'clock, whatever their hours.
        using var w = World(RewardType.Consecutive, DelayType.Days, [1]);
        ClaimedAgo(w, "a", TimeSpan.FromHours(-hoursAgo));

        Assert.Equal(broken, w.Get<RewardService>().TimeForConsecutiveRewardPassed("gifts"));
    }

    [Fact]
    public void A_broken_streak_starts_over_at_the_first_item()
    {
        using var w = World(RewardType.Consecutive, DelayType.Days, [1]);
        // The order and the ages matter. The claim of b is recorded last but dated 50 hours back,
        // two calendar days ago, which breaks the streak; the 26 hours of a reach back only to
        // yesterday and would not.
        ClaimedAgo(w, "a", TimeSpan.FromHours(26));
        ClaimedAgo(w, "b", TimeSpan.FromHours(50));

        w.Get<RewardService>().CollectReward("gifts");

        Assert.Equal(["a"], w.Get<RewardStateModel>().GetRewardHistory("gifts").Select(c => c.rewardItemConfigId));
    }

    /// <summary>
    /// The last two numbers are the amounts of two claims in a row. Without doubleFactor an armed
    /// video bonus takes the first claim alone (5 x 2 = 10) and the social factor shows up in the
    /// second (5 x 3 = 15). With it both apply at once (5 x 2 x 3 = 30). Halves go to the even
    /// number: 2.5 becomes 2 and 3.5 becomes 4.
    /// </summary>
    [Theory]
    [InlineData(false, false, 5, 2, 3, false, 5, 5)]
    [InlineData(true, false, 5, 2, 3, false, 10, 5)]
    [InlineData(true, true, 5, 2, 3, false, 10, 15)]
    [InlineData(true, true, 5, 2, 3, true, 30, 15)]
    [InlineData(false, true, 5, 0.5f, 0.5f, false, 2, 2)]
    [InlineData(false, true, 7, 0.5f, 0.5f, false, 4, 4)]
    public void Multipliers_apply_in_order_with_halves_rounded_to_even_and_the_video_bonus_lasts_one_claim(bool rvArmed, bool social, int soft,
        float rv, float socialFactor, bool doubleFactor, int first, int second)
    {
        // A single item with no delay makes the second claim due at once and of the same base
        // amount, so a difference between the two comes from the factors alone.
        using var w = World(RewardType.NonConsecutive, DelayType.None, [0], rv, socialFactor, doubleFactor, Item("gifts", "a", 0, soft));
        var service = w.Get<RewardService>();
        if (rvArmed)
        {
            service.ActivateRVFactor("gifts");
        }

        if (social)
        {
            service.ActivateSocialFactor("gifts");
        }

        Assert.Equal(first, service.CollectReward("gifts").Single().value);
        Assert.Equal(second, service.CollectReward("gifts").Single().value);
    }

    /// <summary>
    /// The total weight is 4, so 0.25 gives 1.0, which just reaches the running weight of "small"
    /// and still draws it. 0.3 gives 1.2 and passes on to "big", and 1.0 gives 4, the end of the
    /// last item.
    /// </summary>
    [Theory]
    [InlineData(0.2, "small")]
    [InlineData(0.25, "small")]
    [InlineData(0.3, "big")]
    [InlineData(1.0, "big")]
    public void A_draw_takes_the_first_item_whose_running_weight_reaches_the_number(double r, string drawn)
    {
        using var w = World(RewardType.NonConsecutive, DelayType.None, [0]);
        var service = w.Get<RewardService>();
        service.Random = new FixedRandom(r);

        var result = service.CollectRandomReward("box", ["small", "big"], true);

        Assert.Equal(drawn, result.rewardItemId);
        // The draw must also be recorded as the claim of the schedule, not just returned.
        Assert.Equal(drawn, w.Get<RewardStateModel>().GetLastReward("box")!.id);
    }

    [Fact]
    public void Weights_that_sum_to_zero_draw_nothing_and_a_subset_larger_than_the_schedule_is_cut()
    {
        using var w = World(RewardType.Random, DelayType.None, [0], items: [Item("gifts", "a", 0, weight: 0), Item("gifts", "b", 1, weight: 0)]);
        var service = w.Get<RewardService>();

        // Zero total weight yields a result object whose fields are null, so callers test
        // rewardItemId and not the result itself.
        var none = service.CollectRandomReward("gifts", ["a", "b"], false);
        // This overload takes a subset size. Ten is more than the two box items, and the draw must
        // still succeed; the random source is not fixed here, so only the presence of an id is
        // checked.
        var cut = service.CollectRandomReward("box", 10);

        Assert.Null(none.rewardItemId);
        Assert.Null(none.rewards);
        Assert.NotNull(cut.rewardItemId);
    }

    /// <summary>
    /// Opened stays null when no opened signal is sent, which differs from a signal that carries
    /// empty data. The balance and the box count are read right after the dispatch, before a test
    /// can double up.
    /// </summary>
    private static (MysteryBoxData? Opened, int Soft, int Boxes) Open(EconomyWorld w, string boxId, int owned)
    {
        if (owned > 0)
        {
            w.Get<InventoryStateModel>().IncreaseQuantity(boxId, owned);
        }

        // 0.9 of the total weight 4 is 3.6, past the 1 of "small", so the prize is "big" with 9
        // soft.
        w.Get<RewardService>().Random = new FixedRandom(0.9);
        MysteryBoxData? opened = null;
        // The listener must be in place before the dispatch, since the result is read as soon as
        // the dispatch returns.
        w.Get<MysteryBoxOpenedSignal>().AddListener(d => opened = d);
        w.Get<OpenMysteryBoxSignal>().Dispatch(w.Get<ItemConfigModel>().GetItem(boxId)!);
        return (opened, Soft(w), w.Get<InventoryStateModel>().GetQuantity(boxId));
    }

    [Fact]
    public void An_owned_box_grants_its_prize_and_is_used_up_and_double_up_grants_it_again()
    {
        using var w = World(RewardType.NonConsecutive, DelayType.None, [0]);

        var (opened, soft, boxes) = Open(w, "mystery", 2);
        // The data of the opened box is handed back to grant the same prize again: the balance
        // goes from 9 to 18 without a new draw, and soft keeps the earlier value.
        w.Get<DoubleUpMysteryBoxSignal>().Dispatch(opened!);

        Assert.Equal("big", opened!.rewardItemId);
        Assert.Equal(9, soft);
        Assert.Equal(1, boxes);
        Assert.Equal(18, Soft(w));
    }

    [Fact]
    public void A_box_not_owned_or_not_a_reward_grants_nothing_and_records_no_claim()
    {
        using var w = World(RewardType.NonConsecutive, DelayType.None, [0]);

        // The two refusals differ. A box that is not owned still sends the opened signal, with a
        // null rewardItemId; an item of another type sends none and writes a log line, and the
        // dress stays in the inventory.
        var (notOwned, soft, _) = Open(w, "mystery", 0);
        var (wrongType, _, dresses) = Open(w, "dress", 1);
        // Doubling up on empty data must be harmless to the balance, which the later check for
        // zero confirms.
        w.Get<DoubleUpMysteryBoxSignal>().Dispatch(notOwned!);

        Assert.Null(notOwned!.rewardItemId);
        Assert.Null(wrongType);
        Assert.Equal(0, soft);
        Assert.Equal(1, dresses);
        Assert.Equal(0, Soft(w));
        Assert.Empty(w.Get<RewardStateModel>().GetRewardHistory("box"));
        Assert.True(w.Logged("CollectMysteryBox - input item is not of reward type : dress"));
    }
}
