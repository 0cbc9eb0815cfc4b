using System.Numerics;
using Engine.SceneGraph;
using Engine.UI;
using Game.Battle;
using Game.Data;
using Game.IngameUI;
using Game.Outgame;

namespace Game.Checks;

/// <summary>
/// The bot's errand in the home's item shop between runs: at most one purchase per home visit, by taps.
/// When the shop is open to the player, the box has room and the gold may cover an offer, the bot leaves a
/// stage list for the map, opens the shop, taps an offer it can pay for (equipment or consumables first, the
/// random card only when nothing else is in reach, never arrows), taps its buy button, waits until the
/// purchase has landed and closes the shop again. A shop with nothing to buy is closed unbought.
/// </summary>
internal sealed class BotShopper
{
    /// <summary>This home visit has had its look at the shop (reset by the next run).</summary>
    private bool m_visited;

    /// <summary>The offer whose buy was tapped, with the gold before it, until the purchase lands or fails.</summary>
    private (ShopItemManager.ShopItemInfo Offer, string Name, int Price, int GoldBefore)? m_pending;

    private UIButton? m_tap;
    private Vector2? m_tapAt;

    /// <summary>Purchases that landed: the gold went down by the price and the offer is sold out.</summary>
    public int Purchases { get; private set; }

    /// <summary>
    /// The shop's screen that wants an answer ("shop: ..."), "" while the shop waits on something, null when
    /// the shop has nothing to do with this frame.
    /// </summary>
    public string? Read(List<string> log)
    {
        m_tap = null;
        m_tapAt = null;
        if (GameManager.Instance != null)
        {
            m_visited = false;
            m_pending = null;
            return null;
        }
        var home = HomeMenuManager.Instance;
        var top = home?.UIHomeMenuTopClass;
        if (home == null || top?.HomeMenuShopClass is not UIHomeMenuShop shop || !shop.IsAlive) return null;
        if (m_pending != null && !TouchScriptConditions.Holds("idle")) return "";
        if (m_pending is { } pending && shop.ItemWindowClass is not { IsOpen: true }) Land(pending, log);
        if (shop.Owner.ActiveSelf) return ReadOpen(shop);
        if (m_visited || !Wanted(top)) return null;
        if (TouchScriptConditions.Holds("home"))
        {
            m_tap = top.m_shopButton;
            return "shop: open";
        }
        if (TouchScriptConditions.Holds("list") && home.UIHomeStageSelectClass?.m_closeButton is { } close)
        {
            // the list stands over the menu bar: back to the map first
            m_tap = close;
            return "shop: leave list";
        }
        return null;
    }

    /// <summary>Taps what the last read named; false when there is nothing to tap.</summary>
    public bool Answer(Action<UIButton> tapButton, Action<Vector2> tapScreen)
    {
        if (m_tapAt is { } at) tapScreen(at);
        else if (m_tap != null) tapButton(m_tap);
        else return false;
        return true;
    }

    private string ReadOpen(UIHomeMenuShop shop)
    {
        if (!TouchScriptConditions.Holds("idle") || shop.State != UIHomeMenuShop.EState.Show || shop.BaseState != UIHomeMenuBase.EBaseState.Show) return "";
        var window = shop.ItemWindowClass;
        if (window is { IsOpen: true })
        {
            var buy = window.m_buttons[(int)UIItemWindow.EButtonType.ShopBuy];
            var offer = window.m_shopItemInfoRef;
            if (window.Mode != UIItemWindow.EMode.ShopBuy || offer == null || offer.IsSoldOut || !PlayBot.Interactable(buy) || window.ItemIconClass?.ItemInfo is not { } item) return "";
            // a buy the window did not take (still opening) is tapped again: the offer is not sold out yet
            m_pending = (offer, ItemName(item), item.BuyPrice, DataManager.Instance!.UserData.m_gold);
            m_visited = true;
            m_tap = buy;
            return "shop: buy";
        }
        // a bought card shows itself over the shop until a tap on the dimmed screen around it
        if (Objects.FindFirst<UICutin>() is { } cutin)
        {
            if (cutin.State != UICutin.EState.LookShow || cutin.GetComponentInChildren<UIButton>()?.Owner.GetComponent<UIGraphic>() is not { } dim) return "";
            m_tapAt = ClearSpot(dim);
            return m_tapAt == null ? "" : "shop: card";
        }
        if (!m_visited && DataManager.Instance?.UserData is { } user && Pick(ShopItemManager.Instance?.ShopItemInfos, user) is { } pick
            && shop.Cells.FirstOrDefault(c => c.ShopItemInfo == pick) is { m_button: { } cell })
        {
            m_tap = cell;
            return "shop: cell";
        }
        m_visited = true;
        m_tap = shop.m_closeButton;
        return "shop: close";
    }

