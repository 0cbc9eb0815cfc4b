/*
 * Turns what the monster knows into one choice for the turn. ActionAI keeps a goal in
 * m_destinationGrid and passes it to AI_MoveDestination, or falls back on the left-turn rule; the
 * other steps pick their own direction or goal and share AttackTo and MoveTo. Cells are judged by
 * where characters will stand next turn, so a cell someone has already claimed counts as taken.
 * The goal, the blocked count, the chase links and the remembered chest last between turns until
 * InitActionAI or a step clears them.
 */
using System.Numerics;
using Engine.SceneGraph;
using Game.App;
using Game.Battle;
using Game.Dungeon;

namespace Game.Monsters;

/// <summary>
/// The turn AI: the default choice and the movement steps the species build theirs from. Every
/// step ends in an attack, a move, TURN_END or no action; those that answer a bool say whether
/// they chose anything.
/// </summary>
public abstract partial class MonsterBase
{
    // ---- the terms every step uses ----

    /// <summary>The ground and objects let this monster walk onto the cell.</summary>
    public bool IsMoveGrid(GridPos grid) => DungeonManager.Instance?.IsWalkGrid(grid, true, m_params.MoveGroundFlag) ?? false;

    /// <summary>Walkable and nobody else will stand there next turn.</summary>
    protected bool IsFreeGrid(GridPos grid) => IsMoveGrid(grid) && DungeonManager.Instance?.GetCharacterClassNextTurn(grid, this) == null;

    /// <summary>
    /// Makes no IsWatchStatus test of its own, unlike GetNextTurnAroundGridPlayer.
    /// </summary>
    protected static bool IsPlayerAt(GridPos grid) => PlayerClass?.IsTargetNextTurnGridPlayer(grid) != null;

    protected static GridPos Neighbour(GridPos grid, EDirection dir) => Field.GetDirectionGrid(grid, dir);

    /// <summary>
    /// Checks nothing: the caller must already know that the target stands in that direction.
    /// </summary>
    protected void AttackTo(EDirection dir, CharacterBase? target)
    {
        m_moveDirection = dir;
        m_targetCharacter = target;
        m_attackState = EAttackState.Attack;
        SetTurnAction(ETurnAction.ATTACK);
    }

    protected void MoveTo(EDirection dir)
    {
        // The caller must have found the neighbour cell free, as it is taken here without a test.
        m_moveDirection = dir;
        m_nextTurnPos = Field.Grid2Pos(Neighbour(Grid, dir));
        SetTurnAction(ETurnAction.MOVE);
    }

    /// <summary>Attacks the player in the neighbour cell of dir, else moves there when it is free; false when neither.</summary>
    private bool AttackOrMove(EDirection dir)
    {
        var c = Neighbour(Grid, dir);
        // The player is looked for first, because his cell counts as taken and would otherwise
        // only give false.
        if (IsPlayerAt(c))
        {
            AttackTo(dir, PlayerClass);
            return true;
        }
        if (!IsFreeGrid(c)) return false;
        MoveTo(dir);
        return true;
    }

    /// <summary>The player when he can be seen and his next-turn cell is a neighbour, with its direction (first in order).</summary>
    public CharacterBase? GetNextTurnAroundGridPlayer(out EDirection dir)
    {
        // Set before the first return, so a null answer comes with NONE.
        dir = EDirection.NONE;
        var player = PlayerClass;
        if (player == null || !player.IsWatchStatus()) return null;
        var target = player.GetTargetNextTurnGrid();
        for (int d = 0; d < (int)EDirection.MAX; d++)
        {
            if (Neighbour(Grid, (EDirection)d) != target) continue;
            dir = (EDirection)d;
            return player;
        }
        return null;
    }

    protected void ForgetDestination()
    {
        m_destinationGrid = NoGrid;
        m_isDestinationPlayer = false;
    }

    /// <summary>
    /// A negative column or row means there is no goal.
    /// </summary>
    private static bool HasGoal(GridPos g) => g.x >= 0 && g.y >= 0;

    // ---- the default AI ----

