using Engine.Core;
using Engine.Device;
using Game.App;
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.Monsters;

namespace Bench;

/// <summary>
/// A 35 × 45 stage entered directly on a headless engine and brought to exactly 30 monsters; player
/// and monsters are kept alive so the turns can go on for as long as a benchmark runs.
/// </summary>
internal sealed class StageRig : IDisposable
{
    public const int StageID = 282;
    public const int MonsterCount = 30;
    private const int Seed = 11;
    private const int Tough = 999;

    private readonly string m_folder = Directory.CreateTempSubdirectory("zor-bench-").FullName;

    public HeadlessHost Host { get; }

    public StageRig()
    {
        Log.Enabled = false;
        Engine.Device.Diagnostics.EchoToStderr = false;
        Platform.SetFolders(m_folder, Path.Combine(m_folder, "cache"));
        GameScenes.RegisterAll();
        StartOptions.DirectStageID = StageID;
        StartOptions.DirectStageSeed = Seed;
        GameManager.ResetStageMusic();
        Host = new HeadlessHost(720, 1559);
        Host.Start(nameof(SequenceManager.ESceneType.DungeonScene));
        if (!Host.RunUntil(() => IsChoosing, 1200)) throw new InvalidOperationException($"the stage never reached its first choice ({GameManager.Instance?.State})");

        var dm = DungeonManager.Instance!;
        var size = dm.FieldData!.FieldSize;
        if (size.x != 35 || size.y != 45) throw new InvalidOperationException($"stage {StageID} is {size.x} x {size.y}");
        while (dm.EnemyClassList.Count > MonsterCount) dm.RemoveEnemy(dm.EnemyClassList[^1]);
        for (int tries = 0; dm.EnemyClassList.Count < MonsterCount && tries < 500; tries++)
        {
            var ground = dm.GetSpawnGroundMonster(1, -1);
            if (ground != null) dm.CreateEnemy(EMonster.MO_001_SSW_001, ground.Grid, EDirection.NONE);
        }
        if (dm.EnemyClassList.Count != MonsterCount) throw new InvalidOperationException($"only {dm.EnemyClassList.Count} monsters on the floor");
        KeepAlive();
    }

    public static bool IsChoosing => GameManager.Instance?.State == GameManager.EState.TURN_PLAYER_ACTION_SELECT;

    /// <summary>Full hit points all round, so nobody dies and the floor stays as populated.</summary>
    public static void KeepAlive()
    {
        var player = PlayerManager.Instance!.PlayerClass!;
        player.Params.HPMax = player.Params.HP = Tough;
        foreach (var m in DungeonManager.Instance!.EnemyClassList) m.Params.HPMax = m.Params.HP = Tough;
    }

    /// <summary>The player strikes forward: the choice a replay makes most, with no route search.</summary>
    public static void Choose() => GameInputManager.Instance!.OnClickAttackButton();

    public void Dispose()
    {
        Host.Dispose();
        StartOptions.DirectStageID = 0;
        StartOptions.DirectStageSeed = null;
        Platform.SetFolders(null, null);
        try
        {
            Directory.Delete(m_folder, true);
        }
        catch (IOException)
        {
        }
    }
}
