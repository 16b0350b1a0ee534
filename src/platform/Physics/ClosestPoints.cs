using System.Numerics;

namespace Throng.Platform.Physics;

/// <summary>Closest points between the cores of shapes: points, segments and rotated boxes.</summary>
public static class ClosestPoints
{
    /// <summary>The parameter in [0, 1] of the point of segment a–b closest to p.</summary>
    public static float OnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        return lengthSquared < 1e-12f ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / lengthSquared, 0f, 1f);
    }

    /// <summary>The closest pair of points between segments p1–q1 and p2–q2 (either may be a point).</summary>
    public static void SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = d1.LengthSquared();
        var e = d2.LengthSquared();
        var f = Vector3.Dot(d2, r);
        float s, t;
        if (a < 1e-12f && e < 1e-12f)
        {
            s = t = 0f;
        }
        else if (a < 1e-12f)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e < 1e-12f)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denominator = a * e - b * b;
                s = denominator > 1e-12f ? Math.Clamp((b * f - c * e) / denominator, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>
    /// The closest pair of points between segment a–b and a rotated box. The squared distance is a
    /// convex piecewise quadratic in the segment parameter, with pieces split where the segment crosses
    /// a face plane, so the minimum of each piece is found exactly.
    /// </summary>
    public static void SegmentBox(Vector3 a, Vector3 b, Vector3 center, Vector3 halfExtents, Quaternion rotation,
        out Vector3 onSegment, out Vector3 onBox)
    {
        // Level boxes are the common case; turning by the identity would only cost time.
        var turned = !rotation.IsIdentity;
        var p = a - center;
        var d = b - a;
        if (turned)
        {
            var inverse = Quaternion.Conjugate(rotation);
            p = Vector3.Transform(p, inverse);
            d = Vector3.Transform(d, inverse);
        }

        Span<float> sorted = stackalloc float[8];
        var count = 0;
        sorted[count++] = 0f;
        for (var axis = 0; axis < 3; axis++)
        {
            var pa = p[axis];
            var da = d[axis];
            if (MathF.Abs(da) < 1e-12f) continue;
            var h = halfExtents[axis];
            InsertBreak(sorted, ref count, (-h - pa) / da);
            InsertBreak(sorted, ref count, (h - pa) / da);
        }
        sorted[count++] = 1f;

        var bestT = 0f;
        var bestDistance = float.MaxValue;
        for (var i = 0; i + 1 < count; i++)
        {
            var t = MinimumOnPiece(p, d, halfExtents, sorted[i], sorted[i + 1]);
            var distance = SquaredDistanceToBox(p + d * t, halfExtents);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                bestT = t;
            }
        }

        var local = p + d * bestT;
        onSegment = a + (b - a) * bestT;
        var clamped = Vector3.Clamp(local, -halfExtents, halfExtents);
        onBox = center + (turned ? Vector3.Transform(clamped, rotation) : clamped);
    }

    /// <summary>Keeps the breaks inside (0, 1) in ascending order after the leading 0.</summary>
    private static void InsertBreak(Span<float> sorted, ref int count, float t)
    {
        if (!(t > 0f && t < 1f)) return;
        var at = count++;
        while (sorted[at - 1] > t)
        {
            sorted[at] = sorted[at - 1];
            at--;
        }
        sorted[at] = t;
    }

    private static float MinimumOnPiece(Vector3 p, Vector3 d, Vector3 h, float t0, float t1)
    {
        var mid = p + d * ((t0 + t1) * 0.5f);
        float quadratic = 0f, linear = 0f;
        for (var axis = 0; axis < 3; axis++)
        {
            var m = mid[axis];
            var bound = m > h[axis] ? h[axis] : m < -h[axis] ? -h[axis] : float.NaN;
            if (float.IsNaN(bound)) continue;
            quadratic += d[axis] * d[axis];
            linear += d[axis] * (p[axis] - bound);
        }
        if (quadratic < 1e-12f) return t0;
        return Math.Clamp(-linear / quadratic, t0, t1);
    }

    private static float SquaredDistanceToBox(Vector3 local, Vector3 h) =>
        Vector3.DistanceSquared(local, Vector3.Clamp(local, -h, h));
}
