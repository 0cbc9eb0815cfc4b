/*
 * Checks the item window: which buttons it offers, what a press does to the player's turn and the
 * bag, and which numbers it previews. ButtonsFor, PreviewTotals and PowerText are called directly
 * with items built by Item and Make. The other tests go through a real bag: Own adds a record,
 * UpdateItemSlot refreshes the slots so that IconOf can find its icon, one of the Open methods
 * shows the window, and OnClickButtons presses a button by its number. Results are then read from
 * the window, the bag and the player.
 */
using Engine.SceneGraph;
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.IngameUI;
using Game.Outgame;
using static Game.IngameUI.UIItemWindow;

namespace Game.Tests.IngameUI;

public sealed class ItemWindowTests
{
    /// <summary>
    /// These are ids of the master table. They must exist there, since Item uses the lookup result
    /// without a null check.
    /// </summary>
    private const int WoodenSword = 2, IronSword = 5, PotLid = 1002, Clothes = 2001, WoodenArrows = 3001;
    private const int RiceBall = 4001, Gold = 5001, SootCard = 6001;

    /// <summary>
    /// The defaults describe a whole sword in bag slot 1: endurance 20 is well above the crack
    /// limit of 5. Slot 0 stands for the item at the player's feet, and -1 for endurance and crack
    /// is used for items that do not wear. The master record is cloned, so tests may overwrite its
    /// attack and defence.
    /// </summary>
    private static ItemData.ItemInfo Item(int id, int endurance = 20, int crack = 5, int plus = 0, int slot = 1, bool equipped = false)
    {
        var master = ItemData.GetMasterItemData(id)!.Clone();
        return new ItemData.ItemInfo(master, new ItemData.UserItemData(id, 10, true, slot, equipped ? EPlayer.MTG : EPlayer.Invalid,
            endurance, crack, plus, false, false, null));
    }

    /// <summary>
    /// The table rows carry these names instead of finished items, because xUnit reads the rows
    /// before a test body has made its fixture. Make turns the name into an item once the fixture
    /// exists.
    /// </summary>
    public enum EItem { Sword, BrokenSword, CrackedSword, WornSword, MaxedSword, FootSword, Food, FootFood, Money, Card, Arrows }

    /// <summary>
    /// A state is expressed through numbers alone: endurance 0 is broken, 4 under a crack limit of
    /// 5 is cracked, and plus 5 is the wooden sword's maximum. The last arm catches whatever has no
    /// arm of its own, so a new EItem member needs one or it silently becomes arrows.
    /// </summary>
    private static ItemData.ItemInfo Make(EItem kind) => kind switch
    {
        EItem.Sword => Item(WoodenSword),
        EItem.BrokenSword => Item(WoodenSword, endurance: 0),
        EItem.CrackedSword => Item(WoodenSword, endurance: 4, crack: 5),
        EItem.WornSword => Item(WoodenSword, equipped: true),
        EItem.MaxedSword => Item(WoodenSword, plus: 5),
        EItem.FootSword => Item(WoodenSword, slot: 0),
        EItem.Food => Item(RiceBall, endurance: -1, crack: -1),
        EItem.FootFood => Item(RiceBall, endurance: -1, crack: -1, slot: 0),
        EItem.Money => Item(Gold, endurance: -1, crack: -1),
        EItem.Card => Item(SootCard, endurance: -1, crack: -1),
        _ => Item(WoodenArrows, endurance: 10, crack: -1),
    };

