using Mirlix.Server;
using Mirlix.Social.Realtime;
using Mirlix.UI;
using Mirlix.UI.Debug;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Social;

/// <summary>Two fixed checks of the test-suite window for the requests: one that passes and one that fails.</summary>
public class RequestsTestSuite : TestSuite
{
    [PostConstruct]
    public void Init()
    {
        AddTest(TestSendRequest, "", "", true, "");
        AddTest(TestFailingRequest, "", "", true, "");
    }

    public void TestSendRequest(Action<TestCaseResult> done)
    {
        logger.Log("Dummy test");
        done(TestCaseResult.Create(TestCaseResultCode.Success, "Success!"));
    }

    public void TestFailingRequest(Action<TestCaseResult> done)
    {
        logger.Log("Dummy failing test");
        done(TestCaseResult.Create(TestCaseResultCode.Failure, "Failed"));
    }
}

/// <summary>Manual checks of the platform's game services: each opens native screens the tester looks at, and each
/// needs the network connection there was when the suite was made.</summary>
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
        var online = networkCheck.HasInternetConnection();
        var connected = TestPrecondition.Create(() => online, NoNetwork);
        AddTest(Inconclusive(socialService.Init, "Expecting user to see native UI notifying of connection"),
            "Connect to " + (AppPlatform.PlatformName == "Android" ? "GooglePlay" : "Game Center"), "", [connected]);
        AddTest(Inconclusive(socialService.ShowLeaderboard, "Expecting user to see native UI popup"), "Show Leaderboard", "", [connected]);
        AddTest(Inconclusive(socialService.ShowAchievements, "Expecting user to see native UI popup"), "Show Achievements", "", [connected]);
    }

    private static TestAction Inconclusive(Action action, string details) => done =>
    {
        action();
        done(TestCaseResult.Create(TestCaseResultCode.Inconclusive, details));
    };
}
