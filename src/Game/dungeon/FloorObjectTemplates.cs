/*
 * Registers one builder per floor thing with Templates, under the path its own class or
 * ItemFallbackPath gives. EnsureRegistered does this once and has to run before those paths are
 * looked up, as GimmickBase.LoadPrefab does. Each builder fills the root object it is given: tag
 * or layer, coloured primitive meshes through Model, a trigger sphere for gimmicks and items, and
 * the component that runs the thing. GetMiniMapResource then hands the marker templates to the
 * asset service's set, where GimmickBase takes its map pointers from.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Collision;
using Engine.Rendering;
using Engine.SceneGraph;
using Game.App;
using Game.Battle;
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

    /// <summary>
    /// Wider than a gimmick's 0.15: against the same 0.25 body, contact starts within 0.45 across
    /// the floor instead of 0.40.
    /// </summary>
    public const float ItemTriggerRadius = 0.2f;

    /// <summary>
    /// Links the chest's Animator to the data RegisterChest puts in AnimatorLibrary, so both must
    /// use this one key.
    /// </summary>
    public const string ChestAnimatorKind = "OBJ_TRS";

    /// <summary>
    /// Callers may ask as often as they like, since the flag turns repeat calls into a plain
    /// return. It is set before the work, so a call made while registration is running does not
    /// start it again.
    /// </summary>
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

    /// <summary>
    /// Adds one coloured mesh as a child at a local position. Each call makes its own Material, so
    /// Marker can change the returned renderer's material without touching another part.
    /// </summary>
    private static MeshRenderer Model(SceneObject parent, string name, Mesh mesh, Color color, Vector3 position)
    {
        var o = Objects.Create(name, parent);
        o.Transform.LocalPosition = position;
        return o.AddComponent(new MeshRenderer { Mesh = mesh, Material = new Material(color) });
    }

    // ---- gimmicks ----

    private static void RegisterGimmick(EGimmick kind)
    {
        // The builder captures kind, so the eight registrations share this code and differ only
        // through the two switches below. A new kind needs a case in both, or it is built as an
        // ash pile.
        Templates.Register(GimmickBase.GetPrefabPath(kind), root =>
        {
            root.Tag = GimmickBase.ObjectTag;
            root.Layer = Layers.NameToLayer("Gimmick");
            switch (kind)
            {
                case EGimmick.GIM_001_Steps_U:
                    for (int s = 0; s < 3; s++)
                    {
                        // Each step is narrower, shallower, higher and further along z than the
                        // last: widths 0.6, 0.45, 0.3, heights 0.1, 0.2, 0.3 and z 0, 0.08, 0.16.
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
                // Only GIM_008_AshBone gets here, as the loop in EnsureRegistered stops before MAX
                // and the other seven have cases.
                default:
                    Game.Monsters.MonsterAshPileModel.Build(root);
                    break;
            }
            // A trigger, so it reports contact to GimmickBase's OnTriggerEnter and OnTriggerExit
            // instead of blocking the walker.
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
            // Added after the models, because GimmickBase.OnCreate gathers the renderers of the
            // children and can show or hide only those it finds.
            root.AddComponent(g);
        });
    }

    // ---- chests and decorations ----

    private static void RegisterChest()
    {
        // State names come from the EAnimation members by nameof, so renaming a member renames its
        // state as well. The chest starts in CLOSE.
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
            // The hinge stands on the top edge of the 0.3 high, 0.36 deep box, at half its depth.
            // The lid is set back by the same 0.18, so it lies centred over the box when closed
            // and swings about that edge when the hinge turns.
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
            // Height grows with the type's number, and body and head follow it. Type 0 has h 0.5,
            // body centre 0.37 and head 0.65; type 1 has h 0.65, body centre 0.445 and head 0.8.
            float h = 0.5f + 0.15f * (int)type;
            var stone = new Color(0.58f, 0.58f, 0.6f);
            Model(root, "Base", Mesh.Cylinder(0.28f, 0.12f, 12), Shade(stone, 0.8f), Vector3.Zero);
            Model(root, "Body", Mesh.Capsule(0.18f, h, 10), stone, new Vector3(0f, 0.12f + h / 2f, 0f));
            Model(root, "Head", Mesh.Sphere(0.14f, 10), stone, new Vector3(0f, 0.15f + h, 0f));
            // The type is written onto the component here, as the same builder code serves every
            // decoration.
            root.AddComponent<ObjectDecoration>(d => d.m_type = type);
        });
    }

    /// <summary>
    /// Scales the three colour channels and keeps alpha. With 0.8 the stone's 0.58 red becomes
    /// 0.464; nothing is clamped, so a factor above 1 can push a channel past 1.
    /// </summary>
    private static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    // ---- floor items ----

    /// <summary>Registry key of a category's own model, used for names the registry does not know.</summary>
    public static string ItemFallbackPath(EItemCategory category) => PropItemBase.s_loadPath + "Fallback/" + category;

    /// <summary>
    /// Goes through the same BuildItem as named models, so a fallback item has the same tag,
    /// contact volume and component and differs only in its look.
    /// </summary>
    private static void RegisterItemFallback(EItemCategory category) =>
        Templates.Register(ItemFallbackPath(category), root => BuildItem(root, FallbackModel(category)));

    /// <summary>
    /// Registers a named item model under the caller's own key; EnsureRegistered covers only the
    /// category fallbacks.
    /// </summary>
    internal static void RegisterItemModel(string key, string prefabName) => Templates.Register(key, root => BuildItem(root, prefabName));

    /// <summary>The model a category's fallback wears: one of its own kind.</summary>
    public static string FallbackModel(EItemCategory category) => category switch
    {
        EItemCategory.SWORD => "PP_SWD_005",
        EItemCategory.SHIELD => "PP_SLD_005",
        EItemCategory.CLOTH => "CLT_001_Sports",
        EItemCategory.ARROW => "PP_ARW_001",
        EItemCategory.FOOD => "PP_FOD_001",
        EItemCategory.MONEY => "PP_MNY_001",
        EItemCategory.CARD => "PP_CRD_001",
        EItemCategory.MISSION_ITEM => "PP_MIS_001",
        _ => "PP_SHP_001",
    };

    /// <summary>
    /// The look goes on a child called Model, while the tag, trigger and PropItemBase stay on the
    /// root, where contact code finds them together.
    /// </summary>
    private static void BuildItem(SceneObject root, string prefabName)
    {
        root.Tag = PropItemBase.ObjectTag;
        var model = Objects.Create("Model", root);
        ItemModels.BuildFloor(model, prefabName);
        // the volume a walker on the cell feels the item by
        root.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = ItemTriggerRadius; c.Center = new Vector3(0f, 0.15f, 0f); });
        root.AddComponent<PropItemBase>();
    }

    // ---- mini-map markers ----

    public const string MiniMapPath = "UI/Ingame/MiniMap/";

    /// <summary>
    /// The names given here are looked up again in GetMiniMapResource, so a changed name has to
    /// change in both places. Layer numbers are read once and captured by the builders.
    /// </summary>
    private static void RegisterMiniMap()
    {
        int map = Layers.NameToLayer("MiniMap");
        int pointer = Layers.NameToLayer("MiniMapPointer");
        int love = Layers.NameToLayer("MiniMapPointerLove");
        CellMarker("Ground", map, Mesh.HexPrism(0.5f, 0.01f), new Color(0.8f, 0.8f, 0.75f));
        CellMarker("Water", map, Mesh.HexPrism(0.5f, 0.01f), new Color(0.3f, 0.55f, 0.9f));
        for (int i = 0; i < (int)GroundBase.EWallPattern.MAX; i++)
        {
            // Walls are named after their pattern, and red rises by 0.01 per pattern, from 0.30
            // for the first to 0.35 for the sixth.
            CellMarker("Wall_" + ((GroundBase.EWallPattern)i), map, Mesh.HexPrism(0.5f, 0.01f), new Color(0.3f + 0.01f * i, 0.3f, 0.32f));
        }
        Marker("Gimmick", pointer, Mesh.Disc(0.25f, 8), new Color(0.9f, 0.3f, 0.8f));
        Marker("Steps", pointer, Mesh.Disc(0.35f, 6), new Color(0.3f, 0.9f, 0.9f));
        Marker("Item", pointer, Mesh.Disc(0.22f, 8), new Color(0.3f, 0.8f, 1f));
        Marker("Love", love, Mesh.Disc(0.25f, 10), new Color(1f, 0.35f, 0.5f));
    }

    /// <summary>
    /// The lift of 2 is on the child, not the root, so a caller can place the root at a cell's own
    /// position, as GimmickBase does for the stairs, and the disc still draws above it.
    /// </summary>
    private static void Marker(string name, int layer, Mesh mesh, Color color)
    {
        Templates.Register(MiniMapPath + name, root =>
        {
            root.Layer = layer;
            var r = Model(root, "Model", mesh, color, new Vector3(0f, 2f, 0f));
            // Model does not set a layer, so the child holding the renderer is given the marker's
            // layer here as well as the root.
            r.Owner.Layer = layer;
            r.Material.Unlit = true;
        });
    }

    /// <summary>
    /// A tile's marker: one object drawing where the marker's model would stand. A floor has one per
    /// cell, so it carries no separate model object; tiles only turn, so nothing scales the lift.
    /// </summary>
    private static void CellMarker(string name, int layer, Mesh mesh, Color color)
    {
        // The renderer sits on the root itself, so the layer needs setting only once and the lift
        // is the root's own local position.
        Templates.Register(MiniMapPath + name, root =>
        {
            root.Layer = layer;
            root.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
            var r = root.AddComponent(new MeshRenderer { Mesh = mesh, Material = new Material(color) });
            r.Material.Unlit = true;
        });
    }

    /// <summary>The asset service's marker set, its empty slots filled with ours.</summary>
    public static ResourceManager.MiniMapResource? GetMiniMapResource()
    {
        // Gives null when there is no asset service or it has no marker set; callers must cope
        // with that.
        var res = ResourceManager.Instance?.MiniMap;
        if (res == null) return null;
        EnsureRegistered();
        // Only null slots are filled, so a marker the asset service already supplies wins, and
        // repeat calls change nothing that is set.
        res.m_groundPointerPrefab ??= Templates.Get(MiniMapPath + "Ground");
        res.m_waterPointerPrefab ??= Templates.Get(MiniMapPath + "Water");
        // Slot i belongs to the wall pattern of value i, which is how the name registered in
        // RegisterMiniMap is rebuilt.
        for (int i = 0; i < res.m_wallPointerPrefab.Length; i++) res.m_wallPointerPrefab[i] ??= Templates.Get(MiniMapPath + "Wall_" + ((GroundBase.EWallPattern)i));
        res.m_gimPointerPrefab ??= Templates.Get(MiniMapPath + "Gimmick");
        res.m_gimStepsPointerPrefab ??= Templates.Get(MiniMapPath + "Steps");
        res.m_ppPointerPrefab ??= Templates.Get(MiniMapPath + "Item");
        res.m_ppLovePointerPrefab ??= Templates.Get(MiniMapPath + "Love");
        return res;
    }
}
