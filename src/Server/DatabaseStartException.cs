using System.Globalization;
using Server.Storage;

namespace Server;

/// <summary>Why the account database could not be opened at start.</summary>
public enum EDatabaseProblem
{
    /// <summary>The file is not a sound database; only setting it aside lets a new one start.</summary>
    Damaged,

    /// <summary>The database's folder, or the file itself, cannot be written.</summary>
    ReadOnly,

    /// <summary>The disk holding the database has no room left.</summary>
    DiskFull,

    /// <summary>Anything else; the message carries SQLite's own words.</summary>
    Unusable,
}

/// <summary>The account database cannot be opened or brought up to date; the message is one line for a person to read.</summary>
public sealed class DatabaseStartException : Exception
{
    internal DatabaseStartException(EDatabaseProblem problem, string databasePath, string place, string detail, Exception? cause)
        : base(Describe(problem, databasePath, place, detail), cause)
    {
        Problem = problem;
        DatabasePath = databasePath;
        Place = place;
    }

    public EDatabaseProblem Problem { get; }

    /// <summary>The database file as configured.</summary>
    public string DatabasePath { get; }

    /// <summary>Where the problem lies: the folder that cannot be written or whose disk is full, or the file itself.</summary>
    public string Place { get; }

    static string Describe(EDatabaseProblem problem, string path, string place, string detail) => problem switch
    {
        EDatabaseProblem.Damaged => $"The account database {path} is damaged and cannot be read ({detail}).",
        EDatabaseProblem.ReadOnly when place == path => $"The account database {path} is read-only ({detail}).",
        EDatabaseProblem.ReadOnly => $"The folder {place} cannot be written to, so the account database {path} cannot be opened ({detail}).",
        EDatabaseProblem.DiskFull => $"The disk holding {place} is full, so the account database {path} cannot be written ({detail}).",
        _ => $"The account database {path} cannot be opened ({detail}).",
    };
}

/// <summary>Setting a damaged account database aside, so that a new one can start in its place.</summary>
public static class DamagedDatabase
{
    /// <summary>
    /// The name the damaged file is kept under: the database's own name with ".broken-" and the UTC
    /// date and time, and a number after it when a file of that name is there already.
    /// </summary>
    public static string BackupPath(string databasePath, DateTime utcNow)
    {
        string stamp = utcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string backup = databasePath + ".broken-" + stamp;
        for (int n = 1; File.Exists(backup) || File.Exists(backup + "-wal"); n++)
        {
            backup = databasePath + ".broken-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }
        return backup;
    }

    /// <summary>
    /// Renames the database to <paramref name="backupPath"/>, its write-ahead log and journal with it (they
    /// belong to that file and would be read into a new one), and removes the log's index, which SQLite
    /// rebuilds. A file that cannot be renamed throws, telling why as for a database that cannot start.
    /// </summary>
    public static void SetAside(string databasePath, string backupPath)
    {
        try
        {
            File.Move(databasePath, backupPath);
            foreach (var suffix in new[] { "-wal", "-journal" })
            {
                if (File.Exists(databasePath + suffix)) File.Move(databasePath + suffix, backupPath + suffix);
            }
            File.Delete(databasePath + "-shm");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw DatabaseDiagnosis.Diagnose(databasePath, ex);
        }
    }
}
