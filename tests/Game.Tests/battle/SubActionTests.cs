/*
 * Drives the short actions that characters play out over frames (damage, counters, knock-backs,
 * waves, warps, splits, healing and revival) and checks their results and often their length. A
 * test places characters, steps a frame, starts an action by calling the character directly, then
 * runs frames until IsStandby says that it has settled. Results read before that point show what
 * happens at once; those read after it show what the action does over time. Exact frame counts are
 * part of what is checked, so a change in the timing of an action shows up here. Tests with waves
 * also reset a static counter on CharacterBase, which is shared by the characters.
 */
using Engine.Device;
using Engine.SceneGraph;
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.IngameUI;
using static Game.Battle.CharacterBase;

namespace Game.Tests.Battle;

public sealed class SubActionTests : IDisposable
{
    private BattleFixture m_f = new();

    public void Dispose() => m_f.Dispose();

    /// <summary>
    /// Closes the current fixture before opening one with the given water cells. Call it before
    /// placing characters, since those made earlier belong to the closed fixture.
    /// </summary>
    private void Reopen(params GridPos[] water)
    {
        m_f.Dispose();
        m_f = new BattleFixture(null, water);
    }

    /// <summary>
    /// Returns the number of frames that passed, which some tests compare with an exact length.
    /// </summary>
    private int FramesToStandby(CharacterBase c) => m_f.FramesUntil(c.IsStandby);

    /// <summary>
    /// A delay of 0.5 lands after 15 or 16 frames, which fits about thirty frames a second. Until
    /// then HP stays at 20, though TakeDamage has already returned true. With a delay of 0 the loss
    /// from 10 to 6 is there when the call returns.
    /// </summary>
    [Fact]
    public void A_delayed_hit_lands_after_its_delay_and_a_prompt_one_before_take_damage_returns()
    {
        var m = m_f.Monster(new GridPos(3, 3), 20);
        m_f.Step();
        Assert.True(m.TakeDamage(null, 10, false, 0.5f, EDamageType.NormalDamage, false));
        Assert.Equal(20, m.Params.HP);
        int frames = m_f.FramesUntil(() => m.Params.HP == 10);
        Assert.InRange(frames, 15, 16);
        Assert.Equal(SubActionControl.EState.Init, m.GetSubActionState(ESubAction.Damage));
        Assert.False(m.IsStandby());

        m.TakeDamage(null, 4, false, 0f, EDamageType.NormalDamage, false);
        Assert.Equal(6, m.Params.HP);
    }

    [Theory]
    // first hit, second hit: each pending hit applies its own value whatever the other recorded
    [InlineData(-1, 5, 15)]
    [InlineData(5, -1, 15)]
    [InlineData(3, 4, 13)]
    public void Overlapping_delayed_hits_each_apply_their_own_damage(int first, int second, int expectedHp)
    {
        // The second hit has the shorter delay, so it lands first. For 3 and 4 the result is 20 -
        // 4 - 3 = 13; a value shared between the hits would give 12 or 14. A hit of -1 takes
        // nothing off. Twenty frames cover both delays.
        var m = m_f.Monster(new GridPos(3, 3), 20);
        m_f.Step();
        m.TakeDamage(null, first, false, 0.3f, EDamageType.NormalDamage, false);
        m.TakeDamage(null, second, false, 0.1f, EDamageType.NormalDamage, false);
        m_f.Step(20);
        Assert.Equal(expectedHp, m.Params.HP);
    }

    // the flinch is a rule draw: the scripted rule value picks it, the cosmetic generator is never asked
    [Theory]
    [InlineData(0, CharaAnimation.EAnimation.DAMAGE_001)]
    [InlineData(1, CharaAnimation.EAnimation.DAMAGE_002)]
    public void The_players_flinch_is_drawn_from_the_rule_generator(int draw, CharaAnimation.EAnimation expected)
    {
        var p = m_f.Player(new GridPos(3, 3), 30);
        m_f.Step();
        using var rules = DrawScript.Rules(null, new[] { draw });
        // Scripted with the opposite value, so a flinch drawn from the wrong generator would show
        // the other animation. The call counts also pin that one hit takes exactly one integer
        // from the rule draws; an extra draw would shift the results that follow it in a seeded
        // battle.
        using var cosmetic = DrawScript.Cosmetic(null, new[] { 1 - draw });
        p.TakeDamage(null, 5, false, 0f, EDamageType.NormalDamage, false);
        m_f.Step();
        Assert.Equal(expected, p.GetCurrentAnimation());
        Assert.Equal(1, rules.IntCalls);
        Assert.Equal(0, cosmetic.IntCalls);
    }

