/*
 * Runs once a social login attempt has a result, which arrives injected as isLoggedIn. Success or
 * failure, it first ends the waiting state; only on success does it copy the account from the
 * network service into a SocialConnectData and hand that to SocialSync.
 */
using Mirlix.Foundation.Logging;
using Mirlix.Kernel;
using Mirlix.Server;
using Mirlix.UI;
using Mirlix.UI.Sound;
using Norvane.Injection;

namespace Mirlix.Social.Network;

/// <summary>A social-network login ended: clears the waiting flag and links a logged-in account.</summary>
public class SocialNetworkAuthenticateCommand : Command
{
    [Inject]
    public ISocialNetworkService socialNetworkService = null!;

    [Inject]
    public SocialSync socialSync = null!;

    [Inject]
    public bool isLoggedIn;

    [Inject]
    public SocialStateModel socialStateModel = null!;

    public override void Execute()
    {
        CoreLogger.LogDebug("SocialServices", "Execute IsLoggedIn " + (isLoggedIn ? "True" : "False"));
        // Cleared before the check below, so a failed login also ends the wait.
        socialStateModel.WaitingForSocialLogin = false;
        if (!isLoggedIn)
        {
            return;
        }

        // The account values are read from the service now, so it must already hold the logged-in
        // user's data when this command runs.
        socialSync.ConnectToNetwork(new SocialConnectData
        {
            network = SocialNetwork.Facebook,
            email = socialNetworkService.Email,
            photoUrl = socialNetworkService.PhotoUrl,
            userName = socialNetworkService.UserName,
            userId = socialNetworkService.UserId,
            userToken = socialNetworkService.UserToken,
            initiatedByUser = true,
        });
    }
}
