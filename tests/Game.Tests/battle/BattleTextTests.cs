/*
 * Collects the INGAME_ members of ELogType named in the battle sources and checks that each
 * language table has a text for them. The member's name is itself the text key, so no mapping lies
 * between the two. Only files directly in the battle folder are read.
 */
using System.Text.RegularExpressions;

namespace Game.Tests.Battle;

public sealed partial class BattleTextTests
{
    [GeneratedRegex(@"ELogType\.(INGAME_[A-Z0-9_]+)")]
    private static partial Regex RaisedLog();

    [Fact]
    public void Every_log_line_the_characters_raise_has_a_text_in_every_language()
    {
        string root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Zor.slnx"))) root = Path.GetDirectoryName(root)!;
        var raised = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, "src", "Game", "battle"), "*.cs"))
        {
            foreach (Match m in RaisedLog().Matches(File.ReadAllText(file))) raised.Add(m.Groups[1].Value);
        }
        // Proves that the scan works; with nothing collected the last assertion would pass
        // unchecked.
        Assert.Contains("INGAME_LOG_ST_023_WATERREGENE_02", raised);
        var missing = new List<string>();
        foreach (var lang in new[] { "JP", "EN", "VN" })
        {
            var keys = File.ReadAllLines(Path.Combine(root, "src", "Game", "Assets", "MasterData", $"TextData_{lang}.tsv"))
                .Select(l => l.Split('\t')).Where(c => c.Length >= 2 && c[0].Length > 0 && c[1].Length > 0).Select(c => c[0]).ToHashSet();
            missing.AddRange(raised.Where(k => !keys.Contains(k)).Select(k => $"{lang}: {k}"));
        }
        Assert.Empty(missing);
    }
}
