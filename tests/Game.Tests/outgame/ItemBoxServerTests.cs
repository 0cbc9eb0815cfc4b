/*
 * Drives the item box windows against a running game server, with a host started for each test. A
 * test seeds the user's box with chosen items through Run, opens the window, presses its buttons
 * by calling their handlers, and lets RunUntil advance the game until the reply has been handled.
 * Results are then read back from the user state and not only from the window. Copies are told
 * apart by serial number, since several of them share an item ID.
 */
using Engine.SceneGraph;
using Game.App;
using Game.Data;
using Game.IngameUI;
using Game.Outgame;

namespace Game.Tests.Outgame;

/// <summary>The item box's repair-all, synthesis and the item register window against the real game server.</summary>
public sealed class ItemBoxServerTests : IAsyncLifetime
{
    private const int WoodenSword = 2;
    private const int IronSword = 5;
    private const int PotLid = 1002;
    /// <summary>
    /// Null until InitializeAsync has run; xUnit awaits that before the test body and DisposeAsync
    /// after it.
    /// </summary>
    private HomeShopHost m_host = null!;

    public async Task InitializeAsync() => m_host = await HomeShopHost.StartAsync();

    public async Task DisposeAsync() => await m_host.DisposeAsync();

    /// <summary>
    /// Call this once the box has been seeded. It returns only when the opening has reached Show,
    /// so callers can press buttons at once.
    /// </summary>
    private UIHomeMenuItem OpenItemBox()
    {
        var box = Templates.Get(UIHomeMenuTop.HomeMenuItemPrefabPath)!.Instantiate(null).GetComponent<UIHomeMenuItem>()!;
        box.Open();
        m_host.RunUntil(() => box.BaseState == UIHomeMenuBase.EBaseState.Show, "the item box");
        return box;
    }

    /// <summary>
    /// Looks up by serial number because the item ID is ambiguous here; First throws when the bag
    /// holds no such copy.
    /// </summary>
    private UIItemIcon IconOf(UIItemMenu bag, int serial) => bag.ItemSlotItemIcons.First(i => i.ItemInfo!.SerialNo == serial);

    [Fact]
    public void Repair_all_totals_every_worn_item_opens_the_gold_shop_when_short_and_otherwise_repairs_them_all_in_one_go()
    {
        // The second argument of Owned is the endurance: 0 is broken, 3 is worn, and a wooden
        // sword at 30 needs no repair. The sound copy shares its ID with the broken one, so the
        // selection can't be passing on item ID alone.
        var broken = m_host.Owned(WoodenSword, 0, 5);
        var cracked = m_host.Owned(IronSword, 3, 5);
        var brokenLid = m_host.Owned(PotLid, 0, 5);
        var sound = m_host.Owned(WoodenSword, 30, 5);
        m_host.Run(new[] { broken, cracked, brokenLid, sound });
        var window = OpenItemBox();
        var bag = window.ItemMenuClass!;
        var (icons, total) = UIHomeMenuItem.RefreshTargets(bag.ItemSlotItemIcons);
        // Both sides are sorted because only the set of items matters, not the order of the icons
        // in the bag.
        Assert.Equal(new[] { broken.m_serialNo, cracked.m_serialNo, brokenLid.m_serialNo }.Order(), icons.Select(i => i.ItemInfo!.SerialNo).Order());
        Assert.Equal(icons.Sum(i => i.ItemInfo!.RepairPrice), total);
        // A precondition of the next step: with enough gold, Yes would start the repairs and not
        // open the gold shop.
        Assert.True(m_host.User.m_gold < total, "a new account cannot pay for the repairs");

        window.OnClickAllRefreshButton();
        Assert.Equal(UIMessageDialog.EMessageType.ItemAllRefresh, m_host.Dialog.MessageType);
        m_host.Dialog.OnClickButton(UIMessageDialog.EButtonType.Yes);
        Assert.NotNull(Objects.FindFirst<UIGoldShop>());
        Assert.False(m_host.Net.IsLoading);
        // Running short of gold leaves the window in Show, so the same button can be pressed again
        // once the gold is there.
        Assert.Equal(UIHomeMenuItem.EState.Show, window.State);

        m_host.GrantDiamonds(50);
        m_host.Request(n => n.ExchangeGolds(50));
        // Read after the exchange, so the later difference is the cost of the repairs alone.
        int gold = m_host.User.m_gold;
        window.OnClickAllRefreshButton();
        m_host.Dialog.OnClickButton(UIMessageDialog.EButtonType.Yes);
        Assert.Equal(UIHomeMenuItem.EState.ItemAllRefresh, window.State);
        // While the repairs are under way the window ignores its other buttons. This has to be
        // tried before RunUntil, which takes the window back to Show.
        window.OnClickLookButton();
        Assert.Null(window.PlayerViewWindowClass);
        m_host.RunUntil(() => window.State == UIHomeMenuItem.EState.Show, "the repairs");

        Assert.Equal(gold - total, m_host.User.m_gold);
        // The records are fetched again by serial and priced anew, since the item infos held by
        // the icons were made before the repairs. A repair price of 0 means nothing is left to
        // restore.
        Assert.All(new[] { broken, cracked, brokenLid }, r =>
            Assert.Equal(0, ItemData.GetItemInfoUser(m_host.User.m_itemBoxInfo.GetItemBoxUserItemData(r.m_serialNo)!).RepairPrice));

        window.OnClickAllRefreshButton();
        // With nothing worn the button leads to a different dialog and sends no request.
        Assert.Equal(UIMessageDialog.EMessageType.ItemAllRefreshNone, m_host.Dialog.MessageType);
        Assert.False(m_host.Net.IsLoading);
    }