    public virtual void InitActionAI()
    {
        // Clears what the steps remember from turn to turn, apart from the escape counters, which
        // run on.
        ForgetDestination();
        m_destinationNotMoveCount = 0;
        m_aiMoveGridHistory.Clear();
        m_chaseParentMonster = m_chaseChildMonster = null;
        m_chaseTargetTreasure = null;
    }

    /// <summary>Heads for the player seen in its area or beside it, else for an entrance of its room, else the left-turn rule.</summary>
    public virtual void ActionAI()
    {
        var player = PlayerClass;
        bool seen = player != null && player.IsWatchStatus();
        // Only a goal that stands for the player is dropped when he goes out of sight; an entrance
        // picked earlier stays.
        if (m_isDestinationPlayer && !seen) ForgetDestination();
        if (seen)
        {
            var t = player!.GetTargetNextTurnGrid();
            var chip = DungeonManager.Instance?.FieldData?.GetChipData(t);
            // The test against -1 is needed because two cells that both lie outside an area would
            // otherwise match as the same one.
            if (m_area != -1 && chip != null && chip.AreaNo == m_area)
            {
                m_destinationGrid = t;
                m_isDestinationPlayer = true;
            }
            // Being neighbours is enough even when the areas differ, so he is also pursued across
            // the edge of a room.
            if (GetNextTurnAroundGridPlayer(out _) != null)
            {
                m_destinationGrid = t;
                m_isDestinationPlayer = true;
            }
        }
        // Runs only without a goal, so an entrance once picked is kept over the turns until it is
        // reached, given up or replaced by the player.
        if (m_destinationGrid == NoGrid && m_area >= 1) PickRoomEntrance();
        if (!HasGoal(m_destinationGrid))
        {
            AI_MoveLeftTurnRule();
            return;
        }
        if (m_destinationGrid == Grid)
        {
            ForgetDestination();
            AI_MoveLeftTurnRule();
            return;
        }
        // AI_MoveDestination raises the count on each turn it gains no ground, and a successful
        // step does not lower it, so blocked turns add up even with moves between them. At the
        // limit the goal is given up for one left-turn step.
        if (m_destinationNotMoveCount < DestinationNotMoveCountMax)
        {
            AI_MoveDestination(m_destinationGrid);
            return;
        }
        ForgetDestination();
        m_destinationNotMoveCount = 0;
        AI_MoveLeftTurnRule();
    }

    private readonly List<GridPos> m_entranceGrids = new();

    private void PickRoomEntrance()
    {
        var dm = DungeonManager.Instance;
        if (dm == null) return;
        dm.GetAreaEntranceGrids(m_area, m_entranceGrids);
        if (m_entranceGrids.Count == 0) return;
        // The tries are limited because the only entrance may be the monster's own cell. If every
        // draw gives that cell, the goal stays unset and ActionAI uses the left-turn rule.
        for (int i = 0; i < 10; i++)
        {
            var g = m_entranceGrids[ZorRandom.Random(0, m_entranceGrids.Count)];
            if (g == Grid) continue;
            m_destinationGrid = g;
            m_isDestinationPlayer = false;
            return;
        }
    }

    /// <summary>
    /// Cuts a distance down to hundredths so that tiny gains can vanish: 3.467 and 3.461 both
    /// become 3.46.
    /// </summary>
    private static float Floor2(float v) => MathF.Floor(v * 100f) / 100f;

