/*
 * Maps a costume model name to two things: a body style, and a delegate that adds the costume's
 * pieces to an outfit kit. The styles are built once, when the table is initialised, while the
 * piece delegates run whenever a recipe is invoked. Recipe looks a name up and returns an action
 * that first has PlayerFigure build the body from the style and then runs the costume's delegate
 * on the same kit. The small helpers shorten the vectors and colours in the table, and TorsoRadius
 * lets bands follow the shape of the chest. After initialisation the code here changes no state of
 * its own, so a recipe can be requested again and run on another kit.
 */
using System.Numerics;
using Engine.Rendering;

namespace Game.Battle;

/// <summary>
/// The costumes the hero can wear, one per costume model name: the body's colours and cut, then the
/// costume's own pieces (hats, capes, collars, armour, tails), each on the node it belongs to.
/// </summary>
public static class PlayerCostumes
{
    /// <summary>
    /// Serves for offsets from a node, for rotations in degrees and for scales, so the argument's
    /// place in the call tells which is meant. In the offsets +y is up, +z is the front of the
    /// figure and +x is the side of the nodes ending in R.
    /// </summary>
    private static Vector3 V(float x, float y, float z) => new(x, y, z);
    /// <summary>
    /// A string that FromHex answers with null turns into white instead of raising an error, so a
    /// mistyped colour shows up as a white piece on the figure.
    /// </summary>
    private static Color H(string hex) => Color.FromHex(hex) ?? Color.White;

    /// <summary>
    /// Short names for the nodes used most in the table. A piece's offset is measured from the node
    /// it is given, so moving a piece to another node means working out its offset again.
    /// </summary>
    private const string Head = PlayerFigure.Head;
    private const string Spine = PlayerFigure.Spine;
    private const string Hips = PlayerFigure.Hips;
    /// <summary>
    /// A node of its own for the necktie, which lets it move apart from the Spine pieces around it.
    /// </summary>
    private const string Tie = PlayerFigure.Tie;

