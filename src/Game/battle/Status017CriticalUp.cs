/*
 * Sets the owner's extra critical rate to 3333 at start and to a fixed 0, not a saved value, at
 * the end.
 */
namespace Game.Battle;

/// <summary>Critical chance up.</summary>
public sealed class Status017CriticalUp : StatusBase
{
    public override void Create(CharacterBase owner, int turn)
    {
        base.Create(owner, turn);
        Begin(ECharacterStatus.ST_017_CriticalUp);
        m_owner.ExtParams.CriticalHitRate = 3333;
    }

    public override void Delete()
    {
        m_owner.ExtParams.CriticalHitRate = 0;
        base.Delete();
    }
}
