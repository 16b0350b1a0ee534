using System.Numerics;
using Throng.Platform;

namespace Throng.Game;

/// <summary>Swings its object like a pendulum about its own forward axis, across the track.</summary>
public sealed class HammerSwing : Behaviour, IHazardMotion
{
    /// <summary>Largest angle from hanging straight down, in degrees.</summary>
    public float amplitude = 60f;

    /// <summary>Seconds for one swing there and back.</summary>
    public float period = 2.5f;

    /// <summary>Where in its swing the hammer starts, as a fraction of the period.</summary>
    public float phase;

    private float elapsed;

    protected override void Start() => Pose();

    protected override void Update()
    {
        elapsed += Time.deltaTime;
        Pose();
    }

    /// <summary>The swing angle in degrees after <paramref name="seconds"/>.</summary>
    public float AngleAt(float seconds) =>
        period <= 0f ? 0f : amplitude * MathF.Sin(2f * MathF.PI * (seconds / period + phase));

    public Matrix4x4? LocalAt(float seconds) =>
        IHazardMotion.Turned(transform, TurnAt(elapsed + seconds));

    public bool KillsAt(float seconds) => true;

    private void Pose() => transform.localRotation = TurnAt(elapsed);

    private Quaternion TurnAt(float seconds) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, AngleAt(seconds) * MathF.PI / 180f);
}
