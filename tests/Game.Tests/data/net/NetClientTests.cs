/*
 * Exercises NetClient directly against a loopback server: headers, signing, error codes,
 * time-outs, the server clock and what may appear in logs. A request is started with Get, Put or
 * PostForm, which return whether it was accepted, and Frames.RunUntilIdle then polls the client
 * until it has finished and its handler has run. Time for signing comes from m_clock, which moves
 * only when a test moves it, so signature dates are exact. The tests read the outcome from the
 * client and the sent bytes from the server's record.
 */
using System.Text;
using Protocol;
using Engine.Core;
using Engine.Device;
using Game.Data.Net;

namespace Game.Tests.Data.Net;

public sealed class NetClientTests : IDisposable
{
    private const string Token = "tok123";
    /// <summary>
    /// Server times in these tests are measured against this 11:00 UTC device time, so "12:00:00Z"
    /// means an offset of one hour.
    /// </summary>
    private static readonly DateTimeOffset s_deviceNow = new(2025, 12, 27, 11, 0, 0, TimeSpan.Zero);

    private readonly FixedClock m_clock = new(s_deviceNow);
    private readonly LoopbackHttpServer m_server = new(_ => ScriptedReply.Json("{}"));
    /// <summary>
    /// Clients are collected here as they are made, so Dispose can end them before it stops the
    /// server.
    /// </summary>
    private readonly List<NetClient> m_clients = new();

    public NetClientTests() => Diagnostics.EchoToStderr = false;

    public void Dispose()
    {
        foreach (var client in m_clients) client.Dispose();
        m_server.Dispose();
    }

    /// <summary>
    /// The default limit of 10 seconds is far above what a loopback reply needs. Tests that wait
    /// for a time-out pass 0.3 to stay short.
    /// </summary>
    private NetClient NewClient(double timeOutSeconds = 10)
    {
        var client = new NetClient(TimeSpan.FromSeconds(timeOutSeconds), m_clock) { UserAgent = "System/TestOS Model/Desktop ZOR/1.2.3" };
        m_clients.Add(client);
        return client;
    }

    private string Url(string path) => m_server.BaseUrl + path;

    /// <summary>
    /// A GET sends the header even when the token is empty, in contrast to a PUT, which then leaves
    /// it out.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(Token)]
    public void Get_always_carries_the_bearer_header_and_no_signature(string token)
    {
        var client = NewClient();
        Assert.True(client.Get(token, Url("persons/7/"), null));
        Frames.RunUntilIdle(client);

        var request = m_server.Last;
        Assert.Equal(("GET", "/persons/7/"), (request.Method, request.Path));
        // With an empty token the value ends in a space that may be lost on the way, so both sides
        // are trimmed before they are compared.
        Assert.Equal(("Bearer " + token).TrimEnd(), request.Header("Authorization")?.TrimEnd());
        Assert.Equal("System/TestOS Model/Desktop ZOR/1.2.3", request.Header("User-Agent"));
        Assert.Null(request.Header(RequestSignature.DateHeader));
        Assert.Null(request.Header(RequestSignature.SignatureHeader));
        Assert.Empty(request.Body);
        Assert.True(client.IsSuccess);
    }

    [Fact]
    public void Signed_put_signs_exactly_the_bytes_sent_with_the_server_clock_date()
    {
        var client = NewClient();
        // The device clock says 11:00, so the 12:00 date expected below can only come from the
        // server offset.
        Assert.True(client.SetServerTime("2025-12-27T12:00:00Z"));
        // The name is not ASCII, so its UTF-8 bytes differ from its characters. Signing anything
        // but the bytes sent would break the check at the end.
        const string body = """{"name":"あゆ"}""";
        client.Put(Token, Url("persons/7/status/name/"), body, null);
        Frames.RunUntilIdle(client);

        var request = m_server.Last;
        Assert.Equal("PUT", request.Method);
        Assert.Equal("application/json", request.Header("Content-Type"));
        Assert.Equal("Bearer " + Token, request.Header("Authorization"));
        Assert.NotNull(request.Header("User-Agent"));
        Assert.Equal(Encoding.UTF8.GetBytes(body), request.Body);
        Assert.Equal("2025-12-27T12:00:00Z", request.Header(RequestSignature.DateHeader));
        // Recomputes the signature from the date header and body that the server received, not
        // from the values the test passed in.
        Assert.True(RequestSignature.Verify(request.Header(RequestSignature.DateHeader)!, Token, request.Body, request.Header(RequestSignature.SignatureHeader)));
    }

