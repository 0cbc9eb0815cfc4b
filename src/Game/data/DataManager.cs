using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine.Device;
using Game.App;

namespace Game.Data;

/// <summary>
/// Owner of the player's data on the device: the client copies of the server state and the local save record,
/// which lives in one scrambled file in the persistent data folder. The file is read once, when the manager is
/// created; every part of the game that changes local state calls <see cref="SaveLocalUserData"/>.
/// </summary>
public sealed class DataManager : SingletonComponent<DataManager>
{
    public const string LocalUserDataSaveFileName = "zorsavedata.dat";

    /// <summary>
    /// The scrambling key every version of the game reads the save file with. Never change it: a different key
    /// turns every existing save file, and with it the player's login identifier, into noise.
    /// </summary>
    public const string DefaultXorKeyString = "Zor7Kq2Lm9XvR";

    private const string DiagnosticsSource = "DataManager";
    // the standing errors of a save that could not be written; the next write that lands withdraws it
    private const string SaveWriteKey = "DataManager.SaveWrite";
    private const string SaveBlockedKey = "DataManager.SaveBlocked";
    private static readonly UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static string s_xorKeyString = DefaultXorKeyString;

    private string m_savePath = "";
    private bool m_isUserDataLoaded;
    private readonly UserData m_userData = new();
    private readonly UserMonsterData m_userMonsterData = new();
    private readonly UserLibraryItemData m_userLibraryItemData = new();
    private readonly UserVideoAdsRewardData m_userVideoAdsRewardData = new();
    private LocalUserData m_localUserData = new();
    private EWorldID m_unlockEffectWorldID = (EWorldID)(-1);
    private int m_unlockEffectStageID;
    private int m_touhaEffectStageID;

    // Set when a damaged save file could not be moved aside: writing would destroy the only copy of its identifier.
    private bool m_isSaveBlocked;

    /// <summary>The scrambling key; a setting whose default must stay <see cref="DefaultXorKeyString"/>.</summary>
    public static string XorKeyString
    {
        get => s_xorKeyString;
        set
        {
            if (value is null || value.Length != 13 || !value.All(char.IsAsciiLetterOrDigit))
            {
                throw new ArgumentException("The save key is 13 ASCII letters and digits.", nameof(value));
            }
            s_xorKeyString = value;
        }
    }

    public bool IsUserDataLoaded => m_isUserDataLoaded;
    public UserData UserData => m_userData;
    public UserMonsterData UserMonsterData => m_userMonsterData;
    public UserLibraryItemData UserLibraryItemData => m_userLibraryItemData;
    public UserVideoAdsRewardData UserVideoAdsRewardData => m_userVideoAdsRewardData;
    public LocalUserData LocalUserData => m_localUserData;
    public IngamePlayData IngamePlayData => m_localUserData.m_ingamePlayData;

    public EWorldID UnlockEffectWorldID { get => m_unlockEffectWorldID; set => m_unlockEffectWorldID = value; }
    public int UnlockEffectStageID { get => m_unlockEffectStageID; set => m_unlockEffectStageID = value; }
    public int TouhaEffectStageID { get => m_touhaEffectStageID; set => m_touhaEffectStageID = value; }

    /// <summary>The save file's full path; empty before creation.</summary>
    public string SaveFilePath => m_savePath.Length == 0 ? "" : m_savePath + LocalUserDataSaveFileName;

    protected override void OnCreate()
    {
        if (!CheckInstance()) return;

        m_savePath = Platform.PersistentDataPath.TrimEnd('/', '\\') + "/";
        m_isUserDataLoaded = false;
        m_userData.Reset();
        ConfigData.ArriveStageIDSource = ArriveStageID;

        if (!LoadLocalUserData())
        {
            m_localUserData.Reset();
            // With the old file kept as it is and nothing saved, a new identifier would log in to a
            // throwaway account (and an account transfer would bind to it and be lost at exit):
            // start without one, so the log-in is refused until the file can be read again.
            if (m_isSaveBlocked) m_localUserData.m_uuid = "";
            SaveLocalUserData();
        }

        m_unlockEffectWorldID = (EWorldID)(-1);
        m_unlockEffectStageID = 0;
        m_touhaEffectStageID = 0;
        m_isUserDataLoaded = true;
    }

