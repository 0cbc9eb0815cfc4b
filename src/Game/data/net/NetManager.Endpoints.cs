using Protocol;
using Engine.Device;

namespace Game.Data.Net;

// Every request of the game, each a thin sender over the three verbs, and the reply handlers that turn a
// successful reply into client state. Handlers run before loading ends, so a waiting caller sees the result.
public sealed partial class NetManager
{
    public const string LoginUrl = ApiRoutes.LoginUrl;
    public const string ConfigsUrl = ApiRoutes.ConfigsUrl;
    public const string ItemsUrl = ApiRoutes.ItemsUrl;
    public const string StagesUrl = ApiRoutes.StagesUrl;
    public const string GetUserDataUrl = ApiRoutes.GetUserDataUrl;
    public const string LibraryMonstersUrl = ApiRoutes.LibraryMonstersUrl;
    public const string LibraryMonstersRewardUrl = ApiRoutes.LibraryMonstersRewardUrl;
    public const string LibraryItemsUrl = ApiRoutes.LibraryItemsUrl;
    public const string LibraryItemsRewardUrl = ApiRoutes.LibraryItemsRewardUrl;
    public const string LibraryItemsTakeOutUrl = ApiRoutes.LibraryItemsTakeOutUrl;
    public const string StageStartUrl = ApiRoutes.StageStartUrl;
    public const string StageEndUrl = ApiRoutes.StageEndUrl;
    public const string ContinueUrl = ApiRoutes.ContinueUrl;
    public const string EquipmentsUrl = ApiRoutes.EquipmentsUrl;
    public const string ExchangeTicketsUrl = ApiRoutes.ExchangeTicketsUrl;
    public const string ExchangeGoldsUrl = ApiRoutes.ExchangeGoldsUrl;
    public const string ShopsUrl = ApiRoutes.ShopsUrl;
    public const string ShopRedrawUrl = ApiRoutes.ShopRedrawUrl;
    public const string ShopBuyUrl = ApiRoutes.ShopBuyUrl;
    public const string ShopSellUrl = ApiRoutes.ShopSellUrl;
    public const string MaxItemUrl = ApiRoutes.MaxItemUrl;
    public const string ItemRepairUrl = ApiRoutes.ItemRepairUrl;
    public const string ItemSynthesizeUrl = ApiRoutes.ItemSynthesizeUrl;
    public const string RenameUrl = ApiRoutes.RenameUrl;
    public const string LangUrl = ApiRoutes.LangUrl;
    public const string RequestRewardedAdUrl = ApiRoutes.RequestRewardedAdUrl;
    public const string GetRewardedAdInfoUrl = ApiRoutes.GetRewardedAdInfoUrl;
    public const string GetDataInheritCodeUrl = ApiRoutes.GetDataInheritCodeUrl;
    public const string DataInheritUrl = ApiRoutes.DataInheritUrl;

    private string Token => m_responseLoginData.access_token;

    /// <summary>The full URL of a path, its placeholders replaced by decimal numbers.</summary>
    private string Url(string path, string? placeholder = null, long value = 0) =>
        GetUrl(ApiRoutes.Fill(path, m_responseLoginData.person_id, placeholder, value));

    public bool Login(string uuid) => Post(GetUrl(LoginUrl), uuid);

    public bool GetConfigs() => Get(Token, GetUrl(ConfigsUrl), ResponseConfigsCallback);

    public bool Items() => Get(Token, GetUrl(ItemsUrl), ResponseItemDataCallback);

    public bool Stages() => Get(Token, GetUrl(StagesUrl), ResponseStageDataCallback);

    public bool GetUserData() => Get(Token, Url(GetUserDataUrl), ResponseUserDataCallback);

    public bool GetLibraryMonsters() => Get(Token, Url(LibraryMonstersUrl), ResponseUserMonsterDataCallback);

    public bool LibraryMonsterReward(int monsterID, int rewardID) =>
        Put(Token, Url(LibraryMonstersRewardUrl, ApiRoutes.MonsterId, monsterID), new SendUserMonsterRewardData { reward_id = rewardID }, ResponseUserDataCallback);

    public bool GetLibraryItems() => Get(Token, Url(LibraryItemsUrl), ResponseLibraryItemsCallback);

