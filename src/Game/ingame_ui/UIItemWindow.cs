/*
 * Shows one item of the bag or the shop in detail and turns a button press into its effect. Open
 * stores the mode, menu, icon and callback, makes its own copy of the icon, then fills the texts
 * and shows the buttons that ButtonsFor returns. Dungeon and home buttons go through
 * OnClickButtons, which picks a handler by mode, while the shop buttons have handlers that work
 * through ShopItemManager and finish in its callbacks. The handlers take the item from the bag's
 * icon, not from the window's copy. Close destroys the copy, hides the window and runs the
 * callback once.
 */
using System.Globalization;
using System.Numerics;
using Engine.Device;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.Outgame;

namespace Game.IngameUI;

/// <summary>
/// The detail window of one item, over the bag or the shop: icon copy, name, description, attack and defence,
/// the price in the shop modes, and the buttons its mode and the item allow. In the dungeon a button becomes the
/// player's turn action; at home it equips and sends the change, or leads to selling, repair, synthesis and the
/// item book; in the shop modes it buys, sells or repairs.
/// </summary>
public sealed class UIItemWindow : Component
{
    /// <summary>
    /// OnClickButtons acts only in Home, Ingame and IngameTreasure; the four shop modes show
    /// buttons that are wired to handlers of their own.
    /// </summary>
    public enum EMode { Home = 0, Ingame = 1, IngameTreasure = 2, ShopBuy = 3, ShopSell = 4, ShopMaintenance = 5, ShopRepair = 6 }

    /// <summary>
    /// The values index ButtonTextKeys, m_buttons, m_buttonCaptions and m_buttonTexts, and Max
    /// sizes the arrays, so a new button needs a value below Max and a text key at the same
    /// position. They also set the order ButtonsFor sorts by.
    /// </summary>
    public enum EButtonType
    {
        Equip = 0, Detach = 1, Use = 2, Eat = 3, Shoot = 4, Throw = 5, Put = 6, Exchange = 7, Pickup = 8, Sell = 9,
        Maintenance = 10, Repair = 11, Synthesis = 12, Register = 13, ShopBuy = 14, ShopSell = 15, ShopMaintenance = 16,
        ShopRepair = 17, Max = 18,
    }

    public delegate void OnCloseItemWindowCallback();

    public const string PrefabPath = "UI/Common/ItemWindow/UI_ItemWindow";
    public const string ItemParamAtkTextKey = "UI_ITEM_PARAM_ATK";
    public const string ItemParamDefTextKey = "UI_ITEM_PARAM_DEF";
    public const int CanvasSortOrder = 400;

    /// <summary>
    /// One key for each EButtonType below Max, in value order; with fewer entries the loop in
    /// OnCreate would run past the end.
    /// </summary>
    public static readonly string[] ButtonTextKeys =
    {
        "UI_ITEM_WINDOW_EQUIP", "UI_ITEM_WINDOW_DETACH", "UI_ITEM_WINDOW_USE", "UI_ITEM_WINDOW_EAT", "UI_ITEM_WINDOW_SHOOT",
        "UI_ITEM_WINDOW_THROW", "UI_ITEM_WINDOW_PUT", "UI_ITEM_WINDOW_EXCHANGE", "UI_ITEM_WINDOW_PICKUP", "UI_ITEM_WINDOW_SELL",
        "UI_ITEM_WINDOW_MAINTENANCE", "UI_ITEM_WINDOW_REPAIR", "UI_ITEM_WINDOW_SYNTHESIS", "UI_ITEM_WINDOW_SEND_LIBRARY",
        "UI_ITEM_WINDOW_SHOP_BUY", "UI_ITEM_WINDOW_SHOP_SELL", "UI_ITEM_WINDOW_SHOP_MAINTENANCE", "UI_ITEM_WINDOW_SHOP_REPAIR",
    };

    /// <summary>The first dungeon button by category value (Equip stands for Equip or Detach).</summary>
    public static readonly EButtonType[] s_button1BehaviorTable =
    {
        EButtonType.Equip, EButtonType.Equip, EButtonType.Equip, EButtonType.Equip, EButtonType.Eat,
        EButtonType.Use, EButtonType.Use, EButtonType.Use, EButtonType.Use,
    };

    public SceneObject? m_rootObject;
    public SceneObject? m_itemIconRootObject;
    public SceneObject? m_buttonFrameRoot;
    public SceneObject? m_shopButtonFrameRoot;
    public UIText? m_itemNameText;
    public UIText? m_itemPowerNumText;
    /// <summary>
    /// Indexed by the language number, so a language value of 3 or more would need a longer array.
    /// </summary>
    public UIText?[] m_itemDescriptionText = new UIText?[3];
    public UIText? m_itemPriceText;
    /// <summary>
    /// An entry may be null when the layout has no such button, and the code that uses the array
    /// checks for that.
    /// </summary>
    public UIButton?[] m_buttons = new UIButton?[(int)EButtonType.Max];
    public UIText?[] m_buttonCaptions = new UIText?[(int)EButtonType.Max];
    public UIButton? m_closeButton;

