/*
 * Runs the NetManager component against a loopback HTTP server, checking what its operations send
 * and what the replies do to the game data. The constructor logs in first, because the person id
 * and token from that reply go into later paths and headers. Send then carries the exchanges: it
 * scripts the reply, starts the operation, steps the host until loading ends and returns the
 * received request. The table s_requests pairs operation names with expected requests, and other
 * tests borrow its entries by name. The server address, item table, configs and stage table are
 * static, so Dispose restores them.
 */
using Protocol;
using Engine.Device;
using Engine.SceneGraph;
using Game.Data;
using Game.Data.Net;

namespace Game.Tests.Data.Net;

/// <summary>Every endpoint's request form, and every reply handler fed a recorded reply.</summary>
public sealed class EndpointTests : IDisposable
{
    private const string ServerTime = "2025-12-27T12:30:00Z";

    private readonly DataTestHost m_host = new();
    private readonly LoopbackHttpServer m_server = new(_ => ScriptedReply.Json("{}"));
    private readonly NetManager m_net;
    /// <summary>
    /// These two hold static values that reply handlers replace; they are read before any test
    /// sends a request.
    /// </summary>
    private readonly List<ItemData.MasterItemData> m_savedItems = ItemData.s_masterItemDataList;
    private readonly ResponseConfigsData? m_savedConfigs = ConfigData.ServerConfigs;

    public EndpointTests()
    {
        StageData.Init();
        // The clock stands still at 12:00 UTC, so server times computed from it can be compared
        // exactly.
        var clock = new FixedClock(new DateTimeOffset(2025, 12, 27, 12, 0, 0, TimeSpan.Zero));
        m_net = new SceneObject("NetManager").AddComponent<NetManager>(
            net => net.UseClient(new NetClient(TimeSpan.FromSeconds(NetManager.TimeOutSec), clock)));
        // The address must point at the loopback server before the login below, which is the first
        // request.
        NetManager.Domain = m_server.BaseUrl;
        // Person id 42 and token "tok" from this reply are what the expected "/persons/42/" paths
        // and "Bearer tok" headers rest on.
        Send(n => n.Login("0f8fad5b-d9cb-469f-a165-70867728950e"), """{"person_id":42,"access_token":"tok"}""");
        Assert.True(m_net.IsSuccess);
    }

    public void Dispose()
    {
        NetManager.Domain = NetManager.DefaultDomain;
        ItemData.s_masterItemDataList = m_savedItems;
        ConfigData.ServerConfigs = m_savedConfigs;
        // A stage reply overwrites rows of the static table in place, so the table is loaded
        // afresh instead of being put back from a saved reference.
        StageData.Init();
        m_host.Dispose();
        m_server.Dispose();
    }

    private DataManager Data => m_host.Data;

    /// <summary>
    /// Plays one full exchange. The operation must accept the request by returning true, and
    /// exactly one request must reach the server, so calls that are expected to send nothing cannot
    /// use this helper. It does not check success, since some callers expect a failure; they look
    /// at IsSuccess themselves.
    /// </summary>
    private ReceivedRequest Send(Func<NetManager, bool> operation, string reply, int status = 200)
    {
        m_server.Script = _ => ScriptedReply.Json(reply, status);
        int before = m_server.Received.Count;
        Assert.True(operation(m_net));
        // The limit turns a request that never ends into a failed IsLoading check instead of a
        // hanging test run.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (m_net.IsLoading && DateTime.UtcNow < deadline)
        {
            // The request is completed by stepping the host, so waiting alone would not end it.
            // The short sleep leaves time for the server to answer.
            m_host.Host.Step();
            Thread.Sleep(1);
        }
        Assert.False(m_net.IsLoading);
        Assert.Equal(before + 1, m_server.Received.Count);
        return m_server.Last;
    }

    private static ItemData.UserItemData Owned(int itemID, int serial, EPlayer equip = EPlayer.Invalid) =>
        new(itemID, serial, true, -1, equip, 20, 3, 1, false, true, null);

