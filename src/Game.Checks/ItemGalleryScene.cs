using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Game.Battle;
using Game.Data;
using Game.Debug;

namespace Game.Checks;

/// <summary>
/// The hero's, the costumes' and the items' models for the window check, in pages: the hero in
/// every row and pattern of its animation table held mid-pose, every costume worn, the swords,
/// shields and bow as held, every item as it lies on the floor and as the item book turns it, and
/// every item icon.
/// </summary>
public static class ItemGalleryScene
{
    public const string Name = "ItemGallery";
    public const int PlayerRowsPerPage = 5;

    /// <summary>Where in each state the player pages hold the pose.</summary>
    public static float HoldAt(int row) => ((CharaAnimation.EAnimation)row).ToString() switch
    {
        "ATTACK_001" or "ATTACK_002" => 0.4f,
        "ATTACK_003" => 0.45f,
        "DEAD_001" => 0.9f,
        "WARP_U_001" => 0.25f,
        "WARP_D_001" => 0.7f,
        "THROW_001" => 0.3f,
        "BOW_001" => 0.55f,
        "SETUP_001" => 0.8f,
        _ => 0.4f,
    };

    public static int PlayerPages => ((int)CharaAnimation.EAnimation.MAX + PlayerRowsPerPage - 1) / PlayerRowsPerPage;

    public static void Register()
    {
        for (int p = 1; p <= PlayerPages; p++)
        {
            int page = p;
            Add(Name + "Player" + page, scene => BuildPlayerPage(scene, page));
        }
        Add(Name + "Cloths", BuildClothPage);
        Add(Name + "Hero", BuildHeroPage);
        Add(Name + "Stage", scene => DebugSceneKit.Bootstrap(scene, root => root.AddComponent<ArmedStage>(), characters: true));
        Add(Name + "Swords", scene => BuildHeldPage(scene, EItemArt.Sword, 5, 0.7f, 1.45f));
        Add(Name + "Shields", scene => BuildHeldPage(scene, EItemArt.Shield, 4, 0.95f, 1.1f));
        for (int p = 1; p <= ModelPages; p++)
        {
            int page = p;
            Add(Name + "Floor" + page, scene => BuildFloorPage(scene, page));
            Add(Name + "Book" + page, scene => BuildBookPage(scene, page));
        }
        for (int p = 1; p <= IconPages; p++)
        {
            int page = p;
            Add(Name + "Icons" + page, scene => DebugSceneKit.Bootstrap(scene, root => BuildIconPage(root, page)));
        }
    }

    private static void Add(string name, Action<Scene> build)
    {
        SceneRegistry.Register(name, build);
        SmokeScenes.List(name);
    }

    /// <summary>One column per pattern (sword and shield, none, shield, sword), one row per animation.</summary>
    private static void BuildPlayerPage(Scene scene, int page)
    {
        int first = (page - 1) * PlayerRowsPerPage;
        int last = Math.Min((int)CharaAnimation.EAnimation.MAX, first + PlayerRowsPerPage);
        var names = CharaAnimation.PlayerAnimationNamePatterns;
        for (int row = first; row < last; row++)
        {
            for (int pattern = 0; pattern < names.GetLength(1); pattern++)
            {
                string state = names[row, pattern];
                if (state.Length == 0) continue;
                bool sword = pattern is 0 or 3, shield = pattern is 0 or 2;
                var at = new Vector3((1.5f - pattern) * 1.1f, 0f, -(row - first) * 2f);
                var figure = Figure(scene, CharacterModels.PlayerKey, at, state, HoldAt(row), sword, shield);
                _ = figure;
            }
        }
        Camera(scene, new Vector3(0f, 0f, -(last - first - 1) * 2f / 2f), 4.9f);
    }

    public const int ModelsPerPage = 36;

    /// <summary>Every model name the item table uses, in table order, once each.</summary>
    public static IReadOnlyList<string> TableModelNames()
    {
        if (!ItemData.IsItemDataLoaded()) ItemData.InitCSV();
        return ItemData.s_masterItemDataList.Select(m => m.PrefabName).Distinct(StringComparer.Ordinal).ToArray();
    }

    public static int ModelPages => (TableModelNames().Count + ModelsPerPage - 1) / ModelsPerPage;

