using System.Diagnostics;
using System.Globalization;
using Engine.Assets;
using Engine.Device;
using Engine.RaylibHost;
using Game.App;
using Game.Checks;
using Game.Data.Net;
using Server;

namespace Smoke;

/// <summary>
/// The boot as the player's start runs it, timed: a fresh data folder, the local server starting on
/// a worker thread while the window opens, frames at the game's own rate, until the first frame in
/// which a tap on the title's Play would reach it. Prints the time from the process's start to that
/// frame; the figure is reported, not held against a limit.
/// </summary>
internal sealed class BootTime : IAsyncDisposable
{
    // a boot that has not reached the title by then has failed
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private Task<LocalServerHandle?> m_server = Task.FromResult<LocalServerHandle?>(null);
    private ServerAssetGroups? m_groups;
    private double m_window = -1;
    private int m_frames;

    public string? Failure { get; private set; }

    /// <summary>The frames the window ran.</summary>
    public int Frames => m_frames;

    public static BootTime Start(WindowOptions options)
    {
        var serverOptions = new ServerOptions
        {
            DataFolder = Path.Combine(Resources.AssetsRoot, "MasterData"),
            DatabasePath = Path.Combine(Platform.PersistentDataFolder, "server.db"),
            AssetsFolder = Path.Combine(Resources.AssetsRoot, ResourceManager.AssetGroupsFolder),
        };
        var run = new BootTime();
        var server = run.m_server = Task.Run(async () =>
        {
            var handle = await LocalServer.StartAsync(serverOptions);
            NetManager.Domain = handle.BaseUrl;
            var groups = run.m_groups = new ServerAssetGroups(new Uri(new Uri(handle.BaseUrl), Protocol.ApiRoutes.AssetsRoot));
            ResourceManager.CatalogueFactory = () => new EngineAssetCatalogue(groups);
            _ = groups.WarmUpAsync(nameof(ResourceManager.EAssetLabels.System));
            return (LocalServerHandle?)handle;
        });
        BootGate.Set(NoProblem(server), null);
        DateTime processStart = Process.GetCurrentProcess().StartTime;
        double Since() => (DateTime.Now - processStart).TotalSeconds;
        options.FixedStep = false;
        options.Frames = 0;
        options.BeforeFrame = _ =>
        {
            if (run.m_window < 0) run.m_window = Since();
            run.m_frames++;
        };
        options.StopWhen = () =>
        {
            double now = Since();
            if (TouchScriptConditions.Holds("play"))
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"boot: {now:0.00} s to a title that takes Play (the window's first frame at {run.m_window:0.00} s, {run.m_frames} frames)"));
                return true;
            }
            if (now < Patience.TotalSeconds) return false;
            run.Failure = $"the title did not take Play within {Patience.TotalSeconds:0} s of the start";
            return true;
        };
        return run;
    }

    // the check's server has no words for the window: a start that fails is the gate's report
    private static async Task<StartupProblemScene.Problem?> NoProblem(Task start)
    {
        await start;
        return null;
    }

    public async ValueTask DisposeAsync()
    {
        // a failed start is the boot's own failure, reported by the gate on the diagnostics channel
        LocalServerHandle? server = null;
        try { server = await m_server; }
        catch (Exception ex) when (ex is IOException or InvalidOperationException or DatabaseStartException or System.Net.Sockets.SocketException) { }
        m_groups?.Dispose();
        if (server != null) await server.DisposeAsync();
    }
}