    /// <summary>
    /// Send receives the DataManager as well, so that a case can set up stage play data before it
    /// calls the operation. A null Body means the body is not compared, as for the GET cases.
    /// </summary>
    private sealed record RequestCase(Func<NetManager, DataManager, bool> Send, string Method, string Path, string? Body);

    private static readonly Dictionary<string, RequestCase> s_requests = new()
    {
        ["Login"] = new((n, _) => n.Login("0f8fad5b-d9cb-469f-a165-70867728950e"), "POST", "/authentications/uuid/", "uuid=0f8fad5b-d9cb-469f-a165-70867728950e"),
        ["GetConfigs"] = new((n, _) => n.GetConfigs(), "GET", "/configs/", null),
        ["Items"] = new((n, _) => n.Items(), "GET", "/items/", null),
        ["Stages"] = new((n, _) => n.Stages(), "GET", "/stages/", null),
        ["GetUserData"] = new((n, _) => n.GetUserData(), "GET", "/persons/42/", null),
        ["GetLibraryMonsters"] = new((n, _) => n.GetLibraryMonsters(), "GET", "/persons/42/library/monsters/", null),
        ["LibraryMonsterReward"] = new((n, _) => n.LibraryMonsterReward(5, 2), "PUT", "/persons/42/library/monsters/5/reward/", """{"reward_id":2}"""),
        ["GetLibraryItems"] = new((n, _) => n.GetLibraryItems(), "GET", "/persons/42/library/items/", null),
        ["RegLibraryItems"] = new((n, _) => n.RegLibraryItems(11), "PUT", "/persons/42/library/items/", """{"serial_no":11}"""),
        ["LibraryItemsReward"] = new((n, _) => n.LibraryItemsReward(101, 3), "PUT", "/persons/42/library/items/101/reward/", """{"reward_id":3}"""),
        ["LibraryItemsTakeout"] = new((n, _) => n.LibraryItemsTakeout(101, 12), "PUT", "/persons/42/library/items/101/takeout/", """{"serial_no":12}"""),
        ["StageStart"] = new((n, _) => n.StageStart(3), "PUT", "/persons/42/stages/3/start/", "{}"),
        ["StageEnd"] = new((n, d) =>
        {
            // The stage id and code given here come back in the path and in stage_code, and the
            // gold set on the next line becomes status.gold. Nothing else was played, so the
            // remaining numbers are zero and the lists empty.
            d.IngamePlayData.InitStageStart(4, "c4");
            d.IngamePlayData.m_totalGetGold = 10;
            return n.StageEnd();
        }, "PUT", "/persons/42/stages/4/end/",
            """{"status":{"exp":0,"gold":10},"items":[],"stages":[{"stage_id":4,"hp":0,"attack":0,"defense":0,"star":0,"touha":false,"score":0}],"monsters":[],"clear_flag":false,"stage_code":"c4","continue_count":0}"""),
        ["TitleStageEnd"] = new((n, d) =>
        {
            // The id and code are set directly, without InitStageStart, and the expected body has
            // the same shape as for StageEnd with no gold earned.
            d.IngamePlayData.m_stageID = 6;
            d.IngamePlayData.m_stageCode = "c6";
            return n.TitleStageEnd();
        }, "PUT", "/persons/42/stages/6/end/",
            """{"status":{"exp":0,"gold":0},"items":[],"stages":[{"stage_id":6,"hp":0,"attack":0,"defense":0,"star":0,"touha":false,"score":0}],"monsters":[],"clear_flag":false,"stage_code":"c6","continue_count":0}"""),
        ["Continue"] = new((n, d) =>
        {
            d.IngamePlayData.InitStageStart(4, "c4");
            // After this single increment the request is expected to send 2, whereas StageEnd
            // sends 0 straight after InitStageStart. Keep that in mind before changing where the
            // count goes up.
            d.IngamePlayData.IncrementContinueCount();
            return n.Continue();
        }, "PUT", "/persons/42/stages/4/continue/", """{"continue_count":2,"stage_code":"c4"}"""),
        ["Equipments"] = new((n, _) => n.Equipments([Owned(101, 11, EPlayer.MTG)]), "PUT", "/persons/42/equipments/",
            """{"items":[{"item_id":101,"serial_no":11,"equip":0,"endurance":0,"crack_endurance":0,"plus":0}]}"""),
        ["Eexchangetickets"] = new((n, _) => n.Eexchangetickets(), "PUT", "/persons/42/exchange/tickets/", "{}"),
        ["ExchangeGolds"] = new((n, _) => n.ExchangeGolds(30), "PUT", "/persons/42/exchange/golds/", """{"diamond":30}"""),
        ["Shops"] = new((n, _) => n.Shops(), "GET", "/persons/42/shops/", null),
        ["ShopsRedraw"] = new((n, _) => n.ShopsRedraw(), "PUT", "/persons/42/shops/redraw/", "{}"),
        ["ShopItemBuy"] = new((n, _) => n.ShopItemBuy(2, 15, true), "PUT", "/persons/42/shops/buy/", """{"shop_id":2,"serial_no":15,"random_card":true}"""),
        ["ShopItemSell"] = new((n, _) => n.ShopItemSell(15), "PUT", "/persons/42/shops/sell/", """{"serial_no":15}"""),
        ["ItemRepair"] = new((n, _) => n.ItemRepair(15), "PUT", "/persons/42/items/repair/", """{"serial_no":15}"""),
        ["ExpansionMaxItem"] = new((n, _) => n.ExpansionMaxItem(), "PUT", "/persons/42/status/maxitem/", "{}"),
        ["ItemSynthesize"] = new((n, _) => n.ItemSynthesize(1, 2), "PUT", "/persons/42/items/synthesize/", """{"base_serial_no":1,"synthesize_serial_no":2}"""),
        ["Rename"] = new((n, _) => n.Rename("ミナ"), "PUT", "/persons/42/status/name/", """{"name":"ミナ"}"""),
        ["Lang"] = new((n, _) => n.Lang(2), "PUT", "/persons/42/status/lang/", """{"lang":2}"""),
        ["RequestVideoReward"] = new((n, _) => n.RequestVideoReward(EVideoAdsReward.Gold), "PUT", "/persons/42/videoads/reward/", """{"reward_id":2}"""),
        ["GetUserVideoAdsInfo"] = new((n, _) => n.GetUserVideoAdsInfo(), "GET", "/persons/42/videoads/", null),
        ["GetDataInheritCode"] = new((n, _) => n.GetDataInheritCode(), "PUT", "/persons/42/datainherit/", "{}"),
        ["DataInherit"] = new((n, _) => n.DataInherit(1234567890L, "K7QX", "6f1c2d9e-1111-4c2b-9d2e-3a4b5c6d7e8f"), "PUT", "/datainherit/",
            """{"user_number":1234567890,"inherit_code":"K7QX","uuid":"6f1c2d9e-1111-4c2b-9d2e-3a4b5c6d7e8f"}"""),
    };

