/*
 * Sets up manual test cases for the live events once the suite is injected. A case pairs a method,
 * which reports through its done callback, with the preconditions it depends on; the event cases
 * call EventSystemService and turn the outcome into a success or failure result. The leaderboard
 * and score cases need a current event, which a successful registration provides while that event
 * is open.
 */
using System.Globalization;
using Mirlix.Foundation.Collections;
using Mirlix.Server;
using Mirlix.UI;
using Mirlix.UI.Debug;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Norvane.Injection;

namespace Mirlix.Economy;

/// <summary>Manual checks of the live events against the game server: name, registration, leaderboards, score.</summary>
public class EventsTestSuite : TestSuite
{
    public const string DetailFormat = "{0}\n{1}:{2}\n{3}:{4}";

    [Inject]
    public EventSystemService eventSystemService = null!;

    [Inject]
    public IPlayerNameService playerNameService = null!;

    [Inject]
    public NetworkCheck networkCheck = null!;

    public Random Random { get; set; } = new();

    [PostConstruct]
    public void Init()
    {
        // Preconditions take functions, not values, so network, events and name can be read after
        // Init, for instance once a name has been set.
        var network = TestPrecondition.Create(() => networkCheck.HasInternetConnection(), "No Network Connection");
        var open = TestPrecondition.Create(eventSystemService.HaveAvailableEvents, "No Available Events");
        var current = TestPrecondition.Create(eventSystemService.HaveCurrentEvents, "No Current Events");
        var named = TestPrecondition.Create(() => playerNameService.GetPlayerName().Length > 0,
            "Cannot register to an event without a defined player name");

        if (playerNameService.GetPlayerName().Length == 0)
        {
            AddTest(SetPlayerName, "Set Player Name", "", [TestPrecondition.Create(() => true, "")]);
        }

        AddTest(Register, "Register to Event", "", [network, open, named]);
        AddTest(done => Leaderboard(done, "Got Top leaderboard:", eventSystemService.GetTopLeaderboard), "Get top leaderboard", "", [network, current]);
        AddTest(done => Leaderboard(done, "Got Neighbors leaderboard:", eventSystemService.GetRankAndNeighbours), "Get neighbors leaderboard", "",
            [network, current]);
        AddTest(UpdateScore, "Update Event Score", "", [network, current]);
    }

    private void SetPlayerName(Action<TestCaseResult> done)
    {
        // The upper bound is exclusive, so the names run from TestUser100 to TestUser999.
        var name = "TestUser" + Random.Next(100, 1000).ToString(CultureInfo.InvariantCulture);
        playerNameService.SetPlayerName(name);
        done(TestCaseResult.Create(TestCaseResultCode.Success, "Set player name: " + name));
    }

    /// <summary>
    /// Index 0 needs an open event, hence the open precondition on this case.
    /// </summary>
    private void Register(Action<TestCaseResult> done) =>
        eventSystemService.RegisterToEvent(eventSystemService.GetAvailableEvents()[0].id)
            .Then(row => done(TestCaseResult.Create(TestCaseResultCode.Success, row.ToLogString())))
            .Fail(e => done(TestCaseResult.Create(TestCaseResultCode.Failure, e.Message)));

    /// <summary>
    /// Shared by both leaderboard cases, which differ in title and request. A rank of -1 still
    /// counts as success; a rejected promise is what fails the case.
    /// </summary>
    private void Leaderboard(Action<TestCaseResult> done, string title, Func<string, Norvane.Injection.IPromise<EventLeaderboardData>> request) =>
        request(eventSystemService.GetCurrentEvents()[0].id)
            .Then(board => done(TestCaseResult.Create(TestCaseResultCode.Success, string.Format(CultureInfo.InvariantCulture, DetailFormat,
                title, "Player Rank:", board.rank, "Leaderboard data:", board.leaderboardData.ArrayString()))))
            .Fail(e => done(TestCaseResult.Create(TestCaseResultCode.Failure, e.Message)));

    private void UpdateScore(Action<TestCaseResult> done)
    {
        var id = eventSystemService.GetCurrentEvents()[0].id;
        // UpdateEventScore only raises a score, so the check is for at least 10: a row holding 50
        // keeps it and passes, and one holding 3 is raised to 10.
        eventSystemService.UpdateEventScore(id, 10);
        var score = eventSystemService.eventStateModel.GetEventScore(id);
        done(TestCaseResult.CreateFromCondition(score >= 10, "Event score: " + score.ToString(CultureInfo.InvariantCulture),
            "Event score still " + score.ToString(CultureInfo.InvariantCulture)));
    }
}
