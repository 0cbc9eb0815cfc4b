/*
 * Checks the message log in three layers: how a sentence is built, how lines are scheduled on
 * screen, and whether the shipped texts fit the builder. IngameLogText.Build replaces tags such as
 * <NAME> with coloured parts, and the first class feeds it small fixture texts. The schedule class
 * queues numbered messages and steps the log by hand, so entry, scrolling and fading can be timed.
 * The last two classes load the shipped data in languages 0 to 2. The texts, item list and user
 * name are static and shared by all of these classes, so each class that changes them puts them
 * back in Dispose.
 */
using System.Text.RegularExpressions;
using Engine.Core;
using Engine.Device;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.Data;
using Game.IngameUI;
using static Game.IngameUI.UIIngameLog;

namespace Game.Tests.IngameUI;

/// <summary>Sentences of the message log from fixture texts: names, colours, possessives, articles.</summary>
public sealed class IngameLogTextTests : IDisposable
{
    /// <summary>
    /// The field initialisers run before the constructor's body, so these hold the values from
    /// before the fixture replaces them.
    /// </summary>
    private readonly Dictionary<string, string> m_savedTexts = TextData.s_textDictionary;
    private readonly List<TextDataEX.TextEXInfo> m_savedEx = TextDataEX.s_textEXInfoList;
    private readonly Func<string> m_savedUser = IngameLogText.UserName;

