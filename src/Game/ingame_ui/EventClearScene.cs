/*
 * Runs the scene shown after a stage is cleared. Build assembles the objects and wires them to the
 * controller; OnStart then runs StartScene, which sets up the player and eye material, fades in
 * and enters ShowEvent. From there EventRoutine plays the clip, camera and jingle while OnUpdate
 * keeps a timer. The clip's event, or that timer when the event does not come, leads to
 * OnAnimationEventCallback, which enters ShowUI and opens the clear screen. m_state gates all of
 * this, so taps and events outside ShowEvent do nothing.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.Outgame;

namespace Game.IngameUI;

/// <summary>
/// The short scene after a clear: the player steps up under a scripted camera, the eyes turn happy,
/// the clear jingle plays, and at the clip's event the clear screen opens over it. A tap on the
/// scene after a moment runs everything a hundred times faster.
/// </summary>
public sealed class EventClearScene : SceneBase
{
    public enum EState { None = 0, ShowEvent = 1, ShowUI = 2 }

    public const string EyeMaterialKey = "PC_001_MTG_Eye_002";
    public const string CameraStateName = "Event_001_Clear_Cam_001";
    public const float SkipEnableTime = 0.2f;
    public const float SkipTimeScale = 100f;

    /// <summary>
    /// Time in the step-up clip that must be passed before the eyes change and the jingle starts.
    /// </summary>
    public static float AnimPoseTime = 0.6666667f;
    public static float EventEyeScale = 2f;
    /// <summary>
    /// Texture offsets picked by EventRoutine: index 0 when the step-up starts, index 1 once the
    /// pose time has passed.
    /// </summary>
    public static readonly Vector2[] EventEyeUVs = { new(0f, 0f), new(0f, 0.5f) };

    public static readonly Color SkyColor = new(0.55f, 0.78f, 0.98f);
    public static readonly Color SolidColor = new(0.12f, 0.1f, 0.2f);

    /// <summary>The eye atlas of the step-up by its key; null when it cannot be had (the model keeps its own eyes).</summary>
    public static Func<string, Material?> EyeMaterialSource { get; set; } = StepUpEyeMaterial;

    /// <summary>The step-up's eye material: the open eye over the happy one, each a whole cell at the doubled scale.</summary>
    public static Material StepUpEyeMaterial(string key)
    {
        // The material refers to its texture by key only, so the atlas is registered before the
        // material is built.
        PlayerEyeAtlas.Register();
        return new Material(Color.White) { Name = key, Texture = PlayerEyeAtlas.StepUpTextureKey, Unlit = true, Transparent = true };
    }

    public SceneObject? m_uiSkipObject;
    public Camera? m_camera;
    public ClearCameraAnimator? m_cameraAnimator;
    public UIGameClear? m_gameClearClass;
    public SceneObject? m_skyObject;
    private EState m_state = EState.None;
    private CharaAnimation? m_charaAnimationClass;
    private Material? m_eyeMaterial;
    private float m_skipTimer;
    private Player? m_player;

    public EState State => m_state;
    public Material? EyeMaterial => m_eyeMaterial;
    public Player? PlayerClass => m_player;

    protected override void OnStart() => StartRoutine(StartScene());

    private IEnumerator StartScene()
    {
        StartSceneBase();
        ZorSystem.Instance?.SetFrameRate(ZorSystem.EFrameRate.FPS_60);
        UIUserStatusManager.Instance?.SetVisible(false);
        CameraManager.Instance?.Init(CameraManager.ECameraType.NoUse);
        // If the data manager or the stage info is null, the comparison is false and the scene
        // gets the solid background without the sky.
        bool isSky = DataManager.Instance?.IngamePlayData.m_stageInfo?.m_floorNum == 1;
        if (m_camera != null) m_camera.BackgroundColor = isSky ? SkyColor : SolidColor;
        m_skyObject?.SetActive(isSky);

        var players = PlayerManager.Instance;
        players?.Create(EPlayer.MTG, Vector3.Zero);
        m_player = players?.PlayerClass;
        m_player?.SetDirection(EDirection.UP);
        m_charaAnimationClass = m_player?.CharaAnimationClass;
        // Set before EventRoutine plays the clip, so that the clip's event finds its handler.
        m_charaAnimationClass?.SetAnimationEventCallback(e => OnAnimationEventCallback((int)e));

        // the atlas comes from the asset catalogue a frame later
        yield return null;
        var loaded = EyeMaterialSource(EyeMaterialKey);
        if (loaded != null && m_player != null)
        {
            // Scale and offset are changed on a clone, which leaves the material handed out by
            // EyeMaterialSource as it was.
            m_eyeMaterial = loaded.Clone();
            m_eyeMaterial.TextureScale = new Vector2(EventEyeScale, EventEyeScale);
            foreach (var r in m_player.Owner.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                // Matching renderers all get the same clone, so a single write to its
                // TextureOffset changes the eyes on each of them.
                if (r.Material.Name.Contains(EyeAnimation.EyeMaterialMark, StringComparison.Ordinal)) r.Material = m_eyeMaterial;
            }
            m_player.Owner.AddComponent<ClearEyeShapes>(s => s.m_material = m_eyeMaterial);
        }
        else Diagnostics.Warning(nameof(EventClearScene), $"the eye material {EyeMaterialKey} could not be loaded; the model keeps its eyes.");

        SequenceManager.Instance?.FadeIn(1f);
        // Skipping, the timer and the animation event are ignored until this point, so m_skipTimer
        // counts from the start of the fade-in and not from the loading of the scene.
        m_state = EState.ShowEvent;
        StartRoutine(EventRoutine());
    }

    /// <summary>The step-up clip and the clips it hands over to, end to end: the longest the clear screen waits for its event.</summary>
    public static float StepUpLength()
    {
        var data = CharaClipData.Get(CharaClipData.PlayerKind);
        float total = 0f;
        var state = data.Get(nameof(CharaAnimation.EAnimation.STEP_UP_001));
        // The guard stops after eight clips, so clips that exit into each other in a circle cannot
        // loop here forever.
        for (int guard = 0; state != null && guard < 8; guard++)
        {
            total += state.Length;
            state = state.ExitTarget == null ? null : data.Get(state.ExitTarget);
        }
        return total;
    }

    private IEnumerator EventRoutine()
    {
        yield return null;
        m_player?.PlayAnimation(CharaAnimation.EAnimation.STEP_UP_001);
        if (m_eyeMaterial != null) m_eyeMaterial.TextureOffset = EventEyeUVs[0];
        m_cameraAnimator?.Play(CameraStateName);
        var anim = m_charaAnimationClass;
        // The current animation is read back after the play call, so the wait below compares
        // against what the player really entered.
        var stepUp = m_player?.GetCurrentAnimation() ?? CharaAnimation.EAnimation.INVALID;
        // the clip may already have handed over within one fast frame; the pose then counts as passed
        while (anim != null && m_player != null && m_player.GetCurrentAnimation() == stepUp && anim.GetCurrentAnimationTime() <= AnimPoseTime) yield return null;
        if (m_eyeMaterial != null) m_eyeMaterial.TextureOffset = EventEyeUVs[1];
        SoundManager.Instance?.PlayJingle(ESound.JIN_StageClear);
    }

    public void OnAnimationEventCallback(int animEventID)
    {
        // Leaving ShowEvent on the first accepted call makes later ones return here, so the screen
        // opens once even if both the clip's event and the timeout in OnUpdate arrive.
        if (animEventID != (int)CharaAnimation.EAnimationEvent.ClearImageDisplay || m_state != EState.ShowEvent) return;
        m_state = EState.ShowUI;
        m_uiSkipObject?.SetActive(false);
        m_gameClearClass?.Open();
        // A tap may have raised the time scale to 100; the clear screen has to run at normal
        // speed.
        Clock.TimeScale = 1f;
    }

    protected override void OnUpdate()
    {
        if (m_state != EState.ShowEvent) return;
        m_skipTimer += Clock.DeltaTime;
        // a clip that never raises its event still ends: the screen opens once the clip has run its length
        if (m_skipTimer >= StepUpLength() + SkipEnableTime)
        {
            Diagnostics.Warning(nameof(EventClearScene), "the step-up ended without its event; the clear screen opens.");
            // Uses the same handler as the real event, so the state change, the hiding of the skip
            // area and the time scale reset happen in one place.
            OnAnimationEventCallback((int)CharaAnimation.EAnimationEvent.ClearImageDisplay);
        }
    }

    public void OnClickSkipButton()
    {
        // A tap counts only when more than 0.2 s have passed in ShowEvent, so one carried over
        // from the previous screen does not trigger the fast-forward.
        if (m_state != EState.ShowEvent || m_skipTimer <= SkipEnableTime) return;
        Clock.TimeScale = SkipTimeScale;
    }

    protected override void OnDestroy()
    {
        // the fast-forward belongs to this scene only
        if (m_state == EState.ShowEvent) Clock.TimeScale = 1f;
        base.OnDestroy();
    }

    public static void Build(Scene scene)
    {
        // Must come before the Templates.Get call further down, whose result is used without a
        // null check.
        UIGameClear.RegisterTemplate();
        var root = scene.Create(nameof(SequenceManager.ESceneType.EventClearScene));
        var controller = root.AddComponent<EventClearScene>();
        root.AddComponent<PlayerManager>();

        var camObject = scene.Create("Main Camera", root);
        camObject.Tag = "MainCamera";
        var camera = camObject.AddComponent<Camera>(c => { c.BackgroundColor = SolidColor; c.FieldOfView = 40f; });
        var animator = camObject.AddComponent<ClearCameraAnimator>();

        var light = scene.Create("Light", root);
        light.Transform.LocalEulerAngles = new Vector3(50f, 150f, 0f);
        light.AddComponent<DirectionalLight>();

        var ground = scene.Create("Ground", root);
        ground.Transform.LocalPosition = new Vector3(0f, -0.01f, 0f);
        ground.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Disc(6f, 48); r.Material = new Material(new Color(0.45f, 0.62f, 0.35f)); });
        var sky = scene.Create("Sky", root);
        for (int i = 0; i < 5; i++)
        {
            var cloud = scene.Create("Cloud" + i, sky);
            // Spreads the clouds evenly along X at -6, -3, 0, 3 and 6, with heights alternating
            // between 4 and 5.2.
            cloud.Transform.LocalPosition = new Vector3(-6f + i * 3f, 4f + (i % 2) * 1.2f, -8f);
            cloud.Transform.LocalScale = new Vector3(1.8f, 0.8f, 0.8f);
            cloud.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Sphere(1f, 12); r.Material = new Material(Color.White) { Unlit = true }; });
        }

        var skipObject = scene.Create("SkipCanvas", root);
        skipObject.AddComponent<Canvas>(c => c.SortOrder = 100);
        skipObject.AddComponent<UIRect>(r => r.Stretch());
        var skipArea = UIBuild.Child(skipObject, "SkipArea");
        // An invisible image stretched over the canvas gives the button its tap area, so a tap
        // anywhere on the scene counts as a skip.
        skipArea.AddComponent<UIImage>(i => { i.Stretch(); i.Color = Color.Clear; });
        var skip = skipArea.AddComponent<UIButton>(b => b.PressedScale = 1f);

        var clear = Templates.Get(UIGameClear.PrefabPath)!.Instantiate(root.Transform).GetComponent<UIGameClear>();
        // The screen is built in advance but kept closed until OnAnimationEventCallback opens it.
        clear?.Close();
        // StartScene and the callbacks read these fields with null checks, so a link forgotten
        // here would raise no error; that piece of the scene would just stay idle.
        controller.m_uiSkipObject = skipObject;
        controller.m_camera = camera;
        controller.m_cameraAnimator = animator;
        controller.m_gameClearClass = clear;
        controller.m_skyObject = sky;
        skip.Clicked += controller.OnClickSkipButton;
    }
}
