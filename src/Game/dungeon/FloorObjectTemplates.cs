using System.Numerics;
using Engine.Animation;
using Engine.Collision;
using Engine.Rendering;
using Engine.SceneGraph;
using Game.App;
using Game.IngameUI;
using Game.Data;

namespace Game.Dungeon;

/// <summary>
/// The stored templates of the things on the floor: gimmicks, chests and statues, floor items by
/// category, the mini-map markers, and the particle recipes of the floor's effects.
/// </summary>
public static class FloorObjectTemplates
{
    private static bool s_registered;

    /// <summary>Radius of a gimmick's contact volume; with a character's body of 0.25 they touch only inside the cell.</summary>
    public const float GimmickTriggerRadius = 0.15f;

    public const float ItemTriggerRadius = 0.2f;

    public const string ChestAnimatorKind = "OBJ_TRS";

    public static void EnsureRegistered()
    {
        if (s_registered) return;
        s_registered = true;
        for (int i = 0; i < (int)EGimmick.MAX; i++) RegisterGimmick((EGimmick)i);
        RegisterChest();
        for (int i = 0; i < (int)ObjectDecoration.EType.Max; i++) RegisterDecoration((ObjectDecoration.EType)i);
        for (int i = 0; i < (int)EItemCategory.MAX; i++) RegisterItemFallback((EItemCategory)i);
        RegisterMiniMap();
    }

