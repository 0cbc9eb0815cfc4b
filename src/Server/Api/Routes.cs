/*
 * Binds URLs to handlers. The Get and Put helpers wrap a typed handler for the pipeline: reads
 * need a token, and player changes need a signature too. Login and the unprefixed datainherit
 * route run through the pipeline without authentication, while health, assets and the fallback
 * bypass it. Route parameter names are part of the contract, because the pipeline and the handlers
 * look values up by name.
 */
namespace Server.Api;

/// <summary>Registers each endpoint with its authentication and body kind.</summary>
internal static class Routes
{
    public static void Map(WebApplication app, ServerState state)
    {
        app.MapGet("/health", () => Results.Json(new { status = "ok" }));

        // Login receives the raw body bytes, without the Json wrapper that parses for the other
        // handlers.
        app.MapPost("/authentications/uuid/", http => Pipeline.Run(http, state, EAuth.None, Session.Login));
        app.MapPut("/datainherit/", http => Pipeline.Run(http, state, EAuth.None, Json<Protocol.SendRequestDataInheritData>(Transfer.Execute)));

        Get(app, state, "/configs/", Catalog.Configs);
        Get(app, state, "/items/", Catalog.ItemMaster);
        Get(app, state, "/stages/", Catalog.StageValues);

        // The pipeline looks for the name pid and compares it with the token's owner. Renaming it
        // would switch that comparison off without an error.
        const string P = "/persons/{pid:long}/";
        Get(app, state, P, Session.UserData);
        Get(app, state, P + "library/monsters/", Library.Monsters);
        // The handler reads this value through ApiRoutes.MonsterIdName, so the name in the braces
        // must equal that constant.
        Put<Protocol.SendUserMonsterRewardData>(app, state, P + "library/monsters/{mid:int}/reward/", Library.MonsterReward);
        Get(app, state, P + "library/items/", Library.Items);
        Put<Protocol.SendUserLibraryItemData>(app, state, P + "library/items/", Library.Register);
        Put<Protocol.SendUserLibraryItemRewardData>(app, state, P + "library/items/{iid:int}/reward/", Library.ItemReward);
        Put<Protocol.SendUserLibraryItemData>(app, state, P + "library/items/{iid:int}/takeout/", Library.TakeOut);
        Put<Wire.EmptyBody>(app, state, P + "stages/{sid:int}/start/", Runs.Start);
        // Exempt from the single-use rule, as are the stage end and the video reward: a resent
        // request with the same signature reaches the handler again.
        Put<Protocol.SendContinueData>(app, state, P + "stages/{sid:int}/continue/", Runs.Continue, replayExempt: true);
        Put<Protocol.SendStageEndData>(app, state, P + "stages/{sid:int}/end/", Runs.End, replayExempt: true);
        Put<Protocol.SendEquipmentsData>(app, state, P + "equipments/", Box.Equip);
        Put<Wire.EmptyBody>(app, state, P + "exchange/tickets/", Exchange.Tickets);
        Put<Protocol.SendExchangeGoldsData>(app, state, P + "exchange/golds/", Exchange.Golds);
        Get(app, state, P + "shops/", Shop.Get);
        Put<Wire.EmptyBody>(app, state, P + "shops/redraw/", Shop.Redraw);
        Put<Protocol.SendShopBuyItemData>(app, state, P + "shops/buy/", Shop.Buy);
        Put<Protocol.SendShopSellItemData>(app, state, P + "shops/sell/", Shop.Sell);
        Put<Protocol.SendItemRepairData>(app, state, P + "items/repair/", Box.Repair);
        Put<Wire.EmptyBody>(app, state, P + "status/maxitem/", Box.Expand);
        Put<Protocol.SendItemSynthesizeData>(app, state, P + "items/synthesize/", Box.Synthesize);
        Put<Protocol.SendRenameData>(app, state, P + "status/name/", Session.Rename);
        Put<Protocol.SendLangData>(app, state, P + "status/lang/", Session.SetLang);
        Put<Protocol.SendRequestVideoAdsRewardData>(app, state, P + "videoads/reward/", Ads.Reward, replayExempt: true);
        Get(app, state, P + "videoads/", Ads.Counts);
        Put<Wire.EmptyBody>(app, state, P + "datainherit/", Transfer.IssueCode);

        Assets.Map(app, state);

        // Answers with the same JSON error form as the pipeline and status 400, but takes no gate
        // and writes no request log line.
        app.MapFallback(async http => await Pipeline.WriteError(http, ErrorCodes.InvalidRequest, "unknown route"));
    }

    /// <summary>
    /// Drops the body argument, which is empty for a GET.
    /// </summary>
    static void Get(WebApplication app, ServerState state, string pattern, Func<Call, object> handler) =>
        app.MapGet(pattern, http => Pipeline.Run(http, state, EAuth.Token, (call, _) => handler(call)));

    /// <summary>
    /// Each route added here is signed; a signature works once unless replayExempt is passed.
    /// </summary>
    static void Put<T>(WebApplication app, ServerState state, string pattern, Func<Call, T, object> handler, bool replayExempt = false) =>
        app.MapPut(pattern, http => Pipeline.Run(http, state, EAuth.Signed, Json<T>(handler), replayExempt));

    /// <summary>
    /// Parsing happens when the pipeline invokes the handler, inside the transaction and after
    /// authentication, so a caller who is not signed in gets the sign-in refusal even when the body
    /// is malformed.
    /// </summary>
    static Func<Call, byte[], object> Json<T>(Func<Call, T, object> handler) => (call, body) => handler(call, Pipeline.Parse<T>(body));
}
