/*
 * Tests the four bosses in a walled room, from the pure shape of their skill areas up to whole
 * turns, cards, love items and death. Expected areas are built independently by walking
 * world-space steps, then compared with what the boss classes return. Turn tests force the skill
 * through the data row, place a player and a bystander, script the draws and let the boss choose
 * and act. The death tests watch the global clock scale and the count of slow-down holds, both of
 * which are static and must be back to normal when a test ends.
 */
using System.Numerics;
using Engine.Core;
using Engine.SceneGraph;
using Game.App;
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.IngameUI;
using Game.Monsters;
using Game.Tests.Battle;
using static Game.Battle.CharacterBase;
using static Game.Tests.Monsters.SkillRunner;

namespace Game.Tests.Monsters;

/// <summary>The four bosses: the love they carry, their phases, their areas, their cards and the slowed death.</summary>
public sealed class BossFamilyTests : IDisposable
{
    // a 15 × 15 room walled all round; the boss stands in its middle
    private static readonly string[] BigRoom = Enumerable.Range(0, 15)
        .Select(y => string.Join(",", Enumerable.Range(0, 15).Select(x => x == 0 || y == 0 || x == 14 || y == 14 ? "0" : "1")))
        .ToArray();

    /// <summary>
    /// Walls stand at 0 and 14, so six open cells lie between this one and the wall along a
    /// straight line.
    /// </summary>
    private static readonly GridPos Centre = new(7, 7);
    /// <summary>
    /// World distance between the centres of two neighbouring cells; a reach given in cells is
    /// multiplied by it to get a radius.
    /// </summary>
    private const float CellDistance = 0.866f;

    private readonly MonsterFixture m_m = new(BigRoom);

    public void Dispose() => m_m.Dispose();

    private BattleFixture F => m_m.F;

    private static readonly EMonster[] Bosses =
    {
        EMonster.MO_035_MGT_001, EMonster.MO_036_TDR_001, EMonster.MO_037_MDR_001, EMonster.MO_050_DNZ_001,
    };

    /// <summary>
    /// Raises the maximum together with the current hit points, so the monster survives a skill and
    /// a hit shows simply as fewer points than it began with.
    /// </summary>
    private MonsterBase Bystander(GridPos at, int hp = 999)
    {
        var b = m_m.Spawn(at);
        b.Params.HPMax = hp;
        b.Params.HP = hp;
        return b;
    }

    /// <summary>
    /// The cast throws if the id does not create a boss, so a wrong id fails here and not in a
    /// later check.
    /// </summary>
    private MonsterBossBase Boss(EMonster id, GridPos at, EDirection facing = EDirection.DOWN) => (MonsterBossBase)m_m.Spawn(at, id, facing);

    /// <summary>The world step from any cell to its neighbour in a direction: the same on every row of the hex grid.</summary>
    private static Vector3 Step(EDirection d) => Field.Grid2Pos(Field.GetDirectionGrid(Centre, d)) - Field.Grid2Pos(Centre);

    private static GridPos At(Vector3 world) => Field.Pos2Grid(world);

    /// <summary>
    /// Walks in world space and converts back at the end, because the grid offset of one direction
    /// can differ from row to row on a hex grid while the world step stays the same. Zero cells
    /// gives the starting cell.
    /// </summary>
    private static GridPos Ahead(GridPos from, EDirection d, int cells) => At(Field.Grid2Pos(from) + cells * Step(d));

    /// <summary>
    /// A cell with no ground counts as a wall too, so a walk also ends at the edge of the map.
    /// </summary>
    private bool IsWall(GridPos g) => F.Dungeon.GetGroundType(g) is EGroundType.WALL or EGroundType.NONE;

    // ---- the area of each boss for each facing ----

    public static IEnumerable<object[]> BossFacings() =>
        from id in Bosses from d in Enumerable.Range(0, 6) select new object[] { id, (EDirection)d };

