namespace Game.Battle;

/// <summary>Counter: a normal hit taken is returned in part.</summary>
public sealed class Status012Counter : StatusBase
{
    public override void Create(CharacterBase owner, int turn)
    {
        base.Create(owner, turn);
        Begin(ECharacterStatus.ST_012_Counter);
    }
}
