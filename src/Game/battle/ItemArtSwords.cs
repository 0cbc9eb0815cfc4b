using System.Numerics;
using Engine.Rendering;

namespace Game.Battle;

/// <summary>
/// The swords, spears, glaives and the umbrella, one model each: held at the grip (the origin) with
/// the point up the y axis and the blade's face towards +z. No two share an outline.
/// </summary>
public static class ItemArtSwords
{
    private static Vector3 V(float x, float y, float z) => new(x, y, z);
    private static Vector2 P(float x, float y) => new(x, y);
    private static Color H(string hex) => Color.FromHex(hex) ?? Color.White;

    private static readonly Color Steel = H("#D3D8E0");
    private static readonly Color DarkSteel = H("#8C929E");
    private static readonly Color Gold = H("#E9C04F");
    private static readonly Color Wood = H("#A06A3C");
    private static readonly Color DarkWood = H("#6E4427");
    private static readonly Color Leather = H("#6B4226");
    private static readonly Color Wrap = H("#2B2B36");

    public static readonly (string Name, Action<ItemKit> Build)[] All =
    {
        ("PP_SWD_001", Umbrella),
        ("PP_SWD_002", k =>
        {
            // a wooden practice sword with a round black guard
            Grip(k, 0.13f, DarkWood, 0.02f);
            k.Lathe("Tsuba", new[] { P(0.055f, -0.008f), P(0.055f, 0.008f) }, H("#2A2420"), V(0f, 0.01f, 0f), null, 16);
            Blade(k, RoundTip(0.048f, 0.5f), 0.03f, Wood, 0.02f);
        }),
        ("PP_SWD_003", k =>
        {
            // a bamboo pole cut to a slanted point, ringed at its nodes
            var green = H("#6FAF4A");
            k.Cylinder("Shaft", 0.022f, 0.78f, green, V(0f, -0.26f, 0f), null, 10);
            for (int i = 0; i < 5; i++) k.Ring("Node", 0.023f, 0.006f, H("#4C8A32"), V(0f, -0.2f + 0.16f * i, 0f));
            k.Slab("Point", new[] { P(-0.022f, 0f), P(0.022f, 0f), P(0.022f, 0.05f), P(-0.012f, 0.16f), P(-0.022f, 0.12f) }, 0.04f, H("#D6E8A8"), V(0f, 0.52f, 0f));
        }),
        ("PP_SWD_004", k =>
        {
            // a short blade: a dagger with a small bar guard
            Grip(k, 0.09f, Leather, 0.018f);
            k.Ball("Pommel", 0.024f, Gold, V(0f, -0.1f, 0f));
            k.Box("Guard", V(0.1f, 0.02f, 0.03f), Gold, V(0f, 0.01f, 0f));
            Blade(k, new[] { P(-0.026f, 0f), P(0.026f, 0f), P(0.02f, 0.16f), P(0f, 0.25f), P(-0.02f, 0.16f) }, 0.016f, Steel, 0.02f);
        }),
        ("PP_SWD_005", k =>
        {
            // an iron sword: straight, double-edged, a plain cross guard
            Grip(k, 0.11f, Leather, 0.019f);
            k.Ball("Pommel", 0.028f, DarkSteel, V(0f, -0.12f, 0f));
            k.Box("Guard", V(0.18f, 0.028f, 0.035f), DarkSteel, V(0f, 0.012f, 0f));
            Blade(k, Straight(0.062f, 0.44f, 0.07f), 0.018f, H("#B9BEC7"), 0.026f);
        }),
        ("PP_SWD_006", k =>
        {
            // a glaive: a pole with a single curved edge on top
            Pole(k, -0.3f, 0.82f, 0.017f, Wood);
            k.Ring("Collar", 0.02f, 0.008f, DarkSteel, V(0f, 0.5f, 0f));
            Blade(k, new[] { P(-0.02f, 0f), P(0.025f, 0f), P(0.06f, 0.1f), P(0.05f, 0.2f), P(0f, 0.28f), P(0.01f, 0.16f), P(-0.015f, 0.06f) }, 0.016f, Steel, 0.5f);
        }),
        ("PP_SWD_007", k =>
        {
            // a field sword: a broad falchion that widens to a clipped point
            Grip(k, 0.12f, Leather, 0.02f);
            k.Ball("Pommel", 0.028f, DarkSteel, V(0f, -0.13f, 0f));
            k.Lathe("Guard", new[] { P(0.05f, -0.01f), P(0.05f, 0.01f) }, DarkSteel, V(0f, 0.012f, 0f), null, 8);
            Blade(k, new[] { P(-0.03f, 0f), P(0.03f, 0f), P(0.05f, 0.3f), P(0.03f, 0.42f), P(-0.04f, 0.4f), P(-0.035f, 0.2f) }, 0.02f, Steel, 0.024f);
        }),
        ("PP_SWD_008", k =>
        {
            // a cross spear: a spike with two blades branching up from it
            Pole(k, -0.3f, 0.82f, 0.017f, DarkWood);
            Blade(k, Straight(0.04f, 0.22f, 0.08f), 0.016f, Steel, 0.5f);
            k.Slab("Cross", new[] { P(-0.14f, 0.07f), P(-0.12f, 0.02f), P(0f, -0.01f), P(0.12f, 0.02f), P(0.14f, 0.07f), P(0.09f, 0.04f), P(0f, 0.025f), P(-0.09f, 0.04f) }, 0.016f, Steel, V(0f, 0.54f, 0f));
        }),
        ("PP_SWD_009", k =>
        {
            // a wakeful blade: slender, with a sun disc for a guard and an open eye of a gem
            Grip(k, 0.12f, Wrap, 0.018f);
            Sun(k, 0.075f, 8, Gold, V(0f, 0.015f, 0f));
            k.Ball("Eye", 0.022f, H("#3FB7E8"), V(0f, 0.015f, 0.02f), V(1f, 0.7f, 0.6f));
            Blade(k, Straight(0.045f, 0.42f, 0.06f), 0.014f, H("#E9EEF5"), 0.03f);
        }),
        ("PP_SWD_010", k =>
        {
            // a steel sword: long and broad, a groove down the blade, guard ends turned up
            Grip(k, 0.13f, Leather, 0.02f);
            k.Ball("Pommel", 0.03f, Gold, V(0f, -0.145f, 0f));
            k.Slab("Guard", new[] { P(-0.12f, 0.04f), P(-0.1f, 0f), P(0.1f, 0f), P(0.12f, 0.04f), P(0.08f, 0.03f), P(-0.08f, 0.03f) }, 0.035f, Gold, V(0f, 0f, 0f));
            Blade(k, Straight(0.07f, 0.5f, 0.07f), 0.02f, Steel, 0.028f);
            k.Box("Fuller", V(0.014f, 0.36f, 0.022f), DarkSteel, V(0f, 0.23f, 0f));
        }),
        ("PP_SWD_011", k =>
        {
            // a great glaive: a long pole, a heavy blade and a hook on its back
            Pole(k, -0.32f, 0.88f, 0.02f, DarkWood);
            Blade(k, new[] { P(-0.02f, 0f), P(0.03f, 0f), P(0.08f, 0.12f), P(0.07f, 0.26f), P(0f, 0.36f), P(-0.02f, 0.14f), P(-0.07f, 0.1f), P(-0.05f, 0.06f) }, 0.018f, Steel, 0.54f);
        }),
        ("PP_SWD_012", k =>
        {
            // a beastcutter: a heavy dark blade with teeth along its back
            Grip(k, 0.13f, Wrap, 0.022f);
            k.Box("Guard", V(0.15f, 0.04f, 0.045f), H("#4A4E57"), V(0f, 0.015f, 0f));
            var outline = new List<Vector2> { P(-0.04f, 0f), P(0.045f, 0f), P(0.055f, 0.36f), P(0.0f, 0.46f) };
            for (int i = 5; i >= 0; i--) outline.AddRange(new[] { P(-0.045f, 0.06f + 0.065f * i + 0.033f), P(-0.07f, 0.06f + 0.065f * i + 0.016f) });
            Blade(k, outline.ToArray(), 0.024f, H("#6E737D"), 0.035f);
        }),
        ("PP_SWD_013", k =>
        {
            // a halberd: an axe head, a spike above it and a hook behind
            Pole(k, -0.32f, 0.9f, 0.018f, Wood);
            Blade(k, Straight(0.03f, 0.18f, 0.08f), 0.015f, Steel, 0.56f);
            k.Slab("Axe", new[] { P(0f, -0.06f), P(0.06f, -0.09f), P(0.13f, -0.06f), P(0.15f, 0.04f), P(0.13f, 0.12f), P(0.06f, 0.1f), P(0f, 0.06f) }, 0.016f, Steel, V(0f, 0.5f, 0f));
            k.Slab("Hook", new[] { P(0f, -0.02f), P(-0.1f, 0.0f), P(-0.12f, 0.06f), P(-0.08f, 0.03f), P(0f, 0.03f) }, 0.016f, DarkSteel, V(0f, 0.5f, 0f));
        }),
        ("PP_SWD_014", k =>
        {
            // moonshadow: a curved blade of dusk with a crescent guard
            Grip(k, 0.14f, Wrap, 0.018f);
            k.Slab("Tsuba", Crescent(0.06f, 0.045f, 0.02f), 0.02f, Gold, V(0f, 0.01f, 0f), V(-90f, 0f, 0f));
            Blade(k, Curved(0.034f, 0.5f, 0.07f), 0.014f, H("#6C5AA8"), 0.022f);
        }),
        ("PP_SWD_015", k =>
        {
            // keen edge: a rapier, a needle of a blade over a cup guard and a knuckle bow
            Grip(k, 0.11f, Wrap, 0.015f);
            k.Ball("Pommel", 0.025f, Gold, V(0f, -0.12f, 0f));
            k.Lathe("Cup", new[] { P(0.015f, -0.02f), P(0.055f, 0.0f), P(0.065f, 0.03f), P(0.06f, 0.035f) }, Gold, V(0f, 0f, 0f), null, 14);
            Bend(k, "KnuckleBow", V(0.0f, -0.045f, 0f), 0.07f, -80f, 80f, 0.007f, Gold, 6, V(0f, 90f, 0f));
            Blade(k, new[] { P(-0.011f, 0f), P(0.011f, 0f), P(0.006f, 0.5f), P(0f, 0.56f), P(-0.006f, 0.5f) }, 0.01f, Steel, 0.035f);
        }),
        ("PP_SWD_016", k =>
        {
            // an exorcist blade: paper charms hang from its guard, a ring for a pommel
            Grip(k, 0.12f, H("#F2EEE2"), 0.018f);
            k.Ring("RingPommel", 0.03f, 0.008f, Gold, V(0f, -0.155f, 0f), V(0f, 0f, 90f));
            k.Box("Guard", V(0.12f, 0.025f, 0.03f), H("#C0392B"), V(0f, 0.012f, 0f));
            Blade(k, Straight(0.05f, 0.44f, 0.06f), 0.016f, H("#F1F4F8"), 0.025f);
            foreach (float x in new[] { -0.05f, 0.05f })
            {
                k.Box("Charm", V(0.03f, 0.1f, 0.004f), H("#FBF4DC"), V(x, -0.04f, 0.02f));
                k.Box("CharmMark", V(0.008f, 0.06f, 0.005f), H("#C0392B"), V(x, -0.04f, 0.022f));
            }
        }),
        ("PP_SWD_017", k =>
        {
            // a thunder spear: the head is a bolt of lightning
            Pole(k, -0.3f, 0.8f, 0.017f, H("#3E3A52"));
            k.Slab("Bolt", new[] { P(-0.01f, 0f), P(0.04f, 0f), P(0.015f, 0.1f), P(0.06f, 0.1f), P(-0.01f, 0.3f), P(0.01f, 0.15f), P(-0.035f, 0.15f) }, 0.02f, H("#F5D33A"), V(0f, 0.5f, 0f));
        }),
        ("PP_SWD_018", k =>
        {
            // morning mist: a blade clear as mist over a flower of a guard
            Grip(k, 0.12f, H("#DDE6EE"), 0.017f);
            for (int i = 0; i < 5; i++)
            {
                float a = i * 72f;
                k.Ball("Petal", 0.03f, H("#BFE4F5"), V(0.04f * MathF.Cos(a * MathF.PI / 180f), 0.012f, 0.04f * MathF.Sin(a * MathF.PI / 180f)), V(1f, 0.35f, 1f));
            }
            Blade(k, new[] { P(-0.028f, 0f), P(0.028f, 0f), P(0.024f, 0.36f), P(0f, 0.5f), P(-0.024f, 0.36f) }, 0.014f, H("#CDEBFF") with { A = 0.62f }, 0.024f);
        }),
        ("PP_SWD_019", k =>
        {
            // a crescent glaive: a pole crowned with a crescent moon
            Pole(k, -0.3f, 0.84f, 0.017f, DarkWood);
            k.Slab("Crescent", Crescent(0.14f, 0.1f, 0.05f), 0.018f, Steel, V(0f, 0.63f, 0f));
        }),
        ("PP_SWD_020", k =>
        {
            // the oni slayer: a great long curved blade on a red-wrapped grip
            Grip(k, 0.18f, H("#A5202A"), 0.02f);
            k.Lathe("Tsuba", new[] { P(0.06f, -0.01f), P(0.06f, 0.01f) }, H("#1C1A1A"), V(0f, 0.012f, 0f), null, 6);
            Blade(k, Curved(0.045f, 0.66f, 0.1f), 0.016f, Steel, 0.025f);
        }),
        ("PP_SWD_021", k =>
        {
            // the heaven spear: a long spear with a golden head and white wings at its socket
            Pole(k, -0.3f, 0.88f, 0.016f, H("#F3EFE3"));
            Blade(k, new[] { P(-0.04f, 0f), P(0.04f, 0f), P(0.05f, 0.08f), P(0f, 0.24f), P(-0.05f, 0.08f) }, 0.016f, Gold, 0.58f);
            foreach (float side in new[] { -1f, 1f })
            {
                k.Slab("Wing", new[] { P(0f, 0f), P(0.1f * side, 0.06f), P(0.15f * side, 0.12f), P(0.1f * side, 0.02f), P(0.08f * side, -0.04f) }, 0.01f, H("#FFFFFF"), V(0f, 0.52f, 0f));
            }
        }),
        ("PP_SWD_022", k =>
        {
            // windcutter: a blade that ripples like wind, with a swirl for a guard
            Grip(k, 0.12f, Leather, 0.019f);
            k.Ring("Swirl", 0.05f, 0.012f, H("#3BB2A0"), V(0f, 0.01f, 0f));
            var outline = new List<Vector2>();
            for (int i = 0; i <= 8; i++) outline.Add(P(0.03f + 0.012f * MathF.Sin(i * MathF.PI / 2f), 0.05f * i));
            outline.Add(P(0f, 0.48f));
            for (int i = 8; i >= 0; i--) outline.Add(P(-0.03f - 0.012f * MathF.Sin(i * MathF.PI / 2f + MathF.PI), 0.05f * i));
            Blade(k, outline.ToArray(), 0.016f, H("#9FE3D6"), 0.02f);
        }),
        ("PP_SWD_023", k =>
        {
            // a tornado glaive: a short staff with a blade at each end, bound in spiral rings
            k.Cylinder("Staff", 0.017f, 0.5f, H("#3F6E8C"), V(0f, -0.25f, 0f), null, 10);
            for (int i = 0; i < 4; i++) k.Ring("Bind", 0.02f, 0.006f, H("#BFE1F0"), V(0f, -0.15f + 0.1f * i, 0f), V(12f, 0f, 12f));
            var blade = new[] { P(-0.02f, 0f), P(0.03f, 0f), P(0.07f, 0.1f), P(0f, 0.22f), P(0.01f, 0.08f) };
            k.Slab("BladeUp", blade, 0.016f, Steel, V(0f, 0.25f, 0f));
            k.Slab("BladeDown", blade, 0.016f, Steel, V(0f, -0.25f, 0f), V(0f, 0f, 180f));
        }),
        ("PP_SWD_024", k =>
        {
            // crimson leaf: a leaf-shaped blade with its midrib, on a green guard
            Grip(k, 0.11f, DarkWood, 0.018f);
            k.Slab("Guard", new[] { P(-0.07f, 0f), P(0f, -0.02f), P(0.07f, 0f), P(0f, 0.03f) }, 0.03f, H("#5E8F3A"), V(0f, 0f, 0f));
            var leaf = new List<Vector2>();
            for (int i = 0; i <= 10; i++)
            {
                float t = i / 10f;
                leaf.Add(P(0.06f * MathF.Sin(t * MathF.PI) * (1f - 0.3f * t), 0.4f * t));
            }
            for (int i = 9; i >= 1; i--)
            {
                float t = i / 10f;
                leaf.Add(P(-0.06f * MathF.Sin(t * MathF.PI) * (1f - 0.3f * t), 0.4f * t));
            }
            Blade(k, leaf.ToArray(), 0.016f, H("#C9302C"), 0.02f);
            k.Box("Midrib", V(0.008f, 0.34f, 0.02f), H("#7E1B18"), V(0f, 0.19f, 0f));
        }),
        ("PP_SWD_025", k =>
        {
            // the warrior's ward: a broad sword behind a great dish of a guard
            Grip(k, 0.12f, Leather, 0.02f);
            k.Ball("Pommel", 0.03f, DarkSteel, V(0f, -0.13f, 0f));
            k.Lathe("Ward", new[] { P(0.02f, -0.04f), P(0.08f, -0.02f), P(0.095f, 0.02f), P(0.09f, 0.03f) }, H("#B07A3A"), V(0f, 0f, 0f), null, 16);
            Blade(k, Straight(0.075f, 0.42f, 0.05f), 0.02f, Steel, 0.03f);
        }),
        ("PP_SWD_026", k =>
        {
            // dragonbane: a massive sword, teeth of gold along its guard
            Grip(k, 0.16f, H("#4A2A1A"), 0.024f);
            k.Ball("Pommel", 0.035f, Gold, V(0f, -0.175f, 0f));
            k.Box("Guard", V(0.2f, 0.045f, 0.05f), Gold, V(0f, 0.015f, 0f));
            foreach (float x in new[] { -0.09f, -0.045f, 0.045f, 0.09f }) k.Cone("Fang", 0.015f, 0.06f, H("#F6EFD8"), V(x, 0.035f, 0f));
            Blade(k, Straight(0.1f, 0.56f, 0.1f), 0.026f, H("#C3C8D2"), 0.038f);
        }),
        ("PP_SWD_027", k =>
        {
            // cloudpiercer: a lance, a long cone behind a round shield of a vamplate and a puff of cloud
            Grip(k, 0.16f, H("#3C5A8C"), 0.02f);
            k.Lathe("Vamplate", new[] { P(0.02f, -0.03f), P(0.085f, 0.0f), P(0.02f, 0.02f) }, H("#E9F0FA"), V(0f, 0.02f, 0f), null, 16);
            k.Cone("Lance", 0.045f, 0.62f, H("#AFC6E8"), V(0f, 0.04f, 0f), null, 14);
            foreach (var c in new[] { V(-0.05f, 0.05f, 0.02f), V(0.05f, 0.06f, 0.02f), V(0f, 0.08f, 0.04f) }) k.Ball("Cloud", 0.035f, H("#FFFFFF"), c);
        }),
    };

