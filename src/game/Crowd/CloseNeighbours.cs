using System.Numerics;

namespace Throng.Game;

/// <summary>
/// Which points stand closer than a distance on the ground (X and Z). <see cref="Index"/> counts the
/// points into a grid of cells at least that wide over their bounds, so that <see cref="LaterThan"/>
/// looks only at the cells round one point. Asked for every point in turn, it gives every close pair
/// once, in the points' order: by the first index, then by the second. The arrays grow to the largest
/// crowd seen and are reused, so a steady frame allocates nothing.
/// </summary>
public sealed class CloseNeighbours
{
    /// <summary>Cells per point at most: the cells widen when the points lie far apart.</summary>
    private const int CellsPerPoint = 4;

    private Vector3[] points = [];
    private int count;
    private float distance2;
    private int columns;
    private int rows;
    private int[] cellOf = [];
    private int[] cellStart = [];
    private int[] byCell = [];
    private int[] found = [];
    private int placed;

    /// <summary>Sorts the first <paramref name="pointCount"/> points into cells; a point off the finite plane is close to none.</summary>
    public void Index(Vector3[] points, int pointCount, float distance)
    {
        this.points = points;
        count = pointCount;
        distance2 = distance * distance;
        columns = rows = 0;
        placed = 0;
        if (count < 2 || !(distance > 0f)) return;
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (var i = 0; i < count; i++)
        {
            var p = points[i];
            if (!OnPlane(p)) continue;
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Z);
            maxZ = MathF.Max(maxZ, p.Z);
        }
        if (minX > maxX) return;
        // In doubles, so that no spread of finite points overflows; a little wider than the distance,
        // so that rounding never puts two close points two cells apart.
        double width = (double)maxX - minX, depth = (double)maxZ - minZ;
        var cell = distance * 1.001;
        long across, along;
        while (true)
        {
            across = (long)(width / cell) + 1;
            along = (long)(depth / cell) + 1;
            if (across * along <= (long)count * CellsPerPoint + 64) break;
            cell *= 2;
        }
        columns = (int)across;
        rows = (int)along;
        Sort(minX, minZ, 1 / cell);
    }

    /// <summary>The points on the plane, cell by cell: near points come together, so a walk in this order reads them from memory together.</summary>
    public ReadOnlySpan<int> InCellOrder => byCell.AsSpan(0, placed);

    /// <summary>
    /// The points after <paramref name="point"/> that stand closer to it than the distance, in order.
    /// The span holds until the next call.
    /// </summary>
    public ReadOnlySpan<int> LaterThan(int point)
    {
        if (columns == 0 || cellOf[point] < 0) return [];
        var a = points[point];
        var (row, column) = Math.DivRem(cellOf[point], columns);
        var first = Math.Max(0, column - 1);
        var last = Math.Min(columns - 1, column + 1);
        var hits = 0;
        for (var r = Math.Max(0, row - 1); r <= Math.Min(rows - 1, row + 1); r++)
        {
            // The cells of a row lie side by side, so three of them are one run of points.
            var end = cellStart[r * columns + last + 1];
            for (var e = cellStart[r * columns + first]; e < end; e++)
            {
                var j = byCell[e];
                var b = points[j];
                var dx = a.X - b.X;
                var dz = a.Z - b.Z;
                // Kept or not without a branch: which neighbours are close is a coin toss to the processor.
                found[hits] = j;
                hits += (j > point) & (dx * dx + dz * dz < distance2) ? 1 : 0;
            }
        }
        for (var k = 1; k < hits; k++)
        {
            var j = found[k];
            var m = k - 1;
            for (; m >= 0 && found[m] > j; m--) found[m + 1] = found[m];
            found[m + 1] = j;
        }
        return found.AsSpan(0, hits);
    }

    private static bool OnPlane(Vector3 p) => float.IsFinite(p.X) && float.IsFinite(p.Z);

    /// <summary>Counts the points into their cells, each cell's points in their order.</summary>
    private void Sort(double minX, double minZ, double inverseCell)
    {
        if (cellOf.Length < count)
        {
            cellOf = new int[Math.Max(count, cellOf.Length * 2)];
            byCell = new int[cellOf.Length];
            found = new int[cellOf.Length + 1];
        }
        var cells = columns * rows;
        if (cellStart.Length < cells + 1) cellStart = new int[Math.Max(cells + 1, cellStart.Length * 2)];
        Array.Clear(cellStart, 0, cells + 1);
        for (var i = 0; i < count; i++)
        {
            var p = points[i];
            if (!OnPlane(p))
            {
                cellOf[i] = -1;
                continue;
            }
            var column = Math.Min(columns - 1, (int)((p.X - minX) * inverseCell));
            var row = Math.Min(rows - 1, (int)((p.Z - minZ) * inverseCell));
            var at = row * columns + column;
            cellOf[i] = at;
            cellStart[at + 1]++;
            placed++;
        }
        for (var c = 0; c < cells; c++) cellStart[c + 1] += cellStart[c];
        for (var i = 0; i < count; i++)
            if (cellOf[i] >= 0) byCell[cellStart[cellOf[i]]++] = i;
        // Filling moved each start on to the next cell's; put them back.
        for (var c = cells; c > 0; c--) cellStart[c] = cellStart[c - 1];
        cellStart[0] = 0;
    }
}
