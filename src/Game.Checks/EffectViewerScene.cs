/*
 * Holds two scenes for looking at effects and the dungeon camera. In the first, EffectViewer pages
 * through the effect ids nine at a time, clearing the old page before it fills the next. In the
 * second, CameraCheck moves a capsule and a sphere each frame while a routine of its own shows
 * hits and sets off shakes, zooms and turns. Both builders create the effect services and a floor
 * first, then pass the camera manager and the scene objects to the component, whose OnStart sets
 * up the camera before starting its routine.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.Battle;
using Game.Dungeon;
using Game.IngameUI;
using static Game.IngameUI.EffectBase;
using Game.Debug;

namespace Game.Checks;

/// <summary>
/// The effect viewer: every effect id played on a small hex floor, nine at a time, each at its own
/// point with its name, the page turning every 1.5 s; and the dungeon camera check, where the
/// camera follows a walking stand-in for the player, turns and zooms, and hits show numbers.
/// </summary>
public static class EffectViewerScene
{
    public const string Name = "EffectViewer";
    public const string CameraName = "DungeonCameraCheck";
    /// <summary>
    /// How long a page stays up before the next pass of the loop clears it.
    /// </summary>
    private const float PageSeconds = 1.4f;
    private const float Spacing = 1.5f;

    public static void Register()
    {
        SceneRegistry.Register(Name, BuildViewer);
        SceneRegistry.Register(CameraName, BuildCameraCheck);
        SmokeScenes.List(Name);
        SmokeScenes.List(CameraName);
    }

    private static void BuildViewer(Scene scene)
    {
        var (_, cameras) = DebugSceneKit.EffectServices(scene);
        DebugSceneKit.BuildFloor(scene, 6);
        var centre = scene.Create("Centre");
        var canvas = scene.Create("Labels");
        canvas.AddComponent<Canvas>(c => c.SortOrder = 100);
        canvas.AddComponent<UIRect>(r => r.Stretch());
        scene.Create("Viewer").AddComponent<EffectViewer>(v => { v.Cameras = cameras; v.Centre = centre; v.LabelCanvas = canvas; });
    }

    private static void BuildCameraCheck(Scene scene)
    {
        var (_, cameras) = DebugSceneKit.EffectServices(scene);
        DebugSceneKit.BuildFloor(scene, 8);
        var player = scene.Create("Player");
        player.Layer = Layers.Character;
        player.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Capsule(0.3f, 1.1f); r.Material = new Material(new Color(0.95f, 0.6f, 0.3f)); });
        player.AddComponent<BlobShadow>(s => s.Radius = 0.4f);
        var foe = scene.Create("Monster");
        foe.Layer = Layers.Character;
        foe.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Sphere(0.4f); r.Material = new Material(new Color(0.5f, 0.4f, 0.9f)); });
        scene.Create("Check").AddComponent<CameraCheck>(c => { c.Cameras = cameras; c.Player = player; c.Monster = foe; });
    }

    /// <summary>Plays the ids page by page at the points of a 3 × 3 grid, each with its name below it.</summary>
    private sealed class EffectViewer : Component
    {
        public CameraManager? Cameras { get; set; }
        public SceneObject? Centre { get; set; }
        public SceneObject? LabelCanvas { get; set; }

        /// <summary>
        /// The two lists are emptied differently: effects go back through EffectManager, while
        /// m_labels, which holds both the stands and the name labels, is destroyed as plain scene
        /// objects.
        /// </summary>
        private readonly List<EffectBase> m_shown = new();
        private readonly List<SceneObject> m_labels = new();

        protected override void OnStart()
        {
            Cameras?.Init(CameraManager.ECameraType.Ingame);
            Cameras?.SetPlayerCameraTarget(Centre);
            Cameras?.SetPlayerCameraZoomType(CameraManager.EZoomType.FAR);
            StartRoutine(Cycle());
        }

        protected override void OnUpdate() => Cameras?.UpdateGameCameraInput();

        private IEnumerator Cycle()
        {
            var ids = DebugSceneKit.EffectIds();
            // The page count is rounded up: 20 ids give (20 + 8) / 9 = 3 pages, the last with two
            // effects, and then the first page returns.
            for (int page = 0; ; page = (page + 1) % ((ids.Count + 8) / 9))
            {
                Clear();
                for (int k = 0; k < 9 && page * 9 + k < ids.Count; k++)
                {
                    var id = ids[page * 9 + k];
                    // Slots fill from left to right and from the far row to the near one: k = 0
                    // lands at x -1.5, z 1.875, k = 4 at the centre and k = 8 at x 1.5, z -1.875.
                    // Rows lie a quarter further apart than columns.
                    var at = new Vector3((k % 3 - 1) * Spacing, 0f, (1 - k / 3) * Spacing * 1.25f);
                    Show(id, at);
                }
                yield return Wait.Seconds(PageSeconds);
            }
        }

        private void Show(EEffect id, Vector3 at)
        {
            // An empty object marks the effect's point. The label follows it, and the damage
            // number is created on it; being in m_labels, it goes when the page turns.
            var stand = Objects.Create("Stand " + id);
            stand.Transform.Position = at;
            m_labels.Add(stand);
            switch (id)
            {
                // Neither the damage number nor the crack is added to m_shown, so Clear removes
                // only their stand and label.
                case EEffect.FX_IG_003_DamageNum:
                    EffectManager.CreateDamageNum(stand, 123, false, EDamageType.NormalDamage, 0f);
                    break;
                case EEffect.FX_IG_031_ItemCrack:
                    EffectManager.CreateItemCrack(FXIG031ItemCrack.EType.Crack, "ITEM_N_1");
                    break;
                case EEffect.FX_UGUI_LibraryItemIconMove:
                case EEffect.FX_UGUI_PP_Item_GetTrajectory:
                case EEffect.FX_IG_022_MIS_001_Get_Trajectory:
                case EEffect.FX_IG_023_MNY_001_Get_Trajectory:
                {
                    var cam = Camera.Main;
                    var start = cam?.WorldToScreenPoint(at) ?? Vector3.Zero;
                    // These effects run along a path in screen pixels, so the floor point is
                    // projected and its depth dropped. The end lies at 85% of the width and 90% of
                    // the height, for example (850, 1800) on a 1000 by 2000 screen.
                    var path = new[] { start with { Z = 0f }, new Vector3(Screen.Width * 0.85f, Screen.Height * 0.9f, 0f) };
                    m_shown.Add(EffectManager.CreateOnCanvasPath(id, path, 1f, null, 0f));
                    break;
                }
                default:
                    // The name's prefix decides the space: FX_UI_ effects are placed on the canvas
                    // at the projected point, the rest in the world at the point itself.
                    var e = id.ToString().StartsWith("FX_UI_", StringComparison.Ordinal)
                        ? EffectManager.CreateOnCanvas(id, Camera.Main?.WorldToScreenPoint(at) ?? Vector3.Zero, null, 0f)
                        : EffectManager.Create(id, at);
                    if (id == EEffect.FX_IG_012_MIS_001_Get && e is EffectIG012Mis001Get love) love.Create(12, love, null);
                    m_shown.Add(e);
                    break;
            }
            if (LabelCanvas == null) return;
            var label = Objects.Create("Label " + id, LabelCanvas);
            label.AddComponent<UIText>(t =>
            {
                t.Text = id.ToString().Replace("FX_", "", StringComparison.Ordinal);
                t.FontSize = 30f;
                t.SizeDelta = new Vector2(340, 50);
                t.Color = new Color(1f, 1f, 1f, 0.9f);
                t.HorizontalOverflow = EHorizontalOverflow.Overflow;
            });
            label.AddComponent<WorldAnchor>(w => { w.Target = stand.Transform; w.Offset = new Vector3(0f, -0.25f, -0.45f); });
            m_labels.Add(label);
        }

        private void Clear()
        {
            foreach (var e in m_shown) EffectManager.Delete(e);
            foreach (var l in m_labels) Objects.Destroy(l);
            m_shown.Clear();
            m_labels.Clear();
        }
    }

    /// <summary>A stand-in player walking a loop with the camera on it; a monster beside it trades hits, and the view turns and zooms by itself.</summary>
    private sealed class CameraCheck : Component
    {
        public CameraManager? Cameras { get; set; }
        public SceneObject? Player { get; set; }
        public SceneObject? Monster { get; set; }

        private float m_time;
        /// <summary>
        /// Hits so far, never reset; the script takes the hit and all its side events from
        /// remainders of this count.
        /// </summary>
        private int m_hits;

        protected override void OnStart()
        {
            Cameras?.Init(CameraManager.ECameraType.Ingame);
            if (Player != null) Cameras?.SetRootPosition(Player.Transform.Position, false);
            Cameras?.SetPlayerCameraTarget(Player);
            StartRoutine(Script());
        }

        protected override void OnUpdate()
        {
            m_time += Clock.DeltaTime;
            if (Player == null || Monster == null) return;
            // The place follows from the elapsed time alone. The x swing repeats after about 10.5
            // seconds and the z swing after about 15.7, so the whole loop closes after about 31.4
            // seconds.
            var at = new Vector3(MathF.Sin(m_time * 0.6f) * 2.5f, 0f, MathF.Cos(m_time * 0.4f) * 2f);
            Player.Transform.Position = at;
            Monster.Transform.Position = at + new Vector3(0.9f, 0.4f, 0.6f);
            // Called after both figures have moved, so the camera works with this frame's
            // positions.
            Cameras?.UpdateGameCameraInput();
        }

        private IEnumerator Script()
        {
            var hits = new (int Damage, bool Critical, EDamageType Type)[]
            {
                (12, false, EDamageType.NormalDamage), (-1, false, EDamageType.NormalDamage), (35, true, EDamageType.NormalDamage),
                (8, false, EDamageType.Heal), (5, false, EDamageType.Absorption),
            };
            while (true)
            {
                yield return Wait.Seconds(0.4f);
                // The count rises while the hit is picked, so the tests below see 1 for the first
                // hit.
                var h = hits[m_hits++ % hits.Length];
                // Only normal damage on an even count goes to the monster. With five entries in
                // the table the parity flips each round: the 12 strikes the player at count 1 and
                // the monster at count 6.
                var target = h.Type == EDamageType.NormalDamage && m_hits % 2 == 0 ? Monster : Player;
                if (target == null) continue;
                EffectManager.Create(h.Critical ? EEffect.FX_IG_002_CriticalHit : EEffect.FX_IG_001_AttackHit, target.Transform.Position);
                EffectManager.CreateDamageNum(target, h.Damage, h.Critical, h.Type, 0f);
                if (m_hits % 4 == 0 && Player != null) EffectManager.CreateGoldNum(Player, 120);
                if (m_hits % 3 == 0) Cameras?.ShakePlayerCamera(CameraManager.EShakeType.Small);
                // Zooms near at count 5, far at count 10 and so on, which at 0.4 seconds a hit
                // means a change every two seconds.
                if (m_hits % 5 == 0) Cameras?.SetPlayerCameraZoomTypeLerp(m_hits % 10 == 0 ? CameraManager.EZoomType.FAR : CameraManager.EZoomType.NEAR);
                // Divides before taking the remainder: count 7 gives direction 1, count 14 gives 2
                // and count 42 comes back to 0, so the view steps through six directions.
                if (m_hits % 7 == 0) Cameras?.HexTurn((EDirection)(m_hits / 7 % 6), CameraManager.HexTurnTime);
            }
        }
    }
}
