using System.Runtime.InteropServices;

namespace Engine.RaylibHost;

/// <summary>
/// Whether a window can open at all. Asked before raylib is touched: when its window library
/// cannot reach a display, raylib only warns and goes on, and crashes the whole process.
/// </summary>
public static unsafe class DisplayCheck
{
    /// <summary>The exit code of a program that found no display.</summary>
    public const int ExitCode = 3;

    /// <summary>Null when a display can be reached, else the reason to show the user.</summary>
    public static string? Problem()
    {
        // Windows and macOS always have their one desktop
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        return Problem(Environment.GetEnvironmentVariable, OpenX11Display);
    }

    /// <summary>The check on a Unix desktop, with the environment and the X11 probe (null when it connects) given.</summary>
    internal static string? Problem(Func<string, string?> environment, Func<string?> probeX11)
    {
        if (string.IsNullOrEmpty(environment("DISPLAY")))
        {
            // raylib's window library here speaks X11 only; a Wayland desktop offers it through XWayland
            return Message(string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))
                ? "DISPLAY is not set"
                : "DISPLAY is not set, and the window is drawn through X11: enable XWayland");
        }
        string? failure = probeX11();
        return failure == null ? null : Message(failure);
    }

    public static string Message(string why) =>
        $"No display found ({why}). Start it from a desktop session, or under a virtual display: xvfb-run -a <command>.";

    private static IntPtr s_display;

    private static string? OpenX11Display()
    {
        if (s_display != IntPtr.Zero) return null;
        // the same library raylib loads; it stays loaded for raylib to use
        if (!NativeLibrary.TryLoad("libX11.so.6", out var xlib)) return "the X11 client library libX11.so.6 is not installed";
        if (!NativeLibrary.TryGetExport(xlib, "XOpenDisplay", out var open)) return "libX11.so.6 has no XOpenDisplay";
        IntPtr display = ((delegate* unmanaged<IntPtr, IntPtr>)open)(IntPtr.Zero);
        if (display == IntPtr.Zero) return $"the display '{Environment.GetEnvironmentVariable("DISPLAY")}' does not answer";
        // kept open for the life of the process: when its last client leaves, an X server resets,
        // and the window raylib opens during the reset would be refused
        s_display = display;
        return null;
    }
}