    /// <summary>
    /// The order of the buttons in a row counts, because the arrays are compared element by
    /// element. In the dungeon a taken cell removes Put for a bag item, and a full bag turns Pickup
    /// into Exchange for a foot item. At home, with a material owned, the sword's state picks the
    /// last button: Synthesis when whole, Maintenance when cracked, Repair when broken and Register
    /// at the plus maximum.
    /// </summary>
    public static IEnumerable<object[]> ButtonTable => new[]
    {
        // mode, item, item on the cell, bag full, a synthesis material owned, buttons
        Row(EMode.Ingame, EItem.Sword, false, false, false, EButtonType.Equip, EButtonType.Throw, EButtonType.Put),
        Row(EMode.Ingame, EItem.WornSword, false, false, false, EButtonType.Detach, EButtonType.Throw, EButtonType.Put),
        Row(EMode.Ingame, EItem.BrokenSword, false, false, false, EButtonType.Throw, EButtonType.Put),
        Row(EMode.Ingame, EItem.BrokenSword, true, false, false, EButtonType.Throw),
        Row(EMode.Ingame, EItem.FootSword, false, false, false, EButtonType.Throw, EButtonType.Pickup),
        Row(EMode.Ingame, EItem.FootSword, false, true, false, EButtonType.Throw, EButtonType.Exchange),
        Row(EMode.Ingame, EItem.Food, false, false, false, EButtonType.Eat, EButtonType.Throw, EButtonType.Put),
        Row(EMode.Ingame, EItem.FootFood, true, false, false, EButtonType.Eat, EButtonType.Throw, EButtonType.Pickup),
        Row(EMode.Ingame, EItem.Money, false, false, false, EButtonType.Use, EButtonType.Throw, EButtonType.Put),
        Row(EMode.Ingame, EItem.Card, true, false, false, EButtonType.Use, EButtonType.Throw),
        Row(EMode.Ingame, EItem.Arrows, false, false, false, EButtonType.Equip, EButtonType.Throw, EButtonType.Put),
        Row(EMode.IngameTreasure, EItem.Sword, false, false, false, EButtonType.Exchange),
        Row(EMode.Home, EItem.Sword, false, false, false, EButtonType.Equip, EButtonType.Sell),
        Row(EMode.Home, EItem.Sword, false, false, true, EButtonType.Equip, EButtonType.Sell, EButtonType.Synthesis),
        Row(EMode.Home, EItem.WornSword, false, false, false, EButtonType.Detach, EButtonType.Sell),
        Row(EMode.Home, EItem.CrackedSword, false, false, true, EButtonType.Equip, EButtonType.Sell, EButtonType.Maintenance),
        Row(EMode.Home, EItem.BrokenSword, false, false, true, EButtonType.Sell, EButtonType.Repair),
        Row(EMode.Home, EItem.MaxedSword, false, false, true, EButtonType.Equip, EButtonType.Sell, EButtonType.Register),
        Row(EMode.Home, EItem.Food, false, false, false, EButtonType.Sell),
        Row(EMode.ShopBuy, EItem.Sword, false, false, false, EButtonType.ShopBuy),
        Row(EMode.ShopSell, EItem.Sword, false, false, false, EButtonType.ShopSell),
        Row(EMode.ShopMaintenance, EItem.CrackedSword, false, false, false, EButtonType.ShopMaintenance),
        Row(EMode.ShopRepair, EItem.BrokenSword, false, false, false, EButtonType.ShopRepair),
    };

    /// <summary>
    /// The params array gathers the trailing buttons into one EButtonType[], so each row has
    /// exactly the six values the theory takes.
    /// </summary>
    private static object[] Row(EMode mode, EItem item, bool cellTaken, bool bagFull, bool material, params EButtonType[] buttons) =>
        new object[] { mode, item, cellTaken, bagFull, material, buttons };

    [Theory]
    [MemberData(nameof(ButtonTable))]
    public void Each_mode_shows_the_buttons_its_item_allows(EMode mode, EItem kind, bool cellTaken, bool bagFull, bool material, EButtonType[] expected)
    {
        using var f = new BagFixture();
        Assert.Equal(expected, ButtonsFor(mode, Make(kind), cellTaken, bagFull, material));
    }

