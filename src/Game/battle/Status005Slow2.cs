namespace Game.Battle;

/// <summary>Half speed: one more skipped turn a cycle (the skip counter is set when it is added).</summary>
public sealed class Status005Slow2 : StatusBase
{
    public override void Create(CharacterBase owner, int turn)
    {
        base.Create(owner, turn);
        Begin(ECharacterStatus.ST_005_Slow2);
    }
}