    public bool RegLibraryItems(int serialNO) =>
        Put(Token, Url(LibraryItemsUrl), new SendUserLibraryItemData { serial_no = serialNO }, ResponseUserDataCallback);

    public bool LibraryItemsReward(int itemID, int rewardID) =>
        Put(Token, Url(LibraryItemsRewardUrl, ApiRoutes.ItemId, itemID), new SendUserLibraryItemRewardData { reward_id = rewardID }, ResponseUserDataCallback);

    public bool LibraryItemsTakeout(int itemID, int serialNO) =>
        Put(Token, Url(LibraryItemsTakeOutUrl, ApiRoutes.ItemId, itemID), new SendUserLibraryItemData { serial_no = serialNO }, ResponseUserDataCallback);

    /// <summary>Spends a ticket; the reply's <c>stage_code</c> names the new run.</summary>
    public bool StageStart(int stageID) =>
        Put(Token, Url(StageStartUrl, ApiRoutes.StageId, stageID), PutBodyDataEmpty, ResponseUserDataCallback);

    /// <summary>
    /// Reports the run in progress (clear, game over or retire). A run without a code the server
    /// issued (the debug tools' own, or a stage entered directly for a check) is the server's to
    /// refuse, so it is not sent and ends at once as a success with nothing to read.
    /// </summary>
    public bool StageEnd()
    {
        var data = RequireDataManager();
        var run = data.IngamePlayData;
        if (!IngamePlayData.IsReportableStageCode(run.m_stageCode)) return Client.SucceedUnsent();
        return Put(Token, Url(StageEndUrl, ApiRoutes.StageId, run.m_stageID), BuildStageEndData(run, data.UserData), ResponseUserDataCallback);
    }

    /// <summary>Reports the run the save file still holds after the app closed during a stage.</summary>
    public bool TitleStageEnd()
    {
        var run = RequireDataManager().IngamePlayData;
        return Put(Token, Url(StageEndUrl, ApiRoutes.StageId, run.m_stageID), BuildTitleStageEndData(run), ResponseUserDataCallback);
    }

    /// <summary>
    /// Pays the next continue of the run in progress. The server prices and takes it only for a run
    /// it issued; a run without such a code (the debug tools' own) continues locally, not sent and
    /// paid for by nothing, ending at once as a success that leaves the wallet as it was.
    /// </summary>
    public bool Continue()
    {
        var run = RequireDataManager().IngamePlayData;
        if (!IngamePlayData.IsReportableStageCode(run.m_stageCode)) return Client.SucceedUnsent();
        var body = new SendContinueData { continue_count = run.m_continueCount, stage_code = run.m_stageCode };
        return Put(Token, Url(ContinueUrl, ApiRoutes.StageId, run.m_stageID), body, ResponseUserDataOnlyCallback);
    }

    /// <summary>Sends the changed equipment; with nothing changed no request is made and loading never starts.</summary>
    public bool Equipments(IReadOnlyCollection<ItemData.UserItemData> changedItems)
    {
        ArgumentNullException.ThrowIfNull(changedItems);
        if (changedItems.Count == 0) return false;
        var body = new SendEquipmentsData
        {
            items = changedItems.Select(i => new UserDataItems { item_id = i.m_itemID, serial_no = i.m_serialNo, equip = (int)i.m_equip }).ToList(),
        };
        return Put(Token, Url(EquipmentsUrl), body, null);
    }

    public bool Eexchangetickets() => Put(Token, Url(ExchangeTicketsUrl), PutBodyDataEmpty, ResponseUserDataCallback);

    public bool ExchangeGolds(int diamond) =>
        Put(Token, Url(ExchangeGoldsUrl), new SendExchangeGoldsData { diamond = diamond }, ResponseUserDataCallback);

    public bool Shops() => Get(Token, Url(ShopsUrl), ResponseShopDataCallback);

    public bool ShopsRedraw() => Put(Token, Url(ShopRedrawUrl), PutBodyDataEmpty, ResponseShopDataCallback);

    public bool ShopItemBuy(int shopID, int serialNo, bool isRandomCard) =>
        Put(Token, Url(ShopBuyUrl), new SendShopBuyItemData { shop_id = shopID, serial_no = serialNo, random_card = isRandomCard }, ResponseUserDataCallback);

