/*
 * Puts a TCP log stream in front of the logger's current provider in development builds.
 * HandleCreated saves that provider and its seven delegates, installs itself and calls Connect,
 * which opens the socket and registers the known modules with the collector. From then on each Log
 * property hands out a delegate built by Output, which sends the entry and then calls the saved
 * delegate. The shared state is _socket: while it is null, entries go to the saved delegates
 * alone. Quitting closes the socket, and destruction also puts the old provider back.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Mirlix.Foundation.Logging;
using Mirlix.Foundation.Net;
using Mirlix.Foundation.Preferences;
using Mirlix.Foundation.Text;
using Mirlix.Kernel;
using Mirlix.Kernel.Application;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Norvane.Engine;

namespace Mirlix.Server;

/// <summary>
/// A development aid: streams the framework's log lines over TCP to a log collector, and passes each line on to
/// the provider that was in place before. It only runs in development builds; in any other build the component
/// stays inert and the logger is left as it was.
/// </summary>
public class ServerLoggerProvider : Component, CoreLogger.ILoggerProvider
{
    /// <summary>
    /// The two keys count only as a pair: HasSavedServerAddress wants both present and filled
    /// before either is used.
    /// </summary>
    public const string IP_KEY = "ServerLoggerProvider_IP_KEY";
    public const string PORT_KEY = "ServerLoggerProvider_PORT_KEY";
    public const string Module = "ServerLoggerProvider";

    private CoreLogger.ILoggerProvider? _oldProvider;
    /// <summary>
    /// The empty defaults let Output call a saved delegate even when HandleCreated has captured
    /// none.
    /// </summary>
    private Action<string, string> _oldLogTrace = static (_, _) => { };
    private Action<string, string> _oldLogInfo = static (_, _) => { };
    private Action<string, string> _oldLogDebug = static (_, _) => { };
    private Action<string, string> _oldLogNotice = static (_, _) => { };
    private Action<string, string> _oldLogWarning = static (_, _) => { };
    private Action<string, string> _oldLogError = static (_, _) => { };
    private Action<string, string> _oldLogCritical = static (_, _) => { };

    public ServerAddress defaultServer = new("127.0.0.1", 28777);
    /// <summary>
    /// Null means no stream. Connect sets it back to null after a failed attempt, and Close does so
    /// on every call.
    /// </summary>
    private Socket? _socket;
    public bool passthrough = true;
    /// <summary>
    /// In milliseconds. It limits both a blocking send and the wait for the connection in Connect,
    /// so a slow collector can hold up the logging caller for about this long.
    /// </summary>
    public int sendTimeout = 1000;

    /// <summary>
    /// Every read builds a new delegate. The saved delegate is passed as a lambda so that it is
    /// looked up when an entry is logged, not when the property is read.
    /// </summary>
    public Action<string, string> LogTrace => Output("trace", () => _oldLogTrace);

    public Action<string, string> LogInfo => Output("info", () => _oldLogInfo);

    public Action<string, string> LogDebug => Output("debug", () => _oldLogDebug);

    public Action<string, string> LogNotice => Output("notice", () => _oldLogNotice);

    public Action<string, string> LogWarning => Output("warning", () => _oldLogWarning);

    public Action<string, string> LogError => Output("error", () => _oldLogError);

    public Action<string, string> LogCritical => Output("critical", () => _oldLogCritical);

    /// <summary>Whether this provider took the logger's place.</summary>
    public bool IsInstalled { get; private set; }

    protected override void HandleCreated()
    {
        if (!AppPlatform.IsDevelopmentBuild)
        {
            EngineLog.Log(Module + ": the log stream runs only in development builds - not started");
            return;
        }

        EngineObject.KeepAcrossLoads(SceneObject);
        // The old provider must be read before this one takes its place. In the other order
        // _oldProvider would be this object, and passing an entry on would call Output again
        // without end.
        _oldProvider = CoreLogger.Provider;
        _oldLogTrace = _oldProvider.LogTrace;
        _oldLogInfo = _oldProvider.LogInfo;
        _oldLogDebug = _oldProvider.LogDebug;
        _oldLogNotice = _oldProvider.LogNotice;
        _oldLogWarning = _oldProvider.LogWarning;
        _oldLogError = _oldProvider.LogError;
        _oldLogCritical = _oldProvider.LogCritical;
        CoreLogger.Provider = this;
        IsInstalled = true;
        Connect();
    }

    protected override void HandleApplicationQuit() => Close();

    protected override void HandleDestroyed()
    {
        Close();
        // The old provider returns only if this one is still in place, so a provider installed
        // later by other code is not overwritten.
        if (IsInstalled && _oldProvider is not null && ReferenceEquals(CoreLogger.Provider, this))
        {
            CoreLogger.Provider = _oldProvider;
        }
    }

    /// <summary>
    /// Socket.Connected tells the state as of the last socket operation, so a collector that went
    /// away may show only after a further send.
    /// </summary>
    public bool IsConnected() => _socket is { Connected: true };

    /// <summary>
    /// An empty ip or a port of 0 counts as nothing saved, and GetServerAddress then moves on to
    /// the configuration.
    /// </summary>
    public bool HasSavedServerAddress() =>
        NVPreferences.HasKey(IP_KEY) && NVPreferences.HasKey(PORT_KEY) && NVPreferences.GetValue(IP_KEY, "").Length > 0 &&
        NVPreferences.GetValue(PORT_KEY, 0) != 0;

    /// <summary>
    /// Only stores the address; an open stream keeps its old end point until Connect runs again.
    /// </summary>
    public void SetServerAddress(string ip, int port)
    {
        NVPreferences.SetValue(IP_KEY, ip);
        NVPreferences.SetValue(PORT_KEY, port);
    }

    /// <summary>
    /// The saved address wins over the "serverLogger" configuration, and defaultServer serves only
    /// when that section is missing. A section that is present is used even if incomplete: without
    /// a port it gives 0, and without an ip it gives an empty text that GetRemoteEndPoint rejects.
    /// </summary>
    public ServerAddress GetServerAddress()
    {
        if (HasSavedServerAddress())
        {
            return new ServerAddress(NVPreferences.GetValue(IP_KEY, ""), NVPreferences.GetValue(PORT_KEY, 0));
        }

        var config = GameApplication.GetConfiguration("serverLogger");
        if (config.IsNull)
        {
            return defaultServer;
        }

        var port = int.TryParse(config["port"]?.ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var p) ? p : 0;
        return new ServerAddress(config["ip"]?.ToString() ?? "", port);
    }

    /// <summary>The collector's end point; fails with a format error for an ip that is not a numeric address.</summary>
    public IPEndPoint GetRemoteEndPoint()
    {
        var address = GetServerAddress();
        // A port outside 0 to 65535 throws an ArgumentOutOfRangeException, which Connect catches
        // as an ArgumentException.
        return new IPEndPoint(IPAddress.Parse(address.ip), address.port);
    }

    public void Connect()
    {
        // Drops any earlier socket first, so Connect can be called again, for instance after
        // SetServerAddress.
        Close();
        CoreLogger.LogDebug(Module, "creating socket...");
        try
        {
            _socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { SendTimeout = sendTimeout };
            CoreLogger.LogInfo(Module, "socket created");
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            CoreLogger.LogWarning(Module, string.Format(CultureInfo.InvariantCulture, "failed to create socket: {0}, stack: {1} - reverting to previous logger",
                e.Message, e.StackTrace));
            _socket = null;
            return;
        }

        CoreLogger.LogInfo(Module, string.Format(CultureInfo.InvariantCulture, "server is in {0}", GetServerAddress()));
        try
        {
            // The asynchronous form is used so that the wait can be cut off after sendTimeout. A
            // timeout is thrown as a SocketException to share the catch below with a refused
            // connection, which EndConnect raises.
            var connecting = _socket.BeginConnect(GetRemoteEndPoint(), null, null);
            if (!connecting.AsyncWaitHandle.WaitOne(sendTimeout))
            {
                throw new SocketException((int)SocketError.TimedOut);
            }

            _socket.EndConnect(connecting);
        }
        catch (Exception e) when (e is SocketException or FormatException or ArgumentException or ObjectDisposedException)
        {
            CoreLogger.LogWarning(Module, "failed to connect to socket: " + e.Message);
            _socket.Dispose();
            _socket = null;
            return;
        }

        // Loops over a copy, so a module registered meanwhile does not break the enumeration.
        foreach (var module in CoreLogger.Modules.ToList())
        {
            var line = "+node|" + module + "|NorvaneLog\r\n";
            // Send answers bytes while Length counts characters, so the check relies on names that
            // take one byte per character. The warning goes to the saved delegate directly and
            // stays off the socket that has just fallen short.
            if (Send(line) != line.Length)
            {
                _oldLogWarning(Module, "failed to send registraion of module " + module);
            }
        }

        LogDebug(Module, "provider set");
    }

    /// <summary>The wire line of one log entry.</summary>
    public static string LogLine(string module, string severity, float time, string message) =>
        "+log|NorvaneLog|" + module + "|" + severity + "|" + time.ToString(CultureInfo.InvariantCulture) + ":" + message + "\r\n";

    private Action<string, string> Output(string severity, Func<Action<string, string>> previous) => (module, message) =>
    {
        if (_socket is not null)
        {
            try
            {
                // LogLine("Net", "info", 1.5f, "up") gives "+log|NorvaneLog|Net|info|1.5:up" and a
                // line end; the invariant culture keeps the point in the time.
                Send(LogLine(module, severity, Time.RealTimeSinceStartup, message));
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                // Reported through EngineLog, since an entry logged through this provider would
                // come back here and try the socket again. The "1" or "2" tells whether
                // passthrough was on.
                EngineLog.Log("ServerLoggerProvider: socket.Send fail " + (passthrough ? "1 " : "2 ") + e.Message);
            }
        }

        // Runs after a failed send too, so the entry still reaches the old provider.
        if (passthrough)
        {
            previous()(module, message);
        }
    };

    /// <summary>
    /// Needs a non-null _socket: Connect calls it only once connected, and Output checks first.
    /// </summary>
    private int Send(string line) => _socket!.Send(line.ToByteArray());

    private void Close()
    {
        try
        {
            _socket?.Close();
        }
        catch (SocketException)
        {
        }

        _socket = null;
    }
}
