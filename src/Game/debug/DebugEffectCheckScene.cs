/*
 * Runs a bench for looking at effects, one world effect and one interface effect at a time. Build
 * lays the floor, the effect canvas, a tagged monster when its template exists, and the components
 * that drive the scene. OnStart then sorts the effect ids into the two lists and finds the monster
 * by its tag. OnUpdate draws the buttons anew each frame and acts on a press at once; the page,
 * the camera direction and the two current effects are what it carries from one frame to the next.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.SceneGraph;
using Engine.Tweening;
using Engine.UI;
using Game.Data;
using Game.Dungeon;
using Game.IngameUI;
using Game.Monsters;
using static Game.IngameUI.EffectBase;

namespace Game.Debug;

/// <summary>
/// Every effect by a button of its own, world effects in the left column and interface effects in
/// the right, on a small floor under the in-game camera, which the arrows turn and zoom. With a
/// monster in the scene its skill animation can be played too.
/// </summary>
public sealed class DebugEffectCheckScene : Component
{
    public static readonly Vector2 s_canvasSize = Game.App.ZorSystem.GameScreenSize;
    public const float OrthSizeMax = 6.095993f;
    /// <summary>
    /// The "+" button's size: an orthographic camera shows less of the floor at a smaller size, so
    /// things look larger. The other end is about 2.5 times this.
    /// </summary>
    public const float OrthSizeMin = 2.438397f;
    /// <summary>
    /// With 22 rows the lowest interface button ends at 1200, clear of the camera buttons that
    /// begin at 1300; 25 rows would run into them.
    /// </summary>
    public const int PageRows = 22;

    public SceneObject? m_uGuiEffectCanvas;
    public List<EEffect> m_effectPrefabs = new();
    public List<EEffect> m_uGuiEffectPrefabs = new();
    public EEffect m_monsterSkillEffectPrefab = EEffect.Invalid;
    public EffectBase? m_currentEffectObject;
    public EffectBase? m_currentUGuiEffectObject;
    public EDirection m_cameraDir = EDirection.UP;
    public MonsterBase? m_monsterClass;
    /// <summary>
    /// Counts from zero and is shared by both columns; the label shows it plus one.
    /// </summary>
    private int m_page;

    /// <summary>
    /// The enum member's name alone decides the column and how the effect is created, so renaming a
    /// member can move it to the other list.
    /// </summary>
    public static bool IsInterfaceEffect(EEffect id)
    {
        string name = id.ToString();
        return name.StartsWith("FX_UI_", StringComparison.Ordinal) || name.StartsWith("FX_UGUI_", StringComparison.Ordinal);
    }

    protected override void OnStart()
    {
        foreach (var id in DebugSceneKit.EffectIds())
        {
            (IsInterfaceEffect(id) ? m_uGuiEffectPrefabs : m_effectPrefabs).Add(id);
        }
        // Build sets this tag on its monster. Without one the field stays null and the skill
        // button is not drawn.
        var enemy = Objects.FindWithTag(MonsterBase.ObjectTag);
        m_monsterClass = enemy?.GetComponent<MonsterBase>();
        if (m_monsterClass != null)
        {
            m_monsterClass.Create(false);
            m_monsterClass.ResetMonsterNap();
            m_monsterClass.SetDirection(EDirection.UP);
        }
    }

    protected override void OnUpdate()
    {
        var gui = DebugManager.Ensure();
        // Rounds up over the longer list, with at least one page so the modulo below never divides
        // by zero. For 50 world and 30 interface effects: (50 + 21) / 22 = 3 pages.
        int pages = Math.Max(1, (Math.Max(m_effectPrefabs.Count, m_uGuiEffectPrefabs.Count) + PageRows - 1) / PageRows);
        // Adding pages before subtracting one keeps the result from going negative: from page 0 of
        // 3, (0 + 3 - 1) % 3 = 2, the last page.
        if (gui.Button(new Rect(0f, 0f, 100f, 50f), "<")) m_page = (m_page + pages - 1) % pages;
        gui.Label(new Rect(110f, 0f, 140f, 50f), string.Create(CultureInfo.InvariantCulture, $"{m_page + 1}/{pages}"));
        if (gui.Button(new Rect(250f, 0f, 100f, 50f), ">")) m_page = (m_page + 1) % pages;
        for (int i = 0; i < PageRows; i++)
        {
            int at = m_page * PageRows + i;
            float y = 50f + i * 50f;
            // The shorter list runs out first, so each column checks its own count and leaves its
            // remaining rows empty.
            if (at < m_effectPrefabs.Count && gui.Button(new Rect(0f, y, 300f, 50f), Short(m_effectPrefabs[at]))) ShowWorldEffect(m_effectPrefabs[at]);
            if (at < m_uGuiEffectPrefabs.Count && gui.Button(new Rect(360f, y + 50f, 300f, 50f), Short(m_uGuiEffectPrefabs[at]))) ShowInterfaceEffect(m_uGuiEffectPrefabs[at]);
        }
        var cameras = CameraManager.Instance;
        if (gui.Button(new Rect(480f, 1380f, 80f, 80f), "<")) Turn(cameras, +1);
        if (gui.Button(new Rect(640f, 1380f, 80f, 80f), ">")) Turn(cameras, -1);
        if (gui.Button(new Rect(560f, 1300f, 80f, 80f), "+")) Zoom(cameras, OrthSizeMin);
        if (gui.Button(new Rect(560f, 1460f, 80f, 80f), "-")) Zoom(cameras, OrthSizeMax);
        if (m_monsterClass.IsAlive() && gui.Button(new Rect(360f, 0f, 300f, 50f), "SKILL_001"))
        {
            m_monsterClass!.PlayAnimation(Game.Battle.CharaAnimation.EAnimation.SKILL_001);
            // Build leaves this effect Invalid, so the button plays only the animation until
            // another value is assigned.
            if (m_monsterSkillEffectPrefab != EEffect.Invalid) ShowWorldEffect(m_monsterSkillEffectPrefab);
        }
    }

    private static string Short(EEffect id) => id.ToString().Replace("FX_", "", StringComparison.Ordinal);

    private void Turn(CameraManager? cameras, int steps)
    {
        // The direction is kept here and moves on even when there is no camera manager to turn.
        m_cameraDir = Field.GetDirectionDiff(m_cameraDir, steps);
        cameras?.HexTurn(m_cameraDir);
    }

    public const float ZoomSeconds = 0.25f;

    /// <summary>The main camera eases to the size; the effect camera takes it at once.</summary>
    public static void Zoom(CameraManager? cameras, float orthoSize)
    {
        var rig = cameras?.GameCameraClass;
        if (rig?.MainCamera is { } main)
        {
            // Ends an ease still running on this camera, so two tweens don't pull its size in
            // different directions. It finds the tween through the SetTarget call below, which
            // must name the same object.
            Tweens.System.KillTarget(main);
            Tweens.To(() => main.OrthographicSize, v => main.OrthographicSize = v, orthoSize, ZoomSeconds).SetTarget(main);
        }
        if (rig?.EffectCamera is { } effect) effect.OrthographicSize = orthoSize;
    }

    public void ShowWorldEffect(EEffect id)
    {
        // The previous world effect goes first, so repeated presses don't pile up effects; the
        // interface effect is left alone.
        EffectManager.Delete(m_currentEffectObject);
        m_currentEffectObject = EffectManager.Create(id, Vector3.Zero);
    }

    public void ShowInterfaceEffect(EEffect id)
    {
        EffectManager.Delete(m_currentUGuiEffectObject);
        // The middle of the screen in pixels, worked out at each press, so a changed screen size
        // is picked up.
        var at = new Vector3(Screen.Width / 2f, Screen.Height / 2f, 0f);
        m_currentUGuiEffectObject = EffectManager.CreateOnCanvas(id, at, m_uGuiEffectCanvas?.Transform);
    }

    internal static void Build(Scene scene)
    {
        var (_, cameras) = DebugSceneKit.EffectServices(scene);
        DebugSceneKit.BuildFloor(scene, 6);
        var centre = scene.Create("Centre");
        var canvas = scene.Create("EffectCanvas");
        canvas.AddComponent<Canvas>(c => c.SortOrder = 100);
        canvas.AddComponent<UIRect>(r => r.Stretch());
        MonsterData.InitIfEmpty();
        if (MonsterBase.GetPrefab(EMonster.MO_001_SSW_001) is { } template)
        {
            // The offset between cells (1, 1) and (0, 0) puts the monster one grid step each way
            // from the origin, where world effects appear.
            var monster = template.Instantiate(null, Field.Grid2Pos(new GridPos(1, 1)) - Field.Grid2Pos(GridPos.Zero));
            monster.Tag = MonsterBase.ObjectTag;
        }
        scene.Create(nameof(DebugEffectCheckScene)).AddComponent<DebugEffectCheckScene>(c =>
        {
            c.m_uGuiEffectCanvas = canvas;
            c.m_monsterSkillEffectPrefab = EEffect.Invalid;
        });
        scene.Create("CameraStart").AddComponent<CameraStart>(s => { s.Cameras = cameras; s.Centre = centre; });
    }

    /// <summary>Puts the in-game camera over the floor's centre on the first frame.</summary>
    private sealed class CameraStart : Component
    {
        public CameraManager? Cameras { get; set; }
        public SceneObject? Centre { get; set; }

        protected override void OnStart()
        {
            Cameras?.Init(CameraManager.ECameraType.Ingame);
            Cameras?.SetPlayerCameraTarget(Centre);
            Cameras?.SetPlayerCameraZoomType(CameraManager.EZoomType.FAR);
        }
    }
}
