/*
 * Plays the ash monster, the drainer and the summoner on a small battle fixture, both as monsters
 * taking a turn and, for the last two, as cards used by the player. A typical test changes the
 * data row first, spawns the characters, scripts the random draws, lets the monster choose and
 * act, and then reads hit points, item lists and the log. The order matters, because a monster's
 * row and the draws must be in place before it is created or chooses. The fixture is shared
 * through one field, and the helper properties read it afresh on each use.
 */
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.Monsters;
using Game.Tests.Battle;
using static Game.Battle.CharacterBase;
using static Game.Tests.Monsters.SkillRunner;
using ELogType = Game.IngameUI.UIIngameLog.ELogType;

namespace Game.Tests.Monsters;

/// <summary>The ash monster's two lives, the drainer and the summoner.</summary>
public sealed class AshDrainSummonFamilyTests : IDisposable
{
    private const EMonster Ash = EMonster.MO_015_ASH_001;
    private const EMonster Drainer = EMonster.MO_023_KOT_001;
    private const EMonster Summoner = EMonster.MO_057_ING_001;

    /// <summary>
    /// Not readonly, because the summoner test swaps in a smaller map; F, Dm and Kills are computed
    /// from this field and so follow the swap, and Dispose releases the fixture held at the end.
    /// </summary>
    private MonsterFixture m_m = new();

    public void Dispose() => m_m.Dispose();

    private BattleFixture F => m_m.F;

    private DungeonManager Dm => F.Dungeon;

    private List<EMonster> Kills => m_m.Data.IngamePlayData.KillMonsterIDs;

    /// <summary>
    /// Deals far more damage than the hit points used here, then steps frames until the death has
    /// played out, so callers can look at what is left on the floor straight away.
    /// </summary>
    private void Kill(MonsterBase m, CharacterBase by)
    {
        m.TakeDamage(by, 9999, false, 0f, EDamageType.NormalDamage, false, EState.STANDBY);
        F.FramesUntil(() => !m.IsAlive, 600);
    }

    [Fact]
    public void The_first_life_leaves_a_pile_without_a_kill_and_the_risen_one_keeps_the_piles_hit_points_and_dies_for_good()
    {
        var row = MonsterFixture.Row(Ash);
        // every ash monster rolls its card as its drop at creation
        row.m_cardDropRate = 10000;
        row.m_dropCardID = MonsterFixture.CardItemID;
        var p = m_m.Player(Cell(6, 8), 999);
        var ash = (Monster015ASH)m_m.Spawn(Cell(3, 4), Ash);
        // A freshly spawned ash monster carries nothing yet; the card shows up only on the risen
        // one, which is checked further down.
        Assert.Empty(ash.m_haveItems);
        ash.m_haveItems.Add(MonsterFixture.Item(MonsterFixture.SwordItemID));

        Kill(ash, p);
        Assert.Empty(Kills);
        var pile = Assert.IsType<GimmickAshBone>(Dm.GetGimmickClass(Cell(3, 4)));
        // The row's skill attack value serves as the hit points of the second life: the pile holds
        // it, and the risen monster must start with the same number.
        Assert.Equal((int)row.m_skillAtk, pile.ReviveHP);
        // only what it picked up falls
        var dropped = Assert.Single(Dm.ItemClassList, i => i.IsAlive);
        Assert.Equal(MonsterFixture.SwordItemID, dropped.ItemInfo!.ID);

        int turns = 0;
        while (!pile.OnTurnCheckActivate()) Assert.True(++turns < 10, "the pile never raised its monster");
        // Only the checks that answered false are counted, so a pile that rises on its third check
        // gives 2; that is why the upper bound is one below the row's maximum.
        Assert.InRange(turns, row.m_skillTurnMin, row.m_skillTurnMax - 1);
        F.FramesUntil(() => !Dm.GimmickClassList.Contains(pile), 600);
        var risen = Assert.IsType<Monster015ASH>(Assert.Single(Dm.EnemyClassList));
        F.Step(2);
        Assert.True(risen.m_isCreateRevive);
        Assert.Equal((int)row.m_skillAtk, risen.Params.HP);
        Assert.False(risen.CheckStatus(ECharacterStatus.ST_101_MonsterNap));
        Assert.Contains(risen.m_haveItems, i => i.ID == MonsterFixture.CardItemID);

        Kill(risen, p);
        // Two deaths have happened by now but only the second is recorded, and no new pile stands
        // on the cell.
        Assert.Equal(new[] { Ash }, Kills);
        Assert.Null(Dm.GetGimmickClass(Cell(3, 4)));
    }

