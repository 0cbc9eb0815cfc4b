/*
 * Covers four species with behaviour of their own: a pack that sleeps and wakes together, a mimic
 * posing as a statue, a bomb that blows up when hurt, and a chest that turns into other monsters.
 * Each class spawns its species through a small helper and lets the AI choose with Choose, then
 * runs the chosen action or steps frames until a state is reached. Rows and draws are set so that
 * the skill or species wanted is the one taken.
 */
using Engine.SceneGraph;
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.Monsters;
using Game.Tests.Battle;
using static Game.Battle.CharacterBase;
using static Game.Tests.Monsters.SkillRunner;

namespace Game.Tests.Monsters;

public sealed class SleepingPackTests : IDisposable
{
    private readonly MonsterFixture m_m = new();

    public void Dispose() => m_m.Dispose();

    private BattleFixture F => m_m.F;

    /// <summary>
    /// Spawned without being woken, since the pack's sleep is what these tests look at.
    /// </summary>
    private Monster024KDM Leader(GridPos at) => (Monster024KDM)m_m.Spawn(at, EMonster.MO_024_KDM_001, EDirection.RIGHT_UP, awake: false);

    [Fact]
    public void The_leader_places_two_sleeping_members_below_it_facing_up_and_up_left()
    {
        m_m.Player(Cell(6, 8));
        var leader = Leader(Cell(3, 3));
        F.Step();
        Assert.Equal(3, leader.m_groupList.Count);
        Assert.Same(leader, leader.m_groupList[0]);
        var (below, belowRight) = (leader.m_groupList[1], leader.m_groupList[2]);
        Assert.Equal(Cell(3, 4), below.Grid);
        Assert.Equal(Field.GetDirectionGrid(Cell(3, 3), EDirection.RIGHT_DOWN), belowRight.Grid);
        Assert.Equal((EDirection.UP, EDirection.LEFT_UP), (below.Direction, belowRight.Direction));
        Assert.Equal((1, 2), (below.m_memberID, belowRight.m_memberID));
        // The three hold the very same list object, not equal copies, so a change made through one
        // member shows for the others.
        Assert.All(leader.m_groupList, k => Assert.Same(leader.m_groupList, k.m_groupList));
        Assert.All(leader.m_groupList, k => Assert.True(k.CheckStatus(ECharacterStatus.ST_102_MonsterSleep)));
        Assert.Equal(3, F.Dungeon.EnemyClassList.Count);
    }

    /// <summary>
    /// Both cells where members would stand are walled off. The group still holds the leader
    /// itself, so code that walks the list finds at least one entry.
    /// </summary>
    [Fact]
    public void With_both_cells_blocked_the_leader_sleeps_alone()
    {
        m_m.Player(Cell(6, 8));
        F.Walls(Cell(3, 4), Field.GetDirectionGrid(Cell(3, 3), EDirection.RIGHT_DOWN));
        var leader = Leader(Cell(3, 3));
        Assert.Single(leader.m_groupList);
        Assert.True(leader.CheckStatus(ECharacterStatus.ST_102_MonsterSleep));
    }

    /// <summary>
    /// The number is an index into the pack: 0 is the leader and 2 a member. With -1 nobody is
    /// woken and the leader is killed instead.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(-1, false)]
    public void One_awake_member_wakes_the_pack_at_turn_end_but_a_dead_leader_stops_the_search(int woken, bool wakesAll)
    {
        var p = m_m.Player(Cell(6, 8));
        p.Params.Atk = 999;
        var leader = Leader(Cell(3, 3));
        F.Step();
        var pack = leader.m_groupList;
        // the sleepers' own wake chances stay out of it
        using var draws = DrawScript.Rules(Enumerable.Repeat(0f, 50));
        if (woken >= 0)
        {
            pack[woken].TakeDamage(p, 1, false, 0f, EDamageType.NormalDamage, false, EState.STANDBY);
        }
        else
        {
            // the leader falls in one blow while the members sleep
            leader.TakeDamage(p, 9999, false, 0f, EDamageType.NormalDamage, false, EState.STANDBY);
        }
        // Gives the blow time to play out, and in the last case the leader's death, before the
        // turn ends are called.
        F.Step(30);
        // The turn end is called by hand in pack order. A dead leader stays in the list, so it has
        // to be skipped here.
        foreach (var k in pack) if (k.IsAlive) k.OnTurnEnd();
        // When the leader was killed, only the two members behind it are checked, and they must
        // still be asleep.
        var members = woken >= 0 ? pack : pack.Skip(1).ToList();
        Assert.All(members, k => Assert.Equal(!wakesAll, k.CheckStatus(ECharacterStatus.ST_102_MonsterSleep)));
    }

