/*
 * Checks the species whose skills reach along a line, around the user or over a distance, in three
 * stages: whether the skill is chosen, what it does to the player and a bystander, and what the
 * same species does as a card. The cases are data rows whose outcome text selects the checks. A
 * monster is run with Choose and RunAttack, a card with CardMonster and RunCard, and
 * FamilyDriver.Settle lets those it touched finish before they are read. Two further tests change
 * the scene between choice and end: a target that steps aside, and a status that interrupts the
 * attack.
 */
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.Monsters;
using Game.Tests.Battle;
using static Game.Battle.CharacterBase;
using static Game.Tests.Monsters.SkillRunner;

namespace Game.Tests.Monsters;

/// <summary>The line strikers, the shooters, the earthquake and the cleanser: their choice, their skill on a floor and their card.</summary>
public sealed class LineQuakeShotFamilyTests : IDisposable
{
    /// <summary>
    /// The two kinds of bystander: MO_007_RKS_001 hurts the Walker beside it but spares the Floater
    /// on the same cell.
    /// </summary>
    private const EMonster Floater = EMonster.MO_001_SSW_001;
    private const EMonster Walker = EMonster.MO_003_ONK_001;

    private readonly MonsterFixture m_m = new();

    public void Dispose() => m_m.Dispose();

    private BattleFixture F => m_m.F;

    /// <summary>
    /// Its 999 hit points let it survive a skill, so that a lower value shows a hit and an
    /// unchanged one shows it was spared.
    /// </summary>
    private MonsterBase Bystander(GridPos at, EMonster id = Walker)
    {
        var b = m_m.Spawn(at, id);
        b.Params.HPMax = 999;
        b.Params.HP = 999;
        return b;
    }

    // the skill user stands at (3, 3) facing down; the player and a bystander where each case puts them
    public static IEnumerable<object[]> Skills() => new[]
    {
        new object[] { EMonster.MO_003_ONK_001, 5, 4, Walker, "both hurt" },
        new object[] { EMonster.MO_019_OBK_001, 5, 4, Walker, "both hurt" },
        new object[] { EMonster.MO_007_RKS_001, 5, 2, Walker, "both hurt" },
        new object[] { EMonster.MO_007_RKS_001, 5, 2, Floater, "player hurt, floater spared" },
        new object[] { EMonster.MO_010_HNY_001, 4, 2, Walker, "both cleansed" },
        new object[] { EMonster.MO_005_SIK_001, 6, -1, Walker, "swapped" },
        new object[] { EMonster.MO_014_OKM_001, 6, -1, Walker, "player hurt" },
    };

    /// <summary>
    /// Rows give the player's and the bystander's place in column 3; a bystander row of -1 means
    /// there is none, and those outcomes do not look at it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Skills))]
    public void The_skill_reaches_the_player_and_whoever_shares_its_cells(EMonster id, int playerRow, int byRow, EMonster byID, string outcome)
    {
        AlwaysSkill(id);
        var p = F.Player(Cell(3, playerRow), hp: 999);
        var m = m_m.Spawn(Cell(3, 3), id);
        var by = byRow >= 0 ? Bystander(Cell(3, byRow), byID) : null;
        // The cleanser picks its skill only when there is a status to wash off, so the statuses
        // have to be in place before the choice.
        if (outcome == "both cleansed")
        {
            p.AddStatus(ECharacterStatus.ST_002_Poison, 5, 1f, 0);
            by!.AddStatus(ECharacterStatus.ST_102_MonsterSleep, -1, 0f, 0);
        }
        // Taken before the attack, so that the later comparison shows whether the user was caught
        // in its own skill.
        int userHP = m.Params.HP;
        using var draws = DrawScript.Rules();
        Choose(m);
        Assert.Equal(MonsterBase.EAttackState.Skill, m.m_attackState);
        RunAttack(F, m, 2000);
        FamilyDriver.Settle(m_m);
        // the user never strikes itself
        Assert.Equal(userHP, m.Params.HP);
        switch (outcome)
        {
            case "both hurt":
                Assert.True(p.Params.HP < 999);
                Assert.True(by!.Params.HP < 999);
                break;
            case "player hurt, floater spared":
                Assert.True(p.Params.HP < 999);
                Assert.Equal(999, by!.Params.HP);
                break;
            case "both cleansed":
                Assert.Empty(p.StatusList);
                Assert.Empty(by!.StatusList);
                break;
            case "swapped":
                // User and player trade cells: the player from (3, 6) to (3, 3), the monster the
                // other way.
                Assert.Equal(Cell(3, 3), p.Grid);
                Assert.Equal(Cell(3, playerRow), m.Grid);
                break;
            // Only the player is checked here, since the remaining case has no bystander.
            default:
                Assert.True(p.Params.HP < 999);
                break;
        }
    }

