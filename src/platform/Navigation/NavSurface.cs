using System.Numerics;
using Throng.Platform.Navigation;

namespace Throng.Platform;

/// <summary>
/// The walkable area: a grid of <see cref="cellSize"/> cells over <see cref="size"/> (X and Z) around
/// <see cref="center"/>, at the centre's height. Built when enabled: a cell is unwalkable where a solid,
/// non-trigger collider (not a mover) stands within <see cref="agentRadius"/> of it between
/// <see cref="stepHeight"/> and <see cref="agentHeight"/> above the surface; the ground itself does not block.
/// </summary>
public sealed class NavSurface : Behaviour
{
    public Vector3 center { get; set; }
    public Vector3 size { get; set; } = new(60f, 0f, 60f);
    public float cellSize { get; set; } = 0.5f;
    public float agentRadius { get; set; } = 0.4f;
    public float stepHeight { get; set; } = 0.3f;
    public float agentHeight { get; set; } = 2f;

    protected override void OnEnable() => Build();

    /// <summary>Builds the grid from the colliders as they stand now and makes it the world's surface.</summary>
    public void Build()
    {
        var width = Math.Max(1, (int)MathF.Ceiling(size.X / cellSize));
        var depth = Math.Max(1, (int)MathF.Ceiling(size.Z / cellSize));
        var origin = new Vector3(center.X - width * cellSize * 0.5f, center.Y, center.Z - depth * cellSize * 0.5f);
        var grid = new NavGrid(origin, width, depth, cellSize);
        var covered = new List<int>();
        foreach (var collider in World.Physics.Colliders)
        {
            if (collider.isTrigger || collider is CharacterMover) continue;
            var shape = collider.GetWorldShape();
            NavFootprint.Collect(grid, shape, center.Y + stepHeight, center.Y + agentHeight, agentRadius, covered);
        }
        foreach (var cell in covered) grid.SetBlocked(cell, true);
        World.Navigation.UseGrid(grid);
    }
}
