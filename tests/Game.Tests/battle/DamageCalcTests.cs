/*
 * Checks the damage formulas with the random numbers replaced by scripted ones, so that each
 * expected value can be worked out by hand. DrawScript.Rules takes a list of float draws and a
 * list of integer draws, which must be in the order the calculation asks for them: the hit roll,
 * then the damage roll, with the critical roll among the integers. A script lasts until it is
 * disposed, hence the using declarations. Results are compared after truncation to whole hit
 * points wherever the method returns an integer.
 */
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.Monsters;

namespace Game.Tests.Battle;

public sealed class DamageCalcTests : IDisposable
{
    private readonly BattleFixture m_f = new();

    public void Dispose() => m_f.Dispose();

    /// <summary>
    /// With the defaults the attacker hits even on the highest draw, and the base damage is exactly
    /// the attack of 10, which keeps the other tests' numbers simple.
    /// </summary>
    private (Player Attacker, MonsterBase Target) Pair(float atk = 10, float def = 0, int dex = 10000, int avo = 0)
    {
        var p = m_f.Player(new GridPos(2, 2));
        p.Params.Atk = atk;
        p.Params.Dex = dex;
        var m = m_f.Monster(new GridPos(2, 3));
        m.Params.Def = def;
        m.Params.Avo = avo;
        return (p, m);
    }

    [Theory]
    [InlineData(10f, 0f, 0f, 8.375f)]
    [InlineData(10f, 0f, 1f, 11.625f)]
    [InlineData(100f, 50f, 0f, 33.14f)]
    [InlineData(100f, 50f, 1f, 39.69f)]
    [InlineData(200f, 0f, 0.5f, 99f)]
    [InlineData(0f, 0f, 0f, 1f)]
    public void Base_damage_spreads_a_sixteenth_plus_one_either_way_and_stays_in_1_to_99(float atk, float def, float where, float expected)
    {
        // For attack 10 and defence 0, b is 10 and s is 1.625, giving 8.375 to 11.625. Attack 200
        // lands on 200 and is cut to 99; attack 0 lands on -1 and is raised to 1.
        float b = atk * MathF.Pow(0.98f, def);
        float s = b * 0.0625f + 1f;
        // The script supplies the rolled damage itself, not a fraction, so where is first mapped
        // from 0..1 onto the spread.
        using var draws = DrawScript.Rules(new[] { b - s + (2 * s) * where });
        Assert.Equal(expected, DamageCalc.CalcDamage(atk, def), 1);
    }

    /// <summary>
    /// An expected value of -1 means a miss. A hit chance of zero still hits on a draw of exactly
    /// 0, so the comparison includes equality. A critical turns 8.375 into 16.75, truncated to 16,
    /// and a forced one is not doubled again by the roll. With criticals off, even a forced one
    /// stays at 8.
    /// </summary>
    [Theory]
    // attacker dex, target avo, hit draw, forced critical, criticals on, critical draw, expected damage (atk 10, def 0, damage draw at the bottom: 8.375)
    [InlineData(10000, 0, 1f, false, false, 0, 8)]
    [InlineData(10000, 10000, 0.01f, false, false, 0, -1)]
    [InlineData(10000, 10000, 0f, false, false, 0, 8)]
    [InlineData(0, 0, 0.01f, false, false, 0, -1)]
    [InlineData(0, 0, 0.5f, true, true, 9999, 16)]
    [InlineData(0, 0, 0.5f, true, false, 0, 8)]
    [InlineData(10000, 0, 0f, false, true, 0, 16)]
    public void Normal_attacks_hit_by_dex_against_avoidance_and_a_critical_doubles_once(int dex, int avo, float hitDraw, bool forced, bool enableCritical, int critDraw, int expected)
    {
        var (p, m) = Pair(dex: dex, avo: avo);
        // Rates are out of 10000 and the draw must be below the rate, so at rate 1 a draw of 0 is
        // critical and 9999 is not.
        p.Params.CriticalHitRate = 1;
        // A forced critical makes no hit roll, so its script starts with the damage draw; an extra
        // leading value would be taken as the damage.
        var floats = forced ? new[] { 8.375f } : new[] { hitDraw, 8.375f };
        using var draws = DrawScript.Rules(floats, new[] { critDraw });
        bool critical = forced;
        Assert.Equal(expected, DamageCalc.GetAttackDamage(p, m, ref critical, enableCritical));
    }

    /// <summary>
    /// The first rate that is not zero replaces the ones after it; they are not added. In the
    /// second row the extra 3000 overrides the base 5000, so 4999 fails although the sum of 8000
    /// would have passed.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 5000, 4999, true)]
    [InlineData(0, 3000, 5000, 4999, false)]
    [InlineData(7000, 3000, 0, 6999, true)]
    [InlineData(7000, 0, 0, 7000, false)]
    public void The_ability_critical_rate_comes_first_then_the_extra_then_the_base(int ability, int extra, int baseRate, int draw, bool critical)
    {
        var (p, m) = Pair();
        p.AbilityParams.CriticalHitRate = ability;
        p.ExtParams.CriticalHitRate = extra;
        p.Params.CriticalHitRate = baseRate;
        using var draws = DrawScript.Rules(new[] { 0f, 8.375f }, new[] { draw });
        bool isCritical = false;
        DamageCalc.GetAttackDamage(p, m, ref isCritical, true);
        Assert.Equal(critical, isCritical);
    }

