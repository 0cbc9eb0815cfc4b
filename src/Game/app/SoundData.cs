using Game.Data;

namespace Game.App;

/// <summary>The sound table: each sound's kind, volume and music resume position.</summary>
public static class SoundData
{
    public const string FilePath = "MasterData/SoundData";

    public static List<SoundInfo> s_soundDataList = new();

    public sealed class SoundInfo
    {
        public ESound m_id;
        public ESoundType m_type;
        public int m_limit;
        public float m_volume;
        public float m_middleStartTime;

        public SoundInfo(ESound id, ESoundType type, int limit, float volume, float middleStartTime)
        {
            m_id = id;
            m_type = type;
            m_limit = limit;
            m_volume = volume;
            m_middleStartTime = middleStartTime;
        }

        internal SoundInfo(MasterRow row)
            : this(row.EnumRequired<ESound>(0), row.EnumRequired<ESoundType>(1), row.Int(2), row.Float(3), row.Float(4))
        {
        }

        public ESound ID => m_id;
        public ESoundType Type => m_type;
        public int Limit => m_limit;
        public float Volume => m_volume;
        public float MiddleStartTime => m_middleStartTime;

        public SoundInfo Clone() => (SoundInfo)MemberwiseClone();
    }

    public static void Init()
    {
        s_soundDataList = MasterTable.Load(FilePath, () => Read(MasterTable.LoadText(FilePath)));
    }

    internal static List<SoundInfo> Read(string text) =>
        MasterText.ReadRows(text, ',', FilePath).Select(r => new SoundInfo(r)).ToList();

    /// <summary>A copy of the first row of the sound; null when the table has none (the sound is silent).</summary>
    public static SoundInfo? GetSoundInfo(ESound id)
    {
        foreach (var info in s_soundDataList)
        {
            if (info.m_id == id) return info.Clone();
        }
        return null;
    }

    /// <summary>Every row of one kind, in file order (the rows themselves).</summary>
    public static List<SoundInfo> GetSoundInfos(ESoundType type) => s_soundDataList.Where(i => i.m_type == type).ToList();

    /// <summary>Fills the list with the rows of one kind, in file order.</summary>
    public static void GetSoundInfos(List<SoundInfo> list, ESoundType type)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.Clear();
        list.AddRange(GetSoundInfos(type));
    }
}
