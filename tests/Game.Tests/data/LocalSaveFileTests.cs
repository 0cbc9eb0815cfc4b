/*
 * Exercises how the data manager keeps the player's local record on disk: creation at first start,
 * member order, a full round trip, incomplete and damaged files, the byte mixing and failed
 * writes. A typical test creates a manager through DataTestHost, changes the record, calls
 * SaveLocalUserData and reads it back through Restart. ReadSaveText and WriteSaveText deal in JSON
 * text, while the damage tests handle the raw bytes at SavePath, which Scramble can build.
 * Diagnostics is static, so tests that count errors after a setup step clear it first.
 */
using Game.Battle;
using System.Text;
using System.Text.Json;
using Engine.Device;
using Game.Data;

namespace Game.Tests.Data;

public sealed class LocalSaveFileTests : IDisposable
{
    /// <summary>
    /// No manager exists until a test asks for one, so a test can put its own save file in place
    /// before the first load.
    /// </summary>
    private readonly DataTestHost m_host = new(createDataManager: false);

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void The_first_start_writes_a_new_record_at_once()
    {
        // No save file was prepared and no test code calls SaveLocalUserData, so what is checked
        // below was written by the creation itself.
        var data = m_host.CreateDataManager();

        Assert.True(data.IsUserDataLoaded);
        Assert.True(File.Exists(m_host.SavePath));
        var root = JsonDocument.Parse(m_host.ReadSaveText()).RootElement;
        Assert.Equal(0, root.GetProperty("m_agreement").GetInt32());
        // The pattern is a lower-case version 4 UUID: the third group starts with 4 and the fourth
        // with 8, 9, a or b.
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-4[0-9a-f]{3}-[89ab][0-9a-f]{3}-[0-9a-f]{12}$", root.GetProperty("m_uuid").GetString());
        // The serial counter starts at 10, so seven increments in the round-trip test end at 17.
        Assert.Equal(10, root.GetProperty("m_itemSerialNoCount").GetInt32());
        Assert.True(root.GetProperty("m_isOptionBGM").GetBoolean());
        Assert.True(root.GetProperty("m_isOptionSE").GetBoolean());
        Assert.Equal(6, root.GetProperty("m_isShopItemSoldOutSlots").GetArrayLength());
        // With 131 entries the last valid index is 130, the one the round-trip test sets.
        Assert.Equal(131, root.GetProperty("m_isBookMonsterNews").GetArrayLength());
        var run = root.GetProperty("m_ingamePlayData");
        Assert.Equal("", run.GetProperty("m_stageCode").GetString());
        Assert.Equal(0, run.GetProperty("m_killMonsterIDs").GetArrayLength());
        Assert.Equal(0, run.GetProperty("m_itemBoxInfo").GetProperty("m_itemList").GetArrayLength());
        Assert.Equal(-1, (int)data.UnlockEffectWorldID);
        Assert.Empty(Directory.GetFiles(m_host.Folder, "*.tmp"));
    }

    [Fact]
    public void The_members_are_written_in_declared_order()
    {
        m_host.CreateDataManager();
        var root = JsonDocument.Parse(m_host.ReadSaveText()).RootElement;
        // EnumerateObject yields members in the order of the text and the comparison is ordered,
        // so moving a member in the record fails here even when names and values stay the same.
        Assert.Equal(
            ["m_agreement", "m_uuid", "m_itemSerialNoCount", "m_isOptionBGM", "m_isOptionSE", "m_isShopItemSoldOutSlots",
             "m_isBookMonsterNews", "m_ingamePlayData", "m_isStoreReviewNotOpen"],
            root.EnumerateObject().Select(p => p.Name));
        Assert.Equal(
            ["m_stageID", "m_stageCode", "m_killMonsterIDs", "m_stageStartSerialNo", "m_itemBoxInfo"],
            root.GetProperty("m_ingamePlayData").EnumerateObject().Select(p => p.Name));
    }

