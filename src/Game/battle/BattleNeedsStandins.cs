// Stand-in for the player and its manager; delete both when the real player lands.
using Game.App;
using Game.Data;

namespace Game.Battle;

public partial class Player : CharacterBase
{
    public override ECharacterType GetCharacterType() => ECharacterType.PLAYER;
    public override bool SelectTurnAction() => false;

    public override void InitDamage()
    {
        base.InitDamage();
        StartDamageReaction(CharaAnimation.EAnimation.DAMAGE_001);
    }
    public override void InitAttack() { }
    /// <summary>
    /// Each of these updates reports false, which the card and item updates use for "finished", so
    /// an attack, action or death is over at its first update.
    /// </summary>
    public override bool UpdateAttack() => false;
    public override void InitAction() { }
    public override bool UpdateAction() => false;
    public override void InitDead() { }
    public override bool UpdateDead() => false;
    public override void EfficacyItemUse(ItemData.ItemInfo useItem) { }
}

public sealed class PlayerManager : SingletonComponent<PlayerManager>
{
    /// <summary>
    /// Null until other code assigns it, since nothing in this class does; PlayerClass passes that
    /// null on.
    /// </summary>
    public Player? m_playerClass;

    public Player? PlayerClass => m_playerClass;
}