    /// <summary>
    /// The replies have no body, so the status alone has to decide. The cases lie on both sides of
    /// the 2xx range.
    /// </summary>
    [Theory]
    [InlineData(301)]
    [InlineData(304)]
    [InlineData(199)]
    public void A_reply_outside_2xx_is_a_failure_even_without_an_error_body(int status)
    {
        var client = NewClient();
        m_server.Script = _ => ScriptedReply.Json("", status);
        client.Put(Token, Url("persons/7/equipments/"), "{}", null);
        Frames.RunUntilIdle(client);
        Assert.False(client.IsSuccess);
        Assert.False(client.IsLoading);
    }

    /// <summary>
    /// Date, token and body are fixed, so the signature is too. Unlike Verify, which would follow a
    /// change to the scheme on both ends, this constant breaks as soon as the client and the server
    /// would no longer agree.
    /// </summary>
    [Fact]
    public void Empty_body_put_matches_the_agreed_vector()
    {
        var client = NewClient();
        client.SetServerTime("2025-12-27T12:00:00Z");
        client.Put(Token, Url("persons/7/stages/1/start/"), "{}", null);
        Frames.RunUntilIdle(client);
        Assert.Equal("b3d6d101c71887cd8cfcc0882efa8739180494191cfd2fdf87e0b4b4619f8879", m_server.Last.Header(RequestSignature.SignatureHeader));
    }

    /// <summary>
    /// The server keeps the signatures it has taken per path, and the signature's date counts whole seconds: the
    /// same body on the same path again within a second of the signing clock waits until that clock is in the
    /// next second; another body or another path goes at once.
    /// </summary>
    [Theory]
    [InlineData("persons/7/equipments/", """{"equip":1}""", true)]
    [InlineData("persons/7/equipments/", """{"equip":0}""", false)]
    [InlineData("persons/7/max_item/", """{"equip":1}""", false)]
    public void The_same_put_again_within_a_second_of_the_signing_clock_waits_for_the_next_second(string path, string body, bool waits)
    {
        var client = NewClient();
        // The signing clock starts at 12:00:00.100.
        client.SetServerTime("2025-12-27T12:00:00.100Z");
        client.Put(Token, Url("persons/7/equipments/"), """{"equip":1}""", null);
        Frames.RunUntilIdle(client);
        // Moves the clock to 12:00:00.950, which is still the same whole second, so the same body
        // on the same path would produce the same signature again.
        m_clock.Now += TimeSpan.FromMilliseconds(850);

        Assert.True(client.Put(Token, Url(path), body, null));
        if (waits)
        {
            // frames go by on a clock still in the same second: nothing goes out
            for (int i = 0; i < 25; i++)
            {
                client.Poll();
                Thread.Sleep(2);
            }
            // The request has been accepted and counts as loading, although only the first PUT has
            // reached the server.
            Assert.True(client.IsLoading);
            Assert.Single(m_server.Received);
            // The last 50 milliseconds bring the clock to exactly 12:00:01.000, the earliest
            // moment at which the date differs and the waiting PUT may leave.
            m_clock.Now += TimeSpan.FromMilliseconds(50);
        }
        Frames.RunUntilIdle(client);

        Assert.True(client.IsSuccess);
        Assert.Equal(2, m_server.Received.Count);
        var second = m_server.Last;
        Assert.Equal(("/" + path, body), (second.Path, second.BodyText));
        Assert.Equal(waits ? "2025-12-27T12:00:01Z" : "2025-12-27T12:00:00Z", second.Header(RequestSignature.DateHeader));
        Assert.True(RequestSignature.Verify(second.Header(RequestSignature.DateHeader)!, Token, second.Body, second.Header(RequestSignature.SignatureHeader)));
    }

