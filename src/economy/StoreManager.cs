/*
 * Sells single items, packs and upgrades, and tells whether anything can be paid for. Single
 * purchases and both group paths go through Buy, which picks the cost list, and then BuyByCosts,
 * where restrictions and balance are checked, the cost is taken and the row is granted. Packs and
 * upgrades do their extra work, further grants or switching the item in use, only after that
 * purchase returns Success. The work runs synchronously, so balances have already changed when the
 * caller receives the promise.
 */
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

/// <summary>
/// The soft-currency store. A purchase checks the row's restrictions and the balances, takes the cost and grants the
/// row through <see cref="CollectGameElementsSignal"/>; balances and inventory change only on success. Every
/// outcome is a resolved promise; an id without a catalogue row resolves Error.
/// </summary>
public class StoreManager : IStoreManager
{
    public const string Tag = "StoreManager";

    [Inject]
    public ItemConfigModel itemConfigModel = null!;

    [Inject]
    public ItemGroupConfigModel itemGroupConfigModel = null!;

    [Inject]
    public InventoryStateModel inventoryStateModel = null!;

    [Inject]
    public CurrencyStateModel currencyStateModel = null!;

    [Inject]
    public RestrictionVerifier restrictionVerifier = null!;

    [Inject]
    public CollectGameElementsSignal collectGameElementsSignal = null!;

    [Inject]
    public RewardItemBoughtSignal rewardItemBoughtSignal = null!;

    [Inject]
    public ILogger logger = null!;

    public IPromise<BuyItemResult> BuyItem(string itemId, CurrencyType currencyType) => Resolved(Buy(itemId, currencyType));

    public IPromise<BuyItemResult> BuyItemGroup(string groupId)
    {
        var group = itemGroupConfigModel.GetGroup(groupId);
        if (group is null)
        {
            logger.LogError(Tag, "Attempted to buy a non existing group with id " + groupId);
            return Resolved(BuyItemResultCode.Error);
        }

        // A group type other than Pack is handled as an upgrade chain.
        return Resolved(group.type == ItemGroupConfigType.Pack ? BuyPack(group) : BuyUpgrade(group));
    }

    /// <summary>
    /// Looks for a row that is not owned and whose costs the balance covers. Restrictions are not
    /// consulted, so true speaks of payment only.
    /// </summary>
    public bool AnyItemAvailableToBuy(CurrencyType currencyType)
    {
        // The steps below remove rows from this list, so it has to be one that callers may change.
        var rows = itemConfigModel.GetAllItems();
        foreach (var owned in inventoryStateModel.GetState()?.items ?? new List<ItemData>())
        {
            var index = rows.FindIndex(r => string.Equals(r.id, owned.itemConfigId, StringComparison.Ordinal));
            if (index >= 0)
            {
                // Removes one row for each inventory entry; an entry without a catalogue row is
                // passed over.
                rows.RemoveAt(index);
            }
        }

        if (currencyType == CurrencyType.VirtualCurrency)
        {
            // One cost outside the in-game currencies, in either list, is enough to drop the row.
            rows.RemoveAll(r => r.costs.Concat(r.alternativeCosts).Any(c => !IsVirtual(c.key)));
        }

        return rows.Any(r => itemConfigModel.HasAnyCosts(r) &&
                             (CanPay(r.costs) || CanPay(r.alternativeCosts)));
    }

    /// <summary>
    /// A cost key counts as currency when it parses as a CurrenciesType name, with matching case,
    /// or as a number; null does not.
    /// </summary>
    private static bool IsVirtual(string? key) => Enum.TryParse<CurrenciesType>(key, out _);

    /// <summary>
    /// An empty list means "no price of this kind", not "free". Without the count check, a row with
    /// only one of its two lists filled could pass through the empty one.
    /// </summary>
    private bool CanPay(List<GameElementData> costs) => costs.Count > 0 && currencyStateModel.SufficientCurrency(costs);

    private BuyItemResultCode Buy(string itemId, CurrencyType currencyType)
    {
        var row = itemConfigModel.GetItem(itemId);
        if (row is null)
        {
            logger.LogError(Tag, "Attempted to purchase a non existing item with id " + itemId);
            return BuyItemResultCode.Error;
        }

        // Under VirtualCurrency this check is skipped, and a row with both lists empty reaches the
        // Error at the end instead.
        if (currencyType == CurrencyType.AutoDetect && !itemConfigModel.HasAnyCosts(row))
        {
            EngineLog.Error("Attempted to purchase an item with no defined costs");
            return BuyItemResultCode.Error;
        }

        // The alternative costs are used only when the row has no regular ones; a regular cost
        // that cannot be paid does not fall back to them.
        if (row.costs.Count > 0)
        {
            return BuyByCosts(row, row.costs);
        }

        return row.alternativeCosts.Count > 0 ? BuyByCosts(row, row.alternativeCosts) : BuyItemResultCode.Error;
    }

