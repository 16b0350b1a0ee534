namespace Throng.Platform;

/// <summary>
/// Marks an object that game code moves by its transform (a swinging hammer, a flying bullet): its
/// colliders and its children's are followed every step and take part in trigger contacts as movers do.
/// </summary>
public sealed class KinematicBody : Behaviour
{
    protected override void OnEnable() => World.Physics.MarkMoving(this);

    protected override void OnDisable() => World.Physics.MarkMoving(this);
}