    [Fact]
    public void An_ash_monster_a_chest_mimic_turned_into_keeps_what_the_mimic_carried()
    {
        m_m.Player(Cell(6, 8));
        var mimic = (Monster033TNK)m_m.Spawn(Cell(3, 3), EMonster.MO_033_TNK_001);
        // Emptied first, so that the sword is known to be the only thing the mimic can hand over.
        mimic.m_haveItems.Clear();
        mimic.m_haveItems.Add(MonsterFixture.Item(MonsterFixture.SwordItemID));
        mimic.ReplaceRandomMonster(Ash);
        F.Step(3);
        var ash = Assert.IsType<Monster015ASH>(Assert.Single(Dm.EnemyClassList));
        Assert.Contains(ash.m_haveItems, i => i.ID == MonsterFixture.SwordItemID);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_drain_heals_the_drainer_by_the_damage_and_a_miss_heals_nothing(bool lands)
    {
        AlwaysSkill(Drainer);
        var p = m_m.Player(Cell(3, 5), 999);
        var m = m_m.Spawn(Cell(3, 4), Drainer);
        m.Params.HPMax = 999;
        m.Params.HP = 10;
        // The scripted draw of 1 makes the hit roll fail; with no script the drain lands.
        using var draws = DrawScript.Rules(lands ? null : new[] { 1f });
        Choose(m);
        Assert.Equal(MonsterBase.EAttackState.Skill, m.m_attackState);
        RunAttack(F, m, 3000);
        FamilyDriver.Settle(m_m);
        int damage = 999 - p.Params.HP;
        Assert.Equal(lands, damage > 0);
        // The high maximum leaves room for the whole heal, so the gain can be compared with the
        // loss exactly: a player left at 979 has lost 20, and the drainer must stand at 30.
        Assert.Equal(10 + damage, m.Params.HP);
        Assert.Equal(lands, F.Log.m_raised.Any(r => r.Type == ELogType.INGAME_LOG_DAMAGE_ABSORPTION));
    }

    [Fact]
    public void The_drain_card_heals_the_user_by_exactly_the_damage_to_the_monster_in_front()
    {
        var user = m_m.Player(Cell(3, 6), 999);
        // Half-empty hit points keep the heal from being cut off at the maximum, which would hide
        // a wrong amount.
        user.Params.HP = 500;
        user.SetDirection(EDirection.UP);
        var front = m_m.Spawn(Cell(3, 5));
        front.Params.HPMax = 999;
        front.Params.HP = 999;
        using var draws = DrawScript.Rules();
        RunCard(F, CardMonster(user, Drainer), 3000);
        FamilyDriver.Settle(m_m);
        Assert.True(front.Params.HP < 999);
        Assert.Equal(500 + (999 - front.Params.HP), user.Params.HP);
    }

    [Theory]
    [InlineData("lands")]
    [InlineData("misses")]
    [InlineData("no free cell")]
    public void The_summoner_calls_a_monster_into_its_area(string how)
    {
        if (how == "no free cell")
        {
            // The fixture built with the test object is released before its replacement is made,
            // and everything below already works on the small map.
            m_m.Dispose();
            // three cells: the summoner, the one beside the player, the player
            m_m = new MonsterFixture(new[] { "0,0,0,0,0", "0,1,1,1,0", "0,0,0,0,0" });
        }
        Dm.SpawnMonsterList.Add(EMonster.MO_003_ONK_001);
        AlwaysSkill(Summoner);
        var (at, playerAt) = how == "no free cell" ? (Cell(1, 1), Cell(3, 1)) : (Cell(3, 3), Cell(3, 5));
        m_m.Player(playerAt, 999);
        var m = m_m.Spawn(at, Summoner);
        using var draws = DrawScript.Rules(how == "misses" ? new[] { 1f } : null);
        Choose(m);
        Assert.Equal(MonsterBase.EAttackState.Skill, m.m_attackState);
        RunAttack(F, m, 3000);
        // Two means the summoner and the monster it called; after a miss or with no free cell the
        // summoner is alone.
        Assert.Equal(how == "lands" ? 2 : 1, Dm.EnemyClassList.Count);
        Assert.Contains(F.Log.m_raised, r => r.Type == ELogType.INGAME_LOG_MONSTER_SKILL);
        Assert.Equal(how == "lands", F.Log.m_raised.Any(r => r.Type == ELogType.INGAME_LOG_MONSTER_TURN_SPAWN));
        // a missed call gives the use back
        Assert.Equal(how == "misses" ? 0 : 1, m.m_skillCount);
    }

    [Fact]
    public void The_summoning_card_calls_one_monster_and_waits_a_second()
    {
        Dm.SpawnMonsterList.Add(EMonster.MO_003_ONK_001);
        var user = m_m.Player(Cell(3, 6), 999);
        using var draws = DrawScript.Rules();
        // RunCard plays the card to its end and returns the wait it asked for, which is compared
        // with the summoner's own constant.
        float wait = RunCard(F, CardMonster(user, Summoner), 3000);
        Assert.Single(Dm.EnemyClassList);
        Assert.Equal(Monster057ING.SkillEndWaitTime, wait);
    }
}
