/*
 * Holds the paths of the web API as constants, built up from shared placeholder pieces so that a
 * name is spelled in one place. A route under Person carries the person placeholder, and some
 * carry a second one for a stage, monster or item. Fill turns such a template into a real path by
 * text replacement. Constants are compiled into the assemblies that use them, so after a change
 * the client and the server must both be rebuilt.
 */
using System.Globalization;

namespace Protocol;

/// <summary>
/// The server's endpoints, as paths relative to its base address (every path ends in "/"). The
/// client fills the placeholders with decimal numbers; the server maps the same templates.
/// </summary>
public static class ApiRoutes
{
    /// <summary>
    /// The bare names, without braces, are what a route parameter is called; the constants below
    /// wrap them in braces for use inside a template and as the placeholder argument of Fill.
    /// </summary>
    public const string PersonIdName = "person_id";
    public const string StageIdName = "stage_id";
    public const string MonsterIdName = "monster_id";
    public const string ItemIdName = "item_id";

    public const string PersonId = "{" + PersonIdName + "}";
    public const string StageId = "{" + StageIdName + "}";
    public const string MonsterId = "{" + MonsterIdName + "}";
    public const string ItemId = "{" + ItemIdName + "}";

    /// <summary>
    /// Ends in a slash, so what is appended to it must not begin with one.
    /// </summary>
    private const string Person = "persons/" + PersonId + "/";

    public const string LoginUrl = "authentications/uuid/";
    public const string ConfigsUrl = "configs/";
    public const string ItemsUrl = "items/";
    public const string StagesUrl = "stages/";
    public const string GetUserDataUrl = Person;
    public const string LibraryMonstersUrl = Person + "library/monsters/";
    public const string LibraryMonstersRewardUrl = Person + "library/monsters/" + MonsterId + "/reward/";
    public const string LibraryItemsUrl = Person + "library/items/";
    public const string LibraryItemsRewardUrl = Person + "library/items/" + ItemId + "/reward/";
    public const string LibraryItemsTakeOutUrl = Person + "library/items/" + ItemId + "/takeout/";
    public const string StageStartUrl = Person + "stages/" + StageId + "/start/";
    public const string StageEndUrl = Person + "stages/" + StageId + "/end/";
    public const string ContinueUrl = Person + "stages/" + StageId + "/continue/";
    public const string EquipmentsUrl = Person + "equipments/";
    public const string ExchangeTicketsUrl = Person + "exchange/tickets/";
    public const string ExchangeGoldsUrl = Person + "exchange/golds/";
    public const string ShopsUrl = Person + "shops/";
    public const string ShopRedrawUrl = Person + "shops/redraw/";
    public const string ShopBuyUrl = Person + "shops/buy/";
    public const string ShopSellUrl = Person + "shops/sell/";
    public const string MaxItemUrl = Person + "status/maxitem/";
    public const string ItemRepairUrl = Person + "items/repair/";
    public const string ItemSynthesizeUrl = Person + "items/synthesize/";
    public const string RenameUrl = Person + "status/name/";
    public const string LangUrl = Person + "status/lang/";
    public const string RequestRewardedAdUrl = Person + "videoads/reward/";
    public const string GetRewardedAdInfoUrl = Person + "videoads/";
    public const string GetDataInheritCodeUrl = Person + "datainherit/";
    /// <summary>
    /// Unlike GetDataInheritCodeUrl this has no person in it, so it can be used as it stands,
    /// without Fill.
    /// </summary>
    public const string DataInheritUrl = "datainherit/";

    /// <summary>Downloadable asset groups: <c>assets/&lt;group&gt;/manifest.json</c> and <c>assets/&lt;group&gt;/&lt;file&gt;</c>.</summary>
    public const string AssetsRoot = "assets/";
    public const string AssetManifestFile = "manifest.json";

    /// <summary>Answers without a token; for a host that waits until the server is up.</summary>
    public const string HealthUrl = "health";

    /// <summary>A template with the person and, when given, one more placeholder filled in.</summary>
    public static string Fill(string template, long personId, string? placeholder = null, long value = 0)
    {
        // Fill(StageStartUrl, 7, StageId, 12) first gives "persons/7/stages/{stage_id}/start/",
        // then "persons/7/stages/12/start/". A template without the person placeholder passes
        // through this step unchanged.
        ArgumentNullException.ThrowIfNull(template);
        string filled = template.Replace(PersonId, personId.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        // The placeholder must be the form with braces: StageIdName would leave "{12}" in the
        // path. When it is null, a second placeholder in the template stays unfilled, and an empty
        // string makes Replace throw.
        if (placeholder != null) filled = filled.Replace(placeholder, value.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        return filled;
    }
}