    /// <summary>
    /// The names are sorted by ordinal value, so the order of the cases does not depend on the
    /// dictionary or on the culture of the machine.
    /// </summary>
    public static TheoryData<string> RequestNames => new(s_requests.Keys.Order(StringComparer.Ordinal));

    [Theory]
    [MemberData(nameof(RequestNames))]
    public void Each_operation_sends_its_verb_path_and_body(string name)
    {
        var c = s_requests[name];
        // The reply is a bare object that fits only some of the handlers. That does not matter
        // here, because the test looks at the request and leaves the outcome alone.
        var request = Send(n => c.Send(n, Data), "{}");

        Assert.Equal((c.Method, c.Path), (request.Method, request.Path));
        if (c.Body != null) Assert.Equal(c.Body, request.BodyText);
        // Three groups follow from this: GET has a bearer token but no signature, PUT has both,
        // and Login and DataInherit have neither, since they are the calls made to obtain an
        // account.
        bool signed = c.Method == "PUT" && name != "DataInherit";
        Assert.Equal(c.Method == "GET" || signed ? "Bearer tok" : null, request.Header("Authorization"));
        // The length pattern is false for a missing header too, so for an unsigned call this line
        // expects no signature of 64 characters.
        Assert.Equal(signed, request.Header(RequestSignature.SignatureHeader) is { Length: 64 });
        Assert.NotNull(request.Header("User-Agent"));
    }

