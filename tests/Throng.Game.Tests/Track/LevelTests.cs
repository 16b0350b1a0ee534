/*
 * Drives Level by direct calls: StartRoad places the start block, and each segment method then
 * places its template at the current start line and moves that line to the segment's end marker.
 * The constructor gives every test a fully configured builder, and placement is checked straight
 * after the calls without running frames. Tests read the world's roots in order to compare names,
 * positions and turns, and the log when a call is refused.
 */
using System.Numerics;
using Throng.Platform;
using static Throng.Game.Tests.Track.TrackFixtures;

namespace Throng.Game.Tests.Track;

public class LevelTests : IDisposable
{
    /// <summary>
    /// Differs from both the world origin and the builder's position, so a segment placed relative
    /// to either would be noticed.
    /// </summary>
    private static readonly Vector3 StartPlacement = new(2, 0, -3);
    private readonly PlatformScope _scope = new();
    private readonly World world = new();
    private readonly Level level;

    /// <summary>
    /// The start block's child sits 40 units ahead, yet the first segment is expected at the
    /// block's own origin; the child is there to expose code that treats it as an end marker. The
    /// segment templates use child 0 as their marker.
    /// </summary>
    public LevelTests()
    {
        level = world.CreateObject("Builder").AddComponent<Level>();
        level.StartBlock = new Template("Start", root => root.CreateChild("start child").transform.localPosition = new Vector3(0, 0, 40)) { Position = StartPlacement };
        level.Blank = Segment("Blank", endAt: 0);
        level.Hammer = Segment("Hammer", endAt: 0);
        level.Rotator = Segment("Rotator", endAt: 0);
        level.Laser = Segment("Laser", endAt: 0);
        level.EndTrack = Segment("EndTrack", endAt: 0);
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The same strings select the method in Invoke and name the placed templates, so a rename must
    /// be made in all three places.
    /// </summary>
    public static TheoryData<string> Operations => new() { "Blank", "Hammer", "Rotator", "Laser", "EndTrack" };

    private static void Invoke(Level builder, string kind)
    {
        switch (kind)
        {
            case "Blank": builder.blank(); break;
            case "Hammer": builder.hammer(); break;
            case "Rotator": builder.rotator(); break;
            case "Laser": builder.laser(); break;
            case "EndTrack": builder.FinishLine(); break;
            default: throw TableRows.Unknown(kind);
        }
    }

    /// <summary>
    /// The second call is always blank(), so a kind is judged by where it leaves the line for its
    /// successor. For "Blank" two roots share a name, and the order of the list tells them apart.
    /// </summary>
    [Theory]
    [MemberData(nameof(Operations))]
    public void The_first_segment_starts_at_the_start_block_origin_and_the_next_at_its_end_marker(string kind)
    {
        level.StartRoad();
        Invoke(level, kind);
        level.blank();

        var placed = world.Roots().Where(o => o.name is not ("Builder" or "Start")).ToList();
        Assert.Equal([kind, "Blank"], placed.Select(o => o.name));
        AssertNear(StartPlacement, placed[0].transform.position);
        AssertNear(StartPlacement + FirstChildOffset, placed[1].transform.position);
    }

    /// <summary>
    /// FinishLine moves the line like any other segment and does not close the road: the hammer
    /// after it is placed two offsets from the start. The repeated laser shows that a template can
    /// be placed more than once.
    /// </summary>
    [Fact]
    public void A_chain_advances_by_each_segments_end_marker_in_any_order_and_past_the_finish()
    {
        level.StartRoad();
        level.laser();
        level.FinishLine();
        level.hammer();
        level.laser();

        var placed = world.Roots().Where(o => o.name is "Laser" or "EndTrack" or "Hammer").ToList();
        Assert.Equal(["Laser", "EndTrack", "Hammer", "Laser"], placed.Select(o => o.name));
        for (var i = 0; i < placed.Count; i++)
            AssertNear(StartPlacement + FirstChildOffset * i, placed[i].transform.position);
    }

    /// <summary>
    /// The builder is moved and turned first, so a start block that inherited either value would
    /// miss its template's position or the identity turn.
    /// </summary>
    [Fact]
    public void The_start_block_keeps_its_own_placement_not_the_builders()
    {
        level.transform.position = new Vector3(9, 9, 9);
        level.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);

        level.StartRoad();

        var start = Assert.Single(RootsNamed(world, "Start"));
        AssertNear(StartPlacement, start.transform.position);
        AssertSameTurn(Quaternion.Identity, start.transform.rotation);
    }

    [Fact]
    public void Segments_take_the_builders_turn_and_never_the_markers()
    {
        // The quarter turn must apply to the marker offset as well as to the segment's rotation:
        // from (2, 0, -3) the hammer lands at (7, 0, -3), not further along Z.
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        level.transform.rotation = turn;

        level.StartRoad();
        level.blank();
        level.hammer();

        var blank = Assert.Single(RootsNamed(world, "Blank"));
        var hammer = Assert.Single(RootsNamed(world, "Hammer"));
        AssertSameTurn(turn, blank.transform.rotation);
        AssertSameTurn(turn, hammer.transform.rotation);
        // The builder's quarter turn carries the marker's +Z offset onto +X.
        AssertNear(StartPlacement + new Vector3(5, 0, 0), hammer.transform.position);
    }

    /// <summary>
    /// StartRoad is deliberately not called. The object count has to stay the same, so a segment
    /// created and left in the world would fail even if the error were logged.
    /// </summary>
    [Theory]
    [MemberData(nameof(Operations))]
    public void A_segment_before_the_start_block_places_nothing_and_says_why(string kind)
    {
        var before = world.ObjectCount;

        Invoke(level, kind);

        Assert.Equal(before, world.ObjectCount);
        Assert.Contains(_scope.Log.Entries, e => e.Severity == Severity.Error && e.Line.Contains("start line"));
    }

    /// <summary>
    /// With no marker there is nowhere to move the line to, so the next blank lands at the start
    /// block's origin, where the hammer was also due. The error is the only sign that the line did
    /// not advance.
    /// </summary>
    [Fact]
    public void A_segment_without_an_end_marker_leaves_the_start_line_where_it_was()
    {
        level.Hammer = Segment("Hammer", endAt: null);
        level.StartRoad();

        level.hammer();
        level.blank();

        AssertNear(StartPlacement, Assert.Single(RootsNamed(world, "Blank")).transform.position);
        Assert.Contains(_scope.Log.Entries, e => e.Severity == Severity.Error && e.Line.Contains("no end marker"));
    }

    /// <summary>
    /// The builder has a start line from StartRoad, but its object is destroyed before use; having
    /// been set once is not enough for a segment to be placed.
    /// </summary>
    [Fact]
    public void A_removed_start_line_is_not_placed_at()
    {
        level.StartRoad();
        world.Destroy(Assert.Single(RootsNamed(world, "Start")));

        level.blank();

        Assert.Empty(RootsNamed(world, "Blank"));
    }
}
