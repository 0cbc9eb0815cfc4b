/*
 * Turns a monster id into a finished model. GetLook cuts the kind and variant out of the id's
 * name, finds the kind in s_looks and applies the variant; Dress hands that look to
 * PlaceholderCharacter.Rig with Build as the callback that makes the pieces. Build runs in a fixed
 * order on one MonsterModelKit: BuildBody lays down the shared body plan and sets the kit's Body
 * and Head, the look's own Pieces then add to or reshape that, and defaults fill in whatever is
 * still missing. The lambdas in s_looks therefore lean on what their body plan has already made,
 * and run at build time, not when the table is created.
 */
using System.Numerics;
using Engine.Collision;
using Engine.Rendering;
using Engine.SceneGraph;
using Game.Battle;
using Game.Data;

namespace Game.Monsters;

/// <summary>
/// The model of every monster, keyed by its three-letter kind: a body plan, a palette from its name
/// and skill, and the pieces that make it itself. The second and third ids of a kind wear its
/// first id's model in a turned palette and a little bigger.
/// </summary>
public static class MonsterModelLibrary
{
    /// <summary>
    /// Build gives this name to the single node between the model and its pieces. The variant's
    /// scale sits on that node.
    /// </summary>
    public const string ShapeName = "Shape";

    private static Vector3 V(float x, float y, float z) => new(x, y, z);
    /// <summary>
    /// A string that FromHex can't read gives white instead of an exception, so a mistyped colour
    /// shows up as a white piece.
    /// </summary>
    private static Color H(string hex) => Color.FromHex(hex) ?? Color.White;
    /// <summary>
    /// An alpha below 1 does more than fade the colour: the kit's Piece then makes the material
    /// transparent and unlit and turns its shadow off. Variant keeps the alpha, so a glowing colour
    /// still glows in a turned palette.
    /// </summary>
    private static Color Glow(string hex, float a = 0.75f) => H(hex) with { A = a };

    /// <summary>The kind of an id: "SSW" for MO_001_SSW_002.</summary>
    public static string KindOf(EMonster id)
    {
        // The kind is read by position: in "MO_001_SSW_002" the characters 7 to 9 are "SSW". A
        // shorter name or another prefix gives an empty string, which is no key of s_looks, so
        // such an id simply has no model.
        string name = id.ToString();
        return name.Length >= 10 && name.StartsWith("MO_", StringComparison.Ordinal) ? name.Substring(7, 3) : "";
    }

    /// <summary>
    /// Takes the variant from the last character of the name alone: "MO_001_SSW_002" gives 2, and a
    /// name that doesn't end in a digit gives 1. MonsterLook.Variant changes the look just for 2
    /// and 3; another number leaves it as the table has it.
    /// </summary>
    public static int VariantOf(EMonster id)
    {
        string name = id.ToString();
        return name.Length > 0 && char.IsDigit(name[^1]) ? name[^1] - '0' : 1;
    }

    /// <summary>
    /// Only the kind is tested, so the answer is the same for all variants of a species and agrees
    /// with GetLook returning a look.
    /// </summary>
    public static bool Has(EMonster id) => s_looks.ContainsKey(KindOf(id));

    /// <summary>The look of an id, its variant's palette and scale applied; null for an id with no model.</summary>
    public static MonsterLook? GetLook(EMonster id) =>
        s_looks.TryGetValue(KindOf(id), out var look) ? look.Variant(VariantOf(id)) : null;

    /// <summary>
    /// This is the dictionary's own key collection, not a copy.
    /// </summary>
    public static IEnumerable<string> Kinds => s_looks.Keys;

    /// <summary>
    /// Builds the id's model on a monster's root object and rigs it (animator, eyes, body volume),
    /// then adds the species component. False when the id has no model.
    /// </summary>
    public static bool Dress(SceneObject root, EMonster id, MonsterBase species)
    {
        // The look is fetched before the root is touched, so an id without a model returns false
        // and leaves the root as it was.
        var look = GetLook(id);
        if (look == null) return false;
        // The pose is made for the same body plan that Build will follow. Its Apply is handed to
        // Rig beside the build callback, so a new body plan has to be thought through in both
        // places.
        var pose = new MonsterModelPose(look.Body);
        PlaceholderCharacter.Rig(root, false, species, model => Build(model, look), pose.Apply);
        return true;
    }

    /// <summary>Puts the look's pieces under a model node.</summary>
    public static void Build(SceneObject model, MonsterLook look)
    {
        var shape = Objects.Create(ShapeName, model);
        // The scale sits on the node above the pieces, so the body plan, species pieces and
        // default nodes can be written in unscaled units. A look of height 1 at variant 2 is built
        // 1 high and shown 1.08 high, which matches TopHeight.
        shape.Transform.LocalScale = new Vector3(look.Scale);
        var k = new MonsterModelKit(shape, look);
        // The body plan must come before the species pieces: those read k.Body and k.Head, rescale
        // them, and in one case look up RootSwd, all of which are made here.
        BuildBody(k);
        look.Pieces(k);
        // Eyes sets Head, so a null Head means that neither the body plan nor the pieces made
        // eyes. The default pair then goes on the body, or on the shape when there is no body
        // either, at 70% of the unscaled height.
        if (k.Head == null) k.Eyes(k.Body ?? shape, 0.08f, V(0f, look.Height * 0.7f, 0.2f));
        // These three defaults run last so that a node made by the body plan or the pieces wins
        // over them. A Beast brings all three of its own, a Humanoid or Giant only the two hands,
        // and a look of height 1 without hands gets RootSwd at y 0.45 on the positive x side.
        if (FindDeep(shape, "RootSwd") == null) k.Node("RootSwd", null, V(0.3f, look.Height * 0.45f, 0.05f));
        if (FindDeep(shape, "RootSld") == null) k.Node("RootSld", null, V(-0.3f, look.Height * 0.45f, 0.05f));
        if (FindDeep(shape, "RootFod") == null) k.Node("RootFod", null, V(0f, look.Height * 0.65f, 0.3f));
    }

    /// <summary>
    /// Searches below the node by name and gives null when nothing is found, which lets callers
    /// choose their own fallback.
    /// </summary>
    private static SceneObject? FindDeep(SceneObject o, string name) => PlaceholderCharacter.FindNode(o.Transform, name)?.Owner;

