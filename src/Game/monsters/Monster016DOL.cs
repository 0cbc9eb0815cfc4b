/*
 * Plays a thief whose turns depend on m_isStealGold. Before the theft, ActionAI fixes the amount
 * and rolls the hit as it chooses the skill; OnSkillTriggerEnd and ApplySkill later act on those
 * stored values instead of rolling again. After the theft it tries to warp away first and seeks
 * gold when it can't. The loot is a gold item in m_haveItems, next to any that Create put there.
 * The card route rolls m_isStealHit anew in OnCardSkillStart, and OnCardSkillEfficacy adds gold to
 * the run's StageGetGold.
 */
using Engine.SceneGraph;
using Game.App;
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.IngameUI;
using ELogType = Game.IngameUI.UIIngameLog.ELogType;

namespace Game.Monsters;

/// <summary>
/// The gold thief: takes half of the stage's gold from the player beside it, carries it as a drop
/// and flees by warping; it gathers gold lying in its area and is born with some. Its card pays
/// gold into the stage gold.
/// </summary>
public sealed class Monster016DOL : MonsterThiefFamily
{
    public const float CardStealGoldRateMin = 0.5f;
    public const float CardStealGoldRateMax = 1.0f;

    public bool m_isStealGold;
    public int m_stealGold;
    public bool m_isStealHit;
    public MonsterBase? m_cardSkillTargetMonster;

    public override EMonster GetMonsterID() => EMonster.MO_016_DOL_001;

    protected override ESound SkillSound => ESound.SE_MO_016_DOL_Skill;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_isStealGold = false;
    }

    public override void Create(bool isIngame)
    {
        base.Create(isIngame);
        // A monster that already carries money gets no second helping, and outside the game none
        // is added.
        if (!isIngame || m_haveItems.Any(i => i.Category == EItemCategory.MONEY)) return;
        var gold = ItemData.GetItemInfoNew(ItemData.GoldItemID);
        if (gold == null) return;
        gold.SetGoldPower(GetDropGold());
        m_haveItems.Add(gold);
    }

    public override void ActionAI()
    {
        if (m_isStealGold)
        {
            if (!TryWarpAway()) SeekGold();
            return;
        }
        if (CanSkillTrigger())
        {
            var player = AdjacentPlayer(out var dir);
            // Without a run the gold counts as 0. At least 2 is needed, since the integer half of
            // 1 is 0; 7 gives a theft of 3.
            int gold = Run?.StageGetGold ?? 0;
            if (player != null && gold > 1)
            {
                m_stealGold = gold / 2;
                // The monster stands on both sides of this roll. The player's ability below can
                // turn a hit into a miss, never a miss into a hit.
                m_isStealHit = DamageCalc.IsSkillHit(this, this, false);
                if (player.CheckAbility(EAbility.AVO_UP_STEAL_GOLD) && ZorRandom.RandomRate() < AbilityData.AbilityAvoUPRate) m_isStealHit = false;
                SetSkillAttack(dir, player);
                return;
            }
        }
        SeekGold();
    }

    private void SeekGold()
    {
        var dm = DungeonManager.Instance;
        // Takes the first gold item in the order the area lists them, not the nearest.
        var gold = dm?.GetItemClasses(m_area).FirstOrDefault(i => i.ItemInfo?.ID == ItemData.GoldItemID);
        if (gold == null)
        {
            base.ActionAI();
            return;
        }
        m_destinationGrid = gold.Grid;
        if (gold.Grid == Grid) SetTurnAction(ETurnAction.TURN_END);
        else AI_MoveDestination(gold.Grid);
    }

    protected override void OnSkillTriggerEnd()
    {
        PlayAnimation(CharaAnimation.EAnimation.SKILL_001);
        // The hit is already decided, so the stealing effect appears only when the roll succeeded.
        if (m_stealGold > 0 && m_isStealHit) m_skillEffectClass = CreateEffect(EffectBase.EEffect.FX_MO_016_DOL_GoldSteal, Pos, Transform.Rotation);
        PlaySE(SkillSound);
        AddSkillLog(ELogType.INGAME_LOG_MONSTER_SKILL);
        m_attackState = EAttackState.SkillAnimation;
    }

    protected override EAttackState ApplySkill()
    {
        var player = m_targetCharacter;
        // A miss leaves m_isStealGold false, so the monster stays a would-be thief and may try
        // again on a later turn.
        if (!m_isStealHit || !player.IsAlive())
        {
            ShowSkillMiss(this);
            return EAttackState.BaseUpdate;
        }
        StealBlow(player!);
        var run = Run;
        // gold counted at the choice may have gone to another thief since: never below zero
        int taken = Math.Clamp(m_stealGold, 0, Math.Max(0, run?.StageGetGold ?? 0));
        // The field now holds what was really taken: with 50 chosen and 30 left in the stage, 30
        // is taken and the stage keeps 0.
        m_stealGold = taken;
        if (run != null) run.StageGetGold -= taken;
        RefreshHud();
        var item = taken > 0 ? ItemData.GetItemInfoNew(ItemData.GoldItemID) : null;
        if (item != null)
        {
            item.SetGoldPower(taken);
            m_haveItems.Add(item);
        }
        // Set even when nothing was left to take, so from here on it behaves as a thief in flight.
        m_isStealGold = true;
        EffectManager.CreateGoldNum(Owner, taken);
        PlaySE(ESound.SE_MO_016_DOL_GoldSteal);
        AddMonsterLog(ELogType.INGAME_LOG_STEAL_GOLD, taken);
        return EAttackState.SkillBullet;
    }

    /// <summary>
    /// A random share of the card's buying price, cut to a whole number: a price of 301 at a rate
    /// of 0.5 gives 150. An unknown card item counts as price 0 and pays nothing.
    /// </summary>
    public int GetCardStealGold()
    {
        int price = ItemData.GetItemInfoNew(ItemData.Card016DolItemID)?.BuyPrice ?? 0;
        return (int)(ZorRandom.Random(CardStealGoldRateMin, CardStealGoldRateMax) * price);
    }

    public override void OnCardSkillStart()
    {
        base.OnCardSkillStart();
        m_cardSkillTargetMonster = GetMonsterInFront();
        // With no monster in front there is no roll, effect or sound, and OnCardSkillEfficacy
        // stops on the same null.
        if (m_cardSkillTargetMonster == null) return;
        m_isStealHit = DamageCalc.IsSkillHit(this, this, true);
        if (m_isStealHit) CreateEffect(EffectBase.EEffect.FX_MO_016_DOL_GoldSteal, Pos, Transform.Rotation);
        PlaySE(SkillSound);
    }

    public override void OnCardSkillEfficacy()
    {
        var target = m_cardSkillTargetMonster;
        if (target == null) return;
        if (!m_isStealHit)
        {
            if (CardUser.IsAlive()) ShowSkillMiss(CardUser!);
            return;
        }
        int gold = GetCardStealGold();
        m_stealGold = gold;
        var run = Run;
        // The sum is added to the stage gold without being taken from the monster in front, which
        // only has to have been there at the start.
        if (run != null) run.StageGetGold += gold;
        RefreshHud();
        EffectManager.CreateGoldNum(Owner, gold);
        PlaySE(ESound.SE_MO_016_DOL_GoldSteal);
        AddMonsterLog(ELogType.INGAME_LOG_STEAL_GOLD, gold);
        if (target.IsAlive()) TurnToFaceMe(target);
    }
}
