using System.Numerics;

namespace Throng.Platform.Physics;

/// <summary>How two shapes stand to each other: the gap between them (negative when they overlap) and
/// the unit direction that moves the first shape away from the second.</summary>
public readonly record struct ShapeContact(float Distance, Vector3 Normal);

/// <summary>Distance, contact and overlap tests between world shapes.</summary>
public static class ShapeQueries
{
    public static bool Overlaps(in WorldShape a, in WorldShape b)
    {
        if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Box) return BoxesOverlap(a, b);
        return Contact(a, b).Distance <= 0f;
    }

    /// <summary>The gap and separating direction of two shapes, at least one of them rounded.</summary>
    public static ShapeContact Contact(in WorldShape a, in WorldShape b)
    {
        if (a.Kind == ShapeKind.Box)
        {
            if (b.Kind == ShapeKind.Box) throw new ArgumentException("Box against box has no contact query; use Overlaps.");
            var flipped = Contact(b, a);
            return flipped with { Normal = -flipped.Normal };
        }
        if (b.Kind == ShapeKind.Box) return RoundedAgainstBox(a, b);

        ClosestPoints.SegmentSegment(a.A, a.B, b.A, b.B, out var onA, out var onB);
        var between = onA - onB;
        var length = between.Length();
        var normal = length > 1e-6f ? between / length : FallbackNormal(a.Center - b.Center);
        return new ShapeContact(length - a.Radius - b.Radius, normal);
    }

    private static ShapeContact RoundedAgainstBox(in WorldShape rounded, in WorldShape box)
    {
        if (box.Rotation.IsIdentity && rounded.A.X == rounded.B.X && rounded.A.Z == rounded.B.Z &&
            UprightAgainstLevelBox(rounded, box) is { } contact) return contact;
        ClosestPoints.SegmentBox(rounded.A, rounded.B, box.A, box.HalfExtents, box.Rotation, out var onSegment, out var onBox);
        var between = onSegment - onBox;
        var length = between.Length();
        if (length > 1e-6f) return new ShapeContact(length - rounded.Radius, between / length);
        return CoreInsideBox(onSegment, rounded.Radius, box);
    }

    /// <summary>
    /// The common case of a runner on a level road, axis by axis: an upright core's gap to a level box is its
    /// horizontal gap and, where their heights do not overlap, the gap between its nearer end and the box.
    /// Null when the core reaches into the box, which the general query settles.
    /// </summary>
    private static ShapeContact? UprightAgainstLevelBox(in WorldShape rounded, in WorldShape box)
    {
        var min = box.A - box.HalfExtents;
        var max = box.A + box.HalfExtents;
        var low = MathF.Min(rounded.A.Y, rounded.B.Y);
        var high = MathF.Max(rounded.A.Y, rounded.B.Y);
        var across = new Vector2(rounded.A.X - Math.Clamp(rounded.A.X, min.X, max.X), rounded.A.Z - Math.Clamp(rounded.A.Z, min.Z, max.Z));
        var up = high < min.Y ? high - min.Y : low > max.Y ? low - max.Y : 0f;
        var between = new Vector3(across.X, up, across.Y);
        var length = between.Length();
        return length > 1e-6f ? new ShapeContact(length - rounded.Radius, between / length) : null;
    }

    /// <summary>The core reaches into the box: push out through the nearest face.</summary>
    private static ShapeContact CoreInsideBox(Vector3 point, float radius, in WorldShape box)
    {
        var local = Vector3.Transform(point - box.A, Quaternion.Conjugate(box.Rotation));
        var bestDepth = float.MaxValue;
        var bestAxis = Vector3.UnitY;
        for (var axis = 0; axis < 3; axis++)
        {
            var depth = box.HalfExtents[axis] - MathF.Abs(local[axis]);
            if (depth >= bestDepth) continue;
            bestDepth = depth;
            var direction = Vector3.Zero;
            direction[axis] = local[axis] < 0f ? -1f : 1f;
            bestAxis = direction;
        }
        return new ShapeContact(-bestDepth - radius, Vector3.Transform(bestAxis, box.Rotation));
    }

    private static Vector3 FallbackNormal(Vector3 centers)
    {
        var normal = VectorMath.Normalized(centers);
        return normal == Vector3.Zero ? Vector3.UnitY : normal;
    }

    /// <summary>Separating-axis test of two rotated boxes over the 15 candidate axes.</summary>
    private static bool BoxesOverlap(in WorldShape a, in WorldShape b)
    {
        Span<Vector3> axesA = stackalloc Vector3[3];
        Span<Vector3> axesB = stackalloc Vector3[3];
        Axes(a.Rotation, axesA);
        Axes(b.Rotation, axesB);
        var offset = b.A - a.A;
        for (var i = 0; i < 3; i++)
        {
            if (Separated(axesA[i], offset, a, axesA, b, axesB)) return false;
            if (Separated(axesB[i], offset, a, axesA, b, axesB)) return false;
        }
        for (var i = 0; i < 3; i++)
        for (var j = 0; j < 3; j++)
        {
            var axis = Vector3.Cross(axesA[i], axesB[j]);
            if (axis.LengthSquared() < 1e-8f) continue;
            if (Separated(Vector3.Normalize(axis), offset, a, axesA, b, axesB)) return false;
        }
        return true;
    }

    private static void Axes(Quaternion rotation, Span<Vector3> axes)
    {
        axes[0] = Vector3.Transform(Vector3.UnitX, rotation);
        axes[1] = Vector3.Transform(Vector3.UnitY, rotation);
        axes[2] = Vector3.Transform(Vector3.UnitZ, rotation);
    }

    private static bool Separated(Vector3 axis, Vector3 offset, in WorldShape a, ReadOnlySpan<Vector3> axesA,
        in WorldShape b, ReadOnlySpan<Vector3> axesB) =>
        MathF.Abs(Vector3.Dot(offset, axis)) > Projection(axis, a.HalfExtents, axesA) + Projection(axis, b.HalfExtents, axesB);

    private static float Projection(Vector3 axis, Vector3 half, ReadOnlySpan<Vector3> axes) =>
        half.X * MathF.Abs(Vector3.Dot(axis, axes[0])) +
        half.Y * MathF.Abs(Vector3.Dot(axis, axes[1])) +
        half.Z * MathF.Abs(Vector3.Dot(axis, axes[2]));
}
