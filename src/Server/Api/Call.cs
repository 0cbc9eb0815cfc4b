using System.Globalization;
using Microsoft.Data.Sqlite;
using Server.GameRules;

namespace Server.Api;

/// <summary>One request's view of the service: its transaction, its caller, its clock reading.</summary>
internal sealed class Call
{
    public required SqliteConnection Connection { get; init; }
    public required SqliteTransaction Transaction { get; init; }
    public required ServerState State { get; init; }
    public required DateTimeOffset Now { get; init; }
    public required string RemoteKey { get; init; }
    public required HttpContext Http { get; init; }
    public long PersonId { get; set; }
    public IReadOnlyDictionary<string, string> Route { get; init; } = new Dictionary<string, string>();

    public GameData Data => State.Data;
    public Tuning Tuning => State.Data.Tuning;
    public ServerOptions Options => State.Options;
    public long NowSeconds => Now.ToUnixTimeSeconds();

    /// <summary>A numeric route value; the route constraints already refused anything else.</summary>
    public long RouteLong(string name) => long.Parse(Route[name], NumberStyles.Integer, CultureInfo.InvariantCulture);

    public int RouteInt(string name) =>
        int.TryParse(Route[name], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw ApiException.Invalid("id out of range");

    public SqliteCommand Command(string sql, params (string Name, object? Value)[] args)
    {
        var command = Connection.CreateCommand();
        command.Transaction = Transaction;
        command.CommandText = sql;
        foreach (var (name, value) in args)
        {
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        }
        return command;
    }

    public int Exec(string sql, params (string, object?)[] args)
    {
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

    public string LocalDay(DateTimeOffset when) =>
        TimeZoneInfo.ConvertTime(when, Options.DayZone).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>The next local midnight after now, in UTC.</summary>
    public DateTimeOffset NextLocalMidnight()
    {
        var local = TimeZoneInfo.ConvertTime(Now, Options.DayZone);
        var midnight = local.Date.AddDays(1);
        return new DateTimeOffset(midnight, Options.DayZone.GetUtcOffset(midnight));
    }
}
