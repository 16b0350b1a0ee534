using System.Numerics;
using Throng.Platform;

namespace Throng.Game;

/// <summary>Closes a fixed fraction of the gap to a target plus offset on every physics step.</summary>
public sealed class SmoothFollow : Behaviour
{
    public Transform? target;
    public float smoothSpeed = 0.125f;
    public Vector3 offset;

    protected override void FixedUpdate()
    {
        if (!Alive(target)) return;
        var s = Math.Clamp(smoothSpeed, 0f, 1f);
        transform.position += (target.position + offset - transform.position) * s;
    }
}
