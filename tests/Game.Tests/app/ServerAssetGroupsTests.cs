/*
 * Puts ServerAssetGroups in front of a small HTTP server on the loopback address and checks how it
 * treats oversized, broken and acceptable manifests. Each test starts a server task that accepts
 * one connection, reads the request and writes a prepared answer, and then points the reader at
 * BaseUrl. The byte count in m_sent shows how much of a huge answer went out before the reader
 * gave up. The last test takes the same refusal through EngineAssetCatalogue, where it has to
 * appear as a failed operation and a diagnostic entry.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine.Assets;
using Engine.Core;
using Engine.Device;
using Game.App;

namespace Game.Tests.App;

/// <summary>Reading a group's manifest from the game server: an answer far larger than any asset list is refused as it comes.</summary>
public sealed class ServerAssetGroupsTests : IDisposable
{
    /// <summary>
    /// 512 MiB, which is 128 times the 4 MiB named in the refusal, so a reader that took it whole
    /// would stand out clearly in m_sent.
    /// </summary>
    private const long HugeReply = 512L * 1024 * 1024;

    /// <summary>
    /// Port 0 lets the system pick a free port; BaseUrl reads the chosen one back from the
    /// listener.
    /// </summary>
    private readonly TcpListener m_listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource m_stop = new();
    /// <summary>
    /// Written by the server task and read by the test, hence the Interlocked calls.
    /// </summary>
    private long m_sent;

    public ServerAssetGroupsTests() => m_listener.Start();

    public void Dispose()
    {
        // Cancelling first releases a server task still waiting for a connection or in the middle
        // of a write.
        m_stop.Cancel();
        m_listener.Stop();
        m_stop.Dispose();
    }

    private Uri BaseUrl => new($"http://127.0.0.1:{((IPEndPoint)m_listener.LocalEndpoint).Port}/assets/");

    /// <summary>
    /// Answers one request with a manifest that opens like the real one and then runs on with spaces
    /// up to <paramref name="length"/> bytes, sent as it goes (announced or not), never held whole.
    /// </summary>
    private Task ServeOnce(long length, bool announced)
    {
        return Task.Run(async () =>
        {
            using var client = await m_listener.AcceptTcpClientAsync(m_stop.Token);
            var stream = client.GetStream();
            var request = new byte[4096];
            // The content of the request is ignored, so any path gets the same answer.
            _ = await stream.ReadAsync(request, m_stop.Token);
            // Without a Content-Length the body ends only when the connection closes, so the
            // reader cannot know the size beforehand and has to count as it reads.
            string head = "HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nConnection: close\r\n"
                + (announced ? $"Content-Length: {length}\r\n" : "") + "\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head), m_stop.Token);
            var opening = Encoding.UTF8.GetBytes("{\"group\":\"System\",\"files\":[");
            var filler = new byte[64 * 1024];
            Array.Fill(filler, (byte)' ');
            // A broken connection is the expected outcome here. Left uncaught, it would fault the
            // task, and the test that waits for the server would fail in spite of a correct
            // refusal.
            try
            {
                await stream.WriteAsync(opening, m_stop.Token);
                m_sent = opening.Length;
                while (m_sent < length)
                {
                    // The last block is cut to what is left, so that an announced length is
                    // matched exactly.
                    int n = (int)Math.Min(filler.Length, length - m_sent);
                    await stream.WriteAsync(filler.AsMemory(0, n), m_stop.Token);
                    Interlocked.Add(ref m_sent, n);
                }
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException)
            {
                // the reader hung up: what it refused was never sent whole
            }
        });
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_manifest_past_the_bound_fails_the_group_without_being_read_whole(bool announced)
    {
        var server = ServeOnce(HugeReply, announced);
        using var groups = new ServerAssetGroups(BaseUrl, TimeSpan.FromSeconds(20));

        var refused = await Assert.ThrowsAsync<InvalidDataException>(() => groups.ReadGroupAsync("System", CancellationToken.None));

        Assert.Contains("larger than 4 MiB", refused.Message, StringComparison.Ordinal);
        // The server must have stopped before m_sent is read, otherwise the count could still
        // grow.
        await server.WaitAsync(TimeSpan.FromSeconds(20));
        // a size announced too large is refused before the body; one that is not, at the bound
        // (plus what the sockets hold), far short of the whole
        Assert.InRange(Interlocked.Read(ref m_sent), 0, ServerAssetGroups.MaxManifestBytes + 16L * 1024 * 1024);
    }

    /// <summary>
    /// Covers three stages of failure: no connection, an error status, and a complete answer whose
    /// nine bytes match the announced length but do not parse.
    /// </summary>
    [Theory]
    [InlineData("no server")]
    [InlineData("HTTP/1.1 500 Internal Server Error\r\nContent-Length: 0\r\nConnection: close\r\n\r\n")]
    [InlineData("HTTP/1.1 200 OK\r\nContent-Length: 9\r\nConnection: close\r\n\r\nnot json!")]
    public async Task A_warm_up_that_meets_a_failure_ends_quietly(string reply)
    {
        Task server = Task.CompletedTask;
        if (reply == "no server") m_listener.Stop();
        else
        {
            server = Task.Run(async () =>
            {
                using var client = await m_listener.AcceptTcpClientAsync(m_stop.Token);
                var stream = client.GetStream();
                _ = await stream.ReadAsync(new byte[4096], m_stop.Token);
                await stream.WriteAsync(Encoding.ASCII.GetBytes(reply), m_stop.Token);
            });
        }
        using var groups = new ServerAssetGroups(BaseUrl, TimeSpan.FromSeconds(20));

        var warmUp = groups.WarmUpAsync("System");

        // An exception from the warm-up would surface at this await, and the limit turns a hang
        // into a failure.
        await warmUp.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.True(warmUp.IsCompletedSuccessfully);
        await server.WaitAsync(TimeSpan.FromSeconds(20));
    }

    [Fact]
    public async Task A_manifest_within_the_bound_is_read()
    {
        // a real listing padded with spaces to just under the bound
        var json = "{\"group\":\"System\",\"files\":[{\"name\":\"a.bin\",\"size\":1,\"sha256\":\"" + new string('0', 64) + "\"}]}";
        var server = Task.Run(async () =>
        {
            using var client = await m_listener.AcceptTcpClientAsync(m_stop.Token);
            var stream = client.GetStream();
            _ = await stream.ReadAsync(new byte[4096], m_stop.Token);
            // The listing is plain ASCII, so characters and bytes count the same and the body
            // comes to exactly MaxManifestBytes: a manifest at the bound is accepted.
            var body = Encoding.UTF8.GetBytes(json + new string(' ', ServerAssetGroups.MaxManifestBytes - json.Length));
            await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n"), m_stop.Token);
            await stream.WriteAsync(body, m_stop.Token);
        });
        using var groups = new ServerAssetGroups(BaseUrl, TimeSpan.FromSeconds(20));

        var group = await groups.ReadGroupAsync("System", CancellationToken.None);

        Assert.Equal("a.bin", Assert.Single(group.Files).Name);
        await server.WaitAsync(TimeSpan.FromSeconds(20));
    }

    [Fact]
    public void The_catalogue_reports_the_refused_group_as_failed()
    {
        Diagnostics.EchoToStderr = false;
        Diagnostics.Clear();
        // The catalogue's state is static, so it is reset here and again in the finally block,
        // whatever the outcome of the test.
        AssetCatalogue.Reset();
        using var host = new HeadlessHost();
        host.Start(null);
        // The task is not awaited; it ends when the reader hangs up or when Dispose cancels it.
        _ = ServeOnce(HugeReply, announced: false);
        using var groups = new ServerAssetGroups(BaseUrl, TimeSpan.FromSeconds(20));
        var catalogue = new EngineAssetCatalogue(groups);
        try
        {
            var op = catalogue.DownloadGroup("System");
            var deadline = DateTime.UtcNow.AddSeconds(20);
            while (!op.IsDone && DateTime.UtcNow < deadline)
            {
                host.Step();
                // The frames of the headless host take hardly any real time, so the pause gives
                // the network work a chance to advance between them.
                Thread.Sleep(2);
            }

            Assert.True(op.IsDone);
            Assert.False(op.Succeeded);
            Assert.Contains(Diagnostics.Snapshot(), e => e.Source == "Assets" && e.Message.Contains("larger than 4 MiB", StringComparison.Ordinal));
        }
        finally
        {
            AssetCatalogue.Reset();
        }
    }
}
