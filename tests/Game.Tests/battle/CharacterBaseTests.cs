/*
 * Pins down how a battle character behaves through its turns: clamped stats, stacked abilities,
 * the states an action passes through, the action and skip counters, facing and animation queries.
 * The characters come mainly from BattleFixture, which also steps frames and gathers reports. A
 * turn is driven by hand: OnTurnStart loads the counters, SetTurnAction picks the action and its
 * standby state, StartTurnAction runs it, and frames are stepped until TURN_END with the character
 * back in standby. The player test also replaces the static player table, so it has to put the old
 * one back.
 */
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using static Game.Battle.CharacterBase;

namespace Game.Tests.Battle;

public sealed class CharacterBaseTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case sees characters or
    /// reports left by another case's fixture.
    /// </summary>
    private readonly BattleFixture m_f = new();

    public void Dispose() => m_f.Dispose();

    [Fact]
    public void Stats_clamp_hit_points_and_the_displayed_totals()
    {
        // The 10 is the maximum HP: -3 is raised to 0 and 50 is cut to 10. Lowering HPMax to 4
        // afterwards drags the current HP down from 10 to 4.
        var p = new CharacterParams("PC", 1, 5, 10, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, ESound.Invalid);
        p.HP = -3;
        Assert.Equal(0, p.HP);
        p.HP = 50;
        Assert.Equal(10, p.HP);
        p.HPMax = 4;
        Assert.Equal(4, p.HP);
        Assert.Equal((1f, 1f, EGroundFlag.WALK), (p.AttackPower, p.DefensePower, p.MoveGroundFlag));

        var c = m_f.Monster(new GridPos(2, 2));
        // The displayed total adds Params and ExtParams before clamping: 1000 + 200 shows as 999,
        // and a defence of -5 shows as 0.
        c.Params.Atk = 1000;
        c.ExtParams.Atk = 200;
        c.Params.Def = -5;
        Assert.Equal((999f, 0f), (c.TotalAtkDisp, c.TotalDefDisp));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_player_has_its_table_row_stats_and_without_the_row_is_reported_and_still_stands(bool hasRow)
    {
        // The table is static and outlives this test, so the finally block restores it even when
        // an assertion throws.
        var saved = PlayerData.s_playerDataList;
        try
        {
            var row = new PlayerData.PlayerInfo(new Protocol.Rules.MasterRow("PlayerData", 1, "MTG,PLAYER_N_MTG,3,40,7,5,9000,400,300,12,Bone_HandL,Bone_HandR".Split(',')));
            PlayerData.s_playerDataList = hasRow ? new() { row } : new();
            // Clearing just before the player is built means that the reports checked below come
            // from its creation alone.
            m_f.Reports.Clear();
            var player = Engine.SceneGraph.Objects.Create("Player").AddComponent<Player>();
            player.Create(EPlayer.MTG, null);

            var p = player.Params;
            if (hasRow)
            {
                Assert.Equal((row.Level, row.HpMax, row.HpMax, (float)row.Atk, (float)row.Def), (p.Level, p.HP, p.HPMax, p.Atk, p.Def));
                Assert.Equal((row.Dex, row.Avo, row.CriticalHitRate), (p.Dex, p.Avo, p.CriticalHitRate));
                Assert.DoesNotContain(m_f.Reports, e => e.Source == "Player");
            }
            else
            {
                // With no row the player falls back to level 1 with 1 of 1 HP, and an error is
                // reported instead of an exception being thrown.
                Assert.Equal((1, 1, 1), (p.Level, p.HP, p.HPMax));
                Assert.Contains(m_f.Reports, e => e.Level == Engine.Device.DiagnosticLevel.Error && e.Source == "Player");
            }
        }
        finally
        {
            PlayerData.s_playerDataList = saved;
        }
    }

    [Fact]
    public void Abilities_stack_their_stats_and_invalid_is_never_held()
    {
        // Each copy of AVO_UP_ATTACK adds 1000, so two give 2000 and deleting one takes away a
        // single copy, leaving 1000.
        var c = m_f.Monster(new GridPos(2, 2));
        c.AddAbility(EAbility.AVO_UP_ATTACK);
        c.AddAbility(EAbility.AVO_UP_ATTACK);
        c.AddAbility(EAbility.PARAM_UP_CRITICAL);
        Assert.Equal((2000, 1000), (c.AbilityParams.Avo, c.AbilityParams.CriticalHitRate));
        c.DeleteAbility(EAbility.AVO_UP_ATTACK);
        Assert.Equal(1000, c.AbilityParams.Avo);
        c.AddAbility(EAbility.INVALID);
        Assert.False(c.CheckAbility(EAbility.INVALID));
    }

    [Fact]
    public void A_character_is_standby_one_step_after_init_with_no_action()
    {
        var c = m_f.Monster(new GridPos(2, 2));
        Assert.Equal(EState.INIT, c.State);
        m_f.Step();
        Assert.Equal((EState.STANDBY, ETurnAction.NONE), (c.State, c.TurnAction));
        Assert.True(c.IsStandby());
    }

    /// <summary>
    /// ATTACK has no standby state of its own and waits in plain STANDBY, while the other three
    /// actions each have one.
    /// </summary>
    [Theory]
    [InlineData(ETurnAction.ITEM_PUT, EState.ITEM_PUT_STANDBY, 2)]
    [InlineData(ETurnAction.ITEM_PICKUP, EState.ITEM_PICKUP_STANDBY, 2)]
    [InlineData(ETurnAction.ATTACK, EState.STANDBY, 2)]
    [InlineData(ETurnAction.MOVE, EState.MOVE_STANDBY, 2)]
    public void Actions_walk_standby_running_end_and_back_to_standby(ETurnAction action, EState standby, int frames)
    {
        var c = m_f.Bare<StubCharacter>("stub");
        c.SetPosition(Field.Grid2Pos(new GridPos(2, 2)));
        // The step takes the character out of INIT before an action is set.
        m_f.Step();
        c.SetTurnAction(action);
        Assert.Equal(standby, c.State);
        c.StartTurnAction();
        Assert.Equal(frames, m_f.FramesUntil(() => c.TurnAction == ETurnAction.TURN_END && c.IsStandby()));
    }

    [Fact]
    public void Every_start_spends_an_action_even_without_one()
    {
        var c = m_f.Monster(new GridPos(2, 2));
        // The turn grants one action and each start takes one without a floor at zero: 1 - 2 = -1.
        c.OnTurnStart(1);
        c.SetTurnAction(ETurnAction.NONE);
        c.StartTurnAction();
        c.StartTurnAction();
        Assert.Equal(-1, c.TurnActionNum);
    }

    [Fact]
    public void A_skipped_turn_reports_turn_end_and_the_counter_reloads_with_slow()
    {
        var c = m_f.Monster(new GridPos(2, 2));
        m_f.Step();
        // A pending skip outranks Fast: the turn ends at once with 0 actions, and the skip is used
        // up.
        c.TurnSkipNum = 1;
        c.AddStatus(ECharacterStatus.ST_004_Fast2, 5, 0, 0);
        c.OnTurnStart(1);
        Assert.Equal((ETurnAction.TURN_END, EState.STANDBY, 0, 0), (c.TurnAction, c.State, c.TurnActionNum, c.TurnSkipNum));
        c.AddStatus(ECharacterStatus.ST_005_Slow2, 5, 0, 0);
        Assert.Equal(1, c.TurnSkipNum);
        // With the skip cleared, turn 2 grants its one action and Slow immediately loads the next
        // skip, so the character acts every other turn. OldTurn then holds the previous turn
        // number, 1.
        c.TurnSkipNum = 0;
        c.OnTurnStart(2);
        Assert.Equal((1, 1), (c.TurnActionNum, c.TurnSkipNum));
        Assert.Equal(1, c.OldTurn);
    }

    [Fact]
    public void Fast_doubles_actions_and_attacks()
    {
        var c = m_f.Monster(new GridPos(2, 2));
        c.AddStatus(ECharacterStatus.ST_004_Fast2, 5, 0, 0);
        c.OnTurnStart(1);
        Assert.Equal((2, 2), (c.TurnActionNum, c.TurnAttackNum));
    }

    [Fact]
    public void A_stunned_move_still_runs_through_and_stays_on_its_cell()
    {
        var c = m_f.Monster(new GridPos(3, 3));
        m_f.Step();
        c.AddStatus(ECharacterStatus.ST_013_Stan, 3, 0, 0);
        // The target is set to the neighbouring cell first, yet once MOVE is chosen under the stun
        // it reads as the character's own cell. The action must still run to TURN_END.
        c.NextTurnPos = Field.Grid2Pos(new GridPos(3, 4));
        c.SetTurnAction(ETurnAction.MOVE);
        Assert.Equal(new GridPos(3, 3), c.NextTurnGrid);
        c.StartTurnAction();
        m_f.FramesUntil(() => c.TurnAction == ETurnAction.TURN_END && c.IsStandby());
        Assert.Equal(new GridPos(3, 3), c.Grid);
    }

    [Fact]
    public void Facing_turns_smoothly_in_016_seconds_and_a_snap_ends_the_turn()
    {
        var c = m_f.Monster(new GridPos(3, 3));
        c.SetDirectionSlerp(EDirection.UP);
        Assert.True(c.IsRotating);
        // Asking again for the same direction neither stops the rotation nor lengthens it: 5
        // frames still finish it.
        c.SetDirectionSlerp(EDirection.UP);
        Assert.Equal(5, m_f.FramesUntil(() => !c.IsRotating));
        c.SetDirectionSlerp(EDirection.DOWN);
        // The snap cancels the turn towards DOWN, so the final direction is the snapped one.
        c.SetDirection(EDirection.LEFT_UP);
        Assert.False(c.IsRotating);
        Assert.Equal(EDirection.LEFT_UP, c.Direction);
    }

    [Fact]
    public void A_character_without_an_animation_controller_reports_invalid()
    {
        var c = m_f.Bare<Game.Monsters.MonsterPlain>("bare");
        c.PlayAnimation(CharaAnimation.EAnimation.ATTACK_001);
        Assert.Equal(CharaAnimation.EAnimation.INVALID, c.GetCurrentAnimation());
        Assert.False(c.IsPlayAnimation(CharaAnimation.EAnimation.ATTACK_001));
    }
}
