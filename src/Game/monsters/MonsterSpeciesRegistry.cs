using Game.Data;

namespace Game.Monsters;

/// <summary>
/// Which species class serves each monster id. The second and third variants of a species share
/// the first one's class and report its id, except the two statue variants, which are species of
/// their own.
/// </summary>
public static class MonsterSpeciesRegistry
{
    private const string FirstVariantSuffix = "_001";

    /// <summary>The id a monster made from this id's template reports: its first variant's, or its own.</summary>
    public static EMonster GetReportedID(EMonster id)
    {
        if (id <= EMonster.MO_RANDOM || id >= EMonster.MAX) return EMonster.INVALID;
        if (IsOwnSpeciesVariant(id)) return id;
        string name = id.ToString();
        if (name.EndsWith(FirstVariantSuffix, StringComparison.Ordinal)) return id;
        string first = name[..^FirstVariantSuffix.Length] + FirstVariantSuffix;
        return Enum.TryParse<EMonster>(first, out var firstID) ? firstID : EMonster.INVALID;
    }

    public static bool IsOwnSpeciesVariant(EMonster id) => id is EMonster.MO_025_KOM_002 or EMonster.MO_025_KOM_003;

    /// <summary>A new species component for the id; null for an id outside the species list.</summary>
    public static MonsterBase? CreateSpecies(EMonster id)
    {
        var reported = GetReportedID(id);
        if (reported == EMonster.INVALID) return null;
        return reported switch
        {
            EMonster.MO_002_KAT_001 => new Monster002KAT(),
            EMonster.MO_004_HTD_001 => new Monster004HTD(),
            EMonster.MO_012_KOD_001 => new Monster012KOD(),
            EMonster.MO_017_ONM_001 => new Monster017ONM(),
            EMonster.MO_022_WAR_001 => new Monster022WAR(),
            EMonster.MO_053_WKM_001 => new Monster053WKM(),
            EMonster.MO_054_AMB_001 => new Monster054AMB(),
            EMonster.MO_001_SSW_001 => new Monster001SSW(),
            EMonster.MO_006_KAS_001 => new Monster006KAS(),
            EMonster.MO_011_KTN_001 => new Monster011KTN(),
            EMonster.MO_059_GJM_001 => new Monster059GJM(),
            EMonster.MO_008_TBK_001 => new Monster008TBK(),
            EMonster.MO_055_SNS_001 => new Monster055SNS(),
            EMonster.MO_058_TRG_001 => new Monster058TRG(),
            EMonster.MO_009_YOI_001 => new Monster009YOI(),
            EMonster.MO_021_KAR_001 => new Monster021KAR(),
            EMonster.MO_016_DOL_001 => new Monster016DOL(),
            EMonster.MO_018_GOE_001 => new Monster018GOE(),
            _ => new MonsterPlain(reported),
        };
    }
}