    [Theory]
    [InlineData(0, ETurnAction.MOVE)]
    [InlineData(1, ETurnAction.MOVE)]
    [InlineData(2, ETurnAction.MOVE)]
    public void Awake_members_move_their_own_way(int member, ETurnAction expected)
    {
        m_m.Player(Cell(6, 8));
        // A skill rate of 0 keeps the skill out of the choice, and the player is too far off for a
        // blow, so moving is what remains.
        MonsterFixture.Row(EMonster.MO_024_KDM_001).m_skillRate = 0;
        var leader = Leader(Cell(3, 3));
        F.Step();
        var k = leader.m_groupList[member];
        k.RemoveStatus(ECharacterStatus.ST_102_MonsterSleep);
        Choose(k);
        Assert.Equal(expected, k.TurnAction);
    }
}

public sealed class StatueMimicTests : IDisposable
{
    private readonly MonsterFixture m_m = new();

    public void Dispose() => m_m.Dispose();

    private BattleFixture F => m_m.F;

    /// <summary>
    /// Returns a mimic already disguised as a statue. The scripted draws end when this method
    /// returns, so a test that needs fixed draws later has to start its own script.
    /// </summary>
    private Monster025KOM Posed(EMonster id = EMonster.MO_025_KOM_001)
    {
        AlwaysSkill(id);
        using var draws = DrawScript.Rules();
        var kom = (Monster025KOM)m_m.Spawn(Cell(3, 3), id);
        Assert.True(kom.IsObjectMode);
        return kom;
    }

    /// <summary>
    /// The player is at (3, 5) and the mimic at (3, 3), so one cell lies between them. The blow
    /// must neither hurt it nor break its pose, and its turn passes without an action.
    /// </summary>
    [Fact]
    public void A_posed_mimic_ignores_the_player_two_cells_off_and_hits()
    {
        var p = m_m.Player(Cell(3, 5));
        var kom = Posed();
        int hp = kom.Params.HP;
        kom.TakeDamage(p, 5, false, 0f, EDamageType.NormalDamage, false, EState.STANDBY);
        F.Step(30);
        Assert.Equal(hp, kom.Params.HP);
        Choose(kom);
        Assert.Equal(ETurnAction.NONE, kom.TurnAction);
        Assert.True(kom.IsObjectMode);
    }

    [Theory]
    [InlineData(EMonster.MO_025_KOM_001, "OBJ_DEC_001_KOM_001")]
    [InlineData(EMonster.MO_025_KOM_003, "OBJ_DEC_001_KOM_003")]
    public void The_player_stepping_next_to_it_unmasks_it_and_it_acts_at_once(EMonster id, string statue)
    {
        m_m.Player(Cell(3, 4));
        var kom = Posed(id);
        using var draws = DrawScript.Rules();
        // A single choice both drops the disguise and picks the skill, so unmasking does not cost
        // the mimic its turn.
        Choose(kom);
        Assert.False(kom.IsObjectMode);
        Assert.Equal(MonsterBase.EAttackState.Skill, kom.m_attackState);
        RunAttack(F, kom);
        // The skill leaves the mimic itself under the stone status, and the object of that status
        // is named after the variant, so each id must bring its own statue.
        var stone = Assert.IsType<Status010Stone>(kom.GetStatusClass(ECharacterStatus.ST_010_Stone));
        Assert.Equal(statue, stone.ObjectClass!.Owner.Name);
        Assert.Equal(MonsterBase.EAttackState.SkillEnd, kom.m_attackState);
    }

    [Fact]
    public void Outside_a_stage_it_never_poses()
    {
        // Built directly instead of through SpawnEnemy, so it does not go through the dungeon's
        // spawning, and it must stay an ordinary monster.
        var kom = PlaceholderCharacter.Create<Monster025KOM>(F.Dungeon.Owner, "KOM", false, new Engine.Rendering.Color(1f, 1f, 1f));
        using var draws = DrawScript.Rules();
        kom.Create(false);
        F.Step(2);
        Assert.False(kom.IsObjectMode);
    }
}

public sealed class BombTests : IDisposable
{
    private readonly MonsterFixture m_m = new();

    public void Dispose() => m_m.Dispose();

    private BattleFixture F => m_m.F;

    /// <summary>
    /// The maximum is fixed at 100, so the rate reads as a percentage: 0.2 gives 20 hit points and
    /// 0.1 gives 10.
    /// </summary>
    private Monster026HNB Bomb(float hpRate)
    {
        var b = (Monster026HNB)m_m.Spawn(Cell(3, 3), EMonster.MO_026_HNB_001);
        b.Params.HPMax = 100;
        b.Params.HP = (int)(100 * hpRate);
        return b;
    }

