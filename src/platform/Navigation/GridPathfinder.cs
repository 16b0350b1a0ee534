using System.Numerics;

namespace Throng.Platform.Navigation;

/// <summary>
/// A* over a <see cref="NavGrid"/> with an octile heuristic, expanding only jump points. Per-cell arrays are
/// allocated once and marked with a generation stamp instead of being cleared, so a query costs only the cells
/// it visits. The path is then pulled tight over every cell it passes, from the exact start point to the exact
/// goal point: a cell is kept as a corner only where line of sight from the last corner breaks.
/// </summary>
public sealed class GridPathfinder
{
    private const float Diagonal = 1.41421356f;

    private readonly NavGrid grid;
    private readonly float[] cost;
    private readonly int[] parent;
    private readonly int[] seen;
    private readonly int[] closed;
    private readonly int[] jumpPoints;
    private readonly int[] cellPath;
    private readonly BinaryHeap open;
    private int generation;

    public GridPathfinder(NavGrid grid)
    {
        this.grid = grid;
        var cells = grid.CellCount;
        cost = new float[cells];
        parent = new int[cells];
        seen = new int[cells];
        closed = new int[cells];
        jumpPoints = new int[cells];
        cellPath = new int[cells];
        open = new BinaryHeap(cells);
    }

    /// <summary>
    /// Fills <paramref name="path"/> from <paramref name="from"/> towards <paramref name="to"/>: Complete when the
    /// target's cell is reachable, Partial (ending at the reachable cell nearest the target) when it is not,
    /// Invalid when the start is not near any walkable cell.
    /// </summary>
    public NavPathStatus FindPath(Vector3 from, Vector3 to, NavPath path)
    {
        path.ClearCorners();
        var (status, start, goal) = Ends(from, to);
        if (status == NavPathStatus.Invalid) return status;
        var startPoint = grid.CellAt(from) == start ? OnSurface(from) : grid.CellCenter(start);
        var goalPoint = status == NavPathStatus.Complete ? OnSurface(to) : grid.CellCenter(goal);
        path.AddCorner(startPoint);
        if (goal != start && !LineOfSight(startPoint, goalPoint))
            Smooth(startPoint, goalPoint, CellsBetween(Search(start, goal)), path);
        path.AddCorner(goalPoint);
        DropSeenPast(path);
        path.status = status;
        return status;
    }

    /// <summary>The status <see cref="FindPath"/> would give for the same ends, without searching.</summary>
    public NavPathStatus StatusOf(Vector3 from, Vector3 to)
    {
        var start = StartCell(from);
        if (start < 0) return NavPathStatus.Invalid;
        return Reaches(start, to) ? NavPathStatus.Complete : NavPathStatus.Partial;
    }

    /// <summary>
    /// The cells a path runs between: the start's cell (or the walkable one nearest it), and the target's cell when it
    /// is reached (Complete), else the cell of the start's region nearest the target (Partial).
    /// </summary>
    private (NavPathStatus Status, int Start, int Goal) Ends(Vector3 from, Vector3 to)
    {
        var start = StartCell(from);
        if (start < 0) return (NavPathStatus.Invalid, -1, -1);
        if (Reaches(start, to)) return (NavPathStatus.Complete, start, grid.CellAt(to));
        return (NavPathStatus.Partial, start, NearestInRegion(to, grid.Region(start)));
    }

    /// <summary>Whether the target lies on a walkable cell of the start's region.</summary>
    private bool Reaches(int start, Vector3 to)
    {
        var goal = grid.CellAt(to);
        return goal >= 0 && grid.Region(goal) == grid.Region(start);
    }

    private Vector3 OnSurface(Vector3 point) => new(point.X, grid.Origin.Y, point.Z);

    /// <summary>The start's own cell when walkable, else the walkable cell nearest to it.</summary>
    private int StartCell(Vector3 from)
    {
        var cell = grid.ClampedCellAt(from);
        if (grid.IsWalkable(cell) && grid.CellAt(from) == cell) return cell;
        return NearestInRegion(from, 0);
    }

