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
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.Sdk;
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

        switch (reward.type)
        {
            case GameElementType.Currency:
                currencyStateModel.IncreaseCurrency(reward);
                break;
            case GameElementType.Item:
                inventoryStateModel.IncreaseQuantity(reward.key ?? "", reward.value);
                break;
        }
    }
}