    /// <summary>One step toward the goal: attack the player on the way, else the free neighbour nearest the goal.</summary>
    public void AI_MoveDestination(GridPos destGrid)
    {
        var goal = Field.Grid2Pos(destGrid);
        float best = 9999f;
        var chosen = EDirection.NONE;
        var blocked = EDirection.NONE;
        var dm = DungeonManager.Instance;
        for (int d = 0; d < (int)EDirection.MAX; d++)
        {
            var dir = (EDirection)d;
            var c = Neighbour(Grid, dir);
            // Tested before walkability and distance, so a player in any neighbour cell is
            // attacked even when another cell lies nearer the goal.
            if (IsPlayerAt(c))
            {
                AttackTo(dir, PlayerClass);
                return;
            }
            if (!IsMoveGrid(c)) continue;
            var other = dm?.GetCharacterClassNextTurn(c, this);
            if (other != null)
            {
                // An angry monster attacks whoever is in the way, while a calm one only remembers
                // the direction; with several in the way the last one checked is kept.
                if (CheckStatus(ECharacterStatus.ST_021_Anger))
                {
                    AttackTo(dir, other);
                    return;
                }
                blocked = dir;
                continue;
            }
            float dist = Vector3.Distance(goal, Field.Grid2Pos(c));
            // The strict comparison keeps the first direction among equally near cells.
            if (dist < best)
            {
                best = dist;
                chosen = dir;
            }
        }
        float own = Vector3.Distance(Field.Grid2Pos(Grid), goal);
        // A step has to bring the monster nearer by the rounded measure: from 3.46 to 3.00 it
        // moves, from 2.00 to 2.00 it stays. This stops it from pacing between cells that are
        // equally far from the goal.
        if (chosen == EDirection.NONE || Floor2(own) <= Floor2(best))
        {
            m_moveDirection = EDirection.NONE;
            m_destinationNotMoveCount++;
            if (blocked != EDirection.NONE)
            {
                // stays put but faces whoever is in the way
                m_moveDirection = blocked;
                m_nextTurnPos = Pos;
                SetTurnAction(ETurnAction.MOVE);
            }
            else
            {
                SetTurnAction(ETurnAction.TURN_END);
            }
            return;
        }
        MoveTo(chosen);
    }

    /// <summary>Straight on, then a left and a right turn, wider each time; attacks the player met on the way.</summary>
    public void AI_MoveLeftTurnRule()
    {
        // The turns are counted from the facing, so a monster without one is treated as facing
        // down.
        var f = m_direction == EDirection.NONE ? EDirection.DOWN : m_direction;
        foreach (int k in LeftTurnOrder)
        {
            if (AttackOrMove(Field.GetDirectionDiff(f, k))) return;
        }
        SetTurnAction(ETurnAction.TURN_END);
    }

    /// <summary>
    /// Offsets from the facing in direction steps. With six directions -3 is straight back, so the
    /// monster turns round only when the other five are closed.
    /// </summary>
    private static readonly int[] LeftTurnOrder = { 0, -1, 1, -2, 2, -3 };

    // ---- the movement library ----

    public void AI_MoveRandom()
    {
        // Draws may repeat, so the turn can end although a free cell exists. With one open
        // direction out of six and even draws, ten misses in a row have a chance of about 16
        // percent.
        for (int i = 0; i < 10; i++)
        {
            if (AttackOrMove((EDirection)ZorRandom.Random(0, 6))) return;
        }
        SetTurnAction(ETurnAction.TURN_END);
    }

    public void AI_MoveWhimsical()
    {
        var player = GetNextTurnAroundGridPlayer(out var dir);
        if (player != null) AttackTo(dir, player);
        else AI_MoveRandom();
    }

    public void AI_MoveNot()
    {
        // Claims its own cell for the next turn. When no player is beside it, no turn action is
        // set here.
        m_nextTurnPos = Pos;
        var player = GetNextTurnAroundGridPlayer(out var dir);
        if (player != null) AttackTo(dir, player);
    }

    public void AI_MoveEscape(bool isRandomMoveFast2)
    {
        ForgetDestination();
        var player = GetNextTurnAroundGridPlayer(out var dir);
        if (player != null)
        {
            // Counts calls in a row with the player beside it. On reaching
            // AIEscapeAttackPlayerCountNum it strikes back once and starts over, and a call
            // without him nearby sets the count to zero.
            m_aiEscapeAttackCount++;
            if (m_aiEscapeAttackCount >= AIEscapeAttackPlayerCountNum)
            {
                m_aiEscapeAttackCount = 0;
                AttackTo(dir, player);
                return;
            }
        }
        else
        {
            m_aiEscapeAttackCount = 0;
        }
        // The turn counter splits into two equal phases. Were AIEscapeChangeRandomTurn 5,
        // remainders 0 to 4 would follow walls and 5 to 9 would move at random.
        bool wallPhase = m_aiEscapeChangeRandomTurn % (2 * AIEscapeChangeRandomTurn) < AIEscapeChangeRandomTurn;
        if (wallPhase)
        {
            // The action limit is touched only when the flag is set; each phase then writes its
            // own value, so the 2 of the random phase does not carry over into the wall phase.
            if (isRandomMoveFast2) m_defaultTurnActionMax = 1;
            if (!AI_MoveAlongWall()) AI_MoveNearWall();
        }
        else
        {
            if (isRandomMoveFast2) m_defaultTurnActionMax = 2;
            AI_MoveRandom();
        }
    }

