using System.Numerics;
using static Game.IngameUI.EffectBase;
using static Game.IngameUI.Fx;

namespace Game.IngameUI;

/// <summary>The traps and the exit steps.</summary>
public static class EffectRecipesGimmick
{
    public static void Add(IDictionary<EEffect, FxRecipe> book)
    {
        // exit steps rising out of the floor: a golden column of light
        book[EEffect.FX_GIM_001_Steps] = R(Column(C(1f, 0.9f, 0.45f, 0.45f), 1.4f, 0.9f, 3f), Ground(EFxShape.Ring, C(1f, 0.85f, 0.35f), 1.2f, 0.4f, 1.6f),
            Stream(C(1f, 0.95f, 0.6f), 40, 1.2f, 1f, 2f, 0.1f, 0.45f));
        // the tiger trap snaps shut: claw marks and dust
        book[EEffect.FX_GIM_002_Tiger] = R(Shape(EFxShape.Slash, C(1f, 0.75f, 0.2f), 0.25f, 0.6f, 1.3f, 0.4f, roll: 20f),
            Shape(EFxShape.Slash, C(1f, 0.75f, 0.2f), 0.25f, 0.6f, 1.3f, 0.4f, delay: 0.08f, roll: -20f), Puff(C(0.6f, 0.5f, 0.35f, 0.7f), 10, 1.2f, 0.6f, 0.3f, 0.1f));
        // sleeping gas: a lilac cloud and floating Zs
        book[EEffect.FX_GIM_003_Sleep] = R(Puff(C(0.7f, 0.6f, 1f, 0.55f), 18, 1f, 1.4f, 0.45f, 0.3f, 0.2f), Shape(EFxShape.Zed, C(0.85f, 0.8f, 1f), 1.2f, 0.25f, 0.4f, 1f, rise: 0.6f),
            Shape(EFxShape.Zed, C(0.85f, 0.8f, 1f), 1.1f, 0.15f, 0.3f, 0.8f, rise: 0.7f, delay: 0.3f));
        // warp: a spinning blue circle and sparks sucked upward
        book[EEffect.FX_GIM_004_Warp] = R(Ground(EFxShape.Spiral, C(0.4f, 0.9f, 1f), 1f, 0.6f, 1.4f, spin: 540f), Ground(EFxShape.Ring, C(0.5f, 0.95f, 1f), 1f, 1.3f, 0.3f),
            Stream(C(0.5f, 1f, 1f), 50, 0.9f, 0.7f, 3f, 0.1f, 0.4f));
        // landmine: flash, fireball and smoke
        book[EEffect.FX_GIM_005_Bomb] = Explosion(1f);
        book[EEffect.FX_GIM_005_Bomb2] = Explosion(1.5f);
        // turntable: arrows chasing round the cell
        book[EEffect.FX_GIM_006_Turntable] = R(Ground(EFxShape.Spiral, C(1f, 0.45f, 0.75f), 0.9f, 1f, 1.1f, spin: 720f), Ground(EFxShape.Ring, C(1f, 0.6f, 0.85f), 0.9f, 0.9f, 1.1f),
            Sparks(C(1f, 0.6f, 0.85f), 14, 1.5f, 0.5f, 0.1f, 0.2f));
        // monster alarm: a red warning mark and a siren ring
        book[EEffect.FX_GIM_007_Monster] = R(Shape(EFxShape.Exclamation, C(1f, 0.2f, 0.15f), 1f, 0.5f, 0.7f, 1.2f),
            Ground(EFxShape.Ring, C(1f, 0.2f, 0.15f), 0.5f, 0.3f, 2f), Ground(EFxShape.Ring, C(1f, 0.2f, 0.15f), 0.5f, 0.3f, 2f, delay: 0.4f));
    }

    /// <summary>A flash, a fireball and rolling smoke; the size scales the whole blast.</summary>
    internal static FxRecipe Explosion(float size) => R(
        Shape(EFxShape.Orb, C(1f, 0.95f, 0.7f), 0.2f, 0.3f * size, 1.6f * size, 0.5f),
        Sparks(C(1f, 0.6f, 0.15f), (int)(40 * size), 4f * size, 0.45f, 0.25f * size, 0.5f, 3f),
        Puff(C(0.3f, 0.28f, 0.25f, 0.8f), (int)(14 * size), 1.4f * size, 1.1f, 0.5f * size, 0.4f, 0.6f),
        Ground(EFxShape.Ring, C(1f, 0.7f, 0.3f), 0.4f, 0.3f, 2.2f * size));
}