    public bool ShopItemSell(int serialNo) =>
        Put(Token, Url(ShopSellUrl), new SendShopSellItemData { serial_no = serialNo }, ResponseUserDataCallback);

    public bool ItemRepair(int serialNO) =>
        Put(Token, Url(ItemRepairUrl), new SendItemRepairData { serial_no = serialNO }, ResponseUserDataCallback);

    public bool ExpansionMaxItem() => Put(Token, Url(MaxItemUrl), PutBodyDataEmpty, ResponseUserDataCallback);

    public bool ItemSynthesize(int baseSerialNO, int materialSerialNO) =>
        Put(Token, Url(ItemSynthesizeUrl), new SendItemSynthesizeData { base_serial_no = baseSerialNO, synthesize_serial_no = materialSerialNO }, ResponseUserDataCallback);

    public bool Rename(string name) =>
        Put(Token, Url(RenameUrl), new SendRenameData { name = name ?? "" }, ResponseUserDataCallback);

    /// <summary>Stores the language (a <c>ZorSystem.ELanguage</c> value) on the server.</summary>
    public bool Lang(int lang) => Put(Token, Url(LangUrl), new SendLangData { lang = lang }, ResponseUserDataCallback);

    public bool RequestVideoReward(EVideoAdsReward rewardID) =>
        Put(Token, Url(RequestRewardedAdUrl), new SendRequestVideoAdsRewardData { reward_id = (int)rewardID }, ResponseUserDataOnlyCallback);

    public bool GetUserVideoAdsInfo() => Get(Token, Url(GetRewardedAdInfoUrl), ResponseUserVideoAdsDataCallback);

    public bool GetDataInheritCode() => Put(Token, Url(GetDataInheritCodeUrl), PutBodyDataEmpty, ResponseInheritCodeCallback);

    /// <summary>Takes over an account on this device; sent without token or signature.</summary>
    public bool DataInherit(long userNumber, string inheritCode, string uuid) =>
        Put("", GetUrl(DataInheritUrl), new SendRequestDataInheritData { user_number = userNumber, inherit_code = inheritCode ?? "", uuid = uuid ?? "" },
            ResponseDataInheritCallback);

    /// <summary>The stage end body of the run in progress.</summary>
    public static SendStageEndData BuildStageEndData(IngamePlayData run, Game.Data.UserData user)
    {
        ArgumentNullException.ThrowIfNull(run);
        ArgumentNullException.ThrowIfNull(user);
        var body = new SendStageEndData
        {
            status = new StageEndStatus { exp = run.m_exp, gold = run.m_totalGetGold },
            items = ToWire(user.m_itemBoxInfo.m_itemList),
            clear_flag = run.m_isClear,
            stage_code = run.m_stageCode,
            continue_count = run.m_continueCount - 1,
        };
        body.stages.Add(new StageEndStages
        {
            stage_id = run.m_stageInfo?.m_id ?? run.m_stageID,
            hp = run.m_hp,
            attack = run.m_atk,
            defense = run.m_def,
            star = 0,
            touha = run.m_isTouha,
            score = run.m_score,
        });
        // One entry per species, in the order of its first kill.
        var counts = new Dictionary<EMonster, StageEndMonsters>();
        foreach (var id in run.m_killMonsterIDs)
        {
            if (counts.TryGetValue(id, out var entry))
            {
                entry.killed++;
                continue;
            }
            entry = new StageEndMonsters { monster_id = (int)id, killed = 1 };
            counts.Add(id, entry);
            body.monsters.Add(entry);
        }
        return body;
    }

    /// <summary>The stage end body of a run cut off by the app closing: only its code, stage and item box count.</summary>
    public static SendStageEndData BuildTitleStageEndData(IngamePlayData run)
    {
        ArgumentNullException.ThrowIfNull(run);
        var body = new SendStageEndData
        {
            status = new StageEndStatus { exp = 0, gold = 0 },
            items = ToWire(run.m_itemBoxInfo?.m_itemList ?? []),
            clear_flag = false,
            stage_code = run.m_stageCode,
            continue_count = 0,
        };
        body.stages.Add(new StageEndStages { stage_id = run.m_stageID });
        return body;
    }