    /// <summary>
    /// The result is base + material + 1, held to the maximum: 3 + 2 + 1 = 6 becomes 5, while 1 + 2
    /// + 1 = 4 stays under a maximum of 6.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 5, 5)]
    [InlineData(0, 0, 5, 1)]
    [InlineData(4, 4, 5, 5)]
    [InlineData(1, 2, 6, 4)]
    public void The_result_adds_both_plus_values_and_one_capped_at_the_maximum(int basePlus, int materialPlus, int max, int expected) =>
        Assert.Equal(expected, UISynthesisItemMenu.ResultPlus(basePlus, materialPlus, max));

    [Fact]
    public void Synthesis_lists_only_usable_copies_previews_the_result_and_price_and_the_merge_raises_the_base_for_that_price()
    {
        // The fourth argument is the plus value. Of the other copies only the +2 sword may serve
        // as material: one is worn, one is already at +5, and one is another item.
        var baseSword = m_host.Owned(WoodenSword, 30, 5, 3);
        var material = m_host.Owned(WoodenSword, 30, 5, 2);
        var cracked = m_host.Owned(WoodenSword, 3, 5, 0);
        var maxed = m_host.Owned(WoodenSword, 30, 5, 5);
        var other = m_host.Owned(IronSword, 30, 5, 0);
        m_host.Run(new[] { baseSword, material, cracked, maxed, other });
        m_host.GrantDiamonds(50);
        m_host.Request(n => n.ExchangeGolds(50));
        var window = OpenItemBox();
        var bag = window.ItemMenuClass!;
        var menu = UISynthesisItemMenu.RegisterTemplate().Instantiate(null).GetComponent<UISynthesisItemMenu>()!;
        menu.Create(bag, IconOf(bag, baseSword.m_serialNo));
        menu.Open();
        m_host.RunUntil(() => menu.BaseState == UIHomeMenuBase.EBaseState.Show, "the synthesis window");

        Assert.Equal(new[] { material.m_serialNo }, menu.MaterialIcons.Select(i => i.ItemInfo!.SerialNo));
        // Until a material is picked the price is 0 and the button is off, so no merge can be sent
        // without one.
        Assert.Equal("0", menu.PriceText);
        Assert.False(menu.IsSynthesisButtonInteractable);
        Assert.Contains("+3", menu.BaseDetailText, StringComparison.Ordinal);

        var pick = menu.MaterialIcons[0];
        menu.OnClickItemIcon(pick);
        // 3 + 2 + 1 = 6, held to 5.
        Assert.Equal(5, menu.AfterItemIcon!.ItemInfo!.PlusValue);
        Assert.Contains("+5", menu.AfterDetailText, StringComparison.Ordinal);
        var baseItem = IconOf(bag, baseSword.m_serialNo).ItemInfo!;
        // the material can only add one more: it is priced as a +1 copy
        var asPlusOne = ItemData.GetItemInfoNew(WoodenSword)!;
        asPlusOne.PlusValue = 1;
        // BuyPrice minus OrgBuyPrice is the part of the price owed to the plus value. The merge
        // costs that part at +5, less the part the base already has at +3, less the material's
        // part. Going from 3 to 5 takes two steps and the merge itself gives one, so the +2
        // material counts for just one. A negative sum is raised to 0.
        int expected = menu.AfterItemIcon.ItemInfo.BuyPrice - menu.AfterItemIcon.ItemInfo.OrgBuyPrice
            - (baseItem.BuyPrice - baseItem.OrgBuyPrice) - (asPlusOne.BuyPrice - asPlusOne.OrgBuyPrice);
        Assert.Equal(Math.Max(expected, 0), menu.SynthesisPrice);
        Assert.Equal(Engine.UI.UIFormat.Number(menu.SynthesisPrice), menu.PriceText);
        Assert.True(menu.IsSynthesisButtonInteractable);

        // A second tap on the chosen icon takes the choice back, and the preview, the price and
        // the button return to their empty state.
        menu.OnClickItemIcon(pick);
        Assert.Null(menu.AfterItemIcon);
        Assert.Equal("0", menu.PriceText);
        Assert.False(menu.IsSynthesisButtonInteractable);

        menu.OnClickItemIcon(pick);
        int gold = m_host.User.m_gold;
        // Gold and price are noted before the button is pressed, because the merge changes the
        // gold and closes the window.
        int price = menu.SynthesisPrice;
        menu.OnClickSynthesisButton();
        m_host.RunUntil(() => menu.State == UISynthesisItemMenu.EState.Close && !m_host.Net.IsLoading, "the merge");

        Assert.Equal(gold - price, m_host.User.m_gold);
        // The base keeps its serial number and gains the plus value, while the material's record
        // leaves the box.
        Assert.Equal(5, m_host.User.m_itemBoxInfo.GetItemBoxUserItemData(baseSword.m_serialNo)!.m_plus);
        Assert.Null(m_host.User.m_itemBoxInfo.GetItemBoxUserItemData(material.m_serialNo));
    }

