using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.Rendering;
using Engine.SceneGraph;
using Game.App;
using Game.Data;
using Game.Dungeon;

namespace Game.Debug;

/// <summary>
/// Floors with their tiles, ponds and props, seen at an angle: a generated floor, and a fixed boss
/// arena read from its map file. The ground passes' window check.
/// </summary>
public static class FloorSmokeScene
{
    public const string Name = "FloorSmoke";
    public const string FixedName = "FloorFixedSmoke";
    private const string FixedMap = "MAP_BOS_060";

    public static void Register()
    {
        SceneRegistry.Register(Name, Build);
        SceneRegistry.Register(FixedName, BuildFixed);
        SmokeScenes.List(Name);
        SmokeScenes.List(FixedName);
    }

    private static void BuildFixed(Scene scene) => AddCameraAndLight(scene, LayFixedFloor(scene));

    /// <summary>The boss arena's tiles and props, shared with the map check scene; returns the floor's extent.</summary>
    internal static Rect LayFixedFloor(Scene scene)
    {
        var dungeon = scene.Create("DungeonScene");
        var layout = scene.Create("Layout", dungeon);
        var ground = scene.Create("Ground", layout);
        var field = new Field();
        field.CreateFieldMapData(MapData.GetMapData(FixedMap), null);
        var tiles = new List<GroundBase>();
        var extent = FloorGroundBuilder.SpawnGrounds(field, EStageBG.BG_005_ST, ground.Transform, tiles, default);
        FloorGroundBuilder.SpawnBGProps(tiles, EWorldID.World_001_JJ, ground.Transform);
        return extent;
    }

    private static void AddCameraAndLight(Scene scene, Rect extent)
    {
        var centre = new Vector3(extent.Width / 2f, 0f, -extent.Height / 2f);
        var cam = scene.Create("Main Camera");
        cam.Tag = "MainCamera";
        // looking down at an angle from the bottom of the map, as the game camera does
        float reach = Math.Max(extent.Width, extent.Height);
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
