/*
 * Replaces process-wide game state (item master, texts, server settings, folders) with test
 * content, then builds the managers, a player and the bag in a headless scene. The constructor
 * does all the wiring, and Dispose puts the saved statics back. Tests place items with Own, run
 * frames with Step and read the bag through IconOf and SlotOrder. Because the replaced state is
 * static, two of these fixtures must not be alive at the same time.
 */
using Engine.Core;
using Engine.Device;
using Engine.SceneGraph;
using Game.App;
using Game.Battle;
using Game.Data;
using Game.Dungeon;
using Game.IngameUI;
using Protocol;

namespace Game.Tests.IngameUI;

/// <summary>
/// A dungeon's worth of bag services on a headless engine: the shipped item master, a user item box of a given
/// size, the turn state at the player's input phase, a player, the floor, the input manager and the bag itself.
/// </summary>
internal sealed class BagFixture : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so these three hold the references from
    /// before the loading below; Dispose hands the same objects back.
    /// </summary>
    private readonly List<ItemData.MasterItemData> m_savedItems = ItemData.s_masterItemDataList;
    private readonly ResponseConfigsData? m_savedConfigs = ConfigData.ServerConfigs;
    private readonly Dictionary<string, string> m_savedTexts = TextData.s_textDictionary;

    public HeadlessHost Host { get; } = new();
    public string Folder { get; }
    public DataManager Data { get; }
    public GameManager Game { get; }
    public UIIngameLog Log { get; }
    public PlayerManager Players { get; }
    public Player Player { get; }
    public DungeonManager Dungeon { get; }
    public GameInputManager Input { get; }
    public UIItemMenu Bag { get; }
    public List<DiagnosticEntry> Reports { get; } = new();

    public BagFixture(int boxSize = 6, UIItemMenu.EType type = UIItemMenu.EType.Ingame, int arrowLimit = 10)
    {
        Diagnostics.EchoToStderr = false;
        Folder = Directory.CreateTempSubdirectory("zor-bag-").FullName;
        Platform.SetFolders(Folder, Path.Combine(Folder, "cache"));
        Host.Context.RethrowHookExceptions = true;
        Host.Start(null);
        // Hooked up after the host has started, so Reports leaves out whatever the start itself
        // reported.
        Diagnostics.Reported += OnReport;
        ItemData.InitCSV();
        // A new dictionary takes the place of the saved one, so the saved one can be put back as
        // it was.
        TextData.s_textDictionary = new Dictionary<string, string>(StringComparer.Ordinal);
        TextData.Init((int)ZorSystem.ELanguage.EN);
        ConfigData.ServerConfigs = new ResponseConfigsData { ARROW_ENDURANCE_LIMIT = arrowLimit };
        Data = new SceneObject("DataManager").AddComponent<DataManager>();
        // The box size has to be known before the bag is instantiated further down.
        Data.UserData.m_itemBoxNum = boxSize;
        var sys = Objects.Create("System");
        sys.AddComponent<EffectManager>();
        Game = sys.AddComponent<GameManager>();
        Game.m_state = GameManager.EState.TURN_PLAYER_ACTION_SELECT;
        Log = sys.AddComponent<UIIngameLog>();
        Game.m_uiIngameLogClass = Log;
        Players = sys.AddComponent<PlayerManager>();
        Input = sys.AddComponent<GameInputManager>();
        Dungeon = Objects.Create("DungeonScene").AddComponent<DungeonManager>();
        Player = Objects.Create("Player").AddComponent<Player>();
        Player.ChangeState(CharacterBase.EState.INIT);
        Players.m_playerClass = Player;
        // The bag comes last, when the managers, the player and the box size it works with are in
        // place, and is then linked to the game manager by hand.
        Bag = UIItemMenu.RegisterTemplate(type).Instantiate(null).GetComponent<UIItemMenu>()!;
        Game.m_uiItemMenuClass = Bag;
    }

    private void OnReport(DiagnosticEntry e) => Reports.Add(e);

    /// <summary>
    /// Serials are handed out from 100 upwards when the caller gives none. Nothing checks a given
    /// serial against them, so a test that picks its own should stay below 100.
    /// </summary>
    private int m_nextSerial = 100;

    /// <summary>An owned record put straight into the item box (as the server's reply would); an equipped one is worn by the player.</summary>
    public ItemData.UserItemData Own(int itemID, int endurance = 30, int plus = 0, int crack = 5, int serial = -1, bool equip = false)
    {
        var record = new ItemData.UserItemData(itemID, serial < 0 ? m_nextSerial++ : serial, true, -1,
            equip ? EPlayer.MTG : EPlayer.Invalid, endurance, crack, plus, false, false, null);
        // The bag is not told about the new record; a test that needs its icon calls
        // UpdateItemSlot afterwards.
        Data.UserData.m_itemBoxInfo.m_itemList.Add(record);
        if (equip) Player.AttachEquipmentItem(ItemData.GetItemInfoUser(record), false);
        return record;
    }

    /// <summary>A new item not yet owned, with a fixed endurance.</summary>
    public static ItemData.ItemInfo New(int itemID, int endurance)
    {
        var item = ItemData.GetItemInfoNew(itemID)!;
        item.UserItemData.m_endurance = endurance;
        item.CrackEndurance = 0;
        return item;
    }

    /// <summary>
    /// Matches by reference, so two records with equal values are not mixed up. Single throws if
    /// the record has no icon or more than one.
    /// </summary>
    public UIItemIcon IconOf(ItemData.UserItemData record) =>
        Bag.ItemSlotItemIcons.Single(i => ReferenceEquals(i.ItemInfo!.UserItemData, record));

    public List<int> SlotOrder() => Bag.ItemSlotItemIcons.Select(i => i.ItemInfo!.SerialNo).ToList();

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>
    /// Rounds up and adds a frame, so the time has surely passed: 0.25 s at 30 frames a second is
    /// 7.5, then 8, then 9.
    /// </summary>
    public int Frames(float seconds) => (int)MathF.Ceiling(seconds * Host.Context.Clock.TargetFrameRate) + 1;

    public void Dispose()
    {
        Diagnostics.Reported -= OnReport;
        ItemData.s_masterItemDataList = m_savedItems;
        ConfigData.ServerConfigs = m_savedConfigs;
        TextData.s_textDictionary = m_savedTexts;
        // The constructor sets neither the random source nor the time scale; they are reset
        // because a test may have changed them.
        ZorRandom.SetSourceForTests(null);
        Clock.TimeScale = 1f;
        Host.Dispose();
        Platform.SetFolders(null, null);
        try
        {
            // A folder that is still in use raises IOException and is left behind rather than
            // failing the test; other exceptions pass through.
            Directory.Delete(Folder, true);
        }
        catch (IOException)
        {
        }
    }
}
