/*
 * Shows one species in the monster book and supplies the monster-specific parts of the reward run
 * that the base window drives. Open stores the species and callback, then Init fills the texts,
 * builds the model under its own parent object, aims the book camera and enters RewardCheck. From
 * there the base works through the overrides: StarFlag reads the user's entry, SendReward and
 * SendFetchBook make the server calls, and StarNotice supplies the diamond dialog. The species id
 * and its info, set in Open, are shared by all of these, so they must be in place before Init
 * runs.
 */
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
public sealed class UILMViewWindow : BookViewWindow<UILMViewWindow.EState>
{
    // Init to Show are the steps every book detail runs, at the values the base gives them
    public enum EState { Init = 0, RewardCheck = 1, RewardServer = 2, GetUserMonsters = 3, RewardStar = 4, Show = 5 }

    public delegate void OnCloseMonsterWindowCallback();

    public const string PrefabPath = "UI/Home/HomeMenuBook/UI_LM_ViewWindow";
    /// <summary>
    /// Highest kill count the detail displays; larger counts are shown as this number.
    /// </summary>
    public const int KillNumDispMax = 9999;

    /// <summary>Where the detail's model stands in the home scene, far from the map.</summary>
    public static readonly Vector3 MonsterRootPosition = new(0f, -300f, 0f);

    /// <summary>
    /// Indexed by the numeric value of the monster class. Its length also decides which classes
    /// count as valid in Init, so the two colour arrays below need at least as many entries.
    /// </summary>
    public static readonly string[] MonsterClassTextKeys =
    {
        "MO_CLASS_001_N", "MO_CLASS_002_N", "MO_CLASS_003_N", "MO_CLASS_004_N", "MO_CLASS_005_N", "MO_CLASS_006_N",
    };

    public Vector3 m_monsterRoot = MonsterRootPosition;
    public UIText? m_monsterNameText;
    public UIText? m_monsterKillNumText;
    /// <summary>
    /// Becomes null once a species without a valid class is opened, because the text is destroyed
    /// together with its plate.
    /// </summary>
    public UIText? m_monsterClassText;
    public UIImage? m_monsterClassOutline;
    public Color[] m_monsterClassTextColors = BookArt.ClassTextColors;
    public Color[] m_monsterClassTextOutlineColors = BookArt.ClassOutlineColors;
    public UIText?[] m_monsterDescriptionTexts = new UIText?[3];
    public UIRawImage? m_monsterRawImage;
    public SceneObject? m_monsterViewBGObject;
    /// <summary>
    /// Null when the species has no data; Init and LoadModel then fall back to empty keys, the
    /// Invalid category and default camera values.
    /// </summary>
    private MonsterData.MonsterInfo? m_monsterInfo;
    private EMonster m_monsterID = EMonster.INVALID;
    /// <summary>
    /// Root of the model and backdrop in the scene, created anew by LoadModel and handed to the
    /// base through ViewParent.
    /// </summary>
    private SceneObject? m_monsterViewParentObject;
    private SceneObject? m_monsterObject;
    private OnCloseMonsterWindowCallback? m_onCloseMonsterWindowCallback;

    public string KillNumText => m_monsterKillNumText?.Text ?? "";
    public bool HasClassText => m_monsterClassText.IsAlive();
    public string ClassText => m_monsterClassText.IsAlive() ? m_monsterClassText!.Text : "";
    public SceneObject? MonsterObject => m_monsterObject;

    protected override UIText?[] DescriptionTexts => m_monsterDescriptionTexts;
    protected override SceneObject? ViewParent => m_monsterViewParentObject;
    protected override string EntryName => m_monsterID.ToString();

    public static Template RegisterTemplate() => Templates.Get(PrefabPath) ?? Templates.Register(PrefabPath, BuildTemplate);

    /// <summary>The book entry of a species, or null for an id outside the book.</summary>
    public static UserDataMonsters? Entry(EMonster id)
    {
        // The array is indexed directly by species id, so the bounds check is what turns INVALID
        // or an id beyond the table into null.
        var monsters = DataManager.Instance?.UserMonsterData.Monsters;
        int i = (int)id;
        return monsters != null && i >= 0 && i < monsters.Length ? monsters[i] : null;
    }

    /// <summary>
    /// A missing entry counts as flag 0 for every star; otherwise the star number picks one of the
    /// entry's three flags.
    /// </summary>
    public static int StarFlag(UserDataMonsters? entry, int star) =>
        entry == null ? 0 : BookLayout.StarFlag(star, entry.star_1_flag, entry.star_2_flag, entry.star_3_flag);

    /// <summary>
    /// Clamps before formatting and groups digits the same way in all locales: 12345 gives "9,999",
    /// 1234 gives "1,234", and a negative count gives "0".
    /// </summary>
    public static string KillNum(int killed) =>
        TextData.GetText("UI_LIBRARY_MONSTER_KILL_NUM").Replace("<N>", Math.Clamp(killed, 0, KillNumDispMax).ToString("#,0", CultureInfo.InvariantCulture), StringComparison.Ordinal);

    protected override void OnCreate()
    {
        m_monsterObject = null;
        base.OnCreate();
    }

