/*
 * Builds track segments and endless chunks as templates, instantiates them in a headless world and
 * checks the road geometry, then lets two moving hazards hit a runner. The two geometry tests
 * compare the marker found by SegmentEnd.Of with the length that RoadSpan reports. The hazard test
 * runs in a JoystickWorld, whose run counter shows the death.
 */
using System.Numerics;
using Throng.Game.Tests.Player;
using Throng.Platform;

namespace Throng.Game.Tests.Track;

public sealed class SegmentRecipeTests : IDisposable
{
    private readonly PlatformScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The theory receives an index into this array, so a plan added here gets its own test case.
    /// </summary>
    private static readonly SegmentPlan[] EveryKind =
    [
        new BlankPlan(5f),
        new CagesPlan([new CageGroup(0f, 5f, 3)]),
        new HammerPlan(3f),
        new RotatorPlan(40f),
        new LaserPlan(1f, 2f, 2),
        new GatePlan([GateEffect.Plus(3), GateEffect.Times(2)]),
        new NarrowPlan(6f, 3f),
    ];

    public static TheoryData<int> Kinds => new(Enumerable.Range(0, EveryKind.Length));

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_segment_ends_at_its_marker_where_its_road_ends(int kind)
    {
        var world = new HeadlessHost().World;
        var segment = world.Instantiate(TrackSegments.For(EveryKind[kind], levelRails: false));

        var end = SegmentEnd.Of(segment.transform);
        Assert.NotNull(end);
        Assert.Equal(segment.GetComponent<RoadSpan>()!.length, end.localPosition.Z, 4);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(EndlessTrack.TopTier)]
    public void An_endless_chunk_ends_at_its_marker_where_its_last_road_ends(int tier)
    {
        var world = new HeadlessHost().World;
        foreach (var chunk in EndlessTrack.ChunksOf(tier))
        {
            var placed = world.Instantiate(chunk);
            var spans = new List<RoadSpan>();
            world.FindAll(spans);
            // Earlier chunks stay in the world during the loop, so FindAll returns their spans
            // too. The IsChildOf filter keeps a previous chunk's road from setting this chunk's
            // end.
            var roadEnd = spans.Where(span => span.transform.IsChildOf(placed.transform)).Max(span => span.transform.position.Z + span.from + span.length);

            var end = SegmentEnd.Of(placed.transform);
            Assert.NotNull(end);
            Assert.Equal(roadEnd, end.position.Z, 3);
        }
    }

    [Theory]
    [InlineData("rotator", -1.5f, 6f)]
    [InlineData("laser", 0f, 5f)]
    public void A_runner_standing_in_a_rotators_sweep_or_under_a_laser_that_comes_on_dies_as_on_any_obstacle(string kind, float x, float z)
    {
        var w = new JoystickWorld();
        SegmentPlan plan = kind == "rotator" ? new RotatorPlan(90f) : new LaserPlan(0.5f, 1f);
        w.World.Instantiate(TrackSegments.For(plan, levelRails: true));
        var runner = w.AddRunner(new Vector3(x, 0f, z));
        w.Host.RunFrames(1);
        w.Run.recount = 5;
        // The laser's two times add up to 1.5, so 2.5 seconds covers a full cycle and the beam
        // must come on during it.
        w.Host.RunSeconds(2.5f);

        Assert.True(runner.isDestroyed);
        Assert.Equal(4, w.Run.recount);
    }
}
