/*
 * Checks what monsters share below their species code: creation from an id, waking and choosing an
 * action, and the movement and search helpers. Each test case gets its own MonsterFixture, because
 * xUnit builds a new class instance per case and disposes it afterwards. A typical test places the
 * player, spawns monsters, calls one decision method and reads back TurnAction, m_moveDirection or
 * the goal fields. Loops that repeat a decision by hand set TurnAction back to NONE before each
 * pass.
 */
using Engine.Device;
using Game.App;
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.Monsters;
using Game.Tests.Battle;
using static Game.Battle.CharacterBase;
using ELogType = Game.IngameUI.UIIngameLog.ELogType;

namespace Game.Tests.Monsters;

public sealed class MonsterRegistryTests : IDisposable
{
    private readonly MonsterFixture m_m = new();

    public void Dispose() => m_m.Dispose();

    public static IEnumerable<object[]> EveryId() =>
        Enum.GetValues<EMonster>().Where(i => i > EMonster.MO_RANDOM && i < EMonster.MAX).Select(i => new object[] { i });

    [Theory]
    [MemberData(nameof(EveryId))]
    public void Every_id_spawns_a_species_that_reports_its_first_variant(EMonster id)
    {
        string name = id.ToString();
        // Variants report the _001 id of their species: cutting the last four characters of
        // MO_002_KAT_003 and adding _001 gives MO_002_KAT_001. The two KOM ids named here are the
        // exception and report themselves.
        var expected = id is EMonster.MO_025_KOM_002 or EMonster.MO_025_KOM_003 ? id : Enum.Parse<EMonster>(name[..^4] + "_001");
        var m = m_m.Spawn(new GridPos(3, 3), id);
        Assert.Equal(expected, m.GetMonsterID());
        Assert.NotNull(m.MonsterInfo);
        Assert.Equal(expected, m.MonsterInfo!.m_id);
        Assert.Equal(m.MonsterInfo.m_hpMax, m.Params.HP);
        Assert.NotNull(m.HPBarClass);
    }

    [Theory]
    [InlineData(EMonster.INVALID)]
    [InlineData(EMonster.MO_RANDOM)]
    [InlineData(EMonster.MAX)]
    public void An_id_outside_the_list_is_reported_and_spawns_nothing(EMonster id)
    {
        Assert.Null(m_m.F.Dungeon.SpawnEnemy(id, new GridPos(3, 3), EDirection.DOWN, false));
        Assert.Contains(m_m.F.Reports, r => r.Level == DiagnosticLevel.Error);
    }

    [Fact]
    public void An_id_without_a_row_is_reported_and_spawns_nothing()
    {
        // The first variant's row is removed while the third is requested. The error naming
        // MO_002_KAT_001 shows that the lookup goes through the reported id, and nothing may stay
        // on the enemy list.
        MonsterData.s_monsterDataList.RemoveAll(r => r.m_id == EMonster.MO_002_KAT_001);
        Assert.Null(m_m.F.Dungeon.SpawnEnemy(EMonster.MO_002_KAT_003, new GridPos(3, 3), EDirection.DOWN, false));
        Assert.Contains(m_m.F.Reports, r => r.Level == DiagnosticLevel.Error && r.Message.Contains("MO_002_KAT_001"));
        Assert.Empty(m_m.F.Dungeon.EnemyClassList);
    }
}

public sealed class MonsterNapAndChoiceTests : IDisposable
{
    private readonly MonsterFixture m_m = new();

    public void Dispose() => m_m.Dispose();

    private BattleFixture F => m_m.F;

    private List<ELogType> Logs => F.Log.m_raised.Select(r => r.Type).ToList();

