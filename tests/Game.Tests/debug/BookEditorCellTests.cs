/*
 * Exercises the debug rows for items and monsters without the window around them. Cell builds a
 * row with its labels, Create fills it from the user's data, the click handlers change it, and
 * Shown reads back what the labels display. The master item list is static, so it is saved before
 * loading and restored in Dispose.
 */
using Engine.SceneGraph;
using Engine.UI;
using Game.Data;
using Game.Debug;
using Game.Tests.Data;
using Protocol;

namespace Game.Tests.Debug;

/// <summary>The book editor rows: counts held within 0..999, stars cycling through their three marks, rows read from the user's books.</summary>
public sealed class BookEditorCellTests : IDisposable
{
    private readonly DataTestHost m_host = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the list as it was before
    /// InitCSV loads another.
    /// </summary>
    private readonly List<ItemData.MasterItemData> m_savedItems = ItemData.s_masterItemDataList;

    public BookEditorCellTests()
    {
        ItemData.InitCSV();
        MonsterData.Init();
        TextData.Init(1);
    }

    public void Dispose()
    {
        ItemData.s_masterItemDataList = m_savedItems;
        m_host.Dispose();
    }

    /// <summary>
    /// The five labels are wired in the AddComponent callback, so they are in place before a test
    /// calls Create, which writes to them.
    /// </summary>
    private static T Cell<T>() where T : DebugLibraryCellBase, new()
    {
        var o = new SceneObject(typeof(T).Name);
        UIText Text(string name) => Objects.Create(name, o).AddComponent<UIText>();
        return o.AddComponent<T>(c =>
        {
            c.m_nameText = Text("Name");
            c.m_numText = Text("Num");
            c.m_star1Text = Text("Star1");
            c.m_star2Text = Text("Star2");
            c.m_star3Text = Text("Star3");
        });
    }

    /// <summary>
    /// The order is count, then stars 1 to 3, so one array comparison covers the row.
    /// </summary>
    private static string[] Shown(DebugLibraryCellBase c) => new[] { c.m_numText!.Text, c.m_star1Text!.Text, c.m_star2Text!.Text, c.m_star3Text!.Text };

    [Fact]
    public void An_item_without_a_book_entry_shows_nothing_counted_and_no_marks()
    {
        int id = ItemData.s_masterItemDataList[0].m_id;
        var cell = Cell<DebugLibraryItemCell>();
        cell.Create(id);
        Assert.Equal(id, cell.ItemID);
        Assert.Equal(0, cell.RegNum);
        Assert.Equal(new[] { "0", "", "", "" }, Shown(cell));
        Assert.Equal(TextData.GetText(ItemData.GetItemInfoNew(id)!.NameKey), cell.m_nameText!.Text);
    }

    [Fact]
    public void Rows_copy_the_users_books_and_edits_stay_in_the_row()
    {
        int id = ItemData.s_masterItemDataList[0].m_id;
        var book = m_host.Data.UserLibraryItemData.LibraryItems;
        // The flags cover the three marks: 2 shows "●", 1 shows "〇" and 0 shows nothing. The count
        // of 998 sits one below the upper limit.
        book[id] = new UserDataLibraryItems { item_id = id, registered = 998, star_1_flag = 2, star_2_flag = 1, star_3_flag = 0 };
        var item = Cell<DebugLibraryItemCell>();
        item.Create(id);
        Assert.Equal(new[] { "998", "●", "〇", "" }, Shown(item));
        // The first press gives 999 and the second is held there. The book entry still reads 998
        // afterwards, because the row edits its own number.
        item.OnClickPlusButton();
        item.OnClickPlusButton();
        Assert.Equal(999, item.RegNum);
        Assert.Equal(998, book[id].registered);

        var monsters = m_host.Data.UserMonsterData.Monsters;
        // The entry is changed in place, so the user's monsters must already hold one for this
        // species.
        monsters[(int)EMonster.MO_002_KAT_001].killed = 1;
        monsters[(int)EMonster.MO_002_KAT_001].star_1_flag = 1;
        var monster = Cell<DebugLibraryMonsterCell>();
        monster.Create((int)EMonster.MO_002_KAT_001);
        Assert.Equal(EMonster.MO_002_KAT_001, monster.MonsterID);
        Assert.Equal(new[] { "1", "〇", "", "" }, Shown(monster));
        // From 1 the first press gives 0, and the second must not go below it.
        monster.OnClickMinusButton();
        monster.OnClickMinusButton();
        Assert.Equal(0, monster.KillNum);
        Assert.Equal("0", monster.m_numText!.Text);
    }

    [Fact]
    public void A_star_pressed_three_times_comes_back_showing_each_mark_in_turn()
    {
        var cell = Cell<DebugLibraryMonsterCell>();
        cell.Create((int)EMonster.MO_001_SSW_001);
        var seen = new List<string>();
        // The flag runs 0, 1, 2 and back to 0, so the label shows "〇", "●" and then nothing. Star
        // 1 is checked as well, to show that the button touches only its own star.
        for (int i = 0; i < 3; i++)
        {
            cell.OnClickStar2Button();
            seen.Add(cell.m_star2Text!.Text);
        }
        Assert.Equal(new[] { "〇", "●", "" }, seen);
        Assert.Equal(0, cell.Star2);
        Assert.Equal(0, cell.Star1);
    }
}
