using System.Numerics;
using Game.App;
using Game.Data;

namespace Game.Dungeon;

/// <summary>
/// One dungeon floor's cells, plus the grid, world-position and direction helpers every floor object
/// locates itself with. World frame: y up, x right, z up the map (towards row 0); yaw 0 faces +z and
/// grows clockwise seen from above.
/// </summary>
public sealed partial class Field
{
    /// <summary>Wall cells added around a layout when it is copied into the field.</summary>
    public static readonly GridPos MarginSize = new(0, 0);

    /// <summary>Width and height of one hexagon in world units.</summary>
    public static readonly Vector2 HexSize = new(1.0f, 0.866f);

    /// <summary>Column spacing and the drop of odd columns.</summary>
    public static readonly Vector2 HexSnapSize = HexSize * new Vector2(0.75f, 0.5f);

    private static readonly float[] s_directionDegTable = { 0f, 60f, 120f, 180f, 240f, 300f };

    public static readonly GridPos[] DirectionVecEvenTable =
    {
        new(0, -1), new(1, -1), new(1, 0), new(0, 1), new(-1, 0), new(-1, -1),
    };

    public static readonly GridPos[] DirectionVecOddTable =
    {
        new(0, -1), new(1, 0), new(1, 1), new(0, 1), new(-1, 1), new(-1, 0),
    };

    private GridPos m_fieldSize;
    private int m_fieldAreaMax;
    private ChipInfo[] m_chipArray = Array.Empty<ChipInfo>();
    private int m_chipArrayIndexMax;
    private MapGenerator? m_mapGenerator;
    private readonly Dictionary<GridPos, bool> m_touhaGridInfoDic = new();
    private int m_touhaUnseenCount;

    /// <summary>One cell of the field; owned by the field's array and written in place by its users.</summary>
    public sealed class ChipInfo
    {
        public GridPos m_grid;
        public int m_areaNo;
        public EGroundType m_groundType = EGroundType.NONE;
        public int m_groundPattern;
        public EDirection m_direction = EDirection.DOWN;
        public bool m_isOpen;

        public ChipInfo(GridPos grid) => m_grid = grid;

        public GridPos Grid { get => m_grid; set => m_grid = value; }
        public int AreaNo { get => m_areaNo; set => m_areaNo = value; }
        public EGroundType GroundType { get => m_groundType; set => m_groundType = value; }
        public int GroundPattern { get => m_groundPattern; set => m_groundPattern = value; }
        public EDirection Direction { get => m_direction; set => m_direction = value; }
        public bool IsOpen { get => m_isOpen; set => m_isOpen = value; }
    }

    public GridPos FieldSize => m_fieldSize;
    public int ChipArrayIndexMax => m_chipArrayIndexMax;
    public MapGenerator? MapGeneratorClass => m_mapGenerator;

    // ---- static grid, position and direction helpers ----

    /// <summary>Odd columns sit half a row lower; the remainder keeps the sign of x, so negative odd columns count as even.</summary>
    public static bool IsOddColumn(int x) => x % 2 == 1;

    public static Vector3 Grid2Pos(GridPos grid)
    {
        float x = HexSnapSize.X * grid.x;
        float z = -HexSize.Y * grid.y;
        if (IsOddColumn(grid.x)) z -= HexSnapSize.Y;
        return new Vector3(x, 0f, z);
    }

    public static GridPos Pos2Grid(Vector3 pos)
    {
        int gx = (int)MathF.Round(pos.X / HexSnapSize.X, MidpointRounding.ToEven);
        int gy = IsOddColumn(gx)
            ? -(int)MathF.Round((pos.Z + HexSnapSize.Y) / HexSize.Y, MidpointRounding.ToEven)
            : -(int)MathF.Round(pos.Z / HexSize.Y, MidpointRounding.ToEven);
        return new GridPos(gx, gy);
    }

    public static GridPos GetDirctionVec(GridPos grid, EDirection dir)
    {
        if (dir < EDirection.UP || dir >= EDirection.MAX) return GridPos.Zero;
        return IsOddColumn(grid.x) ? DirectionVecOddTable[(int)dir] : DirectionVecEvenTable[(int)dir];
    }

    public static GridPos GetDirectionGrid(GridPos grid, EDirection dir) => grid + GetDirctionVec(grid, dir);

    /// <summary>Appends the six neighbours in direction order, also those outside the field.</summary>
    public static void GetAroundGrids(GridPos grid, List<GridPos> list)
    {
        for (int d = 0; d < (int)EDirection.MAX; d++) list.Add(GetDirectionGrid(grid, (EDirection)d));
    }

    public static float GetDirectionDeg(EDirection dir)
    {
        if (dir < EDirection.UP || dir >= EDirection.MAX) return -1f;
        return s_directionDegTable[(int)dir];
    }

