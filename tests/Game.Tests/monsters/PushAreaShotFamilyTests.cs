/*
 * Checks seven monster species on two paths, the monster's own turn and the card made from it. On
 * a turn, AlwaysSkill raises the row's skill rate, the monster is spawned at (3, 3), Choose makes
 * it decide and RunAttack plays the decision out; for a card, CardMonster builds it on the player
 * and RunCard steps it to its end. xUnit makes a new instance per case, so the fixture behind F is
 * fresh each time. Rows grow downwards, so a player in row 4 stands below the monster.
 */
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.Monsters;
using Game.Tests.Battle;
using static Game.Battle.CharacterBase;
using static Game.Tests.Monsters.SkillRunner;

namespace Game.Tests.Monsters;

/// <summary>The knock-back, area, flurry and shooter species: their choice, their skill on a floor and their card.</summary>
public sealed class PushAreaShotFamilyTests : IDisposable
{
    private readonly MonsterFixture m_m = new();

    public void Dispose() => m_m.Dispose();

    private BattleFixture F => m_m.F;

    /// <summary>
    /// HP and its maximum are both 999, so HP &lt; 999 proves a hit and the target has plenty left
    /// to be examined afterwards.
    /// </summary>
    private MonsterBase Bystander(GridPos at)
    {
        var b = m_m.Spawn(at);
        b.Params.HPMax = 999;
        b.Params.HP = 999;
        return b;
    }

    // the skill user stands at (3, 3); the player and a bystander where each case puts them
    public static IEnumerable<object[]> Skills() => new[]
    {
        new object[] { EMonster.MO_027_TNG_001, 4, -1, -1, "player blown" },
        new object[] { EMonster.MO_040_HMG_001, 4, 3, 2, "both blown" },
        new object[] { EMonster.MO_047_KLR_001, 4, 4, 4, "both hurt" },
        new object[] { EMonster.MO_031_DRM_001, 5, 4, 3, "both confused" },
        new object[] { EMonster.MO_051_TAK_001, 5, -1, -1, "player hurt" },
        new object[] { EMonster.MO_048_KNK_001, 7, -1, -1, "player poisoned" },
        new object[] { EMonster.MO_049_OHK_001, 7, -1, -1, "player hurt" },
    };

    [Theory]
    [MemberData(nameof(Skills))]
    public void The_skill_reaches_the_player_and_whoever_shares_its_cells(EMonster id, int playerRow, int byX, int byY, string outcome)
    {
        AlwaysSkill(id);
        var p = F.Player(Cell(3, playerRow), hp: 999);
        var m = m_m.Spawn(Cell(3, 3), id);
        // A byX of -1 marks a case without a bystander; by and byStart are then null and only the
        // player is waited for.
        var by = byX >= 0 ? Bystander(Cell(byX, byY)) : null;
        var byStart = by?.Grid;
        // The view matters to the choice: MO_031 passes its skill over when its cell is not in the
        // player's view.
        F.Dungeon.GetPlayerViewGrids().Add(m.Grid);
        using var draws = DrawScript.Rules();
        Choose(m);
        Assert.Equal(MonsterBase.EAttackState.Skill, m.m_attackState);
        RunAttack(F, m, 2000);
        // RunAttack returns once the monster stands by, but a pushed or struck target may still be
        // moving, so it is waited for before its cell and statuses are read.
        F.FramesUntil(() => p.IsStandby() && (by == null || by.IsStandby()));
        switch (outcome)
        {
            case "player blown":
                // Four cells down from row 4, with the player left facing back towards the
                // monster.
                Assert.Equal(Cell(3, 8), p.Grid);
                Assert.Equal(EDirection.UP, p.Direction);
                break;
            case "both blown":
                // The two stand on opposite sides, at (3, 4) and (3, 2). The player must land
                // further down; for the bystander a change of cell is enough.
                Assert.True(p.Grid.y > playerRow);
                Assert.NotEqual(byStart, by!.Grid);
                break;
            case "both hurt":
                Assert.True(p.Params.HP < 999);
                Assert.True(by!.Params.HP < 999);
                break;
            case "both confused":
                Assert.True(p.CheckStatus(ECharacterStatus.ST_003_Confusion));
                Assert.True(by!.CheckStatus(ECharacterStatus.ST_003_Confusion));
                break;
            case "player poisoned":
                Assert.True(p.CheckStatus(ECharacterStatus.ST_002_Poison));
                break;
            default:
                Assert.True(p.Params.HP < 999);
                break;
        }
    }

