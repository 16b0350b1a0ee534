using System.Numerics;
using Throng.Platform;

namespace Throng.Game;

/// <summary>
/// The drop beside a road edge without a rail: a live runner that steps into it leaves the crowd at
/// once (the counter drops in the same frame) and a falling figure tumbles down in its place. The
/// crowd's last runner instead falls itself and is counted off when its fall ends, so the player sees
/// the fall before the loss screen comes.
/// </summary>
public sealed class FallZone : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.tag != GameTags.Player || other.GetComponent<PlayerController>() is not { enabled: true } player) return;
        var runner = other.gameObject;
        var drift = new Vector3(MathF.Sign(runner.transform.position.X - transform.position.X) * -1.5f, 0f, 0.5f);
        if (IsLastRunner(runner))
        {
            player.enabled = false;
            if (runner.GetComponent<CharacterMover>() is { } mover) mover.enabled = false;
            var last = runner.AddComponent<FallingRunner>();
            last.drift = drift;
            last.countedOnLanding = true;
            return;
        }
        var fall = Instantiate(FallingRunner.Template, runner.transform.position, runner.transform.rotation);
        fall.GetComponent<FallingRunner>()!.drift = drift;
        FallingRunner.CountOff(gameObject.world);
        Destroy(runner);
    }

    /// <summary>Whether no other runner of the crowd can still move on.</summary>
    private static bool IsLastRunner(GameObject runner)
    {
        if (runner.transform.parent is not { } crowd) return true;
        for (var i = 0; i < crowd.childCount; i++)
            if (crowd.GetChild(i).gameObject is { isDestroyed: false } other && other != runner && other.GetComponent<PlayerController>() is { enabled: true })
                return false;
        return true;
    }
}
