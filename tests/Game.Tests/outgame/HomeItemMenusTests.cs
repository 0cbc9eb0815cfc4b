/*
 * Drives the home's item box, shop and book windows by calling their click handlers and stepping
 * frames until the windows settle. A test starts its own server host, brings an account to the
 * home, then checks window states, the status bar or the player character. Opening and closing
 * take frames, so a click is followed by RunUntil on the window's states or its owner's active
 * flag before the next window is used. The ad settings are static, so the constructor sets them
 * and Dispose resets them around a test.
 */
using Engine.Ads;
using Game.App;
using Game.Data;
using Game.Data.Net;
using Game.Outgame;

namespace Game.Tests.Outgame;

/// <summary>The top menu's item box, shop and book windows in the home the title leads to, against the local server.</summary>
public sealed class HomeItemMenusTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the short ad times are in place before the
    /// host starts.
    /// </summary>
    public HomeItemMenusTests() => AdService.Settings = new AdSettings { LoadLatency = 0.1f, RewardSeconds = 0.5f };

    public void Dispose() => AdService.Reset();

    /// <summary>A player who has cleared the shop's stage, at the idle home with the login bonus taken.</summary>
    private static UIHomeMenuTop HomeWithShop(OutgameServerHost game)
    {
        game.Data.LocalUserData.m_agreement = ConfigData.AgreementVer;
        game.LogIn();
        // These diamonds pay for the ticket exchanges in the loop below.
        game.GrantDiamonds(500);
        for (int s = 1; s <= ConfigData.UnlockShopStageID; s++)
        {
            // Starting a stage costs a ticket, so an empty counter is refilled first; with tickets
            // left, no diamonds are spent.
            if (game.Data.UserData.m_ticket == 0) game.Request(() => NetManager.Instance!.Eexchangetickets());
            game.ClearStage(s);
        }
        game.Title!.OnClickPlay();
        var home = game.WaitHome();
        // The bonus covers the map only when one is due. Its window can be closed once the roll
        // has reached CloseWait, so the touch, the wait and the close keep this order.
        if (home.State == HomeMenuManager.EState.LoginBonus)
        {
            var bonus = home.UILoginBonusClass!;
            bonus.OnClickTouchArea();
            game.RunUntil(() => bonus.State == UILoginBonus.EState.CloseWait, "the bonus gold");
            bonus.OnClickCloseButton();
            game.RunUntil(() => home.State == HomeMenuManager.EState.ShowMenu, "the map again");
        }
        return home.UIHomeMenuTopClass!;
    }

    /// <summary>
    /// Follows one chain of windows: shop, item box, shop again, then the item box and the book
    /// menu from the bar. The same box object is reused, which lets the test compare how it looks
    /// from each entrance.
    /// </summary>
    [Fact]
    public async Task The_uncovered_menu_bar_opens_the_shop_which_leads_to_selling_and_back_and_the_book_menu()
    {
        await using var game = await OutgameServerHost.StartAsync("EN");
        var top = HomeWithShop(game);
        Assert.False(top.IsShopCovered);
        Assert.False(top.IsBookCovered);
        var bar = UIUserStatusManager.Instance!;
        // Kept from before the shop opens, because closing the shop must give the bar back both
        // its display mode and its order.
        var before = bar.CurrentDispStatusInfo;

        top.OnClickShopButton();
        var shop = (UIHomeMenuShop)top.HomeMenuShopClass!;
        game.RunUntil(() => shop.State == UIHomeMenuShop.EState.Show && shop.BaseState == UIHomeMenuBase.EBaseState.Show, "the shop");
        Assert.Equal(ShopItemManager.ShopItemSlotMax, shop.Cells.Count);
        Assert.Equal(UIUserStatusManager.EDispMode.Menu, bar.CurrentDispStatusInfo.dispMode);

        shop.OnClickCellButton();
        var box = (UIHomeMenuItem)top.HomeMenuItemClass!;
        game.RunUntil(() => box.BaseState == UIHomeMenuBase.EBaseState.Show && !shop.Owner.ActiveSelf, "the item box");
        // The way back to the shop is offered only when the box was entered from there: true here,
        // false below when the menu bar opens it.
        Assert.True(box.IsToShopButtonShown);
        box.OnClickToShopButton();
        game.RunUntil(() => shop.State == UIHomeMenuShop.EState.Show && shop.BaseState == UIHomeMenuBase.EBaseState.Show && !box.Owner.ActiveSelf, "the shop again");
        shop.OnClickCloseButton();
        game.RunUntil(() => !shop.Owner.ActiveSelf, "the shop to close");
        Assert.Equal(before.dispMode, bar.CurrentDispStatusInfo.dispMode);
        Assert.Equal(before.order, bar.CurrentDispStatusInfo.order);

        top.OnClickItemButton();
        game.RunUntil(() => box.BaseState == UIHomeMenuBase.EBaseState.Show, "the item box from the bar");
        Assert.False(box.IsToShopButtonShown);
        box.OnClickCloseButton();
        game.RunUntil(() => !box.Owner.ActiveSelf, "the item box to close");

        top.OnClickBookButton();
        var library = (UIHomeMenuLibrary)top.HomeMenuLibraryClass!;
        game.RunUntil(() => library.BaseState == UIHomeMenuBase.EBaseState.Show, "the book menu");
        Assert.Equal(UIHomeMenuLibrary.EState.ShowMenu, library.State);
        library.OnClickMonsterButton();
        var grid = library.MonsterWindowClass!;
        game.RunUntil(() => grid.State == UILMWindow.EState.Show, "the monster grid");
        Assert.Equal(ConfigData.ImplimentsMonsterIDMax, grid.Cells.Count);
        // The first close dismisses only the grid: the library is back in ShowMenu at once, while
        // the grid still needs frames to slide out. The second close then shuts the library
        // itself.
        library.OnClickCloseButton();
        Assert.Equal(UIHomeMenuLibrary.EState.ShowMenu, library.State);
        game.RunUntil(() => !grid.IsAlive, "the grid to slide out");
        library.OnClickCloseButton();
        game.RunUntil(() => !library.Owner.ActiveSelf, "the book menu to close");
    }

    /// <summary>
    /// Equips the sword through a reported run rather than the item box, then compares the bar with
    /// the master data rows.
    /// </summary>
    [Fact]
    public async Task The_item_box_shows_the_attack_and_defence_of_the_player_with_the_equipped_sword_on_the_bar()
    {
        const int WoodenSword = 2;
        await using var game = await OutgameServerHost.StartAsync("EN");
        game.Data.LocalUserData.m_agreement = ConfigData.AgreementVer;
        game.LogIn();
        // a cleared run that reports a wooden sword in the sword hand: the server keeps the box as reported
        var net = NetManager.Instance!;
        game.Request(() => net.StageStart(1));
        var run = game.Data.IngamePlayData;
        run.InitStageStart(1, net.UserData.stage_code);
        var box = game.Data.UserData.m_itemBoxInfo.m_itemList;
        // Clears the sword hand first, so the sword added next is the only one this player has
        // equipped there.
        box.RemoveAll(i => i.m_equip == EPlayer.MTG && ItemData.GetItemInfoNew(i.m_itemID)?.Category == EItemCategory.SWORD);
        // Serial 900, endurance 30, no crack (-1) and plus 0, already equipped by MTG.
        box.Add(new ItemData.UserItemData(WoodenSword, 900, true, -1, EPlayer.MTG, 30, -1, 0, false, false, null));
        run.m_isClear = true;
        run.m_hp = 5;
        game.Request(() => net.StageEnd());
        run.Reset();
        game.Title!.OnClickPlay();
        var home = game.WaitHome();

        var sword = ItemData.GetItemInfoNew(WoodenSword)!;
        var row = PlayerData.GetPlayerInfo(EPlayer.MTG)!;
        var player = Game.Battle.PlayerManager.Instance!.PlayerClass!;
        Assert.Equal(WoodenSword, player.GetEquipmentSwd()?.ID);
        home.UIHomeMenuTopClass!.OnClickItemButton();
        var menu = (UIHomeMenuItem)home.UIHomeMenuTopClass.HomeMenuItemClass!;
        game.RunUntil(() => menu.BaseState == UIHomeMenuBase.EBaseState.Show, "the item box");
        var bar = UIUserStatusManager.Instance!;
        // the bar's attack is the player's own plus the sword's, written each frame while the box is shown
        int atk = (int)(row.Atk + sword.Atk);
        // The cast above drops a fraction from the sum, not from each part: 1.5 and 2.5 would give
        // 4, not 3.
        Assert.Equal(atk, bar.PlayerParams.atk);
        Assert.Equal(row.Def, bar.PlayerParams.def);
        var shown = Game.Outgame.OutgameLayout.DeviceLanguageText(bar.m_uiUserStatusAtkClass!.m_powerTexts)!.Text;
        Assert.Equal(atk.ToString(System.Globalization.CultureInfo.InvariantCulture), shown);
    }
}
