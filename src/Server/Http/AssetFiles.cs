/*
 * Serves each asset group's manifest and files straight from disk, outside Pipeline.Run, so these
 * routes ask for no token and open no database transaction. Both handlers first turn the group
 * name into a folder through GroupFolder and answer 404 when there is none. The manifest is listed
 * from the folder at each request, while a file's name and resolved path are checked before it is
 * sent.
 */
using System.Text.Json;
using Protocol;
using Server.Api;

namespace Server.Http;

/// <summary>Downloadable asset groups: the files of one folder per group, with a manifest of names, sizes and hashes.</summary>
internal static class AssetFiles
{
    public static void Map(WebApplication app, ServerState state)
    {
        // The manifest's literal name outranks the {file} parameter in route matching, so this
        // handler gets that request whichever route is registered first.
        app.MapGet(Routes.Pattern(ApiRoutes.AssetsRoot) + "{group}/" + ApiRoutes.AssetManifestFile, async (HttpContext http, string group) =>
        {
            if (GroupFolder(state, group) is not { } folder)
            {
                await NotFound(http);
                return;
            }
            http.Response.ContentType = "application/json; charset=utf-8";
            await JsonSerializer.SerializeAsync(http.Response.Body, AssetListing.List(group, folder), ProtocolJson.Options);
        });
        app.MapGet(Routes.Pattern(ApiRoutes.AssetsRoot) + "{group}/{file}", (HttpContext http, string group, string file) =>
        {
            var folder = GroupFolder(state, group);
            if (folder is null || !AssetListing.IsListedName(file))
            {
                return NotFound(http);
            }
            var path = Path.GetFullPath(Path.Combine(folder, file));
            // a link in the folder is neither listed nor served, wherever it points
            if (!path.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !AssetListing.IsPlainFile(path))
            {
                return NotFound(http);
            }
            // Range support lets a client resume a broken download instead of starting again.
            return Results.File(path, "application/octet-stream", enableRangeProcessing: true).ExecuteAsync(http);
        });
    }

    /// <summary>
    /// Null also when no assets folder is configured, which turns every group into a 404.
    /// </summary>
    static string? GroupFolder(ServerState state, string group)
    {
        if (state.Options.AssetsFolder is not { } root || !AssetListing.IsListedName(group))
        {
            return null;
        }
        var folder = Path.GetFullPath(Path.Combine(root, group));
        return AssetListing.IsPlainFolder(folder) && folder.StartsWith(Path.GetFullPath(root), StringComparison.Ordinal) ? folder : null;
    }

    static Task NotFound(HttpContext http) =>
        Pipeline.WriteError(http, EGameErrorCode.InvalidRequest, "no such asset", status: StatusCodes.Status404NotFound);
}
