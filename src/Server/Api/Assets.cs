/*
 * Serves the files of named groups, each a folder under the configured assets root, through a
 * manifest route and a download route. Both resolve the group with one helper, which gives null
 * when the root is unset, the name is refused or the folder is missing, and both then answer 404
 * with an error body. Neither goes through the request pipeline, so no token is asked for and no
 * transaction is opened.
 */
using System.Security.Cryptography;
using System.Text.RegularExpressions;

namespace Server.Api;

/// <summary>Downloadable asset groups: the files of one folder per group, with a manifest of names, sizes and hashes.</summary>
internal static partial class Assets
{
    /// <summary>
    /// One to 128 characters, the first not a dot or hyphen. A name such as a..b still matches, so
    /// the routes test for two dots separately.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9_][A-Za-z0-9_.-]{0,127}$", RegexOptions.CultureInvariant)]
    private static partial Regex SafeName();

    sealed record Entry(string name, long size, string sha256);

    public static void Map(WebApplication app, ServerState state)
    {
        app.MapGet("/assets/{group}/manifest.json", (string group) =>
        {
            var folder = GroupFolder(state, group);
            if (folder is null)
            {
                return Results.Json(Error(), statusCode: 404);
            }
            // Ordinal order keeps the list the same whatever the server's culture.
            var entries = Directory.GetFiles(folder)
                .Select(Path.GetFileName)
                .OfType<string>()
                .Where(n => SafeName().IsMatch(n))
                .Order(StringComparer.Ordinal)
                .Select(n =>
                {
                    var path = Path.Combine(folder, n);
                    using var stream = File.OpenRead(path);
                    // Size and hash come from the same open stream, and every manifest request
                    // hashes the files again.
                    return new Entry(n, stream.Length, Convert.ToHexStringLower(SHA256.HashData(stream)));
                })
                .ToArray();
            return Results.Json(new { group, files = entries });
        });
        app.MapGet("/assets/{group}/{file}", (string group, string file) =>
        {
            var folder = GroupFolder(state, group);
            if (folder is null || !SafeName().IsMatch(file) || file.Contains("..", StringComparison.Ordinal))
            {
                return Results.Json(Error(), statusCode: 404);
            }
            var path = Path.GetFullPath(Path.Combine(folder, file));
            // The separator matters: without it a folder x would also accept paths inside a
            // sibling folder xy.
            if (!path.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(path))
            {
                return Results.Json(Error(), statusCode: 404);
            }
            return Results.File(path, "application/octet-stream", enableRangeProcessing: true);
        });
    }

    static string? GroupFolder(ServerState state, string group)
    {
        if (state.Options.AssetsFolder is not { } root || !SafeName().IsMatch(group) || group.Contains("..", StringComparison.Ordinal))
        {
            return null;
        }
        var folder = Path.GetFullPath(Path.Combine(root, group));
        return Directory.Exists(folder) && folder.StartsWith(Path.GetFullPath(root), StringComparison.Ordinal) ? folder : null;
    }

    static Protocol.ResponseErrorData Error() => Wire.Make.Error(ErrorCodes.InvalidRequest, "no such asset", "");
}
