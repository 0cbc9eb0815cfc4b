/*
 * Runs three monsters of one strike family through scripted battles, then checks clip lengths for
 * these and other species. Each battle test prepares the species' row with SkillAlways, places a
 * player and a monster next to each other, holds a DrawScript while it acts, and reads HP,
 * statuses and skill state afterwards. The same species is also played as a card, where the roles
 * swap: the player uses it and the monster is hit. The clip tests need no battle and compare only
 * data.
 */
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.Monsters;
using Game.Tests.Battle;
using static Game.Battle.CharacterBase;
using static Game.Tests.Monsters.FamilyDriver;

namespace Game.Tests.Monsters;

public sealed class TimedStrikeFamilyTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so no case sees another's
    /// characters, and Dispose ends the fixture after each one.
    /// </summary>
    private readonly MonsterFixture m_m = new();

    public void Dispose() => m_m.Dispose();

    // what a landed strike leaves: the status, and whether the striker (the card user for the card) gets it
    public static IEnumerable<object[]> Family() => new[]
    {
        new object[] { EMonster.MO_055_SNS_001, ECharacterStatus.ST_005_Slow2, false },
        new object[] { EMonster.MO_058_TRG_001, ECharacterStatus.ST_006_AttackUp, true },
        new object[] { EMonster.MO_008_TBK_001, ECharacterStatus.Invalid, false },
    };

    /// <summary>
    /// Invalid in the table means that the strike leaves no status. It answers false here without a
    /// CheckStatus call, so the same assertions serve all three species.
    /// </summary>
    private static bool Has(CharacterBase c, ECharacterStatus s) => s != ECharacterStatus.Invalid && c.CheckStatus(s);

    [Theory]
    [MemberData(nameof(Family))]
    public void The_strike_hurts_the_player_beside_it_and_the_card_hurts_the_monster_in_front(EMonster id, ECharacterStatus status, bool onStriker)
    {
        SkillAlways(id).m_skillAtk = 30f;
        var p = m_m.Player(Below, 200);
        var m = m_m.Spawn(Here, id, EDirection.UP);
        using var draws = DrawScript.Rules();
        // This species needs two turns: the first only charges, ends in TURN_END and raises the
        // critical rate. Without it, the turn below would be the charge and the player would keep
        // 200 HP.
        if (id == EMonster.MO_008_TBK_001)
        {
            // the charging turn comes first
            m.TurnAction = ETurnAction.NONE;
            m.SelectTurnAction();
            Assert.Equal(ETurnAction.TURN_END, m.TurnAction);
            Assert.True(((Monster008TBK)m).IsCharge());
            Assert.Equal(Monster008TBK.ChargeCriticalHitRate, m.ExtParams.CriticalHitRate);
        }
        ChooseAndAct(m_m, m);
        Assert.True(p.Params.HP < 200);
        // The count is 1 for the charging species too, although it has taken two turns by now.
        Assert.Equal(1, m.SkillCount);
        Assert.Equal(onStriker, Has(m, status));
        // The status must sit on exactly one side: MO_055 marks the player, MO_058 marks itself,
        // and MO_008 makes both this and the line above expect false.
        Assert.Equal(!onStriker && status != ECharacterStatus.Invalid, Has(p, status));
        if (m is Monster008TBK tbk) Assert.False(tbk.IsCharge());

        // The card half reuses both characters, so statuses are cleared and the monster's HP is
        // set to 200; otherwise the checks below could pass on what the monster's own strike left.
        var user = p;
        user.ResetStatus(false);
        user.SetDirection(EDirection.UP);
        m.ResetStatus(false);
        m.Params.HPMax = 200;
        m.Params.HP = 200;
        m_m.F.Step();
        UseCard(m_m, user, id);
        Assert.True(m.Params.HP < 200);
        Assert.Equal(onStriker, Has(user, status));
        Assert.Equal(!onStriker && status != ECharacterStatus.Invalid, Has(m, status));
    }

    [Theory]
    [InlineData(EMonster.MO_055_SNS_001)]
    [InlineData(EMonster.MO_058_TRG_001)]
    public void A_strike_that_does_no_damage_leaves_no_status(EMonster id)
    {
        SkillAlways(id);
        var p = m_m.Player(Below, 200);
        p.AddStatus(ECharacterStatus.ST_020_Invincible, 9, 0f, 0);
        var m = m_m.Spawn(Here, id, EDirection.UP);
        using var draws = DrawScript.Rules();
        ChooseAndAct(m_m, m);
        // Shows that the strike really took place, so the missing statuses come from the lack of
        // damage and not from a turn without a skill.
        Assert.Equal(1, m.SkillCount);
        Assert.False(m.CheckStatus(ECharacterStatus.ST_006_AttackUp) || p.CheckStatus(ECharacterStatus.ST_005_Slow2));
    }

    [Theory]
    [InlineData(29, true)]
    [InlineData(30, false)]
    public void The_slowing_striker_flees_below_three_tenths_of_its_hp(int hp, bool flees)
    {
        SkillAlways(EMonster.MO_055_SNS_001);
        m_m.Player(Below);
        var m = m_m.Spawn(Here, EMonster.MO_055_SNS_001);
        // With a maximum of 100 the HP reads as a percentage: 29 is 0.29 and flees, while 30 is
        // exactly 0.30 and still uses the skill.
        m.Params.HPMax = 100;
        m.Params.HP = hp;
        using var draws = DrawScript.Rules();
        m.ActionAI();
        Assert.Equal(!flees, m.m_attackState == MonsterBase.EAttackState.Skill);
    }

    [Fact]
    public void A_charge_survives_a_hit_and_a_turn_without_the_player_but_not_a_move()
    {
        SkillAlways(EMonster.MO_008_TBK_001);
        var p = m_m.Player(Below, 200);
        var m = (Monster008TBK)m_m.Spawn(Here, EMonster.MO_008_TBK_001);
        using var draws = DrawScript.Rules();
        m.ActionAI();
        Assert.True(m.IsCharge());
        m.TakeDamage(p, 1, false, 0f, EDamageType.NormalDamage, false, EState.STANDBY);
        Settle(m_m);
        Assert.True(m.IsCharge());
        // The charge is spent on the next decision: the first ActionAI charged, this one picks the
        // skill.
        m.ActionAI();
        Assert.Equal(MonsterBase.EAttackState.Skill, m.m_attackState);

        p.SetPosition(Field.Grid2Pos(new GridPos(6, 8)));
        // The move is forced by hand instead of being left to the AI; starting it must drop both
        // the charge and its critical rate.
        m.m_attackState = MonsterBase.EAttackState.Attack;
        m.TurnAction = ETurnAction.MOVE;
        m.StartTurnAction();
        Assert.False(m.IsCharge());
        Assert.Equal(0, m.ExtParams.CriticalHitRate);
    }

    [Fact]
    public void The_charge_card_waits_a_second_in_the_charging_pose_before_it_strikes()
    {
        var p = m_m.Player(Here);
        p.SetDirection(EDirection.DOWN);
        var target = m_m.Spawn(Below);
        target.Params.HPMax = 200;
        target.Params.HP = 200;
        using var draws = DrawScript.Rules();
        var card = (Monster008TBK)SkillRunner.CardMonster(p, EMonster.MO_008_TBK_001);
        float elapsed = 0f;
        // Runs until the skill has left step 0 and its strike clip is playing. UpdateCardSkill
        // must report true on each pass, and the five-second limit turns a card that never strikes
        // into a failure instead of an endless loop.
        while (card.m_skillStep == 0 || !card.IsPlayAnimation(CharaAnimation.EAnimation.ATTACK_002))
        {
            Assert.True(card.UpdateCardSkill());
            m_m.F.Step();
            elapsed += Engine.Core.Clock.DeltaTime;
            Assert.True(elapsed < 5f);
        }
        Assert.True(elapsed >= Monster008TBK.CardChargeTime);
        // The loop stops as the strike clip starts, before the hit lands, so the target is still
        // at full HP.
        Assert.Equal(200, target.Params.HP);
    }
}

