using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;
using Game.Data;
using Game.Dungeon;
using Game.IngameUI;
using static Game.IngameUI.EffectBase;

namespace Game.Debug;

/// <summary>
/// The pieces the debug scenes are built from: a system start for a scene opened on its own,
/// plain canvases and labels, a fixed floor, a plain hexagonal floor and the effect and camera
/// services. The developer's check scenes outside the game use them too.
/// </summary>
public static class DebugSceneKit
{
    private const string FixedMap = "MAP_BOS_060";

    /// <summary>A scene that starts on its own: it brings up the system first, then builds its view.</summary>
    public static void Bootstrap(Scene scene, Action<SceneObject> build, bool characters = false)
    {
        var root = scene.Create("SmokeRoot");
        root.AddComponent<SystemBootstrap>(b => { b.Build = build; b.Characters = characters; });
    }

    /// <summary>A debug scene whose view is handed in: it needs the system, and the character templates only when it shows the player.</summary>
    public sealed class SystemBootstrap : DebugSceneBase
    {
        public Action<SceneObject>? Build { get; set; }
        public bool Characters { get; set; }

        protected override bool NeedsCharacterTemplates => Characters;

        protected override void OnSceneStart() => Build?.Invoke(Owner);
    }

    public static SceneObject Canvas(SceneObject parent, string name, int sortOrder, Color background)
    {
        var o = Objects.Create(name, parent);
        o.AddComponent<Canvas>(c => c.SortOrder = sortOrder);
        o.AddComponent<UIRect>(r => r.Stretch());
        var bg = Objects.Create("Background", o);
        bg.AddComponent<UIImage>(i => { i.Stretch(); i.Color = background; i.RaycastTarget = false; });
        return o;
    }

    public static UIText Label(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color color, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var o = Objects.Create(name, parent);
        return o.AddComponent<UIText>(t =>
        {
            t.AnchorMin = t.AnchorMax = anchor;
            t.AnchoredPosition = position;
            t.SizeDelta = size;
            t.FontSize = fontSize;
            t.FontKey = UIFonts.KeyForLanguage(Platform.DeviceLanguage);
            t.Color = color;
            t.Alignment = align;
        });
    }

    /// <summary>A boss arena's tiles and props, read from its map file; returns the floor's extent.</summary>
    public static Rect LayFixedFloor(Scene scene)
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

    /// <summary>Every effect id that has a template, in id order.</summary>
    public static List<EEffect> EffectIds()
    {
        var ids = new List<EEffect>();
        for (var id = EEffect.Invalid + 1; id < EEffect.Max; id++)
        {
            if (EffectManager.GetPrefabPath(id).Length > 0) ids.Add(id);
        }
        return ids;
    }

    /// <summary>The effect service and the camera rig under a light, with the frame counters shown.</summary>
    public static (EffectManager Effects, CameraManager Cameras) EffectServices(Scene scene)
    {
        Diagnostics.ShowCounters = true;
        var root = scene.Create("System");
        var effects = scene.Create(nameof(EffectManager), root).AddComponent<EffectManager>();
        var cameras = scene.Create(nameof(CameraManager), root).AddComponent<CameraManager>();
        var light = scene.Create("Light");
        light.Transform.LocalEulerAngles = new Vector3(55f, 30f, 0f);
        light.AddComponent<DirectionalLight>(l => l.Ambient = new Color(0.4f, 0.4f, 0.48f));
        return (effects, cameras);
    }

    /// <summary>A plain floor of hexagonal tiles in two shades, reaching radius cells from its centre.</summary>
    public static void BuildFloor(Scene scene, int radius)
    {
        var floor = scene.Create("Floor");
        var hex = Mesh.HexPrism(0.5f, 0.2f);
        var a = new Material(new Color(0.3f, 0.42f, 0.3f)) { Name = "FloorA" };
        var b = new Material(new Color(0.36f, 0.48f, 0.34f)) { Name = "FloorB" };
        var centre = new GridPos(radius, radius);
        for (int x = -radius; x <= radius; x++)
        {
            for (int y = -radius; y <= radius; y++)
            {
                var tile = scene.Create("Tile", floor);
                tile.Layer = Layers.Ground;
                tile.Transform.LocalPosition = Field.Grid2Pos(centre + new GridPos(x, y)) - Field.Grid2Pos(centre) + new Vector3(0f, -0.2f, 0f);
                tile.Transform.LocalScale = new Vector3(0.96f, 1f, 0.96f);
                tile.AddComponent<MeshRenderer>(r => { r.Mesh = hex; r.Material = (x + y) % 2 == 0 ? a : b; });
            }
        }
    }
}
