/*
 * Rolls hits and works out damage and healing from two characters' stats, handing each result back
 * as a number. Normal attacks, arrows and most skills first ask IsHit and return -1 on a miss.
 * They then feed an attack value and the target's defence to CalcDamage and scale the outcome by
 * the power factors. Throws, bombs, counters and regeneration have formulas of their own. The
 * random draws come from ZorRandom, so adding, dropping or reordering one shifts the draws after
 * it.
 */
using Game.App;
using Game.Data;
using Game.Monsters;
using Protocol.Rules;

namespace Game.Battle;

/// <summary>
/// Turns two characters' stats into a hit decision and a damage number; applying it is the
/// character's business. -1 is a miss, 0 no damage; a hit is 1..99.
/// </summary>
public static class DamageCalc
{
    public const int DamageMin = 1;
    public const int DamageMax = 99;
    public const float ThrowDex = 0.875f;
    public const float CritilacHitMag = 2f;
    public const int ThrowDamageMin = 1;
    public const int ThrowDamageMax = 2;
    public const float CounterPower = 1f / 3f;

    /// <summary>
    /// Hit and avoid stats are divided by this to become fractions, so 2500 counts as 0.25.
    /// </summary>
    private const float RateUnit = 10000f;
    private const float CardAttackLimit = 999f;

    private enum EHitStat { Dex, SkillDex, CardSkillDex }

    /// <summary>
    /// Draws evenly around the defended attack value. With atk 20 and def 10, b is about 16.3 and s
    /// about 2, so the draw lies between 14.3 and 18.4. The clamp lifts even atk 0 to 1, which is
    /// why a hit costs at least one point.
    /// </summary>
    public static float CalcDamage(float atk, float def)
    {
        // Each point of defence takes 2% off what the previous ones left, so defence never brings
        // the value to zero.
        float b = atk * MathF.Pow(0.98f, def);
        float s = b * 0.0625f + 1f;
        float d = ZorRandom.Random(b - s, b + s);
        return Math.Clamp(d, DamageMin, DamageMax);
    }

    public static int GetAttackDamage(CharacterBase attacker, CharacterBase target, ref bool isCritical, bool isEnableCritical)
    {
        // a critical the caller forces never misses
        if (!isCritical && !IsHit(attacker, target, EHitStat.Dex)) return -1;
        float d = CalcDamage(attacker.TotalAtkDisp, target.TotalDefDisp);
        if (isEnableCritical)
        {
            // The first positive rate wins, in the order ability, extra, own; the three are not
            // added up.
            int rate = attacker.AbilityParams.CriticalHitRate > 0 ? attacker.AbilityParams.CriticalHitRate
                : attacker.ExtParams.CriticalHitRate > 0 ? attacker.ExtParams.CriticalHitRate
                : attacker.Params.CriticalHitRate;
            if (d > 0f && ZorRandom.RandomRate() < rate)
            {
                // Tells the caller through the ref that the roll made this hit critical.
                isCritical = true;
                d *= CritilacHitMag;
            }
            else if (isCritical)
            {
                d *= CritilacHitMag;
            }
        }
        // Only a monster's damage is clamped here, before the power factors. A doubled 120 at half
        // power becomes 99 and then 49 from a monster, but 60 from other attackers.
        d = GetAbilityReductionDamageMonsterClass(d, attacker, target);
        d = GetPowerUpDownDamage(d, attacker, target);
        return (int)d;
    }

    /// <summary>
    /// Takes fractions, not raw stats: dex 0.9 against avo 0.1 hits with a chance of 0.81.
    /// </summary>
    public static bool IsHitDex(float dex, float avo) => !(ZorRandom.Random(0f, 1f) > (1f - avo) * dex);

    public static float GetAbilityReductionDamageMonsterClass(float damage, CharacterBase attacker, CharacterBase target)
    {
        if (attacker is not MonsterBase monster) return damage;
        var monsterClass = monster.MonsterInfo?.m_monsterClass ?? EMonsterClass.INVALID;
        if (AbilityData.MonsterClassDamageReductionAbilitys.TryGetValue(monsterClass, out var ability) && target.CheckAbility(ability))
        {
            damage *= AbilityData.AbilityReductionDamage;
        }
        return Math.Clamp(damage, DamageMin, DamageMax);
    }

    public static float GetPowerUpDownDamage(float damage, CharacterBase attacker, CharacterBase target)
    {
        // The two powers act as a ratio: damage 30 with attack power 1.5 against defence power 2
        // gives 22.5.
        damage = damage * attacker.ExtParams.AttackPower / target.ExtParams.DefensePower;
        return Math.Clamp(damage, DamageMin, DamageMax);
    }

    public static int GetSkillDamage(EDamageType damageType, CharacterBase attacker, CharacterBase target, bool isCardSkill, CharacterBase? cardOwner)
    {
        // A blow-off skips the hit roll and so makes one draw fewer.
        if (damageType != EDamageType.SkillBlowOffDamage && !IsSkillHit(attacker, target, isCardSkill)) return -1;
        float atk = attacker.Params.SkillAtk;
        if (isCardSkill && cardOwner != null)
        {
            // A card strikes with its owner's attack times the card rate, but with no less than
            // the attacker's own SkillAtk.
            atk = AtLeastThenAtMost(cardOwner.TotalAtkDisp * attacker.Params.CardAttackRate, attacker.Params.SkillAtk, CardAttackLimit);
        }
        float d = CalcDamage(atk, target.TotalDefDisp);
        // floating monsters are immune to quakes; the draw above has been made all the same
        if (damageType == EDamageType.SkillEarthquakeDamage && target is MonsterBase m
            && m.MonsterInfo?.m_monsterClass == EMonsterClass.MO_CLASS_003_FLOATING)
        {
            return -1;
        }
        return (int)GetPowerUpDownDamage(d, attacker, target);
    }

