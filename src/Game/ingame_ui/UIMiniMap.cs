/*
 * Drives the dungeon map panel from creation to teardown. Create registers the templates and
 * instantiates the panel; OnStart then makes two camera rigs outside the panel's hierarchy, each
 * drawing into its own texture, which the panel's two images show. Taps switch between the normal
 * and wide modes, while OnLateUpdate keeps the normal rig on the player. Map statuses are written
 * to the fields at once, and routines play the matching effects afterwards; OnTurnEnd must be
 * called once a turn for a status to run out. The static builders at the end lay out the panel,
 * the camera rigs and the effects.
 */
using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;
using Game.Battle;
using Game.Data;
using Game.Dungeon;

namespace Game.IngameUI;

/// <summary>
/// The stage's map panel. The floor's cells, characters and objects carry markers on the map
/// layers; two map cameras draw them into the panel: the normal one follows the player, the wide
/// one looks at the whole floor. It also holds the map statuses that last a number of turns (the
/// map hidden, eye drops) and plays the full-exploration effect.
/// </summary>
public sealed class UIMiniMap : Component
{
    public const string PrefabPath = "UI/Ingame/MiniMap/UI_Minimap";
    public const string NormalCameraPath = "UI/Ingame/MiniMap/UI_MinimapCameraNormal";
    public const string WideCameraPath = "UI/Ingame/MiniMap/UI_MinimapCameraWide";

    /// <summary>
    /// TouhaEffect holds for the second between StartTouhaEffect and the end of TouhaEnd, and
    /// blocks a second start meanwhile.
    /// </summary>
    public enum EState { Show = 0, TouhaEffect = 1 }
    public enum EMode { Nomal = 0, Wide = 1 }
    public enum EMapStatus { Invalid = 0, MapHide = 1, EyeDrop = 2, Max = 3 }

    /// <summary>
    /// Local height of the cameras above their rig's root. The far clip plane is derived from it,
    /// so the two stay in step when it changes.
    /// </summary>
    private const float CameraHeight = 40f;
    /// <summary>
    /// Seconds between the start of an eye effect and the camera switch, so that the picture
    /// changes once the lid has had time to move. The eye drops' end waits as long before hiding
    /// the soot.
    /// </summary>
    private const float StatusStepWait = 0.8f;

    public int m_nomalSortOrder = 40;
    public int m_fullSortOrder = 80;
    public Canvas? m_canvas;
    public SceneObject? m_rootObject;
    public SceneObject? m_normalPanel;
    public SceneObject? m_widePanel;
    public SceneObject? m_minusButton;
    public SceneObject? m_plusButton;
    public SceneObject? m_touhaImage;
    public FXIG029Eye? m_fxIG029EyeClass;
    public FXIG030Susu? m_fxIG030SusuClass;
    public SceneObject? m_normalCameraObject;
    public SceneObject? m_wideCameraObject;
    public EState m_state;
    public EMode m_mode;
    /// <summary>
    /// The status and its remaining turns are set together by AddMapStatus and cleared together by
    /// ResetMapStatus. Invalid means that no status is active.
    /// </summary>
    public EMapStatus m_mapStatus;
    public int m_mapStatusTurn;
    public UIRawImage? m_normalImage;
    public UIRawImage? m_wideImage;
    // the two pictures the map cameras draw into: made at the start, freed with the map
    private RenderTexture? m_normalTexture;
    private RenderTexture? m_wideTexture;

    public EState State => m_state;
    public EMode Mode => m_mode;
    public EMapStatus MapStatus => m_mapStatus;
    public int MapStatusTurn => m_mapStatusTurn;

    /// <summary>
    /// Looked up anew at each use, so messages are simply dropped while there is no game manager or
    /// log.
    /// </summary>
    private static UIIngameLog? Log => GameManager.Instance?.IngameLogClass;