    public IngameLogTextTests()
    {
        // PC_001 has a tag inside its own text that takes the user's name, and ITEM_N_1 has a line
        // break that the log must show as a space.
        TextData.s_textDictionary = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["PC_001"] = "<PLAYER_NAME> the hero",
            ["MO_N_X"] = "Slime",
            ["ITEM_N_1"] = "Long\nSword",
            ["ITEM_N_MIS_001"] = "Love",
            ["GIM_N"] = "Pit",
            ["SKILL_N"] = "Splash",
        };
        // After the key come the article before the word, the article after it, and the possessive
        // ending. ITEM_N_1 therefore reads "a Long Sword!".
        TextDataEX.s_textEXInfoList = new List<TextDataEX.TextEXInfo>
        {
            new("POSSESSIVE_S", "", "", "'s"),
            new("POSSESSIVE_AS", "", "", "'"),
            new("ITEM_N_1", "a", "!", ""),
        };
        IngameLogText.UserName = () => "Ann";
    }

    public void Dispose()
    {
        TextData.s_textDictionary = m_savedTexts;
        TextDataEX.s_textEXInfoList = m_savedEx;
        IngameLogText.UserName = m_savedUser;
    }

    /// <summary>
    /// Strips the colour markup only. A log tag that was left unfilled stays visible, which the
    /// expected sentences rely on.
    /// </summary>
    private static string Seen(string built) => TextLayout.StripTags(built);

    /// <summary>
    /// The rows cover the edge cases as well. A missing or unknown key gives an empty part, and a
    /// value of 0 is still written. An article tag stays in the text when there is no item or the
    /// item has no record. &lt;NAMEAS&gt; alone ends in a bare apostrophe, but next to
    /// &lt;NAMES&gt; both end in 's.
    /// </summary>
    public static TheoryData<string, string?, string?, string?, string?, int, string> Sentences => new()
    {
        { "<NAME> hits for <VALUE>", "MO_N_X", null, null, null, 7, "Slime hits for 7" },
        { "<NAME> waves", "PC_001", null, null, null, 0, "Ann the hero waves" },
        { "<NAMES> eyes", "MO_N_X", null, null, null, 0, "Slime's eyes" },
        { "<NAMEAS> eyes", "MO_N_X", null, null, null, 0, "Slime' eyes" },
        { "<NAMES> and <NAMEAS>", "MO_N_X", null, null, null, 0, "Slime's and Slime's" },
        { "got <ARTICLE_P> <ITEM><ARTICLE_S>", "PC_001", "ITEM_N_1", null, null, 0, "got a Long Sword!" },
        { "<ITEMS> edge", null, "ITEM_N_1", null, null, 0, "Long Sword's edge" },
        { "<ARTICLE_P> spot", "MO_N_X", null, null, null, 0, "<ARTICLE_P> spot" },
        { "got <ARTICLE_P><ITEM>", "PC_001", "ITEM_N_MIS_001", null, null, 0, "got <ARTICLE_P>Love" },
        { "<NAME> at <GIMMICK>", null, null, "GIM_N", null, 0, " at Pit" },
        { "<NAME> uses <SKILL>", "MO_N_X", null, null, "SKILL_N", 0, "Slime uses Splash" },
        { "zero: <VALUE>", null, null, null, null, 0, "zero: 0" },
        { "<NAME> meets <ITEM>", "NO_SUCH_KEY", null, null, null, 0, " meets " },
    };

    [Theory]
    [MemberData(nameof(Sentences))]
    public void Sentences_fill_every_tag_from_the_given_parts(string text, string? chara, string? item, string? gimmick, string? skill, int value, string seen)
    {
        Assert.Equal(seen, Seen(IngameLogText.Build(text, chara, item, gimmick, skill, value)));
    }

    [Theory]
    [InlineData("PC_001", "<color=#00FFFF>")]
    [InlineData("MO_N_X", "<color=#FFFF00>")]
    public void Character_names_take_the_player_or_the_monster_colour(string key, string colour)
    {
        Assert.StartsWith(colour, IngameLogText.Build("<NAME>", key, null, null, null, 0), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("<ITEM>", null, "ITEM_N_MIS_001", null, null, "#FF69B4")]
    [InlineData("<ITEM>", null, "ITEM_N_1", null, null, "#00FF00")]
    [InlineData("<GIMMICK>", null, null, "GIM_N", null, "#FF8040")]
    [InlineData("<SKILL>", null, null, null, "SKILL_N", "#B480FF")]
    [InlineData("<VALUE>", null, null, null, null, "#FF0000")]
    public void Each_part_shows_in_its_colour(string text, string? chara, string? item, string? gimmick, string? skill, string colour)
    {
        // Parsing gives a colour for each visible character, so the check covers the whole part
        // and not only the tag at its start.
        var chars = TextLayout.Parse(IngameLogText.Build(text, chara, item, gimmick, skill, 0), true);
        Assert.NotEmpty(chars);
        Assert.All(chars, c => Assert.Equal(Color.FromHex(colour), c.Color));
    }

    /// <summary>
    /// A user may type markup or log tags as a name. They must appear letter by letter:
    /// &lt;VALUE&gt; in the name stays as typed, while the sentence's own &lt;VALUE&gt; becomes 5.
    /// </summary>
    [Theory]
    [InlineData("<color=#FF0000>red</color>")]
    [InlineData("<NAME><VALUE><ITEM><ARTICLE_P>")]
    [InlineData("<size=90>big")]
    [InlineData("a<<b>>c<")]
    public void A_typed_name_shows_as_written_and_fills_no_tag(string userName)
    {
        IngameLogText.UserName = () => userName;
        string built = IngameLogText.Build("<NAME>: <VALUE>", "PC_001", "ITEM_N_1", null, null, 5);
        Assert.Equal(userName + " the hero: 5", Seen(built));
        var chars = TextLayout.Parse(built, true);
        // The name comes first in the sentence, so its characters are the first userName.Length
        // ones. They keep the player's colour and no size of their own, so typed markup had no
        // effect.
        Assert.All(chars.Take(userName.Length), c => Assert.Equal(Color.FromHex("#00FFFF"), c.Color));
        Assert.All(chars.Take(userName.Length), c => Assert.Null(c.Size));
    }

    [Fact]
    public void A_name_from_data_is_literal_too()
    {
        // Changes the fixture dictionary set by the constructor, not the saved one, so nothing
        // beyond Dispose is needed to undo it.
        TextData.s_textDictionary["MO_N_X"] = "<VALUE><color=#00FF00>";
        Assert.Equal("<VALUE><color=#00FF00> took 3", Seen(IngameLogText.Build("<NAME> took <VALUE>", "MO_N_X", null, null, null, 3)));
    }
}

