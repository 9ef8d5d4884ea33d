using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Items;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Records;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Economy;
using Mirlix.Server;
using Mirlix.Tests.Kernel;
using Xunit;

namespace Mirlix.Tests.Economy;

/// <summary>The economy as the started kernel binds it: every service is made through the framework context, shared
/// with the game context, and a grant dispatched there is booked by its command.</summary>
public class EconomyBindingTests : KernelFixture
{
    public EconomyBindingTests()
    {
        ShippedContent();
        StartKernel();
    }

    [Theory]
    [InlineData(typeof(IStoreManager))]
    [InlineData(typeof(RestrictionVerifier))]
    [InlineData(typeof(EnergySystemService))]
    [InlineData(typeof(TickerService))]
    [InlineData(typeof(RewardService))]
    [InlineData(typeof(EventSystemService))]
    [InlineData(typeof(EventStateModel))]
    [InlineData(typeof(IPlayerNameService))]
    [InlineData(typeof(IServerErrorHandler))]
    public void Each_economy_service_is_one_object_of_both_contexts(Type service)
    {
        var made = Framework.GetInstance(service);

        Assert.NotNull(made);
        Assert.Same(made, Game.GetInstance(service));
    }

    [Fact]
    public void A_grant_and_a_mystery_box_dispatched_in_the_started_kernel_run_their_commands()
    {
        var before = Framework.GetInstance<CurrencyStateModel>().GetCurrencyAmount(CurrenciesType.hard);
        Game.GetInstance<CollectGameElementsSignal>().Dispatch([GameElementData.CreateCurrency(CurrenciesType.hard, 3)]);
        var opened = 0;
        Framework.GetInstance<MysteryBoxOpenedSignal>().AddListener(_ => opened++);
        Framework.GetInstance<OpenMysteryBoxSignal>().Dispatch(new ItemConfigData { id = "not a box", itemType = ItemType.Item });

        Assert.Equal(before + 3, Framework.GetInstance<CurrencyStateModel>().GetCurrencyAmount(CurrenciesType.hard));
        Assert.Equal(0, opened);
        Assert.Contains(Host.Log.Entries, e => e.Message.Contains("CollectMysteryBox - input item is not of reward type : not a box", StringComparison.Ordinal));
    }
}
