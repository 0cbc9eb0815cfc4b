/*
 * Runs the home's item window around the bag, which is a UIItemMenu on a canvas of its own. Two
 * states work side by side: the base's EBaseState covers opening and closing, and EState covers
 * what the player is doing inside. Show refreshes the bag and lets the look and repair buttons
 * work. A confirmed repair enters ItemAllRefresh, whose routine repairs the chosen items one after
 * another and returns to Show. Open lifts the status bar over the bag and Close puts it back.
 */
using System.Collections;
using System.Numerics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;
using Game.Data;
using Game.IngameUI;

namespace Game.Outgame;

/// <summary>
/// The home's item box: the bag in its home placement (its items open the item window), repair of every
/// worn-down item in one go, the character viewer, and a way back to the shop when the shop sent the player here.
/// </summary>
public sealed class UIHomeMenuItem : UIHomeMenuBase
{
    public enum EState { Show = 0, ChangeEquipments = 1, ItemAllRefresh = 2, Close = 3 }

    public const string PlayerViewPrefabPath = "UI/Home/HomeMenuItem/UI_PlayerViewWindow";

    public UIItemMenu? m_itemMenuClass;
    public UIText? m_windowTitleText;
    public UIButton? m_toShopButton;
    public UIText? m_toShopButtonText;
    public UIButton? m_itemAllRefreshButton;
    public UIText? m_itemAllRefreshButtonText;
    public UIButton? m_lookButton;
    public UIText? m_lookButtonText;
    public UIButton? m_closeButton;
    public UIText? m_closeButtonText;
    public Template? m_uiPlayerViewWindowPrefab;
    private EState m_state = EState.Show;
    private UIPlayerViewWindow? m_uiPlayerViewWindowClass;
    /// <summary>
    /// The icons chosen at the last click on the repair button, kept until the player's answer
    /// starts the routine.
    /// </summary>
    private List<UIItemIcon> m_allRefreshItems = new();
    /// <summary>
    /// What Lift returned in Open; Close hands it to Restore, so the two calls belong together.
    /// </summary>
    private UIUserStatusManager.DispStatusInfo m_oldUIUserStatusDispStatusInfo = UIUserStatusManager.DispStatusInfo.ResetValue;
    /// <summary>
    /// Set by the repair callback and polled by ItemAllRefresh, which handles one item at a time,
    /// so one flag is enough.
    /// </summary>
    private bool m_isRepairDone;

    public EState State => m_state;
    public UIItemMenu? ItemMenuClass => m_itemMenuClass;
    public bool IsToShopButtonShown => m_toShopButton?.Owner.ActiveSelf ?? false;
    public UIPlayerViewWindow? PlayerViewWindowClass => m_uiPlayerViewWindowClass;

    protected override void OnCreate()
    {
        // Needed for the slide: the base looks up the panel animations here.
        base.OnCreate();
        m_uiPlayerViewWindowClass = null;
        if (m_windowTitleText != null) m_windowTitleText.Text = TextData.GetText("UI_WINDOW_TITLE_ITEM");
        if (m_toShopButtonText != null) m_toShopButtonText.Text = TextData.GetText("UI_BUTTON_TO_SHOP");
        if (m_itemAllRefreshButtonText != null) m_itemAllRefreshButtonText.Text = TextData.GetText("UI_BUTTON_ALL_REFRESH");
        if (m_lookButtonText != null) m_lookButtonText.Text = TextData.GetText("UI_BUTTON_LOOK");
        if (m_closeButtonText != null) m_closeButtonText.Text = TextData.GetText("UI_BUTTON_CLOSE");
        if (m_closeButton != null) m_closeButton.Clicked += OnClickCloseButton;
        if (m_toShopButton != null) m_toShopButton.Clicked += OnClickToShopButton;
        if (m_itemAllRefreshButton != null) m_itemAllRefreshButton.Clicked += OnClickAllRefreshButton;
        if (m_lookButton != null) m_lookButton.Clicked += OnClickLookButton;
        // BuildTemplate leaves this field unset, so the bag is created here as a child of the
        // window, and lives and hides with it.
        if (m_itemMenuClass == null)
        {
            // the bag draws on its own canvas, just above this window and below the shops it may open
            m_itemMenuClass = UIItemMenu.RegisterTemplate(UIItemMenu.EType.HomeMenu).Instantiate(Owner.Transform).GetComponent<UIItemMenu>();
            if (m_itemMenuClass?.GetComponent<Canvas>() is { } bagCanvas) bagCanvas.SortOrder = HomeLayers.ItemBag;
        }
    }