    [Fact]
    public void The_open_window_shows_the_buttons_of_the_bag_state_the_player_cell_and_the_box()
    {
        // A box of two slots is filled by the two swords below, which the foot item check further
        // down depends on.
        using var f = new BagFixture(boxSize: 2);
        var sword = f.Own(WoodenSword);
        f.Own(WoodenSword);  // a material for synthesis at home
        f.Bag.UpdateItemSlot();
        var w = f.Bag.ItemWindowClass!;

        // Nothing lies on the player's cell yet, so the sword can be put down.
        w.OpenIngameItem(f.Bag, f.IconOf(sword), null);
        Assert.True(w.IsButtonShown(EButtonType.Put));
        Assert.True(w.m_buttonFrameRoot!.ActiveSelf);
        Assert.False(w.m_shopButtonFrameRoot!.ActiveSelf);

        // The item is placed at the position of the player's grid cell and added to the dungeon's
        // item list, so that the cell counts as taken.
        var lying = Objects.Create("FloorItem").AddComponent<PropItemBase>();
        lying.Transform.Position = Field.Grid2Pos(f.Player.Grid);
        f.Dungeon.ItemClassList.Add(lying);
        // The window is opened again, so the buttons are judged with the cell now taken.
        w.OpenIngameItem(f.Bag, f.IconOf(sword), null);
        Assert.False(w.IsButtonShown(EButtonType.Put));

        f.Bag.AddItemSlotFoot(BagFixture.New(PotLid, 20), false);
        w.OpenIngameItem(f.Bag, f.Bag.FootSlotIcon, null);
        Assert.True(w.IsButtonShown(EButtonType.Exchange)); // two of two slots used
        Assert.False(w.IsButtonShown(EButtonType.Pickup));

        // The second wooden sword is the material that makes Synthesis appear for the first.
        w.OpenHomeItem(f.Bag, f.IconOf(sword), null);
        Assert.True(w.IsButtonShown(EButtonType.Synthesis));
    }

    /// <summary>
    /// Eating and using lead to different turn actions: Eat gives ITEM_USE, while Use gives
    /// CARD_USE.
    /// </summary>
    public static IEnumerable<object[]> DungeonButtons => new[]
    {
        new object[] { EButtonType.Throw, CharacterBase.ETurnAction.ITEM_THROW },
        new object[] { EButtonType.Put, CharacterBase.ETurnAction.ITEM_PUT },
        new object[] { EButtonType.Eat, CharacterBase.ETurnAction.ITEM_USE },
        new object[] { EButtonType.Use, CharacterBase.ETurnAction.CARD_USE },
        new object[] { EButtonType.Pickup, CharacterBase.ETurnAction.ITEM_PICKUP },
        new object[] { EButtonType.Shoot, CharacterBase.ETurnAction.ITEM_SHOT },
    };

    /// <summary>
    /// The same rice ball serves for all rows, although the window offers food neither Use nor
    /// Shoot. OnClickButtons acts on the number it gets and does not ask whether that button is
    /// shown.
    /// </summary>
    [Theory]
    [MemberData(nameof(DungeonButtons))]
    public void A_dungeon_button_sets_the_turn_action_on_the_bag_icon_and_closes(EButtonType button, CharacterBase.ETurnAction action)
    {
        using var f = new BagFixture();
        var record = f.Own(RiceBall, -1);
        f.Bag.UpdateItemSlot();
        var icon = f.IconOf(record);
        var w = f.Bag.ItemWindowClass!;
        w.OpenIngameItem(f.Bag, icon, null);
        // The flag is cleared after opening, so that finding it set at the end proves the click
        // itself blocked further input for that moment.
        f.Input.m_isInputDisableOneShot = false;

        w.OnClickButtons((int)button);

        Assert.Equal(action, f.Player.TurnAction);
        // The turn action works on the icon the player holds, so it must be the very object in the
        // bag and not an equal one.
        Assert.Same(icon, f.Player.CurrentItemIcon);
        Assert.False(w.IsOpen);
        Assert.True(f.Input.m_isInputDisableOneShot);
    }

    [Fact]
    public void Equip_and_take_off_act_at_once_without_spending_the_turn()
    {
        using var f = new BagFixture();
        var iron = f.Own(IronSword, equip: true);
        var wood = f.Own(WoodenSword);
        f.Bag.UpdateItemSlot();
        var w = f.Bag.ItemWindowClass!;

        // Opening on the wooden sword while the iron one is worn makes this a swap: one click puts
        // the first on and takes the second off, and both icons' marks follow.
        w.OpenIngameItem(f.Bag, f.IconOf(wood), null);
        w.OnClickButtons((int)EButtonType.Equip);
        Assert.Equal(EPlayer.MTG, wood.m_equip);
        Assert.Equal(EPlayer.Invalid, iron.m_equip);
        // NONE shows that no action was queued, so changing equipment does not use up the turn.
        Assert.Equal(CharacterBase.ETurnAction.NONE, f.Player.TurnAction);
        Assert.True(f.IconOf(wood).m_itemEquip!.Owner.ActiveSelf);
        Assert.False(f.IconOf(iron).m_itemEquip!.Owner.ActiveSelf);

        w.OpenIngameItem(f.Bag, f.IconOf(wood), null);
        w.OnClickButtons((int)EButtonType.Detach);
        Assert.Equal(EPlayer.Invalid, wood.m_equip);
        Assert.Equal(CharacterBase.ETurnAction.NONE, f.Player.TurnAction);
    }

