using Mirlix.Foundation;
using Norvane.Engine;

namespace Mirlix.Server;

/// <summary>
/// The connectivity state as the rest of the game sees it. No reachability probe runs in this build, so only the
/// debug switch that fakes a lost connection is kept; it may be set only in a development build.
/// </summary>
public class NetworkCheck
{
    public const string Tag = "NetworkCheck";

    private bool _fakeNoConnection;

    public bool IsFakingNoConnection() => _fakeNoConnection;

    public void SetFakeNoConnection(bool value)
    {
        EngineLog.Log(Tag + ": SetFakeNoConnection : " + value);
        if (!AppPlatform.IsDevelopmentBuild)
        {
            EngineLog.Error(Tag + ": Faking no connection is only allowed in development builds");
            return;
        }

        _fakeNoConnection = value;
    }
}

/// <summary>The server player this device plays as.</summary>
public class PlayerInfoService
{
    public const string PlayerIdKey = "playerId";

    /// <summary>The stored server player id, "0" when none is stored.</summary>
    public string PlayerId => NVPreferences.GetValue(PlayerIdKey, "0");
}