    /// <summary>
    /// Runs every boss in all six facings, 24 cases, so a shape that is right only for some
    /// directions is caught.
    /// </summary>
    [Theory]
    [MemberData(nameof(BossFacings))]
    public void The_area_for_each_facing_is_the_bosses_shape_measured_in_world_steps(EMonster id, EDirection facing)
    {
        var boss = Boss(id, Centre, facing);
        var centre = Field.Grid2Pos(Centre);
        var expected = new List<GridPos>();
        List<GridPos> actual;
        switch (boss)
        {
            case Monster035MGT mgt:
                // straight ahead, then two sixth-turns to each side, each as far as the wall
                foreach (int turn in new[] { 0, -2, 2 })
                {
                    var dir = Field.GetDirectionDiff(facing, turn);
                    // The walk adds cells until the first wall and does not resume behind it. The
                    // limit of ten only bounds the loop, since the room's outer wall comes sooner:
                    // straight down from the centre, steps 1 to 6 are open and step 7 is wall.
                    for (int k = 1; k <= 10 && !IsWall(At(centre + k * Step(dir))); k++) expected.Add(At(centre + k * Step(dir)));
                }
                actual = new List<GridPos>();
                mgt.GetSkillAttackGrids(actual, facing);
                break;
            case Monster036TDR tdr:
                // three parallel lanes of three: ahead, and from the two front-side neighbours, all running ahead
                foreach (int lane in new[] { 0, -1, 1 })
                {
                    // The start is already a flamed cell, so k runs from 0. Each lane gives three
                    // cells and the open room nine in all; a side lane begins beside the boss but
                    // still runs along the facing, not along its own diagonal.
                    var start = centre + Step(Field.GetDirectionDiff(facing, lane));
                    for (int k = 0; k < 3; k++) expected.Add(At(start + k * Step(facing)));
                }
                var infos = new List<Monster036TDR.SkillAttackGridInfo>();
                tdr.GetSkillAttackGrids(infos, facing);
                Assert.All(infos, i => Assert.Equal(EffectBase.EEffect.FX_MO_036_TDR_Flame, i.effectID));
                actual = infos.Select(i => i.grid).ToList();
                break;
            default:
                // the thunder reaches three cells, the wave two: every ground cell that near, whatever the facing
                int reach = boss is Monster037MDR ? 3 : 2;
                // The ground cells are gathered from a wider circle and then cut by world
                // distance; the extra 0.01 keeps cells lying exactly on the radius from being lost
                // to rounding.
                expected = F.Dungeon.GetGroundClasses(Centre, 6).Select(t => t.Grid)
                    .Where(g => Vector3.Distance(Field.Grid2Pos(g), centre) <= reach * CellDistance + 0.01f).ToList();
                actual = boss is Monster037MDR
                    ? Monster037MDR.GetThunderGrids(F.Dungeon, boss.Grid, MonsterBase.GridRangeL)
                    : Monster050DNZ.GetWaveGrids(F.Dungeon, boss.Grid);
                // A full hex disc holds 1 + 6 + 12 cells within two steps, which is 19, and 18
                // more in the third ring, which is 37; the boss's own cell is included.
                Assert.Equal(reach == 3 ? 37 : 19, actual.Count);
                // These areas have no meaningful order, so both lists are sorted the same way
                // before the comparison.
                expected.Sort((a, b) => (a.y, a.x).CompareTo((b.y, b.x)));
                actual.Sort((a, b) => (a.y, a.x).CompareTo((b.y, b.x)));
                break;
        }
        // The lists are compared element by element, so for the beam and the flame the order of
        // the cells is checked as well, centre lane first.
        Assert.Equal(expected, actual);
        // A cell listed twice would show up here.
        Assert.Equal(actual.Count, actual.Distinct().Count());
    }

