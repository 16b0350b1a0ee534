using System.Numerics;

namespace Throng.Platform.Physics;

/// <summary>What a swept move did: how far the capsule went, and whether it touched anything or stood on ground.</summary>
public readonly record struct SweepResult(Vector3 Moved, bool Hit, bool Grounded);

/// <summary>
/// Moves a capsule through solid shapes and slides it along what it meets. Each leg advances
/// conservatively: the gap to a convex shape shrinks no faster than its tangent along the motion
/// predicts, so a step of gap / closing speed never passes into a shape.
/// </summary>
public static class CapsuleSweep
{
    private const int MaxSlides = 4;
    private const int MaxAdvances = 16;
    private const int MaxDepenetrations = 3;
    private const float MinStep = 1e-4f;

    /// <param name="skin">The gap the capsule keeps from solids.</param>
    /// <param name="groundCosine">A hit whose normal rises at least this much (cosine of the slope limit) counts as ground.</param>
    public static SweepResult MoveAndSlide(in WorldShape capsule, Vector3 motion, ReadOnlySpan<WorldShape> solids,
        float skin, float groundCosine)
    {
        var offset = Depenetrate(capsule, solids, skin, groundCosine, out var grounded);
        var hit = grounded;
        var remaining = motion;
        var previousNormal = Vector3.Zero;
        for (var slide = 0; slide < MaxSlides; slide++)
        {
            var length = remaining.Length();
            if (length < 1e-6f) break;
            var direction = remaining / length;
            var travelled = Advance(capsule.Translated(offset), direction, length, solids, skin, out var normal);
            offset += direction * travelled;
            if (normal == Vector3.Zero) break;

            hit = true;
            if (normal.Y >= groundCosine) grounded = true;
            var rest = direction * (length - travelled);
            rest -= Vector3.Dot(rest, normal) * normal;
            if (previousNormal != Vector3.Zero && Vector3.Dot(rest, previousNormal) < 0f)
                rest = AlongCrease(rest, previousNormal, normal);
            previousNormal = normal;
            remaining = rest;
        }
        return new SweepResult(offset, hit, grounded);
    }

    /// <summary>The distance the capsule can travel along the direction, and the normal of what stops it (zero when nothing does).</summary>
    private static float Advance(in WorldShape capsule, Vector3 direction, float length, ReadOnlySpan<WorldShape> solids,
        float skin, out Vector3 normal)
    {
        normal = Vector3.Zero;
        var travelled = 0f;
        for (var iteration = 0; iteration < MaxAdvances; iteration++)
        {
            var moved = capsule.Translated(direction * travelled);
            var step = length - travelled;
            var blocking = Vector3.Zero;
            foreach (ref readonly var solid in solids)
            {
                var contact = ShapeQueries.Contact(moved, solid);
                var closing = -Vector3.Dot(direction, contact.Normal);
                if (closing <= 1e-4f) continue;
                var safe = MathF.Max((contact.Distance - skin) / closing, 0f);
                if (safe >= step) continue;
                step = safe;
                blocking = contact.Normal;
            }
            travelled += step;
            if (blocking == Vector3.Zero) return travelled;
            normal = blocking;
            if (step < MinStep) return travelled;
        }
        return travelled;
    }

    /// <summary>Pushes a capsule that starts inside solids back out to the skin gap; reports whether a push lifted it.</summary>
    private static Vector3 Depenetrate(in WorldShape capsule, ReadOnlySpan<WorldShape> solids, float skin,
        float groundCosine, out bool lifted)
    {
        lifted = false;
        var offset = Vector3.Zero;
        for (var pass = 0; pass < MaxDepenetrations; pass++)
        {
            var pushed = false;
            foreach (ref readonly var solid in solids)
            {
                var contact = ShapeQueries.Contact(capsule.Translated(offset), solid);
                if (contact.Distance >= 0f) continue;
                offset += contact.Normal * (skin - contact.Distance);
                pushed = true;
                if (contact.Normal.Y >= groundCosine) lifted = true;
            }
            if (!pushed) break;
        }
        return offset;
    }

    private static Vector3 AlongCrease(Vector3 motion, Vector3 first, Vector3 second)
    {
        var crease = Vector3.Cross(first, second);
        var length = crease.Length();
        if (length < 1e-5f) return Vector3.Zero;
        crease /= length;
        return crease * Vector3.Dot(motion, crease);
    }
}
