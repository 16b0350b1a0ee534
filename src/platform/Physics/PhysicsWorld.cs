using System.Numerics;
using Throng.Platform.Physics;

namespace Throng.Platform;

/// <summary>
/// The colliders of a world. Every fixed step it places each active, enabled collider where its
/// transform stands, rebuilds the broadphase, and raises OnTriggerEnter for every pair of a mover or
/// kinematic body with a trigger that began touching. Sweeps between steps use that same placement,
/// rebuilt first if colliders came or went since.
/// </summary>
public sealed class PhysicsWorld : IFixedStepSystem
{
    private readonly World world;
    private readonly PhysicsSpace space;
    private readonly List<Collider> colliders = new();
    private readonly HashSet<Collider> moving = new();
    private readonly Dictionary<GameObject, int> owners = new();
    private readonly List<(int A, int B)> entered = new();
    private readonly List<Collider> placed = new();
    private int nextId;
    private bool stale = true;

    public PhysicsWorld(World world, float cellSize = 2f)
    {
        this.world = world;
        space = new PhysicsSpace(cellSize);
    }

    public int ColliderCount => colliders.Count;

    /// <summary>The active, enabled colliders.</summary>
    public IReadOnlyList<Collider> Colliders => colliders;

    internal void Register(Collider collider)
    {
        if (collider.PhysicsId < 0) collider.PhysicsId = nextId++;
        if (collider.PhysicsSlot >= 0) return;
        collider.PhysicsSlot = colliders.Count;
        colliders.Add(collider);
        RefreshMoving(collider);
        stale = true;
    }

    internal void Unregister(Collider collider)
    {
        var slot = collider.PhysicsSlot;
        if (slot < 0) return;
        var last = colliders[^1];
        colliders[slot] = last;
        last.PhysicsSlot = slot;
        colliders.RemoveAt(colliders.Count - 1);
        collider.PhysicsSlot = -1;
        moving.Remove(collider);
        stale = true;
    }

    /// <summary>Re-reads which colliders under a kinematic body count as moving.</summary>
    internal void MarkMoving(KinematicBody body)
    {
        foreach (var collider in colliders)
            if (collider.transform == body.transform || collider.transform.IsChildOf(body.transform)) RefreshMoving(collider);
        stale = true;
    }

    private void RefreshMoving(Collider collider)
    {
        var body = collider.GetComponentInParent<KinematicBody>();
        if (collider is CharacterMover || body is { isActiveAndEnabled: true }) moving.Add(collider);
        else moving.Remove(collider);
    }

    public void Step(float fixedDeltaTime)
    {
        Place();
        entered.Clear();
        space.FindEnteredPairs(entered);
        foreach (var (a, b) in entered)
        {
            var first = placed[a];
            var second = placed[b];
            if (first.IsActive && second.IsActive) world.DeliverTriggerEnter(first, second);
        }
    }

    internal SweepResult Sweep(CharacterMover mover, Vector3 motion)
    {
        if (stale) Place();
        var capsule = mover.GetWorldShape();
        var across = new Vector3(motion.X, 0f, motion.Z);
        var lift = new Vector3(0f, MathF.Max(mover.stepOffset, 0f), 0f);
        var reach = capsule.Bounds.Union(capsule.Translated(motion).Bounds).Union(capsule.Translated(lift + across).Bounds)
            .Inflated(mover.skinWidth * 2f);
        var own = owners.TryGetValue(mover.gameObject, out var id) ? id : -1;
        var solids = space.SolidsNear(reach, own);
        var groundCosine = MathF.Cos(mover.slopeLimit * MathF.PI / 180f);
        var plain = CapsuleSweep.MoveAndSlide(capsule, motion, solids, mover.skinWidth, groundCosine);
        if (lift.Y <= 0f || !plain.Hit || Flat(plain.Moved) >= across.Length() - 1e-4f) return plain;
        return StepUp(capsule, motion, lift, solids, mover.skinWidth, groundCosine) is { } stepped && Flat(stepped.Moved) > Flat(plain.Moved) + 1e-4f
            ? stepped
            : plain;
    }

    /// <summary>Climbs a step no higher than the lift: up, across, then down onto ground; null when it lands on none.</summary>
    private static SweepResult? StepUp(in WorldShape capsule, Vector3 motion, Vector3 lift, ReadOnlySpan<WorldShape> solids,
        float skin, float groundCosine)
    {
        var up = CapsuleSweep.MoveAndSlide(capsule, lift, solids, skin, groundCosine).Moved;
        var raised = capsule.Translated(up);
        var across = CapsuleSweep.MoveAndSlide(raised, new Vector3(motion.X, 0f, motion.Z), solids, skin, groundCosine).Moved;
        var drop = new Vector3(0f, -up.Y + MathF.Min(motion.Y, 0f), 0f);
        var down = CapsuleSweep.MoveAndSlide(raised.Translated(across), drop, solids, skin, groundCosine);
        return down.Grounded ? new SweepResult(up + across + down.Moved, Hit: true, Grounded: true) : null;
    }

    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    private void Place()
    {
        space.Clear();
        owners.Clear();
        placed.Clear();
        foreach (var collider in colliders)
        {
            var owner = collider.gameObject;
            if (!owners.TryGetValue(owner, out var ownerId))
            {
                ownerId = owners.Count;
                owners.Add(owner, ownerId);
            }
            var isMoving = moving.Contains(collider);
            var isMover = collider is CharacterMover;
            space.Add(collider.GetWorldShape(), ownerId, collider.PhysicsId, collider.isTrigger && !isMover, isMoving, !isMover);
            placed.Add(collider);
        }
        space.Build();
        stale = false;
    }
}
