namespace Game.Battle;

/// <summary>Poison: a hit at the first turn end and every third one after, with the status's power as attack.</summary>
public sealed class Status002Poison : StatusBase
{
    public const int TurnDamageInterval = 3;

    private int m_poisonTurn;

    public override void Create(CharacterBase owner, int turn)
    {
        base.Create(owner, turn);
        Begin(ECharacterStatus.ST_002_Poison);
        m_poisonTurn = TurnDamageInterval - 1;
    }

    public override void OnTurnEnd()
    {
        base.OnTurnEnd();
        if (++m_poisonTurn % TurnDamageInterval != 0) return;
        m_owner.TakePoisonDamage(DamageCalc.GetPoisonDamage(m_power, m_owner.TotalDefDisp));
    }
}