    /// <summary>
    /// Makes the pieces that species of one body plan share, and records them in the kit. Body and
    /// Head may end up as the same node, as with Blob, Floater, Serpent and Dragon; rescaling Body
    /// in a species then scales the eyes too.
    /// </summary>
    private static void BuildBody(MonsterModelKit k)
    {
        switch (k.Look.Body)
        {
            case EMonsterBody.Blob:
            {
                // The squashed sphere reaches from y 0.01 to 0.55: centre 0.28, half height 0.3
                // times 0.9. Species pieces hung under Body inherit that 0.9, or whatever scale
                // the species puts in its place.
                k.Body = k.Sphere("Body", null, 0.3f, k.Main, V(0f, 0.28f, 0f), V(1f, 0.9f, 1f));
                // The point (0.11, 0.06, 0.27) is about 0.298 from the centre, so the eyes sit
                // right at the surface of the 0.3 sphere. Changing the radius means moving them.
                k.Eyes(k.Body, 0.11f, V(0f, 0.06f, 0.27f), 1.2f);
                break;
            }
            case EMonsterBody.Beast:
            {
                // The capsule is upright by default, and the quarter turn about x lays it along z.
                // Its local y axis is now the length of the back, which matters to species that
                // rescale the body.
                k.Body = k.Capsule("Body", null, 0.17f, 0.55f, k.Main, V(0f, 0.32f, -0.02f), V(90f, 0f, 0f));
                // The head hangs under the shape and not under the body, so a species can stretch
                // the body without distorting the face.
                var head = k.Sphere("Head", null, 0.17f, k.Main, V(0f, 0.5f, 0.26f));
                k.Eyes(head, 0.07f, V(0f, 0.04f, 0.14f));
                for (int x = -1; x <= 1; x += 2)
                {
                    // The legs stand on the ground and are 0.22 high, while the belly starts at
                    // 0.15 (0.32 minus 0.17), so their tops are buried in the body.
                    for (int z = -1; z <= 1; z += 2) k.Cylinder("Leg", null, 0.05f, 0.22f, k.Second, V(0.11f * x, 0f, 0.15f * z));
                }
                k.Node("RootSwd", null, V(0.12f, 0.1f, 0.26f));
                k.Node("RootSld", null, V(-0.12f, 0.1f, 0.26f));
                // Hung under the head so that the food point follows it; in shape units it starts
                // at (0, 0.44, 0.42), in front of the muzzle.
                k.Node("RootFod", head, V(0f, -0.06f, 0.16f));
                break;
            }
            case EMonsterBody.Humanoid:
            case EMonsterBody.Giant:
            {
                bool giant = k.Look.Body == EMonsterBody.Giant;
                // A Giant is the humanoid plan made 1.25 times wider. The factor goes on radii and
                // sideways offsets but not on heights, so a species still finds the head at y 0.8
                // on both plans.
                float w = giant ? 1.25f : 1f;
                k.Body = k.Capsule("Body", null, 0.17f * w, 0.5f, k.Main, V(0f, 0.4f, 0f));
                var head = k.Sphere("Head", null, 0.16f * w, k.Second, V(0f, 0.8f, 0f));
                k.Eyes(head, 0.065f * w, V(0f, 0.03f, 0.14f * w));
                // Pair calls this with -1 and then 1. The sign goes on both the x offset and the z
                // turn, which makes the two arms mirror images.
                k.Pair(s => k.Capsule("Arm", null, 0.05f * w, 0.32f, k.Main, V(0.22f * w * s, 0.45f, 0.02f), V(0f, 0f, 18f * s)));
                // The leg offset stays at 0.08 for a Giant as well; with a radius of 0.075 its
                // legs still just clear each other.
                k.Pair(s => k.Cylinder("Leg", null, 0.06f * w, 0.2f, k.Second, V(0.08f * s, 0f, 0f)));
                k.Node("RootSwd", null, V(0.27f * w, 0.3f, 0.06f));
                k.Node("RootSld", null, V(-0.27f * w, 0.3f, 0.06f));
                break;
            }
            case EMonsterBody.Floater:
            {
                k.Body = k.Sphere("Body", null, 0.24f, k.Main, V(0f, 0.5f, 0f));
                // A cone stands on its base, so the half turn makes it hang: it runs from y 0.36
                // inside the body down to 0.06, above the ground.
                k.Cone("Tail", null, 0.16f, 0.3f, k.Main, V(0f, 0.36f, -0.02f), V(180f, 0f, 0f));
                k.Eyes(k.Body, 0.09f, V(0f, 0.04f, 0.21f));
                break;
            }
            case EMonsterBody.Flyer:
            {
                k.Body = k.Sphere("Body", null, 0.16f, k.Main, V(0f, 0.5f, 0f), V(1f, 1f, 1.3f));
                var head = k.Sphere("Head", null, 0.12f, k.Main, V(0f, 0.58f, 0.2f));
                k.Eyes(head, 0.05f, V(0f, 0.03f, 0.1f), 0.8f);
                // The wing nodes are hinges. The boxes below are centred on their point and 0.4
                // wide, so an offset of 0.2 puts the inner edge on the node, and turning the node
                // swings the wing from its root instead of spinning it about its middle.
                var l = k.Node("WingL", k.Body, V(-0.12f, 0.05f, 0f));
                var r = k.Node("WingR", k.Body, V(0.12f, 0.05f, 0f));
                k.Box("Wing", l, V(0.4f, 0.02f, 0.25f), k.Second, V(-0.2f, 0f, 0f));
                k.Box("Wing", r, V(0.4f, 0.02f, 0.25f), k.Second, V(0.2f, 0f, 0f));
                break;
            }
            case EMonsterBody.Serpent:
            {
                for (int i = 0; i < 6; i++)
                {
                    // Six segments run back from z 0.2 to -0.6 while their radius shrinks from
                    // 0.13 to 0.08. The two colours alternate, starting with Main behind the head.
                    var seg = k.Sphere("Segment", null, 0.13f - i * 0.01f, i % 2 == 0 ? k.Main : k.Second, V(0f, 0.14f, 0.2f - i * 0.16f));
                    k.Pair(s => k.Box("Leg", seg, V(0.22f, 0.02f, 0.03f), k.Accent, V(0.12f * s, -0.06f, 0f), V(0f, 0f, -25f * s)));
                }
                var head = k.Sphere("Head", null, 0.15f, k.Main, V(0f, 0.22f, 0.36f));
                // There is no single trunk, so the head also serves as Body, which keeps k.Body
                // usable for pieces and defaults.
                k.Body = head;
                k.Eyes(head, 0.07f, V(0f, 0.05f, 0.12f));
                break;
            }
            case EMonsterBody.Dragon:
            {
                for (int i = 0; i < 7; i++)
                {
                    float a = i * 0.8f;
                    // The sine sways the coils from side to side: x is 0 at the first, about 0.18
                    // at the third and about -0.18 at the seventh. The flame dragon's spines
                    // repeat this formula, so the two must be changed together.
                    k.Sphere("Coil", null, 0.2f - i * 0.018f, i % 2 == 0 ? k.Main : k.Second, V(0.18f * MathF.Sin(a), 0.35f + 0.05f * i, -0.1f - i * 0.12f));
                }
                var head = k.Sphere("Head", null, 0.22f, k.Main, V(0f, 0.75f, 0.2f), V(1f, 0.85f, 1.3f));
                k.Body = head;
                k.Eyes(head, 0.1f, V(0f, 0.08f, 0.16f));
                k.Box("Jaw", head, V(0.26f, 0.06f, 0.3f), k.Second, V(0f, -0.12f, 0.12f));
                // Mirroring across the middle flips turns about y and z but not about x. That is
                // why the backward lean of -40 is the same on both sides and only the 15 carries
                // the sign.
                k.Pair(s => k.Cone("Horn", head, 0.04f, 0.28f, k.Accent, V(0.1f * s, 0.14f, -0.08f), V(-40f, 0f, 15f * s)));
                k.Pair(s => k.Cylinder("Whisker", head, 0.012f, 0.35f, k.Accent, V(0.12f * s, -0.04f, 0.28f), V(60f, 0f, 70f * s), 5));
                break;
            }
            // Nothing is made here, so Body and Head are still null when the species pieces run.
            // An Object look must set k.Body itself and call Eyes before using k.Head; until then
            // a piece given either one as parent lands on the shape without any error.
            case EMonsterBody.Object:
                break;
        }
    }

    // ---- the kinds ----

