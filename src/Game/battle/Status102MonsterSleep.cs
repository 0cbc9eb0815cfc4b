/*
 * Keeps a monster in the sleep animation until a wake-up draw succeeds. Each turn end runs the
 * base count, then the check shared with the nap, which needs the last seen player area kept here
 * between calls.
 */
namespace Game.Battle;

/// <summary>Deep sleep: wakes like the nap, without the long-while rule.</summary>
public sealed class Status102MonsterSleep : StatusBase
{
    public const float WakeupRate = 0.5f;

    private int m_checkedAreaNo = -1;

    public override void Create(CharacterBase owner, int turn)
    {
        base.Create(owner, turn);
        Begin(ECharacterStatus.ST_102_MonsterSleep);
        m_owner.PlayAnimation(CharaAnimation.EAnimation.SLEEP_001);
        m_checkedAreaNo = -1;
    }

    public override void Delete()
    {
        m_owner.PlayAnimation(CharaAnimation.EAnimation.IDLE_001);
        base.Delete();
    }

    public override void OnTurnEnd()
    {
        base.OnTurnEnd();
        if (MonsterWakeRules.CheckNear(m_owner, ref m_checkedAreaNo)) SetStatusEnd();
    }
}
