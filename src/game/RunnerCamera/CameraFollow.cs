using System.Numerics;
using Throng.Platform;

namespace Throng.Game;

using Platform = Throng.Platform.Platform;

/// <summary>
/// The runner camera: trails one live runner at a fixed height and distance with a critically
/// damped motion, moves on to the crowd's first runner when that one is gone, and requests the loss
/// when no runner is left. Its rotation is the scene's.
/// </summary>
public sealed class CameraFollow : Behaviour
{
    public const string LOST_TARGET = "LOST TARGET";
    private const float MinSmoothness = 0.0001f;

    public float distance = 8f;
    public float height = 6f;
    public float smoothness = 0.15f;
    private GameObject? LPlayer;
    public Transform? camTarget;
    private Vector3 velocity;

    protected override void Start() => LPlayer = Find(ObjectNames.LivePlayer);

    protected override void LateUpdate()
    {
        if (!Alive(camTarget))
        {
            Platform.Log.Info(LOST_TARGET);
            camTarget = FirstLiveRunner();
            if (camTarget is null)
            {
                GameManager2.instance?.GameOver();
                return;
            }
        }
        var target = camTarget.position;
        var goal = new Vector3(target.X, target.Y + height, target.Z - distance);
        transform.position = SmoothDamp(transform.position, goal, Time.deltaTime);
    }

    /// <summary>
    /// The first child of the live crowd that has not been removed: a runner removed this frame
    /// stays a child until the frame ends.
    /// </summary>
    private Transform? FirstLiveRunner()
    {
        if (!Alive(LPlayer)) return null;
        var crowd = LPlayer.transform;
        for (var i = 0; i < crowd.childCount; i++)
            if (!crowd.GetChild(i).gameObject.isDestroyed) return crowd.GetChild(i);
        return null;
    }

    /// <summary>Critically damped smoothing towards <paramref name="goal"/>, never overshooting it.</summary>
    private Vector3 SmoothDamp(Vector3 current, Vector3 goal, float dt)
    {
        var omega = 2f / MathF.Max(MinSmoothness, smoothness);
        var x = omega * dt;
        var k = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var c = current - goal;
        var t = (velocity + omega * c) * dt;
        velocity = (velocity - omega * t) * k;
        var next = goal + (c + t) * k;
        if (Vector3.Dot(goal - current, next - goal) > 0f)
        {
            velocity = Vector3.Zero;
            return goal;
        }
        return next;
    }
}
