/*
 * Loads the item book's rows into one static list in Init, which has to run before either getter
 * finds anything, and hands them out as the whole list or as a copy of one row.
 */
using System.Numerics;

namespace Game.Data;

/// <summary>The items of the item book with the camera set-up of their pages.</summary>
public static class LibraryItemData
{
    public const string FilePath = "MasterData/LibraryItemData";

    public static List<LibraryItemInfo> s_libraryItemDataList = new();

    public sealed class LibraryItemInfo
    {
        public int m_itemID;
        public int m_sortKey;
        public float m_camPivotY;
        public float m_camOrthoSize;
        public Vector3 m_posOffset;

        internal LibraryItemInfo(MasterRow row)
        {
            // Cells are read by position, so a row needs seven: two whole numbers, then five
            // decimals, of which the last three are the offset's x, y and z.
            m_itemID = row.Int(0);
            m_sortKey = row.Int(1);
            m_camPivotY = row.Float(2);
            m_camOrthoSize = row.Float(3);
            m_posOffset = new Vector3(row.Float(4), row.Float(5), row.Float(6));
        }

#pragma warning disable IDE1006 // the item id keeps its lower-case name
        public int itemID => m_itemID;
#pragma warning restore IDE1006
        public int SortKey => m_sortKey;
        public float CamPivotY => m_camPivotY;
        public float CamOrthoSize => m_camOrthoSize;
        public Vector3 PosOffset => m_posOffset;

        public LibraryItemInfo Clone() => (LibraryItemInfo)MemberwiseClone();
    }

    public static void Init()
    {
        s_libraryItemDataList = MasterTable.Load(FilePath, () => MasterTable.ReadRows(FilePath, ',').Select(r => new LibraryItemInfo(r)).ToList());
    }

    /// <summary>
    /// Returns the live list, so sorting or editing it changes what later callers see;
    /// GetLibraryItemInfo protects its row by cloning.
    /// </summary>
    public static List<LibraryItemInfo> GetLibraryItemInfos() => s_libraryItemDataList;

    /// <summary>A copy of the first row with that item id; null when the book has none.</summary>
    public static LibraryItemInfo? GetLibraryItemInfo(int itemID)
    {
        foreach (var info in s_libraryItemDataList)
        {
            if (info.m_itemID == itemID) return info.Clone();
        }
        return null;
    }
}
