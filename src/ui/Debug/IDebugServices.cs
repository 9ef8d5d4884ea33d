using Mirlix.UI.Lists;
using Mirlix.UI.Sound;

namespace Mirlix.UI.Debug;

/// <summary>
/// What the debug panel reads from and does to the framework's services (the server clock, the reachability probe,
/// the server player, the social accounts, the publishing SDK). The composition root answers it over those
/// services, so the panel names none of their layers.
/// </summary>
public interface IDebugServices
{
    /// <summary>The server-corrected local time, with the skipped time added.</summary>
    DateTime GetLocalTime();

    /// <summary>Time skipped on top of the server's clock.</summary>
    TimeSpan SkipTimeForDebug { get; set; }

    /// <summary>The server player id of this device.</summary>
    string PlayerId { get; }

    /// <summary>Switches the device to another server player ("0" starts a new game).</summary>
    void SwitchUser(string playerId);

    bool IsFakingNoConnection();

    void SetFakeNoConnection(bool fake);

    void ResetAllAchievements();

    /// <summary>Asks the publishing SDK to restart the application.</summary>
    void RestartApp();
}
