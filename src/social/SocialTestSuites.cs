using Mirlix.Server;
using Mirlix.UI;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Social;

/// <summary>Manual checks of the friend requests; without a server in this build they cannot be arranged.</summary>
public class RequestsTestSuite : TestSuite
{
    public const string Unavailable = "Friend requests need the game server, which this build does not connect to";

    [PostConstruct]
    public void Init()
    {
        AddTest(SocialTestSuite.Unarranged(Unavailable), "", "", false, Unavailable);
        AddTest(SocialTestSuite.Unarranged(Unavailable), "", "", false, Unavailable);
    }
}

/// <summary>Manual checks of the platform's game services, each needing a network connection.</summary>
public class SocialTestSuite : TestSuite
{
    public const string NoNetwork = "No network connection";

    [Inject]
    public NetworkCheck networkCheck = null!;

    [Inject]
    public ISocialService socialService = null!;

    [PostConstruct]
    public void Init()
    {
        var online = TestPrecondition.Create(() => AppPlatform.InternetReachable && !networkCheck.IsFakingNoConnection(), NoNetwork);
        const string noService = "The platform's game services are not part of this build";
        AddTest(Unarranged(noService), "Connect", "Signs in to the game services", [online]);
        AddTest(Unarranged(noService), "Show Leaderboard", "", [online]);
        AddTest(Unarranged(noService), "Show Achievements", "", [online]);
    }

    internal static TestAction Unarranged(string reason) =>
        done => done(TestCaseResult.Create(TestCaseResultCode.CannotArrange, reason));
}

/// <summary>Manual checks of the teams and regions; without a server in this build they cannot be arranged.</summary>
public class TeamsTestSuite : TestSuite
{
    public const string Unavailable = "Teams need the game server, which this build does not connect to";

    [PostConstruct]
    public void Init()
    {
        AddTest(SocialTestSuite.Unarranged(Unavailable), "Get Country", "", false, Unavailable);
        AddTest(SocialTestSuite.Unarranged(Unavailable), "Get Teams by name", "", false, Unavailable);
    }
}
