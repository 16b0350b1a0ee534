using System.Numerics;

namespace Throng.Platform.Physics;

public enum ShapeKind : byte
{
    Sphere,
    Capsule,
    Box,
}

/// <summary>
/// A convex shape placed in the world: a core (a point, a segment or a box) grown by a radius.
/// Spheres and capsules are rounded cores; boxes have no rounding. Every query works on this one form.
/// </summary>
public readonly struct WorldShape
{
    public readonly ShapeKind Kind;
    /// <summary>Sphere centre, first end of a capsule's segment, or box centre.</summary>
    public readonly Vector3 A;
    /// <summary>Second end of a capsule's segment; equals <see cref="A"/> otherwise.</summary>
    public readonly Vector3 B;
    public readonly float Radius;
    public readonly Vector3 HalfExtents;
    public readonly Quaternion Rotation;

    private WorldShape(ShapeKind kind, Vector3 a, Vector3 b, float radius, Vector3 halfExtents, Quaternion rotation)
    {
        Kind = kind;
        A = a;
        B = b;
        Radius = radius;
        HalfExtents = halfExtents;
        Rotation = rotation;
    }

    public static WorldShape Sphere(Vector3 center, float radius) =>
        new(ShapeKind.Sphere, center, center, radius, Vector3.Zero, Quaternion.Identity);

    public static WorldShape Capsule(Vector3 a, Vector3 b, float radius) =>
        new(ShapeKind.Capsule, a, b, radius, Vector3.Zero, Quaternion.Identity);

    /// <summary>An upright capsule (Y axis) of a total height, clamped so it is never shorter than a sphere.</summary>
    public static WorldShape UprightCapsule(Vector3 center, float radius, float height)
    {
        var half = MathF.Max(height * 0.5f - radius, 0f);
        return Capsule(center - new Vector3(0, half, 0), center + new Vector3(0, half, 0), radius);
    }

    public static WorldShape Box(Vector3 center, Vector3 halfExtents, Quaternion rotation) =>
        new(ShapeKind.Box, center, center, 0f, Vector3.Abs(halfExtents), Quaternion.Normalize(rotation));

    public Vector3 Center => (A + B) * 0.5f;

    public WorldShape Translated(Vector3 offset) => new(Kind, A + offset, B + offset, Radius, HalfExtents, Rotation);

    public Aabb Bounds
    {
        get
        {
            if (Kind != ShapeKind.Box)
            {
                var r = new Vector3(Radius);
                return new Aabb(Vector3.Min(A, B) - r, Vector3.Max(A, B) + r);
            }
            var m = Matrix4x4.CreateFromQuaternion(Rotation);
            var extent = new Vector3(
                MathF.Abs(m.M11) * HalfExtents.X + MathF.Abs(m.M21) * HalfExtents.Y + MathF.Abs(m.M31) * HalfExtents.Z,
                MathF.Abs(m.M12) * HalfExtents.X + MathF.Abs(m.M22) * HalfExtents.Y + MathF.Abs(m.M32) * HalfExtents.Z,
                MathF.Abs(m.M13) * HalfExtents.X + MathF.Abs(m.M23) * HalfExtents.Y + MathF.Abs(m.M33) * HalfExtents.Z);
            return new Aabb(A - extent, A + extent);
        }
    }
}
