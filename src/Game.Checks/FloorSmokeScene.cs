using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.Rendering;
using Engine.SceneGraph;
using Game.App;
using Game.Data;
using Game.Dungeon;
using Game.Debug;

namespace Game.Checks;

/// <summary>
/// Floors with their tiles, ponds and props, seen at an angle: a generated floor, a fixed boss
/// arena read from its map file, and a hand-laid stage scene built and populated by the floor
/// manager. The ground passes' and the scene-laid build's window check.
/// </summary>
public static class FloorSmokeScene
{
    public const string Name = "FloorSmoke";
    public const string FixedName = "FloorFixedSmoke";
    public const string LaidName = "FloorLaidSmoke";
    private const string LaidScene = nameof(SequenceManager.ESceneType.Dungeon_001_100);

    public static void Register()
    {
        SceneRegistry.Register(Name, Build);
        SceneRegistry.Register(FixedName, BuildFixed);
        SmokeScenes.List(Name);
        SmokeScenes.List(FixedName);
        SceneRegistry.Register(LaidName, BuildLaid);
        SmokeScenes.List(LaidName);
    }

    private static void BuildLaid(Scene scene)
    {
        if (StageData.s_stageDataList.Count == 0) StageData.Init();
        MonsterData.InitIfEmpty();
        if (ItemData.s_masterItemDataList.Count == 0) ItemData.InitCSV();
        if (ItemDropData.s_itemDropDataList.Count == 0) ItemDropData.Init();
        var services = scene.Create("Services");
        services.AddComponent<Game.IngameUI.EffectManager>();
        var game = services.AddComponent<Game.Battle.GameManager>();
        game.m_uiIngameLogClass = services.AddComponent<Game.IngameUI.UIIngameLog>();
        services.AddComponent<Game.Battle.PlayerManager>();
        var layout = DungeonSceneLayout.LayScene(scene, LaidScene);
        var floor = scene.Create("Floor");
        var dungeon = floor.AddComponent<DungeonManager>();
        var extent = new Rect(0, 0, 0, 0);
        foreach (var cell in layout?.Cells ?? new List<DungeonSceneLayout.Cell>())
        {
            var p = Field.Grid2Pos(cell.Grid);
            extent = new Rect(0, 0, Math.Max(extent.Width, p.X), Math.Max(extent.Height, -p.Z));
        }
        AddCameraAndLight(scene, extent, 2.4f);
        floor.AddComponent<LaidDirector>(d => { d.m_dungeon = dungeon; d.m_stage = layout?.GetLaidStageInfo(); });
    }

    /// <summary>Builds the laid floor with a fixed seed and puts a stand-in player on its start.</summary>
    private sealed class LaidDirector : Component
    {
        public DungeonManager? m_dungeon;
        public StageData.StageInfo? m_stage;

        protected override void OnStart() => StartRoutine(Run());

        private System.Collections.IEnumerator Run()
        {
            if (m_dungeon == null || m_stage == null) yield break;
            ZorRandom.SetRandomSeed(4);
            // a monster house always, so that the check shows the sleepers too
            m_stage.m_roomMonsterHouseRate = 10000;
            m_dungeon.Create(m_stage);
            while (!m_dungeon.IsCreated) yield return null;
            var start = m_dungeon.GetFlagClass(EFlagType.FLG_001_PlayerSpawn);
            if (start == null) yield break;
            var player = CheckHero.Create();
            player.ChangeState(Game.Battle.CharacterBase.EState.INIT);
            player.SetPosition(start.Pos);
            player.SetDirection(EDirection.DOWN);
            Game.Battle.PlayerManager.Instance!.m_playerClass = player;
            m_dungeon.RemoveFlag(start);
            m_dungeon.MappingGrid(player.Grid);
        }
    }

    private static void BuildFixed(Scene scene) => AddCameraAndLight(scene, DebugSceneKit.LayFixedFloor(scene));

    /// <summary>widthWeight above 1 backs the camera off far enough for a wide floor in the tall window.</summary>
    private static void AddCameraAndLight(Scene scene, Rect extent, float widthWeight = 1f)
    {
        var centre = new Vector3(extent.Width / 2f, 0f, -extent.Height / 2f);
        var cam = scene.Create("Main Camera");
        cam.Tag = "MainCamera";
        // looking down at an angle from the bottom of the map, as the game camera does
        float reach = Math.Max(extent.Width * widthWeight, extent.Height);
        cam.Transform.Position = centre + new Vector3(0f, reach * 0.95f, -reach * 0.75f);
        cam.Transform.LookAt(centre);
        cam.AddComponent<Camera>(c => { c.FieldOfView = 50f; c.BackgroundColor = new Color(0.08f, 0.08f, 0.1f); });

        var light = scene.Create("Light");
        light.Transform.LocalEulerAngles = new Vector3(55f, 30f, 0f);
        light.AddComponent<DirectionalLight>();
    }

    private static void Build(Scene scene)
    {
        var dungeon = scene.Create("DungeonScene");
        var layout = scene.Create("Layout", dungeon);
        var ground = scene.Create("Ground", layout);

        ZorRandom.SetRandomSeed(20);
        var field = new Field();
        int[,] map = new MapGenerator().Generate(20, 24, new MapGenerator.RoomInfo(4, 4, 10, 2));
        // a pond in the middle of the first room, so the water tiles show too
        var room = FindRoomCentre(map, 1);
        var ponds = new List<GridPos> { room };
        Field.GetAroundGrids(room, ponds);
        ponds.RemoveAll(g => g.x < 0 || g.y < 0 || g.x >= 20 || g.y >= 24 || map[g.x, g.y] != 1);
        ponds = ponds.Take(3).ToList();
        field.CreateFieldMapData(map, ponds);

        var tiles = new List<GroundBase>();
        var extent = FloorGroundBuilder.SpawnGrounds(field, EStageBG.BG_001_ST, ground.Transform, tiles, default);
        FloorGroundBuilder.SpawnBGProps(tiles, EWorldID.World_001_JJ, ground.Transform);

        AddCameraAndLight(scene, extent);
    }

    private static GridPos FindRoomCentre(int[,] map, int roomNo)
    {
        long sx = 0, sy = 0, n = 0;
        for (int x = 0; x < map.GetLength(0); x++)
        {
            for (int y = 0; y < map.GetLength(1); y++)
            {
                if (map[x, y] != roomNo) continue;
                sx += x;
                sy += y;
                n++;
            }
        }
        if (n == 0) return GridPos.Zero;
        var c = new GridPos((int)(sx / n), (int)(sy / n));
        return map[c.x, c.y] == roomNo ? c : GridPos.Zero;
    }
}
