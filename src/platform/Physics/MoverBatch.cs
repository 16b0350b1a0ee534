using System.Numerics;
using Throng.Platform.Physics;

namespace Throng.Platform;

/// <summary>
/// Moves many character movers in one pass, each as <see cref="CharacterMover.Move"/> would: the solids
/// near the whole group are gathered once and sorted into slices along Z, so each capsule looks only at
/// the few in its own slices. The caller keeps the movers' positions and writes them back to the
/// transforms itself, once. A capsule stands at its position plus the mover's <c>center</c>, as on an
/// unscaled object turned only about the vertical. The arrays grow to the largest group seen and are
/// reused, so a steady frame allocates nothing.
/// </summary>
public sealed class MoverBatch(PhysicsWorld physics)
{
    private readonly List<WorldShape> shapes = [];
    private readonly List<object> owners = [];
    private readonly List<int> found = [];
    private readonly ZSlices slices = new();
    private Aabb[] reaches = [];
    private Aabb[] solidBounds = [];
    private WorldShape[] near = new WorldShape[16];

    /// <summary>
    /// Moves every mover i from <paramref name="positions"/>[i] by <paramref name="motions"/>[i] as far as solids
    /// allow, leaving where it got to in <paramref name="positions"/>; each mover's <c>velocity</c> and
    /// <c>isGrounded</c> then tell what its move found over <paramref name="deltaTime"/>. A disabled mover stays put.
    /// </summary>
    public void Move(ReadOnlySpan<CharacterMover> movers, Span<Vector3> positions, ReadOnlySpan<Vector3> motions, float deltaTime)
    {
        var count = movers.Length;
        if (count == 0) return;
        if (reaches.Length < count) reaches = new Aabb[Math.Max(count, reaches.Length * 2)];
        var all = new Aabb(new Vector3(float.MaxValue), new Vector3(float.MinValue));
        for (var i = 0; i < count; i++)
        {
            reaches[i] = MoverSweep.Reach(Capsule(movers[i], positions[i]), motions[i], movers[i]);
            all = all.Union(reaches[i]);
        }
        Gather(all, count);
        for (var i = 0; i < count; i++)
        {
            var mover = movers[i];
            if (!mover.IsActive || mover.isDestroyed) continue;
            // The capsule is worked out again rather than kept: a few additions against 60 bytes a runner.
            var result = MoverSweep.Move(Capsule(mover, positions[i]), motions[i], SolidsNear(reaches[i], mover.gameObject), mover);
            positions[i] += result.Moved;
            mover.Moved(result, deltaTime);
        }
    }

    private static WorldShape Capsule(CharacterMover mover, Vector3 position) =>
        WorldShape.UprightCapsule(position + mover.center, mover.radius, mover.height);

    /// <summary>The solids that meet the group's reach, sorted into slices along Z.</summary>
    private void Gather(in Aabb all, int movers)
    {
        shapes.Clear();
        owners.Clear();
        physics.SolidsNear(all, shapes, owners);
        if (solidBounds.Length < shapes.Count) solidBounds = new Aabb[Math.Max(shapes.Count, solidBounds.Length * 2)];
        for (var s = 0; s < shapes.Count; s++) solidBounds[s] = shapes[s].Bounds;
        slices.Build(solidBounds.AsSpan(0, shapes.Count), all.Min.Z, all.Max.Z, movers);
    }

    /// <summary>The gathered solids whose bounds meet <paramref name="reach"/>, leaving out the mover's own object's.</summary>
    private ReadOnlySpan<WorldShape> SolidsNear(in Aabb reach, GameObject own)
    {
        found.Clear();
        slices.Near(reach, found);
        if (near.Length < found.Count) near = new WorldShape[Math.Max(found.Count, near.Length * 2)];
        var n = 0;
        foreach (var solid in found)
            if (!ReferenceEquals(owners[solid], own)) near[n++] = shapes[solid];
        return near.AsSpan(0, n);
    }
}