    [Fact]
    public void A_hurt_bomb_waits_while_the_player_stays_and_blows_when_someone_new_comes_next_to_it()
    {
        var p = m_m.Player(Cell(3, 4));
        var b = Bomb(0.2f);
        // This turn end comes while the player is already beside the bomb, so he is not someone
        // new at the next choice. The monster spawned later at (3, 2) is, and it sets the bomb
        // off.
        b.OnTurnEnd();
        Choose(b);
        Assert.Equal(ETurnAction.TURN_END, b.TurnAction);
        Assert.False(b.m_isBomb);
        b.UpdatePlayerToDistance();
        Assert.True(b.PlayerToDistance > 5000, "a waiting bomb is ordered ten times farther");

        m_m.Spawn(Cell(3, 2));
        Choose(b, 2);
        Assert.True(b.m_isBomb);
        Assert.Equal(ETurnAction.ATTACK, b.TurnAction);
        _ = p;
    }

    [Fact]
    public void Nearly_dead_it_blows_at_once_halving_everyone_around_and_dies_without_its_death_effect()
    {
        var p = F.Player(Cell(3, 4), hp: 40);
        var b = Bomb(0.1f);
        b.m_haveLove = 1;
        var near = m_m.Spawn(Cell(3, 2));
        near.Params.HPMax = 50;
        near.Params.HP = 50;
        var far = m_m.Spawn(Cell(3, 7));
        int farHP = far.Params.HP;
        Choose(b);
        Assert.Equal(MonsterBase.EAttackState.Skill, b.m_attackState);
        b.StartTurnAction();
        // The flag has to be read while the bomb is DEAD but not yet removed, hence two waits
        // instead of one.
        F.FramesUntil(() => b.State == EState.DEAD, 1500);
        Assert.True(b.m_isDeadEffectSkip);
        F.FramesUntil(() => !b.IsAlive, 600);
        // The player goes from 40 to 20 and the neighbour from 50 to 25, while the monster four
        // cells away keeps what it had.
        Assert.Equal((20, 25, farHP), (p.Params.HP, near.Params.HP, far.Params.HP));
        // Blowing itself up counts as a kill like any other death, and the love it carried is
        // dropped.
        Assert.Contains(EMonster.MO_026_HNB_001, m_m.Data.IngamePlayData.KillMonsterIDs);
        Assert.Contains(F.Dungeon.ItemClassList, i => i.ItemInfo!.Category == EItemCategory.MISSION_ITEM);
    }

    [Fact]
    public void A_healthy_bomb_fights_plainly()
    {
        m_m.Player(Cell(3, 4));
        var b = Bomb(1f);
        Choose(b);
        Assert.Equal(MonsterBase.EAttackState.Attack, b.m_attackState);
    }

    /// <summary>
    /// The blast is centred on the user, yet he keeps his 40 while the neighbour drops from 50 to
    /// 25.
    /// </summary>
    [Fact]
    public void The_card_blast_hurts_the_monsters_around_the_user_and_never_the_user()
    {
        var user = F.Player(Cell(3, 4), hp: 40);
        var near = m_m.Spawn(Cell(3, 3));
        near.Params.HPMax = 50;
        near.Params.HP = 50;
        var card = CardMonster(user, EMonster.MO_026_HNB_001);
        Assert.Equal(1f, RunCard(F, card));
        F.FramesUntil(() => near.IsStandby());
        Assert.Equal((40, 25), (user.Params.HP, near.Params.HP));
    }
}

public sealed class ChestMimicTests : IDisposable
{
    private readonly MonsterFixture m_m = new();

    public void Dispose() => m_m.Dispose();

    private BattleFixture F => m_m.F;

    /// <summary>
    /// The disguise is put on after the spawn, so the same helper also gives an open mimic that can
    /// use its skill at once.
    /// </summary>
    private Monster033TNK Mimic(bool disguised)
    {
        var t = (Monster033TNK)m_m.Spawn(Cell(3, 3), EMonster.MO_033_TNK_001);
        if (disguised) t.CreateTransTreasure(false);
        F.Step();
        return t;
    }