    [Theory]
    [InlineData("beam wall beside")]
    [InlineData("flame wall mid lane")]
    [InlineData("flame wall in front")]
    [InlineData("wave sheltered")]
    [InlineData("thunder through walls")]
    public void Walls_shape_the_area(string why)
    {
        switch (why)
        {
            case "beam wall beside":
            {
                // facing UP the beams go UP, LEFT_DOWN and RIGHT_DOWN; a wall beside stops one beam at once
                F.Walls(Field.GetDirectionGrid(Centre, EDirection.LEFT_DOWN));
                var mgt = (Monster035MGT)Boss(EMonster.MO_035_MGT_001, Centre, EDirection.UP);
                var cells = new List<GridPos>();
                mgt.GetSkillAttackGrids(cells, EDirection.UP);
                Assert.Contains(Field.GetDirectionGrid(Centre, EDirection.UP), cells);
                Assert.Contains(Field.GetDirectionGrid(Centre, EDirection.RIGHT_DOWN), cells);
                // This cell lies beyond the wall, so it proves that the beam stops there and does
                // not merely leave out the wall itself.
                Assert.DoesNotContain(Ahead(Centre, EDirection.LEFT_DOWN, 2), cells);
                // With the boss facing UP, the cell behind it lies between two beams and belongs
                // to neither.
                Assert.DoesNotContain(Ahead(Centre, EDirection.DOWN, 1), cells);
                break;
            }
            case "flame wall mid lane":
            case "flame wall in front":
            {
                var wall = Ahead(Centre, EDirection.DOWN, why == "flame wall in front" ? 1 : 2);
                F.Walls(wall);
                var tdr = (Monster036TDR)Boss(EMonster.MO_036_TDR_001, Centre);
                var infos = new List<Monster036TDR.SkillAttackGridInfo>();
                tdr.GetSkillAttackGrids(infos, EDirection.DOWN);
                var cells = infos.Select(i => i.grid).ToList();
                Assert.DoesNotContain(wall, cells);
                // the open cell beyond the wall is not flamed; the side lanes still burn in full
                Assert.DoesNotContain(Ahead(wall, EDirection.DOWN, 1), cells);
                // Of nine cells, a wall right in front takes the whole centre lane and leaves 6; a
                // wall on the lane's second cell takes that one and the third and leaves 7.
                Assert.Equal(why == "flame wall in front" ? 6 : 7, cells.Count);
                break;
            }
            case "wave sheltered":
            {
                // a wall between the boss and a cell two away shelters that cell from the wave
                var wall = Ahead(Centre, EDirection.DOWN, 1);
                var behind = Ahead(Centre, EDirection.DOWN, 2);
                F.Walls(wall);
                var cells = Monster050DNZ.GetWaveGrids(F.Dungeon, Centre);
                Assert.DoesNotContain(behind, cells);
                Assert.Contains(Ahead(Centre, EDirection.UP, 2), cells);
                // The same wall does not shelter the cell from the thunder, which sets the two
                // areas apart.
                Assert.Contains(behind, Monster037MDR.GetThunderGrids(F.Dungeon, Centre, MonsterBase.GridRangeL));
                break;
            }
            default:
            {
                F.Walls(Ahead(Centre, EDirection.DOWN, 1), Ahead(Centre, EDirection.DOWN, 2));
                var cells = Monster037MDR.GetThunderGrids(F.Dungeon, Centre, MonsterBase.GridRangeL);
                // Two walls in a row stand before this cell, and it is still struck because the
                // thunder goes by distance alone.
                Assert.Contains(Ahead(Centre, EDirection.DOWN, 3), cells);
                break;
            }
        }
    }

    // ---- the skill on the floor ----

    // where the player stands to set the boss off, and where a bystander monster stands in the area
    public static IEnumerable<object[]> Skills() => new[]
    {
        new object[] { EMonster.MO_035_MGT_001, EDirection.DOWN, 3, EDirection.RIGHT_UP, 2 },
        new object[] { EMonster.MO_036_TDR_001, EDirection.DOWN, 2, EDirection.RIGHT_DOWN, 1 },
        new object[] { EMonster.MO_037_MDR_001, EDirection.DOWN, 2, EDirection.UP, 3 },
        new object[] { EMonster.MO_050_DNZ_001, EDirection.DOWN, 2, EDirection.UP, 1 },
    };

    [Theory]
    [MemberData(nameof(Skills))]
    public void The_skill_hits_the_player_and_the_monsters_in_its_area(EMonster id, EDirection toPlayer, int playerCells, EDirection toBystander, int bystanderCells)
    {
        AlwaysSkill(id);
        var p = F.Player(Ahead(Centre, toPlayer, playerCells), hp: 999);
        // The boss starts facing UP while the player stands below it. Its beam and flame areas
        // depend on the facing, so those two reach the player only if the boss turns towards it as
        // part of the skill.
        var boss = Boss(id, Centre, EDirection.UP);
        var by = Bystander(Ahead(Centre, toBystander, bystanderCells));
        var byStart = by.Grid;
        // The boss's cell is entered into the player's view by hand, and this has to happen before
        // the boss chooses.
        F.Dungeon.GetPlayerViewGrids().Add(boss.Grid);
        using var draws = DrawScript.Rules();
        FamilyDriver.ChooseAndAct(m_m, boss);
        // A turn spent on the skill leaves the phase counter at zero; the trigger test below shows
        // it moving to 1 when the skill is not chosen.
        Assert.Equal(0, boss.m_aiChangeTurn);
        Assert.Equal(1, boss.SkillCount);
        Assert.True(p.Params.HP < 999, "the player was not hit");
        Assert.True(by.Params.HP < 999, "the monster in the area was not hit");
        // The boss stands inside or beside its own area and must not be hurt by it.
        Assert.Equal(boss.Params.HPMax, boss.Params.HP);
        if (boss is Monster050DNZ)
        {
            // the adjacent one slides a cell outward; the one two cells off stays but is hurt
            Assert.Equal(Ahead(byStart, toBystander, 1), by.Grid);
            Assert.Equal(Ahead(Centre, toPlayer, playerCells), p.Grid);
        }
    }