    /// <summary>
    /// May be called repeatedly. The panel's path alone is tested because the three templates are
    /// registered together; the cameras differ only in their orthographic size, 5.5 against 21.
    /// </summary>
    public static void RegisterTemplates()
    {
        if (Templates.Get(PrefabPath) != null) return;
        Templates.Register(PrefabPath, BuildTemplate);
        Templates.Register(NormalCameraPath, root => BuildCamera(root, 5.5f));
        Templates.Register(WideCameraPath, root => BuildCamera(root, 21f));
    }

    public static UIMiniMap Create(Transform? parent)
    {
        RegisterTemplates();
        return Templates.Get(PrefabPath)!.Instantiate(parent).GetComponent<UIMiniMap>()!;
    }

    protected override void OnCreate()
    {
        m_normalCameraObject = null;
        m_wideCameraObject = null;
        m_state = EState.Show;
        m_mode = EMode.Nomal;
        m_mapStatus = EMapStatus.Invalid;
        m_mapStatusTurn = 0;
        var rect = m_rootObject?.GetComponent<UIRect>();
        if (rect != null) ZorSystem.SetSafeAreaHeaderUI(rect, false);
    }

    protected override void OnStart()
    {
        // Repeated here because a panel that did not come through Create also needs the camera
        // templates.
        RegisterTemplates();
        var res = ResourceManager.Instance?.MiniMap;
        if (res != null)
        {
            // Prefabs already present in the resource manager are kept; the built-in templates
            // only fill the gaps. Without a resource manager the lines below fall back to the
            // templates directly.
            res.m_normalCameraPrefab ??= Templates.Get(NormalCameraPath);
            res.m_wideCameraPrefab ??= Templates.Get(WideCameraPath);
        }
        // The rigs get no parent, so they are free to move with the player or over the floor, but
        // they do not go away with the panel: OnDestroy has to destroy them.
        m_normalCameraObject = (res?.m_normalCameraPrefab ?? Templates.Get(NormalCameraPath))!.Instantiate(null);
        m_wideCameraObject = (res?.m_wideCameraPrefab ?? Templates.Get(WideCameraPath))!.Instantiate(null);
        var normal = m_normalTexture = new RenderTexture(512, 512) { Name = "MiniMapNormal" };
        var wide = m_wideTexture = new RenderTexture(768, 1024) { Name = "MiniMapWide" };
        m_normalCameraObject.GetComponent<UIMiniMapCamera>()?.SetTarget(normal);
        m_wideCameraObject.GetComponent<UIMiniMapCamera>()?.SetTarget(wide);
        if (m_normalImage != null) m_normalImage.Texture = normal;
        if (m_wideImage != null) m_wideImage.Texture = wide;
        m_fxIG029EyeClass?.Owner.SetActive(false);
        SetNormalMode();
    }

    /// <summary>
    /// The cameras go first because they draw into the textures released after them. The null
    /// checks on the textures cover a map destroyed before OnStart ran.
    /// </summary>
    protected override void OnDestroy()
    {
        Objects.Destroy(m_normalCameraObject);
        Objects.Destroy(m_wideCameraObject);
        m_normalTexture?.Release();
        m_wideTexture?.Release();
        m_normalTexture = m_wideTexture = null;
    }

    // ---- modes ----

    private void SetNormalMode()
    {
        m_mode = EMode.Nomal;
        // The normal map sits at order 40 and the wide one at 80, which lifts the open map above
        // canvases sorted between the two.
        if (m_canvas != null) m_canvas.SortOrder = m_nomalSortOrder;
        m_normalPanel?.SetActive(true);
        m_widePanel?.SetActive(false);
        m_minusButton?.SetActive(false);
        m_plusButton?.SetActive(false);
    }

