using Mirlix.Publishing.Ads;
using Mirlix.Server;
using Mirlix.Social;
using Mirlix.Social.Realtime;
using Mirlix.UI;
using Mirlix.UI.Debug;
using Norvane.Injection;

namespace Mirlix.Composition;

/// <summary>
/// The debug panel's reach into the framework's services: the server clock, the reachability probe and the
/// server player (server layer), the social accounts and their synchronisation (social layer) and the SDK's
/// restart signal (publishing layer). A new one per injection point, so each gets the providers bound then.
/// </summary>
public class DebugServices : IDebugServices
{
    [Inject]
    public ServerTime serverTime = null!;

    [Inject]
    public NetworkCheck networkCheck = null!;

    [Inject]
    public PlayerInfoService playerInfoService = null!;

    [Inject]
    public ISocialService socialService = null!;

    [Inject]
    public SocialSync socialSync = null!;

    [Inject]
    public WexaRestartAppSignal restartAppSignal = null!;

    public TimeSpan SkipTimeForDebug
    {
        get => serverTime.SkipTimeForDebug;
        set => serverTime.SkipTimeForDebug = value;
    }

    public string PlayerId => playerInfoService.PlayerId;

    public DateTime GetLocalTime() => serverTime.GetLocalTime();

    public void SwitchUser(string playerId) => socialSync.SwitchUser(playerId);

    public bool IsFakingNoConnection() => networkCheck.IsFakingNoConnection();

    public void SetFakeNoConnection(bool fake) => networkCheck.SetFakeNoConnection(fake);

    public void ResetAllAchievements() => socialService.ResetAllAchievements();

    public void RestartApp() => restartAppSignal.Dispatch();
}
