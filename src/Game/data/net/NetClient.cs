using System.Net.Http.Headers;
using System.Text;
using Protocol;
using Engine.Device;

namespace Game.Data.Net;

/// <summary>A reply handler: runs on the main thread, only after a successful reply, before loading ends.</summary>
public delegate void ResponseJsonCallback();

/// <summary>
/// Runs one HTTP request at a time for <see cref="NetManager"/>. The request itself runs on the thread pool;
/// everything the game can see (state, handlers) changes only inside <see cref="Poll"/>, on the main thread.
/// </summary>
public sealed class NetClient : IDisposable
{
    private const string LogSource = "NetManager";
    private const string JsonMediaType = "application/json";

    // Far above any reply the server sends; keeps a broken server from filling memory.
    private const int MaxReplyBytes = 32 * 1024 * 1024;

    private readonly HttpClient m_http;
    private readonly TimeSpan m_timeOut;
    private readonly TimeProvider m_clock;

    private bool m_isLoading;
    private bool m_isSuccess;
    private long m_httpStatusCode;
    private string m_downloadHandlerText = "";
    private TimeSpan m_serverNowTimeDiff;
    private ResponseErrorData? m_responseErrorData;

    private PendingRequest? m_pending;
    private WaitingPut? m_waiting;
    private bool m_isDisposed;

    // The server keeps every signature it has taken (per path) and the signature's date counts whole
    // seconds, so the same body signed twice on one path within a second would be refused as a replay.
    // The signatures of the last while, each with the second of its signing clock.
    private readonly Dictionary<(string Path, string Signature), long> m_signed = new();
    private long m_latestSignedSecond = long.MinValue;
    private const long SignedKeepSeconds = 120;

