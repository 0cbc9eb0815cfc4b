/*
 * Checks two thieves, MO_016 who takes stage gold and MO_018 who takes bag items, on their own
 * turn and as cards. The constructor gives the game an item menu, and Own adds a record to the
 * item box and refreshes that menu, so an item theft needs Own to be called first. A thief decides
 * first and robs later, and the test with three thieves rests on the gold changing between those
 * two steps.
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

public sealed class ThiefFamilyTests : IDisposable
{
    private readonly MonsterFixture m_m = new();
    private readonly UIItemMenu m_bag;

    public ThiefFamilyTests()
    {
        m_bag = UIItemMenu.RegisterTemplate(UIItemMenu.EType.Ingame).Instantiate(null).GetComponent<UIItemMenu>()!;
        m_m.F.Game.m_uiItemMenuClass = m_bag;
        m_m.Data.UserData.m_itemBoxNum = 6;
    }

    public void Dispose() => m_m.Dispose();

    private IngamePlayData Run => m_m.Data.IngamePlayData;

    private ItemData.UserItemData Own(int id, bool equipped)
    {
        // The second argument grows with the list, 100 for the first record and 101 for the next,
        // so records stay distinct while none is removed.
        var record = new ItemData.UserItemData(id, 100 + m_m.Data.UserData.m_itemBoxInfo.m_itemList.Count, true, -1,
            equipped ? EPlayer.MTG : EPlayer.Invalid, 10, 5, 0, false, false, null);
        m_m.Data.UserData.m_itemBoxInfo.m_itemList.Add(record);
        // Brings the slots in line with the list, since the tests count the bag through
        // ItemSlotItemNum.
        m_bag.UpdateItemSlot();
        return record;
    }

    // the thief, then what it leaves: stage gold before and after, items left in the bag, what it carries more
    public static IEnumerable<object[]> Family() => new[]
    {
        new object[] { EMonster.MO_016_DOL_001, 101, 51, 1, 1 },
        new object[] { EMonster.MO_018_GOE_001, 101, 101, 0, 1 },
    };

    [Theory]
    [MemberData(nameof(Family))]
    public void A_landed_steal_robs_the_player_once_and_the_loot_falls_when_the_thief_dies(EMonster id, int gold, int goldAfter, int bagAfter, int carriedMore)
    {
        SkillAlways(id);
        var p = m_m.Player(Below, 200);
        Own(MonsterFixture.SwordItemID, false);
        Run.StageGetGold = gold;
        var thief = m_m.Spawn(Here, id, EDirection.UP);
        // Goods other than money are removed and the rest is counted, so the loot shows as an
        // increase over a known start.
        thief.m_haveItems.RemoveAll(i => i.Category != EItemCategory.MONEY);
        int carried = thief.m_haveItems.Count;
        using var draws = DrawScript.Rules(null, Enumerable.Repeat(0, 5).Append(9999).Append(9999));
        ChooseAndAct(m_m, thief);
        // Half of 101 rounded down is 50, which leaves 51. The item thief leaves the gold alone
        // and takes the one unequipped sword.
        Assert.Equal(goldAfter, Run.StageGetGold);
        Assert.Equal(bagAfter, m_bag.ItemSlotItemNum);
        Assert.Equal(carried + carriedMore, thief.m_haveItems.Count);
        if (id == EMonster.MO_016_DOL_001) Assert.Equal(50, thief.m_haveItems.Last().Power);
        Assert.Contains(m_m.F.Log.m_raised, r => r.Type is ELogType.INGAME_LOG_STEAL_GOLD or ELogType.INGAME_LOG_STEAL_ITEM);

        // robbed once: it does not try again
        var loot = thief.m_haveItems.ToList();
        // Clearing TurnAction lets ActionAI decide anew. The gold thief still has 51 gold within
        // reach, so a lack of gold is not what stops it.
        thief.TurnAction = ETurnAction.NONE;
        thief.ActionAI();
        Assert.NotEqual(MonsterBase.EAttackState.Skill, thief.m_attackState);

        thief.TakeDamage(p, 999, false, 0f, EDamageType.NormalDamage, false, EState.STANDBY);
        m_m.F.FramesUntil(() => !thief.IsAlive);
        Assert.Equal(loot.Count, m_m.F.Dungeon.ItemClassList.Count);
        // The very objects the thief carried must lie on the floor, not equal copies. The list was
        // copied before the death, so it holds whatever happens to m_haveItems.
        Assert.All(loot, l => Assert.Contains(m_m.F.Dungeon.ItemClassList, i => ReferenceEquals(i.ItemInfo, l)));
    }

    /// <summary>
    /// Half of 0 or 1 rounds down to 0, so there is nothing to take and the skill is passed over.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_gold_thief_does_not_rob_a_stage_of_one_gold_or_none(int gold)
    {
        SkillAlways(EMonster.MO_016_DOL_001);
        m_m.Player(Below);
        Run.StageGetGold = gold;
        var thief = m_m.Spawn(Here, EMonster.MO_016_DOL_001);
        using var draws = DrawScript.Rules();
        thief.ActionAI();
        Assert.NotEqual(MonsterBase.EAttackState.Skill, thief.m_attackState);
    }

    [Fact]
    public void Two_gold_thieves_of_one_turn_never_take_the_stage_gold_below_zero()
    {
        SkillAlways(EMonster.MO_016_DOL_001);
        m_m.Player(Below, 200);
        // each counts 2 at its choice and would take 1: three would take 3
        Run.StageGetGold = 2;
        var a = m_m.Spawn(Here, EMonster.MO_016_DOL_001, EDirection.UP);
        var b = m_m.Spawn(new GridPos(2, 5), EMonster.MO_016_DOL_001, EDirection.UP);
        var c = m_m.Spawn(new GridPos(4, 5), EMonster.MO_016_DOL_001, EDirection.UP);
        using var draws = DrawScript.Rules();
        // All three choose before any of them acts, so each settles on 1 while the stage holds 2.
        // The gold then goes 2, 1, 0: the second still takes 1, though half of the remaining 1
        // would be 0, and the third gets nothing.
        foreach (var t in new[] { a, b, c })
        {
            t.TurnAction = ETurnAction.NONE;
            t.SelectTurnAction();
        }
        foreach (var t in new[] { a, b, c }) Act(m_m, t);
        Assert.Equal(0, Run.StageGetGold);
        var taken = new[] { a, b, c }.Select(t => ((Monster016DOL)t).m_stealGold).ToList();
        Assert.Equal(new[] { 1, 1, 0 }, taken);
    }

    [Fact]
    public void A_player_who_avoids_gold_theft_sees_the_steal_played_and_nothing_taken()
    {
        SkillAlways(EMonster.MO_016_DOL_001);
        var p = m_m.Player(Below, 200);
        p.AddAbility(EAbility.AVO_UP_STEAL_GOLD);
        Run.StageGetGold = 100;
        var thief = m_m.Spawn(Here, EMonster.MO_016_DOL_001);
        using var draws = DrawScript.Rules();
        ChooseAndAct(m_m, thief);
        // The attempt counts as a use and logs a miss, but m_isStealGold stays false because no
        // gold changed hands.
        Assert.Equal(1, thief.SkillCount);
        Assert.Equal(100, Run.StageGetGold);
        Assert.Contains(m_m.F.Log.m_raised, r => r.Type == ELogType.INGAME_LOG_MONSTER_SKILL_MISS);
        Assert.False(((Monster016DOL)thief).m_isStealGold);
    }

    [Fact]
    public void An_item_thief_never_takes_an_equipped_item_and_moves_on_when_only_those_are_left()
    {
        SkillAlways(EMonster.MO_018_GOE_001);
        m_m.Player(Below);
        // The only item in the box is equipped, which leaves the thief without a target.
        Own(MonsterFixture.SwordItemID, true);
        var thief = m_m.Spawn(Here, EMonster.MO_018_GOE_001);
        using var draws = DrawScript.Rules();
        thief.ActionAI();
        Assert.NotEqual(MonsterBase.EAttackState.Skill, thief.m_attackState);
        Assert.Equal(1, m_bag.ItemSlotItemNum);
    }

    [Theory]
    [InlineData(0.5f, 100)]
    [InlineData(1f, 200)]
    [InlineData(0.8765f, 175)]
    public void The_gold_card_pays_half_to_all_of_the_card_price_rounded_down(float factor, int paid)
    {
        var p = m_m.Player(Here);
        p.SetDirection(EDirection.DOWN);
        var robbed = m_m.Spawn(Below);
        Run.StageGetGold = 10;
        // The factor is the second float drawn. The cases imply a card price of 200: 200 x 0.8765
        // = 175.3 is paid as 175 on top of the 10 already there, which makes 185.
        using var draws = DrawScript.Rules(new[] { 0f, factor });
        UseCard(m_m, p, EMonster.MO_016_DOL_001);
        Assert.Equal(10 + paid, Run.StageGetGold);
        Assert.True(robbed.IsAlive);
    }

    [Fact]
    public void The_item_card_with_an_empty_draw_makes_nothing()
    {
        var p = m_m.Player(Here);
        p.SetDirection(EDirection.DOWN);
        m_m.Spawn(Below);
        using var draws = DrawScript.Rules();
        UseCard(m_m, p, EMonster.MO_018_GOE_001);
        Assert.Equal(0, m_bag.ItemSlotItemNum);
        // An empty draw is an ordinary outcome, so it must leave no report at error level either.
        Assert.DoesNotContain(m_m.F.Reports, r => r.Level == Engine.Device.DiagnosticLevel.Error);
    }
}
