/*
 * Checks who may talk to the server: login by device id, bearer tokens, signed and dated PUT
 * requests, and refusal of repeated ones. Tests start a ServerHarness and send requests through a
 * Player, which signs them, or through the local Login helper, which sends a raw body. Refusals
 * are checked twice, by the reply code and by the stored state or row counts staying the same.
 * Time comes from the harness clock, so the date window is tested by moving that clock rather than
 * by waiting.
 */
using System.Net.Http.Headers;
using System.Text;

namespace Server.Tests.Api;

public sealed class AuthTests
{
    /// <summary>
    /// Bypasses Player so that a test can send a malformed body, another user agent or another
    /// content type, which Player.LoginAsync offers no way to vary here.
    /// </summary>
    static async Task<Reply> Login(ServerHarness h, string body, string userAgent = Player.UserAgent, string contentType = "application/x-www-form-urlencoded")
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "authentications/uuid/") { Content = new StringContent(body, Encoding.UTF8) };
        // StringContent starts as text/plain with a charset; this replaces the whole header with
        // the bare type under test.
        request.Content.Headers.ContentType = new MediaTypeHeaderValue(contentType);
        request.Headers.TryAddWithoutValidation("User-Agent", userAgent);
        using var response = await h.Http.SendAsync(request);
        return new Reply((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Only the first row is accepted. The others change one thing each: an older or foreign user
    /// agent gives 9004, while an upper-case id, a malformed id, an extra field, an empty body or a
    /// JSON body gives 9001.
    /// </summary>
    [Theory]
    [InlineData("uuid=0f8fad5b-d9cb-469f-a165-70867728950e", Player.UserAgent, "application/x-www-form-urlencoded", 0)]
    [InlineData("uuid=0f8fad5b-d9cb-469f-a165-70867728950e", "System/Linux Model/Desktop ZOR/0.9.9", "application/x-www-form-urlencoded", 9004)]
    [InlineData("uuid=0f8fad5b-d9cb-469f-a165-70867728950e", "curl/8", "application/x-www-form-urlencoded", 9004)]
    [InlineData("uuid=0F8FAD5B-D9CB-469F-A165-70867728950E", Player.UserAgent, "application/x-www-form-urlencoded", 9001)]
    [InlineData("uuid=not-a-uuid", Player.UserAgent, "application/x-www-form-urlencoded", 9001)]
    [InlineData("uuid=0f8fad5b-d9cb-469f-a165-70867728950e&x=1", Player.UserAgent, "application/x-www-form-urlencoded", 9001)]
    [InlineData("", Player.UserAgent, "application/x-www-form-urlencoded", 9001)]
    [InlineData("{\"uuid\":\"0f8fad5b-d9cb-469f-a165-70867728950e\"}", Player.UserAgent, "application/json", 9001)]
    public async Task Login_checks_version_and_device_id(string body, string userAgent, string contentType, int code)
    {
        await using var h = await ServerHarness.StartAsync();
        var reply = await Login(h, body, userAgent, contentType);
        Assert.Equal(code, reply.Code);
        // A refused login must not create an account row.
        Assert.Equal(code == 0 ? 1 : 0, h.Scalar("SELECT COUNT(*) FROM accounts"));
    }

    [Fact]
    public async Task Maintenance_closes_login_and_transfer()
    {
        await using var h = await ServerHarness.StartAsync(o => o.Maintenance = true);
        Assert.Equal(9002, (await Login(h, "uuid=0f8fad5b-d9cb-469f-a165-70867728950e")).Code);
        // The empty token stands for a device that has not logged in, so the 503 comes from
        // maintenance and not from a missing session.
        var stranger = new Player(h, Guid.NewGuid().ToString()) { Token = "" };
        using var request = new HttpRequestMessage(HttpMethod.Put, "datainherit/")
        {
            Content = new StringContent("""{"user_number":1234567890,"inherit_code":"AAAA","uuid":"0f8fad5b-d9cb-469f-a165-70867728950e"}""", Encoding.UTF8, "application/json"),
        };
        var reply = await stranger.SendAsync(request);
        Assert.Equal(503, reply.Status);
        Assert.Equal(9002, reply.Code);
    }

    [Fact]
    public async Task Login_again_finds_the_account_and_ends_the_old_session()
    {
        await using var h = await ServerHarness.StartAsync();
        var first = await h.NewPlayerAsync();
        var oldToken = first.Token;
        var again = new Player(h, first.Uuid);
        await again.LoginAsync();
        Assert.Equal(first.PersonId, again.PersonId);
        // The old token is passed explicitly: it must now be refused although the person id is
        // unchanged.
        Assert.Equal(1000, (await first.GetAsync(first.P, oldToken)).Code);
        Assert.Equal(0, (await again.GetAsync(again.P)).Code);
    }

    [Fact]
    public async Task Tokens_are_kept_only_as_hashes_and_never_logged()
    {
        var log = new List<string>();
        // Log lines may arrive from server threads, so both the writer here and the reader below
        // take the same lock.
        await using var h = await ServerHarness.StartAsync(o => o.RequestLog = line => { lock (log) { log.Add(line); } });
        var p = await h.NewPlayerAsync();
        Assert.Equal(0, (await p.PutAsync(p.P + "status/lang/", """{"lang":1}""")).Code);
        // Closes idle pooled connections before the database file is read directly.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // Recent writes may still sit in the -wal file, so both files are searched. Latin1 maps
        // each byte to one character, which lets an ASCII token be found inside binary data.
        var bytes = Encoding.Latin1.GetString(File.ReadAllBytes(h.DatabasePath)) + (File.Exists(h.DatabasePath + "-wal") ? Encoding.Latin1.GetString(File.ReadAllBytes(h.DatabasePath + "-wal")) : "");
        Assert.DoesNotContain(p.Token, bytes, StringComparison.Ordinal);
        // The stored value is 32 bytes long.
        Assert.Equal(32, h.Scalar("SELECT length(hash) FROM tokens"));
        lock (log)
        {
            Assert.NotEmpty(log);
            Assert.DoesNotContain(log, l => l.Contains(p.Token, StringComparison.Ordinal) || l.Contains("Bearer", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Names the single thing that is wrong with a request;
    /// Forged_requests_are_refused_and_change_nothing builds the matching message for each value.
    /// </summary>
    public enum EForgery
    {
        NoToken,
        WrongToken,
        OtherPerson,
        BadSignature,
        NoSignature,
        StaleDate,
        FutureDate,
        LocalDateForm,
        Replay,
        /// <summary>
        /// Has no arm of its own in the switch and is built by the default arm, so a new value
        /// without an arm would silently be tested as this one.
        /// </summary>
        TamperedBody,
    }

    [Theory]
    [InlineData(EForgery.NoToken, 401)]
    [InlineData(EForgery.WrongToken, 401)]
    [InlineData(EForgery.OtherPerson, 403)]
    [InlineData(EForgery.BadSignature, 401)]
    [InlineData(EForgery.NoSignature, 401)]
    [InlineData(EForgery.StaleDate, 401)]
    [InlineData(EForgery.FutureDate, 401)]
    [InlineData(EForgery.LocalDateForm, 401)]
    [InlineData(EForgery.Replay, 401)]
    [InlineData(EForgery.TamperedBody, 401)]
    public async Task Forged_requests_are_refused_and_change_nothing(EForgery forgery, int status)
    {
        await using var h = await ServerHarness.StartAsync();
        var p = await h.NewPlayerAsync();
        var other = await h.NewPlayerAsync();
        // Enough for one exchange of 10 diamonds, so the request would succeed if the forgery were
        // not noticed.
        p.Give(free: 10);
        var path = p.P + "exchange/golds/";
        const string Body = """{"diamond":10}""";
        // Fixed once because the replay must repeat the date exactly to carry the same signature.
        var date = p.DateText();
        // Each arm spoils one part of an otherwise valid exchange. The dates lie 6 minutes off,
        // and the false signature has 64 characters, the length of a real one. The default arm
        // adds a trailing space to the body but signs the text without it: the JSON means the
        // same, so only a check over the exact bytes can tell them apart.
        var request = forgery switch
        {
            EForgery.NoToken => Strip(p.BuildPut(path, Body), "Authorization"),
            EForgery.WrongToken => WithToken(p.BuildPut(path, Body), "f00d"),
            EForgery.OtherPerson => p.BuildPut(other.P + "exchange/golds/", Body),
            EForgery.BadSignature => p.BuildPut(path, Body, signature: new string('a', 64)),
            EForgery.NoSignature => Strip(p.BuildPut(path, Body), "ZorAppSignature"),
            EForgery.StaleDate => p.BuildPut(path, Body, date: p.DateText(TimeSpan.FromMinutes(-6))),
            EForgery.FutureDate => p.BuildPut(path, Body, date: p.DateText(TimeSpan.FromMinutes(6))),
            EForgery.LocalDateForm => p.BuildPut(path, Body, date: h.Clock.Now.ToString("dd/MM/yyyy HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture)),
            EForgery.Replay => p.BuildPut(path, Body, date: date),
            _ => p.BuildPut(path, """{"diamond":10} """, signature: Player.Sign(date, p.Token, Body), date: date),
        };
        if (forgery == EForgery.Replay)
        {
            // Sends the first, valid copy. It is built again because an HttpRequestMessage can be
            // sent only once.
            Assert.Equal(0, (await p.SendAsync(p.BuildPut(path, Body, date: date))).Code);
        }
        // Taken after the first copy of the replay has been paid for, so that its effect is not
        // counted as a change.
        var before = p.State();
        var otherBefore = other.State();
        var reply = await p.SendAsync(request);
        Assert.Equal(status, reply.Status);
        // Code 1000 is shared by all these refusals. For the replay it also shows that the
        // signature was refused, not the now empty diamond balance, which would give 2002.
        Assert.Equal(1000, reply.Code);
        Assert.Equal(before, p.State());
        Assert.Equal(otherBefore, other.State());
    }

    [Fact]
    public async Task An_exact_replay_of_a_stage_start_after_a_restart_is_refused()
    {
        await using var h = await ServerHarness.StartAsync();
        var p = await h.NewPlayerAsync();
        var date = p.DateText();
        Assert.Equal(0, (await p.PutAsync(p.P + "stages/1/start/", "{}", date: date)).Code);
        var spent = p.State();

        await h.RestartAsync();
        // Four minutes keeps the date inside the window, so only a record of the signature that
        // survived the restart can refuse this request.
        h.Clock.Advance(TimeSpan.FromMinutes(4));
        var replay = await p.PutAsync(p.P + "stages/1/start/", "{}", date: date);

        Assert.Equal(1000, replay.Code);
        Assert.Equal(spent, p.State());
        Assert.Equal(1, h.Scalar("SELECT COUNT(*) FROM runs WHERE person_id=$p", ("$p", p.PersonId)));
        // Past the window the date itself is stale, and the memory of the signature is let go.
        h.Clock.Advance(TimeSpan.FromMinutes(2));
        // The clock is now 6 minutes past the date.
        Assert.Equal(1000, (await p.PutAsync(p.P + "stages/1/start/", "{}", date: date)).Code);
        Assert.Equal(0, (await p.PutAsync(p.P + "status/lang/", """{"lang":1}""")).Code);
        // The one row left belongs to the language change just accepted; the stage start's row has
        // been removed, and the stale request added none.
        Assert.Equal(1, h.Scalar("SELECT COUNT(*) FROM used_signatures"));
    }

    [Fact]
    public async Task Reads_need_a_live_token_of_the_same_person()
    {
        await using var h = await ServerHarness.StartAsync();
        var p = await h.NewPlayerAsync();
        var other = await h.NewPlayerAsync();
        // An empty token gives 401, while a valid token used on another person's path gives 403.
        Assert.Equal(401, (await p.GetAsync("configs/", "")).Status);
        Assert.Equal(403, (await p.GetAsync(other.P)).Status);
        Assert.Equal(0, (await p.GetAsync("configs/")).Code);
    }

    /// <summary>
    /// Changes the given message and returns the same object, so it can be used inside a switch
    /// arm.
    /// </summary>
    static HttpRequestMessage Strip(HttpRequestMessage request, string header)
    {
        request.Headers.Remove(header);
        return request;
    }

    /// <summary>
    /// The old header must go first, or the request would carry two values. The signature stays the
    /// one made with the real token.
    /// </summary>
    static HttpRequestMessage WithToken(HttpRequestMessage request, string token)
    {
        request.Headers.Remove("Authorization");
        request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + token);
        return request;
    }

    [Fact]
    public void Signature_matches_the_agreed_vectors()
    {
        // Checks the test's own signer against a fixed value, so that signer and server cannot
        // drift together unnoticed.
        Assert.Equal("b3d6d101c71887cd8cfcc0882efa8739180494191cfd2fdf87e0b4b4619f8879", Player.Sign("2025-12-27T12:00:00Z", "tok123", "{}"));
        // The expected signature is given in upper-case hex and must be accepted; the clock is one
        // minute past the date, inside the 5-minute window.
        Assert.True(Server.Http.SignatureCheck.Verify("2025-12-27T12:00:00Z", "0D3A5E7380327D8361194AD072CCEE71FECF2979080119396F2E16F5C106C6FA", "tok123",
            Encoding.UTF8.GetBytes("""{"reward_id":1}"""), new DateTimeOffset(2025, 12, 27, 12, 1, 0, TimeSpan.Zero), TimeSpan.FromMinutes(5)));
    }
}
