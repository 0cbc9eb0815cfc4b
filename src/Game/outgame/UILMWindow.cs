/*
 * Builds the monster book's grid and opens the detail window for a clicked cell. CreateCells gives
 * BookOrder's species and the cell template to the base's PlaceCells, with one callback for
 * species cells and one for blanks. A click creates the detail through NewViewWindow, and closing
 * that detail calls RefreshCells, so stars claimed there show up in the grid.
 */
using Engine.SceneGraph;
using Game.App;
using Game.Data;

namespace Game.Outgame;

/// <summary>The monster book's grid: every implemented species in book order, then ten empty cells; an unlocked cell opens its detail.</summary>
public sealed class UILMWindow : BookGridWindow<UILMWindow.EState, UILMWindowCell>
{
    public enum EState { None = 0, Open = 1, Show = 2, Close = 3 }

    public const string PrefabPath = "UI/Home/HomeMenuBook/UI_LM_Window";

    public Template? m_monsterWindowPrefab;
    private readonly List<UILMWindowCell> m_uiLMWindowCellClasses = new();
    private UILMViewWindow? m_uiLMViewWindowClass;

    public UILMWindow() : base("UI_WINDOW_TITLE_LIBRARY_MONSTER", EState.Open, EState.Show, EState.Close) { }

    public UILMViewWindow? ViewWindowClass => m_uiLMViewWindowClass.IsAlive() ? m_uiLMViewWindowClass : null;

    protected override List<UILMWindowCell> CellClasses => m_uiLMWindowCellClasses;

    public static Template RegisterTemplate() => Templates.Get(PrefabPath) ?? Templates.Register(PrefabPath, BuildTemplate);

    /// <summary>The species ids 1 to the last implemented one, in book number order (equal numbers in id order).</summary>
    public static List<EMonster> BookOrder() =>
        Enumerable.Range(1, ConfigData.ImplimentsMonsterIDMax).Select(i => (EMonster)i)
            .OrderBy(id => MonsterData.GetMonsterInfo(id)?.m_no ?? int.MaxValue).ToList();

    /// <summary>
    /// A species is unlocked by at least one kill. The length check covers a user table shorter
    /// than the implemented range; no lower check is needed because BookOrder starts at id 1.
    /// </summary>
    protected override void CreateCells()
    {
        m_monsterWindowPrefab ??= UILMViewWindow.RegisterTemplate();
        var book = DataManager.Instance?.UserMonsterData;
        PlaceCells(UILMWindowCell.RegisterTemplate(), BookOrder(),
            (cell, id) => cell.Create(id, book != null && (int)id < book.Monsters.Length && book.Monsters[(int)id].killed > 0, OnClickMonsterIconCallback),
            cell => cell.Create(EMonster.INVALID, false, null));
    }

    public void OnClickMonsterIconCallback(EMonster monsterID, bool isUnlock, UILMWindowCell cellClass)
    {
        // A null result means no window is to be opened, so the click ends without a sound; the
        // current detail is passed along for that decision.
        if (NewViewWindow(m_monsterWindowPrefab, isUnlock, m_uiLMViewWindowClass) is not { } view) return;
        m_uiLMViewWindowClass = view;
        view.Open(monsterID, OnCloseMonsterWindow);
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Touch, 0f);
    }

    public void OnCloseMonsterWindow() => RefreshCells();

    internal static void BuildTemplate(SceneObject root) => BuildGridTemplate<UILMWindow>(root);
}