    public bool AI_MoveAlongWall()
    {
        foreach (int k in MoveAlongWallCheckGridDiffs)
        {
            var d = Field.GetDirectionDiff(m_direction == EDirection.NONE ? EDirection.DOWN : m_direction, k);
            var c = Neighbour(Grid, d);
            // The next cell must itself touch a wall, which keeps the monster at the wall from
            // step to step. The first fitting entry of the table wins.
            if (!IsFreeGrid(c) || !IsAroundGridWall(c)) continue;
            MoveTo(d);
            return true;
        }
        return false;
    }

    public void AI_MoveNearWall()
    {
        var walls = GetNearWallDirection();
        // The nearest wall comes first, and equal distances are settled by direction number, so
        // the choice does not depend on chance until the random fallback.
        foreach (var (dir, _) in walls.OrderBy(w => w.Value).ThenBy(w => (int)w.Key))
        {
            if (!IsFreeGrid(Neighbour(Grid, dir))) continue;
            MoveTo(dir);
            return;
        }
        AI_MoveRandom();
    }

    /// <summary>Directions that meet a wall within five cells, with the number of cells before the wall.</summary>
    public SortedDictionary<EDirection, int> GetNearWallDirection()
    {
        var result = new SortedDictionary<EDirection, int>();
        var dm = DungeonManager.Instance;
        if (dm == null) return result;
        for (int d = 0; d < (int)EDirection.MAX; d++)
        {
            var cur = Grid;
            for (int i = 0; i < EscapeSearchWallGridNum; i++)
            {
                cur = Neighbour(cur, (EDirection)d);
                if (dm.GetGroundType(cur) != EGroundType.WALL) continue;
                // A wall in the neighbour cell gives 0 and one two cells off gives 1; a direction
                // without a wall in range gets no entry.
                result[(EDirection)d] = i;
                break;
            }
        }
        return result;
    }

    public bool IsAroundGridWall(GridPos grid)
    {
        var dm = DungeonManager.Instance;
        if (dm == null) return false;
        for (int d = 0; d < (int)EDirection.MAX; d++)
        {
            if (dm.GetGroundType(Neighbour(grid, (EDirection)d)) == EGroundType.WALL) return true;
        }
        return false;
    }

    public bool IsGridAdjacentWall() => IsAroundGridWall(Grid);

    public const float TreasureGuardDistance = 5.0f;

    public bool AI_MoveAroundTreasure()
    {
        var dm = DungeonManager.Instance;
        // The search runs only while no chest is remembered. It goes through the whole list, so
        // among several chests in range the last one listed is kept.
        if (m_chaseTargetTreasure == null && dm != null)
        {
            foreach (var o in dm.ObjectClassList)
            {
                if (o is ObjectTreasure t && t.IsAlive() && t.TreasureState != ObjectTreasure.ETreasureState.OPENED
                    && Vector3.Distance(Pos, t.Transform.Position) < TreasureGuardDistance)
                {
                    m_chaseTargetTreasure = t;
                }
            }
        }
        if (m_chaseTargetTreasure == null) return false;
        // Checked on each call, since the chest may have been opened or removed in the meantime.
        // False leaves the choice to the caller, and the next call searches again.
        if (!m_chaseTargetTreasure.IsAlive() || m_chaseTargetTreasure.TreasureState == ObjectTreasure.ETreasureState.OPENED)
        {
            m_chaseTargetTreasure = null;
            return false;
        }
        var towards = IsAroundGridTreasure(Grid);
        if (towards == EDirection.NONE)
        {
            AI_MoveDestination(m_chaseTargetTreasure.Grid);
            return true;
        }
        var player = GetNextTurnAroundGridPlayer(out var pdir);
        if (player != null)
        {
            AttackTo(pdir, player);
            return true;
        }
        // With six directions, the cell one turn away from the chest's direction also borders the
        // chest, so repeating this step leads round it.
        var d = Field.GetDirectionDiff(towards, 1);
        var c = Neighbour(Grid, d);
        // Can still catch a player whom the neighbour search above passed over because he could
        // not be seen.
        if (IsMoveGrid(c) && IsPlayerAt(c)) AttackTo(d, PlayerClass);
        else if (IsFreeGrid(c)) MoveTo(d);
        else SetTurnAction(ETurnAction.TURN_END);
        return true;
    }

