using System.Collections;
using Engine.Core;
using Engine.Device;
using Engine.SceneGraph;
using Game.App;
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.IngameUI;
using ELogType = Game.IngameUI.UIIngameLog.ELogType;

namespace Game.Monsters;

/// <summary>The skill trigger and counters, the skill steps every species shares, the carried drop and death.</summary>
public abstract partial class MonsterBase
{
    public const float DeadWaitTime = 0.2f;

    // ---- the skill ----

    /// <summary>May the skill fire in this choice: not charmed, uses left, and one roll under the rate.</summary>
    public bool CanSkillTrigger()
    {
        if (CheckStatus(ECharacterStatus.ST_022_Charm)) return false;
        var info = m_monsterInfo;
        if (info == null || m_skillCount >= info.m_skillCount) return false;
        return ZorRandom.RandomRate() < info.m_skillRate;
    }

    /// <summary>Turns the statuses of the skill last: a draw between the row's bounds, the upper one left out.</summary>
    public virtual int GetSkillTurn() => ZorRandom.Random(m_monsterInfo?.m_skillTurnMin ?? 0, m_monsterInfo?.m_skillTurnMax ?? 0);

    public virtual float GetSkillAtk() => m_monsterInfo?.m_skillAtk ?? 0f;

    /// <summary>Chooses the skill toward dir; the species' own steps carry it out in the attack phase.</summary>
    protected void SetSkillAttack(EDirection dir, CharacterBase? target)
    {
        m_moveDirection = dir;
        m_targetCharacter = target;
        m_attackState = EAttackState.Skill;
        SetTurnAction(ETurnAction.ATTACK);
    }

    /// <summary>The trigger effect of the card colour at the monster, then the step that waits for it.</summary>
    protected void StartSkillTrigger()
    {
        var category = m_monsterInfo?.m_cardCategory ?? ECardCategory.Green;
        m_skillEffectClass = CreateEffect(SkillTriggerEffects[CategoryIndex(category)], Pos, Transform.Rotation);
        SoundManager.Instance?.PlaySE(ESound.SE_MO_SkillTrigger);
        m_attackState = EAttackState.SkillTriggerEffect;
    }

    protected static int CategoryIndex(ECardCategory category) =>
        category >= ECardCategory.Green && category < ECardCategory.Max ? (int)category : (int)ECardCategory.Green;

    /// <summary>The miss a skill shows over a character it failed on.</summary>
    protected void ShowSkillMiss(CharacterBase target)
    {
        EffectManager.CreateDamageNum(target.Owner, -1, false, EDamageType.NormalDamage, 0f);
        AddSkillLog(ELogType.INGAME_LOG_MONSTER_SKILL_MISS);
    }

    // ---- the carried drop ----

    /// <summary>A card by its own chance, else a stage drop by the item chance: at most one item.</summary>
    protected void RollCarriedDrop()
    {
        m_haveItems.Clear();
        var info = m_monsterInfo;
        if (info == null) return;
        if (ZorRandom.RandomRate() < info.m_cardDropRate)
        {
            var card = ItemData.GetItemInfoNew(info.m_dropCardID);
            if (card != null) m_haveItems.Add(card);
        }
        if (m_haveItems.Count > 0 || ZorRandom.RandomRate() >= info.m_itemDropRate) return;
        var stage = DataManager.Instance?.IngamePlayData.StageInfo ?? DungeonManager.Instance?.CurrentStageInfo;
        if (stage == null) return;
        int id = ItemDropData.LotteryItemDrop(stage.m_itemDropTableID);
        if (id < 0) return;
        var item = ItemData.GetItemInfoNew(id);
        if (item == null) return;
        if (item.Category == EItemCategory.MONEY) item.SetGoldPower(GetDropGold());
        m_haveItems.Add(item);
    }

    /// <summary>0.7 to 1.3 times the kill bonus, the upper end left out.</summary>
    public int GetDropGold()
    {
        int bonus = m_monsterInfo?.m_killBonus ?? 0;
        return ZorRandom.Random((int)(GoldDropRateMin * bonus), (int)(GoldDropRateMax * bonus));
    }

    // ---- death ----

    public override void InitDead()
    {
        m_isDeadBone = false;
        m_isDeadEndUpdate = true;
        StartRoutine(DeadRoutine());
        AddMonsterLog(ELogType.INGAME_LOG_DEAD_MONSTER, 0);
    }

    public override bool UpdateDead() => m_isDeadEndUpdate;

    private IEnumerator DeadRoutine()
    {
        if (!m_isDeadEffectSkip)
        {
            var effectID = m_isTransTnkID != EMonster.INVALID ? EffectBase.EEffect.FX_MO_033_TNK_Dead
                : DeadEffects[CategoryIndex(m_monsterInfo?.m_cardCategory ?? ECardCategory.Green)];
            var effect = CreateEffect(effectID, Pos);
            if (effect != null) effect.Transform.LocalScale = System.Numerics.Vector3.One * (m_monsterInfo?.m_size ?? 1f);
            SoundManager.Instance?.PlaySE(ESound.SE_MO_Dead);
            yield return Wait.Seconds(DeadWaitTime);
        }
        DropCarried();
        if (!m_isDeadBone) CountKill();
        var dm = DungeonManager.Instance;
        if (dm != null && dm.EnemyClassList.Contains(this)) dm.RemoveEnemy(this);
        else Objects.Destroy(Owner);
        m_isDeadEndUpdate = false;
    }

    private void DropCarried()
    {
        var dm = DungeonManager.Instance;
        if (dm == null) return;
        bool dropped = false;
        for (int i = 0; i < m_haveLove; i++)
        {
            var love = ItemData.GetItemInfoNew(ItemData.MissionLoveItemID);
            if (love == null) continue;
            var prop = dm.CreateItem(love, Grid, EDirection.NONE, true);
            if (prop == null) continue;
            dropped = true;
            if (prop.EnemyFall(Grid, true)) continue;
            var empty = dm.GetEmptyGround(-1);
            if (empty == null || !prop.EnemyFall(empty.Grid, true)) Log.Info("Error. LOVE Object fall failed.");
        }
        foreach (var item in m_haveItems)
        {
            var prop = dm.CreateItem(item, Grid, EDirection.NONE, true);
            if (prop == null) continue;
            dropped = true;
            if (!prop.EnemyFall(Grid, false)) dm.RemoveItem(prop);
        }
        m_haveLove = 0;
        m_haveItems.Clear();
        if (dropped) SoundManager.Instance?.PlaySE(ESound.SE_MO_ItemDrop);
    }

    private void CountKill()
    {
        var killID = m_isTransTnkID != EMonster.INVALID ? m_isTransTnkID : GetMonsterID();
        var data = DataManager.Instance;
        if (data == null) return;
        data.IngamePlayData.AddKillMonster(killID);
        var book = data.UserMonsterData.Monsters;
        int index = (int)killID;
        if (index >= 0 && index < book.Length && book[index].killed == 0) AddMonsterLog(ELogType.INGAME_LOG_BOOK_ADD_MONSTER, 0);
    }
}
