/*
 * Checks a vertical scroll view through its layout, drags, flicks and a scrollbar. The constructor
 * gives each test the same setup: a masked 400 x 1000 view holding 50 rows of 100, so the content
 * is 5000 tall and can travel 4000. The normalised position runs from 1 at the top to 0 at the
 * bottom, while the content's AnchoredPosition.Y runs from 0 to 4000. The target frame rate is 60,
 * so a step is 1/60 s and the glide and spring tests can count time in steps.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class ScrollViewTests : IDisposable
{
    private readonly HeadlessHost m_host = new(1125, 2436);
    private readonly UIScrollView m_scroll;
    private readonly UIRect m_content;

    public ScrollViewTests()
    {
        m_host.Context.RethrowHookExceptions = true;
        m_host.Context.Clock.TargetFrameRate = 60;
        m_host.Start(null);
        var canvas = CanvasFixture.MakeCanvas();
        canvas.MatchWidthOrHeight = 0f; // one canvas unit per pixel
        var view = CanvasFixture.Add<UIImage>(canvas.Owner, "Scroll", i =>
        {
            i.AnchorMin = i.AnchorMax = i.Pivot = Vector2.Zero;
            i.AnchoredPosition = new Vector2(100, 100);
            i.SizeDelta = new Vector2(400, 1000);
        });
        view.Owner.AddComponent<UIMask>();
        m_content = CanvasFixture.Add<UIRect>(view.Owner, "Content", r =>
        {
            // Anchored and pivoted at the view's top edge, so the content grows downwards and its
            // AnchoredPosition.Y equals the distance scrolled.
            r.AnchorMin = new Vector2(0, 1);
            r.AnchorMax = new Vector2(1, 1);
            r.Pivot = new Vector2(0.5f, 1);
            r.SizeDelta = new Vector2(0, 0);
        });
        m_content.Owner.AddComponent<UIVerticalLayout>(l => { l.FitHeight = true; l.Spacing = 0f; });
        for (int i = 0; i < 50; i++)
        {
            var row = CanvasFixture.Add<UIImage>(m_content.Owner, $"Row {i}", r => r.SizeDelta = new Vector2(400, 100));
            // Rows let the pointer through to the view's image behind them.
            row.RaycastTarget = false;
        }
        m_scroll = view.Owner.AddComponent<UIScrollView>(s => { s.Content = m_content; s.Vertical = true; s.Horizontal = false; });
        // Runs a frame so that the layout has settled before a test reads or drags it.
        m_host.Step();
    }

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Presses for one frame, moves in equal steps and releases on the last point, so the release
    /// adds no movement. The float cast matters: integer division would hold the pointer at the
    /// start until the last frame.
    /// </summary>
    private void Drag(Vector2 from, Vector2 to, int frames)
    {
        m_host.Input.SetPointer(true, from);
        m_host.Step();
        for (int i = 1; i <= frames; i++)
        {
            m_host.Input.SetPointer(true, Vector2.Lerp(from, to, (float)i / frames));
            m_host.Step();
        }
        m_host.Input.SetPointer(false, to);
        m_host.Step();
    }

    [Fact]
    public void The_layout_fits_the_content_and_the_list_starts_at_the_top()
    {
        Assert.Equal(5000f, m_content.CanvasRect.Height, 1);
        Assert.Equal(1f, m_scroll.VerticalNormalizedPosition, 4);
        var row3 = m_content.Owner.FindChild("Row 3")!.GetComponent<UIRect>()!;
        // Rows 0 to 3 take up 400 from the top, and Y is the lower edge of Row 3.
        Assert.Equal(m_content.CanvasRect.YMax - 400f, row3.CanvasRect.Y, 2);
    }

    [Fact]
    public void A_flick_keeps_gliding_and_slows_down()
    {
        Drag(new Vector2(300, 300), new Vector2(300, 700), 4);
        float afterDrag = m_content.AnchoredPosition.Y;
        // The drag covers 100 per frame, about 6000 a second, so 1000 leaves a wide margin.
        Assert.True(m_scroll.Velocity.Y > 1000f);
        m_host.Step(10);
        float v1 = m_scroll.Velocity.Y;
        Assert.True(m_content.AnchoredPosition.Y > afterDrag);
        m_host.Step(30);
        Assert.True(m_scroll.Velocity.Y < v1);
        m_host.Step(600);
        // After some ten seconds the speed is exactly zero, so the slowdown has to end rather than
        // fade for ever.
        Assert.Equal(0f, m_scroll.Velocity.Y);
        Assert.InRange(m_scroll.VerticalNormalizedPosition, 0f, 1f);
    }

    [Fact]
    public void Pulling_past_the_top_resists_and_springs_back()
    {
        // Drag would let go at the end, but the pull has to be measured while still held. The
        // pointer goes down 400 with the list at its top, and resistance shows as a smaller move
        // of the content.
        m_host.Input.SetPointer(true, new Vector2(300, 800));
        m_host.Step();
        for (int i = 1; i <= 10; i++)
        {
            m_host.Input.SetPointer(true, new Vector2(300, 800 - 40 * i));
            m_host.Step();
        }
        float pulled = -m_content.AnchoredPosition.Y;
        Assert.True(pulled > 0f && pulled < 400f, $"pulled {pulled}");
        Assert.True(m_scroll.VerticalNormalizedPosition > 1f);
        m_host.Input.SetPointer(false, new Vector2(300, 400));
        m_host.Step(60);
        Assert.Equal(1f, m_scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Clamped_scrolling_never_leaves_the_bounds()
    {
        m_scroll.MovementType = EScrollMovement.Clamped;
        Drag(new Vector2(300, 800), new Vector2(300, 200), 5);
        Assert.Equal(1f, m_scroll.VerticalNormalizedPosition, 4);
        m_scroll.VerticalNormalizedPosition = 0.2f;
        // A position of 0.2 leaves 800 to the end, which this drag of 800 can use up; the glide
        // that follows then pushes against the bound.
        Drag(new Vector2(300, 200), new Vector2(300, 1000), 2);
        m_host.Step(200);
        Assert.Equal(0f, m_scroll.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void Normalised_positions_map_to_the_content_ends()
    {
        m_scroll.VerticalNormalizedPosition = 0f;
        Assert.Equal(m_scroll.GetComponent<UIRect>()!.CanvasRect.Y, m_content.CanvasRect.Y, 2);
        m_scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(2000f, m_content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void A_drag_over_a_button_in_the_list_scrolls_instead_of_clicking()
    {
        var row = m_content.Owner.FindChild("Row 6")!.GetComponent<UIImage>()!;
        row.RaycastTarget = true;
        var button = row.Owner.AddComponent<UIButton>();
        int clicks = 0, begins = 0, ends = 0;
        button.Clicked += () => clicks++;
        m_scroll.BeginDrag += _ => begins++;
        m_scroll.EndDrag += _ => ends++;
        var centre = row.ScreenRect.Center;
        // The press lands on the button, yet the view must take over once the pointer moves. The
        // button travels with the content and may still be under the release, so the drag itself
        // has to rule out the click.
        Drag(centre, centre + new Vector2(0, 300), 5);
        Assert.Equal(0, clicks);
        Assert.Equal(1, begins);
        Assert.Equal(1, ends);
        // Halts the glide so that the row is still where its rectangle was read when the tap
        // arrives.
        m_scroll.StopMovement();
        var hits = UIEventSystem.Current.ElementsAt(row.ScreenRect.Center);
        Assert.Same(row, hits[0]);
        m_host.Tap(row.ScreenRect.Center);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_scrollbar_follows_the_view_and_moves_it()
    {
        var bar = CanvasFixture.Add<UIImage>(m_scroll.Owner, "Bar", i => { i.AnchorMin = new Vector2(1, 0); i.AnchorMax = Vector2.One; i.SizeDelta = new Vector2(20, 0); });
        var handle = CanvasFixture.Add<UIImage>(bar.Owner, "Handle", i => i.Stretch());
        var scrollbar = bar.Owner.AddComponent<UIScrollbar>(s => s.Handle = handle);
        m_scroll.VerticalScrollbar = scrollbar;
        var values = new List<float>();
        scrollbar.ValueChanged += values.Add;
        m_scroll.VerticalNormalizedPosition = 0.25f;
        m_host.Step();
        // The handle size is the visible share of the content, 1000 / 5000.
        Assert.Equal(0.2f, scrollbar.Size, 3);
        Assert.Equal(0.25f, scrollbar.Value, 3);
        Assert.NotEmpty(values);
        scrollbar.Value = 0.75f;
        // Setting the bar moves the view at once, with no frame in between.
        Assert.Equal(0.75f, m_scroll.VerticalNormalizedPosition, 3);
    }
}
