using Engine.Ads;
using Game.App;
using Game.Data;
using Game.Data.Net;
using Game.Outgame;

namespace Game.Tests.Outgame;

/// <summary>The top menu's item box, shop and book windows in the home the title leads to, against the local server.</summary>
public sealed class HomeItemMenusTests : IDisposable
{
    public HomeItemMenusTests() => AdService.Settings = new AdSettings { LoadLatency = 0.1f, RewardSeconds = 0.5f };

    public void Dispose() => AdService.Reset();

    /// <summary>A player who has cleared the shop's stage, at the idle home with the login bonus taken.</summary>
    private static UIHomeMenuTop HomeWithShop(OutgameServerHost game)
    {
        game.Data.LocalUserData.m_agreement = ConfigData.AgreementVer;
        game.LogIn();
        game.GrantDiamonds(500);
        for (int s = 1; s <= ConfigData.UnlockShopStageID; s++)
        {
            if (game.Data.UserData.m_ticket == 0) game.Request(() => NetManager.Instance!.Eexchangetickets());
            game.ClearStage(s);
        }
        game.Title!.OnClickPlay();
        var home = game.WaitHome();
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

    [Fact]
    public async Task The_uncovered_menu_bar_opens_the_shop_which_leads_to_selling_and_back_and_the_book_menu()
    {
        await using var game = await OutgameServerHost.StartAsync("EN");
        var top = HomeWithShop(game);
        Assert.False(top.IsShopCovered);
        Assert.False(top.IsBookCovered);
        var bar = UIUserStatusManager.Instance!;
        var before = bar.CurrentDispStatusInfo;

        top.OnClickShopButton();
        var shop = (UIHomeMenuShop)top.HomeMenuShopClass!;
        game.RunUntil(() => shop.State == UIHomeMenuShop.EState.Show && shop.BaseState == UIHomeMenuBase.EBaseState.Show, "the shop");
        Assert.Equal(ShopItemManager.ShopItemSlotMax, shop.Cells.Count);
        Assert.Equal(UIUserStatusManager.EDispMode.Menu, bar.CurrentDispStatusInfo.dispMode);

        shop.OnClickCellButton();
        var box = (UIHomeMenuItem)top.HomeMenuItemClass!;
        game.RunUntil(() => box.BaseState == UIHomeMenuBase.EBaseState.Show && !shop.Owner.ActiveSelf, "the item box");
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
        library.OnClickCloseButton();
        Assert.Equal(UIHomeMenuLibrary.EState.ShowMenu, library.State);
        game.RunUntil(() => !grid.IsAlive, "the grid to slide out");
        library.OnClickCloseButton();
        game.RunUntil(() => !library.Owner.ActiveSelf, "the book menu to close");
    }
}
