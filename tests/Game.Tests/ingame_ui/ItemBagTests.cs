/*
 * Exercises the dungeon item bag: seating box records in slots, picking up, stacking, exchanging,
 * wearing out and tapping. A test typically builds a BagFixture, puts records in the box with Own
 * and calls UpdateItemSlot, which makes the icons that the later steps look up. Items from
 * BagFixture.New are outside the box until the bag takes them in. Slot numbers start at 1 in the
 * bag; 0 is the place at the player's feet and -1 means no slot.
 */
using Engine.Device;
using Engine.SceneGraph;
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.IngameUI;
using Game.Tests.Battle;

namespace Game.Tests.IngameUI;

public sealed class ItemBagTests
{
    /// <summary>
    /// The tests lean on how these items sort: swords come before the lid, and the lid before food.
    /// </summary>
    private const int WoodenSword = 2, IronSword = 5, PotLid = 1002, Clothes = 2001, WoodenArrows = 3001, IronArrows = 3002;
    private const int RiceBall = 4001, Ramen = 4004, AshCard = 6014;

    [Fact]
    public void A_rebuild_seats_every_record_in_sort_order_and_numbers_the_slots()
    {
        using var f = new BagFixture(boxSize: 8);
        // Owned in a jumbled order so that insertion order cannot pass for sort order: the ramen
        // goes in first and must come out last.
        var ramen = f.Own(Ramen, -1);
        var weakSword = f.Own(WoodenSword, plus: 0);
        var strongOld = f.Own(WoodenSword, plus: 2);
        var strongNew = f.Own(WoodenSword, plus: 2);
        var iron = f.Own(IronSword);
        var lid = f.Own(PotLid);
        var rice = f.Own(RiceBall, -1);

        f.Bag.UpdateItemSlot();

        // sort key first, then power (plus bonus included) highest first, then the newer serial first
        Assert.Equal(new[] { strongNew.m_serialNo, strongOld.m_serialNo, weakSword.m_serialNo, iron.m_serialNo, lid.m_serialNo, rice.m_serialNo, ramen.m_serialNo },
            f.SlotOrder());
        // Slot numbers count from 1 while the cell objects count from 0, so slot 1 sits in
        // UI_ItemSlot_0. The box size decides the number of cells, which leaves the eighth one
        // empty here.
        Assert.Equal(Enumerable.Range(1, 7), f.Bag.ItemSlotItemIcons.Select(i => i.ItemInfo!.SlotNo));
        Assert.Equal(8, f.Bag.m_itemSlotObjects.Count);
        Assert.Equal("UI_ItemSlot_0", f.Bag.m_itemSlotObjects[0].Name);
        for (int i = 0; i < 7; i++) Assert.Same(f.Bag.m_itemSlotObjects[i].Transform, f.Bag.ItemSlotItemIcons[i].Transform.Parent);
        // The icon refers to the box record itself, not a copy, so later changes to the record are
        // visible through the icon.
        Assert.Same(ramen, f.IconOf(ramen).ItemInfo!.UserItemData);
        // A rebuild names no item as just taken; AddItemSlot is what sets this serial.
        Assert.Equal(-1, f.Bag.GetItemSerialNo);
        Assert.Equal(UIItemMenu.EMode.Select, f.Bag.Mode);
    }

    [Fact]
    public void A_box_holding_more_records_than_slots_shows_the_cells_it_has_and_reports_the_rest()
    {
        using var f = new BagFixture(boxSize: 2);
        // Four records against two cells: two are shown and the other two are counted in the
        // warning.
        for (int i = 0; i < 4; i++) f.Own(RiceBall, -1);

        f.Bag.UpdateItemSlot();

        Assert.Equal(2, f.Bag.ItemSlotItemNum);
        Assert.Equal(2, f.Bag.m_itemSlotObjects.Count);
        Assert.Contains(f.Reports, r => r.Level == DiagnosticLevel.Warning && r.Message.Contains("2 are not shown", StringComparison.Ordinal));
    }

