using Game.Dungeon;

namespace Game.Data;

/// <summary>Ability constants and the attack-range geometry of the attack abilities.</summary>
public static class AbilityData
{
    public const int AbilityAvoUPRate = 1000;
    public const int AbilityParamUPCreticalRate = 1000;
    public const float AbilityReductionDamage = 0.9f;
    public const int AbilityReductionMoveHPTurn = 1;

    /// <summary>The ability that reduces damage from a monster class; nothing reduces a boss's damage.</summary>
    public static readonly IReadOnlyDictionary<EMonsterClass, EAbility> MonsterClassDamageReductionAbilitys = new Dictionary<EMonsterClass, EAbility>
    {
        [EMonsterClass.MO_CLASS_001_ANIMAL] = EAbility.REDUCTION_MO_CLASS_001_ANIMAL,
        [EMonsterClass.MO_CLASS_002_MATTER] = EAbility.REDUCTION_MO_CLASS_002_MATTER,
        [EMonsterClass.MO_CLASS_003_FLOATING] = EAbility.REDUCTION_MO_CLASS_003_FLOATING,
        [EMonsterClass.MO_CLASS_004_HUMANOID] = EAbility.REDUCTION_MO_CLASS_004_HUMANOID,
        [EMonsterClass.MO_CLASS_005_SPECTER] = EAbility.REDUCTION_MO_CLASS_005_SPECTER,
        [EMonsterClass.MO_CLASS_006_BOSS] = EAbility.INVALID,
    };

    /// <summary>The ability that lowers a trap kind's firing chances; other kinds have none.</summary>
    public static readonly IReadOnlyDictionary<EGimmick, EAbility> GimmickAvoUPAbilitys = new Dictionary<EGimmick, EAbility>
    {
        [EGimmick.GIM_002_Tiger] = EAbility.AVO_UP_TIGER,
        [EGimmick.GIM_004_Warp] = EAbility.AVO_UP_WARP,
    };

    /// <summary>Cards whose ability revives the player at zero hit points.</summary>
    public static readonly IReadOnlyList<EAbility> RevivalAbilitys = new[] { EAbility.MO_015_ASH_001 };

    /// <summary>Damage factor of the 1st, 2nd and 3rd cell of a decaying range; later cells take the last.</summary>
    public static readonly IReadOnlyList<float> AttackPowerDecays = new[] { 1.0f, 0.5f, 0.5f };

    /// <summary>Turns from the facing, in the order side ranges take their cells: front, then alternating sides, back last.</summary>
    private static readonly int[] s_frontSideOffsets = { 0, -1, 1, -2, 2, -3 };

    private const int LineInfRange = 10;

    public static bool IsAttackAbility(EAbility ability) =>
        ability >= EAbility.ATTACK_FRONT_LINE_2 && ability <= EAbility.ATTACK_FRONT_SIDE_6;

    /// <summary>The first attack-range ability in list order; INVALID when there is none.</summary>
    public static EAbility GetAttackAbility(IEnumerable<EAbility> abilities)
    {
        foreach (var a in abilities)
        {
            if (IsAttackAbility(a)) return a;
        }
        return EAbility.INVALID;
    }

    /// <summary>Cells an attack reaches from the source in one direction; lines stop before walls and the field's edge.</summary>
    public static List<GridPos> GetAbilityAttackRange(EAbility ability, GridPos source, EDirection dir, Field field)
    {
        var list = new List<GridPos>();
        if (dir == EDirection.NONE) return list;
        switch (ability)
        {
            case EAbility.ATTACK_FRONT_LINE_2: GetAttackFrontLineGridList(source, dir, 2, list, field); break;
            case EAbility.ATTACK_FRONT_LINE_3: GetAttackFrontLineGridList(source, dir, 3, list, field); break;
            case EAbility.ATTACK_FRONT_LINE_INF: GetAttackFrontLineGridList(source, dir, LineInfRange, list, field); break;
            case EAbility.ATTACK_FRONT_SIDE_3: GetAttackFrontSideGridList(source, dir, 3, list); break;
            case EAbility.ATTACK_FRONT_SIDE_6: GetAttackFrontSideGridList(source, dir, 6, list); break;
            default: GetAttackFrontLineGridList(source, dir, 1, list, field); break;
        }
        return list;
    }

    /// <summary>
    /// Damage factor by cell; a target on a reached cell outside the dictionary takes full damage, so only
    /// the two-cell line and the three-cell front carry reduced factors.
    /// </summary>
    public static Dictionary<GridPos, float> GetAbilityAttackRangeDecay(EAbility ability, GridPos source, EDirection dir, Field field)
    {
        if (dir == EDirection.NONE) return new Dictionary<GridPos, float>();
        return ability switch
        {
            EAbility.ATTACK_FRONT_LINE_2 => GetAttackFrontLineRangeDecays(source, dir, 2, field),
            EAbility.ATTACK_FRONT_SIDE_3 => GetAttackFrontSideRangeDecays(source, dir, 3),
            _ => GetAttackFrontLineRangeDecays(source, dir, 1, field),
        };
    }

    /// <summary>Every cell the ability can reach in some direction, each once, in first-reached order.</summary>
    public static List<GridPos> GetAbilityAttackRangeAll(EAbility ability, GridPos source, Field field)
    {
        var result = new List<GridPos>();
        if (ability == EAbility.INVALID)
        {
            Field.GetAroundGrids(source, result);
            return result;
        }
        var seen = new HashSet<GridPos>();
        for (int d = 0; d < (int)EDirection.MAX; d++)
        {
            foreach (var grid in GetAbilityAttackRange(ability, source, (EDirection)d, field))
            {
                if (seen.Add(grid)) result.Add(grid);
            }
        }
        return result;
    }

    public static void GetAttackFrontLineGridList(GridPos source, EDirection dir, int range, List<GridPos> list, Field field)
    {
        var pos = source;
        for (int i = 0; i < range; i++)
        {
            pos = Field.GetDirectionGrid(pos, dir);
            var chip = field.GetChipData(pos);
            if (chip == null || chip.GroundType == EGroundType.WALL) return;
            list.Add(pos);
        }
    }

    /// <summary>Side cells ignore walls: a swing reaches round a corner that a thrust cannot.</summary>
    public static void GetAttackFrontSideGridList(GridPos source, EDirection dir, int count, List<GridPos> list)
    {
        int n = Math.Min(count, s_frontSideOffsets.Length);
        for (int i = 0; i < n; i++)
        {
            list.Add(Field.GetDirectionGrid(source, Field.GetDirectionDiff(dir, s_frontSideOffsets[i])));
        }
    }

    public static Dictionary<GridPos, float> GetAttackFrontLineRangeDecays(GridPos source, EDirection dir, int range, Field field)
    {
        var cells = new List<GridPos>();
        GetAttackFrontLineGridList(source, dir, range, cells, field);
        var result = new Dictionary<GridPos, float>();
        for (int i = 0; i < cells.Count; i++) result[cells[i]] = DecayAt(i);
        return result;
    }

    public static Dictionary<GridPos, float> GetAttackFrontSideRangeDecays(GridPos source, EDirection dir, int count)
    {
        var cells = new List<GridPos>();
        GetAttackFrontSideGridList(source, dir, count, cells);
        var result = new Dictionary<GridPos, float>();
        for (int i = 0; i < cells.Count; i++) result[cells[i]] = DecayAt(i);
        return result;
    }

    private static float DecayAt(int index) => AttackPowerDecays[Math.Min(index, AttackPowerDecays.Count - 1)];
}