    /// <summary>
    /// With an empty list the operation returns false and never starts loading. It is called
    /// directly because Send insists on true.
    /// </summary>
    [Fact]
    public void Equipments_with_nothing_changed_sends_nothing()
    {
        int before = m_server.Received.Count;
        Assert.False(m_net.Equipments([]));
        Assert.False(m_net.IsLoading);
        Assert.Equal(before, m_server.Received.Count);
    }

    /// <summary>
    /// Holds every part that a full reply can change, and serves other tests as a known starting
    /// state of 3 tickets, 700 gold, two items and login day 3. The extra "unknown" property checks
    /// that unfamiliar names are skipped.
    /// </summary>
    private const string FullReply = """
        {"status":{"person_id":42,"user_number":1234567890,"name":"Mina","lang":1,"level":0,"exp":0,"ticket":3,"free_diamond":20,"paid_diamond":5,
                   "gold":700,"max_item":12,"login_days":"","arrive_stage_id":9,"ticket_recovery_time":"2025-12-27T13:00:00Z"},
         "stages":[{"stage_id":1,"star":0,"touha":true,"score":0},{"stage_id":2,"star":0,"touha":false,"score":0}],
         "items":[{"item_id":101,"serial_no":11,"equip":0,"endurance":20,"crack_endurance":3,"plus":2},
                  {"item_id":3001,"serial_no":12,"equip":-1,"endurance":9,"crack_endurance":-1,"plus":0}],
         "server_time":"2025-12-27T12:30:00Z","login_bonus":{"login_days":3},"stage_code":"run-1","unknown":true}
        """;

    [Fact]
    public void The_full_reply_replaces_status_box_bonus_stages_and_clock()
    {
        // Serial 99 is not in the reply, so it must be gone afterwards: the box is replaced, not
        // merged.
        Data.UserData.ItemBoxInfo.m_itemList.Add(Owned(101, 99));
        Send(n => n.GetUserData(), FullReply);

        Assert.True(m_net.IsSuccess);
        var u = Data.UserData;
        // Diamond is the sum of both kinds, 20 free and 5 paid, and does not come from the reply
        // itself.
        Assert.Equal((1234567890L, "Mina", 1, 3, 20, 5, 25, 700, 12, 9, 3),
            (u.UserNumber, u.Name, u.Lang, u.Ticket, u.FreeDiamond, u.PaidDiamond, u.Diamond, u.Gold, u.ItemBoxNum, u.ArriveStageID, u.LoginBonusDays));
        Assert.Equal(new DateTime(2025, 12, 27, 13, 0, 0, DateTimeKind.Utc), u.TicketRecoveryTimeUTC);
        Assert.Equal([11, 12], u.ItemBoxInfo.ItemList.Select(i => i.m_serialNo));
        var first = u.ItemBoxInfo.ItemList[0];
        // An equip value of 0 reads as EPlayer.MTG, and -1 on the second item as Invalid. The
        // reply says nothing about m_isBring and m_slotNo, so they get false and -1.
        Assert.Equal((101, EPlayer.MTG, 20, 3, 2, false, -1), (first.m_itemID, first.m_equip, first.m_endurance, first.m_crackEndurance, first.m_plus, first.m_isBring, first.m_slotNo));
        Assert.Equal(EPlayer.Invalid, u.ItemBoxInfo.ItemList[1].m_equip);
        Assert.Equal([(1, true), (2, false)], u.StageInfo.Select(s => (s.StageID, s.IsTouha)));
        Assert.Equal("run-1", m_net.UserData.stage_code);
        // The server time is 30 minutes ahead of the fixed 12:00 clock. That offset is added to a
        // clock that does not move, which is why the result is exactly 12:30.
        Assert.Equal(new DateTime(2025, 12, 27, 12, 30, 0, DateTimeKind.Utc), m_net.ServerNowTimeUTC);
    }

