using System.Numerics;
using Throng.Platform.Physics;

namespace Throng.Platform;

/// <summary>The base of every collision shape; physics fills the shapes in.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports contacts and never blocks movement.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            ShapeChanged();
        }
    }

    private bool _isTrigger;

    /// <summary>Where the shape sits in the object's own space.</summary>
    public Vector3 center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    private Vector3 _center;

    public bool enabled
    {
        get => EnabledSelf;
        set => SetEnabled(value);
    }

    /// <summary>Names the collider in contact pairs for as long as it lives.</summary>
    internal int PhysicsId = -1;

    /// <summary>Its place in the physics world's list while registered, so leaving it is a swap, not a search.</summary>
    internal int PhysicsSlot = -1;

    /// <summary>Counts changes to the shape's own settings, so physics re-places a standing collider only when it changed.</summary>
    internal int ShapeVersion { get; private set; }

    private protected void ShapeChanged() => ShapeVersion++;

    /// <summary>Its shape where its transform now puts it.</summary>
    internal abstract WorldShape GetWorldShape();

    protected override void OnEnable() => World.Physics.Register(this);

    protected override void OnDisable() => World.Physics.Unregister(this);
}