    /// <summary>
    /// The roll is a strict less-than: with a chance of 2000, a draw of 1999 naps and 2000 stays
    /// awake. The nap takes the third whole-number draw, so another roll added before it would
    /// shift this script.
    /// </summary>
    [Theory]
    [InlineData(1999, true)]
    [InlineData(2000, false)]
    public void The_nap_roll_at_creation_compares_with_the_rows_nap_chance(int draw, bool naps)
    {
        MonsterFixture.Row(EMonster.MO_001_SSW_001).m_nap = 2000;
        // card roll, table-item roll, then the nap roll
        using var draws = DrawScript.Rules(null, new[] { 9999, 9999, draw });
        var m = m_m.Spawn(new GridPos(3, 3), awake: false);
        Assert.Equal(naps, m.CheckStatus(ECharacterStatus.ST_101_MonsterNap));
    }

    [Theory]
    [InlineData(3, new[] { ELogType.INGAME_LOG_ST_001_SLEEP_02 })]
    [InlineData(99, new[] { ELogType.INGAME_LOG_DEAD_MONSTER, ELogType.INGAME_LOG_ST_001_SLEEP_02 })]
    public void A_hit_wakes_a_napper_which_then_skips_one_choice(int damage, ELogType[] lines)
    {
        var p = m_m.Player(new GridPos(3, 4));
        var m = m_m.Spawn(new GridPos(3, 3));
        m.SetMonsterNap();
        m.SelectTurnAction();
        Assert.Equal(ETurnAction.TURN_END, m.TurnAction);
        m.TurnAction = ETurnAction.NONE;
        m.TakeDamage(p, damage, false, 0f, EDamageType.NormalDamage, false, EState.STANDBY);
        F.FramesUntil(() => !m.IsAlive || m.IsStandby() || m.State == EState.DEAD);
        Assert.False(m.CheckStatus(ECharacterStatus.ST_101_MonsterNap));
        // the nap's own end line comes first; the monster's wake-up line follows the death line
        var tail = Logs.Where(l => l is ELogType.INGAME_LOG_DEAD_MONSTER or ELogType.INGAME_LOG_ST_001_SLEEP_02).TakeLast(lines.Length);
        Assert.Equal(lines, tail);
        if (damage >= m.Params.HPMax) return;
        m.SelectTurnAction();
        // The first choice after waking is used up without an action; only the second picks the
        // adjacent player and attacks.
        Assert.Equal(ETurnAction.NONE, m.TurnAction);
        m.SelectTurnAction();
        Assert.Equal(ETurnAction.ATTACK, m.TurnAction);
        Assert.Same(p, m.m_targetCharacter);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_monster_attack_ends_whether_it_rests_idle_or_dizzy(bool confused)
    {
        var p = m_m.Player(new GridPos(3, 5), 200);
        var m = m_m.Spawn(new GridPos(3, 4));
        if (confused) m.AddStatus(ECharacterStatus.ST_003_Confusion, 5, 0f, 0);
        F.Step();
        m.m_targetCharacter = p;
        m.TurnAction = ETurnAction.ATTACK;
        SkillRunner.RunAttack(F, m, 900);
        Assert.Equal(ETurnAction.TURN_END, m.TurnAction);
        Assert.True(m.IsStandby());
    }

    [Fact]
    public void A_seen_player_in_the_same_area_becomes_the_goal_and_the_monster_closes_in()
    {
        var p = m_m.Player(new GridPos(3, 7));
        var m = m_m.Spawn(new GridPos(3, 2));
        // The monster takes the area number of the player's cell, which puts the two in the same
        // area although they stand five cells apart.
        m.AreaNo = F.Dungeon.FieldData!.GetChipData(p.Grid)!.AreaNo;
        m.ActionAI();
        Assert.Equal((p.Grid, true), (m.m_destinationGrid, m.m_isDestinationPlayer));
        Assert.Equal(ETurnAction.MOVE, m.TurnAction);
        Assert.True(FieldFixture.HexDistance(m.NextTurnGrid, p.Grid) < FieldFixture.HexDistance(m.Grid, p.Grid));
    }

    [Fact]
    public void Without_a_goal_in_a_corridor_the_left_turn_rule_decides()
    {
        m_m.Player(new GridPos(6, 8));
        var m = m_m.Spawn(new GridPos(3, 3), facing: EDirection.DOWN);
        // With -1 the monster belongs to no room, so ActionAI finds no goal and falls back on the
        // left-turn rule, which keeps straight on while the cell ahead is free.
        m.AreaNo = -1;
        m.ActionAI();
        Assert.Equal(NoGoal, m.m_destinationGrid);
        Assert.Equal((ETurnAction.MOVE, EDirection.DOWN), (m.TurnAction, m.m_moveDirection));
    }

    private static readonly GridPos NoGoal = new(-1, -1);

    /// <summary>
    /// Facing DOWN, the tries run DOWN, RIGHT_DOWN, LEFT_DOWN, then the two upper diagonals, and UP
    /// last. A monster in a cell blocks it, but a player met in a tried cell is attacked, as in the
    /// row with DOWN blocked and the player at RIGHT_DOWN. With all six cells taken the turn ends,
    /// and the direction is not compared.
    /// </summary>
    [Theory]
    [InlineData(new EDirection[0], -1, ETurnAction.MOVE, EDirection.DOWN)]
    [InlineData(new[] { EDirection.DOWN }, -1, ETurnAction.MOVE, EDirection.RIGHT_DOWN)]
    [InlineData(new[] { EDirection.DOWN, EDirection.RIGHT_DOWN }, -1, ETurnAction.MOVE, EDirection.LEFT_DOWN)]
    [InlineData(new[] { EDirection.DOWN, EDirection.RIGHT_DOWN, EDirection.LEFT_DOWN, EDirection.RIGHT_UP, EDirection.LEFT_UP }, -1, ETurnAction.MOVE, EDirection.UP)]
    [InlineData(new[] { EDirection.DOWN }, (int)EDirection.RIGHT_DOWN, ETurnAction.ATTACK, EDirection.RIGHT_DOWN)]
    [InlineData(new[] { EDirection.DOWN, EDirection.RIGHT_DOWN, EDirection.LEFT_DOWN, EDirection.RIGHT_UP, EDirection.LEFT_UP, EDirection.UP }, -1, ETurnAction.TURN_END, EDirection.NONE)]
    public void The_left_turn_rule_tries_ahead_then_ever_wider_turns(EDirection[] blocked, int playerDir, ETurnAction action, EDirection dir)
    {
        var at = new GridPos(3, 4);
        m_m.Player(playerDir < 0 ? new GridPos(6, 8) : Field.GetDirectionGrid(at, (EDirection)playerDir));
        foreach (var b in blocked) m_m.Spawn(Field.GetDirectionGrid(at, b));
        var m = m_m.Spawn(at, facing: EDirection.DOWN);
        m.AI_MoveLeftTurnRule();
        Assert.Equal(action, m.TurnAction);
        if (action != ETurnAction.TURN_END) Assert.Equal(dir, m.m_moveDirection);
    }

    /// <summary>
    /// From (3, 5) towards (3, 1) the nearest step is UP. Once that cell is taken, RIGHT_UP and
    /// LEFT_UP are equally near and the earlier one wins. An angry monster does not go round: it
    /// attacks the blocker, even though that is another monster.
    /// </summary>
    [Theory]
    [InlineData(false, false, ETurnAction.MOVE, EDirection.UP)]
    [InlineData(true, false, ETurnAction.MOVE, EDirection.RIGHT_UP)]
    [InlineData(true, true, ETurnAction.ATTACK, EDirection.UP)]
    public void The_destination_step_takes_the_nearest_free_cell_earlier_direction_first_and_anger_strikes_a_blocker(bool blockUp, bool anger, ETurnAction action, EDirection dir)
    {
        m_m.Player(new GridPos(6, 8));
        var at = new GridPos(3, 5);
        MonsterBase? blocker = blockUp ? m_m.Spawn(Field.GetDirectionGrid(at, EDirection.UP)) : null;
        var m = m_m.Spawn(at);
        if (anger) m.AddStatus(ECharacterStatus.ST_021_Anger, 5, 0f, 0);
        m.AI_MoveDestination(new GridPos(3, 1));
        Assert.Equal((action, dir), (m.TurnAction, m.m_moveDirection));
        if (anger) Assert.Same(blocker, m.m_targetCharacter);
    }

    [Fact]
    public void No_progress_twice_drops_the_goal()
    {
        m_m.Player(new GridPos(6, 8));
        var m = m_m.Spawn(new GridPos(1, 1));
        m.AreaNo = -1;
        // the goal lies behind the corner wall: no neighbour is nearer
        m.m_destinationGrid = new GridPos(0, 0);
        for (int i = 0; i < 2; i++)
        {
            m.TurnAction = ETurnAction.NONE;
            m.ActionAI();
            Assert.Equal(ETurnAction.TURN_END, m.TurnAction);
        }
        // Two failures are tolerated and the goal is kept; the third call finds the count at 2,
        // drops the goal and resets the count.
        Assert.Equal(2, m.m_destinationNotMoveCount);
        m.TurnAction = ETurnAction.NONE;
        m.ActionAI();
        Assert.Equal((NoGoal, 0), (m.m_destinationGrid, m.m_destinationNotMoveCount));
    }

    [Fact]
    public void Two_moves_in_one_turn_follow_on_when_the_player_has_no_actions_left()
    {
        var p = m_m.Player(new GridPos(6, 8));
        p.TurnActionNum = 0;
        var m = m_m.Spawn(new GridPos(3, 2), facing: EDirection.DOWN);
        m.AreaNo = -1;
        // The maximum is raised before the turn starts. One choice and one start are enough for
        // both steps: the monster picks the second move itself while the frames run, going from
        // (3, 2) to (3, 4).
        m.DefaultTurnActionMax = 2;
        m.OnTurnStart(1);
        m.SelectTurnAction();
        m.StartTurnAction();
        F.FramesUntil(() => m.TurnAction == ETurnAction.TURN_END && m.IsStandby());
        Assert.Equal(new GridPos(3, 4), m.Grid);
    }
}

public sealed class MonsterMovementLibraryTests : IDisposable
{
    /// <summary>
    /// Rows are y and columns x, both from 0, and 0 is wall. The floor covers 1 to 8 each way, with
    /// a single pillar at (4, 3) that the wall and line tests depend on.
    /// </summary>
    private static readonly string[] Hall =
    {
        "0,0,0,0,0,0,0,0,0,0",
        "0,1,1,1,1,1,1,1,1,0",
        "0,1,1,1,1,1,1,1,1,0",
        "0,1,1,1,0,1,1,1,1,0",
        "0,1,1,1,1,1,1,1,1,0",
        "0,1,1,1,1,1,1,1,1,0",
        "0,1,1,1,1,1,1,1,1,0",
        "0,1,1,1,1,1,1,1,1,0",
        "0,1,1,1,1,1,1,1,1,0",
        "0,0,0,0,0,0,0,0,0,0",
    };

