namespace Engine.Device;

public enum DiagnosticLevel { Info, Warning, Error }

public readonly record struct DiagnosticEntry(DiagnosticLevel Level, string Source, string Message)
{
    /// <summary>
    /// Names the condition an error is about (a file that cannot be written, say), so that the error
    /// can be withdrawn once the condition is resolved; null for an error that stands for good.
    /// </summary>
    public string? Key { get; init; }
}

/// <summary>
/// The diagnostics channel: errors, start-up failures and backend warnings. The log switch cannot silence it.
/// Tests and the smoke program read it.
/// </summary>
public static class Diagnostics
{
    private static readonly object s_lock = new();
    private static readonly List<DiagnosticEntry> s_entries = new();
    // errors still standing: every error until it is withdrawn, one per key
    private static readonly List<DiagnosticEntry> s_open = new();
    private static int s_errorCount;
    private static int s_revision;

    /// <summary>Errors reported since the last <see cref="Clear"/>; cheap to poll every frame.</summary>
    public static int ErrorCount
    {
        get { lock (s_lock) return s_errorCount; }
    }

    /// <summary>Changes whenever the standing errors change (one reported, withdrawn or cleared); cheap to poll every frame.</summary>
    public static int Revision
    {
        get { lock (s_lock) return s_revision; }
    }

    /// <summary>Write info lines to stderr too (off by default).</summary>
    public static bool Verbose { get; set; }

    /// <summary>Echo to stderr (on by default; tests may turn it off to keep their output short).</summary>
    public static bool EchoToStderr { get; set; } = true;

    public static event Action<DiagnosticEntry>? Reported;

    public static void Info(string source, string message) => Report(DiagnosticLevel.Info, source, message);
    public static void Warning(string source, string message) => Report(DiagnosticLevel.Warning, source, message);
    /// <summary>Reports an error; one with a key replaces the standing error of that key until <see cref="Withdraw"/>.</summary>
    public static void Error(string source, string message, string? key = null) => Report(DiagnosticLevel.Error, source, message, key);

    public static void Report(DiagnosticLevel level, string source, string message, string? key = null)
    {
        var entry = new DiagnosticEntry(level, source, message) { Key = key };
        lock (s_lock)
        {
            s_entries.Add(entry);
            if (s_entries.Count > 4096) s_entries.RemoveRange(0, 1024);
            if (level == DiagnosticLevel.Error)
            {
                s_errorCount++;
                if (key != null) s_open.RemoveAll(e => e.Key == key);
                s_open.Add(entry);
                if (s_open.Count > 4096) s_open.RemoveRange(0, 1024);
                s_revision++;
            }
        }
        if (EchoToStderr && (level != DiagnosticLevel.Info || Verbose))
        {
            Console.Error.WriteLine($"[{level.ToString().ToLowerInvariant()}] {source}: {message}");
        }
        Reported?.Invoke(entry);
    }

    public static IReadOnlyList<DiagnosticEntry> Snapshot()
    {
        lock (s_lock) return s_entries.ToArray();
    }

    public static IReadOnlyList<DiagnosticEntry> Errors()
    {
        lock (s_lock) return s_entries.Where(e => e.Level == DiagnosticLevel.Error).ToArray();
    }

    /// <summary>
    /// The errors still standing, oldest first: every error reported since the last <see cref="Clear"/>
    /// except those withdrawn, and of each key only the latest.
    /// </summary>
    public static IReadOnlyList<DiagnosticEntry> StandingErrors()
    {
        lock (s_lock) return s_open.ToArray();
    }

    /// <summary>
    /// The condition named by the key is resolved: its error no longer stands. The record of
    /// <see cref="Snapshot"/> and <see cref="Errors"/> keeps it. False when no error of that key stood.
    /// </summary>
    public static bool Withdraw(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (s_lock)
        {
            if (s_open.RemoveAll(e => e.Key == key) == 0) return false;
            s_revision++;
            return true;
        }
    }

    public static void Clear()
    {
        lock (s_lock)
        {
            s_entries.Clear();
            s_open.Clear();
            s_errorCount = 0;
            s_revision++;
        }
    }

    private static readonly List<(string Name, Func<int> Read)> s_counters = new();

    /// <summary>Show the named counters in the window's diagnostics overlay (F3 switches it).</summary>
    public static bool ShowCounters { get; set; }

    /// <summary>Names a live count the overlay shows (a new reader replaces one of the same name; null removes it).</summary>
    public static void SetCounter(string name, Func<int>? read)
    {
        lock (s_lock)
        {
            s_counters.RemoveAll(c => c.Name == name);
            if (read != null) s_counters.Add((name, read));
        }
    }

    public static IReadOnlyList<(string Name, int Value)> ReadCounters()
    {
        (string Name, Func<int> Read)[] counters;
        lock (s_lock) counters = s_counters.ToArray();
        return counters.Select(c => (c.Name, c.Read())).ToArray();
    }
}
