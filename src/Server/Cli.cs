/*
 * Turns the command line into ServerOptions, then either hosts the server until a signal arrives
 * or runs one admin command. The exit code is 0 for success, 1 when the start or a command fails,
 * and 2 for wrong usage. Words that are not known options are collected, and if the first of them
 * is "admin" the others go to Admin. Account commands there run through WithAccounts, which opens
 * the database, wraps the command in a transaction and closes the database again; the maintenance
 * command only touches a flag file.
 */
using System.Globalization;
using System.Net;
using System.Runtime.InteropServices;
using Server.GameRules;
using Server.Storage;
using Server.Wire;

namespace Server;

/// <summary>The server executable: serve until a stop signal, or run an operator command on the database file.</summary>
internal static class Cli
{
    const string Usage = "usage: Server [--db file] [--data folder] [--assets folder] [--port n] [--min-version v] [--seed n] [--maintenance] [admin ...]";

    public static async Task<int> RunAsync(string[] args)
    {
        var options = new ServerOptions();
        var rest = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            if (a == "--maintenance")
            {
                options.Maintenance = true;
                continue;
            }
            // Other words are kept in order and judged after the loop, so options may stand before
            // or after "admin": "admin --db x list-accounts" leaves "admin list-accounts".
            if (a is not ("--db" or "--data" or "--assets" or "--port" or "--min-version" or "--seed"))
            {
                rest.Add(a);
                continue;
            }
            if (i + 1 >= args.Length)
            {
                return await Refuse($"{a} needs a value");
            }
            // Advancing i here keeps the loop from reading the value as an argument of its own.
            var value = args[++i];
            switch (a)
            {
                case "--db": options.DatabasePath = value; break;
                case "--data": options.DataFolder = value; break;
                case "--assets": options.AssetsFolder = value; break;
                case "--min-version": options.MinimumAppVersion = value; break;
                case "--port":
                    // NumberStyles.None takes digits only, so "-1" and "+80" already fail to parse
                    // and just the upper bound needs a check.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port > IPEndPoint.MaxPort)
                    {
                        return await Refuse($"--port needs a port number from 0 to {IPEndPoint.MaxPort} (0 picks a free one), not '{value}'");
                    }
                    options.Port = port;
                    break;
                // Only --seed can get here, because the test above lets six names through and the
                // other five have their own case. A leading sign is accepted, so -5 is a valid
                // seed.
                default:
                    if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
                    {
                        return await Refuse($"--seed needs a whole number, not '{value}'");
                    }
                    options.RandomSeed = seed;
                    break;
            }
        }
        if (rest.Count > 0 && rest[0] == "admin")
        {
            return Admin(options, rest.Skip(1).ToArray());
        }
        if (rest.Count > 0)
        {
            return await Refuse($"unknown argument '{rest[0]}'");
        }
        // Set after the admin branch, so request lines are printed only when serving.
        options.RequestLog = Console.WriteLine;
        // Without this option the code after the await, shutdown included, could run inside the
        // signal handler's call to TrySetResult.
        var stop = new TaskCompletionSource<PosixSignal>(TaskCreationOptions.RunContinuationsAsynchronously);
        // The signal only asks for the stop; the runtime must not end the process before the requests in
        // flight are answered and the database is closed.
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        // Both handlers are in place before the server starts, so a signal during start-up is
        // remembered and stops the server once it is up. They stay registered until the method
        // returns, which covers the shutdown too.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        LocalServerHandle server;
        try
        {
            // Failures that IsStartFailure does not list are left to propagate with their full
            // details.
            server = await LocalServer.StartAsync(options);
        }
        catch (Exception ex) when (IsStartFailure(ex))
        {
            await Console.Error.WriteLineAsync("server: " + ex.Message);
            return 1;
        }
        Console.WriteLine($"listening on {server.BaseUrl}");
        var signal = await stop.Task;
        Console.WriteLine($"stopping on {signal}");
        // Awaited before "stopped" is printed, so that line means the shutdown has finished.
        await server.DisposeAsync();
        Console.WriteLine("stopped");
        return 0;

