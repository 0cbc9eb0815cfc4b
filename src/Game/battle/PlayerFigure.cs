using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;

namespace Game.Battle;

/// <summary>Marks a piece of a figure's outfit: what a change of clothes takes off and puts on.</summary>
public sealed class OutfitPiece : Component
{
}

/// <summary>
/// The hero's figure: a jointed body of primitives with a big head, so it reads as a person from the
/// game camera's height. Every body node is named as the rig names it; the outfit's pieces hang on
/// those nodes, each by a name of its own, and are marked as the outfit, apart from the nodes, the
/// eyes and anything held in the hands.
/// </summary>
public static class PlayerFigure
{
    public const string BonePrefix = "PC_001_MTG_Bon ";
    public const string Hips = BonePrefix + "Hips";
    public const string Spine = BonePrefix + "Spine";
    public const string Head = BonePrefix + "Head";
    public const string Tie = Player.FoodBoneName;
    public const string UpperArmL = BonePrefix + "UpperArm_L";
    public const string UpperArmR = BonePrefix + "UpperArm_R";
    public const string ForeArmL = BonePrefix + "ForeArm_L";
    public const string ForeArmR = BonePrefix + "ForeArm_R";
    public const string HandL = "Bone_HandL";
    public const string HandR = "Bone_HandR";
    public const string ThighL = BonePrefix + "Thigh_L";
    public const string ThighR = BonePrefix + "Thigh_R";
    public const string ShinL = BonePrefix + "Shin_L";
    public const string ShinR = BonePrefix + "Shin_R";
    public const string FootL = BonePrefix + "Foot_L";
    public const string FootR = BonePrefix + "Foot_R";

    /// <summary>The eye material: both eyes share it, so the eye animation's offset moves them together.</summary>
    public const string EyeMaterialName = "PC_001_MTG_Eye_002";

    public const float EyeWidth = 0.12f;
    public const float EyeHeight = 0.12f;

    /// <summary>Every node, parent before child, with its parent and its place at rest.</summary>
    public static readonly (string Name, string? Parent, Vector3 At)[] Bones =
    {
        (Hips, null, new Vector3(0f, 0.34f, 0f)),
        (Spine, Hips, new Vector3(0f, 0.02f, 0f)),
        (Head, Spine, new Vector3(0f, 0.27f, 0f)),
        (Tie, Spine, new Vector3(0f, 0.19f, 0.115f)),
        (UpperArmR, Spine, new Vector3(0.15f, 0.215f, 0f)),
        (ForeArmR, UpperArmR, new Vector3(0f, -0.12f, 0f)),
        (HandR, ForeArmR, new Vector3(0f, -0.11f, 0f)),
        (UpperArmL, Spine, new Vector3(-0.15f, 0.215f, 0f)),
        (ForeArmL, UpperArmL, new Vector3(0f, -0.12f, 0f)),
        (HandL, ForeArmL, new Vector3(0f, -0.11f, 0f)),
        (ThighR, Hips, new Vector3(0.07f, -0.03f, 0f)),
        (ShinR, ThighR, new Vector3(0f, -0.15f, 0f)),
        (FootR, ShinR, new Vector3(0f, -0.13f, 0f)),
        (ThighL, Hips, new Vector3(-0.07f, -0.03f, 0f)),
        (ShinL, ThighL, new Vector3(0f, -0.15f, 0f)),
        (FootL, ShinL, new Vector3(0f, -0.13f, 0f)),
    };

    public static readonly Color DefaultSkin = new(1f, 0.84f, 0.7f);

    /// <summary>The hero's own clothes: a blue tunic with a red neckerchief, cream shorts and red boots.</summary>
    public static readonly BodyStyle DefaultStyle = new()
    {
        Top = new Color(0.26f, 0.5f, 0.95f),
        Bottom = new Color(0.93f, 0.86f, 0.7f),
        Shoes = new Color(0.72f, 0.3f, 0.2f),
        Belt = new Color(0.45f, 0.28f, 0.16f),
    };

    /// <summary>Builds the nodes under a model node; the hand nodes take the names given (the player table's).</summary>
    public static Dictionary<string, SceneObject> BuildSkeleton(SceneObject model, string handL = HandL, string handR = HandR)
    {
        var nodes = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        foreach (var (name, parent, at) in Bones)
        {
            string own = name == HandL ? handL : name == HandR ? handR : name;
            string? parentName = parent == HandL ? handL : parent == HandR ? handR : parent;
            var o = Objects.Create(own, parentName == null ? model : nodes[parentName]);
            o.Transform.LocalPosition = at;
            nodes[own] = o;
        }
        return nodes;
    }

