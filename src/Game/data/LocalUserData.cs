/*
 * Keeps the device's own save record and turns it to and from JSON text. LocalUserData holds the
 * state: Reset fills it for a new device, and the other methods keep the sold-out marks and the
 * item serial counter. That counter has to stay above the serials in the item box, which
 * CatchUpItemSerialNoCount restores. LocalUserDataJson.Write emits the fields, and Read overwrites
 * a new record with the members it finds. Neither touches a file, so storing the text is the
 * caller's job.
 */
using System.Buffers;
using System.Text;
using System.Text.Json;
using Engine.Device;
using Game.App;

namespace Game.Data;

/// <summary>
/// What only this device knows: the terms version agreed to, the login identifier, the item serial counter,
/// the sound switches, the shop's sold-out marks, the store-review opt-out and the run in progress.
/// </summary>
public sealed class LocalUserData
{
    public const int ShopSlotCount = 6;
    /// <summary>
    /// If this grows, older records still load: ReadBools fills the entries the text has and the
    /// rest stay false.
    /// </summary>
    public const int BookMonsterCount = 131;

    public int m_agreement;
    public string m_uuid = "";
    public int m_itemSerialNoCount;
    public bool m_isOptionBGM;
    public bool m_isOptionSE;
    public bool[] m_isShopItemSoldOutSlots = new bool[ShopSlotCount];
    public bool[] m_isBookMonsterNews = new bool[BookMonsterCount];
    public IngamePlayData m_ingamePlayData = new();
    public bool m_isStoreReviewNotOpen;

    public int Agreement { get => m_agreement; set => m_agreement = value; }
    public string UUID => m_uuid;
    public int ItemSerialNoCount => m_itemSerialNoCount;
    public bool IsOptionBGM { get => m_isOptionBGM; set => m_isOptionBGM = value; }
    public bool IsOptionSE { get => m_isOptionSE; set => m_isOptionSE = value; }

    public bool[] IsShopItemSoldOutSlots
    {
        get => m_isShopItemSoldOutSlots;
        // Stores a new array of exactly six: four given flags leave the last two false, eight lose
        // the last two, and null gives six times false. The getter returns the live array, so
        // writing to an element changes the record.
        set => m_isShopItemSoldOutSlots = FixedLength(value, ShopSlotCount);
    }

    public bool IsStoreReviewNotOpen { get => m_isStoreReviewNotOpen; set => m_isStoreReviewNotOpen = value; }
    public IngamePlayData IngamePlayData => m_ingamePlayData;

    /// <summary>A new device record: a new login identifier, the first serial numbers, sound on, no run.</summary>
    public void Reset()
    {
        m_agreement = 0;
        // Each Reset draws another identifier, and the one held before is gone from this record.
        m_uuid = ZorSystem.GetUUID();
        m_itemSerialNoCount = 10;
        m_isOptionBGM = true;
        m_isOptionSE = true;
        // Clears in place, so code that already holds the array from the getter sees the cleared
        // marks.
        Array.Clear(m_isShopItemSoldOutSlots);
        Array.Clear(m_isBookMonsterNews);
        m_ingamePlayData.Reset();
        m_isStoreReviewNotOpen = false;
    }

    public void ResetItemSoldOutSlots() => Array.Clear(m_isShopItemSoldOutSlots);

    /// <summary>
    /// Moves the number in memory only; it reaches the save text with the next Write.
    /// </summary>
    public void IncrementItemSerialNoCount() => m_itemSerialNoCount++;

    /// <summary>
    /// Moves the counter past every serial the box holds; true when it moved. A request the server applied but
    /// whose reply was lost leaves an item at the counter's value, and the next new item would clash with it.
    /// </summary>
    public bool CatchUpItemSerialNoCount(IEnumerable<ItemData.UserItemData> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        // Marks that no item has been seen, so an empty box leaves the counter alone.
        int highest = int.MinValue;
        foreach (var item in items) highest = Math.Max(highest, item.m_serialNo);
        // With the counter at 10, a highest serial of 9 changes nothing, while a highest of 10
        // moves it to 11. The counter is never lowered here, and unowned items with serial -1 do
        // not move it.
        if (highest == int.MinValue || highest < m_itemSerialNoCount) return false;
        m_itemSerialNoCount = highest + 1;
        return true;
    }