    /// <summary>
    /// Slots 1 to 4 need no scrolling. Slot 5 moves the strip by -130 and each slot listed after it
    /// by a further -250, so slot 7 gives -130 - 2 * 250 = -630.
    /// </summary>
    [Theory]
    [InlineData(1, 0f)]
    [InlineData(4, 0f)]
    [InlineData(5, -130f)]
    [InlineData(6, -380f)]
    [InlineData(7, -630f)]
    public void The_strip_scrolls_once_a_slot_passes_the_fourth(int slot, float x) => Assert.Equal(x, UIItemMenu.ScrollPositionX(slot));

    [Fact]
    public void A_taken_item_joins_the_box_with_a_new_serial_and_a_full_bag_leaves_it_at_the_feet()
    {
        using var f = new BagFixture(boxSize: 2);
        f.Own(RiceBall, -1);
        f.Bag.UpdateItemSlot();
        // The counter holds the next serial to hand out, so it must be read before the pickup uses
        // it.
        int nextSerial = f.Data.LocalUserData.m_itemSerialNoCount;

        var sword = BagFixture.New(WoodenSword, 20);
        int slot = f.Bag.AddItemSlot(sword, true, true);

        Assert.Equal(1, slot); // swords sort before food
        Assert.Equal(nextSerial, sword.SerialNo);
        Assert.True(sword.IsBring);
        Assert.Contains(sword.UserItemData, f.Data.UserData.m_itemBoxInfo.m_itemList);
        Assert.Equal(sword.SerialNo, f.Bag.GetItemSerialNo);

        // The rice ball and the sword now fill both cells, so the lid is answered with 0, goes to
        // the foot slot and stays out of the box.
        var lid = BagFixture.New(PotLid, 20);
        Assert.Equal(0, f.Bag.AddItemSlot(lid, true, true));
        Assert.Same(lid, f.Bag.FootSlotIcon!.ItemInfo);
        Assert.Equal(0, lid.SlotNo);
        Assert.Equal("At your feet", f.Bag.m_itemSlotFootText!.Text);
        Assert.True(f.Bag.m_itemSlotFootObject!.ActiveSelf);
        Assert.Equal(2, f.Data.UserData.m_itemBoxInfo.m_itemList.Count);

        // The bag is still full, but with the last argument false the answer is -1 instead of 0.
        Assert.Equal(-1, f.Bag.AddItemSlot(BagFixture.New(Clothes, 20), true, false));
    }

    public static IEnumerable<object[]> ArrowMerges => new[]
    {
        // stack count, picked-up count, expected answer (slot, or 0 at the feet), stack after, left at the feet (-1 none)
        new object[] { 5, 3, 1, 8, -1 },
        new object[] { 5, 5, 1, 10, -1 },
        new object[] { 8, 5, 0, 10, 3 },   // fills the stack; what does not fit stays at the feet
        new object[] { 10, 3, 0, 10, 3 },  // a full stack takes nothing
    };

    [Theory]
    [MemberData(nameof(ArrowMerges))]
    public void Arrows_join_their_stack_up_to_its_limit_and_the_rest_stays_at_the_feet(int stack, int added, int answer, int stackAfter, int left)
    {
        // The rows are worked out for a limit of 10: a stack of 8 plus 5 picked up makes 13, so
        // the stack ends at 10 and 3 stay at the feet.
        using var f = new BagFixture(boxSize: 4, arrowLimit: 10);
        // Arrows keep their count in the endurance field, which is why the stack size is passed
        // and read back as endurance.
        var owned = f.Own(WoodenArrows, stack);
        f.Bag.UpdateItemSlot();
        var pickup = BagFixture.New(WoodenArrows, added);

        int result = f.Bag.AddItemSlotWithGetEffect(pickup, true, true, false);

        Assert.Equal(answer, result);
        Assert.Equal(stackAfter, owned.m_endurance);
        Assert.Single(f.Data.UserData.m_itemBoxInfo.m_itemList); // never a second stack
        // A complete merge leaves nothing at the feet and raises no log line, so the checks on
        // leftovers do not apply.
        if (left < 0)
        {
            Assert.Null(f.Bag.FootSlotIcon);
            Assert.Empty(f.Log.m_raised);
            return;
        }
        // The picked-up object itself is reduced to the remainder and then shown in the foot slot;
        // no new item is made for it.
        Assert.Equal(left, pickup.Endurance);
        Assert.Same(pickup, f.Bag.FootSlotIcon!.ItemInfo);
        Assert.Contains(f.Log.m_raised, l => l.Type == UIIngameLog.ELogType.INGAME_LOG_ITEM_ARROW_OVER);

        // tapping the arrows left over only repeats the warning
        int lines = f.Log.m_raised.Count;
        f.Bag.FootSlotIcon.OnClickItemIcon();
        Assert.Equal(lines + 1, f.Log.m_raised.Count);
        Assert.False(f.Bag.ItemWindowClass!.IsOpen);
    }