    /// <summary>The costume of each model name: its body style and the pieces it adds.</summary>
    public static readonly IReadOnlyDictionary<string, (BodyStyle Style, Action<OutfitKit>? Extras)> All =
        new Dictionary<string, (BodyStyle, Action<OutfitKit>?)>(StringComparer.Ordinal)
        {
            // Entries are set through the indexer, so a key written twice keeps the later costume
            // without an error, and the ordinal comparer makes case matter. Colours in the style
            // are worked out at initialisation; those inside the delegate are worked out on each
            // run.
            ["CLT_001_Sports"] = (new BodyStyle
            {
                Top = H("#D9263A"), Sleeves = ESleeve.Long, Bottom = H("#D9263A"), Legs = ELegs.Long, Shoes = H("#F4F4F4"), Neckerchief = null,
            }, k =>
            {
                var white = H("#FFFFFF");
                // Chest details sit at about z 0.11 to 0.12, just in front of the torso. A smaller
                // z would sink them into the body.
                k.Box(Spine, "Zip", V(0.012f, 0.24f, 0.01f), white, V(0f, 0.1f, 0.112f));
                k.Cylinder(Spine, "Collar", 0.07f, 0.04f, white, V(0f, 0.24f, 0f));
                foreach (var arm in new[] { PlayerFigure.UpperArmR, PlayerFigure.UpperArmL })
                {
                    // The sign puts the stripe on the outer side of each limb: x is 0.04 on the
                    // right arm and -0.04 on the left. The leg loop below does the same with 0.05.
                    float side = arm == PlayerFigure.UpperArmR ? 1f : -1f;
                    k.Capsule(arm, "Stripe", 0.012f, 0.15f, white, V(0.04f * side, -0.13f, 0f));
                }
                foreach (var leg in new[] { PlayerFigure.ThighR, PlayerFigure.ThighL })
                {
                    float side = leg == PlayerFigure.ThighR ? 1f : -1f;
                    k.Capsule(leg, "Stripe", 0.013f, 0.17f, white, V(0.05f * side, -0.155f, 0f));
                }
                k.Ring(Head, "Headband", 0.232f, 0.022f, white, V(0f, 0.31f, 0f), V(-8f, 0f, 0f));
            }),
            ["CLT_002_Suteteko"] = (new BodyStyle
            {
                Top = H("#F7F5EE"), Sleeves = ESleeve.None, Bottom = H("#E6D7B4"), Legs = ELegs.Knee, Shoes = H("#8A5A2E"), Neckerchief = null,
                HairStyle = EHair.Short,
            }, k =>
            {
                // The last vector is a scale, with null standing for no rotation. A z of 0.88
                // flattens the round band to suit a torso that is wider than it is deep: 0.132 at
                // the sides, about 0.116 at the front.
                k.Cylinder(Spine, "BellyBand", 0.132f, 0.09f, H("#C8352E"), V(0f, -0.02f, 0f), null, V(1f, 1f, 0.88f));
                // The radius is 0.002 larger than the belly band's, which keeps the stripe outside
                // it. Widening the band means widening this too.
                k.Cylinder(Spine, "BandStripe", 0.134f, 0.02f, H("#F2C14E"), V(0f, 0.025f, 0f), null, V(1f, 1f, 0.88f));
                k.Box(Head, "Towel", V(0.5f, 0.05f, 0.1f), H("#FFFFFF"), V(0f, 0.36f, 0.02f), V(0f, 0f, -8f));
            }),
            ["CLT_003_Camouflage"] = (new BodyStyle
            {
                Top = H("#66713E"), Sleeves = ESleeve.Long, Bottom = H("#5A6338"), Legs = ELegs.Long, Shoes = H("#2B2520"), Neckerchief = null,
            }, k =>
            {
                var dark = H("#3C4425");
                var brown = H("#7A5C3A");
                // A ball squashed to half its depth makes a patch that bulges slightly from the
                // cloth. Several pieces on this node share the name "Patch", so a name does not
                // identify a single piece.
                k.Ball(Spine, "Patch", 0.05f, dark, V(0.07f, 0.12f, 0.085f), V(1.3f, 0.8f, 0.5f));
                k.Ball(Spine, "Patch", 0.045f, brown, V(-0.06f, 0.04f, 0.09f), V(1.2f, 0.9f, 0.5f));
                k.Ball(Spine, "Patch", 0.05f, dark, V(-0.05f, 0.17f, -0.085f), V(1.4f, 0.8f, 0.5f));
                k.Ball(PlayerFigure.ThighR, "Patch", 0.035f, brown, V(0.02f, -0.08f, 0.045f), V(1f, 1.4f, 0.5f));
                k.Ball(PlayerFigure.ThighL, "Patch", 0.035f, dark, V(-0.02f, -0.11f, 0.045f), V(1f, 1.4f, 0.5f));
                // A lathe profile lists (radius, height) points that are swept round the vertical
                // axis. Ending at radius 0 closes the shell on top, here at 0.27 + 0.245 = 0.515
                // above the head node.
                k.Lathe(Head, "Helmet", new[] { V2(0.27f, 0f), V2(0.265f, 0.05f), V2(0.22f, 0.15f), V2(0.12f, 0.22f), V2(0f, 0.245f) }, H("#55603A"), V(0f, 0.27f, -0.01f));
                k.Ball(Head, "HelmetPatch", 0.06f, dark, V(0.1f, 0.42f, 0.08f), V(1.3f, 0.6f, 1f));
            }),
            ["CLT_004_Overalls"] = (new BodyStyle
            {
                Top = H("#F2D04B"), Bottom = H("#3B67B5"), Legs = ELegs.Long, Shoes = H("#6B4428"), Neckerchief = null,
            }, k =>
            {
                var denim = H("#3B67B5");
                // The bib repeats the colour of Bottom so that both read as one garment. The
                // buttons and pocket below lie further forward, at z 0.118 and 0.117, to show in
                // front of it.
                k.Box(Spine, "Bib", V(0.17f, 0.15f, 0.03f), denim, V(0f, 0.08f, 0.1f));
                // Pair runs the lambda for both sides, with s as the sign of the side. Multiplying
                // x by s mirrors the piece, and a positive s stands for the right.
                k.Pair(s => k.Box(Spine, "Strap", V(0.035f, 0.03f, 0.24f), denim, V(0.065f * s, 0.215f, 0f), V(12f, 0f, 0f)));
                k.Pair(s => k.Ball(Spine, "Button", 0.016f, H("#E8C04A"), V(0.065f * s, 0.14f, 0.118f)));
                k.Box(Spine, "Pocket", V(0.08f, 0.05f, 0.01f), H("#2F5596"), V(0f, 0.07f, 0.117f));
                k.Lathe(Head, "Cap", new[] { V2(0.245f, 0f), V2(0.235f, 0.06f), V2(0.17f, 0.15f), V2(0f, 0.19f) }, H("#D93A32"), V(0f, 0.3f, -0.02f));
                // A slab's outline is drawn upright in x and y. Turning it 90 degrees about x lays
                // it flat with the outline's y pointing forward, so the brim runs from z 0.19 to
                // 0.19 + 0.13 = 0.32.
                k.Slab(Head, "CapBrim", new[] { V2(-0.14f, 0f), V2(0.14f, 0f), V2(0.1f, 0.13f), V2(-0.1f, 0.13f) }, 0.02f, H("#B82E28"), V(0f, 0.31f, 0.19f), V(90f, 0f, 0f));
            }),
            ["CLT_005_Power"] = (new BodyStyle
            {
                Top = H("#E4822A"), Sleeves = ESleeve.Long, SleeveColor = H("#4A4F59"), Bottom = H("#4A4F59"), Legs = ELegs.Long,
                Shoes = H("#E4822A"), Gloves = H("#E4822A"), Neckerchief = null, HairStyle = EHair.Short,
            }, k =>
            {
                var orange = H("#E4822A");
                // The profile is wider than the torso at the same height, 0.145 against about
                // 0.126 at y 0.1, so the plate stands clear of it. It ends at radius 0.09 and not
                // 0, which leaves the neck open.
                k.Lathe(Spine, "ChestPlate", new[] { V2(0.12f, 0.02f), V2(0.145f, 0.1f), V2(0.14f, 0.2f), V2(0.09f, 0.25f) }, orange, V(0f, 0f, 0f), null, V(1.05f, 1f, 0.9f));
                k.Cylinder(Spine, "Core", 0.04f, 0.02f, H("#7FF3FF") with { A = 0.9f }, V(0f, 0.14f, 0.125f), V(90f, 0f, 0f));
                // For pieces on limbs the sign also picks the node. Both the node and the x offset
                // have to follow s, or the two pads would end up on one arm or lean the same way.
                k.Pair(s => k.Ball(s > 0 ? PlayerFigure.UpperArmR : PlayerFigure.UpperArmL, "ShoulderPad", 0.085f, orange, V(0.01f * s, -0.01f, 0f), V(1.1f, 0.8f, 1f)));
                k.Pair(s => k.Cylinder(s > 0 ? PlayerFigure.ForeArmR : PlayerFigure.ForeArmL, "Gauntlet", 0.055f, 0.08f, orange, V(0f, -0.1f, 0f)));
                k.Pair(s => k.Box(s > 0 ? PlayerFigure.FootR : PlayerFigure.FootL, "Boot", V(0.11f, 0.09f, 0.17f), H("#3A3E46"), V(0f, 0.03f, 0.02f)));
                k.Ring(Head, "Headset", 0.245f, 0.018f, H("#3A3E46"), V(0f, 0.22f, 0f), V(90f, 90f, 0f));
                k.Cylinder(Head, "Antenna", 0.01f, 0.16f, H("#3A3E46"), V(0.2f, 0.36f, 0f), V(0f, 0f, -15f));
                // Placed by hand at the upper end of the tilted antenna: from (0.2, 0.36), a
                // length of 0.16 at 15 degrees adds about 0.04 in x and 0.15 in y, giving (0.24,
                // 0.51). Changing the antenna's length or tilt means moving this ball as well.
                k.Ball(Head, "AntennaTip", 0.022f, H("#FF4D3D"), V(0.24f, 0.51f, 0f));
            }),
            ["CLT_006_JP"] = (new BodyStyle
            {
                Top = H("#22336E"), Sleeves = ESleeve.Short, Bottom = H("#F1ECE1"), Shoes = H("#9A6A3A"), Neckerchief = null,
            }, k =>
            {
                var white = H("#F5F1E6");
                // The tilt changes sign with s, so the two strips lean apart at the top and draw
                // together lower down, forming the V of a wrapped collar.
                k.Pair(s => k.Box(Spine, "Collar", V(0.045f, 0.26f, 0.02f), white, V(0.035f * s, 0.11f, 0.108f), V(0f, 0f, -16f * s)));
                k.Ring(Spine, "Hem", 0.128f, 0.015f, white, V(0f, -0.02f, 0f), null, V(1f, 1f, 0.88f));
                // A negative z puts the crest on the back. The z scale of 0.3 presses the ball
                // into a shallow disc.
                k.Ball(Spine, "Crest", 0.05f, H("#E24B3A"), V(0f, 0.14f, -0.105f), V(1f, 1f, 0.3f));
                k.Ring(Head, "Hachimaki", 0.234f, 0.024f, H("#E24B3A"), V(0f, 0.3f, 0f), V(-10f, 0f, 0f));
                k.Ball(Head, "HachimakiKnot", 0.04f, H("#E24B3A"), V(0f, 0.32f, -0.23f));
                k.Pair(s => k.Box(s > 0 ? PlayerFigure.FootR : PlayerFigure.FootL, "Geta", V(0.09f, 0.03f, 0.16f), H("#C48A4E"), V(0f, -0.015f, 0.03f)));
            }),
            ["CLT_007_Armor"] = (new BodyStyle
            {
                Top = H("#B9C1CC"), Sleeves = ESleeve.Long, Bottom = H("#9EA7B3"), Legs = ELegs.Long, Shoes = H("#8A939F"), Gloves = H("#8A939F"),
                Neckerchief = null, HairStyle = EHair.None,
            }, k =>
            {
                var steel = H("#C9D0DA");
                // Follows the torso's outline with a margin and stays open at both ends. The z
                // scale of 0.92 flattens it from front to back, as the body bands are flattened.
                k.Lathe(Spine, "Breastplate", new[] { V2(0.125f, -0.01f), V2(0.145f, 0.1f), V2(0.14f, 0.19f), V2(0.095f, 0.25f) }, steel, Vector3.Zero, null, V(1f, 1f, 0.92f));
                // Here the last radius is 0, so each shoulder piece is a closed dome over the top
                // of the arm.
                k.Pair(s => k.Lathe(s > 0 ? PlayerFigure.UpperArmR : PlayerFigure.UpperArmL, "Pauldron",
                    new[] { V2(0.08f, -0.05f), V2(0.085f, 0f), V2(0.05f, 0.05f), V2(0f, 0.06f) }, steel, V(0.01f * s, -0.01f, 0f)));
                // an open helm: it sits above the eyes, with cheek plates and a nose guard
                k.Lathe(Head, "Helm", new[] { V2(0.262f, 0f), V2(0.264f, 0.06f), V2(0.22f, 0.17f), V2(0.1f, 0.23f), V2(0f, 0.24f) }, steel, V(0f, 0.26f, -0.01f));
                k.Pair(s => k.Box(Head, "CheekPlate", V(0.04f, 0.16f, 0.1f), steel, V(0.225f * s, 0.2f, 0.06f), V(0f, 0f, 6f * s)));
                k.Box(Head, "NoseGuard", V(0.03f, 0.1f, 0.03f), H("#7F8894"), V(0f, 0.24f, 0.245f), V(-8f, 0f, 0f));
                // Turning by a negative angle about x tips the upright cone backwards, so the
                // plume sweeps away from the face.
                k.Cone(Head, "Plume", 0.05f, 0.22f, H("#D8343A"), V(0f, 0.45f, -0.05f), V(-40f, 0f, 0f));
            }),
            ["CLT_008_HG"] = (new BodyStyle
            {
                Top = H("#FBF7EC"), Sleeves = ESleeve.Long, Bottom = H("#FBF7EC"), Legs = ELegs.Long, Shoes = H("#E0B43A"), Belt = H("#E0B43A"),
                Neckerchief = null, Hair = H("#F0C74A"),
            }, k =>
            {
                var gold = H("#E0B43A");
                // The outline goes round the cape's edge, with the middle point at -0.3 making the
                // hem dip. The 8 degree tilt swings the lower edge about 0.04 further back, away
                // from the legs, and brings the top edge towards the shoulders.
                k.Slab(Spine, "Cape", new[] { V2(-0.13f, 0.24f), V2(0.13f, 0.24f), V2(0.2f, -0.26f), V2(0f, -0.3f), V2(-0.2f, -0.26f) }, 0.018f, H("#C2252E"), V(0f, 0f, -0.12f), V(8f, 0f, 0f));
                k.Ring(Spine, "Trim", 0.112f, 0.012f, gold, V(0f, 0.22f, 0f), null, V(1f, 1f, 0.86f));
                k.Slab(Spine, "Emblem", new[] { V2(0f, 0.05f), V2(0.045f, 0f), V2(0f, -0.06f), V2(-0.045f, 0f) }, 0.015f, gold, V(0f, 0.13f, 0.112f));
                // A negative tilt about x lifts the front of a ring. At 12 degrees the front rises
                // by 0.236 * sin 12, about 0.05, to roughly y 0.36 and z 0.23, which is where the
                // gem below is placed. Move the two together.
                k.Ring(Head, "Circlet", 0.236f, 0.014f, gold, V(0f, 0.31f, 0f), V(-12f, 0f, 0f));
                k.Slab(Head, "CircletGem", new[] { V2(0f, 0.04f), V2(0.03f, 0f), V2(0f, -0.03f), V2(-0.03f, 0f) }, 0.02f, H("#3FC1E8"), V(0f, 0.35f, 0.23f), V(-12f, 0f, 0f));
            }),
            ["CLT_009_Students"] = (new BodyStyle
            {
                Top = H("#1E2436"), Sleeves = ESleeve.Long, Bottom = H("#1E2436"), Legs = ELegs.Long, Shoes = H("#151515"), Neckerchief = null,
                HairStyle = EHair.Short, Hair = H("#1A1411"),
            }, k =>
            {
                var gold = H("#E7C258");
                // Puts the buttons at heights 0.02, 0.08, 0.14 and 0.20 along the middle of the
                // chest.
                for (int i = 0; i < 4; i++) k.Ball(Spine, "Button", 0.014f, gold, V(0f, 0.02f + 0.06f * i, 0.115f));
                k.Cylinder(Spine, "StandCollar", 0.07f, 0.055f, H("#161B29"), V(0f, 0.22f, 0f));
                k.Cylinder(Head, "StudentCap", 0.235f, 0.09f, H("#161B29"), V(0f, 0.33f, -0.01f));
                // At 70 degrees the peak is 20 short of lying flat, so its outer edge ends about
                // 0.03 higher than its inner one.
                k.Slab(Head, "CapPeak", new[] { V2(-0.13f, 0f), V2(0.13f, 0f), V2(0.09f, 0.09f), V2(-0.09f, 0.09f) }, 0.02f, H("#0C0F18"), V(0f, 0.34f, 0.2f), V(70f, 0f, 0f));
                k.Slab(Head, "CapBadge", new[] { V2(0f, 0.03f), V2(0.03f, 0f), V2(0f, -0.03f), V2(-0.03f, 0f) }, 0.01f, gold, V(0f, 0.38f, 0.23f));
            }),
            ["CLT_010_Rusty"] = (new BodyStyle
            {
                Top = H("#9A5A32"), Sleeves = ESleeve.Long, Bottom = H("#7E4A2C"), Legs = ELegs.Long, Shoes = H("#5C3A24"), Gloves = H("#7E4A2C"),
                Neckerchief = null, HairStyle = EHair.None,
            }, k =>
            {
                var rust = H("#B0683A");
                k.Lathe(Spine, "Plate", new[] { V2(0.125f, 0f), V2(0.142f, 0.09f), V2(0.138f, 0.2f), V2(0.09f, 0.25f) }, rust, Vector3.Zero, null, V(1f, 1f, 0.92f));
                // Not a hollow but a darker ball, flattened to about 0.016 deep, that passes for a
                // dent on the plate's surface.
                k.Ball(Spine, "Dent", 0.045f, H("#6E3F22"), V(0.06f, 0.12f, 0.115f), V(1f, 0.8f, 0.35f));
                k.Ball(Spine, "Patch", 0.04f, H("#C9884E"), V(-0.07f, 0.05f, 0.11f), V(1.2f, 0.8f, 0.35f));
                // a dented old pot of a helmet, pushed up off the eyes
                k.Cylinder(Head, "Bucket", 0.258f, 0.2f, rust, V(0f, 0.27f, -0.01f), V(-8f, 0f, 0f));
                // Has the bucket's radius and its tilt of -8 degrees, and so stays parallel to the
                // bucket's lower edge. Both need the same change if the helmet is tilted
                // differently.
                k.Ring(Head, "BucketRim", 0.258f, 0.018f, H("#6E3F22"), V(0f, 0.275f, 0f), V(-8f, 0f, 0f));
                k.Ball(Head, "Rivet", 0.018f, H("#6E3F22"), V(0.2f, 0.38f, 0.15f));
                k.Ball(Head, "Rivet", 0.018f, H("#6E3F22"), V(-0.2f, 0.38f, 0.15f));
            }),
            ["CLT_011_Swim"] = (new BodyStyle
            {
                Top = PlayerFigure.DefaultSkin, Sleeves = ESleeve.None, Bottom = H("#1F6FD1"), Legs = ELegs.Bare, Shoes = PlayerFigure.DefaultSkin,
                Neckerchief = null, HairStyle = EHair.Short,
            }, k =>
            {
                // Top and Shoes in this style take the default skin colour, which makes the chest
                // and feet look bare although the body is still given a colour for them.
                k.Ring(Hips, "Stripe", 0.118f, 0.014f, H("#FFFFFF"), V(0f, 0.0f, 0f), null, V(1.05f, 1f, 0.9f));
                k.Ring(Hips, "SwimRing", 0.19f, 0.06f, H("#F04A4A"), V(0f, 0.08f, 0f));
                // The ball's radius of 0.062 is a little more than the swim ring's 0.06, which
                // lets the white come through the red surface. Its x offset equals the ring's
                // radius of 0.19, so it sits on the tube.
                k.Pair(s => k.Ball(Hips, "RingStripe", 0.062f, H("#FFFFFF"), V(0.19f * s, 0.08f, 0f), V(0.6f, 1f, 1f)));
                // The tilt lifts the front of the strap by about 0.06, to y 0.39, so the goggles
                // rest on the forehead and not over the eyes.
                k.Ring(Head, "GoggleStrap", 0.24f, 0.012f, H("#2B9BD8"), V(0f, 0.33f, 0f), V(-14f, 0f, 0f));
                k.Pair(s => k.Cylinder(Head, "Goggle", 0.05f, 0.035f, H("#6FD3FF") with { A = 0.85f }, V(0.08f * s, 0.37f, 0.2f), V(70f, 0f, 0f)));
            }),
            ["CLT_012_Cowboy"] = (new BodyStyle
            {
                Top = H("#C2423A"), Sleeves = ESleeve.Long, Bottom = H("#3D5D96"), Legs = ELegs.Long, Shoes = H("#6A4022"), Neckerchief = H("#E6C34A"),
            }, k =>
            {
                var leather = H("#8A5A32");
                k.Lathe(Spine, "Vest", new[] { V2(0.128f, -0.01f), V2(0.134f, 0.08f), V2(0.134f, 0.16f), V2(0.115f, 0.22f) }, leather, Vector3.Zero, null, V(1f, 1f, 0.9f));
                // The open front of the vest is a strip in the shirt's colour laid over the
                // leather. It repeats the value of Top, so recolouring the shirt means changing
                // both.
                k.Box(Spine, "VestGap", V(0.05f, 0.2f, 0.02f), H("#C2423A"), V(0f, 0.1f, 0.118f));
                k.Pair(s => k.Ball(Spine, "Fringe", 0.02f, leather, V(0.1f * s, -0.01f, 0.07f)));
                k.Cylinder(Hips, "Holster", 0.03f, 0.09f, leather, V(0.12f, -0.08f, 0f));
                k.Cylinder(Head, "HatBrim", 0.37f, 0.02f, H("#9B6B3A"), V(0f, 0.34f, 0f), V(-6f, 0f, 0f), V(1f, 1f, 0.85f));
                // The last point is lower than the one before it, 0.15 after 0.16, which gives the
                // top of the crown a slight dip.
                k.Lathe(Head, "HatCrown", new[] { V2(0.2f, 0f), V2(0.19f, 0.12f), V2(0.14f, 0.16f), V2(0f, 0.15f) }, H("#9B6B3A"), V(0f, 0.35f, -0.01f));
                // The band lies 0.02 above the base of the crown, where the profile's radius is
                // about 0.198. The band has that same radius, so half its thickness shows outside
                // the felt.
                k.Ring(Head, "HatBand", 0.198f, 0.014f, H("#3A2414"), V(0f, 0.37f, -0.01f));
            }),
            ["CLT_013_Transparent"] = (new BodyStyle
            {
                Skin = H("#BFEFFF") with { A = 0.4f }, Hair = H("#E6FBFF") with { A = 0.45f }, Top = H("#D8F6FF") with { A = 0.35f },
                Bottom = H("#D8F6FF") with { A = 0.35f }, Legs = ELegs.Long, Sleeves = ESleeve.Long, Shoes = H("#CFF3FF") with { A = 0.45f },
                Neckerchief = H("#9FE8FF") with { A = 0.5f },
            }, k =>
            {
                // The body colours in this style have alphas from 0.35 to 0.5. At 0.8 the two
                // glimmers are more solid and read as highlights within the clear figure.
                k.Ball(Spine, "Glimmer", 0.03f, H("#FFFFFF") with { A = 0.8f }, V(0.05f, 0.16f, 0.1f));
                k.Ball(Head, "Glimmer", 0.035f, H("#FFFFFF") with { A = 0.8f }, V(-0.12f, 0.36f, 0.14f));
            }),
            ["CLT_014_Suit"] = (new BodyStyle
            {
                Top = H("#24262E"), Sleeves = ESleeve.Long, Bottom = H("#24262E"), Legs = ELegs.Long, Shoes = H("#0F0F12"), Neckerchief = null,
                HairStyle = EHair.Short, Hair = H("#2A1B12"),
            }, k =>
            {
                k.Slab(Spine, "Shirt", new[] { V2(-0.055f, 0.26f), V2(0.055f, 0.26f), V2(0f, 0.04f) }, 0.01f, H("#F6F6F6"), V(0f, 0f, 0.113f), V(-6f, 0f, 0f));
                // Hangs on the Tie node while the shirt and lapels hang on Spine, so its offsets
                // are close to zero and are not comparable with theirs.
                k.Slab(Tie, "Necktie", new[] { V2(-0.015f, 0.05f), V2(0.015f, 0.05f), V2(0.026f, -0.1f), V2(0f, -0.13f), V2(-0.026f, -0.1f) }, 0.012f, H("#A3202A"), V(0f, 0.01f, 0.01f), V(-6f, 0f, 0f));
                // Multiplying the outline's x values by s mirrors the shape, and it also reverses
                // the direction in which the points run. This relies on Slab taking outlines of
                // either direction, as the cape and the cap brims in this table also do.
                k.Pair(s => k.Slab(Spine, "Lapel", new[] { V2(0f, 0.25f), V2(0.045f * s, 0.2f), V2(0.03f * s, 0.08f) }, 0.012f, H("#1A1C22"), V(0.03f * s, 0f, 0.114f)));
                k.Box(Spine, "PocketSquare", V(0.03f, 0.02f, 0.01f), H("#F6F6F6"), V(-0.07f, 0.16f, 0.11f));
            }),
            ["CLT_015_Bone"] = (new BodyStyle
            {
                Skin = H("#EDE8DA"), Top = H("#17171C"), Sleeves = ESleeve.Long, Bottom = H("#17171C"), Legs = ELegs.Long, Shoes = H("#17171C"),
                Gloves = H("#EDE8DA"), Neckerchief = null, HairStyle = EHair.None,
            }, k =>
            {
                var bone = H("#EDE8DA");
                k.Box(Spine, "Sternum", V(0.025f, 0.2f, 0.012f), bone, V(0f, 0.1f, 0.113f));
                // The ribs get narrower going down: widths 0.17, 0.15 and 0.13 at heights 0.19,
                // 0.135 and 0.08.
                for (int i = 0; i < 3; i++) k.Box(Spine, "Rib", V(0.17f - 0.02f * i, 0.02f, 0.012f), bone, V(0f, 0.19f - 0.055f * i, 0.11f));
                // Pairs each limb node with a bone length, since the limb segments differ: 0.12
                // for upper arms, 0.1 for forearms, 0.15 for thighs and 0.13 for shins.
                foreach (var (node, len) in new[] { (PlayerFigure.UpperArmR, 0.12f), (PlayerFigure.UpperArmL, 0.12f), (PlayerFigure.ForeArmR, 0.1f), (PlayerFigure.ForeArmL, 0.1f), (PlayerFigure.ThighR, 0.15f), (PlayerFigure.ThighL, 0.15f), (PlayerFigure.ShinR, 0.13f), (PlayerFigure.ShinL, 0.13f) })
                {
                    // The offset depends on the length, so that a bone hangs down from its joint
                    // whatever its size: 0.12 gives y -0.125 and 0.15 gives y -0.155. The z of
                    // 0.045 brings it to the front of the limb.
                    k.Capsule(node, "Bone", 0.012f, len, bone, V(0f, -len - 0.005f, 0.045f));
                }
                // The hood is set back by 0.06, so its widest part, 0.27, reaches z 0.21 at the
                // front. The nose at 0.238 stays in front of that, and a hood moved forward would
                // swallow the face.
                k.Lathe(Head, "Hood", new[] { V2(0.26f, -0.1f), V2(0.27f, 0.05f), V2(0.2f, 0.2f), V2(0f, 0.25f) }, H("#17171C"), V(0f, 0.2f, -0.06f));
                k.Ball(Head, "Jaw", 0.1f, bone, V(0f, 0.07f, 0.17f), V(1.3f, 0.6f, 0.8f));
                k.Ball(Head, "Nose", 0.018f, H("#3A3530"), V(0f, 0.15f, 0.238f), V(1f, 1.3f, 0.5f));
            }),
            ["CLT_016_BlackMonster"] = (new BodyStyle
            {
                Top = H("#24202B"), Sleeves = ESleeve.Long, Bottom = H("#24202B"), Legs = ELegs.Long, Shoes = H("#24202B"), Gloves = H("#24202B"),
                Neckerchief = null, HairStyle = EHair.None,
            }, k =>
            {
                var fur = H("#24202B");
                k.Ball(Spine, "Belly", 0.09f, H("#5C5566"), V(0f, 0.08f, 0.06f), V(1f, 1.2f, 0.7f));
                k.Lathe(Head, "Hood", new[] { V2(0.265f, -0.12f), V2(0.275f, 0.05f), V2(0.21f, 0.2f), V2(0f, 0.26f) }, fur, V(0f, 0.2f, -0.07f));
                k.Pair(s => k.Cone(Head, "Horn", 0.05f, 0.16f, H("#F0C04A"), V(0.14f * s, 0.4f, 0f), V(0f, 0f, -25f * s)));
                // A cone points up before it is turned. Minus 120 degrees about x takes it past
                // horizontal, so the tail points backwards and down.
                k.Cone(Hips, "Tail", 0.05f, 0.3f, fur, V(0f, -0.02f, -0.09f), V(-120f, 0f, 0f));
                // Turned by 180 degrees, the hand claws point down along the hanging hand. The
                // foot claws below use 90 degrees to point forward.
                k.Pair(s => k.Cone(s > 0 ? PlayerFigure.HandR : PlayerFigure.HandL, "Claw", 0.015f, 0.05f, H("#F4F0E6"), V(0f, -0.05f, 0.025f), V(180f, 0f, 0f)));
                k.Pair(s => k.Cone(s > 0 ? PlayerFigure.FootR : PlayerFigure.FootL, "Claw", 0.018f, 0.05f, H("#F4F0E6"), V(0f, 0.01f, 0.11f), V(90f, 0f, 0f)));
            }),
            ["CLT_017_Ballerina"] = (new BodyStyle
            {
                Top = H("#F7A8C8"), Sleeves = ESleeve.None, Bottom = H("#F9D3E2"), Legs = ELegs.Long, Shoes = H("#F48FB8"), Neckerchief = null,
                HairStyle = EHair.Bun, Hair = H("#6B3E22"),
            }, k =>
            {
                // The profile runs out along the upper side and back along the lower one, so the
                // skirt has thickness. Both ends stop at radius 0.1, leaving room for the waist.
                k.Lathe(Hips, "Tutu", new[] { V2(0.1f, 0.03f), V2(0.3f, 0.0f), V2(0.31f, -0.02f), V2(0.1f, -0.05f) }, H("#FBC4DB") with { A = 0.9f }, V(0f, 0.01f, 0f));
                k.Lathe(Hips, "TutuTop", new[] { V2(0.11f, 0.05f), V2(0.26f, 0.03f), V2(0.26f, 0.01f), V2(0.11f, 0.0f) }, H("#FFE1EE"), V(0f, 0.02f, 0f));
                k.Ring(Head, "Tiara", 0.2f, 0.012f, H("#F2F2FF"), V(0f, 0.38f, 0.02f), V(-20f, 0f, 0f));
                k.Pair(s => k.Ring(s > 0 ? PlayerFigure.ShinR : PlayerFigure.ShinL, "Ribbon", 0.05f, 0.009f, H("#F48FB8"), V(0f, -0.05f, 0f)));
            }),
            ["CLT_018_ChinaSuit"] = (new BodyStyle
            {
                Top = H("#C32027"), Sleeves = ESleeve.Long, Bottom = H("#17161A"), Legs = ELegs.Long, Shoes = H("#17161A"), Neckerchief = null,
                HairStyle = EHair.Short, Hair = H("#17120F"),
            }, k =>
            {
                var gold = H("#EFC54E");
                k.Cylinder(Spine, "MandarinCollar", 0.068f, 0.05f, gold, V(0f, 0.225f, 0f));
                // The bars are centred on x 0.025, not on the middle of the chest, so that they
                // cross the placket at x 0.04. Their heights are 0.06, 0.12 and 0.18.
                for (int i = 0; i < 3; i++) k.Box(Spine, "FrogButton", V(0.07f, 0.016f, 0.012f), gold, V(0.025f, 0.06f + 0.06f * i, 0.112f));
                k.Box(Spine, "Placket", V(0.012f, 0.24f, 0.012f), gold, V(0.04f, 0.1f, 0.113f));
                k.Pair(s => k.Ring(s > 0 ? PlayerFigure.ForeArmR : PlayerFigure.ForeArmL, "Cuff", 0.043f, 0.012f, gold, V(0f, -0.1f, 0f)));
                k.Lathe(Head, "Skullcap", new[] { V2(0.25f, 0f), V2(0.22f, 0.08f), V2(0.12f, 0.14f), V2(0f, 0.155f) }, H("#17161A"), V(0f, 0.3f, -0.02f));
                // Sits at the top of the cap, whose profile ends at 0.3 + 0.155 = 0.455, and
                // shares its z of -0.02 to stay centred on it.
                k.Ball(Head, "CapKnob", 0.03f, H("#C32027"), V(0f, 0.46f, -0.02f));
            }),
            ["CLT_019_Susu"] = (new BodyStyle
            {
                Top = H("#1B1A1F"), Sleeves = ESleeve.Long, Bottom = H("#1B1A1F"), Legs = ELegs.Long, Shoes = H("#1B1A1F"), Gloves = H("#1B1A1F"),
                Neckerchief = null, HairStyle = EHair.None,
            }, k =>
            {
                var soot = H("#1B1A1F");
                k.Ball(Spine, "Puff", 0.2f, soot, V(0f, 0.11f, 0f), V(1f, 0.85f, 0.9f));
                for (int i = 0; i < 8; i++)
                {
                    // Eight tufts 45 degrees apart go once round the body on an ellipse of 0.19 by
                    // 0.17. The doubled angle in the height makes a wave: the front tuft (i = 0)
                    // is at y 0.16, the next at 0.11 and the side one (i = 2) at 0.06.
                    float a = i * MathF.PI / 4f;
                    k.Ball(Spine, "Tuft", 0.06f, H("#2A2930"), V(MathF.Sin(a) * 0.19f, 0.11f + 0.05f * MathF.Cos(a * 2f), MathF.Cos(a) * 0.17f));
                }
                k.Lathe(Head, "Hood", new[] { V2(0.265f, -0.1f), V2(0.275f, 0.05f), V2(0.21f, 0.2f), V2(0f, 0.26f) }, soot, V(0f, 0.2f, -0.07f));
                k.Pair(s => k.Ball(Head, "HoodEye", 0.05f, H("#FFFFFF"), V(0.09f * s, 0.44f, 0.1f)));
                // The eye reaches z 0.1 + 0.05 = 0.15. The pupil is centred just inside that, at
                // 0.145, and so shows as a small dome on the white.
                k.Pair(s => k.Ball(Head, "HoodPupil", 0.022f, H("#111111"), V(0.09f * s, 0.45f, 0.145f)));
            }),
            ["CLT_020_Fishman"] = (new BodyStyle
            {
                Top = H("#3F8FB6"), Sleeves = ESleeve.Long, Bottom = H("#2F6E92"), Legs = ELegs.Long, Shoes = H("#5FB8C9"), Neckerchief = null,
                HairStyle = EHair.None,
            }, k =>
            {
                var scale = H("#5AA8CB");
                // The remainder of i by 2 lifts the middle scale: the heights are 0.1, 0.13 and
                // 0.1 at x -0.05, 0 and 0.05.
                for (int i = 0; i < 3; i++) k.Ball(Spine, "Scale", 0.035f, scale, V(-0.05f + 0.05f * i, 0.1f + 0.03f * (i % 2), 0.1f), V(1f, 0.8f, 0.4f));
                k.Ball(Spine, "BellyScale", 0.07f, H("#D8EFF2"), V(0f, 0.04f, 0.075f), V(1f, 1.2f, 0.6f));
                k.Ball(Head, "FishHood", 0.28f, H("#3F8FB6"), V(0f, 0.28f, -0.06f), V(1f, 0.9f, 1.1f));
                k.Ring(Head, "FishLips", 0.06f, 0.022f, H("#F2A35A"), V(0f, 0.48f, 0.16f), V(70f, 0f, 0f));
                k.Pair(s => k.Ball(Head, "FishEye", 0.045f, H("#F4F4F4"), V(0.16f * s, 0.44f, 0.1f)));
                // The pupils are further out than the eyes, x 0.18 against 0.16, which makes the
                // fish look to the sides.
                k.Pair(s => k.Ball(Head, "FishPupil", 0.022f, H("#111111"), V(0.18f * s, 0.45f, 0.13f)));
                // The quarter turn about y swings the outline's +x to the back, so the point at
                // 0.12 becomes the tip of the fin, at about z -0.23.
                k.Slab(Spine, "DorsalFin", new[] { V2(0f, 0.25f), V2(0.12f, 0.02f), V2(-0.02f, -0.05f) }, 0.015f, H("#F2A35A"), V(0f, 0.05f, -0.11f), V(0f, 90f, 0f));
                // The outline stays the same for both arms, and a half turn about y sends the left
                // fin outwards. Scaling the points by s as well would turn it back towards the
                // body.
                k.Pair(s => k.Slab(s > 0 ? PlayerFigure.ForeArmR : PlayerFigure.ForeArmL, "Fin", new[] { V2(0f, 0.02f), V2(0.07f, -0.02f), V2(0f, -0.1f) }, 0.012f, H("#F2A35A"), V(0.035f * s, -0.05f, -0.01f), V(0f, s > 0 ? 0f : 180f, 0f)));
                // Laid flat like a cap brim, with the wide edge 0.17 in front of the heel edge, so
                // the flipper ends at about z 0.19.
                k.Pair(s => k.Slab(s > 0 ? PlayerFigure.FootR : PlayerFigure.FootL, "Flipper", new[] { V2(-0.06f, 0f), V2(0.06f, 0f), V2(0.09f, 0.17f), V2(-0.09f, 0.17f) }, 0.015f, H("#5FB8C9"), V(0f, -0.02f, 0.02f), V(90f, 0f, 0f)));
            }),
            ["CLT_021_EgyptWear"] = (new BodyStyle
            {
                Top = new Color(0.93f, 0.72f, 0.52f), Sleeves = ESleeve.None, Skin = new Color(0.93f, 0.72f, 0.52f), Bottom = H("#F7F3E6"),
                Shoes = H("#E3B640"), Belt = H("#E3B640"), Neckerchief = null, HairStyle = EHair.None,
            }, k =>
            {
                // Top and Skin hold the same colour values in this style, which makes the chest
                // look bare. Change them together.
                var gold = H("#E3B640");
                var lapis = H("#2A4FB0");
                k.Cylinder(Spine, "Collar", 0.15f, 0.03f, gold, V(0f, 0.2f, 0f), null, V(1f, 1f, 0.85f));
                k.Cylinder(Spine, "CollarBand", 0.152f, 0.015f, lapis, V(0f, 0.215f, 0f), null, V(1f, 1f, 0.85f));
                // The last point goes inwards just under the hem, from radius 0.17 to 0.12, giving
                // the kilt a narrow underside in place of a bare edge.
                k.Lathe(Hips, "Kilt", new[] { V2(0.13f, 0.03f), V2(0.17f, -0.13f), V2(0.12f, -0.14f) }, H("#F7F3E6"), Vector3.Zero);
                k.Box(Hips, "KiltFront", V(0.07f, 0.12f, 0.02f), gold, V(0f, -0.06f, 0.13f), V(-10f, 0f, 0f));
                k.Lathe(Head, "Nemes", new[] { V2(0.265f, -0.02f), V2(0.27f, 0.08f), V2(0.21f, 0.2f), V2(0f, 0.26f) }, gold, V(0f, 0.2f, -0.04f));
                for (int i = 0; i < 3; i++) k.Ring(Head, "NemesStripe", 0.262f - i * 0.02f, 0.01f, lapis, V(0f, 0.22f + i * 0.06f, -0.04f), null);
                // The turn of 90 degrees times s makes each flap face sideways, so it hangs flat
                // against its side of the head.
                k.Pair(s => k.Slab(Head, "Lappet", new[] { V2(-0.04f, 0f), V2(0.04f, 0f), V2(0.05f, -0.22f), V2(-0.05f, -0.22f) }, 0.02f, gold, V(0.2f * s, 0.2f, 0.02f), V(0f, 90f * s, 0f)));
                k.Pair(s => k.Ring(s > 0 ? PlayerFigure.UpperArmR : PlayerFigure.UpperArmL, "Armband", 0.05f, 0.012f, gold, V(0f, -0.05f, 0f)));
            }),
            ["CLT_022_Wasou"] = (new BodyStyle
            {
                Top = H("#6A2C70"), Sleeves = ESleeve.Wide, Bottom = H("#6A2C70"), Legs = ELegs.Long, Shoes = H("#A9773F"), Socks = H("#FFFFFF"),
                Neckerchief = null, HairStyle = EHair.Long, Hair = H("#1D1410"),
            }, k =>
            {
                var obi = H("#E8B64C");
                // Hangs from the hips as one shell, so it does not split between the legs. The
                // last point folds the hem in to radius 0.08.
                k.Lathe(Hips, "Robe", new[] { V2(0.13f, 0.06f), V2(0.16f, -0.1f), V2(0.17f, -0.26f), V2(0.08f, -0.27f) }, H("#6A2C70"), Vector3.Zero);
                k.Cylinder(Spine, "Obi", 0.136f, 0.07f, obi, V(0f, -0.01f, 0f), null, V(1f, 1f, 0.9f));
                // The negative z ties the bow at the back. The x scale of 1.8 stretches the ball
                // to about 0.108 on either side.
                k.Ball(Spine, "ObiBow", 0.06f, obi, V(0f, 0.03f, -0.125f), V(1.8f, 0.9f, 0.6f));
                k.Pair(s => k.Box(Spine, "Collar", V(0.035f, 0.22f, 0.02f), H("#F4EDE0"), V(0.03f * s, 0.13f, 0.108f), V(0f, 0f, -18f * s)));
                k.Ball(Head, "Kanzashi", 0.03f, H("#E8506B"), V(0.15f, 0.42f, -0.05f));
            }),
            ["CLT_023_Apron"] = (new BodyStyle
            {
                Top = H("#8CC37B"), Bottom = H("#7A5438"), Legs = ELegs.Long, Shoes = H("#4B3323"), Neckerchief = null,
            }, k =>
            {
                var apron = H("#FAF8F2");
                k.Slab(Spine, "Apron", new[] { V2(-0.09f, 0.2f), V2(0.09f, 0.2f), V2(0.11f, -0.08f), V2(-0.11f, -0.08f) }, 0.012f, apron, V(0f, 0f, 0.118f));
                // The apron is in two slabs on two nodes, the bib on Spine and this one on Hips,
                // so that it can bend at the waist. Their ends meet around the waist, and
                // shortening either may open a gap there.
                k.Slab(Hips, "ApronSkirt", new[] { V2(-0.12f, 0.02f), V2(0.12f, 0.02f), V2(0.13f, -0.17f), V2(-0.13f, -0.17f) }, 0.012f, apron, V(0f, 0f, 0.112f), V(-6f, 0f, 0f));
                k.Box(Spine, "Pocket", V(0.08f, 0.05f, 0.012f), H("#E07A5A"), V(0f, 0.07f, 0.126f));
                k.Ring(Spine, "ApronTie", 0.13f, 0.01f, apron, V(0f, 0.0f, 0f), null, V(1f, 1f, 0.9f));
                k.Lathe(Head, "Bandana", new[] { V2(0.255f, 0f), V2(0.24f, 0.07f), V2(0.15f, 0.16f), V2(0f, 0.19f) }, H("#E07A5A"), V(0f, 0.28f, -0.03f));
                k.Ball(Head, "BandanaKnot", 0.04f, H("#E07A5A"), V(0f, 0.3f, -0.24f));
            }),
            ["CLT_024_SnakeMan"] = (new BodyStyle
            {
                Top = H("#3F8F3A"), Sleeves = ESleeve.Long, Bottom = H("#3F8F3A"), Legs = ELegs.Long, Shoes = H("#2E6B2A"), Gloves = H("#2E6B2A"),
                Neckerchief = null, HairStyle = EHair.None,
            }, k =>
            {
                var green = H("#3F8F3A");
                k.Box(Spine, "Belly", V(0.08f, 0.26f, 0.02f), H("#E8D36A"), V(0f, 0.11f, 0.108f));
                // The lines are slightly deeper than the belly, 0.022 against 0.02, and set 0.002
                // further forward, so they stand out from its surface and do not share a plane
                // with it.
                for (int i = 0; i < 4; i++) k.Box(Spine, "BellyLine", V(0.08f, 0.008f, 0.022f), H("#B8A445"), V(0f, 0.02f + 0.06f * i, 0.11f));
                k.Lathe(Head, "SnakeHood", new[] { V2(0.27f, -0.12f), V2(0.28f, 0.05f), V2(0.22f, 0.2f), V2(0f, 0.26f) }, green, V(0f, 0.2f, -0.07f));
                k.Ball(Head, "Snout", 0.15f, green, V(0f, 0.42f, 0.14f), V(1.2f, 0.5f, 1.2f));
                k.Pair(s => k.Cone(Head, "Fang", 0.018f, 0.06f, H("#FFFFFF"), V(0.06f * s, 0.37f, 0.27f), V(180f, 0f, 0f)));
                k.Pair(s => k.Ball(Head, "SnakeEye", 0.032f, H("#F2D23A"), V(0.11f * s, 0.48f, 0.14f)));
                // Minus 115 degrees about x is 25 past horizontal, so the tail runs backwards and
                // slopes gently down.
                k.Cone(Hips, "Tail", 0.07f, 0.42f, green, V(0f, -0.05f, -0.08f), V(-115f, 0f, 0f));
                for (int i = 0; i < 4; i++) k.Ball(Spine, "Spot", 0.03f, H("#2A5F27"), V(0f, 0.02f + 0.07f * i, -0.105f), V(1.2f, 0.8f, 0.4f));
            }),
            ["CLT_025_Youtuber"] = (new BodyStyle
            {
                Top = H("#E33F8F"), Sleeves = ESleeve.Long, Bottom = H("#2A2A33"), Legs = ELegs.Long, Shoes = H("#8BEA3A"), Neckerchief = null,
                Hair = H("#4FD2E0"),
            }, k =>
            {
                k.Ring(Spine, "Hood", 0.09f, 0.04f, H("#C22E77"), V(0f, 0.24f, -0.04f), V(-30f, 0f, 0f));
                k.Slab(Spine, "Logo", new[] { V2(-0.05f, -0.035f), V2(0.05f, -0.035f), V2(0.05f, 0.035f), V2(-0.05f, 0.035f) }, 0.012f, H("#F03A3A"), V(0f, 0.13f, 0.112f));
                // Thicker than the logo plate and 0.002 further forward, which keeps the triangle
                // visible in front of it.
                k.Slab(Spine, "LogoPlay", new[] { V2(-0.012f, -0.02f), V2(0.022f, 0f), V2(-0.012f, 0.02f) }, 0.016f, H("#FFFFFF"), V(0f, 0.13f, 0.114f));
                k.Box(Spine, "Pouch", V(0.14f, 0.05f, 0.02f), H("#C22E77"), V(0f, 0.03f, 0.11f));
                k.Ring(Head, "HeadphoneBand", 0.26f, 0.018f, H("#202028"), V(0f, 0.21f, 0f), V(0f, 0f, 90f), V(1f, 1f, 1f));
                k.Pair(s => k.Cylinder(Head, "Headphone", 0.07f, 0.05f, H("#F03A3A"), V(0.23f * s, 0.19f, 0f), V(0f, 0f, 90f * s)));
            }),
            ["CLT_026_Charlie"] = (new BodyStyle
            {
                Top = H("#E23A36"), Sleeves = ESleeve.Long, Bottom = H("#3F66A8"), Legs = ELegs.Long, Shoes = H("#6A4428"), Neckerchief = null,
                HairStyle = EHair.Short, Hair = H("#4A2E1C"),
            }, k =>
            {
                var white = H("#FFFFFF");
                foreach (float y in new[] { 0.0f, 0.07f, 0.14f, 0.2f })
                {
                    // The stripe takes the torso's radius at its own height plus 0.004 to clear
                    // the cloth. At y 0 that is 0.115 + 0.004 = 0.119, and at y 0.07 about 0.129.
                    // One fixed radius would sink in at the chest or stand off at the neck.
                    k.Cylinder(Spine, "SweaterStripe", TorsoRadius(y) + 0.004f, 0.025f, white, V(0f, y, 0f), null, V(1f, 1f, 0.86f));
                }
                foreach (var arm in new[] { PlayerFigure.UpperArmR, PlayerFigure.UpperArmL, PlayerFigure.ForeArmR, PlayerFigure.ForeArmL })
                {
                    k.Ring(arm, "SleeveStripe", 0.045f, 0.012f, white, V(0f, -0.06f, 0f));
                }
                k.Lathe(Head, "BobbleHat", new[] { V2(0.25f, 0f), V2(0.235f, 0.06f), V2(0.17f, 0.16f), V2(0.05f, 0.22f), V2(0f, 0.225f) }, H("#E23A36"), V(0f, 0.3f, -0.02f));
                k.Ring(Head, "HatRim", 0.248f, 0.03f, white, V(0f, 0.31f, -0.02f));
                k.Ball(Head, "Bobble", 0.06f, white, V(0f, 0.54f, -0.02f));
                // Ninety degrees about x stands the ring upright to face forward, and 22 * s about
                // y turns each lens a little outwards to follow the curve of the face.
                k.Pair(s => k.Ring(Head, "Glasses", 0.05f, 0.008f, H("#202020"), V(0.088f * s, 0.19f, 0.245f), V(90f, 22f * s, 0f)));
                k.Box(Head, "GlassesBridge", V(0.05f, 0.008f, 0.008f), H("#202020"), V(0f, 0.2f, 0.255f));
            }),
        };

