/*
 * Drives the monster and item books through their windows while a game server answers the
 * requests. A test typically plays a run to earn kills or items, opens a window, steps frames
 * until it reaches a given state, and compares the user's diamonds, star flags and badges before
 * and after. Opening a detail claims the stars that are earned but unclaimed, and each claim
 * brings a diamond notice that must be closed before the detail can be. Order matters throughout:
 * runs, registrations and hand-set flags come before the window that reads them.
 */
using Engine.Device;
using Engine.SceneGraph;
using Game.App;
using Game.Data;
using Game.Outgame;

namespace Game.Tests.Outgame;

/// <summary>The book menu, the monster and item books' star claims and the take-out, against the real game server.</summary>
public sealed class BookServerTests : IAsyncLifetime
{
    private const int WoodenSword = 2;
    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits before the test body, so the null is not seen
    /// by a test.
    /// </summary>
    private HomeShopHost m_host = null!;

    public async Task InitializeAsync() => m_host = await HomeShopHost.StartAsync();

    public async Task DisposeAsync() => await m_host.DisposeAsync();

    /// <summary>
    /// Returns only once the menu has reached Show, so callers can press its buttons at once.
    /// </summary>
    private UIHomeMenuLibrary OpenMenu()
    {
        var menu = Templates.Get(UIHomeMenuTop.HomeMenuLibraryPrefabPath)!.Instantiate(null).GetComponent<UIHomeMenuLibrary>()!;
        menu.Open();
        m_host.RunUntil(() => menu.BaseState == UIHomeMenuBase.EBaseState.Show, "the book menu");
        return menu;
    }

    /// <summary>Steps until the detail shows its close button, closing each diamond notice as the player would; returns how many came.</summary>
    private int UntilShown(Func<bool> shown)
    {
        int notices = 0;
        // The condition does work of its own on each poll: it closes a notice, then asks whether
        // the detail is ready. Only a notice in Show is clicked, so one still sliding is left
        // alone, and the count relies on a clicked notice leaving Show before the next poll.
        m_host.RunUntil(() =>
        {
            var notice = Objects.FindFirst<UIMessageDialogDiamond>();
            if (notice is { State: UISlideDialog.EState.Show })
            {
                notice.OnClickCloseButton();
                notices++;
            }
            return shown();
        }, "the detail's close button", 30);
        return notices;
    }

    [Fact]
    public void The_monster_detail_claims_each_earned_star_once_in_order_and_the_badges_follow()
    {
        // ten kills earn the first two stars
        m_host.Run(Array.Empty<ItemData.UserItemData>(), 0, Enumerable.Repeat(EMonster.MO_002_KAT_001, 10).ToArray());
        var entry = UILMViewWindow.Entry(EMonster.MO_002_KAT_001)!;
        // A flag is 0 while the star is unearned, 1 when it is earned but unclaimed, and 2 after
        // the claim. Ten kills therefore leave two claims waiting and the third star out of reach.
        Assert.Equal((1, 1, 0), (entry.star_1_flag, entry.star_2_flag, entry.star_3_flag));
        var menu = OpenMenu();
        Assert.True(menu.IsMonsterBadgeShown);
        Assert.False(menu.IsItemBadgeShown);

        menu.OnClickMonsterButton();
        var grid = menu.MonsterWindowClass!;
        m_host.RunUntil(() => grid.State == UILMWindow.EState.Show, "the monster grid");
        // The grid has a cell for each implemented monster, met or not; the unmet ones show a
        // question mark.
        Assert.Equal(ConfigData.ImplimentsMonsterIDMax, grid.Cells.Count);
        var cell = grid.Cells.Single(c => c.MonsterID == EMonster.MO_002_KAT_001);
        Assert.True(cell.IsRewardBadgeShown);
        Assert.True(cell.IsPictureShown);
        var locked = grid.Cells.First(c => !c.IsUnlock);
        Assert.True(locked.IsQuestionShown);
        Assert.False(locked.IsRewardBadgeShown);
        // Tapping a locked cell must open nothing, which the null window below confirms.
        locked.OnClickMonsterIcon();
        Assert.Null(grid.ViewWindowClass);

        // Read before the detail opens, because opening it starts the claims.
        int diamonds = m_host.User.Diamond;
        cell.OnClickMonsterIcon();
        var detail = grid.ViewWindowClass!;
        Assert.NotNull(detail.MonsterObject);
        // a second tap under the open detail makes no second one
        cell.OnClickMonsterIcon();
        Assert.Single(Objects.FindAll<UILMViewWindow>());
        int notices = UntilShown(() => detail.IsCloseButtonShown);

        Assert.Equal(2, notices);
        // Both rewards arrive in one opening, one notice for each star.
        Assert.Equal(diamonds + ConfigData.GetLibraryMonsterStarRewardDiamondNum(0) + ConfigData.GetLibraryMonsterStarRewardDiamondNum(1), m_host.User.Diamond);
        Assert.True(detail.IsStarShown(0) && detail.IsStarShown(1) && !detail.IsStarShown(2));
        Assert.Equal(UILMViewWindow.KillNum(10), detail.KillNumText);
        detail.OnClickCloseButton();
        // The grid gets one frame after the close before its badge and stars are read.
        m_host.Frames(1);
        Assert.False(cell.IsRewardBadgeShown);
        Assert.True(cell.IsStarShown(0) && cell.IsStarShown(1));

        cell.OnClickMonsterIcon();
        var again = grid.ViewWindowClass!;
        // With both flags already claimed, the second opening sends no request and is in Show at
        // once, without any waiting.
        Assert.False(m_host.Net.IsLoading);
        Assert.Equal(UILMViewWindow.EState.Show, again.State);
        Assert.Equal(0, UntilShown(() => again.IsCloseButtonShown));
        // The two star rewards add up to 4, and the second opening must add nothing to them.
        Assert.Equal(diamonds + 4, m_host.User.Diamond);
        again.OnClickCloseButton();

        menu.OnClickCloseButton();
        // Closing from the grid leads back to the menu and does not close the book; the monster
        // badge is gone because no claim is left.
        Assert.Equal(UIHomeMenuLibrary.EState.ShowMenu, menu.State);
        Assert.False(menu.IsMonsterBadgeShown);
    }

