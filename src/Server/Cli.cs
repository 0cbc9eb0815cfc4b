using System.Globalization;
using Microsoft.Data.Sqlite;
using Server.GameRules;
using Server.Storage;

namespace Server;

/// <summary>The server executable: serve, or run an operator command on the database file.</summary>
internal static class Cli
{
    public static async Task<int> RunAsync(string[] args)
    {
        var options = new ServerOptions();
        var rest = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--db" when i + 1 < args.Length: options.DatabasePath = args[++i]; break;
                case "--data" when i + 1 < args.Length: options.DataFolder = args[++i]; break;
                case "--assets" when i + 1 < args.Length: options.AssetsFolder = args[++i]; break;
                case "--port" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var port): options.Port = port; i++; break;
                case "--min-version" when i + 1 < args.Length: options.MinimumAppVersion = args[++i]; break;
                case "--maintenance": options.Maintenance = true; break;
                default: rest.Add(args[i]); break;
            }
        }
        if (rest.Count > 0 && rest[0] == "admin")
        {
            return Admin(options, rest.Skip(1).ToArray());
        }
        if (rest.Count > 0)
        {
            await Console.Error.WriteLineAsync("usage: Server [--db file] [--data folder] [--assets folder] [--port n] [--min-version v] [--maintenance] [admin ...]");
            return 2;
        }
        options.RequestLog = Console.WriteLine;
        await using var server = await LocalServer.StartAsync(options);
        Console.WriteLine($"listening on {server.BaseUrl}");
        var stop = new TaskCompletionSource();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.TrySetResult();
        };
        AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.TrySetResult();
        await stop.Task;
        return 0;
    }

    const string AdminUsage = "usage: Server [--db file] admin grant-diamonds <user_number> <n> | reset-account <user_number> | maintenance on|off";

    // Tables that hold a person's rows, children before the account itself.
    static readonly string[] PersonTables =
    {
        "tokens", "items", "stage_records", "monster_book", "item_book", "runs", "shop_rows", "shops", "ad_views", "inherit_codes",
    };

    internal static int Admin(ServerOptions options, string[] args)
    {
        if (args.Length == 2 && args[0] == "maintenance" && (args[1] == "on" || args[1] == "off"))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(options.MaintenanceFlagPath))!);
            if (args[1] == "on") File.WriteAllText(options.MaintenanceFlagPath, "maintenance\n");
            else File.Delete(options.MaintenanceFlagPath);
            Console.WriteLine($"maintenance {args[1]}");
            return 0;
        }
        if (args.Length == 2 && args[0] == "reset-account"
            && long.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var resetNumber))
        {
            return ResetAccount(options, resetNumber);
        }
        if (args.Length == 3 && args[0] == "grant-diamonds"
            && long.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var number)
            && int.TryParse(args[2], NumberStyles.None, CultureInfo.InvariantCulture, out var amount) && amount is > 0 and <= 1_000_000)
        {
            var tuning = GameData.Load(options.DataFolder).Tuning;
            var database = new Database(options.DatabasePath);
            using var connection = database.Open();
            using var transaction = connection.BeginTransaction(deferred: false);
            using var command = connection.CreateCommand();
            command.Transaction = transaction;
            command.CommandText = "UPDATE accounts SET paid_diamond=MIN(paid_diamond+$n, $max) WHERE user_number=$u";
            command.Parameters.AddWithValue("$n", amount);
            command.Parameters.AddWithValue("$max", tuning.MAX_STATUS_PAID_DIAMOND);
            command.Parameters.AddWithValue("$u", number);
            if (command.ExecuteNonQuery() != 1)
            {
                Console.Error.WriteLine("no account with that user number");
                return 1;
            }
            transaction.Commit();
            Console.WriteLine($"granted {amount} diamonds to {number}");
            return 0;
        }
        Console.Error.WriteLine(AdminUsage);
        return 2;
    }

    /// <summary>
    /// Removes an account and everything it owns in one transaction. The device's next login with
    /// its identifier then makes a fresh account, as for a new player.
    /// </summary>
    static int ResetAccount(ServerOptions options, long userNumber)
    {
        var database = new Database(options.DatabasePath);
        using var connection = database.Open();
        using var transaction = connection.BeginTransaction(deferred: false);
        long? personId;
        using (var find = connection.CreateCommand())
        {
            find.Transaction = transaction;
            find.CommandText = "SELECT person_id FROM accounts WHERE user_number=$u";
            find.Parameters.AddWithValue("$u", userNumber);
            personId = find.ExecuteScalar() as long?;
        }
        if (personId == null)
        {
            Console.Error.WriteLine("no account with that user number");
            return 1;
        }
        foreach (var table in PersonTables.Append("accounts"))
        {
            using var delete = connection.CreateCommand();
            delete.Transaction = transaction;
            // table names are the constants above, never input
            delete.CommandText = $"DELETE FROM {table} WHERE person_id=$p";
            delete.Parameters.AddWithValue("$p", personId.Value);
            delete.ExecuteNonQuery();
        }
        transaction.Commit();
        Console.WriteLine($"reset account {userNumber}");
        return 0;
    }
}
