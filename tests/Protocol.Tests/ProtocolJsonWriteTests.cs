/*
 * Pins the JSON text of the request records and the behaviour of the options that produce it.
 * Bodies pairs a record with its expected text, and the theory serializes the record with
 * ProtocolJson.Options and compares the two strings. FullStageEnd builds the one record too large
 * to write inline. The other two tests cover number formatting through ProtocolJson.Serialize and
 * the lock on the shared options. The signature covers the body text, so a changed key order,
 * space or escape matters even where the JSON means the same.
 */
using Protocol;

namespace Protocol.Tests;

/// <summary>The exact bytes of every body the game sends: these are what the server checks the signature over.</summary>
public class ProtocolJsonWriteTests
{
    public static TheoryData<object, string> Bodies => new()
    {
        { new SendUserMonsterRewardData { reward_id = 2 }, """{"reward_id":2}""" },
        { new SendUserLibraryItemData { serial_no = 17 }, """{"serial_no":17}""" },
        { new SendUserLibraryItemRewardData { reward_id = 3 }, """{"reward_id":3}""" },
        { new SendShopBuyItemData { shop_id = 4, serial_no = 120, random_card = true }, """{"shop_id":4,"serial_no":120,"random_card":true}""" },
        { new SendShopSellItemData { serial_no = 9 }, """{"serial_no":9}""" },
        { new SendContinueData { continue_count = 1, stage_code = "abc" }, """{"continue_count":1,"stage_code":"abc"}""" },
        { new SendContinueData(), """{"continue_count":0,"stage_code":""}""" },
        { new SendExchangeGoldsData { diamond = 50 }, """{"diamond":50}""" },
        { new SendItemRepairData { serial_no = -1 }, """{"serial_no":-1}""" },
        { new SendItemSynthesizeData { base_serial_no = 3, synthesize_serial_no = 8 }, """{"base_serial_no":3,"synthesize_serial_no":8}""" },
        { new SendRenameData { name = "Ayu" }, """{"name":"Ayu"}""" },
        { new SendRenameData(), """{"name":""}""" },
        { new SendRenameData { name = null! }, """{"name":""}""" },
        { new SendRenameData { name = "あゆ\"<x>" }, """{"name":"あゆ\u0022\u003Cx\u003E"}""" },
        { new SendLangData { lang = 1 }, """{"lang":1}""" },
        { new SendRequestVideoAdsRewardData { reward_id = (int)EVideoAdsReward.Diamond }, """{"reward_id":3}""" },
        { new SendRequestDataInheritData { user_number = 1234567890123, inherit_code = "K7QX2M9P", uuid = "0f8fad5b-d9cb-469f-a165-70867728950e" },
            """{"user_number":1234567890123,"inherit_code":"K7QX2M9P","uuid":"0f8fad5b-d9cb-469f-a165-70867728950e"}""" },
        { new SendEquipmentsData(), """{"items":[]}""" },
        { new SendEquipmentsData { items = null! }, """{"items":[]}""" },
        { new SendEquipmentsData { items = { new UserDataItems { item_id = 101, serial_no = 5, equip = 0 } } },
            """{"items":[{"item_id":101,"serial_no":5,"equip":0,"endurance":0,"crack_endurance":0,"plus":0}]}""" },
        { new SendStageEndData(),
            """{"status":{"exp":0,"gold":0},"items":[],"stages":[],"monsters":[],"clear_flag":false,"stage_code":"","continue_count":0}""" },
        { new SendStageEndData { status = null!, stage_code = null! },
            """{"status":{"exp":0,"gold":0},"items":[],"stages":[],"monsters":[],"clear_flag":false,"stage_code":"","continue_count":0}""" },
        { FullStageEnd(),
            """{"status":{"exp":0,"gold":1250},"items":[{"item_id":1001,"serial_no":1,"equip":-1,"endurance":-1,"crack_endurance":-1,"plus":0},{"item_id":204,"serial_no":33,"equip":0,"endurance":12,"crack_endurance":7,"plus":2}],"stages":[{"stage_id":12,"hp":18,"attack":9,"defense":6,"star":0,"touha":true,"score":0}],"monsters":[{"monster_id":3,"killed":4},{"monster_id":35,"killed":1}],"clear_flag":true,"stage_code":"9f2c","continue_count":1}""" },
    };

    /// <summary>
    /// The nested braces assign no new objects: they set members on the status, and add to the
    /// lists, that the record's own construction made. Those must therefore start non-null, or this
    /// throws. Rows are written in the order they are added.
    /// </summary>
    private static SendStageEndData FullStageEnd() => new()
    {
        status = { exp = 0, gold = 1250 },
        items =
        {
            new UserDataItems { item_id = 1001, serial_no = 1, equip = -1, endurance = -1, crack_endurance = -1, plus = 0 },
            new UserDataItems { item_id = 204, serial_no = 33, equip = 0, endurance = 12, crack_endurance = 7, plus = 2 },
        },
        stages = { new StageEndStages { stage_id = 12, hp = 18, attack = 9, defense = 6, star = 0, touha = true, score = 0 } },
        monsters = { new StageEndMonsters { monster_id = 3, killed = 4 }, new StageEndMonsters { monster_id = 35, killed = 1 } },
        clear_flag = true,
        stage_code = "9f2c",
        continue_count = 1,
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public void Body_is_written_byte_exact(object record, string expected)
    {
        // The theory hands the record over as object, so its runtime type is passed to select the
        // members to write.
        Assert.Equal(expected, System.Text.Json.JsonSerializer.Serialize(record, record.GetType(), ProtocolJson.Options));
    }

    [Fact]
    public void Floats_are_written_invariant()
    {
        // 1.5 is exact in binary, so the expected text needs no rounding; a decimal comma would
        // give 1,5 and break the JSON.
        var row = new ConfigsStageGoldRate { stage_id = 29, rate = 1.5f };
        Assert.Equal("""{"stage_id":29,"rate":1.5}""", ProtocolJson.Serialize(row));
    }

    [Fact]
    public void Options_cannot_be_changed_by_a_caller()
    {
        // The options are one shared instance. If this assignment succeeded, later bodies would be
        // indented and their signatures would no longer match.
        Assert.True(ProtocolJson.Options.IsReadOnly);
        Assert.Throws<InvalidOperationException>(() => ProtocolJson.Options.WriteIndented = true);
    }
}
