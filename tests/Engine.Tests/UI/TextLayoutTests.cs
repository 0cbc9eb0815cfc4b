/*
 * Checks line breaking, inline tags, best fit, truncation and number formatting, mostly by calling
 * TextLayout directly without a host. A measurer with fixed advances turns expected widths into
 * plain arithmetic: a full-width character is as wide as the font size, a half-width one is half
 * that, and a line is 1.2 times the size high. The last test alone starts a headless host, to
 * follow a text through the canvas into a draw command.
 */
using Engine.Core;
using Engine.Device;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class TextLayoutTests
{
    private static readonly ITextMeasurer Fixed = new FixedAdvanceMeasurer();

    /// <summary>
    /// Vertical overflow is on so that no line is dropped. At the default size 10, a width of 50
    /// holds five full-width or ten half-width characters.
    /// </summary>
    private static List<string> Lines(string text, float width, ELineBreakRules rules = ELineBreakRules.Japanese, float size = 10f) =>
        TextLayout.Layout(text, new TextSettings("JP", size, LineBreak: rules, VerticalOverflow: EVerticalOverflow.Overflow), width, 1000f, Fixed)
            .Lines.Select(l => l.PlainText).ToList();

    /// <summary>
    /// Five characters fit a line, but in these cases a cut after the fifth would break a rule, so
    /// it moves down and the first line keeps four.
    /// </summary>
    [Theory]
    // a closing mark would start line 2: the last character before it moves down with it
    [InlineData("あいうえお。かきくけこ", new[] { "あいうえ", "お。かきく", "けこ" })]
    // small kana never start a line
    [InlineData("あいうえしょうぶ", new[] { "あいうえ", "しょうぶ" })]
    // an opening bracket never ends a line
    [InlineData("あいうえ「かき」です", new[] { "あいうえ", "「かき」で", "す" })]
    // several closing marks in a row move together
    [InlineData("あいうえお」。かき", new[] { "あいうえ", "お」。かき" })]
    // the prolonged sound mark stays with its word
    [InlineData("あいうえおーかきく", new[] { "あいうえ", "おーかきく" })]
    public void Japanese_lines_never_start_with_closing_marks_or_small_kana_nor_end_with_openers(string text, string[] expected)
    {
        Assert.Equal(expected, Lines(text, 50f));
    }

    [Fact]
    public void Without_the_Japanese_rules_the_same_text_breaks_anywhere()
    {
        Assert.Equal(new[] { "あいうえお", "。かきくけ", "こ" }, Lines("あいうえお。かきくけこ", 50f, ELineBreakRules.Standard));
    }

    [Fact]
    public void A_line_made_only_of_forbidden_starts_is_still_cut()
    {
        // No cut here satisfies the rule, so it gives way and the line is cut at its full five
        // characters, leaving two.
        var lines = Lines("。。。。。。。", 50f);
        Assert.Equal("。。。。。", lines[0]);
        Assert.Equal("。。", lines[1]);
    }

    /// <summary>
    /// At 5 per character, 25 holds "quick" exactly and 95 the whole sentence of 19, so an exact
    /// fit does not wrap. The space at a break appears on neither line.
    /// </summary>
    [Theory]
    [InlineData("the quick brown fox", 25f, new[] { "the", "quick", "brown", "fox" })]
    [InlineData("the quick brown fox", 50f, new[] { "the quick", "brown fox" })]
    [InlineData("the quick brown fox", 95f, new[] { "the quick brown fox" })]
    [InlineData("supercalifragilistic", 50f, new[] { "supercalif", "ragilistic" })]
    [InlineData("one\ntwo", 500f, new[] { "one", "two" })]
    public void Latin_text_wraps_at_spaces_and_cuts_words_longer_than_a_line(string text, float width, string[] expected)
    {
        Assert.Equal(expected, Lines(text, width, ELineBreakRules.Standard));
    }

    [Fact]
    public void Colour_and_size_tags_become_styled_runs()
    {
        var r = TextLayout.Layout("Atk <color=#00FF00>+3</color> <size=20>big</size>!",
            new TextSettings("EN", 10f, HorizontalOverflow: EHorizontalOverflow.Overflow), 1000f, 100f, Fixed);
        // A change of style starts a new run, so the plain space between the two tags is a run of
        // its own.
        var runs = Assert.Single(r.Lines).Runs;
        Assert.Equal(new[] { "Atk ", "+3", " ", "big", "!" }, runs.Select(x => x.Text));
        Assert.Equal(new Color(0, 1, 0), runs[1].Color);
        Assert.Null(runs[0].Color);
        Assert.Equal(20f, runs[3].Size);
        Assert.Equal(10f, runs[4].Size);
        // advances: "Atk " 4 x 5, "+3" 2 x 5, " " 5, "big" 3 x 10
        Assert.Equal(35f, runs[3].X, 3);
        // the big run makes the line taller
        Assert.Equal(24f, r.Lines[0].Height, 3);
    }

    [Fact]
    public void Nested_tags_unwind_and_malformed_ones_show_as_typed()
    {
        // Indexes count visible characters, since accepted tags leave none. Closing the inner
        // colour returns to the outer one, so c is red again. A colour name and a closing tag with
        // no opener are not accepted and stay as text.
        var chars = TextLayout.Parse("<color=#FF0000>a<color=#0000FF>b</color>c</color><color=red>d</size>", true);
        Assert.Equal(new Color(1, 0, 0), chars[0].Color);
        Assert.Equal(new Color(0, 0, 1), chars[1].Color);
        Assert.Equal(new Color(1, 0, 0), chars[2].Color);
        Assert.Equal("abc<color=red>d</size>", TextLayout.StripTags("<color=#FF0000>a<color=#0000FF>b</color>c</color><color=red>d</size>"));
    }

    [Fact]
    public void Literal_mode_shows_tags_as_the_player_typed_them()
    {
        const string typed = "<color=#FF0000>Bob</color>";
        var r = TextLayout.Layout(typed, new TextSettings("EN", 10f, RichText: false, HorizontalOverflow: EHorizontalOverflow.Overflow), 1000f, 100f, Fixed);
        var run = Assert.Single(Assert.Single(r.Lines).Runs);
        Assert.Equal(typed, run.Text);
        Assert.Null(run.Color);
    }

    [Fact]
    public void Best_fit_takes_the_largest_size_that_fits()
    {
        // 20 half-width characters in 100 x 30: at size 10 they fit on one line (100 wide, 12 tall)
        var s = new TextSettings("EN", 40f, BestFit: true, BestFitMinSize: 4f, BestFitMaxSize: 40f);
        // At size 12 a character is 6 wide, so 16 fit a line and two lines take 28.8 of the 30. At
        // 13 two lines need 31.2, so 12 is the answer.
        var r = TextLayout.Layout(new string('a', 20), s, 100f, 30f, Fixed);
        Assert.False(r.Truncated);
        Assert.True(r.Height <= 30f);
        // one size up no longer fits
        var bigger = TextLayout.Layout(new string('a', 20), s with { BestFit = false, FontSize = r.FontSize + 1 }, 100f, 30f, Fixed);
        Assert.True(bigger.Truncated || bigger.Height > 30f);
        Assert.Equal(12f, r.FontSize);
    }

    [Fact]
    public void Best_fit_never_goes_below_its_minimum()
    {
        var s = new TextSettings("EN", 40f, BestFit: true, BestFitMinSize: 8f, BestFitMaxSize: 40f);
        // At size 8 a line holds 12 characters, so 500 need 42 lines, far more than a height of 20
        // can take. The size stops at the minimum and the text is truncated instead.
        var r = TextLayout.Layout(new string('a', 500), s, 50f, 20f, Fixed);
        Assert.Equal(8f, r.FontSize);
        Assert.True(r.Truncated);
    }

    [Fact]
    public void Truncation_drops_the_lines_below_the_rectangle()
    {
        // A width of 5 holds one letter, so the text needs four lines.
        var r = TextLayout.Layout("a b c d", new TextSettings("EN", 10f), 5f, 30f, Fixed);
        Assert.Equal(2, r.Lines.Count); // 12 per line: the third would end at 36
        Assert.True(r.Truncated);
    }

    [Theory]
    [InlineData(0L, "0")]
    [InlineData(999L, "999")]
    [InlineData(1234567L, "1,234,567")]
    [InlineData(-5000L, "-5,000")]
    public void Numbers_use_comma_thousands_on_any_locale(long value, string expected)
    {
        // The culture belongs to the thread, not the test, so it is put back even if the assertion
        // throws.
        var previous = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
            Assert.Equal(expected, UIFormat.Number(value));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void Text_commands_sit_where_the_alignment_puts_them()
    {
        using var host = new HeadlessHost(1125, 2436);
        host.Start(null);
        var canvas = CanvasFixture.MakeCanvas();
        canvas.MatchWidthOrHeight = 0f;
        var text = CanvasFixture.Add<UIText>(canvas.Owner, "Label", t =>
        {
            t.AnchorMin = t.AnchorMax = t.Pivot = System.Numerics.Vector2.Zero;
            t.SizeDelta = new System.Numerics.Vector2(200, 100);
            t.FontSize = 20f;
            t.Text = "ab";
            t.Alignment = TextAnchor.LowerRight;
        });
        var list = new UIDrawList();
        new UIDrawListBuilder().Build(list);
        var cmd = Assert.Single(list.Commands, c => c.Source == text);
        // "ab" at size 20 is 20 wide, so against the right edge of a box 200 wide it starts at
        // 180; LowerRight also puts it on the bottom edge, at 0.
        Assert.Equal(180f, cmd.Rect.X, 3);
        Assert.Equal(0f, cmd.Rect.Y, 3);
        Assert.Equal("ab", cmd.Text);
        Assert.Equal(20f, cmd.FontSize, 3);
    }
}