    /// <summary>A whole figure under a model node: nodes, the outfit and the eyes.</summary>
    public static Dictionary<string, SceneObject> Build(SceneObject model, Action<OutfitKit> outfit, string handL = HandL, string handR = HandR)
    {
        var nodes = BuildSkeleton(model, handL, handR);
        outfit(new OutfitKit(nodes, handL, handR));
        AddEyes(nodes[Head]);
        return nodes;
    }

    /// <summary>The two eyes on the face, both showing the eye material's atlas cell.</summary>
    public static void AddEyes(SceneObject head)
    {
        PlayerEyeAtlas.Register();
        var material = new Material(Color.White)
        {
            Name = EyeMaterialName, Texture = PlayerEyeAtlas.TextureKey, Transparent = true, Unlit = true,
        };
        for (int side = -1; side <= 1; side += 2)
        {
            // the right eye (+x) is drawn in the atlas; the left one shows it mirrored
            var eye = Objects.Create(side > 0 ? "EyeR" : "EyeL", head);
            eye.Transform.LocalPosition = new Vector3(0.092f * side, 0.18f, 0.223f);
            eye.Transform.LocalRotation = EngineMath.FromEuler(new Vector3(0f, 24f * side, 0f));
            eye.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = ShapeMeshes.Panel(EyeWidth, EyeHeight, PlayerEyeAtlas.CellSize, side < 0);
                r.Material = material;
            });
        }
    }

    /// <summary>A node of a figure by name, anywhere under it.</summary>
    public static Transform? FindNode(SceneObject root, string name) => PlaceholderCharacter.FindNode(root.Transform, name);

    /// <summary>
    /// The hero's body in a style: head and hair, tunic, arms, legs and shoes. Every figure has the
    /// same body pieces, by the same names in the same places, whatever its style; a piece a style
    /// leaves out is there but clear. So a change of clothes that hands each piece's mesh and
    /// material to the piece of the same name dresses the whole body, and one that puts the hero's
    /// own back takes nothing of a costume's with it.
    /// </summary>
    public static void Body(OutfitKit k, BodyStyle s)
    {
        var none = Color.Clear;
        Color Or(bool shown, Color c) => shown ? c : none;

        // the head: face, ears, a small smile and the hair
        k.Ball(Head, "Face", 0.24f, Or(s.Face, s.Skin), new Vector3(0f, 0.21f, 0f));
        k.Ball(Head, "EarR", 0.045f, Or(s.Face, s.Skin), new Vector3(0.232f, 0.19f, -0.01f), new Vector3(0.55f, 1f, 0.9f));
        k.Ball(Head, "EarL", 0.045f, Or(s.Face, s.Skin), new Vector3(-0.232f, 0.19f, -0.01f), new Vector3(0.55f, 1f, 0.9f));
        k.Ball(Head, "Mouth", 0.016f, Or(s.Face, new Color(0.42f, 0.16f, 0.14f)), new Vector3(0f, 0.095f, 0.214f), new Vector3(1.6f, 0.5f, 0.5f));
        k.Ball(Head, "BlushR", 0.03f, Or(s.Face, new Color(1f, 0.6f, 0.6f)), new Vector3(0.14f, 0.12f, 0.19f), new Vector3(1.3f, 0.7f, 0.4f));
        k.Ball(Head, "BlushL", 0.03f, Or(s.Face, new Color(1f, 0.6f, 0.6f)), new Vector3(-0.14f, 0.12f, 0.19f), new Vector3(1.3f, 0.7f, 0.4f));
        Hair(k, s);
        k.Cylinder(Head, "Neck", 0.05f, 0.06f, s.Skin, new Vector3(0f, -0.03f, 0f));

        // the tunic round the chest, a belt at the waist
        k.Lathe(Spine, "Torso", new[]
        {
            new Vector2(0.11f, -0.03f), new Vector2(0.125f, 0.06f), new Vector2(0.128f, 0.15f), new Vector2(0.11f, 0.22f), new Vector2(0.055f, 0.27f),
        }, s.Top, Vector3.Zero, null, new Vector3(1f, 1f, 0.86f));
        k.Cylinder(Spine, "Belt", 0.122f, 0.035f, s.Belt ?? none, new Vector3(0f, 0.0f, 0f), null, new Vector3(1f, 1f, 0.88f));
        k.Ball(Hips, "Seat", 0.118f, s.Bottom, new Vector3(0f, -0.01f, 0f), new Vector3(1.05f, 0.72f, 0.9f));

        // arms: sleeves by the style, bare skin below them, hands or gloves
        var upper = s.Sleeves == ESleeve.None ? s.Skin : s.SleeveColor ?? s.Top;
        var lower = s.Sleeves is ESleeve.Long or ESleeve.Wide ? s.SleeveColor ?? s.Top : s.Skin;
        var cuff = Or(s.Sleeves == ESleeve.Short, s.SleeveColor ?? s.Top);
        var wide = Or(s.Sleeves == ESleeve.Wide, s.SleeveColor ?? s.Top);
        foreach (var (arm, fore, hand) in new[] { (UpperArmR, ForeArmR, k.HandRName), (UpperArmL, ForeArmL, k.HandLName) })
        {
            k.Capsule(arm, "UpperArm", 0.047f, 0.14f, upper, new Vector3(0f, -0.13f, 0f));
            k.Capsule(arm, "SleeveCuff", 0.055f, 0.06f, cuff, new Vector3(0f, -0.07f, 0f));
            k.Capsule(fore, "ForeArm", 0.041f, 0.12f, lower, new Vector3(0f, -0.11f, 0f));
            k.Cone(fore, "WideSleeve", 0.085f, 0.14f, wide, new Vector3(0f, -0.1f, 0f));
            k.Ball(hand, "Hand", 0.05f, s.Gloves ?? s.Skin, new Vector3(0f, -0.012f, 0f));
        }

        // legs: shorts, knee-length or long, then shoes
        var thigh = s.Legs == ELegs.Bare ? s.Skin : s.Bottom;
        var shin = s.Legs is ELegs.Long ? s.Bottom : s.Socks ?? s.Skin;
        var knee = Or(s.Legs == ELegs.Knee, s.Bottom);
        foreach (var (leg, lower2, foot) in new[] { (ThighR, ShinR, FootR), (ThighL, ShinL, FootL) })
        {
            k.Capsule(leg, "Thigh", 0.058f, 0.17f, thigh, new Vector3(0f, -0.155f, 0f));
            k.Capsule(lower2, "Knee", 0.054f, 0.08f, knee, new Vector3(0f, -0.07f, 0f));
            k.Capsule(lower2, "Shin", 0.048f, 0.15f, shin, new Vector3(0f, -0.135f, 0f));
            k.Ball(foot, "Shoe", 0.06f, s.Shoes, new Vector3(0f, 0.005f, 0.03f), new Vector3(1f, 0.75f, 1.45f));
        }
        var scarf = s.Neckerchief ?? none;
        k.Ball(Tie, "Knot", 0.035f, scarf, Vector3.Zero, new Vector3(1.2f, 0.9f, 0.7f));
        k.Cone(Tie, "Scarf", 0.06f, 0.09f, scarf, new Vector3(0f, 0.01f, -0.005f), new Vector3(180f, 0f, 0f), new Vector3(1f, 1f, 0.4f));
    }

    /// <summary>The hair: a cap, a fringe of three locks and side locks, a cowlick, a bun or long hair behind, as the style has them.</summary>
    private static void Hair(OutfitKit k, BodyStyle s)
    {
        bool hair = s.HairStyle != EHair.None;
        var c = hair ? s.Hair : Color.Clear;
        Color Only(bool shown) => shown ? s.Hair : Color.Clear;
        k.Ball(Head, "HairCap", 0.252f, c, new Vector3(0f, 0.27f, -0.045f), new Vector3(1.02f, 0.95f, 1f));
        foreach (var (name, x) in new[] { ("FringeR", 0.085f), ("FringeM", 0f), ("FringeL", -0.085f) })
        {
            k.Ball(Head, name, 0.085f, c, new Vector3(x, 0.35f - 0.012f * Math.Abs(Math.Sign(x)), 0.155f), new Vector3(1.05f, 0.75f, 0.7f));
        }
        bool locks = hair && s.HairStyle != EHair.Short;
        k.Ball(Head, "SideLockR", 0.07f, Only(locks), new Vector3(0.205f, 0.17f, 0.06f), new Vector3(0.55f, 1.25f, 0.8f));
        k.Ball(Head, "SideLockL", 0.07f, Only(locks), new Vector3(-0.205f, 0.17f, 0.06f), new Vector3(0.55f, 1.25f, 0.8f));
        k.Cone(Head, "Cowlick", 0.04f, 0.14f, Only(s.HairStyle == EHair.Tuft), new Vector3(0.02f, 0.43f, 0.02f), new Vector3(-35f, 0f, -20f));
        k.Ball(Head, "Bun", 0.085f, Only(s.HairStyle == EHair.Bun), new Vector3(0f, 0.47f, -0.08f));
        k.Ball(Head, "BackHair", 0.2f, Only(s.HairStyle == EHair.Long), new Vector3(0f, 0.12f, -0.1f), new Vector3(1.15f, 1.3f, 0.8f));
    }
}

