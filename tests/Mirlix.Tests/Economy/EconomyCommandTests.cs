/*
 * Sends economy signals through a kernel started on shipped content and checks what their commands
 * do, reading the currency model, a listener and the log. The constructor prepares content and
 * kernel for each test, so the balance starts afresh.
 */
using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Items;
using Mirlix.Data.Records;
using Mirlix.Economy;
using Mirlix.Testing;
using Xunit;

namespace Mirlix.Tests.Economy;

/// <summary>The economy's commands in the started kernel: a grant dispatched in the game context is booked by its
/// command.</summary>
public class EconomyCommandTests : KernelFixture
{
    public EconomyCommandTests()
    {
        ShippedContent();
        StartKernel();
    }

    [Fact]
    public void A_grant_and_a_mystery_box_dispatched_in_the_started_kernel_run_their_commands()
    {
        // Reading the balance first lets the check hold whatever amount the shipped content begins
        // with.
        var before = Framework.GetInstance<CurrencyStateModel>().GetCurrencyAmount(CurrenciesType.hard);
        Game.GetInstance<CollectGameElementsSignal>().Dispatch([GameElementData.CreateCurrency(CurrenciesType.hard, 3)]);
        var opened = 0;
        Framework.GetInstance<MysteryBoxOpenedSignal>().AddListener(_ => opened++);
        // An item of type Item is refused: the logged refusal shows that the command ran, and no
        // opened signal follows.
        Framework.GetInstance<OpenMysteryBoxSignal>().Dispatch(new ItemConfigData { id = "not a box", itemType = ItemType.Item });

        Assert.Equal(before + 3, Framework.GetInstance<CurrencyStateModel>().GetCurrencyAmount(CurrenciesType.hard));
        Assert.Equal(0, opened);
        Assert.Contains(Host.Log.Entries, e => e.Message.Contains("CollectMysteryBox - input item is not of reward type : not a box", StringComparison.Ordinal));
    }
}
