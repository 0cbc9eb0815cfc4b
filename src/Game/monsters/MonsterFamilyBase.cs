using Engine.SceneGraph;
using Game.App;
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.IngameUI;
using static Game.Battle.CharaAnimation;
using ELogType = Game.IngameUI.UIIngameLog.ELogType;

namespace Game.Monsters;

/// <summary>
/// The skill sequence the species share: the trigger effect, then the skill animation with the
/// species' effect, sound and log line, then the species' own step once the animation is over, then
/// the base's end of the attack. Species replace single steps and keep the rest.
/// </summary>
public abstract class MonsterFamilyBase : MonsterBase
{
    /// <summary>The effect shown when the skill animation starts; Invalid for none.</summary>
    protected virtual EffectBase.EEffect SkillEffect => EffectBase.EEffect.Invalid;

    protected virtual ESound SkillSound => ESound.Invalid;

    public override void InitAttack()
    {
        base.InitAttack();
        if (m_attackState != EAttackState.Skill) return;
        OnSkillInit();
        StartSkillTrigger();
    }

    /// <summary>Right after the use is counted, before the trigger effect.</summary>
    protected virtual void OnSkillInit() { }

    public override bool UpdateAttack()
    {
        switch (m_attackState)
        {
            case EAttackState.SkillTriggerEffect:
                if (m_skillEffectClass.IsAlive())
                {
                    WatchAttackWait("its skill trigger effect");
                    return true;
                }
                m_skillEffectClass = null;
                OnSkillTriggerEnd();
                return true;
            case EAttackState.SkillAnimation:
                UpdateSkillAnimation();
                return true;
            case EAttackState.SkillBullet:
                UpdateSkillBullet();
                return true;
            case EAttackState.SkillEnd:
                UpdateSkillEnd();
                return true;
            case EAttackState.Attack:
            case EAttackState.BaseUpdate:
                return UpdateBaseStep();
            default:
                return true;
        }
    }

    /// <summary>Plays the skill and says so; the species' effect is kept when it has one.</summary>
    protected virtual void OnSkillTriggerEnd()
    {
        var shown = BeginSkillAnimation(SkillSound, SkillEffect);
        if (shown != null) m_skillEffectClass = shown;
    }

    /// <summary>Waits for the skill animation, then applies the skill.</summary>
    protected virtual void UpdateSkillAnimation()
    {
        if (!IsSkillAnimationOver())
        {
            WatchAttackWait("its skill animation");
            return;
        }
        m_attackState = ApplySkill();
    }

    /// <summary>The skill's effect on the floor; answers the next step.</summary>
    protected virtual EAttackState ApplySkill() => EAttackState.SkillEnd;

    protected virtual void UpdateSkillBullet() => m_attackState = EAttackState.SkillEnd;

    protected virtual void UpdateSkillEnd() => m_attackState = EAttackState.BaseUpdate;

    protected virtual bool UpdateBaseStep() => base.UpdateAttack();

    // ---- helpers the species share ----

    /// <summary>The one using this card monster, or null outside a card use.</summary>
    protected CharacterBase? CardUser => m_cardAbilityUseOwner;

    /// <summary>The target turns to face whoever stands on the far side of this monster's facing.</summary>
    protected void TurnToFaceMe(CharacterBase target) => target.SetDirectionSlerp(Field.GetDirectionReverse(target.Grid, FacingOrDown));

    /// <summary>A status for the skill's turns, with the status' own power.</summary>
    protected void AddSkillStatus(CharacterBase target, ECharacterStatus status, float power = 0f) =>
        target.AddStatus(status, GetSkillTurn(), this, power, 0);

    /// <summary>The player when he stands next to this monster next turn and can be seen.</summary>
    protected CharacterBase? AdjacentPlayer(out EDirection dir) => GetNextTurnAroundGridPlayer(out dir);

    protected void SetCardEndWait(float seconds) => m_cardSkillEndWaitTime = seconds;

    protected static void SetWarpTurnSkip()
    {
        var gm = GameManager.Instance;
        if (gm != null) gm.m_isWarpTurnSkip = true;
    }
}