    private readonly MonsterFixture m_m = new(Hall);

    public void Dispose() => m_m.Dispose();

    private static GridPos N(GridPos g, EDirection d) => Field.GetDirectionGrid(g, d);

    [Fact]
    public void Random_step_boxed_in_ends_the_turn_after_exactly_ten_draws()
    {
        m_m.Player(new GridPos(8, 8));
        var at = new GridPos(6, 5);
        for (int d = 0; d < 6; d++) m_m.Spawn(N(at, (EDirection)d));
        var m = m_m.Spawn(at);
        // Opened after the spawns so that their rolls do not count. Each direction drawn points at
        // a taken cell, and after ten tries the random step gives up.
        using var draws = DrawScript.Rules();
        m.AI_MoveRandom();
        Assert.Equal((ETurnAction.TURN_END, 10), (m.TurnAction, draws.IntCalls));
    }

    [Fact]
    public void Escape_strikes_on_the_third_adjacent_choice_and_a_step_away_resets_the_count()
    {
        var p = m_m.Player(new GridPos(5, 5));
        var m = m_m.Spawn(N(p.Grid, EDirection.UP));
        var seen = new List<ETurnAction>();
        for (int i = 0; i < 4; i++)
        {
            m.TurnAction = ETurnAction.NONE;
            m.AI_MoveEscape(false);
            seen.Add(m.TurnAction == ETurnAction.ATTACK ? ETurnAction.ATTACK : ETurnAction.NONE);
            // Cancels the planned step, so the next pass again starts from the cell beside the
            // player. The attack on pass three restarts the count, which is why pass four does not
            // strike.
            m.NextTurnPos = m.Pos;
        }
        Assert.Equal(new[] { ETurnAction.NONE, ETurnAction.NONE, ETurnAction.ATTACK, ETurnAction.NONE }, seen);
        p.SetPosition(Field.Grid2Pos(new GridPos(8, 8)));
        m.AI_MoveEscape(false);
        Assert.Equal(0, m.m_aiEscapeAttackCount);
    }

