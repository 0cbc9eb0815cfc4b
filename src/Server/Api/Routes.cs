namespace Server.Api;

/// <summary>Registers each endpoint with its authentication and body kind.</summary>
internal static class Routes
{
    public static void Map(WebApplication app, ServerState state)
    {
        app.MapGet("/health", () => Results.Json(new { status = "ok" }));

        app.MapPost("/authentications/uuid/", http => Pipeline.Run(http, state, EAuth.None, Session.Login));
        app.MapPut("/datainherit/", http => Pipeline.Run(http, state, EAuth.None, Json<Wire.SendRequestDataInheritData>(Transfer.Execute)));

        Get(app, state, "/configs/", Catalog.Configs);
        Get(app, state, "/items/", Catalog.ItemMaster);
        Get(app, state, "/stages/", Catalog.StageValues);

        const string P = "/persons/{pid:long}/";
        Get(app, state, P, Session.UserData);
        Get(app, state, P + "library/monsters/", Library.Monsters);
        Put<Wire.SendRewardData>(app, state, P + "library/monsters/{mid:int}/reward/", Library.MonsterReward);
        Get(app, state, P + "library/items/", Library.Items);
        Put<Wire.SendSerialData>(app, state, P + "library/items/", Library.Register);
        Put<Wire.SendRewardData>(app, state, P + "library/items/{iid:int}/reward/", Library.ItemReward);
        Put<Wire.SendSerialData>(app, state, P + "library/items/{iid:int}/takeout/", Library.TakeOut);
        Put<Wire.EmptyBody>(app, state, P + "stages/{sid:int}/start/", Runs.Start);
        Put<Wire.SendContinueData>(app, state, P + "stages/{sid:int}/continue/", Runs.Continue, replayExempt: true);
        Put<Wire.SendStageEndData>(app, state, P + "stages/{sid:int}/end/", Runs.End, replayExempt: true);
        Put<Wire.SendEquipmentsData>(app, state, P + "equipments/", Box.Equip);
        Put<Wire.EmptyBody>(app, state, P + "exchange/tickets/", Exchange.Tickets);
        Put<Wire.SendExchangeGoldsData>(app, state, P + "exchange/golds/", Exchange.Golds);
        Get(app, state, P + "shops/", Shop.Get);
        Put<Wire.EmptyBody>(app, state, P + "shops/redraw/", Shop.Redraw);
        Put<Wire.SendShopBuyItemData>(app, state, P + "shops/buy/", Shop.Buy);
        Put<Wire.SendSerialData>(app, state, P + "shops/sell/", Shop.Sell);
        Put<Wire.SendSerialData>(app, state, P + "items/repair/", Box.Repair);
        Put<Wire.EmptyBody>(app, state, P + "status/maxitem/", Box.Expand);
        Put<Wire.SendItemSynthesizeData>(app, state, P + "items/synthesize/", Box.Synthesize);
        Put<Wire.SendRenameData>(app, state, P + "status/name/", Session.Rename);
        Put<Wire.SendLangData>(app, state, P + "status/lang/", Session.SetLang);
        Put<Wire.SendRewardData>(app, state, P + "videoads/reward/", Ads.Reward, replayExempt: true);
        Get(app, state, P + "videoads/", Ads.Counts);
        Put<Wire.EmptyBody>(app, state, P + "datainherit/", Transfer.IssueCode);

        Assets.Map(app, state);

        app.MapFallback(async http => await Pipeline.WriteError(http, ErrorCodes.InvalidRequest, "unknown route"));
    }

    static void Get(WebApplication app, ServerState state, string pattern, Func<Call, object> handler) =>
        app.MapGet(pattern, http => Pipeline.Run(http, state, EAuth.Token, (call, _) => handler(call)));

    static void Put<T>(WebApplication app, ServerState state, string pattern, Func<Call, T, object> handler, bool replayExempt = false) =>
        app.MapPut(pattern, http => Pipeline.Run(http, state, EAuth.Signed, Json<T>(handler), replayExempt));

    static Func<Call, byte[], object> Json<T>(Func<Call, T, object> handler) => (call, body) => handler(call, Pipeline.Parse<T>(body));
}