    [Fact]
    public void The_wave_handles_the_far_ones_first_and_each_rolls_its_own_hit()
    {
        var near = Bystander(Ahead(Centre, EDirection.DOWN, 1));
        var far1 = Bystander(Ahead(Centre, EDirection.UP, 2));
        var far2 = Bystander(Ahead(Centre, EDirection.LEFT_UP, 2));
        var order = Monster050DNZ.SortFarthestFirst(new CharacterBase[] { near, far1, far2 }, Field.Grid2Pos(Centre));
        Assert.Same(near, order[2]);
        // Both far monsters are two cells off, so either may come first; they are compared as a
        // set, and only the near one has a fixed place.
        Assert.Equal(new HashSet<CharacterBase> { far1, far2 }, order.Take(2).ToHashSet());
    }

    [Theory]
    [InlineData(EMonster.MO_035_MGT_001)]
    [InlineData(EMonster.MO_037_MDR_001)]
    public void The_trigger_needs_the_player_near_enough(EMonster id)
    {
        AlwaysSkill(id);
        // three cells off is outside the thunder's trigger; for the beam a blocked line does it
        var p = F.Player(Ahead(Centre, EDirection.DOWN, id == EMonster.MO_037_MDR_001 ? 3 : 2), hp: 999);
        if (id == EMonster.MO_035_MGT_001) F.Walls(Ahead(Centre, EDirection.DOWN, 1));
        var boss = Boss(id, Centre);
        F.Dungeon.GetPlayerViewGrids().Add(boss.Grid);
        using var draws = DrawScript.Rules();
        Choose(boss);
        Assert.NotEqual(MonsterBase.EAttackState.Skill, boss.m_attackState);
        Assert.Equal(1, boss.m_aiChangeTurn);
        _ = p;
    }

    [Fact]
    public void Without_the_skill_the_boss_chases_five_choices_then_flips_every_six()
    {
        // With a skill rate of zero no choice is spent on the skill, so each of them counts
        // towards the phase change.
        MonsterFixture.Row(EMonster.MO_037_MDR_001).m_skillRate = 0;
        var boss = Boss(EMonster.MO_037_MDR_001, Centre);
        var phases = new List<bool>();
        using var draws = DrawScript.Rules();
        for (int i = 0; i < 18; i++)
        {
            // No action is carried out between the choices, so the last one is cleared by hand
            // before the boss chooses again.
            boss.TurnAction = ETurnAction.NONE;
            Choose(boss, i + 1);
            phases.Add(boss.m_isAIPatternC);
        }
        // The phase is noted after each choice: 1 to 5 are false, 6 to 11 true, 12 to 17 false and
        // 18 true again. The first stretch is one shorter than the later ones, and the eighteenth
        // choice is there to show the second flip back.
        var expected = Enumerable.Repeat(false, 5).Concat(Enumerable.Repeat(true, 6)).Concat(Enumerable.Repeat(false, 6)).Append(true);
        Assert.Equal(expected, phases);
    }

    // ---- the cards ----

    // the user stands in the middle facing DOWN; a monster where the card reaches, and one where it does not
    public static IEnumerable<object[]> Cards() => new[]
    {
        new object[] { EMonster.MO_035_MGT_001, EDirection.DOWN, 4, EDirection.DOWN, -1 },
        new object[] { EMonster.MO_036_TDR_001, EDirection.LEFT_DOWN, 1, EDirection.DOWN, 4 },
        new object[] { EMonster.MO_037_MDR_001, EDirection.UP, 2, EDirection.UP, 3 },
        new object[] { EMonster.MO_050_DNZ_001, EDirection.RIGHT_UP, 1, EDirection.UP, 3 },
        new object[] { EMonster.MO_035_MGT_001, EDirection.NONE, 0, EDirection.NONE, 0 },
        new object[] { EMonster.MO_036_TDR_001, EDirection.NONE, 0, EDirection.NONE, 0 },
        new object[] { EMonster.MO_037_MDR_001, EDirection.NONE, 0, EDirection.NONE, 0 },
        new object[] { EMonster.MO_050_DNZ_001, EDirection.NONE, 0, EDirection.NONE, 0 },
    };