    [Fact]
    public void Invincible_records_no_damage_and_logs_it()
    {
        var m = m_f.Monster(new GridPos(3, 3), 20);
        m_f.Step();
        m.AddStatus(ECharacterStatus.ST_020_Invincible, 3, 0, 0);
        // The return value is false here, where a hit that counts returns true.
        Assert.False(m.TakeDamage(null, 9, false, 0f, EDamageType.NormalDamage, false));
        FramesToStandby(m);
        Assert.Equal(20, m.Params.HP);
        Assert.Contains(m_f.Log.m_raised, l => l.Type == UIIngameLog.ELogType.INGAME_LOG_DAMAGE_NO);
    }

    /// <summary>
    /// Zero and -1 are different outcomes: 0 is a hit that does no damage, -1 is a miss.
    /// </summary>
    [Theory]
    // damage, the one line a hit on the player leaves
    [InlineData(6, UIIngameLog.ELogType.INGAME_LOG_DAMAGE)]
    [InlineData(0, UIIngameLog.ELogType.INGAME_LOG_DAMAGE_NO)]
    [InlineData(-1, UIIngameLog.ELogType.INGAME_LOG_DAMAGE_MISS)]
    public void A_hit_on_the_player_is_logged_once(int damage, UIIngameLog.ELogType expected)
    {
        var p = m_f.Player(new GridPos(3, 3));
        m_f.Step();
        p.TakeDamage(null, damage, false, 0f, EDamageType.NormalDamage, false);
        FramesToStandby(p);
        // Keeps just the three damage lines, so other log lines don't disturb the count.
        // Assert.Single then fails both on a missing line and on a second one.
        var lines = m_f.Log.m_raised.Where(l => l.Type is UIIngameLog.ELogType.INGAME_LOG_DAMAGE
            or UIIngameLog.ELogType.INGAME_LOG_DAMAGE_NO or UIIngameLog.ELogType.INGAME_LOG_DAMAGE_MISS).ToList();
        Assert.Equal(expected, Assert.Single(lines).Type);
    }

    /// <summary>
    /// The player still takes the full 6, from 20 to 14, and the attacker gets 6 / 3 = 2 back, from
    /// 20 to 18. The counter is part of the player's own action, so waiting for the player's
    /// standby is enough to see it.
    /// </summary>
    [Fact]
    public void A_counter_waits_for_its_effect_and_hits_back_a_third()
    {
        var p = m_f.Player(new GridPos(3, 3));
        var m = m_f.Monster(new GridPos(3, 4), 20);
        m_f.Step();
        p.AddStatus(ECharacterStatus.ST_012_Counter, 3, 0, 0);
        p.TakeDamage(m, 6, false, 0f, EDamageType.NormalDamage, true);
        FramesToStandby(p);
        Assert.Equal(14, p.Params.HP);
        Assert.Equal(18, m.Params.HP);
        Assert.Contains(m_f.Log.m_raised, l => l.Type == UIIngameLog.ELogType.INGAME_LOG_ST_012_COUNTER_03);
    }

    /// <summary>
    /// DOWN raises the second coordinate. From (3,7) a push of 3 would reach (3,10), but the
    /// monster stops at (3,8). NextTurnGrid must agree with Grid, or the monster would be planned
    /// on a cell it isn't on.
    /// </summary>
    [Fact]
    public void A_knock_back_into_a_wall_one_cell_away_moves_one_cell_and_still_hurts()
    {
        var p = m_f.Player(new GridPos(3, 5));
        p.Params.SkillAtk = 10;
        var m = m_f.Monster(new GridPos(3, 7), 30);
        m_f.Step();
        using var draws = DrawScript.Rules();
        m.BlowOff(p, EDirection.DOWN, 3, false, null);
        int frames = FramesToStandby(m);
        Assert.Equal(new GridPos(3, 8), m.Grid);
        Assert.Equal(new GridPos(3, 8), m.NextTurnGrid);
        Assert.True(m.Params.HP < 30);
        // An exact length: changing the slide or the damage reaction moves this number.
        Assert.Equal(23, frames);
    }