    [Fact]
    public void Saving_and_loading_gives_back_every_saved_field_and_resets_the_rest()
    {
        var data = m_host.CreateDataManager();
        var local = data.LocalUserData;
        local.Agreement = 1;
        local.IsOptionBGM = false;
        local.IsShopItemSoldOutSlots[2] = true;
        local.m_isBookMonsterNews[130] = true;
        local.IsStoreReviewNotOpen = true;
        for (int i = 0; i < 7; i++) local.IncrementItemSerialNoCount();
        var run = data.IngamePlayData;
        run.m_stageID = 12;
        run.m_stageCode = "c0de";
        run.m_stageStartSerialNo = 15;
        run.AddKillMonster(EMonster.MO_002_KAT_001);
        run.AddKillMonster(EMonster.MO_045_TNY_003);
        run.m_itemBoxInfo = new UserItemBoxInfo();
        // This item has a parent object and the next has none. Both must load, and the parent must
        // come back as null because it is not part of the saved form.
        run.m_itemBoxInfo.m_itemList.Add(new ItemData.UserItemData(101, 11, true, 2, EPlayer.MTG, 20, 3, 4, true, false, new object()));
        run.m_itemBoxInfo.m_itemList.Add(new ItemData.UserItemData(3001, 16, false, -1, EPlayer.Invalid, 9, -1, 0, false, true, null));
        // These four values are not saved. They differ from zero here so that the zeros expected
        // after loading prove a reset.
        run.m_turn = 33;
        run.m_love = 2;
        run.m_stageGetGold = 500;
        run.m_hp = 7;
        string uuid = local.UUID;
        data.SaveLocalUserData();

        // The checks below read a second manager filled from the file, not the objects changed
        // above.
        var loaded = m_host.Restart();
        var back = loaded.LocalUserData;
        Assert.Equal((1, uuid, 17, false, true, true), (back.Agreement, back.UUID, back.ItemSerialNoCount, back.IsOptionBGM, back.IsOptionSE, back.IsStoreReviewNotOpen));
        Assert.Equal([false, false, true, false, false, false], back.IsShopItemSoldOutSlots);
        Assert.True(back.m_isBookMonsterNews[130]);
        var r = loaded.IngamePlayData;
        Assert.Equal((12, "c0de", 15), (r.StageID, r.StageCode, r.StageStartSerialNo));
        Assert.Equal([EMonster.MO_002_KAT_001, EMonster.MO_045_TNY_003], r.KillMonsterIDs);
        var items = r.ItemBoxInfo!.ItemList;
        Assert.Equal(2, items.Count);
        var a = items[0];
        Assert.Equal((101, 11, true, 2, EPlayer.MTG, 20, 3, 4, true, false), (a.m_itemID, a.m_serialNo, a.m_isBring, a.m_slotNo, a.m_equip, a.m_endurance, a.m_crackEndurance, a.m_plus, a.m_isNew, a.m_isChanged));
        Assert.Null(a.m_parentTreasureClass);
        var b = items[1];
        Assert.Equal((3001, 16, EPlayer.Invalid, -1, true), (b.m_itemID, b.m_serialNo, b.m_equip, b.m_crackEndurance, b.m_isChanged));
        // Unsaved fields take their starting values: four zeros, a continue count of 1 and a menu
        // id of -1.
        Assert.Equal((0, 0, 0, 0, 1, -1), (r.Turn, r.Love, r.StageGetGold, r.HP, r.ContinueCount, r.ReturnStageMenuCurrentID));
        Assert.Equal(GameManager.EMode.STAGE_CLEAR, r.GameMode);
    }

    [Fact]
    public void An_older_file_without_some_members_keeps_a_fresh_records_values_for_them()
    {
        m_host.WriteSaveText("""{"m_agreement":1,"m_uuid":"0f8fad5b-d9cb-469f-a165-70867728950e","m_itemSerialNoCount":44}""");
        var data = m_host.CreateDataManager();

        Assert.Equal(("0f8fad5b-d9cb-469f-a165-70867728950e", 44), (data.LocalUserData.UUID, data.LocalUserData.ItemSerialNoCount));
        // A missing m_isOptionBGM loads as false, although the first-start test finds true in a
        // new record. The missing slot array still has its six entries.
        Assert.False(data.LocalUserData.IsOptionBGM);
        Assert.Equal(6, data.LocalUserData.IsShopItemSoldOutSlots.Length);
        Assert.Empty(Diagnostics.Errors());
    }

    [Fact]
    public void Xor_mixes_each_byte_with_the_key_byte_at_its_position_modulo_the_key_length()
    {
        // The key has 13 bytes and the text 17, so text bytes 13 to 16 meet key bytes 0 to 3
        // again.
        byte[] key = Encoding.UTF8.GetBytes("Zor7Kq2Lm9XvR");
        byte[] text = Encoding.UTF8.GetBytes("{\"m_agreement\":1}");
        // Cloning keeps the plain bytes intact for the last assertion even if Xor works in place.
        byte[] mixed = DataManager.Xor((byte[])text.Clone(), key);

        // '{' ^ 'Z', '"' ^ 'o', ... and byte 13 uses key byte 0 again: '"' ^ 'Z'.
        Assert.Equal(0x7B ^ 0x5A, mixed[0]);
        Assert.Equal(0x22 ^ 0x6F, mixed[1]);
        Assert.Equal(0x74 ^ 0x52, mixed[12]);
        Assert.Equal(0x22 ^ 0x5A, mixed[13]);
        Assert.Equal("21-4D-1F-68-2A-16-40-29-08-54-3D-18-26-78-55-43-4A", BitConverter.ToString(mixed));
        // Mixing twice with one key cancels out, so the same call serves for writing and reading.
        Assert.Equal(text, DataManager.Xor(mixed, key));
    }

