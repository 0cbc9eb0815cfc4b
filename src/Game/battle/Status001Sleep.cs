/*
 * Plays the sleep animation at start and returns to the idle one at the end; the base does the
 * counting, log lines and effect.
 */
namespace Game.Battle;

/// <summary>Sleep: the character skips its turns.</summary>
public sealed class Status001Sleep : StatusBase
{
    public override void Create(CharacterBase owner, int turn)
    {
        base.Create(owner, turn);
        Begin(ECharacterStatus.ST_001_Sleep);
        m_owner.PlayAnimation(CharaAnimation.EAnimation.SLEEP_001);
    }

    public override void Delete()
    {
        m_owner.PlayAnimation(CharaAnimation.EAnimation.IDLE_001);
        base.Delete();
    }
}