    private static int ArriveStageID() => Instance?.m_userData.m_arriveStageID ?? 0;

    /// <summary>
    /// Reads the save file into a new record and makes it the current one. False when there is no file, and
    /// also when the file is damaged: it is then moved aside as a dated backup (reported on the diagnostics
    /// channel) so that the fresh record the caller saves next cannot overwrite it.
    /// </summary>
    public bool LoadLocalUserData()
    {
        Log.Info("LoadLocalUserData()");
        string path = SaveFilePath;
        if (!File.Exists(path))
        {
            Log.Info("Not Exist " + path);
            return false;
        }

        LocalUserData record;
        try
        {
            byte[] bytes = File.ReadAllBytes(path);
            Xor(bytes, Encoding.UTF8.GetBytes(XorKeyString));
            record = LocalUserDataJson.Read(s_strictUtf8.GetString(bytes));
            if (!Guid.TryParseExact(record.m_uuid, "D", out _)) throw new FormatException("the record holds no login identifier");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or FormatException or DecoderFallbackException)
        {
            SetAsideDamagedFile(path, ex);
            return false;
        }

        m_localUserData = record;
        return true;
    }

    /// <summary>
    /// Writes the current record: a temporary file first, then a rename, so a cut-off write never leaves half a
    /// file. A write that fails (a full disk, a folder that cannot be written) leaves the last file as it was and
    /// is reported on the diagnostics channel until a later write lands.
    /// </summary>
    public void SaveLocalUserData()
    {
        Log.Info("SaveLocalUserData()");
        if (m_savePath.Length == 0) throw new InvalidOperationException("the data manager has not been created yet");
        if (m_isSaveBlocked)
        {
            Diagnostics.Error(DiagnosticsSource, $"Not saved: the damaged save file {SaveFilePath} could not be moved aside and is kept as it is.", SaveBlockedKey);
            return;
        }
        byte[] bytes = Encoding.UTF8.GetBytes(LocalUserDataJson.Write(m_localUserData));
        Xor(bytes, Encoding.UTF8.GetBytes(XorKeyString));
        try
        {
            AtomicFile.WriteAllBytes(SaveFilePath, bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Diagnostics.Error(DiagnosticsSource, $"Not saved: {SaveFilePath} could not be written ({ex.Message}); the file keeps the last record saved.", SaveWriteKey);
            return;
        }
        Diagnostics.Withdraw(SaveWriteKey);
    }

    /// <summary>Byte i of the data XOR key byte (i mod key length), in place; the same call undoes it.</summary>
    public static byte[] Xor(byte[] data, byte[] key)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length == 0) throw new ArgumentException("The key is empty.", nameof(key));
        for (int i = 0; i < data.Length; i++) data[i] ^= key[i % key.Length];
        return data;
    }

    private void SetAsideDamagedFile(string path, Exception cause)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string backup = path + ".broken-" + stamp;
        for (int n = 1; File.Exists(backup); n++) backup = path + ".broken-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, backup);
            Diagnostics.Error(DiagnosticsSource,
                $"The save file could not be read ({cause.GetType().Name}: {cause.Message}); it was moved to {backup} and a new record is started. " +
                $"To return to the old account, close the game and rename that file back to {LocalUserDataSaveFileName}.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            m_isSaveBlocked = true;
            Diagnostics.Error(DiagnosticsSource,
                $"The save file {path} could not be read ({cause.GetType().Name}) nor moved aside ({ex.GetType().Name}); " +
                "it is left untouched and nothing is saved in this session.");
        }
    }
}
