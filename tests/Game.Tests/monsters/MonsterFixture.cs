/*
 * Builds a disposable battle world in which monsters are spawned from the real table. The
 * constructor reloads the monster rows, redirects the platform folders to a temporary one, creates
 * the battle fixture and the DataManager, and swaps in a short item master. Both tables are static
 * and shared, so a test edits a row before spawning from it and must dispose the fixture, which
 * restores the item list and reloads the rows.
 */
using Engine.Device;
using Engine.SceneGraph;
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.Monsters;
using Game.Tests.Battle;

namespace Game.Tests.Monsters;

/// <summary>The battle fixture with the monster table, a small item master, the user's data and monsters made from their templates.</summary>
internal sealed class MonsterFixture : IDisposable
{
    public const int CardItemID = 6001;
    public const int SwordItemID = 1001;

    /// <summary>
    /// Field initialisers run before the constructor body, so this still refers to the list in
    /// place before the swap, and Dispose can put it back.
    /// </summary>
    private readonly List<ItemData.MasterItemData> m_savedItems = ItemData.s_masterItemDataList;
    private readonly string m_folder;

    public BattleFixture F { get; }
    public DataManager Data { get; }

    public MonsterFixture(string[]? rows = null, params GridPos[] water)
    {
        MonsterData.Init();
        m_folder = Directory.CreateTempSubdirectory("zor-monsters-").FullName;
        Platform.SetFolders(m_folder, Path.Combine(m_folder, "cache"));
        F = new BattleFixture(rows, water);
        Data = new SceneObject("DataManager").AddComponent<DataManager>();
        ItemData.s_masterItemDataList = new()
        {
            Master(CardItemID, EItemCategory.CARD, "IT_N_CARD"),
            Master(ItemData.MissionLoveItemID, EItemCategory.MISSION_ITEM, "IT_N_LOVE"),
            Master(SwordItemID, EItemCategory.SWORD, "IT_N_SWORD"),
            Master(ItemData.ArrowItemID, EItemCategory.ARROW, "IT_N_ARROW", 0, 10),
            Master(ItemData.GoldItemID, EItemCategory.MONEY, "IT_N_GOLD"),
            Master(ItemData.Card016DolItemID, EItemCategory.CARD, "IT_N_CARD_DOL", 200),
        };
    }

    /// <summary>
    /// Buy price and endurance come last because few rows need them: the arrow has endurance 10,
    /// the last card a price of 200, and the rest keep 0 and -1.
    /// </summary>
    private static ItemData.MasterItemData Master(int id, EItemCategory category, string name, int buyPrice = 0, int endurance = -1) =>
        new(id, "PP_" + id, category, 0, 0f, 0f, 0, endurance, 0, buyPrice, EAbility.INVALID, "", 0, ESound.Invalid, name, "");

    /// <summary>
    /// The master row is cloned, so a test that changes the item leaves the table as it was. The id
    /// has to be in the short list above, since a null result would throw here.
    /// </summary>
    public static ItemData.ItemInfo Item(int id) => new(ItemData.GetMasterItemData(id)!.Clone(), new ItemData.UserItemData(id, -1, 0));

    /// <summary>The table row every new monster of that id takes, to change for one test.</summary>
    public static MonsterData.MonsterInfo Row(EMonster id) => MonsterData.s_monsterDataList.First(r => r.m_id == id);

    /// <summary>A monster spawned from its template, awake and standing by.</summary>
    public MonsterBase Spawn(GridPos at, EMonster id = EMonster.MO_001_SSW_001, EDirection facing = EDirection.DOWN, bool awake = true)
    {
        var m = F.Dungeon.SpawnEnemy(id, at, facing, false)!;
        // With awake set to false the nap is left as the spawn made it, which the sleeping pack
        // tests depend on.
        if (awake) m.ResetMonsterNap();
        F.Step();
        return m;
    }

    public Player Player(GridPos at, int hp = 20) => F.Player(at, hp);

    public void Dispose()
    {
        F.Dispose();
        ItemData.s_masterItemDataList = m_savedItems;
        // Reloading throws away the edits a test made through Row, which would otherwise reach the
        // next test through the static list.
        MonsterData.Init();
        // A folder that is still in use must not fail a test that has already passed, so an
        // IOException is dropped.
        try { Directory.Delete(m_folder, true); } catch (IOException) { }
    }
}
