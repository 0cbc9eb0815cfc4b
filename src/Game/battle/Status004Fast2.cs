namespace Game.Battle;

/// <summary>Double speed: two actions and two attacks a turn.</summary>
public sealed class Status004Fast2 : StatusBase
{
    public override void Create(CharacterBase owner, int turn)
    {
        base.Create(owner, turn);
        Begin(ECharacterStatus.ST_004_Fast2);
        m_owner.SetAnimationSpeed(1.5f);
    }

    public override void Delete()
    {
        m_owner.SetAnimationSpeed(1f);
        base.Delete();
    }
}
