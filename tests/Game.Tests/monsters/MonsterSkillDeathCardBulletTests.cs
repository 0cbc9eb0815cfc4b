/*
 * Exercises what monsters share whatever their species: the skill roll, drops and death, the card
 * skill machine and bullets. Monsters come from MonsterFixture, and the tests either set a state
 * by hand or call a turn method, then step frames until a condition holds. Where chance decides,
 * DrawScript supplies the draws. The card tests use a probe species that logs its hooks, so their
 * order can be compared as a list.
 */
using Engine.SceneGraph;
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.IngameUI;
using Game.Monsters;
using Game.Tests.Battle;
using static Game.Battle.CharacterBase;
using ELogType = Game.IngameUI.UIIngameLog.ELogType;

namespace Game.Tests.Monsters;

/// <summary>A species that records the card hooks in the order they ran.</summary>
internal sealed class ProbeSpecies : MonsterBase
{
    public readonly List<string> m_calls = new();
    /// <summary>
    /// OnCardSkillStart copies this into m_cardSkillHitTime. A negative time means the card has no
    /// hit moment, and the hit hook is then not run.
    /// </summary>
    public float m_hitTimeToSet = -1f;

    public override EMonster GetMonsterID() => EMonster.MO_001_SSW_001;

    public override void OnCardSkillStart()
    {
        // If the trigger effect is still alive when this hook runs, a different word is logged, so
        // a wrong order makes the list comparison fail without an assert of its own.
        m_calls.Add(m_skillEffectClass.IsAlive() ? "start-before-trigger-ended" : "start");
        base.OnCardSkillStart();
        // Assigned after the base call, so that whatever the base hook sets cannot replace the
        // time chosen by the test.
        m_cardSkillHitTime = m_hitTimeToSet;
    }

    public override void OnCardSkillHit() => m_calls.Add("hit");

    /// <summary>
    /// The base hook is not called, so the log entry and the end wait are the whole effect of this
    /// card.
    /// </summary>
    public override void OnCardSkillEfficacy()
    {
        m_calls.Add("efficacy");
        m_cardSkillEndWaitTime = 0.5f;
    }
}

public sealed class MonsterSkillDropDeathTests : IDisposable
{
    private readonly MonsterFixture m_m = new();

    public void Dispose() => m_m.Dispose();

    private BattleFixture F => m_m.F;

    /// <summary>
    /// The draw must be below the rate: 2499 against 2500 fires and 2500 does not. With no uses
    /// left, or under charm, the answer is false before anything is drawn, hence the 0 in the last
    /// column.
    /// </summary>
    [Theory]
    [InlineData(0, false, 2500, 0, false, 0)]
    [InlineData(3, true, 2500, 0, false, 0)]
    [InlineData(3, false, 2500, 2499, true, 1)]
    [InlineData(3, false, 2500, 2500, false, 1)]
    public void The_skill_fires_by_one_roll_only_with_uses_left_and_no_charm(int uses, bool charmed, int rate, int draw, bool fires, int draws)
    {
        m_m.Player(new GridPos(6, 8));
        var row = MonsterFixture.Row(EMonster.MO_001_SSW_001);
        row.m_skillCount = uses;
        row.m_skillRate = rate;
        var m = m_m.Spawn(new GridPos(3, 3));
        if (charmed) m.AddStatus(ECharacterStatus.ST_022_Charm, 5, 0f, 0);
        // Scripted only after the spawn, so IntCalls counts the draws of CanSkillTrigger and none
        // made while the monster was created.
        using var script = DrawScript.Rules(null, new[] { draw });
        Assert.Equal(fires, m.CanSkillTrigger());
        Assert.Equal(draws, script.IntCalls);
    }

