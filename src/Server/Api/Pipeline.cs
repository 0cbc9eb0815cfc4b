/*
 * Takes a request from raw HTTP to its JSON reply. Run reads the body, waits for the shared gate
 * and calls Execute, which opens a connection, begins one transaction, authenticates the caller,
 * runs the handler and commits. The gate is held only during Execute, so slow uploads and
 * downloads do not block other requests. Exceptions become error bodies in Run, by type. Handlers
 * call Parse themselves, so a body is parsed only after its caller has been authenticated.
 */
using System.Diagnostics;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Server.Wire;

namespace Server.Api;

/// <summary>
/// None leaves the call's PersonId unset, Token asks for a known bearer token, and Signed also
/// checks the date and signature headers against the body.
/// </summary>
internal enum EAuth
{
    None,
    Token,
    Signed,
}

/// <summary>The road of every request: body, caller, signature, parse, one transaction, reply or error body.</summary>
internal static class Pipeline
{
    /// <summary>
    /// In bytes. A body between the configured maximum and this cap is still read through and
    /// answered with a proper error.
    /// </summary>
    public const int DrainLimit = 1024 * 1024;

    /// <summary>
    /// With replayExempt a signature may be used more than once, though it must still verify, so
    /// the handler has to cope with the same request arriving again.
    /// </summary>
    public static async Task Run(HttpContext http, ServerState state, EAuth auth, Func<Call, byte[], object> handler, bool replayExempt = false)
    {
        var watch = Stopwatch.StartNew();
        var status = 200;
        try
        {
            byte[] body = [];
            // Only PUT must declare JSON; the login POST is accepted with any content type.
            if (HttpMethods.IsPut(http.Request.Method)
                && !(http.Request.ContentType ?? "").StartsWith("application/json", StringComparison.OrdinalIgnoreCase))
            {
                throw ApiException.Invalid("JSON expected");
            }
            if (!HttpMethods.IsGet(http.Request.Method))
            {
                body = await ReadBody(http, state.Options.MaxBodyBytes);
            }
            // Read before the wait for the gate, so time spent queueing does not count against the
            // signature window.
            var now = state.Options.Clock.GetUtcNow();
            object reply;
            // Stays outside the try: if the wait is cancelled the gate was not taken, and the
            // finally must not release it.
            await state.Gate.WaitAsync(http.RequestAborted);
            try
            {
                reply = Execute(http, state, auth, body, now, handler, replayExempt);
            }
            finally
            {
                state.Gate.Release();
            }
            http.Response.StatusCode = 200;
            http.Response.ContentType = "application/json; charset=utf-8";
            if (reply is RawJson raw)
            {
                await http.Response.WriteAsync(raw.Text);
            }
            else
            {
                await JsonSerializer.SerializeAsync(http.Response.Body, reply, reply.GetType(), WireJson.Reply);
            }
        }
        catch (ApiException e)
        {
            status = await WriteError(http, e.Code, e.Message, e.InheritDoneDate);
        }
        catch (OperationCanceledException) when (http.RequestAborted.IsCancellationRequested)
        {
            // Serves only the log line; the caller has gone, so no reply is written.
            status = 499;
        }
        catch (SqliteException e)
        {
            // The SQLite code goes to the log alone, and the caller gets a general message.
            state.Options.RequestLog?.Invoke($"database fault {e.SqliteErrorCode} on {http.Request.Method} {http.Request.Path}");
            status = await WriteError(http, ErrorCodes.DBAccessFailed, "database unavailable");
        }
        catch (BadHttpRequestException) when (!http.Response.HasStarted)
        {
            // the web server refused the request itself (a body past its limit, a broken upload)
            status = await WriteError(http, ErrorCodes.InvalidRequest, "bad request");
        }
        catch (Exception e) when (!http.Response.HasStarted)
        {
            // a fault of ours: the player gets the internal-error code, the log gets the type, never a trace in the reply
            state.Options.RequestLog?.Invoke($"unexpected {e.GetType().Name} on {http.Request.Method} {http.Request.Path}");
            status = await WriteError(http, ErrorCodes.ServerError, "internal error");
        }
        finally
        {
            state.Options.RequestLog?.Invoke($"{http.Request.Method} {http.Request.Path} {status} {watch.ElapsedMilliseconds}ms");
        }
    }

