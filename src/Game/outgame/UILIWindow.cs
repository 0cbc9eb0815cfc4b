using System.Collections;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;
using Game.Data;
using Game.IngameUI;

namespace Game.Outgame;

/// <summary>
/// The item book's grid: every row of the book table in sort order, then ten empty cells. A known cell opens its
/// detail; after a take-out the taken copy's icon slides out of the book.
/// </summary>
public sealed class UILIWindow : Component
{
    public enum EState { None = 0, Open = 1, Show = 2, ItemReturnEffect = 3, Close = 4 }

    public const int DummyIconNum = 10;
    public const string PrefabPath = "UI/Home/HomeMenuBook/UI_LI_Window";

    public UIRect? m_scrollViewContent;
    public Template? m_itemViewWindowPrefab;
    public UIText?[] m_windowTitleTexts = new UIText?[3];
    public UIImage? m_effectMaskImage;
    public UIHomeMenuAnimation? m_uiHomeMenuAnimationClass;
    public UIButton? m_closeButton;
    public UIText? m_closeButtonText;
    private EState m_state = EState.None;
    private readonly List<UILIWindowCell> m_uiLIWinodwCellClasses = new();
    private UILIViewWindow? m_uiLIViewWindowClass;
    private int m_returnSerialNO;

    public EState State => m_state;
    public IReadOnlyList<UILIWindowCell> Cells => m_uiLIWinodwCellClasses;
    public UILIViewWindow? ViewWindowClass => m_uiLIViewWindowClass.IsAlive() ? m_uiLIViewWindowClass : null;

    public static Template RegisterTemplate() => Templates.Get(PrefabPath) ?? Templates.Register(PrefabPath, BuildTemplate);

    /// <summary>The book table's item ids by sort key (equal keys in table order).</summary>
    public static List<int> BookOrder() =>
        LibraryItemData.GetLibraryItemInfos().OrderBy(r => r.m_sortKey).Select(r => r.m_itemID).ToList();

    protected override void OnCreate()
    {
        m_state = EState.None;
        m_returnSerialNO = 0;
        m_effectMaskImage?.Owner.SetActive(false);
        m_itemViewWindowPrefab ??= UILIViewWindow.RegisterTemplate();
        if (OutgameLayout.ShowDeviceLanguage(m_windowTitleTexts) is { } title) title.Text = TextData.GetText("UI_WINDOW_TITLE_LIBRARY_ITEM");
        if (m_closeButtonText != null) m_closeButtonText.Text = TextData.GetText("UI_BUTTON_CLOSE");
        if (m_closeButton != null) m_closeButton.Clicked += OnClickCloseButton;
        var template = UILIWindowCell.RegisterTemplate();
        var book = DataManager.Instance?.UserLibraryItemData.LibraryItems;
        var order = BookOrder();
        for (int i = 0; i < order.Count + DummyIconNum; i++)
        {
            var cell = template.Instantiate(m_scrollViewContent?.Transform).GetComponent<UILIWindowCell>()!;
            BookLayout.PlaceCell(cell.GetComponent<UIRect>(), i);
            if (i < order.Count)
            {
                int id = order[i];
                var entry = book != null && book.TryGetValue(id, out var e) ? e : null;
                cell.Create(id, UILIWindowCell.IsUnlocked(entry), OnClickItemIconCallback);
                m_uiLIWinodwCellClasses.Add(cell);
            }
            else
            {
                cell.Create(0, false, null);
            }
        }
        BookLayout.FitContent(m_scrollViewContent, order.Count + DummyIconNum);
    }

    protected override void OnStart() => ChangeState(EState.Open);

    public void ChangeState(EState state)
    {
        m_state = state;
        switch (state)
        {
            case EState.Open: StartRoutine(Opening()); break;
            case EState.Close: StartRoutine(Closing()); break;
            case EState.ItemReturnEffect: StartRoutine(ItemReturnEffect(m_returnSerialNO)); break;
        }
    }

    public void Close() => ChangeState(EState.Close);

    private IEnumerator Opening()
    {
        m_uiHomeMenuAnimationClass?.Open();
        while (m_uiHomeMenuAnimationClass != null && m_uiHomeMenuAnimationClass.IsAnimation()) yield return null;
        m_state = EState.Show;
    }

    private IEnumerator Closing()
    {
        m_uiHomeMenuAnimationClass?.Hide();
        while (m_uiHomeMenuAnimationClass != null && m_uiHomeMenuAnimationClass.IsAnimation()) yield return null;
        Objects.Destroy(Owner);
    }

    public void OnClickCloseButton()
    {
        if (m_state != EState.Show) return;
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Cancel, 0f);
        Close();
    }

    public void OnClickItemIconCallback(int itemID, bool isUnlock, UILIWindowCell itemCellClass)
    {
        if (!isUnlock || ViewWindowClass != null) return;
        m_uiLIViewWindowClass = m_itemViewWindowPrefab?.Instantiate(null).GetComponent<UILIViewWindow>();
        m_uiLIViewWindowClass?.Open(itemID, OnCloseItemWindow);
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Touch, 0f);
    }

    public void OnCloseItemWindow(int returnSerialNO)
    {
        foreach (var cell in m_uiLIWinodwCellClasses)
        {
            cell.UpdateRewardBatchVisible();
            cell.UpdateStarIconVisible();
        }
        if (returnSerialNO <= 0) return;
        m_returnSerialNO = returnSerialNO;
        ChangeState(EState.ItemReturnEffect);
    }

    private IEnumerator ItemReturnEffect(int serialNO)
    {
        var record = DataManager.Instance?.UserData.m_itemBoxInfo.GetItemBoxUserItemData(serialNO);
        var item = record == null ? null : ItemData.GetItemInfoUser(record);
        var cell = item == null ? null : m_uiLIWinodwCellClasses.FirstOrDefault(c => c.ItemID == item.ID);
        if (item != null && cell?.GetComponent<UIRect>() is { } rect)
        {
            var effect = EffectManager.CreateLibraryItemIconMove(Game.IngameUI.EffectUGuiLibraryItemIconMove.EMode.Return, item, UIItemMenu.CanvasPoint(rect));
            while (effect.IsAlive()) yield return null;
        }
        m_state = EState.Show;
    }

    internal static void BuildTemplate(SceneObject root)
    {
        var grid = BookLayout.Grid(root, HomeLayers.ItemWindow + 10);
        root.AddComponent<UILIWindow>(w =>
        {
            w.m_windowTitleTexts = grid.Titles;
            w.m_scrollViewContent = grid.Content;
            w.m_uiHomeMenuAnimationClass = grid.Main.GetComponent<UIHomeMenuAnimation>();
            w.m_closeButton = grid.Close;
            w.m_closeButtonText = grid.CloseCaption;
        });
    }
}
