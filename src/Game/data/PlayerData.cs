/*
 * Loads the player table and returns copies of its rows by id. Init reads the comma-separated text
 * through MasterTable and builds one PlayerInfo per row, replacing s_playerDataList once all rows
 * have parsed. Before the first Init the list is empty and GetPlayerInfo returns null.
 */
namespace Game.Data;

/// <summary>Base parameters of the player character.</summary>
public static class PlayerData
{
    public const string FilePath = "MasterData/PlayerData";

    public static List<PlayerInfo> s_playerDataList = new();

    public sealed class PlayerInfo
    {
        public EPlayer m_id;
        public string m_nameKey;
        public int m_level;
        public int m_hpMax;
        public int m_atk;
        public int m_def;
        public int m_dex;
        public int m_avo;
        public int m_criticalHitRate;
        public int m_attackHitFrame;
        public string m_boneHandL;
        public string m_boneHandR;

        /// <summary>
        /// Cells 0 to 11 map to the fields in declaration order, so a column inserted in the asset
        /// shifts every index after it.
        /// </summary>
        internal PlayerInfo(MasterRow row)
        {
            m_id = row.EnumOptional(0, EPlayer.Invalid);
            m_nameKey = row.Text(1);
            m_level = row.Int(2);
            m_hpMax = row.Int(3);
            m_atk = row.Int(4);
            m_def = row.Int(5);
            m_dex = row.Int(6);
            m_avo = row.Int(7);
            m_criticalHitRate = row.Int(8);
            m_attackHitFrame = row.Int(9);
            m_boneHandL = row.Text(10);
            m_boneHandR = row.Text(11);
        }

        public EPlayer ID => m_id;
        public string NameKey => m_nameKey;
        public int Level => m_level;
        public int HpMax => m_hpMax;
        public int Atk => m_atk;
        public int Def => m_def;
        public int Dex => m_dex;
        public int Avo => m_avo;
        public int CriticalHitRate => m_criticalHitRate;
        public int AttackHitFrame => m_attackHitFrame;
        public string BoneHandL => m_boneHandL;
        public string BoneHandR => m_boneHandR;

        /// <summary>
        /// The fields are numbers, an enum and strings, so this shallow copy shares nothing that
        /// can be changed.
        /// </summary>
        public PlayerInfo Clone() => (PlayerInfo)MemberwiseClone();
    }

    public static void Init()
    {
        // ToList makes the parsing happen inside the callback, which lets Load report a bad row.
        s_playerDataList = MasterTable.Load(FilePath, () => MasterTable.ReadRows(FilePath, ',').Select(r => new PlayerInfo(r)).ToList());
    }

    /// <summary>A copy of the first row with that id; null when the table has none.</summary>
    public static PlayerInfo? GetPlayerInfo(EPlayer id)
    {
        foreach (var info in s_playerDataList)
        {
            if (info.m_id == id) return info.Clone();
        }
        return null;
    }
}