    /// <summary>
    /// Also gives NONE when the cell asked about is the chest's own.
    /// </summary>
    public EDirection IsAroundGridTreasure(GridPos grid)
    {
        if (m_chaseTargetTreasure == null) return EDirection.NONE;
        var at = m_chaseTargetTreasure.Grid;
        for (int d = 0; d < (int)EDirection.MAX; d++)
        {
            if (Neighbour(grid, (EDirection)d) == at) return (EDirection)d;
        }
        return EDirection.NONE;
    }

    /// <summary>Water cells within the size, each with its distance as plain (column, row) points, in the floor's cell order.</summary>
    public List<KeyValuePair<GridPos, int>> GetAroundWaterGridDistances(GridPos centerGrid, int size)
    {
        var result = new List<KeyValuePair<GridPos, int>>();
        var dm = DungeonManager.Instance;
        if (dm == null) return result;
        foreach (var g in dm.GetGrids(centerGrid, size, null))
        {
            if (dm.GetGroundType(g) != EGroundType.WATER) continue;
            float dx = g.x - centerGrid.x, dy = g.y - centerGrid.y;
            // The cast drops the fraction, so an offset of (1, 1) counts as 1 and (2, 2) as 2;
            // such ties are left to the caller's sort.
            result.Add(new(g, (int)MathF.Sqrt(dx * dx + dy * dy)));
        }
        return result;
    }

    public List<GridPos> GetAroundWaterGrids(GridPos centerGrid, int size)
    {
        var dm = DungeonManager.Instance;
        if (dm == null) return new List<GridPos>();
        // Passes blocking masks where GetAroundWaterGridDistances passes null, so water behind an
        // obstacle is left out here.
        return dm.GetGrids(centerGrid, size, ZorSystem.AttackBlockingRayLayerMasks).Where(g => dm.GetGroundType(g) == EGroundType.WATER).ToList();
    }

    public void AI_MoveNearWater()
    {
        var water = GetAroundWaterGridDistances(Grid, GridRangeL);
        if (water.Count == 0)
        {
            AI_MoveEscape(false);
            return;
        }
        // a stable sort keeps the floor's order between equal distances
        var sorted = water.OrderBy(w => w.Value).ToList();
        var target = sorted[0].Key;
        // When it already stands in water its own cell sorts first at distance 0, so the second is
        // taken to keep it moving. If its own cell is the only one, no step can bring it nearer
        // and it stays put.
        if (target == Grid && sorted.Count > 1) target = sorted[1].Key;
        AI_MoveDestination(target);
    }

    public bool AI_MoveAnger()
    {
        var dm = DungeonManager.Instance;
        if (dm == null) return false;
        // Looks only at cells the blocking masks leave open, so someone behind an obstacle does
        // not draw its anger.
        var grids = dm.GetGrids(Grid, GridRangeM, ZorSystem.AttackBlockingRayLayerMasks);
        var others = dm.GetCharacterClasses(grids, this);
        if (others.Count == 0) return false;
        CharacterBase? nearest = null;
        float best = float.MaxValue;
        foreach (var c in others)
        {
            float dx = c.Grid.x - Grid.x, dy = c.Grid.y - Grid.y;
            float dist = MathF.Sqrt(dx * dx + dy * dy);
            if (dist < best)
            {
                best = dist;
                nearest = c;
            }
        }
        // Heads for the cell where the nearest one stands now. The attack itself comes from
        // AI_MoveDestination, which strikes others in the way only while the anger status holds.
        AI_MoveDestination(nearest!.Grid);
        return true;
    }

