/*
 * Pays out a rewarded video once its result is known. Execute stops when the video was not
 * watched, and otherwise passes the reward to the currency or the inventory model, depending on
 * its type. It reads both the flag and the reward from injected fields, so they must be set before
 * it runs.
 */
using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Records;
using Mirlix.Data.Store;
using Mirlix.Kernel;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Publishing.Ads;

/// <summary>Grants a watched video's currency or item reward.</summary>
public class RewardedAdResultHandlerCommand : Command
{
    [Inject]
    public bool rewardedAdWatched;

    [Inject]
    public GameElementData reward = null!;

    [Inject]
    public InventoryStateModel inventoryStateModel = null!;

    [Inject]
    public CurrencyStateModel currencyStateModel = null!;

    public override void Execute()
    {
        EngineLog.Log("RewardedAdResultHandlerCommand.Execute - watched ad result:" + rewardedAdWatched);
        if (!rewardedAdWatched)
        {
            return;
        }

        // A reward of any other type matches no case and grants nothing, without an error.
        switch (reward.type)
        {
            case GameElementType.Currency:
                currencyStateModel.IncreaseCurrency(reward);
                break;
            case GameElementType.Item:
                // A null key is passed on as an empty string.
                inventoryStateModel.IncreaseQuantity(reward.key ?? "", reward.value);
                break;
        }
    }
}