    /// <summary>The cell nearest to a point in a region (any walkable cell for region 0), searched ring by ring.</summary>
    private int NearestInRegion(Vector3 point, int wanted)
    {
        var centre = grid.ClampedCellAt(point);
        int cx = grid.X(centre), cz = grid.Z(centre);
        var best = -1;
        var bestDistance = float.MaxValue;
        var maxRing = Math.Max(grid.Width, grid.Depth);
        for (var ring = 0; ring <= maxRing; ring++)
        {
            var ringDistance = (ring - 1) * grid.CellSize;
            if (best >= 0 && ringDistance * ringDistance > bestDistance) break;
            for (var z = cz - ring; z <= cz + ring; z++)
            {
                if (z < 0 || z >= grid.Depth) continue;
                var edge = z == cz - ring || z == cz + ring;
                for (var x = cx - ring; x <= cx + ring; x += edge ? 1 : 2 * ring)
                {
                    if (x >= 0 && x < grid.Width) Consider(z * grid.Width + x);
                    if (ring == 0) break;
                }
            }
        }
        return best;

        void Consider(int cell)
        {
            if (!grid.IsWalkable(cell) || (wanted != 0 && grid.Region(cell) != wanted)) return;
            var c = grid.CellCenter(cell);
            var d = (c.X - point.X) * (c.X - point.X) + (c.Z - point.Z) * (c.Z - point.Z);
            if (d >= bestDistance) return;
            bestDistance = d;
            best = cell;
        }
    }

    /// <summary>
    /// Runs A* from start to a reachable goal with jump points: from each cell it runs straight or diagonally past
    /// every cell that offers no turn a shorter path could not take elsewhere, and only the cells where a turn opens up
    /// (or the goal) enter the open list. Leaves the jump points from start to goal in <see cref="jumpPoints"/> and
    /// returns their number; consecutive ones are joined by straight or diagonal runs of walkable cells.
    /// </summary>
    private int Search(int start, int goal)
    {
        if (++generation == int.MaxValue)
        {
            Array.Clear(seen);
            Array.Clear(closed);
            generation = 1;
        }
        goalX = grid.X(goal);
        goalZ = grid.Z(goal);
        goalPadded = grid.Padded(goal);
        open.Clear();
        seen[start] = generation;
        cost[start] = 0f;
        parent[start] = -1;
        open.Push(start, 0f);
        while (open.Count > 0)
        {
            var cell = open.Pop();
            if (closed[cell] == generation) continue;
            closed[cell] = generation;
            if (cell == goal) break;
            ExpandFrom(cell);
        }

        var count = 0;
        for (var cell = goal; cell >= 0; cell = parent[cell]) jumpPoints[count++] = cell;
        Array.Reverse(jumpPoints, 0, count);
        return count;
    }

    /// <summary>Fills <see cref="cellPath"/> with every cell of the runs between the jump points; returns their number.</summary>
    private int CellsBetween(int jumps)
    {
        var count = 0;
        cellPath[count++] = jumpPoints[0];
        for (var i = 1; i < jumps; i++)
        {
            int x = grid.X(jumpPoints[i - 1]), z = grid.Z(jumpPoints[i - 1]);
            int endX = grid.X(jumpPoints[i]), endZ = grid.Z(jumpPoints[i]);
            int dx = Math.Sign(endX - x), dz = Math.Sign(endZ - z);
            while (x != endX || z != endZ)
            {
                x += dx;
                z += dz;
                cellPath[count++] = z * grid.Width + x;
            }
        }
        return count;
    }

    private int goalX;
    private int goalZ;
    private int goalPadded;

    /// <summary>Jumps in every direction worth trying from a cell: all eight at the start, else those its arrival direction leaves open.</summary>
    private void ExpandFrom(int cell)
    {
        int x = grid.X(cell), z = grid.Z(cell);
        var from = parent[cell];
        if (from < 0)
        {
            for (var dz = -1; dz <= 1; dz++)
            for (var dx = -1; dx <= 1; dx++)
                if ((dx | dz) != 0 && grid.CanStep(x, z, dx, dz)) JumpTowards(cell, x, z, dx, dz);
            return;
        }
        var sx = Math.Sign(x - grid.X(from));
        var sz = Math.Sign(z - grid.Z(from));
        if (sx != 0 && sz != 0)
        {
            var alongZ = grid.IsWalkable(x, z + sz);
            var alongX = grid.IsWalkable(x + sx, z);
            if (alongZ) JumpTowards(cell, x, z, 0, sz);
            if (alongX) JumpTowards(cell, x, z, sx, 0);
            if (alongZ && alongX) JumpTowards(cell, x, z, sx, sz);
            return;
        }
        // Straight on, and the turns to either side (diagonally only where both cells beside the step are free).
        int px = sz, pz = sx;
        var ahead = grid.IsWalkable(x + sx, z + sz);
        var left = grid.IsWalkable(x + px, z + pz);
        var right = grid.IsWalkable(x - px, z - pz);
        if (ahead) JumpTowards(cell, x, z, sx, sz);
        if (ahead && left) JumpTowards(cell, x, z, sx + px, sz + pz);
        if (ahead && right) JumpTowards(cell, x, z, sx - px, sz - pz);
        if (left) JumpTowards(cell, x, z, px, pz);
        if (right) JumpTowards(cell, x, z, -px, -pz);
    }

