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
