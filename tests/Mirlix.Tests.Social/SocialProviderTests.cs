/*
 * Checks how sign-in results from the game services and the social network reach the social sync.
 * A fake service raises results by hand; SocialServiceEvents turns them into a signal, and
 * commands bound to the signals start the linking. The linking itself is observed through log
 * lines and the verification signal. The last test covers the null providers.
 */
using Mirlix.Server;
using Mirlix.Social;
using Mirlix.Social.Network;
using Norvane.Engine;
using Norvane.Injection;
using Xunit;

namespace Mirlix.Tests.Social;

public class SocialProviderTests : SocialFixture
{
    /// <summary>Game services whose sign-in state and results the test sets.</summary>
    private sealed class FakeGameServices : ISocialService
    {
        public event Action<bool>? onAuthenticateEvent;

        public event Action? onSignOutEvent;

        public bool IsAuthenticated { get; set; }

        public string SocialId { get; set; } = "";

        /// <summary>
        /// The state is set before the event goes out, so a listener that reads IsAuthenticated
        /// sees the new value.
        /// </summary>
        public void Raise(bool success)
        {
            IsAuthenticated = success;
            onAuthenticateEvent?.Invoke(success);
        }

        public void SignOut() => onSignOutEvent?.Invoke();

        public void Init()
        {
        }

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

        public void ShowLeaderboard()
        {
        }

        public void ShowAchievements()
        {
        }
    }

    private readonly FakeGameServices _services = new() { SocialId = "gp-42" };
    private readonly List<(bool, string)> _authenticated = new();

    /// <summary>
    /// The listener must be added before SocialServiceEvents is created, because with services
    /// already signed in the signal goes out during creation and would be missed.
    /// </summary>
    private SocialServiceEvents Events()
    {
        Binder.Bind<ISocialService>().ToValue(_services);
        Binder.Bind<SocialServiceAuthenticateSignal>().ToSingleton();
        Get<SocialServiceAuthenticateSignal>().AddListener((ok, id) => _authenticated.Add((ok, id)));
        Binder.Bind<SocialServiceEvents>().ToSingleton();
        return Get<SocialServiceEvents>();
    }

    [Fact]
    public void Only_the_first_sign_in_result_becomes_a_signal()
    {
        Events();
        Assert.Empty(_authenticated);

        // The failed result uses up the one report, so the later success is not passed on.
        _services.Raise(false);
        _services.Raise(true);

        Assert.Equal([(false, "gp-42")], _authenticated);
    }

    [Fact]
    public void Services_signed_in_already_are_told_at_once()
    {
        // Set before Events(), as the state is looked at when the object is created; no event is
        // raised in this test.
        _services.IsAuthenticated = true;

        Events();

        Assert.Equal([(true, "gp-42")], _authenticated);
    }

    /// <summary>
    /// The platform decides the network: Android means PlayServices and IPhonePlayer means
    /// GameCenter. NoNetwork marks the row in which no link is expected.
    /// </summary>
    [Theory]
    [InlineData("Android", true, SocialNetwork.PlayServices)]
    [InlineData("IPhonePlayer", true, SocialNetwork.GameCenter)]
    [InlineData("Android", false, SocialNetwork.NoNetwork)]
    public void A_sign_in_links_the_platforms_account_and_a_failed_one_links_nothing(string platform, bool signedIn, SocialNetwork expected)
    {
        Sync();
        Binder.Bind<ISocialService>().ToValue(_services);
        var commands = new SignalCommandBinder(Binder);
        Binder.Bind<SocialServiceAuthenticateSignal>().ToSingleton();
        // The command is tied to the signal before the dispatch, which then runs it with the
        // sign-in result and the id.
        commands.Bind<SocialServiceAuthenticateSignal>().To<SocialServiceAuthenticateCommand>();
        AppPlatform.PlatformName = platform;
        _services.IsAuthenticated = signedIn;

        Get<SocialServiceAuthenticateSignal>().Dispatch(signedIn, "gp-42");

        Assert.Equal(expected != SocialNetwork.NoNetwork, Host.Log.Contains("SocialSync.ConnectToNetwork: network=" + expected + " userId=gp-42"));
    }

    [Fact]
    public void A_social_network_login_clears_the_waiting_flag_and_links_a_logged_in_account_as_started_by_the_player()
    {
        var sync = Sync();
        var network = new NullSocialNetworkProvider { IsLoggedIn = true, UserId = "fb-1", UserToken = "fb-secret" };
        Binder.Bind<ISocialNetworkService>().ToValue(network);
        var commands = new SignalCommandBinder(Binder);
        Binder.Bind<SocialNetworkLoginCompletedSignal>().ToSingleton();
        commands.Bind<SocialNetworkLoginCompletedSignal>().To<SocialNetworkAuthenticateCommand>();
        // With this id already saved, the connect finds the account linked and needs no answer
        // from the server, so two frames are enough.
        Get<SocialStateModel>().SetFacebookId("fb-1");
        Get<SocialStateModel>().WaitingForSocialLogin = true;
        var verified = new List<SocialNetwork>();
        Get<SocialNetworkServerVerificationCompleteSignal>().AddListener(verified.Add);

        // A failed login still clears the waiting flag but links nothing, although the network
        // says it is logged in.
        Get<SocialNetworkLoginCompletedSignal>().Dispatch(false, "");
        Assert.False(Get<SocialStateModel>().WaitingForSocialLogin);
        Host.Step(2);
        Assert.Empty(verified);

        Get<SocialNetworkLoginCompletedSignal>().Dispatch(true, "");
        Host.Step(2);
        // For a linked account the verification signal is sent just when the player started the
        // connect, so its arrival shows that the command sets that mark.
        Assert.Equal([SocialNetwork.Facebook], verified);
        Assert.DoesNotContain(Host.Log.Entries, e => e.Message.Contains("fb-secret", StringComparison.Ordinal));
    }

    [Fact]
    public void The_null_providers_log_their_calls_and_answer_neutrally()
    {
        var network = new NullSocialNetworkProvider();
        network.FacebookNotificationRequest("m", "t", null, ["a"]);
        var services = new NullSocialProvider();
        services.SetPlayerScore("board", 12);

        // The log text is RecommendToFriends, which differs from the name of the method called.
        Assert.Contains("Debug|NullSocialNetworkProvider|RecommendToFriends", Lines.All);
        Assert.Contains("Debug|NullSocialProvider|reporting for leaderboard board: 12", Lines.All);
        Assert.False(services.IsAuthenticated);
        Assert.Equal("", services.SocialId);
        Assert.Equal("Game Center", HandleSocialServerVerificationCompleteCommand.GetSocialNetworkName(SocialNetwork.GameCenter));
    }
}