    /// <summary>Bearing of the target seen from the source, 0 ≤ bearing &lt; 360; exact only along the six grid lines.</summary>
    public static float GetTargetDirectionDeg(GridPos source, GridPos target)
    {
        Vector3 a = Grid2Pos(source);
        Vector3 b = Grid2Pos(target);
        float deg = MathF.Atan2(b.X - a.X, b.Z - a.Z) * MathEx.DegreesPerRadian;
        if (deg < 0f) deg += 360f;
        return deg;
    }

    /// <summary>The direction whose line the target lies on, or NONE when it lies on none of the six.</summary>
    public static EDirection GetTargetDirection(GridPos source, GridPos target)
    {
        float bearing = GetTargetDirectionDeg(source, target);
        for (int d = 0; d < (int)EDirection.MAX; d++)
        {
            float diff = s_directionDegTable[d] - bearing;
            if (diff * diff < 0.01f) return (EDirection)d;
        }
        return EDirection.NONE;
    }

    /// <summary>The direction angularly nearest to a yaw; a tie keeps the lower direction.</summary>
    public static EDirection GetDirectionDegFirst(float deg)
    {
        float best = 360f;
        EDirection result = EDirection.UP;
        for (int d = 0; d < (int)EDirection.MAX; d++)
        {
            float diff = MathF.Abs(DeltaAngle(deg, s_directionDegTable[d]));
            if (diff < best)
            {
                best = diff;
                result = (EDirection)d;
            }
        }
        return result;
    }

    /// <summary>Shortest signed difference from one angle to another, in -180..180.</summary>
    public static float DeltaAngle(float current, float target)
    {
        float t = target - current;
        float num = t - MathF.Floor(t / 360f) * 360f;
        num = Math.Clamp(num, 0f, 360f);
        if (num > 180f) num -= 360f;
        return num;
    }

    /// <summary>The opposite direction; DOWN for NONE. The grid does not matter on a hex grid.</summary>
    public static EDirection GetDirectionReverse(GridPos grid, EDirection dir)
    {
        _ = grid;
        if (dir == EDirection.NONE) return EDirection.DOWN;
        const int count = (int)EDirection.MAX;
        return (EDirection)(((int)dir + count / 2) % count);
    }

    /// <summary>Turns a direction by steps (-6..6), clockwise for positive steps.</summary>
    public static EDirection GetDirectionDiff(EDirection dir, int steps)
    {
        const int count = (int)EDirection.MAX;
        int d = (int)dir + steps;
        if (d < 0) d += count;
        if (d >= count) d -= count;
        return (EDirection)d;
    }

    public static EDirection GetRandomDirection() => (EDirection)ZorRandom.Random(0, (int)EDirection.MAX);

    // ---- cells ----

