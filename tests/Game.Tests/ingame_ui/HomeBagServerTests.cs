/*
 * Drives the home bag's buttons against a game server running in the same process and compares the
 * client's state with what the server accepted. Every test begins from the login, configs, items
 * and user data fetched in InitializeAsync. Preparation goes through Request, which starts an
 * operation, waits and demands success; where a refusal is expected, the test starts the operation
 * itself and calls WaitForNet. CarryHome and Gold give the account items and money by way of the
 * server, and HomeBag then builds the menu from the client's data. A closing GetUserData replaces
 * the client's copy, so the checks after it see the server's record.
 */
using Engine.SceneGraph;
using Game.App;
using Game.Data;
using Game.Data.Net;
using Game.IngameUI;
using Game.Outgame;
using Game.Tests.Data;
using Protocol;
using Server;

namespace Game.Tests.IngameUI;

/// <summary>The home bag's server paths against the real game server running in-process.</summary>
public sealed class HomeBagServerTests : IAsyncLifetime
{
    private readonly LocalServerTestHost m_server = new();
    private NetManager m_net = null!;

    /// <summary>
    /// The order matters: login opens the session for the other requests, and the configs hold the
    /// slot prices and box size that the tests read.
    /// </summary>
    public async Task InitializeAsync()
    {
        await m_server.StartAsync();
        m_net = m_server.Net;
        Request(n => n.Login(Data.LocalUserData.UUID), "login");
        Request(n => n.GetConfigs(), "configs");
        Request(n => n.Items(), "items");
        Request(n => n.GetUserData(), "user data");
    }

    public async Task DisposeAsync() => await m_server.DisposeAsync();

    /// <summary>
    /// Looked up on every use, so a missing manager fails with a clear message rather than a null
    /// reference.
    /// </summary>
    private DataManager Data => DataManager.Instance ?? throw new InvalidOperationException("no data manager");

    private void Request(Func<NetManager, bool> operation, string what)
    {
        // The returned bool only says that the request was started. The server's verdict is known
        // after the wait, through IsSuccess and GameErrorCode.
        Assert.True(operation(m_net), what);
        WaitForNet();
        Assert.True(m_net.IsSuccess, $"{what}: code {(int)m_net.GameErrorCode}");
    }

    private void WaitForNet()
    {
        // The limit of 30 seconds turns a request that never finishes into a failed assertion
        // instead of a hanging test.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        // The body runs before the condition is read, so at least one frame is stepped. The client
        // needs frames to take in a reply, and the sleep gives the server's threads time to
        // produce one.
        do
        {
            m_server.Host.Step();
            Thread.Sleep(1);
        }
        while (m_net.IsLoading && DateTime.UtcNow < deadline);
        Assert.False(m_net.IsLoading);
    }

    private const int WoodenSword = 2;

    // what the dungeon does on the way home: the reported box replaces the server's
    private void CarryHome(int count, int firstSerial = 1)
    {
        Request(n => n.StageStart(1), "stage start");
        var run = Data.IngamePlayData;
        // The run must carry the code the server just issued, as the stage end is reported under
        // it.
        run.InitStageStart(1, m_net.UserData.stage_code);
        run.m_isClear = true;
        run.m_hp = 1;
        var box = Data.UserData.m_itemBoxInfo.m_itemList;
        for (int i = 0; i < count; i++) box.Add(new ItemData.UserItemData(WoodenSword, firstSerial + i, true, -1, EPlayer.Invalid, 20, 5, 0, false, false, null));
        Request(n => n.StageEnd(), "stage end");
        run.Reset();
    }

    // diamonds by the operator's command, then gold for them at the exchange
    private void Gold(int diamonds)
    {
        string number = Data.UserData.m_userNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(0, Cli.Admin(m_server.Options, ["grant-diamonds", number, diamonds.ToString(System.Globalization.CultureInfo.InvariantCulture)], new StringWriter()));
        Request(n => n.GetUserData(), "user data");
        Request(n => n.ExchangeGolds(diamonds), "gold exchange");
    }

    private UIItemMenu HomeBag()
    {
        // The menu's confirmations and errors are shown through DialogManager.Instance, so the
        // manager has to exist before a button is clicked.
        new SceneObject("DialogManager").AddComponent<DialogManager>();
        var bag = UIItemMenu.RegisterTemplate(UIItemMenu.EType.HomeMenu).Instantiate(null).GetComponent<UIItemMenu>()!;
        bag.UpdateItemSlot();
        return bag;
    }

