/*
 * Checks how requests between players are sent, stored, announced and expired. The constructor
 * builds an injector over an installed store, with a known device player, a set server time and
 * two friends. Tests write rows straight into the shared state and then work through
 * RequestStateModel and RequestsManager, which read the same store. A recorder stands in for the
 * social network and keeps what would have gone out.
 */
using Mirlix.Data;
using Mirlix.Data.Configs;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Records;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Foundation.Preferences;
using Mirlix.Foundation.Tasks;
using Mirlix.Server;
using Mirlix.Social;
using Mirlix.Social.Network;
using Mirlix.Social.Requests;
using Mirlix.Social.Teams;
using Mirlix.Testing;
using Mirlix.UI;
using Mirlix.UI.Debug;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Engine.Testing;
using Norvane.Injection;
using Xunit;

namespace Mirlix.Tests.Social;

public class RequestTests : IDisposable
{
    /// <summary>
    /// The device's player id: a row with it as sender is outgoing, one with it as receiver is
    /// incoming.
    /// </summary>
    private const string Me = "11";

    private readonly TestHost _host = new();
    private readonly InjectionBinder _binder = new();
    private readonly GameDB _db;
    private readonly ServerTime _time = new();
    private readonly Recorder _network = new();

    public RequestTests()
    {
        _db = DbFixtures.InstalledStore();
        NVPreferences.SetValue(PlayerInfoService.PlayerIdKey, Me);
        _binder.Bind<IGameDB>().ToValue(_db);
        _binder.Bind<ServerTime>().ToValue(_time);
        _binder.Bind<ISocialNetworkService>().ToValue(_network);
        // Signals and models are singletons, so a listener added by a test sits on the same signal
        // instance that the models dispatch.
        foreach (var type in new[]
                 {
                     typeof(SyncConfigsSignal), typeof(SyncStatesSignal), typeof(SyncSharedStateSignal), typeof(UpdateItemsSignal),
                     typeof(RankUpSignal), typeof(TopScoreSignal), typeof(FirstWinInLevelSignal), typeof(SocialProgressUpdatedSignal),
                     typeof(GeneralParameterConfigModel), typeof(RankConfigModel), typeof(ProgressStateModel), typeof(RelationshipsUpdateSignal),
                     typeof(RelationshipStateModel), typeof(RequestReceivedSignal), typeof(PlayerInfoService), typeof(RequestStateModel),
                     typeof(RequestsManager),
                 })
        {
            _binder.Bind(type).ToSingleton();
        }

        // The clock gets a runner that starts nothing, so no routine it asks for runs. The sending
        // test expects exactly the time set here as createDate.
        _time.routineRunner = new NoRunner();
        _time.Set("2026-03-01T10:00:00Z");
        // Requests are stored under player ids such as A, but the network is addressed by its own
        // ids such as fb-a. These rows supply the translation, and without them there would be no
        // network id to send to.
        foreach (var (id, network) in new[] { ("A", "fb-a"), ("B", "fb-b") })
        {
            _db.SaveSharedState(RelationshipStateData.TABLE_NAME, id, RecordJson.ToJson(new RelationshipStateData
            {
                id = id,
                socialNetworks = [new SocialNetworkData { type = SocialNetwork.Facebook, id = network }],
            }));
        }
    }

    public void Dispose() => _host.Dispose();

    private sealed class NoRunner : IRoutineRunner
    {
        /// <summary>
        /// The null handle is enough as long as the caller does not use it.
        /// </summary>
        public Routine StartRoutine(System.Collections.IEnumerator routine) => null!;

        public void StopRoutine(Routine handle)
        {
        }
    }

    /// <summary>Records the app requests; otherwise the null network.</summary>
    private sealed class Recorder : ISocialNetworkService
    {
        public List<(string Title, string Message, List<string> To)> Sent { get; } = new();

        public bool IsInitialized => true;

        public bool IsLoggedIn => true;

        /// <summary>
        /// This id ends up as requestNetworkId on the rows that sending creates.
        /// </summary>
        public string UserId => "fb-me";

        public string AppId => "";

        public string UserToken => "";

        public string UserName => "";

        public string Email => "";

