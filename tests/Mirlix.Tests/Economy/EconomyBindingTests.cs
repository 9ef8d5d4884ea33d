using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Economy;
using Mirlix.Server;
using Mirlix.Testing;
using Norvane.Injection;
using Xunit;

namespace Mirlix.Tests.Economy;

/// <summary>The economy as the started kernel binds it: every service is made through the framework context and
/// shared with the game context. The kernel is started once for the class (these tests only look services up);
/// <see cref="EconomyCommandTests"/> dispatches in a kernel of its own.</summary>
public class EconomyBindingTests(StartedKernel kernel) : IClassFixture<StartedKernel>
{
    private InjectionBinder Framework => kernel.FrameworkBinder;

    private InjectionBinder Game => kernel.GameBinder;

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
}
