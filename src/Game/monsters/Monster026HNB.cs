/*
 * Runs a monster that attacks by destroying itself. ActionAI compares its hit points with two
 * thresholds and sets m_isBomb when the blast is due; UpdateAttack then steps through trigger
 * effect, animation and blast, and ends in the DEAD state. The two lists of neighbours, refreshed
 * at turn end and again while it waits, tell newcomers from those who were already there. The card
 * ends in the same BombGrids call but is paced by m_skillStep instead of the attack state.
 */
using Engine.SceneGraph;
using Game.App;
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.IngameUI;

namespace Game.Monsters;

/// <summary>
/// A walking bomb: healthy it fights plainly; badly hurt it stands still and blows up as soon as
/// anyone newly comes next to it; nearly dead it blows up at once. The blast takes half the hit
/// points of everyone around and kills the bomb. Its card blows up around the user, sparing him.
/// </summary>
public sealed class Monster026HNB : MonsterBase
{
    /// <summary>
    /// Both rates are shares of HPMax and are compared with a strict less-than. With a maximum of
    /// 100, a bomb at 30 still fights, at 29 down to 15 it waits, and at 14 it blows up.
    /// </summary>
    public const float BombBeforeHPRate = 0.3f;
    public const float BombHPRate = 0.15f;

    private const int CardStepBlast = 0;
    private const int CardStepWait = 1;

    public bool m_isActStop;
    /// <summary>
    /// Once set, it stays set through later choices: even if the bomb is healed above both
    /// thresholds, ActionAI goes on to the skill.
    /// </summary>
    public bool m_isBomb;
    public EffectBase? m_effectClass;
    public List<CharacterBase> m_oldAroundCharacters = new();
    public List<CharacterBase> m_nowAroundCharacters = new();
    public int m_skillStep;

    public override EMonster GetMonsterID() => EMonster.MO_026_HNB_001;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_isActStop = false;
        m_isBomb = false;
        m_effectClass = null;
        m_oldAroundCharacters = new List<CharacterBase>();
        m_nowAroundCharacters = new List<CharacterBase>();
        m_skillStep = 0;
    }

    public override void UpdatePlayerToDistance()
    {
        base.UpdatePlayerToDistance();
        // a hurt bomb that waits lets the nearer monsters go first
        if (!m_isBomb && m_isActStop) m_playerToDistance *= 10;
    }

    /// <summary>
    /// Moves the current neighbours to the old list before looking them up again. The order
    /// matters: with the lookup first, both lists would hold the same characters and nobody would
    /// count as new.
    /// </summary>
    private void RefreshAround()
    {
        m_oldAroundCharacters = new List<CharacterBase>(m_nowAroundCharacters);
        m_nowAroundCharacters = DungeonManager.Instance?.GetCharacterClasses(Grid, GridRangeS, this) ?? new List<CharacterBase>();
    }

    public override void OnTurnEnd()
    {
        RefreshAround();
        base.OnTurnEnd();
    }

    public override void ActionAI()
    {
        // A maximum of zero gives a rate of 0, which avoids the division and falls below both
        // thresholds.
        float rate = m_params.HPMax > 0 ? (float)m_params.HP / m_params.HPMax : 0f;
        m_isActStop = rate < BombBeforeHPRate;
        if (rate < BombHPRate)
        {
            m_isBomb = true;
        }
        else if (!m_isBomb)
        {
            if (!m_isActStop)
            {
                base.ActionAI();
                return;
            }
            RefreshAround();
            // Someone beside the bomb at the last turn end is in both lists and does not set it
            // off. Someone who has stepped up since is only in the new list, and does.
            if (m_nowAroundCharacters.Exists(c => !m_oldAroundCharacters.Contains(c)))
            {
                m_isBomb = true;
            }
            else
            {
                PlayAnimation(CharaAnimation.EAnimation.IDLE_002);
                SetTurnAction(ETurnAction.TURN_END);
                if (GetNextTurnAroundGridPlayer(out _) != null) AddMonsterLog(UIIngameLog.ELogType.INGAME_LOG_MONSTER_TURN_THROUGH, 0);
                return;
            }
        }
        // Both reasons to blow up meet here. No target is passed because the blast is applied
        // around the bomb's cell, not to one character.
        SetSkillAttack(m_direction, null);
    }

    public override void InitAttack()
    {
        base.InitAttack();
        StartSkillTriggerIfChosen();
    }

    public override bool UpdateAttack()
    {
        switch (m_attackState)
        {
            case EAttackState.SkillTriggerEffect:
                if (m_skillEffectClass.IsAlive()) return true;
                BeginSkillAnimation(ESound.SE_MO_026_HNB_Skill);
                m_effectClass = CreateEffect(EffectBase.EEffect.FX_MO_026_HNB_Bomb, Pos, Transform.Rotation);
                return true;
            case EAttackState.SkillAnimation:
                if (!IsSkillAnimationOver()) return true;
                SetVisible(false);
                SoundManager.Instance?.PlaySE(ESound.SE_GIM_005_Bomb2);
                m_attackState = EAttackState.SkillEnd;
                return true;
            case EAttackState.SkillEnd:
                // The damage waits until the bomb effect has gone, so it comes after the model is
                // already hidden.
                if (m_effectClass.IsAlive()) return true;
                DungeonManager.Instance?.BombGrids(Grid, null, this);
                m_params.HP = 0;
                m_attackState = EAttackState.BaseUpdate;
                // the death takes over from the attack, so the attack must not end it
                ChangeState(EState.DEAD);
                return true;
        }
        return base.UpdateAttack();
    }

    public override void InitDead()
    {
        // The explosion stands in for the usual death effect. A bomb killed before m_isBomb was
        // set still dies with the ordinary one.
        if (m_isBomb) m_isDeadEffectSkip = true;
        base.InitDead();
    }

    public override void OnCardSkillStart()
    {
        base.OnCardSkillStart();
        m_effectClass = CreateEffect(EffectBase.EEffect.FX_MO_026_HNB_Bomb, Pos, Transform.Rotation);
        SoundManager.Instance?.PlaySE(ESound.SE_MO_026_HNB_Skill);
        m_skillStep = CardStepBlast;
    }

    /// <summary>
    /// Returning true keeps the card animation going. The skill animation plays out first, then a
    /// single call hides the model and shakes the camera, and the calls after that wait for the
    /// bomb effect to end.
    /// </summary>
    public override bool OnCardSkillAnimationUpdate()
    {
        if (IsPlayAnimation(CharaAnimation.EAnimation.SKILL_001)) return true;
        if (m_skillStep == CardStepBlast)
        {
            SetVisible(false);
            SoundManager.Instance?.PlaySE(ESound.SE_GIM_005_Bomb2);
            CameraManager.Instance?.ShakePlayerCamera(CameraManager.EShakeType.Large);
            m_skillStep = CardStepWait;
            return true;
        }
        return m_effectClass.IsAlive();
    }

    public override void OnCardSkillEfficacy()
    {
        DungeonManager.Instance?.BombGrids(Grid, null, m_cardAbilityUseOwner);
        m_cardSkillEndWaitTime = 1f;
    }
}
