using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Game.Data;

namespace Game.Battle;

/// <summary>What an item's model is, for the way it is held, laid down and shown.</summary>
public enum EItemArt { Sword, Shield, Bow, Arrow, Food, Money, Card, Cloth, Love, Other }

/// <summary>
/// The item models, one per model name of the item table, made of primitives: each is built once in
/// its held form (grip at the origin, its length up the y axis, its face towards +z) and shown in
/// three ways from that: in the hand ("Item/Equip/" + name; swords with an animator that follows the
/// hero's states), lying on the floor, and standing in the item book.
/// </summary>
public static class ItemModels
{
    /// <summary>The state the swords' own animator plays: the hero's, so every name the hero plays is one of its states too.</summary>
    public const string SwordAnimatorKind = CharaClipData.PlayerKind;

    /// <summary>Height the floor and book forms are fitted into.</summary>
    public const float FloorLength = 0.62f;
    public const float BookHeight = 0.8f;

    /// <summary>One model: its kind and how it is built in its held form.</summary>
    public sealed record Art(EItemArt Kind, Action<ItemKit> Build);

    private static readonly Dictionary<string, Art> s_art = BuildTable();

    private static Dictionary<string, Art> BuildTable()
    {
        var table = new Dictionary<string, Art>(StringComparer.Ordinal);
        foreach (var (name, build) in ItemArtSwords.All) table[name] = new Art(EItemArt.Sword, build);
        foreach (var (name, build) in ItemArtShields.All) table[name] = new Art(EItemArt.Shield, build);
        foreach (var (name, kind, build) in ItemArtGoods.All) table[name] = new Art(kind, build);
        foreach (var name in PlayerCostumes.All.Keys)
        {
            string costume = name;
            table[name] = new Art(EItemArt.Cloth, k => ItemArtGoods.Garment(k, costume));
        }
        return table;
    }

    /// <summary>Every model name with a model of its own.</summary>
    public static IReadOnlyCollection<string> Names => s_art.Keys;

    public static bool Has(string? prefabName) => prefabName != null && s_art.ContainsKey(prefabName);

    public static Art? GetArt(string? prefabName) => prefabName != null && s_art.TryGetValue(prefabName, out var art) ? art : null;

    /// <summary>The model kind an item category stands for, when a name has no model of its own.</summary>
    public static EItemArt KindOf(EItemCategory category) => category switch
    {
        EItemCategory.SWORD => EItemArt.Sword,
        EItemCategory.SHIELD => EItemArt.Shield,
        EItemCategory.CLOTH => EItemArt.Cloth,
        EItemCategory.ARROW => EItemArt.Arrow,
        EItemCategory.FOOD => EItemArt.Food,
        EItemCategory.MONEY => EItemArt.Money,
        EItemCategory.CARD or EItemCategory.SHOP_ITEM => EItemArt.Card,
        EItemCategory.MISSION_ITEM => EItemArt.Love,
        _ => EItemArt.Other,
    };

    /// <summary>Builds a name's model in its held form under a node; a name without one gets a plain token.</summary>
    public static void BuildHeld(SceneObject parent, string prefabName)
    {
        var kit = new ItemKit(parent);
        if (GetArt(prefabName) is { } art) art.Build(kit);
        else kit.Ball("Token", 0.1f, Tint(prefabName), new Vector3(0f, 0.1f, 0f));
    }

    /// <summary>The equipment model of a model name, stored under "Item/Equip/" the first time it is asked for.</summary>
    public static Template GetEquipTemplate(string prefabName)
    {
        string path = Player.EquipItemPath + prefabName;
        var known = Templates.Get(path);
        if (known != null) return known;
        return Templates.Register(path, root => BuildEquip(root, prefabName));
    }

    /// <summary>How much larger a held sword, shield or bow is than its book form: enough to stand out at the hero's side from the game camera.</summary>
    public const float HeldScale = 1.25f;

