/*
 * Breathes flame as a chain of states. ActionAI picks the skill when FindPlayerOnFrontLine gives a
 * direction; UpdateAttack then waits out the trigger effect, plays the clip, strikes and passes
 * through SkillEnd back to the base update. m_skillEffectClass holds first the trigger effect and
 * then the flame, and the waits depend on it. The monster's own flame strikes the characters found
 * on m_targetGrids, while the card strikes the monsters found on CardFrontLine.
 */
using Engine.SceneGraph;
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.IngameUI;

namespace Game.Monsters;

/// <summary>
/// Breathes fire over the two cells in front of it when the player stands on them; otherwise it
/// wanders. Its card burns the monsters on the two cells in front of the user.
/// </summary>
public sealed class Monster019OBK : MonsterBase
{
    /// <summary>Whom the card waits for; the card never sets it, so the card ends without waiting for its targets.</summary>
    public CharacterBase? m_skillTargetCharacter;

    public override EMonster GetMonsterID() => EMonster.MO_019_OBK_001;

    public override void ActionAI()
    {
        if (CanSkillTrigger())
        {
            var dir = FindPlayerOnFrontLine();
            if (dir != EDirection.NONE)
            {
                SetSkillAttack(dir, PlayerClass);
                return;
            }
        }
        AI_MoveWhimsical();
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
                // The trigger effect must be gone before the next line reuses its field for the
                // flame; otherwise the wait would lose track of it.
                if (m_skillEffectClass.IsAlive()) return true;
                m_skillEffectClass = BeginSkillAnimation(ESound.SE_MO_019_OBK_Skill, EffectBase.EEffect.FX_MO_019_OBK_Fire);
                return true;
            case EAttackState.SkillAnimation:
                // Clip and flame must both be over, so the longer of the two sets the moment of
                // the damage.
                if (!IsSkillAnimationOver() || m_skillEffectClass.IsAlive())
                {
                    WatchAttackWait("its flame");
                    return true;
                }
                m_skillEffectClass = null;
                var dm = DungeonManager.Instance;
                if (dm != null)
                {
                    // Characters are looked up now, not at the choice: whoever has left the cells
                    // is spared, and whoever has come onto them is struck. The loop works from a
                    // copy of the cells, so m_targetGrids itself is not handed out.
                    foreach (var target in dm.GetCharacterClasses(new List<GridPos>(m_targetGrids), null))
                    {
                        StrikeSkillAs(target, EDamageType.SkillFlameDamage, EDamageType.SkillFlameDamage, false);
                    }
                }
                m_attackState = EAttackState.SkillEnd;
                return true;
            // Takes one update of its own; from the next one the state matches no case and
            // base.UpdateAttack takes over.
            case EAttackState.SkillEnd:
                m_attackState = EAttackState.BaseUpdate;
                return true;
        }
        return base.UpdateAttack();
    }

    public override void OnCardSkillStart()
    {
        base.OnCardSkillStart();
        m_skillEffectClass = CreateEffect(EffectBase.EEffect.FX_MO_019_OBK_Fire, Pos, Transform.Rotation);
        PlaySE(ESound.SE_MO_019_OBK_Skill);
    }

    /// <summary>
    /// Keeps the card waiting while either the base animation or the flame still runs, so the
    /// damage does not come before the fire has burnt out.
    /// </summary>
    public override bool OnCardSkillAnimationUpdate() => base.OnCardSkillAnimationUpdate() || m_skillEffectClass.IsAlive();

    public override void OnCardSkillEfficacy()
    {
        foreach (var target in MonstersOn(CardFrontLine(), m_cardAbilityUseOwner))
        {
            StrikeSkillAs(target, EDamageType.SkillFlameDamage, EDamageType.SkillFlameDamage, true);
        }
    }

    public override bool OnCardSkillEfficacyUpdate() => m_skillTargetCharacter.IsAlive() && !m_skillTargetCharacter!.IsStandby();
}
