namespace Throng.Desktop.Rendering;

/// <summary>
/// The shapes the renderer keeps a GPU mesh for, at unit size: cube 1 × 1 × 1, sphere of diameter 1,
/// cylinder and capsule of diameter 1 and height 2, plane 10 × 10 facing up, all centred on the origin;
/// the shadow disc has radius 1 and lies flat. The far sphere, capsule and cylinder are the same shapes with
/// fewer sides, for meshes small enough on the screen that the sides cannot be told apart.
/// </summary>
public enum GpuShape
{
    Cube,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    ShadowDisc,
    SphereFar,
    CapsuleFar,
    CylinderFar,
}

public static class GpuShapes
{
    /// <summary>The sphere and the capsule, near and far: divided finely enough for their triangles to be small.</summary>
    public static bool IsRound(GpuShape shape) =>
        shape is GpuShape.Sphere or GpuShape.SphereFar or GpuShape.Capsule or GpuShape.CapsuleFar;
}
