using Game.Checks;
using Engine.Ads;
using Engine.Core;
using Engine.Device;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;
using Game.Debug;
using Game.Outgame;

namespace Game.Tests.Debug;

/// <summary>
/// The home's windows as the check scenes lay them out on the desktop window's phone, with the
/// world map's banner shown and with none loaded: what a player reads or presses is not covered by
/// the banner, the status bar or another button, and stays on the screen.
/// </summary>
public sealed class HomeLayoutTests : IDisposable
{
    private readonly string m_folder = Directory.CreateTempSubdirectory("zor-layout-").FullName;

    public void Dispose()
    {
        Log.Enabled = true;
        AdService.Reset();
        Platform.SetLanguageOverride(null);
        Platform.SetFolders(null, null);
        Directory.Delete(m_folder, recursive: true);
    }

    public static TheoryData<string, string, bool> Windows()
    {
        var data = new TheoryData<string, string, bool>();
        string[] scenes =
        {
            HomeSmokeScenes.LoginBonus, HomeSmokeScenes.Option, HomeSmokeScenes.Credit, HomeSmokeScenes.Help, HomeSmokeScenes.GoldShop,
            HomeSmokeScenes.DiamondShop, HomeSmokeScenes.StageList, HomeSmokeScenes.StageStart, HomeSmokeScenes.NoTicket,
            HomeItemSmokeScenes.ItemBox, HomeItemSmokeScenes.ItemShop, HomeItemSmokeScenes.Synthesis, HomeItemSmokeScenes.BookMenu,
            HomeItemSmokeScenes.MonsterBook, HomeItemSmokeScenes.ItemBook, HomeItemSmokeScenes.MonsterDetail, HomeItemSmokeScenes.ItemDetail,
        };
        foreach (var scene in scenes)
        {
            foreach (var lang in new[] { "JP", "EN", "VN" })
                data.Add(scene, lang, true);
            // no banner to be had: the bar and the windows keep their places
            data.Add(scene, "EN", false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Titles_counters_and_buttons_stay_clear_of_the_banner_the_status_bar_and_each_other(string scene, string lang, bool withBanner)
    {
        using var host = Start(scene, lang, withBanner);
        if (withBanner) Assert.True(host.RunUntil(() => AdMobManager.Instance?.Banner is { IsLoaded: true }, 300), "the banner loads");
        else Assert.True(host.RunUntil(() => AdMobManager.Instance is { IsInitializeCompleted: true }, 300), "the ads service starts");
        // the bar's slide and the windows' opening animations end
        host.Step(60);
        if (!withBanner) Assert.False(AdMobManager.Instance!.Banner is { IsLoaded: true });

        // where the banner is, or would be: the strip below the top inset the bar and the header panels leave to it
        Rect banner;
        if (withBanner)
        {
            banner = Objects.Find("BannerAd")!.Transform.Children.Single().Owner.GetComponent<UIRect>()!.ScreenRect;
            Assert.Equal(320f * 975f / 812f, banner.Width, 1f);
            Assert.True(banner.X >= 0 && banner.XMax <= Screen.Width, $"banner {banner} within the screen");
        }
        else
        {
            var size = AdMobManager.Instance!.BannerSize;
            float top = Screen.Height - ZorSystem.GetScreenSafeArea().Y;
            banner = new Rect((Screen.Width - size.X) / 2f, top - size.Y, size.X, size.Y);
        }

        var bar = UIUserStatusManager.Instance!;
        var plates = new UIUserStatusManagerParts(bar).Shown().ToList();
        foreach (var (name, rect) in plates)
            Assert.False(Overlap(rect, banner), $"{name} {rect} under the banner {banner}");

        // the bar covers what it draws over; a window drawn over the bar hides it instead
        var covers = plates.Append(("banner", banner)).ToList();
        List<(string, Rect)> CoversOf(Component c) =>
            (c.GetComponentInParent<Canvas>()?.SortOrder ?? 0) < (bar.m_canvas?.SortOrder ?? 0) ? covers : new List<(string, Rect)> { ("banner", banner) };
        var titles = Shown<UIRect>().Where(r => r.Owner.Name == "TitleRibbon").ToList();
        if (scene is not (HomeSmokeScenes.LoginBonus or HomeSmokeScenes.StageList or HomeSmokeScenes.StageStart
            or HomeItemSmokeScenes.MonsterDetail or HomeItemSmokeScenes.ItemDetail))
            Assert.NotEmpty(titles);
        foreach (var title in titles)
        foreach (var (name, rect) in CoversOf(title))
            Assert.False(Overlap(title.ScreenRect, rect), $"title {NameOf(title.Owner)} {title.ScreenRect} under {name} {rect}");

        // a book's model view: the bar and the banner keep off its frame
        foreach (var view in Shown<UIRawImage>().Where(v => v.Owner.Name == "ViewRawImage"))
        {
            var frame = view.Owner.Transform.Parent!.Owner.GetComponent<UIRect>()!.ScreenRect;
            foreach (var (name, rect) in CoversOf(view))
                Assert.False(Overlap(frame, rect), $"model view {NameOf(view.Owner)} {frame} under {name} {rect}");
        }

        // every button a tap can reach, as much of it as its lists show: clear of the bar, the banner and the other buttons
        var buttons = Reachable().ToList();
        Assert.NotEmpty(buttons);
        foreach (var (button, rect) in buttons)
        {
            foreach (var (name, cover) in CoversOf(button))
                Assert.False(Overlap(rect, cover), $"button {NameOf(button.Owner)} {rect} under {name} {cover}");
            foreach (var (other, otherRect) in buttons)
                if (!ReferenceEquals(button, other) && Overlap(rect, otherRect))
                    Assert.Fail($"buttons {NameOf(button.Owner)} {rect} and {NameOf(other.Owner)} {otherRect} overlap");
        }

        foreach (var counter in new UIUserWalletCounter?[] { bar.m_uiUserDiamondClass, bar.m_uiUserGoldClass, Objects.FindAll<UILoginBonus>().FirstOrDefault()?.m_userGoldClass })
        {
            if (counter == null || !counter.Owner.ActiveInHierarchy || counter.m_plusButton is not { } plus || !plus.Owner.ActiveInHierarchy) continue;
            var digits = counter.m_numTexts.Single(t => t != null && t.Owner.ActiveSelf)!;
            Assert.False(Overlap(digits.ScreenRect, plus.Owner.GetComponent<UIRect>()!.ScreenRect), $"{counter.Owner.Name}'s digits run into its + button");
        }

        // what is not clipped by a scrolling list stays within the screen's width
        foreach (var text in Shown<UIText>().Where(t => t.Text.Length > 0 && t.GetComponentInParent<UIMask>() == null))
        {
            var r = text.ScreenRect;
            Assert.True(r.X >= -0.5f && r.XMax <= Screen.Width + 0.5f, $"'{text.Text}' ({NameOf(text.Owner)}) {r} past the screen's edge");
        }
    }

    [Theory]
    [InlineData("JP")]
    [InlineData("EN")]
    [InlineData("VN")]
    public void The_options_name_window_sets_Done_and_Cancel_side_by_side(string lang)
    {
        using var host = Start(HomeSmokeScenes.Option, lang);
        Assert.True(host.RunUntil(() => Objects.FindAll<UIHomeOption>().Count > 0, 120));
        Objects.FindAll<UIHomeOption>().Single().OnClickNameInputButton();
        host.Step(10);
        var window = Objects.FindAll<UINameInput>().Single();
        var done = window.m_completeButton!.Owner.GetComponent<UIRect>()!.ScreenRect;
        var cancel = window.m_cancelButton!.Owner.GetComponent<UIRect>()!.ScreenRect;
        Assert.True(window.m_cancelButton.Owner.ActiveInHierarchy);
        Assert.False(Overlap(done, cancel), $"Done {done} and Cancel {cancel} overlap");
        foreach (var r in new[] { done, cancel })
            Assert.True(r.X >= 0 && r.XMax <= Screen.Width, $"{r} within the screen");
    }

    private HeadlessHost Start(string scene, string lang, bool withBanner = true) => LayoutChecks.StartPhone(scene, lang, m_folder, withBanner);

    private static bool Overlap(Rect a, Rect b) => LayoutChecks.Overlap(a, b);

    private static IEnumerable<T> Shown<T>() where T : Component => LayoutChecks.Shown<T>();

    /// <summary>
    /// The buttons of the game's windows (not the bar's own, not the banner's) that a tap at their middle reaches,
    /// each cut to what the masks above it let show.
    /// </summary>
    private static IEnumerable<(UIButton, Rect)> Reachable()
    {
        var events = UIEventSystem.Current;
        foreach (var button in Shown<UIButton>())
        {
            if (!button.IsInteractable || button.GetComponentInParent<UIUserStatusManager>() != null) continue;
            if (Objects.Find("BannerAd") is { } ad && IsUnder(button.Owner, ad)) continue;
            var rect = button.Owner.GetComponent<UIRect>()!.ScreenRect;
            // a touch area over the whole window is no button to read or aim at
            if (rect.Width >= Screen.Width - 1f && rect.Height >= Screen.Height / 2f) continue;
            for (var t = button.Owner.Transform.Parent; t != null; t = t.Parent)
            {
                if (t.Owner.GetComponent<UIMask>() == null || t.Owner.GetComponent<UIRect>() is not { } maskRect) continue;
                var m = maskRect.ScreenRect;
                float x0 = Math.Max(rect.X, m.X), y0 = Math.Max(rect.Y, m.Y), x1 = Math.Min(rect.XMax, m.XMax), y1 = Math.Min(rect.YMax, m.YMax);
                rect = new Rect(x0, y0, Math.Max(0f, x1 - x0), Math.Max(0f, y1 - y0));
            }
            if (rect.Width < 1f || rect.Height < 1f) continue;
            var hits = events.ElementsAt(new System.Numerics.Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f));
            if (hits.Count > 0 && IsUnder(hits[0].Owner, button.Owner)) yield return (button, rect);
        }
    }

    private static bool IsUnder(SceneObject o, SceneObject ancestor)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.Owner == ancestor) return true;
        return false;
    }

    private static string NameOf(SceneObject o) => LayoutChecks.NameOf(o);

    private readonly record struct UIUserStatusManagerParts(UIUserStatusManager Bar)
    {
        public IEnumerable<(string, Rect)> Shown()
        {
            var parts = new Component?[] { Bar.m_uiUserTicketClass, Bar.m_uiUserDiamondClass, Bar.m_uiUserGoldClass, Bar.m_uiUserStatusAtkClass, Bar.m_uiUserStatusDefClass };
            foreach (var p in parts)
                if (p != null && p.Owner.ActiveInHierarchy) yield return (p.Owner.Name, p.Owner.GetComponent<UIRect>()!.ScreenRect);
        }
    }
}