    /// <summary>
    /// Each case breaks one condition of a skill that would otherwise fire: the user's health, a
    /// free line, the reach or somebody to cleanse. MO_019_OBK_001, for one, fires at row 5 in the
    /// test above but not at row 6.
    /// </summary>
    [Theory]
    [InlineData(EMonster.MO_003_ONK_001, 5, "hurt")]
    [InlineData(EMonster.MO_003_ONK_001, 5, "wall in line")]
    [InlineData(EMonster.MO_019_OBK_001, 5, "wall in line")]
    [InlineData(EMonster.MO_019_OBK_001, 6, "three cells off")]
    [InlineData(EMonster.MO_007_RKS_001, 6, "three steps off")]
    [InlineData(EMonster.MO_010_HNY_001, 4, "nobody statused")]
    [InlineData(EMonster.MO_005_SIK_001, 8, "five cells off")]
    [InlineData(EMonster.MO_014_OKM_001, 6, "wall in line")]
    public void The_skill_is_not_chosen(EMonster id, int playerRow, string why)
    {
        AlwaysSkill(id);
        var p = F.Player(Cell(3, playerRow));
        // The wall at (3, 4) stands right in front of the user, between it and the player further
        // down the column.
        if (why == "wall in line") F.Walls(Cell(3, 4));
        var m = m_m.Spawn(Cell(3, 3), id);
        // One hit point left is enough to count as hurt; the same species at the same distance
        // uses its skill when unharmed.
        if (why == "hurt") m.Params.HP = 1;
        using var draws = DrawScript.Rules();
        Choose(m);
        Assert.NotEqual(MonsterBase.EAttackState.Skill, m.m_attackState);
        // the hurt spearman and the cleanser with nothing to wash keep away rather than strike
        if (why is "hurt" or "nobody statused") Assert.Equal(ETurnAction.MOVE, m.TurnAction);
    }

    [Fact]
    public void A_flame_on_two_empty_cells_still_plays_out_and_ends()
    {
        AlwaysSkill(EMonster.MO_019_OBK_001);
        var p = F.Player(Cell(3, 5), hp: 999);
        var m = m_m.Spawn(Cell(3, 3), EMonster.MO_019_OBK_001);
        using var draws = DrawScript.Rules();
        // The choice is made while the player is still two cells away in line, so the skill is
        // already settled when the player leaves.
        Choose(m);
        Assert.Equal(MonsterBase.EAttackState.Skill, m.m_attackState);
        // the player has stepped aside before the monsters act
        p.SetPosition(Field.Grid2Pos(Cell(5, 6)));
        // NextTurnPos is moved together with the position, so that both agree on (5, 6) while the
        // attack runs.
        p.NextTurnPos = p.Pos;
        RunAttack(F, m, 2000);
        // The skill strikes the cells and does not follow the player, and it must end even with
        // nobody there to hit.
        Assert.Equal(999, p.Params.HP);
    }