    /// <summary>After an account transfer: new items number on from above the account's highest serial.</summary>
    public void SetSerialNoDataInherit(int serial)
    {
        Log.Info("SetSerialNoDataInherit() serial: " + serial.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Stores the number exactly as given, with no step past it, and can lower the counter as
        // well as raise it.
        m_itemSerialNoCount = serial;
    }

    private static bool[] FixedLength(bool[]? values, int length)
    {
        var result = new bool[length];
        if (values != null) Array.Copy(values, result, Math.Min(values.Length, length));
        return result;
    }
}

/// <summary>
/// The JSON text of the save record: the saved fields in declared order under their own names, the run's five
/// saved fields nested. Reading is strict about types, so a damaged file is told apart from an old one; members
/// an older file lacks keep the values of a fresh record.
/// </summary>
internal static class LocalUserDataJson
{
    public static string Write(LocalUserData data)
    {
        var buffer = new ArrayBufferWriter<byte>();
        // The block must end before the buffer is read, because disposing the writer flushes the
        // last of the text into it.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = false }))
        {
            w.WriteStartObject();
            // The names are plain strings that Read looks up again. Renaming a field does not
            // change the format, but changing a string on one side only would make that member be
            // skipped on reading.
            w.WriteNumber("m_agreement", data.m_agreement);
            w.WriteString("m_uuid", data.m_uuid);
            w.WriteNumber("m_itemSerialNoCount", data.m_itemSerialNoCount);
            w.WriteBoolean("m_isOptionBGM", data.m_isOptionBGM);
            w.WriteBoolean("m_isOptionSE", data.m_isOptionSE);
            WriteBools(w, "m_isShopItemSoldOutSlots", data.m_isShopItemSoldOutSlots);
            WriteBools(w, "m_isBookMonsterNews", data.m_isBookMonsterNews);

            var run = data.m_ingamePlayData;
            w.WriteStartObject("m_ingamePlayData");
            w.WriteNumber("m_stageID", run.m_stageID);
            w.WriteString("m_stageCode", run.m_stageCode);
            w.WriteStartArray("m_killMonsterIDs");
            // Monsters, like the wearer of an item below, are saved by enum number. Renumbering
            // the enum's members would change what existing records mean.
            foreach (var id in run.m_killMonsterIDs) w.WriteNumberValue((int)id);
            w.WriteEndArray();
            w.WriteNumber("m_stageStartSerialNo", run.m_stageStartSerialNo);
            w.WriteStartObject("m_itemBoxInfo");
            w.WriteStartArray("m_itemList");
            // A run without an item box is written as a box with an empty list, so it comes back
            // as an empty box, not as null.
            foreach (var item in run.m_itemBoxInfo?.m_itemList ?? [])
            {
                w.WriteStartObject();
                w.WriteNumber("m_itemID", item.m_itemID);
                w.WriteNumber("m_serialNo", item.m_serialNo);
                w.WriteBoolean("m_isBring", item.m_isBring);
                w.WriteNumber("m_slotNo", item.m_slotNo);
                w.WriteNumber("m_equip", (int)item.m_equip);
                w.WriteNumber("m_endurance", item.m_endurance);
                w.WriteNumber("m_crackEndurance", item.m_crackEndurance);
                w.WriteNumber("m_plus", item.m_plus);
                w.WriteBoolean("m_isNew", item.m_isNew);
                w.WriteBoolean("m_isChanged", item.m_isChanged);
                // A floor chest lives only as long as its stage scene: after a restart there is nothing to point at.
                w.WriteNumber("m_parentTreasureClass", 0);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
            w.WriteEndObject();

            w.WriteBoolean("m_isStoreReviewNotOpen", data.m_isStoreReviewNotOpen);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Reads a record; throws <see cref="JsonException"/> or <see cref="FormatException"/> on a damaged text.</summary>
    public static LocalUserData Read(string text)
    {
        using var document = JsonDocument.Parse(text);
        var root = document.RootElement;
        // Text such as [] is valid JSON and gets past Parse, so the root's kind is checked before
        // members are looked up.
        RequireKind(root, JsonValueKind.Object, "the record");

        // Reset is not called, so no identifier is drawn, and members missing from the text keep
        // their initial values, such as a counter of 0.
        var data = new LocalUserData();
        if (Member(root, "m_agreement") is { } agreement) data.m_agreement = Int(agreement);
        if (Member(root, "m_uuid") is { } uuid) data.m_uuid = Text(uuid);
        if (Member(root, "m_itemSerialNoCount") is { } serial) data.m_itemSerialNoCount = Int(serial);
        if (Member(root, "m_isOptionBGM") is { } bgm) data.m_isOptionBGM = Bool(bgm);
        if (Member(root, "m_isOptionSE") is { } se) data.m_isOptionSE = Bool(se);
        if (Member(root, "m_isShopItemSoldOutSlots") is { } slots) ReadBools(slots, data.m_isShopItemSoldOutSlots);
        if (Member(root, "m_isBookMonsterNews") is { } news) ReadBools(news, data.m_isBookMonsterNews);
        if (Member(root, "m_ingamePlayData") is { } run) ReadRun(run, data.m_ingamePlayData);
        if (Member(root, "m_isStoreReviewNotOpen") is { } review) data.m_isStoreReviewNotOpen = Bool(review);
        return data;
    }

    private static void ReadRun(JsonElement element, IngamePlayData run)
    {
        RequireKind(element, JsonValueKind.Object, "m_ingamePlayData");
        if (Member(element, "m_stageID") is { } stage) run.m_stageID = Int(stage);
        if (Member(element, "m_stageCode") is { } code) run.m_stageCode = Text(code);
        if (Member(element, "m_killMonsterIDs") is { } kills)
        {
            RequireKind(kills, JsonValueKind.Array, "m_killMonsterIDs");
            // Ids are appended, so the run passed in has to be new. The cast accepts numbers that
            // have no named monster.
            foreach (var id in kills.EnumerateArray()) run.m_killMonsterIDs.Add((EMonster)Int(id));
        }
        if (Member(element, "m_stageStartSerialNo") is { } start) run.m_stageStartSerialNo = Int(start);
        if (Member(element, "m_itemBoxInfo") is { } box)
        {
            RequireKind(box, JsonValueKind.Object, "m_itemBoxInfo");
            var info = new UserItemBoxInfo();
            if (Member(box, "m_itemList") is { } list)
            {
                RequireKind(list, JsonValueKind.Array, "m_itemList");
                foreach (var item in list.EnumerateArray()) info.m_itemList.Add(ReadItem(item));
            }
            // Set only after the whole list has been read. An empty object gives an empty box,
            // while a missing member leaves the run's initial value.
            run.m_itemBoxInfo = info;
        }
    }

    private static ItemData.UserItemData ReadItem(JsonElement element)
    {
        RequireKind(element, JsonValueKind.Object, "an item");
        // Fields missing from the text keep the unowned defaults, such as serial and slot -1. The
        // chest reference is not read back and stays null.
        var item = new ItemData.UserItemData(0, 0, 0);
        if (Member(element, "m_itemID") is { } id) item.m_itemID = Int(id);
        if (Member(element, "m_serialNo") is { } serial) item.m_serialNo = Int(serial);
        if (Member(element, "m_isBring") is { } bring) item.m_isBring = Bool(bring);
        if (Member(element, "m_slotNo") is { } slot) item.m_slotNo = Int(slot);
        if (Member(element, "m_equip") is { } equip) item.m_equip = (EPlayer)Int(equip);
        if (Member(element, "m_endurance") is { } endurance) item.m_endurance = Int(endurance);
        if (Member(element, "m_crackEndurance") is { } crack) item.m_crackEndurance = Int(crack);
        if (Member(element, "m_plus") is { } plus) item.m_plus = Int(plus);
        if (Member(element, "m_isNew") is { } isNew) item.m_isNew = Bool(isNew);
        if (Member(element, "m_isChanged") is { } changed) item.m_isChanged = Bool(changed);
        return item;
    }

    private static void WriteBools(Utf8JsonWriter w, string name, bool[] values)
    {
        w.WriteStartArray(name);
        foreach (bool v in values) w.WriteBooleanValue(v);
        w.WriteEndArray();
    }

    // The arrays keep their fixed length whatever the file holds.
    private static void ReadBools(JsonElement element, bool[] target)
    {
        RequireKind(element, JsonValueKind.Array, "a flag list");
        int i = 0;
        foreach (var value in element.EnumerateArray())
        {
            // The type is checked before the position, so a wrong entry past the end still throws.
            // With a target of six, eight flags lose the last two, and four leave the last two as
            // they were.
            bool flag = Bool(value);
            if (i < target.Length) target[i] = flag;
            i++;
        }
    }

    /// <summary>
    /// A missing member and an explicit null both come back as null, so the callers' pattern tests
    /// skip them and the initial value stays.
    /// </summary>
    private static JsonElement? Member(JsonElement owner, string name) =>
        owner.TryGetProperty(name, out var value) && value.ValueKind != JsonValueKind.Null ? value : null;

    /// <summary>
    /// The kind is tested first because TryGetInt32 throws InvalidOperationException on anything
    /// but a number. Values such as 1.5 or 3000000000 are numbers but not 32-bit integers, so they
    /// end in FormatException too.
    /// </summary>
    private static int Int(JsonElement e) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int v) ? v : throw new FormatException("a number was expected");

    private static bool Bool(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new FormatException("true or false was expected"),
    };

    /// <summary>
    /// Testing the kind first turns a wrong type into the FormatException that Read promises, where
    /// GetString would throw InvalidOperationException.
    /// </summary>
    private static string Text(JsonElement e) =>
        e.ValueKind == JsonValueKind.String ? e.GetString() ?? "" : throw new FormatException("a text was expected");

    private static void RequireKind(JsonElement e, JsonValueKind kind, string what)
    {
        if (e.ValueKind != kind) throw new FormatException($"{what} is not a JSON {kind}");
    }
}