    private static void BuildEquip(SceneObject root, string prefabName)
    {
        var held = Objects.Create("Held", root);
        held.Transform.LocalScale = new Vector3(HeldScale);
        BuildHeld(held, prefabName);
        if (GetArt(prefabName)?.Kind == EItemArt.Sword)
        {
            var trail = SwordTrail(root);
            var pose = new SwordPose(trail.Transform);
            root.AddComponent<Animator>(a =>
            {
                a.Data = CharaClipData.Get(SwordAnimatorKind);
                a.PoseHook = (_, p) => pose.Apply(p);
            });
        }
        root.AddComponent<EquipItemBase>();
    }

    /// <summary>A pale fan along the blade, opened while a swing is under way.</summary>
    private static SceneObject SwordTrail(SceneObject root)
    {
        var trail = Objects.Create("SwingTrail", root);
        var outline = new List<Vector2> { new(0f, 0.1f) };
        outline.AddRange(ShapeMeshes.Arc(Vector2.Zero, 0.62f, 60f, 120f, 8));
        trail.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = ShapeMeshes.Slab(outline.ToArray(), 0.005f);
            r.Material = new Material(new Color(1f, 1f, 1f, 0.45f)) { Name = "SwingTrail", Transparent = true, Unlit = true };
        });
        trail.Transform.LocalRotation = EngineMath.FromEuler(new Vector3(0f, 90f, 0f));
        trail.Transform.LocalScale = Vector3.Zero;
        return trail;
    }

    /// <summary>
    /// The floor form: the model laid down along +z (a shot arrow flies that way), fitted into a
    /// cell, under the "Model" child the floor item moves.
    /// </summary>
    public static void BuildFloor(SceneObject model, string prefabName)
    {
        var art = GetArt(prefabName);
        var lay = Objects.Create("Lay", model);
        BuildHeld(lay, prefabName);
        var kind = art?.Kind ?? EItemArt.Other;
        lay.Transform.LocalRotation = EngineMath.FromEuler(kind switch
        {
            // long things lie on their flat side, the length along the cell; the love lies too, and the floor stands it up to spin
            EItemArt.Sword or EItemArt.Arrow or EItemArt.Bow or EItemArt.Love => new Vector3(90f, 0f, 0f),
            // flat things lie face up
            EItemArt.Shield or EItemArt.Card or EItemArt.Cloth => new Vector3(-90f, 0f, 0f),
            _ => Vector3.Zero,
        });
        Fit(model, lay, FloorLength, ground: true);
    }

    /// <summary>The book form: standing upright, fitted to the book view's frame.</summary>
    public static void BuildBook(SceneObject root, string prefabName)
    {
        var stand = Objects.Create("Stand", root);
        if (GetArt(prefabName)?.Kind == EItemArt.Cloth)
        {
            // a costume is shown worn
            var figure = Objects.Create(PlaceholderCharacter.ModelName, stand);
            PlayerFigure.Build(figure, CharacterModels.OutfitOf(prefabName)!);
        }
        else
        {
            BuildHeld(stand, prefabName);
            // a blade turns to show its face; the goods stand as they are
            if (GetArt(prefabName)?.Kind is EItemArt.Sword or EItemArt.Arrow) stand.Transform.LocalRotation = EngineMath.FromEuler(new Vector3(0f, 0f, -30f));
        }
        Fit(root, stand, BookHeight, ground: false);
    }

    /// <summary>
    /// The icon form: turned so it reads best from the front (a blade on the slant, a bow side on,
    /// arrows as a fanned bundle, food and gold seen a little from above), fitted into a unit box
    /// round the root.
    /// </summary>
    public static void BuildIcon(SceneObject root, string prefabName)
    {
        var kind = GetArt(prefabName)?.Kind ?? EItemArt.Other;
        var turn = Objects.Create("Icon", root);
        if (kind == EItemArt.Arrow)
        {
            foreach (float roll in new[] { 16f, 0f, -16f })
            {
                var arrow = Objects.Create("Arrow", turn);
                arrow.Transform.LocalRotation = EngineMath.FromEuler(new Vector3(0f, 0f, roll));
                BuildHeld(arrow, prefabName);
            }
            new ItemKit(turn).Ring("Tie", 0.03f, 0.008f, new Color(0.85f, 0.2f, 0.2f), new Vector3(0f, -0.12f, 0f));
        }
        else
        {
            BuildHeld(turn, prefabName);
        }
        turn.Transform.LocalRotation = EngineMath.FromEuler(kind switch
        {
            EItemArt.Sword => new Vector3(0f, 0f, 42f),
            EItemArt.Arrow => new Vector3(0f, 0f, 40f),
            EItemArt.Bow => new Vector3(0f, 90f, 30f),
            EItemArt.Shield => new Vector3(0f, -14f, 0f),
            EItemArt.Food or EItemArt.Money => new Vector3(14f, -20f, 0f),
            EItemArt.Card or EItemArt.Love => new Vector3(0f, -12f, 6f),
            _ => new Vector3(6f, -10f, 0f),
        });
        FitUnit(root, turn);
    }

    /// <summary>Scales a built model so its largest side is one unit and centres it on its parent.</summary>
    public static void FitUnit(SceneObject parent, SceneObject built)
    {
        var (min, max) = Bounds(built, parent.Transform);
        var extent = max - min;
        float largest = Math.Max(extent.X, Math.Max(extent.Y, extent.Z));
        if (largest <= 1e-4f) return;
        float scale = 1f / largest;
        built.Transform.LocalScale *= scale;
        built.Transform.LocalPosition = -(min + max) / 2f * scale;
    }

    /// <summary>Scales and shifts a built model so its largest side is the given size, standing on the ground or centred on the book's pivot.</summary>
    private static void Fit(SceneObject parent, SceneObject built, float size, bool ground)
    {
        var (min, max) = Bounds(built, parent.Transform);
        var extent = max - min;
        float largest = Math.Max(extent.X, Math.Max(extent.Y, extent.Z));
        if (largest <= 1e-4f) return;
        float scale = Math.Min(size / largest, ground ? 1.2f : 2.5f);
        built.Transform.LocalScale *= scale;
        var centre = (min + max) / 2f * scale;
        built.Transform.LocalPosition = ground
            ? new Vector3(-centre.X, -min.Y * scale + 0.01f, -centre.Z)
            : new Vector3(-centre.X, 0.35f - centre.Y, -centre.Z);
    }

    /// <summary>The box holding every mesh under an object, in a frame's coordinates.</summary>
    public static (Vector3 Min, Vector3 Max) Bounds(SceneObject o, Transform frame)
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        var toFrame = frame.WorldToLocal;
        foreach (var r in o.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r.Mesh == null || r.Owner.Name == "SwingTrail") continue;
            var m = r.Owner.Transform.LocalToWorld * toFrame;
            var a = r.Mesh.BoundsMin;
            var b = r.Mesh.BoundsMax;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? a.X : b.X, (i & 2) == 0 ? a.Y : b.Y, (i & 4) == 0 ? a.Z : b.Z);
                var p = Vector3.Transform(corner, m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        return min.X > max.X ? (Vector3.Zero, Vector3.Zero) : (min, max);
    }

    /// <summary>A model of an item held in the hand while it is used: food, a card or anything else, in its held form.</summary>
    public static SceneObject CreateCarried(ItemData.ItemInfo item)
    {
        var root = Objects.Create(item.PrefabName);
        var held = Objects.Create("Model", root);
        BuildHeld(held, item.PrefabName);
        held.Transform.LocalScale = new Vector3(0.6f);
        return root;
    }

    /// <summary>A steady colour per model name (for what has no model of its own).</summary>
    public static Color Tint(string prefabName)
    {
        uint h = 2166136261;
        foreach (char c in prefabName) h = (h ^ c) * 16777619;
        return new Color(0.45f + (h & 0xff) / 510f, 0.45f + ((h >> 8) & 0xff) / 510f, 0.45f + ((h >> 16) & 0xff) / 510f);
    }

    /// <summary>
    /// A sword's own motion, following the hero's state: the swing trail opens on the strike of a
    /// sword attack and closes after it.
    /// </summary>
    private sealed class SwordPose
    {
        private readonly Transform m_trail;

        public SwordPose(Transform trail) => m_trail = trail;

        public void Apply(AnimatorPose pose)
        {
            float n = pose.NormalizedTime;
            float open = PlayerModelPose.RowName(pose.State) switch
            {
                "ATTACK_001" => Window(n, 0.3f, 0.55f),
                "ATTACK_002" => Window(n, 0.3f, 0.5f),
                "ATTACK_003" => Window(n, 0.2f, 0.72f),
                _ => 0f,
            };
            m_trail.LocalScale = new Vector3(open);
        }

        private static float Window(float n, float from, float to) => n <= from || n >= to ? 0f : MathF.Sin((n - from) / (to - from) * MathF.PI);
    }
}

