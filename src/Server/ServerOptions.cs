namespace Server;

/// <summary>Everything the host may change. Defaults suit the desktop: loopback only, a file database, authored data copied next to the executable.</summary>
public sealed class ServerOptions
{
    /// <summary>Path of the SQLite file. Its folder is created when missing.</summary>
    public string DatabasePath { get; set; } = DefaultDatabasePath();

    /// <summary>Folder with ItemData.csv, StageData.csv and Configs.json.</summary>
    public string DataFolder { get; set; } = Path.Combine(AppContext.BaseDirectory, "MasterData");

    /// <summary>Folder whose sub-folders are the downloadable asset groups; null serves none.</summary>
    public string? AssetsFolder { get; set; }

    /// <summary>Loopback address; anything else needs a certificate, so it is refused here.</summary>
    public string Host { get; set; } = "127.0.0.1";

    /// <summary>0 picks a free port.</summary>
    public int Port { get; set; }

    /// <summary>Login and transfer answer 9002 while set.</summary>
    public bool Maintenance { get; set; }

    /// <summary>
    /// A file beside the database that switches maintenance on for a running server; the
    /// operator command "admin maintenance on|off" writes and removes it.
    /// </summary>
    public string MaintenanceFlagPath => DatabasePath + ".maintenance";

    /// <summary>Whether login and transfer are closed right now.</summary>
    public bool IsInMaintenance => Maintenance || File.Exists(MaintenanceFlagPath);

    /// <summary>Apps older than this get 9004 at login ("ZOR/x.y.z" in the User-Agent).</summary>
    public string MinimumAppVersion { get; set; } = "0.0.0";

    /// <summary>How far a signature date may be from the server clock.</summary>
    public TimeSpan SignatureWindow { get; set; } = TimeSpan.FromMinutes(5);

    /// <summary>A rewarded-ad report of the same kind within this span counts as a retry of the same view.</summary>
    public TimeSpan AdRetryWindow { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Failed transfer attempts allowed per user number, and per caller address, within <see cref="TransferFailureWindow"/>.</summary>
    public int TransferFailuresPerNumber { get; set; } = 5;

    public int TransferFailuresPerCaller { get; set; } = 20;

    public TimeSpan TransferFailureWindow { get; set; } = TimeSpan.FromHours(1);

    /// <summary>Most gold one stage end may report.</summary>
    public int StageEndGoldLimit { get; set; } = 1_000_000;

    /// <summary>Largest request body accepted, in bytes.</summary>
    public int MaxBodyBytes { get; set; } = 64 * 1024;

    /// <summary>How long a stopping server waits for the requests in flight.</summary>
    public TimeSpan ShutdownTimeout { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>Pages the database file may grow to, 0 for no bound; tests meet a full disk with it.</summary>
    internal int MaxPageCount { get; set; }

    /// <summary>Reads pass the writers' gate too, as every request once did; only a benchmark's baseline wants this.</summary>
    internal bool ReadsTakeWriteGate { get; set; }

    /// <summary>Clock of every rule (tickets, days, windows); tests move it.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>
    /// Seed of the server's own draws (shop lineups, endurance, cracks, plus values); null draws from
    /// the shared generator. A fixed seed with a fixed clock makes a run's account replay the same.
    /// </summary>
    public int? RandomSeed { get; set; }

    /// <summary>Time zone of the player's day (login bonus, ad counts, shop renewal).</summary>
    public TimeZoneInfo DayZone { get; set; } = TimeZoneInfo.Local;

    /// <summary>Writes request lines, one a request and one a fault; null keeps them quiet.</summary>
    public Action<string>? RequestLog { get; set; }

    /// <summary>
    /// Writes only the fault lines (a database fault, an unexpected error), as they happen; null keeps
    /// them quiet. It may be called on any request's thread.
    /// </summary>
    public Action<string>? FaultLog { get; set; }

    public static string DefaultDatabasePath()
    {
        var home = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        return Path.Combine(home, "zor", "server.db");
    }
}
