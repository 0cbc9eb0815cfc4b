/*
 * Checks the account state kept in the local data: the item box, stage records, diamonds, and the
 * monster and item books. The constructor loads the item table and empties the box, so a test
 * starts without items and adds what it needs. Some tests go through Box.AddItem, which also hands
 * out serial numbers and writes the save, while others put records straight into m_itemList to set
 * an exact state. The item table is static and outlives a test, so Dispose puts back the list that
 * was there before.
 */
using System.Text.Json;
using Protocol;
using Protocol.Rules;
using Game.Data;

namespace Game.Tests.Data;

public sealed class UserStateTests : IDisposable
{
    private readonly DataTestHost m_host = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the list as it was before
    /// InitCSV is called.
    /// </summary>
    private readonly List<ItemData.MasterItemData> m_savedMaster = ItemData.s_masterItemDataList;

    public UserStateTests()
    {
        ItemData.InitCSV();
        Box.Reset();
    }

    public void Dispose()
    {
        ItemData.s_masterItemDataList = m_savedMaster;
        m_host.Dispose();
    }

    private UserData User => m_host.Data.UserData;
    private UserItemBoxInfo Box => User.ItemBoxInfo;
    private LocalUserData Local => m_host.Data.LocalUserData;

    private static ItemData.UserItemData Item(int itemID, int serial, int endurance = 20, int crack = 3, int plus = 0, EPlayer equip = EPlayer.Invalid) =>
        new(itemID, serial, false, -1, equip, endurance, crack, plus, false, false, null);

    /// <summary>
    /// Reads the counter from the saved text instead of from memory, so it shows what was really
    /// written. GetInt32 throws if the saved value is not a number.
    /// </summary>
    private int SavedSerialCounter() =>
        JsonDocument.Parse(m_host.ReadSaveText()).RootElement.GetProperty("m_itemSerialNoCount").GetInt32();

    [Fact]
    public void Reset_gives_an_empty_account_with_four_slots()
    {
        User.Gold = 5;
        Box.m_itemList.Add(Item(101, 1));
        User.StageInfo.Add(new UserStageInfo(1, 0, false, 0));
        User.Reset();

        Assert.Equal((0, 0, 4, ""), (User.Gold, User.Ticket, User.ItemBoxNum, User.Name));
        Assert.Empty(Box.ItemList);
        Assert.Empty(User.StageInfo);
    }

    /// <summary>
    /// A serial of -1 asks the box to number the item. The record takes the current counter value
    /// and the counter then moves on by one, so a counter of 10 gives serial 10 and leaves 11 both
    /// in memory and in the save.
    /// </summary>
    [Fact]
    public void An_item_without_a_serial_takes_the_counter_and_the_file_holds_both()
    {
        int counter = Local.ItemSerialNoCount;
        var record = Item(101, -1);

        Assert.True(Box.AddItem(record, isBring: true));

        Assert.Same(record, Box.ItemList.Single());
        Assert.Equal(counter, record.m_serialNo);
        Assert.True(record.m_isBring);
        Assert.Equal(counter + 1, Local.ItemSerialNoCount);
        Assert.Equal(counter + 1, SavedSerialCounter());
    }

    /// <summary>
    /// ItemBoxNum is the capacity, and the third item meets a box of 2 that is full. Its serial is
    /// -1, so a counter raised before the room check would show up here as a skipped number.
    /// </summary>
    [Fact]
    public void A_full_box_refuses_without_advancing_the_counter()
    {
        User.ItemBoxNum = 2;
        Assert.True(Box.AddItem(Item(101, 1)));
        Assert.True(Box.AddItem(Item(101, 2)));
        int counter = Local.ItemSerialNoCount;

        Assert.False(Box.AddItem(Item(101, -1)));
        Assert.Equal(counter, Local.ItemSerialNoCount);
        Assert.Equal(2, Box.ItemList.Count);
    }

    /// <summary>
    /// The item ids differ, 101 and 102, so the refusal can only come from the shared serial 5:
    /// serials are unique over the whole box, not per item id.
    /// </summary>
    [Fact]
    public void A_serial_already_owned_is_refused_even_with_room()
    {
        Assert.True(Box.AddItem(Item(101, 5)));
        Assert.False(Box.AddItem(Item(102, 5)));
        Assert.Single(Box.ItemList);
    }

    [Fact]
    public void Removing_saves_and_an_unknown_serial_changes_nothing()
    {
        Box.AddItem(Item(101, 1));
        Box.AddItem(Item(101, 2));
        Box.RemoveItem(99);
        Assert.Equal(2, Box.ItemList.Count);
        Box.RemoveItem(1);
        Assert.Equal([2], Box.ItemList.Select(i => i.m_serialNo));
        Assert.NotNull(Box.GetItemBoxUserItemData(2));
        Assert.Null(Box.GetItemBoxUserItemData(1));
    }

