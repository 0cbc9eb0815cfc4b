using Game.Battle;
using Game.Data;
using Game.IngameUI;

namespace Game.Monsters;

/// <summary>
/// The species that give themselves a status with their own roll when the player comes within two
/// cells and they lack it; their card rolls it onto the user.
/// </summary>
public abstract class MonsterSelfStatusBase : MonsterBase
{
    protected abstract ECharacterStatus SelfStatus { get; }

    protected abstract ESound SkillSound { get; }

    public override void ActionAI()
    {
        if (CanSkillTrigger() && !CheckStatus(SelfStatus) && SearchNextTurnAroundGridPlayer(GridRangeM) is { } player)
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
        UpdateOneShotSkill(SkillSound, EffectBase.EEffect.Invalid, false, () => RollSelfStatus(SelfStatus))
        ?? base.UpdateAttack();

    public override void OnCardSkillStart()
    {
        base.OnCardSkillStart();
        PlayCardSkillLook(SkillSound);
    }

    public override void OnCardSkillEfficacy() => RollCardUserStatus(SelfStatus);
}
