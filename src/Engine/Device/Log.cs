namespace Engine.Device;

/// <summary>
/// The game's own log. The game switches it off at start; nothing it prints is needed to run.
/// </summary>
public static class Log
{
    /// <summary>The global output switch.</summary>
    public static bool Enabled { get; set; } = true;

    public static event Action<DiagnosticLevel, string>? Written;

    public static void Info(string message) => Write(DiagnosticLevel.Info, message);
    public static void Warning(string message) => Write(DiagnosticLevel.Warning, message);
    public static void Error(string message) => Write(DiagnosticLevel.Error, message);

    private static void Write(DiagnosticLevel level, string message)
    {
        if (!Enabled) return;
        Written?.Invoke(level, message);
        if (level != DiagnosticLevel.Info || Diagnostics.Verbose)
        {
            Console.Error.WriteLine($"[log {level}] {message}");
        }
    }
}