        public string PhotoUrl => "";

        /// <summary>
        /// The message comes before the title here, but the record holds the title first. The data
        /// argument is not recorded.
        /// </summary>
        public void FacebookNotificationRequest(string message, string title, string? data, List<string> recipients) =>
            Sent.Add((title, message, recipients));

        public void Init()
        {
        }

        public void Login()
        {
        }

        public void Logout()
        {
        }

        public void GetFriendList()
        {
        }

        public void Publish()
        {
        }

        public void RequestPhoto(string id, int width, int height)
        {
        }

        public void GetPermissions()
        {
        }

        public void InviteFriends()
        {
        }
    }

    /// <summary>
    /// Created at first use, so a test can save rows and configuration before the model exists.
    /// Later uses return the same instance.
    /// </summary>
    private RequestStateModel Model => _binder.GetInstance<RequestStateModel>();

    private RequestsManager Manager => _binder.GetInstance<RequestsManager>();

    /// <summary>
    /// Writes past the model, so a test can set up any status, even one that sending would not
    /// produce. The default createDate equals the clock's start, which makes a row's age zero until
    /// time is skipped.
    /// </summary>
    private void Row(string id, string sender, string receiver, RequestType type, RequestStatus status, string? created = null) =>
        _db.SaveSharedState(RequestStateData.TABLE_NAME, id, RecordJson.ToJson(new RequestStateData
        {
            id = id,
            sender = sender,
            receiver = receiver,
            type = type,
            status = status,
            createDate = created ?? "2026-03-01T10:00:00Z",
        }));

    /// <summary>
    /// Sent and Received count as open, so A is left out and one request goes to B. Claimed and
    /// Expired are closed, so both friends get one. B's open invite does not block a gift, because
    /// the kind is compared as well.
    /// </summary>
    [Theory]
    [InlineData(RequestStatus.Received, 1, new[] { "fb-b" })]
    [InlineData(RequestStatus.Sent, 1, new[] { "fb-b" })]
    [InlineData(RequestStatus.Claimed, 2, new[] { "fb-a", "fb-b" })]
    [InlineData(RequestStatus.Expired, 2, new[] { "fb-a", "fb-b" })]
    public void Sending_skips_friends_with_an_open_request_of_the_kind(RequestStatus earlier, int sent, string[] networkIds)
    {
        Row("old", Me, "A", RequestType.gift, earlier);
        Row("other-kind", Me, "B", RequestType.invite, RequestStatus.Sent);

        Assert.Equal(sent, Manager.SendRequest(["A", "B"], RequestType.gift));

        // Single also proves that the friends are reached by one network call with a list of
        // recipients, not by one call per friend.
        Assert.Equal(("Send gift", "Send gift to friends!"), (_network.Sent.Single().Title, _network.Sent.Single().Message));
        Assert.Equal(networkIds, _network.Sent.Single().To);
        // The two rows written above are filtered out, so what remains was created by SendRequest:
        // one row per friend reached.
        var mine = Model.GetAllRequests().Where(r => r.id != "old" && r.id != "other-kind").ToList();
        Assert.Equal(sent, mine.Count);
        // The id joins date, time, kind and a number of at least three digits, in the shape of
        // 20260301_100000_gift_001.
        Assert.All(mine, r => Assert.Matches(@"^\d{8}_\d{6}_gift_\d{3,}$", r.id));
        Assert.All(mine, r => Assert.Equal(("fb-me", RequestStatus.Sent, "2026-03-01T10:00:00Z"), (r.requestNetworkId, r.status, r.createDate)));
        Assert.Equal(0, Manager.SendRequest([], RequestType.gift));
    }

    [Fact]
    public void Many_requests_in_one_second_never_overwrite_each_other()
    {
        // All 300 ids are made in one call, so the time part cannot tell them apart and the number
        // has to. The id is the row's key, so a repeated id would overwrite a row and lower the
        // count.
        var friends = Enumerable.Range(0, 300).Select(i => "f" + i).ToList();

        Model.CreateAppRequest(friends, RequestType.askFor);

        Assert.Equal(300, Model.GetAllRequests().Select(r => r.id).Distinct().Count());
        Assert.All(Model.GetAllRequests(), r => Assert.Matches(@"^\d{8}_([01]\d|2[0-3])\d{4}_askFor_\d+$", r.id));
    }

