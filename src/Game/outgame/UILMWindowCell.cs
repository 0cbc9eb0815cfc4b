using Engine.SceneGraph;
using Engine.UI;
using Game.App;
using Game.Data;

namespace Game.Outgame;

/// <summary>One cell of the monster book: the species' picture in its card colour once killed, its stars and reward badge.</summary>
public sealed class UILMWindowCell : Component
{
    public const string PrefabPath = "UI/Home/HomeMenuBook/UI_LM_WindowCell";
    public const string MonsterTextureFilePath = "UI/Home/HomeMenuBook/Texture/MO_Book_Icon/";
    public const string MonsterTextureNamePrefix = "ICN_";

    public delegate void OnClickMonsterIconCallback(EMonster monsterID, bool isUnlock, UILMWindowCell cellClass);

    public UIImage?[] m_monsterIconBases = new UIImage?[(int)ECardCategory.Max];
    public UIRawImage? m_monsterIconImage;
    public UIText? m_questionIconImage;
    public UIImage? m_rewardBatch;
    public UIImage?[] m_starImages = new UIImage?[3];
    public UIButton? m_button;
    private EMonster m_monsterID = EMonster.INVALID;
    private bool m_isUnlock;
    private OnClickMonsterIconCallback? m_onClickMonsterIconCallback;

    public EMonster MonsterID => m_monsterID;
    public bool IsUnlock => m_isUnlock;
    public bool IsRewardBadgeShown => m_rewardBatch?.Owner.ActiveSelf ?? false;
    public bool IsQuestionShown => m_questionIconImage?.Owner.ActiveSelf ?? false;
    public bool IsPictureShown => m_monsterIconImage?.Owner.ActiveSelf ?? false;
    public int ShownFrame => Array.FindIndex(m_monsterIconBases, f => f != null && f.Owner.ActiveSelf);
    public bool IsStarShown(int star) => m_starImages[star]?.Owner.ActiveSelf ?? false;

    public static Template RegisterTemplate() => Templates.Get(PrefabPath) ?? Templates.Register(PrefabPath, BuildTemplate);

    protected override void OnCreate()
    {
        if (m_button != null) m_button.Clicked += OnClickMonsterIcon;
    }

    public void Create(EMonster monsterID, bool isUnlock, OnClickMonsterIconCallback? callback)
    {
        m_monsterID = monsterID;
        m_isUnlock = isUnlock;
        m_onClickMonsterIconCallback = callback;
        foreach (var frame in m_monsterIconBases) frame?.Owner.SetActive(false);
        bool shown = monsterID != EMonster.INVALID && isUnlock;
        if (monsterID != EMonster.INVALID && m_monsterIconImage != null) m_monsterIconImage.Texture = MonsterBookIcons.Get(monsterID);
        if (shown)
        {
            int category = (int)(MonsterData.GetMonsterInfo(monsterID)?.m_cardCategory ?? ECardCategory.Invalid);
            if (category >= 0 && category < m_monsterIconBases.Length) m_monsterIconBases[category]?.Owner.SetActive(true);
        }
        m_monsterIconImage?.Owner.SetActive(shown);
        m_questionIconImage?.Owner.SetActive(!shown);
        UpdateRewardBatchVisible();
        UpdateStarIconVisible();
    }

    public void UpdateRewardBatchVisible()
    {
        bool reward = m_isUnlock && m_monsterID != EMonster.INVALID && (DataManager.Instance?.UserMonsterData.IsRewardMonster(m_monsterID) ?? false);
        m_rewardBatch?.Owner.SetActive(reward);
    }

    public void UpdateStarIconVisible()
    {
        foreach (var star in m_starImages) star?.Owner.SetActive(false);
        if (m_monsterID == EMonster.INVALID) return;
        var entry = UILMViewWindow.Entry(m_monsterID);
        if (entry == null) return;
        int[] flags = { entry.star_1_flag, entry.star_2_flag, entry.star_3_flag };
        for (int k = 0; k < 3; k++) m_starImages[k]?.Owner.SetActive(flags[k] == 2);
    }

    public void OnClickMonsterIcon() => m_onClickMonsterIconCallback?.Invoke(m_monsterID, m_isUnlock, this);

    internal static void BuildTemplate(SceneObject root)
    {
        var parts = BookLayout.Cell(root, BookArt.CardFrameColors);
        var picture = UIBuild.Child(root, "MonsterIconImage").AddComponent<UIRawImage>(i =>
        {
            i.SizeDelta = new System.Numerics.Vector2(190f, 190f);
            i.RaycastTarget = false;
        });
        picture.Transform.SetSiblingIndex(parts.Frames.Length + 1);
        root.AddComponent<UILMWindowCell>(c =>
        {
            c.m_button = parts.Button;
            c.m_monsterIconBases = parts.Frames;
            c.m_monsterIconImage = picture;
            c.m_questionIconImage = parts.Question;
            c.m_rewardBatch = parts.Badge;
            c.m_starImages = parts.Stars;
        });
    }
}
