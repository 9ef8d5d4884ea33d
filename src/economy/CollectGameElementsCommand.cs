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
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Economy;

/// <summary>Grants a list of typed amounts: the one road by which the store, rewards and mystery boxes pay out.</summary>
public class CollectGameElementsSignal : Signal<List<GameElementData>>
{
}

/// <summary>
/// Books each granted amount into the balances, the inventory or the progress counters, in list order; each model
/// saves at once. An item grant whose catalogue row is a currency row pays the row's own currency amount. An item
/// that no catalogue row names is logged and skipped.
/// </summary>
public class CollectGameElementsCommand : GameCommand
{
    [Inject]
    public List<GameElementData> gameElements = null!;

    [Inject]
    public InventoryStateModel inventoryStateModel = null!;

    [Inject]
    public CurrencyStateModel currencyStateModel = null!;

    [Inject]
    public ProgressStateModel progressStateModel = null!;

    [Inject]
    public ItemConfigModel itemConfigModel = null!;

    public override void Execute()
    {
        logger.Log(Tag, "Execute");
        foreach (var element in gameElements)
        {
            logger.Log(Tag, "<color=green>Collecting game element :</color> " + element);
            Book(element);
        }
    }

    private void Book(GameElementData element)
    {
        switch (element.type)
        {
            case GameElementType.State:
                progressStateModel.IncreaseProgress(element);
                break;
            case GameElementType.Item:
                var row = itemConfigModel.GetItem(element.key ?? "");
                if (row is null)
                {
                    logger.LogError(Tag, "Attempted to access non existing item config: " + element.key + " - skipped");
                }
                else if (row.itemType == ItemType.Currency)
                {
                    currencyStateModel.IncreaseCurrency(itemConfigModel.ToGameElement(row));
                }
                else
                {
                    inventoryStateModel.IncreaseQuantity(element);
                }

                break;
            case GameElementType.Currency:
                currencyStateModel.IncreaseCurrency(element);
                break;
        }
    }
}

/// <summary>Adds a catalogue row's cost amounts to the balances; bound to no signal.</summary>
public class PurchaseCurrencyCommand : Command
{
    [Inject]
    public ItemConfigData itemConfigData = null!;

    [Inject]
    public CurrencyStateModel currencyStateModel = null!;

    public override void Execute()
    {
        if (itemConfigData.costs.Count == 0)
        {
            return;
        }

        EngineLog.Log("PurchaseCurrencyCommand of " + itemConfigData.itemType);
        currencyStateModel.IncreaseCurrency(itemConfigData.costs);
    }
}
