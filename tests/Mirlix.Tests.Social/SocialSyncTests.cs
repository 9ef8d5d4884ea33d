/*
 * Checks the social state model and the social sync: linking accounts, switching player and
 * fetching friends' scores. Some tests go through the test server and step until an effect shows;
 * others call the response handlers directly with a prepared answer. A connect has three main
 * outcomes: it completes, switches the device to another player, or fails. The completed signal
 * tells the first from the others.
 */
using System.Text.Json.Nodes;
using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Records;
using Mirlix.Data.Store;
using Mirlix.Foundation.Preferences;
using Mirlix.GameServer;
using Mirlix.Kernel;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Settings;
using Mirlix.Kernel.Views;
using Mirlix.Server;
using Mirlix.Social;
using Mirlix.Social.Requests;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Social;

public class SocialSyncTests : SocialFixture
{
    private const string Connect = "ConnectToNetworkRequest";

    /// <summary>
    /// The player is passed in because the device's own id changes when a connect switches it.
    /// </summary>
    private int ConnectRequests(long player) => Server.RequestsTo("/players/" + player + "/socialstate").Count;

    [Fact]
    public void Setters_save_at_once_and_the_profile_image_must_be_an_image()
    {
        var model = Get<SocialStateModel>();

        Assert.True(model.SetPlayerName("Ada"));
        Assert.True(model.SetNetworkUserId(SocialNetwork.GameCenter, "gc-1"));
        // NoNetwork has no id to store, so the setter returns false. The image setter likewise
        // refuses an asset of type String and logs why.
        Assert.False(model.SetNetworkUserId(SocialNetwork.NoNetwork, "x"));
        Assert.False(model.SetProfileImage(new AssetData("p", AssetType.String, "http://pic")));
        Assert.True(Host.Log.Contains("ProfileImage needs to be of type Image."));
        Assert.True(model.SetProfileImage(new AssetData("p", AssetType.Image, "http://pic")));

        // Read back from the store and not from the model, which proves that the setters saved
        // without a separate call.
        var stored = Db.LoadState<SocialStateData>()!;
        Assert.Equal(("Ada", "gc-1", "http://pic", AssetType.Image), (stored.playerName, stored.gameCenterId, stored.profileImage.value, stored.profileImage.assetType));
        Assert.Equal("", stored.facebookId ?? "");
        var images = new List<string>();
        model.socialImageReadySignal.AddListener(images.Add);
        // A synchronisation that names socialState announces the stored picture, even though its
        // address has not changed since it was set.
        model.OnStateSync(["socialState"]);
        Assert.Equal(["http://pic"], images);
    }

    /// <summary>
    /// The id equals the saved one, so no request is made. A connect started by the player also
    /// gets the verified signal, and gets it before the completed one.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "completed" })]
    [InlineData(true, new[] { "verified", "completed" })]
    public void An_account_already_linked_sends_nothing_and_completes_at_once(bool byUser, string[] expected)
    {
        var sync = Sync();
        Get<SocialStateModel>().SetGooglePlayId("gp-7");
        var signals = new List<string>();
        Get<SocialNetworkServerVerificationCompleteSignal>().AddListener(_ => signals.Add("verified"));
        Get<SocialSyncCompletedSignal>().AddListener(() => signals.Add("completed"));

        sync.ConnectToNetwork(new SocialConnectData { network = SocialNetwork.PlayServices, userId = "gp-7", initiatedByUser = byUser });
        // Gives a request time to reach the server, so that the zero count below means something.
        Host.Step(3);

        Assert.Equal(expected, signals);
        Assert.Equal(0, ConnectRequests(DevicePlayer));
    }

    [Fact]
    public void A_first_connect_of_this_player_links_the_account_and_completes()
    {
        var sync = Sync();
        var completed = 0;
        Get<SocialSyncCompletedSignal>().AddListener(() => completed++);

        // The space in the id shows the encoding: it travels as gc+1, while the saved id and the
        // server's link keep "gc 1".
        sync.ConnectToNetwork(new SocialConnectData { network = SocialNetwork.GameCenter, userId = "gc 1", userToken = "secret-token" });

        Assert.True(StepUntil(() => completed == 1));
        var request = Server.RequestsTo("/players/" + DevicePlayer + "/socialstate").Single();
        Assert.Equal("POST", request.Method);
        Assert.Equal(ConnectionHandler.FirstTimeConnectBody, request.BodyText);
        Assert.Contains("type=GameCenter&id=gc+1&socialToken=secret-token", request.PathAndQuery);
        Assert.Equal("gc 1", Get<SocialStateModel>().GetGameCenterId());
        Assert.Equal(DevicePlayer, SocialRoutes.LinkedPlayer(Server, "GameCenter", "gc 1"));
        // The token goes to the server but must not appear in the log.
        Assert.DoesNotContain(Host.Log.Entries, e => e.Message.Contains("secret-token", StringComparison.Ordinal));
    }