    /// <summary>
    /// The fields are assigned before Init because it reads them and ends by starting the reward
    /// run.
    /// </summary>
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
        BeginInit(CameraManager.ECameraType.HomeBook, m_monsterRawImage, (int)(m_monsterInfo?.m_cardCategory ?? ECardCategory.Invalid));
        if (m_monsterNameText != null) m_monsterNameText.Text = TextData.GetText(m_monsterInfo?.m_nameKey ?? "");
        if (m_monsterKillNumText != null) m_monsterKillNumText.Text = KillNum(Entry(m_monsterID)?.killed ?? 0);
        int cls = (int)(m_monsterInfo?.m_monsterClass ?? EMonsterClass.INVALID);
        // A class outside the key table has no name to show. Destroying the plate also removes the
        // text, which is its child, so both references are cleared to keep later reads off dead
        // objects.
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
        ShowDescription(m_monsterInfo?.m_descriptionKey ?? "");
        LoadModel();
        // Reset before RewardCheck is entered, so the reward run does not begin with a star number
        // left from an earlier one.
        m_checkRewardID = 0;
        ChangeState(EState.RewardCheck);
    }

    /// <summary>
    /// Builds the view even when the species has no prefab: the parent, backdrop and camera are set
    /// up regardless, and just the model is left out.
    /// </summary>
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
            // Set before parenting with false, so the book offset ends up relative to the parent
            // at m_monsterRoot. With an offset of (0, 1, 0) and the default root, the model stands
            // at (0, -299, 0).
            m_monsterObject.Transform.Position = m_monsterInfo?.m_bookOffset ?? Vector3.Zero;
            monster?.ResetMonsterNap();
            m_monsterObject.Transform.SetParent(m_monsterViewParentObject.Transform, false);
        }
        if (m_monsterViewBGObject.IsAlive())
        {
            // The backdrop is built inside the window's template, so it has to move under the view
            // parent to stand behind the model in front of the book camera.
            m_monsterViewBGObject!.Transform.SetParent(m_monsterViewParentObject.Transform, false);
            m_monsterViewBGObject.SetActive(true);
        }
        // A missing, zero or negative orthographic size falls back to 1, since a camera of size 0
        // would show nothing; a missing pivot height becomes 0.5.
        AimCamera(m_monsterRoot, m_monsterInfo?.m_bookPivotY ?? 0.5f, m_monsterInfo?.m_bookOrthoSize is > 0f and var size ? size : 1f);
    }

    protected override int StarFlag(int star) => StarFlag(Entry(m_monsterID), star);

    /// <summary>
    /// The result is null when there is no NetManager, which is distinct from a true or false
    /// answer by the call.
    /// </summary>
    protected override bool? SendReward(int starNumber) => NetManager.Instance?.LibraryMonsterReward((int)m_monsterID, starNumber);

    protected override bool? SendFetchBook() => NetManager.Instance?.GetLibraryMonsters();

    /// <summary>
    /// Takes the kill count and diamond amount for this star from the config, so the notice matches
    /// the configured goal and reward.
    /// </summary>
    protected override IEnumerator StarNotice(int star) =>
        BookLayout.DiamondNotice(UIMessageDialogDiamond.EType.Monster, m_monsterInfo?.m_nameKey ?? "",
            ConfigData.GetLibraryMonsterStarKillCounts(star), ConfigData.GetLibraryMonsterStarRewardDiamondNum(star));

    protected override void InvokeCloseCallback() => m_onCloseMonsterWindowCallback?.Invoke();

    public void OnClickNextButton() { }

    public void OnClickPrevButton() { }

    internal static void BuildTemplate(SceneObject root)
    {
        // The shared detail layout supplies the frame, name, descriptions and raw image; the class
        // plate, kill count and backdrop are added here for monsters.
        var detail = BookDetailLayout.Build(root, BookArt.CardFrameColors);
        // the class name sits on a plate in its outline colour
        var plate = UIBuild.Box(detail.Paper, "MonsterClassOutline", new Vector2(0f, -160f), new Vector2(420f, 76f), Color.Black, 0.5f);
        plate.Sprite = "UI/Common/Button";
        // Made a child of the plate, which Init relies on when it removes both by destroying the
        // plate.
        var cls = UIBuild.Text(plate.Owner, "MonsterClassText", Vector2.Zero, new Vector2(400f, 70f), 46f, Color.White);
        var kills = UIBuild.Text(detail.Paper, "MonsterKillNumText", new Vector2(0f, -240f), new Vector2(800f, 70f), 44f, UIBuild.Ink);
        var backdrop = BookArt.ViewBackdrop(root, "MonsterViewBG");
        BindViewTemplate<UILMViewWindow>(root, detail, w =>
        {
            w.m_monsterRawImage = detail.Raw;
            w.m_monsterViewBGObject = backdrop;
            w.m_monsterNameText = detail.Name;
            w.m_monsterClassText = cls;
            w.m_monsterClassOutline = plate;
            w.m_monsterKillNumText = kills;
            w.m_monsterDescriptionTexts = detail.Descriptions;
        });
    }
}