    [Fact]
    public void A_full_reply_without_a_bonus_keeps_the_pending_day_and_an_empty_recovery_time_is_the_minimum_date()
    {
        Send(n => n.GetUserData(), FullReply);
        // This reply has no login_bonus, so day 3 from the first one stays. The empty items list,
        // in contrast, is taken as the real content and clears the box.
        Send(n => n.GetUserData(), """{"status":{"ticket":5,"max_item":12,"ticket_recovery_time":""},"items":[],"stages":[],"server_time":"2025-12-27T12:30:00Z"}""");

        Assert.Equal(3, Data.UserData.LoginBonusDays);
        Assert.Equal(DateTime.MinValue, Data.UserData.TicketRecoveryTimeUTC);
        Assert.Empty(Data.UserData.ItemBoxInfo.ItemList);
    }

    /// <summary>
    /// Replies to these calls may update the status only. During a stage the local box can hold
    /// items that the server does not know yet, and a full replacement would lose them.
    /// </summary>
    [Theory]
    [InlineData("Continue")]
    [InlineData("RequestVideoReward")]
    public void A_status_reply_leaves_box_bonus_and_stage_records_as_the_stage_left_them(string name)
    {
        Send(n => n.GetUserData(), FullReply);
        Data.IngamePlayData.InitStageStart(4, "c4");
        // The picked-up item has serial -1 and is numbered locally, so the box now holds three
        // items, one more than the server sent.
        Data.UserData.ItemBoxInfo.AddItem(Owned(4001, -1));
        // ToList makes a separate list; comparing the live list with itself would pass whatever
        // the handler did.
        var boxBefore = Data.UserData.ItemBoxInfo.ItemList.ToList();

        // The empty lists and login day 6 are there to be ignored, while the changed diamonds and
        // gold show that the status was read.
        Send(n => s_requests[name].Send(n, Data), """{"status":{"user_number":1234567890,"name":"Mina","ticket":3,"free_diamond":2,"paid_diamond":5,"gold":900,"max_item":12,"arrive_stage_id":9},"items":[],"stages":[],"login_bonus":{"login_days":6}}""");

        Assert.True(m_net.IsSuccess);
        Assert.Equal((2, 900), (Data.UserData.FreeDiamond, Data.UserData.Gold));
        Assert.Equal(boxBefore, Data.UserData.ItemBoxInfo.ItemList);
        Assert.Equal(3, Data.UserData.LoginBonusDays);
        Assert.Equal(2, Data.UserData.StageInfo.Count);
    }

    [Fact]
    public void The_monster_book_reply_updates_only_the_entries_it_names()
    {
        // Monster 7 is missing from the reply and must keep its 4 kills, as entries are updated
        // one by one.
        Data.UserMonsterData.Monsters[7].killed = 4;
        // Ids 131 and -1 fall just outside the array, whose valid indexes are 0 to 130. They have
        // to be skipped without an exception, or the whole reply would count as failed.
        Send(n => n.GetLibraryMonsters(), """[{"monster_id":5,"killed":12,"star_1_flag":2,"star_2_flag":1,"star_3_flag":0},{"monster_id":131,"killed":1},{"monster_id":-1,"killed":1}]""");

        var m = Data.UserMonsterData.Monsters;
        Assert.Equal((12, 2, 1, 0), (m[5].killed, m[5].star_1_flag, m[5].star_2_flag, m[5].star_3_flag));
        Assert.Equal(4, m[7].killed);
        Assert.Equal(131, m.Length);
        Assert.True(Data.UserMonsterData.IsRewardMonster(EMonster.MO_005_SIK_001));
    }

