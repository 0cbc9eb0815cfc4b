/*
 * Answers HTTP requests on a loopback port from a script, so that client code can meet chosen
 * statuses, bodies and stalls. The constructor starts listening and runs AcceptLoop, which hands
 * each connection to Serve on its own task. Serve reads one request, records it, asks Script for
 * the reply and closes the connection. Those tasks and the test thread share m_received, which is
 * locked on each use, and cancelling m_stop ends both the accept loop and stalled replies.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine.Core;

namespace Game.Tests.Data;

/// <summary>One request as the server received it: headers as sent, body as raw bytes.</summary>
internal sealed record ReceivedRequest(string Method, string Path, IReadOnlyDictionary<string, string> Headers, byte[] Body)
{
    public string BodyText => Encoding.UTF8.GetString(Body);
    /// <summary>
    /// Gives null for a missing header. ReadRequest builds the dictionary without regard to case,
    /// so content-type finds Content-Type.
    /// </summary>
    public string? Header(string name) => Headers.TryGetValue(name, out var v) ? v : null;
}

/// <summary>How the server answers. <see cref="Stall"/> sends nothing and keeps the connection open;
/// <see cref="StallAfterBody"/> sends the whole body but promises more and keeps the connection open.</summary>
internal sealed record ScriptedReply(int Status, string Body, bool Stall = false, bool StallAfterBody = false)
{
    public static ScriptedReply Json(string body, int status = 200) => new(status, body);
}

/// <summary>A tiny HTTP/1.1 server on 127.0.0.1 that records requests and answers from a script.</summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so servers in parallel tests do not collide.
    /// </summary>
    private readonly TcpListener m_listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource m_stop = new();
    private readonly List<ReceivedRequest> m_received = new();
    private readonly Task m_loop;

    public LoopbackHttpServer(Func<ReceivedRequest, ScriptedReply> script)
    {
        Script = script;
        m_listener.Start();
        // The chosen port can be read only after Start.
        BaseUrl = $"http://127.0.0.1:{((IPEndPoint)m_listener.LocalEndpoint).Port}/";
        m_loop = Task.Run(AcceptLoop);
    }

    /// <summary>
    /// It is read anew for each request, so a test may swap it between requests. It runs on the
    /// connection's task, possibly on several at once.
    /// </summary>
    public Func<ReceivedRequest, ScriptedReply> Script { get; set; }
    public string BaseUrl { get; }

    public IReadOnlyList<ReceivedRequest> Received
    {
        // Returns a snapshot, so a caller can enumerate it while further requests arrive.
        get { lock (m_received) return m_received.ToArray(); }
    }

    /// <summary>
    /// Throws when nothing has been received yet.
    /// </summary>
    public ReceivedRequest Last => Received[^1];

    private async Task AcceptLoop()
    {
        while (!m_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling the token or stopping the listener makes the accept throw, which is the
            // usual way out of the loop.
            try { client = await m_listener.AcceptTcpClientAsync(m_stop.Token); }
            catch (Exception) { return; }
            // The task is not awaited, so a stalled connection does not hold up the next one.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = await ReadRequest(stream);
                // Recording comes before the script, so the request is visible even if its reply
                // stalls or the script throws.
                lock (m_received) m_received.Add(request);
                var reply = Script(request);
                if (reply.Stall)
                {
                    // Waits until Dispose cancels m_stop. The resulting exception lands in the
                    // catch below and the using block closes the connection.
                    await Task.Delay(Timeout.Infinite, m_stop.Token);
                    return;
                }
                byte[] body = Encoding.UTF8.GetBytes(reply.Body);
                // A stalled 10-byte body announces 74 bytes, so the client goes on waiting for 64
                // that do not come.
                int promised = reply.StallAfterBody ? body.Length + 64 : body.Length;
                string head = $"HTTP/1.1 {reply.Status} X\r\nContent-Type: application/json\r\nContent-Length: {promised}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
                await stream.WriteAsync(body);
                await stream.FlushAsync();
                if (reply.StallAfterBody) await Task.Delay(Timeout.Infinite, m_stop.Token);
            }
            catch (Exception)
            {
                // The client went away or the server stopped.
            }
        }
    }

    /// <summary>
    /// The head is read one byte at a time so that no byte of the body is consumed with it.
    /// </summary>
    private static async Task<ReceivedRequest> ReadRequest(NetworkStream stream)
    {
        var buffer = new List<byte>();
        var one = new byte[1];
        while (!EndsWithBlankLine(buffer))
        {
            // A read of zero bytes means the client closed before the head was complete.
            if (await stream.ReadAsync(one) == 0) throw new IOException("closed");
            buffer.Add(one[0]);
        }
        string[] lines = Encoding.ASCII.GetString(buffer.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        string[] start = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (string line in lines.Skip(1))
        {
            int colon = line.IndexOf(':', StringComparison.Ordinal);
            headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        // The body's size comes from Content-Length alone; without that header the body is empty.
        byte[] body = new byte[headers.TryGetValue("Content-Length", out var length) ? int.Parse(length, System.Globalization.CultureInfo.InvariantCulture) : 0];
        await stream.ReadExactlyAsync(body);
        return new ReceivedRequest(start[0], start[1], headers, body);
    }

    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';

    public void Dispose()
    {
        m_stop.Cancel();
        m_listener.Stop();
        // Waits for the accept loop only, and for five seconds at most.
        try { m_loop.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        m_stop.Dispose();
    }
}
