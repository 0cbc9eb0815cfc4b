using System.Diagnostics;

namespace Engine.Device;

/// <summary>
/// Opens web and mail links in the desktop's own programs. Only http, https and mailto pass;
/// the link goes to the opener as one argument, never through a shell.
/// </summary>
public static class ExternalLinks
{
    /// <summary>Starts the opener; tests replace it to see what would run.</summary>
    public static Func<ProcessStartInfo, bool> Launcher { get; set; } = DefaultLauncher;

    /// <summary>The opener program ("xdg-open" on Linux, "open" on macOS).</summary>
    public static string Opener => OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    /// <summary>True when the link was handed to the opener.</summary>
    public static bool Open(string? url)
    {
        if (!TryValidate(url, out var uri, out string why))
        {
            Diagnostics.Warning("Links", $"Refused to open '{Shorten(url)}': {why}.");
            return false;
        }
        var info = new ProcessStartInfo(Opener) { UseShellExecute = false, CreateNoWindow = true };
        info.ArgumentList.Add(uri!.AbsoluteUri);
        try
        {
            bool ok = Launcher(info);
            if (!ok) Diagnostics.Warning("Links", $"The opener did not start for '{uri.Scheme}' link.");
            return ok;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Diagnostics.Warning("Links", $"Could not start {Opener}: {ex.Message}");
            return false;
        }
    }

    /// <summary>Checks a link: absolute, http/https with a host, or mailto, no control characters.</summary>
    public static bool TryValidate(string? url, out Uri? uri, out string reason)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url)) { reason = "the link is empty"; return false; }
        if (url.Length > 4096) { reason = "the link is too long"; return false; }
        if (url.Any(char.IsControl)) { reason = "the link holds control characters"; return false; }
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var u)) { reason = "the link is not an absolute URL"; return false; }
        switch (u.Scheme)
        {
            case "http":
            case "https":
                if (string.IsNullOrEmpty(u.Host)) { reason = "the link has no host"; return false; }
                break;
            case "mailto":
                break;
            default:
                reason = $"the scheme '{u.Scheme}' is not allowed";
                return false;
        }
        uri = u;
        reason = "";
        return true;
    }

    private static bool DefaultLauncher(ProcessStartInfo info)
    {
        using var p = Process.Start(info);
        return p != null;
    }

    private static string Shorten(string? s) => s == null ? "" : s.Length > 80 ? s[..80] + "…" : s;
}