    /// <summary>
    /// The time limit covers the wait before sending as well. It has to run on real time, because
    /// m_clock stands still here and would never reach it.
    /// </summary>
    [Fact]
    public void A_put_waiting_for_a_signing_clock_that_never_moves_ends_as_a_time_out()
    {
        var client = NewClient(timeOutSeconds: 0.3);
        client.Put(Token, Url("persons/7/max_item/"), "{}", null);
        Frames.RunUntilIdle(client);
        Assert.True(client.IsSuccess);

        client.Put(Token, Url("persons/7/max_item/"), "{}", () => throw new InvalidOperationException("must not run"));
        Frames.RunUntilIdle(client);

        Assert.False(client.IsSuccess);
        Assert.Equal(EGameErrorCode.None, client.GameErrorCode);
        // Only the first PUT arrived; the second ended without being sent.
        Assert.Single(m_server.Received);
    }

    /// <summary>
    /// Without a token there is nothing to sign with, so the date and signature headers are left
    /// out together with the bearer header.
    /// </summary>
    [Fact]
    public void Transfer_put_without_token_carries_only_content_type_and_user_agent()
    {
        var client = NewClient();
        client.Put("", Url("datainherit/"), """{"user_number":1,"inherit_code":"X","uuid":"u"}""", null);
        Frames.RunUntilIdle(client);

        var request = m_server.Last;
        Assert.Equal("application/json", request.Header("Content-Type"));
        Assert.NotNull(request.Header("User-Agent"));
        Assert.Null(request.Header("Authorization"));
        Assert.Null(request.Header(RequestSignature.DateHeader));
        Assert.Null(request.Header(RequestSignature.SignatureHeader));
    }

    /// <summary>
    /// The login form is sent before any token exists, and its content type comes from the form
    /// encoding instead of being JSON.
    /// </summary>
    [Fact]
    public void Form_post_carries_the_form_and_no_token()
    {
        var client = NewClient();
        client.PostForm(Url("authentications/uuid/"), [new("uuid", "0f8fad5b-d9cb-469f-a165-70867728950e")], null);
        Frames.RunUntilIdle(client);

        var request = m_server.Last;
        Assert.Equal("POST", request.Method);
        Assert.Equal("uuid=0f8fad5b-d9cb-469f-a165-70867728950e", request.BodyText);
        Assert.StartsWith("application/x-www-form-urlencoded", request.Header("Content-Type"), StringComparison.Ordinal);
        Assert.Null(request.Header("Authorization"));
        Assert.NotNull(request.Header("User-Agent"));
    }

    /// <summary>
    /// The code comes from the body and not from the status. A number and a numeric string are both
    /// read, an object without error_code gives 0, and a body that is empty, not JSON or not an
    /// object gives -1.
    /// </summary>
    [Theory]
    [InlineData(409, """{"error_code":2000,"errors":{"message":"no ticket"}}""", 2000)]
    [InlineData(503, """{"error_code":9002}""", 9002)]
    [InlineData(401, """{"error_code":"1000"}""", 1000)]
    [InlineData(400, """{"errors":{"message":"x"}}""", 0)]
    [InlineData(502, "<html>Bad Gateway</html>", -1)]
    [InlineData(404, "", -1)]
    [InlineData(500, "[1]", -1)]
    public void Http_errors_fail_with_the_error_body_code(int status, string body, int code)
    {
        m_server.Script = _ => new ScriptedReply(status, body);
        var client = NewClient();
        bool handled = false;
        client.Get(Token, Url("configs/"), () => handled = true);
        Frames.RunUntilIdle(client);

        Assert.False(client.IsSuccess);
        Assert.False(handled);
        Assert.Equal(status, client.HttpStatusCode);
        // The raw text stays available even when it cannot be read as an error body.
        Assert.Equal(body, client.DownloadHandlerText);
        Assert.Equal((EGameErrorCode)code, client.GameErrorCode);
    }

    [Fact]
    public void Refused_connection_fails_with_no_error_body()
    {
        string url;
        // The server is opened only to obtain an address with a real port and is closed at once,
        // so nothing listens there when the client connects.
        using (var closed = new LoopbackHttpServer(_ => ScriptedReply.Json("{}"))) url = closed.BaseUrl + "configs/";
        var client = NewClient();
        client.Get(Token, url, null);
        Frames.RunUntilIdle(client);

        Assert.False(client.IsSuccess);
        // Zero means that no reply came in, which sets this case apart from an HTTP error.
        Assert.Equal(0, client.HttpStatusCode);
        Assert.Equal(EGameErrorCode.None, client.GameErrorCode);
    }

