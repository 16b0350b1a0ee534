using System.Numerics;
using Throng.Platform;

namespace Throng.Game;

/// <summary>
/// A runner's figure falling off the road: it drops, tumbles outwards and is gone after a moment.
/// On the crowd's last runner it is the runner itself that falls, and the runner is counted off the
/// crowd only when the fall ends.
/// </summary>
public sealed class FallingRunner : Behaviour
{
    public const float SECONDS = 1.4f;
    private const float Gravity = 18f;
    private const float TumbleDegreesPerSecond = 260f;

    public static readonly Template Template = new("FallingRunner", root =>
    {
        RunnerLook.AddBody(root, Wallet.Current.Chosen);
        root.AddComponent<FallingRunner>();
        root.AddComponent<Lifetime>().lifetime = SECONDS;
    });

    /// <summary>The sideways push the fall starts with, away from the road.</summary>
    public Vector3 drift;

    /// <summary>Set on a live runner that falls itself: it leaves the crowd when the fall ends.</summary>
    public bool countedOnLanding;

    private float fallSpeed;
    private float fallen;

    /// <summary>Counts one fallen runner off the run's crowd.</summary>
    public static void CountOff(World world)
    {
        GameManager2.instance?.SubtractScore();
        RunTally.Of(world)?.Lost(LossCause.Fall);
        RunFeedback.Of(world)?.RunnerLost();
    }

    protected override void Update()
    {
        var dt = Time.deltaTime;
        fallSpeed += Gravity * dt;
        fallen += dt;
        transform.position += (drift - new Vector3(0f, fallSpeed, 0f)) * dt;
        var axis = MathF.Abs(drift.X) > 1e-3f ? new Vector3(0f, 0f, -MathF.Sign(drift.X)) : Vector3.UnitX;
        transform.rotation = Quaternion.CreateFromAxisAngle(axis, TumbleDegreesPerSecond * dt * MathF.PI / 180f) * transform.rotation;
        if (countedOnLanding && fallen >= SECONDS)
        {
            countedOnLanding = false;
            CountOff(gameObject.world);
            Destroy(gameObject);
        }
    }
}
