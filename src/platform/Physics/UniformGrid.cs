namespace Throng.Platform.Physics;

/// <summary>
/// Broadphase over a hashed uniform grid of cubic cells. Items are added with their bounds, then
/// <see cref="Build"/> sorts them into buckets by counting; a query visits only the cells its bounds
/// cover. Items spanning too many cells (a ground plane) go to a short list every query checks.
/// Arrays grow to the largest scene seen and are reused, so steady steps allocate nothing.
/// </summary>
public sealed class UniformGrid
{
    private const int MaxCellsPerItem = 64;

    private readonly float inverseCellSize;
    private int[] items = new int[64];
    private Aabb[] bounds = new Aabb[64];
    private int itemCount;
    private int[] large = new int[16];
    private int largeCount;
    private int[] bucketStart = new int[129];
    private int[] fill = new int[128];
    private int[] entries = new int[256];
    private int[] stamps = new int[64];
    private int stamp;
    private int mask;

    public UniformGrid(float cellSize)
    {
        if (!(cellSize > 0f)) throw new ArgumentOutOfRangeException(nameof(cellSize), "The cell size must be positive.");
        inverseCellSize = 1f / cellSize;
    }

    public int Count => itemCount;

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
        var buckets = 128;
        while (buckets < itemCount * 2) buckets *= 2;
        mask = buckets - 1;
        if (bucketStart.Length < buckets + 1) bucketStart = new int[buckets + 1];
        Array.Clear(bucketStart, 0, buckets + 1);

        largeCount = 0;
        var total = 0;
        for (var i = 0; i < itemCount; i++)
        {
            Cells(bounds[i], out var min, out var max);
            if (CellCount(min, max) > MaxCellsPerItem)
            {
                if (largeCount == large.Length) Array.Resize(ref large, largeCount * 2);
                large[largeCount++] = i;
                continue;
            }
            for (var x = min.X; x <= max.X; x++)
            for (var y = min.Y; y <= max.Y; y++)
            for (var z = min.Z; z <= max.Z; z++)
            {
                bucketStart[Hash(x, y, z) + 1]++;
                total++;
            }
        }
        for (var b = 0; b < buckets; b++) bucketStart[b + 1] += bucketStart[b];
        if (entries.Length < total) entries = new int[Math.Max(total, entries.Length * 2)];

        if (fill.Length < buckets) fill = new int[buckets];
        bucketStart.AsSpan(0, buckets).CopyTo(fill);
        for (var i = 0; i < itemCount; i++)
        {
            Cells(bounds[i], out var min, out var max);
            if (CellCount(min, max) > MaxCellsPerItem) continue;
            for (var x = min.X; x <= max.X; x++)
            for (var y = min.Y; y <= max.Y; y++)
            for (var z = min.Z; z <= max.Z; z++)
                entries[fill[Hash(x, y, z)]++] = i;
        }
    }

    /// <summary>Adds to <paramref name="results"/> every item whose bounds overlap <paramref name="box"/>, each once.</summary>
    public void Query(in Aabb box, List<int> results)
    {
        if (++stamp == int.MaxValue)
        {
            Array.Clear(stamps);
            stamp = 1;
        }
        for (var l = 0; l < largeCount; l++)
        {
            var i = large[l];
            stamps[i] = stamp;
            if (bounds[i].Overlaps(box)) results.Add(items[i]);
        }
        if (itemCount == 0) return;
        Cells(box, out var min, out var max);
        if (CellCount(min, max) > MaxCellsPerItem * 8)
        {
            for (var i = 0; i < itemCount; i++)
                if (stamps[i] != stamp && bounds[i].Overlaps(box)) results.Add(items[i]);
            return;
        }
        for (var x = min.X; x <= max.X; x++)
        for (var y = min.Y; y <= max.Y; y++)
        for (var z = min.Z; z <= max.Z; z++)
        {
            var h = Hash(x, y, z);
            for (var e = bucketStart[h]; e < bucketStart[h + 1]; e++)
            {
                var i = entries[e];
                if (stamps[i] == stamp) continue;
                stamps[i] = stamp;
                if (bounds[i].Overlaps(box)) results.Add(items[i]);
            }
        }
    }

    private void Cells(in Aabb box, out (int X, int Y, int Z) min, out (int X, int Y, int Z) max)
    {
        min = (Cell(box.Min.X), Cell(box.Min.Y), Cell(box.Min.Z));
        max = (Cell(box.Max.X), Cell(box.Max.Y), Cell(box.Max.Z));
    }

    private int Cell(float coordinate) => (int)MathF.Floor(Math.Clamp(coordinate * inverseCellSize, -1e8f, 1e8f));

    private static long CellCount((int X, int Y, int Z) min, (int X, int Y, int Z) max) =>
        (long)(max.X - min.X + 1) * (max.Y - min.Y + 1) * (max.Z - min.Z + 1);

    private int Hash(int x, int y, int z) => (int)(((uint)x * 73856093u) ^ ((uint)y * 19349663u) ^ ((uint)z * 83492791u)) & mask;
}
