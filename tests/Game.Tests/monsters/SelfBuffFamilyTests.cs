/*
 * Checks monsters whose skill works on themselves, or in one case on the mini map, instead of on a
 * target. Place sets a species up near the player, Choose and RunAttack play its turn, and
 * CardMonster with RunCard give the player the matching effect from a card. Buffs and NotUsed
 * share their first columns: species, status, whether the monster is hurt, and rows to the player,
 * with Invalid for no status. Some later tests call OnTurnStart and OnTurnEnd by hand to follow
 * state that lasts over turns.
 */
using Engine.SceneGraph;
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.IngameUI;
using Game.Monsters;
using Game.Tests.Battle;
using static Game.Battle.CharacterBase;
using static Game.Tests.Monsters.SkillRunner;

namespace Game.Tests.Monsters;

public sealed class SelfBuffFamilyTests : IDisposable
{
    private readonly MonsterFixture m_m = new();

    public SelfBuffFamilyTests()
    {
        // The map hider and its card act on the game's mini map, so one has to exist before a case
        // runs; xUnit calls this constructor ahead of each case.
        m_m.F.Game.m_uiMiniMapClass = m_m.F.Game.Owner.AddComponent<UIMiniMap>();
    }

    public void Dispose() => m_m.Dispose();

    private BattleFixture F => m_m.F;

    /// <summary>An awake monster of the id with the player the given number of rows below it; statue poses dropped.</summary>
    private MonsterBase Place(EMonster id, int playerRowsBelow, bool isHurt = false)
    {
        AlwaysSkill(id);
        m_m.Player(Cell(3, 3 + playerRowsBelow));
        var m = m_m.Spawn(Cell(3, 3), id);
        if (m is Monster025KOM kom && kom.IsObjectMode) kom.SetObjectMode(false);
        m.RemoveStatus(ECharacterStatus.ST_102_MonsterSleep);
        // A fifth of the maximum by integer division, but at least 1: a maximum of 52 gives 10,
        // while 4 would give 0 and is lifted to 1.
        if (isHurt) m.Params.HP = Math.Max(1, m.Params.HPMax / 5);
        return m;
    }

    /// <summary>
    /// The rows are distances at which the skill is used. MO_039 and MO_046 are placed hurt;
    /// NotUsed shows MO_039 declining at the same two rows when unhurt.
    /// </summary>
    public static IEnumerable<object[]> Buffs() => new[]
    {
        new object[] { EMonster.MO_032_ASR_001, ECharacterStatus.ST_006_AttackUp, false, 2 },
        new object[] { EMonster.MO_034_BSH_001, ECharacterStatus.ST_014_MultiAttack2, false, 2 },
        new object[] { EMonster.MO_052_SZU_001, ECharacterStatus.ST_020_Invincible, false, 2 },
        new object[] { EMonster.MO_043_YUM_001, ECharacterStatus.ST_018_Dex100, false, 1 },
        new object[] { EMonster.MO_024_KDM_001, ECharacterStatus.ST_012_Counter, false, 2 },
        new object[] { EMonster.MO_025_KOM_001, ECharacterStatus.ST_010_Stone, false, 2 },
        new object[] { EMonster.MO_030_NNJ_001, ECharacterStatus.ST_103_MonsterStealth, false, 3 },
        new object[] { EMonster.MO_039_DSW_001, ECharacterStatus.ST_016_Regene, true, 2 },
        new object[] { EMonster.MO_046_KPG_001, ECharacterStatus.ST_023_WaterRegene, true, 2 },
    };

    [Theory]
    [MemberData(nameof(Buffs))]
    public void Near_the_player_the_skill_puts_its_status_on_the_monster(EMonster id, ECharacterStatus status, bool isHurt, int rows)
    {
        var m = Place(id, rows, isHurt);
        // The script starts after Place, so it governs the choice and the attack but not the
        // spawn.
        using var draws = DrawScript.Rules();
        Choose(m);
        Assert.Equal(MonsterBase.EAttackState.Skill, m.m_attackState);
        RunAttack(F, m);
        Assert.True(m.CheckStatus(status));
        Assert.Equal(1, m.SkillCount);
        Assert.Contains(F.Log.m_raised, r => r.Type == UIIngameLog.ELogType.INGAME_LOG_MONSTER_SKILL);
    }

