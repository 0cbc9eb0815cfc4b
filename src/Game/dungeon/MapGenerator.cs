using System.Globalization;
using Engine.Core;
using Engine.Device;
using Game.App;

namespace Game.Dungeon;

/// <summary>
/// Makes a generated floor's layout: splits the map into areas, puts one hexagonal room into each and
/// digs one corridor between every pair of touching areas. Codes: room number 1.., 0 wall, -1 corridor.
/// </summary>
public sealed class MapGenerator
{
    public const int MAP_DATA_FLOOR = 1;
    public const int MAP_DATA_WALL = 0;
    public const int MAP_DATA_PATHWAY = -1;
    public const int MAP_DATA_WATER = -2;

    /// <summary>Neighbour offsets by column parity (row 0 even, row 1 odd), in direction order; the field's own tables.</summary>
    public static readonly GridPos[,] HexDirectionVecs = ParityRows(Field.DirectionVecEvenTable, Field.DirectionVecOddTable);

    private List<Area> m_mapAreas = new();
    private List<Passage> m_passages = new();

    public IReadOnlyList<Area> MapAreas => m_mapAreas;

    /// <summary>The corridors of the last layout, in digging order.</summary>
    public IReadOnlyList<Passage> Passages => m_passages;

    /// <summary>
    /// Low bit of a value: 1 for odd values, also negative ones. The generator's own row choice, kept on
    /// purpose: it differs from the field's odd-column rule only for negative columns, which no layout reaches.
    /// </summary>
    public static int IsEven(int value) => value & 1;

    public static GridPos GetHexVec(GridPos pos, EDirection dir) => HexDirectionVecs[IsEven(pos.x), (int)dir];

    private static GridPos[,] ParityRows(GridPos[] even, GridPos[] odd)
    {
        var rows = new GridPos[2, (int)EDirection.MAX];
        for (int d = 0; d < (int)EDirection.MAX; d++)
        {
            rows[0, d] = even[d];
            rows[1, d] = odd[d];
        }
        return rows;
    }

    /// <summary>Room settings, copied into every area.</summary>
    public readonly record struct RoomInfo(int minWidth, int minHeight, int bigRoomRate, int maxWallThicknessInArea);

    public int[,] Generate(int width, int height, RoomInfo roomInfo)
    {
        var map = new int[Math.Max(0, width), Math.Max(0, height)];
        var root = new Area(0, 0, width, height, roomInfo);
        m_mapAreas = root.Divide();
        for (int i = 0; i < m_mapAreas.Count; i++) m_mapAreas[i].WriteToMap(map, MAP_DATA_FLOOR + i);
        m_passages = GeneratePassagesByArea(m_mapAreas);
        foreach (var passage in m_passages) passage.WriteToMap(map);
        // Corridors may cross other rooms; those cells go back to their room.
        for (int i = 0; i < m_mapAreas.Count; i++) m_mapAreas[i].WriteToMap(map, MAP_DATA_FLOOR + i);
        return map;
    }

    public int GetMapAreaMax() => m_mapAreas.Count;

    public int GetMapAreaNo(GridPos grid)
    {
        for (int i = 0; i < m_mapAreas.Count; i++)
        {
            var a = m_mapAreas[i];
            if (grid.x >= a.x && grid.x < a.x + a.width && grid.y >= a.y && grid.y < a.y + a.height) return i;
        }
        return -1;
    }

    public static List<Passage> GeneratePassagesByArea(IReadOnlyList<Area> areas)
    {
        var passages = new List<Passage>();
        // Same answer as asking IsPassagesAreas of the list, without rescanning it for every pair.
        var joined = new bool[areas.Count, areas.Count];
        for (int i = 0; i < areas.Count; i++)
        {
            for (int j = 0; j < areas.Count; j++)
            {
                if (i == j || joined[i, j] || !IsAdjacently(areas[i], areas[j])) continue;
                passages.Add(new Passage(areas[i], areas[j]));
                joined[i, j] = joined[j, i] = true;
            }
        }
        return passages;
    }

    /// <summary>The two rectangles share an edge of positive length; a shared corner does not count.</summary>
    public static bool IsAdjacently(Area a, Area b)
    {
        if (a.x != b.x)
        {
            var (left, right) = a.x < b.x ? (a, b) : (b, a);
            if (left.x + left.width == right.x && RangesOverlap(a.y, a.height, b.y, b.height)) return true;
        }
        if (a.y != b.y)
        {
            var (top, bottom) = a.y < b.y ? (a, b) : (b, a);
            if (top.y + top.height == bottom.y && RangesOverlap(a.x, a.width, b.x, b.width)) return true;
        }
        return false;
    }