    public static bool IsSkillHit(CharacterBase attacker, CharacterBase target, bool isCardSkill) =>
        IsHit(attacker, target, isCardSkill ? EHitStat.CardSkillDex : EHitStat.SkillDex);

    public static int GetArrowDamage(CharacterBase attacker, CharacterBase target, ItemData.ItemInfo item, bool isCardSkill, CharacterBase? cardOwner)
    {
        if (!IsHit(attacker, target, EHitStat.Dex)) return -1;
        float atk;
        // The item's attack is the floor in all three cases and wins even over a lower ceiling.
        // For a plain shot, attack 30 is halved to 15, which beats an item attack of 10.
        if (isCardSkill && cardOwner != null) atk = AtLeastThenAtMost(cardOwner.TotalAtkDisp * attacker.Params.CardAttackRate, item.Atk, CardAttackLimit);
        else if (isCardSkill) atk = AtLeastThenAtMost(attacker.Params.SkillAtk, item.Atk, attacker.TotalAtk);
        else atk = AtLeastThenAtMost(attacker.TotalAtkDisp * 0.5f, item.Atk, attacker.TotalAtk);
        float d = CalcDamage(atk, target.TotalDefDisp);
        return (int)GetPowerUpDownDamage(d, attacker, target);
    }

    /// <summary>
    /// The item alone sets the damage: swords use attack, shields defence, clothes both, and other
    /// categories a small random amount. The clamp makes an item with zero stats still deal 1.
    /// </summary>
    public static int GetThrowDamage(CharacterBase attacker, CharacterBase target, ItemData.ItemInfo item, ref bool isCritical)
    {
        _ = attacker;
        _ = target;
        float d = item.Category switch
        {
            EItemCategory.SWORD => (int)item.Atk,
            EItemCategory.SHIELD => (int)item.Def,
            EItemCategory.CLOTH => (int)(item.Atk + item.Def),
            _ => ZorRandom.Random(ThrowDamageMin, ThrowDamageMax + 1),
        };
        if (item.IsCrack)
        {
            // A cracked item forces the critical and reports it back through the ref.
            isCritical = true;
            d *= CritilacHitMag;
        }
        else if (isCritical)
        {
            d *= CritilacHitMag;
        }
        return (int)Math.Clamp(d, DamageMin, DamageMax);
    }

    public static bool IsThrowHit() => !(ZorRandom.Random(0f, 1f) > ThrowDex);

    public static int GetPoisonDamage(float atk, float def) => (int)CalcDamage(atk, def);

    /// <summary>
    /// A third, rounded down but at least 1: 10 gives 3 and 2 gives 1. A miss (-1) or 0 gives 0.
    /// </summary>
    public static int GetCounterDamage(int damage)
    {
        if (damage <= 0) return 0;
        return Math.Max(1, (int)(damage * CounterPower));
    }

    public static int GetBombDamage(CharacterBase target)
    {
        // Integer division rounds down, so 15 HP gives 7 and 1 HP gives 0; no minimum is applied.
        int half = target.Params.HP / 2;
        return target.CheckAbility(EAbility.REDUCTION_BOMB) ? (int)(half * AbilityData.AbilityReductionDamage) : half;
    }

    public static int GetRegeneHealHP(CharacterBase target)
    {
        // A tenth of the maximum with a spread: HPMax 160 gives a = 16 and s = 2, so a draw from
        // 14 to 18.
        float a = target.Params.HPMax / 10f;
        float s = a * 0.0625f + 1f;
        return (int)ZorRandom.Random(a - s, a + s);
    }

    /// <summary>Raised to the floor first; only a value not raised is lowered to the ceiling.</summary>
    private static float AtLeastThenAtMost(float value, float floor, float ceiling)
    {
        // Testing the floor first matters when floor exceeds ceiling: the floor is then returned.
        if (value < floor) return floor;
        return value > ceiling ? ceiling : value;
    }

    private static bool IsHit(CharacterBase attacker, CharacterBase target, EHitStat stat)
    {
        // Own, extra and ability values are summed before the clamp, so dex beyond 1 cannot offset
        // the target's avoidance. Dex 9500 in total against avo 1000 gives 0.95 * 0.9 = 0.855.
        float a = Math.Clamp(Stat(attacker.Params, stat) / RateUnit + Stat(attacker.ExtParams, stat) / RateUnit + Stat(attacker.AbilityParams, stat) / RateUnit, 0f, 1f);
        float e = Math.Clamp(target.Params.Avo / RateUnit + target.ExtParams.Avo / RateUnit + target.AbilityParams.Avo / RateUnit, 0f, 1f);
        float p = a * (1f - e);
        return !(ZorRandom.Random(0f, 1f) > p);
    }

    private static int Stat(CharacterBase.CharacterParams p, EHitStat stat) => stat switch
    {
        EHitStat.SkillDex => p.SkillDex,
        EHitStat.CardSkillDex => p.CardSkillDex,
        _ => p.Dex,
    };
}
