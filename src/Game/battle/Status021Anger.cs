/*
 * Changes the same two factors as the single attack and defence statuses, and sets both to a fixed
 * 1 at the end, whatever they held before.
 */
namespace Game.Battle;

/// <summary>Anger: attack doubled, defence halved.</summary>
public sealed class Status021Anger : StatusBase
{
    public override void Create(CharacterBase owner, int turn)
    {
        base.Create(owner, turn);
        Begin(ECharacterStatus.ST_021_Anger);
        m_owner.ExtParams.AttackPower = 2f;
        m_owner.ExtParams.DefensePower = 0.5f;
    }

    public override void Delete()
    {
        m_owner.ExtParams.AttackPower = 1f;
        m_owner.ExtParams.DefensePower = 1f;
        base.Delete();
    }
}
