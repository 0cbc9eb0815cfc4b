using System.Collections;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;
using Game.Data;

namespace Game.Outgame;

/// <summary>The monster book's grid: every implemented species in book order, then ten empty cells; an unlocked cell opens its detail.</summary>
public sealed class UILMWindow : Component
{
    public enum EState { None = 0, Open = 1, Show = 2, Close = 3 }

    public const int DummyIconNum = 10;
    public const string PrefabPath = "UI/Home/HomeMenuBook/UI_LM_Window";

    public UIRect? m_scrollViewContent;
    public Template? m_monsterWindowPrefab;
    public UIText?[] m_windowTitleTexts = new UIText?[3];
    public UIHomeMenuAnimation? m_uiHomeMenuAnimationClass;
    public UIButton? m_closeButton;
    public UIText? m_closeButtonText;
    private EState m_state = EState.None;
    private readonly List<UILMWindowCell> m_uiLMWindowCellClasses = new();
    private UILMViewWindow? m_uiLMViewWindowClass;

    public EState State => m_state;
    public IReadOnlyList<UILMWindowCell> Cells => m_uiLMWindowCellClasses;
    public UILMViewWindow? ViewWindowClass => m_uiLMViewWindowClass.IsAlive() ? m_uiLMViewWindowClass : null;

    public static Template RegisterTemplate() => Templates.Get(PrefabPath) ?? Templates.Register(PrefabPath, BuildTemplate);

    /// <summary>The species ids 1 to the last implemented one, in book number order (equal numbers in id order).</summary>
    public static List<EMonster> BookOrder() =>
        Enumerable.Range(1, ConfigData.ImplimentsMonsterIDMax).Select(i => (EMonster)i)
            .OrderBy(id => MonsterData.GetMonsterInfo(id)?.m_no ?? int.MaxValue).ToList();

    protected override void OnCreate()
    {
        m_state = EState.None;
        m_monsterWindowPrefab ??= UILMViewWindow.RegisterTemplate();
        if (OutgameLayout.ShowDeviceLanguage(m_windowTitleTexts) is { } title) title.Text = TextData.GetText("UI_WINDOW_TITLE_LIBRARY_MONSTER");
        if (m_closeButtonText != null) m_closeButtonText.Text = TextData.GetText("UI_BUTTON_CLOSE");
        if (m_closeButton != null) m_closeButton.Clicked += OnClickCloseButton;
        var template = UILMWindowCell.RegisterTemplate();
        var book = DataManager.Instance?.UserMonsterData;
        var order = BookOrder();
        for (int i = 0; i < order.Count + DummyIconNum; i++)
        {
            var cell = template.Instantiate(m_scrollViewContent?.Transform).GetComponent<UILMWindowCell>()!;
            BookLayout.PlaceCell(cell.GetComponent<UIRect>(), i);
            if (i < order.Count)
            {
                var id = order[i];
                bool unlocked = book != null && (int)id < book.Monsters.Length && book.Monsters[(int)id].killed > 0;
                cell.Create(id, unlocked, OnClickMonsterIconCallback);
                m_uiLMWindowCellClasses.Add(cell);
            }
            else
            {
                cell.Create(EMonster.INVALID, false, null);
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

    public void OnClickMonsterIconCallback(EMonster monsterID, bool isUnlock, UILMWindowCell cellClass)
    {
        // one detail at a time: a tap that reaches the grid under an open detail does nothing
        if (!isUnlock || ViewWindowClass != null) return;
        m_uiLMViewWindowClass = m_monsterWindowPrefab?.Instantiate(null).GetComponent<UILMViewWindow>();
        m_uiLMViewWindowClass?.Open(monsterID, OnCloseMonsterWindow);
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Touch, 0f);
    }

    public void OnCloseMonsterWindow()
    {
        foreach (var cell in m_uiLMWindowCellClasses)
        {
            cell.UpdateRewardBatchVisible();
            cell.UpdateStarIconVisible();
        }
    }

    internal static void BuildTemplate(SceneObject root)
    {
        var grid = BookLayout.Grid(root, HomeLayers.ItemWindow + 10);
        root.AddComponent<UILMWindow>(w =>
        {
            w.m_windowTitleTexts = grid.Titles;
            w.m_scrollViewContent = grid.Content;
            w.m_uiHomeMenuAnimationClass = grid.Main.GetComponent<UIHomeMenuAnimation>();
            w.m_closeButton = grid.Close;
            w.m_closeButtonText = grid.CloseCaption;
        });
    }
}
