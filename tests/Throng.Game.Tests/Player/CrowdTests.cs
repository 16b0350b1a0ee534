/*
 * Tests gate arithmetic on its own, then runs whole crowds over small levels made of segment
 * plans. Play builds such a level, RunForwardUntil moves the run on until a condition holds or the
 * time is up, and Crowd lists the runners still alive. Expected sizes follow from a start with one
 * runner. The run's recount is compared with the live runners, since the counter and the objects
 * have to agree, and distances are measured on the ground plane.
 */
using System.Numerics;
using Throng.Platform;

namespace Throng.Game.Tests.Player;

/// <summary>Gates that grow the crowd, and the formation that keeps it a crowd: apart, together, through a gap.</summary>
public sealed class CrowdTests : IDisposable
{
    private readonly PlatformScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Wraps the segments into a one-level game with rails. The counter test builds its own level
    /// because it needs the rails off.
    /// </summary>
    private static GameWorld Play(params SegmentPlan[] segments) =>
        new([LevelCatalog.Build(new LevelPlan("Crowd test", new LevelHint("", null), Rails: true, segments), 0)]);

    /// <summary>
    /// Destroyed runners are filtered out, so one that is still attached to the player object is
    /// not counted. The list is a snapshot; call again after running frames.
    /// </summary>
    private static List<Transform> Crowd(GameWorld game)
    {
        var crowd = game.World.Find(ObjectNames.LivePlayer)!.transform;
        return Enumerable.Range(0, crowd.childCount).Select(crowd.GetChild).Where(t => !t.gameObject.isDestroyed).ToList();
    }

    private static GatePlan Gate(params GateEffect[] gates) => new(gates);

    /// <summary>
    /// Growth stops at 999: 300 x 5 would be 1500 and 990 + 30 would be 1020. Subtraction stops at
    /// zero, so 4 - 10 gives 0. Division rounds up: 7 ÷ 2 = 3.5 gives 4 and 999 ÷ 5 = 199.8 gives
    /// 200, so a dividing gate leaves a lone runner alive.
    /// </summary>
    [Theory]
    [InlineData("+8", 1, 9)]
    [InlineData("x2", 7, 14)]
    [InlineData("x3", 5, 15)]
    [InlineData("x5", 300, 999)]
    [InlineData("+30", 990, 999)]
    [InlineData("+5", 999, 999)]
    [InlineData("-10", 25, 15)]
    [InlineData("-10", 10, 0)]
    [InlineData("-10", 4, 0)]
    [InlineData("÷2", 8, 4)]
    [InlineData("÷2", 7, 4)]
    [InlineData("÷3", 10, 4)]
    [InlineData("÷3", 1, 1)]
    [InlineData("÷5", 999, 200)]
    public void A_gate_changes_the_crowd_by_its_kind_within_the_cap(string label, int before, int after)
    {
        var gate = GateEffect.Parse(label)!;

        Assert.Equal(after, gate.CrowdAfter(before));
        // The label has to survive parsing and come back unchanged.
        Assert.Equal(label, gate.Label);
        Assert.Equal(label[0] is '-' or '÷', gate.Takes);
    }

    [Theory]
    [InlineData("x4")]
    [InlineData("x1")]
    [InlineData("÷1")]
    [InlineData("÷6")]
    [InlineData("+0")]
    [InlineData("-100")]
    [InlineData("+-3")]
    [InlineData("x")]
    public void A_label_that_names_no_gate_is_refused(string label) => Assert.Null(GateEffect.Parse(label));

