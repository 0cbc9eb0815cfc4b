using Engine.Rendering;
using static Game.IngameUI.EffectBase;
using static Game.IngameUI.Fx;

namespace Game.IngameUI;

/// <summary>
/// The marks every monster shares (death bursts, skill bullet, surprise and doubt, carried gold and
/// love, appearance, skill trigger); each kind's own skill effects come from their own recipes,
/// with a plain burst kept under any id that has none yet.
/// </summary>
public static class EffectRecipesMonster
{
    public static void Add(IDictionary<EEffect, FxRecipe> book)
    {
        for (var id = EEffect.FX_MO_001_SSW_Susu; id <= EEffect.FX_MO_057_ING_Skill; id++)
        {
            if (!id.ToString().StartsWith("FX_MO_C", StringComparison.Ordinal)) book[id] = PlainBurst(id);
        }
        EffectRecipesMonsterKinds.Add(book);
        book[EEffect.FX_MO_C001_Dead_Blue] = Death(C(0.35f, 0.6f, 1f));
        book[EEffect.FX_MO_C001_Dead_Green] = Death(C(0.4f, 1f, 0.45f));
        book[EEffect.FX_MO_C001_Dead_Red] = Death(C(1f, 0.35f, 0.3f));
        book[EEffect.FX_MO_C001_Dead_Rainbow] = R(Shape(EFxShape.Orb, C(1f, 1f, 1f), 0.3f, 0.3f, 1.8f, 0.6f),
            Sparks(C(1f, 0.3f, 0.3f), 20, 3f, 0.7f, 0.16f), Sparks(C(1f, 0.9f, 0.3f), 20, 2.6f, 0.7f, 0.16f), Sparks(C(0.3f, 1f, 0.5f), 20, 2.2f, 0.7f, 0.16f),
            Sparks(C(0.35f, 0.6f, 1f), 20, 1.8f, 0.7f, 0.16f), Ground(EFxShape.Ring, C(1f, 0.8f, 1f), 0.6f, 0.3f, 2.5f), Puff(C(1f, 1f, 1f, 0.5f), 10, 1f, 0.9f, 0.4f, 0.5f));
        // the bullet glows for as long as it flies; the bullet takes it along when it goes
        book[EEffect.FX_MO_C002_SkillBullet] = R(Mark(EFxShape.Orb, C(1f, 0.5f, 0.9f), 0.3f, 0f, 0f, 0.3f), Aura(C(1f, 0.6f, 0.95f), 30f, 0.12f, 0.05f, 0f, 0f, 0.25f));
        book[EEffect.FX_MO_C003_SkillBulletHit] = R(Shape(EFxShape.Ring, C(1f, 0.5f, 0.9f), 0.3f, 0.2f, 1.2f), Sparks(C(1f, 0.6f, 0.95f), 18, 2.5f, 0.3f));
        book[EEffect.FX_MO_C004_Exclamation] = R(Shape(EFxShape.Exclamation, C(1f, 0.85f, 0.1f), 0.8f, 0.2f, 0.55f, 1.6f), Sparks(C(1f, 0.9f, 0.3f), 8, 1.5f, 0.3f, 0.08f, 1.6f));
        book[EEffect.FX_MO_C005_Question] = R(Shape(EFxShape.Question, C(0.6f, 0.85f, 1f), 0.9f, 0.3f, 0.55f, 1.6f, rise: 0.1f));
        // carried gold and love sparkle over the monster while it carries them
        book[EEffect.FX_MO_C006_HaveGold] = R(Mark(EFxShape.Disc, C(1f, 0.85f, 0.2f), 0.2f, 1.45f, 0f, 1.2f), Aura(C(1f, 0.9f, 0.3f), 3f, 0.07f, 0.15f, 1.4f, 0.2f, 0.6f));
        book[EEffect.FX_MO_C007_HaveLove] = R(Mark(EFxShape.Heart, C(1f, 0.45f, 0.65f), 0.25f, 1.45f, 0f, 1f), Aura(C(1f, 0.55f, 0.75f), 3f, 0.07f, 0.15f, 1.4f, 0.2f, 0.6f));
        book[EEffect.FX_MO_C008_Appear] = R(Column(C(0.9f, 0.9f, 1f, 0.45f), 0.6f, 0.9f, 2.5f), Puff(C(0.9f, 0.9f, 1f, 0.6f), 14, 1.2f, 0.7f, 0.35f, 0.2f),
            Ground(EFxShape.Ring, C(0.85f, 0.9f, 1f), 0.5f, 0.3f, 1.6f));
        book[EEffect.FX_MO_C009_SkillTriggerBlue] = Trigger(C(0.35f, 0.6f, 1f), 1f);
        book[EEffect.FX_MO_C009_SkillTriggerGreen] = Trigger(C(0.4f, 1f, 0.45f), 1f);
        book[EEffect.FX_MO_C009_SkillTriggerRed] = Trigger(C(1f, 0.35f, 0.3f), 1f);
        book[EEffect.FX_MO_C009_SkillTriggerBoss] = Trigger(C(1f, 0.8f, 0.2f), 2f);
    }

    private static FxRecipe Death(Color c) => R(Shape(EFxShape.Orb, c.WithAlpha(0.8f), 0.3f, 0.3f, 1.4f, 0.6f), Sparks(c, 36, 3f, 0.6f, 0.15f, 0.6f, 2f),
        Puff(C(0.9f, 0.9f, 0.95f, 0.6f), 10, 0.9f, 0.8f, 0.35f, 0.4f), Ground(EFxShape.Ring, c, 0.5f, 0.3f, 1.8f));

    private static FxRecipe Trigger(Color c, float size) => R(Ground(EFxShape.Ring, c, 0.7f, 1.6f * size, 0.4f * size, 180f), Ground(EFxShape.Star, c.WithAlpha(0.6f), 0.7f, 0.5f * size, 1.1f * size, -120f),
        Stream(c, 40 * size, 0.6f, 0.6f, 2.5f, 0.1f * size, 0.5f * size));

    /// <summary>A burst in a colour of its own, for an id with no recipe of its own.</summary>
    private static FxRecipe PlainBurst(EEffect id)
    {
        float hue = ((int)id * 0.137f) % 1f;
        var c = FromHue(hue);
        return R(Sparks(c, 20, 2.2f, 0.5f, 0.14f), Shape(EFxShape.Ring, c, 0.4f, 0.3f, 1.2f));
    }

    internal static Color FromHue(float h)
    {
        float r = Math.Clamp(Math.Abs(h * 6f - 3f) - 1f, 0f, 1f);
        float g = Math.Clamp(2f - Math.Abs(h * 6f - 2f), 0f, 1f);
        float b = Math.Clamp(2f - Math.Abs(h * 6f - 4f), 0f, 1f);
        return new Color(0.35f + 0.65f * r, 0.35f + 0.65f * g, 0.35f + 0.65f * b);
    }
}
