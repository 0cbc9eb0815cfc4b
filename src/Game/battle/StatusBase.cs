/*
 * Carries one status on one character from start to end. New picks the class, and a Create
 * overload fills the shared fields; each kind's own Create then calls Begin, which shows the log
 * line, effect and sound listed in Presentations. OnTurnEnd counts down and raises the end flag,
 * but removes nothing: undoing the change and clearing the effect is the work of Delete, a
 * separate call. The order is therefore New, Create, turn ends, Delete.
 */
using Engine.SceneGraph;
using Game.App;
using Game.Data;
using Game.Dungeon;
using Game.IngameUI;
using static Game.IngameUI.UIIngameLog;

namespace Game.Battle;

/// <summary>
/// A status on a character: changes it when it starts, counts turn ends down, may act at a turn
/// end, and puts fixed neutral values back when it ends.
/// </summary>
public abstract class StatusBase
{
    /// <summary>How a kind shows itself: its effect and sound at start, its start and end log lines.</summary>
    public readonly record struct Presentation(EffectBase.EEffect Effect, ESound Sound, ELogType? StartLog, ELogType? EndLog);

    /// <summary>
    /// Must stay above the table: static fields are initialised in the order they are written, and
    /// the table copies this value into its rows.
    /// </summary>
    private static readonly Presentation s_none = new(EffectBase.EEffect.Invalid, ESound.Invalid, null, null);