    [Fact]
    public void Registering_shows_the_bonus_and_count_takes_the_item_out_of_the_box_and_counts_it_in_the_book()
    {
        var sword = m_host.Owned(WoodenSword, 30, 5, 5);
        m_host.Run(new[] { sword });
        var window = OpenItemBox();
        var bag = window.ItemMenuClass!;
        var register = UIItemRegisterWindow.RegisterTemplate().Instantiate(null).GetComponent<UIItemRegisterWindow>()!;
        register.Create(bag, IconOf(bag, sword.m_serialNo));
        // This window is in Show straight after Create, with no Open call or waiting.
        Assert.Equal(UIItemRegisterWindow.EState.Show, register.State);
        Assert.Contains(TextData.IncColorTagPrefix, register.PowerText, StringComparison.Ordinal);
        Assert.Equal(UIItemRegisterWindow.RegisterNum(0), register.RegisterNumText);

        register.OnClickRegisterButton();
        // The window destroys itself when the registration is done, so its end of life is the
        // signal to wait for.
        m_host.RunUntil(() => !register.IsAlive, "the registration");

        Assert.Null(m_host.User.m_itemBoxInfo.GetItemBoxUserItemData(sword.m_serialNo));
        // The book is keyed by item ID and not by serial number, because the copy itself no longer
        // exists.
        var entry = m_host.Data.UserLibraryItemData.LibraryItems[WoodenSword];
        Assert.Equal(1, entry.registered);
        Assert.Equal(1, entry.star_1_flag);
    }

    /// <summary>
    /// 12000 shows that a large count is printed whole. The check is for a part of the text, which
    /// may hold more than the number.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(12000, "12,000")]
    public void The_register_count_is_shown_with_separators_and_no_cap(int registered, string shown) =>
        Assert.Contains(shown, UIItemRegisterWindow.RegisterNum(registered), StringComparison.Ordinal);
}
