using System.Net.Sockets;
using Engine.Device;
using Game.App;
using Server;

namespace Desktop;

/// <summary>
/// The in-process game server's start, and the problem the window shows when the account database
/// stands in its way: damaged, in a place that cannot be written, or on a full disk.
/// </summary>
/// <param name="useServer">Points the game at the server once it runs, with its base URL.</param>
internal sealed class LocalServerStart(ServerOptions options, Action<string> useServer)
{
    // the start-up failure on the diagnostics channel, withdrawn once a start lands
    const string FailureKey = "Desktop.LocalServerStart";

    public LocalServerHandle? Server { get; private set; }

    /// <summary>
    /// Starts the server. Null when it runs, and also when it failed for a reason the window has no
    /// words for (reported; the game goes on without it); otherwise the problem to show.
    /// </summary>
    public async Task<StartupProblemScene.Problem?> StartAsync()
    {
        try
        {
            Server = await LocalServer.StartAsync(options);
            Diagnostics.Withdraw(FailureKey);
            useServer(Server.BaseUrl);
            return null;
        }
        catch (DatabaseStartException ex) when (ProblemOf(ex) is { } problem)
        {
            Report(ex);
            return problem;
        }
        catch (Exception ex) when (ex is DatabaseStartException or IOException or InvalidOperationException or SocketException)
        {
            Report(ex);
            return null;
        }
    }

    /// <summary>
    /// The player has read that the account is damaged: its file goes aside under the name the message
    /// gave, and a new database starts. Null when the server runs (or failed for another reason, reported),
    /// otherwise the problem that stopped it. The start-up message calls this when the player confirms.
    /// </summary>
    public StartupProblemScene.Problem? Confirm()
    {
        string backupPath = StartupProblemScene.Shown.Path;
        try
        {
            DamagedDatabase.SetAside(options.DatabasePath, backupPath);
        }
        catch (DatabaseStartException ex)
        {
            Report(ex);
            return ProblemOf(ex) is { Kind: not StartupProblemScene.EProblem.DamagedAccount } problem ? problem : null;
        }
        Diagnostics.Warning("Server", $"The damaged account database was moved to {backupPath}; a new account starts.");
        // off the frame's thread: the server's start awaits the web host
        return Task.Run(StartAsync).GetAwaiter().GetResult();
    }

    static StartupProblemScene.Problem? ProblemOf(DatabaseStartException ex) => ex.Problem switch
    {
        EDatabaseProblem.Damaged => new(StartupProblemScene.EProblem.DamagedAccount, DamagedDatabase.BackupPath(ex.DatabasePath, DateTime.UtcNow)),
        EDatabaseProblem.ReadOnly => new(StartupProblemScene.EProblem.ReadOnly, ex.Place),
        EDatabaseProblem.DiskFull => new(StartupProblemScene.EProblem.DiskFull, ex.Place),
        _ => null,
    };

    static void Report(Exception ex) => Diagnostics.Error("Server", "The local game server did not start: " + ex.Message, FailureKey);
}