    public bool AI_MoveChaseMonster()
    {
        var dm = DungeonManager.Instance;
        // Pairs up only when this monster neither follows nor leads, and the loop asks the same of
        // each candidate. This gives pairs of one leader and one follower, not longer chains.
        if (dm != null && m_chaseParentMonster == null && m_chaseChildMonster == null && m_area >= 0)
        {
            MonsterBase? leader = null;
            float best = 999f;
            foreach (var m in dm.GetEnemyClasses(m_area))
            {
                if (m == this || !m.IsAlive() || m.m_chaseParentMonster != null || m.m_chaseChildMonster != null) continue;
                float dist = Vector3.Distance(Pos, m.Pos);
                if (dist < best)
                {
                    best = dist;
                    leader = m;
                }
            }
            if (leader != null)
            {
                m_chaseParentMonster = leader;
                leader.m_chaseChildMonster = this;
            }
        }
        if (!m_chaseParentMonster.IsAlive())
        {
            // A leader that is gone is let go, so that the next call can look for a new one.
            m_chaseParentMonster = null;
            return false;
        }
        // Aims at the cell the leader will stand on next, so the follower does not trail behind
        // its old position.
        AI_MoveDestination(m_chaseParentMonster!.NextTurnGrid);
        return true;
    }

    /// <summary>The direction in which the player's next-turn cell lies on a straight walkable line of at most n cells; NONE otherwise.</summary>
    public EDirection IsGridLinePlayer(int searchGridNum, EGroundFlag groundFlag)
    {
        var player = PlayerClass;
        var dm = DungeonManager.Instance;
        if (player == null || dm == null || !player.IsWatchStatus()) return EDirection.NONE;
        var t = player.GetTargetNextTurnGrid();
        for (int d = 0; d < (int)EDirection.MAX; d++)
        {
            var cur = Grid;
            for (int i = 0; i < searchGridNum; i++)
            {
                var next = Neighbour(cur, (EDirection)d);
                // Walkability is tested before the comparison, so the player's own cell must also
                // suit groundFlag. The first cell that does not ends the search in that direction.
                if (!dm.IsWalkGrid(next, true, groundFlag)) break;
                cur = next;
                if (cur == t) return (EDirection)d;
            }
        }
        return EDirection.NONE;
    }

    /// <summary>The player when he can be seen and his next-turn cell lies within size - 1 cells.</summary>
    public CharacterBase? SearchNextTurnAroundGridPlayer(int size)
    {
        var player = PlayerClass;
        var dm = DungeonManager.Instance;
        if (player == null || dm == null || !player.IsWatchStatus()) return null;
        var t = player.GetTargetNextTurnGrid();
        foreach (var g in dm.GetGroundClasses(Grid, size))
        {
            if (g.Grid == t) return player;
        }
        return null;
    }

    /// <summary>
    /// Upper limit of draws for one entry, so the redraw loop ends even if chance keeps giving the
    /// facing; the last draw is then accepted.
    /// </summary>
    public const int BalanceDirectionDrawMax = 101;

    /// <summary>hitNum times dir plus random other directions (redrawn while they equal the facing), shuffled.</summary>
    public EDirection[] GetBalanceDirectionRandom(int num, int hitNum, EDirection dir)
    {
        var list = new List<EDirection>(num);
        for (int i = 0; i < hitNum && i < num; i++) list.Add(dir);
        for (int i = list.Count; i < num; i++)
        {
            var r = (EDirection)ZorRandom.Random(0, 6);
            // Compares with m_direction and not with dir, so the random entries avoid dir only
            // when the caller passes the current facing.
            for (int draws = 1; r == m_direction && draws < BalanceDirectionDrawMax; draws++) r = (EDirection)ZorRandom.Random(0, 6);
            list.Add(r);
        }
        // the order is left to chance outside the rule sequence, on the order generator
        for (int i = list.Count - 1; i > 0; i--)
        {
            // Swaps each entry, from the last down, with one at or before its own place; i + 1
            // lets an entry stay where it is.
            int j = ZorRandom.OrderRandom(0, i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
        return list.ToArray();
    }
}
