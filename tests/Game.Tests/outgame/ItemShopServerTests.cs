/*
 * Runs the item shop, its manager and the item window's shop buttons against a running game
 * server, with a host started for each test. Some tests go through the whole shop window, from a
 * tap on a cell to the item window and its buy button; others call the manager or the item window
 * directly, with a manager they create themselves. Requests finish only while RunUntil advances
 * frames, so a check for no request reads IsLoading right after the tap. Three pieces of user data
 * tie the tests together: the gold, the sold-out marks by slot, and the counter that numbers
 * bought items.
 */
using Engine.SceneGraph;
using Game.App;
using Game.Data;
using Game.IngameUI;
using Game.Outgame;

namespace Game.Tests.Outgame;

/// <summary>The item shop, its manager and the item window's shop buttons against the real game server.</summary>
public sealed class ItemShopServerTests : IAsyncLifetime
{
    /// <summary>
    /// Null until InitializeAsync has run, which xUnit awaits before the test body.
    /// </summary>
    private HomeShopHost m_host = null!;

    public async Task InitializeAsync() => m_host = await HomeShopHost.StartAsync();

    public async Task DisposeAsync() => await m_host.DisposeAsync();

    private UIHomeMenuShop OpenShop()
    {
        var shop = Templates.Get(UIHomeMenuTop.HomeMenuShopPrefabPath)!.Instantiate(null).GetComponent<UIHomeMenuShop>()!;
        shop.Open();
        // The lineup and the window's opening have separate states that can finish in either
        // order, so both are awaited. One more frame then runs before callers use the cells.
        m_host.RunUntil(() => shop.State == UIHomeMenuShop.EState.Show && shop.BaseState == UIHomeMenuBase.EBaseState.Show, "the shop's lineup");
        m_host.Frames(1);
        return shop;
    }

    /// <summary>
    /// Usable only while a manager is in the scene. Opening the shop provides one; tests without
    /// the shop add their own.
    /// </summary>
    private static ShopItemManager Manager => ShopItemManager.Instance!;

    /// <summary>
    /// A new account is short of gold, so this grants diamonds and exchanges the same number
    /// through the server, which keeps the server's balance and the client's in step.
    /// </summary>
    private void Gold(int diamonds)
    {
        m_host.GrantDiamonds(diamonds);
        m_host.Request(n => n.ExchangeGolds(diamonds));
    }

    [Fact]
    public void The_shop_fills_six_slots_buys_an_offer_for_its_price_and_a_sold_out_cell_takes_no_tap()
    {
        Gold(50);
        var shop = OpenShop();
        Assert.Equal(ShopItemManager.ShopItemSlotMax, shop.Cells.Count);
        var rows = m_host.Net.ShopData.shops;
        for (int i = 0; i < ShopItemManager.ShopItemSlotMax; i++)
        {
            var slot = Manager.ShopItemInfos[i];
            Assert.Equal(i, slot.SlotID);
            // The server may send fewer rows than there are slots. The rest are filled with the
            // configured card item under shop ID 0, so with four rows slots 4 and 5 would hold it.
            // A shop ID above 0 therefore marks a real offer.
            if (i < rows.Count) Assert.Equal((rows[i].shop_id, rows[i].item_id, rows[i].plus), (slot.ShopID, slot.ItemID, slot.Plus));
            else Assert.Equal((0, ConfigData.ServerConfigs!.SHOP_RANDOM_CARD_ITEM_ID, 0), (slot.ShopID, slot.ItemID, slot.Plus));
        }
        Assert.Matches(@"^\d+:\d\d:\d\d$", shop.UpdateTimeText);

        // Skips the filler slots, offers the user can't pay for, and arrows, since the serial
        // number check below needs a purchase that adds an item of its own.
        var cell = shop.Cells.First(c => c.ShopItemInfo!.ShopID > 0 && c.ItemInfo!.Category != EItemCategory.ARROW && c.ItemInfo.BuyPrice <= m_host.User.m_gold);
        int price = cell.ItemInfo!.BuyPrice;
        Assert.Equal(UIFormatNumber(price), cell.PriceText);
        int gold = m_host.User.m_gold;
        // The counter holds the number the next bought item will get: the purchase takes this
        // value and then moves the counter on by one.
        int serial = m_host.Data.LocalUserData.m_itemSerialNoCount;
        cell.OnClickShopItem();
        var window = shop.ItemWindowClass!;
        Assert.True(window.IsOpen);
        Assert.Equal(UIItemWindow.EMode.ShopBuy, window.Mode);
        window.OnClickShopBuyButton();
        // The item window closes itself once the purchase has gone through, so its closing is what
        // to wait for.
        m_host.RunUntil(() => !window.IsOpen, "the purchase");

        Assert.Equal(gold - price, m_host.User.m_gold);
        Assert.Contains(m_host.User.m_itemBoxInfo.m_itemList, r => r.m_serialNo == serial && r.m_itemID == cell.ItemInfo.ID);
        Assert.Equal(serial + 1, m_host.Data.LocalUserData.m_itemSerialNoCount);
        Assert.True(cell.IsSoldOutShown);
        // The mark is kept in the local user data by slot, not just drawn on the cell, which lets
        // it outlast the window.
        Assert.True(m_host.Data.LocalUserData.m_isShopItemSoldOutSlots[cell.ShopItemInfo!.SlotID]);

        cell.OnClickShopItem();
        Assert.False(window.IsOpen);
    }

