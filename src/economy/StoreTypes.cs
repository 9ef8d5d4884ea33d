using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Items;
using Mirlix.Data.Models;
using Mirlix.Data.Store;
using Mirlix.Kernel;
using Mirlix.Kernel.Views;
using Norvane.Injection;

namespace Mirlix.Economy;

/// <summary>Which costs a purchase uses: the item's own (AutoDetect) or its in-game currency costs.</summary>
public enum CurrencyType
{
    AutoDetect = 0,
    VirtualCurrency = 1,
}

public enum BuyItemResultCode
{
    Success = 0,
    RestrictionsNotMet = 1,
    InsufficientCurrency = 2,
    Error = 4,
}

public class BuyItemResult
{
    public BuyItemResultCode resultCode;

    public BuyItemResult(BuyItemResultCode code) => resultCode = code;
}

/// <summary>A catalogue row of type Reward was bought; carries the row.</summary>
public class RewardItemBoughtSignal : Signal<ItemConfigData>
{
}

/// <summary>Sells catalogue items, packs and upgrade chains for in-game currency.</summary>
public interface IStoreManager
{
    IPromise<BuyItemResult> BuyItem(string itemId, CurrencyType currencyType);

    IPromise<BuyItemResult> BuyItemGroup(string groupId);

    bool AnyItemAvailableToBuy(CurrencyType currencyType);
}

/// <summary>Marks a store panel in a scene.</summary>
public class StorePanelView : MainView
{
}
