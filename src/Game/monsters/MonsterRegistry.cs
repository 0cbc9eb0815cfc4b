/*
 * Turns a monster id into the component that runs its species. CreateSpecies first reduces the id
 * to the one its species reports through GetReportedID, then picks a class by that reduced id, so
 * the table needs one entry per species and not one per variant. INVALID from the first step
 * becomes null from the second. Nothing is cached: a successful call builds a new object.
 */
using Game.Data;

namespace Game.Monsters;

/// <summary>
/// Which species class serves each monster id. The second and third variants of a species share
/// the first one's class and report its id, except the two statue variants, which are species of
/// their own.
/// </summary>
public static class MonsterRegistry
{
    /// <summary>
    /// Its length also sets how many characters GetReportedID cuts from a variant's name, so the
    /// variant suffixes must be as long as this one.
    /// </summary>
    private const string FirstVariantSuffix = "_001";

    /// <summary>The id a monster made from this id's template reports: its first variant's, or its own.</summary>
    public static EMonster GetReportedID(EMonster id)
    {
        // Both bounds are exclusive: MO_RANDOM, MAX and whatever lies outside them give INVALID.
        // This relies on the species ids being declared between those two enum members.
        if (id <= EMonster.MO_RANDOM || id >= EMonster.MAX) return EMonster.INVALID;
        // Must come before the suffix is rewritten, or MO_025_KOM_002 would turn into
        // MO_025_KOM_001 and get that species' class.
        if (IsOwnSpeciesVariant(id)) return id;
        string name = id.ToString();
        if (name.EndsWith(FirstVariantSuffix, StringComparison.Ordinal)) return id;
        // Cuts the last four characters and puts the first variant's ending there: MO_006_KAS_002
        // becomes MO_006_KAS, then MO_006_KAS_001. The mapping works on the enum member names, so
        // renaming a member can change which species it resolves to.
        string first = name[..^FirstVariantSuffix.Length] + FirstVariantSuffix;
        // A variant whose first variant is not declared in the enum ends as INVALID, and
        // CreateSpecies then returns null for it.
        return Enum.TryParse<EMonster>(first, out var firstID) ? firstID : EMonster.INVALID;
    }

    public static bool IsOwnSpeciesVariant(EMonster id) => id is EMonster.MO_025_KOM_002 or EMonster.MO_025_KOM_003;

    /// <summary>A new species component for the id; null for an id outside the species list.</summary>
    public static MonsterBase? CreateSpecies(EMonster id)
    {
        var reported = GetReportedID(id);
        if (reported == EMonster.INVALID) return null;
        // Matches the reduced id, so apart from the two statue ids an arm for a second or third
        // variant would never be reached. A valid id without an arm gets MonsterPlain, which is
        // handed the reduced id because it has no fixed one of its own.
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
            EMonster.MO_024_KDM_001 => new Monster024KDM(),
            EMonster.MO_025_KOM_001 => new Monster025KOM(),
            EMonster.MO_025_KOM_002 => new Monster025KOM002(),
            EMonster.MO_025_KOM_003 => new Monster025KOM003(),
            EMonster.MO_030_NNJ_001 => new Monster030NNJ(),
            EMonster.MO_032_ASR_001 => new Monster032ASR(),
            EMonster.MO_034_BSH_001 => new Monster034BSH(),
            EMonster.MO_038_KEN_001 => new Monster038KEN(),
            EMonster.MO_039_DSW_001 => new Monster039DSW(),
            EMonster.MO_043_YUM_001 => new Monster043YUM(),
            EMonster.MO_046_KPG_001 => new Monster046KPG(),
            EMonster.MO_052_SZU_001 => new Monster052SZU(),
            EMonster.MO_028_KAG_001 => new Monster028KAG(),
            EMonster.MO_041_GYA_001 => new Monster041GYA(),
            EMonster.MO_042_KMT_001 => new Monster042KMT(),
            EMonster.MO_044_WGK_001 => new Monster044WGK(),
            EMonster.MO_045_TNY_001 => new Monster045TNY(),
            EMonster.MO_027_TNG_001 => new Monster027TNG(),
            EMonster.MO_031_DRM_001 => new Monster031DRM(),
            EMonster.MO_040_HMG_001 => new Monster040HMG(),
            EMonster.MO_047_KLR_001 => new Monster047KLR(),
            EMonster.MO_048_KNK_001 => new Monster048KNK(),
            EMonster.MO_049_OHK_001 => new Monster049OHK(),
            EMonster.MO_051_TAK_001 => new Monster051TAK(),
            EMonster.MO_026_HNB_001 => new Monster026HNB(),
            EMonster.MO_033_TNK_001 => new Monster033TNK(),
            EMonster.MO_015_ASH_001 => new Monster015ASH(),
            EMonster.MO_035_MGT_001 => new Monster035MGT(),
            EMonster.MO_036_TDR_001 => new Monster036TDR(),
            EMonster.MO_037_MDR_001 => new Monster037MDR(),
            EMonster.MO_050_DNZ_001 => new Monster050DNZ(),
            EMonster.MO_003_ONK_001 => new Monster003ONK(),
            EMonster.MO_005_SIK_001 => new Monster005SIK(),
            EMonster.MO_007_RKS_001 => new Monster007RKS(),
            EMonster.MO_010_HNY_001 => new Monster010HNY(),
            EMonster.MO_014_OKM_001 => new Monster014OKM(),
            EMonster.MO_019_OBK_001 => new Monster019OBK(),
            EMonster.MO_020_MSS_001 => new Monster020MSS(),
            EMonster.MO_023_KOT_001 => new Monster023KOT(),
            EMonster.MO_056_FUJ_001 => new Monster056FUJ(),
            EMonster.MO_057_ING_001 => new Monster057ING(),
            _ => new MonsterPlain(reported),
        };
    }
}
