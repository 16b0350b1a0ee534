namespace Throng.Platform;

/// <summary>A viewpoint at its object's transform, looking along its forward axis. The window draws from the first enabled one.</summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView { get; set; } = 60f;

    public float nearClipPlane { get; set; } = 0.3f;

    public float farClipPlane { get; set; } = 1000f;

    public Color backgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Perspective projection; false draws orthographically with <see cref="orthographicSize"/>.</summary>
    public bool perspective { get; set; } = true;

    /// <summary>Half the view's height in world units when not in perspective.</summary>
    public float orthographicSize { get; set; } = 5f;
}
