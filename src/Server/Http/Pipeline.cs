using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Protocol;
using Server.Api;
using Server.GameRules;
using Server.Storage;
using Server.Wire;

namespace Server.Http;

internal enum EAuth
{
    None,
    Token,
    Signed,
}

/// <summary>
/// The road of every request: content type, body, caller, signature, one transaction, reply or error
/// body with its status. Reads run on a snapshot beside the writer; writes pass one gate.
/// </summary>
internal static class Pipeline
{
    public const int DrainLimit = 1024 * 1024;

    const string JsonType = "application/json";
    const string ReplyType = "application/json; charset=utf-8";
    const int AuthorizationMaxLength = 256;

    public static async Task Run(HttpContext http, ServerState state, EAuth auth, Func<Call, byte[], object> handler, bool replayExempt = false)
    {
        var watch = Stopwatch.StartNew();
        var status = StatusCodes.Status200OK;
        try
        {
            byte[] body = [];
            if (HttpMethods.IsPut(http.Request.Method)
                && !(http.Request.ContentType ?? "").StartsWith(JsonType, StringComparison.OrdinalIgnoreCase))
            {
                throw Refusal.Invalid("JSON expected");
            }
            if (!HttpMethods.IsGet(http.Request.Method))
            {
                body = await ReadBody(http, state.Options.MaxBodyBytes);
            }
            // The request's moment is when it arrived: a signature is judged by it, however long the gate took.
            var clock = new GameClock(state.Options.Clock.GetUtcNow(), state.Options.DayZone);
            object? reply = null;
            if (HttpMethods.IsGet(http.Request.Method) && !state.Options.ReadsTakeWriteGate)
            {
                try
                {
                    reply = Execute(http, state, clock, auth, body, handler, replayExempt, writing: false);
                }
                catch (WriteNeededException)
                {
                    // The read found something to write (a ticket recovered, a bonus due): run it again
                    // as a writer, reading the rows afresh behind the gate.
                }
            }
            if (reply is null)
            {
                await state.Gate.WaitAsync(http.RequestAborted);
                try
                {
                    reply = Execute(http, state, clock, auth, body, handler, replayExempt, writing: true);
                }
                finally
                {
                    state.Gate.Release();
                }
            }
            http.Response.StatusCode = StatusCodes.Status200OK;
            http.Response.ContentType = ReplyType;
            if (reply is RawJson raw)
            {
                await http.Response.WriteAsync(raw.Text);
            }
            else
            {
                await JsonSerializer.SerializeAsync(http.Response.Body, reply, reply.GetType(), ProtocolJson.Options);
            }
        }
        catch (Refusal e)
        {
            status = await WriteError(http, e.Code, e.Message, e.InheritDoneDate, StatusFor(e));
        }
        catch (OperationCanceledException) when (http.RequestAborted.IsCancellationRequested)
        {
            status = 499;
        }
        catch (SqliteException e)
        {
            Fault(state.Options, $"database fault {e.SqliteErrorCode} on {http.Request.Method} {http.Request.Path}");
            status = await WriteError(http, EGameErrorCode.DBAccessFailed, "database unavailable");
        }
        catch (BadHttpRequestException) when (!http.Response.HasStarted)
        {
            // the web server refused the request itself (a body past its limit, a broken upload)
            status = await WriteError(http, EGameErrorCode.InvalidRequest, "bad request");
        }
        catch (Exception e) when (!http.Response.HasStarted)
        {
            // a fault of ours: the player gets the internal-error code, the log gets the type, never a trace in the reply
            Fault(state.Options, $"unexpected {e.GetType().Name} on {http.Request.Method} {http.Request.Path}");
            status = await WriteError(http, EGameErrorCode.ServerError, "internal error");
        }
        finally
        {
            state.Options.RequestLog?.Invoke($"{http.Request.Method} {http.Request.Path} {status} {watch.ElapsedMilliseconds}ms");
        }
    }

    /// <summary>A fault line goes to the request log with the rest and to the fault log on its own.</summary>
    static void Fault(ServerOptions options, string line)
    {
        options.RequestLog?.Invoke(line);
        options.FaultLog?.Invoke(line);
    }