    [Fact]
    public void Exchange_on_the_foot_item_turns_the_bag_to_exchange_and_the_chest_exchange_waits_for_the_bag_item()
    {
        // With one slot and one sword the bag is full, so the foot item can only come in by an
        // exchange.
        using var f = new BagFixture(boxSize: 1);
        var record = f.Own(WoodenSword);
        f.Bag.UpdateItemSlot();
        var w = f.Bag.ItemWindowClass!;
        f.Bag.AddItemSlotFoot(BagFixture.New(PotLid, 20), false);

        w.OpenIngameItem(f.Bag, f.Bag.FootSlotIcon, null);
        // Pressed on the foot item, Exchange only switches the bag's mode. The turn action stays
        // NONE because the bag item to give away has not been chosen yet.
        w.OnClickButtons((int)EButtonType.Exchange);
        Assert.Equal(UIItemMenu.EMode.Exchange, f.Bag.Mode);
        Assert.Equal(CharacterBase.ETurnAction.NONE, f.Player.TurnAction);
        Assert.False(w.IsOpen);

        // The mode is put back to Select, so that the next check sees a change made by the next
        // click. The same is done again before the last part.
        f.Bag.SetMode(UIItemMenu.EMode.Select);
        var chestItem = BagFixture.New(Clothes, 20);
        // One record is used for both the chest and the foot slot, so the window opens on the item
        // the chest holds.
        Objects.Create("Chest").AddComponent<ObjectTreasure>().SetItem(chestItem);
        f.Bag.AddItemSlotFoot(chestItem, false);
        w.OpenIngameItemTreasure(f.Bag, f.Bag.FootSlotIcon, null);
        w.OnClickButtons((int)EButtonType.Exchange);
        Assert.Equal(UIItemMenu.EMode.ExchangeTreasure, f.Bag.Mode);

        f.Bag.SetMode(UIItemMenu.EMode.Select);
        // Opened on a bag item, the same button has both sides of the trade, so it sets the turn
        // action at once and hands the bag icon to the player.
        w.OpenIngameItemTreasure(f.Bag, f.IconOf(record), null);
        w.OnClickButtons((int)EButtonType.Exchange);
        Assert.Equal(CharacterBase.ETurnAction.TREASURE_EXCHANGE, f.Player.TurnAction);
        Assert.Same(f.IconOf(record), f.Player.CurrentItemIcon);
    }

    /// <summary>
    /// These buttons have no dungeon action. A press that still arrives must end in an error report
    /// under "ItemWindow" and a closed window, not in an exception.
    /// </summary>
    [Theory]
    [InlineData(EButtonType.Sell)]
    [InlineData(EButtonType.Synthesis)]
    [InlineData(EButtonType.ShopBuy)]
    [InlineData(EButtonType.ShopSell)]
    public void A_home_or_shop_button_pressed_in_the_dungeon_reports_and_closes(EButtonType button)
    {
        using var f = new BagFixture();
        var record = f.Own(WoodenSword);
        f.Bag.UpdateItemSlot();
        var w = f.Bag.ItemWindowClass!;
        w.OpenIngameItem(f.Bag, f.IconOf(record), null);

        w.OnClickButtons((int)button);

        Assert.False(w.IsOpen);
        Assert.Contains(f.Reports, r => r.Level == Engine.Device.DiagnosticLevel.Error && r.Source == "ItemWindow");
    }

