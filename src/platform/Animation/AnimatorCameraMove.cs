using System.Numerics;

namespace Throng.Platform;

/// <summary>
/// Eases its object (usually the camera) from where it rests to <see cref="offset"/> from there over
/// <see cref="duration"/> seconds on the animator's trigger; the next trigger eases it back, and so on.
/// A trigger during a move turns it round from where it stands.
/// </summary>
public sealed class AnimatorCameraMove : Behaviour
{
    private Vector3 restPosition;
    private Vector3 from;
    private Vector3 to;
    private bool atOffset;
    private float elapsed = -1f;

    public Animator? animator { get; set; }
    public string trigger { get; set; } = "MoveCamera";
    public Vector3 offset { get; set; }
    public float duration { get; set; } = 1f;

    protected override void Start() => restPosition = transform.localPosition;

    protected override void LateUpdate()
    {
        if (animator is not null && animator.ConsumeTrigger(trigger))
        {
            atOffset = !atOffset;
            from = transform.localPosition;
            to = atOffset ? restPosition + offset : restPosition;
            elapsed = 0f;
        }
        if (elapsed < 0f) return;
        elapsed += Time.deltaTime;
        var t = duration > 0f ? Math.Clamp(elapsed / duration, 0f, 1f) : 1f;
        var eased = t * t * (3f - 2f * t);
        transform.localPosition = Vector3.Lerp(from, to, eased);
        if (t >= 1f) elapsed = -1f;
    }
}
