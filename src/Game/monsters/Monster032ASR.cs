using Game.Battle;
using Game.Data;
using Game.IngameUI;

namespace Game.Monsters;

/// <summary>Raises its own attack when the player comes within two cells; its card raises the user's.</summary>
public sealed class Monster032ASR : MonsterBase
{
    public override EMonster GetMonsterID() => EMonster.MO_032_ASR_001;

    public override void ActionAI()
    {
        if (CanSkillTrigger() && !CheckStatus(ECharacterStatus.ST_006_AttackUp) && SearchNextTurnAroundGridPlayer(GridRangeM) is { } player)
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
        UpdateOneShotSkill(ESound.SE_MO_032_ASR_Skill, EffectBase.EEffect.Invalid, false, () => RollSelfStatus(ECharacterStatus.ST_006_AttackUp))
        ?? base.UpdateAttack();

    public override void OnCardSkillStart()
    {
        base.OnCardSkillStart();
        PlayCardSkillLook(ESound.SE_MO_032_ASR_Skill);
    }

    public override void OnCardSkillEfficacy() => RollCardUserStatus(ECharacterStatus.ST_006_AttackUp);
}