    [Fact]
    public void Disguised_it_ends_its_turn_even_beside_the_player_and_a_missed_blow_unmasks_it_without_damage()
    {
        var p = m_m.Player(Cell(3, 4));
        AlwaysSkill(EMonster.MO_033_TNK_001);
        var t = Mimic(true);
        Assert.True(t.IsObjectState);
        Assert.NotNull(t.m_treasureObject);
        Choose(t);
        Assert.Equal(ETurnAction.TURN_END, t.TurnAction);
        int hp = t.Params.HP;
        // A damage of -1 stands for a miss. It takes no hit points, but being attacked is enough
        // to end the disguise.
        t.TakeDamage(p, -1, false, 0f, EDamageType.NormalDamage, false, EState.STANDBY);
        F.FramesUntil(() => !t.m_isTrans, 600);
        Assert.False(t.IsObjectState);
        Assert.False(t.m_treasureObject.IsAlive());
        Assert.Equal(hp, t.Params.HP);
    }

    [Fact]
    public void Its_skill_turns_it_into_another_species_with_its_hit_points_love_items_and_identity()
    {
        m_m.Player(Cell(3, 5));
        AlwaysSkill(EMonster.MO_033_TNK_001);
        var t = Mimic(false);
        // Unusual values are set before the change, so that finding 7, 2 and 1 on the new monster
        // proves they were carried over and not freshly made.
        t.Params.HP = 7;
        t.m_haveLove = 2;
        t.m_haveItems.Clear();
        t.m_haveItems.Add(MonsterFixture.Item(MonsterFixture.SwordItemID));
        Choose(t);
        Assert.Equal(MonsterBase.EAttackState.Skill, t.m_attackState);
        t.StartTurnAction();
        F.FramesUntil(() => !t.IsAlive, 1500);
        var replaced = Assert.Single(F.Dungeon.EnemyClassList);
        Assert.NotEqual(EMonster.MO_033_TNK_001, replaced.GetMonsterID());
        Assert.Equal(Cell(3, 3), replaced.Grid);
        Assert.Equal((7, 2, 1), (replaced.Params.HP, replaced.m_haveLove, replaced.m_haveItems.Count));
        // The new monster remembers what it came from; when it dies later, the kill is recorded
        // under this id.
        Assert.Equal(EMonster.MO_033_TNK_001, replaced.IsTransTnkID);
        // The old mimic leaves the floor by being replaced, which must not count as a kill.
        Assert.Empty(m_m.Data.IngamePlayData.KillMonsterIDs);
    }

    [Fact]
    public void A_mimic_turning_into_the_pack_species_places_its_pack()
    {
        m_m.Player(Cell(6, 8));
        var t = Mimic(false);
        // The species is passed in directly, so no draw decides it. The leader made this way has
        // to place its members just as a spawned one does.
        t.ReplaceRandomMonster(EMonster.MO_024_KDM_001);
        F.Step(2);
        var leader = Assert.IsType<Monster024KDM>(F.Dungeon.EnemyClassList.First(m => m.Grid == Cell(3, 3)));
        Assert.Equal(3, leader.m_groupList.Count);
        Assert.Equal(EMonster.MO_033_TNK_001, leader.IsTransTnkID);
        Assert.True(leader.CheckStatus(ECharacterStatus.ST_102_MonsterSleep));
    }

    [Theory]
    [InlineData("only the mimic")]
    [InlineData("only bosses")]
    public void The_draw_falls_back_to_the_first_species_when_the_stage_offers_no_other(string stage)
    {
        // A first stage of 999 puts the rows out of reach. With the mimic alone set back to 0, the
        // draw finds only the mimic, which it may not become; in the other case it finds nothing.
        // Both end at MO_001_SSW_001.
        foreach (var row in MonsterData.s_monsterDataList) row.m_firstAppearStage = 999;
        if (stage == "only the mimic") MonsterFixture.Row(EMonster.MO_033_TNK_001).m_firstAppearStage = 0;
        var t = Mimic(false);
        Assert.Equal(EMonster.MO_001_SSW_001, t.GetTransMonsterID());
    }

    [Fact]
    public void Its_card_turns_into_another_species_which_plays_its_own_card_for_the_user()
    {
        foreach (var row in MonsterData.s_monsterDataList) row.m_firstAppearStage = 999;
        // With this the one row in reach, the draw can only give MO_032_ASR_001, and the test can
        // name the class to expect.
        MonsterFixture.Row(EMonster.MO_032_ASR_001).m_firstAppearStage = 0;
        var user = m_m.Player(Cell(3, 5));
        using var draws = DrawScript.Rules();
        var card = (Monster033TNK)CardMonster(user, EMonster.MO_033_TNK_001);
        RunCard(F, card, 3000);
        Assert.IsType<Monster032ASR>(card.m_skillTransMonsterClass);
        // The attack bonus comes from the card of the new species and lands on the user, so the
        // change does not lose track of who played the card.
        Assert.True(user.CheckStatus(ECharacterStatus.ST_006_AttackUp));
    }
}