    [Fact]
    public void A_skill_use_is_counted_when_its_attack_starts()
    {
        m_m.Player(new GridPos(6, 8));
        var m = m_m.Spawn(new GridPos(3, 3));
        // The attack state is set by hand, which bypasses the AI's choice. The count is checked
        // straight after StartTurnAction with no frame stepped, so the use counts even if the
        // attack is later cut short.
        m.m_attackState = MonsterBase.EAttackState.Skill;
        m.TurnAction = ETurnAction.ATTACK;
        m.StartTurnAction();
        Assert.Equal(1, m.SkillCount);
    }

    /// <summary>
    /// One rate is 10000 and the other 0 in each case, so the result does not hang on the draw.
    /// Whatever is dropped, the monster carries one item at most.
    /// </summary>
    [Theory]
    [InlineData(10000, 0, true)]
    [InlineData(0, 10000, false)]
    public void A_card_drop_takes_precedence_over_a_table_item(int cardRate, int itemRate, bool carriesCard)
    {
        var row = MonsterFixture.Row(EMonster.MO_001_SSW_001);
        row.m_cardDropRate = cardRate;
        row.m_itemDropRate = itemRate;
        row.m_dropCardID = MonsterFixture.CardItemID;
        var m = m_m.Spawn(new GridPos(3, 3));
        Assert.Equal(carriesCard, m.m_haveItems.Any(i => i.Category == EItemCategory.CARD));
        Assert.True(m.m_haveItems.Count <= 1);
    }

    /// <summary>
    /// The draw is a percentage applied to the bonus: 70 on a bonus of 100 gives 70 gold, and 70 +
    /// 59 = 129 gives 129.
    /// </summary>
    [Theory]
    [InlineData(100, 0, 70)]
    [InlineData(100, 59, 129)]
    public void Carried_gold_is_seven_to_thirteen_tenths_of_the_kill_bonus(int bonus, int offset, int expected)
    {
        MonsterFixture.Row(EMonster.MO_001_SSW_001).m_killBonus = bonus;
        var m = m_m.Spawn(new GridPos(3, 3));
        using var script = DrawScript.Rules(null, new[] { 70 + offset });
        Assert.Equal(expected, m.GetDropGold());
    }

    /// <summary>
    /// The last column is the id expected in the kill list. A monster that a mimic turned into
    /// counts under the mimic's id, and INVALID means that the bone death records no kill and
    /// raises no book entry.
    /// </summary>
    [Theory]
    [InlineData(false, EMonster.INVALID, EMonster.MO_001_SSW_001)]
    [InlineData(false, EMonster.MO_033_TNK_001, EMonster.MO_033_TNK_001)]
    [InlineData(true, EMonster.INVALID, EMonster.INVALID)]
    public void Death_drops_love_and_items_counts_the_kill_and_leaves_the_floor(bool bone, EMonster fromMimic, EMonster counted)
    {
        var p = m_m.Player(new GridPos(6, 8));
        var m = m_m.Spawn(new GridPos(3, 4));
        m.m_haveLove = 3;
        m.m_haveItems.Clear();
        m.m_haveItems.Add(MonsterFixture.Item(MonsterFixture.SwordItemID));
        m.m_isTransTnkID = fromMimic;
        m.TakeDamage(p, 99, false, 0f, EDamageType.NormalDamage, false, EState.STANDBY);
        F.FramesUntil(() => m.State == EState.DEAD);
        // Set only once the monster is DEAD, so the blow and the fall run alike in each case and
        // the flag can affect only what follows.
        m.m_isDeadBone = bone;
        F.FramesUntil(() => !m.IsAlive);
        Assert.DoesNotContain(m, F.Dungeon.EnemyClassList);
        var items = F.Dungeon.ItemClassList;
        Assert.Equal(3, items.Count(i => i.ItemInfo!.Category == EItemCategory.MISSION_ITEM));
        Assert.Single(items, i => i.ItemInfo!.Category == EItemCategory.SWORD);
        // Three love items and one sword must lie on four different cells, so dropped items do not
        // share a square.
        Assert.Equal(4, items.Select(i => i.Grid).Distinct().Count());
        var kills = m_m.Data.IngamePlayData.KillMonsterIDs;
        if (counted == EMonster.INVALID) Assert.Empty(kills);
        else Assert.Equal(new[] { counted }, kills);
        Assert.Equal(counted != EMonster.INVALID, F.Log.m_raised.Any(r => r.Type == ELogType.INGAME_LOG_BOOK_ADD_MONSTER));
    }

