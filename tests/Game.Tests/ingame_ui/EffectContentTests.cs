/*
 * Checks the recipes in EffectTemplates.Book against two hand-kept lists: Looping names the
 * effects that last until removed, WaitedOn those that must end alone. Some tests read just the
 * recipe data; others create effects through EffectManager in an EffectFixture and step frames to
 * see whether they really end or stay. A new looping recipe must also be entered in Looping, or
 * the exact comparison fails.
 */
using System.Numerics;
using Engine.SceneGraph;
using Game.IngameUI;
using static Game.IngameUI.EffectBase;

namespace Game.Tests.IngameUI;

/// <summary>Which recipes last until removed, and that every other one ends by itself.</summary>
public class EffectContentTests
{
    /// <summary>Kept while a state lasts: statuses, floor glitter, chest glow, soot, carried marks, flying bullet, the waiting pick-up icon.</summary>
    private static readonly EEffect[] Looping =
    {
        EEffect.FX_IG_017_PP_Item, EEffect.FX_IG_018_PP_Love, EEffect.FX_IG_021_Susu, EEffect.FX_IG_024_TRS_Inside,
        EEffect.FX_MO_C002_SkillBullet, EEffect.FX_MO_C006_HaveGold, EEffect.FX_MO_C007_HaveLove,
        EEffect.FX_ST_001_Sleep, EEffect.FX_ST_002_Poison, EEffect.FX_ST_003_Confusion, EEffect.FX_ST_004_Fast, EEffect.FX_ST_005_Slow,
        EEffect.FX_ST_006_AttackUp, EEffect.FX_ST_007_AttackDown, EEffect.FX_ST_008_DefenseUp, EEffect.FX_ST_009_DefenseDown,
        EEffect.FX_ST_010_Stone, EEffect.FX_ST_011_Stealth, EEffect.FX_ST_012_Counter, EEffect.FX_ST_013_Stan, EEffect.FX_ST_014_MultiAttack,
        EEffect.FX_ST_016_Regene, EEffect.FX_ST_017_CriticalUp, EEffect.FX_ST_018_Dex100, EEffect.FX_ST_019_Missing,
        EEffect.FX_ST_020_Invincible, EEffect.FX_ST_021_Anger, EEffect.FX_ST_022_Charm, EEffect.FX_ST_023_WaterRegene,
        EEffect.FX_ST_101_MonsterNap, EEffect.FX_UGUI_PP_Item_GetTrajectory,
    };

    /// <summary>Steps wait until these are gone: they must end by themselves.</summary>
    private static readonly EEffect[] WaitedOn =
    {
        EEffect.FX_GIM_001_Steps, EEffect.FX_GIM_003_Sleep, EEffect.FX_GIM_004_Warp, EEffect.FX_GIM_005_Bomb, EEffect.FX_GIM_005_Bomb2,
        EEffect.FX_GIM_006_Turntable, EEffect.FX_GIM_007_Monster, EEffect.FX_MO_C008_Appear, EEffect.FX_MO_C009_SkillTriggerBlue,
        EEffect.FX_MO_C009_SkillTriggerGreen, EEffect.FX_MO_C009_SkillTriggerRed, EEffect.FX_MO_C009_SkillTriggerBoss,
        EEffect.FX_MO_015_ASH_Revive, EEffect.FX_MO_033_TNK_Smoke, EEffect.FX_IG_010_PlayerContinue, EEffect.FX_IG_020_Cutin_Zoom_Line,
        EEffect.FX_ST_013_StanEfficacy, EEffect.FX_IG_012_MIS_001_Get,
    };

    [Fact]
    public void Exactly_the_kept_effects_loop_and_none_that_a_step_waits_on()
    {
        // Both sides are sorted by id, so the order of the Book does not matter. The comparison
        // works both ways: an unlisted recipe that loops fails, and so does a listed one that does
        // not.
        var loops = EffectTemplates.Book.Where(kv => kv.Value.Loops).Select(kv => kv.Key).OrderBy(k => k).ToArray();
        Assert.Equal(Looping.OrderBy(k => k).ToArray(), loops);
        Assert.Empty(WaitedOn.Intersect(loops));
    }

    [Fact]
    public void Every_id_but_the_interface_made_ones_has_a_recipe_and_every_family_shows_more_than_one_look()
    {
        // These three have a prefab path but need no recipe in the Book; ids with an empty path
        // are skipped as well.
        var madeOfInterface = new[] { EEffect.FX_IG_003_DamageNum, EEffect.FX_IG_031_ItemCrack, EEffect.FX_UGUI_LibraryItemIconMove };
        var missing = new List<EEffect>();
        for (var id = EEffect.Invalid + 1; id < EEffect.Max; id++)
        {
            if (EffectManager.GetPrefabPath(id).Length == 0 || madeOfInterface.Contains(id)) continue;
            if (!EffectTemplates.Book.ContainsKey(id)) missing.Add(id);
        }
        Assert.Empty(missing);
        foreach (var prefix in new[] { "FX_AT_", "FX_GIM_", "FX_IG_", "FX_MO_C", "FX_ST_", "FX_UI_" })
        {
            // A look is the part count, a colon and the described parts. Recipes with equal
            // strings count once, so a family passes with two different strings.
            var looks = EffectTemplates.Book.Where(kv => kv.Key.ToString().StartsWith(prefix, StringComparison.Ordinal)).Select(kv => kv.Value.Parts.Count + ":" + string.Join(",", kv.Value.Parts.Select(Describe))).Distinct().Count();
            Assert.True(looks > 1, prefix);
        }
    }

    /// <summary>
    /// Parts of other kinds give an empty text, so recipes that differ only in the details of such
    /// parts count as one look.
    /// </summary>
    private static string Describe(FxPart p) => p switch
    {
        FxShape s => s.Shape + "/" + s.Color,
        FxParticles e => e.Start.ToString(),
        _ => "",
    };

    public static TheoryData<EEffect> OneShots()
    {
        var data = new TheoryData<EEffect>();
        // Read from the Book when the cases are gathered, so a new one-shot recipe is tested
        // without being listed here; sorting keeps the order of cases stable.
        foreach (var kv in EffectTemplates.Book.Where(kv => !kv.Value.Loops).OrderBy(kv => kv.Key)) data.Add(kv.Key);
        return data;
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void A_one_shot_recipe_ends_by_itself_within_its_length(EEffect id)
    {
        using var fx = new EffectFixture();
        var effect = EffectManager.Create(id, Vector3.Zero);
        float length = EffectTemplates.Book[id].Length;
        // The limit is half a second beyond the recipe's length: a length of 1 s allows 1.5 s, or
        // 45 frames at 30 a second.
        Assert.True(fx.Host.RunUntil(() => !effect.IsAlive(), fx.Frames(length + 0.5f)), $"{id} still there after {length + 0.5f} s");
    }

    [Fact]
    public void A_looping_recipe_lasts_until_it_is_removed()
    {
        using var fx = new EffectFixture();
        // One looping id is left out here, so in this class its looping is checked just through
        // the recipe's flag.
        var effects = Looping.Where(id => id != EEffect.FX_UGUI_PP_Item_GetTrajectory).Select(id => EffectManager.Create(id, Vector3.Zero)).ToList();
        fx.Step(fx.Frames(10f));
        Assert.All(effects, e => Assert.True(e.IsAlive(), e.EffectID.ToString()));
        foreach (var e in effects) EffectManager.Delete(e);
        fx.Step();
        Assert.All(effects, e => Assert.False(e.IsAlive()));
    }
}
