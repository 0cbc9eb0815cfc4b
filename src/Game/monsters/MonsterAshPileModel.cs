using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;

namespace Game.Monsters;

/// <summary>
/// What the ashen skeleton leaves on its cell until it rises again: a low mound of grey ash with
/// two crossed bones and its skull on top, so the pile reads as the same skeleton at a glance.
/// </summary>
public static class MonsterAshPileModel
{
    private static readonly Color Ash = new(0.5f, 0.49f, 0.47f);
    private static readonly Color Bone = new(0.93f, 0.9f, 0.82f);

    public static void Build(SceneObject root)
    {
        Piece(root, "Model", Mesh.Sphere(0.26f, 14), Ash, new Vector3(0f, 0.02f, 0f), Vector3.Zero, new Vector3(1.2f, 0.35f, 1f));
        Piece(root, "Ash", Mesh.Sphere(0.12f, 10), Ash * 0.85f, new Vector3(0.16f, 0.03f, -0.1f), Vector3.Zero, new Vector3(1f, 0.4f, 1f));
        Piece(root, "Bone", Mesh.Capsule(0.025f, 0.36f, 8), Bone, new Vector3(0f, 0.1f, 0f), new Vector3(0f, 35f, 90f), null);
        Piece(root, "Bone", Mesh.Capsule(0.025f, 0.36f, 8), Bone, new Vector3(0f, 0.11f, 0f), new Vector3(0f, -35f, 90f), null);
        var skull = Piece(root, "Skull", Mesh.Sphere(0.09f, 12), Bone, new Vector3(-0.04f, 0.15f, 0.08f), new Vector3(-15f, 0f, 0f), null);
        for (int side = -1; side <= 1; side += 2)
            Piece(skull, "Socket", Mesh.Sphere(0.022f, 8), new Color(0.15f, 0.14f, 0.14f), new Vector3(0.035f * side, 0.01f, 0.075f), Vector3.Zero, null);
    }

    private static SceneObject Piece(SceneObject parent, string name, Mesh mesh, Color color, Vector3 at, Vector3 euler, Vector3? scale)
    {
        var o = Objects.Create(name, parent);
        o.Transform.LocalPosition = at;
        o.Transform.LocalRotation = EngineMath.FromEuler(euler);
        if (scale is { } s) o.Transform.LocalScale = s;
        o.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = new Material(color) { Name = name }; r.CastShadow = true; });
        return o;
    }
}