    [Fact]
    public void Picking_up_love_raises_the_carried_love_and_shows_the_marker_at_turn_end()
    {
        m_m.Player(new GridPos(6, 8));
        var m = m_m.Spawn(new GridPos(3, 4));
        F.Dungeon.CreateItem(MonsterFixture.Item(ItemData.MissionLoveItemID), new GridPos(3, 4), EDirection.NONE, false);
        F.Step(2);
        Assert.True(m.PrecheckFootItem());
        // The test enters the pick-up state itself, after PrecheckFootItem has confirmed that
        // there is something underfoot; the state then runs until the monster stands by again.
        m.State = EState.ITEM_FOOT_CHECK;
        F.FramesUntil(() => m.IsStandby());
        Assert.Equal(1, m.m_haveLove);
        Assert.Empty(F.Dungeon.ItemClassList);
        Assert.Null(m.m_haveLoveEffectClass);
        // a large monster's object carries its size; the marker on it is that size, not its square
        MonsterCardSkillTests.Resize(m, 2f);
        // Picking up only raises the count. The marker is made here, which the null check before
        // this call and the checks after it pin down.
        m.OnTurnEnd();
        Assert.NotNull(m.m_haveLoveEffectClass);
        Assert.Equal(2f, m.m_haveLoveEffectClass!.Transform.LossyScale.X, 3);
        Assert.NotNull(m.m_loveMiniMapPointerObject);
    }

    /// <summary>
    /// The target is removed after it was chosen but before the attack starts, so the attacker
    /// holds a reference to a destroyed monster throughout. It must still reach TURN_END within 600
    /// frames instead of waiting for a reaction that cannot come.
    /// </summary>
    [Fact]
    public void A_monster_destroyed_mid_attack_ends_the_attacker_and_its_waits_read_it_as_gone()
    {
        var p = m_m.Player(new GridPos(6, 8));
        var target = m_m.Spawn(new GridPos(3, 5));
        var m = m_m.Spawn(new GridPos(3, 4));
        m.m_moveDirection = EDirection.DOWN;
        m.m_targetCharacter = target;
        m.m_attackState = MonsterBase.EAttackState.Attack;
        m.TurnAction = ETurnAction.ATTACK;
        F.Dungeon.RemoveEnemy(target);
        m.StartTurnAction();
        F.FramesUntil(() => m.TurnAction == ETurnAction.TURN_END && m.IsStandby(), 600);
        Assert.False(target.IsAlive);
        _ = p;
    }
}

public sealed class MonsterCardSkillTests : IDisposable
{
    private readonly MonsterFixture m_m = new();

    public void Dispose() => m_m.Dispose();

    /// <summary>
    /// Makes a card monster owned by the user and ready for UpdateCardSkill. The hit time has to be
    /// in the probe before the machine starts, because the start hook reads it from there.
    /// </summary>
    private ProbeSpecies CardMonster(Player user, float hitTime)
    {
        var card = PlaceholderCharacter.Create<ProbeSpecies>(user.Owner, "CardMonster", false, new Engine.Rendering.Color(1f, 1f, 1f));
        card.m_hitTimeToSet = hitTime;
        card.CreateCardMonster(user);
        card.InitCardSkill();
        return card;
    }

