/*
 * Tests the species that strike in bursts, as monsters and as cards, and the archer's plain shot.
 * The burst tests script the draws to their minimum, which fixes how the blows split between the
 * facing and the opposite side. The archer is checked twice: its choice of action alone in a small
 * fixture, and a whole turn in a real stage, where the shot has to happen within the normal turn
 * flow.
 */
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.Monsters;
using Game.Tests.Battle;
using static Game.Battle.CharacterBase;
using static Game.Tests.Monsters.FamilyDriver;

namespace Game.Tests.Monsters;

public sealed class MultiStrikeFamilyTests : IDisposable
{
    private readonly MonsterFixture m_m = new();

    public void Dispose() => m_m.Dispose();

    // the burst with every draw at its minimum: two blows toward the facing (DOWN), four UP
    public static IEnumerable<object[]> Family() => new[]
    {
        new object[] { EMonster.MO_021_KAR_001, new GridPos(3, 5), 0 },
        new object[] { EMonster.MO_009_YOI_001, new GridPos(3, 7), 4 },
    };

    [Theory]
    [MemberData(nameof(Family))]
    public void The_burst_gives_the_player_two_blows_and_the_other_four_fall_elsewhere(EMonster id, GridPos playerAt, int arrowsLeft)
    {
        // The row is changed before the spawn, because a monster takes its values from the row
        // when it is made.
        SkillAlways(id).m_skillAtk = 20f;
        var p = m_m.Player(playerAt, 500);
        // It starts out facing UP, away from the player, so the DOWN expected at the end shows
        // that the burst left it turned towards him.
        var m = m_m.Spawn(Here, id, EDirection.UP);
        var above = m_m.Spawn(new GridPos(3, 3));
        // With 500 hit points, both the player and this monster outlast the burst, and their
        // losses can be read afterwards.
        above.Params.HPMax = above.Params.HP = 500;
        using var draws = DrawScript.Rules();
        m.TurnAction = ETurnAction.NONE;
        m.SelectTurnAction();
        Assert.Equal(MonsterBase.EAttackState.Skill, m.m_attackState);
        m.StartTurnAction();
        var burst = (MonsterBurstFamily)m;
        // The directions are settled as soon as the attack starts, so they can be counted before
        // any frame is stepped: 2 + 4 = 6 blows.
        Assert.Equal(2, burst.m_burstDirections.Count(d => d == EDirection.DOWN));
        Assert.Equal(4, burst.m_burstDirections.Count(d => d == EDirection.UP));
        m_m.F.FramesUntil(() => m.TurnAction == ETurnAction.TURN_END && m.IsStandby(), 3000);
        Settle(m_m);
        Assert.True(p.Params.HP < 500);
        Assert.True(above.Params.HP < 500, "the monster in the way of the other blows is struck as well");
        Assert.Equal(EDirection.DOWN, m.Direction);
        // every arrow found someone and was used up
        Assert.Empty(m_m.F.Dungeon.ItemClassList);
        _ = arrowsLeft;
    }

    /// <summary>
    /// Two of the six blows go DOWN to the target and four go UP, where nobody stands. For the
    /// archer those four remain as arrows on the floor; the other species leaves none, hence 4 and
    /// 0 in the data.
    /// </summary>
    [Theory]
    [MemberData(nameof(Family))]
    public void The_card_bursts_around_the_user_aimed_by_his_facing_and_missed_arrows_stay_as_worn_arrows(EMonster id, GridPos playerAt, int arrowsLeft)
    {
        var p = m_m.Player(Here, 500);
        p.SetDirection(EDirection.DOWN);
        var target = m_m.Spawn(playerAt);
        target.Params.HPMax = target.Params.HP = 500;
        using var draws = DrawScript.Rules();
        UseCard(m_m, p, id);
        Assert.True(target.Params.HP < 500);
        Assert.Equal(500, p.Params.HP);
        var arrows = m_m.F.Dungeon.ItemClassList.Where(i => i.ItemInfo!.ID == ItemData.ArrowItemID).ToList();
        Assert.Equal(arrowsLeft, arrows.Count);
        // The item master gives an arrow endurance 10, so the 1 found here shows that a missed
        // arrow comes to rest worn.
        Assert.All(arrows, a => Assert.Equal((PropItemBase.EState.IDLE, 1), (a.State, a.ItemInfo!.Endurance)));
    }
}

