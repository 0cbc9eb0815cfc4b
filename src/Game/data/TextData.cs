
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
        s_textDictionary.Clear();
        s_textDictionary = MasterTable.Load(path, () => Read(path));
    }

    internal static Dictionary<string, string> Read(string path)
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var row in MasterTable.ReadRows(path, '\t'))
        {
            string key = row.Cell(0);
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

/// <summary>Articles and suffixes that some texts need (English names mostly).</summary>
public static class TextDataEX
{
    public static readonly string[] FilePaths =
    {
        "MasterData/TextDataEx_JP",
        "MasterData/TextDataEx_EN",
        "MasterData/TextDataEx_VN",
    };

    public static List<TextEXInfo> s_textEXInfoList = new();

    public sealed class TextEXInfo
    {
        public string m_textKey;
        public string m_articlePrefix;
        public string m_articleSuffix;
        public string m_possessiveS;

        public TextEXInfo(string textKey, string articlePrefix, string articleSuffix, string possessiveS)
        {
            m_textKey = textKey;
            m_articlePrefix = articlePrefix;
            m_articleSuffix = articleSuffix;
            m_possessiveS = possessiveS;
        }

        public string TextKey => m_textKey;
        public string ArticlePrefix => m_articlePrefix;
        public string ArticleSuffix => m_articleSuffix;
        public string PossessiveS => m_possessiveS;

        public TextEXInfo Clone() => new(m_textKey, m_articlePrefix, m_articleSuffix, m_possessiveS);
    }

    public static void Init(int lang)
    {
        string path = MasterTable.LanguagePath(FilePaths, lang);
        s_textEXInfoList = MasterTable.Load(path, () => Read(path));
    }

    internal static List<TextEXInfo> Read(string path)
    {
        var list = new List<TextEXInfo>();
        foreach (var row in MasterTable.ReadRows(path, '\t'))
        {
            list.Add(new TextEXInfo(row.Cell(0), row.Cell(1), row.Cell(2), row.Cell(3)));
        }
        return list;
    }

    public static TextEXInfo? GetTextEXInfo(string textKey)
    {
        foreach (var info in s_textEXInfoList)
        {
            if (string.Equals(info.m_textKey, textKey, StringComparison.Ordinal)) return info.Clone();
        }
        return null;
    }
}
