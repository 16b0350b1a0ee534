using System.Globalization;
using Throng.Platform;

namespace Throng.Game;

using Platform = Throng.Platform.Platform;

/// <summary>What took a runner out of the crowd.</summary>
public enum LossCause
{
    Obstacle,
    Hammer,
    Rotator,
    Laser,
    Fall,
    RedGate,
    Enemy,
    Boss,
}

/// <summary>Marks a hazard part with what it counts as when it kills a runner.</summary>
public sealed class Lethal : Component
{
    public LossCause cause = LossCause.Obstacle;

    /// <summary>What the part a runner touched counts as; an unmarked obstacle is a plain one.</summary>
    public static LossCause Of(GameObject part) => part.GetComponent<Lethal>()?.cause ?? LossCause.Obstacle;
}

/// <summary>
/// The run's own account, beside the run controller: runners lost by cause, the largest crowd, how
/// long the run took and whether its boss broke. At the end it logs the one line a level designer
/// reads: <c>run: level L won|lost saved S needed N peak P time T s</c>.
/// </summary>
public sealed class RunTally : Behaviour
{
    public const string LINE_PREFIX = "run: ";

    private readonly int[] lost = new int[Enum.GetValues<LossCause>().Length];
    private float started;
    private float? decidedAt;
    private bool logged;

    public int Peak { get; private set; } = 1;

    /// <summary>The cause of the latest loss, if any runner was lost yet.</summary>
    public LossCause? Latest { get; private set; }

    public bool BossBeaten { get; set; }

    /// <summary>How long the run took: until the finish decided it, or until now while it goes on.</summary>
    public float Seconds => (decidedAt ?? Time.time) - started;

    /// <summary>The tally of the world's run, if it has one.</summary>
    public static RunTally? Of(World world) => world.FindFirst<RunTally>();

    protected override void Awake() => started = Time.time;

    protected override void Update()
    {
        if (GameManager2.instance is { } run && run.recount > Peak) Peak = run.recount;
    }

    public void Lost(LossCause cause)
    {
        lost[(int)cause]++;
        Latest = cause;
    }

    public int LostTo(LossCause cause) => lost[(int)cause];

    /// <summary>Runners that hazards on the track took: hammers, bars, lasers, plain obstacles and falls.</summary>
    public int LostToHazards => LostTo(LossCause.Obstacle) + LostTo(LossCause.Hammer) + LostTo(LossCause.Rotator) + LostTo(LossCause.Laser) + LostTo(LossCause.Fall);

    /// <summary>The cause that took the most runners; null when none was lost.</summary>
    public LossCause? MostLost()
    {
        LossCause? most = null;
        for (var i = 0; i < lost.Length; i++)
            if (lost[i] > 0 && (most is null || lost[i] > lost[(int)most])) most = (LossCause)i;
        return most;
    }

    /// <summary>Stops the run's clock where the finish decided it, though the run's end is kept only after its wait.</summary>
    public void Decided() => decidedAt ??= Time.time;

    /// <summary>Logs the run's line once, at the end that is kept.</summary>
    public void Finish(int level, bool won, int saved, int needed)
    {
        if (logged) return;
        logged = true;
        Platform.Log.Info(Line(level, won, saved, needed, Peak, Seconds));
    }

    public static string Line(int level, bool won, int saved, int needed, int peak, float seconds) =>
        string.Create(CultureInfo.InvariantCulture, $"{LINE_PREFIX}level {level} {(won ? "won" : "lost")} saved {saved} needed {needed} peak {peak} time {seconds:0.0} s");
}
