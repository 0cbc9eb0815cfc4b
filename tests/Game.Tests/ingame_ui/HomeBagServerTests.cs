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

    private DataManager Data => DataManager.Instance ?? throw new InvalidOperationException("no data manager");

    private void Request(Func<NetManager, bool> operation, string what)
    {
        Assert.True(operation(m_net), what);
        WaitForNet();
        Assert.True(m_net.IsSuccess, $"{what}: code {(int)m_net.GameErrorCode}");
    }

    private void WaitForNet()
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        do
        {
            m_server.Host.Step();
            Thread.Sleep(1);
        }
        while (m_net.IsLoading && DateTime.UtcNow < deadline);
        Assert.False(m_net.IsLoading);
    }

    private UIItemMenu HomeBag()
    {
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
        Assert.Equal(config.MAX_ITEM_PRICE_LIST_GOLD[0], cell.AddPrice);
        Assert.True(cell.m_batchImage!.Owner.ActiveSelf);
        Assert.True(user.m_gold < cell.AddPrice, "a new account cannot pay for the first slot");
        int size = user.m_itemBoxNum;

        cell.OnClickAddButton();
        m_server.Host.Step();

        Assert.NotNull(Objects.FindFirst<UIGoldShop>());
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
        m_server.Host.Step();

        Assert.False(m_net.IsSuccess);
        Assert.True(window.IsOpen);
        var dialog = DialogManager.Instance!.UIMessageDialogClass!;
        Assert.True(dialog.IsOpen);
        Assert.Equal(UIMessageDialog.EMessageType.NetworkErrorTitle, dialog.MessageType);
        Assert.DoesNotContain(user.m_itemBoxInfo.m_itemList, r => r.m_isChanged);
        Assert.Equal(EPlayer.MTG, icon.ItemInfo!.EquipPlayer); // applied on the client until the title reloads the state
    }
}