    public override void Open()
    {
        // The rest runs even if the window is already open, so a second Open still hides the shop
        // button and refreshes the bag.
        if (m_baseState == EBaseState.Close) base.Open();
        m_toShopButton?.Owner.SetActive(false);
        m_oldUIUserStatusDispStatusInfo = StatusBarLift.Lift(new UIUserStatusManager.DispStatusInfo(UIUserStatusManager.EDispMode.Menu,
            HomeLayers.BarOver(HomeLayers.ItemBag), false, true, true, true, true, false, false), m_oldUIUserStatusDispStatusInfo);
        UIUserStatusManager.Instance?.PlayerParams.UpdateParams();
        // This is the EState overload, which fills the bag; the base's overload, called in
        // base.Open, runs the animation.
        ChangeState(EState.Show);
    }

    public void OpenShowShopButton()
    {
        // Open hides the shop button, so the button must be shown after it.
        Open();
        m_toShopButton?.Owner.SetActive(true);
    }

    public override void Close(bool isDestroy)
    {
        base.Close(isDestroy);
        StatusBarLift.Restore(m_oldUIUserStatusDispStatusInfo);
        HomeMenuManager.Instance?.UpdateTopMenuItemBatchIcon();
    }

    public void ChangeState(EState state)
    {
        m_state = state;
        switch (state)
        {
            case EState.Show:
                // Coming to Show clears the changed marks of the item box, then redraws the slots.
                DataManager.Instance?.UserData.m_itemBoxInfo.ResetChangedAll();
                m_itemMenuClass?.UpdateItemSlot();
                break;
            case EState.ItemAllRefresh:
                StartRoutine(ItemAllRefresh());
                break;
            case EState.Close:
                // The window is hidden and not destroyed, so the bag made in OnCreate is there at
                // the next Open.
                Close(false);
                break;
        }
    }