    /// <summary>
    /// The cases lie on both sides of the known flags 0 to 2, so neither a too large nor a negative
    /// value may be taken for an earned star.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(-3)]
    public void A_star_flag_the_book_does_not_know_reads_as_no_reward_with_a_warning_and_the_detail_can_close(int flag)
    {
        m_host.Run(Array.Empty<ItemData.UserItemData>(), 0, EMonster.MO_001_SSW_001);
        var entry = UILMViewWindow.Entry(EMonster.MO_001_SSW_001)!;
        // Star 1 is marked as claimed, which leaves the unknown flag of star 2 as the one under
        // test.
        entry.star_1_flag = 2;
        entry.star_2_flag = flag;
        // Cleared just before the opening, so a warning found below was raised by this detail and
        // not by the run.
        Diagnostics.Clear();
        var detail = UILMViewWindow.RegisterTemplate().Instantiate(null).GetComponent<UILMViewWindow>()!;
        detail.Open(EMonster.MO_001_SSW_001, null);

        Assert.Equal(UILMViewWindow.EState.Show, detail.State);
        Assert.True(detail.IsCloseButtonShown);
        Assert.False(m_host.Net.IsLoading);
        Assert.True(detail.IsStarShown(0));
        Assert.False(detail.IsStarShown(1));
        Assert.Contains(Diagnostics.Snapshot(), e => e.Level == DiagnosticLevel.Warning && e.Source == "Book");
    }

    [Fact]
    public void Dragging_over_a_detail_turns_the_book_camera_sideways_and_tilts_it_up_and_down()
    {
        // The camera manager has to exist before Open, which switches it to the book camera; the
        // angle and yaw read afterwards are the starting values for both drags.
        var cameras = new SceneObject("CameraManager").AddComponent<Game.IngameUI.CameraManager>();
        m_host.Run(Array.Empty<ItemData.UserItemData>(), 0, EMonster.MO_001_SSW_001);
        var entry = UILMViewWindow.Entry(EMonster.MO_001_SSW_001)!;
        // With the star already claimed no request or notice comes up, and the drags can start
        // straight away.
        entry.star_1_flag = 2;
        var detail = UILMViewWindow.RegisterTemplate().Instantiate(null).GetComponent<UILMViewWindow>()!;
        detail.Open(EMonster.MO_001_SSW_001, null);
        Assert.Equal(Game.IngameUI.CameraManager.ECameraType.HomeBook, cameras.CameraType);
        float angle = cameras.Angle;
        var yaw = cameras.GetRootCameraRotate();

        // The press, each of the eight moves and the release get a frame of their own, so the
        // input sees a continuous drag and not one jump. A step of 12 from x 200 ends at 296.
        void Drag(System.Numerics.Vector2 from, System.Numerics.Vector2 step)
        {
            var at = from;
            m_host.Host.Input.SetPointer(true, at);
            m_host.Host.Step();
            for (int i = 0; i < 8; i++)
            {
                at += step;
                m_host.Host.Input.SetPointer(true, at);
                m_host.Host.Step();
            }
            m_host.Host.Input.SetPointer(false, at);
            m_host.Host.Step();
        }

        Drag(new System.Numerics.Vector2(200f, 400f), new System.Numerics.Vector2(12f, 0f));
        Assert.NotEqual(yaw, cameras.GetRootCameraRotate());
        // A purely sideways drag must leave the tilt alone, compared to three decimals.
        Assert.Equal(angle, cameras.Angle, 3);
        // The vertical drag covers 32 in all, from y 300 to 332, and has to change the tilt.
        Drag(new System.Numerics.Vector2(300f, 300f), new System.Numerics.Vector2(0f, 4f));
        Assert.NotEqual(angle, cameras.Angle);
    }

