/*
 * Times the way into the game and a frame of its world map, both headless and both inside a
 * temporary folder that is removed afterwards. TitleBootBench makes a new folder for each
 * iteration, starts a server in it, points the game at that server and steps frames until the
 * title shows. WorldMapFrameBench boots once without a server, fills in the user data itself,
 * moves to the map scene and then measures single frames. In both, the folders must be set before
 * the game starts.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine.Core;
using Engine.Device;
using Game.App;
using Game.Data;
using Game.Data.Net;
using Game.Outgame;
using Server;

namespace Bench;

/// <summary>
/// Cold start to a title that takes Play: the local game server starts on a fresh database and
/// the game boots headless until the title waits for the player.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 8)]
[MemoryDiagnoser]
public class TitleBootBench
{
    private string m_folder = "";

    [IterationSetup]
    public void Folder()
    {
        // A new directory for each iteration means that the server finds no database left by the
        // one before.
        m_folder = Directory.CreateTempSubdirectory("zor-bench-boot-").FullName;
        Platform.SetFolders(Path.Combine(m_folder, "data"), Path.Combine(m_folder, "cache"));
        Engine.Device.Diagnostics.EchoToStderr = false;
    }

    [Benchmark]
    public void BootToInteractiveTitle()
    {
        // The benchmark method is synchronous, so it blocks on the server's start, which is
        // therefore part of the measured time.
        var server = LocalServer.StartAsync(new ServerOptions
        {
            DatabasePath = Path.Combine(m_folder, "server.db"),
            DataFolder = Path.Combine(AppContext.BaseDirectory, "Assets", "MasterData"),
        }).GetAwaiter().GetResult();
        try
        {
            // The address is known only once the server is up, and must be set before the host
            // starts the boot scene.
            NetManager.Domain = server.BaseUrl;
            GameScenes.RegisterAll();
            // The host belongs to the try block, so it is disposed before the finally block stops
            // the server, and the game never outlives it.
            using var host = new HeadlessHost();
            host.Start(BootScene.SceneName);
            var deadline = DateTime.UtcNow.AddSeconds(60);
            // The pattern also fails for a null Instance or another scene, so the loop steps on
            // through the boot until the title reaches Show.
            while (SceneBase.Instance is not TitleScene { State: TitleScene.EState.Show })
            {
                if (DateTime.UtcNow > deadline) throw new TimeoutException("the title never took Play");
                host.Step();
            }
        }
        finally
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    [IterationCleanup]
    public void Cleanup()
    {
        Platform.SetFolders(null, null);
        // A folder that cannot be deleted because of an IOException is left behind and does not
        // fail the run.
        try { Directory.Delete(m_folder, true); } catch (IOException) { }
    }
}

/// <summary>One frame of the home's world map with its clouds breathing and the status bar counting.</summary>
[MemoryDiagnoser]
public class WorldMapFrameBench
{
    private HeadlessHost? m_host;
    private string m_folder = "";

    [GlobalSetup]
    public void Setup()
    {
        m_folder = Directory.CreateTempSubdirectory("zor-bench-map-").FullName;
        Platform.SetFolders(Path.Combine(m_folder, "data"), Path.Combine(m_folder, "cache"));
        Engine.Device.Diagnostics.EchoToStderr = false;
        GameScenes.RegisterAll();
        m_host = new HeadlessHost();
        m_host.Start(BootScene.SceneName);
        Until(() => SceneBase.Instance is TitleScene { State: TitleScene.EState.Show });
        // The user data is set before the scene change, so the map scene starts with these values.
        var user = DataManager.Instance!.UserData;
        user.m_arriveStageID = 40;
        user.m_ticketRecoveryTimeUTC = DateTime.MinValue;
        SequenceManager.Instance!.ChangeScene(SequenceManager.ESceneType.WorldMapScene);
        // Both parts are needed: the scene can be in place while the sequence manager is still
        // finishing the change.
        Until(() => SceneBase.Instance is WorldMapScene && SequenceManager.Instance!.State == SequenceManager.EState.STANDBY);
        // no server here: the home stops at its first fetch, so the map is set up as the home would
        var menu = Engine.SceneGraph.Templates.Get(HomeMenuManager.WorldMapMenuPrefabPath)!.Instantiate(null).GetComponent<UIWorldMapMenu>()!;
        menu.Create(_ => { });
        menu.UpdateWorldUnlock();
        // Lets 120 frames pass so that the menu's opening work is not measured.
        m_host.Step(120);
    }

    /// <summary>
    /// Steps frames until the condition holds, and none at all if it already does. The 60 seconds
    /// are wall-clock time and are checked between frames, so a scene that never arrives ends in an
    /// exception, not an endless loop.
    /// </summary>
    private void Until(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the scene never came up");
            m_host!.Step();
        }
    }

    [Benchmark]
    public void OneFrame() => m_host!.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        m_host?.Dispose();
        Platform.SetFolders(null, null);
        try { Directory.Delete(m_folder, true); } catch (IOException) { }
    }
}
