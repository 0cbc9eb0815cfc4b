/*
 * Splits the longer item actions into an Init that starts the animation and an Update that is
 * called until it returns false; putting down is done within its Init, picking up and swapping
 * within one Update. Throw and shot share m_itemThrowStep, m_isThrowAnimationSeen, ReachedRelease
 * and WatchFlight, so they cannot overlap. SlotNo 0 marks the item underfoot, which exists both as
 * a bag slot and as a prop in the dungeon, and an action that consumes it has to deal with both.
 */
using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.SceneGraph;
using Game.App;
using Game.Data;
using Game.Dungeon;
using Game.IngameUI;
using static Game.IngameUI.UIIngameLog;

namespace Game.Battle;

/// <summary>Item actions: eat, equip, throw, put down, pick up, swap and shoot.</summary>
public abstract partial class CharacterBase
{
    public enum EItemUseState { NONE = -1, EAT = 0, EAT_WAIT = 1, EFFICACY_WAIT = 2, SWING = 3, SWING_WAIT = 4, BULLET = 5, END = 6 }

    /// <summary>
    /// Compared with GetCurrentAnimationTime() in ReachedRelease; a larger value makes the item
    /// leave the hand later in the animation.
    /// </summary>
    public const float ThrowReleaseTime = 0.53333336f;

    protected UIItemIcon? m_turnActionCurrentItemIconClass;
    protected PropItemBase? m_turnActionCurrentItemClass;
    protected ItemData.ItemInfo? m_turnActionCurrentItem;
    protected EItemUseState m_itemUseState = EItemUseState.NONE;
    protected ItemData.ItemInfo? m_useItem;
    protected SceneObject? m_useItemObject;
    /// <summary>
    /// Step of the running throw or shot: 0 prepares the item, 1 is the step after it, and higher
    /// values watch the flight. Both Init methods reset it to 0.
    /// </summary>
    protected int m_itemThrowStep;
    protected PropItemBase? m_enterFootItemClass;
    protected PropItemBase? m_currentFootItemClass;

    // a throw or shot whose animation ended before it was seen past the release point still lets go
    private bool m_isThrowAnimationSeen;

    public UIItemIcon? CurrentItemIcon => m_turnActionCurrentItemIconClass;
    public PropItemBase? CurrentItemClass => m_turnActionCurrentItemClass;
    public ItemData.ItemInfo? TurnActionCurrentItem { get => m_turnActionCurrentItem; set => m_turnActionCurrentItem = value; }
    public EItemUseState ItemUseState { get => m_itemUseState; set => m_itemUseState = value; }
    public PropItemBase? EnterFootItemClass { get => m_enterFootItemClass; set => m_enterFootItemClass = value; }
    public PropItemBase? CurrentFootItemClass { get => m_currentFootItemClass; set => m_currentFootItemClass = value; }
    public bool IsPriorityFootSlot { get => m_isPriorityFootSlot; set => m_isPriorityFootSlot = value; }

    /// <summary>
    /// Drops the prop along with the old icon, so a prop left from an earlier action is not taken
    /// for the new icon's item.
    /// </summary>
    public void SetCurrentItemIcon(UIItemIcon? icon)
    {
        m_turnActionCurrentItemIconClass = icon;
        m_turnActionCurrentItemClass = null;
    }

    /// <summary>Shows or hides what the character holds in its hands; the player's sword and shield.</summary>
    protected virtual void SetHandEquipmentVisible(bool visible) => _ = visible;

    /// <summary>Shows or hides the bow a shot is made with; only the player carries one.</summary>
    protected virtual void SetBowVisible(bool visible) => _ = visible;

    /// <summary>Takes an item off before it leaves the character; only the player wears items.</summary>
    protected virtual void TakeOffIfEquipped(ItemData.ItemInfo item) => _ = item;

    /// <summary>The equipment change of an equip or unequip action; false when it was refused.</summary>
    protected virtual bool ChangeEquipment(ItemData.ItemInfo item, bool attach) { _ = item; _ = attach; return false; }

