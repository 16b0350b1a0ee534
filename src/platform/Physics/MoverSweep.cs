using System.Numerics;

namespace Throng.Platform.Physics;

/// <summary>
/// One character move against a set of solids: slide along what it meets, and climb a ledge no higher
/// than the step offset when sliding alone gets less far. Shared by the single move and the batch.
/// </summary>
internal static class MoverSweep
{
    /// <summary>The box a move of <paramref name="capsule"/> can reach, the climb included, that its solids must meet.</summary>
    public static Aabb Reach(in WorldShape capsule, Vector3 motion, CharacterMover mover)
    {
        // The capsule's bounds swept to the end of the move and to the top of a climb across.
        var climb = new Vector3(motion.X, MathF.Max(mover.stepOffset, 0f), motion.Z);
        var bounds = capsule.Bounds;
        var margin = new Vector3(mover.skinWidth * 2f);
        return new Aabb(bounds.Min + Vector3.Min(Vector3.Min(motion, climb), Vector3.Zero) - margin,
            bounds.Max + Vector3.Max(Vector3.Max(motion, climb), Vector3.Zero) + margin);
    }

    public static SweepResult Move(in WorldShape capsule, Vector3 motion, ReadOnlySpan<WorldShape> solids, CharacterMover mover)
    {
        var across = new Vector3(motion.X, 0f, motion.Z);
        var lift = new Vector3(0f, MathF.Max(mover.stepOffset, 0f), 0f);
        var groundCosine = mover.GroundCosine;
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
}
