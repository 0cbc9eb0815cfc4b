using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.SceneGraph;
using Game.App;
using Game.Data;
using Game.Dungeon;

namespace Bench;

/// <summary>
/// A stage row of a 35 × 45 floor built and populated headless beside the asset service, as in the
/// game, and tap routes on it.
/// </summary>
[MemoryDiagnoser]
public class FloorPopulationBenchmarks
{
    private HeadlessHost m_host = null!;
    private DungeonManager m_dungeon = null!;
    private StageData.StageInfo m_stage = null!;
    private List<GridPos> m_cells = new();
    private int m_seed;

    [GlobalSetup]
    public void Setup()
    {
        Engine.Device.Log.Enabled = false;
        Engine.Device.Diagnostics.EchoToStderr = false;
        MonsterData.Init();
        StageData.Init();
        ItemDropData.Init();
        ItemData.InitCSV();
        m_stage = StageData.s_stageDataList.First(s => s.IsGenGround && s.Width == 35 && s.Height == 45);
        m_host = new HeadlessHost();
        var scene = m_host.Start(null);
        // the game's asset service, as in a stage: the floor finds it once and makes the mini-map markers from its set
        scene.Create(nameof(ResourceManager)).AddComponent<ResourceManager>();
        var layout = scene.Create("Layout", scene.Create("DungeonScene"));
        foreach (var kind in new[] { "Ground", "Gimmick", "Item", "Object", "Flag", "Enemy" }) scene.Create(kind, layout);
        m_dungeon = scene.Create("DungeonManager").AddComponent<DungeonManager>();
        Build();
        m_cells = m_dungeon.GroundClassList.Where(t => t.GetGroundType() is EGroundType.FLOOR or EGroundType.PATHWAY).Select(t => t.Grid).ToList();
    }

    [GlobalCleanup]
    public void Cleanup() => m_host.Dispose();

    private void Build()
    {
        ZorRandom.SetRandomSeed(m_seed++ & 1023);
        m_dungeon.Create(m_stage);
        m_host.Step();
    }

    [Benchmark]
    public bool BuildAndPopulate()
    {
        Build();
        return m_dungeon.IsCreated;
    }

    [Benchmark]
    public int PathSearches10000()
    {
        var rng = new Random(7);
        int total = 0;
        var bits = EGroundFlag.WALK | EGroundFlag.FLOAT | EGroundFlag.ITEM;
        for (int i = 0; i < 10000; i++)
        {
            var search = new AStar.ANodeManager();
            search.CalcRoute(m_cells[rng.Next(m_cells.Count)], m_cells[rng.Next(m_cells.Count)], 1, bits);
            total += search.GetRouteList().Count;
        }
        return total;
    }
}
