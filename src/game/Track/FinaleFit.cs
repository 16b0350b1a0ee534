using Throng.Platform;

namespace Throng.Game;

/// <summary>
/// Fits the finale of a drawn track to the crowd the track can give. The enemy crowd and the boss
/// grow with the tier, but the draw decides how many cages and gate rows come before them: a short
/// track without a gate chunk can leave a crowd that takes every best gate too small for the tier's
/// finale. Once the run has counted its crowd, this reads the most runners a crowd that loses none
/// could bring to the enemies and, when the enemies, the boss and the finish's need come to more
/// than half of that, shrinks the enemies and the boss in proportion so that they fit in that half.
/// A well-steered crowd that loses up to half its runners on the way still wins.
/// </summary>
public sealed class FinaleFit : Behaviour
{
    /// <summary>The share of the best crowd the finale may ask for, with the finish's need.</summary>
    public const float Share = 0.5f;

    private readonly List<Transform> runners = [];

    public bool Fitted { get; private set; }

    protected override void Update()
    {
        if (Fitted || GameManager2.instance is not { count: > 0 } run) return;
        LiveCrowd.Gather(gameObject.world, runners);
        if (runners.Count == 0) return;
        Fitted = true;
        var enemies = gameObject.world.FindFirst<EnemyCrowd>();
        var boss = gameObject.world.FindFirst<Boss>();
        var depth = enemies?.transform.position.Z ?? boss?.transform.position.Z ?? transform.position.Z;
        var room = (int)(MostRunners(gameObject.world, runners.Count, depth) * Share) - run.count / 2 - 1;
        var (asked, strength) = (enemies?.Left ?? 0, boss?.strength ?? 0);
        if (asked + strength <= room) return;
        var scale = Math.Max(0, room) / (float)(asked + strength);
        enemies?.Thin(Math.Max(1, (int)(asked * scale)));
        boss?.strength = Math.Max(1, (int)(strength * scale));
    }

    /// <summary>
    /// The most runners a crowd of <paramref name="crowd"/> can have on reaching <paramref name="depth"/>:
    /// every cage before it freed and the best gate of every row taken, in the order the road has them.
    /// </summary>
    public static int MostRunners(World world, int crowd, float depth)
    {
        var steps = new List<(float Z, ICrowdChange? Change)>();
        foreach (var cage in world.FindAllWithTag(GameTags.Cage))
            if (!cage.isDestroyed && cage.transform.position.Z < depth) steps.Add((cage.transform.position.Z, null));
        foreach (var change in world.FindAll<ICrowdChange>())
            if (!change.Spent && change is Component part && part.transform.position.Z < depth) steps.Add((part.transform.position.Z, change));
        steps.Sort((a, b) => a.Z.CompareTo(b.Z));
        for (var i = 0; i < steps.Count;)
        {
            if (steps[i].Change is null)
            {
                crowd++;
                i++;
                continue;
            }
            // A gate row: the gates at one depth, of which the crowd takes the best.
            var row = steps[i].Z;
            var best = int.MinValue;
            for (; i < steps.Count && steps[i].Change is { } gate && MathF.Abs(steps[i].Z - row) < 0.5f; i++)
                best = Math.Max(best, gate.RunnersFor(crowd));
            crowd += best;
        }
        return crowd;
    }
}
