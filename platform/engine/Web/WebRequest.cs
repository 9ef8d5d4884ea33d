using System.Net.Http.Headers;
using System.Text;

namespace Norvane.Engine;

/// <summary>
/// One HTTP request (GET or POST, with headers and a body) or a read of a local file ("file://"). <see cref="Send"/>
/// hands the work to a background task and returns at once; the engine looks at every request once per frame, at
/// the frame start, and a finished one becomes done there, on the main thread, so the frame never blocks and every
/// field changes only between frames. A transport failure, an HTTP status of 400 or more, a time-out and an abort
/// all end the request with <see cref="Error"/> set; <see cref="ResponseCode"/>, <see cref="ResponseHeaders"/> and
/// <see cref="Bytes"/> keep whatever the server sent.
/// </summary>
public sealed class WebRequest : AsyncOperation, IDisposable
{
    public const string TimeoutError = "Request timeout";
    public const string AbortError = "Request aborted";

    private static readonly List<WebRequest> s_inFlight = new();
    private static readonly Lazy<HttpClient> s_client = new(() => Client(followRedirects: true));
    private static readonly Lazy<HttpClient> s_noRedirectClient = new(() => Client(followRedirects: false));

    private readonly Dictionary<string, string> _headers = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, string> _responseHeaders = new(StringComparer.OrdinalIgnoreCase);
    private System.Threading.CancellationTokenSource? _cancel;
    private System.Threading.Tasks.Task<Outcome>? _work;
    private float _sentAt;
    private byte[] _bytes = Array.Empty<byte>();

    static WebRequest() => EngineStatics.Register(() =>
    {
        foreach (var request in s_inFlight.ToArray())
        {
            request.Cancel();
        }

        s_inFlight.Clear();
    });

    private WebRequest(string url, string method, byte[]? body, string? contentType)
    {
        ArgumentException.ThrowIfNullOrEmpty(url);
        Url = url;
        Method = method;
        UploadBytes = body;
        ContentType = contentType;
    }

    public string Url { get; }

    /// <summary>"GET" or "POST".</summary>
    public string Method { get; }

    /// <summary>The body sent with a POST.</summary>
    public byte[]? UploadBytes { get; }

    public string? ContentType { get; }

    /// <summary>Seconds the request may take from <see cref="Send"/>, on <see cref="Time.WallTimeSinceStartup"/> (time
    /// that really passed, even in a run stepped at a fixed frame time); 0 or less waits for ever.</summary>
    public float Timeout { get; set; }

    public bool IsSent { get; private set; }

    /// <summary>Whether an answer that redirects (a status of 300 to 399) is followed; true unless set. A request
    /// that does not follow sends nothing to the place named and ends with <see cref="Error"/> set (not a transport
    /// failure), its status and headers kept. Set it only before <see cref="Send"/>.</summary>
    public bool FollowRedirects { get; set; } = true;

    /// <summary>The most bytes of an answer's body that are read; 0 or less reads any length. An answer that
    /// announces a longer body is not read at all, and one that runs past the limit is cut off there: both end the
    /// request with <see cref="Error"/> set and <see cref="IsTooLarge"/>, without a body. Set it only before
    /// <see cref="Send"/>.</summary>
    public long MaxResponseBytes { get; set; }

    /// <summary>True when the request ended because its answer was longer than <see cref="MaxResponseBytes"/>.</summary>
    public bool IsTooLarge { get; private set; }

    /// <summary>True when the request ended on a redirect it did not follow.</summary>
    public bool IsRedirect => !FollowRedirects && ResponseCode is >= 300 and < 400;

    /// <summary>The HTTP status of the answer; 0 while none came (and for files: 200 when read).</summary>
    public long ResponseCode { get; private set; }

    /// <summary>The answer's headers (content headers included); names compare without case.</summary>
    public IReadOnlyDictionary<string, string> ResponseHeaders => _responseHeaders;

    /// <summary>The body of the answer; empty until done.</summary>
    public byte[] Bytes => _bytes;

    /// <summary>The body read as UTF-8.</summary>
    public string Text => Encoding.UTF8.GetString(_bytes);

    /// <summary>What went wrong, or null for a request that succeeded.</summary>
    public string? Error { get; private set; }

    /// <summary>True when the request ended on an HTTP status of 400 or more (the body is still kept).</summary>
    public bool IsHttpError => ResponseCode >= 400;