        void Stop(PosixSignalContext context)
        {
            // Cancels the default handling of the signal, which would end the process at once.
            context.Cancel = true;
            // A second signal finds the result already set; TrySetResult then returns false, where
            // SetResult would throw.
            stop.TrySetResult(context.Signal);
        }
    }

    static async Task<int> Refuse(string why)
    {
        await Console.Error.WriteLineAsync("server: " + why);
        await Console.Error.WriteLineAsync(Usage);
        return 2;
    }

    /// <summary>
    /// What the operator can mend and start again after, told in one line: the database, the data
    /// folder's files, a port already taken.
    /// </summary>
    static bool IsStartFailure(Exception ex) =>
        ex is DatabaseStartException or IOException or UnauthorizedAccessException or InvalidDataException or Protocol.Rules.MasterDataException;

    const string AdminUsage = "usage: Server [--db file] admin list-accounts | grant-diamonds <user_number> <n> | reset-account <user_number> | maintenance on|off";

    /// <summary>
    /// Each command is matched on its argument count and on values that parse; anything else, such
    /// as a user number of "12x", falls through to the usage text and exit code 2. Results go to
    /// output, but errors go to Console.Error even when a writer is passed in.
    /// </summary>
    internal static int Admin(ServerOptions options, string[] args, TextWriter? output = null)
    {
        output ??= Console.Out;
        if (args.Length == 2 && args[0] == "maintenance" && (args[1] == "on" || args[1] == "off"))
        {
            // A bare file name has no directory part to create, so the path is made absolute
            // first. The folder is needed for "off" as well: File.Delete ignores a missing file
            // but throws on a missing folder.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(options.MaintenanceFlagPath))!);
            if (args[1] == "on") File.WriteAllText(options.MaintenanceFlagPath, "maintenance\n");
            else File.Delete(options.MaintenanceFlagPath);
            output.WriteLine($"maintenance {args[1]}");
            return 0;
        }
        if (args.Length == 1 && args[0] == "list-accounts")
        {
            return ListAccounts(options, output);
        }
        if (args.Length == 2 && args[0] == "reset-account"
            && long.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var resetNumber))
        {
            return ResetAccount(options, resetNumber, output);
        }
        // The amount must lie between 1 and 1,000,000; a value outside that range prints the usage
        // text.
        if (args.Length == 3 && args[0] == "grant-diamonds"
            && long.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var number)
            && int.TryParse(args[2], NumberStyles.None, CultureInfo.InvariantCulture, out var amount) && amount is > 0 and <= 1_000_000)
        {
            // The cap comes from the game data, so this command needs a readable data folder as
            // well as the database. It is loaded before the database is opened.
            var limit = GameData.Load(options.DataFolder).Tuning.MAX_STATUS_PAID_DIAMOND;
            return WithAccounts(options, accounts =>
            {
                if (!accounts.GrantPaidDiamonds(number, amount, limit))
                {
                    Console.Error.WriteLine("no account with that user number");
                    return 1;
                }
                output.WriteLine($"granted {amount} diamonds to {number}");
                return 0;
            });
        }
        Console.Error.WriteLine(AdminUsage);
        return 2;
    }

    // One transaction per command; a command that fails (non-zero) changes nothing.
    static int WithAccounts(ServerOptions options, Func<AccountStore, int> command)
    {
        Database database;
        try
        {
            // Only the opening is inside this try; a DatabaseStartException becomes one line and
            // exit code 1, while errors from the command itself pass through the finally below.
            database = new Database(options.DatabasePath, options.MaxPageCount);
        }
        catch (DatabaseStartException ex)
        {
            Console.Error.WriteLine("server: " + ex.Message);
            return 1;
        }
        try
        {
            // Disposed at the end of this block, so the transaction is over before the finally
            // closes the database. It is a write transaction for every command, the listing
            // included.
            using var db = database.Begin(writing: true);
            var result = command(new AccountStore(db));
            // A non-zero result skips Commit, and the transaction then ends without keeping its
            // changes.
            if (result == 0)
            {
                db.Commit();
            }
            return result;
        }
        finally
        {
            database.Close();
        }
    }

    /// <summary>One line per account: the user number the other commands take, the name, progress and the last log-in.</summary>
    static int ListAccounts(ServerOptions options, TextWriter output) => WithAccounts(options, accounts =>
    {
        output.WriteLine("user_number\tname\tarrive_stage\tlast_login");
        foreach (var a in accounts.All())
        {
            // Fields are separated by tabs. Printable turns tabs and line breaks in a name into
            // spaces, so a name cannot add a column or a row.
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{a.UserNumber}\t{Printable(a.Name)}\t{a.Arrive}\t{WireDate.Text(a.LastLoginUtc)}"));
        }
        return 0;
    });

    // A name is the player's own text: shown on one line, without control characters.
    static string Printable(string name) => new(name.Select(c => char.IsControl(c) ? ' ' : c).ToArray());

    /// <summary>
    /// Removes an account and everything it owns in one transaction. The device's next login with
    /// its identifier then makes a fresh account, as for a new player.
    /// </summary>
    static int ResetAccount(ServerOptions options, long userNumber, TextWriter output) => WithAccounts(options, accounts =>
    {
        // Operators know the user number, while Delete works on the internal PersonId, so the
        // account is looked up first. An unknown number returns 1 and nothing is committed.
        if (accounts.FindByNumber(userNumber) is not { } account)
        {
            Console.Error.WriteLine("no account with that user number");
            return 1;
        }
        accounts.Delete(account.PersonId);
        output.WriteLine($"reset account {userNumber}");
        return 0;
    });
}
