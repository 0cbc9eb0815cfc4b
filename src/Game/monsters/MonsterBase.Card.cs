using System.Numerics;
using Engine.Core;
using Engine.SceneGraph;
using Game.App;
using Game.Battle;
using Game.Data;
using Game.IngameUI;
using ELogType = Game.IngameUI.UIIngameLog.ELogType;

namespace Game.Monsters;

/// <summary>
/// Card-monster mode: the species stands in the card user's place for one card use and runs its
/// skill through a small per-frame machine with hooks the species fill in.
/// </summary>
public abstract partial class MonsterBase
{
    public enum ECardSkillState
    {
        None = 0, SkillTrigger = 1, SkillTriggerWait = 2, SkillAnimation = 3, SkillAnimationWait = 4, SkillEfficacy = 5,
        SkillEfficacyWait = 6, SkillEnd = 7,
    }

    public ECardSkillState m_cardSkillState = ECardSkillState.None;
    public float m_cardSkillHitTime = -1f;
    public float m_cardSkillEndWaitTime;
    public int m_cardAbilityStep;
    public CharacterBase? m_cardAbilityUseOwner;

    public ECardSkillState CareSkillState => m_cardSkillState;
    public bool IsCardMonster => m_cardAbilityUseOwner != null;

    private void ResetCardFields()
    {
        m_cardSkillState = ECardSkillState.None;
        m_cardSkillHitTime = -1f;
        m_cardSkillEndWaitTime = 0f;
        m_cardAbilityStep = 0;
        m_cardAbilityUseOwner = null;
    }

    /// <summary>Sets the monster up as the card monster of owner: the row's stats, no drop, no nap, the owner's facing.</summary>
    public virtual void CreateCardMonster(CharacterBase owner)
    {
        m_monsterInfo = MonsterData.GetMonsterInfo(GetMonsterID());
        if (m_monsterInfo != null)
        {
            m_params = ParamsFromRow(m_monsterInfo);
            m_extParams = new CharacterParams();
            m_abilityParams = new CharacterParams();
        }
        m_cardAbilityUseOwner = owner;
        m_hpBarClass?.SetVisible(false);
        ResetMonsterNap();
        SetDirection(owner.Direction);
    }

    public virtual void InitCardSkill()
    {
        m_cardSkillState = ECardSkillState.SkillTrigger;
        m_cardAbilityStep = 0;
        m_cardSkillHitTime = -1f;
        m_cardSkillEndWaitTime = 0f;
    }

    /// <summary>One frame of the card skill; false once it has finished.</summary>
    public virtual bool UpdateCardSkill()
    {
        switch (m_cardSkillState)
        {
            case ECardSkillState.SkillTrigger:
            {
                var category = m_monsterInfo?.m_cardCategory ?? ECardCategory.Green;
                m_skillEffectClass = CreateBodyEffect(SkillTriggerEffects[CategoryIndex(category)]);
                SoundManager.Instance?.PlaySE(ESound.SE_MO_SkillTrigger);
                m_cardSkillState = ECardSkillState.SkillTriggerWait;
                return true;
            }
            case ECardSkillState.SkillTriggerWait:
                if (m_skillEffectClass.IsAlive()) return true;
                OnCardSkillStart();
                PlayAnimation(CharaAnimation.EAnimation.SKILL_001);
                var camera = CameraManager.Instance;
                if (camera != null)
                {
                    camera.m_targetObject = PlayerClass?.Owner;
                    camera.SetPlayerCameraZoomTypeLerp(CameraManager.EZoomType.FAR);
                }
                m_cardSkillState = ECardSkillState.SkillAnimationWait;
                return true;
            case ECardSkillState.SkillAnimationWait:
                if (m_cardSkillHitTime >= 0f && IsNearHitTime(GetCurrentAnimationTime(), m_cardSkillHitTime))
                {
                    OnCardSkillHit();
                    m_cardSkillHitTime = -1f;
                }
                if (!OnCardSkillAnimationUpdate())
                {
                    OnCardSkillEfficacy();
                    m_cardSkillState = ECardSkillState.SkillEfficacy;
                }
                return true;
            case ECardSkillState.SkillEfficacy:
                if (!OnCardSkillEfficacyUpdate()) m_cardSkillState = ECardSkillState.SkillEnd;
                return true;
            default:
                return false;
        }
    }

    /// <summary>Within 0.1 of the hit moment: the squared difference below 0.01.</summary>
    public static bool IsNearHitTime(float time, float hitTime) => (time - hitTime) * (time - hitTime) < 0.01f;

    public virtual void OnCardSkillStart() => AddSkillLog(ELogType.INGAME_LOG_MONSTER_SKILL);

    public virtual void OnCardSkillHit() { }

    /// <summary>True while the skill animation still plays.</summary>
    public virtual bool OnCardSkillAnimationUpdate() => IsPlayAnimation(CharaAnimation.EAnimation.SKILL_001);

    public virtual void OnCardSkillEfficacy() { }

    /// <summary>True while the efficacy still runs; the base waits out its timer.</summary>
    public virtual bool OnCardSkillEfficacyUpdate()
    {
        m_cardSkillEndWaitTime -= Clock.DeltaTime;
        return m_cardSkillEndWaitTime > 0f;
    }
}
