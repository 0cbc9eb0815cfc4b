/*
 * Checks which player names are accepted: not blank, no control or invisible characters, no
 * markup, and bounded both in visible letters and in bytes. Twelve kana pass and thirteen do not,
 * and "Nguyễn Văn An" fails by the same count, with its spaces included.
 */
namespace Protocol.Tests;

public class PlayerNameRulesTests
{
    [Theory]
    [InlineData("Hero", true)]
    [InlineData("ゆうしゃのなまえじゅうに", true)]
    [InlineData("ゆうしゃのなまえじゅうにこ", false)]
    [InlineData("Nguyễn Văn An", false)]
    [InlineData("Nguyễn Văn", true)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData("a\tb", false)]
    [InlineData("a\u200Bb", false)]
    [InlineData("<b>", false)]
    public void Names_are_short_visible_plain_text(string name, bool acceptable)
    {
        Assert.Equal(acceptable, PlayerNameRules.IsAcceptable(name));
    }

    /// <summary>
    /// In UTF-8 a letter takes one byte here and each mark two. Twelve letters with two marks make
    /// 60 bytes and pass, although they are 36 chars, so a letter counts once with its marks. One
    /// letter with 40 marks makes 81 bytes and is refused.
    /// </summary>
    [Theory]
    [InlineData(1, 2, true)]
    [InlineData(12, 2, true)]
    [InlineData(1, 40, false)]
    [InlineData(1, 20000, false)]
    public void Combining_marks_count_towards_the_byte_bound(int letters, int marksEach, bool acceptable)
    {
        var name = string.Concat(Enumerable.Repeat("e" + new string('\u0301', marksEach), letters));
        Assert.Equal(acceptable, PlayerNameRules.IsAcceptable(name));
    }
}