    // a sleep trap, a sleeping card or a dizzying blow lands on the spearman while his spear is out:
    // the status's own loop takes the place of his clip and never comes back to idle by itself
    [Theory]
    [InlineData(true, ECharacterStatus.ST_001_Sleep)]
    [InlineData(true, ECharacterStatus.ST_102_MonsterSleep)]
    [InlineData(true, ECharacterStatus.ST_003_Confusion)]
    [InlineData(false, ECharacterStatus.ST_001_Sleep)]
    [InlineData(false, ECharacterStatus.ST_101_MonsterNap)]
    public void A_status_taking_hold_mid_attack_ends_the_attack_and_keeps_its_hit(bool isSkill, ECharacterStatus status)
    {
        var row = AlwaysSkill(Walker);
        // With no uses in the row the skill cannot be chosen, which leaves the plain attack on the
        // neighbouring player.
        if (!isSkill) row.m_skillCount = 0;
        var p = F.Player(Cell(3, 4), hp: 999);
        var m = m_m.Spawn(Cell(3, 3), Walker);
        // two strikes a turn: put to sleep in the first, he gives no second
        if (!isSkill) m.AddStatus(ECharacterStatus.ST_014_MultiAttack2, 3, 0f, 0);
        using var draws = DrawScript.Rules();
        Choose(m);
        Assert.Equal(isSkill ? MonsterBase.EAttackState.Skill : MonsterBase.EAttackState.Attack, m.m_attackState);
        m.StartTurnAction();
        // A skill and a plain attack pass through different states, so the moment to interrupt has
        // to be picked to match.
        var midway = isSkill ? MonsterBase.EAttackState.SkillAnimation : MonsterBase.EAttackState.BaseUpdate;
        // Waiting for a clip other than idle makes sure that the status arrives while the strike
        // is really being played.
        F.FramesUntil(() => m.m_attackState == midway && m.GetCurrentAnimation() != CharaAnimation.EAnimation.IDLE_001, 600);
        m.AddStatus(status, 3, p, 0f, 0);
        // The status replaces the attack's clip at once with its own sleeping or dizzy loop, which
        // is remembered for the check in the wait below.
        var loop = m.GetCurrentAnimation();
        Assert.Contains(loop, new[] { CharaAnimation.EAnimation.SLEEP_001, CharaAnimation.EAnimation.PIYORI_001 });
        // The check inside the condition runs on every frame asked for, so a return to idle would
        // fail at that frame. The limit is the watchdog's time at 60 frames a second, so the
        // attack has to end by itself within it.
        F.FramesUntil(() =>
        {
            Assert.Equal(loop, m.GetCurrentAnimation());
            return m.TurnAction == ETurnAction.TURN_END && m.IsStandby();
        }, (int)(CharacterBase.WaitWatchdogTime * 60));
        // the turn is over only once the strike on its way has landed
        Assert.True(p.Params.HP < 999 || !p.IsStandby(), "the strike already on its way lands within the attack");
        // Up to here the player may still be reacting with the damage not yet taken off; once the
        // floor has settled, the lost hit points are required.
        FamilyDriver.Settle(m_m);
        // Ending the attack must not cost the monster its status.
        Assert.True(m.CheckStatus(status));
        Assert.True(p.Params.HP < 999);
    }

    // the user stands at (3, 6) facing up with a monster at (3, 5); a walker two cells up too
    public static IEnumerable<object[]> Cards() => new[]
    {
        new object[] { EMonster.MO_003_ONK_001, "line hurt" },
        new object[] { EMonster.MO_019_OBK_001, "line hurt" },
        new object[] { EMonster.MO_007_RKS_001, "line hurt" },
        new object[] { EMonster.MO_010_HNY_001, "cleansed, user too" },
        new object[] { EMonster.MO_005_SIK_001, "swapped" },
        // the fireball burns the ring round the monster it hits
        new object[] { EMonster.MO_014_OKM_001, "line hurt" },
    };

    [Theory]
    [MemberData(nameof(Cards))]
    public void The_card_works_on_the_monsters_before_the_user_and_spares_the_user(EMonster id, string outcome)
    {
        var user = F.Player(Cell(3, 6), hp: 999);
        // Facing up puts the monsters at rows 5 and 4 before the user, the nearer one first.
        user.SetDirection(EDirection.UP);
        user.Params.Atk = 40;
        var front = Bystander(Cell(3, 5));
        var second = Bystander(Cell(3, 4));
        if (outcome == "cleansed, user too")
        {
            // The user is poisoned and the monster asleep, because this card has to wash its own
            // user as well as its target.
            user.AddStatus(ECharacterStatus.ST_002_Poison, 5, 1f, 0);
            front.AddStatus(ECharacterStatus.ST_102_MonsterSleep, -1, 0f, 0);
        }
        using var draws = DrawScript.Rules();
        var card = CardMonster(user, id);
        RunCard(F, card, 3000);
        FamilyDriver.Settle(m_m);
        // Whatever the card does, its user must come out with the hit points it had, even when it
        // stands next to the target.
        Assert.Equal(999, user.Params.HP);
        switch (outcome)
        {
            case "line hurt":
                Assert.True(front.Params.HP < 999);
                // The second monster is two cells from the user, so its loss shows that the card
                // reaches beyond the one in front.
                Assert.True(second.Params.HP < 999);
                break;
            case "cleansed, user too":
                Assert.Empty(user.StatusList);
                Assert.Empty(front.StatusList);
                break;
            case "swapped":
                // The user changes places with the nearest monster: (3, 6) becomes (3, 5) and the
                // other way round.
                Assert.Equal(Cell(3, 5), user.Grid);
                Assert.Equal(Cell(3, 6), front.Grid);
                break;
            default:
                // A misspelt outcome in the rows fails here, where it would otherwise pass with
                // nothing but the user's hit points checked.
                Assert.Fail("no such outcome: " + outcome);
                break;
        }
    }
}