    private static MeshRenderer Model(SceneObject parent, string name, Mesh mesh, Color color, Vector3 position)
    {
        var o = Objects.Create(name, parent);
        o.Transform.LocalPosition = position;
        return o.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = new Material(color); });
    }

    // ---- gimmicks ----

    private static void RegisterGimmick(EGimmick kind)
    {
        Templates.Register(GimmickBase.GetPrefabPath(kind), root =>
        {
            root.Tag = GimmickBase.ObjectTag;
            root.Layer = Layers.NameToLayer("Gimmick");
            switch (kind)
            {
                case EGimmick.GIM_001_Steps_U:
                    for (int s = 0; s < 3; s++)
                    {
                        Model(root, "Step" + s, Mesh.Box(new Vector3(0.6f - 0.15f * s, 0.1f, 0.5f - 0.12f * s)), new Color(0.8f, 0.75f, 0.6f), new Vector3(0f, 0.1f + 0.1f * s, 0.08f * s));
                    }
                    break;
                case EGimmick.GIM_002_Tiger:
                    Model(root, "Model", Mesh.Cylinder(0.32f, 0.04f, 12), new Color(0.9f, 0.7f, 0.1f), new Vector3(0f, 0.1f, 0f));
                    Model(root, "Jaw", Mesh.Box(new Vector3(0.5f, 0.05f, 0.06f)), new Color(0.2f, 0.2f, 0.2f), new Vector3(0f, 0.16f, 0f));
                    break;
                case EGimmick.GIM_003_Sleep:
                    Model(root, "Model", Mesh.Cylinder(0.3f, 0.03f, 12), new Color(0.6f, 0.5f, 0.9f), new Vector3(0f, 0.1f, 0f));
                    break;
                case EGimmick.GIM_004_Warp:
                    Model(root, "Model", Mesh.Cylinder(0.3f, 0.03f, 12), new Color(0.3f, 0.8f, 0.9f), new Vector3(0f, 0.1f, 0f));
                    Model(root, "Ring", Mesh.Cylinder(0.18f, 0.05f, 12), new Color(0.9f, 1f, 1f), new Vector3(0f, 0.11f, 0f));
                    break;
                case EGimmick.GIM_005_Bomb:
                    Model(root, "Model", Mesh.Sphere(0.18f, 10), new Color(0.15f, 0.15f, 0.15f), new Vector3(0f, 0.2f, 0f));
                    Model(root, "Fuse", Mesh.Cylinder(0.03f, 0.12f, 6), new Color(0.9f, 0.4f, 0.1f), new Vector3(0f, 0.36f, 0f));
                    break;
                case EGimmick.GIM_006_Turntable:
                    Model(root, "Model", Mesh.Cylinder(0.34f, 0.04f, 16), new Color(0.9f, 0.3f, 0.5f), new Vector3(0f, 0.1f, 0f));
                    Model(root, "Arrow", Mesh.Box(new Vector3(0.08f, 0.02f, 0.4f)), Color.White, new Vector3(0f, 0.15f, 0f));
                    break;
                case EGimmick.GIM_007_Monster:
                    Model(root, "Model", Mesh.Cylinder(0.3f, 0.03f, 12), new Color(0.9f, 0.2f, 0.15f), new Vector3(0f, 0.1f, 0f));
                    Model(root, "Bell", Mesh.Sphere(0.1f, 8), new Color(1f, 0.85f, 0.2f), new Vector3(0f, 0.2f, 0f));
                    break;
                default:
                    Game.Monsters.MonsterAshPileModel.Build(root);
                    break;
            }
            root.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = GimmickTriggerRadius; c.Center = new Vector3(0f, 0.3f, 0f); });
            GimmickBase g = kind switch
            {
                EGimmick.GIM_001_Steps_U => new GimmickStepsU(),
                EGimmick.GIM_002_Tiger => new GimmickTiger(),
                EGimmick.GIM_003_Sleep => new GimmickSleep(),
                EGimmick.GIM_004_Warp => new GimmickWarp(),
                EGimmick.GIM_005_Bomb => new GimmickBomb(),
                EGimmick.GIM_006_Turntable => new GimmickTurntable(),
                EGimmick.GIM_007_Monster => new GimmickMonster(),
                _ => new GimmickAshBone(),
            };
            root.AddComponent(g);
        });
    }

    // ---- chests and decorations ----

    private static void RegisterChest()
    {
        AnimatorLibrary.Register(new AnimatorData(ChestAnimatorKind) { DefaultState = nameof(ObjectTreasure.EAnimation.CLOSE) }
            .Add(nameof(ObjectTreasure.EAnimation.CLOSE), 0.3f)
            .Add(nameof(ObjectTreasure.EAnimation.OPEN), 0.4f));
        Templates.Register(ObjectTreasure.GetPrefabPath(), root =>
        {
            root.Tag = ObjectBase.ObjectTags[0];
            root.Layer = Layers.NameToLayer("Treasure");
            Model(root, "Model", Mesh.Box(new Vector3(0.5f, 0.3f, 0.36f)), new Color(0.6f, 0.38f, 0.18f), new Vector3(0f, 0.15f, 0f));
            Model(root, "Band", Mesh.Box(new Vector3(0.52f, 0.06f, 0.38f)), new Color(0.9f, 0.75f, 0.2f), new Vector3(0f, 0.28f, 0f));
            var hinge = Objects.Create("Hinge", root);
            hinge.Transform.LocalPosition = new Vector3(0f, 0.3f, 0.18f);
            Model(hinge, "Lid", Mesh.Box(new Vector3(0.5f, 0.1f, 0.36f)), new Color(0.65f, 0.42f, 0.2f), new Vector3(0f, 0.05f, -0.18f));
            root.AddComponent<Animator>(a => a.Kind = ChestAnimatorKind);
            root.AddComponent<ObjectTreasure>();
        });
    }

    private static void RegisterDecoration(ObjectDecoration.EType type)
    {
        Templates.Register(ObjectDecoration.GetPrefabPath(type), root =>
        {
            root.Tag = ObjectBase.ObjectTags[1];
            float h = 0.5f + 0.15f * (int)type;
            var stone = new Color(0.58f, 0.58f, 0.6f);
            Model(root, "Base", Mesh.Cylinder(0.28f, 0.12f, 12), Shade(stone, 0.8f), Vector3.Zero);
            Model(root, "Body", Mesh.Capsule(0.18f, h, 10), stone, new Vector3(0f, 0.12f + h / 2f, 0f));
            Model(root, "Head", Mesh.Sphere(0.14f, 10), stone, new Vector3(0f, 0.15f + h, 0f));
            root.AddComponent<ObjectDecoration>(d => d.m_type = type);
        });
    }

    private static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    // ---- floor items ----

    /// <summary>Registry key of a category's own model, used for names the registry does not know.</summary>
    public static string ItemFallbackPath(EItemCategory category) => PropItemBase.s_loadPath + "Fallback/" + category;

    private static void RegisterItemFallback(EItemCategory category) => Templates.Register(ItemFallbackPath(category), root => BuildItem(root, category));

    internal static void RegisterItemModel(string key, EItemCategory category) => Templates.Register(key, root => BuildItem(root, category));

    private static void BuildItem(SceneObject root, EItemCategory category)
    {
        root.Tag = PropItemBase.ObjectTag;
        var model = Objects.Create("Model", root);
        switch (category)
        {
            case EItemCategory.SWORD:
                Model(model, "Blade", Mesh.Box(new Vector3(0.06f, 0.02f, 0.42f)), new Color(0.85f, 0.88f, 0.92f), new Vector3(0f, 0.05f, 0.06f));
                Model(model, "Hilt", Mesh.Box(new Vector3(0.2f, 0.03f, 0.05f)), new Color(0.5f, 0.35f, 0.2f), new Vector3(0f, 0.05f, -0.16f));
                break;
            case EItemCategory.SHIELD:
                Model(model, "Body", Mesh.Cylinder(0.18f, 0.04f, 12), new Color(0.5f, 0.55f, 0.7f), new Vector3(0f, 0.03f, 0f));
                break;
            case EItemCategory.CLOTH:
                Model(model, "Body", Mesh.Box(new Vector3(0.3f, 0.04f, 0.26f)), new Color(0.35f, 0.6f, 0.85f), new Vector3(0f, 0.03f, 0f));
                break;
            case EItemCategory.ARROW:
                Model(model, "Shaft", Mesh.Box(new Vector3(0.03f, 0.03f, 0.4f)), new Color(0.7f, 0.55f, 0.3f), new Vector3(0f, 0.05f, 0f));
                Model(model, "Tip", Mesh.Box(new Vector3(0.07f, 0.03f, 0.07f)), new Color(0.75f, 0.75f, 0.8f), new Vector3(0f, 0.05f, 0.21f));
                break;
            case EItemCategory.FOOD:
                Model(model, "Body", Mesh.Sphere(0.12f, 10), new Color(0.95f, 0.55f, 0.25f), new Vector3(0f, 0.12f, 0f));
                break;
            case EItemCategory.MONEY:
                for (int i = 0; i < 3; i++) Model(model, "Coin" + i, Mesh.Cylinder(0.1f, 0.03f, 10), new Color(1f, 0.82f, 0.2f), new Vector3(0.04f * i, 0.03f + 0.035f * i, 0f));
                break;
            case EItemCategory.CARD:
                Model(model, "Body", Mesh.Box(new Vector3(0.2f, 0.02f, 0.28f)), new Color(0.9f, 0.9f, 0.95f), new Vector3(0f, 0.03f, 0f));
                break;
            case EItemCategory.MISSION_ITEM:
                // the love pick-up: two lobes and a point, standing up to spin
                Model(model, "LobeL", Mesh.Sphere(0.1f, 10), new Color(1f, 0.3f, 0.45f), new Vector3(-0.07f, 0f, 0.05f));
                Model(model, "LobeR", Mesh.Sphere(0.1f, 10), new Color(1f, 0.3f, 0.45f), new Vector3(0.07f, 0f, 0.05f));
                Model(model, "Point", Mesh.Box(new Vector3(0.14f, 0.08f, 0.14f)), new Color(1f, 0.3f, 0.45f), new Vector3(0f, 0f, -0.05f));
                break;
            default:
                Model(model, "Body", Mesh.Box(new Vector3(0.22f, 0.14f, 0.22f)), new Color(0.7f, 0.5f, 0.85f), new Vector3(0f, 0.07f, 0f));
                break;
        }
        // the volume a walker on the cell feels the item by
        root.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = ItemTriggerRadius; c.Center = new Vector3(0f, 0.15f, 0f); });
        root.AddComponent<PropItemBase>();
    }

    // ---- mini-map markers ----

    public const string MiniMapPath = "UI/Ingame/MiniMap/";

    private static void RegisterMiniMap()
    {
        int map = Layers.NameToLayer("MiniMap");
        int pointer = Layers.NameToLayer("MiniMapPointer");
        int love = Layers.NameToLayer("MiniMapPointerLove");
        Marker("Ground", map, Mesh.HexPrism(0.5f, 0.01f), new Color(0.8f, 0.8f, 0.75f));
        Marker("Water", map, Mesh.HexPrism(0.5f, 0.01f), new Color(0.3f, 0.55f, 0.9f));
        for (int i = 0; i < (int)GroundBase.EWallPattern.MAX; i++)
        {
            Marker("Wall_" + ((GroundBase.EWallPattern)i), map, Mesh.HexPrism(0.5f, 0.01f), new Color(0.3f + 0.01f * i, 0.3f, 0.32f));
        }
        Marker("Gimmick", pointer, Mesh.Disc(0.25f, 8), new Color(0.9f, 0.3f, 0.8f));
        Marker("Steps", pointer, Mesh.Disc(0.35f, 6), new Color(0.3f, 0.9f, 0.9f));
        Marker("Item", pointer, Mesh.Disc(0.22f, 8), new Color(0.3f, 0.8f, 1f));
        Marker("Love", love, Mesh.Disc(0.25f, 10), new Color(1f, 0.35f, 0.5f));
    }

    private static void Marker(string name, int layer, Mesh mesh, Color color)
    {
        Templates.Register(MiniMapPath + name, root =>
        {
            root.Layer = layer;
            var r = Model(root, "Model", mesh, color, new Vector3(0f, 2f, 0f));
            r.Owner.Layer = layer;
            r.Material.Unlit = true;
        });
    }

    /// <summary>The asset service's marker set, its empty slots filled with ours.</summary>
    public static ResourceManager.MiniMapResource? GetMiniMapResource()
    {
        var res = ResourceManager.Instance?.MiniMap;
        if (res == null) return null;
        EnsureRegistered();
        res.m_groundPointerPrefab ??= Templates.Get(MiniMapPath + "Ground");
        res.m_waterPointerPrefab ??= Templates.Get(MiniMapPath + "Water");
        for (int i = 0; i < res.m_wallPointerPrefab.Length; i++) res.m_wallPointerPrefab[i] ??= Templates.Get(MiniMapPath + "Wall_" + ((GroundBase.EWallPattern)i));
        res.m_gimPointerPrefab ??= Templates.Get(MiniMapPath + "Gimmick");
        res.m_gimStepsPointerPrefab ??= Templates.Get(MiniMapPath + "Steps");
        res.m_ppPointerPrefab ??= Templates.Get(MiniMapPath + "Item");
        res.m_ppLovePointerPrefab ??= Templates.Get(MiniMapPath + "Love");
        return res;
    }
}