/// <summary>
/// Compares clip lengths with the moments that attacks wait for, since a step timed past the end of
/// its clip would outlast the animation.
/// </summary>
public sealed class SpeciesClipTests
{
    // the clip each species' timed step plays, its speed and the moment the step needs it to reach
    public static IEnumerable<object[]> Clips() => new[]
    {
        new object[] { EMonster.MO_055_SNS_001, "SKILL_001", 1f, MonsterTimedStrikeFamily.SkillHitTime },
        new object[] { EMonster.MO_058_TRG_001, "SKILL_001", 1f, MonsterTimedStrikeFamily.SkillHitTime },
        new object[] { EMonster.MO_008_TBK_001, "ATTACK_002", 1f, 0.1f },
        new object[] { EMonster.MO_008_TBK_001, "SKILL_001", 1f, 0.1f },
        new object[] { EMonster.MO_021_KAR_001, "ATTACK_001", Monster021KAR.SkillAnimationSpeed, Monster021KAR.SkillAttackInterval },
        new object[] { EMonster.MO_009_YOI_001, "BOW_001", Monster009YOI.SkillAnimationSpeed, Monster009YOI.SkillShotArrowInterval },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Each_timed_step_plays_a_clip_that_lasts_until_its_moment(EMonster id, string clip, float speed, float moment)
    {
        var state = CharaClipData.Get(CharaClipData.MonsterKind).Get(clip);
        Assert.NotNull(state);
        Assert.False(state!.Loop);
        // Playing speed shortens a clip: one of 1 s at speed 2 would last 0.5 s, and that is the
        // figure the moment must fit into.
        Assert.True(state.Length / speed >= moment, $"{id}: {clip} lasts {state.Length / speed} s, the step needs {moment} s");
    }

    [Fact]
    public void Every_species_attack_clip_lasts_until_its_rows_hit_frame()
    {
        MonsterData.Init();
        float attack = CharaClipData.Get(CharaClipData.MonsterKind).Get("ATTACK_001")!.Length;
        // Hit frames count 30 to the second, so frame 15 falls at 0.5 s. Assert.All passes on an
        // empty list, which is why the table is initialised first.
        Assert.All(MonsterData.s_monsterDataList, row => Assert.True(row.m_attackHitFrame / 30f <= attack, $"{row.m_id}: hit frame {row.m_attackHitFrame}"));
    }
}
