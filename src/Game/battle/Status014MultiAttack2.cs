namespace Game.Battle;

/// <summary>Double attack: two actions a turn, each attack repeated.</summary>
public sealed class Status014MultiAttack2 : StatusBase
{
    public override void Create(CharacterBase owner, int turn)
    {
        base.Create(owner, turn);
        Begin(ECharacterStatus.ST_014_MultiAttack2);
        m_owner.DefaultTurnActionMax = 2;
    }

    public override void Delete()
    {
        m_owner.DefaultTurnActionMax = 1;
        base.Delete();
    }
}
