/*
 * Shows the user's item box as a row of icons and keeps both in step while items are taken,
 * merged, swapped, worn out or removed. UpdateItemSlot rebuilds the row from the box; later
 * changes go through AddItemSlotWithGetEffect and RemoveItemSlot, which finish by sorting and
 * renumbering the icons. SlotNo ties the parts together: from 1 up it is a place in the bag, 0 is
 * the foot slot and -1 is no slot. Taps reach a handler chosen by the bag's type, and in the
 * dungeon m_mode decides what they do. Effects run as routines, so they look again at icons that
 * may have gone while they waited.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.Tweening;
using Engine.UI;
using Game.App;
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.Outgame;

namespace Game.IngameUI;

/// <summary>
/// The item bag: a strip of slot cells bound to the records of the user's item box, so every change it makes
/// is in the box at once. The dungeon bag also owns the foot slot (what lies at the player's feet or in an open
/// chest); the home bag ends with the slot-purchase cell.
/// </summary>
public sealed class UIItemMenu : Component
{
    public enum EType { HomeMenu = 0, Ingame = 1, Max = 2 }

    public enum EMode { Select = 0, Exchange = 1, ExchangeTreasure = 2, Charm = 3 }

    public const string IngamePrefabPath = "UI/Ingame/ItemMenu/UI_ItemMenuCanvas";
    public const string HomePrefabPath = "UI/Home/ItemMenu/UI_ItemMenu";
    public const string EmptySlotPrefabPath = "UI/Common/ItemIcon/UI_ItemIconEmpty";
    public const string s_itemSlotObjectName = "UI_ItemSlot_";
    public const string HomeItemNumTextKey = "UI_ITEMMENU_NUM";
    public const string IngameItemNumTextKey = "UI_INGAME_ITEMMENU_NUM";
    public const float SlotSpacing = 250f;
    public const float ScrollTime = 0.25f;
    public const float SlotInWaitTime = 0.5f;

    /// <summary>
    /// Serial numbers waiting for an effect. The stacks are static, so they outlive a bag, and
    /// whichever bag plays the effect next empties them, last pushed first.
    /// </summary>
    private static readonly Stack<int> s_refreshEffectStack = new();
    private static readonly Stack<int> s_disappearEffecStack = new();

    public EType m_type = EType.Ingame;
    public SceneObject? m_exchangeBG;
    public UIRect? m_content;
    public UIRect? m_itemSlotFootImage;
    public UIText? m_itemNumText;
    public UIText? m_itemSlotFootText;
    public UIButton? m_exchangeCancelButton;
    public EMode m_mode = EMode.Select;
    /// <summary>
    /// The cells, made only by UpdateItemSlot. After SortItem the icon at index i of
    /// m_itemSlotItemList sits in cell i and carries SlotNo i + 1.
    /// </summary>
    public readonly List<SceneObject> m_itemSlotObjects = new();
    public SceneObject? m_itemSlotFootObject;
    public UIItemIcon? m_itemSlotFootIconClass;
    public readonly List<UIItemIcon> m_itemSlotItemList = new();
    public string m_itemMenuTextItemNum = "";
    public string m_footSlotName = "";
    public string m_treasureSlotName = "";
    /// <summary>
    /// Serial number of the last item that took a slot of its own. Merged arrows do not change it,
    /// and a rebuild resets it to -1.
    /// </summary>
    public int m_getItemSerialNo = -1;
    public UIItemWindow? m_itemWindowClass;
    public Vector3 m_itemGetEffectStartPos;
    /// <summary>
    /// True from the start of the disappear effect until the rebuild that ends it; home taps are
    /// ignored meanwhile.
    /// </summary>
    public bool m_isItemSlotUpdateWait;
    /// <summary>
    /// Indexed by EType, which is why the array is sized by Max.
    /// </summary>
    public UIItemIcon.OnClickItemIconCallback?[] m_onClickItemIconCallbacks = new UIItemIcon.OnClickItemIconCallback?[(int)EType.Max];

    private Tween? m_scrollTween;

    public EMode Mode => m_mode;
    public IReadOnlyList<UIItemIcon> ItemSlotItemIcons => m_itemSlotItemList;
    public int ItemSlotItemNum => m_itemSlotItemList.Count;
    public UIItemIcon? FootSlotIcon => m_itemSlotFootIconClass;
    public UIItemWindow? ItemWindowClass => m_itemWindowClass;
    public int GetItemSerialNo => m_getItemSerialNo;
    public bool IsItemSlotUpdateWait => m_isItemSlotUpdateWait;

    private static UserData? User => DataManager.Instance?.UserData;
    private static int ItemBoxNum => User?.m_itemBoxNum ?? 0;
    /// <summary>
    /// With no user this yields an empty list, so callers can loop over it without a null check.
    /// </summary>
    private static List<ItemData.UserItemData> ItemList => User?.m_itemBoxInfo.m_itemList ?? new List<ItemData.UserItemData>();

    public static Template RegisterTemplate(EType type) =>
        type == EType.HomeMenu
            ? Templates.Get(HomePrefabPath) ?? Templates.Register(HomePrefabPath, r => UIItemMenuTemplate.Build(r, EType.HomeMenu))
            : Templates.Get(IngamePrefabPath) ?? Templates.Register(IngamePrefabPath, r => UIItemMenuTemplate.Build(r, EType.Ingame));

    protected override void OnCreate()
    {
        // Both handlers are set whatever the type is, because icons pick theirs by m_type when
        // they are made.
        m_onClickItemIconCallbacks[(int)EType.HomeMenu] = OnClickItemIconHomeCallback;
        m_onClickItemIconCallbacks[(int)EType.Ingame] = OnClickItemIconIngameCallback;
        if (m_type == EType.Ingame)
        {
            m_footSlotName = TextData.GetText("UI_INGAME_ITEMMENU_SLOT_FOOT");
            m_treasureSlotName = TextData.GetText("UI_INGAME_ITEMMENU_SLOT_FOOT_TREASURE");
            m_itemMenuTextItemNum = TextData.GetText(IngameItemNumTextKey);
            if (m_itemSlotFootText != null) m_itemSlotFootText.Text = m_footSlotName;
            m_itemSlotFootObject = m_itemSlotFootImage?.Owner;
            m_itemSlotFootObject?.SetActive(false);
            // Taken once here, so flights keep starting from where the foot slot was at creation.
            if (m_itemSlotFootImage != null) m_itemGetEffectStartPos = CanvasPoint(m_itemSlotFootImage);
        }
        else
        {
            m_itemMenuTextItemNum = TextData.GetText(HomeItemNumTextKey);
        }
        var windowTemplate = ResourceManager.Instance?.GetCommonPrefab(ResourceManager.ECommonPrefab.UI_ItemWindow) ?? UIItemWindow.RegisterTemplate();
        // One window serves the whole bag: it is made hidden as a child, and the tap handlers open
        // it for the icon that was tapped.
        var window = windowTemplate.Instantiate(Owner.Transform);
        m_itemWindowClass = window.GetComponent<UIItemWindow>();
        window.SetActive(false);
        if (m_exchangeCancelButton != null) m_exchangeCancelButton.Clicked += OnClickExchangeCancelButton;
        m_exchangeBG?.SetActive(false);
    }

    protected override void OnUpdate() => UIItemIcon.UpdateAlertTimer();

    /// <summary>The centre of an element in the bag canvas's units, the point effects under the bag are placed at.</summary>
    public static Vector3 CanvasPoint(UIRect rect)
    {
        // A rectangle at X 100 with width 200 gives 200; Y works the same way.
        var r = rect.CanvasRect;
        return new Vector3(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f, 0f);
    }

    // ---- rebuild and order ----

    public void UpdateItemSlot()
    {
        if (m_content != null)
        {
            // The children are copied to a list before any of them is removed. Each is switched
            // off at once because destruction waits for the end of the frame, and old and new
            // cells would otherwise show together. Seated icons go with their cells.
            foreach (var child in m_content.Transform.Children.ToList())
            {
                child.Owner.SetActive(false);
                Objects.Destroy(child.Owner);
            }
        }
        m_itemSlotItemList.Clear();
        m_itemSlotObjects.Clear();
        int cells = ItemBoxNum;
        // Room for one cell more than the box size, plus a margin. A box of 20 gives 21 * 250 + 40
        // = 5290 units; the home bag puts its purchase cell in the extra place.
        if (m_content != null) m_content.SizeDelta = m_content.SizeDelta with { X = (cells + 1) * SlotSpacing + 40f };
        var emptyTemplate = RegisterEmptySlotTemplate();
        for (int i = 0; i < cells; i++)
        {
            var cell = emptyTemplate.Instantiate(m_content?.Transform);
            cell.Name = s_itemSlotObjectName + i;
            PlaceCell(cell, i);
            m_itemSlotObjects.Add(cell);
        }
        var records = ItemList;
        var iconTemplate = IconTemplate();
        for (int i = 0; i < records.Count; i++)
        {
            if (m_itemSlotItemList.Count >= m_itemSlotObjects.Count)
            {
                // a box holding more records than its size: the cells it has are shown, the rest only reported
                Diagnostics.Warning("ItemBag", $"The item box holds {records.Count} records for {cells} slots; {records.Count - cells} are not shown.");
                break;
            }
            var info = ItemData.GetItemInfoUser(records[i]);
            var icon = iconTemplate.Instantiate(null).GetComponent<UIItemIcon>()!;
            icon.Create(info, true, m_onClickItemIconCallbacks[(int)m_type], false, false);
            // A provisional number in box order. SortItem below gives the final number and moves
            // the icon to the matching cell.
            info.SlotNo = m_itemSlotItemList.Count + 1;
            Seat(icon, m_itemSlotObjects[m_itemSlotItemList.Count]);
            m_itemSlotItemList.Add(icon);
        }
        SortItem();
        if (m_type == EType.HomeMenu && m_content != null)
        {
            // Placed right after the last box cell but kept out of m_itemSlotObjects, so no item
            // can be seated in it. Its Create may remove it again when no slot is for sale.
            var add = UIItemIconAdd.RegisterTemplate().Instantiate(m_content.Transform);
            PlaceCell(add, cells);
            add.GetComponent<UIItemIconAdd>()?.Create(OnAddedSlotCallback);
        }
        // A rebuild also drops a pending exchange or charm choice and lets home taps through
        // again.
        m_getItemSerialNo = -1;
        m_isItemSlotUpdateWait = false;
        SetMode(EMode.Select);
    }

    /// <summary>
    /// The shared prefab is preferred; the icon's own registered template stands in when the
    /// resource manager is absent or returns none.
    /// </summary>
    private static Template IconTemplate() =>
        ResourceManager.Instance?.GetCommonPrefab(ResourceManager.ECommonPrefab.UI_ItemIcon) ?? UIItemIcon.RegisterTemplate();

    private static Template RegisterEmptySlotTemplate() =>
        Templates.Get(EmptySlotPrefabPath) ?? Templates.Register(EmptySlotPrefabPath, root =>
        {
            ItemIconArt.RegisterSprites();
            root.AddComponent<UIImage>(i =>
            {
                i.SizeDelta = new Vector2(UIItemIcon.IconSize, UIItemIcon.IconSize);
                i.Sprite = UIItemIcon.TexturePath + ItemIconArt.EmptyCellName;
                // Empty cells are only a backdrop and must not catch pointer input.
                i.RaycastTarget = false;
            });
            root.AddComponent<UICanvasGroup>();
        });

    private static void PlaceCell(SceneObject cell, int index)
    {
        // Anchoring to the middle of the left edge makes the position a plain offset from the
        // strip's start, so it does not depend on the strip's width. A cell without a rectangle
        // stays where it is.
        if (cell.GetComponent<UIRect>() is not { } rect) return;
        rect.AnchorMin = new Vector2(0f, 0.5f);
        rect.AnchorMax = new Vector2(0f, 0.5f);
        rect.AnchoredPosition = SlotCellPosition(index);
    }

    /// <summary>A cell's place in the strip: cells sit one spacing apart from the strip's left edge.</summary>
    public static Vector2 SlotCellPosition(int index) => new(20f + UIItemIcon.IconSize * 0.5f + index * SlotSpacing, 0f);

    /// <summary>
    /// Resets scale and offset after the move, so an icon sits centred whatever parent it had
    /// before. New icons, reordered ones and the foot slot all use it.
    /// </summary>
    private static void Seat(UIItemIcon icon, SceneObject cell)
    {
        icon.Transform.SetParent(cell.Transform);
        icon.Transform.LocalScale = Vector3.One;
        if (icon.GetComponent<UIRect>() is { } rect) rect.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>
    /// Orders by sort key, then higher sort power, then higher serial number, and renumbers from 1.
    /// A slot number read before this call may be out of date: an item added as number 6 can come
    /// out as number 2. Only the icons are reordered, not the records in the box.
    /// </summary>
    public void SortItem()
    {
        // a stable sort: equal keys keep their order
        var sorted = m_itemSlotItemList
            .OrderBy(i => i.ItemInfo!.SortKey)
            .ThenByDescending(i => i.ItemInfo!.GetSortPower())
            .ThenByDescending(i => i.ItemInfo!.SerialNo)
            .ToList();
        // Refilled in place, because the list field is readonly and is also handed out through
        // ItemSlotItemIcons.
        m_itemSlotItemList.Clear();
        m_itemSlotItemList.AddRange(sorted);
        for (int i = 0; i < m_itemSlotItemList.Count; i++)
        {
            m_itemSlotItemList[i].ItemInfo!.SlotNo = i + 1;
            if (i < m_itemSlotObjects.Count) Seat(m_itemSlotItemList[i], m_itemSlotObjects[i]);
        }
        if (m_itemNumText != null)
        {
            // The localised text carries both marks, so word order is free per language; seven
            // items in a box of 20 fill in 7 and 20.
            m_itemNumText.Text = m_itemMenuTextItemNum
                .Replace("<NUM>", m_itemSlotItemList.Count.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
                .Replace("<MAX>", ItemBoxNum.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        }
    }

    /// <summary>The strip's x for a slot: still for the first four, then one spacing per slot.</summary>
    public static float ScrollPositionX(int slotNo) => slotNo switch
    {
        <= 4 => 0f,
        5 => -130f,
        _ => -((slotNo - 5) * SlotSpacing + 130f),
    };

    /// <summary>
    /// Scrolls the strip to a slot and returns the tween so a caller can wait for it, or null when
    /// there is no strip. Slot 5 goes to -130, slot 6 to -(1 * 250 + 130) = -380 and slot 7 to
    /// -630.
    /// </summary>
    public Tween? FocusScrollViewSlot(int slotNo)
    {
        if (m_content == null) return null;
        // A scroll still running is stopped first, or two tweens would pull the strip to different
        // places.
        m_scrollTween?.Kill();
        var content = m_content;
        var to = content.AnchoredPosition with { X = ScrollPositionX(slotNo) };
        m_scrollTween = content.MoveAnchoredTo(to, ScrollTime).SetEase(EEase.OutExpo);
        return m_scrollTween;
    }

    /// <summary>
    /// Refreshes the bag's icons from their item data without sorting or rebuilding; the foot icon
    /// is not touched.
    /// </summary>
    public void UpdateIconItemSlot()
    {
        foreach (var icon in m_itemSlotItemList) icon.UpdateItemInfo();
    }

    // ---- taking items ----

    public int AddItemSlot(ItemData.ItemInfo item, bool isAddUserData, bool isFootSlotIn) =>
        AddItemSlotWithGetEffect(item, isAddUserData, isFootSlotIn, false);

    /// <summary>
    /// Returns the item's slot after sorting, 0 when it or part of it ended in the foot slot, and
    /// -1 when it was not taken. Arrows first try a stack of the same ID. Pass isAddUserData as
    /// false when the record is already in the box, and isFootSlotIn as true to send an item that
    /// finds no room to the foot slot.
    /// </summary>
    public int AddItemSlotWithGetEffect(ItemData.ItemInfo item, bool isAddUserData, bool isFootSlotIn, bool isGetEffect)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (item.Category == EItemCategory.ARROW)
        {
            var stack = ItemList.FirstOrDefault(r => r.m_itemID == item.ID && ItemData.GetMasterItemData(r.m_itemID)?.m_category == EItemCategory.ARROW);
            if (stack != null)
            {
                // Matched by record identity, not by ID, so the merge changes the very record
                // found in the box. If no icon shows that record, item data is built from it and
                // the merge still reaches it.
                var stackIcon = m_itemSlotItemList.FirstOrDefault(i => ReferenceEquals(i.ItemInfo!.UserItemData, stack));
                var stackInfo = stackIcon?.ItemInfo ?? ItemData.GetItemInfoUser(stack);
                int merged = AddItemSlotWithGetEffectArrowAdd(stackInfo, item, isGetEffect);
                // A negative result means the stack took nothing, so the whole item goes to the
                // foot slot, whatever isFootSlotIn says, and the caller gets 0.
                if (merged < 0)
                {
                    SoundManager.Instance?.PlaySE(ESound.SE_UI_Error);
                    GameManager.Instance?.IngameLogClass?.AddMessageLogItem(UIIngameLog.ELogType.INGAME_LOG_ITEM_ARROW_OVER, null, stackInfo.NameKey, 0);
                    merged = AddItemSlotFoot(item, true);
                }
                return merged;
            }
        }
        // Both limits count: once the box has grown but the strip is not yet rebuilt, there are
        // fewer cells than slots.
        if (m_itemSlotItemList.Count < ItemBoxNum && m_itemSlotItemList.Count < m_itemSlotObjects.Count)
        {
            // The record goes in before any icon is made, so a refusal leaves the strip unchanged.
            // A missing user counts as a refusal too.
            if (isAddUserData && User?.m_itemBoxInfo.AddItem(item) != true)
            {
                Log.Warning("AddItemSlot: the item box refused the record");
                return -1;
            }
            var icon = MakeIcon(item, false);
            icon.SetVisible(true);
            item.SlotNo = m_itemSlotItemList.Count + 1;
            // The item no longer belongs to a chest. With the link left in place, a later tap
            // would open the chest version of the window.
            item.UserItemData.m_parentTreasureClass = null;
            Seat(icon, m_itemSlotObjects[m_itemSlotItemList.Count]);
            m_itemSlotItemList.Add(icon);
            m_getItemSerialNo = item.SerialNo;
            SortItem();
            EffectUGuiPropItemGet? effect = null;
            if (isGetEffect)
            {
                icon.SetVisible(false);
                effect = CreateGetEffect(icon);
            }
            // Read after SortItem, which may have moved the item away from the last place; the
            // scroll and the result need the final number.
            int slotNo = item.SlotNo;
            var scroll = FocusScrollViewSlot(slotNo);
            if (effect != null) StartRoutine(FlyIn(icon, effect, scroll, null));
            return slotNo;
        }
        if (isFootSlotIn)
        {
            AddItemSlotFoot(item, false);
            return 0;
        }
        return -1;
    }

    /// <summary>
    /// Merges arrows into a stack up to its limit. A stack already at its limit takes nothing (-1); otherwise
    /// the stack fills and the added record keeps what did not fit. The result is the stack's slot, or 0 when
    /// arrows were left over: those stay with the caller's record (the floor or chest item keeps its new count).
    /// </summary>
    public int AddItemSlotWithGetEffectArrowAdd(ItemData.ItemInfo srcItem, ItemData.ItemInfo addItem, bool isGetEffect)
    {
        ArgumentNullException.ThrowIfNull(srcItem);
        ArgumentNullException.ThrowIfNull(addItem);
        int limit = ArrowStackLimit(srcItem);
        // Suppose the limit is 99. A stack of 90 plus 20 makes 110, so 11 are left over and the
        // stack becomes 99. A stack of 99 plus 20 leaves 20, the full added amount, so nothing is
        // merged and -1 is returned before either count changes.
        int sum = srcItem.Endurance + addItem.Endurance;
        bool remainder = false;
        if (sum > limit)
        {
            int rest = sum - limit;
            if (rest == addItem.Endurance) return -1;
            addItem.SetEndurance(rest);
            srcItem.SetEndurance(limit);
            remainder = true;
        }
        else
        {
            srcItem.SetEndurance(sum);
        }
        var stackIcon = m_itemSlotItemList.FirstOrDefault(i => ReferenceEquals(i.ItemInfo!.UserItemData, srcItem.UserItemData));
        int slotNo = srcItem.SlotNo;
        if (isGetEffect && stackIcon != null)
        {
            // This icon only serves to set up the effect and is destroyed right after. It works on
            // a clone, so the added item itself is not tied to it.
            var flying = MakeIcon(addItem.Clone(), false);
            var effect = CreateGetEffect(flying);
            Objects.Destroy(flying.Owner);
            var scroll = FocusScrollViewSlot(slotNo);
            // The stack's count is already changed, but its icon is refreshed on landing, so the
            // number does not rise before the arrows arrive.
            if (effect != null) StartRoutine(FlyIn(stackIcon, effect, scroll, () => UpdateItemEndurance()));
        }
        else
        {
            UpdateItemEndurance();
            // Without a flight there is no landing to play this sound, so it is played here.
            if (isGetEffect) SoundManager.Instance?.PlaySE(ESound.SE_PP_Get_ItemSotIn);
        }
        if (remainder)
        {
            // what did not fit stays at the feet with its new count; the caller keeps its floor or chest item
            SoundManager.Instance?.PlaySE(ESound.SE_UI_Error);
            GameManager.Instance?.IngameLogClass?.AddMessageLogItem(UIIngameLog.ELogType.INGAME_LOG_ITEM_ARROW_OVER, null, srcItem.NameKey, 0);
            AddItemSlotFoot(addItem, true);
            return 0;
        }
        return slotNo;
    }

    /// <summary>How many arrows the stack may hold (the same limit the server keeps).</summary>
    public static int ArrowStackLimit(ItemData.ItemInfo arrows)
    {
        ArgumentNullException.ThrowIfNull(arrows);
        // The limit depends on the stack's own PlusMax. Without a server configuration the general
        // endurance maximum is used as its base.
        return Protocol.Rules.ItemRules.ArrowLimit(arrows.PlusMax, ConfigData.ServerConfigs?.ARROW_ENDURANCE_LIMIT ?? ItemData.EnduranceMax);
    }

    /// <summary>
    /// The icon has no parent yet, so the caller must seat it. With isArrowMax set, a tap only
    /// reports the full stack instead of opening a window. The charm state is passed on so that an
    /// icon added in that mode matches the rest.
    /// </summary>
    private UIItemIcon MakeIcon(ItemData.ItemInfo item, bool isArrowMax)
    {
        var icon = IconTemplate().Instantiate(null).GetComponent<UIItemIcon>()!;
        var handler = isArrowMax ? OnClickItemIconArrowOverCallback : m_onClickItemIconCallbacks[(int)m_type];
        icon.Create(item, true, handler, isArrowMax, m_mode == EMode.Charm);
        return icon;
    }

    /// <summary>
    /// Gives null when the effect prefab or its component is missing; callers then skip the flight.
    /// </summary>
    private EffectUGuiPropItemGet? CreateGetEffect(UIItemIcon icon)
    {
        var template = EffectManager.GetPrefab(EffectBase.EEffect.FX_UGUI_PP_Item_GetTrajectory);
        var effect = template?.Instantiate(Owner.Transform).GetComponent<EffectUGuiPropItemGet>();
        if (effect == null) return null;
        effect.EffectID = EffectBase.EEffect.FX_UGUI_PP_Item_GetTrajectory;
        effect.CreatePropItemGet(icon, m_itemGetEffectStartPos);
        return effect;
    }

    /// <summary>Waits for the strip to reach the slot, then flies the copy into the icon's cell; a target icon destroyed meanwhile ends the flight quietly.</summary>
    private IEnumerator FlyIn(UIItemIcon target, EffectUGuiPropItemGet effect, Tween? scroll, Action? onArrived)
    {
        while (scroll != null && scroll.IsActive)
        {
            if (!target.IsAlive()) break;
            yield return null;
        }
        if (!target.IsAlive() || !effect.IsAlive())
        {
            if (effect.IsAlive()) Objects.Destroy(effect.Owner);
            yield break;
        }
        // Read only now because the cell moves with the strip, and a point taken before the scroll
        // would be off. Without a cell the copy ends where it started.
        var cell = target.Transform.Parent?.Owner.GetComponent<UIRect>();
        var end = cell != null ? CanvasPoint(cell) : m_itemGetEffectStartPos;
        effect.StartSlotInMove(end, SlotInWaitTime, () =>
        {
            // Landing comes later than this call, so the target may have been removed in between,
            // for example by a rebuild.
            if (!target.IsAlive()) return;
            target.SetVisible(true);
            onArrived?.Invoke();
            SoundManager.Instance?.PlaySE(ESound.SE_PP_Get_ItemSotIn);
        });
        // The routine stays until the effect is gone, so that it can remove the flying copy if its
        // target disappears first.
        while (effect.IsAlive())
        {
            if (!target.IsAlive())
            {
                Objects.Destroy(effect.Owner);
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>
    /// Shows an item in the foot slot without touching the item box. The slot holds one icon, so
    /// whatever was there is put away first.
    /// </summary>
    public int AddItemSlotFoot(ItemData.ItemInfo item, bool isArrowMax)
    {
        ArgumentNullException.ThrowIfNull(item);
        // This closes the chest as well as clearing its icon, which leaves the next line to deal
        // with plain floor items.
        if (IsOpenTreasureSlot()) DeleteTreasureSlot();
        if (m_itemSlotFootIconClass != null) RemoveItemSlot(m_itemSlotFootIconClass);
        var icon = MakeIcon(item, isArrowMax);
        // Set after the old icon is removed, because removal writes -1 into its item, and that may
        // be the same item being shown again.
        item.SlotNo = 0;
        m_itemSlotFootObject?.SetActive(true);
        if (m_itemSlotFootObject != null) Seat(icon, m_itemSlotFootObject);
        m_itemSlotFootIconClass = icon;
        if (m_itemSlotFootText != null) m_itemSlotFootText.Text = item.UserItemData.m_parentTreasureClass != null ? m_treasureSlotName : m_footSlotName;
        return 0;
    }

    /// <summary>
    /// The slot number decides what removal means. From 1 up, the record is deleted from the item
    /// box and the gap is closed by sorting; at 0 only the foot slot is emptied and the box is left
    /// alone.
    /// </summary>
    public void RemoveItemSlot(UIItemIcon? icon)
    {
        if (icon == null || icon.ItemInfo == null || icon.ItemInfo.SlotNo < 0)
        {
            Log.Warning("RemoveItemSlot: the icon is in no slot");
            return;
        }
        var item = icon.ItemInfo;
        if (item.SlotNo > 0)
        {
            // Marked first, so a second call for the same icon stops at the check above.
            item.SlotNo = -1;
            User?.m_itemBoxInfo.RemoveItem(item.SerialNo);
            icon.Owner.SetActive(false);
            Objects.Destroy(icon.Owner);
            m_itemSlotItemList.Remove(icon);
            SortItem();
            return;
        }
        if (m_itemSlotFootIconClass == null)
        {
            Log.Warning("RemoveItemSlot: the foot slot is empty");
            return;
        }
        m_itemSlotFootIconClass.Owner.SetActive(false);
        Objects.Destroy(m_itemSlotFootIconClass.Owner);
        m_itemSlotFootIconClass = null;
        m_itemSlotFootObject?.SetActive(false);
        item.SlotNo = -1;
    }

    // ---- wear ----

    public bool UpdateItemEndurance()
    {
        // Becomes true only when a worn-out sword, shield or cloth was really taken off the
        // player. Arrows that run out are removed without counting as a break.
        bool isBreak = false;
        var player = PlayerManager.Instance?.PlayerClass;
        // Runs over a copy, because removing spent arrows changes and re-sorts the list during the
        // loop.
        foreach (var icon in m_itemSlotItemList.ToList())
        {
            if (!icon.IsAlive() || icon.ItemInfo == null) continue;
            var item = icon.ItemInfo;
            bool equipped = item.EquipPlayer != EPlayer.Invalid;
            if (item.Endurance == 0 && equipped)
            {
                switch (item.Category)
                {
                    case EItemCategory.SWORD:
                    case EItemCategory.SHIELD:
                    case EItemCategory.CLOTH:
                        bool taken = player != null && item.Category switch
                        {
                            EItemCategory.SWORD => player.DetachEquipmentSwd(true),
                            EItemCategory.SHIELD => player.DetachEquipmentSld(true),
                            _ => player.DetachEquipmentClt(true),
                        };
                        // The effects follow only a successful detach; without a player, or when
                        // the detach returns false, nothing is announced.
                        if (taken)
                        {
                            EffectManager.CreateItemCrack(FXIG031ItemCrack.EType.Break, item.NameKey);
                            icon.SetIconShake();
                            ZorSystem.Instance?.SetTimeSlow(0.2f, 0.2f);
                            FocusScrollViewSlot(item.SlotNo);
                            isBreak = true;
                        }
                        break;
                    case EItemCategory.ARROW:
                        player?.DetachEquipmentArw(true);
                        RemoveItemSlot(icon);
                        // The icon has just been removed, so the crack check and the refresh below
                        // must not run on it.
                        continue;
                }
            }
            // An icon already showing its crack alert is not announced again. The wearer is read
            // afresh because the detach above may have changed it since equipped was set.
            if (item.IsCrack && !icon.IsCrackAlert && item.EquipPlayer != EPlayer.Invalid)
            {
                EffectManager.CreateItemCrack(FXIG031ItemCrack.EType.Crack, item.NameKey);
                SoundManager.Instance?.PlaySE(ESound.SE_PP_Crack);
                ZorSystem.Instance?.SetTimeSlow(0.2f, 0.1f);
                FocusScrollViewSlot(item.SlotNo);
            }
            icon.UpdateItemInfo();
        }
        // Saved once after the loop, however many items broke, and not at all when none did.
        if (isBreak) DataManager.Instance?.SaveLocalUserData();
        return isBreak;
    }

    // ---- chest slot ----

    public bool IsOpenTreasureSlot() =>
        m_itemSlotFootIconClass != null && m_itemSlotFootIconClass.ItemInfo?.UserItemData.m_parentTreasureClass != null;

    /// <summary>
    /// Closes the chest before clearing the slot, since the chest is reached through the foot icon.
    /// The item box is not touched, because the foot item has slot number 0.
    /// </summary>
    public void DeleteTreasureSlot()
    {
        if (m_itemSlotFootIconClass == null) return;
        (m_itemSlotFootIconClass.ItemInfo?.UserItemData.m_parentTreasureClass as ObjectTreasure)?.Close();
        RemoveItemSlot(m_itemSlotFootIconClass);
    }

    /// <summary>
    /// Swaps a bag item with the one in the open chest: the chest's item goes into the bag, the
    /// chosen item goes into the chest, and the chest closes. Nothing happens when either side has
    /// no item.
    /// </summary>
    public void ExchangeItemSlotTreaure(UIItemIcon selectedItem)
    {
        ArgumentNullException.ThrowIfNull(selectedItem);
        var foot = m_itemSlotFootIconClass;
        if (foot?.ItemInfo == null || selectedItem.ItemInfo == null) return;
        // Chest and item copies are taken before anything moves, because the steps below clear the
        // foot slot and mark removed items as being in no slot.
        var chest = foot.ItemInfo.UserItemData.m_parentTreasureClass as ObjectTreasure;
        var chestItem = foot.ItemInfo.Clone();
        var given = selectedItem.ItemInfo.Clone();
        // Removing first frees a place, so the swap also works with a full bag.
        RemoveItemSlot(selectedItem);
        AddItemSlotWithGetEffect(chestItem, true, false, true);
        chest?.SetItem(given);
        chest?.Close();
        if (m_itemSlotFootIconClass != null) RemoveItemSlot(m_itemSlotFootIconClass);
    }

    // ---- lookups ----

    public UIItemIcon? GetItemSlotItemIconClass(int slotNo)
    {
        // Slot 0 is the foot slot, which is not part of the list, so it is answered separately.
        if (slotNo == 0) return m_itemSlotFootIconClass;
        if (slotNo < 0) return null;
        return m_itemSlotItemList.FirstOrDefault(i => i.ItemInfo?.SlotNo == slotNo);
    }

    public UIItemIcon? GetStealItemIconClass()
    {
        // Only items nobody wears can be stolen, and the foot slot is not considered. With no
        // candidate the result is null, which also keeps the random pick from getting an empty
        // range.
        var candidates = m_itemSlotItemList.Where(i => i.ItemInfo?.EquipPlayer == EPlayer.Invalid).ToList();
        if (candidates.Count == 0) return null;
        return candidates[ZorRandom.Random(0, candidates.Count)];
    }

    public UIItemIcon? GetRevivalAbilityCardItemIconClass()
    {
        // The order of the ability list sets the priority: a card with the first ability wins even
        // if another revival card lies earlier in the bag.
        foreach (var ability in AbilityData.RevivalAbilitys)
        {
            var found = m_itemSlotItemList.FirstOrDefault(i => i.ItemInfo?.Ability == ability);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// Gives null when no arrows are equipped; arrows in the foot slot are not searched.
    /// </summary>
    public UIItemIcon? GetEquipArwItemIconClass() =>
        m_itemSlotItemList.FirstOrDefault(i => i.ItemInfo?.Category == EItemCategory.ARROW && i.ItemInfo.EquipPlayer != EPlayer.Invalid);

    // ---- modes and taps ----

    public void SetMode(EMode mode)
    {
        m_mode = mode;
        bool exchange = mode is EMode.Exchange or EMode.ExchangeTreasure;
        bool charm = mode == EMode.Charm;
        m_exchangeBG?.SetActive(exchange);
        foreach (var icon in m_itemSlotItemList)
        {
            icon.SetChangeIcon(exchange);
            icon.SetCharmIcon(charm);
        }
        // The foot icon gets only the charm mark. The change mark is for bag items, since the foot
        // item is the other side of the exchange.
        m_itemSlotFootIconClass?.SetCharmIcon(charm);
    }

    /// <summary>
    /// Without a game manager this is false, so taps are ignored then too.
    /// </summary>
    private static bool IsPlayerInputPhase() => GameManager.Instance?.State == GameManager.EState.TURN_PLAYER_ACTION_SELECT;

    public void OnClickItemIconIngameCallback(UIItemIcon icon)
    {
        if (!IsPlayerInputPhase() || icon.ItemInfo == null) return;
        switch (m_mode)
        {
            case EMode.Select:
                bool chestTapped = icon.ItemInfo.UserItemData.m_parentTreasureClass != null;
                var foot = m_itemSlotFootIconClass;
                // A masked foot icon does not count as an open chest. With a chest open, tapping
                // an ordinary bag item also brings up the chest version of the window.
                bool chestOpen = foot?.ItemInfo?.UserItemData.m_parentTreasureClass != null && !foot.IsIconMaskEnable();
                if (chestTapped || chestOpen) m_itemWindowClass?.OpenIngameItemTreasure(this, icon, null);
                else m_itemWindowClass?.OpenIngameItem(this, icon, null);
                break;
            case EMode.Exchange:
            case EMode.ExchangeTreasure:
                // An icon without the change mark leaves the mode as it is and skips the touch
                // sound and the input lock below.
                if (!icon.IsChangeIconEnable()) return;
                var player = PlayerManager.Instance?.PlayerClass;
                if (player != null)
                {
                    // The swap is not done here: the player receives the action for this turn and
                    // the icon it concerns.
                    player.SetTurnAction(m_mode == EMode.Exchange ? CharacterBase.ETurnAction.ITEM_EXCHANGE : CharacterBase.ETurnAction.TREASURE_EXCHANGE);
                    player.SetCurrentItemIcon(icon);
                }
                SetMode(EMode.Select);
                break;
            // In charm mode a tap on this handler has no effect and makes no sound.
            default:
                return;
        }
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Touch);
        GameInputManager.Instance?.SetInputDisableOneShot();
    }

    /// <summary>
    /// Handler for arrows lying at the feet because the stack is full: it repeats the message and
    /// opens no window.
    /// </summary>
    public void OnClickItemIconArrowOverCallback(UIItemIcon icon)
    {
        if (!IsPlayerInputPhase() || icon.ItemInfo == null) return;
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Error);
        GameManager.Instance?.IngameLogClass?.AddMessageLogItem(UIIngameLog.ELogType.INGAME_LOG_ITEM_ARROW_OVER, null, icon.ItemInfo.NameKey, 0);
    }

    public void OnClickItemIconHomeCallback(UIItemIcon icon)
    {
        // A rebuild is coming that destroys the icons, so no window should be opened on one of
        // them now.
        if (m_isItemSlotUpdateWait) return;
        m_itemWindowClass?.OpenHomeItem(this, icon, null);
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Touch);
    }

    public void OnClickExchangeCancelButton()
    {
        SetMode(EMode.Select);
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Cancel);
        GameInputManager.Instance?.SetInputDisableOneShot();
    }

    private void OnAddedSlotCallback()
    {
        // The rebuild also discards the purchase cell, so the effect is started on the bag, which
        // survives it.
        UpdateItemSlot();
        StartRoutine(SlotAddedEffect());
    }

    private IEnumerator SlotAddedEffect()
    {
        yield return null;
        // The new slot is the last cell: with a box of 21 that is index 20. The range check covers
        // an empty box and a strip with fewer cells.
        int last = ItemBoxNum - 1;
        if (last >= 0 && last < m_itemSlotObjects.Count) PlayRefreshAt(m_itemSlotObjects[last]);
        SoundManager.Instance?.PlaySE(ESound.SE_UI_ItemSlotAdd);
    }

    private static void PlayRefreshAt(SceneObject cell)
    {
        var rect = cell.GetComponent<UIRect>();
        if (rect == null) return;
        // Screen coordinates are used for this effect, unlike the canvas units that CanvasPoint
        // gives.
        var screen = rect.ScreenRect;
        EffectManager.CreateOnCanvas(EffectBase.EEffect.FX_UI_006_ItemIconRefresh,
            new Vector3(screen.X + screen.Width * 0.5f, screen.Y + screen.Height * 0.5f, 0f), null);
    }

    // ---- refresh sparkle and book flight ----

    public static void PushRefreshEffect(int serialNo) => s_refreshEffectStack.Push(serialNo);

    public void ShowRefreshEffect(float delay) => StartRoutine(RefreshEffect(delay));

    private IEnumerator RefreshEffect(float delay)
    {
        // Icons are looked up after the delay, so a rebuild during the wait does no harm; a serial
        // number with no icon is simply dropped.
        yield return Wait.Seconds(delay);
        while (s_refreshEffectStack.Count > 0)
        {
            int serial = s_refreshEffectStack.Pop();
            var icon = m_itemSlotItemList.FirstOrDefault(i => i.ItemInfo?.SerialNo == serial);
            if (icon?.Transform.Parent != null) PlayRefreshAt(icon.Transform.Parent.Owner);
        }
    }

    /// <summary>
    /// Queues an item for the next ShowDisappearEffect. Its icon is found by serial number, so it
    /// must still be in the strip when the effect runs.
    /// </summary>
    public static void PushDisappearEffect(int serialNo) => s_disappearEffecStack.Push(serialNo);

    public void ShowDisappearEffect(float delay)
    {
        // Set before the routine starts, so taps are blocked during the delay as well.
        m_isItemSlotUpdateWait = true;
        StartRoutine(DisappearEffect(delay));
    }

    private IEnumerator DisappearEffect(float delay)
    {
        yield return Wait.Seconds(delay);
        SceneObject? last = null;
        while (s_disappearEffecStack.Count > 0)
        {
            int serial = s_disappearEffecStack.Pop();
            var icon = m_itemSlotItemList.FirstOrDefault(i => i.ItemInfo?.SerialNo == serial);
            if (icon?.ItemInfo == null) continue;
            icon.SetIconDisappearEffect();
            var start = icon.GetComponent<UIRect>() is { } r ? CanvasPoint(r) : Vector3.Zero;
            // If this flight cannot be created, the previous one is kept, so the wait below still
            // has something to follow. Only the latest flight is waited for.
            last = EffectManager.CreateLibraryItemIconMove(EffectUGuiLibraryItemIconMove.EMode.Send, icon.ItemInfo, start) ?? last;
        }
        while (last.IsAlive()) yield return null;
        yield return Wait.Seconds(0.2f);
        // Done after the wait because the rebuild destroys the icons that are fading out.
        UpdateItemSlot();
        m_isItemSlotUpdateWait = false;
    }
}
