/*
 * Builds the scene objects of the item bag under a given root and wires them to a UIItemMenu
 * component. Build works in a single pass: canvas, exchange backdrop with its cancel button, strip
 * with a masked horizontal scroll view, counter, and a foot slot for the Ingame type. The
 * UIItemMenu component is added last, because its fields take the objects made in the earlier
 * steps.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;

namespace Game.IngameUI;

/// <summary>The bag's layout: the strip along the bottom, the counter, the foot slot and the exchange backdrop.</summary>
internal static class UIItemMenuTemplate
{
    /// <summary>
    /// Lower than the 400 that UIItemWindow declares, in keeping with the item window lying over
    /// the bag.
    /// </summary>
    public const int CanvasSortOrder = 300;
    /// <summary>
    /// The counter and the foot slot are placed from StripBottom + StripHeight (40 + 290 = 330), so
    /// changing either value moves them too.
    /// </summary>
    public const float StripBottom = 40f;
    public const float StripHeight = 290f;

    public static void Build(SceneObject root, UIItemMenu.EType type)
    {
        ItemIconArt.RegisterSprites();
        root.AddComponent<Canvas>(c => c.SortOrder = CanvasSortOrder);
        root.AddComponent<UIRect>(r => r.Stretch());

        var exchange = Objects.Create("ExchangeBG", root);
        exchange.AddComponent<UIImage>(i =>
        {
            // Works out to y 20 and height 370, a little lower and 80 taller than the strip, so
            // the backdrop shows around it.
            i.SetAnchor(new Vector2(0.5f, 0f), new Vector2(0f, StripBottom - 20f), new Vector2(1125f, StripHeight + 80f));
            i.Color = new Color(0.2f, 0.75f, 0.45f, 0.55f);
            i.Sprite = "UI/Common/Panel";
            i.Roundness = 0.2f;
        });
        var cancel = UIBuild.Button(exchange, "CancelButton", new Vector2(420f, StripHeight + 20f), new Vector2(220f, 90f), UIBuild.NoColor);
        cancel.Caption.Text = "×";
        cancel.Caption.FontKey = "EN";
        cancel.Caption.FontSize = 64f;

        var strip = Objects.Create("Strip", root);
        strip.AddComponent<UIImage>(i =>
        {
            i.SetAnchor(new Vector2(0.5f, 0f), new Vector2(0f, StripBottom), new Vector2(1125f, StripHeight));
            i.Color = new Color(0.16f, 0.12f, 0.1f, 0.75f);
            // The strip is only a background and must not catch pointer hits.
            i.RaycastTarget = false;
        });
        var viewport = Objects.Create("Viewport", strip);
        // This rect serves twice, as the shape the mask cuts to and as the viewport of the scroll
        // view, so it is invisible but still needed.
        var viewRect = viewport.AddComponent<UIImage>(i =>
        {
            i.SetAnchor(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(1125f, 250f));
            i.Color = Color.Clear;
        });
        viewport.AddComponent<UIMask>(m => m.ShowMaskGraphic = false);
        var content = Objects.Create("Content", viewport);
        var contentRect = content.AddComponent<UIRect>(r => r.SetAnchor(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(1125f, 250f)));
        viewport.AddComponent<UIScrollView>(s =>
        {
            s.Content = contentRect;
            s.Viewport = viewRect;
            s.Horizontal = true;
            s.Vertical = false;
        });

        var counter = UIItemIcon.Label(root, "ItemNum", Vector2.Zero, new Vector2(500f, 60f), 40f, Color.White, null, TextAnchor.MiddleLeft);
        // Label was given a zero position; this call sets the real one, from the bottom left
        // corner at y 340, 10 above the strip's 330.
        counter.SetAnchor(new Vector2(0f, 0f), new Vector2(30f, StripBottom + StripHeight + 10f), new Vector2(500f, 60f));

        // Both stay null unless the type is Ingame, so code that reads these fields of the menu
        // has to allow for null.
        UIRect? foot = null;
        UIText? footText = null;
        if (type == UIItemMenu.EType.Ingame)
        {
            var footCell = Objects.Create("ItemSlotFoot", root);
            foot = footCell.AddComponent<UIImage>(i =>
            {
                i.SetAnchor(new Vector2(1f, 0f), new Vector2(-30f, StripBottom + StripHeight + 70f), new Vector2(UIItemIcon.IconSize, UIItemIcon.IconSize));
                i.Sprite = UIItemIcon.TexturePath + ItemIconArt.EmptyCellName;
                i.RaycastTarget = false;
            });
            footText = UIItemIcon.Label(footCell, "Label", new Vector2(0f, 150f), new Vector2(320f, 56f), 36f, Color.White);
        }

        root.AddComponent<UIItemMenu>(m =>
        {
            m.m_type = type;
            m.m_exchangeBG = exchange;
            m.m_exchangeCancelButton = cancel.Button;
            m.m_content = contentRect;
            m.m_itemSlotFootImage = foot;
            m.m_itemSlotFootText = footText;
            m.m_itemNumText = counter;
        });
    }
}
