// Stand-in for the monster base the characters meet; delete it when the real monster base lands.
using Game.Battle;
using Game.Data;
using Game.IngameUI;

namespace Game.Monsters;

public partial class MonsterBase : CharacterBase
{
    public MonsterData.MonsterInfo? m_monsterInfo;
    /// <summary>
    /// Stays INVALID until Create runs.
    /// </summary>
    private EMonster m_monsterID = EMonster.INVALID;

    public MonsterData.MonsterInfo? MonsterInfo => m_monsterInfo;

    /// <summary>
    /// Sets the identity and all three parameter sets before it enters INIT, so the state change
    /// finds them filled.
    /// </summary>
    public virtual void Create(EMonster id)
    {
        m_monsterID = id;
        m_monsterInfo = MonsterData.GetMonsterInfo(id);
        var info = m_monsterInfo;
        // An ID with no table row still gets usable values: its own name as the name key, level 1,
        // 10 of 10 HP, attack 5 and defence 0. With a row, m_hpMax is passed twice, so the monster
        // starts at full health.
        m_params = info == null
            ? new CharacterParams(id.ToString(), 1, 10, 10, 5, 0, 9000, 0, 0, 5, 9000, 1, 9000, 10, ESound.Invalid)
            : new CharacterParams(info.m_nameKey, info.m_level, info.m_hpMax, info.m_hpMax, info.m_atk, info.m_def, info.m_dex, info.m_avo,
                info.m_criticalHitRate, info.m_skillAtk, info.m_skillDex, info.m_cardAtkRate, info.m_cardSkillDex, info.m_attackHitFrame, info.m_attackSEID);
        m_extParams = new CharacterParams();
        m_abilityParams = new CharacterParams();
        ChangeState(EState.INIT);
    }

    public EMonster GetMonsterID() => m_monsterID;

    public void ResetMonsterNap() => RemoveStatus(ECharacterStatus.ST_101_MonsterNap);

    public virtual bool CanExitMonster() => true;

    public override ECharacterType GetCharacterType() => ECharacterType.ENEMY;
    public override bool SelectTurnAction() => false;

    /// <summary>
    /// The base sets up the damage state first, then the reaction clip starts on top of it.
    /// </summary>
    public override void InitDamage()
    {
        base.InitDamage();
        StartDamageReaction(CharaAnimation.EAnimation.DAMAGE_001);
    }
    /// <summary>
    /// These hooks do nothing by default, and their updates return false at once to report that no
    /// work is still running.
    /// </summary>
    public override void InitAttack() { }
    public override bool UpdateAttack() => false;
    public override void InitAction() { }
    public override bool UpdateAction() => false;
    public override void InitDead() { }
    public override bool UpdateDead() => false;
    public override void EfficacyItemUse(ItemData.ItemInfo useItem) { }
}