    [Fact]
    public void Equipping_belongs_to_one_player_type()
    {
        var record = Item(101, 7);
        Box.m_itemList.Add(record);
        var info = ItemData.GetItemInfoUser(record);

        Assert.True(Box.AttachEquipItem(info, EPlayer.MTG));
        Assert.Equal(EPlayer.MTG, record.m_equip);
        Assert.True(record.m_isChanged);

        // The flag is cleared by hand so that a refused attach or detach that still marked the
        // record as changed would be seen.
        record.m_isChanged = false;
        Assert.False(Box.AttachEquipItem(info, EPlayer.Max));
        Assert.False(Box.DetachEquipItem(info, EPlayer.Max));
        Assert.False(record.m_isChanged);
        // Serial 8 was never put in the box, so there is no owned record to equip.
        Assert.False(Box.AttachEquipItem(ItemData.GetItemInfoUser(Item(101, 8)), EPlayer.MTG));

        Assert.Same(record, Box.GetEquipItems(EPlayer.MTG).Single().UserItemData);
        Assert.True(Box.DetachEquipItem(info, EPlayer.MTG));
        Assert.Equal(EPlayer.Invalid, record.m_equip);
        Assert.True(record.m_isChanged);
        Box.ResetChangedAll();
        Assert.False(record.m_isChanged);
    }

    [Fact]
    public void The_equipped_item_of_a_category_is_found_by_its_master_row()
    {
        var sword = ItemData.GetMasterItemData(EItemCategory.SWORD)[0];
        var shield = ItemData.GetMasterItemData(EItemCategory.SHIELD)[0];
        // The shield goes in first, so a lookup that took the first equipped item without checking
        // its category would return serial 1 instead of 2.
        Box.m_itemList.Add(Item(shield.m_id, 1, equip: EPlayer.MTG));
        Box.m_itemList.Add(Item(sword.m_id, 2, equip: EPlayer.MTG));

        Assert.Equal(2, Box.GetEquipItem(EPlayer.MTG, EItemCategory.SWORD)?.SerialNo);
        Assert.Null(Box.GetEquipItem(EPlayer.MTG, EItemCategory.CLOTH));
    }

    [Fact]
    public void Synthesis_materials_are_the_same_item_uncracked_breakable_and_below_the_plus_maximum()
    {
        // The maximum must be above 1 so that serial 7, at one below it, still has a plus of its
        // own, and the endurance must be above zero so that the row is a breakable item.
        var sword = ItemData.GetMasterItemData(EItemCategory.SWORD).First(r => r.m_plusMax > 1 && r.m_endurance > 0);
        var other = ItemData.GetMasterItemData(EItemCategory.SWORD).First(r => r.m_id != sword.m_id);
        Box.m_itemList.AddRange(
        [
            Item(sword.m_id, 1),
            Item(sword.m_id, 2),                                   // fits
            Item(sword.m_id, 3, endurance: 5, crack: 5),           // cracked
            Item(sword.m_id, 4, endurance: -1, crack: -1),         // unbreakable
            Item(sword.m_id, 5, plus: sword.m_plusMax),            // at the maximum
            Item(other.m_id, 6),                                   // another item
            Item(sword.m_id, 7, plus: sword.m_plusMax - 1),        // fits
        ]);

        // Serial 1 is the base and is left out of its own materials. A base with no partner gives
        // an empty list, while a serial that is not owned gives null, so callers must tell the two
        // apart.
        Assert.Equal([2, 7], Box.GetSynthesizeableItems(1)!.Select(i => i.m_serialNo));
        Assert.Empty(Box.GetSynthesizeableItems(6)!);
        Assert.Null(Box.GetSynthesizeableItems(99));
    }

    [Fact]
    public void Stage_records_diamonds_and_books()
    {
        User.StageInfo.Add(new UserStageInfo(3, 1, true, 0));
        Assert.True(User.GetStageInfo(3).IsTouha);
        // An unknown stage yields a blank record with id 0 instead of null, and asking for it does
        // not add it to the list.
        var none = User.GetStageInfo(4);
        Assert.Equal((0, false), (none.StageID, none.IsTouha));
        Assert.Single(User.StageInfo);

        User.FreeDiamond = 7;
        User.PaidDiamond = 5;
        Assert.Equal(12, User.Diamond);

        var monsters = m_host.Data.UserMonsterData;
        // Ids run from 0 to 130 and match the array index, which gives 131 entries.
        Assert.Equal(131, monsters.Monsters.Length);
        Assert.Equal(130, monsters.Monsters[130].monster_id);
        Assert.False(monsters.IsRewardAll());
        // A reward is open when a star flag is RewardNotGet; monster 6 holds RewardGeted and so
        // has none left. The book list goes by kills instead: monster 5 has an open reward but no
        // kills, so only monster 6 is listed.
        monsters.Monsters[5].star_2_flag = (int)ELibraryStarFlag.RewardNotGet;
        monsters.Monsters[6].killed = 3;
        monsters.Monsters[6].star_1_flag = (int)ELibraryStarFlag.RewardGeted;
        Assert.True(monsters.IsRewardMonster(EMonster.MO_005_SIK_001));
        Assert.False(monsters.IsRewardMonster(EMonster.MO_006_KAS_001));
        Assert.True(monsters.IsRewardAll());
        Assert.Equal([EMonster.MO_006_KAS_001], monsters.GetBookRegistMonsterIDs());

        // Entry 130 lies outside the ids the book rewards.
        monsters.Monsters[5].star_2_flag = 0;
        monsters.Monsters[130].star_1_flag = (int)ELibraryStarFlag.RewardNotGet;
        Assert.False(monsters.IsRewardAll());

        var items = m_host.Data.UserLibraryItemData;
        items.LibraryItems[101] = new UserDataLibraryItems { item_id = 101, registered = 2, star_3_flag = 1 };
        Assert.True(items.IsRewardItem(101));
        // Id 102 has no entry in the book, and the lookup answers false instead of throwing.
        Assert.False(items.IsRewardItem(102));
    }
}
