using Mirlix.UI;
using Norvane.Injection;

namespace Mirlix.Economy;

/// <summary>Manual checks of the energy service. Energy is dormant in this game, so its tests cannot be arranged.</summary>
public class EnergyTestSuite : TestSuite
{
    public const string Unavailable = "The energy service is not part of this build";

    [PostConstruct]
    public void Init()
    {
        AddTest(Unarranged, "Consume Energy", "Consumes one energy", false, Unavailable);
        AddTest(Unarranged, "Charge Energy", "Charges the energy to full", false, Unavailable);
    }

    internal static void Unarranged(Action<TestCaseResult> done) =>
        done(TestCaseResult.Create(TestCaseResultCode.CannotArrange, Unavailable));
}

/// <summary>Manual checks of the live events. No live event runs in this game, so its tests cannot be arranged.</summary>
public class EventsTestSuite : TestSuite
{
    public const string Unavailable = "Live events are not part of this build";

    [PostConstruct]
    public void Init()
    {
        foreach (var name in new[] { "Set Player Name", "Register to Event", "Get top leaderboard", "Get neighbors leaderboard", "Update Event Score" })
        {
            AddTest(EnergyTestSuite.Unarranged, name, "", false, Unavailable);
        }
    }
}
