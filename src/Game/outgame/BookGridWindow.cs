using System.Collections;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;
using Game.Data;

namespace Game.Outgame;

/// <summary>
/// The grid window both books are: a title in the game language, the cells in book order followed by the empty
/// ones, a panel that slides in on start and out before the grid destroys itself, and a close button that acts
/// only while the grid is shown. The book names its own states; the base drives opening, showing and closing.
/// </summary>
public abstract class BookGridWindow<TState, TCell> : Component
    where TState : struct, Enum
    where TCell : BookWindowCell
{
    /// <summary>The empty cells added after the book's own.</summary>
    public const int DummyIconNum = 10;

    public UIRect? m_scrollViewContent;
    public UIText?[] m_windowTitleTexts = new UIText?[3];
    public UIHomeMenuAnimation? m_uiHomeMenuAnimationClass;
    public UIButton? m_closeButton;
    public UIText? m_closeButtonText;
    protected TState m_state;
    private readonly string m_titleTextKey;
    private readonly TState m_openState;
    private readonly TState m_showState;
    private readonly TState m_closeState;

    /// <summary>A grid titled by <paramref name="titleTextKey"/>, whose own states for sliding in, shown and sliding out are given.</summary>
    protected BookGridWindow(string titleTextKey, TState openState, TState showState, TState closeState)
    {
        m_titleTextKey = titleTextKey;
        m_openState = openState;
        m_showState = showState;
        m_closeState = closeState;
    }

    public TState State => m_state;
    public IReadOnlyList<TCell> Cells => CellClasses;

    /// <summary>The book's cells (not the empty ones), in grid order.</summary>
    protected abstract List<TCell> CellClasses { get; }

    /// <summary>Makes the cells, through <see cref="PlaceCells{TId}"/>.</summary>
    protected abstract void CreateCells();

    /// <summary>What a state of the book's own starts; the opening and closing ones are the base's.</summary>
    protected virtual void OnChangeState(TState state) { }

    protected override void OnCreate()
    {
        m_state = default;
        if (OutgameLayout.ShowDeviceLanguage(m_windowTitleTexts) is { } title) title.Text = TextData.GetText(m_titleTextKey);
        if (m_closeButtonText != null) m_closeButtonText.Text = TextData.GetText("UI_BUTTON_CLOSE");
        if (m_closeButton != null) m_closeButton.Clicked += OnClickCloseButton;
        CreateCells();
    }

    protected override void OnStart() => ChangeState(m_openState);

    public void ChangeState(TState state)
    {
        m_state = state;
        if (Is(state, m_openState)) StartRoutine(Opening());
        else if (Is(state, m_closeState)) StartRoutine(Closing());
        else OnChangeState(state);
    }

    public void Close() => ChangeState(m_closeState);

    public void OnClickCloseButton()
    {
        if (!Is(m_state, m_showState)) return;
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Cancel, 0f);
        Close();
    }

    protected static bool Is(TState a, TState b) => EqualityComparer<TState>.Default.Equals(a, b);

    /// <summary>
    /// One cell from the template for each id in order, filled by <paramref name="fill"/> and kept; then the empty
    /// cells, filled by <paramref name="empty"/> and not kept. The content grows to scroll to the last row.
    /// </summary>
    protected void PlaceCells<TId>(Template template, IReadOnlyList<TId> order, Action<TCell, TId> fill, Action<TCell> empty)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(order);
        ArgumentNullException.ThrowIfNull(fill);
        ArgumentNullException.ThrowIfNull(empty);
        int count = order.Count + DummyIconNum;
        for (int i = 0; i < count; i++)
        {
            var cell = template.Instantiate(m_scrollViewContent?.Transform).GetComponent<TCell>()!;
            BookLayout.PlaceCell(cell.GetComponent<UIRect>(), i);
            if (i < order.Count)
            {
                fill(cell, order[i]);
                CellClasses.Add(cell);
            }
            else
            {
                empty(cell);
            }
        }
        BookLayout.FitContent(m_scrollViewContent, count);
    }

    /// <summary>After a detail has closed: every cell draws its badge and stars again.</summary>
    protected void RefreshCells()
    {
        foreach (var cell in CellClasses)
        {
            cell.UpdateRewardBatchVisible();
            cell.UpdateStarIconVisible();
        }
    }

    /// <summary>
    /// A detail for a tapped cell: only for an unlocked one, and only while no detail of this grid is open (a tap
    /// that reaches the grid under an open detail does nothing). The detail stands at the scene origin, unparented.
    /// </summary>
    protected static TView? NewViewWindow<TView>(Template? prefab, bool isUnlock, TView? open) where TView : Component
    {
        if (!isUnlock || open.IsAlive()) return null;
        return prefab?.Instantiate(null).GetComponent<TView>();
    }

    private IEnumerator Opening()
    {
        m_uiHomeMenuAnimationClass?.Open();
        while (m_uiHomeMenuAnimationClass != null && m_uiHomeMenuAnimationClass.IsAnimation()) yield return null;
        m_state = m_showState;
    }

    private IEnumerator Closing()
    {
        m_uiHomeMenuAnimationClass?.Hide();
        while (m_uiHomeMenuAnimationClass != null && m_uiHomeMenuAnimationClass.IsAnimation()) yield return null;
        Objects.Destroy(Owner);
    }

    /// <summary>The grid window's template: the shared layout bound to a grid of type <typeparamref name="TGrid"/>.</summary>
    protected static void BuildGridTemplate<TGrid>(SceneObject root) where TGrid : BookGridWindow<TState, TCell>, new()
    {
        ArgumentNullException.ThrowIfNull(root);
        var grid = BookLayout.Grid(root, HomeLayers.ItemWindow + 10);
        root.AddComponent<TGrid>(w =>
        {
            w.m_windowTitleTexts = grid.Titles;
            w.m_scrollViewContent = grid.Content;
            w.m_uiHomeMenuAnimationClass = grid.Main.GetComponent<UIHomeMenuAnimation>();
            w.m_closeButton = grid.Close;
            w.m_closeButtonText = grid.CloseCaption;
        });
    }
}
