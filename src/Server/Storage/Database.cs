using Microsoft.Data.Sqlite;

namespace Server.Storage;

/// <summary>The account database: one SQLite file in WAL mode with full syncs, so an answered request survives a power cut.</summary>
internal sealed class Database
{
    readonly string m_connectionString;
    readonly string m_settings;

    /// <summary>
    /// Opens the file, creating it and its folder when missing, and brings its tables up to date.
    /// A file that cannot be opened or updated throws <see cref="DatabaseStartException"/>, saying why.
    /// </summary>
    /// <param name="maxPageCount">Pages the file may grow to, 0 for no bound: a test's full disk.</param>
    public Database(string path, int maxPageCount = 0)
    {
        m_connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        m_settings = "PRAGMA synchronous=FULL; PRAGMA foreign_keys=ON; PRAGMA busy_timeout=30000;"
            + (maxPageCount > 0 ? $" PRAGMA max_page_count={maxPageCount};" : "");
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
            using var connection = Open();
            Exec(connection, "PRAGMA journal_mode=WAL;");
            Migrate(connection);
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            // no pooled connection of the failed file may serve a later start, which may find another file at this path
            Close();
            throw DatabaseDiagnosis.Diagnose(path, ex);
        }
    }

    SqliteConnection Open()
    {
        var connection = new SqliteConnection(m_connectionString);
        connection.Open();
        Exec(connection, m_settings);
        return connection;
    }

    /// <summary>A session of one transaction: a snapshot to read, or the write lock held from the start.</summary>
    public DbSession Begin(bool writing)
    {
        var connection = Open();
        try
        {
            return new DbSession(connection, writing);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Closes the pooled connections of this file; the last one to close folds the write-ahead log
    /// back into the database, so a stopped server leaves a single file.
    /// </summary>
    public void Close()
    {
        using var connection = new SqliteConnection(m_connectionString);
        SqliteConnection.ClearPool(connection);
    }

    static void Exec(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    // Each step runs once, in order, inside its own transaction together with the version bump.
    static readonly string[] s_migrations =
    [
        """
        CREATE TABLE accounts (
            person_id INTEGER PRIMARY KEY,
            uuid TEXT NOT NULL UNIQUE,
            user_number INTEGER NOT NULL UNIQUE,
            name TEXT NOT NULL DEFAULT '',
            lang INTEGER NOT NULL DEFAULT 0,
            exp INTEGER NOT NULL DEFAULT 0,
            ticket INTEGER NOT NULL,
            ticket_next_utc INTEGER NULL,
            free_diamond INTEGER NOT NULL DEFAULT 0,
            paid_diamond INTEGER NOT NULL DEFAULT 0,
            gold INTEGER NOT NULL DEFAULT 0,
            max_item INTEGER NOT NULL,
            arrive_stage_id INTEGER NOT NULL DEFAULT 0,
            login_day INTEGER NOT NULL DEFAULT 0,
            last_bonus_date TEXT NOT NULL DEFAULT '',
            inherit_done_utc INTEGER NULL,
            last_login_utc INTEGER NOT NULL,
            inserted_utc INTEGER NOT NULL,
            updated_utc INTEGER NOT NULL,
            CHECK (gold >= 0 AND free_diamond >= 0 AND paid_diamond >= 0 AND ticket >= 0)
        );
        CREATE TABLE tokens (
            hash BLOB PRIMARY KEY,
            person_id INTEGER NOT NULL REFERENCES accounts(person_id),
            created_utc INTEGER NOT NULL
        );
        CREATE INDEX tokens_person ON tokens(person_id);
        CREATE TABLE items (
            person_id INTEGER NOT NULL REFERENCES accounts(person_id),
            serial_no INTEGER NOT NULL,
            item_id INTEGER NOT NULL,
            equip INTEGER NOT NULL,
            endurance INTEGER NOT NULL,
            crack_endurance INTEGER NOT NULL,
            plus INTEGER NOT NULL,
            PRIMARY KEY (person_id, serial_no)
        );
        CREATE TABLE stage_records (
            person_id INTEGER NOT NULL REFERENCES accounts(person_id),
            stage_id INTEGER NOT NULL,
            star INTEGER NOT NULL,
            touha INTEGER NOT NULL,
            score INTEGER NOT NULL,
            clears INTEGER NOT NULL,
            PRIMARY KEY (person_id, stage_id)
        );
        CREATE TABLE monster_book (
            person_id INTEGER NOT NULL REFERENCES accounts(person_id),
            monster_id INTEGER NOT NULL,
            killed INTEGER NOT NULL,
            s1 INTEGER NOT NULL, s2 INTEGER NOT NULL, s3 INTEGER NOT NULL,
            PRIMARY KEY (person_id, monster_id)
        );
        CREATE TABLE item_book (
            person_id INTEGER NOT NULL REFERENCES accounts(person_id),
            item_id INTEGER NOT NULL,
            registered INTEGER NOT NULL,
            s1 INTEGER NOT NULL, s2 INTEGER NOT NULL, s3 INTEGER NOT NULL,
            PRIMARY KEY (person_id, item_id)
        );
        CREATE TABLE runs (
            code TEXT PRIMARY KEY,
            person_id INTEGER NOT NULL REFERENCES accounts(person_id),
            stage_id INTEGER NOT NULL,
            state INTEGER NOT NULL,
            continues INTEGER NOT NULL,
            started_utc INTEGER NOT NULL
        );
        CREATE INDEX runs_person ON runs(person_id, state);
        CREATE TABLE shops (
            person_id INTEGER PRIMARY KEY REFERENCES accounts(person_id),
            shop_date TEXT NOT NULL,
            next_update_utc INTEGER NOT NULL
        );
        CREATE TABLE shop_rows (
            person_id INTEGER NOT NULL REFERENCES accounts(person_id),
            shop_id INTEGER NOT NULL,
            item_id INTEGER NOT NULL,
            plus INTEGER NOT NULL,
            sold INTEGER NOT NULL,
            PRIMARY KEY (person_id, shop_id)
        );
        CREATE TABLE ad_views (
            person_id INTEGER NOT NULL REFERENCES accounts(person_id),
            reward_id INTEGER NOT NULL,
            day TEXT NOT NULL,
            count INTEGER NOT NULL,
            last_utc_ms INTEGER NOT NULL,
            PRIMARY KEY (person_id, reward_id)
        );
        CREATE TABLE inherit_codes (
            person_id INTEGER PRIMARY KEY REFERENCES accounts(person_id),
            code_hash BLOB NOT NULL,
            start_utc INTEGER NOT NULL,
            used INTEGER NOT NULL
        );
        CREATE TABLE inherit_failures (
            user_number INTEGER PRIMARY KEY,
            window_start_utc INTEGER NOT NULL,
            count INTEGER NOT NULL
        );
        """,
        // Signatures already spent, kept while their date is still inside the freshness window, so a
        // restart does not reopen the door to a replay.
        """
        CREATE TABLE used_signatures (
            path TEXT NOT NULL,
            signature TEXT NOT NULL,
            expires_utc INTEGER NOT NULL,
            PRIMARY KEY (path, signature)
        );
        """,
    ];

    static void Migrate(SqliteConnection connection)
    {
        using (var check = connection.CreateCommand())
        {
            check.CommandText = "PRAGMA user_version;";
            var version = Convert.ToInt32(check.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
            for (var step = version; step < s_migrations.Length; step++)
            {
                using var transaction = connection.BeginTransaction();
                Exec(connection, s_migrations[step], transaction);
                Exec(connection, $"PRAGMA user_version={step + 1};", transaction);
                transaction.Commit();
            }
        }
    }
}
