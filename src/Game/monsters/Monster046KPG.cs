/*
 * Chooses each turn between healing, keeping to water, fleeing and the base AI. ActionAI picks the
 * skill, InitAttack starts its trigger, and UpdateAttack rolls ST_023_WaterRegene on the monster,
 * a status that then steers ActionAI on later turns.
 */
using Game.Battle;
using Game.Data;
using Game.IngameUI;

namespace Game.Monsters;

/// <summary>Badly hurt and not cornered, it takes the water healing and then keeps to the water; its card gives the user the water healing.</summary>
public sealed class Monster046KPG : MonsterBase
{
    public override EMonster GetMonsterID() => EMonster.MO_046_KPG_001;

    public override void ActionAI()
    {
        bool isHurt = IsHPRateBelow(AISissyTriggerHPRate);
        // The status test avoids spending a use while the healing still runs.
        if (isHurt && CanSkillTrigger() && !CheckStatus(ECharacterStatus.ST_023_WaterRegene) && GetNextTurnAroundGridPlayer(out _) == null)
        {
            ChooseSkillInPlace(null);
            return;
        }
        // The healing outranks being hurt, so a hurt monster seeks water before it flees;
        // AI_MoveNearWater itself turns to fleeing when no water is near.
        if (CheckStatus(ECharacterStatus.ST_023_WaterRegene)) AI_MoveNearWater();
        else if (isHurt) AI_MoveEscape(false);
        else base.ActionAI();
    }

    public override void InitAttack()
    {
        base.InitAttack();
        StartSkillTriggerIfChosen();
    }

    public override bool UpdateAttack() =>
        UpdateOneShotSkill(ESound.SE_MO_046_KPG_Skill_001, EffectBase.EEffect.Invalid, false, () => RollSelfStatus(ECharacterStatus.ST_023_WaterRegene))
        ?? base.UpdateAttack();

    public override void OnCardSkillStart()
    {
        base.OnCardSkillStart();
        PlayCardSkillLook(ESound.SE_MO_046_KPG_Skill_001);
    }

    public override void OnCardSkillEfficacy() => RollCardUserStatus(ECharacterStatus.ST_023_WaterRegene);
}
