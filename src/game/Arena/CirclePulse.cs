using System.Numerics;
using Throng.Platform;

namespace Throng.Game;

/// <summary>Makes the scoring circle breathe while its animator's "Open" flag holds; closed, it rests at its authored scale.</summary>
public sealed class CirclePulse : Behaviour
{
    public Animator? anim;
    public float amplitude = 0.12f;
    public float frequency = 3f;
    private Vector3 restScale = Vector3.One;
    private float phase;

    protected override void Start() => restScale = transform.localScale;

    protected override void LateUpdate()
    {
        if (anim is null || !anim.GetBool(ArenaNames.Open))
        {
            phase = 0f;
            transform.localScale = restScale;
            return;
        }
        phase += Time.deltaTime * frequency * MathF.Tau;
        var grow = 1f + amplitude * MathF.Sin(phase);
        transform.localScale = new Vector3(restScale.X * grow, restScale.Y, restScale.Z * grow);
    }
}
