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
/// world map's banner shown: what a player reads or presses is not covered by the banner or the
/// status bar and stays on the screen.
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

    public static TheoryData<string, string> Windows()
    {
        var data = new TheoryData<string, string>();
        string[] scenes =
        {
            HomeSmokeScenes.LoginBonus, HomeSmokeScenes.Option, HomeSmokeScenes.GoldShop, HomeSmokeScenes.StageList,
            HomeItemSmokeScenes.ItemBox, HomeItemSmokeScenes.ItemShop, HomeItemSmokeScenes.Synthesis, HomeItemSmokeScenes.BookMenu,
        };
        foreach (var scene in scenes)
        foreach (var lang in new[] { "JP", "EN", "VN" })
            data.Add(scene, lang);
        return data;
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Titles_counters_and_buttons_stay_clear_of_the_banner_and_the_status_bar(string scene, string lang)
    {
        using var host = Start(scene, lang);
        Assert.True(host.RunUntil(() => AdMobManager.Instance?.Banner is { IsLoaded: true }, 300), "the banner loads");
        // the bar's slide and the windows' opening animations end
        host.Step(60);

        var banner = Objects.Find("BannerAd")!.Transform.Children.Single().Owner.GetComponent<UIRect>()!.ScreenRect;
        Assert.Equal(320f * 975f / 812f, banner.Width, 1f);
        Assert.True(banner.X >= 0 && banner.XMax <= Screen.Width, $"banner {banner} within the screen");

        var bar = UIUserStatusManager.Instance!;
        var plates = new UIUserStatusManagerParts(bar).Shown().ToList();
        foreach (var (name, rect) in plates)
            Assert.False(Overlap(rect, banner), $"{name} {rect} under the banner {banner}");

        var covers = plates.Append(("banner", banner)).ToList();
        var titles = Shown<UIRect>().Where(r => r.Owner.Name == "TitleRibbon").ToList();
        if (scene is not (HomeSmokeScenes.LoginBonus or HomeSmokeScenes.StageList)) Assert.NotEmpty(titles);
        foreach (var title in titles)
        foreach (var (name, rect) in covers)
            Assert.False(Overlap(title.ScreenRect, rect), $"title {NameOf(title.Owner)} {title.ScreenRect} under {name} {rect}");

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

    private HeadlessHost Start(string scene, string lang) => LayoutChecks.StartPhone(scene, lang, m_folder);

    private static bool Overlap(Rect a, Rect b) => LayoutChecks.Overlap(a, b);

    private static IEnumerable<T> Shown<T>() where T : Component => LayoutChecks.Shown<T>();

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
