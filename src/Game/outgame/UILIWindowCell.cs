/*
 * Fills one cell of the item book and reports clicks on it. Create stores the item id and
 * callback, looks up the item and hands the unlock state, picture and category frame to the base's
 * ShowFace. The base reads the cell back through the overrides, which answer from m_itemID and the
 * user's book data. A click travels from OnClickCell through OnClickItemIcon to the callback given
 * to Create.
 */
using Engine.SceneGraph;
using Engine.UI;
using Game.App;
using Game.Data;
using Protocol;

namespace Game.Outgame;

/// <summary>One cell of the item book: the item's picture in its category frame once known, its stars and reward badge.</summary>
public sealed class UILIWindowCell : BookWindowCell
{
    public const string PrefabPath = "UI/Home/HomeMenuBook/UI_LI_WindowCell";
    public const string ItemTextureFilePath = "UI/Home/HomeMenuBook/Texture/Item_Book_Icon/";
    public const string ItemTextureNamePrefix = "ICN_";

    public delegate void OnClickItemIconCallback(int itemID, bool isUnlock, UILIWindowCell itemCellClass);

    /// <summary>
    /// Indexed by item category, with one slot for each colour in BookArt.CategoryFrameColors;
    /// BuildTemplate replaces the array with the built frames.
    /// </summary>
    public UIImage?[] m_itemIconBases = new UIImage?[BookArt.CategoryFrameColors.Length];
    public UIImage? m_itemIconImage;
    public UIText? m_newText;
    private int m_itemID;
    private OnClickItemIconCallback? m_onClickItemIconCallback;

    public int ItemID => m_itemID;
    public string? PictureSprite => m_itemIconImage?.Sprite;

    protected override UIImage?[] Frames => m_itemIconBases;
    protected override Component? Picture => m_itemIconImage;
    /// <summary>
    /// Id 0 marks an empty cell, which the grid makes with Create(0, false, null).
    /// </summary>
    protected override bool HasEntry => m_itemID > 0;
    protected override bool DrawsStars => m_isUnlock;

    public static Template RegisterTemplate() => Templates.Get(PrefabPath) ?? Templates.Register(PrefabPath, BuildTemplate);

    /// <summary>Whether the book knows an item: it has an entry that was registered (or is never counted) or whose first star is earned.</summary>
    public static bool IsUnlocked(UserDataLibraryItems? entry) => entry != null && (entry.registered != 0 || entry.star_1_flag > 0);

    /// <summary>
    /// The id must be stored first because HasEntry reads it. An id without item data gets no
    /// picture and the INVALID category, just as an empty cell does.
    /// </summary>
    public void Create(int itemID, bool isUnlock, OnClickItemIconCallback? callback)
    {
        m_itemID = itemID;
        m_onClickItemIconCallback = callback;
        var item = HasEntry ? ItemData.GetItemInfoNew(itemID) : null;
        if (item != null && m_itemIconImage != null) m_itemIconImage.Sprite = BookArt.ItemIcon(item.PrefabName);
        UpdateNewIcon();
        ShowFace(isUnlock, item != null, (int)(item?.Category ?? EItemCategory.INVALID));
    }

    public void UpdateNewIcon() => m_newText?.Owner.SetActive(false);

    protected override bool IsRewardWaiting() => DataManager.Instance?.UserLibraryItemData.IsRewardItem(m_itemID) ?? false;

    /// <summary>
    /// Looks the entry up on each call, so a redraw after a claim sees the current flags instead of
    /// values kept from Create.
    /// </summary>
    protected override int StarFlag(int star) => UILIViewWindow.StarFlag(UILIViewWindow.Entry(m_itemID), star);

    protected override void OnClickCell() => OnClickItemIcon();

    /// <summary>
    /// Passes locked clicks on as well, leaving the decision to the receiver; an empty cell has a
    /// null callback, so nothing happens.
    /// </summary>
    public void OnClickItemIcon() => m_onClickItemIconCallback?.Invoke(m_itemID, m_isUnlock, this);

    internal static void BuildTemplate(SceneObject root) =>
        BuildCellTemplate<UILIWindowCell, UIImage>(root, BookArt.CategoryFrameColors,
            r => UIBuild.Box(r, "ItemIconImage", new System.Numerics.Vector2(0f, 12f), new System.Numerics.Vector2(160f, 160f), Engine.Rendering.Color.White),
            (c, frames, picture) =>
            {
                c.m_itemIconBases = frames;
                c.m_itemIconImage = picture;
            });
}
