/*
 * Plays the skills of five melee species on a small board, first as the monster's own attack and
 * then as a card that a player uses on the monster in front. Each test places its characters
 * through MonsterFixture and fixes the random draws with DrawScript. Choose picks the action or
 * CardMonster builds the card, RunAttack or RunCard drives it, and the result is read from HP,
 * status and facing. The script is opened after the spawns, so creating characters takes nothing
 * from it.
 */
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.IngameUI;
using Game.Monsters;
using Game.Tests.Battle;
using static Game.Battle.CharacterBase;
using static Game.Tests.Monsters.SkillRunner;

namespace Game.Tests.Monsters;

public sealed class MeleeFamilyTests : IDisposable
{
    private readonly MonsterFixture m_m = new();

    public void Dispose() => m_m.Dispose();

    private BattleFixture F => m_m.F;

    // who ends up with the status: "player", "self" or "none"
    public static IEnumerable<object[]> Strikes() => new[]
    {
        new object[] { EMonster.MO_042_KMT_001, ECharacterStatus.ST_003_Confusion, "player" },
        new object[] { EMonster.MO_041_GYA_001, ECharacterStatus.ST_017_CriticalUp, "self" },
        new object[] { EMonster.MO_045_TNY_001, ECharacterStatus.ST_013_Stan, "player" },
        new object[] { EMonster.MO_028_KAG_001, ECharacterStatus.ST_013_Stan, "player" },
        new object[] { EMonster.MO_044_WGK_001, ECharacterStatus.Invalid, "none" },
    };

    [Theory]
    [MemberData(nameof(Strikes))]
    public void The_skill_hurts_the_adjacent_player_and_a_landed_hit_gives_its_status(EMonster id, ECharacterStatus status, string onWhom)
    {
        AlwaysSkill(id);
        // The player stands one cell DOWN from the monster, with enough HP to survive the strike
        // and return to standby, where the status can be read.
        var p = m_m.F.Player(Cell(3, 4), hp: 999);
        var m = m_m.Spawn(Cell(3, 3), id);
        using var draws = DrawScript.Rules();
        Choose(m);
        Assert.Equal(MonsterBase.EAttackState.Skill, m.m_attackState);
        Assert.Equal(EDirection.DOWN, m.m_moveDirection);
        RunAttack(F, m);
        F.FramesUntil(() => p.IsStandby());
        Assert.True(p.Params.HP < 999);
        if (onWhom == "player") Assert.True(p.CheckStatus(status));
        if (onWhom == "self") Assert.True(m.CheckStatus(status));
        // This species also turns its victim: the player ends up facing UP, towards the monster at
        // (3, 3).
        if (id == EMonster.MO_028_KAG_001) Assert.Equal(EDirection.UP, p.Direction);
    }

    [Theory]
    [MemberData(nameof(Strikes))]
    public void A_missed_strike_gives_no_status(EMonster id, ECharacterStatus status, string onWhom)
    {
        AlwaysSkill(id);
        var p = m_m.F.Player(Cell(3, 4), hp: 999);
        var m = m_m.Spawn(Cell(3, 3), id);
        // With m_skillDex at 0 and the first fifty float draws fixed at 1 the strike misses, so HP
        // must stay at exactly 999.
        m.Params.m_skillDex = 0;
        using var draws = DrawScript.Rules(Enumerable.Repeat(1f, 50));
        Choose(m);
        RunAttack(F, m);
        F.FramesUntil(() => p.IsStandby());
        Assert.Equal(999, p.Params.HP);
        if (onWhom != "none") Assert.False((onWhom == "self" ? (CharacterBase)m : p).CheckStatus(status));
    }

