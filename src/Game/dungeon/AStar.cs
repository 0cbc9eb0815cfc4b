/*
 * A tapped route takes two calls on ANodeManager: CalcRoute fills it, then GetRouteList hands it
 * over without the start cell. CalcRoute closes the current node, opens its neighbours and takes
 * the best open node next, until that node is the goal, nothing is left open or the pass limit is
 * spent. In the last two cases the route stays empty, so no partial path comes out. Each ANode
 * carries its status, cost and parent, and the path is read back along the parent links.
 */
using Engine.Device;

namespace Game.Dungeon;

/// <summary>The tap-to-move route search: an A* over the hex grid with a fixed limit of expanded cells.</summary>
public sealed class AStar
{
    /// <summary>One cell of a search.</summary>
    public sealed class ANode
    {
        public enum EStatus
        {
            /// <summary>
            /// In a search a node moves from NONE to OPEN to CLOSED and does not go back.
            /// </summary>
            NONE = 0,
            OPEN = 1,
            CLOSED = 2,
        }

        private EStatus m_status = EStatus.NONE;
        private int m_cost;
        private int m_heuristicCost;
        private ANode? m_parent;
        private readonly int m_gridX, m_gridY;

        public ANode(int x, int y)
        {
            m_gridX = x;
            m_gridY = y;
        }

        public EStatus Status => m_status;
        public int GridX => m_gridX;
        public int GridY => m_gridY;
        public int Cost => m_cost;
        public ANode? Parent => m_parent;

        public int GetScore() => m_cost + m_heuristicCost;

        /// <summary>The larger of the world distances along x and z, truncated; a step moves at most 0.866 along either.</summary>
        public void CalcHeuristicCost(int goalX, int goalY)
        {
            // Three steps cover at most 2.598 along an axis, which truncates to 2, so the estimate
            // does not exceed the steps really left.
            var a = Field.Grid2Pos(new GridPos(m_gridX, m_gridY));
            var b = Field.Grid2Pos(new GridPos(goalX, goalY));
            m_heuristicCost = (int)MathF.Max(MathF.Abs(a.X - b.X), MathF.Abs(a.Z - b.Z));
        }

        public void Open(ANode? parent, int cost)
        {
            // Only a fresh node can be opened; a second call logs and leaves the cost and parent
            // as they were.
            if (m_status != EStatus.NONE)
            {
                Log.Info("Error! Status:" + m_status);
                return;
            }
            m_status = EStatus.OPEN;
            m_cost = cost;
            m_parent = parent;
        }

        public void Close() => m_status = EStatus.CLOSED;

        /// <summary>Appends this cell and each parent's, goal first.</summary>
        public void GetPath(List<GridPos> list)
        {
            // The start was opened with a null parent, which ends the walk.
            for (ANode? n = this; n != null; n = n.m_parent) list.Add(new GridPos(n.m_gridX, n.m_gridY));
        }
    }

    /// <summary>One search, made anew for every tap.</summary>
    public sealed class ANodeManager
    {
        /// <summary>
        /// Each pass closes one node and moves at most one step further out, so a route has at most
        /// 50 steps, and fewer where the search has to spread around obstacles.
        /// </summary>
        public const int SerchNodeNum = 50;

        /// <summary>
        /// Closed nodes stay in this list until the next CalcRoute; the search for the best node
        /// skips them by status.
        /// </summary>
        private readonly List<ANode> m_openNodeList = new();
        private readonly Dictionary<GridPos, ANode> m_nodeByGrid = new();
        private readonly List<GridPos> m_routeList = new();
        private GridPos m_goalGrid = GridPos.Zero;
        private int m_size = 1;
        private readonly Func<GridPos, EGroundFlag, bool>? m_ownWalk;
        private DungeonManager? m_floor;

        public ANodeManager() : this(null) { }

        /// <summary>With a walk test of its own; the floor's otherwise.</summary>
        public ANodeManager(Func<GridPos, EGroundFlag, bool>? isWalk) => m_ownWalk = isWalk;

