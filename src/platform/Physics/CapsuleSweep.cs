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
        var length = motion.Length();
        var direction = length < 1e-6f ? Vector3.Zero : motion / length;
        var offset = Depenetrate(capsule, direction, length, solids, skin, groundCosine, out var grounded, out var firstLeg);
        var hit = grounded;
        var previousNormal = Vector3.Zero;
        for (var slide = 0; slide < MaxSlides; slide++)
        {
            if (length < 1e-6f) break;
            var travelled = Advance(capsule.Translated(offset), direction, length, solids, skin, slide == 0 ? firstLeg : null, out var normal);
            offset += direction * travelled;
            if (normal == Vector3.Zero) break;

            hit = true;
            if (normal.Y >= groundCosine) grounded = true;
            var rest = direction * (length - travelled);
            rest -= Vector3.Dot(rest, normal) * normal;
            if (previousNormal != Vector3.Zero && Vector3.Dot(rest, previousNormal) < 0f)
                rest = AlongCrease(rest, previousNormal, normal);
            previousNormal = normal;
            length = rest.Length();
            if (length >= 1e-6f) direction = rest / length;
        }
        return new SweepResult(offset, hit, grounded);
    }

    /// <summary>How far one advance may go before a solid stops it, and that solid's normal (zero when none does).</summary>
    private readonly record struct Leg(float Step, Vector3 Blocking);

    /// <summary>
    /// The distance the capsule can travel along the direction, and the normal of what stops it (zero when
    /// nothing does). A known first leg from where the capsule stands saves measuring the same contacts again.
    /// </summary>
    private static float Advance(in WorldShape capsule, Vector3 direction, float length, ReadOnlySpan<WorldShape> solids,
        float skin, Leg? firstLeg, out Vector3 normal)
    {
        normal = Vector3.Zero;
        var travelled = 0f;
        for (var iteration = 0; iteration < MaxAdvances; iteration++)
        {
            var leg = iteration == 0 && firstLeg is { } known
                ? known
                : NextLeg(capsule.Translated(direction * travelled), direction, length - travelled, solids, skin);
            travelled += leg.Step;
            if (leg.Blocking == Vector3.Zero) return travelled;
            normal = leg.Blocking;
            if (leg.Step < MinStep) return travelled;
        }
        return travelled;
    }

    private static Leg NextLeg(in WorldShape moved, Vector3 direction, float step, ReadOnlySpan<WorldShape> solids, float skin)
    {
        var blocking = Vector3.Zero;
        foreach (ref readonly var solid in solids) Shorten(ShapeQueries.Contact(moved, solid), direction, skin, ref step, ref blocking);
        return new Leg(step, blocking);
    }

    /// <summary>Cuts the step to where the gap to a solid the direction closes on would fall to the skin.</summary>
    private static void Shorten(in ShapeContact contact, Vector3 direction, float skin, ref float step, ref Vector3 blocking)
    {
        var closing = -Vector3.Dot(direction, contact.Normal);
        if (closing <= 1e-4f) return;
        var safe = MathF.Max((contact.Distance - skin) / closing, 0f);
        if (safe >= step) return;
        step = safe;
        blocking = contact.Normal;
    }

    /// <summary>
    /// Pushes a capsule that starts inside solids back out to the skin gap; reports whether a push lifted it.
    /// A pass that pushes nothing has measured every contact where the capsule ends up, so it also yields the
    /// first leg of the move.
    /// </summary>
    private static Vector3 Depenetrate(in WorldShape capsule, Vector3 direction, float length, ReadOnlySpan<WorldShape> solids,
        float skin, float groundCosine, out bool lifted, out Leg? firstLeg)
    {
        lifted = false;
        firstLeg = null;
        var offset = Vector3.Zero;
        for (var pass = 0; pass < MaxDepenetrations; pass++)
        {
            var pushed = false;
            var step = length;
            var blocking = Vector3.Zero;
            foreach (ref readonly var solid in solids)
            {
                var contact = ShapeQueries.Contact(capsule.Translated(offset), solid);
                if (contact.Distance >= 0f)
                {
                    Shorten(contact, direction, skin, ref step, ref blocking);
                    continue;
                }
                offset += contact.Normal * (skin - contact.Distance);
                pushed = true;
                if (contact.Normal.Y >= groundCosine) lifted = true;
            }
            if (pushed) continue;
            firstLeg = new Leg(step, blocking);
            break;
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
