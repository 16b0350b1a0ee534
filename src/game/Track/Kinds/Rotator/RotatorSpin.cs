using System.Numerics;
using Throng.Platform;

namespace Throng.Game;

/// <summary>Turns its object steadily about the world's up axis.</summary>
public sealed class RotatorSpin : Behaviour
{
    /// <summary>Turning speed; negative turns the other way.</summary>
    public float degreesPerSecond = 90f;

    protected override void Update()
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degreesPerSecond * Time.deltaTime * MathF.PI / 180f);
        transform.localRotation = turn * transform.localRotation;
    }
}
