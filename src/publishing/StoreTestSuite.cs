using Mirlix.UI;
using Norvane.Injection;

namespace Mirlix.Publishing;

/// <summary>Manual checks of the store. The store is dormant in this game, so no item is available.</summary>
public class StoreTestSuite : TestSuite
{
    [PostConstruct]
    public void Init() =>
        AddTest(done => done(TestCaseResult.Create(TestCaseResultCode.Inconclusive, false.ToString())),
            "Any Item Available To Buy", "Returns True/False", null);
}
