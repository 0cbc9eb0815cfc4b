/*
 * Switches the item menu to its charm mode when the owner is the player and to Select at the end,
 * whatever mode it had before; for other characters only the base steps run.
 */
using Game.Data;
using Game.IngameUI;

namespace Game.Battle;

/// <summary>Charm: random moves and attack directions; the charmed player's bag ignores touches.</summary>
public sealed class Status022Charm : StatusBase
{
    public override void Create(CharacterBase owner, int turn)
    {
        base.Create(owner, turn);
        Begin(ECharacterStatus.ST_022_Charm);
        if (m_owner.GetCharacterType() == ECharacterType.PLAYER) GameManager.Instance?.ItemMenuClass?.SetMode(UIItemMenu.EMode.Charm);
    }

    public override void Delete()
    {
        if (m_owner.GetCharacterType() == ECharacterType.PLAYER) GameManager.Instance?.ItemMenuClass?.SetMode(UIItemMenu.EMode.Select);
        base.Delete();
    }
}
