/*
 * Writes the recipes for touches, unlocks and item icons into the book that EffectTemplates.Book
 * assembles. Nothing is drawn here: a recipe only describes parts, and EffectTemplates.BuildParts
 * turns them into scene objects. Assignment replaces whatever the id held, and Book calls this Add
 * last, so an entry here wins over one from an earlier family.
 */
using static Game.IngameUI.EffectBase;
using static Game.IngameUI.Fx;

namespace Game.IngameUI;

/// <summary>Effects of the screens, drawn on the effect layer (a tenth of the screen's height is one unit there).</summary>
public static class EffectRecipesInterface
{
    public static void Add(IDictionary<EEffect, FxRecipe> book)
    {
        book[EEffect.FX_UI_001_Touch] = R(Shape(EFxShape.Ring, C(1f, 1f, 1f, 0.9f), 0.35f, 0.1f, 0.7f, 0f), Sparks(C(1f, 1f, 0.85f), 6, 1.2f, 0.25f, 0.06f, 0f));
        // The second ring waits 0.08 s and runs 0.3 s, so it ends at 0.38 s, just after the first
        // at 0.35 s.
        book[EEffect.FX_UI_001_Touch_IG] = R(Shape(EFxShape.Ring, C(0.6f, 0.95f, 1f, 0.9f), 0.35f, 0.1f, 0.6f, 0f), Shape(EFxShape.Ring, C(0.6f, 0.95f, 1f, 0.6f), 0.3f, 0.05f, 0.4f, 0f, delay: 0.08f));
        book[EEffect.FX_UI_002_StageUnlock] = R(Shape(EFxShape.Star, C(1f, 0.9f, 0.4f), 0.8f, 0.2f, 1.4f, 0f, spin: 180f), Sparks(C(1f, 0.9f, 0.5f), 30, 3f, 0.6f, 0.12f, 0f),
            Shape(EFxShape.Ring, C(1f, 0.95f, 0.6f), 0.6f, 0.2f, 2f, 0f));
        book[EEffect.FX_UI_003_WorldUnlock] = R(Shape(EFxShape.Star, C(1f, 0.85f, 0.3f), 1.2f, 0.3f, 3f, 0f, spin: 120f), Shape(EFxShape.Ring, C(1f, 1f, 0.8f), 1f, 0.5f, 5f, 0f),
            Sparks(C(1f, 0.85f, 0.4f), 60, 5f, 1f, 0.18f, 0f, 2f));
        book[EEffect.FX_UI_004_ShopItemUpdate] = R(Shape(EFxShape.Spiral, C(0.5f, 1f, 0.8f), 0.6f, 0.4f, 1.2f, 0f, spin: 360f), Sparks(C(0.6f, 1f, 0.85f), 16, 2f, 0.4f, 0.1f, 0f));
        book[EEffect.FX_UI_005_ItemIconBreak] = R(Shape(EFxShape.Cross, C(1f, 0.3f, 0.25f), 0.45f, 0.4f, 1f, 0f), Sparks(C(0.85f, 0.85f, 0.9f), 20, 2.5f, 0.6f, 0.1f, 0f, 4f));
        // The ring closes from 1 to 0.3 and the spark speed is negative, so the refresh gathers
        // inward where the other entries burst outward.
        book[EEffect.FX_UI_006_ItemIconRefresh] = R(Shape(EFxShape.Ring, C(0.6f, 1f, 1f), 0.5f, 1f, 0.3f, 0f), Sparks(C(0.7f, 1f, 1f), 14, -1.5f, 0.45f, 0.1f, 0f));
        // the picked-up item's sparkle keeps going while the icon waits to fly into the bag
        book[EEffect.FX_UGUI_PP_Item_GetTrajectory] = R(Aura(C(1f, 1f, 0.8f), 12f, 0.1f, 0.5f, 0f, 0.5f, 0.6f));
    }
}
