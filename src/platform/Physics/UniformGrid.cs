/*
 * Narrows an overlap search to nearby boxes before testing bounds exactly. A round runs in order:
 * Clear, Add for each item, Build once after the last Add, then any number of Query calls, which
 * read the tables Build left. Internally an item goes by its slot, its position in the order of
 * adding, and the caller's number is looked up only when a result is reported. Query writes the
 * shared stamps, so two queries on one grid must not run at the same time.
 */
using System.Numerics;

namespace Throng.Platform.Physics;

/// <summary>
/// Broadphase over a hashed uniform grid of cubic cells. Items are added with their bounds, then
/// <see cref="Build"/> sorts them into buckets by counting; a query visits only the cells its bounds
/// cover. Items spanning too many cells (a ground plane) go to a short list every query checks.
/// Arrays grow to the largest scene seen and are reused, so steady steps allocate nothing.
/// </summary>
public sealed class UniformGrid
{
    private const int MaxCellsPerItem = 256;

    private readonly float inverseCellSize;
    private int[] items = new int[64];
    private Aabb[] bounds = new Aabb[64];
    private int itemCount;
    /// <summary>
    /// Holds slots, not the callers' numbers.
    /// </summary>
    private int[] large = new int[16];
    private int largeCount;
    /// <summary>
    /// Bucket h owns entries from bucketStart[h] up to, not including, bucketStart[h + 1], hence
    /// one element more than there are buckets.
    /// </summary>
    private int[] bucketStart = new int[129];
    private int[] fill = new int[128];
    private int[] entries = new int[256];
    /// <summary>
    /// The last query that handled each slot; a value equal to stamp means it is done for the
    /// current query.
    /// </summary>
    private int[] stamps = new int[64];
    private int stamp;
    private int mask;

    public UniformGrid(float cellSize)
    {
        // Written as a negation so that NaN is rejected too.
        if (!(cellSize > 0f)) throw new ArgumentOutOfRangeException(nameof(cellSize), "The cell size must be positive.");
        inverseCellSize = 1f / cellSize;
    }

    public int Count => itemCount;

    /// <summary>
    /// Stamps can stay, because the next query uses a new number that old marks do not match.
    /// </summary>
    public void Clear()
    {
        itemCount = 0;
        largeCount = 0;
    }

    /// <summary>Adds an item by a caller's number; queries report that number.</summary>
    public void Add(int item, in Aabb box)
    {
        if (itemCount == items.Length)
        {
            Array.Resize(ref items, itemCount * 2);
            Array.Resize(ref bounds, itemCount * 2);
            Array.Resize(ref stamps, itemCount * 2);
        }
        items[itemCount] = item;
        bounds[itemCount] = box;
        itemCount++;
    }

    public void Build()
    {
        largeCount = 0;
        var total = 0;
        for (var i = 0; i < itemCount; i++)
        {
            // With cells 1 m wide, a box from 0.5 to 2.5 on each axis covers cells 0 to 2, so 27
            // in all.
            var cellCount = CellRange.Of(bounds[i], inverseCellSize).Count;
            if (cellCount <= MaxCellsPerItem)
            {
                total += (int)cellCount;
                continue;
            }
            if (largeCount == large.Length) Array.Resize(ref large, largeCount * 2);
            large[largeCount++] = i;
        }

        // Mostly empty buckets, so that a query's cells seldom share one with items elsewhere.
        var buckets = 128;
        while (buckets < total * 4) buckets *= 2;
        // Masking picks a bucket only because the bucket count is a power of two: a total of 100
        // gives 512 buckets and mask 511.
        mask = buckets - 1;
        if (bucketStart.Length < buckets + 1) bucketStart = new int[buckets + 1];
        Array.Clear(bucketStart, 0, buckets + 1);
        for (var i = 0; i < itemCount; i++)
        {
            var cells = CellRange.Of(bounds[i], inverseCellSize);
            if (cells.Count > MaxCellsPerItem) continue;
            for (var x = cells.MinX; x <= cells.MaxX; x++)
            for (var y = cells.MinY; y <= cells.MaxY; y++)
            {
                var row = RowHash(x, y);
                // Counts go one element higher than their bucket, so the running sum below turns
                // them into starts.
                for (var z = cells.MinZ; z <= cells.MaxZ; z++) bucketStart[Bucket(row, z) + 1]++;
            }
        }
        // Counts of 2, 0 and 3 are stored as 0, 2, 0, 3 and become 0, 2, 2, 5, so the third bucket
        // owns entries 2 to 4.
        for (var b = 0; b < buckets; b++) bucketStart[b + 1] += bucketStart[b];
        if (entries.Length < total) entries = new int[Math.Max(total, entries.Length * 2)];

        if (fill.Length < buckets) fill = new int[buckets];
        // Write positions advance in a copy, leaving the starts intact for queries.
        bucketStart.AsSpan(0, buckets).CopyTo(fill);
        for (var i = 0; i < itemCount; i++)
        {
            var cells = CellRange.Of(bounds[i], inverseCellSize);
            if (cells.Count > MaxCellsPerItem) continue;
            for (var x = cells.MinX; x <= cells.MaxX; x++)
            for (var y = cells.MinY; y <= cells.MaxY; y++)
            {
                var row = RowHash(x, y);
                // This pass must visit the same cells as the counting pass, or buckets would spill
                // into each other. An item whose cells share a bucket is entered there repeatedly;
                // the stamps hide that from queries.
                for (var z = cells.MinZ; z <= cells.MaxZ; z++) entries[fill[Bucket(row, z)]++] = i;
            }
        }
    }

