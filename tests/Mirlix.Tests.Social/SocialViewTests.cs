/*
 * Tests the social side of the UI: login, invite and multiplayer buttons, the map of friends'
 * pictures, the signals that open game-services screens, and the player name service. The
 * constructor binds a recording network fake before a test body runs, and tests bind further fakes
 * or signals where they need them. A test then calls a view or dispatches a signal and checks what
 * was recorded, logged or stored. Pictures load over several frames, so the map test steps the
 * host through Settle before it looks at the result.
 */
using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Records;
using Mirlix.Data.Store;
using Mirlix.Economy;
using Mirlix.Server;
using Mirlix.Social;
using Mirlix.Social.Network;
using Mirlix.Social.Realtime;
using Mirlix.Social.Requests;
using Mirlix.Testing;
using Mirlix.UI;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Social;

public class SocialViewTests : UiKernelFixture
{
    /// <summary>A social network whose login state the test sets; it counts the calls.</summary>
    private sealed class Network : ISocialNetworkService
    {
        public List<string> Calls { get; } = new();

        public bool IsInitialized => true;

        /// <summary>
        /// Stays as the test sets it, since Login and Logout only record their names; a test that
        /// needs a logged-in network after a click has to switch this itself.
        /// </summary>
        public bool IsLoggedIn { get; set; }

        public string UserId { get; set; } = "";

        public string AppId => "app";

        public string UserToken => "secret";

        public string UserName => "";

        public string Email => "";

        public string PhotoUrl => "";

        public void Init() => Calls.Add("Init");

        public void Login() => Calls.Add("Login");

        public void Logout() => Calls.Add("Logout");

        public void GetFriendList() => Calls.Add("GetFriendList");

        public void Publish() => Calls.Add("Publish");

        public void RequestPhoto(string id, int width, int height) => Calls.Add("RequestPhoto");

        public void FacebookNotificationRequest(string message, string title, string? data, List<string> recipients) => Calls.Add("Notification");

        public void GetPermissions() => Calls.Add("GetPermissions");

        public void InviteFriends() => Calls.Add("InviteFriends");
    }

    /// <summary>Answers a fixed highest level.</summary>
    private sealed class Progress(int level) : ISyncService
    {
        public void SyncData()
        {
        }

        public void GetServerTime()
        {
        }

        public int GetMaxProgress() => level;

        public void ReportMaxProgress(int maxProgress)
        {
        }
    }

    /// <summary>The map component: keeps the level and size of each picture shown.</summary>
    private sealed class Map : Component, IMapImagesDisplayer
    {
        /// <summary>
        /// The width identifies the picture: the test gives each file its own width, so a pair such
        /// as (6, 3) shows which image reached which level.
        /// </summary>
        public List<(int Level, int Width)> Shown { get; } = new();

        public void DisplayImageForLevel(int level, Texture2D image) => Shown.Add((level, image.Width));
    }

    /// <summary>Game services that keep the screens asked for.</summary>
    private sealed class Screens : ISocialService
    {
        public List<string> Shown { get; } = new();

        public event Action<bool>? onAuthenticateEvent;

        public event Action? onSignOutEvent;

        public bool IsAuthenticated => true;

        public string SocialId => "g1";

        public void SignOut() => onSignOutEvent?.Invoke();

        public void Init() => onAuthenticateEvent?.Invoke(true);

        public void Authenticate()
        {
        }

        public void ReportProgress(string achievementId, double progress)
        {
        }

        public void ResetAllAchievements()
        {
        }

        public void SetPlayerScore(string leaderboardId, long score)
        {
        }

        public void ShowLeaderboard() => Shown.Add("leaderboard");

        public void ShowAchievements() => Shown.Add("achievements");
    }

    private readonly Network _network = new();

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the recorded calls start
    /// empty each time. Binding here puts the fake in place before a test creates a view.
    /// </summary>
    public SocialViewTests() => Framework.Bind<ISocialNetworkService>().ToValue(_network).CrossContext();

    /// <summary>
    /// Writes a real PNG, two pixels high, to the temporary cache and returns a file URL for it, so
    /// that the loading code has an actual file to read and decode. The width survives the
    /// encoding. A second call with the same name overwrites the first file.
    /// </summary>
    private static string Picture(string name, int width)
    {
        var path = Path.Combine(AppPlatform.TemporaryCachePath, name);
        File.WriteAllBytes(path, new Texture2D(width, 2).EncodeToPNG());
        return "file://" + path;
    }

