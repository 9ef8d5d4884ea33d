using System.Collections;
using System.Globalization;
using Mirlix.Data;
using Mirlix.Data.Configs;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Foundation.Tasks;
using Mirlix.Kernel;
using Mirlix.Kernel.Application;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.UI;
using Mirlix.UI.Dialogs;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Server;

/// <summary>Announces every change of the reachability state: true when the device can reach the network again.</summary>
public class NetworkConnectionChangedSignal : Signal<bool>
{
}

/// <summary>
/// Whether the device can reach the internet: once started it probes the ping endpoint every 5 seconds, keeps the
/// last state and announces every change. A probe counts as connected when any byte came back. Without a ping
/// endpoint (no server configured and no default) nothing is probed and the state stays not connected.
/// </summary>
public class NetworkCheck
{
    public const string Tag = "NetworkCheck";
    public const string NetworkCheckUrlParameter = "NetworkCheckUrl";

    private static string s_networkCheckUrl = "";

    [Inject]
    public IGeneralDialogService? genericDialog;

    [Inject]
    public GeneralParameterConfigModel? generalParameterConfigModel;

    [Inject]
    public IRoutineRunner? routineRunner;

    [Inject]
    public NetworkConnectionChangedSignal? networkConnectionChangedSignal;

    private bool _isConnected;
    private IRoutineFactory? _routineFactory;
    private bool _isRunningNetworkCheck;
    private float _checkDelayTime = 5f;
    private bool _fakeNoNetworkConnection;

    static NetworkCheck() => EngineStatics.Register(() => s_networkCheckUrl = "");

    /// <summary>The current probe URL, without the anti-cache value.</summary>
    public static string NetworkCheckUrl => s_networkCheckUrl;

    /// <summary>Seconds between two probes.</summary>
    public float CheckDelayTime
    {
        get => _checkDelayTime;
        set => _checkDelayTime = value;
    }

    public bool IsRunningNetworkCheck => _isRunningNetworkCheck;

    [PostConstruct]
    public void Init()
    {
        var overrideUrl = generalParameterConfigModel?.GetString(NetworkCheckUrlParameter, "") ?? "";
        if (overrideUrl.Length > 0)
        {
            if (AppPlatform.IsDevelopmentBuild)
            {
                EngineLog.Log("Overriding default network check url with url: " + overrideUrl);
            }

            s_networkCheckUrl = overrideUrl;
        }
        else
        {
            var probe = DefaultProbeUrl();
            if (probe.Length > 0 && !probe.Contains("?bundleId=", StringComparison.Ordinal))
            {
                probe += "?bundleId=" + UrlEscaping.QueryValue(AppPlatform.Identifier);
            }

            s_networkCheckUrl = probe;
        }

        Init(GameApplication.Instance is { } application ? application.RoutineFactory : RoutineFactory.Instance);
    }

    public void Init(IRoutineFactory routineFactory)
    {
        _routineFactory = routineFactory;
        StartLoop();
    }

    /// <summary>The publisher's ping endpoint when one is set, else the ping path of the configured game server.</summary>
    private static string DefaultProbeUrl()
    {
        if (ServerSettings.DefaultNetworkCheckUrl.Length > 0)
        {
            return ServerSettings.DefaultNetworkCheckUrl;
        }

        var config = GameApplication.GetConfiguration("connection");
        var server = ConnectionHandler.NormaliseBaseUrl(!config.IsNull && config.ContainsKey("server")
            ? config["server"]?.ToString()
            : ServerSettings.DefaultServerUrl);
        return server.Length > 0 ? server + ServerSettings.PingPath : "";
    }

    /// <summary>The last known state (false until the first probe answered; false while faking no connection in a
    /// development build). Starts the probes when they are not running.</summary>
    public bool HasInternetConnection()
    {
        StartLoop();
        if (AppPlatform.IsDevelopmentBuild && _fakeNoNetworkConnection)
        {
            return false;
        }

        return _isConnected;
    }

    /// <summary>One probe without the anti-cache value; the callback receives whether it ended without an error.
    /// The known state is left alone.</summary>
    public void CheckInternetConnectionAsync(Action<bool> callback)
    {
        var runner = routineRunner ?? throw new InvalidOperationException("NetworkCheck needs a routine runner");
        runner.StartRoutine(CheckOnce(callback));
    }

    private IEnumerator CheckOnce(Action<bool> callback)
    {
        if (s_networkCheckUrl.Length == 0)
        {
            callback(false);
            yield break;
        }

        var request = WebRequest.Get(s_networkCheckUrl);
        request.Timeout = ConnectionHandler.RequestTimeoutSeconds;
        yield return request.Send();
        callback(string.IsNullOrEmpty(request.Error));
    }

    public void ShowNoConnectionPopup() => ShowNoConnectionPopup("", "No internet Connection");

    public void ShowNoConnectionPopup(string title, string message)
    {
        var data = new GeneralDialogData
        {
            title = title,
            message = message,
            hasCloseButton = false,
            buttons = [new BasicDialogButtonData("OK")],
        };
        genericDialog?.Show(data, true, false, false);
    }

    public void ShowNoSocialServicePopup()
    {
        if (AppPlatform.PlatformName == "Android")
        {
            ShowNoConnectionPopup("Not Connected to Google Play", "Login to Google Play through device settings");
        }
        else
        {
            ShowNoConnectionPopup("Not connected to Game Center", "Login to Game Center through device settings");
        }
    }

    public bool IsFakingNoConnection() => _fakeNoNetworkConnection;

    public void SetFakeNoConnection(bool value)
    {
        EngineLog.Log(Tag + ": SetFakeNoConnection : " + value);
        if (!AppPlatform.IsDevelopmentBuild)
        {
            EngineLog.Error(Tag + ": Faking no connection is only allowed in development builds");
            return;
        }

        _fakeNoNetworkConnection = value;
    }

    private void StartLoop()
    {
        if (_isRunningNetworkCheck || _routineFactory is null)
        {
            return;
        }

        _isRunningNetworkCheck = true;
        _routineFactory.StartRoutine(ProbeLoop);
    }

    private IEnumerator ProbeLoop()
    {
        if (s_networkCheckUrl.Length == 0)
        {
            EngineLog.Log(Tag + ": no ping endpoint is configured - the connection state stays offline");
            yield break;
        }

        while (true)
        {
            var separator = s_networkCheckUrl.Contains('?', StringComparison.Ordinal) ? "&" : "?";
            var url = s_networkCheckUrl + separator + "p=" + Random.Shared.Next(1, 100000000).ToString(CultureInfo.InvariantCulture);
            var request = WebRequest.Get(url);
            request.Timeout = ConnectionHandler.RequestTimeoutSeconds;
            yield return request.Send();
            var connected = request.Bytes.Length > 0;
            if (connected != _isConnected)
            {
                networkConnectionChangedSignal?.Dispatch(connected);
            }

            _isConnected = connected;
            yield return new WaitSeconds(_checkDelayTime);
        }
    }
}

/// <summary>The server player this device plays as.</summary>
public class PlayerInfoService
{
    public const string PlayerIdKey = "playerId";

    /// <summary>The stored server player id, "0" when none is stored.</summary>
    public string PlayerId => Mirlix.Foundation.Preferences.NVPreferences.GetValue(PlayerIdKey, "0");

    /// <summary>The player id as a number; a stored text that is not a number fails with a format error.</summary>
    public long NumericalPlayerId => long.Parse(PlayerId, NumberStyles.Integer, CultureInfo.InvariantCulture);
}