    private static bool RangesOverlap(int start1, int length1, int start2, int length2)
    {
        return (start1 <= start2 && start2 < start1 + length1) || (start2 <= start1 && start1 < start2 + length2);
    }

    public static bool IsPassagesAreas(Area a, Area b, IReadOnlyList<Passage> passages)
    {
        foreach (var p in passages)
        {
            if ((p.areas[0] == a && p.areas[1] == b) || (p.areas[0] == b && p.areas[1] == a)) return true;
        }
        return false;
    }

    /// <summary>Breadth-first walk from the first area over both passage lists.</summary>
    public static bool IsAllAreaConnected(IReadOnlyList<Area> areas, IReadOnlyList<Passage> passages, IReadOnlyList<Passage> extra)
    {
        if (areas.Count < 2) return true;
        var reached = new HashSet<Area> { areas[0] };
        var queue = new Queue<Area>();
        queue.Enqueue(areas[0]);
        while (queue.Count > 0)
        {
            var current = queue.Dequeue();
            foreach (var list in new[] { passages, extra })
            {
                foreach (var p in list)
                {
                    Area? other = p.areas[0] == current ? p.areas[1] : p.areas[1] == current ? p.areas[0] : null;
                    if (other != null && reached.Add(other)) queue.Enqueue(other);
                }
            }
        }
        foreach (var a in areas)
        {
            if (!reached.Contains(a)) return false;
        }
        return true;
    }

    /// <summary>One rectangle of the split, with the room drawn for it when it was made.</summary>
    public sealed class Area
    {
        public int x;
        public int y;
        public int width;
        public int height;
        public RoomInfo roomInfo;
        public Room room;

        public Area(int x, int y, int width, int height, RoomInfo roomInfo)
        {
            this.x = x;
            this.y = y;
            this.width = width;
            this.height = height;
            this.roomInfo = roomInfo;
            room = GenerateRoom();
        }

        public bool IsDividableHorizontal => width >= 2 * roomInfo.minWidth + 4;
        public bool IsDividableVertical => height >= 2 * roomInfo.minHeight + 4;
        public bool IsDividable => IsDividableHorizontal || IsDividableVertical;
        public int MinWidth => roomInfo.minWidth + 2;
        public int MinHeight => roomInfo.minHeight + 2;

        /// <summary>
        /// Splits breadth first; the result order (too small first, then kept whole, pass after pass)
        /// is what numbers the rooms.
        /// </summary>
        public List<Area> Divide()
        {
            var current = new List<Area> { this };
            var result = new List<Area>();
            while (true)
            {
                foreach (var area in current)
                {
                    if (!area.IsDividable) result.Add(area);
                }
                if (current.Count == 0) return result;
                var next = new List<Area>();
                foreach (var area in current)
                {
                    if (!area.IsDividable) continue;
                    if (ZorRandom.Random(0, 100) < roomInfo.bigRoomRate)
                    {
                        result.Add(area);
                    }
                    else
                    {
                        next.AddRange(area.DivideOnceIfPossible());
                    }
                }
                current = next;
            }
        }

        public List<Area> DivideOnceIfPossible()
        {
            int minW = roomInfo.minWidth;
            int minH = roomInfo.minHeight;
            bool byColumn;
            if (IsDividableHorizontal && IsDividableVertical) byColumn = ZorRandom.Random(0, 2) == 0;
            else if (IsDividableHorizontal) byColumn = true;
            else if (IsDividableVertical) byColumn = false;
            else return new List<Area> { this };

            if (byColumn)
            {
                int c = ZorRandom.Random(x + minW + 2, x + width - minW - 1);
                var first = new Area(x, y, c - x, height, roomInfo);
                var second = new Area(c, y, x + width - c, height, roomInfo);
                return new List<Area> { first, second };
            }
            else
            {
                int r = ZorRandom.Random(y + minH + 2, y + height - minH - 1);
                var first = new Area(x, y, width, r - y, roomInfo);
                var second = new Area(x, r, width, y + height - r, roomInfo);
                return new List<Area> { first, second };
            }
        }

        public Room GenerateRoom()
        {
            int minW = roomInfo.minWidth;
            int minH = roomInfo.minHeight;
            int t = roomInfo.maxWallThicknessInArea;
            int left = ZorRandom.Random(1, Math.Min(t + 1, width - minW));
            int right = ZorRandom.Random(Math.Max(width - t, left + minW), width - 1);
            int top = ZorRandom.Random(1, Math.Min(t + 1, height - minH));
            int bottom = ZorRandom.Random(Math.Max(height - t, top + minH), height - 1);
            return new Room(x + left, y + top, right - left, bottom - top);
        }

        public int[,] WriteToMap(int[,] map, int areaNo)
        {
            room.WriteToMap(map, areaNo);
            return map;
        }

