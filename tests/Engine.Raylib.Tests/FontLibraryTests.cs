/*
 * Checks which characters FontLibrary reports as having no glyph, when it looks for a language's
 * font, and what happens after it is disposed. The tests write a tiny font file whose character
 * map covers printable ASCII, so what is missing is known exactly. Require collects the missing
 * characters in Replaced, and MediaPainter feeds it the captions of a whole storyboard. Static
 * hooks for captions and text measuring are saved and restored around the tests that change them.
 */
using System.Buffers.Binary;
using Engine.Device;

namespace Engine.RaylibHost.Tests;

/// <summary>Which characters come out as raylib's '?' — what the smoke program fails on.</summary>
public sealed class FontLibraryTests : IDisposable
{
    private readonly string m_folder = Directory.CreateTempSubdirectory("zor-fonts-").FullName;

    public FontLibraryTests() => Diagnostics.EchoToStderr = false;

    public void Dispose()
    {
        // The switch is shared by the whole process, so it is turned on again for later tests.
        Diagnostics.EchoToStderr = true;
        Directory.Delete(m_folder, recursive: true);
    }

    /// <summary>A font file holding only a character map of printable ASCII, enough for the coverage reader.</summary>
    private string AsciiOnlyFont()
    {
        // The second segment is the closing one that a format 4 character map must end with; it
        // adds no usable character.
        var segments = new (ushort Start, ushort End)[] { (0x20, 0x7E), (0xFFFF, 0xFFFF) };
        int segX2 = segments.Length * 2;
        // 14 bytes of header, 2 of padding and four 2-byte arrays per segment: 16 + 2 * 8 = 32.
        int subLength = 16 + segments.Length * 8;
        // File header 12, one table record 16, cmap header with one encoding record 12, then the
        // subtable: 72 bytes. Fields not written below stay zero.
        var data = new byte[12 + 16 + 12 + subLength];
        var d = data.AsSpan();
        BinaryPrimitives.WriteUInt32BigEndian(d, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(d[4..], 1);
        BinaryPrimitives.WriteUInt32BigEndian(d[12..], 0x636D6170); // "cmap"
        // The table begins right after the file header and its one record, 12 + 16 = 28, which is
        // also where the cmap slice starts.
        BinaryPrimitives.WriteUInt32BigEndian(d[20..], 28);
        BinaryPrimitives.WriteUInt32BigEndian(d[24..], (uint)(12 + subLength));
        var cmap = d[28..];
        BinaryPrimitives.WriteUInt16BigEndian(cmap[2..], 1);
        BinaryPrimitives.WriteUInt16BigEndian(cmap[4..], 3);  // Windows
        BinaryPrimitives.WriteUInt16BigEndian(cmap[6..], 1);  // Unicode BMP
        // Counted from the start of the cmap table: 4 bytes of header and 8 of encoding record
        // come before the subtable.
        BinaryPrimitives.WriteUInt32BigEndian(cmap[8..], 12);
        var sub = cmap[12..];
        BinaryPrimitives.WriteUInt16BigEndian(sub, 4);
        BinaryPrimitives.WriteUInt16BigEndian(sub[2..], (ushort)subLength);
        // The format stores twice the segment count, so two segments are written as 4.
        BinaryPrimitives.WriteUInt16BigEndian(sub[6..], (ushort)segX2);
        for (int s = 0; s < segments.Length; s++)
        {
            BinaryPrimitives.WriteUInt16BigEndian(sub[(14 + s * 2)..], segments[s].End);
            // With two segments the end codes start at byte 14 and the start codes at 14 + 4 + 2 =
            // 20, past the padding.
            BinaryPrimitives.WriteUInt16BigEndian(sub[(14 + segX2 + 2 + s * 2)..], segments[s].Start);
        }
        string path = Path.Combine(m_folder, "latin-test.ttf");
        File.WriteAllBytes(path, data);
        return path;
    }

    /// <summary>
    /// The repeated 'ă' is listed once, 'à' at U+00E0 lies below the limit of 255, and the line
    /// break is not reported.
    /// </summary>
    public static TheoryData<bool, string, string, string[]> Cases => new()
    {
        // with a font: what its character map lacks
        { true, "EN", "Hello, world", Array.Empty<string>() },
        { true, "EN", "café", new[] { "EN 'é' (U+00E9)" } },
        // without one: raylib's built-in font, which knows the codes up to 255 only
        { true, "JP", "OK あ", new[] { "JP 'あ' (U+3042)" } },
        { false, "VN", "Xin chào ă ă", new[] { "VN 'ă' (U+0103)" } },
        { false, "EN", "déjà vu", Array.Empty<string>() },
        { false, "JP", "日本\n", new[] { "JP '日' (U+65E5)", "JP '本' (U+672C)" } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Characters_without_a_glyph_are_kept_once_each(bool withFont, string key, string text, string[] replaced)
    {
        using var fonts = new FontLibrary(withFont ? new[] { AsciiOnlyFont() } : Array.Empty<string>());
        // Without a font the path is null, and GetFileName passes null through.
        Assert.Equal(withFont ? "latin-test.ttf" : null, Path.GetFileName(fonts.FontPath("EN")));
        fonts.Require(key, text);
        // The second call with the same text must add nothing to the list.
        fonts.Require(key, text);
        Assert.Equal(replaced, fonts.Replaced);
    }

    [Fact]
    public void A_language_s_font_is_looked_for_when_its_text_first_comes()
    {
        Diagnostics.Clear();
        using var fonts = new FontLibrary(new[] { AsciiOnlyFont() });
        // Reads the log anew at each call, so the same helper shows the state before and after
        // each Require.
        string[] FontNotes() => Diagnostics.Snapshot().Where(e => e.Source == "Fonts").Select(e => e.Message).ToArray();

        Assert.Empty(FontNotes());
        fonts.Require("EN", "PLAY");
        Assert.Empty(FontNotes());
        // the Japanese text finds no font, and says so once
        fonts.Require("JP", "OK");
        // "OK" is plain ASCII, yet the note comes: the language decides the search, not the
        // characters. The repeat must not add a second note.
        fonts.Require("JP", "OK");
        Assert.Contains("JP characters", Assert.Single(FontNotes()), StringComparison.Ordinal);
    }

    [Fact]
    public void A_movie_s_captions_are_all_checked_in_the_caption_font_before_its_first_frame()
    {
        var savedText = Engine.Video.VideoPlayer.CaptionText;
        string savedFont = Engine.Video.VideoPlayer.CaptionFontKey;
        try
        {
            var texts = new Dictionary<string, string> { ["LINE_1"] = "Good morning", ["LINE_2"] = "Hang \u0111\u1ed9ng" };
            // A key without a text comes back as itself.
            Engine.Video.VideoPlayer.CaptionText = key => texts.GetValueOrDefault(key, key);
            Engine.Video.VideoPlayer.CaptionFontKey = "VN";
            // Two shots with one caption each. Both missing letters are in the second, so checking
            // just the opening shot would find nothing.
            var sb = Engine.Video.Storyboard.Parse("ZORMOVIE 1\nshot 1 #000000\ncaption LINE_1 540 1700 60 #ffffff\nshot 1 #000000\ncaption LINE_2 540 1700 60 #ffffff\n");
            using var fonts = new FontLibrary(new[] { AsciiOnlyFont() });
            var painter = new MediaPainter(fonts);
            painter.RequireCaptions(sb);
            // Requiring the same storyboard again must not list a letter twice.
            painter.RequireCaptions(sb);
            // the second shot's line, never drawn yet, is already known to come out as '?'
            Assert.Equal(new[] { "VN '\u0111' (U+0111)", "VN '\u1ed9' (U+1ED9)" }, fonts.Replaced);
        }
        finally
        {
            Engine.Video.VideoPlayer.CaptionText = savedText;
            Engine.Video.VideoPlayer.CaptionFontKey = savedFont;
        }
    }

    [Fact]
    public void After_the_window_closes_no_font_is_handed_out_and_layout_measures_without_them()
    {
        // The measurer is static, so the one found here is put back even when an assertion fails.
        var was = Engine.UI.UIFonts.Measurer;
        try
        {
            var fonts = new FontLibrary(Array.Empty<string>());
            var canvases = new CanvasPainter(fonts);
            // Building the library and painter has put another measurer in place; without this
            // check the later one could pass with nothing having changed.
            Assert.IsNotType<Engine.UI.FixedAdvanceMeasurer>(Engine.UI.UIFonts.Measurer);
            // The same call that must throw after disposal works here, so the later exception
            // comes from the disposal.
            fonts.Get("EN");

            canvases.Dispose();
            fonts.Dispose();
            // A second Dispose must pass without an exception.
            fonts.Dispose();

            Assert.IsType<Engine.UI.FixedAdvanceMeasurer>(Engine.UI.UIFonts.Measurer);
            Assert.Throws<ObjectDisposedException>(() => fonts.Get("EN"));
            // JP was not asked for before, so this also shows that no font is loaded late.
            Assert.Throws<ObjectDisposedException>(() => fonts.Measure("JP", "あ", 20f));
        }
        finally
        {
            Engine.UI.UIFonts.Measurer = was;
        }
    }
}
