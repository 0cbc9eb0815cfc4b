using Game.Battle;
using Game.Data;
using Game.IngameUI;

namespace Game.Monsters;

/// <summary>
/// Takes the double strike when the player comes within two cells; its card gives the user the
/// double strike and, when it lands, the monsters lose their attacks this turn.
/// </summary>
public sealed class Monster034BSH : MonsterBase
{
    public override EMonster GetMonsterID() => EMonster.MO_034_BSH_001;

    public override void ActionAI()
    {
        if (CanSkillTrigger())
        {
            // the player found is kept even when the status test then fails
            m_targetCharacter = SearchNextTurnAroundGridPlayer(GridRangeM);
            if (m_targetCharacter != null && !CheckStatus(ECharacterStatus.ST_014_MultiAttack2))
            {
                ChooseSkillTowardPlayer(NextTurnGrid, m_targetCharacter);
                return;
            }
        }
        base.ActionAI();
    }

    public override void InitAttack()
    {
        base.InitAttack();
        StartSkillTriggerIfChosen();
    }

    public override bool UpdateAttack() =>
        UpdateOneShotSkill(ESound.SE_MO_034_BSH_Skill, EffectBase.EEffect.Invalid, false, () => RollSelfStatus(ECharacterStatus.ST_014_MultiAttack2, this))
        ?? base.UpdateAttack();

    public override void OnCardSkillStart()
    {
        base.OnCardSkillStart();
        PlayCardSkillLook(ESound.SE_MO_034_BSH_Skill);
    }

    public override void OnCardSkillEfficacy()
    {
        if (!RollCardUserStatus(ECharacterStatus.ST_014_MultiAttack2, true, this)) return;
        var game = GameManager.Instance;
        if (game != null) game.m_isWarpTurnSkip = true;
    }
}