    /// <summary>True when the transfer itself failed (no answer, a time-out, an abort, or a body cut off before its
    /// end); <see cref="Bytes"/> then holds what arrived before the failure.</summary>
    public bool IsTransportError { get; private set; }

    /// <summary>The answer's status line as the server sent it (for example "HTTP/1.1 200 OK"); empty while no
    /// answer came, and for files.</summary>
    public string StatusLine { get; private set; } = "";

    /// <summary>A GET of <paramref name="url"/> (http, https or file), not yet sent.</summary>
    public static WebRequest Get(string url) => new(url, "GET", null, null);

    /// <summary>A POST of <paramref name="body"/>, not yet sent.</summary>
    public static WebRequest Post(string url, byte[] body, string contentType = "application/octet-stream") =>
        new(url, "POST", body ?? throw new ArgumentNullException(nameof(body)), contentType);

    /// <summary>A POST of a text body sent as UTF-8, not yet sent.</summary>
    public static WebRequest Post(string url, string body, string contentType = "application/json") =>
        Post(url, Encoding.UTF8.GetBytes(body ?? ""), contentType);

    /// <summary>Adds or replaces a header of the request; only before <see cref="Send"/>.</summary>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (IsSent)
        {
            throw new InvalidOperationException("request headers cannot change once the request was sent");
        }

