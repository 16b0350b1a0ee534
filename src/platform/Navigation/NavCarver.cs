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
/// <see cref="center"/>; when it moves, its cells follow at the end of the frame.
/// </summary>
public sealed class NavCarver : Behaviour
{
    private List<int> carved = new();
    private List<int> covering = new();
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

    protected override void LateUpdate()
    {
        if (World.Navigation.Grid is { } grid) CarveIfMoved(grid);
    }

    internal void CarveIfMoved(NavGrid grid)
    {
        var t = transform;
        var position = t.position;
        var rotation = t.rotation;
        if (hasCarved && Vector3.Distance(position, carvedAt) < moveThreshold && rotation == carvedRotation) return;
        // The new cover goes on before the old comes off, so cells under both never flicker walkable.
        covering.Clear();
        NavFootprint.Collect(grid, WorldShape(), grid.Origin.Y - 1000f, grid.Origin.Y + 1000f, 0f, covering);
        foreach (var cell in covering) grid.Carve(cell, add: true);
        foreach (var cell in carved) grid.Carve(cell, add: false);
        (carved, covering) = (covering, carved);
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
