/*
 * Loads the master tables through the game's static readers and writes one stage's settings,
 * gimmicks, monsters and drops as indented text to the writer it is given. The tables are loaded
 * first, because the later lookups resolve the ids held in the stage row. An unknown stage ends
 * with 1 before the report starts, while a missing gimmick, monster or item row is named in the
 * text and the report goes on to return 0.
 */
using System.Globalization;
using Engine.Assets;
using Game.Data;

namespace DataGen;

/// <summary>Prints a stage row and what its count tables place, read through the game's own readers.</summary>
internal static class StageInfoPrinter
{
    public static int Print(string root, int stageID, TextWriter output)
    {
        // The Init calls take no path, so the assets root is set before the first of them.
        Resources.AssetsRoot = Paths.Assets(root);
        TextData.Init(1);
        MonsterData.Init();
        StageData.Init();
        ItemData.InitCSV();
        ItemDropData.Init();
        var s = StageData.GetStageInfo(stageID);
        if (s == null)
        {
            output.WriteLine($"no stage {stageID}");
            return 1;
        }
        var ci = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(ci, $"Stage {s.ID}: {TextData.GetText(s.StageNameKey)} {s.FloorNum}F ({StageData.WorldID2WorldName(s.WorldID)}, {s.WorldID})"));
        output.WriteLine(string.Create(ci, $"  playable: {(s.ID <= ConfigData.ImplimentsStageIDMax ? "yes" : "no (listed locked)")}"));
        output.WriteLine(string.Create(ci, $"  scene {s.StageSceneName}, map '{s.MapDataName}', generated ground {s.IsGenGround}, generated objects {s.IsGenObject}"));
        output.WriteLine(string.Create(ci, $"  field {s.Width} x {s.Height}, rooms min {s.RoomWidthMin} x {s.RoomHeightMin}, big room {s.RoomBigRoomRate}%, wall max {s.RoomThicknessMax}"));
        output.WriteLine(string.Create(ci, $"  monster house {s.RoomMonsterHouseRate}/10000, density {s.MonsterHouseDensityRate}/10000 cells"));
        output.WriteLine(string.Create(ci, $"  background {s.StageBGID}, music {s.BgmID}"));
        output.WriteLine(string.Create(ci, $"  hp {s.HP}, love {s.LoveNum}, gold {s.PlaceGold}, food {s.FoodHP}, items {s.ItemNumMin}..{s.ItemNumMax} from drop table {s.ItemDropTableID}"));
        // Table id 0 means the stage has no gimmick table of its own: the world's weights are
        // shown instead, with the stage's rate per 10000 floor cells.
        if (s.GimmickTableID != 0)
        {
            var g = StageData.GetGimmickTableInfo(s.GimmickTableID);
            output.WriteLine($"  gimmick table {s.GimmickTableID}: {(g == null ? "missing" : string.Join(", ", g.GimmickNums))}");
        }
        else
        {
            var g = StageData.GetWorldGimmickTableInfo(s.WorldID);
            output.WriteLine(string.Create(ci, $"  gimmicks {s.GimmickRate}/10000 floor cells, world weights {(g == null ? "missing" : string.Join(", ", g.GimmickNums))}"));
        }
        var m = StageData.GetMonsterTableInfo(s.MonsterTableID);
        if (m == null)
        {
            output.WriteLine($"  monster table {s.MonsterTableID}: missing");
        }
        else
        {
            // Slot 0 counts the random draws; a later slot i is a fixed count for the monster
            // numbered i. With {3, 0, 2} this prints 3 random draws, skips monster 1 and lists 2
            // of monster 2.
            output.WriteLine($"  monster table {s.MonsterTableID}: {m.MonsterNums[0]} drawn at random from:");
            // Ids without a row, bosses and monsters that first appear after this stage drop out:
            // for stage 5 a FirstAppearStage of 5 stays and 6 goes.
            var pool = Enumerable.Range(1, ConfigData.ImplimentsMonsterIDMax)
                .Select(i => MonsterData.GetMonsterInfo((EMonster)i))
                .Where(r => r != null && r.FirstAppearStage <= s.ID && r.MonsterClass != EMonsterClass.MO_CLASS_006_BOSS)
                .Select(r => TextData.GetText(r!.NameKey));
            output.WriteLine("    " + string.Join(", ", pool));
            for (int i = 1; i < m.MonsterNums.Length; i++)
            {
                if (m.MonsterNums[i] == 0) continue;
                var row = MonsterData.GetMonsterInfo((EMonster)i);
                output.WriteLine(string.Create(ci, $"    {m.MonsterNums[i]} x {(EMonster)i} {(row == null ? "(no row)" : TextData.GetText(row.NameKey))}"));
            }
        }
        var drops = ItemDropData.GetItemRateInfo(s.ItemDropTableID);
        // Without a drop table the section is left out silently.
        if (drops != null)
        {
            output.WriteLine("  drops:");
            foreach (var d in drops.Where(d => d.Rate > 0))
            {
                var item = ItemData.GetMasterItemData(d.ItemID);
                // Rates are hundredths of a percent: 250 / 100.0 prints as 2.50%. Dividing by an
                // int would lose the fraction.
                output.WriteLine(string.Create(ci, $"    {d.Rate / 100.0,6:0.00}% {d.ItemID} {(item == null ? "(no item)" : TextData.GetText(item.NameKey))}"));
            }
        }
        return 0;
    }
}
