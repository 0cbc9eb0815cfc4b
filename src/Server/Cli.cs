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
            await Console.Error.WriteLineAsync("usage: Server [--db file] [--data folder] [--assets folder] [--port n] [--min-version v] [--maintenance] [admin grant-diamonds <user_number> <n>]");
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

    static int Admin(ServerOptions options, string[] args)
    {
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
        Console.Error.WriteLine("usage: Server admin grant-diamonds <user_number> <n>");
        return 2;
    }
}