    /// <summary>Every sword (or shield) model in its held form, standing up, the bow after the shields.</summary>
    private static void BuildHeldPage(Scene scene, EItemArt kind, int perRow, float dx, float dz)
    {
        var names = ItemModels.Names.Where(n => ItemModels.GetArt(n)!.Kind == kind || (kind == EItemArt.Shield && ItemModels.GetArt(n)!.Kind == EItemArt.Bow))
            .OrderBy(n => n, StringComparer.Ordinal).ToArray();
        for (int i = 0; i < names.Length; i++)
        {
            var root = scene.Create(names[i]);
            root.Transform.Position = Grid(i, perRow, dx, dz) + new Vector3(0f, kind == EItemArt.Sword ? 0.35f : 0.3f, 0f);
            root.Transform.LocalRotation = EngineMath.FromEuler(new Vector3(0f, kind == EItemArt.Sword ? 0f : 15f, 0f));
            ItemModels.GetEquipTemplate(names[i]).Instantiate(root.Transform);
        }
        int rows = (names.Length + perRow - 1) / perRow;
        Camera(scene, new Vector3(0f, 0.3f, -(rows - 1) * dz / 2f), perRow * dx * 1.12f);
    }

    /// <summary>The floor forms of a page of model names, each on a tile as it lies in the dungeon.</summary>
    private static void BuildFloorPage(Scene scene, int page)
    {
        var names = TableModelNames().Skip((page - 1) * ModelsPerPage).Take(ModelsPerPage).ToArray();
        const int perRow = 6;
        for (int i = 0; i < names.Length; i++)
        {
            var at = Grid(i, perRow, 0.95f, 0.95f);
            var tile = scene.Create("Tile");
            tile.Transform.Position = at + new Vector3(0f, -0.05f, 0f);
            tile.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.HexPrism(0.45f, 0.05f); r.Material = new Material(new Color(0.55f, 0.68f, 0.42f)); });
            var root = scene.Create(names[i]);
            root.Transform.Position = at;
            // turned across the view, as a floor item lies in one of the six directions
            root.Transform.LocalRotation = EngineMath.FromEuler(new Vector3(0f, 60f, 0f));
            var model = scene.Create("Model", root);
            ItemModels.BuildFloor(model, names[i]);
        }
        Camera(scene, new Vector3(0f, 0f, -(names.Length / perRow - 1) * 0.95f / 2f), 6.3f);
    }

    /// <summary>The item book's standing models of a page of model names.</summary>
    private static void BuildBookPage(Scene scene, int page)
    {
        var names = TableModelNames().Skip((page - 1) * ModelsPerPage).Take(ModelsPerPage).ToArray();
        const int perRow = 6;
        for (int i = 0; i < names.Length; i++)
        {
            var root = scene.Create(names[i]);
            root.Transform.Position = Grid(i, perRow, 0.95f, 1.25f);
            root.Transform.LocalRotation = EngineMath.FromEuler(new Vector3(0f, 20f, 0f));
            Game.Outgame.BookArt.ItemModel(names[i]).Instantiate(root.Transform);
        }
        Camera(scene, new Vector3(0f, 0.3f, -(names.Length / perRow - 1) * 1.25f / 2f), 6.3f);
    }

    public const int IconsPerPage = 24;

    public static int IconPages => (TableModelNames().Count + IconsPerPage - 1) / IconsPerPage;

    /// <summary>A page of item icons as the bag shows them: each model name on its category's base, with its name.</summary>
    private static void BuildIconPage(SceneObject root, int page)
    {
        var names = TableModelNames().Skip((page - 1) * IconsPerPage).Take(IconsPerPage).ToArray();
        var canvas = DebugSceneKit.Canvas(root, "Icons", 10, new Color(0.14f, 0.13f, 0.17f));
        root.AddComponent<IconClock>();
        for (int i = 0; i < names.Length; i++)
        {
            var master = ItemData.s_masterItemDataList.First(m => m.PrefabName == names[i]);
            var item = new ItemData.ItemInfo(master.Clone(), new ItemData.UserItemData(master.ID, 1, true, i, EPlayer.Invalid, master.Endurance, 0, 0, false, false, null));
            var icon = Game.IngameUI.UIItemIcon.RegisterTemplate().Instantiate(canvas.Transform).GetComponent<Game.IngameUI.UIItemIcon>()!;
            var rect = icon.GetComponent<Engine.UI.UIRect>()!;
            rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 1f);
            rect.AnchoredPosition = new Vector2(165f + (i % 4) * 265f, -190f - (i / 4) * 330f);
            icon.Create(item, true, null, false, false);
            DebugSceneKit.Label(canvas, "Name " + names[i], new Vector2(0f, 1f), new Vector2(165f + (i % 4) * 265f, -330f - (i / 4) * 330f),
                new Vector2(260f, 36f), 24f, new Color(0.85f, 0.85f, 0.9f)).Text = names[i];
        }
    }

    /// <summary>
    /// The first stage entered as a player wearing a sword, a shield and a cloth: the item box holds
    /// them worn, the character templates are in (the bootstrap loaded them), then the stage scene
    /// comes as the world map would send it.
    /// </summary>
    private sealed class ArmedStage : Component
    {
        public static readonly int[] Worn = { 5, 1005, 2001 };

        protected override void OnStart()
        {
            var data = DataManager.Instance;
            if (data == null) return;
            if (!ItemData.IsItemDataLoaded()) ItemData.InitCSV();
            var box = data.UserData.m_itemBoxInfo.m_itemList;
            box.Clear();
            for (int i = 0; i < Worn.Length; i++)
            {
                var master = ItemData.GetMasterItemData(Worn[i])!;
                box.Add(new ItemData.UserItemData(master.ID, 900 + i, true, i, EPlayer.MTG, master.Endurance, 5, 0, false, false, null));
            }
            if (Game.App.StartOptions.DirectStageID <= 0) Game.App.StartOptions.DirectStageID = 1;
            // the same floor every time: the run is seeded here, as the stage takes it over from a scene already running
            Game.App.ZorRandom.SetRandomSeed(Game.App.StartOptions.DirectStageSeed ?? 7);
            Game.App.SequenceManager.Instance?.ChangeScene(Game.App.SequenceManager.ESceneType.DungeonScene);
        }
    }

    /// <summary>Drives the icons' shared shine and crack clocks on a page with no bag.</summary>
    private sealed class IconClock : Component
    {
        protected override void OnUpdate() => Game.IngameUI.UIItemIcon.UpdateAlertTimer();
    }

    private static Vector3 Grid(int i, int perRow, float dx, float dz) =>
        new(((perRow - 1) / 2f - i % perRow) * dx, 0f, -(i / perRow) * dz);

    /// <summary>The hero close up: from the front and from behind, bare-handed and armed.</summary>
    private static void BuildHeroPage(Scene scene)
    {
        Figure(scene, CharacterModels.PlayerKey, new Vector3(0f, 0f, 0f), "IDLE_001", 0.2f, true, true);
        var back = Figure(scene, CharacterModels.PlayerKey, new Vector3(0f, 0f, -1.3f), "IDLE_001", 0.2f, true, true);
        back.Transform.LocalRotation = EngineMath.FromEuler(new Vector3(0f, 200f, 0f));
        Figure(scene, CharacterModels.PlayerKey, new Vector3(0f, 0f, -2.6f), "ATTACK_001", 0.4f, true, true);
        Camera(scene, new Vector3(0f, 0.45f, -1.3f), 1.75f);
    }

    /// <summary>The hero in its own clothes and then in every costume.</summary>
    private static void BuildClothPage(Scene scene)
    {
        var names = CharacterModels.Names.ToArray();
        const int perRow = 4;
        int rows = (names.Length + perRow - 1) / perRow;
        for (int i = 0; i < names.Length; i++)
        {
            var at = new Vector3(((perRow - 1) / 2f - i % perRow) * 1.1f, 0f, -(i / perRow) * 1.9f);
            Figure(scene, names[i], at, "IDLE_004", 0.3f, false, false);
        }
        Camera(scene, new Vector3(0f, 0.3f, -(rows - 1) * 1.9f / 2f), 4.9f);
    }

    /// <summary>A figure in an outfit, posed and held still in a state, with a sword and a shield in its hands if asked.</summary>
    public static SceneObject Figure(Scene scene, string outfit, Vector3 position, string state, float at, bool sword, bool shield)
    {
        var root = scene.Create(outfit + "_" + state);
        root.Transform.Position = position;
        root.Transform.LocalRotation = EngineMath.FromEuler(new Vector3(0f, 20f, 0f));
        var model = scene.Create(PlaceholderCharacter.ModelName, root);
        PlayerFigure.Build(model, CharacterModels.OutfitOf(outfit)!);
        if (sword) ItemModels.GetEquipTemplate("PP_SWD_005").Instantiate(PlayerFigure.FindNode(model, PlayerFigure.HandR));
        if (shield) ItemModels.GetEquipTemplate("PP_SLD_005").Instantiate(PlayerFigure.FindNode(model, PlayerFigure.HandL));
        var pose = new PlayerModelPose();
        root.AddComponent<Animator>(a =>
        {
            a.Data = CharaClipData.Get(CharaClipData.PlayerKind);
            a.PoseHook = (_, p) => pose.Apply(model.Transform, p);
        });
        var animator = root.GetComponent<Animator>()!;
        animator.Play(state, at);
        animator.Speed = 0f;
        return root;
    }

    private static void Camera(Scene scene, Vector3 centre, float size)
    {
        var cam = scene.Create("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = centre + new Vector3(0f, 10f, 14f);
        cam.Transform.LookAt(centre + new Vector3(0f, 0.4f, 0f));
        cam.AddComponent<Camera>(c =>
        {
            c.Orthographic = true;
            c.OrthographicSize = size;
            c.BackgroundColor = new Color(0.16f, 0.17f, 0.22f);
        });
        var light = scene.Create("Light");
        light.Transform.LocalEulerAngles = new Vector3(50f, 160f, 0f);
        light.AddComponent<DirectionalLight>();
    }
}