    [Theory]
    [InlineData(0.5f, new[] { "start", "hit", "efficacy" })]
    [InlineData(-1f, new[] { "start", "efficacy" })]
    public void The_card_machine_runs_trigger_start_hit_once_efficacy_then_ends(float hitTime, string[] calls)
    {
        var user = m_m.Player(new GridPos(3, 4));
        user.SetDirection(EDirection.RIGHT_UP);
        m_m.F.Step();
        var card = CardMonster(user, hitTime);
        Assert.Equal(EDirection.RIGHT_UP, card.Direction);
        Assert.False(card.HPBarClass!.IsVisible);
        int frames = 0;
        // The test drives the machine itself: one update, then one frame, until the update returns
        // false. The cap of 3000 frames turns an endless skill into a failure.
        while (card.UpdateCardSkill())
        {
            m_m.F.Step();
            Assert.True(++frames < 3000, "the card skill never ended");
        }
        Assert.Equal(calls, card.m_calls);
        Assert.Equal(MonsterBase.ECardSkillState.SkillEnd, card.CareSkillState);
        Assert.Single(m_m.F.Log.m_raised, r => r.Type == ELogType.INGAME_LOG_MONSTER_SKILL);
    }

    /// <summary>The row's size and the object scaled by it, as the monster's template does.</summary>
    internal static void Resize(MonsterBase m, float size)
    {
        // The monster must already have its row, since a null one would throw here. The row and
        // the transform change together, so an effect that wrongly applies the size twice can be
        // told apart.
        m.m_monsterInfo!.m_size = size;
        m.Transform.LocalScale = System.Numerics.Vector3.One * size;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(0.5f)]
    public void The_trigger_effect_is_the_row_s_size_on_a_monster_that_already_carries_it(float size)
    {
        var user = m_m.Player(new GridPos(3, 4));
        m_m.F.Step();
        var card = CardMonster(user, -1f);
        Resize(card, size);
        Assert.True(card.UpdateCardSkill());
        var effect = card.m_skillEffectClass!;
        Assert.Same(card.Transform, effect.Transform.Parent);
        // The effect is a child of the monster, so its world scale is the monster's scale times
        // its own. At size 2 its own scale has to be 1; applying the row's size again would give
        // 4.
        Assert.Equal(size, effect.Transform.LossyScale.X, 3);
    }

    /// <summary>
    /// A false result means that the efficacy is over, so a species that adds nothing of its own
    /// does not hold up the card.
    /// </summary>
    [Fact]
    public void The_base_efficacy_ends_at_its_first_call_with_no_wait()
    {
        var user = m_m.Player(new GridPos(3, 4));
        var card = PlaceholderCharacter.Create<MonsterPlain>(user.Owner, "CardMonster", false, new Engine.Rendering.Color(1f, 1f, 1f));
        card.CreateCardMonster(user);
        Assert.False(card.OnCardSkillEfficacyUpdate());
    }

    /// <summary>
    /// The distances from 0.5 are 0.05, 0.09 and 0.11, and only the last is too far. An exact tenth
    /// is not covered.
    /// </summary>
    [Theory]
    [InlineData(0.45f, 0.5f, true)]
    [InlineData(0.59f, 0.5f, true)]
    [InlineData(0.61f, 0.5f, false)]
    public void The_hit_moment_matches_within_a_tenth(float time, float hit, bool near) =>
        Assert.Equal(near, MonsterBase.IsNearHitTime(time, hit));
}

/// <summary>
/// Covers where a bullet stops, what it does on arrival, and that it ends even when its target is
/// gone. In Hall the string index is y and the column is x, so the floor spans x 1 to 5 and y 1 to
/// 14.
/// </summary>
public sealed class BulletTests
{
    // a long hall: the shooter stands at (3, 1) and shoots DOWN
    private static readonly string[] Hall = Enumerable.Range(0, 16)
        .Select(y => y == 0 || y == 15 ? "0,0,0,0,0,0,0" : "0,1,1,1,1,1,0").ToArray();