    [Fact]
    public void A_silent_server_times_out_as_a_failure_without_code()
    {
        // Stall holds the reply back altogether, so the client has neither a status nor a body
        // when its limit runs out.
        m_server.Script = _ => new ScriptedReply(200, "", Stall: true);
        var client = NewClient(timeOutSeconds: 0.3);
        client.Put(Token, Url("persons/7/stages/1/end/"), "{}", () => throw new InvalidOperationException("must not run"));
        Frames.RunUntilIdle(client);

        Assert.False(client.IsLoading);
        Assert.False(client.IsSuccess);
        Assert.Equal(0, client.HttpStatusCode);
        Assert.Equal(EGameErrorCode.None, client.GameErrorCode);
    }

    [Fact]
    public void A_time_out_after_a_whole_error_body_keeps_its_code()
    {
        // The error body arrives complete but the reply is never finished. What was received is
        // still used, so the player can be told about maintenance instead of a plain time-out.
        m_server.Script = _ => new ScriptedReply(503, """{"error_code":9002}""", StallAfterBody: true);
        var client = NewClient(timeOutSeconds: 0.3);
        client.Get(Token, Url("configs/"), null);
        Frames.RunUntilIdle(client);

        Assert.False(client.IsSuccess);
        Assert.Equal(503, client.HttpStatusCode);
        Assert.Equal(EGameErrorCode.Maintenance, client.GameErrorCode);
    }

    /// <summary>
    /// With status 200 the partial text must not be used at all: the first body is cut off, and the
    /// second looks like an error body but did not come with an error status.
    /// </summary>
    [Theory]
    [InlineData("""{"person_id":1""")]
    [InlineData("""{"error_code":2000}""")]
    public void A_time_out_in_the_middle_of_a_success_reply_is_a_failure_without_code(string partBody)
    {
        m_server.Script = _ => new ScriptedReply(200, partBody, StallAfterBody: true);
        var client = NewClient(timeOutSeconds: 0.3);
        bool handled = false;
        client.Get(Token, Url("persons/1/"), () => handled = true);
        Frames.RunUntilIdle(client);

        Assert.False(client.IsSuccess);
        Assert.False(handled);
        Assert.Equal(EGameErrorCode.None, client.GameErrorCode);
    }

    /// <summary>
    /// A success does not clear ErrorData, so the old 2002 is still there after the second request.
    /// Code that reads the error has to look at IsSuccess first.
    /// </summary>
    [Fact]
    public void A_failure_after_a_success_reports_the_new_code_and_a_success_keeps_the_old_error()
    {
        var client = NewClient();
        m_server.Script = _ => new ScriptedReply(409, """{"error_code":2002}""");
        // Each PUT uses its own path. The clock does not move, so the same body on one path would
        // wait for the next second and run into the time limit.
        client.Put(Token, Url("a/"), "{}", null);
        Frames.RunUntilIdle(client);
        Assert.Equal(EGameErrorCode.NoDiamond, client.GameErrorCode);

        m_server.Script = _ => ScriptedReply.Json("{}");
        client.Put(Token, Url("b/"), "{}", null);
        Frames.RunUntilIdle(client);
        Assert.True(client.IsSuccess);
        Assert.Equal(2002, client.ErrorData?.error_code);

        m_server.Script = _ => new ScriptedReply(409, """{"error_code":2000}""");
        client.Put(Token, Url("c/"), "{}", null);
        Frames.RunUntilIdle(client);
        Assert.False(client.IsSuccess);
        Assert.Equal(EGameErrorCode.NoTicket, client.GameErrorCode);
    }

    /// <summary>
    /// The first request leaves code 2000 behind, which shows that the failing handler resets the
    /// code and does not report the old one. The status stays 200, because the exchange itself
    /// worked.
    /// </summary>
    [Fact]
    public void A_throwing_handler_ends_the_request_as_a_failure_with_code_minus_one()
    {
        var client = NewClient();
        m_server.Script = _ => new ScriptedReply(409, """{"error_code":2000}""");
        client.Get(Token, Url("a/"), null);
        Frames.RunUntilIdle(client);

        m_server.Script = _ => ScriptedReply.Json("not json");
        client.Get(Token, Url("b/"), () => throw new FormatException("bad reply"));
        Frames.RunUntilIdle(client);

        Assert.False(client.IsLoading);
        Assert.False(client.IsSuccess);
        Assert.Equal(200, client.HttpStatusCode);
        Assert.Equal(EGameErrorCode.None, client.GameErrorCode);
    }