    public NetClient(TimeSpan timeOut, TimeProvider? clock = null, HttpMessageHandler? handler = null)
    {
        if (timeOut <= TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(timeOut));
        m_timeOut = timeOut;
        m_clock = clock ?? TimeProvider.System;
        handler ??= new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            UseCookies = false,
            ConnectTimeout = timeOut,
        };
        // The per-request token source carries the time-out, so it also covers reading the body.
        m_http = new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
    }

    /// <summary>Sent on every request. Control and non-ASCII characters are replaced, so the header cannot be split.</summary>
    public string UserAgent
    {
        get;
        set => field = HeaderSafe(value ?? "");
    } = "";

    public bool IsLoading => m_isLoading;
    public bool IsSuccess => m_isSuccess;
    public long HttpStatusCode => m_httpStatusCode;
    public string DownloadHandlerText => m_downloadHandlerText;
    public ResponseErrorData? ErrorData => m_responseErrorData;

    /// <summary>The code of the last error body, or -1 when there was none. Meaningful only after a failure.</summary>
    public EGameErrorCode GameErrorCode => m_responseErrorData is null ? EGameErrorCode.None : (EGameErrorCode)m_responseErrorData.error_code;

    public TimeSpan ServerNowTimeDiff => m_serverNowTimeDiff;

    public DateTime ServerNowTimeUTC => m_clock.GetUtcNow().UtcDateTime + m_serverNowTimeDiff;

    /// <summary>
    /// Learns the server clock from a reply's date text. A text without a zone is device-local time.
    /// An unreadable text keeps the old offset.
    /// </summary>
    public bool SetServerTime(string? serverTime)
    {
        if (!ServerDate.TryParseUtc(serverTime, out var serverUtc))
        {
            Log.Warning("NetManager: the server time could not be read; the clock offset is kept.");
            return false;
        }
        m_serverNowTimeDiff = serverUtc - m_clock.GetUtcNow().UtcDateTime;
        return true;
    }

    /// <returns>Whether the request went out. When it did not, a request that was refused because another one
    /// is running leaves that one alone; any other refusal has already ended as a failure with code -1.</returns>
    public bool Get(string token, string url, ResponseJsonCallback? handler)
    {
        if (!TryBegin("GET", url, out var uri)) return false;
        if (!IsHeaderSafe(token)) return FailAtOnce("GET", uri, "the access token holds characters a header cannot carry");

        var request = new HttpRequestMessage(HttpMethod.Get, uri);
        AddUserAgent(request);
        // Sent even with an empty token: the server answers with its own error rather than guessing.
        request.Headers.TryAddWithoutValidation("Authorization", RequestSignature.BearerPrefix + token);
        return Send("GET", request, handler);
    }

    /// <summary>A form POST with only the User-Agent header (the log-in).</summary>
    public bool PostForm(string url, IEnumerable<KeyValuePair<string, string>> form, ResponseJsonCallback? handler)
    {
        if (!TryBegin("POST", url, out var uri)) return false;

        var request = new HttpRequestMessage(HttpMethod.Post, uri) { Content = new FormUrlEncodedContent(form) };
        AddUserAgent(request);
        return Send("POST", request, handler);
    }

    /// <summary>
    /// A JSON PUT. With a token it carries the bearer token and the signature over exactly the bytes sent;
    /// with an empty token (the account transfer) it carries neither.
    /// </summary>
    public bool Put(string token, string url, string body, ResponseJsonCallback? handler)
    {
        if (!TryBegin("PUT", url, out var uri)) return false;
        if (!IsHeaderSafe(token)) return FailAtOnce("PUT", uri, "the access token holds characters a header cannot carry");

        byte[] bytes = Encoding.UTF8.GetBytes(body ?? ProtocolJson.EmptyBody);
        var content = new ByteArrayContent(bytes);
        content.Headers.ContentType = new MediaTypeHeaderValue(JsonMediaType);
        var request = new HttpRequestMessage(HttpMethod.Put, uri) { Content = content };
        AddUserAgent(request);
        if (token.Length == 0) return Send("PUT", request, handler);

        request.Headers.TryAddWithoutValidation("Authorization", RequestSignature.BearerPrefix + token);
        if (TrySign(request, token, bytes)) return Send("PUT", request, handler);
        // Signed already within this second: it goes out once the signing clock has moved into the next
        // one, from the frame loop; the time-out runs from now.
        Log.Info($"NetManager: PUT {uri.AbsolutePath} waits for the next second to be signed anew.");
        m_waiting = new WaitingPut(request, token, bytes, handler, new CancellationTokenSource(m_timeOut, m_clock));
        return true;
    }

    /// <summary>Dates and signs the request, unless the same signature went out on its path before.</summary>
    private bool TrySign(HttpRequestMessage request, string token, byte[] bytes)
    {
        var now = ServerNowTimeUTC;
        long second = now.Ticks / TimeSpan.TicksPerSecond;
        string dateText = RequestSignature.FormatDate(now);
        string signature = RequestSignature.Sign(dateText, token, bytes);
        var key = (request.RequestUri!.AbsolutePath, signature);
        if (m_signed.ContainsKey(key)) return false;
        if (second > m_latestSignedSecond)
        {
            m_latestSignedSecond = second;
            foreach (var old in m_signed.Where(p => p.Value < second - SignedKeepSeconds).Select(p => p.Key).ToList()) m_signed.Remove(old);
        }
        m_signed[key] = second;
        request.Headers.TryAddWithoutValidation(RequestSignature.DateHeader, dateText);
        request.Headers.TryAddWithoutValidation(RequestSignature.SignatureHeader, signature);
        return true;
    }

    /// <summary>Ends a request that needs no server as a success with an empty reply; refused like any request while one runs.</summary>
    public bool SucceedUnsent()
    {
        if (m_isDisposed || m_isLoading) return false;
        m_httpStatusCode = 0;
        m_downloadHandlerText = "";
        m_responseErrorData = null;
        m_isSuccess = true;
        return true;
    }

    /// <summary>
    /// One frame's look at the running request: sends a PUT waiting for its signing second once that has come,
    /// and finishes a request when the reply or failure has arrived.
    /// </summary>
    public void Poll()
    {
        if (m_waiting is { } waiting)
        {
            if (waiting.Cancel.IsCancellationRequested)
            {
                m_waiting = null;
                var timedOut = new Outcome(EOutcome.TimedOut, 0, "", "timed out before the signing clock reached the next second");
                var uri = waiting.Request.RequestUri!;
                waiting.Request.Dispose();
                Finish(new PendingRequest("PUT", uri, waiting.Handler, Task.FromResult(timedOut), waiting.Cancel), timedOut);
                return;
            }
            if (!TrySign(waiting.Request, waiting.Token, waiting.Bytes)) return;
            m_waiting = null;
            m_pending = new PendingRequest("PUT", waiting.Request.RequestUri!, waiting.Handler, RunAsync(m_http, waiting.Request, waiting.Cancel), waiting.Cancel);
            return;
        }
        var pending = m_pending;
        if (pending is null || !pending.Task.IsCompleted) return;

        Outcome outcome = pending.Task.Status == TaskStatus.RanToCompletion
            ? pending.Task.Result
            : new Outcome(EOutcome.TransportFailed, 0, "", "the request task ended abnormally");
        Finish(pending, outcome);
    }

    public void Dispose()
    {
        if (m_isDisposed) return;
        m_isDisposed = true;
        if (m_waiting is { } waiting)
        {
            m_waiting = null;
            waiting.Request.Dispose();
            waiting.Cancel.Dispose();
            m_isSuccess = false;
            m_isLoading = false;
        }
        if (m_pending is { } pending)
        {
            pending.Cancel.Cancel();
            m_pending = null;
            m_isSuccess = false;
            m_isLoading = false;
        }
        m_http.Dispose();
    }

    private bool TryBegin(string verb, string url, out Uri uri)
    {
        uri = null!;
        if (m_isDisposed) return false;
        if (m_isLoading)
        {
            // Callers start one request at a time; a second one would overwrite the first one's state.
            Diagnostics.Warning(LogSource, $"{verb} refused: another request is still running.");
            return false;
        }

        m_httpStatusCode = 0;
        m_isLoading = true;
        m_isSuccess = false;
        m_downloadHandlerText = "";

        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed) || (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps))
        {
            FailAtOnce(verb, null, "the address is not an http(s) URL");
            return false;
        }
        uri = parsed;
        return true;
    }

    // Ends a request that never went out; the caller still sees a normal failure and never waits forever.
    private bool FailAtOnce(string verb, Uri? uri, string reason)
    {
        Diagnostics.Warning(LogSource, $"{verb} {uri?.AbsolutePath ?? "(no address)"} not sent: {reason}.");
        m_isSuccess = false;
        m_responseErrorData = null;
        m_isLoading = false;
        return false;
    }

    private bool Send(string verb, HttpRequestMessage request, ResponseJsonCallback? handler)
    {
        var cancel = new CancellationTokenSource(m_timeOut, m_clock);
        var task = RunAsync(m_http, request, cancel);
        m_pending = new PendingRequest(verb, request.RequestUri!, handler, task, cancel);
        return true;
    }

    private void Finish(PendingRequest pending, Outcome outcome)
    {
        try
        {
            m_httpStatusCode = outcome.Status;
            m_downloadHandlerText = outcome.Body;
            string what = $"{pending.Verb} {pending.Uri.AbsolutePath}";

            // redirects are not followed, so only a 2xx reply is a success
            if (outcome.Kind != EOutcome.Completed || outcome.Status < 200 || outcome.Status >= 300)
            {
                m_isSuccess = false;
                // Only an HTTP error carries an error body; a success reply cut off by the time-out is no error body.
                m_responseErrorData = outcome.Status >= 400 && ProtocolJson.TryDeserialize<ResponseErrorData>(outcome.Body, out var error)
                    ? error : null;
                Log.Warning(outcome.Kind == EOutcome.Completed
                    ? $"NetManager: {what} failed with HTTP {outcome.Status}, code {(int)GameErrorCode}."
                    : $"NetManager: {what} failed: {outcome.Detail}; code {(int)GameErrorCode}.");
                return;
            }

            m_isSuccess = true;
            if (pending.Handler is null)
            {
                Log.Info($"NetManager: {what} -> {outcome.Status}");
                return;
            }
            try
            {
                pending.Handler();
                Log.Info($"NetManager: {what} -> {outcome.Status}");
            }
            catch (Exception ex)
            {
                // A reply the game cannot use is a failure with no error body: the caller shows the
                // not-connected or code -1 dialog instead of carrying on with half-read state.
                m_isSuccess = false;
                m_responseErrorData = null;
                Diagnostics.Warning(LogSource, $"{what}: the reply could not be handled ({ex.GetType().Name}).");
            }
        }
        finally
        {
            pending.Cancel.Dispose();
            m_pending = null;
            m_isLoading = false;
        }
    }

    private static async Task<Outcome> RunAsync(HttpClient http, HttpRequestMessage request, CancellationTokenSource cancel)
    {
        long status = 0;
        using var body = new MemoryStream();
        try
        {
            using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            status = (long)response.StatusCode;
            using var stream = await response.Content.ReadAsStreamAsync(cancel.Token).ConfigureAwait(false);
            byte[] buffer = new byte[16 * 1024];
            int read;
            while ((read = await stream.ReadAsync(buffer, cancel.Token).ConfigureAwait(false)) > 0)
            {
                if (body.Length + read > MaxReplyBytes)
                {
                    return new Outcome(EOutcome.TransportFailed, status, "", "the reply is too large");
                }
                body.Write(buffer, 0, read);
            }
            return new Outcome(EOutcome.Completed, status, Decode(body), "");
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            // Whatever arrived before the time-out is kept: an error body that came whole still counts.
            return new Outcome(EOutcome.TimedOut, status, Decode(body), "timed out");
        }
        catch (HttpRequestException ex)
        {
            return new Outcome(EOutcome.TransportFailed, status, Decode(body), $"transport error ({ex.HttpRequestError})");
        }
        catch (Exception ex)
        {
            return new Outcome(EOutcome.TransportFailed, status, Decode(body), $"transport error ({ex.GetType().Name})");
        }
        finally
        {
            request.Dispose();
        }
    }

    private static string Decode(MemoryStream body) =>
        body.Length == 0 ? "" : Encoding.UTF8.GetString(body.GetBuffer(), 0, (int)body.Length);

    private void AddUserAgent(HttpRequestMessage request)
    {
        if (UserAgent.Length > 0) request.Headers.TryAddWithoutValidation("User-Agent", UserAgent);
    }

    private static bool IsHeaderSafe(string? text)
    {
        if (text is null) return false;
        foreach (char c in text)
        {
            if (c < 0x20 || c > 0x7E) return false;
        }
        return true;
    }

    private static string HeaderSafe(string text)
    {
        var builder = new StringBuilder(text.Length);
        foreach (char c in text)
        {
            builder.Append(c is < (char)0x20 or > (char)0x7E ? ' ' : c);
        }
        return builder.ToString().Trim();
    }

    private enum EOutcome { Completed, TimedOut, TransportFailed }

    private readonly record struct Outcome(EOutcome Kind, long Status, string Body, string Detail);

    private sealed record WaitingPut(HttpRequestMessage Request, string Token, byte[] Bytes, ResponseJsonCallback? Handler, CancellationTokenSource Cancel);

    private sealed record PendingRequest(string Verb, Uri Uri, ResponseJsonCallback? Handler, Task<Outcome> Task, CancellationTokenSource Cancel);
}