    [Theory]
    [MemberData(nameof(Buffs))]
    public void A_missed_roll_shows_the_miss_and_adds_nothing(EMonster id, ECharacterStatus status, bool isHurt, int rows)
    {
        var m = Place(id, rows, isHurt);
        using var draws = DrawScript.Rules(new[] { 1f });
        // The monster already exists at this point, so the hit chance is zeroed both in the row
        // and in its own Params, whichever the roll reads. The scripted draw of 1 then misses.
        MonsterFixture.Row(id).m_skillDex = 0;
        m.Params.m_skillDex = 0;
        Choose(m);
        RunAttack(F, m);
        Assert.False(m.CheckStatus(status));
        // The miss entry also proves that the skill was tried, which RunAttack does not, as it
        // accepts any attack.
        Assert.Contains(F.Log.m_raised, r => r.Type == UIIngameLog.ELogType.INGAME_LOG_MONSTER_SKILL_MISS);
    }

    /// <summary>
    /// The last column mostly labels the case; only "map already hidden" changes the set-up. The
    /// distance cases lie one row beyond those in Buffs: MO_032 acts at two rows but not at three,
    /// MO_030 at three but not at four. MO_039 and MO_046 also decline next to the player, even
    /// when hurt.
    /// </summary>
    public static IEnumerable<object[]> NotUsed() => new[]
    {
        new object[] { EMonster.MO_032_ASR_001, ECharacterStatus.ST_006_AttackUp, false, 2, "under its status" },
        new object[] { EMonster.MO_034_BSH_001, ECharacterStatus.ST_014_MultiAttack2, false, 2, "under its status" },
        new object[] { EMonster.MO_052_SZU_001, ECharacterStatus.ST_020_Invincible, false, 2, "under its status" },
        new object[] { EMonster.MO_043_YUM_001, ECharacterStatus.ST_018_Dex100, false, 2, "under its status" },
        new object[] { EMonster.MO_024_KDM_001, ECharacterStatus.ST_012_Counter, false, 2, "under its status" },
        new object[] { EMonster.MO_030_NNJ_001, ECharacterStatus.ST_103_MonsterStealth, false, 3, "under its status" },
        new object[] { EMonster.MO_039_DSW_001, ECharacterStatus.ST_016_Regene, true, 2, "under its status" },
        new object[] { EMonster.MO_032_ASR_001, ECharacterStatus.Invalid, false, 3, "player three cells off" },
        new object[] { EMonster.MO_030_NNJ_001, ECharacterStatus.Invalid, false, 4, "player four cells off" },
        new object[] { EMonster.MO_039_DSW_001, ECharacterStatus.Invalid, false, 2, "not hurt" },
        new object[] { EMonster.MO_039_DSW_001, ECharacterStatus.Invalid, true, 1, "player adjacent" },
        new object[] { EMonster.MO_046_KPG_001, ECharacterStatus.Invalid, true, 1, "player adjacent" },
        new object[] { EMonster.MO_038_KEN_001, ECharacterStatus.Invalid, false, 2, "map already hidden" },
    };

    [Theory]
    [MemberData(nameof(NotUsed))]
    public void The_skill_is_not_tried(EMonster id, ECharacterStatus status, bool isHurt, int rows, string why)
    {
        var m = Place(id, rows, isHurt);
        if (status != ECharacterStatus.Invalid) m.AddStatus(status, 5, 0f, 0);
        // This species' effect lives on the map, so its already-active case is set there and not
        // as a status on the monster.
        if (why == "map already hidden") F.Game.MiniMapClass!.AddMapStatus(UIMiniMap.EMapStatus.MapHide, 5);
        using var draws = DrawScript.Rules();
        Choose(m);
        Assert.NotEqual(MonsterBase.EAttackState.Skill, m.m_attackState);
    }

