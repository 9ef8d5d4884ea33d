using System.Collections;
using System.Globalization;
using Norvane.Engine;

namespace Mirlix.Server;

// Turning a finished web request into one result and one text.
public partial class ConnectionHandler
{
    public enum RequestType
    {
        Login = 1,
        GetData = 2,
        SyncData = 3,
        ConnectToSocialNetwork = 5,
        GetVersion = 6,
        GetAvatar = 7,
        UploadConfig = 8,
        GetRelationshipsScores = 9,
        PushNotificationData = 10,
        GetServerTime = 11,
        RefreshRelationships = 12,
        EventSystemRegistration = 13,
        GetTopLeaderboardRequest = 14,
        GetRankAndNeighboursRequest = 15,
        GetCountry = 16,
    }

    public enum RequestResult
    {
        NoInternet = 0,
        OkWithErrorInside = 1,
        CantReachServer = 2,

        /// <summary>The answer was longer than its kind may be: it was not read (see <see cref="AnswerLimit"/>).</summary>
        AnswerTooLarge = 3,
        ClientUpdateRequired = 17,
        Continue = 100,
        Ok = 200,
        MovedPermanently = 301,
        BadRequest = 400,
        UnAuthorized = 401,
        NotFound = 404,
        InternalServerError = 500,
    }

    /// <summary>The header of the server's own status.</summary>
    public const string StatusHeader = "NVSTATUS";

    /// <summary>The text that marks an error object in an answer body.</summary>
    public const string ErrorObjectMarker = "{\"error\":{";

    /// <summary>The status lines, in the order they are tested.</summary>
    public static readonly IReadOnlyList<(string Line, RequestResult Result)> StatusLines =
    [
        ("HTTP/1.1 100 Continue", RequestResult.Ok),
        ("HTTP/1.1 200 OK", RequestResult.Ok),
        ("HTTP/1.1 301 Moved Permanently", RequestResult.MovedPermanently),
        ("HTTP/1.1 400 Bad Request", RequestResult.BadRequest),
        ("HTTP/1.1 401 Unauthorized", RequestResult.UnAuthorized),
        ("HTTP/1.1 404 Not Found", RequestResult.NotFound),
        ("HTTP/1.1 500 Internal ServerError", RequestResult.InternalServerError),
        ("HTTP/1.1 500 Internal Server Error", RequestResult.InternalServerError),
    ];

    /// <summary>The header key under which the platform's web request reports the status line; empty on platforms
    /// that report none under a fixed key (the desktop players other than macOS).</summary>
    public static string PlatformStatusKey => AppPlatform.PlatformName switch
    {
        "OSXEditor" or "OSXDesktop" or "IPhonePlayer" => "STATUS",
        "Android" => "NULL",
        _ => "",
    };

    /// <summary>The reachability URL: the probe URL without its anti-cache value.</summary>
    public string ReachabilityUrl => NetworkCheck.NetworkCheckUrl.Length > 0 ? NetworkCheck.NetworkCheckUrl : _url + ServerSettings.PingPath;

    /// <summary>Decodes a finished request into the handler's last outcome.</summary>
    public IEnumerator EvaluateRequestStatus(WebRequest? request) => EvaluateRequestStatus(request, new RequestOutcome());