/// <summary>The queue and the six slots of the log, stepped by hand.</summary>
public sealed class IngameLogScheduleTests : IDisposable
{
    private readonly HeadlessHost m_host = new(450, 975);
    private readonly UIIngameLog m_log;

    public IngameLogScheduleTests()
    {
        Diagnostics.EchoToStderr = false;
        m_host.Context.RethrowHookExceptions = true;
        m_host.Start(null);
        var canvas = Objects.Create("Canvas");
        canvas.AddComponent<Canvas>();
        m_log = UIIngameLog.Create(canvas.Transform);
        // Every type gets its own number as text, so a shown "m3" tells which message it is.
        for (int i = 0; i < (int)ELogType.MAX; i++) m_log.m_messageTexts[i] = "m" + i;
    }

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Queues the first n types in order. None appears until Step runs.
    /// </summary>
    private void Raise(int n)
    {
        for (int i = 0; i < n; i++) m_log.AddMessageLog((ELogType)i, null, 0);
    }

    private void Run(float seconds, float dt = 1f / 30f)
    {
        // The small tolerance keeps rounding in the summed time from adding a step: 0.1 seconds at
        // 1/30 takes three steps, not four.
        for (float t = 0f; t < seconds - 1e-4f; t += dt) m_log.Step(dt);
    }

    /// <summary>
    /// Lists the occupied lines from top to bottom. A slot that is leaving already counts as free,
    /// so its text is missing here although it may still be visible.
    /// </summary>
    private List<string> Shown() => m_log.m_messageTextInfo.Where(s => !s.IsFree).OrderBy(s => s.m_lineNo).Select(s => s.Text).ToList();

    [Fact]
    public void Ten_messages_enter_one_by_one_three_tenths_apart_in_order()
    {
        Raise(10);
        var entered = new List<string>();
        var seen = new HashSet<MessageTextInfo>();
        float dt = 0.05f;
        var times = new List<float>();
        string[] last = m_log.m_messageTextInfo.Select(s => s.Text).ToArray();
        // 80 steps of 0.05 make four seconds, enough for nine gaps of at most 0.36 seconds between
        // ten messages.
        for (int f = 0; f < 80; f++)
        {
            m_log.Step(dt);
            for (int i = 0; i < MessageIndexMax; i++)
            {
                var s = m_log.m_messageTextInfo[i];
                // A message counts as entered in the step in which its slot has a new text and its
                // slide-in is still running. Changes of any other kind are ignored.
                if (s.Text != last[i] && s.m_isEaseInsert && s.m_easeTimer < 1f)
                {
                    entered.Add(s.Text);
                    times.Add(f * dt);
                }
                last[i] = s.Text;
            }
        }
        Assert.Equal(Enumerable.Range(0, 10).Select(i => "m" + i), entered);
        // With steps of 0.05 a gap of 0.3 can come out one step longer, hence the upper limit just
        // above 0.35.
        for (int i = 1; i < times.Count; i++) Assert.InRange(times[i] - times[i - 1], 0.29f, 0.36f);
        Assert.Empty(m_log.m_messageQueue);
    }

