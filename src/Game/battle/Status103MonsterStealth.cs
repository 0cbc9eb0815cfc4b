namespace Game.Battle;

/// <summary>A monster hidden with its mini-map marker; it shows nothing of its own.</summary>
public sealed class Status103MonsterStealth : StatusBase
{
    public override void Create(CharacterBase owner, int turn)
    {
        base.Create(owner, turn);
        Begin(ECharacterStatus.ST_103_MonsterStealth);
        m_owner.SetVisible(false);
        m_owner.SetMiniMapPointerVisible(false);
    }

    public override void Delete()
    {
        m_owner.SetVisible(true);
        m_owner.SetMiniMapPointerVisible(true);
        base.Delete();
    }
}
