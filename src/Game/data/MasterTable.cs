
using Engine.Assets;
using Engine.Device;

namespace Game.Data;

/// <summary>
/// Shared loading of the master tables from the shipped text assets. A table that cannot load is a
/// broken build: the error goes to the diagnostics channel (the game's log is off by then) and the
/// load stops.
/// </summary>
public static class MasterTable
{
    public const string DiagnosticsSource = "MasterData";

    public static string LoadText(string path)
    {
        string? text = Resources.LoadText(path);
        if (text == null) throw new MasterDataException(path, 0, -1, "text asset not found");
        return text;
    }

    public static List<MasterRow> ReadRows(string path, char separator) =>
        MasterText.ReadRows(LoadText(path), separator, path);

    /// <summary>Runs one table's load and reports its failure before passing it on.</summary>
    public static T Load<T>(string path, Func<T> load)
    {
        ArgumentNullException.ThrowIfNull(load);
        try
        {
            return load();
        }
        catch (MasterDataException e)
        {
            Diagnostics.Error(DiagnosticsSource, e.Message);
            throw;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Diagnostics.Error(DiagnosticsSource, $"{path}: {e.Message}");
            throw new MasterDataException(path, 0, -1, e.Message);
        }
    }

    /// <summary>Index into a per-language path list; anything outside JP, EN, VN fails.</summary>
    public static string LanguagePath(string[] paths, int lang)
    {
        if (lang < 0 || lang >= paths.Length)
        {
            var e = new MasterDataException(paths[0], 0, -1, $"no text table for language index {lang}");
            Diagnostics.Error(DiagnosticsSource, e.Message);
            throw e;
        }
        return paths[lang];
    }
}
