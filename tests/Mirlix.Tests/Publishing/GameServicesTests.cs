/*
 * Drives the social service through sign-in, sign-out, screens and progress reports, with a fake
 * games platform and a local server that answers the ping with 200. The constructor puts the
 * platform and ping address in place before SetUp, and then collects each sign-in result from the
 * Receiver. Because the ping is a real request, tests step the host until a result arrives instead
 * of counting frames. The remembered cancellation is the state that decides whether Init signs in
 * by itself.
 */
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.RateUs;
using Mirlix.Publishing.Sdk;
using Norvane.Engine;
using Norvane.Engine.Testing;
using Xunit;

namespace Mirlix.Tests.Publishing;

public sealed class GameServicesTests : PublishingFixture, IDisposable
{
    private readonly LoopbackServer _ping = new(context => LoopbackServer.Reply(context, 200, "ok"));
    private readonly FakePlatform _platform = new();
    private readonly List<bool> _signIns = new();

    public GameServicesTests()
    {
        GameServicesPlatform.Current = _platform;
        WexaSocialService.PingAddress = _ping.Url("");
        SetUp();
        Receiver.onSocialAuthenticate += _signIns.Add;
    }

    private static IWexaSocial Social => WEXAMgr.Instance.GetSocial()!;

    /// <summary>
    /// The class lists IDisposable again so that a call through the interface lands here and the
    /// server is closed as well. The inner Dispose() binds to the inherited method, since an
    /// explicit implementation cannot be called by its simple name, so there is no recursion.
    /// </summary>
    void IDisposable.Dispose()
    {
        _ping.Dispose();
        Dispose();
    }

    /// <summary>
    /// Stops at the first platform request or reported result, whichever comes first.
    /// </summary>
    private void Settle() => LoopbackServer.StepUntil(Host, () => _platform.Requests > 0 || _signIns.Count > 0);

    [Fact]
    public void A_cancelled_first_sign_in_is_remembered_and_the_next_start_does_not_sign_in_by_itself()
    {
        _platform.answer = false;
        Social.Init();
        Settle();
        Assert.Equal([false], _signIns);
        Assert.True(WexaSocialService.GoogleLoginWasCancelled);

        Social.Init();
        // Gives a second attempt five frames to appear; the request count must stay at 1.
        Host.Step(5);
        Assert.Equal(1, _platform.Requests);
        Assert.Contains("SocialService - Will not attempt to authenticate since the user previously cancelled the request to authenticate", Lines);
    }

    [Fact]
    public void Screens_asked_for_while_signed_out_open_after_the_next_sign_in_achievements_first()
    {
        WexaSocialService.PreventGoogleAutoSignIn();
        _platform.answer = true;

        Social.ShowAchievements();
        Social.ShowLeaderboard();
        // Waits for two sign-in reports, because the screens are only compared once both requests
        // have been through.
        Assert.True(LoopbackServer.StepUntil(Host, () => _signIns.Count >= 2));

        Assert.Equal(["achievements", "leaderboard"], _platform.Screens);
        Assert.False(WexaSocialService.GoogleLoginWasCancelled);
        Assert.Contains("Social::ShowUnAuthenticatedError:could not initiate dialogObject.", Lines);
    }

    [Fact]
    public void Reports_while_signed_out_are_dropped_and_a_signed_in_report_is_single_precision()
    {
        Assert.False(Social.ReportProgress("first_look", 0.1));
        _platform.IsAuthenticated = true;
        Assert.True(Social.ReportProgress("first_look", 0.1));
        // Single fails on more than one entry, so this also proves that the signed-out report was
        // not kept and sent later. The double 0.1 has to arrive as the float 0.1f.
        Assert.Equal(("first_look", 0.1f), _platform.Progress.Single());
    }

    [Fact]
    public void A_sign_out_or_an_unauthorised_screen_stops_the_automatic_sign_in()
    {
        Social.SignOut();
        Assert.True(WexaSocialService.GoogleLoginWasCancelled);
        // Clears the flag left by the sign-out, so the last assertion can only pass through the
        // unauthorised status.
        Preferences.DeleteKey(WexaSocialService.GooglePlayAuthWasCancelled);
        _platform.RaiseUi(GameServicesUiStatus.NotAuthorized);
        Social.Init();
        // The status is raised once before and once after Init; the assertion holds if either is
        // heard.
        _platform.RaiseUi(GameServicesUiStatus.NotAuthorized);
        Assert.True(WexaSocialService.GoogleLoginWasCancelled);
    }

    private sealed class FakePlatform : IGameServicesPlatform
    {
        public bool answer;

        public int Requests { get; private set; }

        public List<string> Screens { get; } = new();

        public List<(string, float)> Progress { get; } = new();

        public bool IsAuthenticated { get; set; }

        public string LocalUserId => "g123";

        public event Action? SignedOut;

        public event Action<GameServicesUiStatus>? UiStatus;

        public void RaiseUi(GameServicesUiStatus status) => UiStatus?.Invoke(status);

        public void Initialize(IReadOnlyList<string> oauthScopes, bool debugLog)
        {
        }

        public void Activate()
        {
        }

        /// <summary>
        /// Answers synchronously, and sets IsAuthenticated before calling done so that a callback
        /// that looks at it sees the new state.
        /// </summary>
        public void Authenticate(Action<bool> done)
        {
            Requests++;
            IsAuthenticated = answer;
            done(answer);
        }

        public void SignOut() => SignedOut?.Invoke();

        public void ReportProgress(string achievementId, float progress, bool showCompletionBanner) => Progress.Add((achievementId, progress));

        public void ReportScore(string leaderboardId, long score, Action<bool> done) => done(true);

        public void ShowAchievementsUI() => Screens.Add("achievements");

        public void ShowLeaderboardUI() => Screens.Add("leaderboard");
    }
}
