/*
 * Checks the reader for delimited master data, from raw text to typed cells. Lines splits the
 * text, ReadRows turns lines into MasterRow objects that remember their line number, and the row's
 * typed getters convert single cells. ReadCountTables reads a grid whose columns are separate
 * tables. Bad data raises MasterDataException with file, line and column, except in EnumOptional,
 * which returns the fallback it is given.
 */
using Protocol.Rules;

namespace Protocol.Tests.Rules;

public class MasterTextTests
{
    /// <summary>
    /// A break ends a line rather than starting another, so a trailing one adds no empty entry, and
    /// "\n" alone is one empty line. "\r\n" counts as a single break.
    /// </summary>
    [Theory]
    [InlineData("a\nb", new[] { "a", "b" })]
    [InlineData("a\r\nb\r\n", new[] { "a", "b" })]
    [InlineData("a\rb\r", new[] { "a", "b" })]
    [InlineData("a\n\nb", new[] { "a", "", "b" })]
    [InlineData("", new string[0])]
    [InlineData("\n", new[] { "" })]
    public void LinesEndAtAnyLineBreak(string text, string[] expected)
    {
        Assert.Equal(expected, MasterText.Lines(text).Select(l => l.Text).ToArray());
    }

    [Fact]
    public void RowsWithEmptyFirstCellAreSkippedAndLinesCounted()
    {
        var rows = MasterText.ReadRows(",,,\n,header\n x,1\n\nid,2", ',', "T");
        Assert.Equal(2, rows.Count);
        Assert.Equal(" x", rows[0].Cell(0));
        Assert.Equal(3, rows[0].Line);
        Assert.Equal(5, rows[1].Line);
    }

    [Theory]
    [InlineData(" 12 ", 12)]
    [InlineData("-3", -3)]
    [InlineData("+7", 7)]
    public void IntegersAcceptSignAndSpace(string cell, int expected)
    {
        Assert.Equal(expected, new MasterRow("T", 1, new[] { cell }).Int(0));
    }

    /// <summary>
    /// The last value exceeds the int range and must fail, not wrap.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("1.5")]
    [InlineData("true")]
    [InlineData("99999999999")]
    public void BadIntegersFailWithFileLineAndColumn(string cell)
    {
        // Columns count from zero, and the line is the number the row was built with.
        var e = Assert.Throws<MasterDataException>(() => new MasterRow("MasterData/X", 7, new[] { "k", cell }).Int(1));
        Assert.Equal(("MasterData/X", 7, 1), (e.File, e.Line, e.Column));
        Assert.Contains("MasterData/X:7: column 1", e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("1.5", 1.5f)]
    [InlineData("-0.25", -0.25f)]
    [InlineData("3", 3f)]
    public void DecimalsUseAPoint(string cell, float expected)
    {
        Assert.Equal(expected, new MasterRow("T", 1, new[] { cell }).Float(0));
    }

    /// <summary>
    /// "1,5" must not pass as 15 through a thousands separator. The platform's float parser accepts
    /// "NaN", so refusing it takes a check of its own.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("1,5")]
    [InlineData("NaN")]
    public void BadDecimalsFail(string cell)
    {
        Assert.Throws<MasterDataException>(() => new MasterRow("T", 1, new[] { cell }).Float(0));
    }

    [Fact]
    public void MissingColumnFails()
    {
        // A short row reports the column asked for, not a plain index error.
        var e = Assert.Throws<MasterDataException>(() => new MasterRow("T", 2, new[] { "a" }).Cell(3));
        Assert.Equal(3, e.Column);
    }

    [Theory]
    [InlineData("sword", EItemCategory.SWORD)]
    [InlineData("SWORD", EItemCategory.SWORD)]
    public void RequiredEnumIgnoresCase(string cell, EItemCategory expected)
    {
        Assert.Equal(expected, new MasterRow("T", 1, new[] { cell }).EnumRequired<EItemCategory>(0));
    }

    /// <summary>
    /// Enum.TryParse would accept "0" as a number, so matching by name has to be enforced
    /// separately.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("SWORDS")]
    [InlineData("")]
    public void RequiredEnumRejectsNumbersAndUnknownNames(string cell)
    {
        Assert.Throws<MasterDataException>(() => new MasterRow("T", 1, new[] { cell }).EnumRequired<EItemCategory>(0));
    }

    /// <summary>
    /// Unlike the required form, case matters here: "sword" gives the fallback.
    /// </summary>
    [Theory]
    [InlineData("SWORD", EItemCategory.SWORD)]
    [InlineData("sword", EItemCategory.INVALID)]
    [InlineData("0", EItemCategory.INVALID)]
    [InlineData("", EItemCategory.INVALID)]
    public void OptionalEnumWantsTheExactName(string cell, EItemCategory expected)
    {
        Assert.Equal(expected, new MasterRow("T", 1, new[] { cell }).EnumOptional(0, EItemCategory.INVALID));
    }

    [Fact]
    public void CountTablesAreReadByColumn()
    {
        // The first line holds the ids and the next two, as the row count says, hold the values;
        // table 10 takes 1 and 4 from its column. The fourth line lies beyond that count, so its
        // extra cell does no harm.
        string text = "10,20,30\n1,2,3\n4,5,6\n7,8,9,99\n";
        var tables = MasterText.ReadCountTables(text, 2, "T");
        Assert.Equal(new[] { 10, 20, 30 }, tables.Select(t => t.Id));
        Assert.Equal(new[] { 1, 4 }, tables[0].Values);
        Assert.Equal(new[] { 3, 6 }, tables[2].Values);
    }

    /// <summary>
    /// The faults in order: one value row too few, a value row with a missing cell, a repeated id,
    /// ids that are not numbers, and no header line.
    /// </summary>
    [Theory]
    [InlineData("1,2\n1,2\n", 2)]
    [InlineData("1,2\n1,2\n3\n", 2)]
    [InlineData("1,1\n1,2\n3,4\n", 2)]
    [InlineData("a,b\n1,2\n3,4\n", 2)]
    [InlineData("", 1)]
    public void BrokenCountTablesFail(string text, int rows)
    {
        Assert.Throws<MasterDataException>(() => MasterText.ReadCountTables(text, rows, "T"));
    }
}
