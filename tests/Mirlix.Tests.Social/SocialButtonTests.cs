/*
 * Checks the leaderboard button without a connection, and which social services the framework and
 * game injectors share. Both tests use the kernel that the UI fixture has started, so they see the
 * real bindings.
 */
using Mirlix.Publishing.Sdk;
using Mirlix.Server;
using Mirlix.Social;
using Mirlix.Social.Realtime;
using Mirlix.Social.Teams;
using Mirlix.Testing;
using Mirlix.UI;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Social;

public class SocialButtonTests : UiKernelFixture
{
    [Fact]
    public void An_offline_tap_plays_the_click_then_shows_the_no_connection_dialog_and_asks_for_nothing()
    {
        Framework.GetInstance<NetworkCheck>().SetFakeNoConnection(true);
        var asked = 0;
        Framework.GetInstance<RequestShowLeaderboardSignal>().AddListener(() => asked++);
        var button = new SceneObject("leaderboard").AddComponent<LeaderboardButtonView>();

        // The click sound is checked straight after the tap, before any settling, and the dialog
        // after it. The leaderboard signal must stay silent, as the tap stops at the connection
        // check.
        button.OnClick();
        Assert.True(Framework.GetInstance<SoundManager>().IsClipPlaying("Sounds/general_button", SoundLayer.Main));
        Settle();

        Assert.Equal("No internet Connection", OpenDialog().Data!.message);
        Assert.Equal(0, asked);
        Assert.False(Host.Log.Contains("PassedConnectionCheck"));
    }

    [Fact]
    public void The_framework_context_binds_the_social_services_the_start_up_makes()
    {
        Assert.IsType<NullSocialProvider>(Framework.GetInstance<ISocialService>());
        // Interface and class must lead to one object, or the sync's state would be split in two.
        // The team connection handler is the opposite: each request makes a new one.
        Assert.Same(Framework.GetInstance<ISocialSync>(), Framework.GetInstance<SocialSync>());
        Assert.Same(Framework.GetInstance<ITeamSyncService>(), Game.GetInstance<ITeamSyncService>());
        Assert.NotSame(Framework.GetInstance<TeamSyncConnectionHandler>(), Framework.GetInstance<TeamSyncConnectionHandler>());
        Assert.Same(Framework.GetInstance<MatchStateModel>(), Game.GetInstance<MatchStateModel>());
    }
}