    /// <summary>
    /// Only forgets the references. A model still in the hand has to go through DeleteUseItemObject
    /// first, or it stays in the scene with no field pointing to it. Clearing m_useItem matters
    /// too, because InitItemUse keeps a value it finds there.
    /// </summary>
    private void ClearTurnItems()
    {
        m_turnActionCurrentItemIconClass = null;
        m_turnActionCurrentItemClass = null;
        m_turnActionCurrentItem = null;
        m_useItem = null;
        m_useItemObject = null;
    }

    private static UIItemMenu? Bag => GameManager.Instance?.ItemMenuClass;

    private void LogItem(ELogType type, ItemData.ItemInfo? item) =>
        GameManager.Instance?.IngameLogClass?.AddMessageLogItem(type, m_params.NameKey, item?.NameKey, 0);

    // ---- carried model ----

    public void CreateUseItemObject(ItemData.ItemInfo itemInfo, Transform? root, Vector3 offsetPos, Vector3 offsetRot)
    {
        // Keeps the carried model to one at a time: the earlier one is destroyed before its
        // reference is overwritten.
        DeleteUseItemObject();
        var template = PropItemBase.GetPrefab(itemInfo.PrefabName, itemInfo.Category);
        var o = template?.Instantiate(null) ?? ItemModels.CreateCarried(itemInfo);
        // Parented before the offsets are set, because those are local to the hand; without a root
        // the character's own transform takes its place.
        o.Transform.SetParent(root ?? Transform, false);
        o.Transform.LocalPosition = offsetPos;
        o.Transform.LocalRotation = EngineMath.FromEuler(offsetRot);
        // The first child may bring its own offset and turn from the prefab. Both are reset so
        // that only the offsets passed in place the model.
        var first = o.Transform.ChildCount > 0 ? o.Transform.GetChild(0) : null;
        if (first != null)
        {
            first.LocalPosition = Vector3.Zero;
            first.LocalRotation = Quaternion.Identity;
        }
        // The copy in the hand is for show only, so it loses the component that would make it act
        // as an item of the dungeon.
        var prop = o.GetComponent<PropItemBase>();
        if (prop != null) Objects.Destroy(prop);
        m_useItemObject = o;
    }

    public void DeleteUseItemObject()
    {
        if (m_useItemObject.IsAlive()) Objects.Destroy(m_useItemObject!);
        m_useItemObject = null;
    }

    // ---- use and eat ----

    protected virtual void InitItemUse()
    {
        // An item already set in m_useItem wins over the chosen icon.
        m_useItem ??= m_turnActionCurrentItemIconClass?.m_itemInfo;
        m_itemUseState = EItemUseState.NONE;
        // Leaves before the hands are hidden, so an action without an item changes nothing
        // visible.
        if (m_useItem == null) return;
        if (m_useItem.Category == EItemCategory.FOOD)
        {
            m_itemUseState = EItemUseState.EAT;
            CreateUseItemObject(m_useItem, m_rootFodTransform, new Vector3(0f, -0.25f, 0f), new Vector3(0f, 90f, 0f));
        }
        else CreateUseItemObject(m_useItem, m_rootSwdTransform, Vector3.Zero, Vector3.Zero);
        SetHandEquipmentVisible(false);
    }

    protected virtual bool UpdateItemUse()
    {
        switch (m_itemUseState)
        {
            case EItemUseState.EAT:
                PlayAnimation(CharaAnimation.EAnimation.EAT_001);
                m_itemUseState = EItemUseState.EAT_WAIT;
                LogItem(ELogType.INGAME_LOG_ITEM_EAT, m_useItem);
                if (m_useItem != null) SoundManager.Instance?.PlaySE(m_useItem.AttackSEID, EatSoundWaitTime);
                // Food eaten from underfoot leaves the floor as the animation starts, while its
                // bag slot is emptied only after the animation has ended.
                if (m_useItem is { SlotNo: 0 } && m_enterFootItemClass.IsAlive()) DungeonManager.Instance?.RemoveItem(m_enterFootItemClass!);
                return true;
            case EItemUseState.EAT_WAIT:
                if (IsPlayAnimation(CharaAnimation.EAnimation.EAT_001)) return true;
                DeleteUseItemObject();
                SetHandEquipmentVisible(true);
                // Read before EfficacyItemUse, so the choice of slot below rests on where the item
                // lay before its effect was applied.
                bool fromFoot = m_useItem is { SlotNo: 0 };
                if (m_useItem != null) EfficacyItemUse(m_useItem);
                var bag = Bag;
                if (bag != null) bag.RemoveItemSlot(fromFoot ? bag.GetItemSlotItemIconClass(0) : m_turnActionCurrentItemIconClass);
                return true;
            // Holds the turn while the effect's sub action runs. The finish is reported one call
            // later, through END.
            case EItemUseState.EFFICACY_WAIT:
                if (!IsRunningSubAction()) m_itemUseState = EItemUseState.END;
                return true;
            case EItemUseState.END:
                return false;
            // SWING, SWING_WAIT and BULLET have no case here and end the use with this warning, as
            // NONE does.
            default:
                Log.Warning("Warning m_itemUseState is NONE.");
                return false;
        }
    }

