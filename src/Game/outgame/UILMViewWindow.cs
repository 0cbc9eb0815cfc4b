using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;
using Game.Battle;
using Game.Data;
using Game.Data.Net;
using Game.IngameUI;
using Game.Monsters;
using Protocol;

namespace Game.Outgame;

/// <summary>
/// The monster book's detail: the turning model under the book camera, name, class, description, kill count and
/// the three kill stars. Opening it claims every earned star in star order, each with its flight and diamond notice.
/// </summary>
public sealed class UILMViewWindow : Component
{
    public enum EState { Init = 0, RewardCheck = 1, RewardServer = 2, GetUserMonsters = 3, RewardStar = 4, Show = 5 }

    public delegate void OnCloseMonsterWindowCallback();

    public const string PrefabPath = "UI/Home/HomeMenuBook/UI_LM_ViewWindow";
    public const int KillNumDispMax = 9999;

    /// <summary>Where the detail's model stands in the home scene, far from the map.</summary>
    public static readonly Vector3 MonsterRootPosition = new(0f, -300f, 0f);

    public static readonly string[] MonsterClassTextKeys =
    {
        "MO_CLASS_001_N", "MO_CLASS_002_N", "MO_CLASS_003_N", "MO_CLASS_004_N", "MO_CLASS_005_N", "MO_CLASS_006_N",
    };

    public Vector3 m_monsterRoot = MonsterRootPosition;
    public UIImage?[] m_frameImages = new UIImage?[(int)ECardCategory.Max];
    public UIButton? m_closeButton;
    public UIText? m_closeButtonText;
    public UIText? m_monsterNameText;
    public UIText? m_monsterKillNumText;
    public UIText? m_monsterClassText;
    public UIImage? m_monsterClassOutline;
    public Color[] m_monsterClassTextColors = BookArt.ClassTextColors;
    public Color[] m_monsterClassTextOutlineColors = BookArt.ClassOutlineColors;
    public UIText?[] m_monsterDescriptionTexts = new UIText?[3];
    public UIImage?[] m_starImages = new UIImage?[3];
    public UIRect? m_starEffectRootRT;
    public SceneObject? m_starImageEffectObject;
    public UIRawImage? m_monsterRawImage;
    public float m_defaultCameraAngle = 20f;
    private EState m_state = EState.Init;
    private MonsterData.MonsterInfo? m_monsterInfo;
    private EMonster m_monsterID = EMonster.INVALID;
    private int m_checkRewardID;
    private SceneObject? m_monsterViewParentObject;
    private SceneObject? m_monsterObject;
    private OnCloseMonsterWindowCallback? m_onCloseMonsterWindowCallback;

    public EState State => m_state;
    public bool IsCloseButtonShown => m_closeButton?.Owner.ActiveSelf ?? false;
    public string KillNumText => m_monsterKillNumText?.Text ?? "";
    public bool HasClassText => m_monsterClassText.IsAlive();
    public string ClassText => m_monsterClassText.IsAlive() ? m_monsterClassText!.Text : "";
    public SceneObject? MonsterObject => m_monsterObject;
    public bool IsStarShown(int star) => m_starImages[star]?.Owner.ActiveSelf ?? false;

    public static Template RegisterTemplate() => Templates.Get(PrefabPath) ?? Templates.Register(PrefabPath, BuildTemplate);

    /// <summary>The book entry of a species, or null for an id outside the book.</summary>
    public static UserDataMonsters? Entry(EMonster id)
    {
        var monsters = DataManager.Instance?.UserMonsterData.Monsters;
        int i = (int)id;
        return monsters != null && i >= 0 && i < monsters.Length ? monsters[i] : null;
    }

    public static int StarFlag(UserDataMonsters? entry, int star) => entry == null ? 0 : star switch
    {
        0 => entry.star_1_flag,
        1 => entry.star_2_flag,
        _ => entry.star_3_flag,
    };

    public static string KillNum(int killed) =>
        TextData.GetText("UI_LIBRARY_MONSTER_KILL_NUM").Replace("<N>", Math.Clamp(killed, 0, KillNumDispMax).ToString("#,0", CultureInfo.InvariantCulture), StringComparison.Ordinal);

