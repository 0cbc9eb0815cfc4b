using System.Numerics;
using Engine.Rendering;
using Engine.SceneGraph;
using Game.Data;

namespace Game.Battle;

/// <summary>
/// Equipment and carried-item models made of primitives: a blade, a round shield, a bow, and a
/// small token for anything held in the hand. Registered on first use under the equipment path.
/// </summary>
public static class ItemModels
{
    /// <summary>The equipment model of a prefab name, registered under "Item/Equip/" the first time it is asked for.</summary>
    public static Template GetEquipTemplate(string prefabName)
    {
        string path = Player.EquipItemPath + prefabName;
        var known = Templates.Get(path);
        if (known != null) return known;
        return Templates.Register(path, root => BuildEquip(root, prefabName));
    }

    private static void BuildEquip(SceneObject root, string prefabName)
    {
        var tint = Tint(prefabName);
        if (prefabName.Contains("SLD", StringComparison.Ordinal))
        {
            Part(root, "Shield", Mesh.Cylinder(0.2f, 0.05f, 16), tint, new Vector3(0f, 0f, 0.05f), new Vector3(90f, 0f, 0f));
        }
        else if (prefabName.Contains("ARW", StringComparison.Ordinal))
        {
            Part(root, "Bow", Mesh.Box(new Vector3(0.04f, 0.5f, 0.04f)), new Color(0.55f, 0.35f, 0.2f), Vector3.Zero, new Vector3(0f, 0f, 0f));
        }
        else
        {
            Part(root, "Blade", Mesh.Box(new Vector3(0.05f, 0.05f, 0.55f)), tint, new Vector3(0f, 0f, 0.3f), Vector3.Zero);
            Part(root, "Hilt", Mesh.Box(new Vector3(0.16f, 0.04f, 0.04f)), new Color(0.4f, 0.3f, 0.2f), Vector3.Zero, Vector3.Zero);
        }
        root.AddComponent<EquipItemBase>();
    }

    /// <summary>A model of an item held in the hand: food, a card or anything else.</summary>
    public static SceneObject CreateCarried(ItemData.ItemInfo item)
    {
        var root = Objects.Create(item.PrefabName);
        var mesh = item.Category == EItemCategory.CARD ? Mesh.Box(new Vector3(0.18f, 0.25f, 0.02f)) : Mesh.Sphere(0.1f, 10);
        Part(root, "Model", mesh, Tint(item.PrefabName), Vector3.Zero, Vector3.Zero);
        return root;
    }

    /// <summary>A steady colour per prefab name, so two swords look different.</summary>
    public static Color Tint(string prefabName)
    {
        uint h = 2166136261;
        foreach (char c in prefabName) h = (h ^ c) * 16777619;
        return new Color(0.45f + (h & 0xff) / 510f, 0.45f + ((h >> 8) & 0xff) / 510f, 0.45f + ((h >> 16) & 0xff) / 510f);
    }

    private static void Part(SceneObject parent, string name, Mesh mesh, Color color, Vector3 at, Vector3 euler)
    {
        var p = Objects.Create(name, parent);
        p.Transform.LocalPosition = at;
        p.Transform.LocalRotation = Engine.Core.EngineMath.FromEuler(euler);
        p.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = new Material(color) { Name = name }; r.CastShadow = true; });
    }
}