    // ---- equip ----

    protected virtual void InitItemEquipAttach() => StartEquipChange(true);

    protected virtual void InitItemEquipDetach() => StartEquipChange(false);

    private void StartEquipChange(bool attach)
    {
        // Reset first, so a refused change leaves INVALID behind. CharaAnimation.IsPlayAnimation
        // answers false for INVALID, so there is no old equip animation to wait for.
        m_equipAnimationID = CharaAnimation.EAnimation.INVALID;
        var item = m_turnActionCurrentItemIconClass?.m_itemInfo;
        // ChangeEquipment refuses in this class, so without an override neither animation, sound
        // nor log line follows.
        if (item == null || !ChangeEquipment(item, attach)) return;
        m_equipAnimationID = attach ? CharaAnimation.EAnimation.SETUP_001 : CharaAnimation.EAnimation.REMOVE_001;
        PlayAnimation(m_equipAnimationID);
        SoundManager.Instance?.PlaySE(ESound.SE_IG_ItemEquip);
        LogItem(attach ? ELogType.INGAME_LOG_ITEM_EQUIP : ELogType.INGAME_LOG_ITEM_UNEQUIP, item);
    }

    protected virtual bool UpdateItemEquip() => IsPlayAnimation(m_equipAnimationID);

    // ---- throw ----

    protected virtual void InitItemThrow()
    {
        var item = m_turnActionCurrentItemIconClass?.m_itemInfo;
        if (item != null) TakeOffIfEquipped(item);
        SetHandEquipmentVisible(false);
        PlayAnimation(CharaAnimation.EAnimation.THROW_001);
        m_isPriorityFootSlot = true;
        LogItem(ELogType.INGAME_LOG_ITEM_THROW, item);
        m_itemThrowStep = 0;
        // Has to be false at the start, or ReachedRelease would take the throw animation for one
        // already seen and ended.
        m_isThrowAnimationSeen = false;
    }

    /// <summary>True once the animation has run past the release point, or has ended after being seen.</summary>
    private bool ReachedRelease(CharaAnimation.EAnimation anim, float release)
    {
        // With a release of 0.533, a playing clip at 0.50 gives false and at 0.55 true. If a long
        // frame skips from 0.50 past the end of the clip, it is no longer playing but was seen, so
        // the result is still true.
        bool playing = GetCurrentAnimation() == anim && IsPlayAnimation(anim);
        if (playing) m_isThrowAnimationSeen = true;
        if (playing && GetCurrentAnimationTime() >= release) return true;
        // an animation that ended before its release point was seen, or a character without one, still lets go
        return !playing && (m_isThrowAnimationSeen || m_charaAnimationClass == null || GetCurrentAnimation() != anim);
    }

