using System.Globalization;
using Game.Battle;
using Game.Data;
using Game.Dungeon;

namespace Game.Debug;

/// <summary>The turn state, the player's numbers, and quick gifts: whole equipment rows, full love and every stage open.</summary>
public sealed class DebugMenuHome : DebugMenuBase
{
    public const int LoveMax = 999;
    public const int FullOpenStageID = 99;

    public static readonly int[] SwordIDs = Enumerable.Range(0, 10).ToArray();
    public static readonly int[] ShieldIDs = Enumerable.Range(1000, 10).ToArray();
    // the body armours 2000 to 2008, the last of them given a second time
    public static readonly int[] ArmourIDs = Enumerable.Range(2000, 9).Append(2008).ToArray();

    protected override void InitMenu() { }

    protected override void UpdateMenu() { }

    protected override void DrawMenu(DebugManager gui)
    {
        var game = GameManager.Instance;
        var player = PlayerManager.Instance?.PlayerClass;
        var inv = CultureInfo.InvariantCulture;
        Heading(gui, "GameManager");
        gui.Label(Row(0), "State:" + (game?.State.ToString() ?? "-"));
        gui.Label(Row(1), "Love:" + (player?.Params.HP.ToString(inv) ?? "-"));
        gui.Label(Row(2), "Turn:" + (DungeonManager.Instance?.Turn.ToString(inv) ?? "-"));
        gui.Label(Row(3), "[Player]");
        gui.Label(Row(4), "AreaNo:" + (player?.AreaNo.ToString(inv) ?? "-"));
        gui.Label(Row(5), player == null ? "ATK: - DEF: -" : string.Create(inv, $"ATK:{player.TotalAtk:0} DEF:{player.TotalDef:0}"));

        // the gifts below the readout, the love and stage buttons a gap lower
        var bag = game?.ItemMenuClass;
        if (gui.Button(Row(7), "Add All Equip SWD")) AddItems(bag, SwordIDs);
        if (gui.Button(Row(8), "Add All Equip SLD")) AddItems(bag, ShieldIDs);
        if (gui.Button(Row(9), "Add All Equip ARM")) AddItems(bag, ArmourIDs);
        if (gui.Button(Row(11), "LOVE MAX") && player != null)
        {
            player.Params.HPMax = LoveMax;
            player.Params.HP = LoveMax;
        }
        // the client's copy only: the server keeps its own furthest stage
        if (gui.Button(Row(12), "Stage Full Open") && DataManager.Instance is { } data) data.UserData.m_arriveStageID = FullOpenStageID;
    }

    /// <summary>New items of the ids into the stage's bag; ids without a master row are passed over.</summary>
    public static int AddItems(Game.IngameUI.UIItemMenu? bag, IEnumerable<int> itemIDs)
    {
        if (bag == null) return 0;
        int added = 0;
        foreach (int id in itemIDs)
        {
            var item = ItemData.GetItemInfoNew(id);
            if (item == null) continue;
            bag.AddItemSlot(item, true, false);
            added++;
        }
        return added;
    }
}
