/*
 * Presents a single shop offer and reports taps on it. The shop instantiates the cell from
 * BuildTemplate's layout and calls Create, which stores the offer and the callback, builds the
 * icon, then derives the price from the icon's item. A tap passes the stored offer and icon back
 * through the callback, so the cell itself buys nothing. UpdateSoldOut can be called again at any
 * time to bring the mark in line with the offer.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;
using Game.Data;
using Game.IngameUI;

namespace Game.Outgame;

/// <summary>One offer of the item shop: the item's icon, its price and the sold-out mark of its slot.</summary>
public sealed class UIHomeMenuShopCell : Component
{
    public const string PrefabPath = "UI/Home/HomeMenuShop/UI_HomeMenuShopCell";
    public static readonly Vector2 CellSize = new(290f, 400f);

    public delegate void OnClickShopItemCallback(ShopItemManager.ShopItemInfo shopItemInfo, UIItemIcon itemIcon);

    public SceneObject? m_itemIconRoot;
    public UIText? m_itemPriceText;
    public UIImage? m_soldOutImage;
    public UIText? m_soldOutText;
    public UIButton? m_button;
    private OnClickShopItemCallback? m_onClickShopItemCallback;
    private ShopItemManager.ShopItemInfo? m_shopItemInfo;
    /// <summary>
    /// Set by Create when there is an icon root; until then ItemInfo is null and taps are ignored.
    /// </summary>
    private UIItemIcon? m_itemIconClass;

    public ItemData.ItemInfo? ItemInfo => m_itemIconClass?.ItemInfo;
    public ShopItemManager.ShopItemInfo? ShopItemInfo => m_shopItemInfo;
    public bool IsSoldOutShown => m_soldOutImage?.Owner.ActiveSelf ?? false;
    public string PriceText => m_itemPriceText?.Text ?? "";

    protected override void OnCreate()
    {
        if (m_button != null) m_button.Clicked += OnClickShopItem;
        if (m_soldOutText != null) m_soldOutText.Text = TextData.GetText("UI_ITEM_SHOP_SOLD_OUT");
    }

    /// <summary>The offered item as the shop sells it: equipment carries the offer's plus value.</summary>
    public static ItemData.ItemInfo? OfferItem(ShopItemManager.ShopItemInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        var item = ItemData.GetItemInfoNew(info.ItemID);
        // The pattern covers all three categories after the null check. A sword offered with Plus
        // 3 gets PlusValue 3; items of other categories, and a null item, are returned untouched.
        if (item != null && item.Category is EItemCategory.SWORD or EItemCategory.SHIELD or EItemCategory.CLOTH) item.PlusValue = info.Plus;
        return item;
    }

    /// <summary>
    /// Meant to be called once for each cell: it adds an icon without removing an earlier one,
    /// which is why the shop rebuilds its cells for a new lineup.
    /// </summary>
    public void Create(ShopItemManager.ShopItemInfo shopItemInfo, OnClickShopItemCallback? onClickShopItemCallback)
    {
        m_onClickShopItemCallback = onClickShopItemCallback;
        m_shopItemInfo = shopItemInfo;
        if (m_itemIconRoot != null)
        {
            var icon = UIItemIcon.RegisterTemplate().Instantiate(m_itemIconRoot.Transform).GetComponent<UIItemIcon>()!;
            if (icon.GetComponent<UIRect>() is { } rect) rect.AnchoredPosition = Vector2.Zero;
            icon.Transform.LocalScale = m_itemIconRoot.Transform.LocalScale;
            // the cell takes the tap, not the icon
            if (icon.m_button != null) icon.m_button.Enabled = false;
            icon.Create(OfferItem(shopItemInfo), true, null, false, false);
            m_itemIconClass = icon;
        }
        // Must follow the icon's creation, because ItemInfo is read from the icon. Without an icon
        // or item the price shows as 0.
        if (m_itemPriceText != null) m_itemPriceText.Text = UIFormat.Number(ItemInfo?.BuyPrice ?? 0);
        UpdateSoldOut();
    }

    /// <summary>
    /// Reads the offer afresh on each call and keeps no copy of the flag; before Create there is no
    /// offer and the mark is hidden.
    /// </summary>
    public void UpdateSoldOut() => m_soldOutImage?.Owner.SetActive(m_shopItemInfo?.IsSoldOut ?? false);

    /// <summary>
    /// Passes on the very offer and icon that Create stored, so the shop's window works with the
    /// same offer object whose sold-out flag this cell reads.
    /// </summary>
    public void OnClickShopItem()
    {
        // a bought offer is gone from the server's lineup: a buy would only be refused
        if (m_shopItemInfo == null || m_itemIconClass == null || m_shopItemInfo.IsSoldOut) return;
        m_onClickShopItemCallback?.Invoke(m_shopItemInfo, m_itemIconClass);
    }

    internal static void BuildTemplate(SceneObject root)
    {
        var frame = root.AddComponent<UIImage>(i =>
        {
            i.SizeDelta = CellSize;
            i.Color = new Color(0.99f, 0.9f, 0.62f);
            i.Sprite = "UI/Common/Panel";
            i.Roundness = 0.2f;
        });
        // The button sits on the root with the frame as its graphic, so the whole cell can be
        // tapped.
        var button = root.AddComponent<UIButton>(b => b.TargetGraphic = frame);
        var iconRoot = UIBuild.Child(root, "ItemIconRoot");
        iconRoot.AddComponent<UIRect>(r => { r.AnchoredPosition = new Vector2(0f, 50f); r.SizeDelta = new Vector2(UIItemIcon.IconSize, UIItemIcon.IconSize); });
        // Spans y -180 to -100, which leaves 20 free above the cell's lower edge at -200.
        var plate = UIBuild.Box(root, "PricePlate", new Vector2(0f, -140f), new Vector2(250f, 80f), new Color(0.45f, 0.3f, 0.18f), 0.5f);
        plate.Sprite = "UI/Common/Button";
        UIBuild.Circle(plate.Owner, "GoldIcon", new Vector2(-90f, 0f), 56f, OutgameLayout.Gold);
        var price = UIBuild.Text(plate.Owner, "ItemPriceText", new Vector2(25f, 0f), new Vector2(180f, 70f), 44f, Color.White, TextAnchor.MiddleRight);
        price.FontKey = "EN";
        // The text takes no taps itself, so it does not get in the way of the cell's button.
        price.RaycastTarget = false;
        // Takes CellSize and the frame's roundness so that it matches the cell's outline; change
        // them together.
        var soldOut = UIBuild.Box(root, "SoldOutImage", Vector2.Zero, CellSize, new Color(0.05f, 0.05f, 0.08f, 0.65f), 0.2f);
        soldOut.Sprite = "UI/Common/Panel";
        // the mark covers the cell, so a tap on a sold-out offer stops there
        soldOut.RaycastTarget = true;
        var soldOutText = UIBuild.Text(soldOut.Owner, "SoldOutText", Vector2.Zero, new Vector2(270f, 120f), 56f, new Color(1f, 0.35f, 0.3f));
        soldOutText.RaycastTarget = false;
        root.AddComponent<UIHomeMenuShopCell>(c =>
        {
            c.m_itemIconRoot = iconRoot;
            c.m_itemPriceText = price;
            c.m_soldOutImage = soldOut;
            c.m_soldOutText = soldOutText;
            c.m_button = button;
        });
    }
}
