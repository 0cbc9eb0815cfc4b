/*
 * Registers one builder that makes a camera and a canvas in code, then four independent sections:
 * buttons, paragraphs, a scroll list and a grid of easing plots. The sections share only the
 * canvas root and are laid out by fixed coordinates, so resizing one means checking its
 * neighbours. Elements come from the Image and Text helpers, which go through Add and return the
 * component; its object is reached by Owner. After the build, two small components keep the
 * picture moving: one scrolls the background and one replays a button's shine.
 */
using System.Numerics;
using Engine.Tweening;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace Game.Checks;

/// <summary>
/// The interface widgets on one screen for the window check: buttons, a nine-slice panel,
/// paragraphs in the three languages with tags, a 50-row scroll list and every easing curve as
/// the tween engine samples it.
/// </summary>
public static class GalleryScene
{
    public const string Name = "GallerySmoke";

    private static readonly Color Ink = new(0.08f, 0.09f, 0.12f);
    private static readonly Color Paper = new(0.96f, 0.94f, 0.88f);
    private static readonly Color Accent = new(0.23f, 0.47f, 0.85f);

    /// <summary>
    /// The same key goes to the registry, which maps it to the builder, and to the smoke list, so
    /// the two cannot drift apart.
    /// </summary>
    public static void Register()
    {
        SceneRegistry.Register(Name, Build);
        SmokeScenes.List(Name);
    }

