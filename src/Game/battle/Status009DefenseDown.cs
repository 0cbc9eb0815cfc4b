/*
 * Sets the owner's defence factor to 0.5 at start and, at the end, to a fixed 1, not to a saved
 * value.
 */
namespace Game.Battle;

/// <summary>Defence halved.</summary>
public sealed class Status009DefenseDown : StatusBase
{
    public override void Create(CharacterBase owner, int turn)
    {
        base.Create(owner, turn);
        Begin(ECharacterStatus.ST_009_DefenseDown);
        m_owner.ExtParams.DefensePower = 0.5f;
    }

    public override void Delete()
    {
        m_owner.ExtParams.DefensePower = 1f;
        base.Delete();
    }
}
