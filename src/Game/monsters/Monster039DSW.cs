/*
 * Gives the regeneration status to the monster itself or to the card's user. ActionAI chooses
 * between healing, fleeing and the base behaviour, and UpdateAttack then plays a chosen skill and
 * rolls the status.
 */
using Game.Battle;
using Game.Data;
using Game.IngameUI;

namespace Game.Monsters;

/// <summary>Badly hurt and not cornered, it heals itself over time; otherwise it flees while hurt. Its card heals the user.</summary>
public sealed class Monster039DSW : MonsterBase
{
    public override EMonster GetMonsterID() => EMonster.MO_039_DSW_001;

    public override void ActionAI()
    {
        bool isHurt = IsHPRateBelow(AISissyTriggerHPRate);
        // The heal needs low hit points, a ready skill, no regeneration already running and no
        // player found around it. If one of the last three fails, a hurt monster flees instead.
        if (isHurt && CanSkillTrigger() && !CheckStatus(ECharacterStatus.ST_016_Regene) && GetNextTurnAroundGridPlayer(out _) == null)
        {
            ChooseSkillInPlace(null);
            return;
        }
        if (isHurt) AI_MoveEscape(false);
        else base.ActionAI();
    }

    public override void InitAttack()
    {
        base.InitAttack();
        StartSkillTriggerIfChosen();
    }

    public override bool UpdateAttack() =>
        UpdateOneShotSkill(ESound.SE_MO_039_DSW_Skill, EffectBase.EEffect.FX_MO_039_DSW_Recover_HP, false, () => RollSelfStatus(ECharacterStatus.ST_016_Regene))
        ?? base.UpdateAttack();

    public override void OnCardSkillStart()
    {
        base.OnCardSkillStart();
        PlayCardSkillLook(ESound.SE_MO_039_DSW_Skill, EffectBase.EEffect.FX_MO_039_DSW_Recover_HP);
    }

    public override void OnCardSkillEfficacy() => RollCardUserStatus(ECharacterStatus.ST_016_Regene);
}