    /// <summary>The outfit recipe of a costume model name, or null.</summary>
    public static Action<OutfitKit>? Recipe(string name)
    {
        // An unknown name gives null, which the caller has to check before invoking. A null name
        // throws, because the dictionary does not accept null keys.
        if (!All.TryGetValue(name, out var costume)) return null;
        // Nothing is built here: the returned action keeps the costume it found and does the work
        // when it is given a kit.
        return k =>
        {
            // The body goes first and the extras after it, since the extras are placed on the
            // nodes and over the surfaces of that figure.
            PlayerFigure.Body(k, costume.Style);
            // A costume without extras is allowed by the table's type and leaves just the styled
            // body.
            costume.Extras?.Invoke(k);
        };
    }

    /// <summary>The torso's radius at a height above the spine node (where stripes and bands go round it).</summary>
    public static float TorsoRadius(float y)
    {
        // Points are (radius, height) and must rise in height, because the search below takes the
        // first segment whose upper end reaches y. The radius is that of a round torso; callers
        // flatten their bands themselves with a z scale.
        var profile = new[] { V2(0.11f, -0.03f), V2(0.125f, 0.06f), V2(0.128f, 0.15f), V2(0.11f, 0.22f), V2(0.055f, 0.27f) };
        // Heights at or below the first point, -0.03, get its radius of 0.11. This also means y is
        // above the lower end of the segment in the loop, so the division there cannot be by zero.
        if (y <= profile[0].Y) return profile[0].X;
        for (int i = 0; i + 1 < profile.Length; i++)
        {
            if (y <= profile[i + 1].Y)
            {
                // The fraction of the way up the segment, above 0 and at most 1. For y 0.2 the
                // segment runs from 0.15 to 0.22, t is about 0.71, and the radius falls from 0.128
                // towards 0.11, giving about 0.115.
                float t = (y - profile[i].Y) / (profile[i + 1].Y - profile[i].Y);
                return profile[i].X + (profile[i + 1].X - profile[i].X) * t;
            }
        }
        // Reached above the last point, 0.27, where the radius stays at the neck's 0.055.
        return profile[^1].X;
    }

    /// <summary>
    /// The pair means (radius, height) in a lathe or torso profile but a plain (x, y) corner in a
    /// slab outline, so the numbers cannot be moved from one kind to the other.
    /// </summary>
    private static Vector2 V2(float x, float y) => new(x, y);
}