    [Fact]
    public void Arrows_of_another_kind_open_their_own_slot()
    {
        using var f = new BagFixture(boxSize: 4);
        f.Own(WoodenArrows, 5);
        f.Bag.UpdateItemSlot();
        // Stacks join by item ID, so iron arrows cannot enter the wooden stack. An answer above 0
        // means they got a bag slot of their own.
        Assert.True(f.Bag.AddItemSlot(BagFixture.New(IronArrows, 5), true, true) > 0);
        Assert.Equal(2, f.Bag.ItemSlotItemNum);
    }

    [Fact]
    public void Removing_a_bag_icon_takes_it_out_of_the_box_and_the_rest_close_up_but_the_foot_slot_leaves_the_box_alone()
    {
        using var f = new BagFixture(boxSize: 3);
        var a = f.Own(WoodenSword);
        var b = f.Own(PotLid);
        var c = f.Own(RiceBall, -1);
        f.Bag.UpdateItemSlot();

        // The lid leaves slot 2, so the rice ball moves up from slot 3 to slot 2 and the numbering
        // stays without gaps.
        f.Bag.RemoveItemSlot(f.IconOf(b));

        Assert.Equal(-1, b.m_slotNo);
        Assert.DoesNotContain(b, f.Data.UserData.m_itemBoxInfo.m_itemList);
        Assert.Equal(new[] { a.m_serialNo, c.m_serialNo }, f.SlotOrder());
        Assert.Equal(2, c.m_slotNo);

        var floor = BagFixture.New(Clothes, 10);
        f.Bag.AddItemSlotFoot(floor, false);
        // The foot item was never in the box, so clearing its slot resets its number to -1 and
        // hides the foot object, while the box keeps its two records.
        f.Bag.RemoveItemSlot(f.Bag.FootSlotIcon);
        Assert.Null(f.Bag.FootSlotIcon);
        Assert.False(f.Bag.m_itemSlotFootObject!.ActiveSelf);
        Assert.Equal(-1, floor.SlotNo);
        Assert.Equal(2, f.Data.UserData.m_itemBoxInfo.m_itemList.Count);

        // an icon in no slot only logs
        f.Bag.RemoveItemSlot(null);
        Assert.Equal(2, f.Data.UserData.m_itemBoxInfo.m_itemList.Count);
    }