    /// <summary>
    /// The count is capped before it is formatted: 12345 becomes 9,999, while 1234 only gains its
    /// separator. Contains leaves room for other text around the number.
    /// </summary>
    [Theory]
    [InlineData(12345, "9,999")]
    [InlineData(0, "0")]
    [InlineData(1234, "1,234")]
    public void The_kill_count_is_capped_at_9999(int killed, string shown) =>
        Assert.Contains(shown, UILMViewWindow.KillNum(killed), StringComparison.Ordinal);

    [Fact]
    public void The_item_book_claims_the_registration_star_once_and_a_take_out_puts_a_copy_in_the_box_for_diamonds()
    {
        var sword = m_host.Owned(WoodenSword, 30, 5, 5);
        m_host.Run(new[] { sword });
        // Registers the sword and then fetches the item book again, both before the menu opens, so
        // that the badge has the new star to show.
        m_host.Request(n => n.RegLibraryItems(sword.m_serialNo));
        m_host.Request(n => n.GetLibraryItems());
        var menu = OpenMenu();
        Assert.True(menu.IsItemBadgeShown);
        menu.OnClickItemButton();
        var grid = menu.ItemWindowClass!;
        m_host.RunUntil(() => grid.State == UILIWindow.EState.Show, "the item grid");
        // As with the monsters, every item of the book gets a cell, whether unlocked or not.
        Assert.Equal(LibraryItemData.GetLibraryItemInfos().Count, grid.Cells.Count);
        var cell = grid.Cells.Single(c => c.ItemID == WoodenSword);
        Assert.True(cell.IsUnlock);
        Assert.NotNull(cell.PictureSprite);
        // the umbrella and the bag are known without registration
        Assert.True(grid.Cells.Single(c => c.ItemID == ItemData.UmbrellaItemID).IsUnlock);

        int diamonds = m_host.User.Diamond;
        cell.OnClickItemIcon();
        var detail = grid.ViewWindowClass!;
        // One registration earns one star, hence a single notice, and the flag below moves to 2.
        Assert.Equal(1, UntilShown(() => detail.IsCloseButtonShown));
        Assert.Equal(diamonds + ConfigData.GetLibraryItemStarRewardDiamondNum(0), m_host.User.Diamond);
        Assert.Equal(2, m_host.Data.UserLibraryItemData.LibraryItems[WoodenSword].star_1_flag);
        Assert.True(detail.IsTakeoutButtonShown);
        Assert.Equal(UILIViewWindow.RegNum(1), detail.RegNumText);

        // one diamond short: the diamond shop opens and nothing is sent
        int price = ConfigData.ServerConfigs!.LIBRARY_ITEM_TAKEOUT_DIAMOND;
        // Brings the balance to exactly one below the price, whatever it was: with a price of 5
        // and 3 diamonds it would grant 1 and reach 4.
        m_host.GrantDiamonds(price - 1 - m_host.User.Diamond);
        detail.OnClickTakeoutButton();
        m_host.Dialog.OnClickButton(UIMessageDialog.EButtonType.Yes);
        // The refusal puts the detail back in Show, so the same window can be used for the second
        // attempt.
        m_host.RunUntil(() => detail.State == UILIViewWindow.EState.Show, "the refusal");
        Assert.NotNull(Objects.FindFirst<UIDiamondShop>());

        // This last diamond makes the balance equal to the price, so the take-out must succeed and
        // leave 0.
        m_host.GrantDiamonds(1);
        // The counter holds the serial number that the next item will get. It is read before the
        // request, so the copy can be looked up by it and the counter must then stand one higher.
        int serial = m_host.Data.LocalUserData.m_itemSerialNoCount;
        detail.OnClickTakeoutButton();
        Assert.Equal(UIMessageDialog.EMessageType.LibraryItemReturn, m_host.Dialog.MessageType);
        m_host.Dialog.OnClickButton(UIMessageDialog.EButtonType.Yes);
        // The detail going away is the sign of success; a refused take-out would have kept it
        // open.
        m_host.RunUntil(() => !detail.IsAlive, "the take-out");

        Assert.Equal(0, m_host.User.Diamond);
        var copy = m_host.User.m_itemBoxInfo.GetItemBoxUserItemData(serial);
        Assert.NotNull(copy);
        Assert.Equal(WoodenSword, copy!.m_itemID);
        Assert.Equal(serial + 1, m_host.Data.LocalUserData.m_itemSerialNoCount);
        Assert.Equal(UILIWindow.EState.ItemReturnEffect, grid.State);
    }