    static object Execute(HttpContext http, ServerState state, EAuth auth, byte[] body, DateTimeOffset now, Func<Call, byte[], object> handler, bool replayExempt)
    {
        using var connection = state.Database.Open();
        // Not deferred, so SQLite takes its write lock at the start and a handler that reads first
        // cannot fail later when it comes to write. Disposing without a commit rolls everything
        // back.
        using var transaction = connection.BeginTransaction(deferred: false);
        var route = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in http.Request.RouteValues)
        {
            route[key] = Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "";
        }
        var call = new Call
        {
            Connection = connection,
            Transaction = transaction,
            State = state,
            Now = now,
            Route = route,
            Http = http,
            RemoteKey = http.Connection.RemoteIpAddress?.ToString() ?? "local",
        };
        try
        {
            if (auth != EAuth.None)
            {
                Authenticate(http, call, auth, body, replayExempt);
            }
            // The reply is built before the commit but sent after it, so a failed commit cannot be
            // reported to the client as success.
            var reply = handler(call, body);
            transaction.Commit();
            return reply;
        }
        catch (ApiException e) when (e.KeepChanges)
        {
            // Commits what the handler wrote before refusing, then rethrows so that Run still
            // sends the error.
            transaction.Commit();
            throw;
        }
    }

    static void Authenticate(HttpContext http, Call call, EAuth auth, byte[] body, bool replayExempt)
    {
        var header = http.Request.Headers.Authorization.ToString();
        const string Prefix = "Bearer ";
        // The prefix is matched case-sensitively. A bare prefix or a header over 256 characters is
        // refused before the database is asked.
        if (!header.StartsWith(Prefix, StringComparison.Ordinal) || header.Length == Prefix.Length || header.Length > 256)
        {
            throw new ApiException(ErrorCodes.AuthFailed, "not signed in");
        }
        var token = header[Prefix.Length..];
        var person = call.Long("SELECT person_id FROM tokens WHERE hash=$h", ("$h", Tokens.Hash(token)))
            ?? throw new ApiException(ErrorCodes.AuthFailed, "not signed in");
        // Compared as text: for person 7 the path value 007 is refused, although it passes the
        // route's number constraint. Routes without a pid skip the test.
        if (call.Route.TryGetValue("pid", out var pidText) && pidText != person.ToString(System.Globalization.CultureInfo.InvariantCulture))
        {
            // WriteError compares this exact message to answer 403 instead of 401, so the two
            // texts must change together.
            throw new ApiException(ErrorCodes.AuthFailed, "not this account") { };
        }
        // Must be set before the handler touches a per-person store, because Call creates each
        // store once with the id it has at that moment.
        call.PersonId = person;
        if (auth == EAuth.Signed)
        {
            var date = http.Request.Headers["ZorAppSignatureDate"].ToString();
            var signature = http.Request.Headers["ZorAppSignature"].ToString();
            if (!SignatureCheck.Verify(date, signature, token, body, call.Now, call.Options.SignatureWindow))
            {
                throw new ApiException(ErrorCodes.AuthFailed, "bad signature");
            }
            // Runs after Verify, so a signature that fails verification is not offered to the
            // replay record. The path is passed along with the signature.
            if (!replayExempt && !call.State.Replays.TryUse(http.Request.Path.Value ?? "", signature, call.Now, call.Options.SignatureWindow))
            {
                throw new ApiException(ErrorCodes.AuthFailed, "signature already used");
            }
        }
    }

    public static T Parse<T>(byte[] body)
    {
        // Parser failures of all three kinds become one refusal with status 400; uncaught, they
        // would end as internal errors with status 500. The refusal for a null result passes
        // through these catches.
        try
        {
            WireJson.RefuseNulls(body);
            return JsonSerializer.Deserialize<T>(body, WireJson.Strict) ?? throw ApiException.Invalid("empty body");
        }
        catch (JsonException)
        {
            throw ApiException.Invalid("malformed body");
        }
        catch (NotSupportedException)
        {
            throw ApiException.Invalid("malformed body");
        }
        catch (ArgumentException)
        {
            throw ApiException.Invalid("malformed body");
        }
    }

    static async Task<byte[]> ReadBody(HttpContext http, int limit)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[8192];
        // ContentLength is null for a chunked body, which makes this false, so the loop has to
        // count the bytes as well.
        var tooLarge = http.Request.ContentLength > limit;
        // An oversized body is read to its end (Kestrel caps it at DrainLimit) so the caller gets the error reply
        // instead of a reset connection.
        while (true)
        {
            var read = await http.Request.Body.ReadAsync(chunk, http.RequestAborted);
            if (read == 0)
            {
                break;
            }
            // With a limit of 10000, a first read of 8192 is kept and a second of 8192 would make
            // 16384, which sets the flag. From then on bytes are dropped, so the buffer does not
            // outgrow the limit.
            if (buffer.Length + read > limit)
            {
                tooLarge = true;
            }
            if (!tooLarge)
            {
                buffer.Write(chunk, 0, read);
            }
        }
        if (tooLarge)
        {
            throw ApiException.Invalid("body too large");
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Returns the status for the log line, even when the response has already started and nothing
    /// more can be written.
    /// </summary>
    public static async Task<int> WriteError(HttpContext http, int code, string message, string? inheritDoneDate = null)
    {
        var status = ErrorCodes.HttpStatus(code);
        if (code == ErrorCodes.AuthFailed && message == "not this account")
        {
            status = 403;
        }
        if (http.Response.HasStarted)
        {
            return status;
        }
        http.Response.StatusCode = status;
        http.Response.ContentType = "application/json; charset=utf-8";
        var body = Make.Error(code, message, inheritDoneDate ?? "");
        await JsonSerializer.SerializeAsync(http.Response.Body, body, WireJson.Reply);
        return status;
    }
}