    protected override void OnCreate()
    {
        m_monsterObject = null;
        OutgameLayout.ShowDeviceLanguage(m_monsterDescriptionTexts);
        if (m_closeButtonText != null) m_closeButtonText.Text = TextData.GetText("UI_BUTTON_CLOSE");
        if (m_closeButton != null) m_closeButton.Clicked += OnClickCloseButton;
    }

    protected override void OnUpdate() => CameraManager.Instance?.UpdateBookCameraInput();

    public void Open(EMonster monsterID, OnCloseMonsterWindowCallback? onCloseCallback)
    {
        m_monsterID = monsterID;
        m_monsterInfo = MonsterData.GetMonsterInfo(monsterID);
        m_onCloseMonsterWindowCallback = onCloseCallback;
        m_state = EState.Init;
        Init();
    }

    private void Init()
    {
        var camera = CameraManager.Instance;
        camera?.Init(CameraManager.ECameraType.HomeBook);
        if (m_monsterRawImage != null) m_monsterRawImage.Texture = camera?.m_homeBookCameraRenderTexture;
        foreach (var frame in m_frameImages) frame?.Owner.SetActive(false);
        int category = (int)(m_monsterInfo?.m_cardCategory ?? ECardCategory.Invalid);
        if (category >= 0 && category < m_frameImages.Length) m_frameImages[category]?.Owner.SetActive(true);
        m_closeButton?.Owner.SetActive(false);
        foreach (var star in m_starImages) star?.Owner.SetActive(false);
        if (m_monsterNameText != null) m_monsterNameText.Text = TextData.GetText(m_monsterInfo?.m_nameKey ?? "");
        if (m_monsterKillNumText != null) m_monsterKillNumText.Text = KillNum(Entry(m_monsterID)?.killed ?? 0);
        int cls = (int)(m_monsterInfo?.m_monsterClass ?? EMonsterClass.INVALID);
        if (cls < 0 || cls >= MonsterClassTextKeys.Length)
        {
            if (m_monsterClassOutline.IsAlive()) Objects.Destroy(m_monsterClassOutline!.Owner);
            m_monsterClassText = null;
            m_monsterClassOutline = null;
        }
        else if (m_monsterClassText != null)
        {
            m_monsterClassText.Text = TextData.GetText(MonsterClassTextKeys[cls]);
            m_monsterClassText.Color = m_monsterClassTextColors[cls];
            if (m_monsterClassOutline != null) m_monsterClassOutline.Color = m_monsterClassTextOutlineColors[cls];
        }
        var description = OutgameLayout.DeviceLanguageText(m_monsterDescriptionTexts);
        if (description != null)
        {
            string text = TextData.GetText(m_monsterInfo?.m_descriptionKey ?? "");
            if (ZorSystem.GetLanguage() == ZorSystem.ELanguage.JP)
            {
                (description.GetComponent<JapaneseLineBreakText>() ?? description.Owner.AddComponent<JapaneseLineBreakText>()).SetText(text);
            }
            else
            {
                description.Text = text;
            }
        }
        LoadModel();
        m_checkRewardID = 0;
        ChangeState(EState.RewardCheck);
    }

    private void LoadModel()
    {
        var template = m_monsterID == EMonster.INVALID ? null : MonsterBase.GetPrefab(m_monsterID);
        m_monsterViewParentObject = Objects.Create("MonsterViewParent");
        m_monsterViewParentObject.Transform.Position = m_monsterRoot;
        if (template != null)
        {
            m_monsterObject = template.Instantiate(null, Vector3.Zero, Quaternion.Identity);
            var monster = m_monsterObject.GetComponent<MonsterBase>();
            monster?.Create(false);
            monster?.PlayAnimation(CharaAnimation.EAnimation.IDLE_001);
            m_monsterObject.Transform.Position = m_monsterInfo?.m_bookOffset ?? Vector3.Zero;
            monster?.ResetMonsterNap();
            m_monsterObject.Transform.SetParent(m_monsterViewParentObject.Transform, false);
        }
        var camera = CameraManager.Instance;
        camera?.SetRootPosition(m_monsterRoot + new Vector3(0f, m_monsterInfo?.m_bookPivotY ?? 0.5f, 0f), false);
        camera?.SetRootCameraRotate(0f);
        camera?.SetPlayerCameraAngle(m_defaultCameraAngle);
        camera?.LookAtBookCameraTarget();
        camera?.SetBookCameraOrthoSize(m_monsterInfo?.m_bookOrthoSize is > 0f and var size ? size : 1f);
    }