    /// <summary>
    /// The preview is the total minus the worn item plus the new one, held between 0 and 999. The
    /// second row gives 20 - 10 + 3 = 13, the fourth 2 - 30 + 3 = -25 and so 0, the fifth 998 + 3 =
    /// 1001 and so 999. For the worn item itself nothing is added back: 20 - 10 = 10 and 10 - 5 =
    /// 5.
    /// </summary>
    [Theory]
    [InlineData(20, 10, true, 10, 5, 10, 5)]    // the worn item itself: the totals without it
    [InlineData(20, 10, false, 10, 0, 13, 10)]  // another worn: the swap
    [InlineData(5, 3, false, -1, 0, 8, 3)]      // none worn: added
    [InlineData(2, 3, false, 30, 0, 0, 3)]      // a swap below zero clamps
    [InlineData(998, 3, false, -1, 0, 999, 3)]  // and above 999 too
    public void The_status_preview_shows_the_totals_after_the_change(int totalAtk, int totalDef, bool isWorn, int wornAtk, int wornDef, int atk, int def)
    {
        using var f = new BagFixture();
        var item = Item(WoodenSword); // attack 3
        // The values are written to the item's own clone, so the rows do not depend on the numbers
        // in the master table.
        item.m_masterItemData.m_atk = isWorn ? 10 : 3;
        item.m_masterItemData.m_def = isWorn ? 5 : 0;
        // A negative wornAtk in a row means that nothing is worn. When isWorn is set, the same
        // object is passed twice.
        ItemData.ItemInfo? worn = isWorn ? item : wornAtk < 0 ? null : Item(IronSword);
        if (worn != null && !isWorn)
        {
            // Item takes no serial number, so the worn sword gets a different one here to be a
            // separate item from the one previewed.
            worn.SerialNo = 99;
            worn.m_masterItemData.m_atk = wornAtk;
            worn.m_masterItemData.m_def = wornDef;
        }
        Assert.Equal((atk, def), PreviewTotals(totalAtk, totalDef, item, worn));
    }

    /// <summary>
    /// N is filled with the base value and N2 with the plus part, which vanishes at plus 0. A part
    /// whose value the item lacks is dropped whole: the pot lid shows no attack, and the rice ball
    /// leaves nothing.
    /// </summary>
    [Theory]
    [InlineData(WoodenSword, 0, "ATK 3")]
    [InlineData(WoodenSword, 2, "ATK 3<color=#00FF00>+2</color>")]
    [InlineData(PotLid, 0, "DEF 2")]
    [InlineData(RiceBall, 0, "")]
    public void The_power_line_shows_only_the_parts_an_item_has(int id, int plus, string expected)
    {
        using var f = new BagFixture();
        var item = Item(id, plus: plus);
        Assert.Equal(expected, PowerText(item, "ATK <N><N2>", "DEF <N><N2>"));
    }

    [Fact]
    public void The_window_previews_the_swap_on_the_status_bar_and_closing_ends_it()
    {
        using var f = new BagFixture();
        var status = Objects.Create("Status").AddComponent<UIUserStatusManager>();
        // The base attack is set by hand, so the expected total is 10 plus the wooden sword's
        // attack; the iron sword's share cancels out in the swap.
        f.Player.Params.m_atk = 10;
        f.Own(IronSword, equip: true);
        var wood = f.Own(WoodenSword, plus: 1);
        f.Bag.UpdateItemSlot();
        var w = f.Bag.ItemWindowClass!;
        bool closed = false;

        w.OpenIngameItem(f.Bag, f.IconOf(wood), () => closed = true);
        // the worn iron sword adds to the base attack; the preview trades it for the wooden one
        Assert.Equal((int)(10 + f.IconOf(wood).ItemInfo!.Atk), status.PlayerParams.afterAtk);
        Assert.NotNull(w.m_itemWindowItemIconClass);

        w.OnClickCloseButton();
        Assert.True(closed);
        // -1 means that no preview is shown, so closing has to write it back or the bar would keep
        // the old numbers.
        Assert.Equal(-1, status.PlayerParams.afterAtk);
        // The window's own icon is checked one frame after closing, which gives its destruction
        // time to take effect.
        f.Step();
        Assert.False(w.m_itemWindowItemIconClass.IsAlive());
    }
}
