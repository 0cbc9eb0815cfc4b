/*
 * Hides the owner at start and shows it again at the end, before the base writes the end log line.
 */
namespace Game.Battle;

/// <summary>Stealth: hidden and not aimed at.</summary>
public sealed class Status011Stealth : StatusBase
{
    public override void Create(CharacterBase owner, int turn)
    {
        base.Create(owner, turn);
        Begin(ECharacterStatus.ST_011_Stealth);
        m_owner.SetVisible(false);
    }

    public override void Delete()
    {
        m_owner.SetVisible(true);
        base.Delete();
    }
}