    [Fact]
    public void A_sixth_message_moves_the_five_up_and_the_top_one_leaves()
    {
        Raise(5);
        // Long enough for all five to have entered, yet too short for the first to fade.
        Run(2f);
        Assert.Equal(new[] { "m0", "m1", "m2", "m3", "m4" }, Shown());
        var top = m_log.m_messageTextInfo.Single(s => s.m_lineNo == 0);
        float baseY = top.m_basePos.Y;
        m_log.AddMessageLog((ELogType)5, null, 0);
        m_log.Step(0.01f);
        // Line -1 marks the slot that is leaving. The log has six slots for five lines, so the new
        // message can come in while the old one is still moving out.
        Assert.Equal(-1, top.m_lineNo);
        Assert.Equal(new[] { "m1", "m2", "m3", "m4", "m5" }, Shown());
        Run(0.15f, 0.01f);
        // The leaving line goes up by one line height plus the spacing, and its alpha reaches 0
        // only after that.
        Assert.Equal(baseY + TextHeight + TextLineSpacing, top.Position.Y, 0.5f);
        Run(0.25f, 0.01f);
        Assert.Equal(0f, top.m_alpha, 0.01f);
        var bottom = m_log.m_messageTextInfo.Single(s => s.Text == "m5");
        Assert.Equal(4, bottom.m_lineNo);
        Run(0.3f);
        Assert.Equal(new System.Numerics.Vector2(MessageAfterPosX, baseY + MessageLinePosYTable[4]), bottom.Position);
    }

    [Fact]
    public void After_every_line_faded_the_next_starts_at_the_top_but_not_while_one_still_shows()
    {
        Raise(1);
        // Four seconds cover a message's whole life, from sliding in to having faded.
        Run(4f);
        Assert.Empty(Shown());
        m_log.AddMessageLog(ELogType.INGAME_LOG_WARP, null, 0);
        Run(0.1f);
        Assert.Equal(0, m_log.m_messageTextInfo.Single(s => !s.IsFree).m_lineNo);

        Run(4f);
        Raise(3);
        // Lines enter 0.3 seconds apart and also fade one after another, so at 3.7 seconds just
        // the third is left.
        Run(3.7f);
        // lines 0 and 1 have faded, line 2 still shows
        Assert.Equal(new[] { "m2" }, Shown());
        m_log.AddMessageLog(ELogType.INGAME_LOG_WARP, null, 0);
        Run(0.05f);
        Assert.Equal(3, m_log.m_messageTextInfo.Single(s => s.Text == "m9" && !s.IsFree).m_lineNo);
    }

    [Fact]
    public void A_type_without_text_still_takes_its_turn()
    {
        // An empty text isn't skipped: it takes a line and makes the next message wait its 0.3
        // seconds, so m1 comes second.
        m_log.m_messageTexts[0] = "";
        Raise(2);
        m_log.Step(0.01f);
        Assert.Equal(new[] { "" }, Shown());
        Run(0.34f);
        Assert.Equal(new[] { "", "m1" }, Shown());
    }
}

/// <summary>The shipped sentences: one per type and language, tags only of the parts raised with them.</summary>
public sealed partial class IngameLogContentTests : IDisposable
{
    /// <summary>
    /// Matches the log's own tags, which consist of capitals and underscores. Colour markup is in
    /// lower case with a value and doesn't match.
    /// </summary>
    [GeneratedRegex(@"<[A-Z_]+>")]
    private static partial Regex LogTag();

