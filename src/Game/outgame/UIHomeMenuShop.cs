/*
 * Shows the shop's offers by polling the shop item manager, which does the loading and redrawing.
 * Open enters ShopItemInit; OnUpdate waits there until the manager reports ShopItemReady, then
 * CreateShopMenu rebuilds the cells and moves on to Show. In Show the countdown runs, and at zero
 * the cycle starts again from ShopItemInit. A redraw takes the same path through ShopItemRedraw,
 * with an effect and a sound added. One buy window, created once in OnCreate, serves all the
 * cells, and its close callback refreshes their sold-out marks.
 */
using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;
using Game.Data;
using Game.Data.Net;
using Game.IngameUI;

namespace Game.Outgame;

/// <summary>
/// The home's item shop: the six offers the shop item manager holds, the time until the server restocks,
/// a redraw for diamonds and the way to selling in the item box. A tapped offer opens the shop's own item
/// window in buy mode, which buys through the manager.
/// </summary>
public sealed class UIHomeMenuShop : UIHomeMenuBase
{
    /// <summary>
    /// ShopItemInit and ShopItemRedraw wait for the manager across updates; CreateShopMenu passes
    /// within a single call, and Show is where the menu rests.
    /// </summary>
    public enum EState { None = 0, ShopItemInit = 1, ShopItemRedraw = 2, CreateShopMenu = 3, Show = 4 }

    public const string UntilUpdateTextKey = "UI_ITEM_SHOP_UPDATE_UNTIL";
    public const string UntilTimeTextKey = "UI_ITEM_SHOP_UPDATE_TIME";
    public const string UpdateButtonTextKey = "UI_ITEM_SHOP_UPDATE_BUTTON";
    public const string ToItemSellButtonTextKey = "UI_BUTTON_TO_ITEM_SELL";
    private static readonly Vector2 s_paperSize = new(1040f, 1640f);

    public SceneObject? m_buyItemFrameObject;
    public UIText? m_windowTitleText;
    public UIText? m_shopUpdateText;
    public UIText? m_shopUpdateTimeText;
    public UIText? m_itemUpdateButtonText;
    public UIText? m_itemUpdateDiaNumText;
    public UIText? m_toItemSellButtonText;
    public UIButton? m_itemUpdateButton;
    public UIButton? m_toItemSellButton;
    public UIButton? m_closeButton;
    public UIText? m_closeButtonText;
    public Template? m_itemWindowPrefab;
    private EState m_state = EState.None;
    /// <summary>
    /// Cells in slot order, owned by this menu: CreateShopMenu fills the list and DeleteShopMenu
    /// destroys and clears them.
    /// </summary>
    private readonly List<UIHomeMenuShopCell> m_shopItemCellClasses = new();
    private UIItemWindow? m_shopItemWindowClass;
    private UIUserStatusManager.DispStatusInfo m_oldUIUserStatusDispStatusInfo = UIUserStatusManager.DispStatusInfo.ResetValue;
    /// <summary>
    /// Format for the countdown, fetched once in OnCreate because OnUpdate needs it on every update
    /// in Show.
    /// </summary>
    private string m_timeText = "";

    public EState State => m_state;
    public IReadOnlyList<UIHomeMenuShopCell> Cells => m_shopItemCellClasses;
    public UIItemWindow? ItemWindowClass => m_shopItemWindowClass;
    public string UpdateTimeText => m_shopUpdateTimeText?.Text ?? "";

    /// <summary>
    /// Creates the manager when none exists yet, so starting a load or redraw does not depend on
    /// someone else having set it up. OnUpdate reads ShopItemManager.Instance instead, since
    /// polling should not create one.
    /// </summary>
    private static ShopItemManager Manager => ShopItemManager.Instance ?? new SceneObject(nameof(ShopItemManager)).AddComponent<ShopItemManager>();

