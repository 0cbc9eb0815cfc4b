using Engine.Core;
using Engine.Device;
using Game.Battle;
using Game.Dungeon;
using Game.Monsters;
using Game.Tests.Battle;

namespace Game.Tests.Monsters;

public sealed class BossStageFightTests
{
    [Fact]
    public void On_its_stage_the_boss_falls_in_the_turn_flow_drops_its_love_and_the_game_runs_at_full_speed_again()
    {
        using var run = new StageRun(28, 7);
        run.ToFirstChoice();
        var boss = Assert.Single(run.Dungeon.EnemyClassList.OfType<MonsterBossBase>());
        Assert.Equal(1, boss.m_haveLove);
        int loveNum = run.Play.StageInfo!.LoveNum;

        // the player is put beside the boss, facing it, sure to hit; one blow is enough
        var player = run.Player!;
        var beside = Enumerable.Range(0, 6).Select(d => Field.GetDirectionGrid(boss.Grid, (EDirection)d))
            .First(g => run.Dungeon.CanSpawnEnemy(g, false) && run.Dungeon.GetItemClass(g) == null);
        player.SetPosition(Field.Grid2Pos(beside));
        player.SetDirection(MonsterBase.GetBearingDirection(beside, boss.Grid));
        player.Params.Dex = 10000;
        boss.Params.HP = 1;
        Diagnostics.Clear();

        bool slowed = false;
        Assert.True(run.StepUntil(() =>
        {
            slowed |= boss.IsDeadSlowing && Clock.TimeScale == MonsterBossBase.DeadTimeScale;
            return !boss.IsAlive;
        }, 3000, r => r.Input.OnClickAttackButton()), $"the boss still stands; state {run.Game?.State}");
        Assert.True(slowed, "the killing blow did not slow the game");
        Assert.Equal(loveNum, run.Dungeon.ItemClassList.Count(MonsterBossBase.IsLoveItem));

        // the turn goes on to the next choice at full speed; any love is on the floor, carried or picked up
        Assert.True(run.StepUntil(() => run.IsChoosing, 3000));
        Assert.Equal(1f, Clock.TimeScale);
        Assert.Equal(loveNum, run.Dungeon.ItemClassList.Count(MonsterBossBase.IsLoveItem)
            + run.Dungeon.EnemyClassList.Sum(m => m.m_haveLove) + run.Play.Love);
        Assert.Empty(Diagnostics.Errors());
    }
}
