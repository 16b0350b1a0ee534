/*
 * Plays short levels to their end and checks what the player sees, what RunResults records and
 * what the log says. The tests make runners fall, meet a laser or reach the finish, then wait for
 * the end scene before they read the results, since a win isn't final until its wait is over.
 * RunTally holds the losses by cause and writes the line that RunLine parses. RunHudTests follows
 * the counter and the progress bar through one run.
 */
using System.Text.RegularExpressions;
using Throng.Platform;

namespace Throng.Game.Tests.Feedback;

/// <summary>
/// How a run ends as the player and the level designer see it: the last runner's fall is seen before
/// the loss screen, the loss names what took the runners, and every run logs its one "run:" line.
/// </summary>
public sealed partial class RunEndingTests : IDisposable
{
    private readonly PlatformScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private static GameWorld Play(bool rails, params SegmentPlan[] segments) =>
        new([LevelCatalog.Build(new LevelPlan("Ending test", new LevelHint("", null), rails, segments), 0)]);

    private static SegmentPlan Blank(float length) => new BlankPlan(length);

    [Fact]
    public void The_last_runner_is_seen_falling_before_the_loss_screen_and_the_loss_says_it_fell()
    {
        // No rails, so steering right while running takes the only runner over the edge.
        var game = Play(false, Blank(30f));
        var runner = game.World.Find(ObjectNames.LivePlayer)!.transform.GetChild(0);
        game.Host.HoldKey(Key.Up, true);
        game.Host.HoldKey(Key.Right, true);
        // The FallingRunner component marks the moment the fall begins, and its time is the start
        // of the measured span.
        Assert.True(game.Host.RunUntil(() => runner.gameObject.GetComponent<FallingRunner>() is not null, 4f), "the runner never stepped off");
        var fellAt = game.World.Time.time;

        Assert.True(game.Host.RunUntil(() => game.Scene == GameManager2.LOSS_SCENE, 4f));

        var seen = game.World.Time.time - fellAt;
        // The loss screen has to wait for about the whole fall; the margins leave room for frame
        // steps and the scene change.
        Assert.InRange(seen, FallingRunner.SECONDS - 0.1f, FallingRunner.SECONDS + 0.2f);
        Assert.Equal(LossReason.Fell, RunResults.LastLoss());
        Assert.Equal(LossCause.Fall, RunResults.LastLossCause());
    }