    private static List<UserDataItems> ToWire(IEnumerable<ItemData.UserItemData> items) =>
        items.Select(i => new UserDataItems
        {
            item_id = i.m_itemID,
            serial_no = i.m_serialNo,
            equip = (int)i.m_equip,
            endurance = i.m_endurance,
            crack_endurance = i.m_crackEndurance,
            plus = i.m_plus,
        }).ToList();

    private static DataManager RequireDataManager() =>
        DataManager.Instance ?? throw new InvalidOperationException("the data manager is not running");

    // Full user-state reply: the server clock, then status, item box, login bonus and stage records.
    private void ResponseUserDataCallback()
    {
        var reply = ReadReply<ResponseUserData>();
        var data = RequireDataManager();
        m_responseUserData = reply;
        SetServerTime(reply.server_time);
        data.UserData.ApplyFull(reply);
        if (data.LocalUserData.CatchUpItemSerialNoCount(data.UserData.m_itemBoxInfo.m_itemList)) data.SaveLocalUserData();
    }

    // Status-only reply: a continue or an ad reward changes currencies, never the box a stage is changing.
    private void ResponseUserDataOnlyCallback()
    {
        var reply = ReadReply<ResponseUserData>();
        var data = RequireDataManager();
        m_responseUserData = reply;
        data.UserData.ApplyStatus(reply.status);
    }

    private void ResponseUserMonsterDataCallback()
    {
        var reply = new ResponseUserMonsters { monsters = ReadReplyList<UserDataMonsters>() };
        var data = RequireDataManager();
        m_responseUserMonsterData = reply;
        data.UserMonsterData.Apply(reply.monsters);
    }

    private void ResponseLibraryItemsCallback()
    {
        var reply = new ResponseLibraryItems { items = ReadReplyList<UserDataLibraryItems>() };
        var data = RequireDataManager();
        m_responseLibraryItemData = reply;
        data.UserLibraryItemData.Replace(reply.items);
    }

    private void ResponseItemDataCallback()
    {
        var reply = new ResponseItemData { master_items = ReadReplyList<MasterItems>() };
        var rows = reply.master_items.Select(m => new ItemMasterRow(m.id, m.prefab_name, m.category_id, m.sort_key, m.attack, m.defense,
            m.power, m.endurance, m.plus_max, m.buy_price, m.ability_id, m.attack_animation_key, m.attack_effect_key, m.attack_se_key,
            m.name_key, m.description_key)).ToList();
        m_responseItemData = reply;
        Game.Data.ItemData.PerthServerData(rows);
    }

    private void ResponseStageDataCallback()
    {
        var reply = new ResponseStageData { stages = ReadReplyList<ServerStages>() };
        m_responseStageData = reply;
        Game.Data.StageData.PerthServerData(reply.stages.Select(s => new StageValueRow(s.id, s.name, s.love, s.hp, s.food, s.gold)).ToList());
    }

    private void ResponseUserVideoAdsDataCallback()
    {
        var reply = new ResponseUserVideoAdsData { video_ads = ReadReplyList<UserVideoAds>() };
        var data = RequireDataManager();
        m_responseUserVideoAdsData = reply;
        data.UserVideoAdsRewardData.Replace(reply.video_ads);
    }

    private void ResponseConfigsCallback()
    {
        var reply = ReadReply<ResponseConfigsData>();
        m_responseConfigsData = reply;
        ConfigData.ServerConfigs = reply;
    }

    private void ResponseShopDataCallback() => m_responseShopData = ReadReply<ResponseShopData>();

    private void ResponseInheritCodeCallback() => m_responseInheritCodeData = ReadReply<ResponseInheritCodeData>();

    // The account now lives on this device: number new items above its highest serial, and count the terms as agreed.
    private void ResponseDataInheritCallback()
    {
        var reply = ReadReply<ResponseDataInheritData>();
        var data = RequireDataManager();
        data.LocalUserData.SetSerialNoDataInherit(reply.items.max_serial_no + 1);
        data.LocalUserData.m_agreement = ConfigData.AgreementVer;
        data.SaveLocalUserData();
        Log.Info("NetManager: account transfer done.");
    }
}