    /// <summary>Decodes a finished request into <paramref name="outcome"/> (and the handler's last outcome). Only a
    /// failed transfer counts as a transport error: an answer with an HTTP error status is read by its status line.</summary>
    public IEnumerator EvaluateRequestStatus(WebRequest? request, RequestOutcome outcome)
    {
        if (request is null)
        {
            EngineLog.Log("www is null. Handling as CantReachServer.");
            outcome.Set(RequestResult.CantReachServer, "");
            Keep(outcome);
            yield break;
        }

        var statusKey = PlatformStatusKey;
        if (request.IsRedirect)
        {
            EngineLog.Warning(Tag + " the game server answered " + request.StatusLine + " pointing to " + RedirectTarget(request) +
                              ": a redirect is not followed, the request failed");
            outcome.Set(RequestResult.MovedPermanently, request.Error ?? "redirect not followed");
            Keep(outcome);
            yield break;
        }

        if (request.IsTooLarge)
        {
            EngineLog.Warning(Tag + " the game server's answer to " + RedactUrl(request.Url) + " is " + (request.Error ?? "too large") +
                              ": it is not read, the request failed");
            outcome.Set(RequestResult.AnswerTooLarge, request.Error ?? "answer too large");
            Keep(outcome);
            yield break;
        }

        if (request.IsTransportError)
        {
            var error = request.Error ?? "";
            if (request.Bytes.Length == 0)
            {
                yield return CheckInternetConnection();
                if (!_internetAvailable)
                {
                    EngineLog.Log("Request result - no internet");
                    outcome.Set(RequestResult.NoInternet, error);
                }
                else
                {
                    EngineLog.Log("Request result - can't reach server");
                    outcome.Set(RequestResult.CantReachServer, error);
                }
            }
            else
            {
                outcome.Set(RequestResult.InternalServerError, error);
            }

            Keep(outcome);
            yield break;
        }

        outcome.Set(Decode(request.Text, AnswerHeaders(request), statusKey), request.Text);
        Keep(outcome);
    }

    // Where a redirect pointed, as scheme, host and port only (its path and query may hold what is not for the log).
    private static string RedirectTarget(WebRequest request)
    {
        var location = request.GetResponseHeader("Location") ?? "";
        return Uri.TryCreate(new Uri(request.Url), location, out var target) && target.IsAbsoluteUri
            ? target.GetLeftPart(UriPartial.Authority)
            : "nowhere";
    }

    /// <summary>The answer's headers with its status line, under "STATUS" (or the platform's key).</summary>
    public static Dictionary<string, string> AnswerHeaders(WebRequest request)
    {
        var headers = new Dictionary<string, string>(request.ResponseHeaders, StringComparer.OrdinalIgnoreCase);
        if (request.StatusLine.Length > 0)
        {
            headers[PlatformStatusKey.Length > 0 ? PlatformStatusKey : "STATUS"] = request.StatusLine;
        }

        return headers;
    }

    /// <summary>The result of an answer that arrived whole: error object, status header, then status line.</summary>
    public static RequestResult Decode(string body, IReadOnlyDictionary<string, string>? headers, string statusKey)
    {
        if (body.Contains(ErrorObjectMarker, StringComparison.Ordinal))
        {
            return RequestResult.OkWithErrorInside;
        }

        if (headers is null || headers.Count == 0)
        {
            EngineLog.Log("Response has no headers, no error field, no server error item in message (can't identify status) - handling as CantReachServer");
            return RequestResult.CantReachServer;
        }

        if (headers.TryGetValue(StatusHeader, out var nvStatus))
        {
            if (int.TryParse(nvStatus.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
            {
                return value == (int)RequestResult.Continue ? RequestResult.Ok : (RequestResult)value;
            }

            EngineLog.Log("Got " + StatusHeader + " \"" + nvStatus + "\" that is not a number (handling as internal server error)");
            return RequestResult.InternalServerError;
        }

        if (statusKey.Length > 0 && headers.TryGetValue(statusKey, out var status))
        {
            foreach (var (line, result) in StatusLines)
            {
                if (status == line)
                {
                    return result;
                }
            }

            EngineLog.Log("Got response status: \"" + status + "\" (handling as internal server error)");
            return RequestResult.InternalServerError;
        }

        foreach (var (line, result) in StatusLines)
        {
            if (headers.Values.Any(v => v == line))
            {
                return result;
            }
        }

        EngineLog.Log("Got response status: \"\" (handling as internal server error)");
        return RequestResult.InternalServerError;
    }

    /// <summary>One GET of the reachability URL: reachable when any byte came back, whatever the status.</summary>
    public IEnumerator CheckInternetConnection()
    {
        var url = ReachabilityUrl;
        if (url.Length == 0 || !url.Contains("://", StringComparison.Ordinal))
        {
            _internetAvailable = false;
        }
        else
        {
            var probe = WebRequest.Get(url);
            probe.Timeout = RequestTimeoutSeconds;
            probe.MaxResponseBytes = MaxAnswerBytes;
            yield return probe.Send();
            _internetAvailable = probe.Bytes.Length > 0;
        }

        EngineLog.Log("Check internet connection result = " + (_internetAvailable ? "True" : "False"));
    }
}
