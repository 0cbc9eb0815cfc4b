using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Server.Tests;

/// <summary>The built server run as its own process on a free port, as an operator starts it.</summary>
public sealed class ServerProcess : IAsyncDisposable
{
    public required Process Process { get; init; }
    public required string BaseUrl { get; init; }
    public required int Port { get; init; }

    /// <summary>What the process wrote to its standard output after the "listening" line.</summary>
    public required Task<string> Output { get; init; }

    /// <summary>
    /// Starts the server. A shell without job control starts its background commands with SIGINT
    /// ignored, the runtime keeps an ignored SIGINT ignored, and a child inherits it: with
    /// <paramref name="interruptible"/> the server starts with SIGINT at its default on Linux, as
    /// from a terminal, whatever this test run was started from.
    /// </summary>
    public static async Task<ServerProcess> StartAsync(string db, bool interruptible = false)
    {
        var port = FreePort();
        bool reset = interruptible && OperatingSystem.IsLinux();
        var info = new ProcessStartInfo(reset ? "env" : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (reset)
        {
            info.ArgumentList.Add("--default-signal=INT");
            info.ArgumentList.Add("dotnet");
        }
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Server.dll"), "--db", db, "--data", ServerHarness.FixtureData, "--port", port.ToString(CultureInfo.InvariantCulture) })
        {
            info.ArgumentList.Add(a);
        }
        var process = Process.Start(info)!;
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        while (true)
        {
            var line = await process.StandardOutput.ReadLineAsync(timeout.Token) ?? throw new InvalidOperationException(await process.StandardError.ReadToEndAsync());
            if (line.StartsWith("listening on ", StringComparison.Ordinal))
            {
                // Keep reading so the child never blocks on a full pipe.
                return new ServerProcess { Process = process, BaseUrl = line["listening on ".Length..], Port = port, Output = process.StandardOutput.ReadToEndAsync() };
            }
        }
    }

    static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    public async ValueTask DisposeAsync()
    {
        if (!Process.HasExited)
        {
            Process.Kill();
            await Process.WaitForExitAsync();
        }
        Process.Dispose();
    }
}