    public EMode m_mode;
    public UIItemMenu? m_itemMenuClass;
    /// <summary>
    /// The icon that was opened, owned by the bag or shop; its ItemInfo is the item the texts,
    /// buttons and handlers work on.
    /// </summary>
    public UIItemIcon? m_itemMenuItemIconClass;
    /// <summary>
    /// The window's own copy for display, created in Open and destroyed in Close or by the next
    /// Open.
    /// </summary>
    public UIItemIcon? m_itemWindowItemIconClass;
    public OnCloseItemWindowCallback? m_onCloseItemWindowCallback;
    /// <summary>
    /// Set only by OpenShopBuyItem; without it the buy button does nothing.
    /// </summary>
    public ShopItemManager.ShopItemInfo? m_shopItemInfoRef;
    /// <summary>
    /// Attack line with its font sizes already filled in; &lt;N&gt; and &lt;N2&gt; are still open
    /// and get their values in PowerText for each item.
    /// </summary>
    public string m_itemParamAtkText = "";
    public string m_itemParamDefText = "";
    public string[] m_buttonTexts = new string[(int)EButtonType.Max];

    public EMode Mode => m_mode;
    public UIItemIcon? ItemIconClass => m_itemMenuItemIconClass;
    public bool IsOpen => Owner.ActiveSelf;

    /// <summary>
    /// Looks for a registered template first, so repeated calls register it once.
    /// </summary>
    public static Template RegisterTemplate() => Templates.Get(PrefabPath) ?? Templates.Register(PrefabPath, UIItemWindowTemplate.Build);

    private static int Lang => (int)ZorSystem.GetLanguage();