    /// <summary>
    /// Rows with NONE leave the room empty except for the user: the card must still run to its end
    /// and leave the user unhurt and in place.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cards))]
    public void The_card_strikes_its_area_from_the_user_and_spares_the_user(EMonster id, EDirection toHit, int hitCells, EDirection toMiss, int missCells)
    {
        var user = F.Player(Centre, hp: 999);
        user.SetDirection(EDirection.DOWN);
        user.Params.Atk = 20;
        var hit = toHit == EDirection.NONE ? null : Bystander(Ahead(Centre, toHit, hitCells));
        var hitStart = hit?.Grid;
        // the beam reaches every open cell of the line; a cell off all three beams stays clear
        var miss = toMiss == EDirection.NONE ? null
            : Bystander(missCells < 0 ? Ahead(Centre, EDirection.RIGHT_DOWN, 1) : Ahead(Centre, toMiss, missCells));
        using var draws = DrawScript.Rules();
        int frames = 0;
        var card = CardMonster(user, id);
        // The card is driven one frame at a time for as long as it reports that it is still
        // running; the limit turns a card that hangs into a failure.
        while (card.UpdateCardSkill())
        {
            F.Step();
            Assert.True(++frames < 3000, "the card skill never ended");
        }
        FamilyDriver.Settle(m_m);
        Assert.Equal(999, user.Params.HP);
        Assert.Equal(Centre, user.Grid);
        if (hit != null)
        {
            Assert.True(hit.Params.HP < 999, "the monster in the card's area was not hit");
            // The wave also pushes: a monster next to the user ends one cell further out in the
            // same direction.
            if (id == EMonster.MO_050_DNZ_001) Assert.Equal(Ahead(hitStart!.Value, toHit, 1), hit.Grid);
        }
        if (miss != null) Assert.Equal(999, miss.Params.HP);
        // The hit time is turned into frames at 30 a second. The final call, which reports the
        // end, is not counted, so one frame less is accepted: one second needs at least 29. This
        // holds with nobody in reach too.
        if (id == EMonster.MO_050_DNZ_001) Assert.True(frames >= (int)(Monster050DNZ.SkillHitTime * 30f) - 1, "the wave came before its second");
    }

    // ---- the love ----