        public override string ToString() =>
            string.Create(CultureInfo.InvariantCulture, $"Area({x}, {y}, {width}x{height})");

        /// <summary>An irregular hexagonal blob of floor inside its rectangle.</summary>
        public sealed class Room
        {
            public int x;
            public int y;
            public int width;
            public int height;
            public (float x, float y, float width, float height) m_srcRect;
            public int[,] m_roomData;

            public Room(int x, int y, int width, int height)
            {
                this.x = x;
                this.y = y;
                this.width = width;
                this.height = height;
                m_srcRect = (x, y, width, height);
                m_roomData = new int[Math.Max(0, width), Math.Max(0, height)];
                int hw = width / 2;
                int hh = height / 2;
                int q = height / 4;
                FillHex(hw, hh - q, hw);
                if (hw - hh >= 2)
                {
                    int row = hh - q;
                    for (int k = 0; k < (hw - hh) / 2; k++) FillHex(hw, row++, hw);
                }
            }

            /// <summary>The cell the room's flood starts from (relative to the room).</summary>
            public GridPos FloodStart => new(width / 2, height / 2 - height / 4);

            public bool IsFloor(int rx, int ry) =>
                rx >= 0 && ry >= 0 && rx < m_roomData.GetLength(0) && ry < m_roomData.GetLength(1) && m_roomData[rx, ry] == 1;

            private void FillHex(int rx, int ry, int depth)
            {
                if (depth <= 0) return;
                if (rx < 0 || rx >= width || ry < 0 || ry >= height)
                {
                    // Routine at the rim of a wide room; trace only.
                    if (Log.Enabled)
                    {
                        Log.Info(string.Create(CultureInfo.InvariantCulture, $"RoomSize over. x:{rx} y:{ry}"));
                    }
                    return;
                }
                if (m_roomData[rx, ry] == 1) return;
                m_roomData[rx, ry] = 1;
                int parity = IsEven(x + rx);
                for (int d = 0; d < (int)EDirection.MAX; d++)
                {
                    var v = HexDirectionVecs[parity, d];
                    FillHex(rx + v.x, ry + v.y, depth - 1);
                }
            }

            public void WriteToMap(int[,] map, int areaNo)
            {
                int mw = map.GetLength(0);
                int mh = map.GetLength(1);
                for (int i = 0; i < width; i++)
                {
                    for (int j = 0; j < height; j++)
                    {
                        if (m_roomData[i, j] != 1) continue;
                        int gx = x + i;
                        int gy = y + j;
                        if (gx >= 0 && gy >= 0 && gx < mw && gy < mh) map[gx, gy] = areaNo;
                    }
                }
            }

            /// <summary>
            /// A random floor cell. Tall narrow rooms are mostly wall in their rectangle, so 100 misses
            /// do happen; the flood's start cell is then used, which is floor in every room of width 2
            /// or more, so the corridor still reaches the room.
            /// </summary>
            public GridPos GetRoomGridRandom()
            {
                for (int i = 0; i < 100; i++)
                {
                    int col = ZorRandom.Random(0, width);
                    int row = ZorRandom.Random(0, height);
                    if (IsFloor(col, row)) return new GridPos(x + col, y + row);
                }
                var start = FloodStart;
                return new GridPos(x + start.x, y + start.y);
            }
        }
    }

    /// <summary>A corridor between two touching areas, the lower list index first.</summary>
    public sealed class Passage
    {
        public readonly Area[] areas;
        private readonly List<GridPos> m_route = new();

        public Passage(Area first, Area second) => areas = new[] { first, second };

        /// <summary>The cells the last dig walked, start to target.</summary>
        public IReadOnlyList<GridPos> Route => m_route;

        /// <summary>Digs a greedy, nearly straight corridor between random cells of the two rooms.</summary>
        public int[,] WriteToMap(int[,] map)
        {
            var start = areas[0].room.GetRoomGridRandom();
            var target = areas[1].room.GetRoomGridRandom();
            int mw = map.GetLength(0);
            int mh = map.GetLength(1);
            var pos = start;
            m_route.Clear();
            // Every step gets strictly nearer the target; the bound only guards against a broken invariant.
            int guard = 4 * (mw + mh) + 16;
            while (true)
            {
                if (pos.x >= 0 && pos.y >= 0 && pos.x < mw && pos.y < mh) map[pos.x, pos.y] = MAP_DATA_PATHWAY;
                m_route.Add(pos);
                if (pos == target || --guard < 0) break;
                var dir = Field.GetDirectionDegFirst(Field.GetTargetDirectionDeg(pos, target));
                pos += GetHexVec(pos, dir);
            }
            return map;
        }
    }
}
