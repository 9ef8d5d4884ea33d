using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Items;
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

/// <summary>What opening a mystery box gave: the granted amounts and the drawn item; empty when nothing was drawn.</summary>
public class MysteryBoxData
{
    public List<GameElementData> rewards = new();
    public string? rewardItemId;

    public MysteryBoxData()
    {
    }

    public MysteryBoxData(RewardData draw)
    {
        rewards = draw.rewards ?? new List<GameElementData>();
        rewardItemId = draw.rewardItemId;
    }
}

/// <summary>Opens one box: carries the box's catalogue row.</summary>
public class OpenMysteryBoxSignal : Signal<ItemConfigData>
{
}

/// <summary>A box was opened; carries what came out.</summary>
public class MysteryBoxOpenedSignal : Signal<MysteryBoxData>
{
}

/// <summary>Grants the prizes of an opened box once more.</summary>
public class DoubleUpMysteryBoxSignal : Signal<MysteryBoxData>
{
}

/// <summary>
/// Opens a mystery box: checks the box (a Reward row of a MysteryBox schedule, at least one owned, the schedule due),
/// draws a prize and grants it, and only then uses up one box. A box that fails a check, or whose draw gave nothing,
/// grants nothing and is not used up; the outcome is announced unless the box itself was invalid.
/// </summary>
public class CollectMysteryBoxCommand : GameCommand
{
    [Inject]
    public ItemConfigData box = null!;

    [Inject]
    public RewardService rewardService = null!;

    [Inject]
    public RewardConfigModel rewardConfigModel = null!;

    [Inject]
    public RewardItemConfigModel rewardItemConfigModel = null!;

    [Inject]
    public InventoryStateModel inventoryStateModel = null!;

    [Inject]
    public MysteryBoxOpenedSignal mysteryBoxOpenedSignal = null!;

    private string _rewardId = "";
    private RewardConfigData? _reward;

    public override void Execute()
    {
        logger.Log(Tag, "Execute");
        if (!Validate())
        {
            return;
        }

        if (inventoryStateModel.GetQuantity(box.id) < 1)
        {
            logger.LogError(Tag, "CollectMysteryBox - the player owns no box with id : " + box.id);
            mysteryBoxOpenedSignal.Dispatch(new MysteryBoxData());
            return;
        }

        var subset = rewardItemConfigModel.GetRewards(_rewardId).Select(i => i.id).ToList();
        var draw = rewardService.CollectRandomReward(_rewardId, subset, true);
        if (draw.rewardItemId is not null)
        {
            inventoryStateModel.DecreaseQuantity(box.id, 1);
        }
        else
        {
            logger.Log(Tag, "CollectMysteryBox - no prize was drawn; the box is kept");
        }

        mysteryBoxOpenedSignal.Dispatch(new MysteryBoxData(draw));
    }

    private bool Validate()
    {
        _rewardId = box.itemTypeKey;
        _reward = rewardConfigModel.GetById(_rewardId);
        if (box.itemType != ItemType.Reward)
        {
            logger.LogError(Tag, "CollectMysteryBox - input item is not of reward type : " + box.id);
            return false;
        }

        if (_reward is null)
        {
            logger.LogError(Tag, "Cannot find reward with id : " + box.itemTypeKey);
            return false;
        }

        if (_reward.rewardType != RewardType.MysteryBox)
        {
            logger.LogError(Tag, "Attempted to collect mystery box using a reward of a different type. Reward Id: " + _rewardId);
            return false;
        }

        return true;
    }
}

/// <summary>Grants an opened box's prizes again, as they were granted.</summary>
public class DoubleUpMysteryBoxCommand : GameCommand
{
    [Inject]
    public MysteryBoxData data = null!;

    [Inject]
    public CollectGameElementsSignal collectGameElementsSignal = null!;

    public override void Execute()
    {
        logger.Log(Tag, "Doubling up mystery box prizes");
        collectGameElementsSignal.Dispatch(data.rewards.Select(r => r.Clone()).ToList());
    }
}

/// <summary>Refreshes the server clock whenever the application resumes.</summary>
public class RewardButtonView : GameView
{
    [Inject]
    public ServerTime serverTime = null!;

    protected override void HandleApplicationPause(bool paused)
    {
        base.HandleApplicationPause(paused);
        if (!paused && serverTime is not null)
        {
            logger.Log("RewardButtonView - Requesting refresh of server time");
            serverTime.Refresh();
        }
    }
}