    /// <summary>Steps frames while the file reads answer until the condition holds, then a few more, so that a
    /// picture that should not show has had its chance to.</summary>
    private void Settle(Func<bool> condition)
    {
        Assert.True(Mirlix.Testing.ServerFixture.StepUntil(Host, condition), "the pictures did not load");
        for (var i = 0; i < 20; i++)
        {
            Host.StepWithWire();
        }
    }

    /// <summary>
    /// Hiding switches the scene object off and leaves the button interactable, while disabling
    /// leaves the object active and only blocks taps: (true, false) gives inactive but
    /// interactable, (false, true) gives active but not interactable. With neither set, a login
    /// changes neither value.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, true)]
    [InlineData(false, true, true, false)]
    [InlineData(false, false, true, true)]
    public void After_a_login_the_login_button_hides_or_stops_taking_taps_as_set(bool hide, bool disable, bool active, bool interactable)
    {
        var host = new SceneObject("login");
        var button = host.AddComponent<Button>();
        var view = host.AddComponent<FacebookLoginButtonView>();
        view.HideAfterLogin = hide;
        view.DisableAfterLogin = disable;

        view.OnLogin(SocialNetwork.Facebook);

        Assert.Equal((active, interactable), (host.ActiveSelf, button.Interactable));
    }

    /// <summary>
    /// Being logged in is not enough: the network's user id must also equal the id in the social
    /// state. With fb1 on both sides the click only logs that the user is already logged in; with
    /// fb1 against fb2 it calls Login.
    /// </summary>
    [Theory]
    [InlineData(false, "", "", true)]
    [InlineData(true, "fb1", "fb1", false)]
    [InlineData(true, "fb1", "fb2", true)]
    [InlineData(true, "", "", false)]
    public void The_login_button_logs_in_unless_the_network_holds_the_social_states_account(bool loggedIn, string networkId, string stateId, bool logsIn)
    {
        _network.IsLoggedIn = loggedIn;
        _network.UserId = networkId;
        Framework.GetInstance<SocialStateModel>().SetFacebookId(stateId);
        var view = new SceneObject("login").AddComponent<FacebookLoginButtonView>();

        view.Login();

        Assert.Equal(logsIn ? ["Login"] : [], _network.Calls);
        Assert.Equal(!logsIn, Host.Log.Contains("already logged in"));
        Assert.True(Host.Log.Contains("socialNetwork.IsLoggedIn? " + (loggedIn ? "True" : "False") + ", user id: " + networkId));
    }

    [Fact]
    public void The_invite_button_logs_in_first_then_invites()
    {
        var view = new SceneObject("invite").AddComponent<InviteFriendsButtonView>();
        view.OnClick();
        // The first click only asked for a login and the fake does not log in by itself, so the
        // state is switched here to reach the invite branch.
        _network.IsLoggedIn = true;
        view.OnClick();

        Assert.Equal(["Login", "InviteFriends"], _network.Calls);
        Assert.True(Host.Log.Contains("InviteFriendsButtonView - User not authenticated to social network, attempting to log in"));
    }

    [Fact]
    public void The_multiplayer_buttons_each_ask_through_their_own_signal()
    {
        // Singletons let the test and the view share one signal instance; a listener on another
        // instance would hear nothing.
        Game.Bind<RequestMultiplayerQuickMatchSignal>().ToSingleton();
        Game.Bind<RequestMultiplayerInviteSignal>().ToSingleton();
        Game.Bind<RequestMultiplayerWaitingRoomSignal>().ToSingleton();
        var asked = new List<string>();
        Game.GetInstance<RequestMultiplayerQuickMatchSignal>().AddListener(() => asked.Add("quick"));
        Game.GetInstance<RequestMultiplayerInviteSignal>().AddListener(() => asked.Add("invite"));
        Game.GetInstance<RequestMultiplayerWaitingRoomSignal>().AddListener(() => asked.Add("wait"));
        var view = new SceneObject("multiplayer").AddComponent<AndroidMultiplayerView>();

        view.OnInviteClick();
        view.OnQuickMatchClick();
        view.OnWaitingForInviteClick();

        Assert.Equal(["invite", "quick", "wait"], asked);
    }