    [Fact]
    public void Power_factors_multiply_and_divide_and_the_result_stays_in_range()
    {
        var (p, m) = Pair();
        // 8.375 * 2 / 0.5 = 33.5, truncated to 33. The same factors take 90 to 360, cut to 99, and
        // a power of 0.001 takes 5 to 0.01, raised to 1.
        p.ExtParams.AttackPower = 2f;
        m.ExtParams.DefensePower = 0.5f;
        using var draws = DrawScript.Rules(new[] { 0f, 8.375f });
        bool c = false;
        Assert.Equal(33, DamageCalc.GetAttackDamage(p, m, ref c, false));
        Assert.Equal(99, (int)DamageCalc.GetPowerUpDownDamage(90f, p, m));
        p.ExtParams.AttackPower = 0.001f;
        Assert.Equal(1, (int)DamageCalc.GetPowerUpDownDamage(5f, p, m));
    }

    /// <summary>
    /// Rate 2 turns the owner's 5 into 10, which equals the skill's minimum; 500 becomes 1000 and
    /// is cut to 999; 20 becomes 40 and passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(5f, 10f, 10f)]
    [InlineData(500f, 10f, 999f)]
    [InlineData(20f, 10f, 40f)]
    public void A_card_skill_attacks_with_the_owners_attack_times_the_card_rate_between_skill_attack_and_999(float ownerAtk, float skillAtk, float expectedAtk)
    {
        var owner = m_f.Player(new GridPos(2, 2));
        owner.Params.Atk = ownerAtk;
        var card = m_f.Monster(new GridPos(3, 3));
        card.Params.SkillAtk = skillAtk;
        card.Params.CardAttackRate = 2f;
        var target = m_f.Monster(new GridPos(4, 4));
        float b = expectedAtk;
        float s = b * 0.0625f + 1f;
        // A single float is scripted because the skill makes no hit roll. At the bottom of the
        // spread, 40 gives 36.5, hence 36, while 999 ends at the cap of 99.
        using var draws = DrawScript.Rules(new[] { b - s });
        int expected = (int)Math.Clamp(b - s, 1f, 99f);
        Assert.Equal(expected, DamageCalc.GetSkillDamage(EDamageType.SkillBlowOffDamage, card, target, true, owner));
    }

    /// <summary>
    /// Integer division by three, with 1 as the minimum for positive damage: 2 / 3 would be 0 but
    /// returns 1. Zero and negative damage, such as the -1 of a miss, return 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-1, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    [InlineData(6, 2)]
    [InlineData(99, 33)]
    public void A_counter_returns_a_third_and_at_least_one(int damage, int expected) => Assert.Equal(expected, DamageCalc.GetCounterDamage(damage));

    /// <summary>
    /// The half is truncated and has neither the minimum of 1 nor the cap of 99: 1 HP gives 0 and
    /// 200 gives 100.
    /// </summary>
    [Theory]
    [InlineData(1, false, 0)]
    [InlineData(7, false, 3)]
    [InlineData(7, true, 2)]
    [InlineData(200, false, 100)]
    public void A_bomb_takes_half_the_hit_points_less_with_the_reduction(int hp, bool reduction, int expected)
    {
        var m = m_f.Monster(new GridPos(2, 2), hp);
        if (reduction) m.AddAbility(EAbility.REDUCTION_BOMB);
        Assert.Equal(expected, DamageCalc.GetBombDamage(m));
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(1f, 4)]
    public void Regeneration_heals_about_a_tenth_of_the_maximum(float where, int expected)
    {
        // A tenth of 30 is 3, and the spread of 3 / 16 + 1 = 1.1875 gives 1.8125 to 4.1875,
        // truncated to 1 and 4.
        var m = m_f.Monster(new GridPos(2, 2), 30);
        using var draws = DrawScript.Rules(new[] { 1.8125f + where * (4.1875f - 1.8125f) });
        Assert.Equal(expected, DamageCalc.GetRegeneHealHP(m));
    }

    /// <summary>
    /// Food does the drawn 1 or 2. The shield row yields its defence, 7; the cloth row yields
    /// attack plus defence doubled, (3 + 7) * 2 = 20; the sword's 160 is cut to 99.
    /// </summary>
    [Theory]
    [InlineData(EItemCategory.FOOD, 0f, 0f, false, 0, 1)]
    [InlineData(EItemCategory.FOOD, 0f, 0f, false, 1, 2)]
    [InlineData(EItemCategory.FOOD, 0f, 0f, true, 1, 4)]
    [InlineData(EItemCategory.SHIELD, 3f, 7f, false, 0, 7)]
    [InlineData(EItemCategory.CLOTH, 3f, 7f, true, 0, 20)]
    [InlineData(EItemCategory.SWORD, 80f, 0f, true, 0, 99)]
    public void A_thrown_item_hits_with_its_own_stats_and_a_critical_doubles(EItemCategory category, float atk, float def, bool critical, int draw, int expected)
    {
        var (p, m) = Pair();
        var master = new ItemData.MasterItemData(1, "x", category, 0, atk, def, 0, -1, 0, 0, EAbility.INVALID, "", 0, ESound.Invalid, "", "");
        var item = new ItemData.ItemInfo(master, new ItemData.UserItemData(1, -1, 0));
        using var draws = DrawScript.Rules(null, new[] { draw + 1 });
        bool c = critical;
        Assert.Equal(expected, DamageCalc.GetThrowDamage(p, m, item, ref c));
    }
}