    /// <summary>
    /// IsSuccess and the text are already set when the handler runs, but IsLoading turns false only
    /// after it returns. A handler therefore cannot start the next request on the same client.
    /// </summary>
    [Fact]
    public void The_handler_sees_the_reply_while_loading_still_holds()
    {
        m_server.Script = _ => ScriptedReply.Json("""{"shop_update":true}""");
        var client = NewClient();
        (bool loading, bool success, string body) seen = default;
        client.Get(Token, Url("persons/7/shops/"), () => seen = (client.IsLoading, client.IsSuccess, client.DownloadHandlerText));
        // Starting a request marks it as loading at once, before any reply, and the status reads 0
        // until one arrives.
        Assert.True(client.IsLoading);
        Assert.Equal(0, client.HttpStatusCode);
        Frames.RunUntilIdle(client);

        Assert.Equal((true, true, """{"shop_update":true}"""), seen);
        Assert.False(client.IsLoading);
    }

    [Fact]
    public void A_second_request_while_one_runs_is_refused_and_leaves_the_first_alone()
    {
        var release = new ManualResetEventSlim();
        // The reply is held until release is set, so the first request is certain to be running
        // when the second is tried. The 30-second cap keeps the server thread from waiting forever
        // if the test stops early.
        m_server.Script = _ => { release.Wait(TimeSpan.FromSeconds(30)); return ScriptedReply.Json("{}"); };
        var client = NewClient();
        int handled = 0;
        Assert.True(client.Get(Token, Url("first/"), () => handled++));
        // Adds 10 so that a handler run by the refused request would show up in the total, which
        // has to be 1.
        Assert.False(client.Put(Token, Url("second/"), "{}", () => handled += 10));
        Assert.True(client.IsLoading);
        release.Set();
        Frames.RunUntilIdle(client);

        Assert.True(client.IsSuccess);
        Assert.Equal(1, handled);
        Assert.Equal("/first/", Assert.Single(m_server.Received).Path);
    }

    /// <summary>
    /// Covers a relative address, a scheme that is not HTTP, an empty address and a token with a
    /// line break. Put reports each by returning false, without throwing and without staying in the
    /// loading state.
    /// </summary>
    [Theory]
    [InlineData("configs/", Token)]
    [InlineData("ftp://127.0.0.1/configs/", Token)]
    [InlineData(null, Token)]
    [InlineData("http://127.0.0.1:1/x/", "tok\r\nX-Injected: 1")]
    public void A_request_that_cannot_be_built_fails_at_once(string? url, string token)
    {
        var client = NewClient();
        Assert.False(client.Put(token, url ?? "", "{}", () => throw new InvalidOperationException("must not run")));
        Assert.False(client.IsLoading);
        Assert.False(client.IsSuccess);
        Assert.Equal(EGameErrorCode.None, client.GameErrorCode);
        Assert.Empty(m_server.Received);
    }

    /// <summary>
    /// A line break in the user agent must not become a header of its own. The request still goes
    /// out, whereas a token with a line break is refused.
    /// </summary>
    [Fact]
    public void User_agent_cannot_split_the_header()
    {
        var client = NewClient();
        client.UserAgent = "System/Evil\r\nX-Injected: 1 Model/Desktop ZOR/1.0.0";
        client.Get(Token, Url("configs/"), null);
        Frames.RunUntilIdle(client);
        Assert.Null(m_server.Last.Header("X-Injected"));
        Assert.StartsWith("System/Evil", m_server.Last.Header("User-Agent"), StringComparison.Ordinal);
    }

