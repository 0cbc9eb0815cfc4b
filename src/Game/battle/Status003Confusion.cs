/*
 * Holds the dizzy animation from start to end, then puts the owner back to idle before the base
 * writes the end line and clears the effect.
 */
namespace Game.Battle;

/// <summary>Confusion: random moves and attack directions.</summary>
public sealed class Status003Confusion : StatusBase
{
    public override void Create(CharacterBase owner, int turn)
    {
        base.Create(owner, turn);
        Begin(ECharacterStatus.ST_003_Confusion);
        m_owner.PlayAnimation(CharaAnimation.EAnimation.PIYORI_001);
    }

    public override void Delete()
    {
        m_owner.PlayAnimation(CharaAnimation.EAnimation.IDLE_001);
        base.Delete();
    }
}
