using System.Numerics;
using Throng.Platform;

namespace Throng.Game.Tests.Player;

/// <summary>Gates that grow the crowd, and the formation that keeps it a crowd: apart, together, through a gap.</summary>
public sealed class CrowdTests : IDisposable
{
    private readonly PlatformScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private static GameWorld Play(params SegmentPlan[] segments) =>
        new([LevelCatalog.Build(new LevelPlan("Crowd test", new LevelHint("", null), Rails: true, segments), 0)]);

    private static List<Transform> Crowd(GameWorld game)
    {
        var crowd = game.World.Find(ObjectNames.LivePlayer)!.transform;
        return Enumerable.Range(0, crowd.childCount).Select(crowd.GetChild).Where(t => !t.gameObject.isDestroyed).ToList();
    }

    private static GatePlan Gate(params GateEffect[] gates) => new(gates);

    [Theory]
    [InlineData(8, 1, 9)]
    [InlineData(0, 2, 2)]
    [InlineData(0, 3, 3)]
    public void A_gate_adds_or_multiplies_the_live_crowd_and_counts_every_new_runner(int add, int multiply, int expected)
    {
        var game = Play(Gate(new GateEffect(add, multiply)), new BlankPlan(10f));

        Assert.True(game.RunForwardUntil(() => game.Run.recount > 1, 4f));
        game.Host.RunFrames(1);

        Assert.Equal(expected, game.Run.recount);
        Assert.Equal(expected, Crowd(game).Count);
        Assert.Equal(1, game.Run.count);
        Assert.All(game.World.FindAll<CrowdGate>(), g => Assert.True(g.Spent));
    }

    [Fact]
    public void Only_the_first_gate_of_a_row_fires_however_many_runners_pass()
    {
        var game = Play(Gate(GateEffect.Plus(5), GateEffect.Plus(5)), new BlankPlan(6f), Gate(GateEffect.Times(2)), new BlankPlan(10f));

        Assert.True(game.RunForwardUntil(() => game.Run.GameEnd, 12f));

        Assert.Equal(12, game.Run.recount);
        Assert.Equal(12, Crowd(game).Count);
    }

    [Fact]
    public void A_fired_row_fades_to_its_frames_so_nothing_stands_between_the_camera_and_the_crowd()
    {
        var game = Play(Gate(GateEffect.Plus(5), GateEffect.Times(2)), new BlankPlan(10f));
        var parts = game.World.FindAll<CrowdGate>().SelectMany(g => Enumerable.Range(0, g.transform.childCount).Select(g.transform.GetChild)).Select(t => t.gameObject).ToList();
        Assert.Contains(parts, p => p.name == CrowdGate.PANE && p.activeSelf);

        Assert.True(game.RunForwardUntil(() => game.Run.recount > 1, 4f));

        Assert.All(parts, p => Assert.Equal(p.name is not (CrowdGate.PANE or BlockText.NAME), p.activeSelf));
    }

    [Fact]
    public void Runners_spread_out_so_that_no_two_share_a_spot_and_stay_near_the_leader()
    {
        var game = Play(Gate(GateEffect.Plus(30)), new BlankPlan(30f));
        Assert.True(game.RunForwardUntil(() => game.Run.recount > 1, 4f));
        game.Host.RunSeconds(2.5f);

        var crowd = Crowd(game);
        Assert.Equal(31, crowd.Count);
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
        var passageEnd = game.World.FindAll<RoadSpan>().Single(s => s.halfWidth < 2f);
        var beyond = passageEnd.transform.position.Z + passageEnd.length + 1f;

        Assert.True(game.RunForwardUntil(() => Crowd(game).Count == 30 && Crowd(game).All(r => r.position.Z > beyond), 12f),
            "stuck behind the passage: " + string.Join(" ", Crowd(game).Where(r => r.position.Z <= beyond).Select(r => r.position)));
        Assert.Equal(30, game.Run.recount);
    }

    [Fact]
    public void A_freed_captive_runs_to_the_crowd()
    {
        var game = Play(new CagesPlan([new CageGroup(2f, 5f, 1)]), new BlankPlan(10f));
        var captive = game.World.FindAllWithTag(GameTags.Cage).Single().transform.parent!;
        var leader = Crowd(game)[0];
        leader.position = captive.position + new Vector3(-0.9f, 0f, 0f);
        game.Host.RunFrames(2);
        Assert.Equal(2, game.Run.recount);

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
        var (peak, fewest, frames) = (1, int.MaxValue, 0);

        game.Host.HoldKey(Key.Up, true);
        for (; frames < 60 * 12 && !run.GameEnd; frames++)
        {
            // Swerve now and then, so that runners also step off the road.
            game.Host.HoldKey(Key.Right, frames % 120 is > 60 and < 80);
            game.Host.RunFrames(1);
            var live = Crowd(game).Count;
            Assert.Equal(live, run.recount);
            peak = Math.Max(peak, live);
            fewest = Math.Min(fewest, live);
        }

        Assert.True(peak >= 21, $"the cage and the gate grew the crowd to {peak}");
        Assert.True(fewest < peak, "hazards and falls took runners");
        Assert.Contains(game.World.Roots(), o => o.name == FallingRunner.Template.Name || o.name == "DeathFx");
    }

    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();
}
