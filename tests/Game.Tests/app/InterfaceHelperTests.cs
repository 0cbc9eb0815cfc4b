/*
 * Exercises the small UI helpers of the game, from page snapping and aspect checks to text, images
 * and scrolling backgrounds, each in a fresh headless scene. Most tests build their objects, set
 * fields in the AddComponent callback, step frames and read the component back. The paging tests
 * share MakeSnap, while the language tests choose the language before creating the component that
 * reads it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;

namespace Game.Tests.App;

public sealed class InterfaceHelperTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it. The content is as tall as all pages
    /// together: 4 pages make 2400 units in a 600 unit view, leaving 1800 to scroll.
    /// </summary>
    private static (HeadlessHost Host, ScrollRectSnap Snap) MakeSnap(int pages)
    {
        var host = new HeadlessHost();
        host.Context.RethrowHookExceptions = true;
        host.Start(null);
        var canvas = Objects.Create("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UIRect>(r => r.Stretch());
        var view = Objects.Create("View", canvas);
        view.AddComponent<UIImage>(i => i.SizeDelta = new Vector2(600, 600));
        var content = Objects.Create("Content", view).AddComponent<UIRect>(r =>
        {
            r.AnchorMin = r.AnchorMax = r.Pivot = new Vector2(0.5f, 1f);
            r.SizeDelta = new Vector2(600, 600 * pages);
        });
        var snap = view.AddComponent<ScrollRectSnap>(s => { s.Content = content; s.m_verticalPageMax = pages; });
        return (host, snap);
    }

    /// <summary>
    /// Four pages lie 1/3 apart, so 1/3 is exactly page 1 and position alone would keep it. Only
    /// the velocity can turn the page: 500 goes back to 0, -500 on to 2, and 50 either way is too
    /// slow.
    /// </summary>
    [Theory]
    [InlineData(500f, 0)]
    [InlineData(-500f, 2)]
    [InlineData(50f, 1)]
    [InlineData(-50f, 1)]
    public void A_quick_flick_that_ends_on_its_page_turns_one_page_and_a_slow_drag_stays(float velocity, int page)
    {
        var (host, snap) = MakeSnap(4);
        using var _ = host;
        host.Step();
        snap.SetCurrentPage(1);
        snap.NormalizedPosition = new Vector2(0f, 1f / 3f);
        snap.Velocity = new Vector2(0f, velocity);
        snap.UpdatePageIndex();
        Assert.Equal(page, snap.VerticalPage);
    }

    [Fact]
    public void The_view_settles_exactly_on_the_page_it_is_sent_to()
    {
        var (host, snap) = MakeSnap(4);
        using var _ = host;
        host.Step();
        snap.SetCurrentPage(2);
        snap.m_forcePositionUpdate = true;
        host.Step(2);
        // The comparison is exact, so the movement has to end on the target value and not merely
        // close to it.
        Assert.True(host.RunUntil(() => snap.NormalizedPosition.Y == 2f / 3f, 120));
        // a page past the end is held at the last
        snap.NormalizedPosition = new Vector2(0f, 1f);
        snap.Velocity = new Vector2(0f, -900f);
        // Page 3 is the last of four, counted from 0, so the fast flick that would otherwise lead
        // to page 4 has nowhere to go.
        snap.SetCurrentPage(3);
        snap.UpdatePageIndex();
        Assert.Equal(3, snap.VerticalPage);
    }

    [Fact]
    public void A_one_page_view_does_not_divide_by_zero_and_stays_where_it_is()
    {
        // With one page there are no gaps between pages, so a step computed as 1 / (pages - 1)
        // would divide by zero; m_vPerPage is expected to be 0 instead.
        var (host, snap) = MakeSnap(1);
        using var _ = host;
        host.Step(3);
        var start = snap.NormalizedPosition;
        snap.Velocity = new Vector2(0f, 900f);
        snap.UpdatePageIndex();
        host.Step(10);
        Assert.Equal(0, snap.VerticalPage);
        Assert.Equal(0f, snap.m_vPerPage);
        Assert.False(float.IsNaN(snap.NormalizedPosition.Y));
        Assert.Equal(start, snap.NormalizedPosition);
    }

    /// <summary>
    /// The base ratio is 2436 / 1125, about 2.165. 1920 / 1080 is about 1.778 and stays below it,
    /// 2400 / 1080 is about 2.222 and exceeds it, and an equal ratio does not count as taller.
    /// </summary>
    [Theory]
    [InlineData(1125f, 2436f, false)]
    [InlineData(1080f, 1920f, false)]
    [InlineData(1080f, 2400f, true)]
    public void Only_a_screen_taller_than_the_canvas_counts_as_more_portrait(float w, float h, bool taller)
    {
        Assert.Equal(taller, CanvasEx.IsAspectMorePortrait(w, h));
        Assert.Equal(2436f / 1125f, CanvasEx.s_baseAspect);
    }

    [Fact]
    public void On_a_screen_exactly_as_tall_as_the_canvas_the_canvas_is_left_alone()
    {
        using var host = new HeadlessHost(1125, 2436);
        host.Start(null);
        var o = Objects.Create("Canvas");
        var canvas = o.AddComponent<Canvas>();
        o.AddComponent<CanvasEx>();
        Assert.Equal(0.5f, canvas.MatchWidthOrHeight);
    }

    [Fact]
    public void Vietnamese_texts_take_the_language_size_rate_and_the_rate_can_be_undone()
    {
        using var rig = new DialogRig("VN");
        // The rate has to be set before the text is created, since the size is already scaled when
        // AddComponent returns: 50 * 0.9 = 45.
        ZorSystem.Instance!.m_fontSizeRate[(int)ZorSystem.ELanguage.VN] = 0.9f;
        var text = Objects.Create("Text").AddComponent<TextEx>(t => t.FontSize = 50f);
        Assert.Equal(45f, text.FontSize);
        Assert.Equal("VN", text.FontKey);
        Assert.Equal(90, TextEx.GetFontSize(100));
        TextEx.ResetFontSize(text);
        Assert.Equal(50f, text.FontSize);
    }

    [Fact]
    public void The_scroll_bar_handle_fades_in_while_scrolling_and_out_a_quarter_second_after()
    {
        using var host = new HeadlessHost();
        host.Start(null);
        var handle = Objects.Create("Handle").AddComponent<UIImage>(i => i.Color = new Color(1, 1, 1, 0));
        var ex = Objects.Create("View").AddComponent<ScrollViewEx>(s => { s.m_scrollBarHandle = handle; s.m_isVisible = false; });
        // The only scroll event in the test; the frames stepped after it let the idle time run
        // out.
        ex.OnChangedScrollbar();
        Assert.True(ex.IsVisible);
        host.Step(4);
        Assert.True(handle.Color.A > 0.2f);
        host.Step(10);
        Assert.False(ex.IsVisible);
        // IsVisible turns false before the fade has finished, so the alpha needs more frames to
        // reach zero.
        host.Step(10);
        Assert.Equal(0f, handle.Color.A, 3);
    }

    [Theory]
    [InlineData("JP", "UI/Common/Circle")]
    [InlineData("VN", "UI/Common/Diamond")]
    [InlineData("EN", "UI/Common/Button")]
    public void A_localized_image_takes_the_sprite_of_the_game_language_at_its_own_size(string lang, string sprite)
    {
        // Set before the host starts and cleared in the finally block, because the override is
        // static and would otherwise carry over into other tests.
        Platform.SetLanguageOverride(lang);
        try
        {
            using var host = new HeadlessHost();
            host.Start(null);
            var image = Objects.Create("Image").AddComponent<UIImage>();
            // The array is indexed by language in the order JP, EN, VN, so VN takes the third
            // entry.
            image.Owner.AddComponent<ImageLocalization>(l => l.m_images = new[] { "UI/Common/Circle", "UI/Common/Button", "UI/Common/Diamond" });
            Assert.Equal(sprite, image.Sprite);
            Assert.Equal(UISprites.Get(sprite)!.Size, image.SizeDelta);
        }
        finally
        {
            Platform.SetLanguageOverride(null);
        }
    }

    [Fact]
    public void The_background_scrolls_its_texture_diagonally_and_wraps()
    {
        using var host = new HeadlessHost();
        host.Start(null);
        var bg = Objects.Create("Bg").AddComponent<UIImage>();
        bg.Owner.AddComponent<UIBGScroll>(s => s.m_bgImage = bg);
        host.Step(30 * 5);
        // The expected offset comes from the clock, not the frame count: 0.05 per second, so 5
        // seconds give 0.25 on X and -0.25 on Y.
        var t = (float)(host.Context.Clock.Time * 0.05 % 1.0);
        Assert.Equal(t, bg.TextureOffset.X, 3);
        Assert.Equal(-t, bg.TextureOffset.Y, 3);
        // Runs long enough to pass a whole turn; an offset of 1.25, for instance, has to come back
        // as 0.25.
        host.Step(30 * 20);
        Assert.InRange(bg.TextureOffset.X, 0f, 1f);
    }

    [Fact]
    public void The_enum_label_attribute_names_the_values()
    {
        // The order matters as well as the names, since font size rates and localized images are
        // indexed by these values.
        Assert.Equal(new[] { "JP", "EN", "VN" }, new EnumLabelAttribute(typeof(ZorSystem.ELanguage)).EnumNames.Take(3));
    }
}
