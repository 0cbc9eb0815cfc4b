/*
 * Exercises pointer hit testing and the controls built on it: buttons, toggles and the input
 * field. The constructor starts a headless host with one canvas, and Box places images on it at
 * known coordinates. Tests then either query UIEventSystem.ElementsAt directly or set input on the
 * host and call Step, so that a frame runs and the controls react. Tap stands for a whole press
 * and release at one point.
 */
using System.Numerics;
using Engine.Core;
using Engine.SceneGraph;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class PointerTests : IDisposable
{
    private readonly HeadlessHost m_host = new(1125, 2436);
    private readonly Canvas m_canvas;

    public PointerTests()
    {
        m_host.Context.RethrowHookExceptions = true;
        m_host.Start(null);
        m_canvas = CanvasFixture.MakeCanvas();
    }

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Anchors and pivot at zero make x and y the offset of the box's lower-left corner from its
    /// parent's, so a test can work out by hand which boxes cover a point.
    /// </summary>
    private UIImage Box(SceneObject parent, string name, float x, float y, float w, float h) =>
        CanvasFixture.Add<UIImage>(parent, name, i =>
        {
            i.AnchorMin = i.AnchorMax = i.Pivot = Vector2.Zero;
            i.AnchoredPosition = new Vector2(x, y);
            i.SizeDelta = new Vector2(w, h);
        });

    [Fact]
    public void Elements_under_a_point_come_topmost_first_across_canvases()
    {
        var back = Box(m_canvas.Owner, "Back", 0, 0, 500, 500);
        var front = Box(back.Owner, "Front", 100, 100, 100, 100);
        var sibling = Box(m_canvas.Owner, "Later", 150, 150, 100, 100);
        var noRay = Box(m_canvas.Owner, "Decoration", 0, 0, 500, 500);
        // Added last on its canvas and covering the point, this box would come before Later in the
        // hits if it still took raycasts.
        noRay.RaycastTarget = false;
        var overlay = CanvasFixture.MakeCanvas("Overlay", sortOrder: 10);
        var top = Box(overlay.Owner, "Top", 120, 120, 50, 50);
        var under = CanvasFixture.MakeCanvas("Under", sortOrder: -5);
        var bottom = Box(under.Owner, "Bottom", 0, 0, 500, 500);

        // The point lies inside each box. Canvases go by sort order, 10 first and -5 last; within
        // one canvas a later sibling beats an earlier one and a child beats its parent, hence
        // Later, Front, Back.
        var hits = UIEventSystem.Current.ElementsAt(new Vector2(160, 160));
        Assert.Equal(new UIGraphic[] { top, sibling, front, back, bottom }, hits);
    }

    [Fact]
    public void Masks_and_non_blocking_groups_hide_elements_from_the_pointer()
    {
        var viewport = Box(m_canvas.Owner, "Viewport", 0, 0, 100, 100);
        viewport.Owner.AddComponent<UIMask>();
        var inside = Box(viewport.Owner, "Row", 0, 50, 100, 100); // half outside the mask
        var faded = Box(m_canvas.Owner, "Faded", 300, 0, 100, 100);
        faded.Owner.AddComponent<UICanvasGroup>(g => g.BlocksRaycasts = false);

        // The row spans y 50 to 150 and the mask ends at 100: y 75 lies in both, y 125 only in the
        // row, so the clipped half takes no pointer.
        Assert.Contains(inside, UIEventSystem.Current.ElementsAt(new Vector2(50, 75)));
        Assert.DoesNotContain(inside, UIEventSystem.Current.ElementsAt(new Vector2(50, 125)));
        Assert.Empty(UIEventSystem.Current.ElementsAt(new Vector2(350, 50)));
        m_host.Input.SetPointer(false, new Vector2(50, 50));
        m_host.Step();
        Assert.True(UIEventSystem.Current.IsPointerOverElement());
    }

    [Fact]
    public void The_topmost_button_gets_the_tap_and_a_covered_one_does_not()
    {
        var lower = Box(m_canvas.Owner, "Lower", 0, 0, 300, 300);
        var lowerButton = lower.Owner.AddComponent<UIButton>();
        var upper = Box(m_canvas.Owner, "Upper", 100, 100, 100, 100);
        var upperButton = upper.Owner.AddComponent<UIButton>();
        int lowerClicks = 0, upperClicks = 0;
        lowerButton.Clicked += () => lowerClicks++;
        upperButton.Clicked += () => upperClicks++;

        // (150, 150) lies in both boxes and must reach Upper alone; (50, 50) lies in Lower only.
        m_host.Tap(new Vector2(150, 150));
        m_host.Tap(new Vector2(50, 50));
        Assert.Equal(1, upperClicks);
        Assert.Equal(1, lowerClicks);

        lowerButton.Interactable = false;
        m_host.Tap(new Vector2(50, 50));
        Assert.Equal(1, lowerClicks);
    }

    [Fact]
    public void A_press_shows_feedback_and_a_release_elsewhere_does_not_click()
    {
        var img = Box(m_canvas.Owner, "Button", 0, 0, 200, 200);
        var button = img.Owner.AddComponent<UIButton>();
        int clicks = 0;
        button.Clicked += () => clicks++;
        m_host.Input.SetPointer(true, new Vector2(100, 100));
        m_host.Step();
        Assert.True(button.IsPressed);
        // The feedback changes the image's own rectangle, which shrinks while pressed and has to
        // return to 200 on release.
        Assert.True(img.CanvasRect.Width < 200f);
        m_host.Input.SetPointer(false, new Vector2(900, 900));
        m_host.Step();
        Assert.False(button.IsPressed);
        Assert.Equal(0, clicks);
        Assert.Equal(200f, img.CanvasRect.Width);
    }

    private const string NextSceneName = "PointerTestsNext";

    // a scene with a button of its own where the tests press
    private static void RegisterNextScene() => SceneRegistry.Register(NextSceneName, _ =>
    {
        // The button built here covers 0 to 300 on both axes, so the held point (150, 150) falls
        // on it after the scene change.
        var canvas = CanvasFixture.MakeCanvas("Next");
        CanvasFixture.Add<UIImage>(canvas.Owner, "Beneath", i =>
        {
            i.AnchorMin = i.AnchorMax = i.Pivot = Vector2.Zero;
            i.SizeDelta = new Vector2(300, 300);
        }).Owner.AddComponent<UIButton>();
    });

    /// <summary>
    /// A button clicks only when the press and the release both fall on it: a press whose button (or
    /// the cover it landed on) goes away while the finger is held, even with its whole scene, clicks
    /// nothing that the release then falls on; nor does a press that began beside a button and slid onto it.
    /// </summary>
    [Theory]
    [InlineData("button destroyed")]
    [InlineData("button hidden")]
    [InlineData("cover destroyed")]
    [InlineData("scene changed")]
    [InlineData("slid on")]
    public void A_release_clicks_only_the_button_the_press_began_on(string whileHeld)
    {
        var lower = Box(m_canvas.Owner, "Lower", 0, 0, 300, 300).Owner.AddComponent<UIButton>();
        var upper = Box(m_canvas.Owner, "Upper", 100, 100, 100, 100);
        // a cover that takes the press, as the fade panel does, but is no button
        var upperButton = whileHeld == "cover destroyed" ? null : upper.Owner.AddComponent<UIButton>();
        var at = new Vector2(150, 150);
        // Except when sliding, the press lands where Upper covers Lower, so Upper takes it; (700,
        // 700) is clear of both.
        m_host.Input.SetPointer(true, whileHeld == "slid on" ? new Vector2(700, 700) : at);
        m_host.Step();
        // The button on top at the release point once the switch has run. Removing or hiding Upper
        // uncovers Lower, so that is the default.
        UIButton topmostAfter = lower;
        switch (whileHeld)
        {
            case "button destroyed":
            case "cover destroyed":
                Objects.Destroy(upper.Owner);
                break;
            case "button hidden":
                upper.Owner.SetActive(false);
                break;
            case "scene changed":
                RegisterNextScene();
                var load = Scenes.LoadAsync(NextSceneName);
                Assert.True(m_host.RunUntil(() => load.IsDone, 20));
                topmostAfter = Objects.Find("Next/Beneath")!.GetComponent<UIButton>()!;
                break;
            case "slid on":
                topmostAfter = upperButton!;
                break;
        }
        // The finger stays down, and in the slide case this is the move onto Upper. The extra
        // frames give the newly exposed button every chance to pick up the held press, which it
        // must not do.
        m_host.Input.SetPointer(true, at);
        m_host.Step(3);
        // Handlers go on just before the release, so earlier events are not counted. OfType drops
        // the null of the cover case, and Distinct stops topmostAfter, when it is Lower or Upper
        // again, from being subscribed twice and counting one click as two.
        var clicks = new Dictionary<string, int>();
        foreach (var b in new[] { lower, upperButton, topmostAfter }.OfType<UIButton>().Distinct())
        {
            clicks[b.Owner.Name] = 0;
            b.Clicked += () => clicks[b.Owner.Name]++;
        }
        Assert.False(topmostAfter.IsPressed);

        m_host.Input.SetPointer(false, at);
        m_host.Step();
        Assert.All(clicks.Values, n => Assert.Equal(0, n));

        // the next tap there is the topmost button's own
        m_host.Tap(at);
        Assert.Equal(1, clicks[topmostAfter.Owner.Name]);
        Assert.Equal(1, clicks.Values.Sum());
    }

    [Fact]
    public void A_toggle_flips_and_shows_its_check()
    {
        var img = Box(m_canvas.Owner, "Toggle", 0, 0, 100, 100);
        var check = Box(img.Owner, "Check", 10, 10, 80, 80);
        // The check lies over the toggle's centre, so it is taken out of raycasts to let taps at
        // (50, 50) land on the toggle's own image.
        check.RaycastTarget = false;
        var toggle = img.Owner.AddComponent<UIToggle>(t => t.Checkmark = check);
        var seen = new List<bool>();
        toggle.ValueChanged += seen.Add;
        // No frame has run yet: the check is already hidden once the toggle, off by default, has
        // been added.
        Assert.False(check.Enabled);
        m_host.Tap(new Vector2(50, 50));
        Assert.True(toggle.IsOn);
        Assert.True(check.Enabled);
        m_host.Tap(new Vector2(50, 50));
        Assert.Equal(new[] { true, false }, seen);
    }

    [Fact]
    public void The_input_field_takes_typing_to_its_limit_literally_and_ends_on_enter()
    {
        var img = Box(m_canvas.Owner, "Field", 0, 0, 600, 100);
        var text = CanvasFixture.Add<UIText>(img.Owner, "Text", t => t.Stretch());
        var placeholder = CanvasFixture.Add<UIText>(img.Owner, "Placeholder", t => { t.Stretch(); t.Text = "Name"; });
        var field = img.Owner.AddComponent<UIInputField>(f => { f.TextComponent = text; f.Placeholder = placeholder; f.CharacterLimit = 6; });
        string? ended = null;
        field.EndEdit += s => ended = s;
        Assert.True(placeholder.Enabled);

        m_host.Tap(new Vector2(100, 50));
        Assert.True(field.IsFocused);
        // Seven characters against a limit of 6: three for the tag and four kana, so the last kana
        // is dropped and the tag counts like other text.
        m_host.Input.TypeText("<b>ゆうしゃ");
        m_host.Step();
        Assert.Equal("<b>ゆうし", field.Text);
        m_host.Input.PressBackspace();
        m_host.Step();
        Assert.Equal("<b>ゆう", field.Text);
        // Rich text is off on the display component, so a typed tag shows as characters instead of
        // styling the text.
        Assert.False(text.RichText);
        m_host.Input.PressEnter();
        m_host.Step();
        Assert.False(field.IsFocused);
        Assert.Equal("<b>ゆう", ended);
        Assert.Equal("<b>ゆう", text.Text);
        Assert.False(placeholder.Enabled);
    }
}
