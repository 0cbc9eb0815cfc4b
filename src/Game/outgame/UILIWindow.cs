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
public sealed class UILIWindow : BookGridWindow<UILIWindow.EState, UILIWindowCell>
{
    public enum EState { None = 0, Open = 1, Show = 2, ItemReturnEffect = 3, Close = 4 }

    public const string PrefabPath = "UI/Home/HomeMenuBook/UI_LI_Window";

    public Template? m_itemViewWindowPrefab;
    public UIImage? m_effectMaskImage;
    private readonly List<UILIWindowCell> m_uiLIWinodwCellClasses = new();
    private UILIViewWindow? m_uiLIViewWindowClass;
    private int m_returnSerialNO;

    public UILIWindow() : base("UI_WINDOW_TITLE_LIBRARY_ITEM", EState.Open, EState.Show, EState.Close) { }

    public UILIViewWindow? ViewWindowClass => m_uiLIViewWindowClass.IsAlive() ? m_uiLIViewWindowClass : null;

    protected override List<UILIWindowCell> CellClasses => m_uiLIWinodwCellClasses;

    public static Template RegisterTemplate() => Templates.Get(PrefabPath) ?? Templates.Register(PrefabPath, BuildTemplate);

    /// <summary>The book table's item ids by sort key (equal keys in table order).</summary>
    public static List<int> BookOrder() =>
        LibraryItemData.GetLibraryItemInfos().OrderBy(r => r.m_sortKey).Select(r => r.m_itemID).ToList();

    protected override void OnCreate()
    {
        m_returnSerialNO = 0;
        m_effectMaskImage?.Owner.SetActive(false);
        base.OnCreate();
    }

    protected override void CreateCells()
    {
        m_itemViewWindowPrefab ??= UILIViewWindow.RegisterTemplate();
        PlaceCells(UILIWindowCell.RegisterTemplate(), BookOrder(),
            (cell, id) => cell.Create(id, UILIWindowCell.IsUnlocked(UILIViewWindow.Entry(id)), OnClickItemIconCallback),
            cell => cell.Create(0, false, null));
    }

    protected override void OnChangeState(EState state)
    {
        if (state == EState.ItemReturnEffect) StartRoutine(ItemReturnEffect(m_returnSerialNO));
    }

    public void OnClickItemIconCallback(int itemID, bool isUnlock, UILIWindowCell itemCellClass)
    {
        if (NewViewWindow(m_itemViewWindowPrefab, isUnlock, m_uiLIViewWindowClass) is not { } view) return;
        m_uiLIViewWindowClass = view;
        view.Open(itemID, OnCloseItemWindow);
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Touch, 0f);
    }

    public void OnCloseItemWindow(int returnSerialNO)
    {
        RefreshCells();
        if (returnSerialNO <= 0) return;
        m_returnSerialNO = returnSerialNO;
        ChangeState(EState.ItemReturnEffect);
    }

    /// <summary>A copy of the taken item's icon slides out of its cell; the grid is shown again once it has gone.</summary>
    private IEnumerator ItemReturnEffect(int serialNO)
    {
        var record = DataManager.Instance?.UserData.m_itemBoxInfo.GetItemBoxUserItemData(serialNO);
        var item = record == null ? null : ItemData.GetItemInfoUser(record);
        var cell = item == null ? null : m_uiLIWinodwCellClasses.FirstOrDefault(c => c.ItemID == item.ID);
        if (item != null && cell?.GetComponent<UIRect>() is { } rect)
        {
            var effect = EffectManager.CreateLibraryItemIconMove(EffectUGuiLibraryItemIconMove.EMode.Return, item, UIItemMenu.CanvasPoint(rect));
            while (effect.IsAlive()) yield return null;
        }
        m_state = EState.Show;
    }

    internal static void BuildTemplate(SceneObject root) => BuildGridTemplate<UILIWindow>(root);
}
