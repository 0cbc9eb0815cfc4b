using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>
/// Ctrl+C (SIGINT) and SIGTERM end the game the way closing its window does: the frame loop stops,
/// the scenes are torn down and the local server is stopped. A second Ctrl+C, or a stop that takes
/// longer than <see cref="Grace"/>, ends the process at once.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    public static readonly TimeSpan Grace = TimeSpan.FromSeconds(10);

    private readonly CancellationTokenSource m_stop = new();
    private readonly PosixSignalRegistration[] m_registrations;
    private Timer? m_watchdog;
    private int m_signals;

    public StopSignals()
    {
        m_registrations = new[]
        {
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
        };
    }

    public CancellationToken Token => m_stop.Token;

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        // the shell's convention: 128 + the signal's number
        int exitCode = context.Signal == PosixSignal.SIGINT ? 130 : 143;
        if (Interlocked.Increment(ref m_signals) > 1)
        {
            // a launcher such as "dotnet run" passes on the SIGTERM its group already got: only a
            // second Ctrl+C is someone asking twice
            if (context.Signal != PosixSignal.SIGINT) return;
            Console.Error.WriteLine("zor: stopping at once.");
            Environment.Exit(exitCode);
        }
        Console.Error.WriteLine("zor: stopping (Ctrl+C again to stop at once)...");
        m_watchdog = new Timer(_ =>
        {
            Console.Error.WriteLine($"zor: did not stop within {Grace.TotalSeconds:0} s; stopping at once.");
            Environment.Exit(exitCode);
        }, null, Grace, Timeout.InfiniteTimeSpan);
        m_stop.Cancel();
    }

    public void Dispose()
    {
        foreach (var r in m_registrations) r.Dispose();
        m_watchdog?.Dispose();
        m_stop.Dispose();
    }
}
