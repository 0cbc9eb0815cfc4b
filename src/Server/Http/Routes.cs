/*
 * Ties each route template to its handler and to the authentication it needs. Pattern turns the
 * template into a typed route, and the Get and Put helpers wrap the handler in Pipeline.Run, with
 * a token for reads and a signature as well for writes. Log-in and the data inherit request are
 * mapped by hand because they run without a token. Health, assets and the fallback answer outside
 * the pipeline.
 */
using System.Text.RegularExpressions;
using Protocol;
using Server.Api;
using Server.Wire;
using R = Protocol.ApiRoutes;

namespace Server.Http;

/// <summary>Registers each endpoint of the shared route table with its authentication and body kind.</summary>
internal static partial class Routes
{
    public static void Map(WebApplication app, ServerState state)
    {
        // Touches neither the database nor the write gate, so it shows only that the server
        // answers.
        app.MapGet("/" + R.HealthUrl, () => Results.Json(new { status = "ok" }));

        // The handler is built per request because it reads the User-Agent and content type from
        // this HttpContext.
        app.MapPost(Pattern(R.LoginUrl), http => Pipeline.Run(http, state, EAuth.None, LoginRequest.Handler(http)));
        app.MapPut(Pattern(R.DataInheritUrl), http => Pipeline.Run(http, state, EAuth.None, Json<SendRequestDataInheritData>(Transfer.Execute)));

        Get(app, state, R.ConfigsUrl, Catalogue.Configs);
        Get(app, state, R.ItemsUrl, Catalogue.ItemMaster);
        Get(app, state, R.StagesUrl, Catalogue.StageValues);

        Get(app, state, R.GetUserDataUrl, Session.UserData);
        Get(app, state, R.LibraryMonstersUrl, Library.Monsters);
        Put<SendUserMonsterRewardData>(app, state, R.LibraryMonstersRewardUrl, Library.MonsterReward);
        Get(app, state, R.LibraryItemsUrl, Library.Items);
        Put<SendUserLibraryItemData>(app, state, R.LibraryItemsUrl, Library.Register);
        Put<SendUserLibraryItemRewardData>(app, state, R.LibraryItemsRewardUrl, Library.ItemReward);
        Put<SendUserLibraryItemData>(app, state, R.LibraryItemsTakeOutUrl, Library.TakeOut);
        // A route with EmptyBody still parses its body, so one of zero length is refused as
        // malformed.
        Put<EmptyBody>(app, state, R.StageStartUrl, Runs.Start);
        // The client re-sends these three with the same body after a lost reply; they are idempotent instead.
        Put<SendContinueData>(app, state, R.ContinueUrl, Runs.Continue, replayExempt: true);
        Put<SendStageEndData>(app, state, R.StageEndUrl, Runs.End, replayExempt: true);
        Put<SendEquipmentsData>(app, state, R.EquipmentsUrl, Box.Equip);
        Put<EmptyBody>(app, state, R.ExchangeTicketsUrl, Exchange.Tickets);
        Put<SendExchangeGoldsData>(app, state, R.ExchangeGoldsUrl, Exchange.Golds);
        Get(app, state, R.ShopsUrl, Shop.Get);
        Put<EmptyBody>(app, state, R.ShopRedrawUrl, Shop.Redraw);
        Put<SendShopBuyItemData>(app, state, R.ShopBuyUrl, Shop.Buy);
        Put<SendShopSellItemData>(app, state, R.ShopSellUrl, Shop.Sell);
        Put<SendItemRepairData>(app, state, R.ItemRepairUrl, Box.Repair);
        Put<EmptyBody>(app, state, R.MaxItemUrl, Box.Expand);
        Put<SendItemSynthesizeData>(app, state, R.ItemSynthesizeUrl, Box.Synthesize);
        Put<SendRenameData>(app, state, R.RenameUrl, Session.Rename);
        Put<SendLangData>(app, state, R.LangUrl, Session.SetLang);
        // Exempt from the used-signature check only: the signature must still verify and its date
        // lie within the window.
        Put<SendRequestVideoAdsRewardData>(app, state, R.RequestRewardedAdUrl, Ads.Reward, replayExempt: true);
        Get(app, state, R.GetRewardedAdInfoUrl, Ads.Counts);
        Put<EmptyBody>(app, state, R.GetDataInheritCodeUrl, Transfer.IssueCode);

        AssetFiles.Map(app, state);

        // Every path and method not mapped above, file-like names included.
        app.MapFallback("{**path}", async http =>
            await Pipeline.WriteError(http, EGameErrorCode.InvalidRequest, "unknown route", status: StatusCodes.Status404NotFound));
    }

    /// <summary>
    /// Finds the ids that Pattern gives a type: "a/{some_id}" becomes "/a/{some_id:int}", so "/a/x"
    /// does not match and falls through to the 404. A name with a capital or a digit is not found
    /// here and would stay untyped.
    /// </summary>
    [GeneratedRegex(@"\{([a-z_]+)\}", RegexOptions.CultureInvariant)]
    private static partial Regex Placeholder();

    /// <summary>A shared template as a route pattern: the person is a 64-bit number, every other id a 32-bit one.</summary>
    public static string Pattern(string template) =>
        "/" + Placeholder().Replace(template, m => "{" + m.Groups[1].Value + (m.Groups[1].Value == R.PersonIdName ? ":long}" : ":int}"));

    /// <summary>
    /// The handler may run twice for one request: first on a read snapshot, then behind the write
    /// gate if it turns out to need a write. It must therefore leave no effect outside the
    /// transaction before that point.
    /// </summary>
    static void Get(WebApplication app, ServerState state, string template, Func<Call, object> handler) =>
        app.MapGet(Pattern(template), http => Pipeline.Run(http, state, EAuth.Token, (call, _) => handler(call)));

    /// <summary>
    /// Unless the route is replay-exempt, the signature is spent before the handler runs and stays
    /// spent if the handler refuses.
    /// </summary>
    static void Put<T>(WebApplication app, ServerState state, string template, Func<Call, T, object> handler, bool replayExempt = false) =>
        app.MapPut(Pattern(template), http => Pipeline.Run(http, state, EAuth.Signed, Json<T>(handler), replayExempt));

    /// <summary>
    /// Parsing happens inside the handler, so a malformed body is refused only after the caller has
    /// been authenticated.
    /// </summary>
    static Func<Call, byte[], object> Json<T>(Func<Call, T, object> handler) => (call, body) => handler(call, RequestJson.Parse<T>(body));
}
