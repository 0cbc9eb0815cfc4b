/*
 * Checks the monsters that strengthen themselves, and the one that lays soot on the mini-map, when
 * the player comes near. The player's distance decides the choice: two steps set the skill off,
 * three do not. HasEffect lets one set of cases cover both kinds of effect, so the mini-map has to
 * exist before a test runs. The remaining tests look at what an effect already in place changes:
 * the draws spent, the choice of target and the sorting distance.
 */
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.IngameUI;
using Game.Monsters;
using Game.Tests.Battle;
using static Game.Battle.CharacterBase;
using static Game.Tests.Monsters.FamilyDriver;
using ELogType = Game.IngameUI.UIIngameLog.ELogType;

namespace Game.Tests.Monsters;

public sealed class FastGuardAngerFamilyTests : IDisposable
{
    private readonly MonsterFixture m_m = new();

    /// <summary>
    /// The fixture's game gets its mini-map here, before any test body, because Map assumes it is
    /// there and the soot is recorded on it.
    /// </summary>
    public FastGuardAngerFamilyTests() => m_m.F.Game.m_uiMiniMapClass = UIMiniMap.Create(null);

    public void Dispose() => m_m.Dispose();

    private UIMiniMap Map => m_m.F.Game.MiniMapClass!;

    /// <summary>
    /// The values are the species, the status it gives itself, and whether its card sets the flag
    /// that skips attacks. Invalid stands for the soot, which sits on the mini-map and not on a
    /// character.
    /// </summary>
    public static IEnumerable<object[]> Family() => new[]
    {
        new object[] { EMonster.MO_006_KAS_001, ECharacterStatus.ST_004_Fast2, true },
        new object[] { EMonster.MO_011_KTN_001, ECharacterStatus.ST_008_DefenseUp, false },
        new object[] { EMonster.MO_059_GJM_001, ECharacterStatus.ST_021_Anger, false },
        new object[] { EMonster.MO_001_SSW_001, ECharacterStatus.Invalid, false },
    };

    /// <summary>The status a self-buffer gives, or the soot of the mini-map.</summary>
    private bool HasEffect(CharacterBase c, ECharacterStatus status) =>
        status == ECharacterStatus.Invalid ? Map.CheckMapStatus(UIMiniMap.EMapStatus.EyeDrop) : c.CheckStatus(status);

    [Theory]
    [MemberData(nameof(Family))]
    public void A_player_two_steps_away_sets_off_the_skill_on_itself_and_the_card_gives_it_to_the_user(EMonster id, ECharacterStatus status, bool skipsAttacks)
    {
        SkillAlways(id);
        // Two cells below the monster at (3, 4), so the skill fires without the two being
        // neighbours.
        var p = m_m.Player(new GridPos(3, 6));
        var m = m_m.Spawn(Here, id, EDirection.UP);
        using var draws = DrawScript.Rules();
        ChooseAndAct(m_m, m);
        Assert.Equal(EDirection.DOWN, m.Direction);
        Assert.Equal(1, m.SkillCount);
        Assert.True(HasEffect(m, status));
        // The player must not receive the status. The soot case is left out because it belongs to
        // the map, and asking for the Invalid status would mean nothing.
        Assert.False(status != ECharacterStatus.Invalid && p.CheckStatus(status));

        // The map and the monster are cleared first, or the soot left by the monster's own skill
        // would make the card's check pass by itself.
        Map.ResetMapStatus();
        m.ResetStatus(false);
        UseCard(m_m, p, id);
        Assert.True(HasEffect(p, status));
        // Only the first row expects the flag, so the other cards must leave the monsters' attacks
        // alone.
        Assert.Equal(skipsAttacks, m_m.F.Game.m_isWarpTurnSkip);
    }

    [Theory]
    [MemberData(nameof(Family))]
    public void A_player_three_steps_away_does_not(EMonster id, ECharacterStatus status, bool skipsAttacks)
    {
        // The shared rows carry three values and the method has to accept them all, though the
        // distance rule needs just the species.
        _ = status; _ = skipsAttacks;
        SkillAlways(id);
        // Row 7 is three cells from row 4, one more than in the test where the skill fires.
        m_m.Player(new GridPos(3, 7));
        var m = m_m.Spawn(Here, id, EDirection.UP);
        using var draws = DrawScript.Rules();
        m.ActionAI();
        Assert.NotEqual(MonsterBase.EAttackState.Skill, m.m_attackState);
    }