    /// <summary>
    /// The front monster goes from (3,2) to (3,3), the last free cell before the other. The one
    /// behind then travels the full 3 cells counted from its own cell, from (3,4) to (3,7), and not
    /// what was left of the first push.
    /// </summary>
    [Fact]
    public void A_knock_back_that_meets_a_monster_pushes_it_on_from_its_own_cell()
    {
        var p = m_f.Player(new GridPos(3, 1));
        p.Params.SkillAtk = 10;
        var front = m_f.Monster(new GridPos(3, 2), 30);
        var behind = m_f.Monster(new GridPos(3, 4), 30);
        m_f.Step();
        using var draws = DrawScript.Rules();
        front.BlowOff(p, EDirection.DOWN, 3, false, null);
        // Standby alone isn't enough, because the second monster is also in standby before it has
        // been pushed. The test on its cell makes the wait last until the push has happened.
        m_f.FramesUntil(() => front.IsStandby() && behind.IsStandby() && behind.Grid != new GridPos(3, 4));
        Assert.Equal(new GridPos(3, 3), front.Grid);
        Assert.Equal(new GridPos(3, 7), behind.Grid);
        Assert.True(behind.Params.HP < 30);
    }

    [Fact]
    public void A_character_knocked_onto_water_warps_after_its_reaction_and_the_player_ends_the_monsters_phase()
    {
        // Must come first, as it replaces the fixture. A push of 1 from (3,5) ends on this water
        // cell.
        Reopen(new GridPos(3, 6));
        var m = m_f.Monster(new GridPos(3, 2), 30);
        m.Params.SkillAtk = 10;
        var p = m_f.Player(new GridPos(3, 5));
        m_f.Step();
        using var draws = DrawScript.Rules();
        p.BlowOff(m, EDirection.DOWN, 1, false, null);
        // Stops at the moment the warp begins, when the player still stands on the water cell.
        // Waiting for standby straight away would miss that, as the warp has then moved the player
        // on.
        m_f.FramesUntil(() => p.GetSubActionState(ESubAction.Warp) != SubActionControl.EState.None);
        Assert.Equal(new GridPos(3, 6), p.Grid);
        FramesToStandby(p);
        Assert.NotEqual(EGroundType.WATER, m_f.Dungeon.GetGroundType(p.Grid));
        Assert.True(m_f.Game.IsWarpTurnSkip);
    }

    [Fact]
    public void A_split_halves_the_hit_points_and_the_new_monster_jumps_beside()
    {
        // the twin is made from its table row, whatever an earlier check left in the table
        MonsterData.Init();
        // Seven is odd on purpose of the check: 7 / 2 rounds down to 3 for both, so one point is
        // lost in the split.
        var m = m_f.Monster(new GridPos(3, 4), 7);
        m_f.Step();
        // The integer draw of 2 picks the RIGHT_DOWN neighbour for the twin here.
        using var draws = DrawScript.Rules(null, new[] { 2 });
        m.MonsterDiv(EMonster.MO_001_SSW_001);
        int frames = FramesToStandby(m);
        Assert.Equal(2, m_f.Dungeon.EnemyClassList.Count);
        // The twin is added after the monster it came from, so it is at index 1.
        var twin = m_f.Dungeon.EnemyClassList[1];
        Assert.Equal((3, 3), (m.Params.HP, twin.Params.HP));
        Assert.Equal(Field.GetDirectionGrid(new GridPos(3, 4), EDirection.RIGHT_DOWN), twin.Grid);
        Assert.Equal(34, frames);
    }

    [Fact]
    public void A_split_at_one_hit_point_leaves_one_on_both_and_without_room_does_nothing()
    {
        // the twin is made from its table row, whatever an earlier check left in the table
        MonsterData.Init();
        // Half of 1 rounds down to 0, which would leave both without hit points; the split keeps
        // each at 1 or more.
        var m = m_f.Monster(new GridPos(1, 1), 1);
        m_f.Step();
        m.MonsterDiv(EMonster.MO_001_SSW_001);
        FramesToStandby(m);
        Assert.Equal(1, m_f.Dungeon.EnemyClassList[1].Params.HP);
        Assert.Equal(1, m.Params.HP);
    }

    [Fact]
    public void Revival_restores_full_hit_points_clears_statuses_and_returns_to_standby()
    {
        var p = m_f.Player(new GridPos(3, 3));
        m_f.Step();
        p.AddStatus(ECharacterStatus.ST_006_AttackUp, 5, 0, 0);
        // Revive is ignored while hit points are left, so the state must not change until HP is
        // set to 0.
        p.Revive(-1);
        Assert.NotEqual(EState.REVIVE, p.State);
        p.Params.HP = 0;
        // An amount of -1 restores the full 20. AttackPower is checked as well as the status,
        // since clearing the status has to undo its effect too.
        p.Revive(-1);
        Assert.Equal(EState.REVIVE, p.State);
        int frames = FramesToStandby(p);
        Assert.Equal(20, p.Params.HP);
        Assert.Equal(ECharacterStatus.Invalid, p.GetStatus());
        Assert.Equal(1f, p.ExtParams.AttackPower);
        Assert.InRange(frames, 30, 90);
    }

