/*
 * Builds and runs the row of five buttons at the foot of the home screen. BuildTemplate lays out
 * the scene objects and hands them to the component's public fields; OnCreate later reads those
 * fields, creates the item, shop and book windows, sets covers and badges from the player's
 * progress and hooks up the clicks. Those three windows live as long as their parent and are
 * merely opened by their buttons, while the option window is fetched from HomeMenuManager and the
 * help page is instantiated at the click. The book badge depends on the book cover, so the covers
 * have to be set first.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;
using Game.Data;
using Game.Data.Net;

namespace Game.Outgame;

/// <summary>
/// The home's menu bar at the foot of the screen: item box, shop, book, option and help buttons,
/// the badges on the item box and book, and the lock covers over the book and shop until their stages are cleared.
/// </summary>
public sealed class UIHomeMenuTop : UIHomeMenuBase
{
    public const string PrefabPath = "UI/Home/HomeMenuTop/UI_HomeMenuTop";
    public const string HomeMenuItemPrefabPath = "UI/Home/HomeMenuItem/UI_HomeMenuItem";
    public const string HomeMenuShopPrefabPath = "UI/Home/HomeMenuShop/UI_HomeMenuShop";
    public const string HomeMenuLibraryPrefabPath = "UI/Home/HomeMenuBook/UI_HomeMenuLibrary";
    public const string HelpPrefabPath = "UI/Common/Help/UI_Help";

    public SceneObject? m_rootObject;
    public UIImage? m_itemBatch;
    public UIImage? m_bookRewardBatch;
    public UIButton? m_shopHideButton;
    public UIButton? m_bookHideButton;
    public UIButton? m_itemButton;
    public UIButton? m_shopButton;
    public UIButton? m_bookButton;
    public UIButton? m_optionButton;
    public UIButton? m_helpButton;
    /// <summary>
    /// The three windows stay null when their prefab path is not registered; the click handlers
    /// then play the touch sound and open nothing.
    /// </summary>
    private UIHomeMenuBase? m_uiHomeMenuItemClass;
    private UIHomeMenuBase? m_uiHomeMenuShopClass;
    private UIHomeMenuBase? m_uiHomeMenuLibraryClass;

    public UIHomeMenuBase? HomeMenuItemClass => m_uiHomeMenuItemClass;
    public UIHomeMenuBase? HomeMenuShopClass => m_uiHomeMenuShopClass;
    public UIHomeMenuBase? HomeMenuLibraryClass => m_uiHomeMenuLibraryClass;
    /// <summary>
    /// These flags read the scene objects themselves, so there is no second copy of the state to
    /// keep in step. A missing object counts as not covered or not shown.
    /// </summary>
    public bool IsShopCovered => m_shopHideButton?.Owner.ActiveSelf ?? false;
    public bool IsBookCovered => m_bookHideButton?.Owner.ActiveSelf ?? false;
    public bool IsItemBadgeShown => m_itemBatch?.Owner.ActiveSelf ?? false;
    public bool IsBookBadgeShown => m_bookRewardBatch?.Owner.ActiveSelf ?? false;

    // the bar has no panel animations, so the base's look-up is not run
    protected override void OnCreate()
    {
        var rootRect = m_rootObject?.GetComponent<UIRect>();
        if (rootRect != null) ZorSystem.SetSafeAreaFooterUI(rootRect);
        // The windows become siblings of the bar, not children, so hiding the bar through Close
        // does not hide an open window.
        m_uiHomeMenuItemClass = MakeSibling(HomeMenuItemPrefabPath);
        m_uiHomeMenuShopClass = MakeSibling(HomeMenuShopPrefabPath);
        m_uiHomeMenuLibraryClass = MakeSibling(HomeMenuLibraryPrefabPath);
        // Without a DataManager the reached stage is 0, which keeps both covers on for any unlock
        // stage above 0. The comparison is strict: with an unlock stage of 10, a reached stage of
        // 9 is covered and 10 is not.
        int arrive = DataManager.Instance?.UserData.m_arriveStageID ?? 0;
        m_bookHideButton?.Owner.SetActive(arrive < ConfigData.UnlockBookStageID);
        m_shopHideButton?.Owner.SetActive(arrive < ConfigData.UnlockShopStageID);
        UpdateItemBatchVisible();
        // Has to follow the cover lines above, because it reads IsBookCovered.
        UpdateBookBatchVisible();
        // Replaces the fixed BAG, SHOP and BOOK marks of the template with texts looked up by key;
        // the option and help slots keep what BuildTemplate gave them.
        OutgameLayout.Caption(Mark(m_itemButton), "UI_HOME_MENU_BAG");
        OutgameLayout.Caption(Mark(m_shopButton), "UI_HOME_MENU_SHOP");
        OutgameLayout.Caption(Mark(m_bookButton), "UI_HOME_MENU_BOOK");
        if (m_itemButton != null) m_itemButton.Clicked += OnClickItemButton;
        if (m_shopButton != null) m_shopButton.Clicked += OnClickShopButton;
        if (m_bookButton != null) m_bookButton.Clicked += OnClickBookButton;
        if (m_optionButton != null) m_optionButton.Clicked += OnClickOptionButton;
        if (m_helpButton != null) m_helpButton.Clicked += OnClickHelpButton;
        foreach (var cover in new[] { m_shopHideButton, m_bookHideButton })
        {
            if (cover != null) cover.Clicked += OnClickCover;
        }
    }

    /// <summary>
    /// Finds the label by the child name "Mark" that Slot gives it. If the two names drift apart
    /// this returns null and no label is found to caption.
    /// </summary>
    private static UIText? Mark(UIButton? slot) => slot?.Owner.Transform.Find("Mark")?.Owner.GetComponent<UIText>();

    /// <summary>
    /// Creates a window under the bar's parent, passes the bar to it as its top menu, then
    /// deactivates it so that it stays out of sight until Open. An unregistered path, or a prefab
    /// without a UIHomeMenuBase, gives null.
    /// </summary>
    private UIHomeMenuBase? MakeSibling(string path)
    {
        if (!Resources.IsRegistered(path)) return null;
        var window = Templates.Get(path)?.Instantiate(Owner.Transform.Parent)?.GetComponent<UIHomeMenuBase>();
        window?.Create(this);
        window?.Owner.SetActive(false);
        return window;
    }

    public override void Open() => Owner.SetActive(true);

    /// <summary>
    /// The isDestroy argument is ignored: the bar is hidden and can be shown again by Open.
    /// </summary>
    public override void Close(bool isDestroy) => Owner.SetActive(false);

    public void UpdateItemBatchVisible()
    {
        // The badge shows while the item limit still equals the initial limit. The fallbacks 0 and
        // -1 differ on purpose of the comparison: with neither source present they do not match,
        // and the badge stays hidden.
        int max = NetManager.Instance?.UserData.status.max_item ?? 0;
        int initial = ConfigData.ServerConfigs?.INITIAL_MAX_ITEM ?? -1;
        m_itemBatch?.Owner.SetActive(max == initial);
    }

    public void UpdateBookBatchVisible()
    {
        var data = DataManager.Instance;
        // A reward in either the monster data or the library item data is enough. While the cover
        // is on, the badge is held back even if a reward is waiting.
        bool reward = data != null && (data.UserMonsterData.IsRewardAll() || data.UserLibraryItemData.IsRewardAll());
        m_bookRewardBatch?.Owner.SetActive(!IsBookCovered && reward);
    }

    public void OnClickItemButton()
    {
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Touch, 0f);
        m_uiHomeMenuItemClass?.Open();
    }

    public void OnClickShopButton()
    {
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Touch, 0f);
        m_uiHomeMenuShopClass?.Open();
    }

    public void OnClickBookButton()
    {
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Touch, 0f);
        m_uiHomeMenuLibraryClass?.Open();
    }

    /// <summary>Leaves the item box for the item book: the book menu's own opening (and its status bar) is skipped.</summary>
    public void OpenLibraryItemMenuShortcut()
    {
        // The item window is closed first, then the library window is entered through its
        // shortcut. The cast yields null for a window of another type, and then nothing opens.
        m_uiHomeMenuItemClass?.Close(false);
        (m_uiHomeMenuLibraryClass as UIHomeMenuLibrary)?.OpenItemWindowShortcut();
    }

    public void OnClickOptionButton()
    {
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Touch, 0f);
        var option = HomeMenuManager.Instance?.UIHomeOptionClass;
        if (option == null) return;
        // Activated before Open, since the option window's Open starts its layout pass only when
        // its object is active in the hierarchy.
        option.Owner.SetActive(true);
        option.Open();
    }

    public void OnClickHelpButton()
    {
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Touch, 0f);
        // A new help page is made at each click, without a parent; the bar keeps no reference to
        // it.
        Templates.Get(HelpPrefabPath)?.Instantiate(null);
    }

    /// <summary>
    /// Shared by both covers, so a press on a locked slot gives the error sound and opens no
    /// window.
    /// </summary>
    private static void OnClickCover() => SoundManager.Instance?.PlaySE(ESound.SE_UI_Error, 0f);

    internal static void BuildTemplate(SceneObject root)
    {
        var canvas = HomeWindowLayout.Root(root, HomeLayers.TopMenu);
        var bar = UIBuild.Child(root, "Root");
        bar.AddComponent<UIImage>(i =>
        {
            i.SetAnchor(new Vector2(0.5f, 0f), new Vector2(0f, 0f), new Vector2(1125f, 230f));
            i.Color = new Color(0.27f, 0.19f, 0.13f, 0.92f);
        });
        // Slots stand 220 apart and are 180 wide, which leaves gaps of 40. The outermost edges lie
        // at 440 + 90 = 530, inside the bar's half width of 562.5.
        var item = Slot(bar, "ItemButton", -440f, new Color(0.85f, 0.55f, 0.25f), "UI/Common/Panel", "BAG");
        var shop = Slot(bar, "ShopButton", -220f, new Color(0.3f, 0.6f, 0.85f), "UI/Common/Circle", "SHOP");
        var book = Slot(bar, "BookButton", 0f, new Color(0.55f, 0.4f, 0.75f), "UI/Common/Panel", "BOOK");
        // Held in a variable because Gear paints the wheel's hole in the same colour as the slot.
        var optionColor = new Color(0.5f, 0.55f, 0.6f);
        var option = Slot(bar, "OptionButton", 220f, optionColor, "UI/Common/Circle", "");
        Gear(option.Owner, optionColor);
        var help = Slot(bar, "HelpButton", 440f, new Color(0.35f, 0.7f, 0.45f), "UI/Common/Circle", "?");
        // The badge is centred 70 right and 70 up with a radius of 25, so it reaches 95 and juts 5
        // past the slot's edge at 90.
        var itemBadge = UIBuild.Circle(item.Owner, "ItemBatch", new Vector2(70f, 70f), 50f, new Color(0.9f, 0.2f, 0.2f));
        var bookBadge = UIBuild.Circle(book.Owner, "BookRewardBatch", new Vector2(70f, 70f), 50f, new Color(0.9f, 0.2f, 0.2f));
        var shopCover = Cover(shop.Owner);
        var bookCover = Cover(book.Owner);
        root.AddComponent<UIHomeMenuTop>(w =>
        {
            w.m_canvas = canvas;
            w.m_rootObject = bar;
            w.m_itemBatch = itemBadge;
            w.m_bookRewardBatch = bookBadge;
            w.m_shopHideButton = shopCover;
            w.m_bookHideButton = bookCover;
            w.m_itemButton = item;
            w.m_shopButton = shop;
            w.m_bookButton = book;
            w.m_optionButton = option;
            w.m_helpButton = help;
        });
    }

    private static UIButton Slot(SceneObject bar, string name, float x, Color color, string sprite, string mark)
    {
        var o = UIBuild.Child(bar, name);
        o.AddComponent<UIImage>(i => { i.AnchoredPosition = new Vector2(x, 0f); i.SizeDelta = new Vector2(180f, 180f); i.Color = color; i.Sprite = sprite; i.Roundness = 0.3f; });
        var button = o.AddComponent<UIButton>();
        var text = UIBuild.Text(o, "Mark", Vector2.Zero, new Vector2(170f, 120f), 52f, Color.White);
        text.Text = mark;
        text.FontKey = "EN";
        // a longer word of another language shrinks to the slot
        text.BestFit = true;
        // The upper limit equals the starting font size, so fitting can shrink a long word but
        // does not enlarge a short one.
        text.BestFitMaxSize = 52f;
        return button;
    }

    // drawn, not a text mark: the Japanese face has no gear character
    private static void Gear(SceneObject slot, Color background)
    {
        var gear = UIBuild.Child(slot, "Gear");
        gear.AddComponent<UIRect>(r => r.SizeDelta = new Vector2(120f, 120f));
        for (int k = 0; k < 8; k++)
        {
            // Eight teeth at steps of 45 degrees, starting at the top: k = 0 gives (0, 44) and k =
            // 2 gives (44, 0). With a radius of 15 they reach 59, just inside the 120 wide gear.
            float a = k * MathF.PI / 4f;
            // The drawing takes no raycasts, so a press on the gear still belongs to the slot's
            // button.
            UIBuild.Circle(gear, "Tooth" + k, new Vector2(MathF.Sin(a), MathF.Cos(a)) * 44f, 30f, Color.White).RaycastTarget = false;
        }
        UIBuild.Circle(gear, "Wheel", Vector2.Zero, 92f, Color.White).RaycastTarget = false;
        // The hole is a disc in the slot's colour laid over the wheel, not a cut-out, so it must
        // be added after the wheel and be given the slot's real colour.
        UIBuild.Circle(gear, "Hole", Vector2.Zero, 38f, background).RaycastTarget = false;
    }

    private static UIButton Cover(SceneObject slot)
    {
        // At 190 the cover overlaps the 180 wide slot by 5 on each side.
        var o = UIBuild.Child(slot, "HideButton");
        // the slot's label stays readable under the cover; the lock sits above it
        o.AddComponent<UIImage>(i => { i.SizeDelta = new Vector2(190f, 190f); i.Color = new Color(0.15f, 0.15f, 0.2f, 0.6f); i.Sprite = "UI/Common/Panel"; i.Roundness = 0.3f; });
        UIBuild.Box(o, "Lock", new Vector2(0f, 52f), new Vector2(56f, 42f), new Color(0.75f, 0.75f, 0.8f), 0.3f).Sprite = "UI/Common/Panel";
        UIBuild.Circle(o, "Shackle", new Vector2(0f, 74f), 36f, new Color(0.75f, 0.75f, 0.8f));
        // A pressed scale of 1 keeps the cover at full size, so the slot beneath does not peep out
        // at the edges.
        return o.AddComponent<UIButton>(b => b.PressedScale = 1f);
    }
}
