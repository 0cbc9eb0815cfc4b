using Engine.Assets;
using Engine.Device;
using Engine.Input;
using Engine.RaylibHost;
using Game.App;
using Game.Data.Net;
using Game.Checks;
using Game.Debug;
using Server;

namespace Smoke;

/// <summary>
/// A touch script played into the window check: the local game server runs for it, each "shot"
/// step saves OUT-NAME.png beside the final picture, and the run ends a little after the last step.
/// </summary>
internal sealed class SmokeScript : IAsyncDisposable
{
    // frames after the last step, so the final picture shows its effect
    private const int SettleFrames = 20;

    private readonly TouchScriptPlayer m_player;
    private readonly LocalServerHandle m_server;
    private int m_afterEnd;
    private RaylibWindowHost? m_host;

    private SmokeScript(TouchScriptPlayer player, LocalServerHandle server)
    {
        m_player = player;
        m_server = server;
    }

    public string? Failure => m_player.Failure;

    public static async Task<SmokeScript?> StartAsync(string path, string output, string scratch, WindowOptions options)
    {
        TouchScript parsed;
        try
        {
            parsed = TouchScript.Load(path);
        }
        catch (Exception ex) when (ex is IOException or FormatException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"smoke: the script '{path}' cannot be read: {ex.Message}");
            return null;
        }
        var (server, serverOptions) = await StartServerAsync(scratch);
        ReturningAccount? seed = null;
        var player = new TouchScriptPlayer(parsed,
            name => name == ReturningAccount.DoneCondition ? seed is { IsSeeded: true } : TouchScriptConditions.Holds(name),
            text => seed = ReturningAccount.Parse(text, serverOptions));
        var run = new SmokeScript(player, server);
        string stem = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(output)) ?? ".", Path.GetFileNameWithoutExtension(output));
        options.Frames = 0;
        options.BeforeFrame = host =>
        {
            run.m_host = host;
            seed?.Step();
            player.BeforeFrame(host.Context);
            // a wait on the server runs in real time: no need to race through frames meanwhile
            if (player.IsWaitingForCondition) Thread.Sleep(2);
        };
        player.Shot += name => run.m_host?.RequestScreenshot($"{stem}-{name}.png");
        options.StopWhen = () => player.IsDone && run.m_afterEnd++ >= SettleFrames;
        return run;
    }

    /// <summary>The local game server for a run from the boot, its database in the scratch folder; the game talks to it.</summary>
    public static async Task<(LocalServerHandle Server, ServerOptions Options)> StartServerAsync(string scratch)
    {
        var serverOptions = new ServerOptions
        {
            DataFolder = Path.Combine(Resources.AssetsRoot, "MasterData"),
            DatabasePath = Path.Combine(scratch, "server.db"),
        };
        var server = await LocalServer.StartAsync(serverOptions);
        NetManager.Domain = server.BaseUrl;
        return (server, serverOptions);
    }

    public async ValueTask DisposeAsync() => await m_server.DisposeAsync();
}
