/*
 * Describes the effects of character statuses as recipes and stores them by id in the shared book.
 * Kept effects are built from looping parts: marks and rings that pulse, and auras that go on
 * emitting. The one-shot moments use Shape, Sparks, Puff and Drip instead, which play through
 * once. Heights are local units above the effect's root, with most marks near 1.5 and ground rings
 * at 0.05. Paired ids, such as a status and its Efficacy or CounterAttack, are separate entries,
 * so changing one leaves the other as it was.
 */
using Engine.Rendering;
using static Game.IngameUI.EffectBase;
using static Game.IngameUI.Fx;

namespace Game.IngameUI;

/// <summary>
/// Status effects: an aura kept on the character while the status lasts, and the one-shot moments
/// (a poison tick, the counter strike, the stun flash, the eye drops).
/// </summary>
public static class EffectRecipesStatus
{
    public static void Add(IDictionary<EEffect, FxRecipe> book)
    {
        var poison = C(0.65f, 0.3f, 0.9f);
        var red = C(1f, 0.35f, 0.3f);
        var blue = C(0.4f, 0.6f, 1f);
        book[EEffect.FX_ST_001_Sleep] = R(Mark(EFxShape.Zed, C(0.8f, 0.8f, 1f), 0.3f, 1.5f, 0f, 1.6f), Aura(C(0.7f, 0.7f, 1f), 2f, 0.12f, 0.2f, 1.3f, 0.4f, 1.4f));
        book[EEffect.FX_ST_002_Poison] = R(Aura(poison, 6f, 0.14f, 0.3f, 0.4f, 0.6f, 1f), Mark(EFxShape.Orb, C(0.6f, 0.25f, 0.85f, 0.7f), 0.15f, 1.4f, 0f, 0.8f));
        book[EEffect.FX_ST_002_PoisonEfficacy] = R(Puff(C(0.55f, 0.2f, 0.8f, 0.7f), 12, 0.9f, 0.7f, 0.3f, 0.6f, 0.5f), Sparks(C(0.7f, 1f, 0.3f), 10, 1.5f, 0.4f, 0.1f, 0.8f));
        // Built with the FxShape constructor to get a flat outline that loops at head height. A
        // looping outline pulses on a sine: with a 1 s cycle the star is at 0.25 after 0.25 s and
        // at 0.22 after 0.75 s. The star and the spiral turn in opposite directions.
        book[EEffect.FX_ST_003_Confusion] = R(new FxShape(EFxShape.Star, C(1f, 0.95f, 0.4f), 1f, 0.22f, 0.25f, 360f, 0f, EFxFacing.Ground, Up(1.5f), 0f, true),
            new FxShape(EFxShape.Spiral, C(1f, 1f, 0.6f, 0.8f), 1f, 0.5f, 0.55f, -360f, 0f, EFxFacing.Ground, Up(1.45f), 0f, true));
        // The last argument makes the ring loop. Without it the ring would fade out after 0.8 s
        // while the aura went on.
        book[EEffect.FX_ST_004_Fast] = R(Aura(C(0.4f, 1f, 1f), 12f, 0.08f, 0.35f, 0.2f, 2f, 0.4f), Ground(EFxShape.Ring, C(0.4f, 1f, 1f, 0.5f), 0.8f, 0.8f, 0.9f, 0f, 0.05f, 0f, true));
        // A looping spin is worked out from the clock time modulo 360 s. Whole degrees per second
        // keep that wrap unseen: 40 x 360 is exactly 40 turns, while 40.5 would make the spiral
        // jump half a turn.
        book[EEffect.FX_ST_005_Slow] = R(Aura(C(0.4f, 0.45f, 0.7f), 3f, 0.2f, 0.3f, 0.8f, -0.5f, 1.6f), new FxShape(EFxShape.Spiral, C(0.45f, 0.5f, 0.8f, 0.7f), 3f, 0.8f, 0.85f, 40f, 0f, EFxFacing.Ground, Up(0.05f), 0f, true));
        // The last argument gives Buff its direction. With 1 the motes start at height 0.2 and
        // move at 0.9; with -1 they start at 1.3 and move at -0.9, so it has to agree with the
        // arrow chosen.
        book[EEffect.FX_ST_006_AttackUp] = Buff(red, EFxShape.ArrowUp, 1f);
        book[EEffect.FX_ST_007_AttackDown] = Buff(C(0.55f, 0.25f, 0.3f), EFxShape.ArrowDown, -1f);
        book[EEffect.FX_ST_008_DefenseUp] = Buff(blue, EFxShape.ArrowUp, 1f);
        book[EEffect.FX_ST_009_DefenseDown] = Buff(C(0.3f, 0.3f, 0.55f), EFxShape.ArrowDown, -1f);
        book[EEffect.FX_ST_010_Stone] = R(Aura(C(0.6f, 0.6f, 0.55f), 3f, 0.12f, 0.35f, 0.3f, -0.2f, 1f), Ground(EFxShape.Disc, C(0.5f, 0.5f, 0.45f, 0.5f), 1.5f, 0.9f, 1f, 0f, 0.05f, 0f, true));
        book[EEffect.FX_ST_011_Stealth] = R(Aura(C(0.7f, 0.8f, 0.9f, 0.5f), 5f, 0.25f, 0.35f, 0.5f, 0.2f, 1.2f));
        book[EEffect.FX_ST_012_Counter] = R(Mark(EFxShape.Cross, C(1f, 0.6f, 0.2f), 0.25f, 1.5f, 0f, 1f), Ground(EFxShape.Ring, C(1f, 0.6f, 0.2f, 0.6f), 1f, 0.9f, 1f, 0f, 0.05f, 0f, true));
        book[EEffect.FX_ST_012_CounterAttack] = R(Shape(EFxShape.Cross, C(1f, 0.6f, 0.2f), 0.35f, 0.4f, 1.3f, 0.7f), Sparks(C(1f, 0.7f, 0.3f), 20, 3.5f, 0.3f));
        book[EEffect.FX_ST_013_Stan] = R(new FxShape(EFxShape.Star, C(1f, 1f, 0.4f), 0.8f, 0.18f, 0.22f, 300f, 0f, EFxFacing.Ground, Up(1.5f), 0f, true),
            Mark(EFxShape.Bolt, C(1f, 1f, 0.5f), 0.25f, 1.7f, 0f, 0.5f));
        book[EEffect.FX_ST_013_StanEfficacy] = R(Shape(EFxShape.Bolt, C(1f, 1f, 0.5f), 0.35f, 0.4f, 0.9f, 1.2f), Sparks(C(1f, 1f, 0.4f), 14, 2.5f, 0.3f, 0.1f, 1.3f));
        book[EEffect.FX_ST_014_MultiAttack] = R(Mark(EFxShape.Slash, C(1f, 0.5f, 0.3f), 0.3f, 1.5f, 0f, 0.8f), Aura(C(1f, 0.5f, 0.3f), 6f, 0.08f, 0.35f, 0.6f, 0.8f, 0.6f));
        book[EEffect.FX_ST_015_EyeDrops] = R(Drip(C(0.5f, 0.85f, 1f), 30, 0.5f, 0.4f, 0.1f, 1.8f, 0.15f), Shape(EFxShape.Ring, C(0.6f, 0.9f, 1f), 0.6f, 0.2f, 0.9f, 1.3f));
        book[EEffect.FX_ST_016_Regene] = R(Aura(C(0.45f, 1f, 0.55f), 6f, 0.1f, 0.35f, 0.2f, 0.9f, 0.9f), Mark(EFxShape.Cross, C(0.45f, 1f, 0.55f), 0.18f, 1.5f, 0f, 1.4f));
        book[EEffect.FX_ST_017_CriticalUp] = R(Mark(EFxShape.Star, C(1f, 0.4f, 0.2f), 0.25f, 1.5f, 90f, 0.8f), Aura(C(1f, 0.5f, 0.2f), 5f, 0.08f, 0.35f, 0.5f, 0.6f, 0.6f));
        // Ring and dot share the height 1.5 and the cycle 0.9 s, so they pulse in step as one
        // target. Each has its own clock, and differing cycles would make them drift apart.
        book[EEffect.FX_ST_018_Dex100] = R(Mark(EFxShape.Ring, C(0.4f, 1f, 0.7f), 0.3f, 1.5f, 0f, 0.9f), Mark(EFxShape.Disc, C(0.4f, 1f, 0.7f, 0.8f), 0.08f, 1.5f, 0f, 0.9f));
        book[EEffect.FX_ST_019_Missing] = R(Mark(EFxShape.Question, C(0.7f, 0.7f, 0.8f), 0.35f, 1.5f, 0f, 1.3f), Aura(C(0.6f, 0.6f, 0.7f, 0.6f), 3f, 0.15f, 0.35f, 0.6f, 0.2f, 1f));
        // An upright outline scales its height by 0.3 + 0.7 x size, so as the orb's width pulses
        // between 1.2 and 1.3 its height moves only between 1.14 and 1.21.
        book[EEffect.FX_ST_020_Invincible] = R(new FxShape(EFxShape.Orb, C(1f, 0.95f, 0.6f, 0.3f), 0.8f, 1.2f, 1.3f, 0f, 0f, EFxFacing.Upright, Up(0.6f), 0f, true),
            Aura(C(1f, 1f, 0.7f), 8f, 0.08f, 0.5f, 0.5f, 0.3f, 0.6f));
        // A cycle of 0.4 s makes this mark throb quickly, against 2 s for the nap below.
        book[EEffect.FX_ST_021_Anger] = R(Mark(EFxShape.Cross, C(1f, 0.15f, 0.1f), 0.22f, 1.6f, 0f, 0.4f), Aura(C(1f, 0.25f, 0.1f), 14f, 0.15f, 0.3f, 0.2f, 1.5f, 0.5f));
        book[EEffect.FX_ST_022_Charm] = R(new FxShape(EFxShape.Heart, C(1f, 0.45f, 0.7f), 1.2f, 0.2f, 0.24f, 120f, 0f, EFxFacing.Ground, Up(1.55f), 0f, true),
            Aura(C(1f, 0.5f, 0.75f), 4f, 0.1f, 0.3f, 1f, 0.4f, 0.9f));
        book[EEffect.FX_ST_023_WaterRegene] = R(Aura(C(0.4f, 0.7f, 1f), 6f, 0.1f, 0.35f, 0.2f, 0.8f, 0.9f), Ground(EFxShape.Ring, C(0.4f, 0.75f, 1f, 0.6f), 1.2f, 0.7f, 1f, 0f, 0.05f, 0f, true));
        book[EEffect.FX_ST_101_MonsterNap] = R(Mark(EFxShape.Zed, C(0.75f, 0.75f, 0.95f, 0.85f), 0.25f, 1.4f, 0f, 2f));
    }

    /// <summary>A rise or fall of a stat: an arrow over the head and motes moving the same way.</summary>
    private static FxRecipe Buff(Color c, EFxShape arrow, float way) =>
        R(Mark(arrow, c, 0.3f, 1.55f, 0f, 1f), Aura(c, 6f, 0.08f, 0.35f, way > 0 ? 0.2f : 1.3f, 0.9f * way, 0.8f));
}
