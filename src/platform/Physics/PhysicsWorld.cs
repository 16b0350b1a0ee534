using System.Numerics;
using Throng.Platform.Physics;

namespace Throng.Platform;

/// <summary>
/// The colliders of a world. Standing colliders are placed and indexed once, and again only after one
/// of them moves, changes shape or toggles; movers, kinematic bodies and the objects of navigation
/// agents are placed where their transforms stand every fixed step. Each step raises OnTriggerEnter for every pair of a mover or
/// kinematic body with a trigger that began touching. Sweeps between steps use that same placement,
/// rebuilt first if colliders came or went since.
/// </summary>
public sealed class PhysicsWorld : IFixedStepSystem
{
    private readonly World world;
    private readonly PhysicsSpace space;
    private readonly List<Collider> colliders = new();
    // By slot, apart, so that a step's walk over the slots reads one byte per mover.
    private Motion[] motions = new Motion[64];
    // What each standing collider was placed from, in the order of placed: movers, the most of a crowd's colliders, need none.
    private Placement[] placements = new Placement[64];
    private readonly List<(int A, int B)> entered = new();
    private readonly List<(Collider A, Collider B)> delivering = new();
    private readonly List<Collider> placed = new();
    private int standingPlaced;
    private int nextId;
    private bool stale = true;
    private bool standingStale = true;

    private enum Motion : byte
    {
        /// <summary>Placed and indexed once, and again only when one of them changed.</summary>
        Standing,
        /// <summary>A mover or under a kinematic body: placed every step, and it looks for the triggers it enters.</summary>
        Moving,
        /// <summary>
        /// Moved by a navigation agent: placed every step so that it never has the standing index built again,
        /// but like a standing collider it only pairs with the movers and kinematic bodies that find it.
        /// </summary>
        Carried,
    }

    /// <summary>What a standing collider was last placed from.</summary>
    private struct Placement
    {
        public Matrix4x4 Matrix;
        public int ShapeVersion;
    }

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
        var slot = colliders.Count;
        collider.PhysicsSlot = slot;
        colliders.Add(collider);
        if (slot == motions.Length) Array.Resize(ref motions, slot * 2);
        motions[slot] = MotionOf(collider);
        if (motions[slot] == Motion.Standing) standingStale = true;
        stale = true;
    }

    internal void Unregister(Collider collider)
    {
        var slot = collider.PhysicsSlot;
        if (slot < 0) return;
        if (motions[slot] == Motion.Standing) standingStale = true;
        var lastSlot = colliders.Count - 1;
        var last = colliders[lastSlot];
        colliders[slot] = last;
        motions[slot] = motions[lastSlot];
        last.PhysicsSlot = slot;
        colliders.RemoveAt(lastSlot);
        collider.PhysicsSlot = -1;
        stale = true;
    }

    /// <summary>Re-reads which colliders under a kinematic body or a navigation agent count as moving.</summary>
    internal void MarkMoving(Behaviour mover)
    {
        foreach (var collider in colliders)
            if (collider.transform == mover.transform || collider.transform.IsChildOf(mover.transform)) RefreshMoving(collider);
        stale = true;
    }

    private void RefreshMoving(Collider collider)
    {
        var motion = MotionOf(collider);
        var was = motions[collider.PhysicsSlot];
        if (was == motion) return;
        motions[collider.PhysicsSlot] = motion;
        if (was == Motion.Standing || motion == Motion.Standing) standingStale = true;
    }

    /// <summary>
    /// An agent's object counts as moving while the agent exists, switched off or not: game code moves it
    /// by hand while the agent rests (an enemy dropping in), and a standing collider that moves would have
    /// the standing index built again.
    /// </summary>
    private static Motion MotionOf(Collider collider) =>
        collider is CharacterMover || collider.GetComponentInParent<KinematicBody>() is { isActiveAndEnabled: true } ? Motion.Moving
        : collider.GetComponentInParent<NavAgent>() is not null ? Motion.Carried
        : Motion.Standing;

    public void Step(float fixedDeltaTime)
    {
        Place();
        entered.Clear();
        space.FindEnteredPairs(entered);
        if (entered.Count == 0) return;
        // Hooks may switch colliders off, which reorders the slots: name the pairs first.
        delivering.Clear();
        foreach (var (a, b) in entered) delivering.Add((placed[a], placed[b]));
        foreach (var (first, second) in delivering)
            if (first.IsActive && second.IsActive) world.DeliverTriggerEnter(first, second);
    }

    internal SweepResult Sweep(CharacterMover mover, Vector3 motion)
    {
        EnsurePlaced();
        var capsule = mover.GetWorldShape();
        var solids = space.SolidsNear(MoverSweep.Reach(capsule, motion, mover), mover.gameObject);
        return MoverSweep.Move(capsule, motion, solids, mover);
    }

    /// <summary>Adds the solids whose bounds meet <paramref name="box"/>, with their owners, placed as the last step left them.</summary>
    internal void SolidsNear(in Aabb box, List<WorldShape> shapes, List<object> owners)
    {
        EnsurePlaced();
        space.SolidsNear(box, shapes, owners);
    }

    /// <summary>Places the colliders again if some came or went since the last step.</summary>
    private void EnsurePlaced()
    {
        if (stale) Place();
    }

    private void Place()
    {
        if (standingStale || StandingChanged()) PlaceStanding();
        PlaceMoving();
        stale = false;
    }

    private bool StandingChanged()
    {
        for (var i = 0; i < standingPlaced; i++)
        {
            ref readonly var placement = ref placements[i];
            var collider = placed[i];
            if (placement.ShapeVersion != collider.ShapeVersion ||
                placement.Matrix != collider.transform.localToWorldMatrix) return true;
        }
        return false;
    }

    private void PlaceStanding()
    {
        space.ClearStanding();
        placed.Clear();
        for (var slot = 0; slot < colliders.Count; slot++)
        {
            if (motions[slot] != Motion.Standing) continue;
            if (placed.Count == placements.Length) Array.Resize(ref placements, placed.Count * 2);
            ref var placement = ref placements[placed.Count];
            var collider = colliders[slot];
            placement.Matrix = collider.transform.localToWorldMatrix;
            placement.ShapeVersion = collider.ShapeVersion;
            space.AddStanding(collider.GetWorldShape(), collider.gameObject, collider.PhysicsId, collider.isTrigger);
            placed.Add(collider);
        }
        space.BuildStanding();
        standingPlaced = placed.Count;
        standingStale = false;
    }

    private void PlaceMoving()
    {
        space.ClearMoving();
        placed.RemoveRange(standingPlaced, placed.Count - standingPlaced);
        for (var slot = 0; slot < colliders.Count; slot++)
        {
            if (motions[slot] != Motion.Carried) continue;
            var collider = colliders[slot];
            space.AddCarried(collider.GetWorldShape(), collider.gameObject, collider.PhysicsId, collider.isTrigger);
            placed.Add(collider);
        }
        for (var slot = 0; slot < colliders.Count; slot++)
        {
            if (motions[slot] != Motion.Moving) continue;
            var collider = colliders[slot];
            var isMover = collider is CharacterMover;
            space.AddMoving(collider.GetWorldShape(), collider.gameObject, collider.PhysicsId, collider.isTrigger && !isMover, !isMover);
            placed.Add(collider);
        }
        space.BuildMoving();
    }
}
