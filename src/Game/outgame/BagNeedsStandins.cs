// Stand-ins for the out-game windows and services the item bag and the item window call: the shop's requests,
// synthesis and the item book registration.
// Delete each type when its real one is on main.
using Engine.SceneGraph;
using Game.App;
using Game.Data;
using Game.IngameUI;

namespace Game.Outgame;

/// <summary>
/// Stores shop requests without carrying them out: each Start call only keeps the item and its
/// callback, and nothing in this class invokes the callback or clears the field. There is one field
/// per kind of request, so a second purchase started before the first is answered replaces it,
/// callback included.
/// </summary>
public sealed class ShopItemManager : SingletonComponent<ShopItemManager>
{
    public sealed class ShopItemInfo
    {
        public int m_slotID;
        public int m_shopID;
        public int m_itemID;
        public int m_plus;
        public bool m_isSoldOut;
    }

    /// <summary>
    /// The info may be null, so a handler has to check it before reading the slot or item.
    /// </summary>
    public delegate void OnCompletetedItemBuyCallback(ShopItemInfo? info, int serialNo);
    public delegate void OnCompletetedItemSellCallback(int serialNo);
    public delegate void OnCompletetedItemRepairCallback();

    // The pending requests, answered by whoever drives the stand-in.
    public (ShopItemInfo Info, OnCompletetedItemBuyCallback? Callback)? m_pendingBuy;
    public (ItemData.ItemInfo Item, OnCompletetedItemSellCallback? Callback)? m_pendingSell;
    public (ItemData.ItemInfo Item, OnCompletetedItemRepairCallback? Callback)? m_pendingRepair;

    public void StartBuyShopItem(ShopItemInfo info, OnCompletetedItemBuyCallback? callback) => m_pendingBuy = (info, callback);

    public void StartSellItem(ItemData.ItemInfo item, OnCompletetedItemSellCallback? callback) => m_pendingSell = (item, callback);

    public void StartRepairItem(ItemData.ItemInfo item, OnCompletetedItemRepairCallback? callback) => m_pendingRepair = (item, callback);
}

/// <summary>
/// Records what it is handed and builds no layout: its template is an object with just this
/// component added.
/// </summary>
public sealed class UISynthesisItemMenu : Component
{
    public const string PrefabPath = "UI/Home/ItemMenu/UI_SynthesisItemMenu";

    public UIItemMenu? m_itemMenuClass;
    public UIItemIcon? m_baseItemIcon;
    public bool m_isOpen;

    /// <summary>
    /// Registers the template on the first call and returns the stored one afterwards, so repeated
    /// calls are harmless.
    /// </summary>
    public static Template RegisterTemplate() =>
        Templates.Get(PrefabPath) ?? Templates.Register(PrefabPath, o => o.AddComponent<UISynthesisItemMenu>());

    public void Create(UIItemMenu? itemMenu, UIItemIcon? icon)
    {
        m_itemMenuClass = itemMenu;
        m_baseItemIcon = icon;
    }

    /// <summary>
    /// Only raises the flag; nothing in this class lowers it again.
    /// </summary>
    public void Open() => m_isOpen = true;
}

/// <summary>
/// Keeps the menu and icon passed to Create, either of which may be null, for others to read from
/// its public fields.
/// </summary>
public sealed class UIItemRegisterWindow : Component
{
    public const string PrefabPath = "UI/Common/ItemRegisterWindow/UI_ItemRegisterWindow";

    public UIItemMenu? m_itemMenuClass;
    public UIItemIcon? m_itemIcon;

    public static Template RegisterTemplate() =>
        Templates.Get(PrefabPath) ?? Templates.Register(PrefabPath, o => o.AddComponent<UIItemRegisterWindow>());

    public void Create(UIItemMenu? itemMenu, UIItemIcon? icon)
    {
        m_itemMenuClass = itemMenu;
        m_itemIcon = icon;
    }
}
