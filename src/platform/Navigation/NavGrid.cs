using System.Numerics;

namespace Throng.Platform.Navigation;

/// <summary>
/// The walkable cells of a surface on the XZ plane at one height. A cell is walkable when nothing
/// solid blocks it and no carver covers it. Connected regions are labelled lazily after a change, so a
/// query can tell at once whether its target is reachable.
/// </summary>
public sealed class NavGrid
{
    private readonly bool[] blocked;
    private readonly ushort[] carved;
    // Kept in step with the two above so a search reads one array per cell. It has a border of unwalkable
    // cells all round, so a search can look at any neighbour of a walkable cell without a bounds check.
    private readonly bool[] walkable;
    private readonly int[] region;
    private readonly int[] floodQueue;
    private bool regionsDirty = true;

    public NavGrid(Vector3 origin, int width, int depth, float cellSize)
    {
        if (width <= 0 || depth <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A surface needs at least one cell.");
        if (!(cellSize > 0f)) throw new ArgumentOutOfRangeException(nameof(cellSize), "The cell size must be positive.");
        Origin = origin;
        Width = width;
        Depth = depth;
        CellSize = cellSize;
        blocked = new bool[width * depth];
        carved = new ushort[width * depth];
        walkable = new bool[(width + 2) * (depth + 2)];
        for (var z = 1; z <= depth; z++) Array.Fill(walkable, true, z * (width + 2) + 1, width);
        region = new int[width * depth];
        floodQueue = new int[width * depth];
    }

    /// <summary>The corner of cell (0, 0) at minimum X and Z; its Y is the surface height.</summary>
    public Vector3 Origin { get; }
    public int Width { get; }
    public int Depth { get; }
    public float CellSize { get; }
    public int CellCount => Width * Depth;

    /// <summary>Rises with every change of walkability; agents repath when it moves.</summary>
    public int Version { get; private set; }

    public bool IsWalkable(int cell) => walkable[Padded(cell)];

    /// <summary>Walkability by padded index (see <see cref="Padded"/>); the border is never walkable.</summary>
    internal ReadOnlySpan<bool> PaddedWalkable => walkable;

    internal int PaddedWidth => Width + 2;

    /// <summary>A cell's index in the bordered walkability array.</summary>
    internal int Padded(int cell) => cell + Width + 3 + 2 * (cell / Width);

    internal int Unpadded(int padded) => padded - Width - 3 - 2 * (padded / (Width + 2) - 1);

    public bool IsWalkable(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth && IsWalkable(z * Width + x);

    public void SetBlocked(int cell, bool value)
    {
        if (blocked[cell] == value) return;
        blocked[cell] = value;
        Changed(cell);
    }

    /// <summary>Adds or removes one carver's cover of a cell; carvers may overlap.</summary>
    public void Carve(int cell, bool add)
    {
        if (add) carved[cell]++;
        else if (carved[cell] > 0) carved[cell]--;
        else return;
        Changed(cell);
    }

    public int X(int cell) => cell % Width;
    public int Z(int cell) => cell / Width;

    /// <summary>The cell under a point, or -1 off the surface.</summary>
    public int CellAt(Vector3 point)
    {
        var x = (int)MathF.Floor((point.X - Origin.X) / CellSize);
        var z = (int)MathF.Floor((point.Z - Origin.Z) / CellSize);
        return x >= 0 && z >= 0 && x < Width && z < Depth ? z * Width + x : -1;
    }

    /// <summary>The cell under a point, the nearest edge cell for a point off the surface.</summary>
    public int ClampedCellAt(Vector3 point)
    {
        var x = Math.Clamp((int)MathF.Floor((point.X - Origin.X) / CellSize), 0, Width - 1);
        var z = Math.Clamp((int)MathF.Floor((point.Z - Origin.Z) / CellSize), 0, Depth - 1);
        return z * Width + x;
    }

    public Vector3 CellCenter(int cell) =>
        new(Origin.X + (X(cell) + 0.5f) * CellSize, Origin.Y, Origin.Z + (Z(cell) + 0.5f) * CellSize);

    /// <summary>The connected walkable region of a cell (0 for an unwalkable cell).</summary>
    public int Region(int cell)
    {
        if (regionsDirty) LabelRegions();
        return region[cell];
    }

    private void Changed(int cell)
    {
        var now = !blocked[cell] && carved[cell] == 0;
        if (walkable[Padded(cell)] == now) return;
        walkable[Padded(cell)] = now;
        Version++;
        regionsDirty = true;
    }

    private void LabelRegions()
    {
        Array.Clear(region);
        var next = 0;
        for (var seed = 0; seed < region.Length; seed++)
        {
            if (region[seed] != 0 || !IsWalkable(seed)) continue;
            Flood(seed, ++next);
        }
        regionsDirty = false;
    }

    /// <summary>Marks every cell reachable from the seed, moving the way agents do (no diagonal past a blocked corner).</summary>
    private void Flood(int seed, int label)
    {
        var head = 0;
        var tail = 0;
        floodQueue[tail++] = seed;
        region[seed] = label;
        while (head < tail)
        {
            var cell = floodQueue[head++];
            int x = X(cell), z = Z(cell);
            for (var dz = -1; dz <= 1; dz++)
            for (var dx = -1; dx <= 1; dx++)
            {
                if ((dx | dz) == 0 || !CanStep(x, z, dx, dz)) continue;
                var neighbour = (z + dz) * Width + x + dx;
                if (region[neighbour] != 0) continue;
                region[neighbour] = label;
                floodQueue[tail++] = neighbour;
            }
        }
    }

    /// <summary>A step to a neighbour; a diagonal step needs both cells beside it free, so paths never clip a corner.</summary>
    public bool CanStep(int x, int z, int dx, int dz)
    {
        if (!IsWalkable(x + dx, z + dz)) return false;
        return dx == 0 || dz == 0 || (IsWalkable(x + dx, z) && IsWalkable(x, z + dz));
    }
}