    private void JumpTowards(int cell, int x, int z, int dx, int dz)
    {
        var from = grid.Padded(cell);
        var reached = dx == 0 ? JumpZ(from + dz * grid.PaddedWidth, dz * grid.PaddedWidth)
            : dz == 0 ? JumpX(from + dx, dx)
            : JumpDiagonal(from + dz * grid.PaddedWidth + dx, dx, dz * grid.PaddedWidth);
        if (reached < 0) return;
        var point = grid.Unpadded(reached);
        if (closed[point] == generation) return;
        int jx = grid.X(point), jz = grid.Z(point);
        var g = cost[cell] + Octile(jx - x, jz - z);
        if (seen[point] == generation && g >= cost[point]) return;
        seen[point] = generation;
        cost[point] = g;
        parent[point] = cell;
        open.Push(point, g + Octile(jx - goalX, jz - goalZ) * TieBreak);
    }

    // The jumps below work on padded indices (see NavGrid.Padded): the unwalkable border ends every run, and the
    // neighbours of a walkable cell are always inside the array. Each returns the first cell where a path may need to
    // turn (the goal, or one beside which an obstacle just ended), or -1 where the run meets a wall first.

    /// <summary>Runs along X by <paramref name="dx"/> (±1).</summary>
    private int JumpX(int p, int dx)
    {
        var walkable = grid.PaddedWalkable;
        var row = grid.PaddedWidth;
        while (walkable[p])
        {
            if (p == goalPadded) return p;
            if ((walkable[p - row] && !walkable[p - row - dx]) || (walkable[p + row] && !walkable[p + row - dx])) return p;
            p += dx;
        }
        return -1;
    }

    /// <summary>Runs along Z by <paramref name="dz"/> (± one padded row).</summary>
    private int JumpZ(int p, int dz)
    {
        var walkable = grid.PaddedWalkable;
        while (walkable[p])
        {
            if (p == goalPadded) return p;
            if ((walkable[p - 1] && !walkable[p - 1 - dz]) || (walkable[p + 1] && !walkable[p + 1 - dz])) return p;
            p += dz;
        }
        return -1;
    }

    /// <summary>Runs diagonally; stops where a straight run from the cell finds something, and only goes on past two free side cells.</summary>
    private int JumpDiagonal(int p, int dx, int dz)
    {
        var walkable = grid.PaddedWalkable;
        while (walkable[p])
        {
            if (p == goalPadded || JumpX(p + dx, dx) >= 0 || JumpZ(p + dz, dz) >= 0) return p;
            if (!walkable[p + dx] || !walkable[p + dz]) return -1;
            p += dx + dz;
        }
        return -1;
    }

    // Weighting the estimate a hair above the true distance makes A* prefer, among equally good cells, the one
    // nearer the goal, so it does not open every cell of equal cost; paths stay within a thousandth of the shortest.
    private const float TieBreak = 1.001f;

    private static float Octile(int dx, int dz)
    {
        dx = Math.Abs(dx);
        dz = Math.Abs(dz);
        return Math.Max(dx, dz) + (Diagonal - 1f) * Math.Min(dx, dz);
    }

    /// <summary>
    /// Keeps a cell of the path as a corner only where the straight line from the last corner to the next cell
    /// (the goal point itself after the last cell) would leave walkable cells, so no leg, the last one included,
    /// crosses an unwalkable cell.
    /// </summary>
    private void Smooth(Vector3 startPoint, Vector3 goalPoint, int count, NavPath path)
    {
        forward.Clear();
        backward.Clear();
        var ahead = Pull(startPoint, goalPoint, count, 1, forward);
        var behind = Pull(goalPoint, startPoint, count, -1, backward);
        if (ahead <= behind)
            foreach (var c in forward) path.AddCorner(c);
        else
            for (var i = backward.Count - 1; i >= 0; i--) path.AddCorner(backward[i]);
    }

    private readonly List<Vector3> forward = new();
    private readonly List<Vector3> backward = new();

    private float Pull(Vector3 startPoint, Vector3 goalPoint, int count, int direction, List<Vector3> corners)
    {
        var anchor = startPoint;
        var length = 0f;
        var i = 0;
        while (true)
        {
            var seen = FarthestSeen(anchor, i, count, direction, goalPoint);
            if (seen == count - 1) return length + Vector3.Distance(anchor, goalPoint);
            var corner = grid.CellCenter(cellPath[At(seen)]);
            length += Vector3.Distance(anchor, corner);
            anchor = corner;
            corners.Add(anchor);
            i = seen;
        }

        int At(int k) => direction > 0 ? k : count - 1 - k;
    }

