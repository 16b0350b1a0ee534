using System.Numerics;

namespace Throng.Platform.Navigation;

/// <summary>
/// A* over a <see cref="NavGrid"/> with an octile heuristic. Per-cell arrays are allocated once and
/// marked with a generation stamp instead of being cleared, so a query costs only the cells it visits.
/// The cell path is then pulled tight: a corner is kept only where line of sight breaks.
/// </summary>
public sealed class GridPathfinder
{
    private const float Diagonal = 1.41421356f;

    private readonly NavGrid grid;
    private readonly float[] cost;
    private readonly int[] parent;
    private readonly int[] seen;
    private readonly int[] closed;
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
        var start = StartCell(from);
        if (start < 0) return NavPathStatus.Invalid;
        var startPoint = grid.CellAt(from) == start ? OnSurface(from) : grid.CellCenter(start);

        var goal = grid.ClampedCellAt(to);
        var status = NavPathStatus.Complete;
        var goalPoint = OnSurface(to);
        if (grid.CellAt(to) != goal || grid.Region(goal) != grid.Region(start))
        {
            goal = NearestInRegion(to, grid.Region(start));
            goalPoint = grid.CellCenter(goal);
            status = NavPathStatus.Partial;
        }

        path.AddCorner(startPoint);
        if (goal != start && !LineOfSight(startPoint, goalPoint))
        {
            var count = Search(start, goal);
            Smooth(startPoint, count, path);
        }
        path.AddCorner(goalPoint);
        path.status = status;
        return status;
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

    /// <summary>Runs A* from start to a reachable goal; leaves the cells from start to goal in <see cref="cellPath"/> and returns their number.</summary>
    private int Search(int start, int goal)
    {
        if (++generation == int.MaxValue)
        {
            Array.Clear(seen);
            Array.Clear(closed);
            generation = 1;
        }
        var walkable = grid.Walkable;
        int width = grid.Width, depth = grid.Depth;
        int gx = grid.X(goal), gz = grid.Z(goal);
        open.Clear();
        seen[start] = generation;
        cost[start] = 0f;
        parent[start] = -1;
        open.Push(start, Heuristic(grid.X(start), grid.Z(start), gx, gz));
        while (open.Count > 0)
        {
            var cell = open.Pop();
            if (closed[cell] == generation) continue;
            closed[cell] = generation;
            if (cell == goal) break;
            int x = cell % width, z = cell / width;
            var g = cost[cell];
            var west = x > 0 && walkable[cell - 1];
            var east = x < width - 1 && walkable[cell + 1];
            var south = z > 0 && walkable[cell - width];
            var north = z < depth - 1 && walkable[cell + width];
            if (west) Relax(cell, cell - 1, g + 1f, x - 1, z);
            if (east) Relax(cell, cell + 1, g + 1f, x + 1, z);
            if (south) Relax(cell, cell - width, g + 1f, x, z - 1);
            if (north) Relax(cell, cell + width, g + 1f, x, z + 1);
            // A diagonal step needs both cells beside it free, so paths never clip a corner.
            if (south && west && walkable[cell - width - 1]) Relax(cell, cell - width - 1, g + Diagonal, x - 1, z - 1);
            if (south && east && walkable[cell - width + 1]) Relax(cell, cell - width + 1, g + Diagonal, x + 1, z - 1);
            if (north && west && walkable[cell + width - 1]) Relax(cell, cell + width - 1, g + Diagonal, x - 1, z + 1);
            if (north && east && walkable[cell + width + 1]) Relax(cell, cell + width + 1, g + Diagonal, x + 1, z + 1);
        }

        var count = 0;
        for (var cell = goal; cell >= 0; cell = parent[cell]) cellPath[count++] = cell;
        Array.Reverse(cellPath, 0, count);
        return count;

        void Relax(int from, int next, float g, int nx, int nz)
        {
            if (closed[next] == generation || (seen[next] == generation && g >= cost[next])) return;
            seen[next] = generation;
            cost[next] = g;
            parent[next] = from;
            open.Push(next, g + Heuristic(nx, nz, gx, gz) * TieBreak);
        }
    }

    // Weighting the estimate a hair above the true distance makes A* prefer, among equally good cells, the one
    // nearer the goal, so on open ground it walks a line instead of flooding every cell of equal cost; paths stay
    // within a thousandth of the shortest.
    private const float TieBreak = 1.001f;

    private static float Heuristic(int x, int z, int gx, int gz)
    {
        var dx = Math.Abs(x - gx);
        var dz = Math.Abs(z - gz);
        return Math.Max(dx, dz) + (Diagonal - 1f) * Math.Min(dx, dz);
    }

    /// <summary>
    /// Walks the cell path's turning points (a straight run of cells needs no corner of its own) and keeps one as a
    /// corner only where the straight line from the last corner to the next turning point would leave walkable cells.
    /// </summary>
    private void Smooth(Vector3 startPoint, int count, NavPath path)
    {
        var turns = KeepTurningPoints(count);
        var anchor = startPoint;
        for (var i = 1; i < turns - 1; i++)
        {
            if (LineOfSight(anchor, grid.CellCenter(cellPath[i + 1]))) continue;
            anchor = grid.CellCenter(cellPath[i]);
            path.AddCorner(anchor);
        }
    }

    /// <summary>Packs the first and last cell and every cell where the path changes direction to the front of <see cref="cellPath"/>.</summary>
    private int KeepTurningPoints(int count)
    {
        if (count <= 2) return count;
        var kept = 1;
        var step = cellPath[1] - cellPath[0];
        for (var i = 1; i < count - 1; i++)
        {
            var next = cellPath[i + 1] - cellPath[i];
            if (next == step) continue;
            cellPath[kept++] = cellPath[i];
            step = next;
        }
        cellPath[kept++] = cellPath[count - 1];
        return kept;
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