    protected override void OnCreate()
    {
        if (m_rootObject?.GetComponent<UIRect>() is { } rootRect) ZorSystem.SetSafeAreaFooterUI(rootRect);
        // The font sizes do not depend on the item, so they are put in once here and not at each
        // opening.
        m_itemParamAtkText = TextData.GetText(ItemParamAtkTextKey)
            .Replace("<SIZE1>", TextEx.GetFontSize(48).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("<SIZE2>", TextEx.GetFontSize(40).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        m_itemParamDefText = TextData.GetText(ItemParamDefTextKey)
            .Replace("<SIZE1>", TextEx.GetFontSize(48).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("<SIZE2>", TextEx.GetFontSize(40).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        for (int i = 0; i < (int)EButtonType.Max; i++)
        {
            m_buttonTexts[i] = TextData.GetText(ButtonTextKeys[i]);
            if (m_buttonCaptions[i] != null) m_buttonCaptions[i]!.Text = m_buttonTexts[i];
            // The loop variable is shared by the lambdas made in the loop; without this copy each
            // button would pass 18, the value after the last pass.
            int number = i;
            var button = m_buttons[i];
            if (button == null) continue;
            // Buying and selling have their own handlers, maintenance and repair share one, and
            // the rest pass their number to OnClickButtons.
            button.Clicked += (EButtonType)i switch
            {
                EButtonType.ShopBuy => OnClickShopBuyButton,
                EButtonType.ShopSell => OnClickShopSellButton,
                EButtonType.ShopMaintenance or EButtonType.ShopRepair => OnClickShopRepairButton,
                _ => () => OnClickButtons(number),
            };
        }
        // Only the text of the current language is switched on, and this happens once at creation,
        // while UpdateItemDetail reads the language again at each opening.
        for (int i = 0; i < m_itemDescriptionText.Length; i++) m_itemDescriptionText[i]?.Owner.SetActive(i == Lang);
        if (m_closeButton != null) m_closeButton.Clicked += OnClickCloseButton;
    }

    // ---- opening ----

    public void Open(EMode mode, UIItemMenu? itemMenu, UIItemIcon? icon, OnCloseItemWindowCallback? onClose)
    {
        Owner.SetActive(true);
        m_mode = mode;
        m_itemMenuClass = itemMenu;
        m_itemMenuItemIconClass = icon;
        m_onCloseItemWindowCallback = onClose;
        // Drops the offer of an earlier purchase, so that it cannot be bought from a window opened
        // for another item.
        m_shopItemInfoRef = null;
        // Removes a copy left over when Open is called again without a Close in between.
        if (m_itemWindowItemIconClass.IsAlive()) Objects.Destroy(m_itemWindowItemIconClass!.Owner);
        m_itemWindowItemIconClass = null;
        // An icon without an item gets no copy; the two calls at the end then find no item, and no
        // button is shown.
        if (icon?.ItemInfo != null && m_itemIconRootObject != null)
        {
            var copy = UIItemIcon.RegisterTemplate().Instantiate(m_itemIconRootObject.Transform).GetComponent<UIItemIcon>()!;
            if (copy.GetComponent<UIRect>() is { } rect) rect.AnchoredPosition = Vector2.Zero;
            copy.Transform.LocalScale = m_itemIconRootObject.Transform.LocalScale;
            // A click on the copy comes back to OnClickItemIconCallback, which opens the card view
            // for cards.
            copy.Create(icon.ItemInfo, true, OnClickItemIconCallback, false, false);
            copy.UpdateItemInfo();
            copy.ResetFontSize();
            m_itemWindowItemIconClass = copy;
        }
        // These two read the mode, menu and icon stored above, so they have to come after the
        // assignments.
        UpdateItemDetail();
        SetButtonActive();
    }

    /// <summary>
    /// The named openers differ only in the mode they pass; the one for buying also needs the
    /// shop's offer.
    /// </summary>
    public void OpenHomeItem(UIItemMenu? menu, UIItemIcon? icon, OnCloseItemWindowCallback? cb) => Open(EMode.Home, menu, icon, cb);
    public void OpenIngameItem(UIItemMenu? menu, UIItemIcon? icon, OnCloseItemWindowCallback? cb) => Open(EMode.Ingame, menu, icon, cb);
    public void OpenIngameItemTreasure(UIItemMenu? menu, UIItemIcon? icon, OnCloseItemWindowCallback? cb) => Open(EMode.IngameTreasure, menu, icon, cb);
    public void OpenShopSellItem(UIItemMenu? menu, UIItemIcon? icon, OnCloseItemWindowCallback? cb) => Open(EMode.ShopSell, menu, icon, cb);
    public void OpenShopMaintenanceItem(UIItemMenu? menu, UIItemIcon? icon, OnCloseItemWindowCallback? cb) => Open(EMode.ShopMaintenance, menu, icon, cb);
    public void OpenShopRepairItem(UIItemMenu? menu, UIItemIcon? icon, OnCloseItemWindowCallback? cb) => Open(EMode.ShopRepair, menu, icon, cb);

    public void OpenShopBuyItem(ShopItemManager.ShopItemInfo offer, UIItemMenu? menu, UIItemIcon? icon, OnCloseItemWindowCallback? cb)
    {
        // Open clears m_shopItemInfoRef, so the offer has to be stored after it.
        Open(EMode.ShopBuy, menu, icon, cb);
        m_shopItemInfoRef = offer;
    }

    // ---- detail ----

    private static string Signed(int value, bool coloured)
    {
        // The three sections are for positive, negative and zero: 5 gives "+5", -3 gives "-3", and
        // 0 gives an empty text.
        string text = value.ToString("+#;-#;#", CultureInfo.InvariantCulture);
        if (!coloured || value == 0) return text;
        return value > 0 ? "<color=#00FF00>" + text + "</color>" : "<color=#FF0000>" + text + "</color>";
    }

    /// <summary>The attack and defence line: each part only for a master value above 0, two spaces between.</summary>
    public static string PowerText(ItemData.ItemInfo item, string atkTemplate, string defTemplate)
    {
        ArgumentNullException.ThrowIfNull(item);
        // <N> takes the master value cut to a whole number and <N2> the coloured plus value: 12
        // with a plus of 3 gives 12 and a green +3, and with a plus of 0 <N2> simply vanishes.
        string atk = item.OrgAtk > 0
            ? atkTemplate.Replace("<N>", ((int)item.OrgAtk).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
                .Replace("<N2>", Signed(item.GetPlusValueAtk(), true), StringComparison.Ordinal)
            : "";
        string def = item.OrgDef > 0
            ? defTemplate.Replace("<N>", ((int)item.OrgDef).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
                .Replace("<N2>", Signed(item.GetPlusValueDef(), true), StringComparison.Ordinal)
            : "";
        // The gap is added only when both parts exist, so a sword without defence leaves no
        // trailing spaces.
        return atk + (atk.Length > 0 && def.Length > 0 ? "  " : "") + def;
    }

    /// <summary>
    /// The player's attack and defence after this item goes on or off: without it when it is the one worn, after
    /// the swap when another of its kind is worn, with it added when none is; each clamped to 0..999.
    /// </summary>
    public static (int Atk, int Def) PreviewTotals(int totalAtk, int totalDef, ItemData.ItemInfo item, ItemData.ItemInfo? worn)
    {
        ArgumentNullException.ThrowIfNull(item);
        // The sums run in float and are cut to whole numbers only at the end, so fractions of two
        // items are not lost one by one.
        float atk = totalAtk, def = totalDef;
        // Compared by serial number and not by reference, so another ItemInfo object for the same
        // owned item still counts as the worn one.
        if (worn != null && worn.SerialNo == item.SerialNo)
        {
            atk -= item.Atk;
            def -= item.Def;
        }
        else
        {
            // Swap case: with a total attack of 50, a worn sword of 12 and a new one of 20, the
            // result is 50 - 12 + 20 = 58. With nothing worn it would be 70.
            if (worn != null)
            {
                atk -= worn.Atk;
                def -= worn.Def;
            }
            atk += item.Atk;
            def += item.Def;
        }
        // The cast cuts toward zero before the clamp, so 58.9 becomes 58, a negative total becomes
        // 0 and anything above 999 becomes 999.
        return (Math.Clamp((int)atk, 0, 999), Math.Clamp((int)def, 0, 999));
    }

    /// <summary>
    /// Only these four categories have an equipment slot; for others, or without a player, null
    /// makes PreviewTotals add the item as if nothing were worn.
    /// </summary>
    private static ItemData.ItemInfo? WornOf(Player? player, EItemCategory category) => player == null ? null : category switch
    {
        EItemCategory.SWORD => player.GetEquipmentSwd(),
        EItemCategory.SHIELD => player.GetEquipmentSld(),
        EItemCategory.CLOTH => player.GetEquipmentClt(),
        EItemCategory.ARROW => player.GetEquipmentArw(),
        _ => null,
    };

    public void UpdateItemDetail()
    {
        var item = m_itemMenuItemIconClass?.ItemInfo;
        // Without an item the texts keep what they showed before.
        if (item == null) return;
        // Line breaks in the name are turned into spaces, which keeps the title on one line unless
        // it wraps.
        if (m_itemNameText != null) m_itemNameText.Text = TextData.GetText(item.NameKey).Replace("\n", " ", StringComparison.Ordinal);
        var description = m_itemDescriptionText[Lang];
        if (description != null)
        {
            string text = TextData.GetText(item.DescriptionKey);
            // Japanese text goes through the line break component, which is added on first use and
            // found again afterwards; other languages are set directly.
            if (ZorSystem.GetLanguage() == ZorSystem.ELanguage.JP)
            {
                (description.GetComponent<JapaneseLineBreakText>() ?? description.Owner.AddComponent<JapaneseLineBreakText>()).SetText(text);
            }
            else
            {
                description.Text = text;
            }
        }
        if (m_itemPowerNumText != null) m_itemPowerNumText.Text = PowerText(item, m_itemParamAtkText, m_itemParamDefText);
        // The preview is written into the status display's parameters and needs both a player and
        // that display. Close calls UpdateParams on the same parameters when the window goes away.
        if (item.IsStatusDisp)
        {
            var player = PlayerManager.Instance?.PlayerClass;
            var param = UIUserStatusManager.Instance?.PlayerParams;
            if (player != null && param != null)
            {
                var (afterAtk, afterDef) = PreviewTotals((int)player.TotalAtk, (int)player.TotalDef, item, WornOf(player, item.Category));
                param.afterAtk = afterAtk;
                param.afterDef = afterDef;
            }
        }
        // The price comes from the item and not from the shop's offer, which is not yet stored
        // when Open calls this for a purchase. Null means that the mode has no price.
        int? price = m_mode switch
        {
            EMode.ShopBuy => item.BuyPrice,
            EMode.ShopSell => item.SellPrice,
            EMode.ShopMaintenance or EMode.ShopRepair => item.RepairPrice,
            _ => null,
        };
        // the price line belongs to the shop modes
        m_itemPriceText?.Owner.SetActive(price != null);
        if (price != null && m_itemPriceText != null) m_itemPriceText.Text = UIFormat.Number(price.Value);
    }

    // ---- buttons ----

    private static bool IsFloorItemUnderPlayer()
    {
        // Looks at the floor item in the player's own cell; without a player or a dungeon the cell
        // counts as free.
        var player = PlayerManager.Instance?.PlayerClass;
        var dungeon = DungeonManager.Instance;
        return player != null && dungeon != null && dungeon.GetItemClass(player.Grid) != null;
    }

    /// <summary>The buttons a mode shows for an item, in button order.</summary>
    public static List<EButtonType> ButtonsFor(EMode mode, ItemData.ItemInfo item, bool isCellTaken, bool isBagFull, bool hasSynthesisMaterial)
    {
        // The result depends only on the arguments; SetButtonActive gathers the facts about bag,
        // floor and material beforehand.
        ArgumentNullException.ThrowIfNull(item);
        var shown = new List<EButtonType>();
        bool equipped = item.EquipPlayer != EPlayer.Invalid;
        switch (mode)
        {
            case EMode.Home:
                if (item.CanEquip) shown.Add(equipped ? EButtonType.Detach : EButtonType.Equip);
                if (item.IsCrack) shown.Add(EButtonType.Maintenance);
                if (item.Endurance == 0) shown.Add(EButtonType.Repair);
                shown.Add(EButtonType.Sell);
                // Synthesis and Register exclude each other through the plus value: 3 of 5 can
                // offer Synthesis if material exists, 5 of 5 offers Register. Both need
                // CrackEndurance below Endurance.
                if (item.CrackEndurance < item.Endurance && item.PlusValue < item.PlusMax && hasSynthesisMaterial) shown.Add(EButtonType.Synthesis);
                if (item.CrackEndurance < item.Endurance && item.PlusValue == item.PlusMax) shown.Add(EButtonType.Register);
                break;
            case EMode.Ingame:
                int category = (int)item.Category;
                // A category outside the table falls back to Use instead of failing on the index.
                var first = category >= 0 && category < s_button1BehaviorTable.Length ? s_button1BehaviorTable[category] : EButtonType.Use;
                if (first == EButtonType.Equip)
                {
                    // Equip and Detach need a slot number above 0, so an item with slot 0, which
                    // is offered for pickup below, has to be taken first.
                    if (item.SlotNo > 0 && item.CanEquip) shown.Add(equipped ? EButtonType.Detach : EButtonType.Equip);
                }
                else
                {
                    shown.Add(first);
                }
                shown.Add(EButtonType.Throw);
                if (item.SlotNo > 0)
                {
                    // Put is left out when the player's cell already holds an item.
                    if (!isCellTaken) shown.Add(EButtonType.Put);
                }
                else if (item.SlotNo == 0)
                {
                    // With a full bag the item can only be swapped against another one, so
                    // Exchange takes the place of Pickup.
                    shown.Add(isBagFull ? EButtonType.Exchange : EButtonType.Pickup);
                }
                break;
            case EMode.IngameTreasure:
                shown.Add(EButtonType.Exchange);
                break;
            case EMode.ShopBuy: shown.Add(EButtonType.ShopBuy); break;
            case EMode.ShopSell: shown.Add(EButtonType.ShopSell); break;
            case EMode.ShopMaintenance: shown.Add(EButtonType.ShopMaintenance); break;
            case EMode.ShopRepair: shown.Add(EButtonType.ShopRepair); break;
        }
        // Sorting goes by enum value, not by the order of adding: at home Maintenance (10) is
        // added before Sell (9) but comes after it in the result.
        shown.Sort();
        return shown;
    }

    public void SetButtonActive()
    {
        // Everything is switched off first, so no button or frame of the previous mode or item
        // stays visible.
        foreach (var b in m_buttons) b?.Owner.SetActive(false);
        m_buttonFrameRoot?.SetActive(false);
        m_shopButtonFrameRoot?.SetActive(false);
        var item = m_itemMenuItemIconClass?.ItemInfo;
        // With no item both frames stay hidden.
        if (item == null) return;
        bool shop = m_mode is EMode.ShopBuy or EMode.ShopSell or EMode.ShopMaintenance or EMode.ShopRepair;
        (shop ? m_shopButtonFrameRoot : m_buttonFrameRoot)?.SetActive(true);
        var user = DataManager.Instance?.UserData;
        // The bag counts as full only when menu and user data are both there; otherwise the
        // dungeon offers Pickup.
        bool bagFull = m_itemMenuClass != null && user != null && m_itemMenuClass.ItemSlotItemNum == user.m_itemBoxNum;
        // The search for material runs only at home, since Synthesis is offered in no other mode;
        // a null result counts as none.
        bool material = m_mode == EMode.Home && (user?.m_itemBoxInfo.GetSynthesizeableItems(item.SerialNo)?.Count ?? 0) > 0;
        bool cellTaken = m_mode == EMode.Ingame && IsFloorItemUnderPlayer();
        foreach (var type in ButtonsFor(m_mode, item, cellTaken, bagFull, material)) m_buttons[(int)type]?.Owner.SetActive(true);
    }

    public bool IsButtonShown(EButtonType type) => m_buttons[(int)type] is { } b && b.Owner.ActiveSelf;

    /// <summary>
    /// In a shop mode this does nothing, as those buttons are wired to other handlers.
    /// </summary>
    public void OnClickButtons(int buttonNo)
    {
        var type = (EButtonType)buttonNo;
        switch (m_mode)
        {
            case EMode.Ingame:
            case EMode.IngameTreasure:
                // The action runs before Close, so the turn action or menu mode is already set
                // when the close callback is invoked.
                OnClickButtonIngame(type);
                SoundManager.Instance?.PlaySE(ESound.SE_UI_Touch);
                GameInputManager.Instance?.SetInputDisableOneShot();
                Close();
                break;
            case EMode.Home:
                // The home handler sees to sound and closing itself, because equipping has to wait
                // for the server's answer first.
                OnClickButtonHome(type);
                break;
        }
    }

    /// <summary>
    /// Hands the player the action together with the item's icon. It has to be the bag's icon, as
    /// the window's copy is destroyed by the Close that follows.
    /// </summary>
    private void SetTurnAction(CharacterBase.ETurnAction action)
    {
        var player = PlayerManager.Instance?.PlayerClass;
        if (player == null) return;
        player.SetTurnAction(action);
        player.SetCurrentItemIcon(m_itemMenuItemIconClass);
    }

    private void OnClickButtonIngame(EButtonType type)
    {
        var item = m_itemMenuItemIconClass?.ItemInfo;
        var player = PlayerManager.Instance?.PlayerClass;
        if (m_mode == EMode.IngameTreasure)
        {
            if (type != EButtonType.Exchange) return;
            // An item with a slot number other than 0 is exchanged for the treasure directly. With
            // slot 0 or no item, the menu is switched to its ExchangeTreasure mode instead.
            if (item != null && item.SlotNo != 0) SetTurnAction(CharacterBase.ETurnAction.TREASURE_EXCHANGE);
            else m_itemMenuClass?.SetMode(UIItemMenu.EMode.ExchangeTreasure);
            return;
        }
        switch (type)
        {
            // Equipping and taking off happen at once through the player and set no turn action
            // here; the menu's icons are then updated.
            case EButtonType.Equip:
                if (player != null && item != null) player.AttachEquipmentItem(item, true);
                m_itemMenuClass?.UpdateIconItemSlot();
                break;
            case EButtonType.Detach:
                if (player != null && item != null) player.DetachEquipmentItem(item, true);
                m_itemMenuClass?.UpdateIconItemSlot();
                break;
            case EButtonType.Use: SetTurnAction(CharacterBase.ETurnAction.CARD_USE); break;
            case EButtonType.Eat: SetTurnAction(CharacterBase.ETurnAction.ITEM_USE); break;
            case EButtonType.Shoot: SetTurnAction(CharacterBase.ETurnAction.ITEM_SHOT); break;
            case EButtonType.Throw: SetTurnAction(CharacterBase.ETurnAction.ITEM_THROW); break;
            case EButtonType.Put: SetTurnAction(CharacterBase.ETurnAction.ITEM_PUT); break;
            // Nothing is exchanged yet; the menu only changes its mode, and the window closes
            // right after.
            case EButtonType.Exchange: m_itemMenuClass?.SetMode(UIItemMenu.EMode.Exchange); break;
            case EButtonType.Pickup: SetTurnAction(CharacterBase.ETurnAction.ITEM_PICKUP); break;
            case EButtonType.Sell:
            case EButtonType.Synthesis:
            case EButtonType.ShopBuy:
            case EButtonType.ShopSell:
                Diagnostics.Error("ItemWindow", $"The {type} button is not offered in the dungeon.");
                break;
        }
    }

    private void OnClickButtonHome(EButtonType type)
    {
        var menu = m_itemMenuClass;
        var icon = m_itemMenuItemIconClass;
        switch (type)
        {
            // Returns without closing: SendEquipments closes the window, either at once or after
            // the server has answered.
            case EButtonType.Equip:
            case EButtonType.Detach:
                if (icon?.ItemInfo != null) EquipAtHome(icon.ItemInfo, type == EButtonType.Equip);
                menu?.UpdateIconItemSlot();
                SendEquipments();
                return;
            case EButtonType.Sell:
                // Selling, maintenance and repair at home reopen this window in the matching shop
                // mode, where the price is shown and a second button confirms.
                Reopen(EMode.ShopSell, menu, icon);
                return;
            case EButtonType.Maintenance:
                Reopen(EMode.ShopMaintenance, menu, icon);
                return;
            case EButtonType.Repair:
                Reopen(EMode.ShopRepair, menu, icon);
                return;
            case EButtonType.Synthesis:
                // Uses the prefab held by the home menu when there is one, otherwise the
                // registered template.
                var template = HomeMenuManager.Instance?.UISynthesisItemMenuPrefab ?? UISynthesisItemMenu.RegisterTemplate();
                var synthesis = template.Instantiate(null).GetComponent<UISynthesisItemMenu>();
                synthesis?.Create(menu, icon);
                synthesis?.Open();
                break;
            case EButtonType.Register:
                var registerTemplate = ResourceManager.Instance?.GetCommonPrefab(ResourceManager.ECommonPrefab.UI_ItemRegisterWindow)
                    ?? UIItemRegisterWindow.RegisterTemplate();
                registerTemplate.Instantiate(null).GetComponent<UIItemRegisterWindow>()?.Create(menu, icon);
                break;
        }
        // Synthesis and Register arrive here after their own window has been created; the other
        // cases above return earlier.
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Touch);
        Close();
    }

    private void Reopen(EMode mode, UIItemMenu? menu, UIItemIcon? icon)
    {
        // Close runs the opener's callback now, and the new Open gets null, so the callback is not
        // run a second time when the shop mode ends.
        Close();
        Open(mode, menu, icon, null);
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Touch);
    }

    /// <summary>Equips or takes off through the player when one stands in the scene, else straight on the item box.</summary>
    private static void EquipAtHome(ItemData.ItemInfo item, bool isEquip)
    {
        // With a player in the scene the change goes through the player; the code below works
        // directly on the item box for EPlayer.MTG.
        var player = PlayerManager.Instance?.PlayerClass;
        if (player != null)
        {
            if (isEquip) player.AttachEquipmentItem(item, true);
            else player.DetachEquipmentItem(item, true);
            return;
        }
        var box = DataManager.Instance?.UserData.m_itemBoxInfo;
        if (box == null) return;
        if (isEquip)
        {
            // The worn item of the same category comes off first, so that two of a kind are not
            // equipped together.
            var worn = box.GetEquipItem(EPlayer.MTG, item.Category);
            if (worn != null) box.DetachEquipItem(worn, EPlayer.MTG);
            box.AttachEquipItem(item, EPlayer.MTG);
        }
        else
        {
            box.DetachEquipItem(item, EPlayer.MTG);
        }
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Touch);
    }

    private void SendEquipments()
    {
        var box = DataManager.Instance?.UserData.m_itemBoxInfo;
        // Collects the records marked as changed, which after a swap can be both the old and the
        // new item; a missing box gives an empty list.
        var changed = box?.m_itemList.Where(r => r.m_isChanged).ToList() ?? new List<ItemData.UserItemData>();
        // With nothing to send there is no request to wait for, so the window closes straight
        // away.
        if (changed.Count == 0)
        {
            Close();
            return;
        }
        // The window stays open while the request runs and closes only on success; a failure opens
        // the network error instead.
        StartRoutine(ScreenRequests.Send(n => n.Equipments(changed), ok =>
        {
            if (ok) Close();
            else ScreenRequests.OpenNetworkErrorTitle();
            // The marks are cleared after either outcome, so the next call sends only changes made
            // later.
            box?.ResetChangedAll();
        }));
    }

    // ---- shop buttons ----

    public void OnClickShopBuyButton()
    {
        var item = m_itemMenuItemIconClass?.ItemInfo;
        var offer = m_shopItemInfoRef;
        var user = DataManager.Instance?.UserData;
        if (item == null || offer == null || user == null) return;
        // Arrows are checked against the stack limit and not against the bag's size. If the limit
        // were 99, a stack of 90 could take 9 more but not 10.
        if (item.Category == EItemCategory.ARROW)
        {
            var stack = user.m_itemBoxInfo.m_itemList.FirstOrDefault(r => r.m_itemID == item.ID);
            if (stack != null && stack.m_endurance + item.Endurance > UIItemMenu.ArrowStackLimit(item))
            {
                Refuse(UIMessageDialog.EMessageType.ItemBuyFailedArrowMax);
                return;
            }
        }
        else if (user.m_itemBoxInfo.m_itemList.Count >= user.m_itemBoxNum)
        {
            Refuse(UIMessageDialog.EMessageType.ItemBuyFailedItemMax);
            return;
        }
        // Checked after the space in the bag; gold equal to the price is enough. With too little,
        // the gold shop opens and this window stays.
        if (user.m_gold < item.BuyPrice)
        {
            ScreenRequests.OpenGoldShop(this);
            return;
        }
        var shop = ShopItemManager.Instance;
        if (shop == null) return;
        // Only starts the purchase; the window remains open until OnCompletedBuy closes it.
        shop.StartBuyShopItem(offer, OnCompletedBuy);
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Touch);
    }

    /// <summary>
    /// Tells the player why a purchase is refused and leaves the window open.
    /// </summary>
    private static void Refuse(UIMessageDialog.EMessageType type)
    {
        DialogManager.Instance?.UIMessageDialogClass?.Open(new UIMessageDialog.Param { m_messageType = type });
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Error);
    }

    private void OnCompletedBuy(ShopItemManager.ShopItemInfo? info, int serialNo)
    {
        // A null info stands for a failed purchase.
        if (info != null)
        {
            // The new item is looked up by the serial number the shop reports; if no record is
            // found, only the card view is skipped.
            var record = DataManager.Instance?.UserData.m_itemBoxInfo.GetItemBoxUserItemData(serialNo);
            var bought = record == null ? null : ItemData.GetItemInfoUser(record);
            if (bought?.Category == EItemCategory.CARD) ScreenRequests.OpenCardCutIn(bought, this);
            SoundManager.Instance?.PlaySE(ESound.SE_UI_ItemBuy2);
        }
        else
        {
            ScreenRequests.OpenNetworkErrorTitle();
        }
        Close();
    }

    public void OnClickShopSellButton()
    {
        var item = m_itemMenuItemIconClass?.ItemInfo;
        var shop = ShopItemManager.Instance;
        if (item == null || shop == null) return;
        var player = PlayerManager.Instance?.PlayerClass;
        // The item is taken off before the sale starts, so a sold item does not stay equipped.
        // Without a player this is done on the item box.
        if (player != null) player.DetachEquipmentItem(item, false);
        else DataManager.Instance?.UserData.m_itemBoxInfo.DetachEquipItem(item, EPlayer.MTG);
        shop.StartSellItem(item, serial =>
        {
            // A serial of -1 means the sale failed; otherwise the menu's slots are refreshed
            // before the window closes.
            if (serial == -1)
            {
                ScreenRequests.OpenNetworkErrorTitle();
            }
            else
            {
                m_itemMenuClass?.UpdateItemSlot();
                SoundManager.Instance?.PlaySE(ESound.SE_UI_ItemBuy2);
            }
            Close();
        });
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Touch);
    }

