/*
 * Sets the owner's attack factor to 0.5 at start and, at the end, to a fixed 1, not to a saved
 * value.
 */
namespace Game.Battle;

/// <summary>Attack halved.</summary>
public sealed class Status007AttackDown : StatusBase
{
    public override void Create(CharacterBase owner, int turn)
    {
        base.Create(owner, turn);
        Begin(ECharacterStatus.ST_007_AttackDown);
        m_owner.ExtParams.AttackPower = 0.5f;
    }

    public override void Delete()
    {
        m_owner.ExtParams.AttackPower = 1f;
        base.Delete();
    }
}
