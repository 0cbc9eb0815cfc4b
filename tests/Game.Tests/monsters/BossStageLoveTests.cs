/*
 * Builds the floors of the stages whose monster table places a boss, twenty seeds apiece, and
 * checks that loves on the floor plus loves carried by enemies add up to the stage's LoveNum.
 * BossCount reads the expected number of bosses from the tables, so the tables must be loaded
 * before the stage list is filtered. One host is rebuilt for each stage and seed, and mismatches
 * are gathered as text and asserted together at the end.
 */
using Game.Data;
using Game.Monsters;
using Game.Tests.Dungeon;

namespace Game.Tests.Monsters;

public sealed class BossStageLoveTests
{
    /// <summary>How many bosses the stage's monster table places.</summary>
    private static int BossCount(StageData.StageInfo stage) =>
        StageData.GetMonsterTableInfo(stage.MonsterTableID)?.MonsterNums
            .Select((n, id) => MonsterData.GetMonsterInfo((EMonster)id)?.IsBoss == 1 ? n : 0).Sum() ?? 0;

    [Fact]
    public void On_every_boss_stage_the_stages_loves_lie_on_the_floor_or_are_carried_so_it_can_be_cleared()
    {
        FloorHost.LoadTables();
        var stages = StageData.s_stageDataList.Where(s => BossCount(s) > 0).ToList();
        // An empty list would let the loops below pass without building a single floor.
        Assert.NotEmpty(stages);
        var failures = new List<string>();
        using var host = new FloorHost();
        foreach (var stage in stages)
        {
            for (int seed = 1; seed <= 20; seed++)
            {
                host.Build(stage, seed);
                Assert.False(host.Dungeon.IsBuildFailed, host.Dungeon.BuildError);
                var enemies = host.Dungeon.EnemyClassList;
                var bosses = enemies.OfType<MonsterBossBase>().ToList();
                int onFloor = host.Dungeon.ItemClassList.Count(MonsterBossBase.IsLoveItem);
                int carried = enemies.Sum(e => e.m_haveLove);
                if (bosses.Count != BossCount(stage)) failures.Add($"stage {stage.ID} seed {seed}: {bosses.Count} bosses of {BossCount(stage)}");
                if (bosses.Any(b => b.m_haveLove != 1)) failures.Add($"stage {stage.ID} seed {seed}: a boss without its love");
                // With a LoveNum of 3 and one boss carrying 1, the other 2 must lie on the floor
                // or be carried by other enemies.
                if (onFloor + carried != stage.LoveNum) failures.Add($"stage {stage.ID} seed {seed}: {onFloor} on the floor + {carried} carried, {stage.LoveNum} wanted");
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(3)));
    }
}
