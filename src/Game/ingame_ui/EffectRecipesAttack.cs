/*
 * Fills a shared recipe book with the looks of attacks and hits, each a set of shapes and
 * particles joined by R. It only describes them; no effect is created here.
 */
using System.Numerics;
using static Game.IngameUI.EffectBase;
using static Game.IngameUI.Fx;

namespace Game.IngameUI;

/// <summary>The items' attack effects and the hits they land.</summary>
public static class EffectRecipesAttack
{
    /// <summary>
    /// Writes through the indexer, so an id already in the book is replaced rather than causing an
    /// exception.
    /// </summary>
    public static void Add(IDictionary<EEffect, FxRecipe> book)
    {
        var white = C(1f, 0.97f, 0.85f);
        var steel = C(0.75f, 0.9f, 1f);
        // a sword's sweep, a heavy blow, a thrust
        book[EEffect.FX_AT_001] = R(Shape(EFxShape.Slash, steel, 0.25f, 0.6f, 1.2f, roll: -30f), Sparks(white, 10, 2f, 0.25f, 0.08f));
        book[EEffect.FX_AT_002] = R(Shape(EFxShape.Slash, C(1f, 0.8f, 0.4f), 0.3f, 0.7f, 1.5f, roll: 200f), Shape(EFxShape.Ring, C(1f, 0.7f, 0.3f, 0.8f), 0.3f, 0.2f, 1.1f),
            Sparks(C(1f, 0.7f, 0.3f), 16, 3f, 0.3f, 0.1f));
        book[EEffect.FX_AT_003] = R(Shape(EFxShape.Tape, steel, 0.2f, 0.2f, 1.2f, roll: 90f), Jet(white, 60, 0.15f, 5f, new Vector3(90f, 0f, 0f), 0.2f, 0.08f));
        book[EEffect.FX_IG_001_AttackHit] = R(Shape(EFxShape.Star, C(1f, 0.95f, 0.6f), 0.2f, 0.3f, 0.9f, spin: 180f), Sparks(C(1f, 0.85f, 0.4f), 14, 3f, 0.25f));
        book[EEffect.FX_IG_001_AttackHit_Poison] = R(Shape(EFxShape.Star, C(0.7f, 0.3f, 0.9f), 0.25f, 0.3f, 0.9f, spin: 180f),
            Sparks(C(0.6f, 1f, 0.3f), 12, 2.5f, 0.3f), Puff(C(0.5f, 0.2f, 0.6f, 0.6f), 6, 0.6f, 0.6f, 0.25f, 0.6f));
        // Built to outdo the plain hit: its star uses 1.6 where that one has 0.9, its sparks 30
        // against 14, and a cross and a ring are added.
        book[EEffect.FX_IG_002_CriticalHit] = R(Shape(EFxShape.Star, C(1f, 0.4f, 0.2f), 0.3f, 0.4f, 1.6f, spin: 240f), Shape(EFxShape.Cross, C(1f, 0.95f, 0.7f), 0.25f, 0.5f, 1.4f),
            Shape(EFxShape.Ring, C(1f, 0.5f, 0.2f), 0.35f, 0.3f, 1.8f), Sparks(C(1f, 0.6f, 0.2f), 30, 4.5f, 0.35f, 0.14f));
    }
}