    static object Execute(HttpContext http, ServerState state, GameClock clock, EAuth auth, byte[] body, Func<Call, byte[], object> handler, bool replayExempt, bool writing)
    {
        using var db = state.Database.Begin(writing);
        var route = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in http.Request.RouteValues)
        {
            route[key] = Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
        }
        var call = new Call
        {
            Db = db,
            State = state,
            Clock = clock,
            Route = route,
            RemoteKey = http.Connection.RemoteIpAddress?.ToString() ?? "local",
        };
        try
        {
            if (auth != EAuth.None)
            {
                Authenticate(http, call, auth, body, replayExempt);
            }
            db.BeginHandler();
            var reply = handler(call, body);
            db.Commit();
            return reply;
        }
        catch (Refusal e) when (db.HandlerBegun)
        {
            // What came before the handler (a spent signature) is kept; the handler's own changes only when the refusal says so.
            if (!e.KeepChanges)
            {
                db.UndoHandler();
            }
            db.Commit();
            throw;
        }
    }

    static void Authenticate(HttpContext http, Call call, EAuth auth, byte[] body, bool replayExempt)
    {
        var header = http.Request.Headers.Authorization.ToString();
        const string Prefix = RequestSignature.BearerPrefix;
        if (!header.StartsWith(Prefix, StringComparison.Ordinal) || header.Length == Prefix.Length || header.Length > AuthorizationMaxLength)
        {
            throw new Refusal(EGameErrorCode.AuthFailed, "not signed in");
        }
        var token = header[Prefix.Length..];
        var person = call.Tokens.PersonFor(Tokens.Hash(token)) ?? throw new Refusal(EGameErrorCode.AuthFailed, "not signed in");
        if (call.Route.TryGetValue(ApiRoutes.PersonIdName, out var pidText) && pidText != person.ToString(CultureInfo.InvariantCulture))
        {
            throw new OtherAccountRefusal();
        }
        call.PersonId = person;
        if (auth == EAuth.Signed)
        {
            var date = http.Request.Headers[RequestSignature.DateHeader].ToString();
            var signature = http.Request.Headers[RequestSignature.SignatureHeader].ToString();
            var window = call.Options.SignatureWindow;
            if (!SignatureCheck.TryVerify(date, signature, token, body, call.Now, window, out var signedAt))
            {
                throw new Refusal(EGameErrorCode.AuthFailed, "bad signature");
            }
            var expires = new DateTimeOffset(signedAt, TimeSpan.Zero).Add(window).ToUnixTimeSeconds();
            if (!replayExempt && !call.Signatures.TryUse(http.Request.Path.Value ?? "", signature, expires, call.NowSeconds))
            {
                throw new Refusal(EGameErrorCode.AuthFailed, "signature already used");
            }
        }
    }

    static async Task<byte[]> ReadBody(HttpContext http, int limit)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[8192];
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
            throw Refusal.Invalid("body too large");
        }
        return buffer.ToArray();
    }

    /// <summary>The HTTP status of an error code.</summary>
    public static int StatusFor(EGameErrorCode code) => code switch
    {
        EGameErrorCode.AuthFailed => StatusCodes.Status401Unauthorized,
        >= EGameErrorCode.NoTicket and <= EGameErrorCode.DataInheritRestartRimit => StatusCodes.Status409Conflict,
        EGameErrorCode.UserShopInfoNotExist => StatusCodes.Status409Conflict,
        EGameErrorCode.ItemInfoNotExist or EGameErrorCode.DataInheritNotExist => StatusCodes.Status404NotFound,
        EGameErrorCode.Maintenance => StatusCodes.Status503ServiceUnavailable,
        EGameErrorCode.InvalidAppVersion => StatusCodes.Status426UpgradeRequired,
        EGameErrorCode.ServerError or EGameErrorCode.DBAccessFailed => StatusCodes.Status500InternalServerError,
        _ => StatusCodes.Status400BadRequest,
    };

    /// <summary>A live token on another player's account is forbidden rather than unknown.</summary>
    static int StatusFor(Refusal refusal) => refusal is OtherAccountRefusal ? StatusCodes.Status403Forbidden : StatusFor(refusal.Code);

    /// <summary>Writes the error body (when the reply has not begun) and returns the status it carries.</summary>
    public static async Task<int> WriteError(HttpContext http, EGameErrorCode code, string message, string? inheritDoneDate = null, int? status = null)
    {
        var sent = status ?? StatusFor(code);
        if (http.Response.HasStarted)
        {
            return sent;
        }
        http.Response.StatusCode = sent;
        http.Response.ContentType = ReplyType;
        await JsonSerializer.SerializeAsync(http.Response.Body, Make.Error(code, message, inheritDoneDate ?? ""), ProtocolJson.Options);
        return sent;
    }

    /// <summary>
    /// The outermost step: whatever went wrong, the caller sees an error code, never the exception; and a
    /// "not found" from anywhere (no route, a missing asset) carries one too.
    /// </summary>
    public static async Task Guard(HttpContext http, RequestDelegate next, ServerOptions options)
    {
        try
        {
            await next(http);
            if (http.Response.StatusCode == StatusCodes.Status404NotFound && !http.Response.HasStarted)
            {
                await WriteError(http, EGameErrorCode.InvalidRequest, "not found", status: StatusCodes.Status404NotFound);
            }
        }
        catch (Exception e) when (e is not OperationCanceledException || !http.RequestAborted.IsCancellationRequested)
        {
            Fault(options, $"fault {e.GetType().Name} on {http.Request.Method} {http.Request.Path}");
            var code = e is BadHttpRequestException ? EGameErrorCode.InvalidRequest : EGameErrorCode.ServerError;
            await WriteError(http, code, code == EGameErrorCode.InvalidRequest ? "bad request" : "server error");
        }
    }
}
