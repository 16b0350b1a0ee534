using System.Numerics;
using Throng.Platform.Physics;

namespace Throng.Platform;

/// <summary>
/// An upright capsule moved by game code. <see cref="Move"/> sweeps it against solid colliders and slides
/// it along them; movers pass through each other and through triggers. It touches triggers as a collider.
/// </summary>
public sealed class CharacterMover : Collider
{
    public float radius { get; set; } = 0.5f;
    public float height { get; set; } = 2f;

    /// <summary>The gap kept between the capsule and solids.</summary>
    public float skinWidth { get; set; } = 0.01f;

    /// <summary>The highest ledge it climbs when a move runs into one; 0 climbs nothing.</summary>
    public float stepOffset { get; set; } = 0.3f;

    /// <summary>The steepest surface, in degrees, that counts as ground.</summary>
    public float slopeLimit
    {
        get => _slopeLimit;
        set
        {
            _slopeLimit = value;
            GroundCosine = Cosine(value);
        }
    }

    private float _slopeLimit = 45f;

    /// <summary>The cosine of <see cref="slopeLimit"/>, worked out when the limit changes rather than on every move.</summary>
    internal float GroundCosine { get; private set; } = Cosine(45f);

    /// <summary>The last <see cref="Move"/> ended standing on ground.</summary>
    public bool isGrounded { get; private set; }

    /// <summary>What the last <see cref="Move"/> achieved, per second of the time it covered.</summary>
    public Vector3 velocity { get; private set; }

    /// <summary>Moves by <paramref name="motion"/> as far as solids allow, sliding along them; does nothing while disabled.</summary>
    public void Move(Vector3 motion)
    {
        if (!IsActive || isDestroyed) return;
        var result = World.Physics.Sweep(this, motion);
        transform.position += result.Moved;
        Moved(result, Time.deltaTime);
    }

    /// <summary>Takes in what a move found, over a time step of <paramref name="dt"/>.</summary>
    internal void Moved(in SweepResult result, float dt)
    {
        isGrounded = result.Grounded;
        velocity = dt > 0f ? result.Moved / dt : Vector3.Zero;
    }

    private static float Cosine(float degrees) => MathF.Cos(degrees * MathF.PI / 180f);

    internal override WorldShape GetWorldShape() =>
        WorldShape.UprightCapsule(transform.TransformPoint(center), radius, height);
}
