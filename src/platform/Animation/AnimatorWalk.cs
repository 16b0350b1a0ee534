using System.Numerics;

namespace Throng.Platform;

/// <summary>
/// A runner's walk while an animator bool holds: <see cref="legs"/> swing about their local X axis, each
/// in turn (opposite phase to the one before), and <see cref="body"/> bobs up twice per stride. When the
/// bool drops every part goes back to the pose it had when the walk started.
/// </summary>
public sealed class AnimatorWalk : Behaviour
{
    private Quaternion[] legRest = [];
    private Vector3 bodyRest;
    private float phase;

    public Animator? animator { get; set; }
    public string parameter { get; set; } = "Moving";
    public Transform[] legs { get; set; } = [];
    public Transform? body { get; set; }

    /// <summary>Strides per second.</summary>
    public float frequency { get; set; } = 2f;

    /// <summary>Largest swing of a leg either way, in degrees.</summary>
    public float swingAngle { get; set; } = 30f;

    public float bobHeight { get; set; } = 0.05f;

    protected override void Start()
    {
        legRest = new Quaternion[legs.Length];
        for (var i = 0; i < legs.Length; i++) legRest[i] = legs[i].localRotation;
        if (body is not null) bodyRest = body.localPosition;
    }

    protected override void LateUpdate()
    {
        if (animator is null) return;
        var moving = animator.GetBool(parameter);
        phase = moving ? (phase + frequency * Time.deltaTime) % 1f : 0f;
        var swing = MathF.Sin(2f * MathF.PI * phase);
        for (var i = 0; i < legRest.Length; i++)
        {
            var angle = (i % 2 == 0 ? swing : -swing) * swingAngle * MathF.PI / 180f;
            legs[i].localRotation = legRest[i] * Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle);
        }
        if (body is not null) body.localPosition = bodyRest + new Vector3(0f, bobHeight * MathF.Abs(swing), 0f);
    }
}
