using System.Collections;
using System.Globalization;
using System.Text;
using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Records;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Foundation.Documents;
using Mirlix.Foundation.Tasks;
using Mirlix.Foundation.Text;
using Mirlix.Kernel;
using Mirlix.Kernel.Application;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Server;

/// <summary>
/// The client of the game server's REST interface: builds each request's URL from the configured base URL, keeps
/// the request headers, sends through the engine's web request, has the answer decoded into a result and a text,
/// retries a failed request and calls the caller back once. Every request keeps its own outcome, so requests of one
/// handler may overlap; the handler's <see cref="LastResult"/> and <see cref="LastData"/> only tell the last one
/// decoded.
/// </summary>
/// <remarks>
/// The base URL and version headers come from the "connection" configuration ("Config/connection"; <c>--server URL</c>
/// registers one). Failed transfers and server errors are sent three times 0.5 s apart, and a request that takes 30 s
/// is a transport failure. A redirect is never followed (the request carries the token and the player's data): it fails
/// the request once, as <c>MovedPermanently</c>, and the log names only the host it pointed to. Each kind of answer has
/// a longest body it is read to ("connection" settings "maxDownloadBytes", 32 MiB, for the download;
/// "maxUploadAnswerBytes", 8 MiB, for an upload's answer; "maxAnswerBytes", 4 MiB, for every other): a longer one is
/// not read past the limit (one that announces a longer length is not read at all) and fails its request once as
/// <c>AnswerTooLarge</c>. Outcomes are decoded from the transport error, an error object in the body, the
/// <c>NVSTATUS</c> header and the status line (the engine's web request reports the status line; an answer with an HTTP
/// error status is read by it, not as a transport error). Values put into paths and queries are escaped
/// (<c>UrlEscaping</c>); tokens, names, e-mails and social ids never reach the log.
/// </remarks>
public partial class ConnectionHandler
{
    /// <summary>Seconds a request may take before it counts as a transport failure without bytes.</summary>
    public const float RequestTimeoutSeconds = 30f;

    /// <summary>The longest download answer read, unless the "connection" configuration's "maxDownloadBytes" says
    /// otherwise.</summary>
    public const long DefaultMaxDownloadBytes = 32L * 1024 * 1024;

    /// <summary>The longest answer to an upload read, unless "maxUploadAnswerBytes" says otherwise.</summary>
    public const long DefaultMaxUploadAnswerBytes = 8L * 1024 * 1024;

    /// <summary>The longest answer of any other request read, unless "maxAnswerBytes" says otherwise.</summary>
    public const long DefaultMaxAnswerBytes = 4L * 1024 * 1024;

    private const string ConfigKeyUrl = "server";
    private const string ConfigKeyClientVersion = "clientVersion";
    private const string ConfigKeyClientConfigVersion = "clientConfigVersion";
    private const string KeyToken = "token";
    private const string KeyContentLength = "Content-Length";
    private const string KeyContentType = "Content-Type";

    private static readonly UTF8Encoding s_encoding = new(false);

    protected IGameDB? _gameDB;

    [Inject]
    public IGameDB? gameDB;

    protected IRoutineFactory? _routineFactory;

    public int MaxRequestRetries = 3;

    /// <summary>The longest body read of each kind of answer; a longer one fails its request (see
    /// <see cref="AnswerLimit"/>).</summary>
    public long MaxDownloadBytes = DefaultMaxDownloadBytes;

    public long MaxUploadAnswerBytes = DefaultMaxUploadAnswerBytes;

    public long MaxAnswerBytes = DefaultMaxAnswerBytes;
    public float RequestFailWaitTime = 0.5f;

    protected string _url = ServerSettings.DefaultServerUrl;
    protected byte[] _emptyBody = s_encoding.GetBytes(" ");
    protected string _requestUrl = "";
    protected readonly List<KeyValuePair<string, string>> _headers = new();
    protected bool _internetAvailable = true;
    protected RequestResult _requestResult = RequestResult.Ok;
    protected string _requestData = "";

