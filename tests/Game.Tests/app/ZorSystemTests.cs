/*
 * Checks the safe area arithmetic, the header and footer placement built on it, and the frame
 * rate, loading overlay, time slow and identifier helpers. The arithmetic is called directly with
 * plain rectangles, while the tests that need live objects boot the game to its title screen and
 * dispose of it at the end.
 */
using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;

namespace Game.Tests.App;

public sealed class ZorSystemTests
{
    [Theory]
    // a safe area reaching the top edge: assume the 25-point status bar (75 pixels at 480 dpi)
    [InlineData(0f, 0f, 1080f, 2340f, 2340f, 480f, 0f, 75f, 1080f, 2265f)]
    // a reported notch of 100 pixels at the top and 50 at the bottom is taken as it is
    [InlineData(0f, 50f, 1080f, 2190f, 2340f, 480f, 0f, 100f, 1080f, 2190f)]
    [InlineData(10f, 0f, 1060f, 2000f, 2000f, 160f, 10f, 25f, 1060f, 1975f)]
    public void Screen_safe_area_is_x_top_inset_width_height(
        float x, float y, float w, float h, float screenH, float dpi, float ex, float eTop, float ew, float eh)
    {
        // The input's y counts from the bottom, the result's from the top. In the first row 25
        // points at 480 / 160 = 3 pixels each make 75, leaving 2340 - 75 = 2265. In the second the
        // area ends at 50 + 2190 = 2240 of 2340, so the top inset is 100 and the height stays.
        Assert.Equal(new Rect(ex, eTop, ew, eh), ZorSystem.ScreenSafeArea(new Rect(x, y, w, h), screenH, dpi));
    }

    [Fact]
    public void UI_safe_area_converts_to_canvas_units_and_takes_the_banner_from_the_top()
    {
        var screen = new Rect(0f, 75f, 1080f, 2265f);
        var plain = ZorSystem.UISafeArea(screen, 1080f, 2340f, Vector2.Zero);
        Assert.Equal(0f, plain.X);
        Assert.Equal(75f * 2436f / 2340f, plain.Y, 3);
        // Each axis has its own scale, 1125 canvas units across and 2436 down; the vertical factor
        // would turn 1080 pixels into about 1124.3.
        Assert.Equal(1125f, plain.Width, 3);
        Assert.Equal(2265f * 2436f / 2340f, plain.Height, 3);

        var withBanner = ZorSystem.UISafeArea(screen, 1080f, 2340f, new Vector2(960f, 150f));
        // The banner moves the top down by as much as the height loses, so the bottom edge stays
        // where it was.
        Assert.Equal(plain.Y + 150f * 2436f / 2340f, withBanner.Y, 3);
        Assert.Equal(plain.Height - 150f * 2436f / 2340f, withBanner.Height, 3);
    }

    [Fact]
    public void Header_and_footer_elements_move_out_of_the_insets_of_the_running_screen()
    {
        using var boot = new Booted().ToTitle();
        // The area ends at 50 + 825 = 875 of 975 pixels, which leaves insets of 100 at the top and
        // 50 at the bottom.
        boot.Host.Context.Screen.SafeArea = new Rect(0, 50, 450, 825);
        var header = Objects.Create("Header").AddComponent<UIRect>();
        var footer = Objects.Create("Footer").AddComponent<UIRect>();
        // a banner of 320 x 50 points at one pixel a point
        AdMobManager.Instance!.m_deviceScale = 1f;

        ZorSystem.SetSafeAreaHeaderUI(header, isBannerAd: false);
        ZorSystem.SetSafeAreaFooterUI(footer);
        Assert.Equal(-100f * 2436f / 975f, header.AnchoredPosition.Y, 3);
        Assert.Equal(50f * 2436f / 975f, footer.AnchoredPosition.Y, 3);

        // Back to zero, so that the second result owes nothing to the first call; inset and banner
        // then make 100 + 50 = 150 pixels.
        header.AnchoredPosition = Vector2.Zero;
        ZorSystem.SetSafeAreaHeaderUI(header, isBannerAd: true);
        Assert.Equal(-150f * 2436f / 975f, header.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Frame_rate_loading_overlay_and_time_slow()
    {
        using var boot = new Booted().ToTitle();
        var system = ZorSystem.Instance!;

        system.SetFrameRate(ZorSystem.EFrameRate.FPS_60);
        Assert.Equal(60, Clock.TargetFrameRate);
        // A value outside the named rates is ignored and the 60 set before stays.
        system.SetFrameRate((ZorSystem.EFrameRate)7);
        Assert.Equal(60, Clock.TargetFrameRate);
        system.SetFrameRate(ZorSystem.EFrameRate.FPS_30);
        Assert.Equal(30, Clock.TargetFrameRate);

        var overlay = system.m_uiLoadingObject!;
        Assert.False(overlay.ActiveSelf);
        system.SetUILoadingActive(true, true);
        system.UpdateUILoadingPercent(0f);
        var line = overlay.GetComponent<UILoading>()!.m_downloadText!;
        Assert.True(overlay.ActiveSelf);
        Assert.True(line.Owner.ActiveSelf);
        Assert.Equal("Downloading... 0.00%", line.Text);
        system.UpdateUILoadingPercent(42.5f);
        Assert.Equal("Downloading... 42.50%", line.Text);
        system.SetUILoadingActive(false, false);
        Assert.False(overlay.ActiveSelf);

        system.SetTimeSlow(0.2f, 0.2f);
        Assert.Equal(0.2f, Clock.TimeScale);
        // 0.2 s of scaled time at 0.2 × 1/30 s a frame is 30 frames
        boot.Host.Step(28);
        Assert.Equal(0.2f, Clock.TimeScale);
        // Checks at 28 and 31 frames straddle the expected 30, so rounding in the summed frame
        // times cannot tip the result.
        boot.Host.Step(3);
        Assert.Equal(1f, Clock.TimeScale);
    }

    [Fact]
    public void Uuid_is_a_fresh_36_character_guid_and_the_api_level_is_zero_on_a_desktop()
    {
        string a = ZorSystem.GetUUID(), b = ZorSystem.GetUUID();
        // Format "D" is 32 hexadecimal digits and four hyphens, hence 36.
        Assert.Equal(36, a.Length);
        Assert.True(Guid.TryParseExact(a, "D", out _));
        Assert.NotEqual(a, b);
        Assert.Equal(0, ZorSystem.GetApiLevelAndroid());
    }
}