    /// <summary>
    /// The number is the y of the end cell for a shot from (3, 1). With nothing in the way it is 1
    /// + 9 = 10; a wall at y 5 is itself the end cell, and water does not stop the shot.
    /// </summary>
    public static IEnumerable<object[]> EndCells() => new[]
    {
        new object[] { "open", 10 },
        new object[] { "wall", 5 },
        new object[] { "water", 10 },
        new object[] { "monster", 4 },
        new object[] { "player", 6 },
        new object[] { "monster-over-water", 7 },
    };

    [Theory]
    [MemberData(nameof(EndCells))]
    public void The_end_cell_is_the_blocker_the_first_character_or_the_ninth_cell(string layout, int endRow)
    {
        // Matches "monster-over-water" as well as "water", so both layouts get the same two water
        // cells on the line of fire.
        var water = layout.Contains("water") ? new[] { new GridPos(3, 4), new GridPos(3, 5) } : Array.Empty<GridPos>();
        // Hall is static and shared by the cases, so the wall goes into a copy.
        var rows = (string[])Hall.Clone();
        if (layout == "wall") rows[5] = "0,1,1,0,1,1,0";
        using var m = new MonsterFixture(rows, water);
        // Except in the "player" layout, the player waits at (1, 14), away from the line x = 3,
        // and cannot be the target.
        m.Player(layout == "player" ? new GridPos(3, 6) : new GridPos(1, 14));
        MonsterBase? hit = layout switch
        {
            "monster" => m.Spawn(new GridPos(3, 4)),
            "monster-over-water" => m.Spawn(new GridPos(3, 7)),
            _ => null,
        };
        var end = BulletBase.SearchEndGrid(new GridPos(3, 1), EDirection.DOWN, out var target);
        Assert.Equal(new GridPos(3, endRow), end);
        if (hit != null) Assert.Same(hit, target);
        else if (layout == "player") Assert.Same(PlayerManager.Instance!.PlayerClass, target);
        else Assert.Null(target);
    }

    [Fact]
    public void A_fast_shot_flies_hits_and_is_gone_and_one_into_a_wall_just_ends()
    {
        using var m = new MonsterFixture(Hall);
        m.Player(new GridPos(1, 14));
        var shooter = m.Spawn(new GridPos(3, 1));
        var target = m.Spawn(new GridPos(3, 5));
        var bullet = BulletMO049OHK.Create(shooter.Pos);
        bullet.Shot(shooter, EDirection.DOWN, false, null);
        m.F.FramesUntil(() => BulletBase.IsFinished(bullet), 600);
        m.F.Step(2);
        Assert.False(bullet.IsAlive);
        // The hit roll is not scripted here, so both outcomes count as an arrival: lost hit points
        // for a hit, or a Damage of -1 for a miss.
        Assert.True(target.Params.HP < target.Params.HPMax || target.Damage == -1);

        var wallShot = BulletMO014OKM.Create(shooter.Pos);
        // The cell above (3, 1) is the hall's outer wall, so the shot has no target from the start
        // and must still finish.
        wallShot.Shot(shooter, EDirection.UP, false, null);
        Assert.Null(wallShot.TargetCharacter);
        m.F.FramesUntil(() => BulletBase.IsFinished(wallShot), 600);
    }

    [Fact]
    public void A_poison_shot_whose_target_is_destroyed_in_flight_still_ends()
    {
        using var m = new MonsterFixture(Hall);
        m.Player(new GridPos(1, 14));
        var shooter = m.Spawn(new GridPos(3, 1));
        var target = m.Spawn(new GridPos(3, 8));
        var bullet = BulletMO048KNK.Create(shooter.Pos);
        bullet.Shot(shooter, EDirection.DOWN, false, null);
        // The target stands seven cells away, so after three frames the bullet is still on its way
        // when the monster is removed.
        m.F.Step(3);
        m.F.Dungeon.RemoveEnemy(target);
        m.F.FramesUntil(() => BulletBase.IsFinished(bullet), 600);
        Assert.False(target.IsAlive);
    }
}
