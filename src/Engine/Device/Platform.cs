using System.Reflection;
using System.Runtime.InteropServices;

namespace Engine.Device;

/// <summary>Device and process facts the game asks for, with desktop answers.</summary>
public static class Platform
{
    private static string? s_languageOverride;
    private static string? s_dataRoot;
    private static string? s_cacheRoot;

    /// <summary>Folder name under the user's data and cache folders.</summary>
    public const string AppFolderName = "zor";

    /// <summary>False until the host's splash has been shown (the window host's first frame).</summary>
    public static bool IsSplashFinished { get; set; } = true;

    /// <summary>"Japanese", "Vietnamese", "English", ... from the command-line switch or the environment.</summary>
    public static string DeviceLanguage => s_languageOverride ?? LanguageFromEnvironment();

    /// <summary>Overrides the device language: JP, EN, VN or a language name; null returns to the environment.</summary>
    public static void SetLanguageOverride(string? code)
    {
        s_languageOverride = code?.ToUpperInvariant() switch
        {
            null => null,
            "JP" or "JA" or "JAPANESE" => "Japanese",
            "VN" or "VI" or "VIETNAMESE" => "Vietnamese",
            "EN" or "ENGLISH" => "English",
            _ => code,
        };
    }

    internal static string LanguageFromEnvironment()
    {
        string? lang = null;
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG", "LANGUAGE" })
        {
            var v = Environment.GetEnvironmentVariable(name);
            if (!string.IsNullOrEmpty(v)) { lang = v; break; }
        }
        return MapLocale(lang);
    }

    /// <summary>"ja_JP.UTF-8" → "Japanese"; unknown or empty → "English".</summary>
    public static string MapLocale(string? locale)
    {
        if (string.IsNullOrEmpty(locale)) return "English";
        string code = locale.Split('.', '_', '-', ':', '@')[0].ToLowerInvariant();
        return code switch
        {
            "ja" => "Japanese",
            "vi" => "Vietnamese",
            "de" => "German",
            "fr" => "French",
            "ko" => "Korean",
            "zh" => "Chinese",
            _ => "English",
        };
    }

    public static string OperatingSystem => RuntimeInformation.OSDescription;

    /// <summary>A model text for the User-Agent; never the host name.</summary>
    public static string DeviceModel
    {
        get
        {
            try
            {
                const string dmi = "/sys/class/dmi/id/product_name";
                if (File.Exists(dmi))
                {
                    string name = File.ReadAllText(dmi).Trim();
                    if (name.Length > 0 && name.Length < 64) return name;
                }
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
            return "Desktop " + RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant();
        }
    }

    public static string AppVersion
    {
        get
        {
            var v = Assembly.GetEntryAssembly()?.GetName().Version ?? new Version(1, 0, 0);
            return FormattableString.Invariant($"{v.Major}.{v.Minor}.{Math.Max(0, v.Build)}");
        }
    }

    /// <summary>The app's persistent data folder ($XDG_DATA_HOME/zor or ~/.local/share/zor); created on first use.</summary>
    public static string PersistentDataPath
    {
        get
        {
            string p = PersistentDataFolder;
            Directory.CreateDirectory(p);
            return p;
        }
    }

    /// <summary>Where <see cref="PersistentDataPath"/> lies, without creating it (a start that checks it can be written first).</summary>
    public static string PersistentDataFolder => s_dataRoot ?? Path.Combine(XdgFolder("XDG_DATA_HOME", ".local/share"), AppFolderName);

    /// <summary>The app's temporary cache folder ($XDG_CACHE_HOME/zor or ~/.cache/zor); created on first use.</summary>
    public static string TemporaryCachePath
    {
        get
        {
            string p = s_cacheRoot ?? Path.Combine(XdgFolder("XDG_CACHE_HOME", ".cache"), AppFolderName);
            Directory.CreateDirectory(p);
            return p;
        }
    }

    /// <summary>Points both folders somewhere else (tests, portable runs).</summary>
    public static void SetFolders(string? dataRoot, string? cacheRoot)
    {
        s_dataRoot = dataRoot;
        s_cacheRoot = cacheRoot;
    }

    private static string XdgFolder(string variable, string fallback)
    {
        string? v = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrEmpty(v) && Path.IsPathRooted(v)) return v;
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, fallback);
    }
}
