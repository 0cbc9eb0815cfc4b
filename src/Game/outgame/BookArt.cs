using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;
using Game.Battle;
using Game.Data;
using Game.IngameUI;

namespace Game.Outgame;

/// <summary>
/// The books' own pictures and models, drawn from primitives: the frame colours of the card colours and item
/// categories, the class colours, the item book's icons and turning models (one per item model name, so no two
/// items look alike), and the star.
/// </summary>
public static class BookArt
{
    public const string ItemModelPath = "Item/LIB/";
    public const string ItemModelPrefix = "LIB_";
    public const string StarSprite = "UI/Home/HomeMenuBook/Texture/Star";

    /// <summary>Frame colours by card colour: green, blue, red, boss.</summary>
    public static readonly Color[] CardFrameColors =
    {
        new(0.35f, 0.75f, 0.4f), new(0.35f, 0.55f, 0.9f), new(0.9f, 0.35f, 0.3f), new(0.75f, 0.45f, 0.9f),
    };

    /// <summary>Frame colours by item category, sword to mission item.</summary>
    public static readonly Color[] CategoryFrameColors =
    {
        new(0.86f, 0.42f, 0.36f), new(0.36f, 0.56f, 0.86f), new(0.42f, 0.74f, 0.46f), new(0.88f, 0.72f, 0.32f), new(0.93f, 0.58f, 0.3f),
        new(1f, 0.84f, 0.2f), new(0.62f, 0.46f, 0.82f), new(0.8f, 0.35f, 0.9f), new(1f, 0.45f, 0.65f),
    };

    /// <summary>Class text colours and outline colours: animal, matter, floating, humanoid, specter, boss.</summary>
    public static readonly Color[] ClassTextColors =
    {
        new(1f, 0.78f, 0.45f), new(0.8f, 0.82f, 0.86f), new(0.6f, 0.9f, 1f), new(1f, 0.9f, 0.6f), new(0.8f, 0.65f, 1f), new(1f, 0.45f, 0.4f),
    };

    public static readonly Color[] ClassOutlineColors =
    {
        new(0.45f, 0.25f, 0.1f), new(0.25f, 0.27f, 0.3f), new(0.1f, 0.3f, 0.45f), new(0.4f, 0.3f, 0.1f), new(0.3f, 0.15f, 0.45f), new(0.45f, 0.08f, 0.08f),
    };

    private static readonly object s_lock = new();
    private static bool s_registered;

    public static void RegisterSprites()
    {
        lock (s_lock)
        {
            if (s_registered) return;
            s_registered = true;
        }
        UISprites.Register(new UISprite(StarSprite)
        {
            Shape = EUIShape.Diamond, Size = new Vector2(120f, 120f), Color = new Color(1f, 0.86f, 0.25f),
            OutlineWidth = 6f, OutlineColor = new Color(0.75f, 0.45f, 0.1f),
        });
    }

    /// <summary>The book icon of an item model name, registered on first use; null for a name that has no picture.</summary>
    public static string? ItemIcon(string? prefabName)
    {
        var itemPicture = ItemIconArt.EnsureItemPicture(prefabName);
        if (itemPicture == null || UISprites.Get(itemPicture) is not { } source) return null;
        string path = UILIWindowCell.ItemTextureFilePath + UILIWindowCell.ItemTextureNamePrefix + prefabName;
        if (UISprites.Exists(path)) return path;
        // the book draws the bag's picture larger, ringed in its own darker shade
        UISprites.Register(new UISprite(path)
        {
            Shape = source.Shape, Size = new Vector2(180f, 180f), CornerRadius = 28f, Color = source.Color, Pattern = source.Pattern,
            PatternColor = source.PatternColor, PatternSize = 32f, OutlineWidth = 10f, OutlineColor = source.Color * 0.35f,
        });
        return path;
    }