    [Fact]
    public void The_slot_cell_prices_the_next_slot_by_box_size_and_a_short_wallet_opens_the_gold_shop_without_a_request()
    {
        var bag = HomeBag();
        var config = ConfigData.ServerConfigs!;
        var user = Data.UserData;
        var cell = Objects.FindFirst<UIItemIconAdd>()!;
        Assert.Equal(user.m_itemBoxNum, config.INITIAL_MAX_ITEM);
        Assert.Equal(UIItemIconAdd.EAddPriceType.Gold, cell.AddPriceType);
        // The price list is indexed by the slots bought so far. At INITIAL_MAX_ITEM none is
        // bought, so entry 0 applies.
        Assert.Equal(config.MAX_ITEM_PRICE_LIST_GOLD[0], cell.AddPrice);
        Assert.True(cell.m_batchImage!.Owner.ActiveSelf);
        Assert.True(user.m_gold < cell.AddPrice, "a new account cannot pay for the first slot");
        int size = user.m_itemBoxNum;

        cell.OnClickAddButton();
        m_server.Host.Step();

        Assert.NotNull(Objects.FindFirst<UIGoldShop>());
        // No request may be under way after the click: the client compares price and wallet itself
        // and opens the gold shop.
        Assert.False(m_net.IsLoading);
        Assert.Equal(size, user.m_itemBoxNum);
        Assert.Equal(size, bag.m_itemSlotObjects.Count);
    }

    [Fact]
    public void An_equipment_change_the_server_refuses_leaves_the_window_open_behind_the_error_and_clears_the_changed_flags()
    {
        var user = Data.UserData;
        // a record the server has never seen: the send is refused
        user.m_itemBoxInfo.m_itemList.Add(new ItemData.UserItemData(2, 900000, true, -1, EPlayer.Invalid, 20, 5, 0, false, false, null));
        var bag = HomeBag();
        var icon = bag.ItemSlotItemIcons.First(i => i.ItemInfo!.SerialNo == 900000);
        var window = bag.ItemWindowClass!;
        window.OpenHomeItem(bag, icon, null);
        Assert.True(window.IsButtonShown(UIItemWindow.EButtonType.Equip));

        window.OnClickButtons((int)UIItemWindow.EButtonType.Equip);
        Assert.True(m_net.IsLoading);
        WaitForNet();
        // One more frame after the reply lets the menu act on the result before the window and
        // dialog are checked.
        m_server.Host.Step();

        Assert.False(m_net.IsSuccess);
        Assert.True(window.IsOpen);
        var dialog = DialogManager.Instance!.UIMessageDialogClass!;
        Assert.True(dialog.IsOpen);
        Assert.Equal(UIMessageDialog.EMessageType.NetworkErrorTitle, dialog.MessageType);
        // The flags are cleared on a refusal too, so the refused change isn't left marked as
        // waiting to be sent.
        Assert.DoesNotContain(user.m_itemBoxInfo.m_itemList, r => r.m_isChanged);
        Assert.Equal(EPlayer.MTG, icon.ItemInfo!.EquipPlayer); // applied on the client until the title reloads the state
    }