public sealed class ArcherLineTests
{
    [Fact]
    public void The_archer_finds_the_player_in_line_over_water_but_not_behind_a_wall_and_shoots_one_arrow_without_its_skill()
    {
        using var m = new MonsterFixture(null, new GridPos(3, 5), new GridPos(3, 6));
        m.Player(new GridPos(3, 8));
        // With no uses in the row the skill is ruled out, which leaves the plain shot as the
        // ranged choice.
        MonsterFixture.Row(EMonster.MO_009_YOI_001).m_skillCount = 0;
        var archer = m.Spawn(Here, EMonster.MO_009_YOI_001);
        archer.AreaNo = -1;
        archer.ActionAI();
        Assert.Equal(ETurnAction.ITEM_SHOT, archer.TurnAction);
        Assert.Equal(EDirection.DOWN, archer.m_moveDirection);

        // The cell that was water becomes a wall on the same line. A second archer is then
        // spawned, so the action chosen by the first cannot carry over.
        m.F.Walls(new GridPos(3, 6));
        archer = m.Spawn(Here, EMonster.MO_009_YOI_001);
        archer.AreaNo = -1;
        archer.ActionAI();
        Assert.NotEqual(ETurnAction.ITEM_SHOT, archer.TurnAction);
    }
}

/// <summary>The archer's plain shot in the turn flow of a real stage: one arrow down the line, felt or not by the player.</summary>
[Collection("Stage play")]
public sealed class ArcherShotTurnTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_its_skill_the_archer_looses_one_arrow_in_its_acting_phase(bool sure)
    {
        using var run = new StageRun(1, 7).ToFirstChoice();
        var dm = run.Dungeon;
        var player = run.Player!;
        // ToList takes a copy, because removing an enemy changes the list that is being walked.
        foreach (var m in dm.EnemyClassList.ToList()) dm.RemoveEnemy(m);
        foreach (var i in dm.ItemClassList.ToList()) dm.RemoveItem(i);
        run.Boot.Host.Step();

        // the player on a cell with a straight, open line of three cells; the archer at its end
        bool Open(GridPos c) => dm.CanGroundWalk(c) && dm.GetEnemyClass(c) == null && dm.GetObjectClass(c) == null && dm.GetGimmickClass(c) == null;
        GridPos? at = null;
        EDirection toPlayer = EDirection.NONE;
        foreach (var from in dm.GroundClassList.Select(g => g.Grid).Where(Open))
        {
            // The extra condition on at stops the search at the first direction that works; the
            // check after this loop then ends the outer one.
            for (int d = 0; d < (int)EDirection.MAX && at == null; d++)
            {
                var line = new List<GridPos>();
                var g = from;
                // g moves on one cell per step, so line holds the three cells beyond from, and its
                // last element is where the archer goes.
                for (int step = 0; step < 3; step++) line.Add(g = Field.GetDirectionGrid(g, (EDirection)d));
                if (!line.All(Open)) continue;
                player.SetPosition(Field.Grid2Pos(from));
                at = line[^1];
                toPlayer = Field.GetDirectionReverse(at.Value, (EDirection)d);
            }
            if (at != null) break;
        }
        Assert.True(at != null, "no open line on the floor");
        var archer = dm.SpawnEnemy(EMonster.MO_009_YOI_001, at!.Value, toPlayer, false)!;
        archer.ResetMonsterNap();
        // its skill is used up
        archer.m_skillCount = archer.MonsterInfo!.m_skillCount;
        // Against an avoidance of 0, a Dex of 10000 makes the arrow hit and a Dex of 0 makes it
        // miss, so neither case depends on luck.
        archer.Params.Dex = sure ? 10000 : 0;
        player.Params.Avo = 0;
        player.Params.HPMax = 200;
        player.Params.HP = 200;
        player.SetDirection(Field.GetDirectionReverse(player.Grid, toPlayer));
        run.Boot.Host.Step();

        bool shot = false;
        PropItemBase? arrow = null;
        int felt = 0;
        int turn = run.Play.Turn;
        // The stage was emptied and the archer is three cells away, so this attack strikes nobody
        // and only spends the player's turn.
        run.Input.OnClickAttackButton();
        Assert.True(run.StepUntil(() =>
        {
            // The shot state and the arrow last for just part of the turn, so they are sampled on
            // each frame; ??= keeps the first arrow seen.
            shot |= archer.State == CharacterBase.EState.ITEM_SHOT;
            arrow ??= archer.CurrentItemClass;
            if (player.Damage != 0) felt = player.Damage;
            // The turn number is needed as well, because the player could also choose before the
            // click and that alone would end the wait too soon.
            return run.IsChoosing && run.Play.Turn > turn;
        }, 3000), $"the turn never ended; state {run.Game?.State}");

        Assert.True(shot, "the archer never shot");
        Assert.NotNull(arrow);
        Assert.Equal(at.Value, archer.Grid);
        Assert.Equal(toPlayer, archer.Direction);
        if (sure)
        {
            Assert.InRange(felt, 1, 99);
            // The total loss equals the single damage value recorded, so no second arrow can have
            // struck.
            Assert.Equal(200 - felt, player.Params.HP);
        }
        else
        {
            Assert.Equal(-1, felt);
            Assert.Equal(200, player.Params.HP);
        }
        // an arrow that reached the player is used up, hit or miss
        Assert.DoesNotContain(arrow, dm.ItemClassList);
    }
}
