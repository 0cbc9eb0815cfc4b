/*
 * Sets the owner's extra hit rate to 10000 at start and to a fixed 0 at the end.
 */
namespace Game.Battle;

/// <summary>Sure hit.</summary>
public sealed class Status018Dex100 : StatusBase
{
    public override void Create(CharacterBase owner, int turn)
    {
        base.Create(owner, turn);
        Begin(ECharacterStatus.ST_018_Dex100);
        m_owner.ExtParams.Dex = 10000;
    }

    public override void Delete()
    {
        m_owner.ExtParams.Dex = 0;
        base.Delete();
    }
}