    public void SetWideMode()
    {
        m_mode = EMode.Wide;
        if (m_canvas != null) m_canvas.SortOrder = m_fullSortOrder;
        m_normalPanel?.SetActive(false);
        m_widePanel?.SetActive(true);
        m_minusButton?.SetActive(false);
        m_plusButton?.SetActive(false);
        var dungeon = DungeonManager.Instance;
        // The floor can only be centred once it has been created; until then the wide camera stays
        // where it is.
        if (dungeon != null && dungeon.IsAlive() && dungeon.IsCreated && m_wideCameraObject != null)
        {
            var size = dungeon.FieldSize;
            var p = m_wideCameraObject.Transform.Position;
            // The floor runs along positive x and negative z, hence the minus sign. A field of 40
            // by 30 puts the rig at x = 20, z = -15, with its height unchanged.
            m_wideCameraObject.Transform.Position = new Vector3(size.Width * 0.5f, p.Y, -size.Height * 0.5f);
        }
    }

    private static void InputDisableOneShot() => GameInputManager.Instance?.SetInputDisableOneShot();

    public void OnClickPlusButton()
    {
        SetWideMode();
        InputDisableOneShot();
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Touch);
    }

    public void OnClickWideMap()
    {
        InputDisableOneShot();
        SetNormalMode();
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Cancel);
    }

    // a press and a drag on the wide map change nothing that is shown
    public void OnPointerDownWideMap(UIPointerEvent data) => _ = data;

    public void OnDragWideMap(UIPointerEvent data) => _ = data;

    /// <summary>
    /// Following in the late update lets the player's movement of the same frame come first. The
    /// rig takes the player's full position, height included; the cameras beneath it keep their own
    /// offset above that point.
    /// </summary>
    protected override void OnLateUpdate()
    {
        var player = PlayerManager.Instance?.PlayerClass;
        if (player.IsAlive() && m_normalCameraObject != null) m_normalCameraObject.Transform.Position = player!.Transform.Position;
    }

    // ---- map statuses ----

    public bool CheckMapStatus(EMapStatus mapStatus) => m_mapStatus == mapStatus;

    public void ResetMapStatus()
    {
        m_mapStatus = EMapStatus.Invalid;
        m_mapStatusTurn = 0;
    }

    /// <summary>
    /// The new status replaces the old one with its turns; durations are not added up. The fields
    /// change before the routine starts, so CheckMapStatus already answers for the new status while
    /// the effects are still playing.
    /// </summary>
    public void AddMapStatus(EMapStatus mapStatus, int turn)
    {
        var replaced = m_mapStatus;
        m_mapStatus = mapStatus;
        m_mapStatusTurn = turn;
        // a hidden map replaced by eye drops is opened again first, or it would stay hidden for good
        bool reopen = replaced == EMapStatus.MapHide && mapStatus == EMapStatus.EyeDrop;
        StartRoutine(StatusChange(reopen, mapStatus));
    }

    private IEnumerator StatusChange(bool reopen, EMapStatus mapStatus)
    {
        // False keeps MapHideEnd from resetting the fields, which by now hold the eye drops that
        // were just added.
        if (reopen) yield return MapHideEnd(false);
        yield return StatusStart(mapStatus);
    }

    /// <summary>
    /// The end is started only on the step from 1 to 0: a status added with 3 turns ends on the
    /// third call. With no status the counter runs on below zero, which starts nothing, and
    /// AddMapStatus overwrites it. A status added with 0 turns would therefore not end through this
    /// count.
    /// </summary>
    public void OnTurnEnd()
    {
        int before = m_mapStatusTurn;
        m_mapStatusTurn--;
        if (before == 1) StartRoutine(StatusEnd(m_mapStatus));
    }

    private IEnumerator StatusStart(EMapStatus status)
    {
        switch (status)
        {
            case EMapStatus.MapHide:
                m_fxIG029EyeClass?.Owner.SetActive(true);
                m_fxIG029EyeClass?.PlayEffectClose();
                SoundManager.Instance?.PlaySE(ESound.SE_IG_MapHideEyeEffect, 0.04f);
                yield return Wait.Seconds(StatusStepWait);
                // The cameras switch after the wait, behind the closing eye, and the grid items
                // are mapped after the switch; MapHideEnd keeps the same order. The eye object is
                // left active here and stays over the map until MapHideEnd turns it off.
                SetCamerasEyeClose(true);
                DungeonManager.Instance?.MappingGridItem();
                SoundManager.Instance?.PlaySE(ESound.SE_IG_MapHide);
                Log?.AddMessageLog(UIIngameLog.ELogType.INGAME_LOG_MAP_HIDE_01, null, 0);
                break;
            case EMapStatus.EyeDrop:
                // The soot object remains active for the whole status; StatusEnd hides it once its
                // closing effect has had time to play.
                m_fxIG030SusuClass?.Owner.SetActive(true);
                m_fxIG030SusuClass?.PlayEffectOpen();
                SoundManager.Instance?.PlaySE(ESound.SE_ST_015_EyeDrops);
                Log?.AddMessageLog(UIIngameLog.ELogType.INGAME_LOG_MAP_EYE_DROP_01, null, 0);
                break;
        }
    }

    /// <summary>
    /// The status comes in as an argument because the field is reset along the way. For eye drops
    /// the reset comes first, so the status no longer counts while the closing effect runs.
    /// </summary>
    private IEnumerator StatusEnd(EMapStatus status)
    {
        switch (status)
        {
            case EMapStatus.MapHide:
                yield return MapHideEnd(true);
                break;
            case EMapStatus.EyeDrop:
                ResetMapStatus();
                m_fxIG030SusuClass?.PlayEffectClose();
                yield return Wait.Seconds(StatusStepWait);
                Log?.AddMessageLog(UIIngameLog.ELogType.INGAME_LOG_MAP_EYE_DROP_02, null, 0);
                m_fxIG030SusuClass?.Owner.SetActive(false);
                break;
        }
    }

    /// <summary>
    /// Opens the eye and gives the map back. Pass true when the turns have run out, so that the
    /// status is cleared, and false when another status has already taken its place in the fields.
    /// </summary>
    private IEnumerator MapHideEnd(bool isReset)
    {
        if (isReset) ResetMapStatus();
        m_fxIG029EyeClass?.Owner.SetActive(true);
        m_fxIG029EyeClass?.PlayEffectOpen();
        SoundManager.Instance?.PlaySE(ESound.SE_IG_MapHideEyeEffect, 0.09f);
        yield return Wait.Seconds(StatusStepWait);
        SetCamerasEyeClose(false);
        DungeonManager.Instance?.MappingGridItem();
        Log?.AddMessageLog(UIIngameLog.ELogType.INGAME_LOG_MAP_HIDE_02, null, 0);
        m_fxIG029EyeClass?.Owner.SetActive(false);
    }

    private void SetCamerasEyeClose(bool isEyeClose)
    {
        m_normalCameraObject?.GetComponent<UIMiniMapCamera>()?.SetEyeCloseMode(isEyeClose);
        m_wideCameraObject?.GetComponent<UIMiniMapCamera>()?.SetEyeCloseMode(isEyeClose);
    }

    // ---- full exploration ----

    public void StartTouhaEffect()
    {
        if (m_state != EState.Show) return;
        m_state = EState.TouhaEffect;
        // The effect is placed at the middle of the small panel on the screen: a rect starting at
        // x = 100 with width 360 gives x = 280. Without a panel or rect it falls back to the zero
        // point.
        var at = m_normalPanel?.GetComponent<UIRect>()?.ScreenRect;
        var pos = at is { } r ? new Vector3(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f, 0f) : Vector3.Zero;
        EffectManager.CreateOnCanvas(EffectBase.EEffect.FX_UI_006_ItemIconRefresh, pos, null);
        SoundManager.Instance?.PlaySE(ESound.SE_MO_038_KEN_Radiant);
        m_touhaImage?.SetActive(true);
        StartRoutine(TouhaEnd());
    }

    /// <summary>
    /// Returning to Show makes StartTouhaEffect available again. The badge image is not touched
    /// here and stays visible.
    /// </summary>
    private IEnumerator TouhaEnd()
    {
        yield return Wait.Seconds(1f);
        Log?.AddMessageLog(UIIngameLog.ELogType.INGAME_LOG_TOUHA, null, 0);
        m_state = EState.Show;
    }

    // ---- templates ----

    private static void BuildCamera(SceneObject root, float orthoSize)
    {
        Camera Make(string name, float depth, CameraClear clear)
        {
            var o = Objects.Create(name, root);
            // Both cameras hang 40 above the root and are turned 90 degrees to look straight down.
            // With a far plane at 60 they see down to 20 below the root's height.
            o.Transform.LocalPosition = new Vector3(0f, CameraHeight, 0f);
            o.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
            return o.AddComponent<Camera>(c =>
            {
                c.Orthographic = true;
                c.OrthographicSize = orthoSize;
                c.NearClip = 1f;
                c.FarClip = CameraHeight + 20f;
                c.Clear = clear;
                c.BackgroundColor = new Color(0.05f, 0.07f, 0.12f, 0.85f);
                c.Depth = depth;
            });
        }
        // The two cameras share one view. The map camera clears to the background colour, and the
        // pointer camera, one step higher in depth, clears depth only, so its markers lie over the
        // finished map picture.
        var map = Make("MapCamera", -40f, CameraClear.SolidColor);
        var pointer = Make("PointerCamera", -39f, CameraClear.DepthOnly);
        var cam = root.AddComponent<UIMiniMapCamera>(c => { c.m_minimapCamera = map; c.m_pointerCamera = pointer; });
        cam.SetEyeCloseMode(false);
    }

    private static void BuildTemplate(SceneObject root)
    {
        var canvas = root.AddComponent<Canvas>(c => c.SortOrder = 40);
        root.AddComponent<UIRect>(r => r.Stretch());
        var top = Objects.Create("Root", root);
        top.AddComponent<UIRect>(r => r.Stretch());

        var normal = Objects.Create("NormalPanel", top);
        normal.AddComponent<UIImage>(i =>
        {
            // Anchored to the top right corner, with the offset leading inwards. The stretched map
            // picture is 16 smaller than the panel, which leaves a border of 8 on each side as its
            // frame.
            i.SetAnchor(new Vector2(1f, 1f), new Vector2(-24f, -320f), new Vector2(360f, 360f));
            i.Color = new Color(0.55f, 0.36f, 0.22f);
            i.Roundness = 0.12f;
        });
        var normalImage = Objects.Create("Map", normal).AddComponent<UIRawImage>(i =>
        {
            i.Stretch();
            i.SizeDelta = new Vector2(-16f, -16f);
            // The picture must let taps through, since the button that opens the wide map sits on
            // the panel behind it.
            i.RaycastTarget = false;
        });
        var plus = UIBuild.Button(normal, "PlusButton", new Vector2(140f, -140f), new Vector2(70f, 70f), UIBuild.YesColor);
        plus.Caption.Text = "+";
        var minus = UIBuild.Button(normal, "MinusButton", new Vector2(60f, -140f), new Vector2(70f, 70f), UIBuild.NoColor);
        minus.Caption.Text = "-";

        var touha = UIBuild.Circle(normal, "Touha", new Vector2(-130f, 130f), 96f, new Color(1f, 0.8f, 0.2f));
        var touhaText = UIBuild.Text(touha.Owner, "Text", Vector2.Zero, new Vector2(90f, 60f), 30f, new Color(0.4f, 0.2f, 0f));
        touhaText.Text = "100%";
        touha.Owner.SetActive(false);

        var eye = BuildEye(normal);
        var soot = BuildSoot(normal);

        var wide = Objects.Create("WidePanel", top);
        wide.AddComponent<UIImage>(i =>
        {
            // The anchors span 92 percent of the width and 76 percent of the height, so the wide
            // panel scales with the screen instead of having a fixed size.
            i.AnchorMin = new Vector2(0.04f, 0.12f);
            i.AnchorMax = new Vector2(0.96f, 0.88f);
            i.SizeDelta = Vector2.Zero;
            i.Color = new Color(0.55f, 0.36f, 0.22f);
            i.Roundness = 0.04f;
        });
        var wideImage = Objects.Create("Map", wide).AddComponent<UIRawImage>(i =>
        {
            i.Stretch();
            i.SizeDelta = new Vector2(-24f, -24f);
        });
        var mini = root.AddComponent<UIMiniMap>(m =>
        {
            m.m_canvas = canvas;
            m.m_rootObject = top;
            m.m_normalPanel = normal;
            m.m_widePanel = wide;
            m.m_plusButton = plus.Button.Owner;
            m.m_minusButton = minus.Button.Owner;
            m.m_touhaImage = touha.Owner;
            m.m_fxIG029EyeClass = eye;
            m.m_fxIG030SusuClass = soot;
            m.m_normalImage = normalImage;
            m.m_wideImage = wideImage;
        });
        // The handlers belong to the map component, so they can only be attached once it exists.
        // The wide picture keeps its raycasts, unlike the small one, because a tap on it closes
        // the wide map.
        plus.Button.Clicked += mini.OnClickPlusButton;
        // the plus button is hidden in both modes: a tap on the small map itself opens the whole floor
        normal.AddComponent<UIButton>().Clicked += mini.OnClickPlusButton;
        wideImage.Owner.AddComponent<UIButton>().Clicked += mini.OnClickWideMap;
        wide.SetActive(false);
        soot.Owner.SetActive(false);
    }

    /// <summary>
    /// The eye starts active in the template and is hidden by OnStart. Its animator is shared by
    /// the pose component and the effect class, so both must receive the same instance.
    /// </summary>
    private static FXIG029Eye BuildEye(SceneObject panel)
    {
        var o = Objects.Create("FX_IG_029_Eye", panel);
        o.AddComponent<UIRect>(r => r.Stretch());
        UIBuild.Box(o, "Dim", Vector2.Zero, Vector2.Zero, new Color(0f, 0f, 0f, 0.35f), 0.1f).Stretch();
        var white = UIBuild.Circle(o, "White", Vector2.Zero, 150f, new Color(0.95f, 0.95f, 0.9f));
        // The circle is stretched into an oval of 190 by 110. The pupil is its child, so listing
        // the white alone among the open parts is enough, and the lid is slightly wider at 200.
        white.SizeDelta = new Vector2(190f, 110f);
        var pupil = UIBuild.Circle(white.Owner, "Pupil", Vector2.Zero, 70f, new Color(0.2f, 0.12f, 0.3f));
        _ = pupil;
        UIBuild.Box(o, "Lid", Vector2.Zero, new Vector2(200f, 10f), new Color(0.2f, 0.12f, 0.1f), 0.5f);
        var animator = o.AddComponent<Animator>(a => a.Data = MiniMapEffectPose.EyeData());
        o.AddComponent<MiniMapEffectPose>(p => { p.m_animator = animator; p.m_openParts.Add(white); });
        return o.AddComponent<FXIG029Eye>(e => e.m_animator = animator);
    }

    private static FXIG030Susu BuildSoot(SceneObject panel)
    {
        var o = Objects.Create("FX_IG_030_Susu", panel);
        o.AddComponent<UIRect>(r => r.Stretch());
        var pose = new List<UIGraphic>();
        var spots = new[] { new Vector2(-110f, 110f), new Vector2(120f, 90f), new Vector2(-90f, -120f), new Vector2(100f, -100f), new Vector2(0f, 140f), new Vector2(-140f, -10f) };
        // The sizes repeat in threes, 70, 82, 94 and again 70, 82, 94 for the six spots, so the
        // soot looks uneven without random values. The list is then handed to the pose component.
        for (int i = 0; i < spots.Length; i++) pose.Add(UIBuild.Circle(o, "Soot" + i, spots[i], 70f + 12f * (i % 3), new Color(0.12f, 0.1f, 0.1f, 0.8f)));
        var animator = o.AddComponent<Animator>(a => a.Data = MiniMapEffectPose.SusuData());
        o.AddComponent<MiniMapEffectPose>(p => { p.m_animator = animator; p.m_isSoot = true; p.m_sootParts.AddRange(pose); });
        return o.AddComponent<FXIG030Susu>(s => s.m_animator = animator);
    }
}
