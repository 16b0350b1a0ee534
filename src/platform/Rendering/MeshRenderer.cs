namespace Throng.Platform;

public enum MeshShape
{
    Cube,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
}

/// <summary>
/// A primitive mesh drawn at its object's transform: a unit shape (1 m cube, 1 m wide sphere, cylinder and
/// capsule 2 m tall and 1 m wide, a 10 m plane) scaled by the transform, in one material colour.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    public MeshShape shape { get; set; } = MeshShape.Cube;

    public Color color { get; set; } = Color.White;

    /// <summary>Draws a soft blob shadow on the ground under it.</summary>
    public bool castShadow { get; set; } = true;
}
