using System.Text;
using Game.Data;

namespace Game.IngameUI;

/// <summary>
/// Builds a message log sentence from its text and the names it concerns. Names (the player's
/// own, and those from data) are shown as written: their tags are neither read as colour tags
/// nor filled as the log's own tags, because every tag of the sentence is filled in one pass and
/// the names are made literal first.
/// </summary>
public static class IngameLogText
{
    public const string TextKeyPossessiveS = "POSSESSIVE_S";
    public const string TextKeyPossessiveAS = "POSSESSIVE_AS";

    public const string PlayerColor = "<color=#00FFFF>";
    public const string MonsterColor = "<color=#FFFF00>";
    public const string ItemColor = "<color=#00FF00>";
    public const string LoveColor = "<color=#FF69B4>";
    public const string GimmickColor = "<color=#FF8040>";
    public const string SkillColor = "<color=#B480FF>";
    public const string ValueColor = "<color=#FF0000>";
    public const string ColorEnd = "</color>";

    public const string TagPlayerName = "<PLAYER_NAME>";
    public const string TagArticleP = "<ARTICLE_P>";
    public const string TagArticleS = "<ARTICLE_S>";

    /// <summary>The tags a sentence may hold.</summary>
    public static readonly string[] ReplaceTags =
    {
        TagPlayerName, "<NAME>", "<NAMES>", "<NAMEAS>", "<ITEM>", "<ITEMS>", "<ITEMAS>", "<GIMMICK>", "<SKILL>", "<VALUE>",
        TagArticleP, TagArticleS,
    };

    // An empty colour span right after a '<' keeps that '<' from opening a tag: the text reader
    // takes a tag only from a '<' to the next '>', and "<<" never reads as one.
    private const string TagBreaker = "<color=#00000000></color>";

    /// <summary>The user's name, for the player's name text.</summary>
    public static Func<string> UserName { get; set; } = () => DataManager.Instance?.UserData.Name ?? "";

    /// <summary>Text as the player reads it, whatever tags it holds.</summary>
    public static string Literal(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        return text.Contains('<', StringComparison.Ordinal) ? text.Replace("<", "<" + TagBreaker, StringComparison.Ordinal) : text;
    }

    public static string Build(string text, string? charaKey, string? itemKey, string? gimmickKey, string? skillKey, int value)
    {
        text ??= "";
        string? chara = null, item = null, gimmick = null, skill = null, article = null, articleS = null;
        if (charaKey != null)
        {
            // the player's name text may hold the user's name; both are shown as written
            string name = TextData.GetText(charaKey);
            var parts = name.Split(TagPlayerName);
            var sb = new StringBuilder();
            for (int i = 0; i < parts.Length; i++)
            {
                if (i > 0) sb.Append(Literal(UserName()));
                sb.Append(Literal(parts[i]));
            }
            sb.Append(Literal(Possessive(text, "<NAMES>", "<NAMEAS>")));
            chara = Wrap(charaKey.Contains("PC_", StringComparison.Ordinal) ? PlayerColor : MonsterColor, sb.ToString());
        }
        if (itemKey != null)
        {
            string name = TextData.GetText(itemKey).Replace("\r\n", " ", StringComparison.Ordinal).Replace('\n', ' ');
            name = Literal(name) + Literal(Possessive(text, "<ITEMS>", "<ITEMAS>"));
            item = Wrap(itemKey.Contains("ITEM_N_MIS_", StringComparison.Ordinal) ? LoveColor : ItemColor, name);
            var ex = TextDataEX.GetTextEXInfo(itemKey);
            if (ex != null)
            {
                article = Literal(ex.m_articlePrefix);
                articleS = Literal(ex.m_articleSuffix);
            }
        }
        if (gimmickKey != null) gimmick = Wrap(GimmickColor, Literal(TextData.GetText(gimmickKey)));
        if (skillKey != null) skill = Wrap(SkillColor, Literal(TextData.GetText(skillKey)));
        string number = Wrap(ValueColor, value.ToString(System.Globalization.CultureInfo.InvariantCulture));

        var result = new StringBuilder(text.Length + 64);
        int p = 0;
        while (p < text.Length)
        {
            if (text[p] == '<' && Fill(text, p, chara, item, gimmick, skill, number, article, articleS) is { } fill)
            {
                result.Append(fill.Part);
                p += fill.Length;
                continue;
            }
            result.Append(text[p]);
            p++;
        }
        return result.ToString();
    }

    /// <summary>The part for the tag at p, or null when no tag of the log starts there (or it stays as written).</summary>
    private static (string Part, int Length)? Fill(string text, int p, string? chara, string? item, string? gimmick, string? skill,
        string number, string? article, string? articleS)
    {
        foreach (string tag in ReplaceTags)
        {
            if (string.CompareOrdinal(text, p, tag, 0, tag.Length) != 0) continue;
            string? part = tag switch
            {
                "<NAME>" or "<NAMES>" or "<NAMEAS>" => chara ?? "",
                "<ITEM>" or "<ITEMS>" or "<ITEMAS>" => item ?? "",
                "<GIMMICK>" => gimmick ?? "",
                "<SKILL>" => skill ?? "",
                "<VALUE>" => number,
                TagArticleP => article,
                TagArticleS => articleS,
                _ => null,
            };
            return part == null ? null : (part, tag.Length);
        }
        return null;
    }

    private static string Possessive(string text, string tagS, string tagAS)
    {
        if (text.Contains(tagS, StringComparison.Ordinal)) return TextDataEX.GetTextEXInfo(TextKeyPossessiveS)?.m_possessiveS ?? "";
        if (text.Contains(tagAS, StringComparison.Ordinal)) return TextDataEX.GetTextEXInfo(TextKeyPossessiveAS)?.m_possessiveS ?? "";
        return "";
    }

    private static string Wrap(string color, string part) => color + part + ColorEnd;
}