    /// <summary>By status value.</summary>
    public static readonly Presentation[] Presentations =
    {
        s_none,
        new(EffectBase.EEffect.FX_ST_001_Sleep, ESound.SE_ST_001_Sleep, ELogType.INGAME_LOG_ST_001_SLEEP_01, ELogType.INGAME_LOG_ST_001_SLEEP_02),
        new(EffectBase.EEffect.FX_ST_002_Poison, ESound.SE_ST_002_Poison, ELogType.INGAME_LOG_ST_002_POISON_01, ELogType.INGAME_LOG_ST_002_POISON_02),
        new(EffectBase.EEffect.FX_ST_003_Confusion, ESound.SE_ST_003_Confusion, ELogType.INGAME_LOG_ST_003_CONFUSION_01, ELogType.INGAME_LOG_ST_003_CONFUSION_02),
        new(EffectBase.EEffect.FX_ST_004_Fast, ESound.SE_ST_004_Fast2, ELogType.INGAME_LOG_ST_004_FAST2_01, ELogType.INGAME_LOG_ST_004_FAST2_02),
        new(EffectBase.EEffect.FX_ST_005_Slow, ESound.SE_ST_005_Slow2, ELogType.INGAME_LOG_ST_005_SLOW2_01, ELogType.INGAME_LOG_ST_005_SLOW2_02),
        new(EffectBase.EEffect.FX_ST_006_AttackUp, ESound.SE_ST_006_AttackUp, ELogType.INGAME_LOG_ST_006_ATTACKUP_01, ELogType.INGAME_LOG_ST_006_ATTACKUP_02),
        new(EffectBase.EEffect.FX_ST_007_AttackDown, ESound.SE_ST_007_AttackDown, ELogType.INGAME_LOG_ST_007_ATTACKDOWN_01, ELogType.INGAME_LOG_ST_007_ATTACKDOWN_02),
        new(EffectBase.EEffect.FX_ST_008_DefenseUp, ESound.SE_ST_008_DefenseUp, ELogType.INGAME_LOG_ST_008_DEFENSEUP_01, ELogType.INGAME_LOG_ST_008_DEFENSEUP_02),
        new(EffectBase.EEffect.FX_ST_009_DefenseDown, ESound.SE_ST_009_DefenseDown, ELogType.INGAME_LOG_ST_009_DEFENSEDOWN_01, ELogType.INGAME_LOG_ST_009_DEFENSEDOWN_02),
        new(EffectBase.EEffect.FX_ST_010_Stone, ESound.SE_ST_010_Stone, ELogType.INGAME_LOG_ST_010_STONE_01, ELogType.INGAME_LOG_ST_010_STONE_02),
        new(EffectBase.EEffect.FX_ST_011_Stealth, ESound.SE_ST_011_Stealth, ELogType.INGAME_LOG_ST_011_STEALTH_01, ELogType.INGAME_LOG_ST_011_STEALTH_02),
        new(EffectBase.EEffect.FX_ST_012_Counter, ESound.SE_ST_012_Counter, ELogType.INGAME_LOG_ST_012_COUNTER_01, ELogType.INGAME_LOG_ST_012_COUNTER_02),
        new(EffectBase.EEffect.FX_ST_013_Stan, ESound.SE_ST_013_Stan, ELogType.INGAME_LOG_ST_013_STAN_01, ELogType.INGAME_LOG_ST_013_STAN_02),
        new(EffectBase.EEffect.FX_ST_014_MultiAttack, ESound.SE_ST_014_2Attacks, ELogType.INGAME_LOG_ST_014_MULTIATTACK2_01, ELogType.INGAME_LOG_ST_014_MULTIATTACK2_02),
        new(EffectBase.EEffect.FX_ST_016_Regene, ESound.SE_ST_016_Regene, ELogType.INGAME_LOG_ST_016_REGENE_01, ELogType.INGAME_LOG_ST_016_REGENE_02),
        new(EffectBase.EEffect.FX_ST_017_CriticalUp, ESound.SE_ST_017_CriticalUp, ELogType.INGAME_LOG_ST_017_CRITICALUP_01, ELogType.INGAME_LOG_ST_017_CRITICALUP_02),
        new(EffectBase.EEffect.FX_ST_018_Dex100, ESound.SE_ST_018_Dex100, ELogType.INGAME_LOG_ST_018_DEX100_01, ELogType.INGAME_LOG_ST_018_DEX100_02),
        new(EffectBase.EEffect.FX_ST_019_Missing, ESound.SE_ST_019_Missing, ELogType.INGAME_LOG_ST_019_MISSING_01, ELogType.INGAME_LOG_ST_019_MISSING_02),
        new(EffectBase.EEffect.FX_ST_020_Invincible, ESound.SE_ST_020_Invincible, ELogType.INGAME_LOG_ST_020_INVINCIBLE_01, ELogType.INGAME_LOG_ST_020_INVINCIBLE_02),
        new(EffectBase.EEffect.FX_ST_021_Anger, ESound.SE_ST_021_Anger, ELogType.INGAME_LOG_ST_021_ANGER_01, ELogType.INGAME_LOG_ST_021_ANGER_02),
        new(EffectBase.EEffect.FX_ST_022_Charm, ESound.SE_ST_022_Charm, ELogType.INGAME_LOG_ST_022_CHARM_01, ELogType.INGAME_LOG_ST_022_CHARM_02),
        new(EffectBase.EEffect.FX_ST_023_WaterRegene, ESound.SE_ST_023_WaterRegene, ELogType.INGAME_LOG_ST_023_WATERREGENE_01, ELogType.INGAME_LOG_ST_023_WATERREGENE_02),
        new(EffectBase.EEffect.FX_ST_101_MonsterNap, ESound.Invalid, null, ELogType.INGAME_LOG_ST_001_SLEEP_02),
        new(EffectBase.EEffect.FX_ST_101_MonsterNap, ESound.Invalid, null, null),
        s_none,
    };

    protected ECharacterStatus m_status = ECharacterStatus.Invalid;
    /// <summary>
    /// Null until Create has run, so no other instance method may be called before it.
    /// </summary>
    protected CharacterBase m_owner = null!;
    protected CharacterBase? m_attacker;
    /// <summary>
    /// Turn ends left; a negative count never runs out.
    /// </summary>
    protected int m_turn;
    protected float m_power;
    /// <summary>
    /// Raised by the count-down or by SetStatusEnd; only Create lowers it again.
    /// </summary>
    protected bool m_isStatusEnd;
    protected SceneObject? m_statusEffectObject;
    protected EffectBase? m_statusEffectClass;