    /// <summary>
    /// Starting from one runner, "+20,-5" gives 21 and then 16, while "+20,÷2" gives 21 and then
    /// 10.5, rounded up to 11.
    /// </summary>
    [Theory]
    [InlineData("+8", 9)]
    [InlineData("x3", 3)]
    [InlineData("+20,-5", 16)]
    [InlineData("+20,÷2", 11)]
    public void Gates_on_the_road_change_the_live_crowd_and_count_every_runner(string labels, int expected)
    {
        // Each label becomes a row of its own followed by a blank stretch, so the gates are met
        // one after another in the order written.
        var rows = labels.Split(',').SelectMany(l => new SegmentPlan[] { Gate(GateEffect.Parse(l)!), new BlankPlan(4f) });
        var game = Play([.. rows, new BlankPlan(10f)]);

        Assert.True(game.RunForwardUntil(() => game.World.FindAll<CrowdGate>().All(g => g.Spent), 8f));
        game.Host.RunFrames(1);

        Assert.Equal(expected, game.Run.recount);
        Assert.Equal(expected, Crowd(game).Count);
        // This field stays at 1 whatever the gates do; recount is the one that follows the crowd.
        Assert.Equal(1, game.Run.count);
    }

    [Fact]
    public void A_red_gate_that_takes_more_than_the_crowd_empties_it_and_loses_the_run()
    {
        // The crowd grows to 4 before the gate that takes 10, so the result is held at zero and
        // the run is lost.
        var game = Play(Gate(GateEffect.Plus(3)), new BlankPlan(4f), Gate(GateEffect.Minus(10)), new BlankPlan(10f));

        Assert.True(game.RunForwardUntil(() => game.Scene == GameManager2.LOSS_SCENE, 8f));

        Assert.Equal(LossReason.EveryRunnerLost, RunResults.LastLoss());
        Assert.Equal(LossCause.RedGate, RunResults.LastLossCause());
    }

    [Fact]
    public void Only_the_first_gate_of_a_row_fires_however_many_runners_pass()
    {
        // One gate of the first row gives 1 + 5 = 6, doubled to 12. If both fired it would be 11
        // and then 22, and a gate firing for each runner would give more still.
        var game = Play(Gate(GateEffect.Plus(5), GateEffect.Plus(5)), new BlankPlan(6f), Gate(GateEffect.Times(2)), new BlankPlan(10f));

        Assert.True(game.RunForwardUntil(() => game.Run.GameEnd, 12f));

        Assert.Equal(12, game.Run.recount);
        Assert.Equal(12, Crowd(game).Count);
    }

    [Fact]
    public void A_fired_row_clears_from_the_road_so_nothing_stands_between_the_camera_and_the_crowd()
    {
        var game = Play(Gate(GateEffect.Plus(5), GateEffect.Times(2)), new BlankPlan(10f));
        // Collected before the row fires, and checked to contain a visible pane, so that the later
        // check proves a change.
        var parts = game.World.FindAll<CrowdGate>().SelectMany(g => Enumerable.Range(0, g.transform.childCount).Select(g.transform.GetChild)).Select(t => t.gameObject).ToList();
        Assert.Contains(parts, p => p.name == CrowdGate.PANE && p.activeSelf);

        Assert.True(game.RunForwardUntil(() => game.Run.recount > 1, 4f));

        Assert.All(parts, p => Assert.False(p.activeSelf, p.name + " still stands"));
    }

    [Fact]
    public void Runners_spread_out_so_that_no_two_share_a_spot_and_stay_near_the_leader()
    {
        var game = Play(Gate(GateEffect.Plus(30)), new BlankPlan(30f));
        Assert.True(game.RunForwardUntil(() => game.Run.recount > 1, 4f));
        // Gives the new runners time to spread out before distances are measured.
        game.Host.RunSeconds(2.5f);

        var crowd = Crowd(game);
        Assert.Equal(31, crowd.Count);
        // Skipping i + 1 entries measures each pair once; including a runner's distance to itself
        // would make the minimum zero.
        var closest = crowd.SelectMany((a, i) => crowd.Skip(i + 1).Select(b => Flat(a.position - b.position))).Min();
        Assert.True(closest > 0.4f, $"two runners {closest:0.00} m apart");
        var leader = game.World.FindFirst<CameraFollow>()!.camTarget!.position;
        Assert.All(crowd, r => Assert.True(Flat(r.position - leader) < 5f, $"a runner {Flat(r.position - leader):0.0} m from the leader"));
    }

