/*
 * Turns clicks on three social buttons into signals, so the views never call the social service
 * themselves. The achievements and leaderboard buttons only supply log texts and the signal to
 * dispatch, and leave the click handling to their shared base class; the multiplayer button
 * handles its own click.
 */
using Mirlix.Kernel;
using Mirlix.Kernel.Views;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.Sdk;
using Mirlix.Server;
using Mirlix.Social.Realtime;
using Mirlix.UI;
using Norvane.Injection;

namespace Mirlix.Social;

/// <summary>The achievements button.</summary>
public class AchievementsButtonView : GameServicesButtonView
{
    [Inject]
    public RequestShowAchievementsSignal requestShowAchievementsSignal = null!;

    protected override string ClickLine => "AchievementsButton.OnClick";

    protected override void RequestScreen() => requestShowAchievementsSignal.Dispatch();
}

/// <summary>The leaderboard button.</summary>
public class LeaderboardButtonView : GameServicesButtonView
{
    [Inject]
    public RequestShowLeaderboardSignal requestShowLeaderboardSignal = null!;

    protected override string ClickLine => "LeaderBoardButton.OnClick";

    protected override string? PassedLine => "PassedConnectionCheck";

    protected override string? AuthenticatedLine => "LeaderBoardButton.IsAuthenticated";

    protected override void RequestScreen() => requestShowLeaderboardSignal.Dispatch();
}

/// <summary>Asks for a multiplayer match while online, else shows the no-connection dialog.</summary>
public class MultiplayerButtonView : MainView
{
    [Inject]
    public RequestMultiplayerMatchSignal requestMultiplayerMatchSignal = null!;

    [Inject]
    public NetworkCheck networkCheck = null!;

    public void OnClick()
    {
        // The connection is tested at each click and not remembered, so a player who went offline
        // after the view appeared gets the dialog and no match request goes out.
        if (networkCheck.HasInternetConnection())
        {
            requestMultiplayerMatchSignal.Dispatch();
        }
        else
        {
            networkCheck.ShowNoConnectionPopup();
        }
    }
}