    [Fact]
    public void The_item_book_reply_replaces_the_book_and_adds_the_umbrella_and_the_bag()
    {
        // Unlike the monster book, the item book is replaced as a whole, so entry 555 must
        // disappear.
        Data.UserLibraryItemData.LibraryItems[555] = new UserDataLibraryItems { item_id = 555 };
        Send(n => n.GetLibraryItems(), """[{"item_id":101,"registered":2,"star_1_flag":1,"star_2_flag":0,"star_3_flag":0},{"item_id":3001,"registered":0}]""");

        var book = Data.UserLibraryItemData.LibraryItems;
        // The reply names only 101 and 3001. Ids 1 and 1001 are added by the handler for the
        // umbrella and the bag, with registered at -1 and no star reward.
        Assert.Equal([1, 101, 1001, 3001], book.Keys.Order());
        Assert.Equal((-1, 0), (book[ItemData.UmbrellaItemID].registered, book[ItemData.UmbrellaItemID].star_1_flag));
        Assert.Equal(-1, book[ItemData.BagItemID].registered);
        Assert.Equal(2, book[101].registered);
        Assert.True(Data.UserLibraryItemData.IsRewardItem(101));
    }

    [Fact]
    public void The_item_master_reply_replaces_the_item_table()
    {
        // One row is enough to show that the whole table is replaced. The category and the effect
        // key arrive as strings and are turned into typed values, so "FX_AT_002" has to match a
        // name in the enum.
        Send(n => n.Items(), """[{"id":101,"prefab_name":"IT_SW_101","category_id":"SWORD","sort_key":3,"attack":7,"defense":0,"power":0,"endurance":20,"plus_max":5,"buy_price":300,"ability_id":"","attack_animation_key":"","attack_effect_key":"FX_AT_002","attack_se_key":"","name_key":"N_101","description_key":"D_101"}]""");

        var row = Assert.Single(ItemData.s_masterItemDataList);
        Assert.Equal((101, "SWORD", 7f, 5, 300, Game.IngameUI.EffectBase.EEffect.FX_AT_002, "N_101"), (row.ID, row.Category.ToString(), row.Atk, row.PlusMax, row.BuyPrice, row.AttackEffectID, row.NameKey));
    }

    [Fact]
    public void The_stage_values_reply_overwrites_the_rows_by_position()
    {
        // The id is taken from the loaded table, so the lookup below finds the same row after the
        // reply has been applied.
        var second = StageData.s_stageDataList[1];
        // The second entry of the reply lands in the second row of the table. The doubled dollar
        // sign makes double braces the placeholders, which leaves the single braces of the JSON as
        // they are.
        Send(n => n.Stages(), $$"""[{"id":1,"name":"x","love":1,"hp":10,"food":2,"gold":3},{"id":{{second.m_id}},"name":"y","love":9,"hp":44,"food":5,"gold":777}]""");

        var row = StageData.GetStageInfo(second.m_id)!;
        Assert.Equal((9, 44, 777), (row.m_loveNum, row.m_hp, row.m_placeGold));
        Assert.Equal(2, m_net.StageData.stages.Count);
    }

    [Fact]
    public void The_ad_count_reply_replaces_the_views_used()
    {
        // Diamond is absent from the reply, so its 4 views are dropped and GetCount answers 0.
        // Reward 2 is kept as an entry although its count is 0, which is why two entries remain.
        Data.UserVideoAdsRewardData.RewardedAds[EVideoAdsReward.Diamond] = 4;
        Send(n => n.GetUserVideoAdsInfo(), """[{"reward_id":1,"count":2},{"reward_id":2,"count":0}]""");

        Assert.Equal(2, Data.UserVideoAdsRewardData.GetCount(EVideoAdsReward.Ticket));
        Assert.Equal(0, Data.UserVideoAdsRewardData.GetCount(EVideoAdsReward.Diamond));
        Assert.Equal(2, Data.UserVideoAdsRewardData.RewardedAds.Count);
    }

