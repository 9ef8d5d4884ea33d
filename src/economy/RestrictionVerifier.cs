using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Items;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Records;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Norvane.Injection;

namespace Mirlix.Economy;

/// <summary>Carries every restriction that a check found unmet, in the order they were checked.</summary>
public class RestrictionsNotMetSignal : Signal<List<GameElementData>>
{
}

/// <summary>
/// Checks requirements against the player's balances, inventory and progress. Every restriction is checked; the
/// unmet ones are reported together on one <see cref="RestrictionsNotMetSignal"/>.
/// </summary>
public class RestrictionVerifier
{
    [Inject]
    public CurrencyStateModel currencyStateModel = null!;

    [Inject]
    public InventoryStateModel inventoryStateModel = null!;

    [Inject]
    public ProgressStateModel progressStateModel = null!;

    [Inject]
    public ItemConfigModel itemConfigModel = null!;

    [Inject]
    public RestrictionsNotMetSignal restrictionsNotMetSignal = null!;

    public bool VerifyRestrictions(IEnumerable<GameElementData> restrictions)
    {
        var unmet = restrictions.Where(r => !Holds(r)).ToList();
        if (unmet.Count == 0)
        {
            return true;
        }

        restrictionsNotMetSignal.Dispatch(unmet);
        return false;
    }

    private bool Holds(GameElementData restriction) => restriction.type switch
    {
        GameElementType.Currency => currencyStateModel.VerifyRestriction(restriction),
        GameElementType.Item => inventoryStateModel.VerifyRestriction(restriction),
        GameElementType.State => progressStateModel.VerifyRestriction(restriction),
        _ => true,
    };
}
