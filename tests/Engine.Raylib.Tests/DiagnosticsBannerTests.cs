/*
 * Checks how logged errors become lines that fit a given width and line count. Most tests pass
 * entries straight to BannerLines through the Lines helper, while the panel test goes through the
 * shared Diagnostics log and clears it before and after. A fixed advance per character makes the
 * wrapping countable by hand.
 */
using Engine.Device;
using Engine.UI;

namespace Engine.RaylibHost.Tests;

public sealed class DiagnosticsBannerTests
{
    // half an em per character: at size 10 a line of width 100 holds 20 characters
    private static readonly FixedAdvanceMeasurer Measurer = new();
    /// <summary>
    /// Both are floats in the same unit; 20 characters at half of size 10 come to exactly 100,
    /// which still fits.
    /// </summary>
    private const float Size = 10f, Width = 100f;

    private static DiagnosticEntry Error(string source, string message) => new(DiagnosticLevel.Error, source, message);

    private static List<string> Lines(int maxLines, params DiagnosticEntry[] errors) =>
        DiagnosticsOverlay.BannerLines(errors, Width, Size, maxLines, Measurer);

    [Fact]
    public void A_resolved_error_leaves_the_panel_and_one_that_stands_stays()
    {
        Diagnostics.EchoToStderr = false;
        Diagnostics.Clear();
        try
        {
            Diagnostics.Error("Data", "No space left on device", "save");
            // The repeated error is counted once, so three calls give a count of two. The last
            // argument is the key by which Withdraw finds it again.
            Diagnostics.Error("Data", "No space left on device", "save");
            Diagnostics.Error("Fonts", "kept");
            var (count, lines) = DiagnosticsOverlay.PanelLines(Width, Size, 20, Measurer);
            Assert.Equal(2, count);
            // "Data: No space left" is 19 characters, or 95 wide; " on" would make it 110, so the
            // line breaks there.
            Assert.Equal(["Data: No space left", "on device", "Fonts: kept"], lines);

            Diagnostics.Withdraw("save");

            (count, lines) = DiagnosticsOverlay.PanelLines(Width, Size, 20, Measurer);
            Assert.Equal(1, count);
            Assert.Equal(["Fonts: kept"], lines);
        }
        finally
        {
            Diagnostics.Clear();
        }
    }

    [Fact]
    public void A_long_message_wraps_at_spaces_and_keeps_every_word()
    {
        const string message = "The save file could not be read and was moved aside to a dated backup";
        var lines = Lines(20, Error("Data", message));
        Assert.True(lines.Count > 1);
        Assert.All(lines, l => Assert.InRange(l.Length * Size / 2f, 0f, Width));
        // Joining with single spaces gives back the whole text, so each break took the place of
        // one space and no word was lost.
        Assert.Equal("Data: " + message, string.Join(" ", lines));
    }

    [Fact]
    public void A_word_longer_than_the_banner_is_cut_rather_than_running_off()
    {
        // At 46 characters this path needs at least three lines and offers no space to break at.
        const string path = "/a/very/long/path/without/any/spaces/in/it.dat";
        var lines = Lines(20, Error("Io", path));
        Assert.All(lines, l => Assert.InRange(l.Length * Size / 2f, 0f, Width));
        // Cuts can fall anywhere, also after the source name, so spaces are taken out before
        // comparing; what remains must be each character in order.
        Assert.Equal("Io:" + path, string.Concat(lines).Replace(" ", "", StringComparison.Ordinal));
    }

    [Fact]
    public void When_errors_outgrow_the_banner_the_newest_stay_oldest_first()
    {
        // Each entry is 10 characters and takes one line, so three lines leave room for errors 3
        // to 5.
        var errors = Enumerable.Range(1, 5).Select(i => Error("S", "error " + i)).ToArray();
        Assert.Equal(new[] { "S: error 3", "S: error 4", "S: error 5" }, Lines(3, errors));
    }

    [Fact]
    public void One_error_takes_a_bounded_share_and_shows_only_its_first_line()
    {
        // At about four words to a line this would fill the 50 lines and push the second error out
        // if it had no limit.
        string endless = string.Join(" ", Enumerable.Repeat("word", 200));
        var lines = Lines(50, Error("A", endless + "\nstack trace line"), Error("B", "short"));
        // The long error takes its full share, and the one extra line belongs to B.
        Assert.Equal(DiagnosticsOverlay.MaxLinesPerError + 1, lines.Count);
        // The ellipsis sits on the last line of the first error and marks that its text was cut.
        Assert.EndsWith("…", lines[DiagnosticsOverlay.MaxLinesPerError - 1], StringComparison.Ordinal);
        Assert.DoesNotContain(lines, l => l.Contains("stack", StringComparison.Ordinal));
        Assert.Equal("B: short", lines[^1]);
    }
}
