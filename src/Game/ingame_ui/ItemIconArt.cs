using System.Globalization;
using Engine.Rendering;
using Engine.UI;
using Game.App;
using Game.Battle;

namespace Game.IngameUI;

/// <summary>
/// The item icons' pictures: a base per category and the marks drawn from shapes, and one picture
/// per item model name taken of the item's own model, so a sword shows a sword and a bag a bag.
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

    public const int PicturePixels = 160;

    /// <summary>The icon camera's view: from the front, a little from above.</summary>
    public static readonly System.Numerics.Vector3 PictureView = System.Numerics.Vector3.Normalize(new System.Numerics.Vector3(0f, -0.28f, -1f));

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
    /// The picture path of a model name: its model's picture, taken by the picture studio the first
    /// time it is wanted (and again after a studio went with its scene before taking it). Null for a
    /// name that has no model of its own, which leaves the image empty.
    /// </summary>
    public static string? EnsureItemPicture(string? prefabName)
    {
        RegisterSprites();
        if (string.IsNullOrEmpty(prefabName) || !ItemModels.Has(prefabName)) return null;
        string path = UIItemIcon.TexturePath + UIItemIcon.TextureNamePrefix + prefabName;
        var texture = PictureStudio.Get(PictureShot(prefabName));
        if (!UISprites.Exists(path)) UISprites.Register(new UISprite(path) { Size = new(150, 150), Texture = texture });
        return path;
    }

    /// <summary>The studio's shot of a model name's icon.</summary>
    public static PictureStudio.Shot PictureShot(string prefabName) =>
        new(UIItemIcon.TextureNamePrefix + prefabName, PicturePixels, root => ItemModels.BuildIcon(root, prefabName), PictureView, System.Numerics.Vector3.Zero, 0.56f);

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
