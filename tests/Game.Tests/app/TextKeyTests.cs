/*
 * Scans the game's C# sources for quoted text keys and checks that the JP, EN and VN tables hold a
 * text for them. The keys come from a regular expression run over the source text, so a key is
 * seen only when its literal consists of one of the listed prefixes and capitals, digits or
 * underscores. Sources and tables are read from the repository, found by walking up from the test
 * output.
 */
using System.Text.RegularExpressions;
using Game.App;

namespace Game.Tests.App;

public sealed partial class TextKeyTests
{
    [GeneratedRegex("\"((?:UI|INGAME|PUSH_NOTIFICATION|WORLD_N|STAGE_N)_[A-Z0-9_]+)\"")]
    private static partial Regex KeyLiteral();

    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Zor.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("Zor.slnx not found above the test output.");
    }

    [Fact]
    public void Every_text_key_the_game_names_exists_in_every_language()
    {
        string root = RepoRoot();
        var keys = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, "src", "Game"), "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)) continue;
            foreach (Match m in KeyLiteral().Matches(File.ReadAllText(file))) keys.Add(m.Groups[1].Value);
        }
        // Proves that the scan found keys; with an empty set the last assertion would pass without
        // checking anything.
        Assert.Contains(UILoading.DownloadTextKey, keys);

        var missing = new List<string>();
        foreach (var lang in new[] { "JP", "EN", "VN" })
        {
            string table = File.ReadAllText(Path.Combine(root, "src", "Game", "Assets", "MasterData", $"TextData_{lang}.tsv"));
            var present = new HashSet<string>(StringComparer.Ordinal);
            foreach (var line in table.Split('\n'))
            {
                var cells = line.TrimEnd('\r').Split('\t');
                // A row whose text cell is empty is not added, so its key is reported like an
                // absent one.
                if (cells.Length >= 2 && cells[0].Length > 0 && cells[1].Length > 0) present.Add(cells[0]);
            }
            // a literal that only begins a family of keys ("UI_HELP_TITLE_" + "01") counts through its members
            bool Present(string k) => present.Contains(k) || present.Any(p => p.StartsWith(k.EndsWith('_') ? k : k + "_", StringComparison.Ordinal));
            // The prefix test adds a missing underscore, so UI_HELP is met by UI_HELP_01 but not
            // by UI_HELPER.
            missing.AddRange(keys.Where(k => !Present(k)).Select(k => $"{lang}: {k}"));
        }
        Assert.Empty(missing);
    }
}