    [Fact]
    public void A_take_out_into_a_full_box_is_refused_before_any_request()
    {
        // Fills the box up to the user's own limit, starting with the sword that is registered
        // below.
        var box = new List<ItemData.UserItemData> { m_host.Owned(WoodenSword, 30, 5, 5) };
        while (box.Count < m_host.User.m_itemBoxNum) box.Add(m_host.Owned(WoodenSword, 30, 5));
        m_host.Run(box);
        m_host.Request(n => n.RegLibraryItems(box[0].m_serialNo));
        m_host.Request(n => n.GetLibraryItems());
        m_host.GrantDiamonds(50);
        var detail = UILIViewWindow.RegisterTemplate().Instantiate(null).GetComponent<UILIViewWindow>()!;
        detail.Open(WoodenSword, null);
        // The number of notices is not needed here, but the star claim has to finish before the
        // take-out button is pressed.
        UntilShown(() => detail.IsCloseButtonShown);
        // the box fills up again after the registration made room (the check is the client's, before the request)
        m_host.User.m_itemBoxInfo.m_itemList.Add(m_host.Owned(WoodenSword, 30, 5));
        // Read after the star claim, so its reward cannot hide a price being taken.
        int diamonds = m_host.User.Diamond;

        detail.OnClickTakeoutButton();
        m_host.Dialog.OnClickButton(UIMessageDialog.EButtonType.Yes);
        // Two frames are enough for a request to show up as loading; none may, and the balance
        // must not have moved.
        m_host.Frames(2);

        Assert.Equal(UIMessageDialog.EMessageType.ItemBuyFailedItemMax, m_host.Dialog.MessageType);
        Assert.False(m_host.Net.IsLoading);
        Assert.Equal(UILIViewWindow.EState.Show, detail.State);
        Assert.Equal(diamonds, m_host.User.Diamond);
    }

    [Fact]
    public void The_grids_follow_the_book_order_and_the_item_detail_shows_only_the_parts_an_item_has()
    {
        var order = UILMWindow.BookOrder();
        Assert.Equal(ConfigData.ImplimentsMonsterIDMax, order.Count);
        var numbers = order.Select(id => MonsterData.GetMonsterInfo(id)!.m_no).ToList();
        // Sorting the numbers again must change nothing, which proves that they already ascend by
        // m_no.
        Assert.Equal(numbers.Order(), numbers);
        // OrderBy is stable, so items with equal sort keys are expected in the order of the table.
        Assert.Equal(LibraryItemData.GetLibraryItemInfos().OrderBy(r => r.m_sortKey).Select(r => r.m_itemID), UILIWindow.BookOrder());

        var potLid = ItemData.GetItemInfoNew(1002)!;
        // The double space is what tells the two items apart: the pot lid's text has none yet is
        // not empty, while the sword's text ends in one.
        string defOnly = UILIViewWindow.BasePower(potLid);
        Assert.DoesNotContain("  ", defOnly, StringComparison.Ordinal);
        Assert.NotEmpty(defOnly);
        Assert.EndsWith("  ", UILIViewWindow.BasePower(ItemData.GetItemInfoNew(WoodenSword)!), StringComparison.Ordinal);
        // The registration count has the same ceiling as the kill count: 12000 reads 9,999.
        Assert.Contains("9,999", UILIViewWindow.RegNum(12000), StringComparison.Ordinal);
    }
}
