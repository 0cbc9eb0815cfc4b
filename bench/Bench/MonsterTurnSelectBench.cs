/*
 * Measures only how monsters decide their turn, not how they carry it out. Setup generates a floor
 * from a fixed seed, places the player on an empty cell and spawns the monsters awake. SelectTurns
 * then prepares all monsters, sorts them and lets them choose in that order; it steps no frame and
 * starts no action. The dungeon manager holds the monsters, and the list is fetched from it on
 * each call.
 */
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Rendering;
using Game.App;
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.IngameUI;
using Game.Monsters;

namespace Bench;

/// <summary>
/// The monsters' choice phase on a generated 35 × 45 floor: 30 awake monsters refresh their
/// distance key, are sorted bosses first then nearest first, and each chooses its turn.
/// </summary>
[MemoryDiagnoser]
public class MonsterTurnSelectBench
{
    private HeadlessHost m_host = null!;
    private DungeonManager m_dungeon = null!;
    private int m_turn;

    [GlobalSetup]
    public void Setup()
    {
        Engine.Device.Log.Enabled = false;
        Engine.Device.Diagnostics.EchoToStderr = false;
        MonsterData.Init();
        m_host = new HeadlessHost();
        var scene = m_host.Start(null);
        var sys = scene.Create("System");
        sys.AddComponent<EffectManager>();
        var game = sys.AddComponent<GameManager>();
        game.m_uiIngameLogClass = sys.AddComponent<UIIngameLog>();
        var players = sys.AddComponent<PlayerManager>();
        var dungeonObject = scene.Create("DungeonScene");
        m_dungeon = dungeonObject.AddComponent<DungeonManager>();
        // Seeded before the generator runs, so the random draws for the floor repeat from run to
        // run.
        ZorRandom.SetRandomSeed(7);
        var field = new Field();
        field.CreateFieldMapData(new MapGenerator().Generate(35, 45, new MapGenerator.RoomInfo(4, 4, 10, 2)), null);
                var ground = scene.Create("Ground", dungeonObject);
        m_dungeon.UseField(field, ground.Transform);

        var player = PlaceholderCharacter.Create<Player>(null, "PC_001_MTG", true, new Color(0.3f, 0.5f, 1f));
        player.ChangeState(CharacterBase.EState.INIT);
        player.SetPosition(Field.Grid2Pos(m_dungeon.GetEmptyGround(-1)!.Grid));
        players.m_playerClass = player;
        var ids = new[] { EMonster.MO_001_SSW_001, EMonster.MO_002_KAT_001, EMonster.MO_003_ONK_001, EMonster.MO_035_MGT_001 };
        for (int i = 0; i < 30; i++)
        {
            var g = m_dungeon.GetEmptyGround(-1);
            // A missing empty cell, or a spawn that returns null, just leaves one monster out, so
            // 30 is the upper limit. The kind follows i and not the number spawned: i = 5 takes
            // ids[1].
            if (g == null) continue;
            m_dungeon.SpawnEnemy(ids[i % ids.Length], g.Grid, EDirection.DOWN, false)?.ResetMonsterNap();
        }
        m_host.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup() => m_host.Dispose();

    [Benchmark]
    public int SelectTurns()
    {
        m_turn++;
        var list = m_dungeon.EnemyClassList;
        // This pass must finish before the sort, which reads the distances refreshed here. It also
        // sets every NextTurnPos to the monster's current Pos before the first one chooses.
        foreach (var m in list)
        {
            m.OnTurnStart(m_turn);
            m.NextTurnPos = m.Pos;
            m.UpdatePlayerToDistance();
        }
        // A boss at distance 9 comes before a plain monster at distance 1; among equals in rank, 3
        // comes before 5. List.Sort is not stable, so monsters at the same distance may come out
        // in either order.
        list.Sort((a, b) => a.IsBoss != b.IsBoss ? (a.IsBoss ? -1 : 1) : a.PlayerToDistance.CompareTo(b.PlayerToDistance));
        int moves = 0;
        for (int i = 0; i < list.Count; i++)
        {
            list[i].SelectTurnAction();
            if (list[i].TurnAction == CharacterBase.ETurnAction.MOVE) moves++;
        }
        return moves;
    }
}