    [Fact]
    public void The_wear_pass_takes_off_broken_equipment_announces_a_crack_once_and_removes_spent_arrows()
    {
        using var f = new BagFixture(boxSize: 6);
        var sword = f.Own(WoodenSword, endurance: 10, crack: 5, equip: true);
        var lid = f.Own(PotLid, endurance: 10, crack: 5, equip: true);
        var clothes = f.Own(Clothes, endurance: 10, crack: 5, equip: true);
        var spare = f.Own(IronSword, endurance: 10, crack: 5);
        var arrows = f.Own(WoodenArrows, endurance: 1, equip: true);
        f.Bag.UpdateItemSlot();

        // Wear is applied after the rebuild, so the icons were made from intact items and the pass
        // has to find the changes itself. With a crack limit of 5, an endurance of 4 counts as
        // cracked and 0 as broken.
        sword.m_endurance = 0;
        lid.m_endurance = 0;
        clothes.m_endurance = 4;  // cracked
        spare.m_endurance = 4;    // cracked, not worn
        arrows.m_endurance = 0;   // the last arrow was shot
        string save = Path.Combine(f.Folder, DataManager.LocalUserDataSaveFileName);
        // Deleted so that finding the file afterwards proves that the pass saved the data.
        File.Delete(save);

        // Answers true when it found something to act on; the repeated call at the end, with
        // nothing new, answers false.
        Assert.True(f.Bag.UpdateItemEndurance());

        Assert.Equal(EPlayer.Invalid, sword.m_equip);
        Assert.Equal(EPlayer.Invalid, lid.m_equip);
        Assert.True(File.Exists(save));
        var banners = Objects.FindAll<FXIG031ItemCrack>();
        Assert.Equal(3, banners.Count); // two breaks and the worn cloth's crack; the spare gets its mark only
        Assert.True(f.IconOf(clothes).IsCrackAlert);
        Assert.True(f.IconOf(spare).IsCrackAlert);
        Assert.DoesNotContain(arrows, f.Data.UserData.m_itemBoxInfo.m_itemList);
        Assert.Equal(EPlayer.Invalid, arrows.m_equip);
        // Five records less the spent arrows. The broken sword and lid are taken off but keep
        // their slots.
        Assert.Equal(4, f.Bag.ItemSlotItemNum);

        // each crack is announced once
        Assert.False(f.Bag.UpdateItemEndurance());
        Assert.Equal(3, Objects.FindAll<FXIG031ItemCrack>().Count);
    }

    [Fact]
    public void A_chest_item_shows_in_the_foot_slot_and_is_exchanged_for_a_bag_item()
    {
        using var f = new BagFixture(boxSize: 2);
        // Two records fill both cells, so the chest's item cannot enter the bag and has to stay in
        // the foot slot.
        var given = f.Own(WoodenSword, endurance: 20);
        f.Own(RiceBall, -1);
        f.Bag.UpdateItemSlot();
        var chest = Objects.Create("Chest").AddComponent<ObjectTreasure>();
        var found = BagFixture.New(PotLid, 25);
        // SetItem ties the item to the chest, and the bag uses that link to label the foot slot as
        // a chest.
        chest.SetItem(found);
        chest.Open();

        Assert.Equal(0, f.Bag.AddItemSlotWithGetEffect(found, true, true, false));
        Assert.True(f.Bag.IsOpenTreasureSlot());
        Assert.Equal("Chest", f.Bag.m_itemSlotFootText!.Text);

        // The two items trade places, and the link to the chest moves with them: the lid's record
        // loses its parent chest and the sword gains it. The bag therefore still holds two items.
        f.Bag.ExchangeItemSlotTreaure(f.IconOf(given));

        var box = f.Data.UserData.m_itemBoxInfo.m_itemList;
        Assert.DoesNotContain(given, box);
        var lidRecord = Assert.Single(box, r => r.m_itemID == PotLid);
        Assert.Null(lidRecord.m_parentTreasureClass);
        Assert.Equal(WoodenSword, chest.ItemInfo!.ID);
        Assert.Same(chest, chest.ItemInfo!.UserItemData.m_parentTreasureClass);
        // the lid now plays its close; the chest reads CLOSED once that is over
        Assert.Equal(ObjectTreasure.ETreasureState.CLOSING, chest.TreasureState);
        Assert.Null(f.Bag.FootSlotIcon);
        Assert.Equal(2, f.Bag.ItemSlotItemNum);
    }

