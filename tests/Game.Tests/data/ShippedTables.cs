using Engine.Assets;
using Game.App;
using Game.Data;

namespace Game.Tests.Data;

/// <summary>
/// The process-wide master tables as a fresh start of the game has them: every shipped table read anew from
/// the game's own assets, and neither an item master nor configs from a server. A fixture that reads the
/// tables starts from here and one that changes them (a log-in, a test table, an edited row) comes back to
/// it, so no test sees what an earlier one left.
/// </summary>
internal static class ShippedTables
{
    public static void Load()
    {
        // read from the shipped assets even while a test has pointed the game at others
        string root = Resources.AssetsRoot;
        Resources.AssetsRoot = Path.Combine(AppContext.BaseDirectory, "Assets");
        try
        {
            ConfigData.ServerConfigs = null;
            ItemData.s_masterItemDataList = new();
            TextData.Init((int)ZorSystem.ELanguage.EN);
            TextDataEX.Init((int)ZorSystem.ELanguage.EN);
            PlayerData.Init();
            MonsterData.Init();
            StageData.Init();
            ItemDropData.Init();
            SoundData.Init();
            LibraryItemData.Init();
            MissionData.Init();
        }
        finally
        {
            Resources.AssetsRoot = root;
        }
    }
}