    private static readonly Dictionary<string, MonsterLook> s_looks = new(StringComparer.Ordinal)
    {
        // a ball of soot bristling with tufts
        ["SSW"] = new(EMonsterBody.Blob, H("#2a2a30"), H("#4a4a55"), H("#9a9aa8"), 0.6f, k =>
        {
            for (int i = 0; i < 10; i++)
            {
                float a = i * MathF.PI * 2f / 10f;
                // The turn lays each cone on its side, pointing away from the body: tuft 0 is at
                // the front with a turn of 90 about x, tuft 5 at the back with -90. The i % 3 term
                // steps the heights through -0.05, 0 and 0.05 to break up the ring.
                k.Cone("Tuft", k.Body, 0.06f, 0.14f, k.Second, V(0.27f * MathF.Sin(a), 0.05f * (i % 3 - 1), 0.27f * MathF.Cos(a)), V(90f * MathF.Cos(a), 0f, -90f * MathF.Sin(a)));
            }
            k.Cone("Tuft", k.Body, 0.07f, 0.16f, k.Second, V(0f, 0.27f, 0f));
        }),
        // a flat green frog with eye bumps and a pink tongue
        ["KAT"] = new(EMonsterBody.Blob, H("#4caf50"), H("#a5d66f"), H("#ff7fa0"), 0.55f, k =>
        {
            // The body plan has already put the eyes on this node, so they are flattened with it,
            // as are the pieces added under it below. The feet hang under the shape and keep their
            // own proportions.
            k.Body!.Transform.LocalScale = V(1.15f, 0.7f, 1f);
            k.Sphere("Belly", k.Body, 0.22f, k.Second, V(0f, -0.08f, 0.12f));
            k.Pair(s => k.Sphere("EyeBump", k.Body, 0.09f, k.Main, V(0.12f * s, 0.26f, 0.1f)));
            k.Box("Tongue", k.Body, V(0.06f, 0.02f, 0.2f), k.Accent, V(0f, -0.07f, 0.33f));
            k.Pair(s => k.Sphere("Foot", null, 0.08f, k.Main, V(0.24f * s, 0.05f, 0.1f), V(1.2f, 0.5f, 1.6f)));
        }),
        // a young red oni with one horn, a tiger-skin wrap and an iron club
        ["ONK"] = new(EMonsterBody.Humanoid, H("#d84a3a"), H("#e86a55"), H("#f2c94c"), 1f, k =>
        {
            // Colours written out here don't pass through Variant. The horn and the club stay the
            // same in the turned palettes, while k.Main, k.Second and k.Accent change.
            k.Cone("Horn", k.Head, 0.045f, 0.16f, H("#f5efe0"), V(0f, 0.13f, 0.02f));
            k.Cylinder("Wrap", k.Body, 0.19f, 0.12f, k.Accent, V(0f, -0.18f, 0f));
            // The club is placed near the RootSwd node at (0.27, 0.3, 0.06) but is not hung under
            // it, so it follows the shape and not that node.
            k.Cylinder("Club", null, 0.045f, 0.45f, H("#555a60"), V(0.3f, 0.28f, 0.1f), V(70f, 0f, 0f), 6);
        }),
        // a pale blue flame drifting over graves
        ["HTD"] = new(EMonsterBody.Floater, Glow("#8fd3ff", 0.8f), Glow("#d8f2ff", 0.6f), H("#ffffff"), 0.9f, k =>
        {
            // All the colours used here have an alpha below 1, so the whole flame is drawn
            // transparent and unlit and casts no shadow.
            k.Cone("Flame", null, 0.18f, 0.4f, Glow("#6cc4ff", 0.6f), V(0f, 0.6f, -0.05f), V(-20f, 0f, 0f));
            k.Sphere("Core", k.Body, 0.14f, k.Second, V(0f, -0.02f, 0.04f));
        }),
        // a cut paper doll with a red seal
        ["SIK"] = new(EMonsterBody.Object, H("#f4f1e8"), H("#e0dccd"), H("#c0392b"), 0.8f, k =>
        {
            k.Body = k.Box("Sheet", null, V(0.36f, 0.5f, 0.03f), k.Main, V(0f, 0.3f, 0f));
            var head = k.Sphere("Head", null, 0.13f, k.Main, V(0f, 0.66f, 0f), V(1f, 1f, 0.25f));
            k.Eyes(head, 0.05f, V(0f, 0f, 0.04f), 0.8f);
            k.Pair(s => k.Box("Sleeve", null, V(0.2f, 0.08f, 0.03f), k.Second, V(0.26f * s, 0.45f, 0f), V(0f, 0f, -20f * s)));
            // The seal is a little thicker than the sheet and moved forward, so its front lies at
            // z 0.0275 against the sheet's 0.015 and stays visible.
            k.Box("Seal", k.Body, V(0.12f, 0.12f, 0.035f), k.Accent, V(0f, 0.05f, 0.01f));
        }),
        // an umbrella on one leg with a single big eye and a lolling tongue
        ["KAS"] = new(EMonsterBody.Object, H("#8e44ad"), H("#c39bd3"), H("#e74c3c"), 1f, k =>
        {
            k.Body = k.Cone("Canopy", null, 0.4f, 0.45f, k.Main, V(0f, 0.4f, 0f));
            k.Cylinder("Handle", null, 0.025f, 0.42f, H("#7a5230"), V(0f, 0f, 0f), null, 6);
            k.Sphere("Tip", null, 0.04f, k.Second, V(0f, 0.86f, 0f));
            // The eyes get an empty node under the shape because a cone is a unit mesh sized by
            // its scale. Under the canopy they would shrink with its factors of 0.4 and 0.45.
            var head = k.Node("Face", null, V(0f, 0.55f, 0.2f));
            // A spread of 0 puts the left and right eye on the same point, so the pair reads as
            // one big eye and still goes through the usual eye set-up.
            k.Eyes(head, 0f, V(0f, 0f, 0f), 1.6f);
            k.Box("Tongue", null, V(0.08f, 0.18f, 0.02f), k.Accent, V(0f, 0.38f, 0.3f), V(-30f, 0f, 0f));
        }),
        // a heap of grey boulders with moss on top
        ["RKS"] = new(EMonsterBody.Blob, H("#7d7a73"), H("#9c988e"), H("#6b8e23"), 0.8f, k =>
        {
            // The boulder rests on the blob body, which ends at 0.55, and its own top at 0.8 is
            // the look's height.
            var top = k.Sphere("Boulder", null, 0.2f, k.Second, V(0.02f, 0.6f, 0f));
            k.Sphere("Moss", top, 0.1f, k.Accent, V(0f, 0.15f, 0f), V(1.4f, 0.5f, 1.4f));
            k.Pair(s => k.Sphere("Fist", null, 0.12f, k.Second, V(0.32f * s, 0.22f, 0.08f)));
        }),
        // a round jar with a wide mouth and a wooden lid
        ["TBK"] = new(EMonsterBody.Object, H("#a0522d"), H("#c77d4a"), H("#6b4226"), 0.75f, k =>
        {
            k.Body = k.Sphere("Jar", null, 0.28f, k.Main, V(0f, 0.3f, 0f), V(1f, 1.05f, 1f));
            // The parts overlap or meet going up: the jar ends near 0.594, the neck runs from 0.55
            // to 0.69, and the lid starts at 0.69. Moving one means moving those above it.
            k.Cylinder("Neck", null, 0.16f, 0.14f, k.Second, V(0f, 0.55f, 0f));
            k.Cylinder("Lid", null, 0.19f, 0.04f, k.Accent, V(0f, 0.69f, 0f));
            k.Eyes(k.Body, 0.1f, V(0f, 0.04f, 0.26f));
            k.Cylinder("Band", k.Body, 0.285f, 0.04f, k.Accent, V(0f, -0.05f, 0f));
        }),
        // a hooded archer in dusk colours with a bow; the right hand holds the arrow
        ["YOI"] = new(EMonsterBody.Humanoid, H("#4b3a6b"), H("#f0d5b5"), H("#c9a227"), 1f, k =>
        {
            k.Cone("Hood", k.Head, 0.19f, 0.26f, k.Main, V(0f, 0.02f, -0.03f));
            k.Box("Bow", null, V(0.03f, 0.6f, 0.04f), H("#8b5a2b"), V(-0.3f, 0.4f, 0.12f));
            k.Cylinder("Quiver", null, 0.06f, 0.35f, k.Accent, V(0.08f, 0.35f, -0.18f), V(-15f, 0f, 10f), 8);
            // The arrow node goes under the RootSwd that the Humanoid plan has made. Build's
            // default RootSwd comes only after the pieces, so on a plan without hands this lookup
            // would find nothing and the node would go on the shape.
            k.Node(Monster009YOI.ArwNodeName, FindDeep(k.Shape, "RootSwd") ?? k.Shape, V(0f, 0f, 0f));
        }),
        // an unglazed clay figure with hollow eyes and a wide skirt
        ["HNY"] = new(EMonsterBody.Object, H("#c8824a"), H("#a8683a"), H("#3b2a20"), 0.95f, k =>
        {
            k.Body = k.Cylinder("Trunk", null, 0.2f, 0.6f, k.Main, V(0f, 0f, 0f), null, 14);
            k.Cylinder("Skirt", null, 0.26f, 0.2f, k.Second, V(0f, 0f, 0f), null, 14);
            var head = k.Sphere("Head", null, 0.18f, k.Main, V(0f, 0.74f, 0f));
            k.Eyes(head, 0.07f, V(0f, 0.02f, 0.16f));
            k.Box("Mouth", head, V(0.08f, 0.03f, 0.03f), k.Accent, V(0f, -0.07f, 0.16f));
            k.Pair(s => k.Capsule("Arm", null, 0.05f, 0.2f, k.Second, V(0.24f * s, 0.45f, 0f), V(0f, 0f, -60f * s)));
        }),
        // an orange fox kit with big ears and a white-tipped tail
        ["KTN"] = new(EMonsterBody.Beast, H("#f08a24"), H("#f7c38a"), H("#fff4e6"), 0.75f, k =>
        {
            k.Pair(s => k.Cone("Ear", k.Head, 0.06f, 0.16f, k.Main, V(0.09f * s, 0.12f, -0.02f), V(0f, 0f, -15f * s)));
            k.Cone("Snout", k.Head, 0.06f, 0.12f, k.Second, V(0f, -0.03f, 0.13f), V(90f, 0f, 0f));
            var tail = k.Sphere("Tail", null, 0.13f, k.Main, V(0f, 0.45f, -0.36f), V(0.9f, 0.9f, 1.6f));
            // As a child of the tail the tip inherits its 1.6 stretch along z: the offset of -0.12
            // becomes -0.192, which leaves the tip sticking out behind.
            k.Sphere("TailTip", tail, 0.08f, k.Accent, V(0f, 0.02f, -0.12f));
        }),
        // a poison mushroom: pale stem, a purple-red cap with spots
        ["KOD"] = new(EMonsterBody.Object, H("#b03a6e"), H("#efe6d2"), H("#f7f0c0"), 0.8f, k =>
        {
            k.Body = k.Cylinder("Stem", null, 0.14f, 0.42f, k.Second, V(0f, 0f, 0f), null, 12);
            var cap = k.Sphere("Cap", null, 0.32f, k.Main, V(0f, 0.5f, 0f), V(1f, 0.55f, 1f));
            for (int i = 0; i < 6; i++)
            {
                float a = i * MathF.PI / 3f;
                // Six spots stand 60 degrees apart. They are children of the cap, so its 0.55
                // squash brings their height from 0.2 down to 0.11 and flattens them onto its
                // surface.
                k.Sphere("Spot", cap, 0.05f, k.Accent, V(0.22f * MathF.Sin(a), 0.2f, 0.22f * MathF.Cos(a)));
            }
            var head = k.Node("Face", null, V(0f, 0.26f, 0.13f));
            k.Eyes(head, 0.06f, V(0f, 0f, 0f), 0.8f);
        }),
        // a charcoal wolf with a mane of embers
        ["OKM"] = new(EMonsterBody.Beast, H("#3a3537"), H("#2a2628"), H("#ff7a1a"), 0.8f, k =>
        {
            k.Pair(s => k.Cone("Ear", k.Head, 0.05f, 0.15f, k.Main, V(0.08f * s, 0.12f, -0.04f)));
            k.Box("Muzzle", k.Head, V(0.1f, 0.08f, 0.14f), k.Second, V(0f, -0.04f, 0.14f));
            // x goes from -0.1 to 0.1 while z goes from 0.08 to -0.08, so the five embers form a
            // slanting line across the neck.
            for (int i = 0; i < 5; i++) k.Cone("Ember", null, 0.06f, 0.18f, Glow("#ff8a2a", 0.85f), V(0.1f * (i - 2) / 2f, 0.5f, 0.08f - i * 0.04f), V(-30f, 0f, 0f));
            k.Cone("Tail", null, 0.07f, 0.3f, k.Accent, V(0f, 0.4f, -0.3f), V(-120f, 0f, 0f));
        }),
        // a bleached skeleton with ribs and dark sockets
        ["ASH"] = new(EMonsterBody.Humanoid, H("#e8e2d0"), H("#f2eddf"), H("#2b2b2b"), 1f, k =>
        {
            // Only the trunk gets thinner, from a radius of 0.17 to 0.102; head and limbs are its
            // siblings and don't change. The ribs hang under the shape too and so keep their width
            // and show outside the trunk.
            k.Body!.Transform.LocalScale = V(0.6f, 1f, 0.6f);
            for (int i = 0; i < 3; i++) k.Box("Rib", null, V(0.3f, 0.03f, 0.16f), k.Main, V(0f, 0.5f - i * 0.08f, 0.02f));
            k.Box("Jaw", k.Head, V(0.14f, 0.04f, 0.08f), k.Accent, V(0f, -0.1f, 0.1f));
        }),
        // a wooden doll clutching a gold coin
        ["DOL"] = new(EMonsterBody.Object, H("#c0392b"), H("#f6e3c6"), H("#f1c40f"), 0.85f, k =>
        {
            k.Body = k.Cylinder("Trunk", null, 0.17f, 0.5f, k.Main, V(0f, 0f, 0f), null, 14);
            var head = k.Sphere("Head", null, 0.17f, k.Second, V(0f, 0.66f, 0f));
            k.Eyes(head, 0.06f, V(0f, 0.01f, 0.15f), 0.9f);
            // The hair is as large as the head but moved back, so its front ends at z 0.14, behind
            // the eyes at 0.15, and leaves the face free.
            k.Sphere("Hair", head, 0.17f, H("#1c1c1c"), V(0f, 0.05f, -0.03f), V(1.02f, 0.8f, 1f));
            k.Cylinder("Coin", null, 0.12f, 0.03f, k.Accent, V(0f, 0.3f, 0.2f), V(90f, 0f, 0f), 16);
        }),
        // a diviner in white robes with a tall black hat and a paper charm
        ["ONM"] = new(EMonsterBody.Humanoid, H("#f2f2f2"), H("#f0d5b5"), H("#1b1b2f"), 1.15f, k =>
        {
            // The robe's Main is a pure grey with no saturation, so turning its hue does nothing:
            // variants 2 and 3 only darken it by 0.9 and 0.8. The skin and the hat do change hue.
            k.Box("Hat", k.Head, V(0.14f, 0.26f, 0.18f), k.Accent, V(0f, 0.2f, -0.02f), V(-10f, 0f, 0f));
            k.Cylinder("Sleeves", k.Body, 0.25f, 0.1f, H("#d4d4e8"), V(0f, 0.05f, 0f));
            k.Box("Charm", null, V(0.08f, 0.2f, 0.01f), H("#f7e27a"), V(0.28f, 0.38f, 0.16f));
        }),
        // a thief in a dark headscarf carrying a loot sack
        ["GOE"] = new(EMonsterBody.Humanoid, H("#25324d"), H("#f0d5b5"), H("#9c7a4a"), 1f, k =>
        {
            k.Sphere("Scarf", k.Head, 0.165f, H("#3f7f4f"), V(0f, 0.04f, -0.02f), V(1f, 0.85f, 1f));
            k.Box("Mask", k.Head, V(0.2f, 0.05f, 0.05f), k.Main, V(0f, -0.04f, 0.13f));
            k.Sphere("Sack", null, 0.2f, k.Accent, V(0f, 0.55f, -0.24f));
        }),
        // a paper lantern with a ripped grin
        ["OBK"] = new(EMonsterBody.Object, H("#f5a623"), H("#d35400"), H("#c0392b"), 0.85f, k =>
        {
            // The paper, cap and base have fixed colours, so a variant of this look differs in the
            // mouth and in size.
            k.Body = k.Sphere("Paper", null, 0.26f, Glow("#ffc266", 0.9f), V(0f, 0.42f, 0f), V(1f, 1.3f, 1f));
            k.Cylinder("Cap", null, 0.16f, 0.06f, H("#2b2b2b"), V(0f, 0.74f, 0f));
            k.Cylinder("Base", null, 0.16f, 0.06f, H("#2b2b2b"), V(0f, 0.1f, 0f));
            k.Eyes(k.Body, 0.09f, V(0f, 0.08f, 0.24f));
            k.Box("Mouth", k.Body, V(0.2f, 0.04f, 0.04f), k.Accent, V(0f, -0.08f, 0.25f));
        }),
        // a squirrel with gliding membranes and a bushy tail
        ["MSS"] = new(EMonsterBody.Beast, H("#a66a3f"), H("#e6c9a8"), H("#7a4a2a"), 0.75f, k =>
        {
            k.Pair(s => k.Box("Membrane", null, V(0.18f, 0.02f, 0.36f), k.Second, V(0.2f * s, 0.3f, 0f), V(0f, 0f, 10f * s)));
            k.Pair(s => k.Sphere("Ear", k.Head, 0.05f, k.Main, V(0.09f * s, 0.13f, -0.02f)));
            k.Sphere("Tail", null, 0.14f, k.Accent, V(0f, 0.5f, -0.32f), V(0.9f, 1.4f, 0.9f));
        }),
        // a black crow tengu with a beak and folded wings
        ["KAR"] = new(EMonsterBody.Humanoid, H("#1d1d24"), H("#2e2e38"), H("#f2b632"), 1f, k =>
        {
            k.Cone("Beak", k.Head, 0.05f, 0.16f, k.Accent, V(0f, -0.02f, 0.13f), V(90f, 0f, 0f));
            k.Pair(s => k.Box("Wing", null, V(0.06f, 0.4f, 0.3f), k.Main, V(0.22f * s, 0.5f, -0.14f), V(0f, 20f * s, -10f * s)));
            k.Box("Tokin", k.Head, V(0.08f, 0.06f, 0.08f), H("#c0392b"), V(0f, 0.15f, 0.04f));
        }),
        // a straw doll with a nail through its chest
        ["WAR"] = new(EMonsterBody.Humanoid, H("#d9c27a"), H("#cdb56a"), H("#6d6d6d"), 0.95f, k =>
        {
            k.Body!.Transform.LocalScale = V(0.75f, 1f, 0.75f);
            k.Cylinder("Tie", k.Body, 0.19f, 0.04f, H("#8b5a2b"), V(0f, 0.1f, 0f));
            // A cylinder grows from its base point, so after the quarter turn the nail starts at z
            // 0.05 inside the chest and runs forward to 0.35. It is not under the body, whose 0.75
            // scale would distort it.
            k.Cylinder("Nail", null, 0.02f, 0.3f, k.Accent, V(0f, 0.5f, 0.05f), V(90f, 0f, 0f), 6);
            k.Cone("Topknot", k.Head, 0.06f, 0.14f, k.Second, V(0f, 0.12f, 0f));
        }),
        // a wooden case clock with a face and a swinging pendulum
        ["KOT"] = new(EMonsterBody.Object, H("#6e4b2a"), H("#f5efe0"), H("#d4af37"), 0.95f, k =>
        {
            k.Body = k.Box("Case", null, V(0.4f, 0.85f, 0.28f), k.Main, V(0f, 0.42f, 0f));
            var face = k.Cylinder("Face", k.Body, 0.14f, 0.03f, k.Second, V(0f, 0.22f, 0.14f), V(90f, 0f, 0f), 16);
            _ = face;
            // The eyes go on the case and not on the clock face, because the face is turned 90
            // degrees and its children would turn with it. At z 0.2 they stand clear of the face,
            // which ends at 0.17.
            k.Eyes(k.Body, 0.06f, V(0f, 0.24f, 0.2f), 0.8f);
            k.Cylinder("Pendulum", null, 0.02f, 0.22f, k.Accent, V(0f, 0.1f, 0.145f), null, 6);
            k.Sphere("Bob", null, 0.05f, k.Accent, V(0f, 0.12f, 0.15f));
        }),
        // a little tree spirit: a white bulb with leaves on top
        ["KDM"] = new(EMonsterBody.Floater, H("#eef6e8"), H("#5fae4f"), H("#3d7a32"), 0.85f, k =>
        {
            // The x offset and the turn have opposite signs, so the outer leaves lean away from
            // the upright middle one: 30, 0 and -30 degrees.
            for (int i = 0; i < 3; i++) k.Cone("Leaf", k.Body, 0.07f, 0.18f, i == 1 ? k.Accent : k.Second, V(0.07f * (i - 1), 0.2f, 0f), V(0f, 0f, 30f * (1 - i)));
            k.Box("Mouth", k.Body, V(0.06f, 0.06f, 0.02f), H("#333333"), V(0f, -0.06f, 0.23f));
        }),
        // a guardian lion-dog with a curled mane, one horn and a tufted tail
        ["KOM"] = new(EMonsterBody.Beast, H("#6f8f7a"), H("#4e6b58"), H("#d4af37"), 0.85f, k =>
        {
            // The angles -2.4, -1.2, 0, 1.2 and 2.4 are symmetric about zero, so the tufts balance
            // left and right at about 0.095, 0.13 and 0.
            for (int i = 0; i < 5; i++) k.Sphere("Mane", k.Head, 0.07f, k.Second, V(0.14f * MathF.Sin(i * 1.2f - 2.4f), 0.08f, -0.08f));
            k.Cone("Horn", k.Head, 0.035f, 0.12f, k.Accent, V(0f, 0.15f, 0.02f));
            k.Sphere("Tail", null, 0.1f, k.Second, V(0f, 0.55f, -0.32f));
            k.Box("Collar", k.Head, V(0.22f, 0.04f, 0.06f), H("#c0392b"), V(0f, -0.13f, 0.04f));
        }),
        // a black firework ball with a red band and a lit fuse
        ["HNB"] = new(EMonsterBody.Blob, H("#242424"), H("#c0392b"), H("#ffdd55"), 0.75f, k =>
        {
            k.Cylinder("Band", k.Body, 0.305f, 0.06f, k.Second, V(0f, -0.06f, 0f), null, 16);
            k.Cylinder("Fuse", null, 0.03f, 0.16f, H("#c9b27a"), V(0f, 0.54f, 0f), V(0f, 0f, 15f), 6);
            // This spot is the end of the fuse worked out by hand: 0.16 long and tilted by 15
            // degrees, it ends near (-0.04, 0.69). Change the fuse and the spark must move too.
            k.Sphere("Spark", null, 0.05f, Glow("#ffdd55", 0.9f), V(-0.04f, 0.72f, 0f));
        }),
        // a red-faced tengu with a long nose, white robes and a leaf fan
        ["TNG"] = new(EMonsterBody.Humanoid, H("#efefef"), H("#d2362c"), H("#6aa84f"), 1.05f, k =>
        {
            k.Cylinder("Nose", k.Head, 0.03f, 0.2f, k.Second, V(0f, 0f, 0.13f), V(90f, 0f, 0f), 8);
            k.Box("Tokin", k.Head, V(0.08f, 0.06f, 0.08f), H("#1b1b1b"), V(0f, 0.15f, 0.04f));
            k.Cone("Fan", null, 0.14f, 0.2f, k.Accent, V(0.3f, 0.3f, 0.1f), V(0f, 0f, -20f), 5);
            k.Pair(s => k.Box("Wing", null, V(0.05f, 0.35f, 0.25f), H("#3a3a3a"), V(0.2f * s, 0.55f, -0.14f), V(0f, 15f * s, -10f * s)));
        }),
        // a figure of shadow with burning red eyes
        ["KAG"] = new(EMonsterBody.Humanoid, Glow("#101018", 0.85f), Glow("#151520", 0.85f), H("#ff2a2a"), 1f, k =>
        {
            k.Cone("Trail", null, 0.22f, 0.3f, Glow("#101018", 0.6f), V(0f, 0.25f, -0.1f), V(180f, 0f, 0f));
            // These repeat the Humanoid eye places (0.065, 0.03) with z 0.15 instead of 0.14, just
            // in front of the eyes. If the eyes move in BuildBody, the glints must follow.
            k.Pair(s => k.Sphere("Glint", k.Head, 0.035f, Glow("#ff2a2a", 0.9f), V(0.065f * s, 0.03f, 0.15f)));
        }),
        // a ninja in navy with a red scarf and a headband
        ["NNJ"] = new(EMonsterBody.Humanoid, H("#1f2a44"), H("#1f2a44"), H("#c0392b"), 1f, k =>
        {
            k.Cylinder("Headband", k.Head, 0.165f, 0.04f, H("#9aa0a6"), V(0f, 0.05f, 0f), null, 14);
            k.Box("Scarf", null, V(0.08f, 0.04f, 0.3f), k.Accent, V(0.06f, 0.64f, -0.2f), V(-20f, 0f, 0f));
            k.Box("Blade", null, V(0.02f, 0.04f, 0.25f), H("#d0d4d8"), V(0.28f, 0.3f, 0.18f));
        }),
        // a round red daruma with a white face and gold trim
        ["DRM"] = new(EMonsterBody.Blob, H("#cc2b2b"), H("#f5efe0"), H("#d4af37"), 0.75f, k =>
        {
            k.Body!.Transform.LocalScale = V(1f, 1.15f, 1f);
            k.Sphere("Face", k.Body, 0.18f, k.Second, V(0f, 0.08f, 0.17f), V(1f, 0.9f, 0.5f));
            k.Cylinder("Trim", k.Body, 0.305f, 0.04f, k.Accent, V(0f, -0.15f, 0f), null, 16);
            k.Pair(s => k.Box("Brow", k.Body, V(0.1f, 0.025f, 0.02f), H("#1b1b1b"), V(0.09f * s, 0.16f, 0.27f), V(0f, 0f, 15f * s)));
        }),
        // a six-armed warrior god in red
        ["ASR"] = new(EMonsterBody.Humanoid, H("#b83227"), H("#e0704f"), H("#d4af37"), 1.05f, k =>
        {
            // These two pairs join the pair from the body plan to make six arms. The inner lambda
            // captures the loop variable, which works because Pair calls it at once; a kept lambda
            // would later see the final i.
            for (int i = 0; i < 2; i++) k.Pair(s => k.Capsule("Arm", null, 0.045f, 0.3f, k.Main, V(0.24f * s, 0.55f + i * 0.12f, -0.04f), V(0f, 0f, (50f + 30f * i) * s)));
            k.Cylinder("Crown", k.Head, 0.12f, 0.08f, k.Accent, V(0f, 0.11f, 0f), null, 8);
            k.Cylinder("Sash", k.Body, 0.185f, 0.06f, k.Accent, V(0f, -0.1f, 0f), null, 12);
        }),
        // a tanuki with a round belly, a dark eye mask and a leaf on its head
        ["TNK"] = new(EMonsterBody.Beast, H("#8b6a45"), H("#5a4530"), H("#6aa84f"), 0.8f, k =>
        {
            k.Sphere("Belly", null, 0.2f, H("#d8c3a0"), V(0f, 0.28f, 0.1f));
            k.Box("Mask", k.Head, V(0.22f, 0.06f, 0.05f), k.Second, V(0f, 0.04f, 0.13f));
            k.Pair(s => k.Sphere("Ear", k.Head, 0.05f, k.Second, V(0.1f * s, 0.12f, -0.02f)));
            k.Box("Leaf", k.Head, V(0.12f, 0.02f, 0.08f), k.Accent, V(0f, 0.17f, 0f), V(0f, 30f, 10f));
            k.Sphere("Tail", null, 0.11f, k.Second, V(0f, 0.35f, -0.34f), V(1f, 1f, 1.4f));
        }),
        // a ghostly warrior in dull armour with a crested helmet and a long sword
        ["BSH"] = new(EMonsterBody.Humanoid, H("#5d6470"), Glow("#9fd4e8", 0.8f), H("#c9a227"), 1.1f, k =>
        {
            k.Sphere("Helmet", k.Head, 0.17f, k.Main, V(0f, 0.04f, -0.02f), V(1.05f, 0.7f, 1.05f));
            // Few segments are a choice of form: a cone with 4 has flat sides and sharp edges,
            // which suits crests, points and crystals.
            k.Cone("Crest", k.Head, 0.05f, 0.18f, k.Accent, V(0f, 0.14f, 0.08f), V(20f, 0f, 0f), 4);
            k.Pair(s => k.Box("Shoulder", null, V(0.14f, 0.06f, 0.16f), k.Main, V(0.2f * s, 0.62f, 0f), V(0f, 0f, -20f * s)));
            k.Box("Sword", null, V(0.025f, 0.05f, 0.6f), H("#d0d4d8"), V(0.28f, 0.3f, 0.3f));
        }),
        // the three-eyed giant: blue skin, a third eye, horns and a heavy belt
        ["MGT"] = new(EMonsterBody.Giant, H("#3a5fa8"), H("#5b7fc8"), H("#f2c94c"), 1.1f, k =>
        {
            // The disc hangs under the shape, so its radius grows with the variant's scale like
            // the rest of the model.
            k.GroundShadow(0.55f);
            // The third eye is two plain spheres and not made by Eyes, so it takes no part in the
            // eye animation.
            k.Sphere("ThirdEye", k.Head, 0.045f, H("#ffffff"), V(0f, 0.1f, 0.17f));
            k.Sphere("Pupil", k.Head, 0.022f, H("#c0392b"), V(0f, 0.1f, 0.21f));
            k.Pair(s => k.Cone("Horn", k.Head, 0.04f, 0.16f, H("#f5efe0"), V(0.12f * s, 0.13f, 0f), V(0f, 0f, -20f * s)));
            k.Cylinder("Belt", k.Body, 0.22f, 0.08f, k.Accent, V(0f, -0.12f, 0f), null, 14);
        }),
        // the flame dragon: red coils with burning spines
        ["TDR"] = new(EMonsterBody.Dragon, H("#c0392b"), H("#e67e22"), H("#f5d76e"), 1f, k =>
        {
            k.GroundShadow(0.55f);
            // The spines use the x and z formula of the Dragon coils and stand 0.17 above the coil
            // centres, on the first five of the seven.
            for (int i = 0; i < 5; i++) k.Cone("Spine", null, 0.06f, 0.2f, Glow("#ff8a2a", 0.85f), V(0.18f * MathF.Sin(i * 0.8f), 0.52f + 0.05f * i, -0.1f - i * 0.12f), V(-20f, 0f, 0f));
        }),
        // the thunder dragon: yellow-green coils and a ring of drums
        ["MDR"] = new(EMonsterBody.Dragon, H("#c9c23a"), H("#6f8f2a"), H("#7fd4ff"), 1f, k =>
        {
            k.GroundShadow(0.55f);
            for (int i = 0; i < 6; i++)
            {
                float a = i * MathF.PI / 3f;
                // The cosine terms tilt the ring: the front drum is at y 0.98 and z -0.1, the rear
                // one at y 0.82 and z -0.5.
                k.Cylinder("Drum", null, 0.07f, 0.06f, H("#8b3a2a"), V(0.42f * MathF.Sin(a), 0.9f + 0.08f * MathF.Cos(a), -0.3f + 0.2f * MathF.Cos(a)), V(90f, 0f, 0f), 10);
            }
            k.Cone("Bolt", null, 0.05f, 0.3f, Glow("#9fe6ff", 0.9f), V(0f, 1f, -0.1f), V(0f, 0f, 20f), 4);
        }),
        // a floating sword with a glowing guard
        ["KEN"] = new(EMonsterBody.Object, H("#d9dde2"), H("#5a3d2a"), Glow("#7ff0ff", 0.8f), 1f, k =>
        {
            k.Body = k.Box("Blade", null, V(0.08f, 0.6f, 0.025f), k.Main, V(0f, 0.55f, 0f));
            k.Cone("Point", null, 0.06f, 0.12f, k.Main, V(0f, 0.22f, 0f), V(180f, 0f, 0f), 4);
            k.Box("Guard", null, V(0.26f, 0.05f, 0.08f), H("#c9a227"), V(0f, 0.86f, 0f));
            k.Cylinder("Hilt", null, 0.03f, 0.18f, k.Second, V(0f, 0.88f, 0f), null, 8);
            k.Sphere("Aura", null, 0.1f, k.Accent, V(0f, 0.86f, 0f), V(1.6f, 0.6f, 1.6f));
            var face = k.Node("Face", null, V(0f, 0.7f, 0.02f));
            // The spread is kept to 0.03 because the blade is only 0.04 wide on either side of its
            // middle.
            k.Eyes(face, 0.03f, V(0f, 0f, 0f), 0.6f);
        }),
        // a brown mud slime, dripping
        ["DSW"] = new(EMonsterBody.Blob, H("#6b4f2f"), H("#8a6a42"), H("#4a3520"), 0.55f, k =>
        {
            k.Body!.Transform.LocalScale = V(1.2f, 0.75f, 1.2f);
            k.Sphere("Lump", k.Body, 0.12f, k.Second, V(0.1f, 0.26f, -0.05f));
            k.Pair(s => k.Sphere("Drip", null, 0.06f, k.Accent, V(0.3f * s, 0.04f, 0.1f), V(1.5f, 0.5f, 1.5f)));
        }),
        // a giant clam, half open, with a pearl
        ["HMG"] = new(EMonsterBody.Object, H("#d9c5b2"), H("#b8a08a"), H("#f4f4ff"), 0.7f, k =>
        {
            k.Body = k.Sphere("Lower", null, 0.35f, k.Main, V(0f, 0.12f, 0f), V(1f, 0.4f, 0.9f));
            k.Sphere("Upper", null, 0.35f, k.Second, V(0f, 0.36f, -0.12f), V(1f, 0.35f, 0.9f));
            k.Sphere("Pearl", null, 0.1f, k.Accent, V(0f, 0.26f, 0.1f));
            // A plain node carries the eyes because both shells are strongly flattened, and eyes
            // under one of them would be flattened too.
            var face = k.Node("Face", null, V(0f, 0.22f, 0.3f));
            k.Eyes(face, 0.1f, V(0f, 0f, 0f), 0.9f);
        }),
        // a towering skeleton with a huge skull
        ["GYA"] = new(EMonsterBody.Humanoid, H("#e6dfcc"), H("#f0ead8"), H("#3a2f2f"), 1.2f, k =>
        {
            k.Head!.Transform.LocalScale = new Vector3(1.5f);
            // The skull grows from a radius of 0.16 to 0.24, so raising its centre from 0.8 to
            // 0.88 keeps the chin at 0.64. The eyes and the teeth inherit the 1.5.
            k.Head.Transform.LocalPosition = V(0f, 0.88f, 0f);
            for (int i = 0; i < 4; i++) k.Box("Rib", null, V(0.34f, 0.03f, 0.18f), k.Main, V(0f, 0.6f - i * 0.07f, 0.02f));
            k.Box("Teeth", k.Head, V(0.14f, 0.03f, 0.04f), k.Accent, V(0f, -0.09f, 0.13f));
            k.Pair(s => k.Sphere("Fist", null, 0.09f, k.Main, V(0.3f * s, 0.25f, 0.08f)));
        }),
        // a slim white weasel with sickle blades for forepaws
        ["KMT"] = new(EMonsterBody.Beast, H("#eeeeea"), H("#cfcfc8"), H("#b0b8c0"), 0.7f, k =>
        {
            // The body capsule lies on its side, so its local y is the length: 1.2 makes the
            // weasel longer and 0.8 makes it slimmer.
            k.Body!.Transform.LocalScale = V(0.8f, 1.2f, 0.8f);
            k.Pair(s => k.Box("Sickle", null, V(0.03f, 0.04f, 0.28f), k.Accent, V(0.16f * s, 0.25f, 0.34f), V(-25f, 15f * s, 0f)));
            k.Pair(s => k.Cone("Ear", k.Head, 0.04f, 0.1f, k.Main, V(0.08f * s, 0.12f, -0.02f)));
            k.Cone("Tail", null, 0.06f, 0.36f, k.Main, V(0f, 0.38f, -0.28f), V(-110f, 0f, 0f));
        }),
        // a pastel moth with broad wings and feathery antennae
        ["YUM"] = new(EMonsterBody.Flyer, H("#d6c3f0"), Glow("#f3d1f4", 0.85f), H("#8e6fbf"), 0.8f, k =>
        {
            k.Pair(s => k.Cone("Antenna", k.Head, 0.02f, 0.18f, k.Accent, V(0.05f * s, 0.08f, 0.02f), V(-20f, 0f, -25f * s), 5));
            k.Sphere("Dust", null, 0.06f, Glow("#fff3a0", 0.6f), V(0f, 0.3f, 0.1f));
        }),
        // a purple cat with two tails
        ["WGK"] = new(EMonsterBody.Beast, H("#6c4f9c"), H("#4a3570"), H("#f2e14c"), 0.75f, k =>
        {
            k.Pair(s => k.Cone("Ear", k.Head, 0.06f, 0.13f, k.Main, V(0.09f * s, 0.12f, -0.02f), V(0f, 0f, -10f * s), 4));
            k.Pair(s => k.Cone("Tail", null, 0.04f, 0.36f, k.Second, V(0.06f * s, 0.36f, -0.3f), V(-140f, 0f, 20f * s)));
            k.Pair(s => k.Box("Whisker", k.Head, V(0.12f, 0.01f, 0.01f), k.Accent, V(0.12f * s, -0.03f, 0.13f)));
        }),
        // a sky maiden floating in pastel robes with a trailing sash
        ["TNY"] = new(EMonsterBody.Humanoid, H("#f6c1d8"), H("#f6e0cc"), H("#a7d8f0"), 1.05f, k =>
        {
            // The skirt hides the legs from the body plan: they reach x 0.14 at their top, y 0.2,
            // where the cone is still about 0.15 wide. A slimmer or shorter skirt would show them.
            k.Cone("Skirt", null, 0.26f, 0.42f, k.Main, V(0f, 0.02f, 0f));
            // Eight beads at steps of 0.8 radians end at 5.6, a little short of a full circle, and
            // the second sine makes the band wave by 0.05 up and down.
            for (int i = 0; i < 8; i++) k.Sphere("Sash", null, 0.035f, k.Accent, V(0.34f * MathF.Sin(i * 0.8f), 0.7f + 0.05f * MathF.Sin(i * 1.3f), 0.34f * MathF.Cos(i * 0.8f)));
            k.Sphere("Hair", k.Head, 0.1f, H("#1b1b1b"), V(0f, 0.12f, -0.08f));
        }),
        // a green kappa with a shell, a beak and a water plate on its head
        ["KPG"] = new(EMonsterBody.Humanoid, H("#4f9a4a"), H("#6fba5a"), H("#f2d16b"), 0.95f, k =>
        {
            k.Sphere("Shell", null, 0.2f, H("#5a6b2f"), V(0f, 0.45f, -0.14f), V(1f, 1.1f, 0.6f));
            k.Cylinder("Plate", k.Head, 0.09f, 0.02f, H("#dff2ff"), V(0f, 0.15f, 0f), null, 14);
            k.Cone("Beak", k.Head, 0.05f, 0.08f, k.Accent, V(0f, -0.04f, 0.14f), V(90f, 0f, 0f));
        }),
        // a frost maiden in white and ice blue with crystals in her hair
        ["KLR"] = new(EMonsterBody.Humanoid, H("#e8f4ff"), H("#dfe9f0"), Glow("#8fd3ff", 0.85f), 1.05f, k =>
        {
            k.Cone("Kimono", null, 0.25f, 0.5f, k.Main, V(0f, 0f, 0f));
            k.Sphere("Hair", k.Head, 0.17f, H("#c8d8f0"), V(0f, 0.02f, -0.04f), V(1f, 1.1f, 1f));
            for (int i = 0; i < 3; i++) k.Cone("Crystal", k.Head, 0.03f, 0.12f, k.Accent, V(0.07f * (i - 1), 0.14f, -0.02f), V(0f, 0f, 25f * (1 - i)), 4);
        }),
        // a bronze temple guardian with heavy fists
        ["KNK"] = new(EMonsterBody.Humanoid, H("#a8743a"), H("#c48a4a"), H("#e8d27a"), 1.1f, k =>
        {
            k.Body!.Transform.LocalScale = V(1.3f, 1f, 1.1f);
            k.Pair(s => k.Sphere("Fist", null, 0.11f, k.Second, V(0.3f * s, 0.28f, 0.1f)));
            // Turned to face forward and set behind the head, the disc shows as a rim because its
            // radius of 0.2 is larger than the head's 0.16.
            k.Cylinder("Halo", k.Head, 0.2f, 0.02f, k.Accent, V(0f, 0f, -0.16f), V(90f, 0f, 0f), 16);
            k.Box("Cloth", k.Body, V(0.3f, 0.12f, 0.22f), H("#c0392b"), V(0f, -0.2f, 0f));
        }),
        // a dark red centipede with yellow legs
        ["OHK"] = new(EMonsterBody.Serpent, H("#6b1f1f"), H("#8a2a2a"), H("#e0b030"), 0.4f, k =>
        {
            k.Pair(s => k.Cone("Fang", k.Head, 0.025f, 0.1f, k.Accent, V(0.06f * s, -0.07f, 0.12f), V(120f, 0f, 0f), 5));
            k.Pair(s => k.Cone("Antenna", k.Head, 0.015f, 0.2f, k.Accent, V(0.05f * s, 0.1f, 0.05f), V(40f, 0f, -20f * s), 4));
        }),
        // the sea monk: a huge round dark head rising out of a wave
        ["DNZ"] = new(EMonsterBody.Giant, H("#1f3b5a"), H("#2a4f78"), H("#8fd3ff"), 1.1f, k =>
        {
            k.GroundShadow(0.6f);
            k.Head!.Transform.LocalScale = new Vector3(1.6f);
            k.Head.Transform.LocalPosition = V(0f, 0.85f, 0f);
            k.Cylinder("Wave", null, 0.4f, 0.16f, Glow("#4aa3df", 0.8f), V(0f, 0f, 0f), null, 16);
            // A step of 1.05 radians is close to a sixth of a circle, so the six crests spread
            // evenly just inside the edge of the wave.
            for (int i = 0; i < 6; i++) k.Cone("Crest", null, 0.08f, 0.16f, Glow("#dff2ff", 0.85f), V(0.38f * MathF.Sin(i * 1.05f), 0.14f, 0.38f * MathF.Cos(i * 1.05f)), V(0f, 0f, 0f), 6);
        }),
        // a red octopus with eight curling arms
        ["TAK"] = new(EMonsterBody.Blob, H("#d9534f"), H("#e8817e"), H("#f5d0c8"), 0.8f, k =>
        {
            // The body made by the plan is lifted from 0.28 to 0.45 to make room for the arms.
            // Moving that node, and not making a new one, brings along the eyes already on it.
            k.Body!.Transform.LocalPosition = V(0f, 0.45f, 0f);
            k.Body.Transform.LocalScale = V(1f, 1.15f, 1f);
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4f;
                // The turn follows the arm's angle, (70, 0, 0) at the front and (0, 0, -70) at the
                // side, so the arms splay outward and stay 20 degrees short of lying flat.
                k.Capsule("Arm", null, 0.05f, 0.32f, k.Second, V(0.24f * MathF.Sin(a), 0.1f, 0.24f * MathF.Cos(a)), V(70f * MathF.Cos(a), 0f, -70f * MathF.Sin(a)));
            }
            k.Cylinder("Mouth", k.Body, 0.05f, 0.1f, k.Accent, V(0f, -0.08f, 0.26f), V(90f, 0f, 0f), 10);
        }),
        // a striped hornet with a stinger
        ["SZU"] = new(EMonsterBody.Flyer, H("#f2c40f"), Glow("#e8f4ff", 0.6f), H("#1b1b1b"), 0.75f, k =>
        {
            for (int i = 0; i < 2; i++) k.Cylinder("Stripe", k.Body, 0.163f, 0.05f, k.Accent, V(0f, -0.02f, -0.05f - 0.1f * i), V(90f, 0f, 0f), 14);
            k.Cone("Stinger", k.Body, 0.04f, 0.14f, k.Accent, V(0f, 0f, -0.2f), V(-90f, 0f, 0f), 6);
            k.Pair(s => k.Cone("Antenna", k.Head, 0.015f, 0.12f, k.Accent, V(0.04f * s, 0.08f, 0.03f), V(-20f, 0f, -20f * s), 4));
        }),
        // a young samurai with a topknot, blue hakama and a katana
        ["WKM"] = new(EMonsterBody.Humanoid, H("#2e5c9a"), H("#f0d5b5"), H("#d0d4d8"), 1f, k =>
        {
            k.Cylinder("Topknot", k.Head, 0.03f, 0.1f, H("#1b1b1b"), V(0f, 0.13f, -0.04f), V(-50f, 0f, 0f), 6);
            k.Sphere("Hair", k.Head, 0.16f, H("#1b1b1b"), V(0f, 0.04f, -0.03f), V(1f, 0.85f, 1f));
            k.Cone("Hakama", null, 0.22f, 0.36f, k.Main, V(0f, 0f, 0f));
            k.Box("Katana", null, V(0.02f, 0.04f, 0.55f), k.Accent, V(0.28f, 0.3f, 0.26f));
        }),
        // a grey rain cloud dripping drops
        ["AMB"] = new(EMonsterBody.Floater, H("#8a98a8"), H("#a8b4c0"), Glow("#6cb6ff", 0.85f), 0.85f, k =>
        {
            k.Pair(s => k.Sphere("Puff", k.Body, 0.17f, k.Second, V(0.22f * s, -0.03f, 0f)));
            k.Sphere("Puff", k.Body, 0.15f, k.Second, V(0f, 0.18f, -0.05f));
            for (int i = 0; i < 3; i++) k.Sphere("Drop", null, 0.035f, k.Accent, V(0.12f * (i - 1), 0.18f - 0.04f * (i % 2), 0.05f), V(0.8f, 1.4f, 0.8f));
        }),
        // an old hermit with a long white beard, a staff and a gourd
        ["SNS"] = new(EMonsterBody.Humanoid, H("#8a7a5a"), H("#f0d5b5"), H("#f5f5f5"), 1f, k =>
        {
            k.Cone("Beard", k.Head, 0.1f, 0.26f, k.Accent, V(0f, -0.04f, 0.1f), V(160f, 0f, 0f));
            k.Pair(s => k.Box("Brow", k.Head, V(0.07f, 0.025f, 0.02f), k.Accent, V(0.065f * s, 0.07f, 0.15f)));
            // The staff stands on the ground on the negative x side, by RootSld, which leaves the
            // RootSwd side free.
            k.Cylinder("Staff", null, 0.02f, 1.05f, H("#6b4226"), V(-0.28f, 0f, 0.08f), null, 6);
            k.Sphere("Gourd", null, 0.08f, H("#d4a24a"), V(0.18f, 0.3f, -0.12f));
        }),
        // the wind god: green, carrying a billowing wind bag over his shoulders
        ["FUJ"] = new(EMonsterBody.Floater, H("#3f9a5a"), H("#5fba7a"), H("#f5f5f5"), 0.95f, k =>
        {
            // The bag starts at x -0.35, and the turn of -90 lays its 0.7 length toward positive
            // x, so it ends at 0.35 and is centred over the shoulders.
            var bag = k.Cylinder("WindBag", null, 0.08f, 0.7f, k.Accent, V(-0.35f, 0.72f, -0.1f), V(0f, 0f, -90f), 10);
            _ = bag;
            // A Floater has no separate head, so horns and hair go straight on the body.
            k.Pair(s => k.Cone("Horn", k.Body, 0.03f, 0.1f, H("#f5efe0"), V(0.08f * s, 0.22f, 0.02f)));
            k.Pair(s => k.Cone("Hair", k.Body, 0.06f, 0.2f, H("#c0392b"), V(0.18f * s, 0.12f, -0.05f), V(0f, 0f, -60f * s)));
        }),
        // a half-seen oni: translucent grey-violet with two horns
        ["ING"] = new(EMonsterBody.Humanoid, Glow("#7a6a9a", 0.55f), Glow("#9a8aba", 0.55f), H("#f5efe0"), 1.05f, k =>
        {
            k.Pair(s => k.Cone("Horn", k.Head, 0.035f, 0.15f, k.Accent, V(0.08f * s, 0.12f, 0f), V(0f, 0f, -15f * s)));
            k.Cylinder("Club", null, 0.04f, 0.42f, Glow("#555a60", 0.6f), V(0.3f, 0.28f, 0.1f), V(70f, 0f, 0f), 6);
        }),
        // an orange sabre-toothed tiger with black stripes
        ["TRG"] = new(EMonsterBody.Beast, H("#e8892b"), H("#2a2a2a"), H("#f5f5f0"), 0.8f, k =>
        {
            // On the lying capsule these factors mean 1.15 in width, 1.1 in length and 1.1 in
            // height, since local z points up and down after the turn. The stripes below are under
            // the shape and are placed for this larger body.
            k.Body!.Transform.LocalScale = V(1.15f, 1.1f, 1.1f);
            for (int i = 0; i < 3; i++) k.Box("Stripe", null, V(0.36f, 0.04f, 0.04f), k.Second, V(0f, 0.42f, 0.1f - i * 0.14f));
            k.Pair(s => k.Cone("Fang", k.Head, 0.02f, 0.12f, k.Accent, V(0.04f * s, -0.08f, 0.13f), V(180f, 0f, 0f), 5));
            k.Pair(s => k.Sphere("Ear", k.Head, 0.045f, k.Main, V(0.1f * s, 0.13f, -0.03f)));
        }),
        // the ox demon: dark red, horned ox head, heavy shoulders
        ["GJM"] = new(EMonsterBody.Humanoid, H("#6b2323"), H("#4a1a1a"), H("#e8e0c8"), 1.1f, k =>
        {
            // This broadens the trunk alone; the arms, the head and the hand nodes keep the places
            // the Humanoid plan gave them.
            k.Body!.Transform.LocalScale = V(1.3f, 1f, 1.1f);
            k.Pair(s => k.Cone("Horn", k.Head, 0.04f, 0.22f, k.Accent, V(0.12f * s, 0.1f, 0f), V(0f, 0f, -65f * s)));
            k.Box("Snout", k.Head, V(0.14f, 0.09f, 0.08f), H("#8a4a4a"), V(0f, -0.05f, 0.14f));
            k.Cylinder("Ring", k.Head, 0.035f, 0.01f, H("#d4af37"), V(0f, -0.1f, 0.19f), V(90f, 0f, 0f), 10);
        }),
    };
}
