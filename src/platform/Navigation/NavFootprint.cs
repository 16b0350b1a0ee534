using System.Numerics;
using Throng.Platform.Navigation;
using Throng.Platform.Physics;

namespace Throng.Platform;

/// <summary>The cells a shape covers: those whose centre column, between two heights, comes within a margin of it.</summary>
internal static class NavFootprint
{
    /// <summary>Appends the covered cells to <paramref name="cells"/>.</summary>
    public static void Collect(NavGrid grid, in WorldShape shape, float low, float high, float margin, List<int> cells)
    {
        var bounds = shape.Bounds;
        if (bounds.Max.Y < low || bounds.Min.Y > high) return;
        var min = grid.ClampedCellAt(bounds.Min - new Vector3(margin));
        var max = grid.ClampedCellAt(bounds.Max + new Vector3(margin));
        for (var z = grid.Z(min); z <= grid.Z(max); z++)
        for (var x = grid.X(min); x <= grid.X(max); x++)
        {
            var cell = z * grid.Width + x;
            var c = grid.CellCenter(cell);
            var column = WorldShape.Capsule(new Vector3(c.X, low, c.Z), new Vector3(c.X, high, c.Z), margin);
            if (ShapeQueries.Overlaps(column, shape)) cells.Add(cell);
        }
    }
}
