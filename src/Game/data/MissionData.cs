/*
 * Loads the mission table into s_missionInfoList, finds missions by id, and keeps a map from each
 * valid mission type to its name. The list starts empty, so Init has to run before GetMissionInfo
 * can find a row. GetMatchMissionType works from the enum alone and needs no load.
 */
namespace Game.Data;

/// <summary>
/// The loops in Init and GetMatchMissionType step from 0 up to, but not including, Max, so the
/// values must have no gaps. Member names are used as text, so a rename changes both results.
/// </summary>
public enum EMissionType
{
    Invalid = -1,
    MNY_001_Gold = 0,
    MIS_001_Love = 1,
    MO_001_SSW_001 = 2,
    MO_020_MSS_001 = 3,
    Max = 4,
}

/// <summary>Stage missions: counted conditions. Loaded only by a caller that asks for it.</summary>
public static class MissionData
{
    public const string FilePath = "MasterData/MissionData";

    public static List<MissionInfo> s_missionInfoList = new();
    public static Dictionary<EMissionType, string> s_missionNameDic = new();

    public sealed class MissionInfo
    {
        public int m_id;
        public string m_nameKey;
        public int m_missionNum;
        public List<EMissionType> m_missionTypes;
        public List<int> m_missionValues;

        public MissionInfo(int id, string nameKey, int missionNum, List<EMissionType> missionTypes, List<int> missionValues)
        {
            m_id = id;
            m_nameKey = nameKey;
            m_missionNum = missionNum;
            m_missionTypes = missionTypes;
            m_missionValues = missionValues;
        }

        internal static MissionInfo FromRow(MasterRow row)
        {
            int n = row.Int(2);
            // Rejected here because a List cannot take a negative capacity and would throw an
            // exception that MasterTable.Load does not report.
            if (n < 0) throw row.Fail(2, $"condition count {n} is negative");
            var types = new List<EMissionType>(n);
            var values = new List<int>(n);
            for (int i = 0; i < n; i++)
            {
                // Conditions are pairs of type and value from cell 3 on: with n = 2 the types come
                // from cells 3 and 5, the values from cells 4 and 6.
                types.Add(row.EnumOptional(3 + 2 * i, EMissionType.Invalid));
                values.Add(row.Int(4 + 2 * i));
            }
            return new MissionInfo(row.Int(0), row.Text(1), n, types, values);
        }

        public int ID => m_id;
        public string NameKey => m_nameKey;
        public int MissionNum => m_missionNum;
        public List<EMissionType> MissionTypes => m_missionTypes;
        public List<int> MissionValues => m_missionValues;

        /// <summary>A new row sharing the condition lists with the table's row.</summary>
        public MissionInfo Clone() => new(m_id, m_nameKey, m_missionNum, m_missionTypes, m_missionValues);
    }

    public static void Init()
    {
        s_missionInfoList = MasterTable.Load(FilePath, () => MasterTable.ReadRows(FilePath, ',').Select(MissionInfo.FromRow).ToList());
        // A repeated Init refills the same names rather than failing on the second pass.
        for (var t = EMissionType.MNY_001_Gold; t < EMissionType.Max; t++) s_missionNameDic[t] = t.ToString();
    }

    public static MissionInfo? GetMissionInfo(int missionID)
    {
        foreach (var info in s_missionInfoList)
        {
            if (info.m_id == missionID) return info.Clone();
        }
        return null;
    }

    public static EMissionType GetMatchMissionType(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        for (var t = EMissionType.MNY_001_Gold; t < EMissionType.Max; t++)
        {
            // The first match in enum order wins, and case counts: "MO_" gives MO_001_SSW_001, not
            // MO_020_MSS_001.
            if (t.ToString().Contains(text, StringComparison.Ordinal)) return t;
        }
        return EMissionType.Invalid;
    }
}
