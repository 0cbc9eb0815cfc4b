using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;

namespace Game.Monsters;

/// <summary>
/// The look of each skill bullet, by the kind that fires it, built under the bullet's root node
/// (which flies pointing along +z): a paper charm, a fireball with its tail, a venom crystal, a
/// fang-like needle. A kind with no look of its own gets a glowing ball in its colour.
/// </summary>
public static class MonsterBulletModels
{
    public static void Build(SceneObject root, string kind, Color color)
    {
        switch (kind)
        {
            case "SIK":
                Piece(root, "Charm", Mesh.Box(new Vector3(0.16f, 0.24f, 0.015f)), new Color(0.96f, 0.94f, 0.86f), Vector3.Zero, new Vector3(0f, 90f, 0f), false);
                Piece(root, "Seal", Mesh.Box(new Vector3(0.02f, 0.08f, 0.08f)), new Color(0.8f, 0.2f, 0.2f), Vector3.Zero, Vector3.Zero, false);
                Piece(root, "Glow", Mesh.Sphere(0.14f, 10), color with { A = 0.35f }, Vector3.Zero, Vector3.Zero, true);
                break;
            case "OKM":
                Piece(root, "Core", Mesh.Sphere(0.1f, 10), new Color(1f, 0.9f, 0.5f), Vector3.Zero, Vector3.Zero, true);
                Piece(root, "Flame", Mesh.Sphere(0.15f, 10), color with { A = 0.7f }, Vector3.Zero, Vector3.Zero, true);
                Piece(root, "Tail", Mesh.Sphere(0.1f, 8), color with { A = 0.5f }, new Vector3(0f, 0f, -0.16f), Vector3.Zero, true, new Vector3(0.8f, 0.8f, 2f));
                break;
            case "KNK":
                Piece(root, "Crystal", Mesh.Box(new Vector3(0.14f, 0.14f, 0.14f)), color, Vector3.Zero, new Vector3(45f, 0f, 45f), false);
                Piece(root, "Haze", Mesh.Sphere(0.17f, 10), color with { A = 0.35f }, Vector3.Zero, Vector3.Zero, true);
                break;
            case "OHK":
                Piece(root, "Needle", Mesh.Capsule(0.035f, 0.36f, 8), color, Vector3.Zero, new Vector3(90f, 0f, 0f), false);
                Piece(root, "Glint", Mesh.Sphere(0.08f, 8), color with { A = 0.4f }, new Vector3(0f, 0f, -0.1f), Vector3.Zero, true, new Vector3(0.8f, 0.8f, 2.2f));
                break;
            default:
                Piece(root, "Ball", Mesh.Sphere(0.12f, 10), color, Vector3.Zero, Vector3.Zero, true);
                break;
        }
    }

    private static void Piece(SceneObject root, string name, Mesh mesh, Color color, Vector3 at, Vector3 euler, bool glow, Vector3? scale = null)
    {
        var o = Objects.Create(name, root);
        o.Transform.LocalPosition = at;
        o.Transform.LocalRotation = EngineMath.FromEuler(euler);
        if (scale is { } s) o.Transform.LocalScale = s;
        o.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = new Material(color) { Name = name, Unlit = true, Transparent = color.A < 1f }; });
    }
}
