using System.Numerics;
using Throng.Platform.Navigation;

namespace Throng.Platform;

/// <summary>
/// Walks its object along a path on the world's surface every frame: accelerating towards
/// <see cref="speed"/>, turning at <see cref="angularSpeed"/>, and coming to rest within
/// <see cref="stoppingDistance"/> of the destination. The path is searched again only when the surface
/// changes or the destination moves by more than <see cref="RepathFraction"/> of a cell.
/// </summary>
public sealed class NavAgent : Behaviour
{
    /// <summary>
    /// How far, in cells, a destination may move before the path is searched again: a chased target moves a
    /// little every frame, and the path to a point a quarter cell away leaves by the same cells.
    /// </summary>
    public const float RepathFraction = 0.25f;

    private readonly NavPath path = new();
    private int corner;
    private int surfaceVersion = -1;
    private bool hasDestination;

    public float speed { get; set; } = 3.5f;
    /// <summary>Degrees per second.</summary>
    public float angularSpeed { get; set; } = 120f;
    public float acceleration { get; set; } = 8f;
    public float stoppingDistance { get; set; }
    public bool isStopped { get; set; }
    public Vector3 velocity { get; private set; }

    public Vector3 destination
    {
        get => hasDestination ? path.cornerCount > 0 ? path.GetCorner(path.cornerCount - 1) : target : transform.position;
        set => SetDestination(value);
    }

    private Vector3 target;

    public NavPathStatus pathStatus => path.status;
    public bool hasPath => hasDestination && path.status != NavPathStatus.Invalid;

    /// <summary>The distance left along the path; 0 without one.</summary>
    public float remainingDistance
    {
        get
        {
            if (!hasPath) return 0f;
            var here = Flat(transform.position);
            var total = 0f;
            for (var i = corner; i < path.cornerCount; i++)
            {
                var next = Flat(path.GetCorner(i));
                total += Vector2.Distance(here, next);
                here = next;
            }
            return total;
        }
    }

    /// <summary>
    /// Heads for a new destination; false (and no path) while the agent is disabled or no path exists. A
    /// destination within <see cref="RepathFraction"/> of a cell of the one the path was searched for, on an
    /// unchanged surface, keeps that path.
    /// </summary>
    public bool SetDestination(Vector3 value)
    {
        if (!isActiveAndEnabled) return false;
        if (hasDestination && CloseToTarget(value) && World.Navigation.Grid?.Version == surfaceVersion) return hasPath;
        target = value;
        hasDestination = true;
        return Repath();
    }

    private bool CloseToTarget(Vector3 value)
    {
        var grid = World.Navigation.Grid;
        if (grid is null) return false;
        var limit = grid.CellSize * RepathFraction;
        return Vector3.DistanceSquared(value, target) <= limit * limit;
    }

    /// <summary>The status a path from the agent to a target would have, found from the surface's regions without a search.</summary>
    public NavPathStatus PathStatusTo(Vector3 targetPosition) =>
        isActiveAndEnabled ? World.Navigation.PathStatus(transform.position, targetPosition) : NavPathStatus.Invalid;

    /// <summary>A path from the agent to a target, leaving its own path alone; Invalid while the agent is disabled.</summary>
    public bool CalculatePath(Vector3 targetPosition, NavPath result)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (!isActiveAndEnabled)
        {
            result.ClearCorners();
            return false;
        }
        return World.Navigation.CalculatePath(transform.position, targetPosition, result);
    }

    public void ResetPath()
    {
        hasDestination = false;
        path.ClearCorners();
        velocity = Vector3.Zero;
    }

    protected override void Awake() => World.Physics.MarkMoving(this);

    protected override void OnDisable() => velocity = Vector3.Zero;

    protected override void Update()
    {
        if (!hasDestination) return;
        var grid = World.Navigation.Grid;
        if (grid is not null && grid.Version != surfaceVersion) Repath();
        if (isStopped || !hasPath)
        {
            velocity = Vector3.Zero;
            return;
        }
        Walk(Time.deltaTime);
    }

    private bool Repath()
    {
        World.Navigation.CalculatePath(transform.position, target, path);
        surfaceVersion = World.Navigation.Grid?.Version ?? -1;
        corner = 1;
        return path.status != NavPathStatus.Invalid;
    }

    private void Walk(float dt)
    {
        if (remainingDistance <= stoppingDistance + 1e-3f)
        {
            velocity = Vector3.Zero;
            return;
        }
        var position = transform.position;
        while (corner < path.cornerCount - 1 && Vector2.Distance(Flat(position), Flat(path.GetCorner(corner))) < 0.05f) corner++;
        var toCorner = Flat(path.GetCorner(corner)) - Flat(position);
        var direction = toCorner.LengthSquared() > 1e-10f ? Vector2.Normalize(toCorner) : Vector2.Zero;
        var flatVelocity = Flat(velocity);
        var wanted = direction * speed;
        var change = wanted - flatVelocity;
        var maxChange = acceleration * dt;
        flatVelocity = change.Length() <= maxChange ? wanted : flatVelocity + Vector2.Normalize(change) * maxChange;

        var step = flatVelocity * dt;
        var last = corner == path.cornerCount - 1;
        var beyondStop = last ? toCorner.Length() - stoppingDistance : float.MaxValue;
        if (step.Length() > toCorner.Length() && !last) corner++;
        if (last && step.Length() > beyondStop) step = direction * MathF.Max(beyondStop, 0f);
        transform.position = position + new Vector3(step.X, 0f, step.Y);
        velocity = new Vector3(flatVelocity.X, 0f, flatVelocity.Y);
        Turn(dt);
    }

    private void Turn(float dt)
    {
        if (velocity.LengthSquared() < 1e-6f) return;
        var wanted = VectorMath.LookRotation(velocity);
        var current = transform.rotation;
        var angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(current, wanted)), 0f, 1f)) * 180f / MathF.PI;
        var t = angle <= 1e-3f ? 1f : Math.Clamp(angularSpeed * dt / angle, 0f, 1f);
        transform.rotation = Quaternion.Slerp(current, wanted, t);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
