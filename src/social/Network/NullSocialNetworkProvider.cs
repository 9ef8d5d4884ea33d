/*
 * Satisfies ISocialNetworkService without contacting any network: the methods only write a debug
 * line and leave the properties untouched, so a caller that waits for a login result gets none
 * from here.
 */
using System.Globalization;
using Mirlix.Foundation.Logging;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Norvane.Injection;

namespace Mirlix.Social.Network;

/// <summary>The social network of this build: logs each call and never logs in.</summary>
public class NullSocialNetworkProvider : ISocialNetworkService
{
    private const string Module = "NullSocialNetworkProvider";

    public bool IsInitialized { get; set; }

    /// <summary>
    /// Starts false and no method here changes it, so InviteFriendsButtonView takes its login
    /// branch on a tap. The setter belongs to this class only; the interface exposes just the
    /// getter.
    /// </summary>
    public bool IsLoggedIn { get; set; }

    public string UserId { get; set; } = "";

    public string AppId { get; set; } = "";

    public string UserToken { get; set; } = "";

    public string UserName { get; set; } = "";

    public string Email { get; set; } = "";

    public string PhotoUrl { get; set; } = "";

    public void Init() => CoreLogger.LogDebug(Module, "Init");

    public void Login() => CoreLogger.LogDebug(Module, "Login");

    public void Logout() => CoreLogger.LogDebug(Module, "Logout");

    public void GetFriendList() => CoreLogger.LogDebug(Module, "GetFriendList");

    public void Publish() => CoreLogger.LogDebug(Module, "Publish");

    public void RequestPhoto(string id, int width, int height) => CoreLogger.LogDebug(Module, "RequestPhoto");

    /// <summary>
    /// The arguments are dropped, and the log line reads "RecommendToFriends", not the method's
    /// name.
    /// </summary>
    public void FacebookNotificationRequest(string message, string title, string? data, List<string> recipients) =>
        CoreLogger.LogDebug(Module, "RecommendToFriends");

    public void GetPermissions() => CoreLogger.LogDebug(Module, "GetPermissions");

    public void InviteFriends() => CoreLogger.LogDebug(Module, "InviteFriends");
}
