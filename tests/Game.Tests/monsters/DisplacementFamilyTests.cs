/*
 * Checks the species that pulls a character in and the one that warps itself away, both as
 * monsters and as cards. Monsters go through Choose and RunAttack, cards through CardMonster and
 * RunCard, on cells of one column so that the line between user and target is plain. Where the
 * action itself must wait for the moved character, the checks follow at once; the warps are given
 * time by FamilyDriver.Settle first. Rows are set by AlwaysSkill and the draws scripted before a
 * choice is made.
 */
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.Monsters;
using Game.Tests.Battle;
using static Game.Battle.CharacterBase;
using static Game.Tests.Monsters.SkillRunner;

namespace Game.Tests.Monsters;

/// <summary>The puller and the warper: whom they move, where to, and when their attack may end.</summary>
public sealed class DisplacementFamilyTests : IDisposable
{
    private const EMonster Puller = EMonster.MO_056_FUJ_001;
    private const EMonster Warper = EMonster.MO_020_MSS_001;

    private readonly MonsterFixture m_m = new();

    public void Dispose() => m_m.Dispose();

    private BattleFixture F => m_m.F;

    /// <summary>
    /// With 999 hit points the monster outlives the blow that comes with the pull, and any value
    /// below 999 shows that it was hit.
    /// </summary>
    private MonsterBase Sturdy(GridPos at, EMonster id = EMonster.MO_003_ONK_001)
    {
        var b = m_m.Spawn(at, id);
        b.Params.HPMax = 999;
        b.Params.HP = 999;
        return b;
    }

    // the puller at (3, 3) facing down, the player at (3, 7); a monster in between or not
    [Theory]
    [InlineData(-1, "player pulled")]
    [InlineData(5, "monster between pulled")]
    public void The_first_one_in_line_is_pulled_in_and_hurt_before_the_attack_ends(int betweenRow, string outcome)
    {
        AlwaysSkill(Puller);
        var p = F.Player(Cell(3, 7), hp: 999);
        var m = m_m.Spawn(Cell(3, 3), Puller);
        var between = betweenRow >= 0 ? Sturdy(Cell(3, betweenRow)) : null;
        using var draws = DrawScript.Rules();
        Choose(m);
        Assert.Equal(MonsterBase.EAttackState.Skill, m.m_attackState);
        var pulled = outcome == "player pulled" ? (CharacterBase)p : between!;
        // The target is the first character in line: with a monster at row 5 it is that monster
        // and not the player behind it.
        Assert.Same(pulled, m.m_targetCharacter);
        // No Settle follows here, as it would hide an attack that ended before the pulled one had
        // arrived.
        RunAttack(F, m, 3000);
        // the attack waits for the pulled one: it has arrived and taken its blow already
        Assert.True(pulled.IsStandby());
        // The pulled one ends on the cell next to the puller at (3, 3), whether it started from
        // row 7 or row 5.
        Assert.Equal(Cell(3, 4), pulled.Grid);
        Assert.True(pulled.Params.HP < 999);
        if (between != null) Assert.Equal(Cell(3, 7), p.Grid);
    }

    [Fact]
    public void With_the_player_beside_it_the_puller_strikes_instead()
    {
        AlwaysSkill(Puller);
        F.Player(Cell(3, 4));
        var m = m_m.Spawn(Cell(3, 3), Puller);
        using var draws = DrawScript.Rules();
        Choose(m);
        // Strike and skill share the ATTACK turn action, so m_attackState has to be checked as
        // well to tell them apart.
        Assert.Equal(ETurnAction.ATTACK, m.TurnAction);
        Assert.Equal(MonsterBase.EAttackState.Attack, m.m_attackState);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_warper_beside_the_player_vanishes_elsewhere_or_shows_its_miss(bool lands)
    {
        AlwaysSkill(Warper);
        var p = F.Player(Cell(3, 4), hp: 999);
        var m = m_m.Spawn(Cell(3, 3), Warper);
        // the trigger draw passes; the warp's own roll lands or misses
        using var draws = DrawScript.Rules(lands ? null : new[] { 1f });
        Choose(m);
        Assert.Equal(MonsterBase.EAttackState.Skill, m.m_attackState);
        RunAttack(F, m, 3000);
        FamilyDriver.Settle(m_m);
        // A warp that lands must leave (3, 3), and one that misses must stay there; the new cell
        // itself is not fixed by the test.
        Assert.Equal(lands, m.Grid != Cell(3, 3));
        // Hit or miss, the player next to the warper is neither hurt nor moved.
        Assert.Equal(999, p.Params.HP);
        Assert.Equal(Cell(3, 4), p.Grid);
    }

    [Fact]
    public void The_warper_acts_twice_every_turn()
    {
        var m = m_m.Spawn(Cell(3, 3), Warper);
        m.OnTurnStart(1);
        // The number of actions is the same on an odd and an even turn, so it does not depend on
        // the turn number here.
        Assert.Equal(2, m.TurnActionNum);
        m.OnTurnStart(2);
        Assert.Equal(2, m.TurnActionNum);
    }

    [Theory]
    [InlineData(Puller, "front pulled")]
    [InlineData(Warper, "user warped")]
    public void The_card_moves_the_monster_in_line_or_the_user(EMonster id, string outcome)
    {
        var user = F.Player(Cell(3, 6), hp: 999);
        // The user at (3, 6) faces up the column, which puts the monster at (3, 3) in line, three
        // cells off.
        user.SetDirection(EDirection.UP);
        var far = Sturdy(Cell(3, 3));
        using var draws = DrawScript.Rules();
        var card = CardMonster(user, id);
        RunCard(F, card, 3000);
        if (outcome == "front pulled")
        {
            // the card waits for the pulled one to arrive
            Assert.True(far.IsStandby());
            // The pull ends on the cell in front of the user, one row above (3, 6), and the user
            // keeps its place.
            Assert.Equal(Cell(3, 5), far.Grid);
            Assert.True(far.Params.HP < 999);
            Assert.Equal(Cell(3, 6), user.Grid);
        }
        else
        {
            FamilyDriver.Settle(m_m);
            Assert.NotEqual(Cell(3, 6), user.Grid);
            Assert.Equal(Cell(3, 3), far.Grid);
            // When the card warps its user, it also sets the flag that skips the monsters' attacks
            // for this turn.
            Assert.True(F.Game.m_isWarpTurnSkip);
        }
        Assert.Equal(999, user.Params.HP);
    }
}