    [Fact]
    public void Moving_away_from_an_open_chest_closes_it_and_empties_the_foot_slot()
    {
        using var f = new BagFixture(boxSize: 1);
        f.Own(RiceBall, -1);
        f.Bag.UpdateItemSlot();
        var chest = Objects.Create("Chest").AddComponent<ObjectTreasure>();
        var found = BagFixture.New(PotLid, 25);
        chest.SetItem(found);
        chest.Open();
        // The only cell is taken, so the chest's item lands in the foot slot, which is the state
        // DeleteTreasureSlot has to clear.
        f.Bag.AddItemSlot(found, true, true);

        // Called directly, with no player moving. One call has to both start the chest's closing
        // and empty the foot slot.
        f.Bag.DeleteTreasureSlot();

        Assert.Equal(ObjectTreasure.ETreasureState.CLOSING, chest.TreasureState);
        Assert.False(f.Bag.IsOpenTreasureSlot());
        Assert.Null(f.Bag.FootSlotIcon);
    }

    /// <summary>
    /// Bag has nothing at the feet and Foot a plain floor item. The other two have a chest's item
    /// there, and the tap goes to the bag icon or to that item itself.
    /// </summary>
    public enum ETapped { Bag, Foot, BagWithChestAtFeet, ChestItem }

    /// <summary>
    /// In these rows a window opens only in Select mode during the input phase, and a chest at the
    /// feet changes the window's mode even when a bag icon is tapped. The exchange modes set a turn
    /// action for a bag icon instead of opening a window.
    /// </summary>
    public static IEnumerable<object[]> TapRoutes => new[]
    {
        // input phase, bag mode, tapped icon, window mode opened (-1 none), turn action set
        new object[] { true, UIItemMenu.EMode.Select, ETapped.Bag, (int)UIItemWindow.EMode.Ingame, CharacterBase.ETurnAction.NONE },
        new object[] { true, UIItemMenu.EMode.Select, ETapped.Foot, (int)UIItemWindow.EMode.Ingame, CharacterBase.ETurnAction.NONE },
        new object[] { true, UIItemMenu.EMode.Select, ETapped.ChestItem, (int)UIItemWindow.EMode.IngameTreasure, CharacterBase.ETurnAction.NONE },
        new object[] { true, UIItemMenu.EMode.Select, ETapped.BagWithChestAtFeet, (int)UIItemWindow.EMode.IngameTreasure, CharacterBase.ETurnAction.NONE },
        new object[] { true, UIItemMenu.EMode.Exchange, ETapped.Bag, -1, CharacterBase.ETurnAction.ITEM_EXCHANGE },
        new object[] { true, UIItemMenu.EMode.ExchangeTreasure, ETapped.Bag, -1, CharacterBase.ETurnAction.TREASURE_EXCHANGE },
        new object[] { true, UIItemMenu.EMode.Exchange, ETapped.Foot, -1, CharacterBase.ETurnAction.NONE },
        new object[] { true, UIItemMenu.EMode.Charm, ETapped.Bag, -1, CharacterBase.ETurnAction.NONE },
        new object[] { false, UIItemMenu.EMode.Select, ETapped.Bag, -1, CharacterBase.ETurnAction.NONE },
        new object[] { false, UIItemMenu.EMode.Exchange, ETapped.Bag, -1, CharacterBase.ETurnAction.NONE },
    };

    [Theory]
    [MemberData(nameof(TapRoutes))]
    public void A_tap_on_a_dungeon_icon_acts_by_turn_state_and_bag_mode(bool inputPhase, UIItemMenu.EMode mode, ETapped tapped, int window, CharacterBase.ETurnAction action)
    {
        using var f = new BagFixture(boxSize: 3);
        var record = f.Own(WoodenSword);
        f.Bag.UpdateItemSlot();
        UIItemIcon target = f.IconOf(record);
        if (tapped != ETapped.Bag)
        {
            var floorItem = BagFixture.New(PotLid, 20);
            // The chest is tied to the item before it goes to the feet, so the foot slot already
            // belongs to a chest when the tap comes.
            if (tapped != ETapped.Foot) Objects.Create("Chest").AddComponent<ObjectTreasure>().SetItem(floorItem);
            f.Bag.AddItemSlotFoot(floorItem, false);
            if (tapped != ETapped.BagWithChestAtFeet) target = f.Bag.FootSlotIcon!;
        }
        f.Bag.SetMode(mode);
        // TURN_PLAYER_ACTION_SELECT is the phase that accepts taps; TURN_END serves as a phase
        // that does not.
        f.Game.m_state = inputPhase ? GameManager.EState.TURN_PLAYER_ACTION_SELECT : GameManager.EState.TURN_END;
        // Cleared so that the last assertion can only pass if the tap itself set it, including in
        // the rows where the tap does nothing else.
        f.Input.m_isInputDisableOneShot = false;

        target.OnClickItemIcon();

        var w = f.Bag.ItemWindowClass!;
        Assert.Equal(window >= 0, w.IsOpen);
        if (window >= 0)
        {
            Assert.Equal((UIItemWindow.EMode)window, w.Mode);
            Assert.Same(target, w.ItemIconClass);
        }
        Assert.Equal(action, f.Player.TurnAction);
        if (action != CharacterBase.ETurnAction.NONE)
        {
            Assert.Same(target, f.Player.CurrentItemIcon);
            // Choosing an item ends the exchange mode, so the next tap is an ordinary selection
            // again.
            Assert.Equal(UIItemMenu.EMode.Select, f.Bag.Mode);
        }
        Assert.True(f.Input.m_isInputDisableOneShot); // the icon itself keeps every tap off the field
    }

