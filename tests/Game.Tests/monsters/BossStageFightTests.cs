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
        // any free floor cell beside it will do, the player's own or one by the start included
        var around = Enumerable.Range(0, 6).Select(d => Field.GetDirectionGrid(boss.Grid, (EDirection)d)).ToList();
        bool Clear(GridPos g) => run.Dungeon.CanGroundWalk(g) && run.Dungeon.GetObjectClass(g) == null && run.Dungeon.GetItemClass(g) == null;
        var beside = around.FirstOrDefault(g => Clear(g) && run.Dungeon.GetEnemyClass(g) == null, new GridPos(-1, -1));
        // hemmed in by the first turn's moves: a monster that carries no love makes way
        if (beside.x < 0 && around.FirstOrDefault(g => Clear(g) && run.Dungeon.GetEnemyClass(g) is { IsBoss: false, m_haveLove: 0, m_haveItems.Count: 0 }, new GridPos(-1, -1)) is { x: >= 0 } taken)
        {
            run.Dungeon.RemoveEnemy(run.Dungeon.GetEnemyClass(taken)!);
            run.Boot.Host.Step();
            beside = taken;
        }
        Assert.True(beside.x >= 0, $"no free cell beside the boss at {boss.Grid}: " + string.Join(", ", around.Select(g =>
            $"{g} walk {run.Dungeon.CanGroundWalk(g)} enemy {run.Dungeon.GetEnemyClass(g)?.Owner.Name} object {run.Dungeon.GetObjectClass(g)?.Owner.Name} item {run.Dungeon.GetItemClass(g)?.Owner.Name}")));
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
