/*
 * Checks how the monster, stage, mission and item drop readers turn comma-separated text into
 * static lookups, and which rows they refuse. A test that needs its own table writes it into a
 * TempAssets folder, calls the reader's Init and then queries the result. Init has to come after
 * With, since it reads the files under the current assets root. Disposing TempAssets at the end of
 * the test reloads the shipped tables, so the small ones do not stay in the static state.
 */
using Game.App;
using Game.Data;

namespace Game.Tests.Data;

public class TableReadersTests
{
    /// <summary>
    /// Cells are found by position: the sixth is the 6 asserted as HpMax and the seventh the 2.2
    /// asserted as Atk. Adding or dropping a cell shifts the ones behind it.
    /// </summary>
    private static string MonsterRow(string id, string sound = "SE_MO_Attack", int turnMin = 3, int turnMax = 6) =>
        $"{id},1,1,1,1,6,2.2,1.1,8500,300,2000,300,{turnMin},{turnMax},3.3,2500,9000,3,1.5,9500,5,1000,150,6001,12,{sound},1.0,1,1.2,0,Green,MO_CLASS_003_FLOATING,N,0.5,1.2,0,0.5,0,MO_N,MO_D,MO_S";

    [Fact]
    public void MonsterRowsKeyByExactNameAndFirstRowWins()
    {
        // The header is skipped for its empty first cell. The lower-case id matches no enum name,
        // yet its row stays in the list as INVALID. Of the two exact matches the first supplies
        // the data, told apart by its unknown sound and its turns 4 and 4.
        using var assets = new TempAssets().With("MasterData/MonsterData.csv",
            ",header\n" + MonsterRow("mo_001_ssw_001") + "\n" + MonsterRow("MO_001_SSW_001", "NO_SUCH_SOUND", 4, 4) + "\n" + MonsterRow("MO_001_SSW_001") + "\n");
        MonsterData.Init();
        Assert.Equal(EMonster.INVALID, MonsterData.s_monsterDataList[0].ID);
        var row = MonsterData.GetMonsterInfo(EMonster.MO_001_SSW_001)!;
        Assert.Equal(ESound.Invalid, row.AttackSEID);
        Assert.Equal((4, 4), (row.SkillTurnMin, row.SkillTurnMax));
        Assert.Equal(2.2f, row.Atk);
        Assert.Equal(EMonsterClass.MO_CLASS_003_FLOATING, row.MonsterClass);
        Assert.Equal(0.5f, row.BookOffset.Y);
        // The lookup hands out a copy, so writing to it must leave the table's 6 in place.
        row.m_hpMax = 999;
        Assert.Equal(6, MonsterData.GetMonsterInfo(EMonster.MO_001_SSW_001)!.HpMax);
    }

    [Fact]
    public void ShortMonsterRowFails()
    {
        // Three cells are too few for a monster row, and the error counts lines from 1.
        using var assets = new TempAssets().With("MasterData/MonsterData.csv", "MO_001_SSW_001,1,1\n");
        var e = Assert.Throws<MasterDataException>(MonsterData.Init);
        Assert.Equal(1, e.Line);
    }

    private static string StageRow(int id, string flag = "1", string world = "World_001_JJ") =>
        $"{id},1,30,DungeonScene,,{flag},1,15,17,4,4,15,2,0,1500,{world},bg_001_st,BGM_Stage_001_001,STAGE_N_001_01,3,80,1,{id},1,3,5,53,20";

    /// <summary>
    /// Builds a header of ids 1 to ids, then rows whose cells are column id * 1000 + row index. The
    /// value thus tells where it was read: 3129 is id 3, row 129. This holds while rows stays at
    /// 1000 or below.
    /// </summary>
    private static string CountTable(int ids, int rows)
    {
        var lines = new List<string> { string.Join(',', Enumerable.Range(1, ids)) };
        for (int r = 0; r < rows; r++) lines.Add(string.Join(',', Enumerable.Range(1, ids).Select(c => (c * 1000 + r).ToString(System.Globalization.CultureInfo.InvariantCulture))));
        return string.Join('\n', lines) + "\n";
    }

    /// <summary>
    /// StageData.Init reads the count tables along with the stages, so even a test about stage rows
    /// supplies all four files.
    /// </summary>
    private static TempAssets StageAssets(string stages) => new TempAssets()
        .With("MasterData/StageData.csv", stages)
        .With("MasterData/StageGimmickTable.csv", CountTable(2, 8))
        .With("MasterData/WorldGimmickTable.csv", "0,1,2,3,4\n" + string.Concat(Enumerable.Repeat("0,0,0,0,0\n", 8)))
        .With("MasterData/StageMonsterTable.csv", CountTable(3, 130));

    [Fact]
    public void StagesAndCountTablesLoad()
    {
        // The flag is a number, and 2 counts as set just as a non-zero value would. The row's
        // lower-case bg_001_st still finds BG_001_ST, whereas monster ids must match in case.
        using var assets = StageAssets(StageRow(1, "2") + "\n" + StageRow(2) + "\n");
        StageData.Init();
        var s = StageData.GetStageInfo(1)!;
        Assert.True(s.IsGenGround);
        Assert.Equal(EStageBG.BG_001_ST, s.StageBGID);
        s.m_hp = 1;
        Assert.Equal(30, StageData.GetStageInfo(1)!.HP);
        Assert.Equal(3, StageData.s_monsterTableDic.Count);
        Assert.Equal(3129, StageData.GetMonsterTableInfo(3)!.MonsterNums[129]);
        Assert.Equal(2007, StageData.GetGimmickTableInfo(2)!.GimmickNums[7]);
        Assert.NotNull(StageData.GetWorldGimmickTableInfo(EWorldID.World_005_EG));
    }