    /// <summary>
    /// Each row breaks one condition of the choice that succeeds in the first test, so the skill
    /// must be refused for that reason alone.
    /// </summary>
    [Theory]
    [InlineData(EMonster.MO_042_KMT_001, "confused player")]
    [InlineData(EMonster.MO_045_TNY_001, "stunned player")]
    [InlineData(EMonster.MO_045_TNY_001, "hurt")]
    [InlineData(EMonster.MO_028_KAG_001, "stunned player")]
    [InlineData(EMonster.MO_041_GYA_001, "already sharp")]
    [InlineData(EMonster.MO_044_WGK_001, "player two cells off")]
    public void The_skill_is_not_chosen(EMonster id, string why)
    {
        AlwaysSkill(id);
        // Row 5 leaves (3, 4) empty between the two, which is out of reach for this strike.
        var p = m_m.Player(Cell(3, why == "player two cells off" ? 5 : 4));
        var m = m_m.Spawn(Cell(3, 3), id);
        if (why == "confused player") p.AddStatus(ECharacterStatus.ST_003_Confusion, 5, 0f, 0);
        if (why == "stunned player") p.AddStatus(ECharacterStatus.ST_013_Stan, 5, 0f, 0);
        if (why == "hurt") m.Params.HP = 1;
        if (why == "already sharp") m.AddStatus(ECharacterStatus.ST_017_CriticalUp, 5, 0f, 0);
        using var draws = DrawScript.Rules();
        Choose(m);
        Assert.NotEqual(MonsterBase.EAttackState.Skill, m.m_attackState);
    }

    [Fact]
    public void Without_its_skill_the_grappler_walks_only_every_third_choice()
    {
        m_m.Player(Cell(6, 8));
        var m = m_m.Spawn(Cell(3, 3), EMonster.MO_028_KAG_001);
        MonsterFixture.Row(EMonster.MO_028_KAG_001).m_skillRate = 0;
        var moves = new List<bool>();
        // The turn number goes into the choice: 3 and 6 give a move, while 1, 2, 4 and 5 do not.
        // The player at (6, 8) is not adjacent, so there is nobody to attack.
        for (int turn = 1; turn <= 6; turn++)
        {
            Choose(m, turn);
            moves.Add(m.TurnAction == ETurnAction.MOVE);
        }
        Assert.Equal(new[] { false, false, true, false, false, true }, moves);
        Assert.False(m.CanExitMonster());
    }

    /// <summary>
    /// The third value says who is checked for the status: "front" is the struck monster, "user"
    /// the player with the card. A row with Invalid skips that check.
    /// </summary>
    public static IEnumerable<object[]> Cards() => new[]
    {
        new object[] { EMonster.MO_042_KMT_001, ECharacterStatus.ST_003_Confusion, "front" },
        new object[] { EMonster.MO_041_GYA_001, ECharacterStatus.ST_017_CriticalUp, "user" },
        new object[] { EMonster.MO_045_TNY_001, ECharacterStatus.ST_013_Stan, "front" },
        new object[] { EMonster.MO_028_KAG_001, ECharacterStatus.ST_013_Stan, "front" },
        new object[] { EMonster.MO_044_WGK_001, ECharacterStatus.Invalid, "front" },
    };

    [Theory]
    [MemberData(nameof(Cards))]
    public void The_card_strikes_the_monster_in_front_of_the_user(EMonster id, ECharacterStatus status, string onWhom)
    {
        var user = m_m.Player(Cell(3, 5));
        user.Params.Atk = 50;
        user.SetDirection(EDirection.UP);
        var front = m_m.Spawn(Cell(3, 4));
        front.Params.HPMax = 999;
        front.Params.HP = 999;
        using var draws = DrawScript.Rules();
        var card = CardMonster(user, id);
        RunCard(F, card);
        F.FramesUntil(() => front.IsStandby());
        // For this one species the turn is checked in place of the damage: the target must face
        // DOWN, towards the user at (3, 5).
        if (id != EMonster.MO_028_KAG_001) Assert.True(front.Params.HP < 999);
        else Assert.Equal(EDirection.DOWN, front.Direction);
        if (status != ECharacterStatus.Invalid) Assert.True((onWhom == "user" ? (CharacterBase)user : front).CheckStatus(status));
    }

    [Theory]
    [InlineData(EMonster.MO_042_KMT_001)]
    [InlineData(EMonster.MO_041_GYA_001)]
    [InlineData(EMonster.MO_044_WGK_001)]
    [InlineData(EMonster.MO_028_KAG_001)]
    public void With_no_monster_in_front_the_card_grants_nothing_and_ends(EMonster id)
    {
        var user = m_m.Player(Cell(3, 5));
        using var draws = DrawScript.Rules();
        var card = CardMonster(user, id);
        RunCard(F, card);
        // For the card that strengthens its user, the empty list shows that the status depends on
        // having a target.
        Assert.Empty(user.StatusList);
    }
}