    /// <summary>The callback of a request: its result and text (the answer body or the transport's error text).</summary>
    public delegate void RequestCallback(RequestResult result, string response);

    public static string Tag => "ConnectionHandler".Bold().Colored(Colors.green);

    /// <summary>The base URL every path is appended to; empty when no server is configured.</summary>
    public string BaseUrl => _url;

    /// <summary>The headers sent with every request, in order.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Headers => _headers;

    public RequestResult LastResult => _requestResult;

    public string LastData => _requestData;

    public bool InternetAvailable => _internetAvailable;

    /// <summary>The post-construction step of an injected handler.</summary>
    [PostConstruct]
    public void Init()
    {
        if (GameApplication.Instance is { } application)
        {
            Init(gameDB, application.RoutineFactory);
        }
        else
        {
            Init(gameDB, RoutineFactory.Instance);
        }
    }

    public void Init(IGameDB? db, IRoutineFactory routineFactory)
    {
        _gameDB = db;
        _routineFactory = routineFactory;
        _emptyBody = s_encoding.GetBytes(" ");
        var config = GameApplication.GetConfiguration("connection");
        _url = NormaliseBaseUrl(!config.IsNull && config.ContainsKey(ConfigKeyUrl) ? config[ConfigKeyUrl]?.ToString() : ServerSettings.DefaultServerUrl);
        var clientVersion = !config.IsNull && config.ContainsKey(ConfigKeyClientVersion) ? config[ConfigKeyClientVersion]?.ToString() ?? "1.0" : "1.0";
        var configVersion = !config.IsNull && config.ContainsKey(ConfigKeyClientConfigVersion) ? config[ConfigKeyClientConfigVersion]?.ToString() ?? "1.0" : "1.0";
        MaxDownloadBytes = ByteLimit(config, "maxDownloadBytes", DefaultMaxDownloadBytes);
        MaxUploadAnswerBytes = ByteLimit(config, "maxUploadAnswerBytes", DefaultMaxUploadAnswerBytes);
        MaxAnswerBytes = ByteLimit(config, "maxAnswerBytes", DefaultMaxAnswerBytes);
        _headers.Clear();
        _headers.Add(new(KeyToken, ""));
        _headers.Add(new(ConfigKeyClientVersion, clientVersion));
        _headers.Add(new(ConfigKeyClientConfigVersion, configVersion));
        _headers.Add(new(KeyContentLength, "1"));
    }

    // A positive whole number of bytes from the configuration; anything else keeps the default.
    private static long ByteLimit(DataElement config, string key, long fallback)
    {
        if (config.IsNull || !config.ContainsKey(key))
        {
            return fallback;
        }

        if (long.TryParse(config[key]?.ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) && value > 0)
        {
            return value;
        }

        EngineLog.Warning(Tag + " the connection setting \"" + key + "\" is not a positive number of bytes: " + fallback.ToString(CultureInfo.InvariantCulture) + " holds");
        return fallback;
    }

    /// <summary>The longest body read of the answer to a request of <paramref name="type"/>.</summary>
    public long AnswerLimit(RequestType type) => type switch
    {
        RequestType.GetData => MaxDownloadBytes,
        RequestType.SyncData => MaxUploadAnswerBytes,
        _ => MaxAnswerBytes,
    };

    /// <summary>A base URL ends with "/" so that the request paths can be appended to it; empty stays empty.</summary>
    public static string NormaliseBaseUrl(string? url)
    {
        var trimmed = (url ?? "").Trim();
        return trimmed.Length == 0 || trimmed.EndsWith('/') ? trimmed : trimmed + "/";
    }