    /// <summary>
    /// Leaves language 1 loaded, whichever language the last case used.
    /// </summary>
    public void Dispose()
    {
        TextData.Init(1);
        TextDataEX.Init(1);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_type_has_a_sentence_whose_tags_its_raisers_fill(int lang)
    {
        TextData.Init(lang);
        TextDataEX.Init(lang);
        // Faults are gathered and checked at the end, so one run names every bad sentence of a
        // language.
        var faults = new List<string>();
        using var host = new HeadlessHost();
        host.Start(null);
        var log = Objects.Create("Log").AddComponent<UIIngameLog>();
        IngameLogSamples.RaiseAll(log);
        var built = log.m_messageQueue.ToList();
        // The loop below finds a type's sentence by its number, so the queue must hold exactly one
        // entry per type.
        Assert.Equal((int)ELogType.MAX, built.Count);
        for (var t = (ELogType)0; t < ELogType.MAX; t++)
        {
            string key = t.ToString();
            if (!TextData.s_textDictionary.TryGetValue(key, out string? text) || text.Length == 0)
            {
                faults.Add($"{key}: no sentence");
                continue;
            }
            // First check, on the raw text: a tag is wrong if the arguments raised with this type
            // can't fill it.
            var allowed = IngameLogSamples.AllowedTags(IngameLogSamples.ArgsOf(t)).ToHashSet();
            foreach (Match m in LogTag().Matches(text))
            {
                if (!allowed.Contains(m.Value)) faults.Add($"{key}: {m.Value} is never given");
            }
            // Second check, on the built sentence: a tag may be allowed and still stay unfilled,
            // for example an article for an item without a record.
            foreach (Match m in LogTag().Matches(TextLayout.StripTags(built[(int)t]))) faults.Add($"{key}: {m.Value} left in \"{built[(int)t]}\"");
        }
        Assert.Empty(faults);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Sentences_with_articles_find_a_record_for_every_item(int lang)
    {
        TextData.Init(lang);
        TextDataEX.Init(lang);
        // The item list is static, so it is swapped back as soon as the name keys have been copied
        // out.
        var saved = ItemData.s_masterItemDataList;
        ItemData.InitCSV();
        var keys = ItemData.s_masterItemDataList.Select(i => i.m_nameKey).ToList();
        ItemData.s_masterItemDataList = saved;
        bool usesArticles = TextData.s_textDictionary.Where(kv => kv.Key.StartsWith("INGAME_LOG_", StringComparison.Ordinal))
            .Any(kv => kv.Value.Contains(IngameLogText.TagArticleP, StringComparison.Ordinal) || kv.Value.Contains(IngameLogText.TagArticleS, StringComparison.Ordinal));
        // A language whose log sentences use no article tags needs no records, so there is nothing
        // to check.
        if (!usesArticles) return;
        Assert.NotEmpty(keys);
        // An item without a record would leave the article tag itself standing in the player's
        // log.
        var missing = keys.Where(k => TextDataEX.GetTextEXInfo(k) == null).ToList();
        Assert.Empty(missing);
    }
}

/// <summary>The shipped player's and love pick-up's names as the log shows them.</summary>
public sealed class IngameLogShippedNamesTests : IDisposable
{
    private readonly Func<string> m_savedUser = IngameLogText.UserName;
    private readonly List<ItemData.MasterItemData> m_savedItems = ItemData.s_masterItemDataList;

    public void Dispose()
    {
        IngameLogText.UserName = m_savedUser;
        ItemData.s_masterItemDataList = m_savedItems;
        TextData.Init(1);
    }

    private static void AllIn(string colour, string built)
    {
        var chars = TextLayout.Parse(built, true);
        // Assert.All passes on an empty list, so this keeps an empty name from counting as
        // correctly coloured.
        Assert.NotEmpty(chars);
        Assert.All(chars, c => Assert.Equal(Color.FromHex(colour), c.Color));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_player_is_the_users_name_in_cyan_and_love_is_pink(int lang)
    {
        TextData.Init(lang);
        PlayerData.Init();
        ItemData.InitCSV();
        IngameLogText.UserName = () => "Ann";

        string player = PlayerData.GetPlayerInfo(EPlayer.MTG)!.NameKey;
        string name = IngameLogText.Build("<NAME>", player, null, null, null, 0);
        // Exactly "Ann": in each of the three languages the shipped player name must consist of
        // the user's name and nothing else.
        Assert.Equal("Ann", TextLayout.StripTags(name));
        AllIn("#00FFFF", name);

        // Love has its own colour among the items, so its name is checked for pink, not the green
        // of other items.
        string love = ItemData.GetMasterItemData(ItemData.MissionLoveItemID)!.NameKey;
        string item = IngameLogText.Build("<ITEM>", player, love, null, null, 0);
        Assert.Equal(TextData.GetText(love), TextLayout.StripTags(item));
        AllIn("#FF69B4", item);
    }
}