    public void OnClickCloseButton()
    {
        ChangeState(EState.Close);
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Cancel, 0f);
    }

    public void OnClickToShopButton()
    {
        // Closes this window first, then goes through the top menu's own shop button, so the shop
        // opens just as it does from there.
        Close(false);
        HomeMenuManager.Instance?.UIHomeMenuTopClass?.OnClickShopButton();
    }

    public void OnClickLookButton()
    {
        if (m_state != EState.Show) return;
        // Uses the bound template, then a registered one, and builds and registers it as a last
        // resort, so later clicks find it in the registry.
        var template = m_uiPlayerViewWindowPrefab ?? (Templates.Get(PlayerViewPrefabPath) ?? Templates.Register(PlayerViewPrefabPath, UIPlayerViewWindow.BuildTemplate));
        m_uiPlayerViewWindowClass = template.Instantiate(null, Vector3.Zero, Quaternion.Identity).GetComponent<UIPlayerViewWindow>();
        m_uiPlayerViewWindowClass?.Open();
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Touch, 0f);
    }

    /// <summary>The bag's icons whose item needs a repair, in bag order, and what repairing them all costs.</summary>
    public static (List<UIItemIcon> Icons, int Total) RefreshTargets(IEnumerable<UIItemIcon> bagIcons)
    {
        ArgumentNullException.ThrowIfNull(bagIcons);
        // An empty slot has no ItemInfo and fails the pattern like a price of 0, so the forgiving
        // mark in the sum below is sound. Prices 120, 0 and 80 with an empty slot give two icons
        // and a total of 200.
        var icons = bagIcons.Where(i => i.ItemInfo is { RepairPrice: > 0 }).ToList();
        // Summed as long, because an int Sum throws on overflow. Two repairs of 1,500,000,000 make
        // 3,000,000,000, which is then capped at 2,147,483,647.
        long total = icons.Sum(i => (long)i.ItemInfo!.RepairPrice);
        return (icons, (int)Math.Min(total, int.MaxValue));
    }

    public void OnClickAllRefreshButton()
    {
        // During a running repair the state is ItemAllRefresh, so a second click cannot start
        // another pass.
        if (m_state != EState.Show || m_itemMenuClass == null) return;
        var (icons, total) = RefreshTargets(m_itemMenuClass.m_itemSlotItemList);
        m_allRefreshItems = icons;
        // Every chosen icon has a price above 0, so a total of 0 means that nothing needs a
        // repair.
        if (total == 0)
        {
            OutgameRequest.OpenDialog(UIMessageDialog.EMessageType.ItemAllRefreshNone);
        }
        else
        {
            OutgameRequest.OpenDialog(UIMessageDialog.EMessageType.ItemAllRefresh, UIFormat.Number(total), answer =>
            {
                if (answer != UIMessageDialog.EButtonType.Yes)
                {
                    SoundManager.Instance?.PlaySE(ESound.SE_UI_Cancel, 0f);
                    return;
                }
                // Gold is compared when the player answers, against the total worked out at the
                // click; having exactly the total is enough. If it falls short the gold shop opens
                // and the state stays Show, so the player can press repair again afterwards.
                if ((DataManager.Instance?.UserData.m_gold ?? 0) < total)
                {
                    ScreenRequests.OpenGoldShop(this);
                    return;
                }
                ChangeState(EState.ItemAllRefresh);
                SoundManager.Instance?.PlaySE(ESound.SE_UI_Touch, 0f);
            }, UIMessageDialog.EDialogType.YesNoButton, "UI_BUTTON_YES", "UI_BUTTON_CANCEL");
        }
        // Plays as either dialog opens; the answer makes its own sound later.
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Touch, 0f);
    }

    private IEnumerator ItemAllRefresh()
    {
        // Creates the manager on a new object if the scene has none yet.
        var manager = ShopItemManager.Instance ?? new SceneObject(nameof(ShopItemManager)).AddComponent<ShopItemManager>();
        // Works on a copy, so the loop is unaffected if the field's list changes during the many
        // frames it waits.
        foreach (var icon in m_allRefreshItems.ToList())
        {
            var item = icon.ItemInfo;
            // The item is read again at its turn, and an icon that has become empty since the
            // click is skipped.
            if (item == null) continue;
            int serial = item.SerialNo;
            // Cleared before the call: if the callback came at once, clearing it afterwards would
            // lose the signal and the loop would wait forever.
            m_isRepairDone = false;
            manager.StartRepairItem(item, () =>
            {
                m_isRepairDone = true;
                // Notes the item by its serial number, copied before the call, so the callback
                // does not need the icon or the item.
                UIItemMenu.PushRefreshEffect(serial);
            });
            // a failed repair never calls back: the title-return dialog is up and this waits for the scene change
            while (!m_isRepairDone) yield return null;
        }
        // The slots are redrawn before the effects noted during the loop are shown, and one sound
        // covers the whole batch.
        m_itemMenuClass?.UpdateItemSlot();
        m_itemMenuClass?.ShowRefreshEffect(0f);
        SoundManager.Instance?.PlaySE(ESound.SE_UI_ItemRepair, 0f);
        // Reopens the buttons that need Show and refreshes the bag once more.
        ChangeState(EState.Show);
    }

    internal static void BuildTemplate(SceneObject root)
    {
        var canvas = HomeWindowLayout.Root(root, HomeLayers.ItemWindow);
        var main = HomeWindowLayout.MainPanel(root, 0.6f);
        var size = new Vector2(1040f, 1100f);
        var paper = HomeWindowLayout.Paper(main, new Vector2(0f, 110f), size);
        var title = HomeWindowLayout.Title(paper, size);
        // A simple figure made of shapes; the body and head are children of the circle, so their
        // positions are relative to it.
        var figure = UIBuild.Circle(paper, "PlayerFigure", new Vector2(0f, 170f), 300f, new Color(0.93f, 0.86f, 0.72f));
        UIBuild.Box(figure.Owner, "Body", new Vector2(0f, -40f), new Vector2(120f, 150f), new Color(0.35f, 0.55f, 0.85f), 0.4f).Sprite = "UI/Common/Panel";
        UIBuild.Circle(figure.Owner, "Head", new Vector2(0f, 70f), 110f, new Color(0.98f, 0.82f, 0.66f));
        var look = UIBuild.Button(paper, "LookButton", new Vector2(0f, -80f), new Vector2(440f, 130f), new Color(0.42f, 0.72f, 0.38f));
        var repair = UIBuild.Button(paper, "ItemAllRefreshButton", new Vector2(-240f, -260f), new Vector2(440f, 140f), UIBuild.YesColor);
        // Built like the other buttons; Open hides it, and it appears when the window is opened
        // through OpenShowShopButton.
        var toShop = UIBuild.Button(paper, "ToShopButton", new Vector2(240f, -260f), new Vector2(440f, 140f), OutgameLayout.DiamondBlue);
        // -1100 / 2 + 100 gives -450, 100 above the lower edge of the paper.
        var close = HomeWindowLayout.CloseButton(paper, new Vector2(0f, -size.Y / 2f + 100f));
        root.AddComponent<UIHomeMenuItem>(w =>
        {
            w.m_canvas = canvas;
            // Header and footer stay unset, so the main panel is the one part that slides and the
            // one the base waits for.
            w.m_mainRootObject = main;
            w.m_windowTitleText = title;
            w.m_lookButton = look.Button;
            w.m_lookButtonText = look.Caption;
            w.m_itemAllRefreshButton = repair.Button;
            w.m_itemAllRefreshButtonText = repair.Caption;
            w.m_toShopButton = toShop.Button;
            w.m_toShopButtonText = toShop.Caption;
            w.m_closeButton = close.Button;
            w.m_closeButtonText = close.Caption;
        });
    }
}