    [Theory]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(2, false)]
    public void A_boss_in_play_carries_the_floors_first_love_and_drops_it_at_death(int lovesOnFloor, bool isIngame)
    {
        var p = F.Player(Ahead(Centre, EDirection.UP, 5));
        var loves = Enumerable.Range(0, lovesOnFloor)
            .Select(i => F.Dungeon.CreateItem(MonsterFixture.Item(ItemData.MissionLoveItemID), Ahead(Centre, EDirection.DOWN, 3 + i), EDirection.NONE, false)!)
            .ToList();
        // An ordinary item lies on the floor as well, to show that the boss takes and counts only
        // love items.
        F.Dungeon.CreateItem(MonsterFixture.Item(MonsterFixture.SwordItemID), Ahead(Centre, EDirection.UP, 3), EDirection.NONE, false);
        Assert.All(loves, l => Assert.True(MonsterBossBase.IsLoveItem(l)));
        var boss = Boss(EMonster.MO_035_MGT_001, Centre);
        if (!isIngame)
        {
            // Spawning has already made the boss take a love, so that one is discarded and the
            // creation is repeated as not in play, which must pick up nothing.
            boss.m_haveLove = 0;
            boss.Create(false);
        }
        int carried = isIngame && lovesOnFloor > 0 ? 1 : 0;
        Assert.Equal(carried, boss.m_haveLove);
        // With two loves, the boss in play carries one and leaves one. In the other case one is
        // also left, because the love taken at the spawn was thrown away and the second creation
        // took none.
        int onFloor = lovesOnFloor - (isIngame ? carried : 1);
        Assert.Equal(onFloor, F.Dungeon.ItemClassList.Count(MonsterBossBase.IsLoveItem));
        if (carried == 1) Assert.False(loves[0].IsAlive && F.Dungeon.ItemClassList.Contains(loves[0]));
        if (!isIngame) return;

        // Other drops are removed, so that only the carried love can fall.
        boss.m_haveItems.Clear();
        boss.TakeDamage(p, 99999, false, 0f, EDamageType.NormalDamage, false, EState.STANDBY);
        F.FramesUntil(() => !boss.IsAlive, 3000);
        // The love comes back to the floor at death: with two at the start, the one left lying and
        // the one dropped make two again, and with none nothing is added.
        Assert.Equal(lovesOnFloor, F.Dungeon.ItemClassList.Count(MonsterBossBase.IsLoveItem));
    }

    // ---- the slowed death ----

    private MonsterBossBase DyingBoss(EMonster id, GridPos at)
    {
        // One hit point left means the next blow kills, while the death still runs through the
        // boss's normal damage handling.
        var boss = Boss(id, at);
        boss.Params.HP = 1;
        return boss;
    }

    [Theory]
    [InlineData("one boss")]
    [InlineData("two bosses in one turn")]
    [InlineData("stage cleared while slowed")]
    [InlineData("game over while slowed")]
    [InlineData("stage left while slowed")]
    public void The_killing_blow_slows_the_game_until_the_reaction_ends_and_the_scale_comes_back_to_one(string how)
    {
        var p = F.Player(Ahead(Centre, EDirection.UP, 5));
        var a = DyingBoss(EMonster.MO_035_MGT_001, Centre);
        var b = how == "two bosses in one turn" ? DyingBoss(EMonster.MO_050_DNZ_001, Ahead(Centre, EDirection.DOWN, 3)) : null;
        a.TakeDamage(p, 50, false, 0f, EDamageType.SkillAttackDamage, false, EState.STANDBY);
        // the second falls a moment later in the same turn, while the first still reacts
        b?.TakeDamage(p, 50, false, 0.1f, EDamageType.SkillAttackDamage, false, EState.STANDBY);
        // The slow-down is awaited first, so the cases below interrupt it while it is really
        // active.
        F.FramesUntil(() => a.IsDeadSlowing);
        Assert.Equal(MonsterBossBase.DeadTimeScale, Clock.TimeScale);
        switch (how)
        {
            case "two bosses in one turn":
                F.FramesUntil(() => b!.IsDeadSlowing);
                F.FramesUntil(() => !a.IsDeadSlowing, 3000);
                // the first one's end does not cut the second one's slow-down short
                Assert.True(b!.IsDeadSlowing);
                Assert.Equal(MonsterBossBase.DeadTimeScale, Clock.TimeScale);
                F.FramesUntil(() => !b.IsDeadSlowing, 3000);
                break;
            case "stage cleared while slowed":
                // No frame is stepped after this call, so the scale must be back to one by the
                // time the state change returns.
                F.Game.ChangeState(GameManager.EState.GAMECLEAR);
                break;
            case "game over while slowed":
                F.Game.ChangeState(GameManager.EState.GAMEOVER);
                break;
            case "stage left while slowed":
                Objects.Destroy(F.Game);
                // One frame runs after the destruction before the scale is read.
                F.Step();
                break;
            default:
                F.FramesUntil(() => !a.IsDeadSlowing, 3000);
                break;
        }
        Assert.Equal(1f, Clock.TimeScale);
        // A scale of one is not enough on its own; a hold left behind would still be counted here.
        Assert.Equal(0, GameTimeScale.HoldCount);
        // In these cases the stage has ended and the boss need not finish dying. The others play
        // on until every boss is gone, to see that the end of the death does not change the scale
        // again.
        if (how.EndsWith("while slowed")) return;
        F.FramesUntil(() => !a.IsAlive && (b == null || !b.IsAlive), 3000);
        Assert.Equal(1f, Clock.TimeScale);
    }

    [Fact]
    public void A_hit_that_does_not_kill_leaves_the_speed_alone()
    {
        var p = F.Player(Ahead(Centre, EDirection.UP, 5));
        var boss = Boss(EMonster.MO_036_TDR_001, Centre);
        // A foreign slow-down is set up first, because at normal speed a release made by mistake
        // would not show.
        var pause = GameTimeScale.Slow(0.5f);
        boss.TakeDamage(p, 1, false, 0f, EDamageType.NormalDamage, false, EState.STANDBY);
        F.FramesUntil(() => boss.IsStandby(), 3000);
        // the boss's reaction end gives back only its own hold, never another slow-down's
        Assert.False(boss.IsDeadSlowing);
        Assert.Equal(0.5f, Clock.TimeScale);
        // The hold is static state, so the test gives back its own and checks that nothing else
        // was holding the clock.
        GameTimeScale.Release(pause);
        Assert.Equal(1f, Clock.TimeScale);
    }
}
