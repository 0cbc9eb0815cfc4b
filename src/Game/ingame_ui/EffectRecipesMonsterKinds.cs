/*
 * Replaces the plain bursts of the monster skill ids with recipes of their own.
 * EffectRecipesMonster.Add first puts a plain burst under the ids of its range and then calls Add
 * here, so the order matters: run the other way round, the bursts would overwrite these entries.
 * Each recipe is a list of outlines and particle parts that start together unless one has a delay.
 * EffectTemplates.BuildParts later makes a child object per part, and EffectShape animates the
 * outlines from their duration, sizes, spin, roll and rise.
 */
using System.Numerics;
using static Game.IngameUI.EffectBase;
using static Game.IngameUI.Fx;

namespace Game.IngameUI;

/// <summary>
/// Each monster kind's own skill effects, in the colours of its model and shaped like what they are
/// called: soot, a tongue, a club, quakes, flames, cuts, smoke, beams, thunder, waves. All of them
/// end by themselves, so a step that waits on one always goes on.
/// </summary>
public static class EffectRecipesMonsterKinds
{
    /// <summary>
    /// Euler angles in degrees, not a direction vector: a quarter turn about X for the jets.
    /// BuildParts passes a particle part's tilt through EngineMath.FromEuler, so a unit vector here
    /// would turn the jet by about one degree.
    /// </summary>
    private static readonly Vector3 Forward = new(90f, 0f, 0f);