    public void ChangeState(EState state)
    {
        m_state = state;
        switch (state)
        {
            case EState.RewardCheck: RewardCheck(); break;
            case EState.RewardServer:
                StartRoutine(BookLayout.Request(() => NetManager.Instance?.LibraryMonsterReward((int)m_monsterID, m_checkRewardID + 1), ok =>
                {
                    if (!ok) return;
                    UIUserStatusManager.Instance?.UpdateUserStatus(true);
                    ChangeState(EState.GetUserMonsters);
                }));
                break;
            case EState.GetUserMonsters:
                StartRoutine(BookLayout.Request(() => NetManager.Instance?.GetLibraryMonsters(), ok =>
                {
                    if (ok) ChangeState(EState.RewardStar);
                }));
                break;
            case EState.RewardStar: StartRoutine(RewardStar()); break;
            case EState.Show: m_closeButton?.Owner.SetActive(true); break;
        }
    }

    private void RewardCheck()
    {
        while (m_checkRewardID <= 2)
        {
            int k = m_checkRewardID;
            switch (BookLayout.StarStep(StarFlag(Entry(m_monsterID), k), m_monsterID.ToString()))
            {
                case BookLayout.EStarStep.Draw:
                    m_starImages[k]?.Owner.SetActive(true);
                    m_checkRewardID++;
                    break;
                case BookLayout.EStarStep.Skip:
                    m_checkRewardID++;
                    break;
                case BookLayout.EStarStep.Claim:
                    ChangeState(EState.RewardServer);
                    return;
            }
        }
        ChangeState(EState.Show);
    }

    private IEnumerator RewardStar()
    {
        int k = m_checkRewardID;
        if (m_starImages[k] is { } star) yield return BookLayout.StarFlight(star, m_starEffectRootRT, m_starImageEffectObject);
        yield return BookLayout.DiamondNotice(UIMessageDialogDiamond.EType.Monster, m_monsterInfo?.m_nameKey ?? "",
            ConfigData.GetLibraryMonsterStarKillCounts(k), ConfigData.GetLibraryMonsterStarRewardDiamondNum(k));
        m_checkRewardID = k + 1;
        ChangeState(EState.RewardCheck);
    }

    public void OnClickCloseButton()
    {
        if (m_state != EState.Show) return;
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Cancel, 0f);
        m_onCloseMonsterWindowCallback?.Invoke();
        if (m_monsterViewParentObject.IsAlive()) Objects.Destroy(m_monsterViewParentObject!);
        Objects.Destroy(Owner);
    }

    public void OnClickNextButton() { }

    public void OnClickPrevButton() { }

    protected override void OnDestroy()
    {
        if (m_monsterViewParentObject.IsAlive()) Objects.Destroy(m_monsterViewParentObject!);
    }

    internal static void BuildTemplate(SceneObject root)
    {
        var detail = BookDetailLayout.Build(root, BookArt.CardFrameColors);
        // the class name sits on a plate in its outline colour
        var plate = UIBuild.Box(detail.Paper, "MonsterClassOutline", new Vector2(0f, -160f), new Vector2(420f, 76f), Color.Black, 0.5f);
        plate.Sprite = "UI/Common/Button";
        var cls = UIBuild.Text(plate.Owner, "MonsterClassText", Vector2.Zero, new Vector2(400f, 70f), 46f, Color.White);
        var kills = UIBuild.Text(detail.Paper, "MonsterKillNumText", new Vector2(0f, -240f), new Vector2(800f, 70f), 44f, UIBuild.Ink);
        root.AddComponent<UILMViewWindow>(w =>
        {
            w.m_frameImages = detail.Frames;
            w.m_monsterRawImage = detail.Raw;
            w.m_monsterNameText = detail.Name;
            w.m_monsterClassText = cls;
            w.m_monsterClassOutline = plate;
            w.m_monsterKillNumText = kills;
            w.m_monsterDescriptionTexts = detail.Descriptions;
            w.m_starImages = detail.Stars;
            w.m_starEffectRootRT = detail.StarEffectRoot;
            w.m_starImageEffectObject = detail.Burst;
            w.m_closeButton = detail.Close;
            w.m_closeButtonText = detail.CloseCaption;
        });
    }
}
