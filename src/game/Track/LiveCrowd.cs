using Throng.Platform;

namespace Throng.Game;

/// <summary>The runners of the live crowd that can still be reached: not removed, and moving with the crowd.</summary>
public static class LiveCrowd
{
    /// <summary>Fills <paramref name="into"/> with the live runners of <paramref name="world"/>'s crowd, in the crowd's order.</summary>
    public static void Gather(World world, List<Transform> into)
    {
        into.Clear();
        if (world.Find(ObjectNames.LivePlayer) is not { isDestroyed: false } crowd) return;
        var runners = crowd.transform;
        for (var i = 0; i < runners.childCount; i++)
        {
            var runner = runners.GetChild(i);
            if (!runner.gameObject.isDestroyed && runner.gameObject.GetComponent<PlayerController>() is { enabled: true }) into.Add(runner);
        }
    }

    /// <summary>Takes <paramref name="runner"/> out of the crowd as lost to <paramref name="cause"/>: counted off, its burst left behind, removed.</summary>
    public static void Kill(Transform runner, LossCause cause)
    {
        var world = runner.gameObject.world;
        if (runner.gameObject.GetComponent<PlayerController>()?.DeathFx is { } burst) world.Instantiate(burst, runner.position, System.Numerics.Quaternion.Identity);
        GameManager2.instance?.SubtractScore();
        RunTally.Of(world)?.Lost(cause);
        RunFeedback.Of(world)?.RunnerLost();
        world.Destroy(runner.gameObject);
    }
}
