/*
 * Build lays out the camera, light, floor and, in monster mode, a tagged monster, then adds the
 * controller component with its mode. On start the controller finds that monster by tag or has the
 * player manager make the player, and TakeParts stores the character's components in the public
 * fields. Fill then looks up the item records by id. Each update only refreshes the screen scale.
 */
using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Game.App;
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.IngameUI;
using Game.Monsters;

namespace Game.Debug;

/// <summary>
/// A character on its own for looking at its animations: the scene's tagged character (a monster,
/// set up outside a stage and awake) or the player made by the player manager, facing the camera,
/// with item records of a row of swords, shields and clothes ready.
/// </summary>
public sealed class DebugAnimationCheckScene : DebugSceneBase
{
    public enum EMode { Monster = 0, Player = 1 }

    /// <summary>
    /// Reference size for m_screenScale: a screen of 1440 x 2560 gives (2, 2), one of 360 x 1280
    /// gives (0.5, 1).
    /// </summary>
    public static readonly Vector2 s_canvasSize = new(720, 1280);
    public static readonly int[] s_swdItemIDs = { 1, 21, 22, 23, 24, 25, 26, 27 };
    public static readonly int[] s_sldItemIDs = { 1001, 1021, 1022, 1023, 1024, 1025, 1026, 1027 };
    public static readonly int[] s_cltItemIDs = { 2020, 2020, 2021, 2022, 2023, 2024, 2025, 2026 };

    public EMode m_mode = EMode.Player;
    public Vector2 m_screenScale = Vector2.One;
    public SceneObject? m_charaObject;
    public Animator? m_animator;
    public List<string> m_animClipNames = new();
    public CharaAnimation? m_charaAnimClass;
    public EyeAnimation? m_eyeAnimClass;
    public CharacterBase? m_characterClass;
    public readonly List<ItemData.ItemInfo> m_swdInfos = new(10);
    public readonly List<ItemData.ItemInfo> m_sldInfos = new(10);
    public readonly List<ItemData.ItemInfo> m_cltInfos = new(10);

    /// <summary>
    /// Monster mode does without the templates because Build instantiates its monster from a
    /// prefab.
    /// </summary>
    protected override bool NeedsCharacterTemplates => m_mode == EMode.Player;

    protected override void OnSceneStart()
    {
        // Must come before the Fill calls below, which look records up by id; a list that is
        // already filled is kept.
        if (ItemData.s_masterItemDataList.Count == 0) ItemData.InitCSV();
        if (m_mode == EMode.Monster)
        {
            // An object tagged "Player" wins over one tagged "Enemy", the tag Build sets. With
            // neither, the part fields stay null and the null checks below skip the character
            // steps.
            m_charaObject = Objects.FindWithTag("Player") ?? Objects.FindWithTag("Enemy");
            TakeParts();
            if (m_characterClass is MonsterBase monster)
            {
                monster.Create(false);
                monster.ResetMonsterNap();
            }
            Objects.Find("UI_HPBar(Clone)")?.SetActive(false);
        }
        else
        {
            // A running player manager is reused; otherwise one is added to this scene's own
            // object. PlayerObject is read only after Create.
            var players = PlayerManager.Instance ?? Owner.AddComponent<PlayerManager>();
            players.Create(EPlayer.MTG, Vector3.Zero);
            m_charaObject = players.PlayerObject;
            TakeParts();
            StartRoutine(HideMiniMapMarker());
        }
        m_characterClass?.SetDirection(EDirection.UP);
        Fill(m_swdInfos, s_swdItemIDs);
        Fill(m_sldInfos, s_sldItemIDs);
        Fill(m_cltInfos, s_cltItemIDs);
        SequenceManager.Instance?.FadeIn(SequenceManager.DefaultFadeSeconds);
        CameraManager.Instance?.Init(CameraManager.ECameraType.NoUse);
    }

    protected override void OnSceneUpdate() =>
        m_screenScale = new Vector2(Engine.Device.Screen.Width / s_canvasSize.X, Engine.Device.Screen.Height / s_canvasSize.Y);

    private void TakeParts()
    {
        if (m_charaObject == null) return;
        m_animator = m_charaObject.GetComponentInChildren<Animator>();
        m_charaAnimClass = m_charaObject.GetComponentInChildren<CharaAnimation>();
        m_eyeAnimClass = m_charaObject.GetComponentInChildren<EyeAnimation>();
        m_characterClass = m_charaObject.GetComponent<CharacterBase>();
        // These names come from the enum, not from the animator, so a listed name does not prove
        // that this character has such a clip.
        m_animClipNames = Enum.GetNames<CharaAnimation.EAnimation>().ToList();
    }

    private IEnumerator HideMiniMapMarker()
    {
        // The marker is looked up only after one second, so one attached shortly after the start
        // is still found; one attached later stays visible.
        yield return Wait.Seconds(1f);
        var marker = m_charaObject?.Transform.Find("MNP_PC(Clone)");
        marker?.Owner.SetActive(false);
    }

    /// <summary>
    /// Replaces the list's content. An id without a record is skipped, so positions in the list can
    /// differ from those in the id array.
    /// </summary>
    private static void Fill(List<ItemData.ItemInfo> infos, int[] itemIDs)
    {
        infos.Clear();
        foreach (int id in itemIDs)
        {
            if (ItemData.GetItemInfoNew(id) is { } info) infos.Add(info);
        }
    }

    /// <summary>The scene: the controller, a light and a camera in front of the character's place.</summary>
    internal static void Build(Scene scene, EMode mode)
    {
        var cam = scene.Create("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = new Vector3(0f, 2.0f, 4.2f);
        cam.Transform.LookAt(new Vector3(0f, 0.75f, 0f));
        cam.AddComponent<Camera>(c => { c.FieldOfView = 40f; c.BackgroundColor = new Color(0.16f, 0.2f, 0.26f); });
        var light = scene.Create("Light");
        light.Transform.LocalEulerAngles = new Vector3(40f, 200f, 0f);
        light.AddComponent<DirectionalLight>();
        var floor = scene.Create("Floor");
        floor.Transform.Position = new Vector3(0f, -0.1f, 0f);
        floor.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.HexPrism(1.2f, 0.2f); r.Material = new Material(new Color(0.36f, 0.48f, 0.34f)); });
        if (mode == EMode.Monster) MonsterData.InitIfEmpty();
        // Without a prefab no monster is placed, and the scene still opens with its floor and
        // controller.
        if (mode == EMode.Monster && MonsterBase.GetPrefab(EMonster.MO_001_SSW_001) is { } template)
        {
            var monster = template.Instantiate(null, Vector3.Zero);
            monster.Tag = "Enemy";
        }
        scene.Create(nameof(DebugAnimationCheckScene)).AddComponent<DebugAnimationCheckScene>(s => s.m_mode = mode);
    }
}