    [Fact]
    public void A_runner_that_falls_while_others_run_on_leaves_the_count_at_once()
    {
        var game = Play(false, new GatePlan([GateEffect.Plus(6)]), Blank(30f));
        Assert.True(game.RunForwardUntil(() => game.Run.recount == 7, 4f));
        var crowd = game.World.Find(ObjectNames.LivePlayer)!.transform;
        var edge = crowd.GetChild(crowd.childCount - 1);
        // Puts one runner 1.5 beyond the edge of the track and leaves the other six where they
        // are.
        edge.position = edge.position with { X = TrackSegments.Width / 2f + 1.5f };

        game.Host.RunFrames(2);

        // Two frames are far shorter than the fall, so the count drops when the fall begins and
        // not when it ends.
        Assert.Equal(6, game.Run.recount);
        Assert.Equal(1, RunTally.Of(game.World)!.LostTo(LossCause.Fall));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_run_logs_one_line_with_its_outcome(bool win)
    {
        // The win turns 1 runner into 10 at the gate, so saved and peak are both 10. In the loss
        // the laser takes the only runner, which leaves saved 0 and peak 1.
        var game = win
            ? Play(true, new GatePlan([GateEffect.Plus(9)]), Blank(6f))
            : Play(true, new LaserPlan(10f, 0.2f), Blank(6f));

        Assert.True(game.RunForwardUntil(() => game.Scene != GameScene.NAME, 12f));

        // Assert.Single fails on no match and on a second one, so this also proves that the line
        // is not logged twice.
        var line = Assert.Single(game.Log.Lines, l => l.Contains(RunTally.LINE_PREFIX, StringComparison.Ordinal));
        var match = RunLine().Match(line);
        Assert.True(match.Success, line);
        Assert.Equal(win ? "won" : "lost", match.Groups["outcome"].Value);
        Assert.Equal(win ? "10" : "0", match.Groups["saved"].Value);
        Assert.Equal(win ? "10" : "1", match.Groups["peak"].Value);
        // The line writes its time with a point, so it is parsed with the invariant culture
        // whatever the machine's settings.
        Assert.True(double.Parse(match.Groups["time"].Value, System.Globalization.CultureInfo.InvariantCulture) > 0.5);
        if (!win) Assert.Equal(LossCause.Laser, RunResults.LastLossCause());
    }

    [Fact]
    public void A_loss_within_the_wins_wait_is_the_one_end_logged_and_recorded()
    {
        var game = new GameWorld([new TrialLevel { CaptivesOnLane = 2 }.Template]);
        Assert.True(game.RunForwardUntil(() => game.Run.GameEnd));
        // Empties the crowd after the finish was reached, so that the loss has no runner left to
        // report as saved.
        game.Run.recount = 0;
        game.Run.GameOver();
        // Waits until the win would have been recorded, so that a late win would show as a second
        // line or as a LastWin.
        game.Host.RunSeconds(GameManager2.WIN_DELAY_SECONDS + 0.2f);

        var line = Assert.Single(game.Log.Lines, l => l.Contains(RunTally.LINE_PREFIX, StringComparison.Ordinal));
        Assert.Contains(" lost saved 0 ", line, StringComparison.Ordinal);
        Assert.Null(RunResults.LastWin());
        Assert.NotEqual(LossReason.None, RunResults.LastLoss());
    }

    /// <summary>
    /// The pattern is open at the front, so a log prefix may come before it, but it is closed at
    /// the end. Level 0 and needed 0 are fixed text, so a run with other values doesn't match.
    /// </summary>
    [GeneratedRegex(@"run: level 0 (?<outcome>won|lost) saved (?<saved>\d+) needed 0 peak (?<peak>\d+) time (?<time>\d+\.\d) s$")]
    private static partial Regex RunLine();
}

/// <summary>The run's screen: the counter pops the change a gate made, and the bar fills to the finish and never runs back.</summary>
public sealed class RunHudTests : IDisposable
{
    private readonly PlatformScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void A_gate_pops_its_change_on_the_counter_and_the_bar_fills_to_the_finish()
    {
        // One runner meets a +9 gate early on, and the blank stretch after it leaves road for the
        // bar to fill.
        var game = new GameWorld([LevelCatalog.Build(new LevelPlan("HUD test", new LevelHint("", null), Rails: true,
            [new BlankPlan(4f), new GatePlan([GateEffect.Plus(9)]), new BlankPlan(16f)]), 0)]);
        var pop = game.World.FindFirst<CounterPop>()!;
        var bar = game.World.FindFirst<RunProgress>()!;
        game.Host.RunFrames(2);
        Assert.Equal(0, pop.Showing);
        Assert.Equal(0f, bar.Share);

        Assert.True(game.RunForwardUntil(() => game.Run.recount == 10, 6f));
        // One more frame lets the counter and the bar take up the new count.
        game.Host.RunFrames(1);
        Assert.Equal(9, pop.Showing);
        Assert.Equal("+9", pop.change!.text);
        var halfway = bar.Share;
        Assert.InRange(halfway, 0.1f, 0.8f);

        // Down is held for as long as a pop lasts: the pop must run out while the bar keeps its
        // share to two decimals.
        game.Host.HoldKey(Key.Down, true);
        game.Host.RunSeconds(CounterPop.SECONDS);
        game.Host.HoldKey(Key.Down, false);
        Assert.Equal(halfway, bar.Share, 2);
        Assert.Equal(0, pop.Showing);

        Assert.True(game.RunForwardUntil(() => game.Run.GameEnd, 10f));
        game.Host.RunFrames(1);
        // The share is only required to pass 0.95, so the run may end a little short of a full
        // bar.
        Assert.True(bar.Share > 0.95f, $"the bar shows {bar.Share:P0} at the finish");
    }
}