        _headers[name] = value ?? "";
    }

    public string? GetResponseHeader(string name) => _responseHeaders.GetValueOrDefault(name);

    /// <summary>Starts the request and returns it (yield it from a routine to wait for it). A second call does
    /// nothing.</summary>
    public WebRequest Send()
    {
        if (IsSent)
        {
            return this;
        }

        IsSent = true;
        _sentAt = Time.WallTimeSinceStartup;
        _cancel = new System.Threading.CancellationTokenSource();
        var token = _cancel.Token;
        _work = Uri.TryCreate(Url, UriKind.Absolute, out var uri)
            ? uri.Scheme switch
            {
                "http" or "https" => System.Threading.Tasks.Task.Run(() => SendHttp(uri, token)),
                "file" when Method == "GET" => System.Threading.Tasks.Task.Run(() => ReadFile(uri, token)),
                _ => System.Threading.Tasks.Task.FromResult(Outcome.Failed($"unsupported protocol in {Url}")),
            }
            : System.Threading.Tasks.Task.FromResult(Outcome.Failed($"malformed URL {Url}"));
        s_inFlight.Add(this);
        return this;
    }

    /// <summary>Stops a request in flight: it is done at once with the error "Request aborted".</summary>
    public void Abort()
    {
        if (!IsSent || IsDone)
        {
            return;
        }

        Cancel();
        Finish(Outcome.Failed(AbortError));
    }

    /// <summary>Aborts the request when it is still in flight.</summary>
    public void Dispose() => Abort();

    /// <summary>Frame start: finishes the requests whose work ended and those whose time ran out.</summary>
    internal static void StepRequests()
    {
        if (s_inFlight.Count == 0)
        {
            return;
        }

        var now = Time.WallTimeSinceStartup;
        foreach (var request in s_inFlight.ToArray())
        {
            if (request._work is { IsCompleted: true } work)
            {
                request.Finish(work.IsCompletedSuccessfully ? work.Result : Outcome.Failed(work.Exception?.GetBaseException().Message ?? "request failed"));
            }
            else if (request.Timeout > 0f && now - request._sentAt >= request.Timeout)
            {
                request.Cancel();
                request.Finish(Outcome.Failed(TimeoutError));
            }
        }
    }

    /// <summary>The work of the requests in flight (for hosts that step a manual clock and wait on it).</summary>
    internal static IEnumerable<System.Threading.Tasks.Task> WorkInFlight() => s_inFlight.Select(r => r._work).OfType<System.Threading.Tasks.Task>();

    private void Cancel()
    {
        try
        {
            _cancel?.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    private void Finish(Outcome outcome)
    {
        s_inFlight.Remove(this);
        ResponseCode = outcome.Status;
        _bytes = outcome.Body ?? Array.Empty<byte>();
        foreach (var (name, value) in outcome.Headers ?? [])
        {
            _responseHeaders[name] = value;
        }

        Error = outcome.Error;
        IsTransportError = outcome.Error is not null && outcome.Transport;
        IsTooLarge = outcome.TooLarge;
        StatusLine = outcome.StatusLine ?? "";
        _cancel?.Dispose();
        _cancel = null;
        Complete();
    }

    private async System.Threading.Tasks.Task<Outcome> SendHttp(Uri uri, System.Threading.CancellationToken token)
    {
        try
        {
            using var message = new HttpRequestMessage(Method == "POST" ? HttpMethod.Post : HttpMethod.Get, uri);
            if (UploadBytes is not null)
            {
                message.Content = new ByteArrayContent(UploadBytes);
                if (ContentType is not null)
                {
                    message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(ContentType);
                }
            }

            foreach (var (name, value) in _headers)
            {
                if (!message.Headers.TryAddWithoutValidation(name, value) && message.Content is not null)
                {
                    message.Content.Headers.Remove(name);
                    message.Content.Headers.TryAddWithoutValidation(name, value);
                }
            }

            var client = FollowRedirects ? s_client.Value : s_noRedirectClient.Value;
            using var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            var headers = response.Headers.Concat(response.Content.Headers)
                .Select(h => (h.Key, string.Join(", ", h.Value)))
                .ToList();
            var status = (int)response.StatusCode;
            var statusLine = $"HTTP/{response.Version.Major}.{response.Version.Minor} {status} {response.ReasonPhrase}".TrimEnd();
            if (!FollowRedirects && status is >= 300 and < 400)
            {
                // The body of a redirect is never read: the request failed here.
                return new Outcome(status, null, headers, $"redirect not followed (HTTP {status})", false, statusLine);
            }

            var limit = MaxResponseBytes;
            if (limit > 0 && response.Content.Headers.ContentLength > limit)
            {
                return TooLarge(status, headers, statusLine, limit);
            }

            var body = new MemoryStream();
            try
            {
                await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
                if (!await ReadUpTo(stream, body, limit, token).ConfigureAwait(false))
                {
                    return TooLarge(status, headers, statusLine, limit);
                }
            }
            catch (Exception e) when (e is IOException or HttpRequestException)
            {
                // The body broke off: what arrived is kept, and the request counts as a failed transfer.
                return new Outcome(status, body.ToArray(), headers, e.Message, true, statusLine);
            }

            var error = status >= 400 ? $"HTTP/{response.Version} {status} {response.ReasonPhrase}" : null;
            return new Outcome(status, body.ToArray(), headers, error, false, statusLine);
        }
        catch (OperationCanceledException)
        {
            return Outcome.Failed(AbortError);
        }
        catch (HttpRequestException e)
        {
            return Outcome.Failed(e.Message);
        }
    }

    private static Outcome TooLarge(int status, List<(string, string)> headers, string statusLine, long limit) =>
        new(status, null, headers, $"answer too large (over {limit} bytes)", false, statusLine) { TooLarge = true };

    // Copies the body, at most `limit` bytes of it (any length for 0 or less); false when it is longer.
    private static async System.Threading.Tasks.Task<bool> ReadUpTo(Stream stream, MemoryStream body, long limit,
        System.Threading.CancellationToken token)
    {
        var buffer = new byte[81920];
        while (true)
        {
            var read = await stream.ReadAsync(buffer, token).ConfigureAwait(false);
            if (read == 0)
            {
                return true;
            }

            if (limit > 0 && body.Length + read > limit)
            {
                return false;
            }

            body.Write(buffer, 0, read);
        }
    }

    private static HttpClient Client(bool followRedirects) => new(new SocketsHttpHandler
    {
        AllowAutoRedirect = followRedirects,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    {
        // Deadlines are the request's own (on the engine's clock); the client never gives up by itself.
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    private static async System.Threading.Tasks.Task<Outcome> ReadFile(Uri uri, System.Threading.CancellationToken token)
    {
        try
        {
            var body = await File.ReadAllBytesAsync(uri.LocalPath, token).ConfigureAwait(false);
            return new Outcome(200, body, [], null);
        }
        catch (OperationCanceledException)
        {
            return Outcome.Failed(AbortError);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Outcome.Failed(e.Message);
        }
    }

    private sealed record Outcome(long Status, byte[]? Body, List<(string, string)>? Headers, string? Error,
        bool Transport = true, string? StatusLine = null)
    {
        public bool TooLarge { get; init; }

        public static Outcome Failed(string error) => new(0, null, null, error);
    }
}