    /// <summary>
    /// The counter works in a cycle of ten: 4 still follows walls, 5 to 9 move at random, and 10 is
    /// back to walls. Wall following takes no whole-number draws, which is how the two are told
    /// apart.
    /// </summary>
    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    [InlineData(9, true)]
    [InlineData(10, false)]
    public void Escape_follows_walls_for_five_turns_then_moves_at_random_for_five(int counter, bool random)
    {
        m_m.Player(new GridPos(8, 8));
        var m = m_m.Spawn(new GridPos(1, 4), facing: EDirection.UP);
        m.m_aiEscapeChangeRandomTurn = counter;
        using var draws = DrawScript.Rules();
        m.AI_MoveEscape(false);
        Assert.Equal(random, draws.IntCalls > 0);
        Assert.Equal(ETurnAction.MOVE, m.TurnAction);
    }

    [Fact]
    public void Near_wall_directions_count_the_cells_before_the_wall()
    {
        m_m.Player(new GridPos(8, 8));
        var m = m_m.Spawn(new GridPos(4, 4));
        var walls = m.GetNearWallDirection();
        // The pillar at (4, 3) touches the monster, so no cell lies between; downwards, rows 5 to
        // 8 are free before the border at 9.
        Assert.Equal(0, walls[EDirection.UP]);
        Assert.Equal(4, walls[EDirection.DOWN]);
        Assert.True(m.IsGridAdjacentWall());
    }

