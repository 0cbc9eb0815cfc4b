using System.Numerics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;

namespace Game.Outgame;

/// <summary>
/// Builders of the home windows' templates: the window's own canvas and the panels that the
/// window base slides and fades, so every window moves the same way.
/// </summary>
internal static class HomeWindowLayout
{
    public static readonly Vector3 MainSlide = new(0f, -240f, 0f);
    public static readonly Vector3 HeaderSlide = new(0f, 420f, 0f);
    public static readonly Vector3 FooterSlide = new(0f, -420f, 0f);

    /// <summary>The window's canvas, covering the screen.</summary>
    public static Canvas Root(SceneObject root, int sortOrder)
    {
        var canvas = root.AddComponent<Canvas>(c => c.SortOrder = sortOrder);
        root.AddComponent<UIRect>(r => r.Stretch());
        return canvas;
    }

    /// <summary>
    /// The main panel: covers the screen and takes every touch (a dimmed backdrop when dim is
    /// above 0), slides up into place and fades in with the window.
    /// </summary>
    public static SceneObject MainPanel(SceneObject root, float dim, Vector3? slide = null)
    {
        var o = UIBuild.Child(root, "Main");
        o.AddComponent<UIImage>(i => { i.Stretch(); i.Color = new Color(0f, 0f, 0f, dim); });
        o.AddComponent<UICanvasGroup>();
        o.AddComponent<UIHomeMenuAnimation>(a =>
        {
            a.m_type = UIHomeMenuAnimation.EType.Main;
            a.m_movingDistance = slide ?? MainSlide;
        });
        return o;
    }

    /// <summary>A header (anchored at the top) or footer (at the bottom) panel that slides in from off screen.</summary>
    public static SceneObject EdgePanel(SceneObject root, bool header, float offset, float height)
    {
        var o = UIBuild.Child(root, header ? "Header" : "Footer");
        var anchor = new Vector2(0.5f, header ? 1f : 0f);
        o.AddComponent<UIRect>(r => r.SetAnchor(anchor, new Vector2(0f, header ? -offset : offset), new Vector2(1125f, height)));
        o.AddComponent<UIHomeMenuAnimation>(a =>
        {
            a.m_type = header ? UIHomeMenuAnimation.EType.Header : UIHomeMenuAnimation.EType.Footer;
            a.m_movingDistance = header ? HeaderSlide : FooterSlide;
        });
        return o;
    }

    /// <summary>A framed paper window inside a panel; returns the paper.</summary>
    public static SceneObject Paper(SceneObject panel, Vector2 position, Vector2 size) =>
        UIBuild.Window(UIBuild.Child(panel, "Window"), position, size).Owner;

    /// <summary>A window's title on a ribbon at the top edge of its paper.</summary>
    public static TextEx Title(SceneObject paper, Vector2 paperSize)
    {
        var ribbon = UIBuild.Box(paper, "TitleRibbon", new Vector2(0f, paperSize.Y / 2f - 10f), new Vector2(Math.Min(760f, paperSize.X - 80f), 120f), UIBuild.Frame, 0.5f);
        ribbon.Sprite = "UI/Common/Panel";
        var text = UIBuild.Text(ribbon.Owner, "TitleText", Vector2.Zero, new Vector2(Math.Min(720f, paperSize.X - 120f), 110f), 56f, Color.White);
        text.BestFit = true;
        text.BestFitMaxSize = 56f;
        return text;
    }

    public static (UIButton Button, TextEx Caption) CloseButton(SceneObject parent, Vector2 position) =>
        UIBuild.Button(parent, "CloseButton", position, new Vector2(420f, 130f), UIBuild.NoColor);

    /// <summary>A vertically scrolling list inside a panel: viewport, content and the wheel.</summary>
    public static UIRect ScrollList(SceneObject parent, Vector2 position, Vector2 viewSize, out SceneObject content)
    {
        var view = UIBuild.Child(parent, "ScrollView");
        view.AddComponent<UIImage>(i => { i.AnchoredPosition = position; i.SizeDelta = viewSize; i.Color = Color.Clear; });
        view.AddComponent<UIMask>(m => m.ShowMaskGraphic = false);
        content = UIBuild.Child(view, "Content");
        var contentRect = content.AddComponent<UIRect>(r => r.SetAnchor(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(viewSize.X, viewSize.Y)));
        view.AddComponent<UIScrollView>(s => { s.Content = contentRect; s.Vertical = true; s.Horizontal = false; });
        view.AddComponent<UIWheelScroll>();
        return contentRect;
    }
}
