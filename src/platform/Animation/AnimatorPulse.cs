namespace Throng.Platform;

/// <summary>
/// Pulses its object's scale while an animator bool holds: the scale it rests at, grown by up to
/// <see cref="amplitude"/> (a fraction) and back, <see cref="frequency"/> times a second. When the bool drops
/// the object returns to its rest scale.
/// </summary>
public sealed class AnimatorPulse : Behaviour
{
    private System.Numerics.Vector3 restScale;
    private float phase;

    public Animator? animator { get; set; }
    public string parameter { get; set; } = "Open";
    public float amplitude { get; set; } = 0.15f;
    public float frequency { get; set; } = 1.5f;

    protected override void Start() => restScale = transform.localScale;

    protected override void LateUpdate()
    {
        if (animator is null) return;
        if (!animator.GetBool(parameter))
        {
            phase = 0f;
            transform.localScale = restScale;
            return;
        }
        phase = (phase + frequency * Time.deltaTime) % 1f;
        var grow = 0.5f - 0.5f * MathF.Cos(2f * MathF.PI * phase);
        transform.localScale = restScale * (1f + amplitude * grow);
    }
}