    [Fact]
    public void The_map_hider_hides_the_mini_map_for_the_drawn_turns()
    {
        var m = Place(EMonster.MO_038_KEN_001, 2);
        using var draws = DrawScript.Rules();
        Choose(m);
        RunAttack(F, m);
        Assert.True(F.Game.MiniMapClass!.CheckMapStatus(UIMiniMap.EMapStatus.MapHide));
    }

    /// <summary>
    /// The last column is the wait in seconds that RunCard reports. MO_030 is the exception with 0,
    /// and its card gives the player ST_011_Stealth where the monster itself takes
    /// ST_103_MonsterStealth.
    /// </summary>
    public static IEnumerable<object[]> Cards() => new[]
    {
        new object[] { EMonster.MO_032_ASR_001, ECharacterStatus.ST_006_AttackUp, 1f },
        new object[] { EMonster.MO_034_BSH_001, ECharacterStatus.ST_014_MultiAttack2, 1f },
        new object[] { EMonster.MO_052_SZU_001, ECharacterStatus.ST_020_Invincible, 1f },
        new object[] { EMonster.MO_043_YUM_001, ECharacterStatus.ST_018_Dex100, 1f },
        new object[] { EMonster.MO_024_KDM_001, ECharacterStatus.ST_012_Counter, 1f },
        new object[] { EMonster.MO_025_KOM_001, ECharacterStatus.ST_010_Stone, 1f },
        new object[] { EMonster.MO_030_NNJ_001, ECharacterStatus.ST_011_Stealth, 0f },
        new object[] { EMonster.MO_039_DSW_001, ECharacterStatus.ST_016_Regene, 1f },
        new object[] { EMonster.MO_046_KPG_001, ECharacterStatus.ST_023_WaterRegene, 1f },
        new object[] { EMonster.MO_038_KEN_001, ECharacterStatus.Invalid, 1f },
    };

    [Theory]
    [MemberData(nameof(Cards))]
    public void The_card_gives_the_user_the_status_and_waits_a_second_unless_it_hides(EMonster id, ECharacterStatus status, float wait)
    {
        var user = m_m.Player(Cell(3, 5));
        using var draws = DrawScript.Rules();
        var card = CardMonster(user, id);
        // RunCard notes the wait when it first sees the SkillEfficacy state, so a card that never
        // showed that state would yield 0.
        Assert.Equal(wait, RunCard(F, card));
        if (status != ECharacterStatus.Invalid) Assert.True(user.CheckStatus(status));
        else Assert.True(F.Game.MiniMapClass!.CheckMapStatus(UIMiniMap.EMapStatus.MapHide));
        // The MO_034 card must set this flag; with the other cards in the table it has to stay
        // false.
        Assert.Equal(id == EMonster.MO_034_BSH_001, F.Game.IsWarpTurnSkip);
    }

    [Fact]
    public void A_card_that_misses_shows_the_miss_over_the_user_and_waits_no_extra_second()
    {
        var user = m_m.Player(Cell(3, 5));
        // A card has a hit chance of its own, apart from m_skillDex. It is zeroed before the card
        // is made, and the scripted draw of 1 then misses.
        MonsterFixture.Row(EMonster.MO_034_BSH_001).m_cardSkillDex = 0;
        using var draws = DrawScript.Rules(new[] { 1f });
        var card = CardMonster(user, EMonster.MO_034_BSH_001);
        // This card waits 1 second when it hits, so 0 here shows that the miss skips the wait.
        Assert.Equal(0f, RunCard(F, card));
        Assert.False(user.CheckStatus(ECharacterStatus.ST_014_MultiAttack2));
        Assert.False(F.Game.IsWarpTurnSkip);
        Assert.Contains(F.Log.m_raised, r => r.Type == UIIngameLog.ELogType.INGAME_LOG_MONSTER_SKILL_MISS);
    }

