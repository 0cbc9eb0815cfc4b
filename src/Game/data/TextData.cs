
/*
 * Maps text keys to the strings of one language. Init picks the file by language index (0 JP, 1
 * EN, 2 VN) and GetText looks keys up by exact match. Before Init, or for an unknown key, GetText
 * logs the key and returns an empty string.
 */
using Engine.Device;

namespace Game.Data;

/// <summary>Localized texts by key, in the language loaded last.</summary>
public static class TextData
{
    public const string IncColorTagPrefix = "<color=#00FF00>";
    public const string DecColorTagPrefix = "<color=#FF0000>";
    public const string ColorTagSuffix = "</color>";

    public static readonly string[] FilePaths =
    {
        "MasterData/TextData_JP",
        "MasterData/TextData_EN",
        "MasterData/TextData_VN",
    };

    public static Dictionary<string, string> s_textDictionary = new(StringComparer.Ordinal);

    public static void Init(int lang)
    {
        string path = MasterTable.LanguagePath(FilePaths, lang);
        // Comes after LanguagePath, so a bad index throws while the old texts are still there; a
        // load that fails later leaves none.
        s_textDictionary.Clear();
        s_textDictionary = MasterTable.Load(path, () => Read(path));
    }

    internal static Dictionary<string, string> Read(string path)
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var row in MasterTable.ReadRows(path, '\t'))
        {
            string key = row.Cell(0);
            // The asset writes a line break as a backslash and an n, which becomes a real newline
            // here.
            string text = row.Cell(1).Replace("\\n", "\n", StringComparison.Ordinal);
            if (!texts.TryAdd(key, text)) throw row.Fail(0, $"text key '{key}' repeated");
        }
        return texts;
    }

    public static string GetText(string key)
    {
        if (s_textDictionary.TryGetValue(key, out string? text)) return text;
        Log.Info("GetText() 対応するキーがありません " + key);
        return "";
    }
}
