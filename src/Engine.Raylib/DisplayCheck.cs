namespace Engine.RaylibHost;

/// <summary>
/// Whether a window can open at all. Asked before raylib is touched: without a display its window
/// set-up only warns, and the next call into it crashes the whole process.
/// </summary>
public static class DisplayCheck
{
    /// <summary>The exit code of a program that found no display.</summary>
    public const int ExitCode = 3;

    /// <summary>Null when a display looks reachable, else the reason to show the user.</summary>
    public static string? Problem() =>
        Problem(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD(), Environment.GetEnvironmentVariable);

    internal static string? Problem(bool usesDisplayVariables, Func<string, string?> environment)
    {
        // Windows and macOS always have their one desktop; X11 and Wayland are found through these
        if (!usesDisplayVariables) return null;
        if (!string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))) return null;
        return Message("neither DISPLAY nor WAYLAND_DISPLAY is set");
    }

    public static string Message(string why) =>
        $"No display found ({why}). Start it from a desktop session, or under a virtual display: xvfb-run -a <command>.";
}
