using Mirlix.Social.Teams;

namespace Mirlix.Social.Network;

/// <summary>A social-network login with the user's id, token, name, e-mail address and picture, friends, app
/// requests and invitations. The token is a secret: it is never written to the log.</summary>
public interface ISocialNetworkService
{
    bool IsInitialized { get; }

    bool IsLoggedIn { get; }

    string UserId { get; }

    string AppId { get; }

    string UserToken { get; }

    string UserName { get; }

    string Email { get; }

    string PhotoUrl { get; }

    void Init();

    void Login();

    void Logout();

    void GetFriendList();

    void Publish();

    void RequestPhoto(string id, int width, int height);

    void FacebookNotificationRequest(string message, string title, string? data, List<string> recipients);

    void GetPermissions();

    void InviteFriends();
}
