/*
 * Checks the monsters whose skill puts a harmful status on the player, and the cards that put the
 * same status on a monster. Most tests set the species' row through SkillAlways, place the player
 * and the monster on neighbouring cells, script the random draws and then either run the whole
 * turn with ChooseAndAct or only the choice with ActionAI. The row has to be set and the draws
 * scripted before the choice is made. Cards run through UseCard, which also waits for the floor to
 * settle. The last tests cover the splitter and the monster that acts on alternate turns.
 */
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.Monsters;
using Game.Tests.Battle;
using static Game.Battle.CharacterBase;
using static Game.Tests.Monsters.FamilyDriver;
using ELogType = Game.IngameUI.UIIngameLog.ELogType;

namespace Game.Tests.Monsters;

public sealed class DebuffFamilyTests : IDisposable
{
    private readonly MonsterFixture m_m = new();

    public void Dispose() => m_m.Dispose();

    /// <summary>
    /// Pairs a species with the status its skill gives; the hit test and the miss test both run
    /// over these rows.
    /// </summary>
    public static IEnumerable<object[]> Family() => new[]
    {
        new object[] { EMonster.MO_012_KOD_001, ECharacterStatus.ST_002_Poison },
        new object[] { EMonster.MO_002_KAT_001, ECharacterStatus.ST_005_Slow2 },
        new object[] { EMonster.MO_004_HTD_001, ECharacterStatus.ST_007_AttackDown },
        new object[] { EMonster.MO_017_ONM_001, ECharacterStatus.ST_001_Sleep },
        new object[] { EMonster.MO_022_WAR_001, ECharacterStatus.ST_009_DefenseDown },
        new object[] { EMonster.MO_053_WKM_001, ECharacterStatus.ST_019_Missing },
        new object[] { EMonster.MO_054_AMB_001, ECharacterStatus.ST_022_Charm },
    };

    [Theory]
    [MemberData(nameof(Family))]
    public void The_skill_puts_the_status_on_the_player_beside_it_and_the_card_on_the_monster_in_front(EMonster id, ECharacterStatus status)
    {
        SkillAlways(id);
        var p = m_m.Player(Below);
        // It spawns facing up while the player stands below it, so the DOWN checked later proves
        // that the skill turned it towards its target.
        var m = m_m.Spawn(Here, id, EDirection.UP);
        using var draws = DrawScript.Rules();
        ChooseAndAct(m_m, m);
        Assert.True(p.CheckStatus(status));
        // SkillCount goes up by one for a use that landed.
        Assert.Equal(1, m.SkillCount);
        Assert.Equal(EDirection.DOWN, m.Direction);
        Assert.Contains(m_m.F.Log.m_raised, r => r.Type == ELogType.INGAME_LOG_MONSTER_SKILL);
        // These skills give only the status: the player's hit points must still be full.
        Assert.Equal(p.Params.HPMax, p.Params.HP);

        // the card: the same status on the monster in front of the user, none on the user
        p.ResetStatus(false);
        // The player at (3, 5) has to face up, because the card picks the monster in front of its
        // user, here the one at (3, 4).
        p.SetDirection(EDirection.UP);
        m_m.F.Step();
        UseCard(m_m, p, id);
        Assert.True(m.CheckStatus(status));
        Assert.False(p.CheckStatus(status));
    }

    [Theory]
    [MemberData(nameof(Family))]
    public void A_missed_skill_shows_the_miss_over_the_player_and_only_the_sleep_gives_its_use_back(EMonster id, ECharacterStatus status)
    {
        SkillAlways(id);
        var p = m_m.Player(Below);
        var m = m_m.Spawn(Here, id, EDirection.UP);
        // The scripted float draw of 1 makes the skill's own roll miss; the choice still falls on
        // the skill, as the miss log below shows.
        using var draws = DrawScript.Rules(new[] { 1f });
        ChooseAndAct(m_m, m);
        Assert.False(p.CheckStatus(status));
        Assert.Contains(m_m.F.Log.m_raised, r => r.Type == ELogType.INGAME_LOG_MONSTER_SKILL_MISS);
        // A miss still costs a use, so the count is 1, except for MO_017_ONM_001, whose count is
        // back at 0.
        Assert.Equal(id == EMonster.MO_017_ONM_001 ? 0 : 1, m.SkillCount);
    }

    [Theory]
    [InlineData(EMonster.MO_012_KOD_001, ETurnAction.ATTACK)]
    [InlineData(EMonster.MO_053_WKM_001, ETurnAction.ATTACK)]
    public void A_player_who_already_has_the_status_is_attacked_plainly_after_one_draw(EMonster id, ETurnAction action)
    {
        SkillAlways(id);
        var p = m_m.Player(Below);
        var m = m_m.Spawn(Here, id);
        // The status comes from the family's own table, so the player holds just the one this
        // species would give.
        p.AddStatus(MonsterDebuffFamily.Table[id].Status, 5, 1f, 0);
        using var draws = DrawScript.Rules();
        m.ActionAI();
        Assert.Equal(action, m.TurnAction);
        Assert.Equal(MonsterBase.EAttackState.Attack, m.m_attackState);
        // The one integer draw is spent even though the player already has the status, so holding
        // the status does not save the draw. Scripted draw sequences depend on this count.
        Assert.Equal(1, draws.IntCalls);
    }