    /// <summary>Adds to <paramref name="results"/> every item whose bounds overlap <paramref name="box"/>, each once.</summary>
    public void Query(in Aabb box, List<int> results)
    {
        if (itemCount == 0) return;
        if (++stamp == int.MaxValue)
        {
            // Restarting the numbers without wiping old marks could make an unvisited item look
            // done.
            Array.Clear(stamps);
            stamp = 1;
        }
        var marks = stamps;
        var boxes = bounds;
        for (var l = 0; l < largeCount; l++)
        {
            var i = large[l];
            // Marked even when it misses, so the full scan below does not test it again.
            marks[i] = stamp;
            if (boxes[i].Overlaps(box)) results.Add(items[i]);
        }
        if (largeCount == itemCount) return;
        var cells = CellRange.Of(box, inverseCellSize);
        // Beyond 2048 cells, every item is tested directly instead of walking the cells.
        if (cells.Count > MaxCellsPerItem * 8)
        {
            for (var i = 0; i < itemCount; i++)
                if (marks[i] != stamp && boxes[i].Overlaps(box)) results.Add(items[i]);
            return;
        }
        var starts = bucketStart;
        var cellEntries = entries;
        for (var x = cells.MinX; x <= cells.MaxX; x++)
        for (var y = cells.MinY; y <= cells.MaxY; y++)
        {
            var row = RowHash(x, y);
            for (var z = cells.MinZ; z <= cells.MaxZ; z++)
            {
                var h = Bucket(row, z);
                var end = starts[h + 1];
                for (var e = starts[h]; e < end; e++)
                {
                    var i = cellEntries[e];
                    if (marks[i] == stamp) continue;
                    marks[i] = stamp;
                    // Distant cells can hash to the same bucket, so sharing one proves nothing
                    // until the bounds are compared.
                    if (boxes[i].Overlaps(box)) results.Add(items[i]);
                }
            }
        }
    }

    private static uint RowHash(int x, int y) => ((uint)x * 73856093u) ^ ((uint)y * 19349663u);

    private int Bucket(uint row, int z) => (int)((row ^ ((uint)z * 83492791u)) & (uint)mask);

    /// <summary>The cells a box covers, corner to corner.</summary>
    private readonly struct CellRange
    {
        public readonly int MinX, MinY, MinZ, MaxX, MaxY, MaxZ;

        private CellRange(Vector3 min, Vector3 max)
        {
            MinX = Cell(min.X);
            MinY = Cell(min.Y);
            MinZ = Cell(min.Z);
            MaxX = Cell(max.X);
            MaxY = Cell(max.Y);
            MaxZ = Cell(max.Z);
        }

        public static CellRange Of(in Aabb box, float inverseCellSize) => new(box.Min * inverseCellSize, box.Max * inverseCellSize);

        public long Count => (long)(MaxX - MinX + 1) * (MaxY - MinY + 1) * (MaxZ - MinZ + 1);

        /// <summary>
        /// Floor keeps cells even across zero: -0.5 falls in cell -1, where a plain cast would give
        /// 0. The clamp keeps far or infinite coordinates within int.
        /// </summary>
        private static int Cell(float scaled) => (int)MathF.Floor(Math.Clamp(scaled, -1e8f, 1e8f));
    }
}