    /// <summary>
    /// Sends one request with up to <see cref="MaxRequestRetries"/> attempts, <see cref="RequestFailWaitTime"/> seconds
    /// apart, while the outcome is NoInternet, CantReachServer or InternalServerError; then calls back once with the
    /// last outcome. <paramref name="retrying"/>, when given, hears the outcome of each failed attempt that is tried
    /// again, so a caller may tell the player before the last attempt ended. Start the returned routine on a
    /// routine runner.
    /// </summary>
    public IEnumerator SendRequest(RequestType type, RequestCallback callback, string data = "", SocialConnectData? socialConnectData = null,
        string uploadTableName = "", RequestCallback? retrying = null)
    {
        var outcome = new RequestOutcome();
        if (type == RequestType.UploadConfig && string.IsNullOrEmpty(uploadTableName))
        {
            EngineLog.Error(Tag + " UploadConfig needs a table name: nothing is sent");
            callback(RequestResult.BadRequest, "Error - empty or null input as table name");
            yield break;
        }

        for (var attempts = 0; ;)
        {
            if (attempts > 0)
            {
                yield return new WaitSeconds(RequestFailWaitTime);
                EngineLog.Log("Request [" + type + "] failed with result [" + outcome.Result + "] retrying #" +
                              attempts.ToString(CultureInfo.InvariantCulture));
            }

            attempts++;
            yield return SendOnce(type, outcome, data, socialConnectData, uploadTableName);
            if (!IsRetried(outcome.Result))
            {
                callback(outcome.Result, outcome.Data);
                yield break;
            }

            if (attempts >= MaxRequestRetries)
            {
                EngineLog.Log("Failed to perform request 3 times. Canceling request.");
                callback(outcome.Result, outcome.Data);
                yield break;
            }

            retrying?.Invoke(outcome.Result, outcome.Data);
        }
    }

    /// <summary>The outcomes after which a request is sent again.</summary>
    public static bool IsRetried(RequestResult result) =>
        result is RequestResult.NoInternet or RequestResult.CantReachServer or RequestResult.InternalServerError;

    /// <summary>Refreshes the token, length and type headers before a request.</summary>
    public void SetHeaders(int bodyLength)
    {
        if (_gameDB is not null)
        {
            SetHeader(KeyToken, _gameDB.LoadSyncInfo(KeyToken));
        }

        SetHeader(KeyContentLength, bodyLength.ToString(CultureInfo.InvariantCulture));
        SetHeader(KeyContentType, "application/json");
    }

    private void SetHeader(string key, string value)
    {
        var index = _headers.FindIndex(h => h.Key == key);
        if (index >= 0)
        {
            _headers[index] = new(key, value);
        }
        else
        {
            _headers.Add(new(key, value));
        }
    }

    /// <summary>Writes the request log entry. The token header is left out, and the URL's secret and personal query
    /// values are emptied.</summary>
    public void LogRequest(string requestName, string? requestBody) => EngineLog.Log(Tag + " " + RequestLogText(requestName, _requestUrl, requestBody));

    public string RequestLogText(string requestName, string url, string? requestBody)
    {
        var text = new StringBuilder();
        text.Append("SERVER REQUEST: ").Append(requestName).Append(requestBody is null ? " (GET) " : " (POST) ")
            .Append("info: \nUrl=").Append(RedactUrl(url));
        var shown = _headers.Where(h => h.Key != KeyToken).ToList();
        if (shown.Count == 0)
        {
            text.Append("\nHeaders: none");
        }
        else
        {
            text.Append("\nHeaders: ");
            foreach (var (key, value) in shown)
            {
                text.Append('"').Append(key).Append("\"=\"").Append(value).Append("\" ");
            }
        }

        text.Append(requestBody is null ? "\nBody: none" : "\nBody: " + requestBody);
        return text.ToString();
    }

    /// <summary>The query keys whose values never reach the log: tokens and what identifies the person.</summary>
    public static readonly IReadOnlyList<string> RedactedQueryKeys = ["socialToken", "registerToken", "playerEmail", "playerName", "id"];

    /// <summary>The URL with the values of <see cref="RedactedQueryKeys"/> emptied.</summary>
    public static string RedactUrl(string url)
    {
        var query = url.IndexOf('?');
        if (query < 0)
        {
            return url;
        }

        var parts = url[(query + 1)..].Split('&');
        for (var i = 0; i < parts.Length; i++)
        {
            var eq = parts[i].IndexOf('=');
            var key = eq < 0 ? parts[i] : parts[i][..eq];
            if (RedactedQueryKeys.Contains(key))
            {
                parts[i] = key + "=";
            }
        }

        return url[..(query + 1)] + string.Join("&", parts);
    }