    /// <summary>How many cells of the path past a blocked one are still tried for a farther corner.</summary>
    private const int LookPast = 6;

    /// <summary>
    /// The farthest cell of the path after <paramref name="from"/> that the anchor sees (the goal point standing for
    /// the last cell, and tried first), trying on up to <see cref="LookPast"/> cells past each one it does not see.
    /// </summary>
    private int FarthestSeen(Vector3 anchor, int from, int count, int direction, Vector3 goalPoint)
    {
        if (LineOfSight(anchor, goalPoint)) return count - 1;
        var best = from + 1;
        var misses = 0;
        for (var k = from + 1; k < count && misses <= LookPast; k++)
        {
            var point = k == count - 1 ? goalPoint : grid.CellCenter(cellPath[direction > 0 ? k : count - 1 - k]);
            if (LineOfSight(anchor, point))
            {
                best = k;
                misses = 0;
            }
            else misses++;
        }
        return best;
    }

    /// <summary>Drops every corner from which the corner before it sees the one after it.</summary>
    private void DropSeenPast(NavPath path)
    {
        for (var i = 1; i < path.cornerCount - 1;)
        {
            if (LineOfSight(path.GetCorner(i - 1), path.GetCorner(i + 1))) path.RemoveCorner(i);
            else i++;
        }
    }

    /// <summary>True when every cell the segment passes through is walkable; a segment through a cell corner needs both side cells.</summary>
    public bool LineOfSight(Vector3 a, Vector3 b)
    {
        var inverse = 1f / grid.CellSize;
        var ax = (a.X - grid.Origin.X) * inverse;
        var az = (a.Z - grid.Origin.Z) * inverse;
        var bx = (b.X - grid.Origin.X) * inverse;
        var bz = (b.Z - grid.Origin.Z) * inverse;
        int x = (int)MathF.Floor(ax), z = (int)MathF.Floor(az);
        int endX = (int)MathF.Floor(bx), endZ = (int)MathF.Floor(bz);
        if (!grid.IsWalkable(x, z)) return false;

        var dx = bx - ax;
        var dz = bz - az;
        var stepX = Math.Sign(dx);
        var stepZ = Math.Sign(dz);
        var deltaX = stepX != 0 ? MathF.Abs(1f / dx) : float.MaxValue;
        var deltaZ = stepZ != 0 ? MathF.Abs(1f / dz) : float.MaxValue;
        var nextX = stepX > 0 ? (x + 1 - ax) * deltaX : stepX < 0 ? (ax - x) * deltaX : float.MaxValue;
        var nextZ = stepZ > 0 ? (z + 1 - az) * deltaZ : stepZ < 0 ? (az - z) * deltaZ : float.MaxValue;
        var steps = Math.Abs(endX - x) + Math.Abs(endZ - z);
        while (steps > 0 && (x != endX || z != endZ))
        {
            if (MathF.Abs(nextX - nextZ) < 1e-6f)
            {
                if (!grid.IsWalkable(x + stepX, z) || !grid.IsWalkable(x, z + stepZ)) return false;
                x += stepX;
                z += stepZ;
                nextX += deltaX;
                nextZ += deltaZ;
                steps -= 2;
            }
            else if (nextX < nextZ)
            {
                x += stepX;
                nextX += deltaX;
                steps--;
            }
            else
            {
                z += stepZ;
                nextZ += deltaZ;
                steps--;
            }
            if (!grid.IsWalkable(x, z)) return false;
        }
        return true;
    }

    /// <summary>A min-heap of cells by estimated total cost; stale entries are skipped when popped.</summary>
    private sealed class BinaryHeap(int capacity)
    {
        private (float Priority, int Cell)[] items = new (float, int)[Math.Max(capacity, 16)];

        public int Count { get; private set; }

        public void Clear() => Count = 0;

        public void Push(int cell, float priority)
        {
            if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
            var i = Count++;
            while (i > 0)
            {
                var up = (i - 1) >> 1;
                if (items[up].Priority <= priority) break;
                items[i] = items[up];
                i = up;
            }
            items[i] = (priority, cell);
        }

        public int Pop()
        {
            var top = items[0].Cell;
            var last = items[--Count];
            var i = 0;
            while (true)
            {
                var child = 2 * i + 1;
                if (child >= Count) break;
                if (child + 1 < Count && items[child + 1].Priority < items[child].Priority) child++;
                if (items[child].Priority >= last.Priority) break;
                items[i] = items[child];
                i = child;
            }
            items[i] = last;
            return top;
        }
    }
}