    /// <summary>
    /// The distance cases have no branch in the body, since the row alone sets them up: 5 - 3 = 2
    /// cells and 8 - 3 = 5 cells. MO_049 does fire at row 7 in Skills, so its reach in a straight
    /// line ends at four.
    /// </summary>
    [Theory]
    [InlineData(EMonster.MO_031_DRM_001, 5, "out of view")]
    [InlineData(EMonster.MO_031_DRM_001, 5, "confused player")]
    [InlineData(EMonster.MO_040_HMG_001, 5, "player two cells off")]
    [InlineData(EMonster.MO_048_KNK_001, 7, "hurt")]
    [InlineData(EMonster.MO_048_KNK_001, 7, "wall in line")]
    [InlineData(EMonster.MO_049_OHK_001, 8, "five cells off")]
    public void The_skill_is_not_chosen(EMonster id, int playerRow, string why)
    {
        AlwaysSkill(id);
        var p = F.Player(Cell(3, playerRow));
        // Row 5 lies between the monster in row 3 and the player in row 7, a distance at which
        // MO_048 fires when the line is open.
        if (why == "wall in line") F.Walls(Cell(3, 5));
        var m = m_m.Spawn(Cell(3, 3), id);
        if (why != "out of view") F.Dungeon.GetPlayerViewGrids().Add(m.Grid);
        if (why == "confused player") p.AddStatus(ECharacterStatus.ST_003_Confusion, 5, 0f, 0);
        if (why == "hurt") m.Params.HP = 1;
        using var draws = DrawScript.Rules();
        Choose(m);
        Assert.NotEqual(MonsterBase.EAttackState.Skill, m.m_attackState);
    }

    // the flurry's lines reach two cells in each direction; unseen or not, the player there is struck
    [Theory]
    [InlineData(4, true, true)]
    [InlineData(5, true, true)]
    [InlineData(5, false, true)]
    [InlineData(6, false, false)]
    public void The_flurry_is_chosen_when_the_players_next_cell_lies_on_its_lines(int playerRow, bool unseen, bool chosen)
    {
        AlwaysSkill(EMonster.MO_051_TAK_001);
        var p = F.Player(Cell(3, playerRow));
        if (unseen) p.AddStatus(ECharacterStatus.ST_011_Stealth, 5, 0f, 0);
        Assert.Equal(unseen, !p.IsWatchStatus());
        var m = m_m.Spawn(Cell(3, 3), EMonster.MO_051_TAK_001);
        using var draws = DrawScript.Rules();
        Choose(m);
        Assert.Equal(chosen, m.m_attackState == MonsterBase.EAttackState.Skill);
        if (chosen) Assert.Equal(EDirection.DOWN, m.m_moveDirection);
    }

    [Fact]
    public void In_the_players_view_the_confuser_never_moves_even_when_confused()
    {
        F.Player(Cell(6, 8));
        var m = m_m.Spawn(Cell(3, 3), EMonster.MO_031_DRM_001);
        F.Dungeon.GetPlayerViewGrids().Add(m.Grid);
        m.AddStatus(ECharacterStatus.ST_003_Confusion, 5, 0f, 0);
        using var draws = DrawScript.Rules(null, Enumerable.Repeat(3, 20));
        Choose(m);
        // The decision is still a move; that the monster stays put shows only in its cell after
        // the turn has run.
        Assert.Equal(ETurnAction.MOVE, m.TurnAction);
        m.StartTurnAction();
        F.FramesUntil(() => m.IsStandby());
        Assert.Equal(Cell(3, 3), m.Grid);
    }

    public static IEnumerable<object[]> Cards() => new[]
    {
        new object[] { EMonster.MO_027_TNG_001, "front blown" },
        new object[] { EMonster.MO_040_HMG_001, "front blown" },
        new object[] { EMonster.MO_047_KLR_001, "front hurt" },
        new object[] { EMonster.MO_031_DRM_001, "front confused" },
        new object[] { EMonster.MO_051_TAK_001, "front hurt" },
        new object[] { EMonster.MO_048_KNK_001, "front poisoned" },
        new object[] { EMonster.MO_049_OHK_001, "front hurt" },
    };

    [Theory]
    [MemberData(nameof(Cards))]
    public void The_card_works_on_the_monster_before_the_user_and_spares_the_user(EMonster id, string outcome)
    {
        var user = F.Player(Cell(3, 6), hp: 999);
        user.SetDirection(EDirection.UP);
        user.Params.Atk = 40;
        var front = Bystander(Cell(3, 5));
        using var draws = DrawScript.Rules();
        var card = CardMonster(user, id);
        RunCard(F, card, 3000);
        F.FramesUntil(() => front.IsStandby());
        // The user began with 999 HP at (3, 6), so a card that also struck, pushed or afflicted
        // its user fails one of these three checks.
        Assert.Equal(999, user.Params.HP);
        Assert.Equal(Cell(3, 6), user.Grid);
        Assert.Empty(user.StatusList);
        switch (outcome)
        {
            // From (3, 5) up to (3, 1) is four cells, as far as MO_027 pushes on its own turn.
            case "front blown": Assert.Equal(Cell(3, 1), front.Grid); break;
            case "front confused": Assert.True(front.CheckStatus(ECharacterStatus.ST_003_Confusion)); break;
            case "front poisoned": Assert.True(front.CheckStatus(ECharacterStatus.ST_002_Poison)); break;
            default: Assert.True(front.Params.HP < 999); break;
        }
    }

    [Fact]
    public void A_card_shot_with_nobody_in_line_ends_once_the_bullet_is_gone()
    {
        var user = F.Player(Cell(3, 6));
        user.SetDirection(EDirection.UP);
        var card = CardMonster(user, EMonster.MO_049_OHK_001);
        RunCard(F, card, 3000);
        // RunCard returns only when the card reports its end, so finding no bullet by name shows
        // that the shot left the scene even with no target to stop it.
        Assert.Null(Engine.SceneGraph.Objects.Find("MO_049_OHK_Bullet"));
    }
}
