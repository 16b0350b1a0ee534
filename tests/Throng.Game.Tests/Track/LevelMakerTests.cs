/*
 * Exercises LevelMaker, which draws a random run of segments and lays them end to end when its
 * world starts running. Maker() assembles a seeded headless world with a maker, a start line and a
 * finish; a test may then alter the settings before running the first frame, which does the
 * laying. Results are read from the world's root objects in order, with the finish expected last.
 */
using System.Numerics;
using Throng.Platform;
using static Throng.Game.Tests.Track.TrackFixtures;

namespace Throng.Game.Tests.Track;

public class LevelMakerTests : IDisposable
{
    /// <summary>
    /// Lies off the world origin so that a track laid from zero instead of from the start line
    /// would fail the position check.
    /// </summary>
    private static readonly Vector3 Origin = new(0, 0, 4);
    private readonly PlatformScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Settings are assigned after the component is added but before any frame runs, so callers can
    /// still change or remove them. The seed feeds the world's random source, which lets a loop
    /// over seeds sample many draws repeatably.
    /// </summary>
    private static (HeadlessHost Host, LevelMaker Maker) Maker(int seed, params Template[] tracks)
    {
        var host = new HeadlessHost(new World(new RandomSource(seed)));
        var maker = host.World.CreateObject("Maker").AddComponent<LevelMaker>();
        var start = host.World.CreateObject("Start line");
        start.transform.position = Origin;
        maker.StartLine = start.transform;
        maker.Tracks = [.. tracks];
        maker.EndTrack = Segment("Finish", endAt: 1);
        return (host, maker);
    }

    /// <summary>
    /// Whatever is at the root apart from the two named fixtures counts as laid, so any further
    /// helper object added at the root must be excluded here as well.
    /// </summary>
    private static List<GameObject> Laid(World world) =>
        world.Roots().Where(o => o.name is not ("Maker" or "Start line")).ToList();

    [Fact]
    public void Draws_every_count_from_three_to_eight_segments_and_nothing_outside()
    {
        // Collects the distinct lengths over 300 seeds. The finish is subtracted, so four laid
        // roots count as three segments; the exact comparison fails on a length that never occurs
        // as well as on one outside three to eight.
        var counts = new HashSet<int>();
        for (var seed = 0; seed < 300; seed++)
        {
            var (host, _) = Maker(seed, Segment("A", endAt: 1));
            host.RunFrames(1);
            var laid = Laid(host.World);
            Assert.Equal("Finish", laid[^1].name);
            counts.Add(laid.Count - 1);
        }

        Assert.Equal([3, 4, 5, 6, 7, 8], counts.Order());
    }

    [Fact]
    public void Draws_reach_every_entry_of_the_list_the_last_one_included_and_may_repeat()
    {
        // SkipLast drops the finish before names are compared. A track of four or more segments
        // drawn from three templates has to repeat a name, so drawing without replacement could
        // not pass.
        var seen = new HashSet<string>();
        var repeated = false;
        for (var seed = 0; seed < 100; seed++)
        {
            var (host, _) = Maker(seed, Segment("A", endAt: 1), Segment("B", endAt: 1), Segment("C", endAt: 1));
            host.RunFrames(1);
            var names = Laid(host.World).SkipLast(1).Select(o => o.name).ToList();
            seen.UnionWith(names);
            repeated |= names.Distinct().Count() < names.Count;
        }

        Assert.Equal(["A", "B", "C"], seen.Order());
        Assert.True(repeated);
    }

    [Fact]
    public void Each_segment_starts_at_the_previous_ones_end_marker_and_the_finish_follows_the_last()
    {
        var (host, _) = Maker(7, Segment("A", endAt: 1));
        host.RunFrames(1);

        var laid = Laid(host.World);
        // endAt: 1 puts the end marker on the second child, so piece i sits i offsets from the
        // start line. The loop includes the finish, which must follow the same chain.
        for (var i = 0; i < laid.Count; i++)
            AssertNear(Origin + SecondChildOffset * i, laid[i].transform.position);
    }

    [Fact]
    public void Every_placed_segment_takes_the_makers_turn_whatever_the_marker_turn()
    {
        var (host, maker) = Maker(3, Segment("A", endAt: 1), Segment("B", endAt: 1));
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 3f);
        maker.transform.rotation = turn;

        host.RunFrames(1);

        Assert.All(Laid(host.World), o => AssertSameTurn(turn, o.transform.rotation));
    }

    [Fact]
    public void Lays_once_when_its_scene_starts()
    {
        var (host, _) = Maker(11, Segment("A", endAt: 1));
        host.RunFrames(1);
        var first = Laid(host.World).Count;

        host.RunFrames(30);

        Assert.Equal(first, Laid(host.World).Count);
    }

    /// <summary>
    /// Each string selects a case in the test's switch; a new row without a case throws.
    /// </summary>
    public static TheoryData<string> MissingSettings => new() { "no tracks", "no start line", "removed start line", "no finish" };

    [Theory]
    [MemberData(nameof(MissingSettings))]
    public void Without_its_settings_it_lays_nothing_and_says_so(string missing)
    {
        var (host, maker) = Maker(1, Segment("A", endAt: 1));
        switch (missing)
        {
            case "no tracks": maker.Tracks = []; break;
            case "no start line": maker.StartLine = null; break;
            // Unlike the null case, the setting itself is not cleared here: only the object it
            // points to is destroyed.
            case "removed start line": host.World.Destroy(maker.StartLine!.gameObject); break;
            case "no finish": maker.EndTrack = null; break;
            default: throw TableRows.Unknown(missing);
        }

        host.RunFrames(1);

        Assert.DoesNotContain(host.World.Roots(), o => o.name is "A" or "Finish");
        Assert.Contains(_scope.Log.Entries, e => e.Severity == Severity.Error && e.Line.Contains("no track is laid"));
    }

    /// <summary>
    /// The segment is laid before its missing marker matters. With no position for the next piece,
    /// laying ends at one segment although at least three are drawn, and no finish is added.
    /// </summary>
    [Fact]
    public void A_segment_without_an_end_marker_stops_the_track_without_a_finish()
    {
        var (host, _) = Maker(5, Segment("Short", endAt: null));
        host.RunFrames(1);

        Assert.Equal(["Short"], Laid(host.World).Select(o => o.name));
        Assert.Contains(_scope.Log.Entries, e => e.Severity == Severity.Error && e.Line.Contains("no end marker"));
    }
}