    [Fact]
    public void A_bought_slot_grows_the_box_on_the_server_and_the_cell_prices_the_next_one()
    {
        // Must come before size and gold are read below, since it changes the wallet.
        Gold(10);
        var bag = HomeBag();
        var config = ConfigData.ServerConfigs!;
        var user = Data.UserData;
        int size = user.m_itemBoxNum;
        long gold = user.m_gold;
        Objects.FindFirst<UIItemIconAdd>()!.OnClickAddButton();
        var dialog = DialogManager.Instance!.UIMessageDialogClass!;
        Assert.True(dialog.IsOpen);
        Assert.Equal(UIMessageDialog.EMessageType.ItemSlotAddGold, dialog.MessageType);

        dialog.OnClickButton(UIMessageDialog.EButtonType.Yes);
        // Only the confirmed dialog sends the purchase; the click on the cell merely opened it.
        Assert.True(m_net.IsLoading);
        WaitForNet();
        m_server.Host.Step();

        Assert.True(m_net.IsSuccess);
        Assert.Equal(size + 1, user.m_itemBoxNum);
        Assert.Equal(gold - config.MAX_ITEM_PRICE_LIST_GOLD[0], user.m_gold);
        Assert.Equal(size + 1, bag.m_itemSlotObjects.Count);
        var cell = Objects.FindFirst<UIItemIconAdd>()!;
        // One slot is bought now, so the cell has moved on from entry 0 to entry 1 of the price
        // list.
        Assert.Equal(config.MAX_ITEM_PRICE_LIST_GOLD[1], cell.AddPrice);
        Assert.False(cell.m_batchImage!.Owner.ActiveSelf);
        // Fetched again to show that the larger box is stored on the server and wasn't just
        // counted up on the client.
        Request(n => n.GetUserData(), "user data again");
        Assert.Equal(size + 1, user.m_itemBoxNum);
    }

    [Fact]
    public void A_full_box_takes_no_more_items_from_the_shop_nor_from_a_stage()
    {
        Gold(10);
        int size = Data.UserData.m_itemBoxNum;
        // Fills the box to its last slot, so a single further item is one too many.
        CarryHome(size);
        Assert.Equal(size, Data.UserData.m_itemBoxInfo.m_itemList.Count);
        Request(n => n.Shops(), "shops");

        // True although the purchase fails: the request goes out, and the refusal arrives as an
        // error code with the reply.
        Assert.True(m_net.ShopItemBuy(1, 5000, false));
        WaitForNet();
        Assert.False(m_net.IsSuccess);
        Assert.Equal(EGameErrorCode.ItemNumOver, m_net.GameErrorCode);

        // a stage that reports one item more than the box holds is refused the same way (the next
        // stage: the same start again within a second would be taken for a replay)
        Request(n => n.StageStart(2), "stage start");
        var run = Data.IngamePlayData;
        run.InitStageStart(2, m_net.UserData.stage_code);
        // The client's list now holds size + 1 items, and that whole list is what the stage end
        // reports.
        Data.UserData.m_itemBoxInfo.m_itemList.Add(new ItemData.UserItemData(WoodenSword, 6000, true, -1, EPlayer.Invalid, 20, 5, 0, false, false, null));
        Assert.True(m_net.StageEnd());
        WaitForNet();
        Assert.Equal(EGameErrorCode.ItemNumOver, m_net.GameErrorCode);
        run.Reset();

        // The client still holds the surplus sword. The fetch replaces its list with the server's,
        // which makes the count below meaningful.
        Request(n => n.GetUserData(), "user data");
        Assert.Equal(size, Data.UserData.m_itemBoxInfo.m_itemList.Count);
        // The bound covers both refused items, 5000 from the shop and 6000 from the stage.
        Assert.DoesNotContain(Data.UserData.m_itemBoxInfo.m_itemList, r => r.m_serialNo >= 5000);
    }

    [Fact]
    public void An_equipment_change_the_server_takes_closes_the_window_and_holds_after_a_fetch()
    {
        // Unlike the refused case, the sword with serial 7 comes from a stage end, so the server
        // has a record to equip.
        CarryHome(1, firstSerial: 7);
        var user = Data.UserData;
        var bag = HomeBag();
        var icon = bag.ItemSlotItemIcons.First(i => i.ItemInfo!.SerialNo == 7);
        var window = bag.ItemWindowClass!;
        window.OpenHomeItem(bag, icon, null);

        window.OnClickButtons((int)UIItemWindow.EButtonType.Equip);
        Assert.True(m_net.IsLoading);
        WaitForNet();
        m_server.Host.Step();

        Assert.True(m_net.IsSuccess);
        Assert.False(window.IsOpen);
        // The pattern also accepts a dialog that was never created, as a successful change needs
        // none.
        Assert.False(DialogManager.Instance!.UIMessageDialogClass is { IsOpen: true });
        Assert.DoesNotContain(user.m_itemBoxInfo.m_itemList, r => r.m_isChanged);
        Request(n => n.GetUserData(), "user data");
        Assert.Equal(EPlayer.MTG, user.m_itemBoxInfo.m_itemList.Single(r => r.m_serialNo == 7).m_equip);
    }
}