    [Fact]
    public void Neither_token_nor_signature_reaches_any_log()
    {
        const string secret = "s3cr3t-token-value";
        var lines = new List<string>();
        // Log lines may be raised on a thread other than the test's, so both handlers lock the
        // shared list.
        void OnLog(DiagnosticLevel _, string message) { lock (lines) lines.Add(message); }
        void OnDiagnostic(DiagnosticEntry entry) { lock (lines) lines.Add(entry.Source + " " + entry.Message); }
        Log.Written += OnLog;
        Diagnostics.Reported += OnDiagnostic;
        bool wasVerbose = Diagnostics.Verbose;
        // Verbose output is switched on so that the most detailed messages are checked too.
        Diagnostics.Verbose = true;
        // The events and the flag are static; without the finally block, a failure here would
        // leave them set for other tests.
        try
        {
            var client = NewClient(timeOutSeconds: 0.3);
            foreach (var reply in new[]
                     {
                         ScriptedReply.Json("{}"),
                         new ScriptedReply(401, """{"error_code":1000}"""),
                         new ScriptedReply(200, "", Stall: true),
                     })
            {
                m_server.Script = _ => reply;
                // The handler throws with the token as its message, so a client that logged
                // exception text word for word would be caught.
                client.Put(secret, Url("persons/7/status/lang/"), """{"lang":1}""", () => throw new FormatException(secret));
                Frames.RunUntilIdle(client);
                client.Get(secret, Url("persons/7/"), () => throw new FormatException(secret));
                Frames.RunUntilIdle(client);
            }
            // The line break makes the token unusable as a header, which takes the path where the
            // request cannot be built.
            client.Put(secret + "\n", Url("x/"), "{}", null);
        }
        finally
        {
            Log.Written -= OnLog;
            Diagnostics.Reported -= OnDiagnostic;
            Diagnostics.Verbose = wasVerbose;
        }

        // GET requests have no signature, and OfType drops their nulls. The two checks below make
        // sure that there is something to search for and something to search in.
        var signatures = m_server.Received.Select(r => r.Header(RequestSignature.SignatureHeader)).OfType<string>().ToList();
        Assert.NotEmpty(signatures);
        Assert.NotEmpty(lines);
        foreach (string line in lines)
        {
            Assert.DoesNotContain(secret, line, StringComparison.Ordinal);
            // Case is ignored, since the signature written in capitals would give away just as
            // much.
            foreach (string signature in signatures) Assert.DoesNotContain(signature, line, StringComparison.OrdinalIgnoreCase);
        }
    }

    /// <summary>
    /// Offsets are counted from 11:00 UTC: 21:30 at +09:00 is 12:30 UTC, which makes 90 minutes,
    /// and 10:59 gives -1, so a server behind the device is accepted.
    /// </summary>
    [Theory]
    [InlineData("2025-12-27T12:00:00Z", 60)]
    [InlineData("2025-12-27T21:30:00+09:00", 90)]
    [InlineData("2025-12-27T10:59:00.000Z", -1)]
    public void Server_clock_offset_follows_the_reply_time(string serverTime, int minutes)
    {
        var client = NewClient();
        Assert.True(client.SetServerTime(serverTime));
        Assert.Equal(TimeSpan.FromMinutes(minutes), client.ServerNowTimeDiff);
        Assert.Equal(s_deviceNow.UtcDateTime.AddMinutes(minutes), client.ServerNowTimeUTC);
    }

    [Fact]
    public void Server_time_without_zone_is_device_local()
    {
        var client = NewClient();
        // The expected value goes through the machine's own time zone, so the test holds wherever
        // it runs.
        var local = new DateTime(2025, 12, 27, 12, 0, 0, DateTimeKind.Local);
        Assert.True(client.SetServerTime("2025-12-27 12:00:00"));
        Assert.Equal(local.ToUniversalTime() - s_deviceNow.UtcDateTime, client.ServerNowTimeDiff);
    }

    /// <summary>
    /// An unreadable value returns false and keeps the one-hour offset set just before, so one bad
    /// reply does not throw the signing clock back to device time.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("tomorrow")]
    [InlineData(null)]
    public void Unreadable_server_time_keeps_the_offset(string? serverTime)
    {
        var client = NewClient();
        client.SetServerTime("2025-12-27T12:00:00Z");
        Assert.False(client.SetServerTime(serverTime));
        Assert.Equal(TimeSpan.FromHours(1), client.ServerNowTimeDiff);
    }
}