        // the floor's test reads its occupancy indexes, brought up to date once when the search starts
        private bool IsWalk(GridPos grid, EGroundFlag moveBits) =>
            m_ownWalk != null ? m_ownWalk(grid, moveBits) : m_floor != null && m_floor.IsWalkGridsASterAsSynced(grid, moveBits);

        public int Size => m_size;
        public IReadOnlyList<ANode> OpenNodeList => m_openNodeList;

        public void CalcRoute(GridPos start, GridPos goal, int size, EGroundFlag moveBits)
        {
            m_goalGrid = goal;
            m_size = size;
            m_openNodeList.Clear();
            m_nodeByGrid.Clear();
            m_routeList.Clear();
            if (m_ownWalk == null)
            {
                m_floor = DungeonManager.Instance;
                m_floor?.SyncOccupancy();
            }
            // The start passes the same walk test as other cells, so an unwalkable start that is
            // not the goal ends the search with an empty route.
            var node = OpenNode(start, 0, null, moveBits);
            if (node == null) return;
            for (int i = 0; i < SerchNodeNum; i++)
            {
                // The start is closed before any goal test and closed nodes are not picked again,
                // so a search whose start is also its goal yields an empty route.
                node.Close();
                OpenAround(node, moveBits);
                node = SearchMinScoreNodeFromOpenList();
                if (node == null) return;
                if (node.GridX == goal.x && node.GridY == goal.y)
                {
                    node.GetPath(m_routeList);
                    // GetPath lists the goal first, while the walker needs the start first.
                    m_routeList.Reverse();
                    return;
                }
            }
        }

        public List<GridPos> GetRouteList()
        {
            // Removes the cell the walker already stands on. The list itself is shortened, so call
            // this once per CalcRoute; a second call would drop the first real step.
            if (m_routeList.Count > 0) m_routeList.RemoveAt(0);
            return m_routeList;
        }

        private ANode GetNode(GridPos grid)
        {
            // the first node of the cell, whatever its status; a lookup by cell finds the same one
            if (m_nodeByGrid.TryGetValue(grid, out var node)) return node;
            // The new node is not stored here; OpenNode registers it by cell when it opens it.
            node = new ANode(grid.x, grid.y);
            node.CalcHeuristicCost(m_goalGrid.x, m_goalGrid.y);
            return node;
        }

        private ANode? OpenNode(GridPos grid, int cost, ANode? parent, EGroundFlag moveBits)
        {
            // The goal is exempt from the walk test, so a tap on a blocked cell still gives a
            // route that ends on it.
            if (!IsWalk(grid, moveBits) && grid != m_goalGrid) return null;
            var node = GetNode(grid);
            // A cell already open or closed keeps its first cost and parent.
            if (node.Status == ANode.EStatus.NONE)
            {
                node.Open(parent, cost);
                m_openNodeList.Add(node);
                m_nodeByGrid[grid] = node;
            }
            return node;
        }

        private void OpenAround(ANode parent, EGroundFlag moveBits)
        {
            var g = new GridPos(parent.GridX, parent.GridY);
            for (int d = 0; d < (int)EDirection.MAX; d++)
            {
                // The step vector is looked up for this very cell, since it depends on the cell as
                // well as the direction. Each step costs 1.
                OpenNode(g + Field.GetDirctionVec(g, (EDirection)d), parent.Cost + 1, parent, moveBits);
            }
        }

        private ANode? SearchMinScoreNodeFromOpenList()
        {
            // The lowest score wins, then the lowest cost, then the node opened first. With cost 3
            // plus estimate 2 and cost 2 plus estimate 3, both score 5 and the second is taken.
            // The starting values also act as a ceiling: a score above 9999 is not picked.
            int minScore = 9999, minCost = 9999;
            ANode? best = null;
            foreach (var node in m_openNodeList)
            {
                if (node.Status == ANode.EStatus.CLOSED) continue;
                int score = node.GetScore();
                if (score > minScore) continue;
                if (score == minScore && node.Cost >= minCost) continue;
                minScore = score;
                minCost = node.Cost;
                best = node;
            }
            return best;
        }
    }
}