    /// <summary>
    /// Diamond price of a redraw, used for the button, the balance check and the dialog; zero while
    /// there is no server configuration.
    /// </summary>
    private static int RedrawDiamond => ConfigData.ServerConfigs?.REDRAW_DIAMOND ?? 0;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_state = EState.None;
        // Sources are tried in order: an assigned prefab, the shared common prefab, then the
        // window's own template, so that there is a template to instantiate in each case.
        var template = m_itemWindowPrefab ?? ResourceManager.Instance?.GetCommonPrefab(ResourceManager.ECommonPrefab.UI_ItemWindow) ?? UIItemWindow.RegisterTemplate();
        // The window becomes a sibling of this menu, not a child, and stays inactive until an
        // offer is tapped.
        var window = template.Instantiate(Owner.Transform.Parent);
        m_shopItemWindowClass = window.GetComponent<UIItemWindow>();
        window.SetActive(false);
        m_timeText = TextData.GetText(UntilTimeTextKey);
        if (m_windowTitleText != null) m_windowTitleText.Text = TextData.GetText("UI_WINDOW_TITLE_ITEM_SHOP");
        if (m_shopUpdateText != null) m_shopUpdateText.Text = TextData.GetText(UntilUpdateTextKey);
        if (m_itemUpdateButtonText != null) m_itemUpdateButtonText.Text = TextData.GetText(UpdateButtonTextKey);
        if (m_toItemSellButtonText != null) m_toItemSellButtonText.Text = TextData.GetText(ToItemSellButtonTextKey);
        if (m_itemUpdateDiaNumText != null) m_itemUpdateDiaNumText.Text = RedrawDiamond.ToString(CultureInfo.InvariantCulture);
        if (m_closeButtonText != null) m_closeButtonText.Text = TextData.GetText("UI_BUTTON_CLOSE");
        if (m_itemUpdateButton != null) m_itemUpdateButton.Clicked += OnClickItemUpdateButton;
        if (m_toItemSellButton != null) m_toItemSellButton.Clicked += OnClickCellButton;
        if (m_closeButton != null) m_closeButton.Clicked += OnClickCloseButton;
    }

    public override void Open()
    {
        base.Open();
        // The bar's layer is derived from this window's own sort order so that it stays above the
        // shop; the earlier settings are kept for Close to restore.
        m_oldUIUserStatusDispStatusInfo = StatusBarLift.Lift(new UIUserStatusManager.DispStatusInfo(UIUserStatusManager.EDispMode.Menu,
            HomeLayers.BarOver(CanvasSortOrder), false, true, true, true, true, false, false), m_oldUIUserStatusDispStatusInfo);
        UIUserStatusManager.Instance?.PlayerParams.UpdateParams();
        ChangeState(EState.ShopItemInit);
    }

    public override void Close(bool isDestroy)
    {
        base.Close(isDestroy);
        StatusBarLift.Restore(m_oldUIUserStatusDispStatusInfo);
    }

    public void ChangeState(EState state)
    {
        // Must come before the switch: CreateShopMenu calls ChangeState again with Show, and an
        // assignment after the switch would put the state back to CreateShopMenu.
        m_state = state;
        switch (state)
        {
            case EState.ShopItemInit: Manager.InitShopItem(); break;
            case EState.ShopItemRedraw: Manager.RedrawShopItem(); break;
            case EState.CreateShopMenu: CreateShopMenu(); break;
            // The loading display is ended here because both the first load and a redraw finish in
            // Show.
            case EState.Show: OutgameRequest.ShowLoading(false); break;
        }
    }

    /// <summary>The time left until the restock, never below zero.</summary>
    public static TimeSpan Remaining(DateTime nextUpdateUtc, DateTime serverNowUtc)
    {
        // With the restock at 12:00:00, a clock at 11:59:30 gives 30 seconds, while 12:00:05 gives
        // -5 seconds and returns zero. OnUpdate relies on that exact zero to notice the restock.
        // Both times must be UTC.
        var left = nextUpdateUtc - serverNowUtc;
        return left < TimeSpan.Zero ? TimeSpan.Zero : left;
    }

    protected override void OnUpdate()
    {
        var manager = ShopItemManager.Instance;
        switch (m_state)
        {
            case EState.ShopItemInit:
                // A missing manager fails the pattern too, so the state simply waits for a later
                // update.
                if (manager is { State: ShopItemManager.EState.ShopItemReady }) ChangeState(EState.CreateShopMenu);
                break;
            case EState.ShopItemRedraw:
                if (manager is { State: ShopItemManager.EState.ShopItemReady })
                {
                    if (m_buyItemFrameObject != null)
                    {
                        // The effect plays at the centre of the offer frame. It and the sound set
                        // a paid redraw apart from an ordinary load, which goes to CreateShopMenu
                        // without them.
                        EffectManager.CreateOnCanvas(EffectBase.EEffect.FX_UI_004_ShopItemUpdate, OutgameLayout.ScreenCentre(m_buyItemFrameObject), null, 0f);
                    }
                    SoundManager.Instance?.PlaySE(ESound.SE_UI_ShopItemUpdate, 0f);
                    ChangeState(EState.CreateShopMenu);
                }
                break;
            case EState.Show:
                var net = NetManager.Instance;
                // This break leaves just the switch: the countdown keeps its last text, and the
                // alert timer below still runs.
                if (net == null || manager == null) break;
                var remaining = Remaining(manager.NextUpdateTimeUTC, net.ServerNowTimeUTC);
                if (m_shopUpdateTimeText != null) m_shopUpdateTimeText.Text = UIUserTicket.FormatRemaining(remaining, m_timeText);
                if (remaining == TimeSpan.Zero)
                {
                    // Leaving Show at once means the reload is requested a single time and not on
                    // each update at zero. The open buy window is closed because its offer belongs
                    // to the lineup being replaced.
                    ChangeState(EState.ShopItemInit);
                    if (m_shopItemWindowClass is { IsOpen: true }) m_shopItemWindowClass.Close();
                }
                break;
        }
        // Outside the switch, so item icons keep their alert timing while the shop is loading as
        // well.
        UIItemIcon.UpdateAlertTimer();
    }

    /// <summary>
    /// Replaces the cells with the manager's current offers. Without a shop list the existing cells
    /// stay, but the state still moves to Show, so the loading display ends either way.
    /// </summary>
    public void CreateShopMenu()
    {
        if (Manager.HasShopList)
        {
            // Old cells go first; otherwise a restock would stack new ones on top of them.
            DeleteShopMenu();
            var template = Templates.Get(UIHomeMenuShopCell.PrefabPath) ?? Templates.Register(UIHomeMenuShopCell.PrefabPath, UIHomeMenuShopCell.BuildTemplate);
            var slots = Manager.ShopItemInfos;
            // Runs to the fixed slot count and indexes slots directly, so the manager's list must
            // hold at least ShopItemSlotMax entries.
            for (int i = 0; i < ShopItemManager.ShopItemSlotMax; i++)
            {
                var cell = template.Instantiate(m_buyItemFrameObject?.Transform).GetComponent<UIHomeMenuShopCell>()!;
                if (cell.GetComponent<UIRect>() is { } rect) rect.AnchoredPosition = CellPosition(i);
                cell.Create(slots[i], OnClickShopItemCallback);
                m_shopItemCellClasses.Add(cell);
            }
        }
        ChangeState(EState.Show);
    }

    /// <summary>
    /// Three columns and two rows around the frame's centre. Slot 2 gives (2 - 1) * 320 = 320 and y
    /// 220; slot 4 gives 4 % 3 - 1 = 0 and y -220. The formula fits slots 0 to 5: from 6 on,
    /// positions in the lower row repeat.
    /// </summary>
    private static Vector2 CellPosition(int slot) => new((slot % 3 - 1) * 320f, slot < 3 ? 220f : -220f);

    public void DeleteShopMenu()
    {
        foreach (var cell in m_shopItemCellClasses)
        {
            // A cell may already have been destroyed elsewhere, so it is checked before Destroy;
            // the list is cleared in either case.
            if (cell.IsAlive) Objects.Destroy(cell.Owner);
        }
        m_shopItemCellClasses.Clear();
    }

    public void OnClickShopItemCallback(ShopItemManager.ShopItemInfo shopItemInfo, UIItemIcon itemIcon)
    {
        m_shopItemWindowClass?.OpenShopBuyItem(shopItemInfo, null, itemIcon, OnCloseItemWindowCallback);
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Touch, 0f);
    }

    /// <summary>
    /// Runs when the buy window closes; the cells read their offers again, so a purchase shows its
    /// mark without rebuilding the menu.
    /// </summary>
    public void OnCloseItemWindowCallback()
    {
        foreach (var cell in m_shopItemCellClasses) cell.UpdateSoldOut();
    }

    public void OnClickItemUpdateButton()
    {
        var user = DataManager.Instance?.UserData;
        // An exact balance is enough: at a price of 50, a user with 49 is sent to the diamond shop
        // and one with 50 gets the dialog. Missing user data counts as too little.
        if (user == null || user.Diamond < RedrawDiamond)
        {
            ScreenRequests.OpenDiamondShop(this);
            return;
        }
        OutgameRequest.OpenDialog(UIMessageDialog.EMessageType.ItemShopUpdate, UIFormat.Number(RedrawDiamond), answer =>
        {
            // The redraw begins on Yes alone; any other answer leaves the state untouched and the
            // countdown running.
            if (answer == UIMessageDialog.EButtonType.Yes) ChangeState(EState.ShopItemRedraw);
        }, UIMessageDialog.EDialogType.YesNoButton, "UI_BUTTON_ITEM_UPDATE_YES", "UI_BUTTON_QUIT");
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Touch, 0f);
    }

    /// <summary>
    /// Subscribed to the sell button, not to the offer cells. It closes the shop, then asks the
    /// item menu to open with its way back to the shop; if that menu cannot be reached, the shop is
    /// just closed.
    /// </summary>
    public void OnClickCellButton()
    {
        Close(false);
        (HomeMenuManager.Instance?.UIHomeMenuTopClass?.HomeMenuItemClass as UIHomeMenuItem)?.OpenShowShopButton();
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Touch, 0f);
    }

    public void OnClickCloseButton()
    {
        Close(false);
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Cancel, 0f);
    }

    internal static void BuildTemplate(SceneObject root)
    {
        var canvas = HomeWindowLayout.Root(root, HomeLayers.ItemWindow);
        var main = HomeWindowLayout.MainPanel(root, 0.6f);
        var paper = HomeWindowLayout.Paper(main, new Vector2(0f, -140f), s_paperSize);
        var title = HomeWindowLayout.Title(paper, s_paperSize);
        // Right-aligned, ending at x 110, while the left-aligned time starts at 140, so the two
        // read as one line.
        var until = UIBuild.Text(paper, "ShopUpdateText", new Vector2(-170f, 640f), new Vector2(560f, 80f), 44f, UIBuild.Ink, TextAnchor.MiddleRight);
        var time = UIBuild.Text(paper, "ShopUpdateTimeText", new Vector2(270f, 640f), new Vector2(260f, 80f), 54f, OutgameLayout.TicketRed, TextAnchor.MiddleLeft);
        time.FontKey = "EN";
        var frame = UIBuild.Child(paper, "BuyItemFrame");
        frame.AddComponent<UIRect>(r => { r.AnchoredPosition = new Vector2(0f, 130f); r.SizeDelta = new Vector2(960f, 860f); });
        var redraw = UIBuild.Button(paper, "ItemUpdateButton", new Vector2(-240f, -470f), new Vector2(440f, 150f), OutgameLayout.DiamondBlue);
        redraw.Caption.Stretch();
        // Relative to the stretched button: 440 by 150 becomes 400 by 80, raised by 28 to leave
        // the lower part for the diamond icon and price.
        redraw.Caption.SizeDelta = new Vector2(-40f, -70f);
        redraw.Caption.AnchoredPosition = new Vector2(0f, 28f);
        redraw.Caption.FontSize = 40f;
        var dia = UIBuild.Box(redraw.Button.Owner, "DiamondIcon", new Vector2(-75f, -36f), new Vector2(50f, 50f), Color.White);
        dia.Sprite = "UI/Common/Diamond";
        var diaNum = UIBuild.Text(redraw.Button.Owner, "ItemUpdateDiaNumText", new Vector2(40f, -36f), new Vector2(140f, 60f), 44f, Color.White, TextAnchor.MiddleLeft);
        diaNum.FontKey = "EN";
        var sell = UIBuild.Button(paper, "ToItemSellButton", new Vector2(240f, -470f), new Vector2(440f, 150f), UIBuild.YesColor);
        var close = HomeWindowLayout.CloseButton(paper, new Vector2(0f, -s_paperSize.Y / 2f + 110f));
        // These references have to be set before OnCreate, which subscribes and captions what it
        // finds and skips the rest.
        root.AddComponent<UIHomeMenuShop>(w =>
        {
            w.m_canvas = canvas;
            w.m_mainRootObject = main;
            w.m_windowTitleText = title;
            w.m_buyItemFrameObject = frame;
            w.m_shopUpdateText = until;
            w.m_shopUpdateTimeText = time;
            w.m_itemUpdateButton = redraw.Button;
            w.m_itemUpdateButtonText = redraw.Caption;
            w.m_itemUpdateDiaNumText = diaNum;
            w.m_toItemSellButton = sell.Button;
            w.m_toItemSellButtonText = sell.Caption;
            w.m_closeButton = close.Button;
            w.m_closeButtonText = close.Caption;
        });
    }
}
