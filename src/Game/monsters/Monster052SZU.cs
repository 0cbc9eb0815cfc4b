using Game.Battle;
using Game.Data;
using Game.IngameUI;

namespace Game.Monsters;

/// <summary>Makes itself invincible for a while when the player comes within two cells; its card makes the user so.</summary>
public sealed class Monster052SZU : MonsterBase
{
    public override EMonster GetMonsterID() => EMonster.MO_052_SZU_001;

    public override void ActionAI()
    {
        if (CanSkillTrigger() && !CheckStatus(ECharacterStatus.ST_020_Invincible) && SearchNextTurnAroundGridPlayer(GridRangeM) is { } player)
        {
            ChooseSkillTowardPlayer(Grid, player);
            return;
        }
        base.ActionAI();
    }

    public override void InitAttack()
    {
        base.InitAttack();
        StartSkillTriggerIfChosen();
    }

    public override bool UpdateAttack() =>
        UpdateOneShotSkill(ESound.SE_MO_052_SZU_Skill_001, EffectBase.EEffect.Invalid, false, () => RollSelfStatus(ECharacterStatus.ST_020_Invincible))
        ?? base.UpdateAttack();

    public override void OnCardSkillStart()
    {
        base.OnCardSkillStart();
        PlayCardSkillLook(ESound.SE_MO_052_SZU_Skill_001);
    }

    public override void OnCardSkillEfficacy() => RollCardUserStatus(ECharacterStatus.ST_020_Invincible);
}
