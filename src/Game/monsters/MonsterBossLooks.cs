/*
 * Dresses a boss's placeholder model with primitive shapes so the bosses can be told apart. Add
 * finds the model node under the given root and picks a set by monster ID; Recolour swaps the
 * body's material and Piece hangs each extra shape under the model. Nothing is stored here, and
 * Piece creates a new child on each call, so Add is meant to run once per model.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.SceneGraph;
using Game.Battle;
using Game.Data;

namespace Game.Monsters;

/// <summary>
/// Primitive pieces added to the placeholder model of each boss so the four read apart on the
/// field: a three-eyed giant, a horned fire dragon, a winged thunder dragon and a hooded sea monk.
/// </summary>
public static class MonsterBossLooks
{
    /// <summary>
    /// The pieces go under the model node rather than the root, so their positions are in the
    /// model's own space. A root without that node is left as it is, and so is a model whose ID has
    /// no case below.
    /// </summary>
    public static void Add(SceneObject root, EMonster reportedID)
    {
        var model = root.FindChild(PlaceholderCharacter.ModelName);
        if (model == null) return;
        switch (reportedID)
        {
            case EMonster.MO_035_MGT_001:
                Recolour(model, new Color(0.55f, 0.45f, 0.8f));
                // The index drives both name and place: -1, 0 and 1 give Eye0 at x -0.08, Eye1 at
                // 0 and Eye2 at 0.08.
                for (int i = -1; i <= 1; i++) Piece(model, "Eye" + (i + 1), Mesh.Sphere(0.055f, 10), new Color(1f, 0.95f, 0.6f), new Vector3(0.08f * i, 0.92f, 0.17f), unlit: true);
                Piece(model, "Club", Mesh.Box(new Vector3(0.09f, 0.5f, 0.09f)), new Color(0.45f, 0.3f, 0.2f), new Vector3(0.32f, 0.5f, 0.12f));
                break;
            case EMonster.MO_036_TDR_001:
                Recolour(model, new Color(0.9f, 0.35f, 0.15f));
                // The side s mirrors the pair: -1 puts HornL at x -0.1 with a roll of 25 degrees,
                // 1 puts HornR at x 0.1 with -25, so both lean outward.
                for (int s = -1; s <= 1; s += 2) Piece(model, s < 0 ? "HornL" : "HornR", Mesh.Capsule(0.03f, 0.25f, 8), new Color(1f, 0.9f, 0.6f), new Vector3(0.1f * s, 1.02f, 0f), new Vector3(0f, 0f, -25f * s));
                Piece(model, "Tail", Mesh.Capsule(0.07f, 0.5f, 10), new Color(0.85f, 0.3f, 0.1f), new Vector3(0f, 0.22f, -0.3f), new Vector3(-70f, 0f, 0f));
                break;
            case EMonster.MO_037_MDR_001:
                Recolour(model, new Color(0.95f, 0.85f, 0.2f));
                for (int s = -1; s <= 1; s += 2) Piece(model, s < 0 ? "WingL" : "WingR", Mesh.Box(new Vector3(0.45f, 0.28f, 0.03f)), new Color(0.35f, 0.3f, 0.6f), new Vector3(0.34f * s, 0.62f, -0.12f), new Vector3(0f, 20f * s, 20f * s));
                Piece(model, "Spike", Mesh.Capsule(0.04f, 0.28f, 8), new Color(0.4f, 0.85f, 1f), new Vector3(0f, 1.08f, 0f), unlit: true);
                break;
            case EMonster.MO_050_DNZ_001:
                Recolour(model, new Color(0.2f, 0.45f, 0.85f));
                Piece(model, "Hood", Mesh.Sphere(0.26f, 16), new Color(0.15f, 0.3f, 0.6f), new Vector3(0f, 0.88f, -0.05f));
                Piece(model, "Foam", Mesh.Cylinder(0.36f, 0.08f, 20), new Color(0.85f, 0.95f, 1f), new Vector3(0f, 0.04f, 0f));
                break;
        }
    }

    private static void Recolour(SceneObject model, Color c)
    {
        // A model without a Body child, or with one that has no renderer, keeps its colours and
        // still gets its pieces.
        var body = model.FindChild("Body")?.GetComponent<MeshRenderer>();
        if (body != null) body.Material = new Material(c) { Name = "Body" };
    }

    private static void Piece(SceneObject parent, string name, Mesh mesh, Color color, Vector3 at, Vector3? euler = null, bool unlit = false)
    {
        var p = Objects.Create(name, parent);
        p.Transform.LocalPosition = at;
        // Angles come in degrees, as X pitch, Y yaw and Z roll, while the quaternion call takes
        // radians in the order yaw, pitch, roll; hence Y is passed first. The tail's pitch of -70
        // becomes about -1.22. Without angles the new node keeps the rotation it was created with.
        if (euler is { } e)
        {
            const float toRad = MathF.PI / 180f;
            p.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(e.Y * toRad, e.X * toRad, e.Z * toRad);
        }
        p.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = new Material(color) { Name = name, Unlit = unlit }; r.CastShadow = true; });
    }
}