    private static string UIFormatNumber(int n) => Engine.UI.UIFormat.Number(n);

    [Fact]
    public void A_redraw_charges_its_diamonds_for_a_new_lineup_and_too_few_diamonds_open_the_diamond_shop_without_a_request()
    {
        var shop = OpenShop();
        int cost = ConfigData.ServerConfigs!.REDRAW_DIAMOND;
        // A precondition: with enough diamonds the button would ask for confirmation and not open
        // the diamond shop.
        Assert.True(m_host.User.Diamond < cost, "a new account cannot pay for a redraw");
        shop.OnClickItemUpdateButton();
        Assert.NotNull(Objects.FindFirst<UIDiamondShop>());
        Assert.False(m_host.Net.IsLoading);

        // Grants exactly the cost, so a balance of 0 after the redraw proves that the full price
        // was charged once.
        m_host.GrantDiamonds(cost);
        int diamonds = m_host.User.Diamond;
        Assert.Equal(cost, diamonds);
        shop.OnClickItemUpdateButton();
        Assert.Equal(UIMessageDialog.EMessageType.ItemShopUpdate, m_host.Dialog.MessageType);
        m_host.Dialog.OnClickButton(UIMessageDialog.EButtonType.Yes);
        // The state changes within the button call itself, so the wait below can't end on the Show
        // from before the redraw.
        Assert.Equal(UIHomeMenuShop.EState.ShopItemRedraw, shop.State);
        m_host.RunUntil(() => shop.State == UIHomeMenuShop.EState.Show, "the new lineup");

        Assert.Equal(0, m_host.User.Diamond);
        Assert.True(m_host.Net.ShopData.shop_update);
        // The marks belong to slots and not to offers, so a new lineup has to start with all of
        // them off.
        Assert.All(m_host.Data.LocalUserData.m_isShopItemSoldOutSlots, Assert.False);
    }