    private static void Build(Scene scene)
    {
        var cam = scene.Create("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>(c => c.BackgroundColor = new Color(0.12f, 0.14f, 0.19f));

        var root = scene.Create("Canvas");
        root.AddComponent<Canvas>(c => c.MatchWidthOrHeight = 0f);
        root.AddComponent<UIRect>(r => r.Stretch());

        var bg = Image(root, "Background", null, new Color(0.14f, 0.17f, 0.23f));
        bg.Stretch();
        bg.Sprite = "UI/Common/StripeBackground";
        bg.RaycastTarget = false;
        // The scroller looks up the image on its own object each frame, so it has to sit on the
        // background itself, not on the canvas.
        bg.Owner.AddComponent<BackgroundScroll>();

        var title = Text(root, "Title", "Interface gallery", "EN", 64, TextAnchor.MiddleLeft, Color.White);
        // The left margin of 40 and the right edge of 1085 (40 + 1045) are repeated below: the
        // scroll list ends at 630 + 455 and the easing grid at 40 + 1045.
        TopLeft(title, 40, 30, 1045, 100);

        BuildButtons(root);
        BuildParagraphs(root);
        BuildScrollList(root);
        BuildEaseGrid(root);
    }

    /// <summary>
    /// Labels and colours are paired by index, and the two special cases below go by index as well,
    /// so reordering the labels moves the shine and the disabled state to other buttons.
    /// </summary>
    private static void BuildButtons(SceneObject root)
    {
        string[] labels = { "OK", "Cancel", "Disabled" };
        Color[] colors = { Accent, new Color(0.8f, 0.3f, 0.3f), Accent };
        for (int i = 0; i < labels.Length; i++)
        {
            var b = Image(root, "Button " + labels[i], "UI/Common/Button", colors[i]);
            b.ImageType = EImageType.Sliced;
            // A step of 355 for a width of 330 leaves gaps of 25: the buttons start at 40, 395 and
            // 750, and the last ends at 1080.
            TopLeft(b, 40 + i * 355, 150, 330, 110);
            var caption = Text(b.Owner, "Caption", labels[i], "EN", 48, TextAnchor.MiddleCenter, Color.White);
            caption.Stretch();
            var button = b.Owner.AddComponent<UIButton>();
            // This button has the same tint as the first one, so a difference in their look comes
            // from the disabled state and not from the colour passed in.
            if (i == 2) button.Interactable = false;
            if (i == 0)
            {
                // Both components go on the same object because ShineAgain finds the shine with
                // GetComponent.
                b.Owner.AddComponent<UIShine>();
                b.Owner.AddComponent<ShineAgain>();
            }
        }
    }

    /// <summary>
    /// Stacks three blocks in the left column: the panel covers 300 to 940 from the top, the
    /// English text 980 to 1280 and the Vietnamese text 1300 to 1600, just above the easing grid at
    /// 1620.
    /// </summary>
    private static void BuildParagraphs(SceneObject root)
    {
        var panel = Image(root, "Panel", "UI/Common/PanelFrame", Paper);
        panel.ImageType = EImageType.Sliced;
        TopLeft(panel, 40, 300, 560, 640);
        var jp = Text(panel.Owner, "Japanese", "迷宮の奥には、古い宝箱が眠っている。「勇者よ、進め！」と声が聞こえた。ちょっと待って、まだ準備ができていない…。", "JP", 44, TextAnchor.UpperLeft, Ink);
        jp.Stretch();
        // Once stretched, the size is relative to the parent, so -70 insets the text: a panel of
        // 560 by 640 leaves 490 by 570 for the lines. It must follow Stretch, which sets up that
        // relation.
        jp.SizeDelta = new Vector2(-70, -70);
        jp.LineSpacing = 1.1f;
        jp.Owner.AddComponent<JapaneseLineBreakText>();

        var en = Text(root, "English",
            "Defeat the <color=#E04040>dragon</color> to earn <size=60>1,500</size> gold and a <color=#40A0FF>blue key</color>.",
            "EN", 44, TextAnchor.UpperLeft, Color.White);
        TopLeft(en, 40, 980, 560, 300);

        // The number is formatted first and then joined in between the size tags, so the tag
        // parser meets the finished digits and separators.
        var vn = Text(root, "Vietnamese",
            "Hãy đánh bại <color=#FFD040>rồng lửa</color> để nhận <size=60>" + UIFormat.Number(2500) + "</size> vàng và chìa khóa.",
            "VN", 44, TextAnchor.UpperLeft, new Color(0.85f, 1f, 0.85f));
        TopLeft(vn, 40, 1300, 560, 300);
    }

    private static void BuildScrollList(SceneObject root)
    {
        var frame = Image(root, "Scroll", "UI/Common/Panel", new Color(0.2f, 0.23f, 0.3f));
        frame.ImageType = EImageType.Sliced;
        TopLeft(frame, 630, 300, 455, 1300);
        frame.Owner.AddComponent<UIMask>();

        // The content hangs from the frame's top edge and follows its width less 30. Its height
        // starts at 0 because the vertical layout below fits it to the rows.
        var content = Add<UIRect>(frame.Owner, "Content", r =>
        {
            r.AnchorMin = new Vector2(0, 1);
            r.AnchorMax = new Vector2(1, 1);
            r.Pivot = new Vector2(0.5f, 1);
            r.SizeDelta = new Vector2(-30, 0);
            // start a little scrolled so the mask's cut shows at the top
            r.AnchoredPosition = new Vector2(0, 70);
        });
        content.Owner.AddComponent<UIVerticalLayout>(l => { l.Spacing = 8; l.Padding = new UIPadding(0, 0, 12, 12); l.FitHeight = true; });
        // Fifty rows of 100 with 49 gaps of 8 come to 5392 units before padding, far more than the
        // frame's 1300, so there is plenty to scroll and to mask.
        for (int i = 1; i <= 50; i++)
        {
            var row = Image(content.Owner, $"Row {i}", "UI/Common/Panel", i % 2 == 0 ? new Color(0.3f, 0.34f, 0.44f) : new Color(0.26f, 0.3f, 0.4f));
            row.ImageType = EImageType.Sliced;
            row.SizeDelta = new Vector2(400, 100);
            var label = Text(row.Owner, "Label", $"Row {i}", "EN", 44, TextAnchor.MiddleLeft, Color.White);
            label.Stretch();
            label.SizeDelta = new Vector2(-40, 0);
            var value = Text(row.Owner, "Value", UIFormat.Number(i * 1250L), "EN", 40, TextAnchor.MiddleRight, new Color(1f, 0.85f, 0.4f));
            value.Stretch();
            value.SizeDelta = new Vector2(-40, 0);
            row.Owner.AddComponent<UIButton>();
        }
        // The bar is a child of the frame and not of the content, so it stays put while the rows
        // move. It spans the frame's height less 24.
        var bar = Image(frame.Owner, "Scrollbar", null, new Color(0, 0, 0, 0.3f));
        bar.AnchorMin = new Vector2(1, 0);
        bar.AnchorMax = Vector2.One;
        bar.Pivot = new Vector2(1, 0.5f);
        bar.SizeDelta = new Vector2(22, -24);
        var handle = Image(bar.Owner, "Handle", "UI/Common/Panel", new Color(1, 1, 1, 0.7f));
        handle.ImageType = EImageType.Sliced;
        var scrollbar = bar.Owner.AddComponent<UIScrollbar>(s => s.Handle = handle);
        // Wired last, because the view needs both the finished content and the scrollbar with its
        // handle.
        frame.Owner.AddComponent<UIScrollView>(s => { s.Content = content; s.VerticalScrollbar = scrollbar; });
    }

    private static void BuildEaseGrid(SceneObject root)
    {
        var grid = Image(root, "Easings", "UI/Common/Panel", new Color(0.1f, 0.12f, 0.16f));
        grid.ImageType = EImageType.Sliced;
        TopLeft(grid, 40, 1620, 1045, 800);
        // Five cells of 200, four gaps of 6 and 20 of side padding take 1044 of the panel's 1045
        // units, so a wider cell or gap no longer fits.
        grid.Owner.AddComponent<UIGridLayout>(g =>
        {
            g.CellSize = new Vector2(200, 108);
            g.Spacing = new Vector2(6, 6);
            g.Padding = new UIPadding(10, 10, 10, 8);
            g.Constraint = EGridConstraint.FixedColumnCount;
            g.ColumnCount = 5;
        });
        // Cells follow the enum, so an easing added there gets a plot without a change here.
        foreach (var ease in Enum.GetValues<EEase>())
        {
            var cell = Add<UIRect>(grid.Owner, ease.ToString(), r => r.SizeDelta = new Vector2(200, 108));
            var label = Text(cell.Owner, "Name", ease.ToString(), "EN", 27, TextAnchor.UpperLeft, new Color(0.8f, 0.85f, 0.95f));
            label.AnchorMin = new Vector2(0, 1);
            label.AnchorMax = Vector2.One;
            label.Pivot = new Vector2(0, 1);
            label.SizeDelta = new Vector2(0, 32);
            PlotEase(cell.Owner, ease);
        }
    }

    /// <summary>Dots where a real tween of 0 → 1 with this ease stands at evenly spaced times.</summary>
    private static void PlotEase(SceneObject cell, EEase ease)
    {
        // These are intervals, not dots: the loop includes both ends and draws 25.
        const int samples = 24;
        const float w = 180f, h = 50f, left = 10f, bottom = 12f;
        var axis = Image(cell, "Axis", null, new Color(1, 1, 1, 0.15f));
        axis.AnchorMin = axis.AnchorMax = axis.Pivot = Vector2.Zero;
        axis.AnchoredPosition = new Vector2(left, bottom);
        axis.SizeDelta = new Vector2(w, 2);
        // The lower line marks value 0 and this one value 1. Nothing clamps the dots, so an easing
        // that overshoots shows above it: a value of 1.1 lands at 67, over the line at 62.
        var top = Image(cell, "Top", null, new Color(1, 1, 1, 0.15f));
        top.AnchorMin = top.AnchorMax = top.Pivot = Vector2.Zero;
        top.AnchoredPosition = new Vector2(left, bottom + h);
        top.SizeDelta = new Vector2(w, 2);
        float value = 0f;
        // The setter writes into the local variable that the loop reads. With a duration of 1, a
        // time in seconds is also the fraction of the tween.
        var tween = Tweens.To(() => 0f, v => value = v, 1f, 1f).SetEase(ease);
        // Paused so that only the GotoTime calls below move it.
        tween.Pause();
        for (int i = 0; i <= samples; i++)
        {
            float t = (float)i / samples;
            tween.GotoTime(t);
            var dot = Image(cell, "Dot", "UI/Common/Circle", new Color(1f, 0.75f, 0.3f));
            dot.AnchorMin = dot.AnchorMax = Vector2.Zero;
            dot.Pivot = new Vector2(0.5f, 0.5f);
            // A linear ease at t = 0.5 has the value 0.5 and lands at (10 + 90, 12 + 25) = (100,
            // 37). The centred pivot puts the dot's middle on that point.
            dot.AnchoredPosition = new Vector2(left + t * w, bottom + value * h);
            dot.SizeDelta = new Vector2(9, 9);
            dot.RaycastTarget = false;
        }
        // A paused tween would not run to its own end, so it is ended by hand once the samples are
        // taken.
        tween.Kill();
    }

    private static T Add<T>(SceneObject parent, string name, Action<T> configure) where T : Component, new()
    {
        var o = Objects.Create(name, parent);
        return o.AddComponent(configure);
    }

    private static UIImage Image(SceneObject parent, string name, string? sprite, Color color) =>
        Add<UIImage>(parent, name, i => { i.Sprite = sprite; i.Color = color; });

    private static UIText Text(SceneObject parent, string name, string text, string font, float size, TextAnchor align, Color color) =>
        Add<UIText>(parent, name, t =>
        {
            t.Text = text;
            t.FontKey = font;
            t.FontSize = size;
            t.Alignment = align;
            t.Color = color;
        });

    /// <summary>Places an element by its top-left corner in canvas units from the canvas's top-left.</summary>
    private static void TopLeft(UIRect r, float x, float y, float w, float h)
    {
        // Both anchors sit on one point, which makes SizeDelta the real size. Canvas y grows
        // upwards, so y is negated: 150 down becomes -150.
        r.AnchorMin = r.AnchorMax = new Vector2(0, 1);
        r.Pivot = new Vector2(0, 1);
        r.AnchoredPosition = new Vector2(x, -y);
        r.SizeDelta = new Vector2(w, h);
    }

    /// <summary>Keeps asking for a sweep; the shine runs each one to its end before the next.</summary>
    private sealed class ShineAgain : Component
    {
        protected override void OnUpdate() => GetComponent<UIShine>()?.Play(1.5f);
    }

    /// <summary>Slides the background pattern slowly, as the home screens do.</summary>
    private sealed class BackgroundScroll : Component
    {
        protected override void OnUpdate()
        {
            // One cycle lasts 20 seconds: at time 30 the product is 1.5 and the offset 0.5. The
            // remainder is taken in double before the cast, so the offset stays fine-grained
            // however long the scene runs.
            float t = (float)(Clock.Time * 0.05 % 1.0);
            if (GetComponent<UIImage>() is { } img) img.TextureOffset = new Vector2(t, -t);
        }
    }
}
