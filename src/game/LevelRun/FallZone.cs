using System.Numerics;
using Throng.Platform;

namespace Throng.Game;

/// <summary>
/// The drop beside a road edge without a rail: a live runner that steps into it leaves the crowd at
/// once (the counter drops in the same frame) and a falling figure tumbles down in its place.
/// </summary>
public sealed class FallZone : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.tag != GameTags.Player || other.GetComponent<PlayerController>() is not { enabled: true }) return;
        var runner = other.gameObject;
        var fall = Instantiate(FallingRunner.Template, runner.transform.position, runner.transform.rotation);
        fall.GetComponent<FallingRunner>()!.drift = new Vector3(MathF.Sign(runner.transform.position.X - transform.position.X) * -1.5f, 0f, 0.5f);
        GameManager2.instance?.SubtractScore();
        RunFeedback.Of(gameObject.world)?.RunnerLost();
        Destroy(runner);
    }
}
