namespace Game.Battle;

/// <summary>Regeneration: a heal of about a tenth of the maximum at the first turn end and every third one after.</summary>
public sealed class Status016Regene : StatusBase
{
    public const int TurnRegeneInterval = 3;

    private int m_regeneTurn;

    public override void Create(CharacterBase owner, int turn)
    {
        base.Create(owner, turn);
        Begin(ECharacterStatus.ST_016_Regene);
        m_regeneTurn = TurnRegeneInterval - 1;
    }

    public override void OnTurnEnd()
    {
        base.OnTurnEnd();
        if (++m_regeneTurn % TurnRegeneInterval != 0) return;
        m_owner.TakeHeal(DamageCalc.GetRegeneHealHP(m_owner));
    }
}
