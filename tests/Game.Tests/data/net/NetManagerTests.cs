/*
 * Runs a NetManager inside a headless host against a loopback HTTP server. A test sets the
 * server's Script to choose the reply and starts a request with Post, Put or Get. RunFrames then
 * steps the host until loading ends, and the test checks both the manager's state and the last
 * request the server received. NetManager.Domain is static, so the constructor points it at the
 * server and Dispose puts the default back.
 */
using Protocol;
using Engine.Core;
using Engine.Device;
using Engine.SceneGraph;
using Game.App;
using Game.Data.Net;

namespace Game.Tests.Data.Net;

public sealed class NetManagerTests : IDisposable
{
    private readonly LoopbackHttpServer m_server = new(_ => ScriptedReply.Json("{}"));
    private readonly HeadlessHost m_host = new();
    private readonly NetManager m_net;

    public NetManagerTests()
    {
        Diagnostics.EchoToStderr = false;
        m_host.Context.RethrowHookExceptions = true;
        m_host.Start(null);
        // The clock is pinned so that the signed request can be compared with literal header
        // values; a running clock would change the date header on each run.
        var clock = new FixedClock(new DateTimeOffset(2025, 12, 27, 12, 0, 0, TimeSpan.Zero));
        m_net = new SceneObject("ZorSystem").AddComponent<NetManager>(
            net => net.UseClient(new NetClient(TimeSpan.FromSeconds(NetManager.TimeOutSec), clock)));
        NetManager.Domain = m_server.BaseUrl;
    }

    public void Dispose()
    {
        // The domain outlives this instance, so leaving it set would send later tests to a server
        // that is gone.
        NetManager.Domain = NetManager.DefaultDomain;
        m_host.Dispose();
        m_server.Dispose();
    }

