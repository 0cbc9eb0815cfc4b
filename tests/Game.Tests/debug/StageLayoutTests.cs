/*
 * Starts the dungeon scene on a headless host at a fixed stage and seed and compares the screen
 * rectangles of what it shows. StartStage sets the static start options, opens the scene and
 * returns once the floor's banner is opaque; a test then steps the host until the player can act
 * and the banner is gone before it measures the stage. Pieces and Covers turn the live objects
 * into named rectangles for the first test's pairwise checks. The options, language and folders
 * are static state, so Dispose resets them after each test case.
 */
using Engine.Ads;
using Engine.Core;
using Engine.Device;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;
using Game.Battle;
using Game.Dungeon;
using Game.IngameUI;
using Game.Outgame;
using static Game.Tests.Debug.LayoutChecks;

namespace Game.Tests.Debug;

/// <summary>
/// The stage's screens as the desktop window's phone shows them, in each language: the HUD's
/// counters, the floor's banner, the log, the map panel, the buttons and the bag keep clear of one
/// another, of the banner and of the status bar and stay on the screen; the option window's words
/// and buttons do too, and it lies over everything else of the stage.
/// </summary>
[Collection("Stage play")]
public sealed class StageLayoutTests : IDisposable
{
    private readonly string m_folder = Directory.CreateTempSubdirectory("zor-layout-").FullName;

    /// <summary>
    /// xUnit builds a new instance for each test case and calls this after the method has returned.
    /// The method's own using has already shut the host down by then, so the folder can be removed.
    /// </summary>
    public void Dispose()
    {
        StartOptions.DirectStageID = 0;
        StartOptions.DirectStageSeed = null;
        Log.Enabled = true;
        AdService.Reset();
        Platform.SetLanguageOverride(null);
        Platform.SetFolders(null, null);
        Directory.Delete(m_folder, recursive: true);
    }