    [Fact]
    public void The_exchange_modes_mark_the_bag_icons_and_the_charm_mode_marks_the_foot_icon_too()
    {
        using var f = new BagFixture(boxSize: 3);
        f.Own(WoodenSword);
        f.Bag.UpdateItemSlot();
        f.Bag.AddItemSlotFoot(BagFixture.New(PotLid, 20), false);
        var bagIcon = f.Bag.ItemSlotItemIcons[0];

        f.Bag.SetMode(UIItemMenu.EMode.Exchange);
        // The exchange marks the bag icons, which can be chosen, and leaves the foot icon
        // unmarked; a tap on it in this mode sets no action.
        Assert.True(bagIcon.IsChangeIconEnable());
        Assert.False(f.Bag.FootSlotIcon!.IsChangeIconEnable());
        Assert.True(f.Bag.m_exchangeBG!.ActiveSelf);

        // Cancelling has to undo all that SetMode switched on: the mode, the marks on the icons
        // and the background.
        f.Bag.OnClickExchangeCancelButton();
        Assert.Equal(UIItemMenu.EMode.Select, f.Bag.Mode);
        Assert.False(bagIcon.IsChangeIconEnable());
        Assert.False(f.Bag.m_exchangeBG.ActiveSelf);

        f.Bag.SetMode(UIItemMenu.EMode.Charm);
        Assert.True(bagIcon.m_itemCharmIconImage!.Owner.ActiveSelf);
        Assert.True(f.Bag.FootSlotIcon.m_itemCharmIconImage!.Owner.ActiveSelf);
    }

    [Fact]
    public void The_lookups_find_the_worn_arrows_the_revival_card_and_a_seeded_unworn_item_to_steal()
    {
        using var f = new BagFixture(boxSize: 6);
        f.Own(WoodenArrows, 5);
        var worn = f.Own(IronArrows, 5, equip: true);
        var card = f.Own(AshCard, -1);
        var sword = f.Own(WoodenSword, equip: true);
        var lid = f.Own(PotLid);
        f.Bag.UpdateItemSlot();

        // Two arrow stacks are in the bag, and the equipped one must be found, not simply the
        // first.
        Assert.Same(worn, f.Bag.GetEquipArwItemIconClass()!.ItemInfo!.UserItemData);
        Assert.Same(card, f.Bag.GetRevivalAbilityCardItemIconClass()!.ItemInfo!.UserItemData);
        // Slot 0 stands for the foot slot and -1 finds nothing. The lid was owned last but sorts
        // right after the sword, which puts it in slot 2.
        Assert.Same(f.Bag.FootSlotIcon, f.Bag.GetItemSlotItemIconClass(0));
        Assert.Null(f.Bag.GetItemSlotItemIconClass(-1));
        Assert.Same(lid, f.Bag.GetItemSlotItemIconClass(2)!.ItemInfo!.UserItemData);

        // Scripts the random draw so that the pick is repeatable, and counts the calls: choosing
        // an item must use exactly one integer draw.
        using var draws = DrawScript.Rules(ints: new[] { 1 });
        var stolen = f.Bag.GetStealItemIconClass()!;
        Assert.Equal(1, draws.IntCalls);
        // The sword and the iron arrows are worn and must not be stolen, which leaves the wooden
        // arrows, the card and the lid to choose from.
        Assert.Equal(EPlayer.Invalid, stolen.ItemInfo!.EquipPlayer);
        Assert.NotSame(sword, stolen.ItemInfo.UserItemData);
    }

