/*
 * Pins how the server's master readers turn CSV text into typed rows, and that malformed or short
 * rows raise MasterDataException. The input is inline text, so a column's position in the string
 * is what is being tested.
 */
using Protocol.Rules;

namespace Protocol.Tests.Rules;

public class ServerMasterReadersTests
{
    /// <summary>
    /// The attack is the 7 at index 5, counting from 0. ",7," occurs once, so the fractional test's
    /// Replace touches only that field.
    /// </summary>
    private const string Sword = "5,Iron Sword,PP_SWD_005,SWORD,5,7,0,0,40,6,220,,ATTACK_002,,SE_PP_SWD_005,ITEM_N_0005,ITEM_D_0005";

    [Fact]
    public void ItemRowsCarryWholeNumberStats()
    {
        var rows = ServerMasterReaders.ReadItemMaster(",header\n" + Sword + "\n");
        var row = Assert.Single(rows);
        Assert.Equal(5, row.Id);
        Assert.Equal(EItemCategory.SWORD, row.CategoryId);
        Assert.Equal((7, 0, 40, 220), (row.Attack, row.Defense, row.Endurance, row.BuyPrice));
        Assert.Equal("", row.Ability);
        Assert.Equal("ITEM_D_0005", row.DescriptionKey);
    }

    [Fact]
    public void FractionalAttackIsRefusedWithItsLine()
    {
        // Line counts from 1 and includes the header, while Column counts from 0, hence (2, 5).
        var e = Assert.Throws<MasterDataException>(() => ServerMasterReaders.ReadItemMaster(",h\n" + Sword.Replace(",7,", ",7.5,", StringComparison.Ordinal)));
        Assert.Equal((2, 5), (e.Line, e.Column));
    }

    [Fact]
    public void StageValuesComeFromTheirColumns()
    {
        // No header comes first here. Index 2 gives 31, index 26 gives 59 and index 27 gives 21.
        string row = "3,3,31,DungeonScene,,1,1,15,17,4,4,15,2,0,1500,World_001_JJ,BG_001_ST,BGM_Stage_001_001,STAGE_N_001_01,4,84,1,3,1,3,5,59,21";
        var s = Assert.Single(ServerMasterReaders.ReadStageValues(row));
        Assert.Equal(new StageValueRow(3, "STAGE_N_001_01", 4, 31, 21, 59), s);
    }

    [Fact]
    public void ShortStageRowFails()
    {
        Assert.Throws<MasterDataException>(() => ServerMasterReaders.ReadStageValues("3,3,31"));
    }
}
