/*
 * Keeps article and possessive strings per text key for one language. Init chooses the file by
 * language index and replaces the list, and GetTextEXInfo returns a copy of the matching entry, or
 * null when the key has none.
 */
namespace Game.Data;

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
        // The old list stays until the new one is complete, so a failed load leaves the previously
        // loaded language in place.
        s_textEXInfoList = MasterTable.Load(path, () => Read(path));
    }

    internal static List<TextEXInfo> Read(string path)
    {
        var list = new List<TextEXInfo>();
        foreach (var row in MasterTable.ReadRows(path, '\t'))
        {
            // Repeated keys are all kept, unlike in TextData.Read, which rejects them; the lookup
            // then returns the first in file order.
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
