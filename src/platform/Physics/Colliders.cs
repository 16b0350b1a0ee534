/*
 * Turns box, sphere and capsule settings, given in an object's own space, into the world shapes
 * the physics space indexes and tests. PhysicsWorld asks for the shape whenever it places a
 * collider, and each override works it out afresh from the transform, with the scale from
 * ColliderScale. The size setters call ShapeChanged because a new size leaves the transform's
 * matrix as it was, so comparing matrices alone would miss it.
 */
using System.Numerics;
using Throng.Platform.Physics;

namespace Throng.Platform;

/// <summary>A box of <see cref="size"/> around <see cref="center"/> in the object's space, turned and scaled with its transform.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 size
    {
        get => _size;
        set
        {
            _size = value;
            ShapeChanged();
        }
    }

    private Vector3 _size = Vector3.One;

    internal override WorldShape GetWorldShape()
    {
        var t = transform;
        // Halved because the shape takes half extents, and scaled per axis before the rotation is
        // applied.
        return WorldShape.Box(t.TransformPoint(center), size * 0.5f * ColliderScale.Of(t), t.rotation);
    }
}

public sealed class SphereCollider : Collider
{
    public float radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    private float _radius = 0.5f;

    internal override WorldShape GetWorldShape()
    {
        var t = transform;
        var scale = ColliderScale.Of(t);
        // The largest axis scale wins, so the shape stays a sphere under uneven scale: radius 0.5
        // at scale (1, 3, 1) gives 1.5.
        return WorldShape.Sphere(t.TransformPoint(center), radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
    }
}

/// <summary>A capsule along the object's Y axis: <see cref="height"/> from end to end, caps included.</summary>
public sealed class CapsuleCollider : Collider
{
    public float radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    public float height
    {
        get => _height;
        set
        {
            _height = value;
            ShapeChanged();
        }
    }

    private float _radius = 0.5f;
    private float _height = 2f;

    internal override WorldShape GetWorldShape()
    {
        var t = transform;
        var scale = ColliderScale.Of(t);
        var r = radius * MathF.Max(scale.X, scale.Z);
        // Distance from the centre to each cap's centre: height 2 and radius 0.5 unscaled give
        // 0.5. A height under twice the radius gives 0, leaving a sphere.
        var half = MathF.Max(height * scale.Y * 0.5f - r, 0f);
        var axis = t.up * half;
        var c = t.TransformPoint(center);
        return WorldShape.Capsule(c - axis, c + axis, r);
    }
}

internal static class ColliderScale
{
    /// <summary>The world scale along each of the object's own axes.</summary>
    public static Vector3 Of(Transform t)
    {
        // Each of the first three rows is where one local axis lands in the world, so its length
        // is that axis's scale, parents included and never negative.
        var m = t.localToWorldMatrix;
        return new Vector3(
            new Vector3(m.M11, m.M12, m.M13).Length(),
            new Vector3(m.M21, m.M22, m.M23).Length(),
            new Vector3(m.M31, m.M32, m.M33).Length());
    }
}