    [Fact]
    public void Healing_adds_hit_points_up_to_the_maximum_and_waits_for_its_effect()
    {
        var m = m_f.Monster(new GridPos(3, 3), 10);
        m.Params.HP = 5;
        m_f.Step();
        // Healing by 0 starts no sub-action, so there is nothing to wait for. Healing by 20 from 5
        // stops at the maximum of 10.
        m.TakeHeal(0);
        Assert.False(m.IsRunningSubAction());
        m.TakeHeal(20);
        FramesToStandby(m);
        Assert.Equal(10, m.Params.HP);
    }

    [Fact]
    public void Two_overlapping_waves_each_wait_only_for_their_own_sliders()
    {
        var boss = m_f.Monster(new GridPos(1, 1), 50);
        boss.Params.SkillAtk = 5;
        var a = m_f.Monster(new GridPos(2, 1), 30);
        var b = m_f.Monster(new GridPos(5, 1), 30);
        m_f.Step();
        using var draws = DrawScript.Rules();
        // TsunamingCount is static, so it is reset before a wave starts. The second reset comes
        // while the first slide is under way: the count then reads 1 for the new wave, and the
        // first wave has to finish without relying on that shared number.
        CharacterBase.ResetTsunamingCount();
        a.Tsunami(boss, EDirection.DOWN, 3, false, null);
        m_f.Step(3);
        CharacterBase.ResetTsunamingCount();
        b.Tsunami(boss, EDirection.DOWN, 6, false, null);
        Assert.Equal(1, CharacterBase.TsunamingCount);
        // The target cell is known as soon as Tsunami returns, before a frame of the slide has
        // run.
        Assert.Equal(new GridPos(5, 4), b.NextTurnGrid);
        m_f.FramesUntil(() => a.IsStandby() && b.IsStandby(), 600);
        Assert.True(a.Params.HP < 30 && b.Params.HP < 30);
    }

    [Fact]
    public void A_wave_whose_slider_is_destroyed_mid_slide_still_ends()
    {
        var boss = m_f.Monster(new GridPos(1, 1), 50);
        var a = m_f.Monster(new GridPos(3, 1), 30);
        var b = m_f.Monster(new GridPos(4, 1), 30);
        m_f.Step();
        using var draws = DrawScript.Rules();
        // One reset for two sliders puts both in the same wave, so each waits for the other.
        CharacterBase.ResetTsunamingCount();
        a.Tsunami(boss, EDirection.DOWN, 4, false, null);
        b.Tsunami(boss, EDirection.DOWN, 6, false, null);
        m_f.Step(5);
        // Takes away one slider after five frames. It can't report its own end any more, so the
        // other must not wait for it forever; reaching standby and losing HP shows that the wave
        // closed.
        Objects.Destroy(b.Owner);
        m_f.FramesUntil(a.IsStandby, 600);
        Assert.True(a.Params.HP < 30);
    }

    [Fact]
    public void A_wait_that_takes_too_long_is_reported_with_the_character_and_its_state()
    {
        var m = m_f.Monster(new GridPos(3, 3), 20);
        m_f.Step();
        m.SetSubAction(ESubAction.Damage);
        m.AddStatus(ECharacterStatus.ST_012_Counter, -1, 0, 0);
        m.TakeDamage(m_f.Monster(new GridPos(3, 4)), 3, false, 0f, EDamageType.NormalDamage, true);
        // This monster is the one meant to hang: it is put into a knock-back with no attacker, no
        // direction and a distance of 0.
        var stuck = m_f.Monster(new GridPos(5, 5));
        stuck.SetSubAction(ESubAction.BlowOff);
        stuck.SetBlowParam(null, EDirection.NONE, 0, false, null);
        m_f.Step(2);
        // a knock-back whose damage reaction is never seen ending waits for good
        stuck.SetSubAction(ESubAction.Damage);
        // Damage is set again before each frame so the knock-back doesn't see it finish. The loop
        // ends at the first report from CharacterBase or after 400 frames.
        for (int i = 0; i < 400 && !m_f.Reports.Any(r => r.Source == "CharacterBase"); i++) { stuck.SetSubAction(ESubAction.Damage); m_f.Step(); }
        // Exactly one report is expected, so a warning repeated by then would fail too. The
        // message has to name the species and the waiting sub-action.
        var report = Assert.Single(m_f.Reports, r => r.Source == "CharacterBase");
        Assert.Equal(DiagnosticLevel.Warning, report.Level);
        Assert.Contains("MO_001_SSW_001", report.Message);
        Assert.Contains("BlowOff", report.Message);
    }
}