    [Fact]
    public void An_account_of_another_player_switches_the_device_to_it_without_completing()
    {
        var sync = Sync();
        // A second player with a name and a linked Facebook account lives on the server, so
        // connecting fb-9 from this device meets an existing owner.
        var (other, _) = Server.Store.CreatePlayer();
        Server.Store.SaveState(other, "socialState", "{\"playerId\":\"" + other + "\",\"playerName\":\"Bea\",\"facebookId\":\"fb-9\"}");
        SocialRoutes.Link(Server, "Facebook", "fb-9", other);
        var completed = 0;
        Get<SocialSyncCompletedSignal>().AddListener(() => completed++);

        sync.ConnectToNetwork(new SocialConnectData { network = SocialNetwork.Facebook, userId = "fb-9" });

        // After the switch the new id is in the preferences and in the store's sync info, and the
        // social state is the one saved on the server for Bea.
        Assert.True(StepUntil(() => DevicePlayer == other));
        Assert.Equal("Bea", Get<SocialStateModel>().GetPlayerName());
        Assert.Equal(other.ToString(System.Globalization.CultureInfo.InvariantCulture), Db.LoadSyncInfo("playerId"));
        // Ten more frames show that the completed signal does not come late; a switch ends without
        // it.
        Host.Step(10);
        Assert.Equal(0, completed);
    }

    /// <summary>
    /// Player id "0" means that no other player takes over. An empty socialState object still
    /// completes and leaves the name empty, while the answers without such an object end with
    /// neither a signal nor an exception.
    /// </summary>
    [Theory]
    [InlineData("{\"playerId\":\"0\",\"socialState\":{}}", true, "")]
    [InlineData("{\"playerId\":\"0\",\"socialState\":{\"playerName\":\"Cy\"}}", true, "Cy")]
    [InlineData("{\"playerId\":0}", false, "")]
    [InlineData("not json", false, "")]
    public void A_zero_answer_saves_only_a_sent_social_state_and_an_unreadable_one_ends_quietly(string answer, bool completes, string name)
    {
        var sync = Sync();
        var completed = 0;
        Get<SocialSyncCompletedSignal>().AddListener(() => completed++);
        var before = DevicePlayer;

        sync.HandleConnectToNetworkResponse(SocialNetwork.Facebook, ConnectionHandler.RequestResult.Ok, answer);

        Assert.Equal(completes ? 1 : 0, completed);
        Assert.Equal(name, Get<SocialStateModel>().GetPlayerName());
        Assert.Equal("", Get<SocialStateModel>().GetFacebookId());
        Assert.Equal(before, DevicePlayer);
    }

    [Fact]
    public void A_failed_connect_puts_the_sync_on_hold_and_changes_nothing()
    {
        var sync = Sync();
        var completed = 0;
        Get<SocialSyncCompletedSignal>().AddListener(() => completed++);

        // The handler is called directly with a refused result. The model sync goes on hold, which
        // a caller can see in its state, and the completed signal stays out.
        sync.HandleConnectToNetworkResponse(SocialNetwork.Facebook, ConnectionHandler.RequestResult.UnAuthorized, "expired");

        Assert.Equal(ModelSyncService.SyncLoopState.DisconnectedOnHold, Get<ModelSyncService>().State);
        Assert.Equal(0, completed);
    }

    /// <summary>
    /// The id saved below equals the one that should be in force, so the connect counts as already
    /// linked and completes without a request. In a development build gc-real is replaced by
    /// gc-fake; otherwise it stays.
    /// </summary>
    [Theory]
    [InlineData(true, "gc-fake")]
    [InlineData(false, "gc-real")]
    public void A_replacement_id_from_the_configuration_applies_only_in_development_builds(bool development, string sent)
    {
        // Called before Sync, which would otherwise log in with the default settings.
        Connected(c =>
        {
            c["fakeGameCenterId"] = "gc-fake";
            c["fakeSFacebookId"] = "0";
        });
        AppPlatform.IsDevelopmentBuild = development;
        var sync = Sync();
        Get<SocialStateModel>().SetGameCenterId(sent);
        Get<SocialStateModel>().SetFacebookId("fb-real");
        var completed = 0;
        Get<SocialSyncCompletedSignal>().AddListener(() => completed++);

        sync.ConnectToNetwork(new SocialConnectData { network = SocialNetwork.GameCenter, userId = "gc-real" });
        sync.ConnectToNetwork(new SocialConnectData { network = SocialNetwork.Facebook, userId = "fb-real" });
        Host.Step(3);

        Assert.Equal(2, completed);
        // "0" stands for no replacement, and it is the answer in other builds even though the
        // configuration holds gc-fake.
        Assert.Equal(development ? "gc-fake" : "0", sync.FakeId(SocialNetwork.GameCenter));
        Assert.Equal(development, Host.Log.Contains("(after config override=gc-fake)"));
    }

