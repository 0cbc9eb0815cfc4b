/*
 * Runs a skill of six quick blows, once as a state machine for the monster's own attack and once
 * for its card. The monster's side alternates between SkillAnimation, which starts a blow, and
 * SkillBullet, which waits out its interval, until the count is full and SkillEnd can close the
 * attack. The card's side walks the same rhythm through m_skillStep instead of m_attackState. Both
 * share the timer, the blow count and the directions, which must be picked before the first blow.
 */
using Game.Dungeon;
using Engine.Core;
using Game.Battle;
using Game.Data;
using Game.IngameUI;
using ELogType = Game.IngameUI.UIIngameLog.ELogType;

namespace Game.Monsters;

/// <summary>
/// The species whose skill is six quick blows into six directions, two of them always toward the
/// one it faces. The blow itself belongs to the species; the rhythm, the direction pick and the card
/// side's steps are shared.
/// </summary>
public abstract class MonsterBurstFamily : MonsterFamilyBase
{
    public const int BurstNum = 6;
    public const int BurstHitNum = 2;
    public const float BurstAnimationSpeed = 2.0f;
    /// <summary>
    /// Seconds from one blow to the end of its wait; six of them make about 0.87 seconds. The timer
    /// is set anew for each blow, so a frame's overshoot isn't carried over.
    /// </summary>
    public const float BurstInterval = 0.14444445f;

    private const int CardStepBlow = 0;
    private const int CardStepInterval = 1;
    private const int CardStepSettle = 2;
    /// <summary>
    /// No case handles this value, so it reaches the default branch of the card's update, which
    /// reports the end.
    /// </summary>
    private const int CardStepEnd = 10;

    public int m_skillStep;
    public float m_skillTimer;
    public int m_burstCount;
    /// <summary>
    /// Replaced whole by PickDirections and read by blow index, 0 to 5.
    /// </summary>
    public EDirection[] m_burstDirections = new EDirection[BurstNum];

    protected abstract EffectBase.EEffect BurstStartEffect { get; }

    /// <summary>One blow toward the direction of the given index.</summary>
    protected abstract void StartBlow(int index, bool isCard);

    /// <summary>At the end of a blow's interval, before the next one.</summary>
    protected virtual void EndBlow(int index, bool isCard) { }

    /// <summary>True once the burst has left nothing to wait for.</summary>
    protected virtual bool IsBurstSettled() => true;

    protected void PickDirections(EDirection facing) => m_burstDirections = GetBalanceDirectionRandom(BurstNum, BurstHitNum, facing);

    /// <summary>
    /// Runs before the trigger effect is made, so the directions are already fixed while it plays.
    /// The move direction goes first; the facing stands in when there is none.
    /// </summary>
    protected override void OnSkillInit() => PickDirections(m_moveDirection == EDirection.NONE ? FacingOrDown : m_moveDirection);

    /// <summary>
    /// Replaces the inherited step entirely, so it has to set the next state itself; otherwise the
    /// trigger case would run this again on the next update.
    /// </summary>
    protected override void OnSkillTriggerEnd()
    {
        CreateEffect(BurstStartEffect, Pos);
        PlaySE(SkillSound);
        AddSkillLog(ELogType.INGAME_LOG_MONSTER_SKILL);
        m_burstCount = 0;
        m_attackState = EAttackState.SkillAnimation;
    }

    protected void TurnForBlow(int index)
    {
        SetDirectionSlerp(m_burstDirections[index]);
        SetAnimationSpeed(BurstAnimationSpeed);
        m_skillTimer = BurstInterval;
    }

    /// <summary>
    /// Doesn't wait for a clip as the inherited step does: each visit starts one blow and hands
    /// over to the interval.
    /// </summary>
    protected override void UpdateSkillAnimation()
    {
        TurnForBlow(m_burstCount);
        StartBlow(m_burstCount, false);
        m_attackState = EAttackState.SkillBullet;
    }

    protected override void UpdateSkillBullet()
    {
        m_skillTimer -= Clock.DeltaTime;
        if (m_skillTimer > 0f) return;
        // EndBlow needs the index of the blow just finished, so it comes before the increment.
        // After index 5 the count becomes 6 and the burst ends.
        EndBlow(m_burstCount, false);
        m_burstCount++;
        if (m_burstCount < BurstNum)
        {
            m_attackState = EAttackState.SkillAnimation;
            return;
        }
        // Undoes the doubled speed that TurnForBlow set, which would otherwise stay on later
        // animations.
        SetAnimationSpeed(1f);
        m_attackState = EAttackState.SkillEnd;
    }

    protected override void UpdateSkillEnd()
    {
        if (!IsBurstSettled())
        {
            WatchAttackWait("the blows of its burst");
            return;
        }
        // The last blow may have left the monster turned elsewhere, so it faces its chosen
        // direction again before the base attack steps resume.
        SetDirectionSlerp(m_moveDirection == EDirection.NONE ? FacingOrDown : m_moveDirection);
        m_attackState = EAttackState.BaseUpdate;
    }

    public override void OnCardSkillStart()
    {
        base.OnCardSkillStart();
        m_skillStep = CardStepBlow;
        m_burstCount = 0;
        // Picked before OnCardBurstStart, so an override of that hook can already read the
        // directions.
        PickDirections(FacingOrDown);
        OnCardBurstStart();
        CreateEffect(BurstStartEffect, Pos, Transform.Rotation);
        PlaySE(SkillSound);
    }

    protected virtual void OnCardBurstStart() { }

    /// <summary>
    /// Answers true while the burst runs. The call that sets the last step still answers true, and
    /// only the following one answers false.
    /// </summary>
    public override bool OnCardSkillAnimationUpdate()
    {
        switch (m_skillStep)
        {
            case CardStepBlow:
                TurnForBlow(m_burstCount);
                StartBlow(m_burstCount, true);
                m_skillStep = CardStepInterval;
                return true;
            case CardStepInterval:
                m_skillTimer -= Clock.DeltaTime;
                if (m_skillTimer > 0f) return true;
                EndBlow(m_burstCount, true);
                m_burstCount++;
                m_skillStep = m_burstCount < BurstNum ? CardStepBlow : CardStepSettle;
                return true;
            case CardStepSettle:
                // Here the speed stays doubled until the blows have settled, whereas the monster's
                // own burst resets it before that wait.
                if (!IsBurstSettled()) return true;
                SetAnimationSpeed(1f);
                m_skillStep = CardStepEnd;
                return true;
            default:
                return false;
        }
    }
}
