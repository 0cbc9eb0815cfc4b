using System.Globalization;
using Engine.Rendering;
using Engine.UI;

namespace Game.IngameUI;

/// <summary>
/// The item icons' pictures, drawn from shapes: a base per category, one picture per item model name
/// (its shape and colour come from the name's family and number, so neighbours differ), and the marks.
/// </summary>
public static class ItemIconArt
{
    public const string CrackMarkName = "ICN_Crack";
    public const string BreakMarkName = "ICN_Break";
    public const string CharmMarkName = "ICN_Charm";
    public const string ChangeMarkName = "ICN_Change";
    public const string ChangeLeftName = "ICN_Change_L";
    public const string ChangeRightName = "ICN_Change_R";
    public const string EquipMarkName = "ICN_Equip";
    public const string MaskName = "ICN_Mask";
    public const string EmptyCellName = "ICN_Empty";
    public const string AddCellName = "ICN_Add";

    private static readonly object s_lock = new();
    private static bool s_registered;

    private static readonly (string Name, Color Color, EUIPattern Pattern)[] s_bases =
    {
        ("ICN_SWD_Base", new Color(0.86f, 0.42f, 0.36f), EUIPattern.Stripes),
        ("ICN_SLD_Base", new Color(0.36f, 0.56f, 0.86f), EUIPattern.Checker),
        ("ICN_CLT_Base", new Color(0.42f, 0.74f, 0.46f), EUIPattern.Dots),
        ("ICN_ARW_Base", new Color(0.88f, 0.72f, 0.32f), EUIPattern.Stripes),
        ("ICN_FOD_Base", new Color(0.93f, 0.58f, 0.30f), EUIPattern.Dots),
        ("ICN_CRD_Base", new Color(0.62f, 0.46f, 0.82f), EUIPattern.Checker),
    };

    private static readonly string[] s_families = { "SWD", "SLD", "CLT", "ARW", "FOD", "MNY", "CRD", "SHP", "MIS" };

    // shapes each model family draws its pictures with, picked by the model number
    private static readonly Dictionary<string, EUIShape[]> s_familyShapes = new(StringComparer.Ordinal)
    {
        ["SWD"] = new[] { EUIShape.TriangleUp, EUIShape.Diamond, EUIShape.TriangleRight },
        ["SLD"] = new[] { EUIShape.Circle, EUIShape.RoundedRect, EUIShape.Diamond },
        ["CLT"] = new[] { EUIShape.RoundedRect, EUIShape.TriangleDown, EUIShape.Rect },
        ["ARW"] = new[] { EUIShape.TriangleRight, EUIShape.TriangleUp },
        ["FOD"] = new[] { EUIShape.Circle, EUIShape.RoundedRect, EUIShape.TriangleUp },
        ["MNY"] = new[] { EUIShape.Circle },
        ["CRD"] = new[] { EUIShape.RoundedRect },
        ["SHP"] = new[] { EUIShape.Diamond },
        ["MIS"] = new[] { EUIShape.Circle },
    };

    private static readonly EUIPattern[] s_patterns = { EUIPattern.None, EUIPattern.Dots, EUIPattern.Stripes, EUIPattern.Checker };

    private static readonly Dictionary<string, Color> s_familyColours = new(StringComparer.Ordinal)
    {
        ["MNY"] = new Color(1f, 0.84f, 0.2f),
        ["CRD"] = new Color(0.95f, 0.92f, 0.86f),
        ["SHP"] = new Color(0.8f, 0.35f, 0.9f),
        ["MIS"] = new Color(1f, 0.45f, 0.65f),
    };