    [Fact]
    public void A_picked_up_item_hovers_at_the_feet_then_flies_into_its_cell_and_shows_on_arrival()
    {
        using var f = new BagFixture(boxSize: 3);
        f.Bag.UpdateItemSlot();
        var sword = BagFixture.New(WoodenSword, 20);

        int slot = f.Bag.AddItemSlotWithGetEffect(sword, true, true, true);

        var icon = f.Bag.GetItemSlotItemIconClass(slot)!;
        // The item already has its slot, but its icon stays transparent until the flying copy
        // arrives, so it is not seen twice.
        Assert.Equal(0f, icon.CanvasGroup!.Alpha);
        f.Step();
        var flight = Objects.FindFirst<EffectUGuiPropItemGet>();
        Assert.NotNull(flight);
        Assert.Same(sword, flight!.m_uiItemIconClass!.ItemInfo);
        // Waits for the scroll, the pause before the slot and a further 0.25 seconds, turned into
        // frames, with two frames to spare.
        f.Step(f.Frames(UIItemMenu.ScrollTime + UIItemMenu.SlotInWaitTime + 0.25f) + 2);
        Assert.Equal(1f, icon.CanvasGroup.Alpha);
        Assert.False(flight.IsAlive());
    }

    [Fact]
    public void An_icon_removed_while_its_copy_flies_ends_the_flight_quietly()
    {
        using var f = new BagFixture(boxSize: 3);
        f.Bag.UpdateItemSlot();
        var sword = BagFixture.New(WoodenSword, 20);
        int slot = f.Bag.AddItemSlotWithGetEffect(sword, true, true, true);
        // Steps past the scroll only, so the copy still exists when its target icon is removed.
        f.Step(f.Frames(UIItemMenu.ScrollTime) + 2);
        var flight = Objects.FindFirst<EffectUGuiPropItemGet>();
        Assert.NotNull(flight);

        f.Bag.RemoveItemSlot(f.Bag.GetItemSlotItemIconClass(slot));
        f.Step(f.Frames(UIItemMenu.SlotInWaitTime + 0.25f) + 2);

        // The flight must end by itself although its target is gone, and must report no error on
        // the way.
        Assert.False(flight.IsAlive());
        Assert.DoesNotContain(f.Reports, r => r.Level == DiagnosticLevel.Error);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Equipping_from_the_window_shows_the_pose_only_when_the_item_box_takes_the_item(bool owned)
    {
        using var f = new BagFixture();
        var player = PlaceholderCharacter.Create<Player>(null, "PC_001_MTG", true, new Engine.Rendering.Color(0.3f, 0.5f, 1f));
        player.ChangeState(CharacterBase.EState.INIT);
        f.Players.m_playerClass = player;
        f.Step();
        // GetItemInfoUser wraps a record that is in the box, while New makes an item the box does
        // not hold; this is the only difference between the two cases.
        var sword = owned ? ItemData.GetItemInfoUser(f.Own(IronSword)) : BagFixture.New(IronSword, 30);

        bool worn = player.AttachEquipmentItem(sword, true);
        f.Step();

        // A refusal must leave no trace: the call answers false, the setup pose does not play and
        // the sword stays assigned to no player.
        Assert.Equal(owned, worn);
        Assert.Equal(owned, player.IsPlayAnimation(CharaAnimation.EAnimation.SETUP_001));
        Assert.Equal(owned ? EPlayer.MTG : EPlayer.Invalid, sword.EquipPlayer);
    }
}