    // The reply comes over a real socket: step frames until it lands, bounded by wall time rather than
    // a frame count, which a busy machine can run through before the loopback server answers.
    private void RunFrames()
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (m_net.IsLoading && DateTime.UtcNow < deadline)
        {
            m_host.Step();
            Thread.Sleep(1);
        }
        // The loop also ends when the 30 seconds run out. Loading is then still on, so a reply
        // that never came fails here and not in a later, less clear assertion.
        Assert.False(m_net.IsLoading);
    }

    [Fact]
    public void Login_post_stores_the_reply_and_sends_no_token()
    {
        m_server.Script = _ => ScriptedReply.Json("""{"person_id":42,"access_token":"abc","extra":1}""");
        Assert.True(m_net.Post(NetManager.GetUrl("authentications/uuid/"), "0f8fad5b-d9cb-469f-a165-70867728950e"));
        RunFrames();

        Assert.True(m_net.IsSuccess);
        Assert.Equal((42L, "abc"), (m_net.LoginData.person_id, m_net.LoginData.access_token));
        Assert.Equal("/authentications/uuid/", m_server.Last.Path);
        Assert.Null(m_server.Last.Header("Authorization"));
        Assert.Matches(@"^System/.+ Model/Desktop ZOR/\S+$", m_server.Last.Header("User-Agent"));
    }

    /// <summary>
    /// Some bodies are JSON without a usable token and one is an HTML page, yet they must end
    /// alike: not successful, no longer loading, and with no game error code.
    /// </summary>
    [Theory]
    [InlineData("""{"person_id":42}""")]
    [InlineData("""{"person_id":42,"access_token":""}""")]
    [InlineData("<html>captive portal</html>")]
    [InlineData("")]
    public void Login_reply_without_a_token_is_a_failure_with_no_code(string body)
    {
        // A good log-in comes first so that there is stored data to lose. The last assertion still
        // finds "old", which shows that a bad reply does not overwrite the earlier log-in.
        m_server.Script = _ => ScriptedReply.Json("""{"person_id":1,"access_token":"old"}""");
        m_net.Post(NetManager.GetUrl("authentications/uuid/"), "u");
        RunFrames();

        m_server.Script = _ => ScriptedReply.Json(body);
        m_net.Post(NetManager.GetUrl("authentications/uuid/"), "u");
        RunFrames();

        Assert.False(m_net.IsSuccess);
        Assert.False(m_net.IsLoading);
        Assert.Equal(EGameErrorCode.None, m_net.GameErrorCode);
        Assert.Equal("old", m_net.LoginData.access_token);
    }

    [Fact]
    public void Record_put_sends_the_wire_form_signed()
    {
        // The expected signature is a literal, so the inputs of this request and the pinned clock
        // have to stay as they are for it to match.
        m_net.Put("tok123", NetManager.GetUrl("persons/42/videoads/reward/"), new SendRequestVideoAdsRewardData { reward_id = 1 }, null);
        RunFrames();

        var request = m_server.Last;
        Assert.Equal("""{"reward_id":1}""", request.BodyText);
        Assert.Equal("2025-12-27T12:00:00Z", request.Header(RequestSignature.DateHeader));
        Assert.Equal("0d3a5e7380327d8361194ad072ccee71fecf2979080119396f2e16f5c106c6fa", request.Header(RequestSignature.SignatureHeader));
    }

    [Fact]
    public void A_handler_that_cannot_read_the_reply_fails_the_request_in_the_frame_loop()
    {
        // The reply is an array while the handler asks for an object. The read fails inside the
        // handler, so the variable stays null and the request itself must end as failed.
        m_server.Script = _ => ScriptedReply.Json("[1,2,3]");
        ResponseShopData? read = null;
        m_net.Get("tok", NetManager.GetUrl("persons/42/shops/"), () => read = m_net.ReadReply<ResponseShopData>());
        Assert.True(m_net.IsLoading);
        RunFrames();

        Assert.Null(read);
        Assert.False(m_net.IsSuccess);
        Assert.Equal(EGameErrorCode.None, m_net.GameErrorCode);
    }

    [Fact]
    public void Bare_array_replies_read_through_the_handler()
    {
        m_server.Script = _ => ScriptedReply.Json("""[{"reward_id":1,"count":2},{"reward_id":3,"count":0}]""");
        List<UserVideoAds>? read = null;
        m_net.Get("tok", NetManager.GetUrl("persons/42/videoads/"), () => read = m_net.ReadReplyList<UserVideoAds>());
        RunFrames();

        Assert.True(m_net.IsSuccess);
        Assert.Equal(2, read?.Count);
    }

    [Fact]
    public void Destroying_the_manager_mid_request_ends_cleanly()
    {
        // The stalled reply keeps the request in flight while its owner is destroyed. The handler
        // throws if it is ever run, and the extra frames give a late completion the chance to show
        // itself.
        m_server.Script = _ => new ScriptedReply(200, "", Stall: true);
        m_net.Get("tok", NetManager.GetUrl("configs/"), () => throw new InvalidOperationException("must not run"));
        Objects.Destroy(m_net.Owner);
        m_host.Step(3);
        Assert.False(m_net.IsLoading);
        Assert.False(m_net.IsSuccess);
    }

    [Fact]
    public void The_manager_registers_as_the_one_instance()
    {
        Assert.Same(m_net, NetManager.Instance);
    }

    [Theory]
    [InlineData("http://127.0.0.1:5080", "http://127.0.0.1:5080/")]
    [InlineData("https://zor.example/api/", "https://zor.example/api/")]
    public void Domain_takes_absolute_addresses_and_ends_with_a_slash(string value, string expected)
    {
        NetManager.Domain = value;
        Assert.Equal(expected, NetManager.Domain);
        Assert.Equal(expected + "configs/", NetManager.GetUrl("configs/"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("127.0.0.1:5080/")]
    [InlineData("file:///etc/")]
    [InlineData("http://127.0.0.1/?a=1")]
    public void Domain_refuses_anything_else(string value)
    {
        Assert.Throws<ArgumentException>(() => NetManager.Domain = value);
        // A refused value must leave the earlier domain in force, so the check is made before
        // anything sets it again.
        Assert.Equal(m_server.BaseUrl, NetManager.Domain);
    }

    [Fact]
    public void User_agent_replaces_the_three_markers()
    {
        Assert.Equal("System/Ubuntu 24.04.1 LTS Model/Desktop ZOR/1.0.0", NetManager.GenerateUserAgent("Ubuntu 24.04.1 LTS", "Desktop", "1.0.0"));
    }
}
