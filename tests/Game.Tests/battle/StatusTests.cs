/*
 * Puts statuses on a monster in a battle fixture and checks what they change, log and show, and
 * what their end puts back. Turns and frames are driven separately: OnTurnEnd is called by hand
 * and counts a status down at once, while auras, damage and warps need frames stepped through the
 * fixture before they can be checked. Adding a status replaces the one held, so several tests
 * chain AddStatus calls and read GetStatus for the survivor. Where chance decides, DrawScript
 * supplies the rule draws for the rest of the test. xUnit builds a new instance per test case, so
 * no fixture is shared between cases.
 */
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.IngameUI;
using Game.Monsters;

namespace Game.Tests.Battle;

public sealed class StatusTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the water test swaps in a fixture with a water cell; Dispose then
    /// closes whichever one is current.
    /// </summary>
    private BattleFixture m_f = new();

    public void Dispose() => m_f.Dispose();

    private MonsterBase Monster()
    {
        // Cell (3,3) and 40 hit points are what later checks rely on, such as the poison test's HP
        // below 40. One frame is stepped before the monster is handed over.
        var m = m_f.Monster(new GridPos(3, 3), 40);
        m_f.Step();
        return m;
    }

    /// <summary>What a status changes while it lasts, read as one tuple.</summary>
    private static (float AtkPow, float DefPow, int CritExt, int DexExt, int Dex, int SkillDex, bool Visible, bool Object, float Speed) Look(MonsterBase m) =>
        (m.ExtParams.AttackPower, m.ExtParams.DefensePower, m.ExtParams.CriticalHitRate, m.ExtParams.Dex, m.Params.Dex, m.Params.SkillDex, m.IsVisible, m.IsObjectState,
            m.CharaAnimationClass!.AnimatorClass!.Speed);

    /// <summary>
    /// The string holds attack power, defence power, critical rate and dex from ExtParams, in that
    /// order. "1,1,0,0" is the neutral state, so Counter's row says that it changes none of the
    /// four.
    /// </summary>
    public static TheoryData<ECharacterStatus, string> Changes => new()
    {
        { ECharacterStatus.ST_006_AttackUp, "2,1,0,0" },
        { ECharacterStatus.ST_007_AttackDown, "0.5,1,0,0" },
        { ECharacterStatus.ST_008_DefenseUp, "1,2,0,0" },
        { ECharacterStatus.ST_009_DefenseDown, "1,0.5,0,0" },
        { ECharacterStatus.ST_017_CriticalUp, "1,1,3333,0" },
        { ECharacterStatus.ST_018_Dex100, "1,1,0,10000" },
        { ECharacterStatus.ST_021_Anger, "2,0.5,0,0" },
        { ECharacterStatus.ST_012_Counter, "1,1,0,0" },
    };

    /// <summary>
    /// With two turns given, the status must survive the first OnTurnEnd and be gone after the
    /// second. For Anger, attack and defence read 2 and 0.5 in between and 1 and 1 afterwards.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_status_sets_its_values_logs_and_shows_its_aura_and_its_end_puts_the_neutral_values_back(ECharacterStatus status, string during)
    {
        var m = Monster();
        m.AddStatus(status, 2, 0, 0);
        var v = during.Split(',').Select(float.Parse).ToArray();
        var look = Look(m);
        Assert.Equal((v[0], v[1], (int)v[2], (int)v[3]), (look.AtkPow, look.DefPow, look.CritExt, look.DexExt));
        // Presentations is indexed by the numeric value of the status, so its order has to follow
        // the enum.
        var p = StatusBase.Presentations[(int)status];
        Assert.Equal(p.StartLog, m_f.Log.m_raised.Last().Type);
        // Taken while the status is on, since the status object is the way to its aura and can no
        // longer be looked up once it has ended.
        var aura = m.GetStatusClass(status)!.StatusEffectClass;
        Assert.NotNull(aura);
        m.OnTurnEnd();
        Assert.True(m.CheckStatus(status));
        m.OnTurnEnd();
        Assert.False(m.CheckStatus(status));
        Assert.Equal(p.EndLog, m_f.Log.m_raised.Last().Type);
        // The end line is logged within OnTurnEnd, but the aura is checked after one more frame.
        m_f.Step();
        Assert.False(aura!.IsAlive);
        var after = Look(m);
        Assert.Equal((1f, 1f, 0, 0), (after.AtkPow, after.DefPow, after.CritExt, after.DexExt));
    }

    [Fact]
    public void Double_attack_ends_at_one_action_a_turn_even_for_a_species_with_two()
    {
        // The species default is set to 2, the same number the status gives, so the first check
        // reads 2 either way. The second shows the rule: when the one-turn status ends, the next
        // turn start gives 1 action and not the default of 2.
        var m = Monster();
        m.DefaultTurnActionMax = 2;
        m.AddStatus(ECharacterStatus.ST_014_MultiAttack2, 1, 0, 0);
        m.OnTurnStart(1);
        Assert.Equal(2, m.TurnActionNum);
        m.OnTurnEnd();
        m.OnTurnStart(2);
        Assert.Equal(1, m.TurnActionNum);
    }

    /// <summary>
    /// Chains three statuses so that each replacement has something to put back. Missing turns 8000
    /// and 7000 into 0 and 0, and Stealth replacing it must bring both back while hiding the
    /// monster.
    /// </summary>
    [Fact]
    public void Missing_and_stealth_and_stone_restore_what_they_hid()
    {
        var m = Monster();
        m.Params.Dex = 8000;
        m.Params.SkillDex = 7000;
        m.AddStatus(ECharacterStatus.ST_019_Missing, 3, 0, 0);
        Assert.Equal((0, 0), (m.Params.Dex, m.Params.SkillDex));
        m.AddStatus(ECharacterStatus.ST_011_Stealth, 3, 0, 0);
        Assert.Equal((8000, 7000, false), (m.Params.Dex, m.Params.SkillDex, m.IsVisible));
        Assert.False(m.IsWatchStatus());
        // The fourth argument carries the decoration the monster turns into, as an int. While it
        // lasts, the monster counts as an object: it is in ObjectClassList and its cell can't be
        // walked on.
        m.AddStatus(ECharacterStatus.ST_010_Stone, 1, 0, (int)ObjectDecoration.EType.OBJ_DEC_001_KOM_002);
        Assert.True(m.IsObjectState);
        Assert.Single(m_f.Dungeon.ObjectClassList);
        Assert.False(m_f.Dungeon.IsWalkGrid(m.Grid, false, EGroundFlag.WALK));
        // Stone refuses a new status instead of being replaced, unlike the other statuses here.
        m.AddStatus(ECharacterStatus.ST_001_Sleep, 3, 0, 0);
        Assert.Equal(ECharacterStatus.ST_010_Stone, m.GetStatus());
        // Stone ends in two stages: the status is gone as soon as its one turn ends, but the
        // object state stays until frames have run. Code that asks GetStatus alone would take the
        // monster for normal too early.
        m.OnTurnEnd();
        Assert.Equal(ECharacterStatus.Invalid, m.GetStatus());
        Assert.True(m.IsObjectState);
        m_f.Step(8);
        Assert.Equal((false, true, 0), (m.IsObjectState, m.IsVisible, m_f.Dungeon.ObjectClassList.Count));
    }

    /// <summary>
    /// Ticks fall on turn ends 1, 4 and so on. With 4 turns the poison ends at turn end 4 and still
    /// ticks there; with 3 it ends before the second tick. A count of 0 is treated as 1, so it
    /// ticks once and ends at the first turn end.
    /// </summary>
    [Theory]
    [InlineData(5, new[] { 1, 4 })]
    [InlineData(4, new[] { 1, 4 })]
    [InlineData(3, new[] { 1 })]
    [InlineData(0, new[] { 1 })]
    public void Poison_ticks_at_the_first_turn_end_and_every_third_and_ends_on_time(int turns, int[] tickTurnEnds)
    {
        var m = Monster();
        m.AddStatus(ECharacterStatus.ST_002_Poison, turns, 10f, 0);
        var ticks = new List<int>();
        for (int end = 1; end <= 6; end++)
        {
            // Read before the turn end, so that the turn on which the poison goes away can be told
            // from the later ones without it.
            bool had = m.CheckStatus(ECharacterStatus.ST_002_Poison);
            m.OnTurnEnd();
            // The tick shows as a PoisonDamage sub-action, which must be read before the frames
            // below play it out.
            if (m.GetSubActionState(CharacterBase.ESubAction.PoisonDamage) != CharacterBase.SubActionControl.EState.None) ticks.Add(end);
            m_f.FramesUntil(m.IsStandby);
            if (had && !m.CheckStatus(ECharacterStatus.ST_002_Poison)) Assert.Equal(Math.Max(turns, 1), end);
        }
        Assert.Equal(tickTurnEnds, ticks);
        Assert.True(m.Params.HP < 40);
    }

    /// <summary>
    /// The sleep rows pin the limit of AVO_UP_SLEEP: a draw of 999 resists and 1000 doesn't.
    /// PROTECT_SLEEP resists even at 9999, and a poison ability does nothing against confusion. A
    /// null log means that no line is checked.
    /// </summary>
    [Theory]
    [InlineData(EAbility.PROTECT_SLEEP, ECharacterStatus.ST_001_Sleep, 9999, UIIngameLog.ELogType.INGAME_LOG_ABILLITY_NOT_SLEEP, true)]
    [InlineData(EAbility.AVO_UP_SLEEP, ECharacterStatus.ST_001_Sleep, 999, UIIngameLog.ELogType.INGAME_LOG_ABILLITY_NOT_SLEEP, true)]
    [InlineData(EAbility.AVO_UP_SLEEP, ECharacterStatus.ST_001_Sleep, 1000, null, false)]
    [InlineData(EAbility.AVO_UP_POISON, ECharacterStatus.ST_002_Poison, 0, UIIngameLog.ELogType.INGAME_LOG_ABILLITY_NOT_POISON, true)]
    [InlineData(EAbility.AVO_UP_CONFUSION, ECharacterStatus.ST_003_Confusion, 0, UIIngameLog.ELogType.INGAME_LOG_ABILLITY_NOT_CONFUSION, true)]
    [InlineData(EAbility.AVO_UP_POISON, ECharacterStatus.ST_003_Confusion, 0, null, false)]
    public void Abilities_resist_and_a_resisted_status_leaves_the_current_one(EAbility ability, ECharacterStatus status, int draw, UIIngameLog.ELogType? log, bool resisted)
    {
        var m = Monster();
        // Gives the monster something to lose: a resisted status must leave AttackUp in place, an
        // accepted one replaces it.
        m.AddStatus(ECharacterStatus.ST_006_AttackUp, 5, 0, 0);
        m.AddAbility(ability);
        using var draws = DrawScript.Rules(null, new[] { draw });
        m.AddStatus(status, 3, 5f, 0);
        Assert.Equal(resisted ? ECharacterStatus.ST_006_AttackUp : status, m.GetStatus());
        if (log is { } l) Assert.Equal(l, m_f.Log.m_raised.Last().Type);
    }

    /// <summary>
    /// Anger gives attack 2 and defence 0.5, AttackUp gives 2 and 1. Reading exactly (2, 1) after
    /// the change shows that Anger's values were undone first and not multiplied in.
    /// </summary>
    [Fact]
    public void A_new_status_replaces_the_old_one_with_its_end_line_and_a_same_kind_restarts()
    {
        var m = Monster();
        m.AddStatus(ECharacterStatus.ST_021_Anger, 5, 0, 0);
        m.AddStatus(ECharacterStatus.ST_006_AttackUp, 5, 0, 0);
        Assert.Equal((2f, 1f), (m.ExtParams.AttackPower, m.ExtParams.DefensePower));
        Assert.Contains(m_f.Log.m_raised, l => l.Type == UIIngameLog.ELogType.INGAME_LOG_ST_021_ANGER_02);
        m.OnTurnEnd();
        // Adding the same kind again after a turn has passed sets TurnLeft back to the full 5,
        // without stacking to 9 or making a second entry.
        m.AddStatus(ECharacterStatus.ST_006_AttackUp, 5, 0, 0);
        Assert.Equal(5, m.GetStatusClass(ECharacterStatus.ST_006_AttackUp)!.TurnLeft);
        Assert.Single(m.StatusList);
        // Max is not a status that can be added, and removing a status the monster doesn't hold
        // does nothing; both leave AttackUp alone.
        m.AddStatus(ECharacterStatus.Max, 5, 0, 0);
        Assert.Equal(ECharacterStatus.ST_006_AttackUp, m.GetStatus());
        m.RemoveStatus(ECharacterStatus.ST_001_Sleep);
        Assert.Equal(ECharacterStatus.ST_006_AttackUp, m.GetStatus());
    }

    [Fact]
    public void Any_status_wakes_a_napping_monster_and_a_hit_wakes_it_too()
    {
        var m = Monster();
        m.AddStatus(ECharacterStatus.ST_101_MonsterNap, -1, 0, 0);
        Assert.Equal(CharaAnimation.EAnimation.SLEEP_001, m.GetCurrentAnimation());
        m.AddStatus(ECharacterStatus.ST_012_Counter, 2, 0, 0);
        Assert.False(m.CheckStatus(ECharacterStatus.ST_101_MonsterNap));
        // A hit of 1 with no attacker is enough to end MonsterSleep, but frames have to run to
        // standby before it is checked.
        m.AddStatus(ECharacterStatus.ST_102_MonsterSleep, -1, 0, 0);
        m.TakeDamage(null, 1, false, 0f, EDamageType.NormalDamage, false);
        m_f.FramesUntil(m.IsStandby);
        Assert.False(m.CheckStatus(ECharacterStatus.ST_102_MonsterSleep));
    }

    [Fact]
    public void A_nap_far_from_the_player_ends_only_through_the_long_while_rule()
    {
        var m = Monster();
        var p = m_f.Player(new GridPos(6, 8));
        // Different area numbers keep the player out of the monster's area.
        p.AreaNo = 2;
        m.AreaNo = 1;
        m.AddStatus(ECharacterStatus.ST_101_MonsterNap, -1, 0, 0);
        // The float draws are fixed at 0.9, with 200 values for a loop of at most 100 turn ends.
        using var draws = DrawScript.Rules(Enumerable.Repeat(0.9f, 200));
        int ends = 0;
        // The nap holds through 50 turn ends and is gone at the 51st, although it was added with
        // -1 turns. The bound of 100 stops the loop if it doesn't end.
        while (m.CheckStatus(ECharacterStatus.ST_101_MonsterNap) && ends < 100) { m.OnTurnEnd(); ends++; }
        Assert.Equal(51, ends);
    }

    [Fact]
    public void Water_regeneration_heals_only_on_water_and_its_end_on_water_warps()
    {
        // The fixture from the field initializer has no water, so it is closed and replaced by one
        // with water at (3,3). The monster starts beside it on (3,4).
        m_f.Dispose();
        m_f = new BattleFixture(null, new GridPos(3, 3));
        var m = m_f.Monster(new GridPos(3, 4), 40);
        m.Params.HP = 20;
        m_f.Step();
        m.AddStatus(ECharacterStatus.ST_023_WaterRegene, 10, 0, 0);
        Assert.True((m.Params.MoveGroundFlag & EGroundFlag.WATERWALK) != 0);
        m.OnTurnEnd();
        m_f.FramesUntil(m.IsStandby);
        Assert.Equal(20, m.Params.HP);
        // Moved by hand onto the water cell. Healing is looked for after three turn ends, and the
        // check asks only that HP rose above 20.
        m.SetPosition(Field.Grid2Pos(new GridPos(3, 3)));
        m.OnTurnEnd();
        m.OnTurnEnd();
        m.OnTurnEnd();
        m_f.FramesUntil(m.IsStandby);
        Assert.True(m.Params.HP > 20);
        // Removing the status while the monster stands on water starts a warp at once; it is in
        // Init before a frame has run, and the frames after that carry the monster off the cell.
        m.RemoveStatus(ECharacterStatus.ST_023_WaterRegene);
        Assert.Equal(CharacterBase.SubActionControl.EState.Init, m.GetSubActionState(CharacterBase.ESubAction.Warp));
        m_f.FramesUntil(m.IsStandby);
        Assert.NotEqual(new GridPos(3, 3), m.Grid);
    }

    [Fact]
    public void A_reset_with_effect_shows_the_recovery_once_and_nothing_without_statuses()
    {
        var m = Monster();
        // Asking for the effect with no status held must create none, so this is checked before a
        // status is added.
        m.ResetStatus(true);
        m_f.Step();
        Assert.DoesNotContain(m.Owner.GetComponentsInChildren<EffectBase>(true), e => e.EffectID == EffectBase.EEffect.FX_IG_006_StatusRecovery);
        m.AddStatus(ECharacterStatus.ST_003_Confusion, 3, 0, 0);
        m.ResetStatus(true);
        Assert.Single(m.Owner.GetComponentsInChildren<EffectBase>(true), e => e.EffectID == EffectBase.EEffect.FX_IG_006_StatusRecovery);
        // Waits up to 300 frames for the effect to take itself off the monster.
        m_f.FramesUntil(() => !m.Owner.GetComponentsInChildren<EffectBase>(true).Any(), 300);
    }
}
