namespace Game.Battle;

/// <summary>Invincible: every hit is recorded as no damage.</summary>
public sealed class Status020Invincible : StatusBase
{
    public override void Create(CharacterBase owner, int turn)
    {
        base.Create(owner, turn);
        Begin(ECharacterStatus.ST_020_Invincible);
    }
}
