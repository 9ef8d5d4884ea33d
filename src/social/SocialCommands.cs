using Mirlix.Foundation.Logging;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Mirlix.Server;
using Mirlix.Social.Teams;
using Mirlix.UI;
using Mirlix.UI.Dialogs;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Social;

/// <summary>The game services signed in: links the account to the server player (Google Play on Android, Game
/// Center elsewhere).</summary>
public class SocialServiceAuthenticateCommand : Command
{
    [Inject]
    public ISocialService socialService = null!;

    [Inject]
    public SocialSync socialSync = null!;

    public override void Execute()
    {
        var signedIn = socialService.IsAuthenticated;
        CoreLogger.LogDebug("SocialServiceAuthenticateCommand", "Execute IsAuthenticated:" + (signedIn ? "True" : "False") + " SocialId:" + socialService.SocialId);
        if (!signedIn)
        {
            return;
        }

        socialSync.ConnectToNetwork(new SocialConnectData
        {
            userId = socialService.SocialId,
            network = AppPlatform.PlatformName == "Android" ? SocialNetwork.PlayServices : SocialNetwork.GameCenter,
        });
    }
}

/// <summary>Stores the e-mail address the social network reported.</summary>
public class SocialNetworkUserEmailReadyCommand : Command
{
    [Inject]
    public SocialStateModel socialStateModel = null!;

    [Inject]
    public string email = "";

    public override void Execute() => socialStateModel.SetEmail(email);
}

/// <summary>An app request ended; running it does nothing, its dialog is shown on demand.</summary>
public class SocialNetworkAppRequestResultCommand : Command
{
    [Inject]
    public IGeneralDialogService generalDialogService = null!;

    [Inject]
    public bool actionSucceed;

    [Inject]
    public string result = "";

    public override void Execute()
    {
    }

    public void ShowAppRequestDialog() =>
        generalDialogService.Show(new GeneralDialogData { title = "Notification", message = result }, true, false, false);
}

/// <summary>The server confirmed an account link; no dialog is shown in this build.</summary>
public class HandleSocialServerVerificationCompleteCommand : Command
{
    [Inject]
    public SocialNetwork network;

    public override void Execute()
    {
    }

    /// <summary>The network's name for dialogs.</summary>
    public static string GetSocialNetworkName(SocialNetwork network) => network switch
    {
        SocialNetwork.Facebook => "facebook",
        SocialNetwork.GameCenter => "Game Center",
        SocialNetwork.PlayServices => "Google Play",
        _ => "No Network",
    };
}

/// <summary>The social network finished its set-up; nothing to do in this build.</summary>
public class OnSocialNetworkInitCommand : Command
{
    public override void Execute()
    {
    }
}

/// <summary>Opens the platform's achievements screen.</summary>
public class ShowAchievementsCommand : Command
{
    [Inject]
    public ISocialService socialService = null!;

    public override void Execute()
    {
        CoreLogger.LogDebug("AchievementsButtonCommand", "Execute");
        socialService.ShowAchievements();
    }
}

/// <summary>Opens the platform's leaderboard screen.</summary>
public class ShowLeaderboardButtonCommand : Command
{
    [Inject]
    public ISocialService socialService = null!;

    public override void Execute()
    {
        CoreLogger.LogDebug("ShowLeaderboardCommand", "Execute");
        socialService.ShowLeaderboard();
    }
}