public enum EHair { Tuft, Short, Bun, Long, None }

public enum ESleeve { None, Short, Long, Wide }

public enum ELegs { Shorts, Knee, Long, Bare }

/// <summary>The colours and cut of the hero's body: what a costume changes before it adds its own pieces.</summary>
public sealed record BodyStyle
{
    public Color Skin { get; init; } = PlayerFigure.DefaultSkin;
    public Color Hair { get; init; } = new(0.36f, 0.22f, 0.14f);
    public EHair HairStyle { get; init; } = EHair.Tuft;
    public bool Face { get; init; } = true;
    public Color Top { get; init; } = Color.White;
    public ESleeve Sleeves { get; init; } = ESleeve.Short;
    public Color? SleeveColor { get; init; }
    public Color? Belt { get; init; }
    public Color Bottom { get; init; } = Color.White;
    public ELegs Legs { get; init; } = ELegs.Shorts;
    public Color? Socks { get; init; }
    public Color Shoes { get; init; } = new(0.3f, 0.25f, 0.2f);
    public Color? Gloves { get; init; }
    public Color? Neckerchief { get; init; } = new Color(0.9f, 0.22f, 0.22f);
}

/// <summary>
/// Puts outfit pieces on a figure's nodes. Every piece gets its own material (a transparent colour
/// makes a see-through piece) and the outfit mark.
/// </summary>
public sealed class OutfitKit
{
    private readonly Dictionary<string, SceneObject> m_nodes;
    private readonly Dictionary<string, int> m_names = new(StringComparer.Ordinal);

