using System.Numerics;
using Throng.Platform;

namespace Throng.Game;

/// <summary>
/// A gate across part of the road: the crowd's leader (the runner the camera follows) going through it
/// changes the crowd, so the player chooses the gate by steering, however wide the crowd. A giving gate
/// adds runners (+N) or multiplies the crowd (xN); each new runner joins "LivePlayer" and is counted
/// like a freed captive. A red gate takes runners (-N) or divides the crowd (÷N); the runners farthest
/// behind go first, each counted off like a runner an obstacle took. The gates of one row share a
/// fate: once one fires, the whole row is spent.
/// </summary>
public sealed class CrowdGate : Behaviour, ICrowdChange
{
    public const string PANE = "Pane";

    public GateEffect effect = GateEffect.Plus(1);

    public bool Spent { get; private set; }

    public int RunnersFor(int crowd) => effect.RunnersFor(crowd);

    protected override void OnTriggerEnter(Collider other)
    {
        if (Spent || other.tag != GameTags.Player || other.GetComponent<PlayerController>() is not { enabled: true } || !LeadsTheCrowd(other.transform)) return;
        var crowd = Find(ObjectNames.LivePlayer);
        if (!Alive(crowd)) return;
        SpendRow();
        var live = LiveRunners(crowd.transform);
        var change = effect.RunnersFor(live.Count);
        var at = other.transform.position;
        if (change > 0) Runner.Join(crowd, "GateRunner", at, other.transform.rotation, change);
        else if (change < 0) TakeRunners(live, other.transform, -change);
        if (change != 0) RunFeedback.Of(gameObject.world)?.GateFired(at, change);
    }

    /// <summary>Whether <paramref name="runner"/> is the one the camera follows; without a following camera any runner leads.</summary>
    private bool LeadsTheCrowd(Transform runner) => FindFirst<CameraFollow>()?.camTarget is not { } leader || !Alive(leader) || leader == runner;

    /// <summary>The runners farthest behind the one that went through leave first; that one leaves last.</summary>
    private void TakeRunners(List<Transform> live, Transform through, int taken)
    {
        live.Sort((a, b) => a == b ? 0 : a == through ? 1 : b == through ? -1 : a.position.Z.CompareTo(b.position.Z));
        var tally = RunTally.Of(gameObject.world);
        for (var i = 0; i < taken && i < live.Count; i++)
        {
            GameManager2.instance?.SubtractScore();
            tally?.Lost(LossCause.RedGate);
            Destroy(live[i].gameObject);
        }
    }

    /// <summary>
    /// Every gate of the row, the one that fired too, clears from the road: the camera trails the
    /// crowd from above and behind, so a pane or a lintel left standing would band across the crowd
    /// running on past it.
    /// </summary>
    private void SpendRow()
    {
        Fade();
        if (transform.parent is not { } row) return;
        for (var i = 0; i < row.childCount; i++)
            if (row.GetChild(i).gameObject.GetComponent<CrowdGate>() is { } other && other != this) other.Fade();
    }

    private void Fade()
    {
        Spent = true;
        for (var i = 0; i < transform.childCount; i++) transform.GetChild(i).gameObject.SetActive(false);
    }

    private static List<Transform> LiveRunners(Transform crowd)
    {
        var live = new List<Transform>(crowd.childCount);
        for (var i = 0; i < crowd.childCount; i++)
            if (!crowd.GetChild(i).gameObject.isDestroyed) live.Add(crowd.GetChild(i));
        return live;
    }
}
