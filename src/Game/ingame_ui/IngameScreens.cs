using System.Numerics;
using Engine.Rendering;
using Engine.SceneGraph;
using Game.App;

namespace Game.IngameUI;

/// <summary>
/// The templates of the stage's screens: the monsters' HP bar, the banner, the HUD, the log, the
/// mini-map with its cameras and the characters' markers, the option button and window, the status strip and the
/// card cut-in. The stage set-up calls <see cref="RegisterTemplates"/> once before it makes them.
/// </summary>
public static class IngameScreens
{
    public const string PointerPath = "UI/Ingame/MiniMap/Pointer/";

    public static readonly Color PlayerMarkerColor = new(0.3f, 0.75f, 1f);
    public static readonly Color MonsterMarkerColor = new(0.95f, 0.25f, 0.2f);

    /// <summary>Registers every template (each once) and hands the mini-map's and the cut-in's to the asset service when it runs.</summary>
    public static void RegisterTemplates()
    {
        UIHPBar.RegisterTemplate();
        UIStageTitle.RegisterTemplate();
        UIIngameHUD.RegisterTemplate();
        UIIngameLog.RegisterTemplate();
        UIMiniMap.RegisterTemplates();
        UIIngameOptionButton.RegisterTemplate();
        UIIngameStatus.RegisterTemplate();
        UICutin.RegisterTemplate();
        RegisterPointers();
        FillResources(ResourceManager.Instance);
    }

    /// <summary>The mini-map's cameras and character markers and the cut-in, where the asset service keeps them; a slot already filled is kept.</summary>
    public static void FillResources(ResourceManager? resources)
    {
        if (resources == null) return;
        var map = resources.MiniMap;
        map.m_pcPointerPrefab ??= Templates.Get(PointerPath + "Player");
        map.m_moPointerPrefab ??= Templates.Get(PointerPath + "Monster");
        map.m_normalCameraPrefab ??= Templates.Get(UIMiniMap.NormalCameraPath);
        map.m_wideCameraPrefab ??= Templates.Get(UIMiniMap.WideCameraPath);
        int cutin = (int)ResourceManager.ECommonPrefab.UI_CardCutIn;
        resources.m_prefabReferences[cutin] ??= Templates.Get(UICutin.PrefabPath);
    }

    private static void RegisterPointers()
    {
        if (Templates.Get(PointerPath + "Player") != null) return;
        // the characters' markers: the floor brings those of its cells and objects
        Marker("Monster", Layers.MiniMapPointer, Mesh.Disc(0.3f, 16), MonsterMarkerColor, 0.8f);
        Marker("Player", Layers.MiniMapPointerPlayer, Mesh.Disc(0.4f, 3), PlayerMarkerColor, 1f);
    }

    private static void Marker(string name, int layer, Mesh mesh, Color color, float height)
    {
        Templates.Register(PointerPath + name, root =>
        {
            var o = Objects.Create("Marker", root);
            o.Layer = layer;
            // the triangle's corner at +z points the way the character faces
            o.Transform.LocalPosition = new Vector3(0f, 0.05f + height, 0f);
            o.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = new Material(color) { Unlit = true }; });
            root.Layer = layer;
        });
    }
}
