using System.Numerics;
using Engine.Particles;
using static Game.IngameUI.EffectBase;
using static Game.IngameUI.Fx;

namespace Game.IngameUI;

/// <summary>The dungeon's own effects: heals, warps, pick-ups, arrows, the cut-in and clear tape.</summary>
public static class EffectRecipesIngame
{
    /// <summary>
    /// How high the heart or star over an item lying on the floor hangs. The game camera looks down
    /// at 45 degrees, so a mark higher than about half a cell's depth draws over the cell behind
    /// and a tap on it reaches that cell instead of the item's.
    /// </summary>
    public const float LyingMarkHeight = 0.32f;

    public static void Add(IDictionary<EEffect, FxRecipe> book)
    {
        var green = C(0.45f, 1f, 0.55f);
        var gold = C(1f, 0.85f, 0.25f);
        var pink = C(1f, 0.45f, 0.65f);
        book[EEffect.FX_IG_004_Heal] = R(Stream(green, 30, 0.8f, 0.9f, 1.2f, 0.12f, 0.4f), Shape(EFxShape.Cross, green, 0.9f, 0.25f, 0.35f, 1f, roll: 45f, rise: 0.6f),
            Ground(EFxShape.Ring, green, 0.7f, 0.5f, 1.2f));
        book[EEffect.FX_IG_005_Absorption] = R(
            new FxParticles(C(0.8f, 0.4f, 1f), C(0.5f, 0.1f, 0.9f, 0f), Burst: 24, Life: 0.5f, Speed: -2f, Size: 0.14f, EndSize: 0.2f, Radius: 0.9f, Offset: Up(0.7f), Duration: 0.05f),
            Shape(EFxShape.Orb, C(0.7f, 0.35f, 1f, 0.7f), 0.6f, 0.7f, 0.2f, 0.7f));
        book[EEffect.FX_IG_006_StatusRecovery] = R(Shape(EFxShape.Ring, C(0.8f, 1f, 1f), 0.6f, 0.3f, 1.3f, 0.8f), Sparks(C(0.7f, 1f, 1f), 20, 1.5f, 0.6f, 0.1f, 0.8f, -0.5f),
            Stream(C(1f, 1f, 1f), 20, 0.5f, 0.6f, 1.5f, 0.08f));
        // shards flying off and falling
        book[EEffect.FX_IG_007_ItemBreak] = R(Sparks(C(0.85f, 0.85f, 0.95f), 26, 2.2f, 0.7f, 0.1f, 0.5f, 5f), Shape(EFxShape.Cross, C(1f, 0.35f, 0.3f), 0.4f, 0.4f, 0.8f, 0.7f),
            Puff(C(0.7f, 0.7f, 0.7f, 0.5f), 6, 0.5f, 0.5f, 0.25f, 0.5f));
        book[EEffect.FX_IG_008_WarpUp] = R(Column(C(0.5f, 0.9f, 1f, 0.5f), 0.7f, 0.8f, 4f), Stream(C(0.6f, 1f, 1f), 60, 0.6f, 0.5f, 5f, 0.1f, 0.3f));
        book[EEffect.FX_IG_009_PlayerMove] = R(Puff(C(0.75f, 0.7f, 0.6f, 0.5f), 5, 0.4f, 0.4f, 0.18f, 0.05f, 0.1f));
        book[EEffect.FX_IG_010_PlayerContinue] = R(Column(C(1f, 0.95f, 0.6f, 0.5f), 1.2f, 1f, 3.5f), Stream(gold, 40, 1f, 1f, 2f, 0.12f, 0.5f),
            Shape(EFxShape.Star, C(1f, 1f, 0.7f), 1.2f, 0.3f, 1.2f, 1.2f, spin: 120f), Ground(EFxShape.Ring, gold, 1f, 0.4f, 2f));
        book[EEffect.FX_IG_011_PlayerSweat] = R(Drip(C(0.6f, 0.85f, 1f), 10, 0.6f, 0.4f, 0.09f, 1.3f, 0.25f, gravity: 3f));
        // hearts bursting out; the burst count is the love collected
        book[EEffect.FX_IG_012_MIS_001_Get] = R(
            new FxParticles(pink, C(1f, 0.7f, 0.8f, 0f), Burst: 5, Life: 0.9f, Speed: 2.2f, Size: 0.22f, EndSize: 0.5f, Gravity: new Vector3(0, -1.5f, 0),
                Offset: Up(0.7f), Duration: 0.05f),
            Shape(EFxShape.Heart, pink, 0.8f, 0.3f, 1f, 1.1f, rise: 0.5f), Ground(EFxShape.Ring, C(1f, 0.6f, 0.75f), 0.5f, 0.4f, 1.4f));
        var arrow = C(0.95f, 0.9f, 0.7f);
        book[EEffect.FX_IG_013_ARW_002_Release] = R(Jet(C(1f, 0.5f, 0.2f), 40, 0.15f, 3f, new Vector3(90f, 0, 0), 0.3f, 0.12f), Shape(EFxShape.Ring, C(1f, 0.55f, 0.2f), 0.2f, 0.2f, 0.7f));
        book[EEffect.FX_IG_014_ARW_003_Release] = R(Jet(C(0.5f, 0.8f, 1f), 40, 0.15f, 3f, new Vector3(90f, 0, 0), 0.3f, 0.12f), Shape(EFxShape.Bolt, C(0.7f, 0.9f, 1f), 0.2f, 0.3f, 0.7f));
        book[EEffect.FX_IG_015_ARW_004_Release] = R(Jet(arrow, 40, 0.15f, 3f, new Vector3(90f, 0, 0), 0.3f, 0.15f), Puff(C(0.4f, 0.4f, 0.4f, 0.6f), 6, 0.6f, 0.5f, 0.25f, 0.6f));
        book[EEffect.FX_IG_016_ARW_004_Bomb] = EffectRecipesGimmick.Explosion(0.9f);
        // glitter on an item lying on the floor, kept while it lies there
        book[EEffect.FX_IG_017_PP_Item] = R(Aura(C(1f, 1f, 0.8f), 4f, 0.08f, 0.25f, 0.3f, 0.3f, 0.8f), Mark(EFxShape.Star, C(1f, 1f, 0.85f, 0.8f), 0.18f, LyingMarkHeight, 90f, 1.5f));
        book[EEffect.FX_IG_018_PP_Love] = R(Aura(pink, 5f, 0.1f, 0.25f, 0.3f, 0.4f, 0.9f), Mark(EFxShape.Heart, pink, 0.25f, LyingMarkHeight, 0f, 1.2f));
        book[EEffect.FX_IG_019_Cutin_Star] = R(Sparks(C(1f, 1f, 0.7f), 40, 6f, 0.6f, 0.25f, 0f), Shape(EFxShape.Star, C(1f, 0.95f, 0.5f), 0.5f, 0.5f, 3f, 0f, spin: 200f));
        book[EEffect.FX_IG_020_Cutin_Zoom_Line] = R(
            new FxParticles(C(1f, 1f, 1f, 0.9f), C(1f, 1f, 1f, 0f), Rate: 200, Duration: 0.6f, Life: 0.25f, Speed: -12f, Size: 0.12f, EndSize: 0.3f,
                Shape: EParticleShape.Sphere, Radius: 4f, Additive: true));
        // soot lying on a cell, kept while the soot trap stays
        book[EEffect.FX_IG_021_Susu] = R(new FxParticles(C(0.12f, 0.12f, 0.12f, 0.7f), C(0.1f, 0.1f, 0.1f, 0f), Rate: 4, Duration: 1f, Life: 1.4f, Speed: 0.1f,
            Size: 0.3f, EndSize: 1.6f, Gravity: new Vector3(0, 0.25f, 0), Radius: 0.3f, Additive: false, Offset: Up(0.15f), Loop: true));
        // pick-ups flying to the screen's counters
        book[EEffect.FX_IG_022_MIS_001_Get_Trajectory] = R(Shape(EFxShape.Heart, pink, 1.1f, 0.35f, 0.45f, 0f), Trail(pink));
        book[EEffect.FX_IG_023_MNY_001_Get_Trajectory] = R(Shape(EFxShape.Disc, gold, 1.1f, 0.3f, 0.35f, 0f), Trail(gold));
        // the inside of an open chest glows while it is open
        book[EEffect.FX_IG_024_TRS_Inside] = R(Aura(C(1f, 0.95f, 0.5f), 8f, 0.1f, 0.2f, 0.35f, 0.9f, 0.7f),
            new FxShape(EFxShape.Disc, C(1f, 0.9f, 0.5f, 0.5f), 1.2f, 0.5f, 0.6f, 0f, 0f, EFxFacing.Ground, Up(0.4f), 0f, true));
        // the clear tape: streamers and confetti across the view
        book[EEffect.FX_IG_025_ClearTape] = R(Shape(EFxShape.Tape, C(1f, 0.8f, 0.2f), 1.5f, 0.3f, 4f, 0.3f, roll: 8f), Shape(EFxShape.Tape, C(1f, 0.35f, 0.5f), 1.5f, 0.3f, 4f, -0.3f, roll: -8f, delay: 0.1f),
            Confetti());
    }

    private static FxParticles Trail(Engine.Rendering.Color c) =>
        new(c, c.WithAlpha(0f), Rate: 40, Duration: 1f, Life: 0.3f, Speed: 0.1f, Size: 0.15f, EndSize: 0.2f);

    private static FxParticles Confetti() =>
        new(Engine.Rendering.Color.White, Fx.C(1f, 0.6f, 0.9f, 0f), Rate: 120, Duration: 1f, Life: 1.2f, Speed: 3f, Size: 0.12f, EndSize: 1f,
            Gravity: new Vector3(0, -3f, 0), Shape: EParticleShape.Cone, Cone: 50f, Radius: 0.5f, Additive: false);
}