    /// <summary>
    /// Serves both maintenance and repair, which cost the same RepairPrice and make the same shop
    /// request.
    /// </summary>
    public void OnClickShopRepairButton()
    {
        var item = m_itemMenuItemIconClass?.ItemInfo;
        var user = DataManager.Instance?.UserData;
        var shop = ShopItemManager.Instance;
        if (item == null || user == null || shop == null) return;
        if (user.m_gold < item.RepairPrice)
        {
            ScreenRequests.OpenGoldShop(this);
            return;
        }
        // Kept before the request, so the callback marks the item that was sent without reading it
        // again later.
        int serial = item.SerialNo;
        shop.StartRepairItem(item, () =>
        {
            SoundManager.Instance?.PlaySE(ESound.SE_UI_ItemBuy2);
            // The order matters: the serial is pushed first, then the slots are updated, and then
            // the effect is shown. The repair sound gets the same 0.5 as the effect.
            UIItemMenu.PushRefreshEffect(serial);
            m_itemMenuClass?.UpdateItemSlot();
            m_itemMenuClass?.ShowRefreshEffect(0.5f);
            SoundManager.Instance?.PlaySE(ESound.SE_UI_ItemRepair, 0.5f);
            Close();
        });
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Touch);
    }

    public void OnClickItemIconCallback(UIItemIcon icon)
    {
        // Only cards react to the click; an icon without an item fails this test too and is
        // ignored.
        if (icon.ItemInfo?.Category != EItemCategory.CARD) return;
        ScreenRequests.OpenCardCutIn(icon.ItemInfo, this);
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Touch);
    }

    // ---- closing ----

    public void Close()
    {
        if (m_itemWindowItemIconClass.IsAlive())
        {
            // Hidden before it is destroyed, so it is out of sight even if the removal takes
            // effect later.
            m_itemWindowItemIconClass!.Owner.SetActive(false);
            Objects.Destroy(m_itemWindowItemIconClass.Owner);
        }
        m_itemWindowItemIconClass = null;
        Owner.SetActive(false);
        m_itemMenuClass?.UpdateIconItemSlot();
        // The field is cleared before the call, so a callback that closes the window again is not
        // run twice, and one that reopens it keeps the new callback.
        var callback = m_onCloseItemWindowCallback;
        m_onCloseItemWindowCallback = null;
        callback?.Invoke();
        // Comes last, after the menu and the opener have reacted. Mode, menu and icon keep their
        // values after closing.
        UIUserStatusManager.Instance?.PlayerParams.UpdateParams();
    }

    public void OnClickCloseButton()
    {
        // The cancel sound belongs to this button alone; the other ways of closing play their own
        // sounds.
        Close();
        GameInputManager.Instance?.SetInputDisableOneShot();
        SoundManager.Instance?.PlaySE(ESound.SE_UI_Cancel);
    }
}