    [Fact]
    public void The_key_stays_the_shipped_default()
    {
        Assert.Equal("Zor7Kq2Lm9XvR", DataManager.DefaultXorKeyString);
        Assert.Equal(DataManager.DefaultXorKeyString, DataManager.XorKeyString);
        // The first refused value has five characters. The second has the default's length but
        // ends in an exclamation mark, so length is not the only rule.
        Assert.Throws<ArgumentException>(() => DataManager.XorKeyString = "short");
        Assert.Throws<ArgumentException>(() => DataManager.XorKeyString = "Zor7Kq2Lm9Xv!");
    }

    /// <summary>
    /// Each row pairs a label with a function from the good file's bytes to the damaged ones. The
    /// Scramble rows unmix into valid JSON and so fail later than the others: an array instead of
    /// an object, text where a number belongs, and a record without m_uuid.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> DamagedFiles => new()
    {
        { "truncated", good => good[..(good.Length / 2)] },
        { "noise", _ => [0xFF, 0xFE, 0x00, 0x13, 0x37] },
        { "empty", _ => [] },
        { "not a record", _ => Scramble("[1,2,3]") },
        { "wrong type", _ => Scramble("""{"m_uuid":"0f8fad5b-d9cb-469f-a165-70867728950e","m_itemSerialNoCount":"ten"}""") },
        { "no identifier", _ => Scramble("""{"m_agreement":1,"m_itemSerialNoCount":44}""") },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_set_aside_reported_and_replaced_by_a_fresh_saved_record(string kind, Func<byte[], byte[]> damage)
    {
        // The first manager writes the good file that the damage starts from and supplies an old
        // identifier to compare with.
        var first = m_host.CreateDataManager();
        string oldUuid = first.LocalUserData.UUID;
        byte[] good = File.ReadAllBytes(m_host.SavePath);
        byte[] broken = damage(good);
        File.WriteAllBytes(m_host.SavePath, broken);
        // Exactly one error is expected below, so anything reported during setup has to go.
        Diagnostics.Clear();

        var data = m_host.Restart();

        Assert.True(data.IsUserDataLoaded, kind);
        // Assert.Single demands exactly one backup and also returns its path.
        string backup = Assert.Single(Directory.GetFiles(m_host.Folder, DataManager.LocalUserDataSaveFileName + ".broken-*"));
        // The backup must hold the damaged bytes unchanged, so that the player's data could still
        // be examined.
        Assert.Equal(broken, File.ReadAllBytes(backup));
        var error = Assert.Single(Diagnostics.Errors());
        Assert.Contains(Path.GetFileName(backup), error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain(oldUuid, error.Message, StringComparison.Ordinal);
        Assert.NotEqual(oldUuid, data.LocalUserData.UUID);
        Assert.Equal(36, data.LocalUserData.UUID.Length);
        // The replacement record must already be on disk, not only in memory.
        Assert.Equal(data.LocalUserData.UUID, JsonDocument.Parse(m_host.ReadSaveText()).RootElement.GetProperty("m_uuid").GetString());
    }

    [Fact]
    public void A_save_that_cannot_be_written_stands_as_one_error_until_a_later_save_lands()
    {
        var data = m_host.CreateDataManager();
        Diagnostics.Clear();
        // a folder where the file should be: every write fails, as on a full disk, without filling one
        File.Delete(m_host.SavePath);
        // The file has to be gone first, because a folder cannot be created at a path that a file
        // occupies.
        Directory.CreateDirectory(m_host.SavePath);

        data.LocalUserData.Agreement = 1;
        data.SaveLocalUserData();
        data.SaveLocalUserData();

        // Two failed saves add two entries to Errors but leave a single standing one, since the
        // second repeats a condition that already stands.
        var standing = Assert.Single(Diagnostics.StandingErrors());
        Assert.Contains(m_host.SavePath, standing.Message, StringComparison.Ordinal);
        Assert.Equal(2, Diagnostics.Errors().Count);
        // The search goes into subfolders because the folder at SavePath could also hold a
        // leftover.
        Assert.Empty(Directory.GetFiles(m_host.Folder, "*.tmp", SearchOption.AllDirectories));

        // Without the recursive flag this call throws on a folder with content, so it also shows
        // that no save put anything inside.
        Directory.Delete(m_host.SavePath);
        data.SaveLocalUserData();

        Assert.Empty(Diagnostics.StandingErrors());
        Assert.Equal(1, m_host.Restart().LocalUserData.Agreement);
    }

    /// <summary>
    /// Turns JSON text into save-file bytes. It uses the default key, so the result is readable
    /// only while the key in force equals the default, which another test checks.
    /// </summary>
    private static byte[] Scramble(string text) =>
        DataManager.Xor(Encoding.UTF8.GetBytes(text), Encoding.UTF8.GetBytes(DataManager.DefaultXorKeyString));
}
