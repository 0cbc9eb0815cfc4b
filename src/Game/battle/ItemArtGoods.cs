/*
 * Builds small 3D models for goods out of primitive solids: cylinders, boxes, balls, rings, lathed
 * profiles and flat outlines given thickness. The table pairs an item name and art kind with a
 * builder, which receives an ItemKit and adds named, coloured parts to it. Arrow and Garment are
 * also open to callers outside the table, the first with a place and parent node, the second with
 * a costume's name. The builders keep no state between calls, so a model depends on its arguments,
 * the literals here and, for a garment, the costume's style. Curved outlines come from
 * ShapeMeshes.Arc, ItemArtSwords.Bend and ItemArtShields.Heart.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.SceneGraph;

namespace Game.Battle;

/// <summary>
/// The bow, the arrows, the food, the gold, the cards, the love and the clothes, one model each,
/// built standing as they would be held or set down.
/// </summary>
public static class ItemArtGoods
{
    private static Vector3 V(float x, float y, float z) => new(x, y, z);
    private static Vector2 P(float x, float y) => new(x, y);
    /// <summary>
    /// A string that FromHex answers with null turns white instead of failing, so a mistyped colour
    /// shows up as a white part.
    /// </summary>
    private static Color H(string hex) => Color.FromHex(hex) ?? Color.White;

    /// <summary>
    /// A builder in this table takes only the kit, so the arrows and cards use lambdas to fix their
    /// extra arguments. The four arrows share one method and differ in head number, 0 to 3, and in
    /// two colours.
    /// </summary>
    public static readonly (string Name, EItemArt Kind, Action<ItemKit> Build)[] All =
    {
        (Player.BowPrefabName, EItemArt.Bow, Bow),
        ("PP_ARW_001", EItemArt.Arrow, k => Arrow(k, Vector3.Zero, 0, H("#8C7A66"), H("#8A5A32"))),
        ("PP_ARW_002", EItemArt.Arrow, k => Arrow(k, Vector3.Zero, 1, H("#B6BCC6"), H("#F4F1EA"))),
        ("PP_ARW_003", EItemArt.Arrow, k => Arrow(k, Vector3.Zero, 2, H("#DCE3EC"), H("#D8343A"))),
        ("PP_ARW_004", EItemArt.Arrow, k => Arrow(k, Vector3.Zero, 3, H("#24242A"), H("#F08A2A"))),
        ("PP_FOD_001", EItemArt.Food, RiceBall),
        ("PP_FOD_002", EItemArt.Food, Dumplings),
        ("PP_FOD_003", EItemArt.Food, Hamburger),
        ("PP_FOD_004", EItemArt.Food, Ramen),
        ("PP_FOD_005", EItemArt.Food, Sushi),
        ("PP_FOD_006", EItemArt.Food, FeastBox),
        ("PP_MNY_001", EItemArt.Money, Gold),
        ("PP_CRD_001", EItemArt.Card, k => Card(k, false)),
        ("PP_SHP_001", EItemArt.Card, k => Card(k, true)),
        ("PP_MIS_001", EItemArt.Love, Love),
    };

    private static void Bow(ItemKit k)
    {
        // a bow standing in the hand: the limbs bend forward, the string runs straight behind
        var wood = H("#8A5530");
        // The arc is centred behind the hand at z -0.18, and the -90 degree turn swings its plane
        // so that the middle of the bow points to +z. With radius 0.3 that middle lies at z 0.12,
        // where the grip is placed.
        ItemArtSwords.Bend(k, "Limb", V(0f, 0f, -0.18f), 0.3f, -38f, 38f, 0.014f, wood, 8, V(0f, -90f, 0f));
        // The limb tips are worked out from the same radius, angle and centre as the bend: y is
        // about 0.185 and z about 0.056. Change the bend and these two lines must follow, or the
        // string no longer meets the limbs.
        float tipY = 0.3f * MathF.Sin(38f * MathF.PI / 180f);
        float tipZ = -0.18f + 0.3f * MathF.Cos(38f * MathF.PI / 180f);
        // A cylinder grows upwards from its position, so the string starts at the lower tip and is
        // twice tipY long, about 0.37.
        k.Cylinder("String", 0.003f, tipY * 2f, H("#F4F1EA"), V(0f, -tipY, tipZ - 0.005f), null, 4);
        k.Cylinder("Grip", 0.02f, 0.07f, H("#3B2A1E"), V(0f, -0.035f, 0.12f), null, 8);
    }

    /// <summary>An arrow along +y: shaft, head of its kind (stone, iron, needle, bomb) and three feathers.</summary>
    public static void Arrow(ItemKit k, Vector3 at, int head, Color headColor, Color feathers, SceneObject? parent = null)
    {
        // All parts hang from this node, so their offsets are relative to the arrow's middle and
        // the whole arrow moves with it.
        var node = k.Node("Arrow", at, null, parent);
        // The shaft runs from y -0.23 to 0.23, and the heads below are placed by that upper end.
        k.Cylinder("Shaft", 0.009f, 0.46f, H("#C8A070"), V(0f, -0.23f, 0f), null, 6, node);
        switch (head)
        {
            case 0:
                k.Slab("Head", new[] { P(-0.025f, 0f), P(0.025f, 0f), P(0f, 0.07f) }, 0.012f, headColor, V(0f, 0.23f, 0f), null, node);
                break;
            case 1:
                k.Slab("Head", new[] { P(-0.04f, -0.01f), P(-0.01f, 0.01f), P(0.01f, 0.01f), P(0.04f, -0.01f), P(0f, 0.09f) }, 0.012f, headColor, V(0f, 0.23f, 0f), null, node);
                break;
            case 2:
                k.Cone("Head", 0.014f, 0.13f, headColor, V(0f, 0.225f, 0f), null, 8, node);
                break;
            // Any number other than 0, 1 or 2 gives the bomb. Its centre at 0.27 less its radius
            // of 0.04 rests it on the shaft's end at 0.23.
            default:
                k.Ball("Bomb", 0.04f, headColor, V(0f, 0.27f, 0f), null, node);
                k.Cylinder("Fuse", 0.006f, 0.03f, H("#E8C078"), V(0.02f, 0.3f, 0f), new Vector3(0f, 0f, -30f), 4, node);
                break;
        }
        for (int i = 0; i < 3; i++)
        {
            // The vane's outline starts on the node's own axis, so turning the node by 0, 120 and
            // 240 degrees spreads the three feathers evenly round the shaft.
            var fin = k.Node("Feather", V(0f, -0.21f, 0f), new Vector3(0f, 120f * i, 0f), node);
            k.Slab("Vane", new[] { P(0f, 0f), P(0.035f, 0.015f), P(0.035f, 0.08f), P(0f, 0.09f) }, 0.004f, feathers, Vector3.Zero, null, fin);
        }
    }

    private static void RiceBall(ItemKit k)
    {
        // a rice ball: a rounded white triangle wrapped in a band of seaweed
        var outline = new List<Vector2>();
        // Each corner is a 120 degree arc that starts at the angle where the one before it ended:
        // 30 to 150, 150 to 270, 270 to 390. The order matters, since the straight sides are just
        // the joins between successive arcs.
        foreach (var (c, from) in new[] { (P(0f, 0.13f), 30f), (P(-0.1f, -0.04f), 150f), (P(0.1f, -0.04f), 270f) })
        {
            outline.AddRange(ShapeMeshes.Arc(c, 0.05f, from, from + 120f, 4));
        }
        k.Slab("Rice", outline.ToArray(), 0.11f, H("#FBFAF3"), V(0f, 0.08f, 0f));
        // Slightly deeper than the rice, 0.116 against 0.11, so the band stands out in front and
        // behind instead of sharing a surface with it.
        k.Box("Nori", V(0.12f, 0.07f, 0.116f), H("#24352A"), V(0f, 0.035f, 0f));
        k.Ball("Plum", 0.018f, H("#D8343A"), V(0f, 0.15f, 0.05f));
    }

    private static void Dumplings(ItemKit k)
    {
        // three sweet dumplings on a stick: pink, white and green
        k.Cylinder("Stick", 0.007f, 0.36f, H("#D8B078"), V(0f, -0.05f, 0f), null, 6);
        var colours = new[] { H("#F6A3B8"), H("#FAF6EC"), H("#9CCB7A") };
        // The balls are placed from the bottom up while the colours are listed from the top down,
        // hence 2 - i: green lowest, pink highest. Centres 0.1 apart with a radius of 0.055 make
        // neighbours overlap by 0.01.
        for (int i = 0; i < 3; i++) k.Ball("Dango", 0.055f, colours[2 - i], V(0f, 0.05f + 0.1f * i, 0f));
    }

    private static void Hamburger(ItemKit k)
    {
        // a hamburger: bun, lettuce, cheese, patty, bun, sesame on top
        k.Lathe("BunBottom", new[] { P(0f, 0f), P(0.12f, 0.005f), P(0.125f, 0.03f), P(0f, 0.035f) }, H("#D9A05A"), V(0f, 0f, 0f), null, 18);
        k.Cylinder("Patty", 0.128f, 0.035f, H("#6A3A20"), V(0f, 0.035f, 0f), null, 18);
        // Turned by 45 degrees, the square reaches about 0.141 at its corners, past the patty's
        // radius of 0.128, so the corners poke out.
        k.Box("Cheese", V(0.2f, 0.012f, 0.2f), H("#F5C930"), V(0f, 0.075f, 0f), new Vector3(0f, 45f, 0f));
        k.Ring("Lettuce", 0.12f, 0.015f, H("#72C24A"), V(0f, 0.085f, 0f));
        k.Lathe("BunTop", new[] { P(0.125f, 0f), P(0.12f, 0.04f), P(0.08f, 0.085f), P(0f, 0.1f) }, H("#E0A95E"), V(0f, 0.09f, 0f), null, 18);
        for (int i = 0; i < 5; i++)
        {
            float a = i * 2f * MathF.PI / 5f;
            k.Ball("Sesame", 0.01f, H("#FBF3DA"), V(0.06f * MathF.Cos(a), 0.175f, 0.06f * MathF.Sin(a)), V(1f, 0.5f, 1.4f));
        }
    }

    private static void Ramen(ItemKit k)
    {
        // a bowl of ramen with noodles, an egg, a fish cake and chopsticks across it
        k.Lathe("Bowl", new[] { P(0.06f, 0f), P(0.1f, 0.02f), P(0.16f, 0.1f), P(0.15f, 0.105f), P(0.09f, 0.03f), P(0f, 0.03f) }, H("#C8342E"), V(0f, 0f, 0f), null, 20);
        // The radius has to fall within the bowl's wall: at the soup's surface, y 0.095, the inner
        // side is at about 0.142, so 0.145 closes the gap without showing outside.
        k.Cylinder("Soup", 0.145f, 0.01f, H("#E2A24E"), V(0f, 0.085f, 0f), null, 20);
        for (int i = 0; i < 3; i++) k.Ring("Noodles", 0.05f + 0.02f * i, 0.008f, H("#F6E08A"), V(-0.02f, 0.097f, 0f));
        k.Ball("Egg", 0.035f, H("#FFFFFF"), V(0.06f, 0.1f, 0.04f), V(1f, 0.5f, 1.3f));
        k.Ball("Yolk", 0.018f, H("#F5A623"), V(0.06f, 0.115f, 0.04f), V(1f, 0.4f, 1f));
        k.Cylinder("FishCake", 0.03f, 0.012f, H("#FFFFFF"), V(-0.06f, 0.095f, 0.05f), null, 12);
        k.Ring("FishCakeSwirl", 0.016f, 0.005f, H("#F06A8E"), V(-0.06f, 0.108f, 0.05f));
        // A cylinder starts upright, so the -75 degree roll lays the sticks nearly flat, leading
        // from the rim at -x across the bowl.
        foreach (float x in new[] { -0.012f, 0.012f }) k.Cylinder("Chopstick", 0.006f, 0.38f, H("#9A6A3A"), V(x - 0.16f, 0.13f, -0.08f), new Vector3(0f, 20f, -75f), 6);
    }

    private static void Sushi(ItemKit k)
    {
        // two pieces of sushi on a wooden board: salmon and tuna
        k.Box("Board", V(0.3f, 0.03f, 0.16f), H("#C89A60"), V(0f, 0.015f, 0f));
        foreach (float side in new[] { -1f, 1f }) k.Box("BoardFoot", V(0.03f, 0.03f, 0.16f), H("#9E7440"), V(0.12f * side, -0.015f, 0f));
        for (int i = 0; i < 2; i++)
        {
            float x = i == 0 ? -0.065f : 0.065f;
            k.Box("Rice", V(0.1f, 0.05f, 0.07f), H("#FBFAF3"), V(x, 0.055f, 0f));
            // A half circle with a short skirt below it, squashed to 0.35 of its height: 0.06
            // becomes 0.021. Placed at y 0.08, the top of the rice, the skirt sinks 0.0035 into
            // it, and the topping overhangs the rice by 0.01 at either end.
            k.Slab("Topping", ShapeMeshes.Arc(Vector2.Zero, 0.06f, 0f, 180f, 8).Append(P(-0.06f, -0.01f)).Append(P(0.06f, -0.01f)).Select(p => new Vector2(p.X, p.Y * 0.35f)).ToArray(),
                0.08f, i == 0 ? H("#F58A5A") : H("#C7283A"), V(x, 0.08f, 0f));
            if (i == 0) for (int s = -1; s <= 1; s++) k.Box("Fat", V(0.008f, 0.02f, 0.082f), H("#FFE0CC"), V(x + s * 0.025f, 0.088f, 0f), new Vector3(0f, 0f, 20f));
        }
    }

    private static void FeastBox(ItemKit k)
    {
        // a feast box: two lacquered tiers under a lid, tied with a cloth knot on top
        var black = H("#1C1518");
        var red = H("#B52630");
        k.Box("TierLow", V(0.22f, 0.09f, 0.22f), black, V(0f, 0.045f, 0f));
        // Hides the joint: the lower tier ends at y 0.09 and the upper one starts at 0.095, and
        // this slightly wider band covers 0.0825 to 0.0975.
        k.Box("Band", V(0.225f, 0.015f, 0.225f), red, V(0f, 0.09f, 0f));
        k.Box("TierHigh", V(0.22f, 0.09f, 0.22f), black, V(0f, 0.14f, 0f));
        k.Box("Lid", V(0.23f, 0.025f, 0.23f), red, V(0f, 0.195f, 0f));
        k.Cylinder("Crest", 0.035f, 0.005f, H("#E9C04F"), V(0f, 0.207f, 0f), null, 16);
        k.Box("Cloth", V(0.24f, 0.02f, 0.05f), H("#5B7FD6"), V(0f, 0.21f, 0f));
        k.Ball("Knot", 0.04f, H("#5B7FD6"), V(0f, 0.23f, 0f), V(1.4f, 0.8f, 1f));
    }

    private static void Gold(ItemKit k)
    {
        // a little heap of gold coins, one standing
        var gold = H("#F2C230");
        var spots = new[] { V(0f, 0f, 0f), V(0.07f, 0f, 0.03f), V(-0.06f, 0f, 0.04f), V(0.01f, 0f, -0.07f), V(0.02f, 0.02f, 0.01f), V(-0.02f, 0.04f, 0.0f) };
        // The tilt is derived from x so that the coins lie unevenly yet the same in every build.
        // The remainder keeps its sign: x 0.07 gives 28 % 10 = 8 degrees, x -0.06 gives -4.
        foreach (var s in spots) k.Cylinder("Coin", 0.05f, 0.018f, gold, s, new Vector3(4f * s.X * 100f % 10f, 0f, 0f), 16);
        k.Cylinder("Upright", 0.055f, 0.02f, H("#F7D45A"), V(0.05f, 0.055f, -0.02f), new Vector3(80f, 20f, 0f), 16);
        k.Box("Mark", V(0.03f, 0.004f, 0.03f), H("#C7951C"), V(-0.02f, 0.062f, 0f), new Vector3(0f, 45f, 0f));
    }

    private static void Card(ItemKit k, bool mystery)
    {
        // a monster card standing: a framed face with a star; the shop's mystery card bears a question mark
        var back = mystery ? H("#7B3FB5") : H("#FBF4E2");
        // The three slabs share a centre, and each is smaller but 0.004 thicker than the last, so
        // the inner one shows on both faces with the outer ones as its border.
        k.Slab("Card", Rounded(0.2f, 0.28f, 0.025f), 0.012f, back, V(0f, 0.14f, 0f));
        k.Slab("Frame", Rounded(0.17f, 0.25f, 0.02f), 0.016f, mystery ? H("#F2C230") : H("#6A4FB5"), V(0f, 0.14f, 0f));
        k.Slab("Inset", Rounded(0.15f, 0.23f, 0.018f), 0.02f, mystery ? H("#4A2478") : H("#FFFFFF"), V(0f, 0.14f, 0f));
        if (mystery)
        {
            // The hook sweeps from 200 degrees over the top to -90, ending at y 0.14, exactly
            // where the stem's upper edge begins.
            ItemArtSwords.Bend(k, "Question", V(0f, 0.175f, 0.012f), 0.035f, 200f, -90f, 0.01f, H("#F2C230"), 8);
            k.Box("QuestionStem", V(0.018f, 0.03f, 0.02f), H("#F2C230"), V(0f, 0.125f, 0.012f));
            k.Ball("QuestionDot", 0.012f, H("#F2C230"), V(0f, 0.09f, 0.012f));
        }
        else
        {
            var star = new List<Vector2>();
            for (int i = 0; i < 10; i++)
            {
                // Starting at 90 degrees puts a point at the top. Ten steps of 36 degrees
                // alternate the outer and inner radius, which gives five points.
                float a = MathF.PI / 2f + i * MathF.PI / 5f;
                float r = i % 2 == 0 ? 0.055f : 0.022f;
                star.Add(P(MathF.Cos(a) * r, MathF.Sin(a) * r));
            }
            k.Slab("Star", star.ToArray(), 0.025f, H("#F2C230"), V(0f, 0.15f, 0f));
        }
    }

    /// <summary>
    /// Outlines a rectangle centred on the origin, joining four quarter arcs anticlockwise from the
    /// top right. The corner must not exceed half the shorter side, or the arc centres pass each
    /// other and the outline crosses itself.
    /// </summary>
    private static Vector2[] Rounded(float width, float height, float corner)
    {
        float w = width / 2f, h = height / 2f;
        var points = new List<Vector2>();
        points.AddRange(ShapeMeshes.Arc(P(w - corner, h - corner), corner, 0f, 90f, 3));
        points.AddRange(ShapeMeshes.Arc(P(-w + corner, h - corner), corner, 90f, 180f, 3));
        points.AddRange(ShapeMeshes.Arc(P(-w + corner, -h + corner), corner, 180f, 270f, 3));
        points.AddRange(ShapeMeshes.Arc(P(w - corner, -h + corner), corner, 270f, 360f, 3));
        return points.ToArray();
    }

    private static void Love(ItemKit k)
    {
        // the love pick-up: a plump heart with a shine
        k.Slab("Heart", ItemArtShields.Heart(0.3f), 0.09f, H("#FF4F77"), V(0f, 0.15f, 0f));
        // Centred on the heart's front face, half of its 0.09 thickness, and flattened so that it
        // bulges only a little.
        k.Ball("Shine", 0.03f, H("#FFD3DE"), V(-0.06f, 0.2f, 0.045f), V(1.3f, 1f, 0.4f));
    }

    /// <summary>A costume as a garment: its top, cut as the costume's sleeves are, with its collar, belt and lower part in its colours.</summary>
    public static void Garment(ItemKit k, string costume)
    {
        // An unknown costume name adds nothing to the kit and raises no error.
        if (!PlayerCostumes.All.TryGetValue(costume, out var c)) return;
        var s = c.Style;
        bool sleeveless = s.Sleeves == ESleeve.None;
        float sleeve = s.Sleeves switch { ESleeve.None => 0f, ESleeve.Short => 0.08f, ESleeve.Long => 0.17f, _ => 0.19f };
        // See-through cloth is kept at an alpha of 0.55 or more so the garment stays visible: 0.3
        // becomes 0.55, while 0.8 is left alone. The lower part follows the same rule.
        var top = s.Top.A < 0.999f ? s.Top with { A = Math.Max(s.Top.A, 0.55f) } : s.Top;
        // The outline runs clockwise from the left of the neck, and the pieces added below must
        // stay in that order or its edges cross.
        var outline = new List<Vector2> { P(-0.05f, 0.2f), P(0f, 0.17f), P(0.05f, 0.2f), P(0.1f, 0.19f) };
        // Cuff outside, cuff inside, then armpit. A longer sleeve also hangs lower: 0.17 puts the
        // outer cuff at (0.27, 0.055) and the inner at (0.24, -0.002).
        if (!sleeveless) outline.AddRange(new[] { P(0.1f + sleeve, 0.14f - sleeve * 0.5f), P(0.1f + sleeve - 0.03f, 0.1f - sleeve * 0.6f), P(0.1f, 0.12f) });
        outline.AddRange(new[] { P(0.1f, 0f), P(-0.1f, 0f), P(-0.1f, 0.12f) });
        // Mirrors the right sleeve in reverse, since the outline now climbs from the armpit back
        // to the shoulder.
        if (!sleeveless) outline.AddRange(new[] { P(-0.1f - sleeve + 0.03f, 0.1f - sleeve * 0.6f), P(-0.1f - sleeve, 0.14f - sleeve * 0.5f) });
        outline.Add(P(-0.1f, 0.19f));
        k.Slab("Top", outline.ToArray(), 0.05f, top, V(0f, 0.16f, 0f));
        // The collar takes the first colour the style has: neckerchief, then belt, then shoes.
        var accent = s.Neckerchief ?? s.Belt ?? s.Shoes;
        k.Slab("Collar", new[] { P(-0.05f, 0.02f), P(0f, -0.02f), P(0.05f, 0.02f), P(0f, -0.05f) }, 0.056f, accent, V(0f, 0.35f, 0f));
        var low = s.Bottom.A < 0.999f ? s.Bottom with { A = Math.Max(s.Bottom.A, 0.55f) } : s.Bottom;
        float legs = s.Legs is ELegs.Long ? 0.15f : 0.07f;
        // Hangs down from y 0.16, the hem of the top. The point at -0.03 is the crotch, from which
        // the legs part to a gap of 0.03 at the bottom.
        k.Slab("Lower", new[] { P(-0.1f, 0f), P(0.1f, 0f), P(0.1f, -legs), P(0.015f, -legs), P(0f, -0.03f), P(-0.015f, -legs), P(-0.1f, -legs) }, 0.05f, low, V(0f, 0.16f, -0.004f));
        // Covers the seam at y 0.16 and is a little wider and deeper than the cloth, so it shows
        // all round. A style without a belt leaves the seam bare.
        if (s.Belt is { } belt) k.Box("Belt", V(0.205f, 0.02f, 0.058f), belt, V(0f, 0.165f, 0f));
    }
}
