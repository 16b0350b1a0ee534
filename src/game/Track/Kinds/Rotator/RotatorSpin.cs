using System.Numerics;
using Throng.Platform;

namespace Throng.Game;

/// <summary>Turns its object steadily about the world's up axis.</summary>
public sealed class RotatorSpin : Behaviour, IHazardMotion
{
    /// <summary>Turning speed; negative turns the other way.</summary>
    public float degreesPerSecond = 90f;

    protected override void Update() => transform.localRotation = TurnOver(Time.deltaTime) * transform.localRotation;

    public Matrix4x4? LocalAt(float seconds) =>
        IHazardMotion.Turned(transform, TurnOver(seconds) * transform.localRotation);

    public bool KillsAt(float seconds) => true;

    private Quaternion TurnOver(float seconds) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degreesPerSecond * seconds * MathF.PI / 180f);
}