    [Fact]
    public void A_player_in_stealth_beside_it_is_not_found()
    {
        SkillAlways(EMonster.MO_022_WAR_001);
        var p = m_m.Player(Below);
        var m = m_m.Spawn(Here, EMonster.MO_022_WAR_001);
        // The player stands on the neighbouring cell and the row fires on every roll, so stealth
        // is what keeps the skill from being chosen.
        p.AddStatus(ECharacterStatus.ST_011_Stealth, 5, 0f, 0);
        using var draws = DrawScript.Rules();
        m.ActionAI();
        Assert.NotEqual(MonsterBase.EAttackState.Skill, m.m_attackState);
    }

    /// <summary>
    /// The power is the user's attack times the rate, held between the skill attack and the user's
    /// attack. 10 x 0.5 = 5 lies within 3 and 10 and stays; 2 x 0.5 = 1 is raised to 3; 10 x 2 = 20
    /// is cut to 10. In the second case the lower bound of 3 is above the user's attack of 2, and
    /// the lower bound wins.
    /// </summary>
    [Theory]
    [InlineData(10f, 0.5f, 3f, 5f)]
    [InlineData(2f, 0.5f, 3f, 3f)]
    [InlineData(10f, 2f, 3f, 10f)]
    public void The_poison_card_takes_the_users_attack_share_between_the_skill_attack_and_the_users_attack(float userAtk, float rate, float skillAtk, float power)
    {
        var row = MonsterFixture.Row(EMonster.MO_012_KOD_001);
        row.m_cardAtkRate = rate;
        row.m_skillAtk = skillAtk;
        var p = m_m.Player(Here);
        p.Params.Atk = userAtk;
        p.SetDirection(EDirection.DOWN);
        var target = m_m.Spawn(Below);
        using var draws = DrawScript.Rules();
        UseCard(m_m, p, EMonster.MO_012_KOD_001);
        var poison = target.GetStatusClass(ECharacterStatus.ST_002_Poison);
        Assert.NotNull(poison);
        Assert.Equal(power, poison!.Power);
    }

    [Fact]
    public void The_lick_card_ends_the_monsters_attacks_of_the_turn_and_a_card_with_nobody_in_front_does_nothing()
    {
        var p = m_m.Player(Here);
        p.SetDirection(EDirection.DOWN);
        using var draws = DrawScript.Rules();
        UseCard(m_m, p, EMonster.MO_002_KAT_001);
        // With an empty cell in front the card must leave the flag alone; the same flag turns true
        // below once there is a target, so the first check has to come before the spawn.
        Assert.False(m_m.F.Game.m_isWarpTurnSkip);
        var target = m_m.Spawn(Below);
        UseCard(m_m, p, EMonster.MO_002_KAT_001);
        Assert.True(target.CheckStatus(ECharacterStatus.ST_005_Slow2));
        Assert.True(m_m.F.Game.m_isWarpTurnSkip);
    }

    /// <summary>
    /// From 20 hit points, 3 damage leaves it alive and touched, so the draw decides; 99 kills it;
    /// -1 does not count as a touch, so a draw of 0 does not split it either.
    /// </summary>
    [Theory]
    [InlineData(3, 0, true)]
    [InlineData(3, 9999, false)]
    [InlineData(99, 0, false)]
    [InlineData(-1, 0, false)]
    public void The_splitter_splits_only_when_it_lives_was_touched_and_the_roll_allows(int damage, int draw, bool splits)
    {
        // At a rate of 5000 the outcome hangs on the scripted integer: 0 passes the roll and 9999
        // fails it.
        SkillAlways(EMonster.MO_004_HTD_001).m_skillRate = 5000;
        var p = m_m.Player(new GridPos(6, 8));
        var m = m_m.Spawn(Here, EMonster.MO_004_HTD_001);
        m.Params.HPMax = 20;
        m.Params.HP = 20;
        using var draws = DrawScript.Rules(null, new[] { draw });
        m.TakeDamage(p, damage, false, 0f, EDamageType.NormalDamage, false, EState.STANDBY);
        Settle(m_m);
        m_m.F.Step(5);
        // A dying monster can still be in the list, so those in a death state are left out of the
        // count.
        var alive = m_m.F.Dungeon.EnemyClassList.Where(e => e.IsAlive && e.State is not (EState.DEAD or EState.DEAD_END)).ToList();
        Assert.Equal(splits ? 2 : (damage >= 20 ? 0 : 1), alive.Count);
        // 20 - 3 leaves 17, and integer division gives both halves 8: the odd point is lost.
        if (splits) Assert.All(alive, e => Assert.Equal(17 / 2, e.Params.HP));
        // Splitting is a reaction to damage and does not count as a use of the skill.
        Assert.Equal(0, m.SkillCount);
    }

    [Fact]
    public void The_slow_cat_acts_on_every_other_turn()
    {
        var m = m_m.Spawn(Here, EMonster.MO_002_KAT_001);
        var actions = new List<int>();
        for (int turn = 1; turn <= 4; turn++)
        {
            // OnTurnStart sets the number of actions from the turn number: 1 on turns 1 and 3, 0
            // on turns 2 and 4.
            m.OnTurnStart(turn);
            actions.Add(m.TurnActionNum);
        }
        Assert.Equal(new[] { 1, 0, 1, 0 }, actions);
    }
}
