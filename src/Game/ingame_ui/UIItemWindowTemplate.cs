/*
 * Assembles the item window's object tree under a given root and ends by handing the finished
 * parts to a UIItemWindow component. Build works from the outside in: modal root, panel, paper,
 * then the texts and buttons on the paper. Frame makes the two grid containers that the buttons
 * are sorted into. No state is kept between calls; the link to the window's logic is the set of
 * fields filled in at the end.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;

namespace Game.IngameUI;

/// <summary>The item window's layout: a paper panel above the bag with the icon copy, texts and two button frames.</summary>
internal static class UIItemWindowTemplate
{
    public static readonly Color ActionColor = new(0.93f, 0.52f, 0.18f);
    public static readonly Color ShopColor = new(0.3f, 0.62f, 0.38f);

    public static void Build(SceneObject root)
    {
        ItemIconArt.RegisterSprites();
        UIBuild.ModalRoot(root, UIItemWindow.CanvasSortOrder, 0.35f);
        var panel = Objects.Create("Root", root);
        var paper = UIBuild.Window(panel, Vector2.Zero, new Vector2(1040f, 1000f));
        var panelRect = panel.GetComponent<UIRect>()!;
        // The place must be set before UIItemWindowAnimation is added below: that component
        // records the panel's position once, on its first enable, and returns to it on later
        // entries.
        panelRect.SetAnchor(new Vector2(0.5f, 0f), new Vector2(0f, 380f), new Vector2(1040f, 1000f));
        panel.AddComponent<UICanvasGroup>();
        panel.AddComponent<UIItemWindowAnimation>();

        var iconRoot = Objects.Create("ItemIconRoot", paper.Owner);
        iconRoot.AddComponent<UIRect>(r => { r.AnchoredPosition = new Vector2(-355f, 330f); r.SizeDelta = new Vector2(230f, 230f); });
        var name = UIBuild.Text(paper.Owner, "ItemName", new Vector2(130f, 380f), new Vector2(700f, 90f), 56f, UIBuild.Ink, TextAnchor.MiddleLeft);
        var power = UIBuild.Text(paper.Owner, "ItemPower", new Vector2(130f, 280f), new Vector2(700f, 80f), 44f, UIBuild.Ink, TextAnchor.MiddleLeft);
        // One text per language, indexed by the ELanguage value. The three lie on the same spot,
        // so they are meant to be shown one at a time.
        var descriptions = new UIText?[3];
        for (int i = 0; i < 3; i++)
        {
            var lang = (ZorSystem.ELanguage)i;
            var d = UIItemIcon.Label(paper.Owner, "Description" + lang, new Vector2(0f, 40f), new Vector2(940f, 300f), 40f, UIBuild.Ink, lang.ToString(), TextAnchor.UpperLeft);
            d.LineSpacing = 1.15f;
            descriptions[i] = d;
        }
        var price = UIBuild.Text(paper.Owner, "ItemPrice", new Vector2(330f, -150f), new Vector2(300f, 70f), 48f, UIBuild.Ink, TextAnchor.MiddleLeft);
        UIBuild.Circle(price.Owner, "PriceGold", new Vector2(-190f, 0f), 56f, new Color(1f, 0.82f, 0.2f));

        var actionFrame = Frame(paper.Owner, "ButtonFrame");
        var shopFrame = Frame(paper.Owner, "ShopButtonFrame");
        // Both arrays are indexed by EButtonType, with Max as their length, so a type added before
        // Max gets a button here without further change.
        var buttons = new UIButton?[(int)UIItemWindow.EButtonType.Max];
        var captions = new UIText?[(int)UIItemWindow.EButtonType.Max];
        for (int i = 0; i < buttons.Length; i++)
        {
            var type = (UIItemWindow.EButtonType)i;
            // The enum's order decides the frame: values from ShopBuy upwards go to the shop
            // frame, lower ones to the action frame.
            bool shop = type >= UIItemWindow.EButtonType.ShopBuy;
            var (button, caption) = UIBuild.Button(shop ? shopFrame : actionFrame, type + "Button", Vector2.Zero, new Vector2(300f, 110f), shop ? ShopColor : ActionColor);
            caption.FontSize = 44f;
            buttons[i] = button;
            captions[i] = caption;
        }
        var close = UIBuild.Button(panel, "CloseButton", new Vector2(470f, 470f), new Vector2(100f, 100f), UIBuild.Frame);
        close.Caption.Text = "×";
        close.Caption.FontKey = "EN";
        close.Caption.FontSize = 64f;
        root.AddComponent<UIItemWindow>(w =>
        {
            w.m_rootObject = panel;
            w.m_itemIconRootObject = iconRoot;
            w.m_buttonFrameRoot = actionFrame;
            w.m_shopButtonFrameRoot = shopFrame;
            w.m_itemNameText = name;
            w.m_itemPowerNumText = power;
            w.m_itemDescriptionText = descriptions;
            w.m_itemPriceText = price;
            w.m_buttons = buttons;
            w.m_buttonCaptions = captions;
            w.m_closeButton = close.Button;
        });
    }

    /// <summary>
    /// Both frames share one place below the paper's centre. Three columns need 3 × 300 + 2 × 20 =
    /// 940 of the 980 width, and two rows need 2 × 110 + 20 = 240 of the 250 height; a seventh
    /// button would overflow.
    /// </summary>
    private static SceneObject Frame(SceneObject parent, string name)
    {
        var frame = Objects.Create(name, parent);
        frame.AddComponent<UIRect>(r => { r.AnchoredPosition = new Vector2(0f, -340f); r.SizeDelta = new Vector2(980f, 250f); });
        frame.AddComponent<UIGridLayout>(g =>
        {
            g.CellSize = new Vector2(300f, 110f);
            g.Spacing = new Vector2(20f, 20f);
            g.Constraint = EGridConstraint.FixedColumnCount;
            g.ColumnCount = 3;
            g.CenterColumns = true;
        });
        return frame;
    }
}