    /// <summary>
    /// The player is four cells up in each row. Four steps find it, three stop one short, and in
    /// column 4 the pillar at (4, 3) blocks the line.
    /// </summary>
    [Theory]
    [InlineData(6, 5, 6, 1, 4, EDirection.UP)]
    [InlineData(6, 5, 6, 1, 3, EDirection.NONE)]
    [InlineData(4, 5, 4, 1, 4, EDirection.NONE)]
    public void The_line_search_walks_n_cells_and_stops_at_walls(int mx, int my, int px, int py, int n, EDirection expected)
    {
        m_m.Player(new GridPos(px, py));
        var m = m_m.Spawn(new GridPos(mx, my));
        Assert.Equal(expected, m.IsGridLinePlayer(n, EGroundFlag.WALK));
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void The_radius_search_of_size_three_reaches_two_cells(int distance, bool found)
    {
        var at = new GridPos(6, 7);
        var target = at;
        // Stepping cell by cell makes the distance a count of hex steps. A range of size three
        // counts the monster's own cell as the first, so two steps are found and three are not.
        for (int i = 0; i < distance; i++) target = N(target, EDirection.UP);
        var p = m_m.Player(target);
        var m = m_m.Spawn(at);
        Assert.Equal(found ? p : null, m.SearchNextTurnAroundGridPlayer(MonsterBase.GridRangeM));
    }

    [Fact]
    public void Balanced_directions_hold_the_hit_direction_at_least_twice_and_never_redraw_the_facing_forever()
    {
        m_m.Player(new GridPos(8, 8));
        var m = m_m.Spawn(new GridPos(4, 5), facing: EDirection.DOWN);
        var dirs = m.GetBalanceDirectionRandom(6, 2, EDirection.UP);
        Assert.Equal(6, dirs.Length);
        Assert.True(dirs.Count(d => d == EDirection.UP) >= 2);
        // the redraws are the only rule draws: the shuffle takes none of them
        using (var draws = DrawScript.Rules(null, Enumerable.Repeat((int)EDirection.DOWN, 3 * MonsterBase.BalanceDirectionDrawMax)))
        {
            // Each scripted draw returns the facing, which is normally redrawn. The three picks
            // therefore use up BalanceDirectionDrawMax draws apiece and then keep DOWN instead of
            // looping on.
            var stuck = m.GetBalanceDirectionRandom(3, 0, EDirection.UP);
            Assert.Equal(3 * MonsterBase.BalanceDirectionDrawMax, draws.IntCalls);
            Assert.All(stuck, d => Assert.Equal(EDirection.DOWN, d));
        }
    }

    [Fact]
    public void The_balanced_shuffle_leaves_the_rule_sequence_alone_and_replays_with_the_seed()
    {
        m_m.Player(new GridPos(8, 8));
        var m = m_m.Spawn(new GridPos(4, 5), facing: EDirection.DOWN);

        // the rule sequence as the pick draws it: four directions, each redrawn while it is the facing, then whatever comes next
        ZorRandom.SetRandomSeed(41);
        // Six directions less the two reserved for UP leave four to draw. The inner count starts
        // at 1 because the first draw belongs to the limit as well.
        var drawn = new List<EDirection>();
        for (int i = 0; i < 4; i++)
        {
            var r = (EDirection)ZorRandom.Random(0, 6);
            for (int n = 1; r == EDirection.DOWN && n < MonsterBase.BalanceDirectionDrawMax; n++) r = (EDirection)ZorRandom.Random(0, 6);
            drawn.Add(r);
        }
        // This is the value right after the picks. If the shuffle used a rule draw, the same call
        // after GetBalanceDirectionRandom would no longer line up with it.
        int next = ZorRandom.Random(0, 1_000_000);

        ZorRandom.SetRandomSeed(41);
        var dirs = m.GetBalanceDirectionRandom(6, 2, EDirection.UP);
        Assert.Equal(next, ZorRandom.Random(0, 1_000_000));
        var rest = dirs.ToList();
        // Remove takes out one match at a time, so two calls drop the two reserved blows and keep
        // any UP that was drawn. Sorting both sides then ignores the shuffle.
        rest.Remove(EDirection.UP);
        rest.Remove(EDirection.UP);
        Assert.Equal(drawn.Order(), rest.Order());

        // the order comes from the seed all the same, and it does change
        ZorRandom.SetRandomSeed(41);
        Assert.Equal(dirs, m.GetBalanceDirectionRandom(6, 2, EDirection.UP));
        var orders = new HashSet<string>();
        for (int seed = 0; seed < 40; seed++)
        {
            ZorRandom.SetRandomSeed(seed);
            // The key records only where UP stands: UP in places 1 and 4 gives -1,1,-1,-1,4,-1.
            orders.Add(string.Join(",", m.GetBalanceDirectionRandom(6, 2, EDirection.UP).Select((d, i) => d == EDirection.UP ? i : -1)));
        }
        Assert.True(orders.Count > 1, "the two blows at the target always came in the same places");
    }

    [Fact]
    public void A_guard_forgets_its_chest_once_opened()
    {
        m_m.Player(new GridPos(8, 8));
        var chestObject = new Engine.SceneGraph.SceneObject("Chest");
        chestObject.Transform.Position = Field.Grid2Pos(new GridPos(5, 6));
        var chest = chestObject.AddComponent<ObjectTreasure>();
        m_m.F.Dungeon.ObjectClassList.Add(chest);
        var m = m_m.Spawn(new GridPos(5, 4));
        Assert.True(m.AI_MoveAroundTreasure());
        Assert.Same(chest, m.m_chaseTargetTreasure);
        chest.m_state = ObjectTreasure.ETreasureState.OPENED;
        m.TurnAction = ETurnAction.NONE;
        // An opened chest gives nothing to guard: the call returns false and the held reference is
        // cleared.
        Assert.False(m.AI_MoveAroundTreasure());
        Assert.Null(m.m_chaseTargetTreasure);
    }
}