    [Fact]
    public void Selling_pays_the_sell_price_and_repairing_charges_the_repair_price_and_restores_the_item()
    {
        Gold(50);
        var sold = m_host.Owned(2, 30, 5);
        var broken = m_host.Owned(5, 0, 5);
        m_host.Run(new[] { sold, broken }, 0);
        // No shop window is open in this test, so the manager is put into the scene by hand if
        // there is none.
        var manager = ShopItemManager.Instance ?? new SceneObject("ShopItemManager").AddComponent<ShopItemManager>();

        // Taken before the sale, because the record it is built from is gone from the box
        // afterwards.
        var sellItem = ItemData.GetItemInfoUser(m_host.User.m_itemBoxInfo.GetItemBoxUserItemData(sold.m_serialNo)!);
        int gold = m_host.User.m_gold;
        // -2 means the callback hasn't run yet. The wait ends on any other value, and the next
        // check then demands the sold item's own serial number.
        int sellSerial = -2;
        manager.StartSellItem(sellItem, s => sellSerial = s);
        m_host.RunUntil(() => sellSerial != -2, "the sale");
        Assert.Equal(sold.m_serialNo, sellSerial);
        Assert.Equal(gold + sellItem.SellPrice, m_host.User.m_gold);
        Assert.Null(m_host.User.m_itemBoxInfo.GetItemBoxUserItemData(sold.m_serialNo));

        var repairItem = ItemData.GetItemInfoUser(m_host.User.m_itemBoxInfo.GetItemBoxUserItemData(broken.m_serialNo)!);
        int price = repairItem.RepairPrice;
        // With a price of 0 the gold check below would pass even if nothing had been charged.
        Assert.True(price > 0);
        gold = m_host.User.m_gold;
        bool repaired = false;
        manager.StartRepairItem(repairItem, () => repaired = true);
        m_host.RunUntil(() => repaired, "the repair");
        Assert.Equal(gold - price, m_host.User.m_gold);
        Assert.True(m_host.User.m_itemBoxInfo.GetItemBoxUserItemData(broken.m_serialNo)!.m_endurance > 0);
        // The manager has to be back in its ready state after both requests.
        Assert.Equal(ShopItemManager.EState.ShopItemReady, manager.State);
    }

    public static TheoryData<string, UIMessageDialog.EMessageType> Refusals => new()
    {
        { "full box", UIMessageDialog.EMessageType.ItemBuyFailedItemMax },
        { "full arrow stack", UIMessageDialog.EMessageType.ItemBuyFailedArrowMax },
    };

    /// <summary>
    /// The two rows reach different limits: the first fills the box up to its number of places,
    /// while the second holds a single item, an arrow stack already at its limit.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_buy_the_box_or_the_arrow_stack_cannot_hold_is_refused_before_any_request(string what, UIMessageDialog.EMessageType expected)
    {
        Gold(50);
        var box = new List<ItemData.UserItemData>();
        if (what == "full box")
        {
            while (box.Count < m_host.User.m_itemBoxNum) box.Add(m_host.Owned(2, 30, 5));
        }
        else
        {
            // For arrows the endurance value is the size of the stack, so the endurance limit is
            // also the most arrows one stack can hold.
            box.Add(m_host.Owned(3001, ConfigData.ServerConfigs!.ARROW_ENDURANCE_LIMIT));
        }
        m_host.Run(box, 0);
        // The offer is made by hand with no lineup fetched, which works because the refusal comes
        // before anything is sent.
        var offer = new ShopItemManager.ShopItemInfo { m_slotID = 0, m_shopID = 1, m_itemID = what == "full box" ? 2 : 3001 };
        new SceneObject("ShopItemManager").AddComponent<ShopItemManager>();
        var window = UIItemWindow.RegisterTemplate().Instantiate(null).GetComponent<UIItemWindow>()!;
        var icon = UIItemIcon.RegisterTemplate().Instantiate(null).GetComponent<UIItemIcon>()!;
        icon.Create(UIHomeMenuShopCell.OfferItem(offer), true, null, false, false);
        window.OpenShopBuyItem(offer, null, icon, null);
        int gold = m_host.User.m_gold;

        window.OnClickShopBuyButton();

        // No frame runs between the tap and these checks, so the refusal must be decided on the
        // client within the button call.
        Assert.False(m_host.Net.IsLoading);
        Assert.True(m_host.Dialog.IsOpen);
        Assert.Equal(expected, m_host.Dialog.MessageType);
        Assert.Equal(gold, m_host.User.m_gold);
    }

