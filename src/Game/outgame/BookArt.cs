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

    /// <summary>
    /// The monster book's backdrop around its model: a wall wider than the largest model's view, and a floor
    /// reaching far enough toward the camera that a view tilted low still meets it.
    /// </summary>
    public const float ViewBackdropRadius = 3f;
    public const float ViewBackdropHeight = 6f;
    public const float ViewBackdropFloorRadius = 15f;

    public static readonly Color ViewBackdropWallColor = new(0.66f, 0.72f, 0.82f);
    public static readonly Color ViewBackdropFloorColor = new(0.5f, 0.55f, 0.64f);

    private static readonly Lazy<Mesh> s_backdropWall = new(() => InwardWall(ViewBackdropRadius, ViewBackdropHeight, 48));

    /// <summary>
    /// The backdrop behind a book model: a floor and a round wall standing about the model's root, lighter than
    /// the book camera's black, so a dark monster stands out from whichever side the camera looks. Made hidden;
    /// the detail shows it when it hangs it beside the model.
    /// </summary>
    public static SceneObject ViewBackdrop(SceneObject parent, string name)
    {
        var o = Objects.Create(name, parent);
        var floor = Objects.Create("Floor", o);
        floor.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Disc(ViewBackdropFloorRadius, 48);
            r.Material = new Material(ViewBackdropFloorColor) { Name = "BookBackdropFloor", Unlit = true };
        });
        var wall = Objects.Create("Wall", o);
        wall.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = s_backdropWall.Value;
            r.Material = new Material(ViewBackdropWallColor) { Name = "BookBackdropWall", Unlit = true };
        });
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// A round wall on y = 0 with no top or bottom, facing its own axis: seen from outside, the near side shows
    /// its back and is not drawn, so a camera outside looks through it at the far side's inner face.
    /// </summary>
    private static Mesh InwardWall(float radius, float height, int segments)
    {
        var v = new Vector3[segments * 2];
        for (int i = 0; i < segments; i++)
        {
            float a = 2f * MathF.PI * i / segments;
            v[i * 2] = new Vector3(MathF.Sin(a) * radius, 0f, MathF.Cos(a) * radius);
            v[i * 2 + 1] = v[i * 2] + new Vector3(0f, height, 0f);
        }
        var idx = new List<int>(segments * 6);
        for (int i = 0; i < segments; i++)
        {
            int b0 = i * 2, t0 = b0 + 1, b1 = (i + 1) % segments * 2, t1 = b1 + 1;
            var inward = -(v[b0] + v[b1]);
            foreach (var (p, q, r) in new[] { (b0, t0, b1), (b1, t0, t1) })
            {
                // a face looks the way opposite to the cross product of its edges
                bool faces = Vector3.Dot(-Vector3.Cross(v[q] - v[p], v[r] - v[p]), inward) > 0f;
                idx.AddRange(faces ? new[] { p, q, r } : new[] { p, r, q });
            }
        }
        var n = v.Select(p => Vector3.Normalize(new Vector3(-p.X, 0f, -p.Z))).ToArray();
        return Mesh.FromVertices("bookBackdropWall", v, idx.ToArray(), n);
    }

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

    /// <summary>The book icon of an item model name: the bag's picture, drawn larger; null for a name that has no picture.</summary>
    public static string? ItemIcon(string? prefabName)
    {
        var itemPicture = ItemIconArt.EnsureItemPicture(prefabName);
        if (itemPicture == null || UISprites.Get(itemPicture) is not { } source) return null;
        string path = UILIWindowCell.ItemTextureFilePath + UILIWindowCell.ItemTextureNamePrefix + prefabName;
        if (!UISprites.Exists(path)) UISprites.Register(new UISprite(path) { Size = new Vector2(180f, 180f), Texture = source.Texture });
        return path;
    }

    /// <summary>The book model of an item, registered on first use under the book model path: the item's own model standing.</summary>
    public static Template ItemModel(string prefabName)
    {
        string path = ItemModelPath + ItemModelPrefix + prefabName;
        return Templates.Get(path) ?? Templates.Register(path, root => ItemModels.BuildBook(root, prefabName));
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