    [Fact]
    public void The_screen_requests_open_the_game_services_screens_on_every_dispatch()
    {
        var screens = new Screens();
        Framework.Bind<ISocialService>().ToValue(screens).CrossContext();

        // Achievements are asked for twice because a handler that runs once and is then released
        // would pass with a single dispatch of each signal.
        Framework.GetInstance<Mirlix.Publishing.Sdk.RequestShowLeaderboardSignal>().Dispatch();
        Framework.GetInstance<Mirlix.Publishing.Sdk.RequestShowAchievementsSignal>().Dispatch();
        Framework.GetInstance<Mirlix.Publishing.Sdk.RequestShowAchievementsSignal>().Dispatch();

        Assert.Equal(["leaderboard", "achievements", "achievements"], screens.Shown);
    }

    /// <summary>
    /// Two pictures may appear: the player's at level 6, three pixels wide, and f1's at level 4,
    /// four wide. Among the others, f3 is at level 0, f4's file holds text instead of an image, and
    /// f5's file does not exist; such failures must not stop the pictures that do load.
    /// </summary>
    [Fact]
    public void The_map_places_the_players_and_the_friends_pictures_that_load_at_a_level_above_zero()
    {
        Framework.Bind<ISyncService>().ToValue(new Progress(6)).CrossContext();
        Framework.GetInstance<SocialStateModel>().SetProfileImage(new AssetData("me", AssetType.Image, Picture("me.png", 3)));
        var friends = Framework.GetInstance<RelationshipStateModel>();
        var broken = Path.Combine(AppPlatform.TemporaryCachePath, "broken.png");
        File.WriteAllText(broken, "not a picture");
        foreach (var (id, image, level) in new[]
                 {
                     ("f1", Picture("f1.png", 4), 4), ("f2", "", 9), ("f3", Picture("f3.png", 5), 0), ("f4", "file://" + broken, 2),
                     ("f5", "file://" + broken + ".missing", 3),
                 })
        {
            friends.Save(new RelationshipStateData
            {
                id = id,
                image = new AssetData(id, AssetType.Image, image),
                progress = new ProgressStateData { maxLevel = level },
            });
        }

        var host = new SceneObject("map");
        var map = host.AddComponent<Map>();
        host.AddComponent<SocialMapView>();
        Settle(() => map.Shown.Count >= 2);

        // Sorted by level, so that the order in which the pictures finish loading does not matter.
        Assert.Equal([(4, 4), (6, 3)], map.Shown.OrderBy(s => s.Level));
        Assert.True(Host.Log.Contains("MapPlayerView: Getting list of friends. Friend count 5"));

        // Cleared so that only pictures shown in answer to the update signal count. The signal
        // redraws the friends but not the player, so (4, 4) comes back and (6, 3) does not.
        map.Shown.Clear();
        Framework.GetInstance<RelationshipsUpdateSignal>().Dispatch();
        Settle(() => map.Shown.Count >= 1);
        Assert.Equal([(4, 4)], map.Shown);
        Assert.True(Host.Log.Contains("MapView.OnRelationshipsUpdated triggered - Attempt to display friends images"));
    }

    [Fact]
    public void A_map_view_without_a_map_component_logs_its_error_and_shows_nothing()
    {
        new SceneObject("map").AddComponent<SocialMapView>();
        Host.Step(3);
        Assert.True(Host.Log.Contains("Cannot find a behaviour implementing the map images displayer interface"));
    }

    [Fact]
    public void The_event_name_is_the_social_states_player_name_and_a_new_one_is_saved_there()
    {
        var names = Framework.GetInstance<IPlayerNameService>();
        Assert.Same(names, Game.GetInstance<IPlayerNameService>());

        names.SetPlayerName("Ada");

        Assert.Equal("Ada", Framework.GetInstance<SocialStateModel>().GetPlayerName());
        Assert.Equal("Ada", Framework.GetInstance<IGameDB>().LoadState<SocialStateData>()!.playerName);
        // Changing the model directly, past the service, shows that a later read gives the model's
        // current name and not the one last set through the service.
        Framework.GetInstance<SocialStateModel>().SetPlayerName("Bea");
        Assert.Equal("Bea", Framework.GetInstance<EventSystemService>().GetPlayerName());
    }
}