    public ECharacterStatus CharacterStatus { get => m_status; set => m_status = value; }
    public CharacterBase Owner => m_owner;
    public CharacterBase? Attacker => m_attacker;
    public int TurnLeft => m_turn;
    public float Power => m_power;
    public bool IsStatusEnd => m_isStatusEnd;
    public EffectBase? StatusEffectClass => m_statusEffectClass;

    /// <summary>
    /// Gives back a bare object without an owner; the caller must still call Create. The extra
    /// parameter matters to stone alone, where it is the statue's type. A value with no class
    /// throws.
    /// </summary>
    public static StatusBase New(ECharacterStatus status, int extParam) => status switch
    {
        ECharacterStatus.ST_001_Sleep => new Status001Sleep(),
        ECharacterStatus.ST_002_Poison => new Status002Poison(),
        ECharacterStatus.ST_003_Confusion => new Status003Confusion(),
        ECharacterStatus.ST_004_Fast2 => new Status004Fast2(),
        ECharacterStatus.ST_005_Slow2 => new Status005Slow2(),
        ECharacterStatus.ST_006_AttackUp => new Status006AttackUp(),
        ECharacterStatus.ST_007_AttackDown => new Status007AttackDown(),
        ECharacterStatus.ST_008_DefenseUp => new Status008DefenseUp(),
        ECharacterStatus.ST_009_DefenseDown => new Status009DefenseDown(),
        ECharacterStatus.ST_010_Stone => new Status010Stone((ObjectDecoration.EType)extParam),
        ECharacterStatus.ST_011_Stealth => new Status011Stealth(),
        ECharacterStatus.ST_012_Counter => new Status012Counter(),
        ECharacterStatus.ST_013_Stan => new Status013Stun(),
        ECharacterStatus.ST_014_MultiAttack2 => new Status014MultiAttack2(),
        ECharacterStatus.ST_016_Regene => new Status016Regene(),
        ECharacterStatus.ST_017_CriticalUp => new Status017CriticalUp(),
        ECharacterStatus.ST_018_Dex100 => new Status018Dex100(),
        ECharacterStatus.ST_019_Missing => new Status019Missing(),
        ECharacterStatus.ST_020_Invincible => new Status020Invincible(),
        ECharacterStatus.ST_021_Anger => new Status021Anger(),
        ECharacterStatus.ST_022_Charm => new Status022Charm(),
        ECharacterStatus.ST_023_WaterRegene => new Status023WaterRegene(),
        ECharacterStatus.ST_101_MonsterNap => new Status101MonsterNap(),
        ECharacterStatus.ST_102_MonsterSleep => new Status102MonsterSleep(),
        ECharacterStatus.ST_103_MonsterStealth => new Status103MonsterStealth(),
        _ => throw new ArgumentOutOfRangeException(nameof(status), status, "not a status kind"),
    };

    /// <summary>
    /// Resets every shared field, so each kind's override calls it first: Begin and the kind's own
    /// changes need the owner set, and a status set before this call would be put back to Invalid.
    /// </summary>
    public virtual void Create(CharacterBase owner, int turn)
    {
        m_status = ECharacterStatus.Invalid;
        m_owner = owner;
        m_attacker = null;
        m_turn = turn;
        m_power = 0f;
        m_isStatusEnd = false;
        m_statusEffectObject = null;
        m_statusEffectClass = null;
    }

    public virtual void Create(CharacterBase owner, int turn, float power)
    {
        // Dispatches to the kind's override, so the whole start, Begin included, runs while the
        // power is still 0. A kind that needs its power has to read it later, as poison does at a
        // turn end.
        Create(owner, turn);
        m_power = power;
    }

    public virtual void Create(CharacterBase owner, CharacterBase? attacker, int turn, float power)
    {
        Create(owner, turn, power);
        // Set last for the same reason: during the kind's start the attacker is still null.
        m_attacker = attacker;
    }

