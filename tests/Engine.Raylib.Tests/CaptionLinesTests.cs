namespace Engine.RaylibHost.Tests;

public sealed class CaptionLinesTests
{
    // each letter is 10 wide, so a line holds 10 letters in 100
    private static float Measure(string s) => 10f * new System.Globalization.StringInfo(s).LengthInTextElements;

    [Theory]
    [InlineData("Dawn comes", new[] { "Dawn comes" })]
    [InlineData("Dawn comes to the village", new[] { "Dawn comes", "to the", "village" })]
    [InlineData("one\ntwo three four", new[] { "one", "two three", "four" })]
    // a text without spaces breaks between its letters
    [InlineData("夜の森に、ひとつの灯り。迷宮", new[] { "夜の森に、ひとつの灯", "り。迷宮" })]
    // a letter with its combining marks stays whole
    [InlineData("Bình minh đến với Làng Khởi Đầu.", new[] { "Bình minh", "đến với", "Làng Khởi", "Đầu." })]
    public void Lines_break_at_spaces_and_stay_within_the_width(string text, string[] expected)
    {
        var lines = MediaPainter.CaptionLines(text, 100f, Measure);
        Assert.Equal(expected, lines);
        Assert.All(lines, l => Assert.True(Measure(l) <= 100f, l));
    }
}