    protected virtual bool UpdateItemThrow()
    {
        var dm = DungeonManager.Instance;
        var bag = Bag;
        switch (m_itemThrowStep)
        {
            case 0:
            {
                if (!ReachedRelease(CharaAnimation.EAnimation.THROW_001, ThrowReleaseTime)) return true;
                var icon = m_turnActionCurrentItemIconClass;
                if (icon == null || dm == null) return false;
                // A bag item has no prop yet, so one is created on the character's cell and the
                // slot is emptied.
                if (icon.m_itemInfo!.SlotNo != 0)
                {
                    m_turnActionCurrentItemClass = dm.CreateItem(icon.m_itemInfo!, Grid, EDirection.NONE, false);
                    bag?.RemoveItemSlot(icon);
                }
                else
                {
                    // The item underfoot already has a prop, so that very one is thrown and only
                    // slot 0 is emptied. The argument is not evaluated when the bag is null.
                    m_turnActionCurrentItemClass = m_currentFootItemClass;
                    bag?.RemoveItemSlot(bag.GetItemSlotItemIconClass(0));
                }
                if (m_turnActionCurrentItemClass == null) return false;
                m_turnActionCurrentItemClass.Throw(this, false, false, null);
                m_itemThrowStep = 1;
                return true;
            }
            case 1:
                // a later frame; the hands show again whether or not the throw is still playing
                SetHandEquipmentVisible(true);
                m_itemThrowStep = 2;
                return true;
            default:
                return WatchFlight();
        }
    }

    /// <summary>
    /// Returns true while the prop is still under way. One that is gone or back in IDLE ends the
    /// action, and one in DESTROY is first taken out of the dungeon.
    /// </summary>
    private bool WatchFlight()
    {
        var flying = m_turnActionCurrentItemClass;
        if (!flying.IsAlive()) return false;
        switch (flying!.State)
        {
            case PropItemBase.EState.IDLE:
                return false;
            case PropItemBase.EState.DESTROY:
                DungeonManager.Instance?.RemoveItem(flying);
                return false;
            default:
                return true;
        }
    }

    // ---- put down, pick up, swap ----

    protected virtual void InitItemPut()
    {
        var icon = m_turnActionCurrentItemIconClass;
        if (icon == null) return;
        // Worn items come off while the icon is still in the bag; the dungeon item is made from
        // the same item data before the slot is removed.
        TakeOffIfEquipped(icon.m_itemInfo!);
        DungeonManager.Instance?.CreateItem(icon.m_itemInfo!, Grid, EDirection.NONE, true);
        Bag?.RemoveItemSlot(icon);
        m_isPriorityFootSlot = true;
    }

    protected virtual void UpdateItemPickup()
    {
        var bag = Bag;
        // The prop and slot 0 both stand for the item underfoot, so both are cleared before the
        // item is added to a regular slot; otherwise it would exist twice.
        if (m_currentFootItemClass.IsAlive()) DungeonManager.Instance?.RemoveItem(m_currentFootItemClass!);
        bag?.RemoveItemSlot(bag.GetItemSlotItemIconClass(0));
        var item = m_turnActionCurrentItemIconClass?.m_itemInfo;
        // Only a result above zero counts as picked up; a missing bag or item takes the same error
        // path, with no log line or sound for the player.
        if (bag == null || item == null || bag.AddItemSlotWithGetEffect(item, true, true, true) <= 0)
        {
            Log.Error("Error UpdateItemPickup() failed.");
            return;
        }
        LogItem(ELogType.INGAME_LOG_ITEM_GET, item);
        SoundManager.Instance?.PlaySE(ESound.SE_PP_Get);
    }

    protected virtual void InitItemExchange() => Log.Info("InitItemExchange()");

    protected virtual void UpdateItemExchange()
    {
        var bag = Bag;
        var chosen = m_turnActionCurrentItemIconClass;
        if (bag == null || chosen == null) return;
        TakeOffIfEquipped(chosen.m_itemInfo!);
        // A treasure exchange is left wholly to the bag: no prop is removed or created here.
        if (m_isTurnActionTreasureExchange)
        {
            bag.ExchangeItemSlotTreaure(chosen);
            return;
        }
        // Fetched before slot 0 is emptied, because the item on this icon is added to the bag
        // further down.
        var footIcon = bag.GetItemSlotItemIconClass(0);
        if (m_currentFootItemClass.IsAlive()) DungeonManager.Instance?.RemoveItem(m_currentFootItemClass!);
        m_currentFootItemClass = null;
        bag.RemoveItemSlot(footIcon);
        // The chosen item gives up its slot before the foot item is added, so a full bag has room
        // for it. Both icons are still read afterwards, so RemoveItemSlot must leave their
        // m_itemInfo in place.
        bag.RemoveItemSlot(chosen);
        if (footIcon != null) bag.AddItemSlot(footIcon.m_itemInfo!, true, true);
        // Comes after the old prop is removed, so the cell is free for the item being put down.
        DungeonManager.Instance?.CreateItem(chosen.m_itemInfo!, Grid, EDirection.NONE, true);
    }

