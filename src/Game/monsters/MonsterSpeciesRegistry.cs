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
            _ => new MonsterPlain(reported),
        };
    }
}