    /// <summary>The number at the end of an item model name ("PP_SWD_012" gives 12); 0 without one.</summary>
    public static int ModelNumber(string prefabName)
    {
        int cut = prefabName.LastIndexOf('_');
        return cut >= 0 && int.TryParse(prefabName.AsSpan(cut + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : 0;
    }

    /// <summary>The book model of an item, registered on first use under the book model path.</summary>
    public static Template ItemModel(string prefabName)
    {
        string path = ItemModelPath + ItemModelPrefix + prefabName;
        return Templates.Get(path) ?? Templates.Register(path, root => BuildItemModel(root, prefabName));
    }

    private static void BuildItemModel(SceneObject root, string prefabName)
    {
        var tint = ItemModels.Tint(prefabName);
        int n = ModelNumber(prefabName);
        var dark = tint * 0.55f;
        string family = prefabName.Split('_') is { Length: >= 2 } parts ? parts[1] : "";
        switch (family)
        {
            case "SWD":
                float blade = 0.5f + n % 4 * 0.08f;
                Part(root, "Blade", Mesh.Box(new Vector3(0.08f + n % 3 * 0.02f, blade, 0.03f)), tint, new Vector3(0f, 0.1f + blade / 2f, 0f));
                Part(root, "Guard", Mesh.Box(new Vector3(0.26f + n % 2 * 0.08f, 0.05f, 0.06f)), dark, new Vector3(0f, 0.1f, 0f));
                Part(root, "Grip", Mesh.Cylinder(0.025f, 0.18f, 8), new Color(0.4f, 0.28f, 0.18f), Vector3.Zero);
                if (n % 5 == 0) Part(root, "Gem", Mesh.Sphere(0.035f, 10), new Color(0.9f, 0.2f, 0.3f), new Vector3(0f, 0.1f, 0.04f));
                break;
            case "SLD":
                var face = n % 3 == 0 ? Mesh.Box(new Vector3(0.4f, 0.5f, 0.05f)) : Mesh.Cylinder(0.22f + n % 4 * 0.02f, 0.05f, 6 + n % 4 * 6);
                Part(root, "Face", face, tint, new Vector3(0f, 0.3f, 0f), n % 3 == 0 ? Vector3.Zero : new Vector3(90f, 0f, 0f));
                Part(root, "Boss", Mesh.Sphere(0.06f + n % 2 * 0.02f, 10), dark, new Vector3(0f, 0.3f, 0.04f));
                break;
            case "CLT":
                Part(root, "Body", Mesh.Box(new Vector3(0.36f, 0.42f, 0.12f)), tint, new Vector3(0f, 0.3f, 0f));
                Part(root, "SleeveL", Mesh.Box(new Vector3(0.12f, 0.2f + n % 3 * 0.05f, 0.1f)), tint * 0.85f, new Vector3(-0.24f, 0.38f, 0f));
                Part(root, "SleeveR", Mesh.Box(new Vector3(0.12f, 0.2f + n % 3 * 0.05f, 0.1f)), tint * 0.85f, new Vector3(0.24f, 0.38f, 0f));
                Part(root, "Belt", Mesh.Box(new Vector3(0.38f, 0.04f + n % 2 * 0.03f, 0.13f)), dark, new Vector3(0f, 0.2f, 0f));
                break;
            case "ARW":
                for (int i = 0; i < 1 + n % 3; i++)
                {
                    float x = (i - n % 3 / 2f) * 0.08f;
                    Part(root, "Shaft" + i, Mesh.Box(new Vector3(0.02f, 0.6f, 0.02f)), new Color(0.6f, 0.42f, 0.25f), new Vector3(x, 0.3f, 0f));
                    Part(root, "Head" + i, Mesh.Box(new Vector3(0.06f, 0.08f, 0.03f)), tint, new Vector3(x, 0.62f, 0f));
                }
                break;
            case "FOD":
                var food = (n % 3) switch { 0 => Mesh.Sphere(0.18f, 14), 1 => Mesh.Cylinder(0.16f, 0.14f, 12), _ => Mesh.Box(new Vector3(0.3f, 0.18f, 0.2f)) };
                Part(root, "Food", food, tint, new Vector3(0f, 0.25f, 0f));
                Part(root, "Top", Mesh.Sphere(0.05f + n % 2 * 0.02f, 8), dark, new Vector3(0f, 0.42f, 0f));
                break;
            case "CRD":
                Part(root, "Card", Mesh.Box(new Vector3(0.3f, 0.42f, 0.02f)), new Color(0.96f, 0.93f, 0.86f), new Vector3(0f, 0.3f, 0f));
                Part(root, "Face", Mesh.Box(new Vector3(0.22f, 0.3f, 0.025f)), tint, new Vector3(0f, 0.32f, 0f));
                break;
            default:
                Part(root, "Body", n % 2 == 0 ? Mesh.Sphere(0.2f, 14) : Mesh.Capsule(0.12f, 0.4f, 12), tint, new Vector3(0f, 0.3f, 0f));
                Part(root, "Mark", Mesh.Box(new Vector3(0.1f, 0.1f, 0.1f)), dark, new Vector3(0f, 0.55f, 0f), new Vector3(45f, 45f, 0f));
                break;
        }
    }

    private static void Part(SceneObject parent, string name, Mesh mesh, Color color, Vector3 at, Vector3? euler = null)
    {
        var p = Objects.Create(name, parent);
        p.Transform.LocalPosition = at;
        if (euler is { } e) p.Transform.LocalRotation = EngineMath.FromEuler(e);
        p.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = new Material(color) { Name = name }; });
    }

    /// <summary>The three stars of a cell or detail, left to right.</summary>
    public static UIImage[] Stars(SceneObject parent, Vector2 centre, float size, float gap)
    {
        RegisterSprites();
        var stars = new UIImage[3];
        for (int i = 0; i < 3; i++)
        {
            var star = UIBuild.Box(parent, "Star" + (i + 1), centre + new Vector2((i - 1) * gap, 0f), new Vector2(size, size), Color.White);
            star.Sprite = StarSprite;
            stars[i] = star;
        }
        return stars;
    }

    /// <summary>One frame image per colour, stacked on one spot (the cell shows the one its row names).</summary>
    public static UIImage?[] Frames(SceneObject parent, Vector2 size, Color[] colors, float outline)
    {
        var frames = new UIImage?[colors.Length];
        for (int i = 0; i < colors.Length; i++)
        {
            var c = colors[i];
            var frame = UIBuild.Box(parent, "Frame" + i, Vector2.Zero, size, c, 0.2f);
            frame.Sprite = "UI/Common/Panel";
            var inner = UIBuild.Box(frame.Owner, "Inner", Vector2.Zero, size - new Vector2(outline, outline), new Color(0.16f, 0.13f, 0.12f), 0.2f);
            inner.Sprite = "UI/Common/Panel";
            frames[i] = frame;
        }
        return frames;
    }
}