    public OutfitKit(Dictionary<string, SceneObject> nodes, string handL, string handR)
    {
        m_nodes = nodes;
        HandLName = handL;
        HandRName = handR;
    }

    public string HandLName { get; }
    public string HandRName { get; }

    public SceneObject? Node(string name) => m_nodes.TryGetValue(name, out var o) ? o : null;

    /// <summary>
    /// A piece on a node. Names are unique within a figure: a name used before gets a number, so a
    /// piece can always be told by its name alone.
    /// </summary>
    public SceneObject? Piece(string node, string name, Mesh mesh, Color color, Vector3 at, Vector3? euler = null, Vector3? scale = null)
    {
        var parent = Node(node);
        if (parent == null) return null;
        int seen = m_names.TryGetValue(name, out int n) ? n + 1 : 1;
        m_names[name] = seen;
        if (seen > 1) name += "_" + seen.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var o = ItemKit.MakePiece(parent, name, mesh, color, at, euler, scale);
        o.AddComponent<OutfitPiece>();
        return o;
    }

    public SceneObject? Ball(string node, string name, float radius, Color color, Vector3 at, Vector3? scale = null) =>
        Piece(node, name, Mesh.Sphere(radius, 16), color, at, null, scale);

    public SceneObject? Box(string node, string name, Vector3 size, Color color, Vector3 at, Vector3? euler = null) =>
        Piece(node, name, Mesh.Box(size), color, at, euler);

    /// <summary>A capsule standing on its low point.</summary>
    public SceneObject? Capsule(string node, string name, float radius, float height, Color color, Vector3 at, Vector3? euler = null) =>
        Piece(node, name, Mesh.Capsule(radius, height, 12), color, at, euler);

    public SceneObject? Cylinder(string node, string name, float radius, float height, Color color, Vector3 at, Vector3? euler = null, Vector3? scale = null) =>
        Piece(node, name, Mesh.Cylinder(radius, height, 16), color, at, euler, scale);

    public SceneObject? Cone(string node, string name, float radius, float height, Color color, Vector3 at, Vector3? euler = null, Vector3? scale = null) =>
        Piece(node, name, ShapeMeshes.Cone(radius, height, 14), color, at, euler, scale);

    public SceneObject? Lathe(string node, string name, Vector2[] profile, Color color, Vector3 at, Vector3? euler = null, Vector3? scale = null) =>
        Piece(node, name, ShapeMeshes.Lathe(profile, 18), color, at, euler, scale);

    public SceneObject? Slab(string node, string name, Vector2[] outline, float thickness, Color color, Vector3 at, Vector3? euler = null) =>
        Piece(node, name, ShapeMeshes.Slab(outline, thickness), color, at, euler);

    public SceneObject? Ring(string node, string name, float radius, float tube, Color color, Vector3 at, Vector3? euler = null, Vector3? scale = null) =>
        Piece(node, name, ShapeMeshes.Torus(radius, tube), color, at, euler, scale);

    /// <summary>Right (+1) and left (-1) copies of a piece.</summary>
    public void Pair(Action<int> make)
    {
        make(1);
        make(-1);
    }
}