    // ---- the parts every blade has ----

    private static void Grip(ItemKit k, float length, Color color, float radius)
    {
        k.Cylinder("Grip", radius, length, color, V(0f, -length + 0.01f, 0f), null, 10);
    }

    private static void Pole(ItemKit k, float from, float length, float radius, Color color) =>
        k.Cylinder("Shaft", radius, length, color, V(0f, from, 0f), null, 10);

    private static void Blade(ItemKit k, Vector2[] outline, float thickness, Color color, float from) =>
        k.Slab("Blade", outline, thickness, color, V(0f, from, 0f));

    /// <summary>A straight double-edged blade: width, length and the length of its point.</summary>
    private static Vector2[] Straight(float width, float length, float point)
    {
        float w = width / 2f;
        return new[] { P(-w, 0f), P(w, 0f), P(w, length - point), P(0f, length), P(-w, length - point) };
    }

    private static Vector2[] RoundTip(float width, float length)
    {
        float w = width / 2f;
        var outline = new List<Vector2> { P(-w, 0f), P(w, 0f) };
        outline.AddRange(ShapeMeshes.Arc(P(0f, length - w), w, 0f, 180f, 6));
        return outline.ToArray();
    }

    /// <summary>A single-edged blade bending back towards its point (a katana's curve).</summary>
    private static Vector2[] Curved(float width, float length, float bend)
    {
        var back = new List<Vector2>();
        var edge = new List<Vector2>();
        const int steps = 10;
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps;
            float shift = -bend * t * t;
            float w = width * (1f - 0.35f * t);
            edge.Add(P(shift + w / 2f, length * t));
            back.Add(P(shift - w / 2f, length * t));
        }
        // the point: the edge sweeps up to the back
        edge[^1] = P(-bend - width * 0.2f, length + 0.03f);
        back.Reverse();
        edge.AddRange(back.Skip(1));
        return edge.ToArray();
    }

    /// <summary>A crescent: the outer arc of one circle less an inner one shifted up.</summary>
    private static Vector2[] Crescent(float outer, float inner, float shift)
    {
        var points = new List<Vector2>();
        points.AddRange(ShapeMeshes.Arc(P(0f, 0f), outer, 200f, 340f, 10));
        var inside = ShapeMeshes.Arc(P(0f, shift), inner, 335f, 205f, 10).ToList();
        points.AddRange(inside);
        // the crescent's horns rise: lift the outline so its low point sits on the socket
        float low = points.Min(p => p.Y);
        return points.Select(p => p - P(0f, low)).ToArray();
    }

    private static void Sun(ItemKit k, float radius, int rays, Color color, Vector3 at)
    {
        var outline = new List<Vector2>();
        for (int i = 0; i < rays * 2; i++)
        {
            float a = i * MathF.PI / rays;
            float r = i % 2 == 0 ? radius : radius * 0.6f;
            outline.Add(P(MathF.Cos(a) * r, MathF.Sin(a) * r));
        }
        k.Slab("Sun", outline.ToArray(), 0.02f, color, at, V(90f, 0f, 0f));
    }

    /// <summary>A bent rod: short capsules along an arc in the x/y plane, turned as asked.</summary>
    public static void Bend(ItemKit k, string name, Vector3 centre, float radius, float fromDegrees, float toDegrees, float tube, Color color, int steps, Vector3? euler = null)
    {
        var node = k.Node(name, centre, euler);
        var points = ShapeMeshes.Arc(Vector2.Zero, radius, fromDegrees, toDegrees, steps).ToArray();
        for (int i = 0; i + 1 < points.Length; i++)
        {
            var a = points[i];
            var b = points[i + 1];
            var d = b - a;
            float len = d.Length();
            float angle = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI - 90f;
            k.Piece(name + "Part", Mesh.Capsule(tube, len + tube * 2f, 8), color, new Vector3(a, 0f), new Vector3(0f, 0f, angle), null, node)
                .Transform.LocalPosition = new Vector3(a, 0f) - Rotate(new Vector2(0f, tube), angle);
        }
    }

    private static Vector3 Rotate(Vector2 v, float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        return new Vector3(v.X * MathF.Cos(r) - v.Y * MathF.Sin(r), v.X * MathF.Sin(r) + v.Y * MathF.Cos(r), 0f);
    }

    private static void Umbrella(ItemKit k)
    {
        // a furled umbrella: a hooked handle, the folded canopy round the shaft, a strap and a point
        var shaft = H("#4A4A52");
        k.Cylinder("Shaft", 0.011f, 0.7f, shaft, V(0f, -0.12f, 0f), null, 8);
        Bend(k, "Hook", V(0.045f, -0.12f, 0f), 0.045f, 180f, 360f, 0.014f, H("#8A4B2A"), 6);
        k.Lathe("Canopy", new[] { P(0.012f, 0.1f), P(0.05f, 0.2f), P(0.062f, 0.3f), P(0.045f, 0.44f), P(0.012f, 0.55f) }, H("#D93B4A"), V(0f, 0f, 0f), null, 8);
        k.Ring("Strap", 0.056f, 0.01f, H("#F4F1EA"), V(0f, 0.3f, 0f));
        k.Cone("Point", 0.01f, 0.06f, shaft, V(0f, 0.58f, 0f), null, 8);
    }
}