    public void Reset(int width, int height)
    {
        m_fieldAreaMax = 1;
        m_fieldSize = new GridPos(width + 2 * MarginSize.x, height + 2 * MarginSize.y);
        int w = Math.Max(0, m_fieldSize.x);
        int h = Math.Max(0, m_fieldSize.y);
        m_chipArray = new ChipInfo[w * h];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++) m_chipArray[x + w * y] = new ChipInfo(new GridPos(x, y));
        }
        m_chipArrayIndexMax = w * h;
    }

    public int Grid2Index(GridPos grid) => grid.x + m_fieldSize.x * grid.y;

    public ChipInfo? GetChipData(GridPos grid)
    {
        if (grid.x < 0 || grid.x >= m_fieldSize.x || grid.y < 0 || grid.y >= m_fieldSize.y) return null;
        return m_chipArray[grid.x + m_fieldSize.x * grid.y];
    }

    public ChipInfo? GetChipData(int x, int y) => GetChipData(new GridPos(x, y));

    /// <summary>Every cell with ground, in array order (row after row).</summary>
    public void GetChipDataGroundAll(List<ChipInfo> list)
    {
        foreach (var chip in m_chipArray)
        {
            if (chip.m_groundType != EGroundType.NONE) list.Add(chip);
        }
    }

    public int GetFieldAreaMax() => m_fieldAreaMax;

    public int[,] AddMapDataMargin(int[,] layout)
    {
        // A fresh int grid is all zeros, which is MAP_DATA_WALL.
        var result = new int[Math.Max(0, m_fieldSize.x), Math.Max(0, m_fieldSize.y)];
        int w = Math.Min(layout.GetLength(0), result.GetLength(0) - MarginSize.x);
        int h = Math.Min(layout.GetLength(1), result.GetLength(1) - MarginSize.y);
        for (int i = 0; i < w; i++)
        {
            for (int j = 0; j < h; j++) result[i + MarginSize.x, j + MarginSize.y] = layout[i, j];
        }
        return result;
    }

    /// <summary>Writes every cell from a field-sized layout, then the ponds, then autotiles walls and water.</summary>
    public void PerthMapData(int[,] layout, IReadOnlyList<GridPos>? pondGrids)
    {
        int maxCode = WriteLayoutCells(layout);
        if (pondGrids != null)
        {
            foreach (var grid in pondGrids)
            {
                // Map files place ponds inside the floor; one outside has no cell to become water.
                var chip = GetChipData(grid);
                if (chip != null) chip.m_groundType = EGroundType.WATER;
            }
        }
        m_fieldAreaMax = maxCode;
        ReplaceGroundWall();
    }

    private int WriteLayoutCells(int[,] layout)
    {
        int width = Math.Min(m_fieldSize.x, layout.GetLength(0));
        int height = Math.Min(m_fieldSize.y, layout.GetLength(1));
        int maxCode = 0;
        for (int x = 0; x < width; x++)
        {
            for (int y = 0; y < height; y++)
            {
                int code = layout[x, y];
                var chip = m_chipArray[x + m_fieldSize.x * y];
                if (code >= MapGenerator.MAP_DATA_FLOOR || code == MapGenerator.MAP_DATA_PATHWAY)
                {
                    chip.m_groundType = code >= MapGenerator.MAP_DATA_FLOOR ? EGroundType.FLOOR : EGroundType.PATHWAY;
                    chip.m_direction = GetRandomDirection();
                    chip.m_groundPattern = ZorRandom.Random(0, 3);
                }
                else if (code == MapGenerator.MAP_DATA_WALL)
                {
                    chip.m_groundType = EGroundType.WALL;
                }
                chip.m_areaNo = code;
                if (code > maxCode) maxCode = code;
            }
        }
        return maxCode;
    }

    /// <summary>Generated fill; returns the generator's layout.</summary>
    public int[,] CreateFieldAuto(int width, int height, int roomMinWidth, int roomMinHeight, int bigRoomRate, int wallThicknessMax)
    {
        Reset(width, height);
        var roomInfo = new MapGenerator.RoomInfo(roomMinWidth, roomMinHeight, bigRoomRate, wallThicknessMax);
        m_mapGenerator = new MapGenerator();
        int[,] layout = m_mapGenerator.Generate(width, height, roomInfo);
        PerthMapData(AddMapDataMargin(layout), null);
        InitTouhaGroundInfo();
        return layout;
    }

    /// <summary>Generated fill with a stage row's size and room settings.</summary>
    public int[,] CreateFieldAuto(StageData.StageInfo stage) =>
        CreateFieldAuto(stage.Width, stage.Height, stage.RoomWidthMin, stage.RoomHeightMin, stage.RoomBigRoomRate, stage.RoomThicknessMax);

    /// <summary>Fixed-map fill from a grid indexed [column, row] and the map's pond cells.</summary>
    public void CreateFieldMapData(int[,] layout, IReadOnlyList<GridPos>? pondGrids)
    {
        Reset(layout.GetLength(0), layout.GetLength(1));
        PerthMapData(AddMapDataMargin(layout), pondGrids);
        InitTouhaGroundInfo();
    }

    /// <summary>First step of a fill from scene tiles: the tiles write the cells themselves.</summary>
    public void CreateFieldEditor(int width, int height) => Reset(width, height);

    /// <summary>Last step of a fill from scene tiles.</summary>
    public void CreateFieldEditorBefore()
    {
        int max = 1;
        foreach (var chip in m_chipArray)
        {
            if (chip.m_areaNo > max) max = chip.m_areaNo;
        }
        m_fieldAreaMax = max;
    }

    /// <summary>Fills an already reset field from a new layout of the field's own size.</summary>
    public int[,] GenerateFieldDataGround(int roomMinWidth, int roomMinHeight, int bigRoomRate, int wallThicknessMax)
    {
        var roomInfo = new MapGenerator.RoomInfo(roomMinWidth, roomMinHeight, bigRoomRate, wallThicknessMax);
        m_mapGenerator = new MapGenerator();
        int[,] layout = m_mapGenerator.Generate(m_fieldSize.x, m_fieldSize.y, roomInfo);
        WriteLayoutCells(layout);
        m_fieldAreaMax = m_mapGenerator.GetMapAreaMax();
        ReplaceGroundWall();
        return layout;
    }

    // ---- explored tracking ----

    public void InitTouhaGroundInfo()
    {
        m_touhaGridInfoDic.Clear();
        m_touhaUnseenCount = 0;
        foreach (var chip in m_chipArray)
        {
            if (chip.m_groundType is EGroundType.FLOOR or EGroundType.PATHWAY && m_touhaGridInfoDic.TryAdd(chip.m_grid, false))
            {
                m_touhaUnseenCount++;
            }
        }
    }

    public void SetTouhaGroundGrid(GridPos grid)
    {
        if (m_touhaGridInfoDic.TryGetValue(grid, out bool seen) && !seen)
        {
            m_touhaGridInfoDic[grid] = true;
            m_touhaUnseenCount--;
        }
    }

    /// <summary>True once every tracked cell has been seen (and on a floor with nothing tracked).</summary>
    public bool IsTouhaGround() => m_touhaUnseenCount == 0;

    public int TouhaTrackedCount => m_touhaGridInfoDic.Count;
}