    /// <summary>Sets the kind and shows its start: log line, effect on the owner and sound.</summary>
    protected void Begin(ECharacterStatus status)
    {
        m_status = status;
        // The index is the enum's value, not the number in its name. There is no row for 015, so
        // regeneration (016) sits at index 15, and a new kind needs its row at the matching place.
        var p = Presentations[(int)status];
        if (p.StartLog is { } log) m_owner.AddStatusLog(log);
        if (p.Effect != EffectBase.EEffect.Invalid)
        {
            m_statusEffectClass = EffectManager.Create(p.Effect, m_owner.Pos, null, m_owner.Transform);
            FitOverHead(m_statusEffectClass, m_owner);
        }
        if (p.Sound != ESound.Invalid) SoundManager.Instance?.PlaySE(p.Sound);
    }

    /// <summary>Where the hero's head ends; the status effects hang their marks (sleep, stars, arrows) over it.</summary>
    public const float HeroHeadTopHeight = 1.2f;

    /// <summary>The parts of an effect at or above this height hang over the head; those below wrap the body.</summary>
    public const float OverHeadPartHeight = 1f;

    /// <summary>
    /// Moves the parts of a status effect that hang over the hero's head to the owner's own head, so
    /// a small monster's sleep mark sits just over its HP bar instead of a cell higher up the screen.
    /// </summary>
    public static void FitOverHead(EffectBase? effect, CharacterBase owner)
    {
        // Also covers a kind whose effect could not be made or has already gone.
        if (effect == null || !effect.IsAlive()) return;
        float scale = owner.Transform.LossyScale.Y;
        // Guards the division below against a zero scale.
        if (scale <= 0f) return;
        // Dividing by the owner's world scale turns a world height into the effect's local units.
        // A head top of 0.7 at scale 0.5 gives (0.7 - 1.2) / 0.5 = -1, which is half a unit down
        // on screen scale. The move is added to the present position, so a second call on the same
        // effect would shift it again.
        float lift = (owner.HeadTopHeight - HeroHeadTopHeight) / scale;
        if (MathF.Abs(lift) < 0.001f) return;
        foreach (var child in effect.Transform.Children)
        {
            // Compared in local units, before any lift; a part at 0.9 stays on the body, one at
            // exactly 1 is moved.
            if (child.LocalPosition.Y < OverHeadPartHeight) continue;
            // A part with an EffectShape is moved through the shape, the others by their own
            // position.
            if (child.Owner.GetComponent<EffectShape>() is { } shape) shape.Lift(lift);
            else child.LocalPosition += new System.Numerics.Vector3(0f, lift, 0f);
        }
    }

    /// <summary>
    /// Kinds undo their own change and call this as well. It leaves the owner and status fields
    /// set, which stone relies on when it uses its owner after this call.
    /// </summary>
    public virtual void Delete()
    {
        // Needs the status that Begin stored, since the end line is looked up by it.
        var p = Presentations[(int)m_status];
        if (p.EndLog is { } log) m_owner.AddStatusLog(log);
        // Only live objects are destroyed; an effect may have ended before its status does.
        if (m_statusEffectObject.IsAlive()) Objects.Destroy(m_statusEffectObject);
        if (m_statusEffectClass.IsAlive()) Objects.Destroy(m_statusEffectClass!.Owner);
        m_statusEffectObject = null;
        m_statusEffectClass = null;
    }

    public virtual void SetVisible(bool isVisible)
    {
        if (m_statusEffectObject.IsAlive()) m_statusEffectObject!.SetActive(isVisible);
    }

    /// <summary>
    /// Ends the status early without touching the turn count, so it also works on one that never
    /// runs out; the sleeping monsters wake this way.
    /// </summary>
    public void SetStatusEnd() => m_isStatusEnd = true;

    /// <summary>The count-down: n turns end at the n-th turn end, 0 at the first, -1 never.</summary>
    public virtual void OnTurnEnd()
    {
        if (m_turn < 0) return;
        int before = m_turn;
        m_turn--;
        // Tests the count from before the decrement, so 1 and 0 both end here. Starting from 0 the
        // field has just become -1, which would read as endless, hence the reset to 0 below.
        if (before <= 1)
        {
            m_turn = 0;
            m_isStatusEnd = true;
        }
    }
}
