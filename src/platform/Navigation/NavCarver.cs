using System.Numerics;
using Throng.Platform.Navigation;
using Throng.Platform.Physics;

namespace Throng.Platform;

public enum NavCarverShape
{
    Box,
    Cylinder,
}

/// <summary>
/// An obstacle that makes the surface cells it covers unwalkable while it is active and enabled. A box
/// of <see cref="size"/> or an upright cylinder of <see cref="radius"/> and <see cref="height"/> around
/// <see cref="center"/>; when it moves, its cells follow before the next path query.
/// </summary>
public sealed class NavCarver : Behaviour
{
    private readonly List<int> carved = new();
    private Vector3 carvedAt;
    private Quaternion carvedRotation;
    private bool hasCarved;

    public NavCarverShape shape { get; set; } = NavCarverShape.Box;
    public Vector3 center { get; set; }
    public Vector3 size { get; set; } = Vector3.One;
    public float radius { get; set; } = 0.5f;
    public float height { get; set; } = 2f;

    /// <summary>Moves smaller than this keep the cells already carved.</summary>
    public float moveThreshold { get; set; } = 0.1f;

    protected override void OnEnable() => World.Navigation.Add(this);

    protected override void OnDisable() => World.Navigation.Remove(this);

    internal void CarveIfMoved(NavGrid grid)
    {
        var t = transform;
        var position = t.position;
        var rotation = t.rotation;
        if (hasCarved && Vector3.Distance(position, carvedAt) < moveThreshold && rotation == carvedRotation) return;
        Uncarve(grid);
        var world = WorldShape();
        NavFootprint.Apply(grid, world, grid.Origin.Y - 1000f, grid.Origin.Y + 1000f, 0f, cell =>
        {
            grid.Carve(cell, add: true);
            carved.Add(cell);
        });
        carvedAt = position;
        carvedRotation = rotation;
        hasCarved = true;
    }

    internal void Uncarve(NavGrid grid)
    {
        foreach (var cell in carved) grid.Carve(cell, add: false);
        carved.Clear();
        hasCarved = false;
    }

    /// <summary>Drops the record of carved cells when the surface they belonged to was replaced.</summary>
    internal void Forget()
    {
        carved.Clear();
        hasCarved = false;
    }

    private WorldShape WorldShape()
    {
        var t = transform;
        var c = t.TransformPoint(center);
        return shape == NavCarverShape.Box
            ? Physics.WorldShape.Box(c, size * 0.5f * ColliderScale.Of(t), t.rotation)
            : Physics.WorldShape.Capsule(c - new Vector3(0, height * 0.5f, 0), c + new Vector3(0, height * 0.5f, 0), radius);
    }
}