    public static TheoryData<string> Languages() => new() { "JP", "EN", "VN" };

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_HUD_banner_log_map_buttons_and_bag_keep_clear_of_each_other(string lang)
    {
        using var host = StartStage(lang);

        // the floor's banner shows while the stage opens: the floor and the stage name on their own lines
        var title = Objects.FindAll<UIStageTitle>().Single();
        var num = Inked(title.m_stageNumText!);
        var name = Inked(title.m_stageTitleText!);
        // Growing the number's rectangle by 2 on each side asks for a gap between the two lines,
        // not just for no overlap.
        Assert.False(Overlap(Grown(num, 2f), name), $"the floor '{title.m_stageNumText!.Text}' {num} runs into the stage name '{title.m_stageTitleText!.Text}' {name}");
        foreach (var (text, r) in new[] { (title.m_stageNumText!, num), (title.m_stageTitleText!, name) })
            Assert.True(r.X >= 0f && r.XMax <= Screen.Width, $"'{text.Text}' {r} past the screen's edge");

        // The turn state alone is not enough: the last check of this test goes over the shown
        // texts, so the title object has to be gone as well.
        Assert.True(host.RunUntil(() => GameManager.Instance?.State == GameManager.EState.TURN_PLAYER_ACTION_SELECT && !Objects.FindAll<UIStageTitle>().Any(), 900));
        var log = GameManager.Instance!.IngameLogClass!;
        IngameLogSamples.RaiseAll(log);
        // the last lines slide in and settle
        Assert.True(host.RunUntil(() => log.m_messageQueue.Count == 0, 3000));
        // An empty queue only says that the last message has been taken out, not that its line has
        // come to rest, so some more steps pass before anything is measured.
        host.Step(20);

        // Pieces is an iterator that searches and measures the scene as it runs. The list makes
        // that happen once instead of again for each round of the outer loop.
        var pieces = Pieces().ToList();
        foreach (var (a, ra) in pieces)
        foreach (var (b, rb) in pieces)
        {
            // Keeps one order of each pair and drops a piece paired with itself: "bag" meets "bag
            // count", but not the other way round. Equal names are skipped too, so a new piece
            // needs a name of its own to be compared.
            if (string.CompareOrdinal(a, b) >= 0) continue;
            Assert.False(Overlap(ra, rb), $"{a} {ra} and {b} {rb} overlap");
        }

        var covers = Covers().ToList();
        foreach (var (a, ra) in pieces)
        foreach (var (b, rb) in covers)
            Assert.False(Overlap(ra, rb), $"{a} {ra} under the {b} {rb}");

        foreach (var text in Shown<UIText>().Where(t => t.Text.Length > 0 && t.GetComponentInParent<UIMask>() == null))
        {
            var r = Inked(text);
            Assert.True(r.X >= -0.5f && r.XMax <= Screen.Width + 0.5f, $"'{text.Text}' ({NameOf(text.Owner)}) {r} past the screen's edge");
        }
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_option_window_lies_over_the_stage_with_its_words_and_buttons_apart(string lang)
    {
        using var host = StartStage(lang);
        Assert.True(host.RunUntil(() => GameManager.Instance?.State == GameManager.EState.TURN_PLAYER_ACTION_SELECT && !Objects.FindAll<UIStageTitle>().Any(), 900));
        // Calls the button's handler directly, so this test does not depend on a tap reaching it;
        // the steps that follow give the window time to open.
        Objects.FindAll<UIIngameOptionButton>().Single().OnClickOptionButton();
        host.Step(30);

        var window = Objects.FindAll<UIIngameOption>().Single();
        // The canvas the window is drawn on gives the order the stage's other canvases are held
        // against. They must be strictly lower, so an equal SortOrder fails.
        var own = CanvasOf(window.m_rootObject!.GetComponent<UIRect>()!)!;
        foreach (var canvas in Shown<Canvas>().Where(c => c != own && !IsUnder(c.Owner, window.Owner) && IsStageScreen(c)))
            Assert.True(canvas.SortOrder < own.SortOrder, $"{NameOf(canvas.Owner)} ({canvas.SortOrder}) is drawn over the option window ({own.SortOrder})");

        var texts = Shown<UIText>().Where(t => t.Text.Length > 0 && IsUnder(t.Owner, window.Owner)).ToList();
        var buttons = Shown<UIButton>().Where(b => IsUnder(b.Owner, window.Owner)).ToList();
        // Without this count the loops below would pass on a window that shows no buttons.
        Assert.True(buttons.Count >= 4, "the two switches, Give up and Close are shown");
        foreach (var b in buttons)
        {
            var rb = b.Owner.GetComponent<UIRect>()!.ScreenRect;
            foreach (var t in texts)
            {
                var rt = Inked(t);
                // A text that sits below the button in the hierarchy is its caption and must stay
                // inside it; any other text of the window must keep off it.
                bool caption = IsUnder(t.Owner, b.Owner);
                if (caption) Assert.True(Inside(rt, rb), $"the caption '{t.Text}' {rt} runs out of its button {rb}");
                else Assert.False(Overlap(rt, rb), $"'{t.Text}' {rt} runs into the button {NameOf(b.Owner)} {rb}");
            }
            foreach (var other in buttons.Where(o => o != b))
                Assert.False(Overlap(rb, other.Owner.GetComponent<UIRect>()!.ScreenRect), $"{NameOf(b.Owner)} overlaps {NameOf(other.Owner)}");
        }
        foreach (var t in texts)
        {
            var r = Inked(t);
            Assert.True(r.X >= 0f && r.XMax <= Screen.Width, $"'{t.Text}' {r} past the screen's edge");
        }
    }

    [Fact]
    public void The_action_buttons_leave_the_cells_around_the_player_uncovered()
    {
        using var host = StartStage("EN");
        Assert.True(host.RunUntil(() => GameManager.Instance?.State == GameManager.EState.TURN_PLAYER_ACTION_SELECT && !Objects.FindAll<UIStageTitle>().Any(), 900));
        // the camera settles on the player
        host.Step(60);
        var buttons = Objects.FindAll<UIActionButton>().Single();
        var cam = Engine.Rendering.Camera.Main!;
        // Grows from the player's cell by two rings of neighbours: 1 cell, then 7, then 19 in the
        // middle of a field, the set dropping repeats. The loop walks a copy because adding to a
        // set while enumerating it would throw.
        var near = new HashSet<GridPos> { PlayerManager.Instance!.PlayerClass!.Grid };
        for (int ring = 0; ring < 2; ring++)
            foreach (var g in near.ToList())
                for (var d = EDirection.UP; d < EDirection.MAX; d++)
                    near.Add(Field.GetDirectionGrid(g, d));
        foreach (var button in new[] { buttons.m_attackButton!, buttons.m_arrowButton! })
        {
            var r = button.Owner.GetComponent<UIRect>()!.ScreenRect;
            foreach (var grid in near)
            {
                // Tests the cell's centre, not its whole outline, and counts a centre on the
                // button's edge as covered.
                var at = cam.WorldToScreenPoint(Field.Grid2Pos(grid));
                Assert.False(at.X >= r.X && at.X <= r.XMax && at.Y >= r.Y && at.Y <= r.YMax, $"{button.Owner.Name} {r} covers cell {grid} at {at}, two steps from the player");
            }
        }
    }

    /// <summary>
    /// The stage and seed are set before the scene opens, and the fixed seed is there to give the
    /// tests the same floor on each run. The caller owns the returned host and must dispose it.
    /// </summary>
    private HeadlessHost StartStage(string lang)
    {
        StartOptions.DirectStageID = 1;
        StartOptions.DirectStageSeed = 7;
        GameManager.ResetStageMusic();
        var host = StartPhone(nameof(SequenceManager.ESceneType.DungeonScene), lang, m_folder);
        Assert.True(host.RunUntil(() => Objects.FindAll<UIStageTitle>().Any(t => t.m_rootGroup is { Alpha: > 0.99f }), 900), "the floor's banner shows");
        return host;
    }

    /// <summary>What a player reads or presses on the stage screen, by name, with where it lies.</summary>
    private static IEnumerable<(string, Rect)> Pieces()
    {
        var hud = Objects.FindAll<UIIngameHUD>().Single();
        int lang = (int)ZorSystem.GetLanguage();
        yield return ("floor", Inked(hud.m_floorText!));
        yield return ("hit points", Inked(hud.m_loveTexts[lang]!));
        yield return ("maximum", Inked(hud.m_loveMaxTexts[lang]!));
        yield return ("love count", Inked(hud.m_missionLoveTexts[lang]!));
        yield return ("gold", Inked(hud.m_goldTexts[lang]!));

        var map = Objects.FindAll<UIMiniMap>().Single();
        yield return ("map panel", map.m_normalPanel!.GetComponent<UIRect>()!.ScreenRect);

        foreach (var button in Shown<UIButton>().Where(b => b.GetComponentInParent<UIIngameOptionButton>() != null || b.GetComponentInParent<UIActionButton>() != null))
            yield return (button.Owner.Name, button.Owner.GetComponent<UIRect>()!.ScreenRect);

        var bag = Objects.FindAll<UIItemMenu>().Single();
        yield return ("bag count", Inked(bag.m_itemNumText!));
        // Keeps the slots that show at least partly on the screen: one ending at X 0 or starting
        // at the screen's width is dropped, so slots scrolled off do not stretch the bag's box.
        var slots = bag.m_content!.Transform.Children.Where(c => c.Owner.ActiveInHierarchy).Select(c => c.Owner.GetComponent<UIRect>()!.ScreenRect)
            .Where(r => r.XMax > 0f && r.X < Screen.Width).ToList();
        Assert.NotEmpty(slots);
        yield return ("bag", slots.Aggregate(Union));

        var log = GameManager.Instance!.IngameLogClass!;
        var lines = Shown<UIText>().Where(t => t.Text.Length > 0 && IsUnder(t.Owner, log.Owner)).ToList();
        Assert.NotEmpty(lines);
        // The lines are merged into one box, so a piece in the gap between two lines also counts
        // as overlapping the log.
        yield return ("log", lines.Select(Inked).Aggregate(Union));
    }

    /// <summary>The banner and the user status bar, where shown.</summary>
    private static IEnumerable<(string, Rect)> Covers()
    {
        if (Objects.Find("BannerAd") is { ActiveInHierarchy: true } banner)
            foreach (var r in banner.GetComponentsInChildren<UIRect>().Where(IsShown))
                yield return ("banner", r.ScreenRect);
        if (UIUserStatusManager.Instance is { } bar)
            foreach (var part in new Component?[] { bar.m_uiUserTicketClass, bar.m_uiUserDiamondClass, bar.m_uiUserGoldClass, bar.m_uiUserStatusAtkClass, bar.m_uiUserStatusDefClass })
                if (part != null && IsShown(part)) yield return ("status bar's " + part.Owner.Name, part.Owner.GetComponent<UIRect>()!.ScreenRect);
    }

    // the stage's own screens; the fade, the loading overlay and the shared dialogs are the system's
    private static bool IsStageScreen(Canvas c) =>
        c.GetComponentInParent<UIIngameHUD>() != null || c.GetComponentInParent<UIMiniMap>() != null || c.GetComponentInParent<UIItemMenu>() != null
        || c.GetComponentInParent<UIActionButton>() != null || c.GetComponentInParent<UIIngameLog>() != null || c.GetComponentInParent<UIIngameOptionButton>() != null
        || c.GetComponentInParent<UIIngameChangeDirection>() != null;

    /// <summary>
    /// The smallest rectangle around both: X 0 to 10 and X 20 to 30 give X 0, width 30, the gap
    /// included.
    /// </summary>
    private static Rect Union(Rect a, Rect b)
    {
        float x = Math.Min(a.X, b.X), y = Math.Min(a.Y, b.Y);
        return new Rect(x, y, Math.Max(a.XMax, b.XMax) - x, Math.Max(a.YMax, b.YMax) - y);
    }

    private static Rect Grown(Rect r, float by) => new(r.X - by, r.Y - by, r.Width + 2f * by, r.Height + 2f * by);

    private static bool Inside(Rect inner, Rect outer) =>
        inner.X >= outer.X - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.Y >= outer.Y - 0.5f && inner.YMax <= outer.YMax + 0.5f;
}
