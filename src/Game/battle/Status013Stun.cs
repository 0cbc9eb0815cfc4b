namespace Game.Battle;

/// <summary>Stun: moves are cancelled before they start.</summary>
public sealed class Status013Stun : StatusBase
{
    public override void Create(CharacterBase owner, int turn)
    {
        base.Create(owner, turn);
        Begin(ECharacterStatus.ST_013_Stan);
    }
}
