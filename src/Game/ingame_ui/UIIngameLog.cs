/*
 * Queues finished sentences and shows them in a small stack of lines. The Add methods build the
 * text at once and enqueue it; Step takes out at most one message per frame, lets Place choose its
 * line and slot, and then has UpdateSlot move and fade every slot. Slots are used in rotation
 * through m_currentIndex, while m_currentLine holds the line for the next message and a slot's
 * m_lineNo of -1 marks it as free. OnCreate has to run first, as it loads the texts and makes the
 * slots.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;

namespace Game.IngameUI;

/// <summary>
/// The stage's message log: every turn event becomes a coloured sentence that waits in a queue
/// and enters one per 0.3 s, at most five lines at a time, each fading a few seconds after it came.
/// </summary>
public sealed class UIIngameLog : Component
{
    public const string PrefabPath = "UI/Ingame/IngameLog/UI_IngameLog";

    /// <summary>
    /// The member names double as text keys: OnCreate looks each one up by its ToString, so
    /// renaming a member changes the text it finds.
    /// </summary>
    public enum ELogType
    {
        INGAME_LOG_ATTACK, INGAME_LOG_DAMAGE, INGAME_LOG_DAMAGE_NO, INGAME_LOG_DAMAGE_MISS, INGAME_LOG_DAMAGE_ABSORPTION,
        INGAME_LOG_DEAD_MONSTER, INGAME_LOG_DEAD_PLAYER, INGAME_LOG_RECOVERY_HP, INGAME_LOG_REVIVE, INGAME_LOG_WARP,
        INGAME_LOG_CRITICAL_HIT, INGAME_LOG_STEAL_GOLD, INGAME_LOG_STEAL_ITEM, INGAME_LOG_STEAL_GOLD_FAILED,
        INGAME_LOG_RADIANT, INGAME_LOG_MONSTER_TURN_SPAWN, INGAME_LOG_MONSTER_TURN_THROUGH, INGAME_LOG_TOUHA,
        INGAME_LOG_MAP_HIDE_01, INGAME_LOG_MAP_HIDE_02, INGAME_LOG_MAP_EYE_DROP_01, INGAME_LOG_MAP_EYE_DROP_02,
        INGAME_LOG_ITEM_GET, INGAME_LOG_ITEM_GET_GOLD, INGAME_LOG_ITEM_EQUIP, INGAME_LOG_ITEM_UNEQUIP, INGAME_LOG_ITEM_UNEQUIP2,
        INGAME_LOG_ITEM_EAT, INGAME_LOG_ITEM_USE, INGAME_LOG_ITEM_CRACK, INGAME_LOG_ITEM_BREAK, INGAME_LOG_ITEM_EDR_DAMAGE,
        INGAME_LOG_ITEM_THROW, INGAME_LOG_ITEM_SHOOT, INGAME_LOG_ITEM_GET_LOVE, INGAME_LOG_ITEM_ARROW_BOMB,
        INGAME_LOG_ITEM_ARROW_OVER,
        INGAME_LOG_ST_001_SLEEP_01, INGAME_LOG_ST_001_SLEEP_02, INGAME_LOG_ST_001_SLEEP_03, INGAME_LOG_ST_002_POISON_01,
        INGAME_LOG_ST_002_POISON_02, INGAME_LOG_ST_002_POISON_03, INGAME_LOG_ST_003_CONFUSION_01,
        INGAME_LOG_ST_003_CONFUSION_02, INGAME_LOG_ST_003_CONFUSION_03, INGAME_LOG_ST_004_FAST2_01, INGAME_LOG_ST_004_FAST2_02,
        INGAME_LOG_ST_005_SLOW2_01, INGAME_LOG_ST_005_SLOW2_02, INGAME_LOG_ST_006_ATTACKUP_01, INGAME_LOG_ST_006_ATTACKUP_02,
        INGAME_LOG_ST_007_ATTACKDOWN_01, INGAME_LOG_ST_007_ATTACKDOWN_02, INGAME_LOG_ST_008_DEFENSEUP_01,
        INGAME_LOG_ST_008_DEFENSEUP_02, INGAME_LOG_ST_009_DEFENSEDOWN_01, INGAME_LOG_ST_009_DEFENSEDOWN_02,
        INGAME_LOG_ST_010_STONE_01, INGAME_LOG_ST_010_STONE_02, INGAME_LOG_ST_010_STONE_03, INGAME_LOG_ST_011_STEALTH_01,
        INGAME_LOG_ST_011_STEALTH_02, INGAME_LOG_ST_012_COUNTER_01, INGAME_LOG_ST_012_COUNTER_02, INGAME_LOG_ST_012_COUNTER_03,
        INGAME_LOG_ST_013_STAN_01, INGAME_LOG_ST_013_STAN_02, INGAME_LOG_ST_013_STAN_03, INGAME_LOG_ST_014_MULTIATTACK2_01,
        INGAME_LOG_ST_014_MULTIATTACK2_02, INGAME_LOG_ST_015_EYEDROPS_01, INGAME_LOG_ST_015_EYEDROPS_02,
        INGAME_LOG_ST_016_REGENE_01, INGAME_LOG_ST_016_REGENE_02, INGAME_LOG_ST_017_CRITICALUP_01,
        INGAME_LOG_ST_017_CRITICALUP_02, INGAME_LOG_ST_018_DEX100_01, INGAME_LOG_ST_018_DEX100_02,
        INGAME_LOG_ST_019_MISSING_01, INGAME_LOG_ST_019_MISSING_02, INGAME_LOG_ST_020_INVINCIBLE_01,
        INGAME_LOG_ST_020_INVINCIBLE_02, INGAME_LOG_ST_021_ANGER_01, INGAME_LOG_ST_021_ANGER_02, INGAME_LOG_ST_022_CHARM_01,
        INGAME_LOG_ST_022_CHARM_02, INGAME_LOG_ST_022_CHARM_03, INGAME_LOG_ST_023_WATERREGENE_01,
        INGAME_LOG_ST_023_WATERREGENE_02,
        INGAME_LOG_GIM_RIDE, INGAME_LOG_GIM_NOACTION, INGAME_LOG_GIM_001_01, INGAME_LOG_GIM_002_01, INGAME_LOG_GIM_002_02,
        INGAME_LOG_GIM_003_01, INGAME_LOG_GIM_003_02, INGAME_LOG_GIM_004_01, INGAME_LOG_GIM_005_01, INGAME_LOG_GIM_006_01,
        INGAME_LOG_GIM_006_02, INGAME_LOG_GIM_007_01, INGAME_LOG_GIM_007_02,
        INGAME_LOG_MONSTER_SKILL, INGAME_LOG_MONSTER_SKILL_MISS, INGAME_LOG_ABILLITY_NOT_POISON, INGAME_LOG_ABILLITY_NOT_SLEEP,
        INGAME_LOG_ABILLITY_NOT_CONFUSION, INGAME_LOG_BOOK_ADD_MONSTER,
        /// <summary>
        /// Must stay last, as it gives the size of m_messageTexts and the bound for valid types.
        /// </summary>
        MAX,
    }

    public const int MessageLineMax = 5;
    /// <summary>
    /// One more than the visible lines: with all five full, the newcomer takes the sixth slot while
    /// the top line is still leaving in its own.
    /// </summary>
    public const int MessageIndexMax = 6;
    public const float TextHeight = 48f;
    public const float LineWidth = 700f;
    public const float TextLineSpacing = 16f;
    /// <summary>
    /// Offsets from the base line, one for each of the MessageLineMax lines; the step of 64 is
    /// TextHeight plus TextLineSpacing, 48 + 16.
    /// </summary>
    public static readonly float[] MessageLinePosYTable = { 0f, -64f, -128f, -192f, -256f };
    /// <summary>
    /// Where the slide starts. With the template's pivot 500 units from the left edge, a line then
    /// reaches from -1500 to -800 around the screen's centre, and at MessageAfterPosX from -540 to
    /// 160.
    /// </summary>
    public const float MessageBeforePosX = -1000f;
    public const float MessageAfterPosX = -40f;
    /// <summary>
    /// A duration in seconds, by which UpdateSlot divides the frame time. Step also uses it as the
    /// gap between two messages, so a line has about finished sliding in when the next one may push
    /// it up.
    /// </summary>
    public const float MessageEaseInsertSpeed = 0.3f;
    public const float MessageEaseLineUpSpeed = 0.15f;
    public const string TextKeyPossessiveS = IngameLogText.TextKeyPossessiveS;
    public const string TextKeyPossessiveAS = IngameLogText.TextKeyPossessiveAS;

    /// <summary>Seconds a line stays fully shown before it fades.</summary>
    public const float MessageDrawTime = 3f;

    /// <summary>One text slot: a line that slides in, moves up and fades out.</summary>
    public sealed class MessageTextInfo
    {
        public UIText? m_text;
        /// <summary>The moving line (the text with its backing).</summary>
        public UIRect? m_line;
        public UIImage? m_back;
        /// <summary>
        /// Line the slot stands on, from 0 at the top to 4, or -1 when free. A line pushed out at
        /// the top counts as free at once, though it is still moving and fading.
        /// </summary>
        public int m_lineNo = -1;
        public float m_alpha = 1f;
        /// <summary>
        /// Anchored position of the base line; the offsets in MessageLinePosYTable are added to its
        /// Y.
        /// </summary>
        public Vector2 m_basePos;
        public Vector2 m_beforePos;
        public Vector2 m_afterPos;
        public bool m_isEaseInsert;
        public float m_easeSpeed = MessageEaseInsertSpeed;
        /// <summary>
        /// Progress of the move from 0 to 1, not seconds. 1 means there is nothing to move, so a
        /// fresh slot stays still.
        /// </summary>
        public float m_easeTimer = 1f;
        public float m_drawTimer;
        /// <summary>
        /// Progress of the fade from 0 to 1; the start value of 1 keeps an unused slot from fading.
        /// </summary>
        public float m_alphaTimer = 1f;

        public bool IsFree => m_lineNo < 0;
        public Vector2 Position => m_line?.AnchoredPosition ?? Vector2.Zero;
        public string Text => m_text?.Text ?? "";
    }

    /// <summary>What was raised, in order, for checks of the raisers.</summary>
    public readonly record struct RaisedLog(ELogType Type, string? CharaKey, string? ItemKey, string? GimmickKey, string? SkillKey, int Value);

    public UIRect? m_messageTextBase;
    public readonly string[] m_messageTexts = new string[(int)ELogType.MAX];
    /// <summary>
    /// Line for the next message. It does not go down when single lines fade; Place starts again
    /// from the top only once all slots are free.
    /// </summary>
    public int m_currentLine;
    public int m_currentIndex;
    public readonly Queue<string> m_messageQueue = new();
    public float m_stackPopTimer;
    public readonly MessageTextInfo[] m_messageTextInfo = new MessageTextInfo[MessageIndexMax];
    public readonly List<RaisedLog> m_raised = new();

    public static void RegisterTemplate()
    {
        if (Templates.Get(PrefabPath) == null) Templates.Register(PrefabPath, BuildTemplate);
    }

    /// <summary>Makes the log from its template under the given interface parent.</summary>
    public static UIIngameLog Create(Transform? parent)
    {
        RegisterTemplate();
        return Templates.Get(PrefabPath)!.Instantiate(parent).GetComponent<UIIngameLog>()!;
    }

    private static void BuildTemplate(SceneObject root)
    {
        root.AddComponent<Canvas>(c => c.SortOrder = 30);
        root.AddComponent<UIRect>(r => r.Stretch());
        var line = Objects.Create("MessageText", root);
        var rect = line.AddComponent<UIRect>(r =>
        {
            // a line rests with its left edge near the screen's and ends short of the mini-map
            // panel at the right, so the pivot sits where the old full-width line had its centre
            r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 1f);
            r.Pivot = new Vector2(500f / LineWidth, 1f);
            r.AnchoredPosition = new Vector2(MessageAfterPosX, -430f);
            r.SizeDelta = new Vector2(LineWidth, TextHeight);
        });
        line.AddComponent<UICanvasGroup>(g => g.BlocksRaycasts = false);
        var back = Objects.Create("Back", line).AddComponent<UIImage>(i =>
        {
            i.AnchorMin = Vector2.Zero;
            i.AnchorMax = new Vector2(0f, 1f);
            i.Pivot = new Vector2(0f, 0.5f);
            i.SizeDelta = new Vector2(400f, 4f);
            i.Color = new Color(0f, 0f, 0f, 0.45f);
            i.Roundness = 0.3f;
            i.RaycastTarget = false;
        });
        _ = back;
        Objects.Create("Text", line).AddComponent<TextEx>(t =>
        {
            t.Stretch();
            t.SizeDelta = new Vector2(-24f, 0f);
            t.FontSize = 36f;
            t.FontKey = UIBuild.Font;
            t.Color = Color.White;
            t.Alignment = TextAnchor.MiddleLeft;
            t.HorizontalOverflow = EHorizontalOverflow.Overflow;
            // a long message shrinks to the line rather than running under the mini-map
            t.BestFit = true;
            t.BestFitMinSize = 24f;
            t.BestFitMaxSize = 36f;
        });
        line.SetActive(false);
        root.AddComponent<UIIngameLog>(l => l.m_messageTextBase = rect);
    }

    protected override void OnCreate()
    {
        // Comes before the slots are made, since they copy the base line's rect as it stands then.
        if (m_messageTextBase != null) ZorSystem.SetSafeAreaHeaderUI(m_messageTextBase, false);
        for (int i = 0; i < (int)ELogType.MAX; i++) m_messageTexts[i] = Game.Data.TextData.GetText(((ELogType)i).ToString());
        m_messageQueue.Clear();
        m_currentLine = 0;
        m_currentIndex = 0;
        m_stackPopTimer = 0f;
        for (int i = 0; i < MessageIndexMax; i++) m_messageTextInfo[i] = MakeSlot(i);
    }

    private MessageTextInfo MakeSlot(int index)
    {
        var info = new MessageTextInfo();
        // Without a base line the slot has no text or rect; its timers still run and the setters
        // skip the missing parts.
        if (m_messageTextBase == null) return info;
        var line = CloneLine(index);
        info.m_line = line;
        info.m_text = line.GetComponentInChildren<UIText>(true);
        info.m_back = line.GetComponentInChildren<UIImage>(true);
        info.m_basePos = m_messageTextBase.AnchoredPosition;
        // Parked off to the left and made transparent until Insert uses it, although the object
        // itself is switched on.
        line.AnchoredPosition = new Vector2(MessageBeforePosX, info.m_basePos.Y);
        line.Owner.SetActive(true);
        SetSlotAlpha(info, 0f);
        info.m_alpha = 1f;
        return info;
    }

    /// <summary>
    /// Builds the line anew and copies the settings one by one, so a property added to the line in
    /// BuildTemplate shows up in the slots only if it is copied here as well.
    /// </summary>
    private UIRect CloneLine(int index)
    {
        var source = m_messageTextBase!;
        var line = Objects.Create("MessageText" + index, Owner);
        var rect = line.AddComponent<UIRect>(r =>
        {
            r.AnchorMin = source.AnchorMin;
            r.AnchorMax = source.AnchorMax;
            r.Pivot = source.Pivot;
            r.AnchoredPosition = source.AnchoredPosition;
            r.SizeDelta = source.SizeDelta;
        });
        line.AddComponent<UICanvasGroup>(g => g.BlocksRaycasts = false);
        var srcBack = source.Owner.GetComponentInChildren<UIImage>(true);
        var srcText = source.Owner.GetComponentInChildren<UIText>(true);
        Objects.Create("Back", line).AddComponent<UIImage>(i =>
        {
            if (srcBack == null) return;
            i.AnchorMin = srcBack.AnchorMin;
            i.AnchorMax = srcBack.AnchorMax;
            i.Pivot = srcBack.Pivot;
            i.SizeDelta = srcBack.SizeDelta;
            i.Color = srcBack.Color;
            i.Roundness = srcBack.Roundness;
            i.RaycastTarget = false;
        });
        Objects.Create("Text", line).AddComponent<TextEx>(t =>
        {
            if (srcText == null) return;
            t.AnchorMin = srcText.AnchorMin;
            t.AnchorMax = srcText.AnchorMax;
            t.Pivot = srcText.Pivot;
            t.AnchoredPosition = srcText.AnchoredPosition;
            t.SizeDelta = srcText.SizeDelta;
            t.FontSize = srcText.FontSize;
            t.FontKey = srcText.FontKey;
            t.Alignment = srcText.Alignment;
            t.HorizontalOverflow = srcText.HorizontalOverflow;
            t.BestFit = srcText.BestFit;
            t.BestFitMinSize = srcText.BestFitMinSize;
            t.BestFitMaxSize = srcText.BestFitMaxSize;
            t.Color = Color.White;
        });
        return rect;
    }

    // ---- raising ----

    public void AddMessageLog(ELogType type, string? charaKey, int value) => Add(type, charaKey, null, null, null, value);

    public void AddMessageLogItem(ELogType type, string? charaKey, string? itemKey, int value) => Add(type, charaKey, itemKey, null, null, value);

    public void AddMessageLogGimmick(ELogType type, string? charaKey, string? gimmickKey, int value) => Add(type, charaKey, null, gimmickKey, null, value);

    public void AddMessageLogSkill(ELogType type, string? charaKey, string? skillKey, int value) => Add(type, charaKey, null, null, skillKey, value);

    /// <summary>
    /// Notes the raw arguments in m_raised, then queues the type's text after IngameLogText.Build
    /// has worked in the keys and the value. A type out of range or without a text passes an empty
    /// pattern to Build, and the result is still queued.
    /// </summary>
    private void Add(ELogType type, string? charaKey, string? itemKey, string? gimmickKey, string? skillKey, int value)
    {
        m_raised.Add(new RaisedLog(type, charaKey, itemKey, gimmickKey, skillKey, value));
        string text = type >= 0 && type < ELogType.MAX ? m_messageTexts[(int)type] ?? "" : "";
        // The sentence is built now, not when it is shown, which can be much later: of ten
        // messages raised together, the last enters about 2.7 s after the first.
        m_messageQueue.Enqueue(IngameLogText.Build(text, charaKey, itemKey, gimmickKey, skillKey, value));
    }

    // ---- showing ----

    protected override void OnUpdate() => Step(Clock.DeltaTime);

    /// <summary>One frame of the queue and the six slots.</summary>
    public void Step(float dt)
    {
        m_stackPopTimer = Math.Max(0f, m_stackPopTimer - dt);
        // One message per call at most, however long the frame was, so a backlog does not come in
        // all at once.
        if (m_messageQueue.Count > 0 && m_stackPopTimer <= 0f)
        {
            Place(m_messageQueue.Dequeue());
            m_stackPopTimer = MessageEaseInsertSpeed;
        }
        foreach (var slot in m_messageTextInfo) UpdateSlot(slot, dt);
    }

    /// <summary>
    /// Takes the top line when the log is clear, the next line down while there is room, and
    /// otherwise the bottom line after moving the others up. Six messages in a row fill slots 0 to
    /// 5; the sixth pushes out slot 0, and the seventh reuses that slot at least 0.3 s later, after
    /// its fade of 0.25 s.
    /// </summary>
    private void Place(string message)
    {
        bool allFree = true;
        foreach (var s in m_messageTextInfo) allFree &= s.IsFree;
        if (allFree)
        {
            Insert(m_messageTextInfo[m_currentIndex], message, 0);
            m_currentIndex = (m_currentIndex + 1) % MessageIndexMax;
            m_currentLine = 1;
            return;
        }
        if (m_currentLine < MessageLineMax)
        {
            Insert(m_messageTextInfo[m_currentIndex], message, m_currentLine);
        }
        else
        {
            foreach (var s in m_messageTextInfo)
            {
                if (s.m_lineNo >= 0) LineUp(s);
            }
            m_currentLine = MessageLineMax - 1;
            Insert(m_messageTextInfo[m_currentIndex], message, m_currentLine);
        }
        m_currentIndex = (m_currentIndex + 1) % MessageIndexMax;
        m_currentLine++;
    }

    private static void Insert(MessageTextInfo slot, string message, int line)
    {
        if (slot.m_text != null)
        {
            slot.m_text.Color = Color.White;
            slot.m_text.Text = message;
        }
        if (slot.m_back != null && slot.m_text != null)
        {
            // Read after the text was set, as the width depends on it; the extra 24 gives a margin
            // of 12 units at each end, matching the inset of the text in BuildTemplate.
            slot.m_back.SizeDelta = new Vector2(slot.m_text.PreferredWidth + 24f, slot.m_back.SizeDelta.Y);
        }
        slot.m_lineNo = line;
        slot.m_alpha = 1f;
        float y = slot.m_basePos.Y + MessageLinePosYTable[line];
        slot.m_beforePos = new Vector2(MessageBeforePosX, y);
        slot.m_afterPos = new Vector2(MessageAfterPosX, y);
        slot.m_isEaseInsert = true;
        slot.m_easeSpeed = MessageEaseInsertSpeed;
        slot.m_easeTimer = 0f;
        slot.m_drawTimer = MessageDrawTime;
        // Ends a fade that the slot's former line may have left unfinished; SetSlotAlpha below
        // makes the line opaque again.
        slot.m_alphaTimer = 1f;
        SetSlotPosition(slot, slot.m_beforePos);
        SetSlotAlpha(slot, 1f);
    }

    private static void LineUp(MessageTextInfo slot)
    {
        // Starts from where the line is now and keeps its X. A line caught in the middle of
        // sliding in would stay short of its resting place, so the gap between messages in Step
        // must not become shorter than the slide.
        slot.m_beforePos = slot.Position;
        int line = slot.m_lineNo;
        if (line >= 1)
        {
            slot.m_afterPos = new Vector2(slot.m_beforePos.X, slot.m_basePos.Y + MessageLinePosYTable[line - 1]);
            slot.m_lineNo = line - 1;
        }
        else
        {
            slot.m_afterPos = new Vector2(slot.m_beforePos.X, slot.m_basePos.Y + MessageLinePosYTable[0] + TextHeight + TextLineSpacing);
            slot.m_lineNo = -1;
            // Just above 0, so that UpdateSlot, which follows in the same Step, runs it out and
            // starts the fade while the line moves up.
            slot.m_drawTimer = 0.001f;
        }
        slot.m_isEaseInsert = false;
        slot.m_easeSpeed = MessageEaseLineUpSpeed;
        slot.m_easeTimer = 0f;
    }

    private static void UpdateSlot(MessageTextInfo slot, float dt)
    {
        if (slot.m_easeTimer < 1f)
        {
            slot.m_easeTimer = Math.Min(1f, slot.m_easeTimer + dt / slot.m_easeSpeed);
            float t = slot.m_easeTimer;
            // The back easing overshoots a little at both ends of the slide; start and end Y are
            // equal there, so only X moves. Moving up slows down toward its end instead.
            var p = slot.m_isEaseInsert
                ? new Vector2(MathEx.EaseInOutBack(slot.m_beforePos.X, slot.m_afterPos.X, t), MathEx.EaseInOutBack(slot.m_beforePos.Y, slot.m_afterPos.Y, t))
                : new Vector2(MathEx.EaseOutQuad(slot.m_beforePos.X, slot.m_afterPos.X, t), MathEx.EaseOutQuad(slot.m_beforePos.Y, slot.m_afterPos.Y, t));
            SetSlotPosition(slot, p);
        }
        if (slot.m_drawTimer > 0f)
        {
            slot.m_drawTimer -= dt;
            if (slot.m_drawTimer <= 0f)
            {
                slot.m_drawTimer = 0f;
                slot.m_alphaTimer = 0f;
            }
        }
        // The countdown above sets the timer to 0 and so starts the fade in the same call; at four
        // per second it takes 0.25 s.
        if (slot.m_alphaTimer < 1f)
        {
            slot.m_alphaTimer = Math.Min(1f, slot.m_alphaTimer + dt * 4f);
            slot.m_alpha = MathEx.EaseOutQuad(1f, 0f, slot.m_alphaTimer);
            SetSlotAlpha(slot, slot.m_alpha);
            // A line that has run its time gives up its slot only here, when it is fully
            // transparent, so until then Place still counts it as shown.
            if (slot.m_alphaTimer >= 1f) slot.m_lineNo = -1;
        }
    }

    private static void SetSlotPosition(MessageTextInfo slot, Vector2 p)
    {
        if (slot.m_line != null) slot.m_line.AnchoredPosition = p;
    }

    private static void SetSlotAlpha(MessageTextInfo slot, float alpha)
    {
        var group = slot.m_line?.Owner.GetComponent<UICanvasGroup>();
        if (group != null) group.Alpha = alpha;
    }
}
