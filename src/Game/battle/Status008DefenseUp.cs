/*
 * Sets the owner's defence factor to 2 at start and, at the end, to a fixed 1, not to a saved
 * value.
 */
namespace Game.Battle;

/// <summary>Defence doubled.</summary>
public sealed class Status008DefenseUp : StatusBase
{
    public override void Create(CharacterBase owner, int turn)
    {
        base.Create(owner, turn);
        Begin(ECharacterStatus.ST_008_DefenseUp);
        m_owner.ExtParams.DefensePower = 2f;
    }

    public override void Delete()
    {
        m_owner.ExtParams.DefensePower = 1f;
        base.Delete();
    }
}
