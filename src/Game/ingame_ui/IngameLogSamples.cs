/*
 * Maps each log type to the parts its sentence needs, and uses that map both to list the allowed
 * tags and to raise a type with fitting sample keys. Raise asks ArgsOf for the parts, picks the
 * keys, then calls the log method for that kind of part. ArgsOf matches some types by enum range,
 * so the order of ELogType matters: a member inserted inside a range takes that range's parts, and
 * one matched nowhere gets Chara alone.
 */
using static Game.IngameUI.UIIngameLog;

namespace Game.IngameUI;

/// <summary>
/// What each message type is raised with, and sample names for raising every type once (the
/// debug command and the checks of the sentences use it).
/// </summary>
public static class IngameLogSamples
{
    /// <summary>
    /// Each part is its own bit, so parts combine with |: Chara and Value together are 1 + 16 = 17.
    /// </summary>
    [Flags]
    public enum EArgs
    {
        None = 0,
        Chara = 1,
        Item = 2,
        Gimmick = 4,
        Skill = 8,
        Value = 16,
    }

    /// <summary>
    /// IngameLogText.Build picks the name's colour from the key: one containing "PC_" gets the
    /// player's colour, and any other character key, such as MonsterKey, the monster's.
    /// </summary>
    public const string PlayerKey = "PC_N_MTG";
    public const string MonsterKey = "MO_N_001_SSW_001";
    public const string ItemKey = "ITEM_N_0002";
    public const string ArrowKey = "ITEM_N_3001";
    /// <summary>
    /// The "ITEM_N_MIS_" in this key is what makes Build use the love colour instead of the item
    /// colour.
    /// </summary>
    public const string LoveKey = "ITEM_N_MIS_001";
    public const string GimmickKey = "GIMMICK_N_002";
    public const string SkillKey = "MO_S_001_SSW";

    /// <summary>The parts a type's raisers pass; a sentence may use only their tags.</summary>
    public static EArgs ArgsOf(ELogType type) => type switch
    {
        ELogType.INGAME_LOG_DAMAGE or ELogType.INGAME_LOG_RECOVERY_HP or ELogType.INGAME_LOG_STEAL_GOLD
            or ELogType.INGAME_LOG_ITEM_GET_GOLD => EArgs.Chara | EArgs.Value,
        ELogType.INGAME_LOG_ITEM_GET or ELogType.INGAME_LOG_ITEM_GET_LOVE or ELogType.INGAME_LOG_STEAL_ITEM
            or (>= ELogType.INGAME_LOG_ITEM_EQUIP and <= ELogType.INGAME_LOG_ITEM_SHOOT) => EArgs.Chara | EArgs.Item,
        ELogType.INGAME_LOG_ITEM_ARROW_BOMB or ELogType.INGAME_LOG_ITEM_ARROW_OVER => EArgs.Item,
        ELogType.INGAME_LOG_GIM_001_01 => EArgs.Gimmick,
        >= ELogType.INGAME_LOG_GIM_RIDE and <= ELogType.INGAME_LOG_GIM_007_02 => EArgs.Chara | EArgs.Gimmick,
        ELogType.INGAME_LOG_MONSTER_SKILL or ELogType.INGAME_LOG_MONSTER_SKILL_MISS => EArgs.Chara | EArgs.Skill,
        ELogType.INGAME_LOG_CRITICAL_HIT or ELogType.INGAME_LOG_MONSTER_TURN_SPAWN or ELogType.INGAME_LOG_TOUHA
            or (>= ELogType.INGAME_LOG_MAP_HIDE_01 and <= ELogType.INGAME_LOG_MAP_EYE_DROP_02) => EArgs.None,
        _ => EArgs.Chara,
    };

    /// <summary>The tags a sentence raised with these parts may hold.</summary>
    public static IEnumerable<string> AllowedTags(EArgs args)
    {
        // The three forms belong together: Build looks for the second or third in the sentence to
        // choose the possessive ending it adds to the name.
        if (args.HasFlag(EArgs.Chara)) { yield return "<NAME>"; yield return "<NAMES>"; yield return "<NAMEAS>"; }
        if (args.HasFlag(EArgs.Item))
        {
            yield return "<ITEM>"; yield return "<ITEMS>"; yield return "<ITEMAS>";
            // Articles go with the item because Build reads them from the item key's extra text
            // info.
            yield return IngameLogText.TagArticleP; yield return IngameLogText.TagArticleS;
        }
        if (args.HasFlag(EArgs.Gimmick)) yield return "<GIMMICK>";
        if (args.HasFlag(EArgs.Skill)) yield return "<SKILL>";
        if (args.HasFlag(EArgs.Value)) yield return "<VALUE>";
    }

    /// <summary>Raises the type once with sample names: the player or a monster, the matching item.</summary>
    public static void Raise(UIIngameLog log, ELogType type)
    {
        var args = ArgsOf(type);
        // Types whose sample character is a monster; the others that name a character use the
        // player. It has no effect on a type without the Chara part.
        bool monster = type is ELogType.INGAME_LOG_DEAD_MONSTER or ELogType.INGAME_LOG_STEAL_GOLD or ELogType.INGAME_LOG_STEAL_ITEM
            or ELogType.INGAME_LOG_STEAL_GOLD_FAILED or ELogType.INGAME_LOG_MONSTER_TURN_THROUGH or ELogType.INGAME_LOG_MONSTER_SKILL
            or ELogType.INGAME_LOG_MONSTER_SKILL_MISS or ELogType.INGAME_LOG_BOOK_ADD_MONSTER or ELogType.INGAME_LOG_DAMAGE;
        string? chara = args.HasFlag(EArgs.Chara) ? (monster ? MonsterKey : PlayerKey) : null;
        string item = type switch
        {
            ELogType.INGAME_LOG_ITEM_GET_LOVE => LoveKey,
            ELogType.INGAME_LOG_ITEM_SHOOT or ELogType.INGAME_LOG_ITEM_ARROW_BOMB or ELogType.INGAME_LOG_ITEM_ARROW_OVER => ArrowKey,
            _ => ItemKey,
        };
        // Adding the type's number gives each type with a value a different figure, so type 5
        // would show 17. Types without one pass 0.
        int value = args.HasFlag(EArgs.Value) ? 12 + (int)type : 0;
        // ArgsOf returns at most one of Item, Gimmick and Skill for a type, so the order of these
        // tests does not change the result. Types with only a character, a value or nothing reach
        // the last call.
        if (args.HasFlag(EArgs.Item)) log.AddMessageLogItem(type, chara, item, value);
        else if (args.HasFlag(EArgs.Gimmick)) log.AddMessageLogGimmick(type, chara, GimmickKey, value);
        else if (args.HasFlag(EArgs.Skill)) log.AddMessageLogSkill(type, chara, SkillKey, value);
        else log.AddMessageLog(type, chara, value);
    }

    /// <summary>The debug command: every type once, in order.</summary>
    public static void RaiseAll(UIIngameLog log)
    {
        // Counts through the numeric values from 0 up to, but not including, MAX. A gap in the
        // enum would be raised too, as a type with only a character.
        for (var t = (ELogType)0; t < ELogType.MAX; t++) Raise(log, t);
    }
}
