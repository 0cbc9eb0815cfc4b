using System.Numerics;
using Engine.Assets;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;
using Game.Data;

namespace Game.Outgame;

/// <summary>
/// A shop window over whatever screen opened it: the status bar is lifted over the window while it
/// is open and put back as it was on close; destroyed when closed.
/// </summary>
public abstract class UIShopWindowBase : UIHomeMenuBase, IShopWindow
{
    private static readonly Vector2 s_paperSize = new(1000f, 1700f);

    public UIText? m_titleText;
    public UIButton? m_closeButton;
    public UIText? m_closeButtonText;
    private UIUserStatusManager.DispStatusInfo m_oldUIUserStatusDispStatusInfo = UIUserStatusManager.DispStatusInfo.ResetValue;

    protected abstract string TitleKey { get; }

    protected virtual bool CanClose => m_baseState == EBaseState.Show;

    /// <summary>
    /// A new window from the common template, opened at once over a screen of order
    /// <paramref name="overOrder"/> (see <see cref="OpenOver"/>); null while there is no template.
    /// </summary>
    protected static T? OpenNew<T>(ResourceManager.ECommonPrefab prefab, int overOrder) where T : UIShopWindowBase
    {
        var shop = ResourceManager.Instance?.GetCommonPrefab(prefab)
            ?.Instantiate(null, Vector3.Zero, Quaternion.Identity).GetComponent<T>();
        shop?.OpenOver(overOrder);
        return shop;
    }

    /// <summary>No screen to draw over: the window keeps its own layer.</summary>
    public const int OverNothing = int.MinValue;

    /// <summary>
    /// Opens the window; when its own layer would draw under the screen that opened it (of order
    /// <paramref name="overOrder"/>), it moves just above that screen first, so the status bar it
    /// lifts follows it there.
    /// </summary>
    public void OpenOver(int overOrder)
    {
        if (m_canvas != null && overOrder != OverNothing && m_canvas.SortOrder <= overOrder) m_canvas.SortOrder = overOrder + OverOpenerGap;
        Open();
    }

    /// <summary>Room between an opener and a shop drawn over it, for the bar just above the shop.</summary>
    public const int OverOpenerGap = 10;

    /// <summary>The draw order of the screen a control belongs to: its nearest canvas; <see cref="OverNothing"/> without one.</summary>
    public static int OrderOf(Engine.SceneGraph.Component? opener) =>
        opener?.GetComponentInParent<Canvas>()?.SortOrder ?? OverNothing;

    /// <summary>The window's template, registered on first use.</summary>
    protected static Template RegisterTemplate(string path, Action<SceneObject> build) =>
        Resources.IsRegistered(path) ? Templates.Get(path)! : Templates.Register(path, build);

    protected override void OnCreate()
    {
        base.OnCreate();
        if (m_titleText != null) m_titleText.Text = TextData.GetText(TitleKey);
        if (m_closeButtonText != null) m_closeButtonText.Text = TextData.GetText("UI_BUTTON_CLOSE");
        if (m_closeButton != null) m_closeButton.Clicked += OnClickCloseButton;
    }

    public override void Open()
    {
        base.Open();
        m_oldUIUserStatusDispStatusInfo = StatusBarLift.OverShop(CanvasSortOrder);
    }

    public void OnClickCloseButton()
    {
        if (!CanClose) return;
        Close(true);
        StatusBarLift.Restore(m_oldUIUserStatusDispStatusInfo);
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Cancel, 0f);
    }

    /// <summary>The shop's frame (dimmed panel, paper, title, close button) around the cells <paramref name="fill"/> puts on the paper.</summary>
    protected static void BuildFrame<T>(SceneObject root, Action<SceneObject> fill) where T : UIShopWindowBase, new()
    {
        var canvas = HomeWindowLayout.Root(root, HomeLayers.Shop);
        var main = HomeWindowLayout.MainPanel(root, 0.6f);
        var paper = HomeWindowLayout.Paper(main, new Vector2(0f, -160f), s_paperSize);
        var title = HomeWindowLayout.Title(paper, s_paperSize);
        fill(paper);
        var close = HomeWindowLayout.CloseButton(paper, new Vector2(0f, -s_paperSize.Y / 2f + 110f));
        root.AddComponent<T>(w =>
        {
            w.m_canvas = canvas;
            w.m_mainRootObject = main;
            w.m_titleText = title;
            w.m_closeButton = close.Button;
            w.m_closeButtonText = close.Caption;
        });
    }
}
