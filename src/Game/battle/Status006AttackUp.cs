/*
 * Sets the owner's attack factor to 2 at start and, at the end, to a fixed 1, not to a saved
 * value.
 */
namespace Game.Battle;

/// <summary>Attack doubled.</summary>
public sealed class Status006AttackUp : StatusBase
{
    public override void Create(CharacterBase owner, int turn)
    {
        base.Create(owner, turn);
        Begin(ECharacterStatus.ST_006_AttackUp);
        m_owner.ExtParams.AttackPower = 2f;
    }

    public override void Delete()
    {
        m_owner.ExtParams.AttackPower = 1f;
        base.Delete();
    }
}