    [Fact]
    public void A_purchase_whose_reply_was_lost_moves_the_serial_counter_past_it_so_the_next_purchase_succeeds_and_a_lost_run_keeps_it()
    {
        // Enough gold for two purchases, since the server really charges for the first one
        // although its reply is lost.
        Gold(100);
        var shop = OpenShop();
        var offers = shop.Cells.Where(c => c.ShopItemInfo!.ShopID > 0 && c.ItemInfo!.Category != EItemCategory.ARROW).Take(2).ToList();
        Assert.Equal(2, offers.Count);
        int lostSerial = m_host.Data.LocalUserData.m_itemSerialNoCount;

        // Only the reply is dropped. The server still carries out the purchase, so the two sides
        // now disagree about the item and the gold.
        m_host.DropReplies("PUT", "/shops/buy/$");
        offers[0].OnClickShopItem();
        shop.ItemWindowClass!.OnClickShopBuyButton();
        m_host.RunUntil(() => !m_host.Net.IsLoading && m_host.Dialog.IsOpen, "the failed purchase");
        Assert.Equal(UIMessageDialog.EMessageType.NetworkErrorTitle, m_host.Dialog.MessageType);
        // The client can't tell a lost reply from a failed purchase, so the counter stays where it
        // was. Buying again now would send a serial number the server has already used.
        Assert.Equal(lostSerial, m_host.Data.LocalUserData.m_itemSerialNoCount);
        m_host.StopDropping();
        m_host.Dialog.Close();

        // the next user state (the title's log-in chain fetches one) holds what the server applied
        m_host.Request(n => n.GetUserData());
        Assert.Contains(m_host.User.m_itemBoxInfo.m_itemList, r => r.m_serialNo == lostSerial);
        // Loading the user state moves the counter past the item found in it: if the lost purchase
        // took number n, the counter becomes n + 1 and the next purchase no longer collides.
        Assert.Equal(lostSerial + 1, m_host.Data.LocalUserData.m_itemSerialNoCount);

        var window = shop.ItemWindowClass!;
        // The failed purchase may leave the window open. It is closed here so that the wait below
        // can end only on the second purchase.
        if (window.IsOpen) window.Close();
        offers[1].OnClickShopItem();
        window.OnClickShopBuyButton();
        m_host.RunUntil(() => !window.IsOpen, "the second purchase");
        Assert.False(m_host.Dialog.IsOpen && m_host.Dialog.MessageType == UIMessageDialog.EMessageType.NetworkErrorTitle);
        Assert.Contains(m_host.User.m_itemBoxInfo.m_itemList, r => r.m_serialNo == lostSerial + 1);
        Assert.Equal(lostSerial + 2, m_host.Data.LocalUserData.m_itemSerialNoCount);

        m_host.Request(n => n.StageStart(1));
        var run = m_host.Data.IngamePlayData;
        // The run is set up with the stage code from the server's reply and ended as lost at once.
        // Items bought before the run belong to the box, so losing it must not take them away.
        run.InitStageStart(1, m_host.Net.UserData.stage_code);
        run.LostItemStageEnd();
        Assert.Contains(m_host.User.m_itemBoxInfo.m_itemList, r => r.m_serialNo == lostSerial);
        Assert.Contains(m_host.User.m_itemBoxInfo.m_itemList, r => r.m_serialNo == lostSerial + 1);
    }

