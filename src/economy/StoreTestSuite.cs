using Mirlix.UI;
using Mirlix.UI.Debug;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Norvane.Injection;

namespace Mirlix.Economy;

/// <summary>Manual check of the store: whether any item can be bought now.</summary>
public class StoreTestSuite : TestSuite
{
    [Inject]
    public IStoreManager storeManager = null!;

    [PostConstruct]
    public void Init() =>
        AddTest(done => done(TestCaseResult.Create(TestCaseResultCode.Inconclusive, storeManager.AnyItemAvailableToBuy(CurrencyType.AutoDetect).ToString())),
            "Any Item Available To Buy", "Returns True/False", true, "");
}
