using System.Numerics;
using Throng.Game.Tests.Player;
using Throng.Platform;

namespace Throng.Game.Tests.Track;

public sealed class SegmentRecipeTests : IDisposable
{
    private readonly PlatformScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private static readonly SegmentPlan[] EveryKind =
    [
        new(SegmentKind.Blank) { Length = 5f },
        new(SegmentKind.Cages) { Groups = [new CageGroup(0f, 5f, 3)] },
        new(SegmentKind.Hammer) { Period = 3f },
        new(SegmentKind.Rotator) { DegreesPerSecond = 40f },
        new(SegmentKind.Laser) { OnSeconds = 1f, OffSeconds = 2f, Count = 2 },
        new(SegmentKind.Gate) { Gates = [GateEffect.Plus(3), GateEffect.Times(2)] },
        new(SegmentKind.Narrow) { Length = 6f, Width = 3f },
    ];

    public static TheoryData<int> Kinds => new(Enumerable.Range(0, EveryKind.Length));

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_segment_ends_at_its_first_child_where_the_hand_builder_starts_the_next(int kind)
    {
        var world = new HeadlessHost().World;
        var segment = world.Instantiate(TrackSegments.For(EveryKind[kind], levelRails: false));

        var end = segment.transform.GetChild(0);
        Assert.Equal(TrackSegments.EndMarkerName, end.gameObject.name);
        Assert.Equal(segment.GetComponent<RoadSpan>()!.length, end.localPosition.Z, 4);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(EndlessTrack.TopTier)]
    public void An_endless_chunk_ends_at_its_second_child_where_the_maker_starts_the_next(int tier)
    {
        var world = new HeadlessHost().World;
        foreach (var chunk in EndlessTrack.ChunksOf(tier))
        {
            var placed = world.Instantiate(chunk);
            var spans = new List<RoadSpan>();
            world.FindAll(spans);
            var roadEnd = spans.Where(span => span.transform.IsChildOf(placed.transform)).Max(span => span.transform.position.Z + span.from + span.length);

            Assert.Equal(TrackSegments.EndMarkerName, placed.transform.GetChild(1).gameObject.name);
            Assert.Equal(roadEnd, placed.transform.GetChild(1).position.Z, 3);
        }
    }

    [Theory]
    [InlineData(SegmentKind.Rotator, -1.5f, 6f)]
    [InlineData(SegmentKind.Laser, 0f, 5f)]
    public void A_runner_standing_in_a_rotators_sweep_or_under_a_laser_that_comes_on_dies_as_on_any_obstacle(SegmentKind kind, float x, float z)
    {
        var w = new JoystickWorld();
        w.World.Instantiate(TrackSegments.For(new SegmentPlan(kind) { DegreesPerSecond = 90f, OnSeconds = 0.5f, OffSeconds = 1f }, levelRails: true));
        var runner = w.AddRunner(new Vector3(x, 0f, z));
        w.Host.RunFrames(1);
        w.Run.recount = 5;
        w.Host.RunSeconds(2.5f);

        Assert.True(runner.isDestroyed);
        Assert.Equal(4, w.Run.recount);
    }
}
