/*
 * Holds one process-wide table from path to sprite, filled with common shapes by the static
 * constructor and extended through Register. Lookups and registrations take the same lock, so
 * threads may mix them. A missing path gives null and one warning.
 */
using Engine.Device;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Sprites by resource path ("UI/Common/..."). Registration is process-wide like templates; the
/// common shapes are there from the start.
/// </summary>
public static class UISprites
{
    /// <summary>
    /// Paths compare ordinally, so a difference in letter case is a different path.
    /// </summary>
    private static readonly Dictionary<string, UISprite> s_sprites = new(StringComparer.Ordinal);
    /// <summary>
    /// Remembers paths already reported, so an image that asks again does not repeat the warning.
    /// </summary>
    private static readonly HashSet<string> s_warned = new(StringComparer.Ordinal);
    private static readonly object s_lock = new();

    static UISprites()
    {
        // Field initialisers run before this constructor body, so the table and the lock exist by
        // the first Register.
        Register(new UISprite("UI/Common/White") { Size = new(4, 4) });
        Register(new UISprite("UI/Common/Panel") { Shape = EUIShape.RoundedRect, Size = new(120, 120), CornerRadius = 28 });
        Register(new UISprite("UI/Common/PanelFrame")
        {
            Shape = EUIShape.RoundedRect, Size = new(120, 120), CornerRadius = 28, OutlineWidth = 8,
            OutlineColor = new Color(0.95f, 0.82f, 0.45f),
        });
        Register(new UISprite("UI/Common/Button") { Shape = EUIShape.RoundedRect, Size = new(360, 120), CornerRadius = 40 });
        Register(new UISprite("UI/Common/Circle") { Shape = EUIShape.Circle, Size = new(100, 100) });
        Register(new UISprite("UI/Common/Triangle") { Shape = EUIShape.TriangleUp, Size = new(60, 60) });
        Register(new UISprite("UI/Common/Arrow") { Shape = EUIShape.TriangleRight, Size = new(60, 60) });
        Register(new UISprite("UI/Common/Diamond") { Shape = EUIShape.Diamond, Size = new(60, 60) });
        Register(new UISprite("UI/Common/StripeBackground") { Pattern = EUIPattern.Stripes, Size = new(256, 256), PatternSize = 80f });
        Register(new UISprite("UI/Common/CheckerBackground") { Pattern = EUIPattern.Checker, Size = new(256, 256), PatternSize = 64f });
    }

    public static void Register(UISprite sprite)
    {
        // A second sprite with the same path replaces the first in the table; code that already
        // holds the first object keeps it.
        lock (s_lock) s_sprites[sprite.Path] = sprite;
    }

    /// <summary>The sprite of a path, or null (a diagnostics warning the first time a path is missing).</summary>
    public static UISprite? Get(string path)
    {
        lock (s_lock)
        {
            if (s_sprites.TryGetValue(path, out var s)) return s;
            // Add returns true only for a path not yet in the set. A path registered after its
            // warning is still found, because the table is checked first.
            if (s_warned.Add(path)) Diagnostics.Warning("UI", $"No sprite is registered at '{path}'; the image draws as a plain rectangle.");
            return null;
        }
    }

    public static bool Exists(string path)
    {
        lock (s_lock) return s_sprites.ContainsKey(path);
    }
}