    [Fact]
    public void The_crowd_squeezes_through_a_narrow_passage_without_losing_anyone()
    {
        var game = Play(Gate(GateEffect.Plus(29)), new BlankPlan(4f),
            new NarrowPlan(8f, 2.4f), new BlankPlan(14f));
        // The passage is recognised by its half width; Single throws unless exactly one span is
        // that narrow.
        var passageEnd = game.World.FindAll<RoadSpan>().Single(s => s.halfWidth < 2f);
        var beyond = passageEnd.transform.position.Z + passageEnd.length + 1f;

        // Both conditions are needed: All would accept a crowd that had lost its stragglers, while
        // the count alone says nothing about position.
        Assert.True(game.RunForwardUntil(() => Crowd(game).Count == 30 && Crowd(game).All(r => r.position.Z > beyond), 12f),
            "stuck behind the passage: " + string.Join(" ", Crowd(game).Where(r => r.position.Z <= beyond).Select(r => r.position)));
        Assert.Equal(30, game.Run.recount);
    }

    [Fact]
    public void A_freed_captive_runs_to_the_crowd()
    {
        var game = Play(new CagesPlan([new CageGroup(2f, 5f, 1)]), new BlankPlan(10f));
        // The tag sits on a child object, and its parent is the captive that moves.
        var captive = game.World.FindAllWithTag(GameTags.Cage).Single().transform.parent!;
        var leader = Crowd(game)[0];
        leader.position = captive.position + new Vector3(-0.9f, 0f, 0f);
        game.Host.RunFrames(2);
        Assert.Equal(2, game.Run.recount);

        // Moving the leader 4 m away makes the captive run. It must end up close, but no nearer
        // than 0.4 m, so it may not stand on the leader.
        leader.position = captive.position + new Vector3(-4f, 0f, 0f);
        game.Host.RunSeconds(2f);

        Assert.InRange(Flat(captive.position - leader.position), 0.4f, 1.2f);
    }

    [Fact]
    public void The_counter_equals_the_live_runners_after_every_frame_through_cages_gates_hazards_and_falls()
    {
        var game = new GameWorld([LevelCatalog.Build(new LevelPlan("Counter test", new LevelHint("", null), Rails: false,
        [
            new CagesPlan([new CageGroup(0f, 5f, 6)]),
            Gate(GateEffect.Times(3)),
            new HammerPlan(1.2f),
            new LaserPlan(3f, 0.5f),
            new BlankPlan(20f),
        ]), 0)]);
        var run = game.Run;
        // The minimum starts at MaxValue so that the first frame sets it.
        var (peak, fewest, frames) = (1, int.MaxValue, 0);

        game.Host.HoldKey(Key.Up, true);
        for (; frames < 60 * 12 && !run.GameEnd; frames++)
        {
            // Swerve now and then, so that runners also step off the road.
            game.Host.HoldKey(Key.Right, frames % 120 is > 60 and < 80);
            // The comparison follows every single frame, so a counter that lags by even one frame
            // fails.
            game.Host.RunFrames(1);
            var live = Crowd(game).Count;
            Assert.Equal(live, run.recount);
            peak = Math.Max(peak, live);
            fewest = Math.Min(fewest, live);
        }

        // One runner plus six captives makes 7, tripled to 21. This and the next two checks prove
        // that the crowd really grew and shrank; otherwise equal counts would mean little.
        Assert.True(peak >= 21, $"the cage and the gate grew the crowd to {peak}");
        Assert.True(fewest < peak, "hazards and falls took runners");
        Assert.Contains(game.World.Roots(), o => o.name == FallingRunner.Template.Name || o.name == "DeathFx");
    }

    /// <summary>
    /// Ignores height, so runners at different heights are compared by their ground distance only.
    /// </summary>
    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();
}