    /// <summary>
    /// A flag written as a word and a world name outside the enum both stop the load, unlike an
    /// unknown monster sound, which becomes Invalid.
    /// </summary>
    [Theory]
    [InlineData("true", "World_001_JJ")]
    [InlineData("1", "World_009_XX")]
    public void StageRowWithBadFlagOrWorldFails(string flag, string world)
    {
        using var assets = StageAssets(StageRow(1, flag, world));
        Assert.Throws<MasterDataException>(StageData.Init);
    }

    [Fact]
    public void ServerValuesApplyByPositionAndLeaveTheRestAlone()
    {
        using var assets = StageAssets(StageRow(5) + "\n" + StageRow(6) + "\n");
        StageData.Init();
        // The server row goes to the first stage in table order, here id 5, although its own id is
        // 999. With one row sent, stage 6 keeps its file values.
        StageData.PerthServerData(new[] { new StageValueRow(999, "ignored", 9, 99, 8, 7) });
        var first = StageData.GetStageInfo(5)!;
        Assert.Equal((9, 99, 8, 7), (first.LoveNum, first.HP, first.FoodHP, first.PlaceGold));
        var second = StageData.GetStageInfo(6)!;
        Assert.Equal((3, 30, 20, 53), (second.LoveNum, second.HP, second.FoodHP, second.PlaceGold));
    }

    [Theory]
    [InlineData(EWorldID.World_001_JJ, 1)]
    [InlineData(EWorldID.World_002_AK, 29)]
    [InlineData(EWorldID.World_005_EG, 221)]
    public void WorldStartStages(EWorldID world, int start)
    {
        Assert.Equal(start, StageData.GetWorldStartStageID(world));
    }

    /// <summary>
    /// World stages run from 1 to 284, both ends included.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(284, true)]
    [InlineData(285, false)]
    public void WorldStages(int id, bool expected)
    {
        Assert.Equal(expected, StageData.IsWorldStage(id));
    }

    [Fact]
    public void WorldNameOutsideTheWorldsIsEmpty()
    {
        Assert.Equal("", StageData.WorldID2WorldName(EWorldID.Max));
        Assert.Equal("", StageData.WorldID2WorldName(EWorldID.Invalid));
    }

    [Fact]
    public void MissionsReadTheirConditionPairs()
    {
        // The third cell counts the type and value pairs that follow, 2 for mission 1 and 0 for
        // mission 2. The unknown name Nope becomes Invalid but keeps its 3, so both arrays stay
        // aligned.
        using var assets = new TempAssets().With("MasterData/MissionData.csv", ",h\n1,K1,2,MNY_001_Gold,100,Nope,3\n2,K2,0\n");
        MissionData.Init();
        var m = MissionData.GetMissionInfo(1)!;
        Assert.Equal(new[] { EMissionType.MNY_001_Gold, EMissionType.Invalid }, m.MissionTypes);
        Assert.Equal(new[] { 100, 3 }, m.MissionValues);
        // Lookups share one array, so a write to its elements would reach the table.
        Assert.Same(m.MissionTypes, MissionData.GetMissionInfo(1)!.MissionTypes);
        Assert.Null(MissionData.GetMissionInfo(3));
        // A repeated Init must cope with the name dictionary it has already filled.
        MissionData.Init();
        Assert.Equal("MIS_001_Love", MissionData.s_missionNameDic[EMissionType.MIS_001_Love]);
    }

    [Theory]
    [InlineData("Love", EMissionType.MIS_001_Love)]
    [InlineData("MO_", EMissionType.MO_001_SSW_001)]
    [InlineData("Zzz", EMissionType.Invalid)]
    public void MissionTypeByNamePart(string text, EMissionType expected)
    {
        Assert.Equal(expected, MissionData.GetMatchMissionType(text));
    }

    [Fact]
    public void DropMatrixReadsOneTablePerColumn()
    {
        // The first row holds table ids after a corner cell, and later rows hold an item id and
        // its rate per table. Table 7 therefore gives 3000 to item 101 and 2000 to item 102.
        using var assets = new TempAssets().With("MasterData/ItemDropData.csv", "0,7,8\n101,3000,0\n102,2000,10000\n");
        ItemDropData.Init();
        Assert.Equal(new[] { 7, 8 }, ItemDropData.s_itemDropDataList.Select(t => t.TableID));
        Assert.Equal(new[] { 3000, 2000 }, ItemDropData.GetItemRateInfo(7)!.Select(r => r.Rate));
        // Rates add up in row order: draws 0 to 2999 give 101 and 3000 to 4999 give 102. A draw of
        // 5000 lies past the sum and yields -1, no drop.
        using (new ScriptedSource(3000)) Assert.Equal(102, ItemDropData.LotteryItemDrop(7));
        using (new ScriptedSource(5000)) Assert.Equal(-1, ItemDropData.LotteryItemDrop(7));
    }

    [Fact]
    public void DropRowShorterThanTheIdRowFails()
    {
        // The missing rate for table 8 is an error and is not read as zero.
        using var assets = new TempAssets().With("MasterData/ItemDropData.csv", "0,7,8\n101,3000\n");
        Assert.Throws<MasterDataException>(ItemDropData.Init);
    }
}
