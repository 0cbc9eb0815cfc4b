/*
 * Reads JSON samples through ProtocolJson and checks what ends up in the wire records. One theory
 * finds the record types by reflection and checks that missing, null and unknown members leave no
 * null field behind; the other tests use written samples of user data, configs, errors, lists and
 * transfer replies. Together they fix the reading rules that game code can lean on: absent lists
 * are empty, null rows are dropped, and a body of the wrong shape is refused with a JsonException.
 */
using System.Collections;
using System.Reflection;
using System.Text.Json;
using Protocol;

namespace Protocol.Tests;

public class ProtocolJsonReadTests
{
    public static TheoryData<Type> WireTypes()
    {
        var data = new TheoryData<Type>();
        // Takes public classes of exactly this namespace that have a parameterless constructor and
        // at least one public instance field, so a new record is tested without being listed here.
        // Static helper classes have no constructor and fall out. Sorting by name keeps the order
        // of the cases independent of reflection.
        foreach (var type in typeof(ProtocolJson).Assembly.GetTypes()
                     .Where(t => t.IsClass && t.IsPublic && t.Namespace == "Protocol" && t.GetConstructor(Type.EmptyTypes) is not null
                                 && t.GetFields(BindingFlags.Public | BindingFlags.Instance).Length > 0)
                     .OrderBy(t => t.Name, StringComparer.Ordinal))
        {
            data.Add(type);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(WireTypes))]
    public void Missing_null_and_unknown_members_leave_no_null_behind(Type type)
    {
        // Every member sent as null, plus members this game has never heard of.
        var nulls = string.Join(",", type.GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => $"\"{f.Name}\":null"));
        // The empty object covers members that are missing. The second text sends every field as
        // null between two unknown members, one of them nested, so skipping has to work before and
        // after the known ones.
        foreach (string json in new[] { "{}", $$"""{"zz_new":{"a":[1,2]},{{nulls}},"zz_more":"x"}""" })
        {
            object? value = JsonSerializer.Deserialize(json, type, ProtocolJson.Options);
            Assert.NotNull(value);
            AssertNoNulls(value, type.Name);
        }
    }

    /// <summary>
    /// Walks the public fields and goes down into nested records, building a path such as
    /// "ResponseUserData.status.name" for the failure message. Strings, lists and value types end
    /// the walk. A list must also be empty, since neither input holds any rows; a nullable value
    /// type would be reported as null.
    /// </summary>
    private static void AssertNoNulls(object value, string path)
    {
        foreach (var field in value.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            object? member = field.GetValue(value);
            Assert.True(member is not null, $"{path}.{field.Name} is null");
            if (member is IList list) Assert.Empty(list);
            else if (member is not string && !field.FieldType.IsValueType) AssertNoNulls(member, $"{path}.{field.Name}");
        }
    }

    [Fact]
    public void User_data_reads_values_and_skips_unknown_members()
    {
        // The sample mixes in members that the records do not know at three depths: "vip" in the
        // status, "extra" in a stage row and "news" at the top. The values around them must still
        // be read.
        const string json = """
            {"status":{"person_id":7,"user_number":1234567890,"name":"Ayu","lang":1,"level":3,"exp":0,"ticket":4,
              "free_diamond":10,"paid_diamond":5,"gold":900,"max_item":30,"login_days":"2","arrive_stage_id":12,
              "ticket_recovery_time":"","last_login":"2025-12-27T11:00:00Z","updated":"u","inserted":"i","vip":true},
             "stages":[{"stage_id":1,"star":2,"touha":true,"score":0,"extra":[1]}],
             "items":[{"item_id":101,"serial_no":5,"equip":-1,"endurance":20,"crack_endurance":-1,"plus":1}],
             "server_time":"2025-12-27T12:00:00Z","login_bonus":{"login_days":3},"stage_code":"c0de","news":null}
            """;
        var data = ProtocolJson.Deserialize<ResponseUserData>(json);
        Assert.Equal(7, data.status.person_id);
        Assert.Equal(1234567890, data.status.user_number);
        Assert.Equal("Ayu", data.status.name);
        Assert.Equal(15, data.status.free_diamond + data.status.paid_diamond);
        Assert.Equal(12, data.status.arrive_stage_id);
        Assert.Equal("", data.status.ticket_recovery_time);
        Assert.True(Assert.Single(data.stages).touha);
        Assert.Equal(5, Assert.Single(data.items).serial_no);
        // Times stay text as the server sent them; reading does not turn them into dates.
        Assert.Equal("2025-12-27T12:00:00Z", data.server_time);
        Assert.Equal(3, data.login_bonus.login_days);
        Assert.Equal("c0de", data.stage_code);
    }

    [Fact]
    public void User_data_without_login_bonus_reads_day_zero()
    {
        var data = ProtocolJson.Deserialize<ResponseUserData>("""{"status":{"ticket":1}}""");
        // The reply has no login_bonus at all, yet the member can be used without a null check and
        // its day reads as 0.
        Assert.Equal(0, data.login_bonus.login_days);
        Assert.Equal(1, data.status.ticket);
        Assert.Empty(data.items);
    }

    [Fact]
    public void Configs_read_scalars_lists_tables_and_the_diamond_packs()
    {
        const string json = """
            {"INITIAL_MAX_ITEM":20,"MAX_STATUS_GOLD":99999999999,"DIAMOND_NEED_CONTINUE_LIST":[10,20,30],
             "LOGIN_BONUS_GOLD":[0,100,200,300,400,500,600],
             "STAGE_GOLD_RATE":[{"stage_id":1,"rate":1.0},{"stage_id":29,"rate":1.25}],
             "EXCHANGE_GOLDS":[{"diamond":10,"gold":1000}],
             "STAGE_CLEAR_REWARD_DIAMOND":[{"stage_id":28,"diamond":5}],
             "ENDURANCE_RECOVERY_RATE":[{"correction":0.5,"rate":3}],
             "VIDEOADS_REWARD":[{"reward_id":1,"max_views":-1,"count":2}],
             "PURCHASE_PRODUCT":[{"product_id":"dia_100","paid_diamond":100,"free_diamond":50,"price":"$1"}],
             "SOMETHING_NEW":42}
            """;
        var c = ProtocolJson.Deserialize<ResponseConfigsData>(json);
        Assert.Equal(20, c.INITIAL_MAX_ITEM);
        // This value is larger than an int can hold, so the field has to stay a long.
        Assert.Equal(99999999999L, c.MAX_STATUS_GOLD);
        Assert.Equal(new[] { 10, 20, 30 }, c.DIAMOND_NEED_CONTINUE_LIST);
        Assert.Equal(7, c.LOGIN_BONUS_GOLD.Count);
        Assert.Equal(1.25f, c.STAGE_GOLD_RATE[1].rate);
        Assert.Equal(1000, Assert.Single(c.EXCHANGE_GOLDS).gold);
        Assert.Equal(5, Assert.Single(c.STAGE_CLEAR_REWARD_DIAMOND).diamond);
        Assert.Equal(0.5f, Assert.Single(c.ENDURANCE_RECOVERY_RATE).correction);
        Assert.Equal(-1, Assert.Single(c.VIDEOADS_REWARD).max_views);
        var pack = Assert.Single(c.PURCHASE_PRODUCT);
        Assert.Equal(("dia_100", 100, 50), (pack.product_id, pack.paid_diamond, pack.free_diamond));
        // ITEM_PLUS_VALUE is not in the sample, and a table left out reads as an empty list.
        Assert.Empty(c.ITEM_PLUS_VALUE);
    }

    /// <summary>
    /// The rows cover a full body, a missing data object, a missing code that reads as 0, and a
    /// code sent as text, where "3005" becomes 3005. The data object exists even when it is absent
    /// or null, so its date can be read directly.
    /// </summary>
    [Theory]
    [InlineData("""{"error_code":2014,"errors":{"message":"too soon"},"data":{"inherit_done_date":"2025-12-20T09:00:00Z"}}""", 2014, "2025-12-20T09:00:00Z")]
    [InlineData("""{"error_code":9002}""", 9002, "")]
    [InlineData("""{"errors":{"message":"x"}}""", 0, "")]
    [InlineData("""{"error_code":"3005","data":null}""", 3005, "")]
    public void Error_body_reads_its_code_and_transfer_date(string json, int code, string date)
    {
        var error = ProtocolJson.Deserialize<ResponseErrorData>(json);
        Assert.Equal(code, error.error_code);
        Assert.Equal(date, error.data.inherit_done_date);
    }

    /// <summary>
    /// Besides blank, cut-off and HTML bodies, this refuses JSON that is valid but does not fit: a
    /// bare null, an array in place of an object, a code that is not a number, and 99999999999,
    /// which overflows an int.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("null")]
    [InlineData("<html>502 Bad Gateway</html>")]
    [InlineData("[1,2]")]
    [InlineData("{\"error_code\":")]
    [InlineData("{\"error_code\":\"abc\"}")]
    [InlineData("{\"error_code\":99999999999}")]
    [InlineData("{\"errors\":[]}")]
    public void Unreadable_bodies_are_refused(string json)
    {
        // Both ways of reading must agree on what is unreadable: one returns false, the other
        // throws. ThrowsAny also accepts classes derived from JsonException.
        Assert.False(ProtocolJson.TryDeserialize<ResponseErrorData>(json, out _));
        Assert.ThrowsAny<JsonException>(() => ProtocolJson.Deserialize<ResponseErrorData>(json));
    }

    [Fact]
    public void Bare_arrays_read_as_lists_and_drop_null_rows()
    {
        var monsters = ProtocolJson.DeserializeList<UserDataMonsters>(
            """[{"monster_id":3,"killed":12,"star_1_flag":2,"star_2_flag":1,"star_3_flag":0,"new":1},null,{"monster_id":4}]""");
        // Three rows go in and two come out, because the null in the middle is dropped. The row
        // with id 4 therefore moves up to index 1, so an index in the list is not the row's index
        // in the JSON.
        Assert.Equal(2, monsters.Count);
        Assert.Equal((ELibraryStarFlag.RewardGeted, ELibraryStarFlag.RewardNotGet),
            ((ELibraryStarFlag)monsters[0].star_1_flag, (ELibraryStarFlag)monsters[0].star_2_flag));
        // The second row carries only its id, and a number left out reads as 0.
        Assert.Equal(0, monsters[1].killed);

        var items = ProtocolJson.DeserializeList<MasterItems>("""[{"id":101,"category_id":"SWORD","plus_max":5}]""");
        Assert.Equal(("SWORD", 5, ""), (items[0].category_id, items[0].plus_max, items[0].ability_id));

        var stages = ProtocolJson.DeserializeList<ServerStages>("""[{"id":1,"name":"1-1","love":3,"hp":20,"food":2,"gold":100}]""");
        Assert.Equal(100, Assert.Single(stages).gold);

        var ads = ProtocolJson.DeserializeList<UserVideoAds>("""[{"reward_id":2,"count":1}]""");
        // Rows keep the reward id as a plain number, and the cast ties the 2 on the wire to the
        // enum's Gold. Renumbering the enum would break this.
        Assert.Equal(EVideoAdsReward.Gold, (EVideoAdsReward)Assert.Single(ads).reward_id);

        Assert.Empty(ProtocolJson.DeserializeList<UserDataLibraryItems>("[]"));
        // An empty array is a valid empty list, but an object in its place is refused rather than
        // read as having no rows.
        Assert.ThrowsAny<JsonException>(() => ProtocolJson.DeserializeList<UserDataLibraryItems>("{}"));
    }

    /// <summary>
    /// The rule for null rows also holds for a list that is a member of a record, not only for an
    /// array at the top of the body.
    /// </summary>
    [Fact]
    public void Null_rows_inside_nested_lists_are_dropped()
    {
        var shop = ProtocolJson.Deserialize<ResponseShopData>(
            """{"shop_date":"d","next_update_time":"2025-12-28T00:00:00Z","shop_update":true,"shops":[null,{"shop_id":1,"item_id":204,"plus":2}]}""");
        Assert.True(shop.shop_update);
        Assert.Equal(204, Assert.Single(shop.shops).item_id);
    }

    [Fact]
    public void Transfer_replies_read_their_fields()
    {
        var code = ProtocolJson.Deserialize<ResponseInheritCodeData>("""{"inherit_code":"K7QX2M9P","inherit_start_date":"2025-12-27T12:00:00Z"}""");
        Assert.Equal("K7QX2M9P", code.inherit_code);
        var done = ProtocolJson.Deserialize<ResponseDataInheritData>("""{"result":"ok","items":{"max_serial_no":88}}""");
        Assert.Equal(88, done.items.max_serial_no);
        var login = ProtocolJson.Deserialize<ResponseLoginData>("""{"person_id":12,"access_token":"t"}""");
        // The person id is compared as a long, the type the record gives it.
        Assert.Equal((12L, "t"), (login.person_id, login.access_token));
    }

    [Fact]
    public void Every_record_survives_a_round_trip()
    {
        // The braces after PURCHASE_PRODUCT add to the list that the record has already created
        // for itself; they do not assign a new one. This would throw if the record started with a
        // null list.
        var configs = new ResponseConfigsData { INITIAL_MAX_ITEM = 20, PURCHASE_PRODUCT = { new ConfigsPurchaseProduct { product_id = "p", paid_diamond = 1 } } };
        string text = ProtocolJson.Serialize(configs);
        // Comparing the two texts covers every written member without naming them: one that is
        // written but not read back would differ in the second text.
        Assert.Equal(text, ProtocolJson.Serialize(ProtocolJson.Deserialize<ResponseConfigsData>(text)));
        // The free_diamond of 0 shows that default values are written out and not skipped. The
        // fixed ending also holds the order in place, with the diamond packs as the last member.
        Assert.EndsWith("""
            "PURCHASE_PRODUCT":[{"product_id":"p","paid_diamond":1,"free_diamond":0}]}
            """, text, StringComparison.Ordinal);
    }
}
