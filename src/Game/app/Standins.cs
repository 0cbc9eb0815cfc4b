using System.Numerics;
using Engine;

// Stand-ins for services and tables that other tasks build. Each carries only the members the
// app frame calls; delete a class here once the real one is on main.
namespace Game;

/// <summary>Texts of one language by key.</summary>
public static class TextData
{
    public static readonly string[] FilePaths = { "MasterData/TextData_JP", "MasterData/TextData_EN", "MasterData/TextData_VN" };
    private static readonly Dictionary<string, string> s_textDictionary = new(StringComparer.Ordinal);

    public static void Init(int lang)
    {
        s_textDictionary.Clear();
        foreach (var cells in StandinTableReader.Read(FilePaths[lang], '\t'))
        {
            if (cells.Length < 2) throw new InvalidDataException($"{FilePaths[lang]}: row '{cells[0]}' has no text.");
            if (!s_textDictionary.TryAdd(cells[0], cells[1].Replace("\\n", "\n", StringComparison.Ordinal)))
            {
                throw new InvalidDataException($"{FilePaths[lang]}: key '{cells[0]}' appears twice.");
            }
        }
    }

    public static string GetText(string key)
    {
        if (s_textDictionary.TryGetValue(key, out var text)) return text;
        Log.Info("GetText() 対応するキーがありません " + key);
        return "";
    }
}

/// <summary>Articles and suffixes by text key.</summary>
public static class TextDataEX
{
    public static readonly string[] FilePaths = { "MasterData/TextDataEx_JP", "MasterData/TextDataEx_EN", "MasterData/TextDataEx_VN" };
    private static readonly List<string[]> s_rows = new();

    public static void Init(int lang)
    {
        var rows = StandinTableReader.Read(FilePaths[lang], '\t').ToList();
        s_rows.Clear();
        s_rows.AddRange(rows);
    }

    public static int Count => s_rows.Count;
}

public static class PlayerData { public static void Init() { } }
public static class MonsterData { public static void Init() { } }
public static class StageData { public static void Init() { } }
public static class ItemDropData { public static void Init() { } }
public static class SoundData { public static void Init() { } }
public static class LibraryItemData { public static void Init() { } }

public static class LocalNotificationManager { public static void Init() { } }

public static class TweenSettings { public static void SetAutoPlaySingleTweensOnly() { } }

public sealed class DataManager : SingletonComponent<DataManager> { }
public sealed class NetManager : SingletonComponent<NetManager> { }
public sealed class SoundManager : SingletonComponent<SoundManager> { }
public sealed class DialogManager : SingletonComponent<DialogManager> { }

public sealed class AdMobManager : SingletonComponent<AdMobManager>
{
    public int RetryCount { get; private set; }
    /// <summary>The banner's size in pixels; zero while no banner is shown.</summary>
    public Vector2 BannerSize { get; set; }
    public void RetryAllLoadRewardedAd() => RetryCount++;
}

public sealed class EffectManager : SingletonComponent<EffectManager>
{
    /// <summary>While true, taps show the in-game ripple; the scene base clears it.</summary>
    public bool m_isUITouchEffectIG;
}

/// <summary>Everything already on the device: sizes are 0, downloads finish at once, keys resolve to registered templates and text assets.</summary>
public sealed class LocalAssetCatalogue : IAssetCatalogue
{
    public IAssetOperation<bool> DownloadGroup(string label) => AssetOperation<bool>.Done(true, true);

    public IAssetOperation<long> GetDownloadSize(string label) => AssetOperation<long>.Done(0, true);

    public IAssetOperation<Template?> LoadTemplate(string key)
    {
        var t = Templates.Get("Character/" + key);
        return AssetOperation<Template?>.Done(t, t != null);
    }

    public IAssetOperation<byte[]?> LoadBytes(string key)
    {
        var bytes = Resources.LoadBytes("Movie/" + key);
        return AssetOperation<byte[]?>.Done(bytes, bytes != null);
    }
}

internal static class StandinTableReader
{
    public static IEnumerable<string[]> Read(string path, char separator)
    {
        string text = Resources.LoadText(path) ?? throw new FileNotFoundException($"Master table '{path}' is missing.");
        using var reader = new StringReader(text);
        string? line;
        while ((line = reader.ReadLine()) != null)
        {
            var cells = line.Split(separator);
            if (cells[0].Length == 0) continue;
            yield return cells;
        }
    }
}