    [Fact]
    public void Opening_the_shop_again_before_the_restock_sends_nothing_and_keeps_the_sold_out_marks()
    {
        Gold(50);
        var shop = OpenShop();
        var cell = shop.Cells.First(c => c.ShopItemInfo!.ShopID > 0 && c.ItemInfo!.BuyPrice <= m_host.User.m_gold && c.ItemInfo.Category != EItemCategory.ARROW);
        int slot = cell.ShopItemInfo!.SlotID;
        cell.OnClickShopItem();
        shop.ItemWindowClass!.OnClickShopBuyButton();
        m_host.RunUntil(() => !shop.ItemWindowClass.IsOpen, "the purchase");
        shop.OnClickCloseButton();
        // The closing takes some frames, and the shop must be inactive before it is opened again.
        m_host.RunUntil(() => !shop.Owner.ActiveSelf, "the shop to close");

        shop.Open();
        // Read straight after Open, so a lineup request would still be loading. The wait that
        // follows is only for the window to show the lineup it kept.
        Assert.False(m_host.Net.IsLoading);
        m_host.RunUntil(() => shop.State == UIHomeMenuShop.EState.Show, "the kept lineup");
        // Cells are indexed by slot number. The count below then makes sure the mark hasn't spread
        // to other slots.
        Assert.True(shop.Cells[slot].IsSoldOutShown);
        Assert.Equal(1, shop.Cells.Count(c => c.IsSoldOutShown));
    }
    [Fact]
    public void A_gold_shop_opened_from_the_item_window_draws_over_it_and_a_diamond_shop_from_that_shop_over_both()
    {
        var shop = OpenShop();
        // a new account's gold falls short of the dearest offer
        var cell = shop.Cells.Where(c => c.ShopItemInfo!.ShopID > 0 && c.ItemInfo!.Category != EItemCategory.ARROW).MaxBy(c => c.ItemInfo!.BuyPrice)!;
        // A precondition: if the gold were enough, the buy button would make the purchase and not
        // open the gold shop.
        Assert.True(cell.ItemInfo!.BuyPrice > m_host.User.m_gold);
        cell.OnClickShopItem();
        var window = shop.ItemWindowClass!;
        int windowOrder = window.GetComponentInParent<Engine.UI.Canvas>()!.SortOrder;
        var holder = new SceneObject("System");
        holder.AddComponent<ResourceManager>(r =>
            r.m_prefabReferences[(int)ResourceManager.ECommonPrefab.UI_DiamondShop] = UIDiamondShop.RegisterTemplate());
        m_host.Frames(1);
        var bar = UIUserStatusManager.Create(holder.Scene, holder);
        bar.Open(new UIUserStatusManager.DispStatusInfo(UIUserStatusManager.EDispMode.Menu, HomeLayers.BarOver(windowOrder),
            false, true, true, false, false, false, false));
        // Kept for the last check, which compares the bar's order after both shops have closed.
        var barBefore = bar.CurrentDispStatusInfo;

        window.OnClickShopBuyButton();
        Assert.False(m_host.Net.IsLoading);
        var gold = Objects.FindFirst<UIGoldShop>()!;
        // The layers must stack as item window, gold shop, bar. The diamond shop then goes above
        // the gold shop and the bar moves up again, so the balance stays visible over whichever
        // shop is in front.
        Assert.True(gold.CanvasSortOrder > windowOrder);
        Assert.True(bar.m_canvas!.SortOrder > gold.CanvasSortOrder);

        Assert.Equal(0, m_host.User.Diamond);
        // With no diamonds to exchange, the button opens the diamond shop.
        gold.GetComponentInChildren<UIGoldShopCell>()!.OnClickExchangeButton();
        var diamond = Objects.FindFirst<UIDiamondShop>()!;
        Assert.True(diamond.CanvasSortOrder > gold.CanvasSortOrder);
        Assert.True(bar.m_canvas.SortOrder > diamond.CanvasSortOrder);

        // closing both puts the bar back where the window had it
        m_host.RunUntil(() => diamond.BaseState == UIHomeMenuBase.EBaseState.Show && gold.BaseState == UIHomeMenuBase.EBaseState.Show, "both shops");
        // Closed from the top down, and only after both have finished opening. The bar's order is
        // read without another frame, so it must be restored within the close calls.
        diamond.OnClickCloseButton();
        gold.OnClickCloseButton();
        Assert.Equal(barBefore.order, bar.CurrentDispStatusInfo.order);
    }
}