    private static readonly float[] s_spotHeights = { 0.25f, 0.75f, 0.1f, 0.9f };

    /// <summary>A place on the graphic that a tap reaches first (not the card, the band or a banner over it).</summary>
    private static Vector2? ClearSpot(UIGraphic graphic)
    {
        var r = graphic.ScreenRect;
        foreach (var h in s_spotHeights)
        {
            var at = new Vector2(r.X + r.Width / 2f, r.Y + r.Height * h);
            if (UIEventSystem.Current.ElementsAt(at).FirstOrDefault() == graphic) return at;
        }
        return null;
    }

    private void Land((ShopItemManager.ShopItemInfo Offer, string Name, int Price, int GoldBefore) pending, List<string> log)
    {
        m_pending = null;
        int gold = DataManager.Instance?.UserData.m_gold ?? -1;
        if (pending.Offer.IsSoldOut && gold == pending.GoldBefore - pending.Price)
        {
            Purchases++;
            log.Add($"shop: buy {pending.Name} for {pending.Price}");
        }
        else
        {
            log.Add($"shop: the buy of {pending.Name} did not land (gold {pending.GoldBefore} to {gold})");
        }
    }

    /// <summary>Whether a visit may find something: the shop uncovered, room in the box and an offer in reach, as far as the kept lineup tells.</summary>
    private static bool Wanted(UIHomeMenuTop top)
    {
        if (top.IsShopCovered || top.m_shopButton == null || DataManager.Instance?.UserData is not { } user) return false;
        if (user.m_itemBoxInfo.m_itemList.Count >= user.m_itemBoxNum || user.m_gold <= 0) return false;
        var manager = ShopItemManager.Instance;
        return manager is not { HasShopList: true } || !manager.IsLineupCurrent() || Pick(manager.ShopItemInfos, user) != null;
    }

    /// <summary>
    /// The offer to buy: the first unsold one in slot order whose price the gold covers, not arrows, and the
    /// random card only when it is the one such offer left; null when the box is full or nothing is in reach.
    /// </summary>
    internal static ShopItemManager.ShopItemInfo? Pick(IReadOnlyList<ShopItemManager.ShopItemInfo>? offers, UserData user)
    {
        if (offers == null || user.m_itemBoxInfo.m_itemList.Count >= user.m_itemBoxNum) return null;
        int card = ConfigData.ServerConfigs?.SHOP_RANDOM_CARD_ITEM_ID ?? 0;
        ShopItemManager.ShopItemInfo? randomCard = null;
        foreach (var offer in offers)
        {
            if (offer.IsSoldOut || offer.ItemID <= 0 || UIHomeMenuShopCell.OfferItem(offer) is not { } item) continue;
            if (item.Category == EItemCategory.ARROW || item.BuyPrice > user.m_gold) continue;
            if (offer.ItemID == card) randomCard ??= offer;
            else return offer;
        }
        return randomCard;
    }

    private static string ItemName(ItemData.ItemInfo item) => TextData.GetText(item.NameKey).Replace("\n", " ", StringComparison.Ordinal);
}
