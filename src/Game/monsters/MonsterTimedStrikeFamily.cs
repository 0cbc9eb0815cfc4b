/*
 * Runs a skill whose blow falls partway through its animation, with the sound, status and AI
 * switches of each species read from one table. ActionAI chooses between fleeing, the skill and
 * the base behaviour; OnSkillTriggerEnd then starts the clip and arms a timer, and
 * UpdateSkillAnimation counts it down, strikes, and adds the status once the clip is over. The
 * card path goes through OnCardSkillStart, OnCardSkillHit and OnCardSkillEfficacyUpdate instead.
 * Both paths meet in Strike, which records in m_isSkillHit whether the status may follow.
 */
using Engine.Core;
using Engine.SceneGraph;
using Game.Battle;
using Game.Data;
using static Game.Battle.CharaAnimation;

namespace Game.Monsters;

/// <summary>
/// The species whose skill is a strike on the player beside it that lands at a fixed moment of the
/// skill animation; a strike that did damage then leaves a status. Used as a card they strike the
/// monster in front of the user.
/// </summary>
public abstract class MonsterTimedStrikeFamily : MonsterFamilyBase
{
    /// <summary>29 frames of 30 into the skill animation.</summary>
    public const float SkillHitTime = 0.9666667f;

    /// <summary>OnStriker: the status goes to the striker (the card user for the card), else to the one struck.</summary>
    public sealed record StrikeRow(ESound Sound, ECharacterStatus Status, bool OnStriker, bool EscapesWhenWeak, bool SkipsEveryOtherTurn);

    public static readonly IReadOnlyDictionary<EMonster, StrikeRow> Table = new Dictionary<EMonster, StrikeRow>
    {
        [EMonster.MO_055_SNS_001] = new(ESound.SE_MO_055_SNS_Skill_001, ECharacterStatus.ST_005_Slow2, false, true, true),
        [EMonster.MO_058_TRG_001] = new(ESound.SE_MO_058_TRG_Skill_001, ECharacterStatus.ST_006_AttackUp, true, false, false),
    };

    /// <summary>
    /// Seconds left until the blow: above zero while armed, and -1 once spent, so one skill strikes
    /// only once.
    /// </summary>
    public float m_skillHitTimer;
    public bool m_isSkillHit;

    /// <summary>
    /// Looked up by id on each access. An id without a row throws KeyNotFoundException, already in
    /// OnCreate, so a new species needs its row in Table first.
    /// </summary>
    protected StrikeRow Row => Table[GetMonsterID()];

    protected override ESound SkillSound => Row.Sound;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_skillHitTimer = 0f;
        m_isSkillHit = false;
        if (Row.SkipsEveryOtherTurn) m_defaultTurnSkipMax = 1;
    }

    public override void ActionAI()
    {
        var row = Row;
        // The HPMax test comes first so that a zero maximum never reaches the division.
        if (row.EscapesWhenWeak && m_params.HPMax > 0 && (float)m_params.HP / m_params.HPMax < AISissyTriggerHPRate)
        {
            AI_MoveEscape(false);
            return;
        }
        if (CanSkillTrigger())
        {
            var player = AdjacentPlayer(out var dir);
            var holder = row.OnStriker ? (CharacterBase)this : player;
            // The holder can be null only when the player is, and that is tested first. A holder
            // that already has the status sends the turn on to the base behaviour.
            if (player != null && !holder!.CheckStatus(row.Status))
            {
                SetSkillAttack(dir, player);
                return;
            }
        }
        base.ActionAI();
    }

    protected override void OnSkillTriggerEnd()
    {
        PlayAnimation(EAnimation.SKILL_001);
        m_skillHitTimer = SkillHitTime;
        PlaySE(SkillSound);
        AddSkillLog(Game.IngameUI.UIIngameLog.ELogType.INGAME_LOG_MONSTER_SKILL);
        m_attackState = EAttackState.SkillAnimation;
    }

    protected override void UpdateSkillAnimation()
    {
        // The countdown runs before the clip check, so a blow falling due in the frame that ends
        // the clip still counts for the status below.
        if (m_skillHitTimer > 0f)
        {
            m_skillHitTimer -= Clock.DeltaTime;
            if (m_skillHitTimer <= 0f)
            {
                m_skillHitTimer = -1f;
                Strike(m_targetCharacter, false);
            }
        }
        if (IsPlayAnimation(EAnimation.SKILL_001))
        {
            WatchAttackWait("its skill animation");
            return;
        }
        if (m_isSkillHit) AddSkillStatus(Row.OnStriker ? this : m_targetCharacter!, Row.Status);
        m_attackState = EAttackState.SkillEnd;
    }

    private void Strike(CharacterBase? target, bool isCard)
    {
        if (!target.IsAlive()) return;
        int damage = DamageCalc.GetSkillDamage(EDamageType.SkillAttackDamage, this, target!, isCard, isCard ? CardUser : null);
        m_isSkillHit = target!.TakeDamage(this, damage, false, 0f, EDamageType.SkillAttackDamage, false, EState.STANDBY);
    }

    public override void OnCardSkillStart()
    {
        base.OnCardSkillStart();
        m_targetCharacter = null;
        m_cardSkillHitTime = SkillHitTime;
        PlaySE(SkillSound);
    }

    public override void OnCardSkillHit()
    {
        m_targetCharacter = GetMonsterInFront();
        Strike(m_targetCharacter, true);
    }

    /// <summary>
    /// Left empty because the status waits for the clip to end, in OnCardSkillEfficacyUpdate.
    /// </summary>
    public override void OnCardSkillEfficacy() { }

    public override bool OnCardSkillEfficacyUpdate()
    {
        // Returns true while the clip plays; the call that finds it over adds the status, if the
        // holder is still alive, and returns false.
        if (IsPlayAnimation(EAnimation.SKILL_001)) return true;
        if (!m_isSkillHit) return false;
        var holder = Row.OnStriker ? CardUser : m_targetCharacter;
        if (holder.IsAlive()) AddSkillStatus(holder!, Row.Status);
        return false;
    }
}
