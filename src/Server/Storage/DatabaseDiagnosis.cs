using Microsoft.Data.Sqlite;

namespace Server.Storage;

/// <summary>
/// Tells why the account database failed to open or migrate. It runs only after such a failure, so
/// a sound start pays for none of its probes.
/// </summary>
internal static class DatabaseDiagnosis
{
    // SQLite's primary result codes
    const int SqliteCorrupt = 11, SqliteFull = 13, SqliteNotADatabase = 26;

    // what an IOException carries for these on Linux (errno) and on Windows (HRESULT)
    static readonly int[] s_noSpace = [28, 122, unchecked((int)0x80070070), unchecked((int)0x80070027)];
    static readonly int[] s_readOnlyFileSystem = [30, unchecked((int)0x80070013)];

    /// <summary>Less room than this on the disk counts as full: SQLite needs some for its log and its index.</summary>
    internal const long LowSpaceBytes = 1 << 20;

    public static DatabaseStartException Diagnose(string path, Exception cause)
    {
        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full) ?? ".";
        string detail = cause.Message.TrimEnd('.');
        // the folder first: while it cannot be written nothing else can be told, nor mended
        if (FolderProblem(folder) is { } found) return new(found.Problem, path, found.Place, detail, cause);
        if (cause is SqliteException { SqliteErrorCode: SqliteFull }) return new(EDatabaseProblem.DiskFull, path, folder, detail, cause);
        if (File.Exists(full) && !CanWrite(full)) return new(EDatabaseProblem.ReadOnly, path, path, detail, cause);
        if (cause is SqliteException sqlite && (IsDamage(sqlite) || !PassesQuickCheck(full)))
        {
            return new(EDatabaseProblem.Damaged, path, path, detail, cause);
        }
        return new(EDatabaseProblem.Unusable, path, path, detail, cause);
    }

    static bool IsDamage(SqliteException e) => e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase;

    /// <summary>A read-only or full disk at the folder, or at the nearest folder above it that exists.</summary>
    static (EDatabaseProblem Problem, string Place)? FolderProblem(string folder)
    {
        string existing = folder;
        while (!Directory.Exists(existing) && Path.GetDirectoryName(existing) is { Length: > 0 } parent) existing = parent;
        try
        {
            if (new DriveInfo(existing).AvailableFreeSpace < LowSpaceBytes) return (EDatabaseProblem.DiskFull, existing);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // no answer about the disk; the probe below still tells a full one
        }
        string probe = Path.Combine(existing, ".zor-write-probe-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            using (var file = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                file.WriteByte(0);
                file.Flush(flushToDisk: true);
            }
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return (EDatabaseProblem.ReadOnly, existing);
        }
        catch (IOException e) when (s_readOnlyFileSystem.Contains(e.HResult))
        {
            return (EDatabaseProblem.ReadOnly, existing);
        }
        catch (IOException e) when (s_noSpace.Contains(e.HResult))
        {
            return (EDatabaseProblem.DiskFull, existing);
        }
        catch (IOException)
        {
            return null;
        }
        finally
        {
            try
            {
                File.Delete(probe);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // a probe that could not be made leaves nothing to remove
            }
        }
    }

    static bool CanWrite(string file)
    {
        try
        {
            using var _ = new FileStream(file, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
        catch (IOException e)
        {
            return !s_readOnlyFileSystem.Contains(e.HResult);
        }
    }

    /// <summary>SQLite's quick check on a connection of its own that writes nothing; an error that is not damage passes.</summary>
    static bool PassesQuickCheck(string file)
    {
        if (!File.Exists(file)) return true;
        var connectionString = new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString();
        try
        {
            using var connection = new SqliteConnection(connectionString);
            connection.Open();
            using var check = connection.CreateCommand();
            check.CommandText = "PRAGMA quick_check(1);";
            return check.ExecuteScalar() as string == "ok";
        }
        catch (SqliteException e)
        {
            return !IsDamage(e);
        }
    }
}
