using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Server.Storage;

/// <summary>Thrown by a read-only session at its first write: the request has to run again as a writer.</summary>
internal sealed class WriteNeededException() : Exception("this request writes");

/// <summary>
/// One request's connection and transaction. A reading session sees one snapshot and refuses to
/// write; a writing session holds the database's write lock from its start.
/// </summary>
internal sealed class DbSession : IDisposable
{
    const string HandlerSavepoint = "handler";

    readonly SqliteConnection m_connection;
    readonly SqliteTransaction m_transaction;
    bool m_savepoint;

    public DbSession(SqliteConnection connection, bool writing)
    {
        m_connection = connection;
        IsWriting = writing;
        // A deferred transaction takes no lock until it reads; in WAL mode it then reads beside the writer.
        m_transaction = connection.BeginTransaction(deferred: !writing);
    }

    public bool IsWriting { get; }

    SqliteCommand Command(string sql, (string Name, object? Value)[] args)
    {
        var command = m_connection.CreateCommand();
        command.Transaction = m_transaction;
        command.CommandText = sql;
        foreach (var (name, value) in args)
        {
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        }
        return command;
    }

    public int Exec(string sql, params (string, object?)[] args)
    {
        if (!IsWriting)
        {
            throw new WriteNeededException();
        }
        using var command = Command(sql, args);
        return command.ExecuteNonQuery();
    }

    public long? Long(string sql, params (string, object?)[] args)
    {
        using var command = Command(sql, args);
        var value = command.ExecuteScalar();
        return value is null or DBNull ? null : Convert.ToInt64(value, CultureInfo.InvariantCulture);
    }

    public List<T> Rows<T>(string sql, Func<SqliteDataReader, T> read, params (string, object?)[] args)
    {
        using var command = Command(sql, args);
        using var reader = command.ExecuteReader();
        var list = new List<T>();
        while (reader.Read())
        {
            list.Add(read(reader));
        }
        return list;
    }

    /// <summary>Marks where the handler's own changes begin, so a refusal can undo them and keep what came before.</summary>
    public void BeginHandler()
    {
        if (IsWriting)
        {
            m_transaction.Save(HandlerSavepoint);
            m_savepoint = true;
        }
    }

    /// <summary>Whether the handler has begun in a writing session, so its changes can be undone alone.</summary>
    public bool HandlerBegun => m_savepoint;

    /// <summary>Undoes the handler's changes and keeps what came before it.</summary>
    public void UndoHandler() => m_transaction.Rollback(HandlerSavepoint);

    public void Commit() => m_transaction.Commit();

    public void Dispose()
    {
        m_transaction.Dispose();
        m_connection.Dispose();
    }
}