    // ---- shot ----

    protected virtual void InitItemShot()
    {
        SetHandEquipmentVisible(false);
        SetBowVisible(true);
        PlayAnimation(CharaAnimation.EAnimation.BOW_001);
        m_isPriorityFootSlot = true;
        m_itemThrowStep = 0;
        m_isThrowAnimationSeen = false;
    }

    protected virtual bool UpdateItemShot()
    {
        var dm = DungeonManager.Instance;
        var bag = Bag;
        var icon = m_turnActionCurrentItemIconClass;
        switch (m_itemThrowStep)
        {
            case 0:
            {
                // wait a frame for the bow to come up; one that never does (no model) does not hold the shot
                if (m_charaAnimationClass != null && GetCurrentAnimation() != CharaAnimation.EAnimation.BOW_001 && !m_isThrowAnimationSeen)
                {
                    // In this step the flag only records that one frame was waited, so a second
                    // call goes on even if the bow animation never came up.
                    m_isThrowAnimationSeen = true;
                    return true;
                }
                if (dm == null) return false;
                ItemData.ItemInfo? arrow;
                if (icon == null || icon.m_itemInfo!.SlotNo != 0)
                {
                    // An item set through TurnActionCurrentItem comes first; otherwise one is made
                    // from the icon's ID. The bag slot stays, since a shot uses up one arrow and
                    // not the slot. With neither source the shot ends.
                    arrow = m_turnActionCurrentItem ?? (icon != null ? ItemData.GetItemInfoNew(icon.m_itemInfo!.ID) : null);
                    if (arrow == null) return false;
                    m_turnActionCurrentItemClass = dm.CreateItem(arrow, Grid, EDirection.NONE, false);
                    m_turnActionCurrentItemClass?.ThrowStandby();
                }
                else
                {
                    // The arrow underfoot is its own prop, so it is shot directly, and the
                    // references to it as a foot item are dropped because it no longer lies there.
                    m_turnActionCurrentItemClass = m_currentFootItemClass;
                    bag?.RemoveItemSlot(bag.GetItemSlotItemIconClass(0));
                    m_currentFootItemClass = null;
                    m_enterFootItemClass = null;
                    arrow = m_turnActionCurrentItemClass?.ItemInfo;
                }
                if (m_turnActionCurrentItemClass == null) return false;
                if (m_rootSwdTransform != null) m_turnActionCurrentItemClass.AttachArrowShotParent(m_rootSwdTransform);
                LogItem(ELogType.INGAME_LOG_ITEM_SHOOT, arrow);
                m_itemThrowStep = 1;
                // Cleared again because ReachedRelease reads the flag in its real sense; left
                // true, it could let the arrow go before the bow animation was seen.
                m_isThrowAnimationSeen = false;
                return true;
            }
            case 1:
            {
                if (!ReachedRelease(CharaAnimation.EAnimation.BOW_001, ShotReleaseTime)) return true;
                // Hands and bow are put right before the check on the arrow, so a shot whose arrow
                // has vanished still leaves the character holding its equipment.
                SetHandEquipmentVisible(true);
                SetBowVisible(false);
                var arrowProp = m_turnActionCurrentItemClass;
                if (!arrowProp.IsAlive()) return false;
                arrowProp!.DetachArrowShotParent();
                // Drops the turn the arrow took on from the hand it was attached to.
                arrowProp.Transform.Rotation = Quaternion.Identity;
                arrowProp.ItemInfo?.SetEndurance(1);
                if (icon != null)
                {
                    // A shot from the bag costs the slot one endurance, for example 5 becomes 4.
                    // An arrow from underfoot is left out, since its slot was emptied in step 0.
                    if (icon.m_itemInfo!.SlotNo > 0) icon.m_itemInfo!.SetEndurance(icon.m_itemInfo!.Endurance - 1);
                    bag?.UpdateItemEndurance();
                }
                arrowProp.Throw(this, true, false, null);
                m_isPriorityFootSlot = true;
                m_itemThrowStep = 2;
                return true;
            }
            default:
                return WatchFlight();
        }
    }
}