    [Fact]
    public void A_synchronisation_announces_the_new_requests_for_this_player_until_they_are_marked_received()
    {
        // Two rows are addressed to this player; r3 goes to player 99 and must not be announced.
        Row("r1", "5", Me, RequestType.gift, RequestStatus.Sent);
        Row("r2", "6", Me, RequestType.askFor, RequestStatus.Sent);
        Row("r3", "7", "99", RequestType.gift, RequestStatus.Sent);
        var model = Model;
        var arrived = new List<string>();
        _binder.GetInstance<RequestReceivedSignal>().AddListener(rows => arrived.AddRange(rows.Select(r => r.GetId())));

        // The synchronisation is imitated by calling the handler with the name of the changed
        // table. The listener is already in place, as the signal goes out during this call.
        model.OnSharedStateSync([RequestStateData.TABLE_NAME]);

        Assert.Equal(["r1", "r2"], arrived);
        Assert.Equal(2, model.NewRequestsCount());
        // Marking r1 takes it out of the new requests, from 2 to 1, and makes it claimable. The
        // claim list holds senders, so it shows "5" and not "r1".
        Assert.True(model.MarkReceivedRequest("r1"));
        Assert.Equal(1, model.NewRequestsCount());
        Assert.Equal(["5"], Manager.RequestClaimMessages());
        Assert.Empty(Manager.RequestsReceivedMessages());
        // An unknown id is logged and treated as expired instead of throwing.
        Assert.Equal(RequestStatus.Expired, model.GetStatus("missing"));
        Assert.True(_host.Log.Contains("RequestStateModel: RequestStateData for ID: missing is does not exist!"));
    }

    /// <summary>
    /// A missing setting or 0 hours means that a request does not expire, even after 1000 hours.
    /// With 2 hours, a request made at 10:00 is still valid at 11:00 and expired at 13:00.
    /// </summary>
    [Theory]
    [InlineData(null, 1000, false)]
    [InlineData("0", 1000, false)]
    [InlineData("2", 1, false)]
    [InlineData("2", 3, true)]
    public void Requests_expire_after_the_configured_hours_and_never_without_them(string? hours, int hoursLater, bool expired)
    {
        if (hours is not null)
        {
            _db.SaveConfig("general_parameter_config", "RequestExpirationTime",
                "{\"id\":\"RequestExpirationTime\",\"type\":\"int\",\"value\":\"" + hours + "\"}");
        }

        Row("r", "5", Me, RequestType.gift, RequestStatus.Received);
        // Moves the server time forward without waiting; the row's createDate stays at 10:00.
        _time.SkipTimeForDebug = TimeSpan.FromHours(hoursLater);

        Assert.Equal(expired, Model.HasRequestExpired("r"));
        // The row was saved as Received, so an Expired status here comes from its age.
        Assert.Equal(expired ? RequestStatus.Expired : RequestStatus.Received, Model.GetStatus("r"));
    }

    [Fact]
    public void The_request_suite_has_one_passing_and_one_failing_case()
    {
        // The suite and its cases are filled by the injector, so what they need is bound first,
        // including the binder itself.
        _binder.Bind<Mirlix.Kernel.Views.ILogger>().ToValue(new Mirlix.Kernel.Views.ConsoleLogger());
        _binder.Bind<InjectionBinder>().ToValue(_binder);
        _binder.Bind<TestCase>();
        var suite = _binder.Inject(new RequestsTestSuite());
        var results = new List<TestCaseResultCode>();

        // The results are compared right after the loop with no frame stepped, so a case must call
        // back before Test returns.
        foreach (var test in suite.tests)
        {
            test.Test!(r => results.Add(r.Result));
        }

        // The second case fails on purpose, to show that a failure is reported as one; the Failure
        // is the expected result.
        Assert.Equal([TestCaseResultCode.Success, TestCaseResultCode.Failure], results);
        Assert.True(_host.Log.Contains("Dummy failing test"));
    }
}
