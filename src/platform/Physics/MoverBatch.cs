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
    /// <summary>Slices at least this deep; deeper when the group spreads far, so there are never many more slices than movers.</summary>
    private const float SliceDepth = 1f;
    /// <summary>A solid over more slices than this (a ground plane) goes on a short list every capsule checks.</summary>
    private const int MostSlicesPerSolid = 64;

    private readonly List<WorldShape> shapes = [];
    private readonly List<object> owners = [];
    private Aabb[] reaches = [];
    private WorldShape[] capsules = [];
    private Aabb[] solidBounds = [];
    private int[] stamps = [];
    private int stamp;
    private int[] sliceStart = [];
    private int[] fill = [];
    private int[] sliceSolids = [];
    private int[] longSolids = [];
    private int longCount;
    private int slices;
    private float firstZ;
    private float inverseDepth;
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
        if (reaches.Length < count)
        {
            reaches = new Aabb[Math.Max(count, reaches.Length * 2)];
            capsules = new WorldShape[reaches.Length];
        }
        var all = new Aabb(new Vector3(float.MaxValue), new Vector3(float.MinValue));
        for (var i = 0; i < count; i++)
        {
            capsules[i] = Capsule(movers[i], positions[i]);
            reaches[i] = MoverSweep.Reach(capsules[i], motions[i], movers[i]);
            all = all.Union(reaches[i]);
        }
        Gather(all, count);
        for (var i = 0; i < count; i++)
        {
            var mover = movers[i];
            if (!mover.IsActive || mover.isDestroyed) continue;
            var result = MoverSweep.Move(capsules[i], motions[i], SolidsNear(reaches[i], mover.gameObject), mover);
            positions[i] += result.Moved;
            mover.Moved(result, deltaTime);
        }
    }

    private static WorldShape Capsule(CharacterMover mover, Vector3 position) =>
        WorldShape.UprightCapsule(position + mover.center, mover.radius, mover.height);

    /// <summary>The solids that meet the group's reach, counted into their slices along Z.</summary>
    private void Gather(in Aabb all, int movers)
    {
        shapes.Clear();
        owners.Clear();
        physics.SolidsNear(all, shapes, owners);
        var solids = shapes.Count;
        if (solidBounds.Length < solids)
        {
            solidBounds = new Aabb[Math.Max(solids, solidBounds.Length * 2)];
            stamps = new int[solidBounds.Length];
            longSolids = new int[solidBounds.Length];
        }
        var depth = MathF.Max(SliceDepth, (all.Max.Z - all.Min.Z) / movers);
        inverseDepth = 1f / depth;
        firstZ = all.Min.Z;
        slices = Math.Max(1, (int)((all.Max.Z - all.Min.Z) * inverseDepth) + 1);
        if (sliceStart.Length < slices + 1) sliceStart = new int[slices + 1];
        Array.Clear(sliceStart, 0, slices + 1);
        longCount = 0;
        var total = 0;
        for (var s = 0; s < solids; s++)
        {
            solidBounds[s] = shapes[s].Bounds;
            var (first, last) = Slices(solidBounds[s]);
            if (last - first >= MostSlicesPerSolid)
            {
                longSolids[longCount++] = s;
                continue;
            }
            for (var slice = first; slice <= last; slice++) sliceStart[slice + 1]++;
            total += last - first + 1;
        }
        for (var slice = 0; slice < slices; slice++) sliceStart[slice + 1] += sliceStart[slice];
        if (sliceSolids.Length < total) sliceSolids = new int[Math.Max(total, sliceSolids.Length * 2)];
        if (fill.Length < slices) fill = new int[sliceStart.Length];
        sliceStart.AsSpan(0, slices).CopyTo(fill);
        for (var s = 0; s < solids; s++)
        {
            var (first, last) = Slices(solidBounds[s]);
            if (last - first >= MostSlicesPerSolid) continue;
            for (var slice = first; slice <= last; slice++) sliceSolids[fill[slice]++] = s;
        }
    }

    private (int First, int Last) Slices(in Aabb box) => (Slice(box.Min.Z), Slice(box.Max.Z));

    private int Slice(float z) => Math.Clamp((int)MathF.Floor((z - firstZ) * inverseDepth), 0, slices - 1);

    /// <summary>The gathered solids whose bounds meet <paramref name="reach"/>, leaving out the mover's own object's.</summary>
    private ReadOnlySpan<WorldShape> SolidsNear(in Aabb reach, GameObject own)
    {
        if (++stamp == int.MaxValue)
        {
            Array.Clear(stamps);
            stamp = 1;
        }
        var n = 0;
        for (var l = 0; l < longCount; l++) Take(longSolids[l], reach, own, ref n);
        var (first, last) = Slices(reach);
        for (var e = sliceStart[first]; e < sliceStart[last + 1]; e++) Take(sliceSolids[e], reach, own, ref n);
        return near.AsSpan(0, n);
    }

    private void Take(int solid, in Aabb reach, GameObject own, ref int n)
    {
        if (stamps[solid] == stamp) return;
        stamps[solid] = stamp;
        if (!solidBounds[solid].Overlaps(reach) || ReferenceEquals(owners[solid], own)) return;
        if (n == near.Length) Array.Resize(ref near, n * 2);
        near[n++] = shapes[solid];
    }
}