    private BuyItemResultCode BuyByCosts(ItemConfigData row, List<GameElementData> costs)
    {
        // Both checks come before any change, so a refusal leaves balance and inventory untouched.
        // Restrictions go first: a row that fails both checks reports RestrictionsNotMet.
        if (!restrictionVerifier.VerifyRestrictions(itemConfigModel.GetRestrictions(row.id)))
        {
            EngineLog.Log("StoreManager.BuyItemByCostArray - Restrictions not met for item - " + row.id);
            return BuyItemResultCode.RestrictionsNotMet;
        }

        if (!currencyStateModel.SufficientCurrency(costs))
        {
            EngineLog.Log("StoreManager.BuyItemByCostArray - Insufficient currency for item - " + row.id);
            return BuyItemResultCode.InsufficientCurrency;
        }

        // The cost is taken before the grant is dispatched, so listeners of the signal already see
        // the reduced balance.
        currencyStateModel.DecreaseCurrency(costs);
        collectGameElementsSignal.Dispatch([itemConfigModel.ToGameElement(row)]);
        if (row.itemType == ItemType.Reward)
        {
            rewardItemBoughtSignal.Dispatch(row);
        }

        return BuyItemResultCode.Success;
    }

    /// <summary>
    /// A single-item pack is sold at that item's own price. A larger pack is paid through its
    /// separate cost row, whose price and restrictions alone decide the sale; those of the
    /// contained items are not checked.
    /// </summary>
    private BuyItemResultCode BuyPack(ItemGroupConfigData group)
    {
        if (group.items.Count == 0)
        {
            logger.LogError(Tag, "BuyItemPack - Group contains no items");
            return BuyItemResultCode.Error;
        }

        BuyItemResultCode result;
        if (group.items.Count == 1)
        {
            result = Buy(group.items[0], CurrencyType.AutoDetect);
        }
        else
        {
            var cost = itemGroupConfigModel.GetPackCost(group.id);
            if (cost is null)
            {
                logger.LogError(Tag, "Cannot find Pack cost - item groups with more than one item require a pack cost item");
                return BuyItemResultCode.Error;
            }

            // Buying the cost row also dispatches that row as a game element, as with any
            // purchase.
            result = Buy(cost.id, CurrencyType.AutoDetect);
        }

        if (result != BuyItemResultCode.Success)
        {
            logger.Log(Tag, "BuyItemPack - Will not collect game elements since buy attempt failed. Result code: " + result);
            return result;
        }

        // A single item was already granted by Buy, and granting it here would give it twice. For
        // a pack of A, B and a cost row, the purchase dispatches the cost row and this loop
        // dispatches A and B, one signal each.
        if (group.items.Count > 1)
        {
            foreach (var itemId in group.items)
            {
                // Skips the cost row if the group lists it, since it was dispatched above, and
                // skips ids without a catalogue row.
                if (itemConfigModel.GetItem(itemId) is { } row && row.itemType != ItemType.PackCost)
                {
                    collectGameElementsSignal.Dispatch([itemConfigModel.ToGameElement(row)]);
                }
            }
        }

        return result;
    }

    /// <summary>
    /// Buys the item after the one in use, or the group's first item when none is in use, and then
    /// moves the "in use" mark to it.
    /// </summary>
    private BuyItemResultCode BuyUpgrade(ItemGroupConfigData group)
    {
        var current = itemGroupConfigModel.GetUsedItemId(group);
        string? target;
        if (current.Length == 0)
        {
            target = group.items.FirstOrDefault();
        }
        else
        {
            target = itemGroupConfigModel.GetNextUpgradeItemId(current, group.id);
            if (string.IsNullOrEmpty(target))
            {
                logger.LogError(Tag, "Cannot upgrade item since - no upgrade available for item in group " + group.id);
                return BuyItemResultCode.Error;
            }
        }

        // Reached with null only when no item is in use and the group is empty.
        if (target is null)
        {
            logger.LogError(Tag, "BuyItemPack - Group contains no items");
            return BuyItemResultCode.Error;
        }

        var result = Buy(target, CurrencyType.AutoDetect);
        if (result != BuyItemResultCode.Success)
        {
            logger.Log(Tag, "BuyUpgrade - Will not collect item since buy attempt failed. Result code: " + result);
            return result;
        }

        // The mark moves only after a successful purchase, so a failed upgrade keeps the current
        // item in use. On a first purchase there is no old mark to clear.
        if (current.Length > 0)
        {
            inventoryStateModel.SetItemUnUsed(current);
        }

        inventoryStateModel.SetItemInUse(target);
        return result;
    }

    private static IPromise<BuyItemResult> Resolved(BuyItemResultCode code) => Promise<BuyItemResult>.Resolved(new BuyItemResult(code));
}