    [Theory]
    [MemberData(nameof(Family))]
    public void A_miss_gives_nothing_and_says_so(EMonster id, ECharacterStatus status, bool skipsAttacks)
    {
        _ = skipsAttacks;
        SkillAlways(id);
        var p = m_m.Player(new GridPos(3, 6));
        var m = m_m.Spawn(Here, id, EDirection.UP);
        // The float draw of 1 makes the skill miss after it has been chosen, so the log entry
        // appears without the effect.
        using var draws = DrawScript.Rules(new[] { 1f });
        ChooseAndAct(m_m, m);
        Assert.False(HasEffect(m, status));
        Assert.Contains(m_m.F.Log.m_raised, r => r.Type == ELogType.INGAME_LOG_MONSTER_SKILL_MISS);
        Assert.True(p.IsStandby());
    }

    [Fact]
    public void A_fast_monster_draws_nothing_while_its_status_holds_and_the_others_still_draw()
    {
        SkillAlways(EMonster.MO_006_KAS_001);
        SkillAlways(EMonster.MO_011_KTN_001);
        m_m.Player(new GridPos(3, 6));
        var fast = m_m.Spawn(Here, EMonster.MO_006_KAS_001);
        var hard = m_m.Spawn(new GridPos(4, 5), EMonster.MO_011_KTN_001);
        fast.AddStatus(ECharacterStatus.ST_004_Fast2, 5, 0f, 0);
        hard.AddStatus(ECharacterStatus.ST_008_DefenseUp, 5, 0f, 0);
        // Each monster gets its own draw script, so that IntCalls counts the draws of that one
        // alone.
        using (var draws = DrawScript.Rules())
        {
            hard.ActionAI();
            // This species draws although its status already holds, and still does not choose the
            // skill.
            Assert.True(draws.IntCalls > 0);
            Assert.NotEqual(MonsterBase.EAttackState.Skill, hard.m_attackState);
        }
        using (var draws = DrawScript.Rules())
        {
            fast.AreaNo = -1;
            fast.ActionAI();
            Assert.NotEqual(MonsterBase.EAttackState.Skill, fast.m_attackState);
            // Here the status is looked at before the roll, so no integer is drawn. Moving that
            // check behind the roll would shift the draws that follow.
            Assert.Equal(0, draws.IntCalls);
        }
    }

    [Fact]
    public void An_angry_one_goes_for_the_monster_beside_it_before_the_player_and_sorts_late()
    {
        var p = m_m.Player(new GridPos(3, 7));
        var other = m_m.Spawn(Below);
        var m = m_m.Spawn(Here, EMonster.MO_059_GJM_001);
        // A rate of 0 keeps the skill from taking the turn, leaving the choice of whom to strike.
        MonsterFixture.Row(EMonster.MO_059_GJM_001).m_skillRate = 0;
        m.UpdatePlayerToDistance();
        int calm = m.PlayerToDistance;
        m.AddStatus(ECharacterStatus.ST_021_Anger, 5, 0f, 0);
        m.UpdatePlayerToDistance();
        // Anger multiplies the distance by ten, so a calm 3 becomes 30 and the angry one sorts
        // behind calm monsters that are nearer.
        Assert.Equal(calm * 10, m.PlayerToDistance);
        m.ActionAI();
        Assert.Equal(ETurnAction.ATTACK, m.TurnAction);
        // The monster at (3, 5) is next to it while the player is at (3, 7), and anger makes that
        // monster a valid target.
        Assert.Same(other, m.m_targetCharacter);
        _ = p;
    }

    [Fact]
    public void The_soot_is_not_laid_again_while_it_holds()
    {
        SkillAlways(EMonster.MO_001_SSW_001);
        m_m.Player(new GridPos(3, 6));
        var m = m_m.Spawn(Here, EMonster.MO_001_SSW_001);
        // The soot is put on the map by hand, so the monster finds it in place although the player
        // is within two steps.
        Map.AddMapStatus(UIMiniMap.EMapStatus.EyeDrop, 3);
        using var draws = DrawScript.Rules();
        m.ActionAI();
        Assert.NotEqual(MonsterBase.EAttackState.Skill, m.m_attackState);
    }
}
