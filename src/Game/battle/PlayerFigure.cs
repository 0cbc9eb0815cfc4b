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
/// those nodes and are marked, so a change of clothes replaces them node by node and leaves the
/// nodes, the eyes and anything held in the hands alone.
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
    /// Puts an outfit on a figure. A figure of this family (the hero's own model or a costume) is
    /// dressed straight from its recipe; any other template is made once and its marked pieces are
    /// moved, each onto the node of the same name. The old pieces go; the new ones are shown or
    /// hidden as the old ones were. Answers the pieces put on.
    /// </summary>
    public static List<MeshRenderer> WearOutfit(SceneObject figure, Template outfit)
    {
        var old = figure.GetComponentsInChildren<OutfitPiece>(includeInactive: true);
        bool visible = old.Count == 0 || old.Any(p => p.Owner.GetComponent<MeshRenderer>()?.Enabled ?? false);
        foreach (var piece in old)
        {
            piece.Owner.SetActive(false);
            Objects.Destroy(piece.Owner);
        }
        var nodes = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        foreach (var (name, _, _) in Bones)
        {
            var node = FindNode(figure, name);
            if (node != null) nodes[name] = node.Owner;
        }
        var recipe = CharacterModels.OutfitOf(outfit.Name);
        if (recipe != null)
        {
            recipe(new OutfitKit(nodes, HandL, HandR));
        }
        else
        {
            var source = outfit.Instantiate(null, new Vector3(0f, -500f, 0f));
            foreach (var piece in source.GetComponentsInChildren<OutfitPiece>(includeInactive: true))
            {
                var bone = piece.Owner.Transform.Parent;
                if (bone == null || !nodes.TryGetValue(bone.Owner.Name, out var target)) continue;
                piece.Owner.Transform.SetParent(target.Transform, worldPositionStays: false);
            }
            Objects.Destroy(source);
        }
        var worn = new List<MeshRenderer>();
        foreach (var piece in figure.GetComponentsInChildren<OutfitPiece>(includeInactive: true))
        {
            if (!piece.Owner.ActiveSelf) continue;
            var r = piece.Owner.GetComponent<MeshRenderer>();
            if (r == null) continue;
            r.Enabled = visible;
            worn.Add(r);
        }
        return worn;
    }

    /// <summary>The hero's body in a style: head and hair, tunic, arms, legs and shoes.</summary>
    public static void Body(OutfitKit k, BodyStyle s)
    {
        // the head: face, ears, a small smile and the hair
        if (s.Face)
        {
            k.Ball(Head, "Face", 0.24f, s.Skin, new Vector3(0f, 0.21f, 0f));
            k.Pair(side => k.Ball(Head, "Ear", 0.045f, s.Skin, new Vector3(0.232f * side, 0.19f, -0.01f), new Vector3(0.55f, 1f, 0.9f)));
            k.Ball(Head, "Mouth", 0.016f, new Color(0.42f, 0.16f, 0.14f), new Vector3(0f, 0.095f, 0.214f), new Vector3(1.6f, 0.5f, 0.5f));
            k.Pair(side => k.Ball(Head, "Blush", 0.03f, new Color(1f, 0.6f, 0.6f), new Vector3(0.14f * side, 0.12f, 0.19f), new Vector3(1.3f, 0.7f, 0.4f)));
            Hair(k, s);
        }
        k.Cylinder(Head, "Neck", 0.05f, 0.06f, s.Skin, new Vector3(0f, -0.03f, 0f));

        // the tunic round the chest, a belt at the waist
        k.Lathe(Spine, "Torso", new[]
        {
            new Vector2(0.11f, -0.03f), new Vector2(0.125f, 0.06f), new Vector2(0.128f, 0.15f), new Vector2(0.11f, 0.22f), new Vector2(0.055f, 0.27f),
        }, s.Top, Vector3.Zero, null, new Vector3(1f, 1f, 0.86f));
        if (s.Belt is { } belt) k.Cylinder(Spine, "Belt", 0.122f, 0.035f, belt, new Vector3(0f, 0.0f, 0f), null, new Vector3(1f, 1f, 0.88f));
        k.Ball(Hips, "Seat", 0.118f, s.Bottom, new Vector3(0f, -0.01f, 0f), new Vector3(1.05f, 0.72f, 0.9f));

        // arms: sleeves by the style, bare skin below them, hands or gloves
        var upper = s.Sleeves == ESleeve.None ? s.Skin : s.SleeveColor ?? s.Top;
        var lower = s.Sleeves is ESleeve.Long or ESleeve.Wide ? s.SleeveColor ?? s.Top : s.Skin;
        foreach (var (arm, fore, hand) in new[] { (UpperArmR, ForeArmR, k.HandRName), (UpperArmL, ForeArmL, k.HandLName) })
        {
            k.Capsule(arm, "UpperArm", 0.047f, 0.14f, upper, new Vector3(0f, -0.13f, 0f));
            if (s.Sleeves == ESleeve.Short) k.Capsule(arm, "SleeveCuff", 0.055f, 0.06f, s.SleeveColor ?? s.Top, new Vector3(0f, -0.07f, 0f));
            k.Capsule(fore, "ForeArm", 0.041f, 0.12f, lower, new Vector3(0f, -0.11f, 0f));
            if (s.Sleeves == ESleeve.Wide) k.Cone(fore, "WideSleeve", 0.085f, 0.14f, s.SleeveColor ?? s.Top, new Vector3(0f, -0.1f, 0f));
            k.Ball(hand, "Hand", 0.05f, s.Gloves ?? s.Skin, new Vector3(0f, -0.012f, 0f));
        }

        // legs: shorts, knee-length or long, then shoes
        var thigh = s.Legs == ELegs.Bare ? s.Skin : s.Bottom;
        var shin = s.Legs is ELegs.Long ? s.Bottom : s.Socks ?? s.Skin;
        foreach (var (leg, lower2, foot) in new[] { (ThighR, ShinR, FootR), (ThighL, ShinL, FootL) })
        {
            k.Capsule(leg, "Thigh", 0.058f, 0.17f, thigh, new Vector3(0f, -0.155f, 0f));
            if (s.Legs == ELegs.Knee) k.Capsule(lower2, "Knee", 0.054f, 0.08f, s.Bottom, new Vector3(0f, -0.07f, 0f));
            k.Capsule(lower2, "Shin", 0.048f, 0.15f, shin, new Vector3(0f, -0.135f, 0f));
            k.Ball(foot, "Shoe", 0.06f, s.Shoes, new Vector3(0f, 0.005f, 0.03f), new Vector3(1f, 0.75f, 1.45f));
        }
        if (s.Neckerchief is { } scarf)
        {
            k.Ball(Tie, "Knot", 0.035f, scarf, Vector3.Zero, new Vector3(1.2f, 0.9f, 0.7f));
            k.Cone(Tie, "Scarf", 0.06f, 0.09f, scarf, new Vector3(0f, 0.01f, -0.005f), new Vector3(180f, 0f, 0f), new Vector3(1f, 1f, 0.4f));
        }
    }

    private static void Hair(OutfitKit k, BodyStyle s)
    {
        var c = s.Hair;
        switch (s.HairStyle)
        {
            case EHair.None:
                return;
            case EHair.Tuft:
            case EHair.Bun:
            case EHair.Long:
                k.Ball(Head, "HairCap", 0.252f, c, new Vector3(0f, 0.27f, -0.045f), new Vector3(1.02f, 0.95f, 1f));
                // the fringe over the forehead, in three locks
                for (int i = -1; i <= 1; i++)
                {
                    k.Ball(Head, "Fringe", 0.085f, c, new Vector3(0.085f * i, 0.35f - 0.012f * Math.Abs(i), 0.155f), new Vector3(1.05f, 0.75f, 0.7f));
                }
                k.Pair(side => k.Ball(Head, "SideLock", 0.07f, c, new Vector3(0.205f * side, 0.17f, 0.06f), new Vector3(0.55f, 1.25f, 0.8f)));
                if (s.HairStyle == EHair.Tuft)
                {
                    k.Cone(Head, "Cowlick", 0.04f, 0.14f, c, new Vector3(0.02f, 0.43f, 0.02f), new Vector3(-35f, 0f, -20f));
                }
                else if (s.HairStyle == EHair.Bun)
                {
                    k.Ball(Head, "Bun", 0.085f, c, new Vector3(0f, 0.47f, -0.08f));
                }
                else
                {
                    k.Ball(Head, "BackHair", 0.2f, c, new Vector3(0f, 0.12f, -0.1f), new Vector3(1.15f, 1.3f, 0.8f));
                }
                break;
            case EHair.Short:
                k.Ball(Head, "HairCap", 0.25f, c, new Vector3(0f, 0.275f, -0.05f), new Vector3(1.02f, 0.9f, 1f));
                k.Ball(Head, "Fringe", 0.11f, c, new Vector3(0f, 0.36f, 0.13f), new Vector3(1.7f, 0.55f, 0.8f));
                break;
        }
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

    public OutfitKit(Dictionary<string, SceneObject> nodes, string handL, string handR)
    {
        m_nodes = nodes;
        HandLName = handL;
        HandRName = handR;
    }

    public string HandLName { get; }
    public string HandRName { get; }

    public SceneObject? Node(string name) => m_nodes.TryGetValue(name, out var o) ? o : null;

    public SceneObject? Piece(string node, string name, Mesh mesh, Color color, Vector3 at, Vector3? euler = null, Vector3? scale = null)
    {
        var parent = Node(node);
        if (parent == null) return null;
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
