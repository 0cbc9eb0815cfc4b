/*
 * Strikes six times in directions drawn once before the first blow and read in order through
 * m_skillAttackCount. Strike deals one blow and sets m_skillTimer; CountStrikeWait runs that down
 * and then raises the count. UpdateAttack alternates the two through m_attackState, with
 * SkillBullet as the wait, while the card alternates them through m_skillStep. Both paths zero the
 * count before striking, because it indexes m_skillRandomDirections.
 */
using Engine.Core;
using Engine.SceneGraph;
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.IngameUI;

namespace Game.Monsters;

/// <summary>
/// A flurry of six quick strikes along two-cell lines, two of them toward the player and four at
/// random. Its card strikes the same flurry from the user's cell, two in the user's facing.
/// </summary>
public sealed class Monster051TAK : MonsterBase
{
    public const int SkillRandomAttackNum = 6;
    public const int SkillRandomAttackHitNum = 2;
    public const float SkillAnimationSpeed = 2f;
    /// <summary>
    /// Six waits of this length make the flurry last about 0.87 seconds, a little more once each
    /// wait is rounded up to whole frames.
    /// </summary>
    public const float SkillAttackInterval = 0.14444445f;

    /// <summary>
    /// Steps of the card's flurry: strike and wait alternate until six strikes are counted, then
    /// done ends the animation phase.
    /// </summary>
    private const int CardStepStrike = 0;
    private const int CardStepWait = 1;
    private const int CardStepDone = 10;

    public EDirection[] m_skillRandomDirections = new EDirection[SkillRandomAttackNum];
    public int m_skillAttackCount;
    public float m_skillTimer;
    public int m_skillStep;

    public override EMonster GetMonsterID() => EMonster.MO_051_TAK_001;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_skillStep = 0;
        m_skillTimer = 0f;
        m_skillAttackCount = 0;
    }

    public override void ActionAI()
    {
        if (CanSkillTrigger())
        {
            var dm = DungeonManager.Instance;
            m_targetGrids.Clear();
            // Gathers the lines of all directions into one list, so a single lookup finds the
            // player on any of them. Without floor data the loop does not run, the list stays
            // empty and the base AI decides.
            for (int d = 0; d < (int)EDirection.MAX && dm?.FieldData != null; d++)
            {
                m_targetGrids.AddRange(AbilityData.GetAbilityAttackRange(EAbility.ATTACK_FRONT_LINE_2, Grid, (EDirection)d, dm.FieldData));
            }
            var player = PlayerClass;
            // his next-turn cell on a line is enough: the flurry is struck whether he can be seen or not
            if (player != null && m_targetGrids.Contains(player.GetTargetNextTurnGrid()))
            {
                SetSkillAttack(Field.GetTargetDirection(Grid, player.GetTargetNextTurnGrid()), player);
                return;
            }
        }
        base.ActionAI();
    }

    public override void InitAttack()
    {
        base.InitAttack();
        // Ordinary attacks also pass through here and must neither start the trigger nor draw
        // directions.
        if (m_attackState != EAttackState.Skill) return;
        StartSkillTrigger();
        // Two entries equal the direction passed in and the other four are drawn at random, in
        // shuffled order, so the blows at the player may come at any point of the flurry.
        m_skillRandomDirections = GetBalanceDirectionRandom(SkillRandomAttackNum, SkillRandomAttackHitNum, m_direction);
    }

    /// <summary>One strike of the flurry along its line: a roll per target, shown as a plain hit.</summary>
    private void Strike()
    {
        // The count must be below six here; both paths check that before they strike again.
        var dir = m_skillRandomDirections[m_skillAttackCount];
        SetDirectionSlerp(dir);
        SetAnimationSpeed(SkillAnimationSpeed);
        PlayAnimation(CharaAnimation.EAnimation.ATTACK_001);
        m_skillTimer = SkillAttackInterval;
        CreateEffect(EffectBase.EEffect.FX_MO_051_TAK_Skill_002, Pos, EngineMath.Yaw(Field.GetDirectionDeg(dir)));
        m_targetGrids.Clear();
        m_targetCharacters.Clear();
        var dm = DungeonManager.Instance;
        if (dm?.FieldData != null)
        {
            m_targetGrids.AddRange(AbilityData.GetAbilityAttackRange(EAbility.ATTACK_FRONT_LINE_2, Grid, dir, dm.FieldData));
            m_targetCharacters.AddRange(dm.GetCharacterClasses(m_targetGrids, this));
        }
        // The card's user can stand on a struck line, so he is taken out before the blows are
        // dealt.
        if (m_cardAbilityUseOwner != null) m_targetCharacters.Remove(m_cardAbilityUseOwner);
        foreach (var target in m_targetCharacters) StrikeSkill(target, false, EDamageType.NormalDamage);
        EffectManager.CreateAttackGuide(new List<GridPos>(m_targetGrids));
    }

    /// <summary>Counts the wait after a strike; true when it has run out, with the strike counted.</summary>
    private bool CountStrikeWait()
    {
        // At 0.05 seconds a frame the timer goes from 0.144 to 0.094, 0.044 and then below zero,
        // so the third frame ends the wait.
        m_skillTimer -= Clock.DeltaTime;
        if (m_skillTimer > 0f) return false;
        m_skillAttackCount++;
        return true;
    }

    public override bool UpdateAttack()
    {
        switch (m_attackState)
        {
            case EAttackState.SkillTriggerEffect:
                if (m_skillEffectClass.IsAlive()) return true;
                BeginSkillAnimation(ESound.SE_MO_051_TAK_Skill_001, EffectBase.EEffect.FX_MO_051_TAK_Skill_001);
                m_skillAttackCount = 0;
                return true;
            case EAttackState.SkillAnimation:
                Strike();
                m_attackState = EAttackState.SkillBullet;
                return true;
            case EAttackState.SkillBullet:
                if (!CountStrikeWait()) return true;
                m_attackState = m_skillAttackCount < SkillRandomAttackNum ? EAttackState.SkillAnimation : EAttackState.SkillEnd;
                return true;
            case EAttackState.SkillEnd:
                // Strike left the clips at double speed and the monster turned to its last random
                // direction; both are put right before the base update takes over.
                SetAnimationSpeed(1f);
                SetDirectionSlerp(m_moveDirection);
                m_attackState = EAttackState.BaseUpdate;
                return true;
        }
        return base.UpdateAttack();
    }

    public override void OnCardSkillStart()
    {
        base.OnCardSkillStart();
        PlayCardSkillLook(ESound.SE_MO_051_TAK_Skill_001, EffectBase.EEffect.FX_MO_051_TAK_Skill_001);
        m_skillRandomDirections = GetBalanceDirectionRandom(SkillRandomAttackNum, SkillRandomAttackHitNum, m_direction);
        m_skillAttackCount = 0;
        m_skillStep = CardStepStrike;
    }

    /// <summary>
    /// Deals at most one strike a call. After the sixth wait the step becomes done, and the next
    /// call answers false.
    /// </summary>
    public override bool OnCardSkillAnimationUpdate()
    {
        switch (m_skillStep)
        {
            case CardStepDone:
                return false;
            case CardStepWait:
                if (CountStrikeWait()) m_skillStep = m_skillAttackCount < SkillRandomAttackNum ? CardStepStrike : CardStepDone;
                return true;
            default:
                Strike();
                m_skillStep = CardStepWait;
                return true;
        }
    }
}