    [Theory]
    [InlineData(EMonster.MO_025_KOM_001, "OBJ_DEC_001_KOM_001")]
    [InlineData(EMonster.MO_025_KOM_002, "OBJ_DEC_001_KOM_002")]
    [InlineData(EMonster.MO_025_KOM_003, "OBJ_DEC_001_KOM_003")]
    public void A_statue_card_turns_the_user_into_its_own_statue_kind(EMonster id, string statue)
    {
        var user = m_m.Player(Cell(3, 5));
        using var draws = DrawScript.Rules();
        var card = CardMonster(user, id);
        Assert.Equal(id, card.GetMonsterID());
        RunCard(F, card);
        // IsType demands exactly this class and returns the status cast to it, which opens the way
        // to the statue object whose name tells the three kinds apart.
        var stone = Assert.IsType<Status010Stone>(user.GetStatusClass(ECharacterStatus.ST_010_Stone));
        Assert.Equal(statue, stone.ObjectClass!.Owner.Name);
    }

    [Fact]
    public void A_stuck_guard_chases_for_five_turns_and_a_hurt_one_for_the_rest_of_its_turn()
    {
        var m = (Monster043YUM)Place(EMonster.MO_043_YUM_001, 5);
        // Three turn ends on the same cell are enough for the guard to count as stuck.
        for (int i = 0; i < 3; i++) m.OnTurnEnd();
        // Pattern A is on at the start of turns 1 to 5; the start of turn 6 switches it off and
        // leaves the cell history empty.
        for (int turn = 1; turn <= 5; turn++)
        {
            m.OnTurnStart(turn);
            Assert.True(m.m_isAIPatternA, $"turn {turn}");
        }
        m.OnTurnStart(6);
        Assert.False(m.m_isAIPatternA);
        Assert.Empty(m.m_aiMoveGridHistory);

        m.TakeDamage(PlayerManager.Instance!.PlayerClass, 1, false, 0f, EDamageType.NormalDamage, false, EState.STANDBY);
        // The reaction to damage may come some frames after the call, hence the wait. Unlike the
        // stuck case, it is over at the next turn start.
        F.FramesUntil(() => m.m_isAIPatternA);
        m.OnTurnStart(7);
        Assert.False(m.m_isAIPatternA);
    }

    [Fact]
    public void The_guard_never_starts_napping_and_resists_sleep()
    {
        // Raised before the spawn, because the nap is looked for right after it; 10000 is also the
        // rate with which AlwaysSkill makes a skill certain.
        MonsterFixture.Row(EMonster.MO_043_YUM_001).m_nap = 10000;
        m_m.Player(Cell(3, 8));
        var m = m_m.Spawn(Cell(3, 3), EMonster.MO_043_YUM_001, awake: false);
        Assert.False(m.CheckStatus(ECharacterStatus.ST_101_MonsterNap));
        // The species can refuse a status: the call returns normally, yet no sleep is present
        // afterwards.
        m.AddStatus(ECharacterStatus.ST_001_Sleep, 5, 0f, 0);
        Assert.False(m.CheckStatus(ECharacterStatus.ST_001_Sleep));
    }

    [Fact]
    public void A_hidden_ninja_keeps_off_the_map_and_shows_itself_at_the_first_turn_end_after()
    {
        var m = (Monster030NNJ)Place(EMonster.MO_030_NNJ_001, 3);
        using var draws = DrawScript.Rules();
        Choose(m);
        RunAttack(F, m);
        Assert.True(m.m_isStealth);
        m.SetMiniMapPointerVisible(true);
        Assert.False(m.IsWatchStatus());
        // Losing the status does not reveal the ninja by itself. m_isStealth stays true until
        // OnTurnEnd clears it, and the appear effect is then found under the monster.
        m.RemoveStatus(ECharacterStatus.ST_103_MonsterStealth);
        Assert.True(m.m_isStealth);
        m.OnTurnEnd();
        Assert.False(m.m_isStealth);
        Assert.Contains(m.Owner.GetComponentsInChildren<EffectBase>(true), e => e.EffectID == EffectBase.EEffect.FX_MO_C008_Appear);
    }
}
