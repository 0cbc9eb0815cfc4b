namespace Engine.Device;

public enum DiagnosticLevel { Info, Warning, Error }

public readonly record struct DiagnosticEntry(DiagnosticLevel Level, string Source, string Message);

/// <summary>
/// The diagnostics channel: errors, start-up failures and backend warnings. The log switch cannot silence it.
/// Tests and the smoke program read it.
/// </summary>
public static class Diagnostics
{
    private static readonly object s_lock = new();
    private static readonly List<DiagnosticEntry> s_entries = new();
    private static int s_errorCount;

    /// <summary>Errors reported since the last <see cref="Clear"/>; cheap to poll every frame.</summary>
    public static int ErrorCount
    {
        get { lock (s_lock) return s_errorCount; }
    }

    /// <summary>Write info lines to stderr too (off by default).</summary>
    public static bool Verbose { get; set; }

    /// <summary>Echo to stderr (on by default; tests may turn it off to keep their output short).</summary>
    public static bool EchoToStderr { get; set; } = true;

    public static event Action<DiagnosticEntry>? Reported;

    public static void Info(string source, string message) => Report(DiagnosticLevel.Info, source, message);
    public static void Warning(string source, string message) => Report(DiagnosticLevel.Warning, source, message);
    public static void Error(string source, string message) => Report(DiagnosticLevel.Error, source, message);

    public static void Report(DiagnosticLevel level, string source, string message)
    {
        var entry = new DiagnosticEntry(level, source, message);
        lock (s_lock)
        {
            s_entries.Add(entry);
            if (s_entries.Count > 4096) s_entries.RemoveRange(0, 1024);
            if (level == DiagnosticLevel.Error) s_errorCount++;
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

    public static void Clear()
    {
        lock (s_lock)
        {
            s_entries.Clear();
            s_errorCount = 0;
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