/// <summary>Puts the pieces of an item model under a node; each piece has its own material.</summary>
public sealed class ItemKit
{
    public ItemKit(SceneObject root) => Root = root;

    public SceneObject Root { get; }

    /// <summary>An empty node to hang pieces on (a turned head, a tilted blade).</summary>
    public SceneObject Node(string name, Vector3 at, Vector3? euler = null, SceneObject? parent = null)
    {
        var o = Objects.Create(name, parent ?? Root);
        o.Transform.LocalPosition = at;
        if (euler is { } e) o.Transform.LocalRotation = EngineMath.FromEuler(e);
        return o;
    }

    public SceneObject Piece(string name, Mesh mesh, Color color, Vector3 at, Vector3? euler = null, Vector3? scale = null, SceneObject? parent = null) =>
        MakePiece(parent ?? Root, name, mesh, color, at, euler, scale);

    /// <summary>One coloured part under a parent; a see-through colour draws see-through and casts no shadow.</summary>
    internal static SceneObject MakePiece(SceneObject parent, string name, Mesh mesh, Color color, Vector3 at, Vector3? euler, Vector3? scale)
    {
        var o = Objects.Create(name, parent);
        o.Transform.LocalPosition = at;
        if (euler is { } e) o.Transform.LocalRotation = EngineMath.FromEuler(e);
        if (scale is { } s) o.Transform.LocalScale = s;
        bool seeThrough = color.A < 0.999f;
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Material = new Material(color) { Name = name, Transparent = seeThrough };
            r.CastShadow = !seeThrough;
        });
        return o;
    }

    public SceneObject Ball(string name, float radius, Color color, Vector3 at, Vector3? scale = null, SceneObject? parent = null) =>
        Piece(name, Mesh.Sphere(radius, 14), color, at, null, scale, parent);

    public SceneObject Box(string name, Vector3 size, Color color, Vector3 at, Vector3? euler = null, SceneObject? parent = null) =>
        Piece(name, Mesh.Box(size), color, at, euler, null, parent);

    /// <summary>A cylinder standing on its base point.</summary>
    public SceneObject Cylinder(string name, float radius, float height, Color color, Vector3 at, Vector3? euler = null, int segments = 12, SceneObject? parent = null) =>
        Piece(name, Mesh.Cylinder(radius, height, segments), color, at, euler, null, parent);

    public SceneObject Cone(string name, float radius, float height, Color color, Vector3 at, Vector3? euler = null, int segments = 12, SceneObject? parent = null) =>
        Piece(name, ShapeMeshes.Cone(radius, height, segments), color, at, euler, null, parent);

    public SceneObject Lathe(string name, Vector2[] profile, Color color, Vector3 at, Vector3? euler = null, int segments = 16, Vector3? scale = null, SceneObject? parent = null) =>
        Piece(name, ShapeMeshes.Lathe(profile, segments), color, at, euler, scale, parent);

    public SceneObject Slab(string name, Vector2[] outline, float thickness, Color color, Vector3 at, Vector3? euler = null, SceneObject? parent = null) =>
        Piece(name, ShapeMeshes.Slab(outline, thickness), color, at, euler, null, parent);

    public SceneObject Ring(string name, float radius, float tube, Color color, Vector3 at, Vector3? euler = null, SceneObject? parent = null) =>
        Piece(name, ShapeMeshes.Torus(radius, tube), color, at, euler, null, parent);
}