    /// <summary>Registers the bases and marks once per process.</summary>
    public static void RegisterSprites()
    {
        lock (s_lock)
        {
            if (s_registered) return;
            s_registered = true;
        }
        foreach (var (name, colour, pattern) in s_bases)
        {
            UISprites.Register(new UISprite(UIItemIcon.TexturePath + name)
            {
                Shape = EUIShape.RoundedRect, Size = new(230, 230), CornerRadius = 36, Color = colour, Pattern = pattern,
                PatternColor = new Color(1f, 1f, 1f, 0.12f), PatternSize = 46f, OutlineWidth = 8, OutlineColor = colour * 0.6f,
            });
        }
        Register(CrackMarkName, EUIShape.RoundedRect, new Color(0.2f, 0.1f, 0.1f, 0.55f), EUIPattern.Stripes, 36, 0, Color.Black);
        Register(BreakMarkName, EUIShape.Diamond, new Color(0.9f, 0.15f, 0.15f), EUIPattern.None, 0, 6, Color.White);
        Register(CharmMarkName, EUIShape.Circle, new Color(1f, 0.45f, 0.75f), EUIPattern.Dots, 0, 5, Color.White);
        Register(ChangeMarkName, EUIShape.Circle, new Color(0.25f, 0.8f, 0.45f), EUIPattern.None, 0, 6, Color.White);
        Register(ChangeLeftName, EUIShape.TriangleLeft, Color.White, EUIPattern.None, 0, 0, Color.White);
        Register(ChangeRightName, EUIShape.TriangleRight, Color.White, EUIPattern.None, 0, 0, Color.White);
        Register(EquipMarkName, EUIShape.Circle, new Color(0.95f, 0.55f, 0.1f), EUIPattern.None, 0, 4, Color.White);
        Register(MaskName, EUIShape.RoundedRect, new Color(0f, 0f, 0f, 0.55f), EUIPattern.None, 36, 0, Color.Black);
        Register(EmptyCellName, EUIShape.RoundedRect, new Color(0.2f, 0.18f, 0.16f, 0.7f), EUIPattern.None, 36, 5, new Color(0.55f, 0.45f, 0.35f));
        Register(AddCellName, EUIShape.RoundedRect, new Color(0.98f, 0.9f, 0.7f), EUIPattern.Stripes, 36, 6, new Color(0.55f, 0.36f, 0.22f));
    }

    private static void Register(string name, EUIShape shape, Color colour, EUIPattern pattern, float corner, float outline, Color outlineColour) =>
        UISprites.Register(new UISprite(UIItemIcon.TexturePath + name)
        {
            Shape = shape, Size = new(230, 230), CornerRadius = corner, Color = colour, Pattern = pattern,
            PatternColor = new Color(1f, 1f, 1f, 0.2f), PatternSize = 40f, OutlineWidth = outline, OutlineColor = outlineColour,
        });

    /// <summary>
    /// The picture path of a model name, registered on first use; null for a name that is not an item
    /// model ("PP_" family "_" number), which leaves the image empty.
    /// </summary>
    public static string? EnsureItemPicture(string? prefabName)
    {
        RegisterSprites();
        if (string.IsNullOrEmpty(prefabName)) return null;
        string path = UIItemIcon.TexturePath + UIItemIcon.TextureNamePrefix + prefabName;
        if (UISprites.Exists(path)) return path;
        var sprite = PictureOf(path, prefabName);
        if (sprite == null) return null;
        UISprites.Register(sprite);
        return path;
    }

    private static UISprite? PictureOf(string path, string prefabName)
    {
        var parts = prefabName.Split('_');
        if (parts.Length < 3 || parts[0] != "PP" || !s_familyShapes.TryGetValue(parts[1], out var shapes)) return null;
        if (!int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out int number)) return null;
        // each family starts the colour wheel elsewhere, so like shapes of two families still differ
        float familyTurn = Array.IndexOf(s_families, parts[1]) * 0.137f;
        var colour = s_familyColours.TryGetValue(parts[1], out var fixedColour) ? fixedColour : Hue(number * 0.618034f + familyTurn);
        return new UISprite(path)
        {
            Shape = shapes[number % shapes.Length],
            Size = new(150, 150),
            CornerRadius = 22,
            Color = colour,
            Pattern = s_patterns[number / shapes.Length % s_patterns.Length],
            PatternColor = new Color(1f, 1f, 1f, 0.3f),
            PatternSize = 28f,
            OutlineWidth = 6,
            OutlineColor = colour * 0.45f,
        };
    }

    /// <summary>A bright colour at a point of the colour wheel (0..1, wrapping).</summary>
    public static Color Hue(float h)
    {
        h -= MathF.Floor(h);
        float x = h * 6f;
        int i = (int)x % 6;
        float f = x - MathF.Floor(x);
        const float v = 0.95f, s = 0.6f;
        float p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        return i switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }
}