    /// <summary>Runs one attempt: headers, log line, the web request, then its decoding into the outcome. An answer
    /// longer than <paramref name="answerLimit"/> bytes (0: <see cref="MaxAnswerBytes"/>) fails the request.</summary>
    protected IEnumerator Send(RequestOutcome outcome, string requestName, byte[]? body, string? logBody, long answerLimit = 0)
    {
        SetHeaders(body?.Length ?? 0);
        LogRequest(requestName, logBody);
        var url = _requestUrl;
        if (_url.Length == 0)
        {
            EngineLog.Log(Tag + " no game server is configured: " + requestName + " is not sent");
            outcome.Set(RequestResult.CantReachServer, "no game server configured");
            Keep(outcome);
            yield break;
        }

        var request = body is null ? WebRequest.Get(url) : WebRequest.Post(url, body, "application/json");
        request.Timeout = RequestTimeoutSeconds;

        // The request carries the token and the player's data: an answer that points elsewhere is not followed.
        request.FollowRedirects = false;
        request.MaxResponseBytes = answerLimit > 0 ? answerLimit : MaxAnswerBytes;
        foreach (var (key, value) in _headers)
        {
            if (key != KeyContentType)
            {
                request.SetRequestHeader(key, value);
            }
        }

        yield return request.Send();
        yield return EvaluateRequestStatus(request, outcome);
    }

    private void Keep(RequestOutcome outcome)
    {
        _requestResult = outcome.Result;
        _requestData = outcome.Data;
    }

    /// <summary>
    /// POSTs one analytics report, one attempt and no callback: the level, revive and cinema reports to their paths,
    /// a custom report to the caller's end point.
    /// </summary>
    public IEnumerator SendAnalyticsReport(RavikAnalyticsEventType eventType, string data, string customEndPoint)
    {
        string name;
        switch (eventType)
        {
            case RavikAnalyticsEventType.LevelReport:
                _requestUrl = _url + "analytics/levelReport";
                name = "AnalyticsLevelReport";
                break;
            case RavikAnalyticsEventType.ReviveReport:
                _requestUrl = _url + "analytics/reviveReport";
                name = "AnalyticsReviveReport";
                break;
            case RavikAnalyticsEventType.CinemaReport:
                _requestUrl = _url + "analytics/cinemaReport";
                name = "AnalyticsCinemaReport";
                break;
            case RavikAnalyticsEventType.CustomReport when !string.IsNullOrEmpty(customEndPoint):
                _requestUrl = _url + customEndPoint;
                name = string.Format(CultureInfo.InvariantCulture, "{0}(endPoint:{1})", "AnalyticsCustomReport", customEndPoint);
                break;
            case RavikAnalyticsEventType.CustomReport:
                EngineLog.Error("Custom end point missing for a custom analytics report");
                yield break;
            default:
                yield break;
        }

        yield return Send(new RequestOutcome(), name, s_encoding.GetBytes(data ?? ""), data ?? "");
    }

    /// <summary>The text with its first character upper-cased.</summary>
    public static string FirstCharToUpper(string? input) =>
        string.IsNullOrEmpty(input) ? throw new ArgumentException("ARGH!") : char.ToUpperInvariant(input[0]) + input[1..];
}

/// <summary>The outcome of one request: its result code and its text.</summary>
public sealed class RequestOutcome
{
    public ConnectionHandler.RequestResult Result { get; private set; } = ConnectionHandler.RequestResult.Ok;

    public string Data { get; private set; } = "";

    public void Set(ConnectionHandler.RequestResult result, string data)
    {
        Result = result;
        Data = data;
    }
}

/// <summary>The kinds of analytics report sent to the game server.</summary>
public enum RavikAnalyticsEventType
{
    LevelReport = 0,
    ReviveReport = 1,
    CinemaReport = 2,
    CustomReport = 3,
}
