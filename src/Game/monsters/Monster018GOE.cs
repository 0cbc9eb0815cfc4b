/*
 * Steals in two stages: ActionAI picks a bag icon while choosing the skill, then ApplySkill rolls
 * the hit and has StealItemSlot move the item from the bag into m_haveItems. Once m_isStealItem is
 * set, each turn tries to warp away and falls back to the base behaviour. The card route takes
 * nothing from the monster in front; it only needs one there when the card starts, and draws a new
 * item from the stage's drop table for the bag.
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
/// The item thief: takes one unequipped item out of the bag of the player beside it, carries it as
/// a drop and flees by warping. Its card puts a new item from the stage's drops into the bag.
/// </summary>
public sealed class Monster018GOE : MonsterThiefFamily
{
    public UIItemIcon? m_stealItemIcon;
    public ItemData.ItemInfo? m_stealItemInfo;
    public bool m_isStealItem;
    public MonsterBase? m_cardSkillTargetMonster;

    public override EMonster GetMonsterID() => EMonster.MO_018_GOE_001;

    protected override ESound SkillSound => ESound.SE_MO_018_GOE_Skill;

    protected override EffectBase.EEffect SkillEffect => EffectBase.EEffect.FX_MO_018_GOE_ItemSteal;

    private static UIItemMenu? Bag => GameManager.Instance?.ItemMenuClass;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_isStealItem = false;
    }

    public override void ActionAI()
    {
        if (m_isStealItem)
        {
            if (!TryWarpAway()) base.ActionAI();
            return;
        }
        if (CanSkillTrigger())
        {
            var player = AdjacentPlayer(out var dir);
            // The bag is asked only when the player is adjacent. No bag or no icon to steal leaves
            // null, and the turn goes to the base behaviour without using the skill.
            var icon = player != null ? Bag?.GetStealItemIconClass() : null;
            if (icon != null)
            {
                m_stealItemIcon = icon;
                m_stealItemInfo = icon.ItemInfo;
                SetSkillAttack(dir, player);
                return;
            }
        }
        base.ActionAI();
    }

    protected override EAttackState ApplySkill()
    {
        var player = m_targetCharacter;
        // The hit is rolled here, when the skill lands, not at the choice; a dead or missing
        // player fails before any roll.
        if (!player.IsAlive() || !DamageCalc.IsSkillHit(this, this, false))
        {
            m_isStealItem = false;
            // The choice is dropped on a miss, so a later try picks an icon afresh.
            m_stealItemIcon = null;
            m_stealItemInfo = null;
            ShowSkillMiss(this);
            return EAttackState.BaseUpdate;
        }
        StealBlow(player!);
        var stolen = StealItemSlot();
        PlaySE(ESound.SE_MO_018_GOE_ItemSteal);
        GameManager.Instance?.IngameLogClass?.AddMessageLogItem(ELogType.INGAME_LOG_STEAL_ITEM, m_params.NameKey, stolen?.NameKey, 0);
        return EAttackState.SkillBullet;
    }

    /// <summary>The chosen bag item becomes the thief's; an icon gone since the choice gives nothing.</summary>
    public ItemData.ItemInfo? StealItemSlot()
    {
        var icon = m_stealItemIcon;
        var item = icon.IsAlive() ? icon!.ItemInfo : null;
        // Set before the item is checked, so a grab that finds the icon gone still turns the
        // monster to flight.
        m_isStealItem = true;
        if (item == null) return null;
        m_haveItems.Add(item);
        var player = PlayerClass;
        if (player != null) player.DetachEquipmentItem(item, false);
        // The slot goes last: the item was read from the icon above, and the same object already
        // sits in m_haveItems.
        Bag?.RemoveItemSlot(icon);
        return item;
    }

    public override void OnCardSkillStart()
    {
        base.OnCardSkillStart();
        m_cardSkillTargetMonster = GetMonsterInFront();
        // No monster in front means no effect or sound here, and OnCardSkillEfficacy gives no item
        // either.
        if (m_cardSkillTargetMonster == null) return;
        CreateEffect(EffectBase.EEffect.FX_MO_018_GOE_ItemSteal, Pos, Transform.Rotation);
        PlaySE(SkillSound);
    }

    public override void OnCardSkillEfficacy()
    {
        var target = m_cardSkillTargetMonster;
        var user = CardUser;
        if (target == null || !user.IsAlive()) return;
        // Rolled against the card's user, who receives the item, not against the monster in front.
        if (!DamageCalc.IsSkillHit(this, user!, true))
        {
            ShowSkillMiss(user!);
            return;
        }
        var stage = DataManager.Instance?.IngamePlayData.StageInfo ?? DungeonManager.Instance?.CurrentStageInfo;
        // The stage comes from the play data, or else from the dungeon manager. With neither, the
        // id is -1 and is treated like an empty draw.
        int id = stage == null ? -1 : ItemDropData.LotteryItemDropItemOnly(stage.m_itemDropTableID);
        // an empty draw makes nothing
        var item = id < 0 ? null : ItemData.GetItemInfoNew(id);
        if (item != null)
        {
            Bag?.AddItemSlotWithGetEffect(item, true, true, true);
            PlaySE(ESound.SE_MO_018_GOE_ItemSteal);
            GameManager.Instance?.IngameLogClass?.AddMessageLogItem(ELogType.INGAME_LOG_STEAL_ITEM, m_params.NameKey, item.NameKey, 0);
        }
        // Reached after an empty draw as well, but not after a miss.
        if (target.IsAlive()) TurnToFaceMe(target);
    }
}
