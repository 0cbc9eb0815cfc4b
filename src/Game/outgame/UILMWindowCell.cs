/*
 * Fills one cell of the monster book and forwards its clicks. Create stores the species and
 * callback, sets the picture and passes the unlock state and card colour to the base's ShowFace.
 * The overrides then tell the base which frames and picture to use and whether stars or a reward
 * badge are due, all from m_monsterID and the user's monster data.
 */
using Engine.SceneGraph;
using Engine.UI;
using Game.App;
using Game.Data;

namespace Game.Outgame;

/// <summary>One cell of the monster book: the species' picture in its card colour once killed, its stars and reward badge.</summary>
public sealed class UILMWindowCell : BookWindowCell
{
    public const string PrefabPath = "UI/Home/HomeMenuBook/UI_LM_WindowCell";
    public const string MonsterTextureFilePath = "UI/Home/HomeMenuBook/Texture/MO_Book_Icon/";
    public const string MonsterTextureNamePrefix = "ICN_";

    public delegate void OnClickMonsterIconCallback(EMonster monsterID, bool isUnlock, UILMWindowCell cellClass);

    /// <summary>
    /// Indexed by card category, so the order of BookArt.CardFrameColors used in BuildTemplate has
    /// to follow ECardCategory.
    /// </summary>
    public UIImage?[] m_monsterIconBases = new UIImage?[(int)ECardCategory.Max];
    public UIRawImage? m_monsterIconImage;
    private EMonster m_monsterID = EMonster.INVALID;
    private OnClickMonsterIconCallback? m_onClickMonsterIconCallback;

    public EMonster MonsterID => m_monsterID;
    public bool IsPictureShown => m_monsterIconImage?.Owner.ActiveSelf ?? false;
    /// <summary>
    /// Index of the first active frame, or -1 when none is active.
    /// </summary>
    public int ShownFrame => Array.FindIndex(m_monsterIconBases, f => f != null && f.Owner.ActiveSelf);

    protected override UIImage?[] Frames => m_monsterIconBases;
    protected override Component? Picture => m_monsterIconImage;
    protected override bool HasEntry => m_monsterID != EMonster.INVALID;

    // a species' taken stars are drawn whether or not it is unlocked
    protected override bool DrawsStars => HasEntry;

    public static Template RegisterTemplate() => Templates.Get(PrefabPath) ?? Templates.Register(PrefabPath, BuildTemplate);

    /// <summary>
    /// Stores the id first because HasEntry depends on it. INVALID produces a blank cell: no
    /// texture is fetched, and a species without data gets the Invalid category.
    /// </summary>
    public void Create(EMonster monsterID, bool isUnlock, OnClickMonsterIconCallback? callback)
    {
        m_monsterID = monsterID;
        m_onClickMonsterIconCallback = callback;
        if (HasEntry && m_monsterIconImage != null) m_monsterIconImage.Texture = MonsterBookIcons.Get(monsterID);
        ShowFace(isUnlock, HasEntry, (int)(MonsterData.GetMonsterInfo(monsterID)?.m_cardCategory ?? ECardCategory.Invalid));
    }

    /// <summary>
    /// Without a DataManager no reward is reported, so the badge has no reason to show.
    /// </summary>
    protected override bool IsRewardWaiting() => DataManager.Instance?.UserMonsterData.IsRewardMonster(m_monsterID) ?? false;

    protected override int StarFlag(int star) => UILMViewWindow.StarFlag(UILMViewWindow.Entry(m_monsterID), star);

    protected override void OnClickCell() => OnClickMonsterIcon();

    /// <summary>
    /// Locked cells report their click too, with m_isUnlock telling the receiver; blank cells hold
    /// a null callback and stay silent.
    /// </summary>
    public void OnClickMonsterIcon() => m_onClickMonsterIconCallback?.Invoke(m_monsterID, m_isUnlock, this);

    internal static void BuildTemplate(SceneObject root) =>
        BuildCellTemplate<UILMWindowCell, UIRawImage>(root, BookArt.CardFrameColors,
            r => UIBuild.Child(r, "MonsterIconImage").AddComponent<UIRawImage>(i =>
            {
                i.SizeDelta = new System.Numerics.Vector2(190f, 190f);
                // Keeps the picture from catching the pointer, so a press on it reaches the cell
                // beneath.
                i.RaycastTarget = false;
            }),
            (c, frames, picture) =>
            {
                c.m_monsterIconBases = frames;
                c.m_monsterIconImage = picture;
            });
}