    [Fact]
    public void Friends_scores_are_fetched_when_missing_then_wait_for_the_interval_unless_the_cool_down_is_off()
    {
        var sync = Sync();
        // The answer is an array with one entry per level, each holding the scores of the players
        // on it.
        SocialRoutes.SetScores(Server, "7", JsonNode.Parse("[{\"id\":\"7\",\"scores\":[{\"playerId\":\"5\",\"score\":40}]}]")!.AsArray());
        var updated = new List<string>();
        Get<RelationshipsScoresUpdateSignal>().AddListener(ids => updated.AddRange(ids));
        var path = "/players/" + DevicePlayer + "/realtionshipsScore/7";

        // The first call finds neither scores nor a recent fetch for level 7, and both reasons are
        // logged before the request goes out.
        sync.RefreshRelationsScores("7");
        Assert.True(StepUntil(() => updated.Count == 1));
        Assert.True(Host.Log.Contains("SocialSync.RefreshRelationsScores - No scores found for level"));
        Assert.True(Host.Log.Contains("SocialSync.RefreshRelationsScores - Relations score request interval time passed"));
        Assert.Equal(40, Get<RelationshipScoreStateModel>().GetScores("7")!.Single().score);
        // The time of the last fetch is kept per level as text in Windows file time, so it is
        // compared with the file time of one minute ago.
        Assert.True(long.Parse(NVPreferences.GetValue("rslt_7", "0"), System.Globalization.CultureInfo.InvariantCulture) > DateTime.UtcNow.AddMinutes(-1).ToFileTimeUtc());

        // Scores are there and the interval is still running, so the call is skipped and the
        // server has seen one request.
        sync.RefreshRelationsScores("7");
        Host.Step(5);
        Assert.True(Host.Log.Contains("SocialSync.RefreshRelationsScores - Skipping scores refresh..."));
        Assert.Single(Server.RequestsTo(path));

        // With the cool-down off the same call goes out again inside the interval.
        RavikSettingsData.Instance.SocialScoreRefreshCoolDownEnabled = false;
        sync.RefreshRelationsScores("7");
        Assert.True(StepUntil(() => Server.RequestsTo(path).Count == 2));

        sync.RefreshRelationsScores("seven");
        Host.Step(5);
        Assert.True(Host.Log.Contains("cannot get score for a non-numeric level config id. levelConfigId=seven"));
        // Both paths are counted together: the two requests for level 7 remain, and "seven" has
        // added none.
        Assert.Equal(2, Server.RequestsTo(path).Count + Server.RequestsTo("/players/" + DevicePlayer + "/realtionshipsScore/seven").Count);
    }

    [Fact]
    public void An_empty_or_malformed_scores_answer_stores_nothing_but_starts_a_new_interval()
    {
        var sync = Sync();
        // The handler is tied to level 3 and fed by hand with an empty array, an object where an
        // array is expected, and a server error.
        var handler = new SocialSync.ScoresResponseHandler(sync, "3");
        var updates = 0;
        Get<RelationshipsScoresUpdateSignal>().AddListener(_ => updates++);

        handler.Handle(ConnectionHandler.RequestResult.Ok, "[]");
        handler.Handle(ConnectionHandler.RequestResult.Ok, "{\"id\":\"3\"}");
        handler.Handle(ConnectionHandler.RequestResult.InternalServerError, "boom");

        Assert.Equal(0, updates);
        Assert.Null(Get<RelationshipScoreStateModel>().GetScores("3"));
        // The fetch time exists although no scores were stored, so answers without usable scores
        // start the interval too.
        Assert.True(NVPreferences.HasKey("rslt_3"));
        Assert.True(Host.Log.Contains("relationships scores response bad format A"));
        Assert.True(Host.Log.Contains("error getting relationships scores"));
    }

    [Fact]
    public void Switching_user_writes_the_sync_info_and_logs_in_again_as_that_player()
    {
        var sync = Sync();
        var (other, _) = Server.Store.CreatePlayer();

        sync.SwitchUser(other.ToString(System.Globalization.CultureInfo.InvariantCulture));

        // The device was connected before the switch as well, so the state alone would not prove
        // anything; the new player id has to be there too.
        Assert.True(StepUntil(() => Get<ModelSyncService>().State == ModelSyncService.SyncLoopState.Connected && DevicePlayer == other));
        Assert.True(Host.Log.Contains("SwitchUser - switching to playerId " + other));
    }
}