    public static void Add(IDictionary<EEffect, FxRecipe> book)
    {
        // Tints used by more than one recipe or part below; changing one recolours each skill that
        // names it. The fourth figure is opacity, and it is left out where the tint is fully
        // opaque.
        var soot = C(0.16f, 0.16f, 0.2f, 0.85f);
        var fire = C(1f, 0.55f, 0.15f);
        var flame = C(1f, 0.85f, 0.3f);
        var ice = C(0.6f, 0.85f, 1f);
        var gold = C(1f, 0.85f, 0.25f);
        var smoke = C(0.92f, 0.92f, 0.95f, 0.7f);
        var venom = C(0.6f, 0.25f, 0.75f, 0.8f);

        book[EEffect.FX_MO_001_SSW_Susu] = R(Puff(soot, 18, 1.2f, 1f, 0.4f, 0.4f, 0.2f), Sparks(C(0.3f, 0.3f, 0.35f), 14, 1.6f, 0.5f, 0.08f, 0.4f, 1f));
        // Roll is a fixed angle in degrees that tilts the slash on the screen. EffectShape applies
        // it only to outlines that face the camera, so it would do nothing on a Ground part.
        book[EEffect.FX_MO_002_KAT_Lick] = R(Shape(EFxShape.Slash, C(1f, 0.5f, 0.65f), 0.3f, 0.3f, 1.1f, 0.35f, roll: -20f), Sparks(C(1f, 0.7f, 0.8f), 10, 1.8f, 0.3f, 0.08f, 0.35f, 3f));
        // The short life sets the fade as well: EffectShape reaches full opacity at 12% of it and
        // starts fading out at 55%. With 0.3 s that is 0.036 s and 0.165 s, and the star turns 90
        // degrees a second, so 27 degrees in all.
        book[EEffect.FX_MO_003_ONK_Thrust] = R(Shape(EFxShape.Star, C(1f, 0.7f, 0.3f), 0.3f, 0.2f, 1.2f, 0.5f, 90f), Sparks(C(0.85f, 0.85f, 0.9f), 14, 3f, 0.3f, 0.1f, 0.5f));
        book[EEffect.FX_MO_005_SIK_Change] = R(Puff(smoke, 16, 1f, 0.7f, 0.3f, 0.4f), Shape(EFxShape.Spiral, C(1f, 1f, 1f), 0.5f, 0.3f, 1.3f, 0.5f, 360f),
            Sparks(C(0.95f, 0.3f, 0.25f), 8, 2f, 0.4f, 0.08f, 0.5f, 2f));
        // The second ring follows the first like an aftershock. Its clock runs for delay plus
        // duration, 0.15 + 0.6 = 0.75 s; EffectShape hides it for the first 0.15 s and then plays
        // the growth over the remaining 0.6 s, so a delay postpones the ring without shortening
        // it.
        book[EEffect.FX_MO_007_RKS_Earthquake] = R(Ground(EFxShape.Ring, C(0.6f, 0.45f, 0.3f), 0.6f, 0.3f, 3f), Ground(EFxShape.Ring, C(0.5f, 0.4f, 0.3f), 0.6f, 0.2f, 2f, delay: 0.15f),
            Puff(C(0.6f, 0.5f, 0.4f, 0.7f), 20, 1.6f, 0.7f, 0.35f, 0.1f, 0.1f), Sparks(C(0.5f, 0.48f, 0.45f), 16, 2.5f, 0.5f, 0.12f, 0.2f, 7f));
        book[EEffect.FX_MO_009_YOI_RandomArrow] = R(Ground(EFxShape.Star, C(0.6f, 0.4f, 0.85f), 0.5f, 0.3f, 1.4f, 120f), Sparks(gold, 12, 2f, 0.4f, 0.08f, 0.8f));
        // The closing figure of the sparks is negative, where the earthquake's debris has 7, so
        // these motes drift upward with the cloud instead of dropping.
        book[EEffect.FX_MO_012_KOD_Poison] = R(Puff(venom, 20, 0.9f, 0.9f, 0.35f, 0.5f, 0.4f), Sparks(C(0.55f, 0.9f, 0.3f), 14, 1.2f, 0.8f, 0.07f, 0.6f, -0.5f));
        // The orb's alpha of 0.8 is its ceiling: EffectShape multiplies the fade by it, so halfway
        // through the fade-in the orb stands at 0.4.
        book[EEffect.FX_MO_014_OKM_FireSpark] = R(Sparks(fire, 24, 3f, 0.45f, 0.1f, 0.5f, 2f), Shape(EFxShape.Orb, flame.WithAlpha(0.8f), 0.25f, 0.2f, 0.8f, 0.5f));
        book[EEffect.FX_MO_014_OKM_Fireball] = R(Shape(EFxShape.Orb, fire, 0.35f, 0.3f, 1.2f, 0.5f), Sparks(flame, 18, 2.2f, 0.4f, 0.1f, 0.5f, -1f));
        book[EEffect.FX_MO_014_OKM_Shockwave] = R(Ground(EFxShape.Ring, fire, 0.5f, 0.3f, 2.2f), Shape(EFxShape.Ring, flame, 0.4f, 0.3f, 1.6f, 0.5f));
        // Rise is a speed, not a distance: the arrow climbs 0.5 units a second for 0.6 s, which is
        // 0.3 units. A longer duration would also carry it higher.
        book[EEffect.FX_MO_015_ASH_PowerUp] = R(Stream(C(0.9f, 0.35f, 0.3f), 30f, 0.6f, 0.6f, 1.4f), Shape(EFxShape.ArrowUp, C(1f, 0.4f, 0.35f), 0.6f, 0.4f, 0.7f, 0.9f, rise: 0.5f));
        book[EEffect.FX_MO_015_ASH_Revive] = R(Column(C(0.85f, 0.85f, 0.8f, 0.5f), 0.7f, 0.5f, 2f), Puff(C(0.6f, 0.6f, 0.58f, 0.8f), 16, 0.8f, 0.6f, 0.3f, 0.1f, 0.6f),
            Ground(EFxShape.Ring, C(0.8f, 0.8f, 0.75f), 0.5f, 0.3f, 1.5f));
        // Spin and rise both count per second, so in its 0.5 s the coin makes half a turn (360 x
        // 0.5 = 180 degrees) and climbs 0.4 units.
        book[EEffect.FX_MO_016_DOL_GoldSteal] = R(Sparks(gold, 20, 2.2f, 0.5f, 0.1f, 0.6f, 3f), Shape(EFxShape.Disc, gold, 0.5f, 0.3f, 0.6f, 0.7f, 360f, 0.8f));
        book[EEffect.FX_MO_018_GOE_ItemSteal] = R(Shape(EFxShape.Star, C(1f, 1f, 1f), 0.35f, 0.2f, 1f, 0.6f, 180f), Sparks(C(0.3f, 0.45f, 0.8f), 14, 2f, 0.4f, 0.1f),
            Puff(C(0.2f, 0.25f, 0.35f, 0.6f), 8, 0.7f, 0.5f, 0.25f, 0.4f));
        book[EEffect.FX_MO_019_OBK_Fire] = R(Jet(fire, 50f, 0.5f, 2.5f, Forward, 0.45f, 0.2f, 0.45f), Sparks(flame, 14, 2f, 0.4f, 0.08f, 0.5f, -1f));
        book[EEffect.FX_MO_021_KAR_RandomCut_Flash] = R(Shape(EFxShape.Slash, C(1f, 1f, 1f), 0.2f, 0.3f, 1.3f, 0.5f, roll: 35f), Sparks(C(0.9f, 0.9f, 1f), 8, 3f, 0.2f, 0.06f));
        book[EEffect.FX_MO_021_KAR_RandomCut_SW] = R(Ground(EFxShape.Ring, C(0.25f, 0.25f, 0.3f), 0.35f, 0.2f, 1.2f), Shape(EFxShape.Slash, C(0.15f, 0.15f, 0.2f), 0.25f, 0.3f, 1.1f, 0.5f, roll: -35f));
        // The three spark colours leave at speeds 4, 3.4 and 2.8, so red runs ahead of green and
        // green ahead of blue instead of mixing into one cloud. The smoke outlasts the 0.45 s
        // flash.
        book[EEffect.FX_MO_026_HNB_Bomb] = R(Shape(EFxShape.Orb, C(1f, 0.85f, 0.4f), 0.45f, 0.3f, 2.6f, 0.5f), Sparks(C(1f, 0.3f, 0.3f), 24, 4f, 0.6f, 0.12f, 0.6f, 3f),
            Sparks(C(0.3f, 1f, 0.4f), 20, 3.4f, 0.6f, 0.12f, 0.6f, 3f), Sparks(C(0.35f, 0.55f, 1f), 20, 2.8f, 0.6f, 0.12f, 0.6f, 3f),
            Puff(C(0.25f, 0.22f, 0.2f, 0.7f), 14, 1.5f, 0.9f, 0.45f, 0.4f, 0.5f), Ground(EFxShape.Ring, fire, 0.5f, 0.4f, 3f));
        // At 540 degrees a second for 0.5 s the spiral makes three quarters of a turn, 270
        // degrees, while the jet blows along the tilt in Forward.
        book[EEffect.FX_MO_027_TNG_Blow] = R(Jet(C(0.85f, 1f, 0.9f, 0.7f), 60f, 0.5f, 5f, Forward, 0.4f, 0.25f, 0.5f, 14f), Shape(EFxShape.Spiral, C(0.7f, 0.95f, 0.75f), 0.5f, 0.3f, 1.5f, 0.5f, 540f));
        book[EEffect.FX_MO_030_NNJ_Stealth] = R(Puff(smoke, 20, 1.1f, 0.7f, 0.35f, 0.3f, 0.3f), Sparks(C(0.2f, 0.25f, 0.4f), 10, 2f, 0.4f, 0.08f, 0.5f));
        book[EEffect.FX_MO_031_DRM_Confusion] = R(Ground(EFxShape.Spiral, C(1f, 0.35f, 0.4f), 0.8f, 0.5f, 2.6f, 360f), Sparks(C(1f, 0.9f, 0.3f), 16, 1.5f, 0.7f, 0.1f, 0.9f));
        book[EEffect.FX_MO_033_TNK_Dead] = R(Puff(C(0.75f, 0.6f, 0.45f, 0.7f), 16, 1f, 0.7f, 0.35f, 0.3f), Shape(EFxShape.Star, C(0.45f, 0.8f, 0.35f), 0.5f, 0.3f, 1f, 0.7f, 270f));
        book[EEffect.FX_MO_033_TNK_Smoke] = R(Puff(smoke, 24, 1f, 0.7f, 0.4f, 0.3f, 0.3f), Shape(EFxShape.Ring, C(1f, 1f, 1f, 0.7f), 0.4f, 0.3f, 1.4f, 0.5f));
        book[EEffect.FX_MO_035_MGT_Beam] = R(Column(C(0.55f, 0.75f, 1f, 0.8f), 0.6f, 0.35f, 4f), Sparks(C(0.8f, 0.9f, 1f), 20, 2.5f, 0.4f, 0.1f, 1f));
        book[EEffect.FX_MO_036_TDR_Flame] = R(Jet(fire, 70f, 0.8f, 3.5f, Forward, 0.5f, 0.3f, 0.8f, 12f), Sparks(flame, 20, 2f, 0.5f, 0.1f, 0.8f, -1f));
        book[EEffect.FX_MO_036_TDR_FlameAttack] = R(Column(fire.WithAlpha(0.85f), 0.6f, 0.7f, 2.2f), Sparks(flame, 22, 2.2f, 0.5f, 0.1f, 0.4f, -2f), Ground(EFxShape.Ring, fire, 0.5f, 0.3f, 1.6f));
        // Growth follows an OutCubic curve, so most of it comes early. Halfway through its 0.3 s
        // the curve is at 0.875, and the bolt, going from 1 to 2.6, is already at 2.4.
        book[EEffect.FX_MO_037_MDR_Thunder] = R(Shape(EFxShape.Bolt, C(1f, 1f, 0.7f), 0.3f, 1f, 2.6f, 1.2f), Ground(EFxShape.Ring, C(0.6f, 0.85f, 1f), 0.4f, 0.3f, 2f),
            Sparks(C(0.75f, 0.9f, 1f), 24, 3.5f, 0.3f, 0.08f, 0.3f));
        // The 45 is spin, not roll: the cross turns 45 x 0.3 = 13.5 degrees during its life. To
        // set it at a fixed slant, name the roll argument as the slashes do.
        book[EEffect.FX_MO_038_KEN_Crack] = R(Shape(EFxShape.Cross, C(0.6f, 1f, 1f), 0.3f, 0.3f, 1.4f, 0.6f, 45f), Sparks(C(0.6f, 1f, 1f), 16, 3f, 0.3f, 0.07f));
        book[EEffect.FX_MO_039_DSW_Recover_HP] = R(Stream(C(0.4f, 1f, 0.5f), 30f, 0.7f, 0.7f, 1.2f), Shape(EFxShape.ArrowUp, C(0.45f, 1f, 0.55f), 0.6f, 0.4f, 0.7f, 0.8f, rise: 0.6f));
        book[EEffect.FX_MO_040_HMG_001] = R(Puff(C(1f, 0.85f, 0.95f, 0.55f), 18, 1.2f, 0.9f, 0.45f, 0.3f, 0.2f), Shape(EFxShape.Spiral, C(0.95f, 0.9f, 1f), 0.7f, 0.4f, 2.2f, 0.3f, 270f));
        book[EEffect.FX_MO_042_KMT_Thrust] = R(Shape(EFxShape.Slash, C(0.75f, 1f, 0.85f), 0.25f, 0.3f, 1.3f, 0.5f, roll: 60f), Sparks(C(1f, 1f, 1f), 10, 3f, 0.25f, 0.06f));
        book[EEffect.FX_MO_044_WGK_Flash] = R(Shape(EFxShape.Star, C(1f, 0.95f, 0.5f), 0.2f, 0.3f, 1.5f, 0.6f, 90f));
        // Opposite rolls cross the two slashes. The second starts at 0.08 s and ends at 0.38 s
        // while the first ends at 0.3 s, so they overlap for 0.22 s and read as one quick double
        // stroke.
        book[EEffect.FX_MO_044_WGK_Scratch] = R(Shape(EFxShape.Slash, C(0.7f, 0.5f, 1f), 0.3f, 0.3f, 1.1f, 0.5f, roll: 25f), Shape(EFxShape.Slash, C(0.7f, 0.5f, 1f), 0.3f, 0.3f, 1.1f, 0.5f, roll: -25f, delay: 0.08f));
        book[EEffect.FX_MO_047_KLR_Skill_001] = R(Jet(ice.WithAlpha(0.8f), 60f, 0.6f, 3f, Forward, 0.5f, 0.25f, 0.6f, 20f), Sparks(C(1f, 1f, 1f), 18, 2f, 0.6f, 0.07f, 0.6f, 1f));
        book[EEffect.FX_MO_048_KNK_Skill_001] = R(Shape(EFxShape.Star, C(0.85f, 0.6f, 0.3f), 0.35f, 0.3f, 1.4f, 0.5f, 60f), Ground(EFxShape.Ring, C(0.9f, 0.75f, 0.4f), 0.4f, 0.3f, 1.6f));
        book[EEffect.FX_MO_048_KNK_Skill_002] = R(Shape(EFxShape.Orb, gold, 0.3f, 0.2f, 0.9f, 0.5f), Sparks(gold, 16, 2.5f, 0.3f, 0.08f));
        book[EEffect.FX_MO_049_OHK_Skill_001] = R(Puff(venom, 14, 0.8f, 0.6f, 0.3f, 0.3f, 0.2f), Sparks(C(0.5f, 0.9f, 0.3f), 14, 2f, 0.4f, 0.07f, 0.3f, 2f));
        book[EEffect.FX_MO_049_OHK_Skill_002] = R(Shape(EFxShape.Slash, C(0.6f, 0.15f, 0.15f), 0.3f, 0.3f, 1.2f, 0.3f, roll: 90f), Sparks(C(0.9f, 0.75f, 0.2f), 10, 2.5f, 0.3f, 0.07f, 0.3f));
        // The paler wave sets out 0.2 s after the blue one and grows to 3.5 instead of 4.5, so it
        // stays inside it. It ends at 1.2 s, which makes the outlines of this recipe last longer
        // than the first ring's 1 s.
        book[EEffect.FX_MO_050_DNZ_Skill_001] = R(Ground(EFxShape.Ring, C(0.3f, 0.6f, 1f), 1f, 0.5f, 4.5f), Ground(EFxShape.Ring, C(0.85f, 0.95f, 1f), 1f, 0.3f, 3.5f, delay: 0.2f),
            Puff(C(0.9f, 0.95f, 1f, 0.7f), 24, 2f, 0.8f, 0.4f, 0.2f, 0.3f), Drip(C(0.4f, 0.7f, 1f), 40f, 0.6f, 0.6f, 0.1f, 1.8f, 1.2f));
        book[EEffect.FX_MO_051_TAK_Skill_001] = R(Puff(C(0.08f, 0.06f, 0.12f, 0.85f), 20, 1.4f, 0.8f, 0.35f, 0.4f, 0f), Sparks(C(0.1f, 0.08f, 0.15f), 16, 2.5f, 0.5f, 0.1f, 0.4f, 5f));
        book[EEffect.FX_MO_051_TAK_Skill_002] = R(Shape(EFxShape.Slash, C(0.9f, 0.35f, 0.3f), 0.25f, 0.3f, 1.1f, 0.4f, roll: 10f), Sparks(C(0.95f, 0.6f, 0.55f), 8, 2f, 0.25f, 0.07f, 0.4f));
        book[EEffect.FX_MO_056_FUJ_Skill] = R(Ground(EFxShape.Spiral, C(0.75f, 1f, 0.8f), 0.8f, 0.5f, 2.6f, 540f), Puff(C(0.95f, 1f, 0.95f, 0.6f), 18, 2f, 0.6f, 0.3f, 0.4f, 0.5f));
        // This id is also the end of the range that EffectRecipesMonster fills with plain bursts.
        // An id added after it gets no fallback unless that loop is extended too.
        book[EEffect.FX_MO_057_ING_Skill] = R(Puff(C(0.55f, 0.45f, 0.75f, 0.6f), 12, 0.8f, 0.6f, 0.3f, 0.4f), Shape(EFxShape.Ring, C(0.7f, 0.6f, 0.9f), 0.4f, 0.3f, 1.3f, 0.5f));
    }
}
