using System.Numerics;
using Throng.Platform;

namespace Throng.Game;

/// <summary>
/// A gate across part of the road: the first live runner through it adds runners to the crowd (+N)
/// or multiplies it (×N). Each new runner joins "LivePlayer" and is counted like a freed captive.
/// The gates of one row share a fate: once one fires, the whole row is spent.
/// </summary>
public sealed class CrowdGate : Behaviour
{
    /// <summary>No gate makes the crowd larger than this, so a lucky chain of ×2 stays playable.</summary>
    public const int LargestCrowd = 120;

    public const string PANE = "Pane";

    private const float SpawnSpread = 0.45f;

    public GateEffect effect = GateEffect.Plus(1);

    public bool Spent { get; private set; }

    protected override void OnTriggerEnter(Collider other)
    {
        if (Spent || other.tag != GameTags.Player || other.GetComponent<PlayerController>() is not { enabled: true }) return;
        var crowd = Find(ObjectNames.LivePlayer);
        if (!Alive(crowd)) return;
        SpendRow();
        var live = LiveRunners(crowd.transform);
        var added = Math.Clamp(effect.RunnersFor(live), 0, Math.Max(0, LargestCrowd - live));
        var at = other.transform.position;
        for (var i = 0; i < added; i++)
        {
            // A small sunflower behind the gate: the formation spreads them into the crowd from there.
            var radius = SpawnSpread * MathF.Sqrt(i + 1);
            var angle = i * 2.39996f;
            var runner = crowd.CreateChild("GateRunner");
            runner.transform.position = at + new Vector3(MathF.Cos(angle) * radius, 0.05f, MathF.Sin(angle) * radius * 0.6f - 0.3f);
            runner.transform.rotation = other.transform.rotation;
            Runner.Build(runner, captive: false);
            GameManager2.instance?.AddScore();
        }
        if (added > 0) RunFeedback.Of(gameObject.world)?.GateFired(at);
    }

    /// <summary>
    /// Every gate of the row, the one that fired too, fades to its frame: the camera trails the
    /// crowd, so a pane left standing would hide the crowd running on past it.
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
        for (var i = 0; i < transform.childCount; i++)
        {
            var part = transform.GetChild(i).gameObject;
            if (part.name is PANE or BlockText.NAME) part.SetActive(false);
        }
    }

    private static int LiveRunners(Transform crowd)
    {
        var live = 0;
        for (var i = 0; i < crowd.childCount; i++)
            if (!crowd.GetChild(i).gameObject.isDestroyed) live++;
        return live;
    }
}
