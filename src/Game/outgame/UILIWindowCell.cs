using Engine.SceneGraph;
using Engine.UI;
using Game.App;
using Game.Data;
using Protocol;

namespace Game.Outgame;

/// <summary>One cell of the item book: the item's picture in its category frame once known, its stars and reward badge.</summary>
public sealed class UILIWindowCell : Component
{
    public const string PrefabPath = "UI/Home/HomeMenuBook/UI_LI_WindowCell";
    public const string ItemTextureFilePath = "UI/Home/HomeMenuBook/Texture/Item_Book_Icon/";
    public const string ItemTextureNamePrefix = "ICN_";

    public delegate void OnClickItemIconCallback(int itemID, bool isUnlock, UILIWindowCell itemCellClass);

    public UIImage?[] m_itemIconBases = new UIImage?[BookArt.CategoryFrameColors.Length];
    public UIImage? m_itemIconImage;
    public UIText? m_questionIconImage;
    public UIText? m_newText;
    public UIImage? m_rewardBatch;
    public UIImage?[] m_starImages = new UIImage?[3];
    public UIButton? m_button;
    private int m_itemID;
    private bool m_isUnlock;
    private OnClickItemIconCallback? m_onClickItemIconCallback;

    public int ItemID => m_itemID;
    public bool IsUnlock => m_isUnlock;
    public bool IsRewardBadgeShown => m_rewardBatch?.Owner.ActiveSelf ?? false;
    public bool IsQuestionShown => m_questionIconImage?.Owner.ActiveSelf ?? false;
    public string? PictureSprite => m_itemIconImage?.Sprite;
    public bool IsStarShown(int star) => m_starImages[star]?.Owner.ActiveSelf ?? false;

    public static Template RegisterTemplate() => Templates.Get(PrefabPath) ?? Templates.Register(PrefabPath, BuildTemplate);

    /// <summary>Whether the book knows an item: it has an entry that was registered (or is never counted) or whose first star is earned.</summary>
    public static bool IsUnlocked(UserDataLibraryItems? entry) => entry != null && (entry.registered != 0 || entry.star_1_flag > 0);

    protected override void OnCreate()
    {
        if (m_button != null) m_button.Clicked += OnClickItemIcon;
    }

    public void Create(int itemID, bool isUnlock, OnClickItemIconCallback? callback)
    {
        m_itemID = itemID;
        m_isUnlock = isUnlock;
        m_onClickItemIconCallback = callback;
        foreach (var frame in m_itemIconBases) frame?.Owner.SetActive(false);
        var item = itemID > 0 ? ItemData.GetItemInfoNew(itemID) : null;
        if (item != null && m_itemIconImage != null) m_itemIconImage.Sprite = BookArt.ItemIcon(item.PrefabName);
        bool shown = item != null && isUnlock;
        if (shown)
        {
            int category = (int)item!.Category;
            if (category >= 0 && category < m_itemIconBases.Length) m_itemIconBases[category]?.Owner.SetActive(true);
        }
        m_itemIconImage?.Owner.SetActive(shown);
        m_questionIconImage?.Owner.SetActive(!shown);
        UpdateNewIcon();
        UpdateRewardBatchVisible();
        UpdateStarIconVisible();
    }

    public void UpdateNewIcon() => m_newText?.Owner.SetActive(false);

    private UserDataLibraryItems? Entry() =>
        DataManager.Instance?.UserLibraryItemData.LibraryItems.TryGetValue(m_itemID, out var entry) == true ? entry : null;

    public void UpdateRewardBatchVisible() =>
        m_rewardBatch?.Owner.SetActive(m_isUnlock && m_itemID > 0 && (DataManager.Instance?.UserLibraryItemData.IsRewardItem(m_itemID) ?? false));

    public void UpdateStarIconVisible()
    {
        foreach (var star in m_starImages) star?.Owner.SetActive(false);
        var entry = Entry();
        if (!m_isUnlock || entry == null) return;
        int[] flags = { entry.star_1_flag, entry.star_2_flag, entry.star_3_flag };
        for (int k = 0; k < 3; k++) m_starImages[k]?.Owner.SetActive(flags[k] == 2);
    }

    public void OnClickItemIcon() => m_onClickItemIconCallback?.Invoke(m_itemID, m_isUnlock, this);

    internal static void BuildTemplate(SceneObject root)
    {
        var parts = BookLayout.Cell(root, BookArt.CategoryFrameColors);
        var picture = UIBuild.Box(root, "ItemIconImage", new System.Numerics.Vector2(0f, 12f), new System.Numerics.Vector2(160f, 160f), Engine.Rendering.Color.White);
        picture.Transform.SetSiblingIndex(parts.Frames.Length + 1);
        root.AddComponent<UILIWindowCell>(c =>
        {
            c.m_button = parts.Button;
            c.m_itemIconBases = parts.Frames;
            c.m_itemIconImage = picture;
            c.m_questionIconImage = parts.Question;
            c.m_rewardBatch = parts.Badge;
            c.m_starImages = parts.Stars;
        });
    }
}
