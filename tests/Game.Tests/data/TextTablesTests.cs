
/*
 * Checks the tab-separated text tables: lookup by key, language switching, and how broken or
 * missing files are reported. Init takes a language number that picks the file, 0 for JP, 1 for EN
 * and 2 for VN, and fills static state that the lookups then read. Log and Diagnostics are
 * process-wide too, so tests that inspect them subscribe or clear first.
 */
using Engine.Device;
using Game.Data;

namespace Game.Tests.Data;

public class TextTablesTests
{
    [Fact]
    public void TextsKeepOneLanguageAndTurnBackslashNIntoLines()
    {
        // The doubled backslash puts a backslash and an n in the file, which the reader turns into
        // a line break. The comment row is skipped for its empty key.
        using var assets = new TempAssets()
            .With("MasterData/TextData_EN.tsv", "\t# comment\nHELLO\tHello\\nworld\nEMPTY\t\nONLY_EN\tx\n")
            .With("MasterData/TextData_JP.tsv", "HELLO\tこんにちは\n");
        TextData.Init(1);
        Assert.Equal("Hello\nworld", TextData.GetText("HELLO"));
        Assert.Equal("", TextData.GetText("EMPTY"));
        // Loading JP replaces the EN texts, so ONLY_EN gives an empty string with no fallback.
        TextData.Init(0);
        Assert.Equal("こんにちは", TextData.GetText("HELLO"));
        Assert.Equal("", TextData.GetText("ONLY_EN"));
    }

    [Fact]
    public void MissingKeyLogsOnceAndPresentEmptyTextDoesNot()
    {
        using var assets = new TempAssets().With("MasterData/TextData_EN.tsv", "EMPTY\t\n");
        TextData.Init(1);
        var lines = new List<string>();
        void Capture(DiagnosticLevel level, string message) => lines.Add(message);
        // Both lookups return an empty string, so the log alone separates a missing key from an
        // empty text. The handler must come off in finally, as the event outlives the test.
        Log.Written += Capture;
        try
        {
            Assert.Equal("", TextData.GetText("EMPTY"));
            Assert.Empty(lines);
            Assert.Equal("", TextData.GetText("NOPE"));
            Assert.Equal("GetText() 対応するキーがありません NOPE", Assert.Single(lines));
        }
        finally
        {
            Log.Written -= Capture;
        }
    }

    [Theory]
    [InlineData("A\tx\nA\ty\n", 2, 0)]
    [InlineData("A\tx\nB\n", 2, 1)]
    public void BrokenTextTableFailsAndReportsWhere(string text, int line, int column)
    {
        using var assets = new TempAssets().With("MasterData/TextData_VN.tsv", text);
        Diagnostics.Clear();
        var e = Assert.Throws<MasterDataException>(() => TextData.Init(2));
        Assert.Equal(("MasterData/TextData_VN", line, column), (e.File, e.Line, e.Column));
        Assert.Contains(Diagnostics.Errors(), d => d.Message.Contains("MasterData/TextData_VN:" + line, StringComparison.Ordinal));
    }

    [Fact]
    public void MissingAssetFailsThroughDiagnostics()
    {
        using var assets = new TempAssets();
        // Clearing first keeps errors of earlier tests out of the count.
        Diagnostics.Clear();
        Assert.Throws<MasterDataException>(() => TextData.Init(1));
        Assert.Single(Diagnostics.Errors());
    }

    [Fact]
    public void ExtrasReturnCopiesOfTheFirstRow()
    {
        // A repeated key is accepted here, unlike in TextData, and the first row wins. Keys are
        // case-sensitive.
        using var assets = new TempAssets().With("MasterData/TextDataEx_EN.tsv", "K\ta\t\t's\nK\tthe\t\t\nPLURAL_S\t\t\ts\n");
        TextDataEX.Init(1);
        var first = TextDataEX.GetTextEXInfo("K")!;
        Assert.Equal(("a", "", "'s"), (first.ArticlePrefix, first.ArticleSuffix, first.PossessiveS));
        first.m_articlePrefix = "changed";
        Assert.Equal("a", TextDataEX.GetTextEXInfo("K")!.ArticlePrefix);
        Assert.Null(TextDataEX.GetTextEXInfo("k"));
    }
}
