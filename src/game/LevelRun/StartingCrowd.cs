using Throng.Platform;

namespace Throng.Game;

using Platform = Throng.Platform.Platform;

/// <summary>
/// The runners a run starts with beyond the first: the crowd upgrade's and a video's boost, which this
/// run uses up. It starts after the run controller has built the level and counted it, so they join
/// like runners freed on the way and leave the number needed at the finish as it was.
/// </summary>
public sealed class StartingCrowd : Behaviour
{
    public const string RUNNER_NAME = "StartRunner";

    protected override void Start()
    {
        var crowd = Find(ObjectNames.LivePlayer);
        if (!Alive(crowd) || crowd.transform.childCount == 0) return;
        var wallet = Wallet.Current;
        var upgrade = wallet.StartingRunners;
        var boost = wallet.TakeBoost();
        if (upgrade + boost == 0) return;
        var leader = crowd.transform.GetChild(0);
        Runner.Join(crowd, RUNNER_NAME, leader.position, leader.rotation, upgrade + boost);
        Platform.Log.Info($"run starts with {upgrade + boost} more runners (crowd upgrade {upgrade}, video boost {boost})");
    }
}
