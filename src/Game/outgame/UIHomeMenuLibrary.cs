/*
 * Runs the book menu as a small state machine in which ChangeState is the central step: it records
 * the state, then either spawns a book window or goes back to the menu. Open lifts the status bar
 * and keeps the earlier bar settings, and Close hands them back, so the two belong together as a
 * pair. The book windows are created on demand as children of this menu, and ShowMenu closes them
 * again before it recalculates the badges. BuildTemplate lays out the widgets and fills the fields
 * that OnCreate later captions and subscribes to.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;
using Game.Data;

namespace Game.Outgame;

/// <summary>
/// The home's book menu: one button to the monster book and one to the item book, each with a badge while a star
/// reward of that book waits. While it is open the status bar shows the diamonds only.
/// </summary>
public sealed class UIHomeMenuLibrary : UIHomeMenuBase
{
    public enum EState { None = 0, ShowMenu = 1, ShowMonsterWindow = 2, ShowItemWindow = 3 }

    public Template? m_uiLMWindowPrefab;
    public Template? m_uiLIWindowPrefab;
    public UIButton? m_monsterButton;
    public UIButton? m_itemButton;
    public UIText?[] m_monsterButtonTexts = new UIText?[3];
    public UIText?[] m_itemButtonTexts = new UIText?[3];
    public UIImage? m_monsterButtonBatchImage;
    public UIImage? m_itemButtonBatchImage;
    public UIButton? m_closeButton;
    public UIText? m_closeButtonText;
    public UIText? m_windowTitleText;
    private EState m_state = EState.None;
    private UILMWindow? m_uiLMWindowClass;
    private UILIWindow? m_uiLIWindowClass;
    /// <summary>
    /// Bar settings from before the lift; Open writes them and Close passes them to Restore.
    /// ResetValue stands here until the first lift.
    /// </summary>
    private UIUserStatusManager.DispStatusInfo m_oldUIUserStatusDispStatusInfo = UIUserStatusManager.DispStatusInfo.ResetValue;

    public EState State => m_state;
    /// <summary>
    /// Goes through IsAlive because the field keeps its reference after the window is destroyed;
    /// callers then get null instead of a dead window.
    /// </summary>
    public UILMWindow? MonsterWindowClass => m_uiLMWindowClass.IsAlive() ? m_uiLMWindowClass : null;
    public UILIWindow? ItemWindowClass => m_uiLIWindowClass.IsAlive() ? m_uiLIWindowClass : null;
    public bool IsMonsterBadgeShown => m_monsterButtonBatchImage?.Owner.ActiveSelf ?? false;
    public bool IsItemBadgeShown => m_itemButtonBatchImage?.Owner.ActiveSelf ?? false;

    protected override void OnCreate()
    {
        base.OnCreate();
        // A template assigned beforehand wins; otherwise the window's own template is registered
        // here, before ChangeState can need it.
        m_uiLMWindowPrefab ??= UILMWindow.RegisterTemplate();
        m_uiLIWindowPrefab ??= UILIWindow.RegisterTemplate();
        // Text goes to just the one caption that ShowDeviceLanguage returns; on null the button's
        // captions are left as they are.
        if (OutgameLayout.ShowDeviceLanguage(m_monsterButtonTexts) is { } monster) monster.Text = TextData.GetText("UI_WINDOW_TITLE_LIBRARY_MONSTER");
        if (OutgameLayout.ShowDeviceLanguage(m_itemButtonTexts) is { } item) item.Text = TextData.GetText("UI_WINDOW_TITLE_LIBRARY_ITEM");
        if (m_windowTitleText != null) m_windowTitleText.Text = TextData.GetText("UI_WINDOW_TITLE_LIBRARY");
        if (m_closeButtonText != null) m_closeButtonText.Text = TextData.GetText("UI_BUTTON_CLOSE");
        if (m_monsterButton != null) m_monsterButton.Clicked += OnClickMonsterButton;
        if (m_itemButton != null) m_itemButton.Clicked += OnClickItemButton;
        if (m_closeButton != null) m_closeButton.Clicked += OnClickCloseButton;
    }

    public override void Open()
    {
        base.Open();
        // The saved settings go in as well as come out: Lift receives the current value and its
        // result replaces it, ready for Close. The bar's order is worked out from ten above this
        // window's layer.
        m_oldUIUserStatusDispStatusInfo = StatusBarLift.Lift(new UIUserStatusManager.DispStatusInfo(UIUserStatusManager.EDispMode.Menu,
            HomeLayers.BarOver(HomeLayers.ItemWindow + 10), false, true, false, false, false, false, false), m_oldUIUserStatusDispStatusInfo);
        UIUserStatusManager.Instance?.PlayerParams.UpdateParams();
        ChangeState(EState.ShowMenu);
    }

    /// <summary>
    /// Goes straight to the item book. It calls base.Open and not this class's Open, so the state
    /// never passes through ShowMenu on the way; the close button then leads back to the menu
    /// first.
    /// </summary>
    public void OpenItemWindowShortcut()
    {
        base.Open();
        ChangeState(EState.ShowItemWindow);
    }

    public override void Close(bool isDestroy)
    {
        base.Close(isDestroy);
        StatusBarLift.Restore(m_oldUIUserStatusDispStatusInfo);
        // Rewards may have been claimed in the books meanwhile, so the badge on the home's top
        // menu is worked out again.
        HomeMenuManager.Instance?.UpdateTopMenuLibraryBatchIcon();
    }

    public void ChangeState(EState state)
    {
        // Set before the switch so that code run by a case already sees the new state. None has no
        // case and merely records itself.
        m_state = state;
        switch (state)
        {
            case EState.ShowItemWindow:
                // Each entry builds a new window under this menu; the field is kept so that
                // ShowMenu can close it later.
                m_uiLIWindowClass = m_uiLIWindowPrefab?.Instantiate(Owner.Transform).GetComponent<UILIWindow>();
                break;
            case EState.ShowMonsterWindow:
                m_uiLMWindowClass = m_uiLMWindowPrefab?.Instantiate(Owner.Transform).GetComponent<UILMWindow>();
                break;
            case EState.ShowMenu:
                ShowMenu();
                break;
        }
    }

    public void ShowMenu()
    {
        // Either book may be open, or neither when the menu has just been opened; the properties
        // give null for a missing or destroyed window, which skips the call.
        MonsterWindowClass?.Close();
        ItemWindowClass?.Close();
        var data = DataManager.Instance;
        // Recalculated on each return to the menu, so a reward claimed in a book clears its badge.
        // Without a data manager both badges are hidden.
        m_monsterButtonBatchImage?.Owner.SetActive(data?.UserMonsterData.IsRewardAll() ?? false);
        m_itemButtonBatchImage?.Owner.SetActive(data?.UserLibraryItemData.IsRewardAll() ?? false);
    }

    public void OnClickCloseButton()
    {
        // One button steps back a level at a time: from the monster book the first press returns
        // to the menu and the second closes it. In None nothing changes, but the sound still
        // plays.
        switch (m_state)
        {
            case EState.ShowMenu: Close(false); break;
            case EState.ShowMonsterWindow:
            case EState.ShowItemWindow: ChangeState(EState.ShowMenu); break;
        }
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Cancel, 0f);
    }

    public void OnClickMonsterButton()
    {
        ChangeState(EState.ShowMonsterWindow);
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Touch, 0f);
    }

    public void OnClickItemButton()
    {
        ChangeState(EState.ShowItemWindow);
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Touch, 0f);
    }

    internal static void BuildTemplate(SceneObject root)
    {
        var canvas = HomeWindowLayout.Root(root, HomeLayers.ItemWindow);
        var main = HomeWindowLayout.MainPanel(root, 0.6f);
        var size = new Vector2(980f, 1100f);
        var paper = HomeWindowLayout.Paper(main, new Vector2(0f, -60f), size);
        var title = HomeWindowLayout.Title(paper, size);
        var monster = BookButton(paper, "MonsterButton", new Vector2(0f, 230f), new Color(0.85f, 0.45f, 0.35f), out var monsterTexts, out var monsterBadge);
        var item = BookButton(paper, "ItemButton", new Vector2(0f, -60f), new Color(0.4f, 0.6f, 0.85f), out var itemTexts, out var itemBadge);
        // Placed 110 above the paper's lower edge: -1100 / 2 + 110 = -440.
        var close = HomeWindowLayout.CloseButton(paper, new Vector2(0f, -size.Y / 2f + 110f));
        // OnCreate subscribes to and captions whatever is set by then, so a reference left out
        // here gives a silent button or an empty text, not an exception.
        root.AddComponent<UIHomeMenuLibrary>(w =>
        {
            w.m_canvas = canvas;
            w.m_mainRootObject = main;
            w.m_windowTitleText = title;
            w.m_monsterButton = monster;
            w.m_monsterButtonTexts = monsterTexts;
            w.m_monsterButtonBatchImage = monsterBadge;
            w.m_itemButton = item;
            w.m_itemButtonTexts = itemTexts;
            w.m_itemButtonBatchImage = itemBadge;
            w.m_closeButton = close.Button;
            w.m_closeButtonText = close.Caption;
        });
    }

    private static UIButton BookButton(SceneObject paper, string name, Vector2 at, Color color, out UIText?[] captions, out UIImage badge)
    {
        var b = UIBuild.Button(paper, name, at, new Vector2(760f, 230f), color);
        // The button's built-in caption is hidden because the per-language captions below take its
        // place.
        b.Caption.Owner.SetActive(false);
        captions = OutgameLayout.LanguageTexts(b.Button.Owner, "Caption", new Vector2(60f, 0f), new Vector2(560f, 120f), 60f, Color.White);
        // The book spans x -340 to -220, and the captions start at -220, so widening either makes
        // them overlap.
        var book = UIBuild.Box(b.Button.Owner, "BookMark", new Vector2(-280f, 0f), new Vector2(120f, 150f), new Color(1f, 1f, 1f, 0.85f), 0.2f);
        book.Sprite = "UI/Common/Panel";
        UIBuild.Box(book.Owner, "Spine", new Vector2(-45f, 0f), new Vector2(18f, 150f), color * 0.7f);
        badge = UIBuild.Circle(b.Button.Owner, "BatchImage", new Vector2(350f, 90f), 70f, new Color(0.9f, 0.2f, 0.2f));
        return b.Button;
    }
}