    [Fact]
    public void Stored_replies_configs_shop_and_transfer_code()
    {
        Send(n => n.GetConfigs(), """{"INITIAL_MAX_ITEM":30,"REDRAW_DIAMOND":10,"DIAMOND_NEED_CONTINUE_LIST":[5,10],"STAGE_GOLD_RATE":[{"stage_id":1,"rate":1.5}]}""");
        // The manager and the static configs share one object, so game code reading ConfigData
        // sees the new values at once.
        Assert.Same(m_net.ConfigsData, ConfigData.ServerConfigs);
        // Continues are counted from 1: in the list [5,10] the second one costs 10.
        Assert.Equal(10, ConfigData.GetContinueDiamond(2));

        Send(n => n.Shops(), """{"shop_date":"2025-12-27","next_update_time":"2025-12-28T00:00:00+09:00","shop_update":true,"shops":[{"shop_id":3,"item_id":101,"plus":1}]}""");
        Assert.True(m_net.ShopData.shop_update);
        // Midnight on the 28th at +09:00 is 15:00 UTC on the 27th, so the offset has to be applied
        // and not dropped.
        Assert.Equal(new DateTime(2025, 12, 27, 15, 0, 0, DateTimeKind.Utc), m_net.ShopData.NextUpdateTimeUTC);
        Assert.Equal(3, Assert.Single(m_net.ShopData.shops).shop_id);

        Send(n => n.GetDataInheritCode(), """{"inherit_code":"K7QX-2M","inherit_start_date":"2025-12-27T12:00:00Z"}""");
        Assert.Equal("K7QX-2M", m_net.InheritCodeData.inherit_code);
    }

    /// <summary>
    /// The highest serial in the transferred account is 420, so the local counter becomes 421 and
    /// new items cannot collide with transferred ones. The counter must also reach the save, or a
    /// restart would bring the old numbers back.
    /// </summary>
    [Fact]
    public void A_completed_transfer_numbers_new_items_above_the_account_and_saves()
    {
        Send(n => n.DataInherit(1234567890L, "K7QX", Data.LocalUserData.UUID), """{"result":"ok","items":{"max_serial_no":420}}""");

        Assert.True(m_net.IsSuccess);
        Assert.Equal((421, ConfigData.AgreementVer), (Data.LocalUserData.ItemSerialNoCount, Data.LocalUserData.Agreement));
        Assert.Contains("\"m_itemSerialNoCount\":421", m_host.ReadSaveText(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_failed_request_runs_no_handler()
    {
        // Loads known values first, so that the check at the end can show that the failed reply
        // left 3 tickets and two items in place.
        Send(n => n.GetUserData(), FullReply);
        Send(n => n.StageStart(3), """{"error_code":2000,"errors":{"message":"no ticket"}}""", status: 409);

        Assert.False(m_net.IsSuccess);
        Assert.Equal(EGameErrorCode.NoTicket, m_net.GameErrorCode);
        Assert.Equal((3, 2), (Data.UserData.Ticket, Data.UserData.ItemBoxInfo.ItemList.Count));
    }

    /// <summary>
    /// These replies arrive with status 200, so the failure comes from the handler: an object where
    /// a list is expected, text that is not JSON, and a list where an object is expected. The
    /// handler has to read the whole reply before it changes any data.
    /// </summary>
    [Theory]
    [InlineData("GetLibraryMonsters", """{"monsters":[]}""")]
    [InlineData("GetUserVideoAdsInfo", "not json")]
    [InlineData("GetUserData", "[]")]
    public void A_reply_the_handler_cannot_read_is_a_failure_without_a_code_and_changes_nothing(string name, string reply)
    {
        Send(n => n.GetUserData(), FullReply);
        Diagnostics.Clear();
        Send(n => s_requests[name].Send(n, Data), reply);

        Assert.False(m_net.IsSuccess);
        // None is expected because the server sent no error code; the failure shows only in
        // IsSuccess.
        Assert.Equal(EGameErrorCode.None, m_net.GameErrorCode);
        Assert.Equal(700, Data.UserData.Gold);
        Assert.Equal(2, Data.UserData.ItemBoxInfo.ItemList.Count);
    }
}
