using System.Diagnostics;

namespace Server.Tests;

/// <summary>
/// A folder nothing may be written into. File modes do that for an ordinary user; root writes past
/// them, so for root the folder is made immutable instead, where the file system allows it.
/// </summary>
internal static class ReadOnlyFolder
{
    public static bool IsRoot => Environment.UserName == "root";

    /// <summary>Null when a read-only folder can be made here; else why not.</summary>
    public static string? WhyNot()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "read-only folders are made with Linux file modes";
        }
        if (!IsRoot)
        {
            return null;
        }
        var probe = Directory.CreateTempSubdirectory("zor-immutable-").FullName;
        try
        {
            using (Make(probe))
            {
                try
                {
                    File.WriteAllText(Path.Combine(probe, "x"), "x");
                    return "running as root, where file modes do not stop writes, and chattr +i did not stop them either";
                }
                catch (UnauthorizedAccessException)
                {
                    return null;
                }
            }
        }
        catch (InvalidOperationException ex)
        {
            return "running as root, where file modes do not stop writes, and the folder cannot be made immutable: " + ex.Message;
        }
        finally
        {
            Directory.Delete(probe, true);
        }
    }

    /// <summary>Makes the folder read-only until disposed.</summary>
    public static IDisposable Make(string folder)
    {
        if (!OperatingSystem.IsLinux())
        {
            throw new PlatformNotSupportedException("read-only folders are made with Linux file modes");
        }
        if (IsRoot)
        {
            Chattr("+i", folder);
            return new Undo(() => Chattr("-i", folder));
        }
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        return new Undo(() =>
        {
            if (OperatingSystem.IsLinux())
            {
                File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
        });
    }

    static void Chattr(string flag, string folder)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo("chattr", [flag, folder]) { RedirectStandardError = true, UseShellExecute = false })!;
            var error = process.StandardError.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0)
            {
                throw new InvalidOperationException($"chattr {flag}: {error.Trim()}");
            }
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            throw new InvalidOperationException("no chattr: " + ex.Message);
        }
    }

    sealed class Undo(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}

/// <summary>A test that needs a read-only folder; skipped, with the reason, where none can be made.</summary>
internal sealed class ReadOnlyFolderFactAttribute : FactAttribute
{
    static readonly string? s_whyNot = ReadOnlyFolder.WhyNot();

    public ReadOnlyFolderFactAttribute()
    {
        if (s_whyNot != null)
        {
            Skip = s_whyNot;
        }
    }
}
