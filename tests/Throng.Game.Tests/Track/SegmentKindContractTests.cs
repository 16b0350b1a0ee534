using System.Numerics;
using Throng.Platform;

namespace Throng.Game.Tests.Track;

/// <summary>
/// What every registered segment kind promises: a level file's entry for it reads as its own plan,
/// the plan (and its plan on every endless tier) builds without an error and ends at its marker where
/// its road ends, and the forecast of each of its hazards is where the hazard gets to and whether it
/// kills then. A kind added to the registry without a row here fails the first test.
/// </summary>
public sealed class SegmentKindContractTests : IDisposable
{
    /// <summary>One level-file entry for each kind, with moving parts set to move at odd rates.</summary>
    private static readonly Dictionary<string, string> Entries = new()
    {
        ["blank"] = """{ "kind": "blank", "length": 7 }""",
        ["cages"] = """{ "kind": "cages", "groups": [ { "x": -1, "z": 4, "captives": 5 } ] }""",
        ["hammer"] = """{ "kind": "hammer", "period": 2.3, "phase": 0.1 }""",
        ["rotator"] = """{ "kind": "rotator", "speed": 70, "arms": 2 }""",
        ["laser"] = """{ "kind": "laser", "on": 0.9, "off": 1.3, "beams": 2 }""",
        ["gate"] = """{ "kind": "gate", "gates": ["+4", "x2", "-3"] }""",
        ["narrow"] = """{ "kind": "narrow", "length": 5, "width": 2.5 }""",
        ["clash"] = """{ "kind": "clash", "enemies": 17 }""",
        ["boss"] = """{ "kind": "boss", "strength": 45 }""",
    };

    private readonly PlatformScope _scope = new();

    public void Dispose() => _scope.Dispose();

    public static TheoryData<string> Kinds() => [.. SegmentKinds.All.Select(kind => kind.Name)];

    private static SegmentPlan Read(string kind)
    {
        var level = LevelPlanReader.Read("levels/contract", $$"""{ "name": "Contract", "hint": { "en": "Go" }, "segments": [ {{Entries[kind]}} ] }""");
        return Assert.Single(level.Segments);
    }

    [Fact]
    public void Every_registered_kind_has_a_row_and_a_name_of_its_own()
    {
        var names = SegmentKinds.All.Select(kind => kind.Name).ToList();

        Assert.Equal(names.Order(), Entries.Keys.Order());
        Assert.Equal(names.Count, names.Distinct(StringComparer.OrdinalIgnoreCase).Count());
        Assert.All(SegmentKinds.All, kind => Assert.Same(kind, SegmentKinds.Named(kind.Name.ToUpperInvariant())));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Its_entry_reads_as_its_own_plan(string kind)
    {
        var plan = Read(kind);

        Assert.Same(SegmentKinds.Named(kind), plan.Kind);
        Assert.Null(plan.Rails);
        Assert.True(plan.Length > 0f);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void It_builds_on_every_tier_and_ends_at_its_marker_where_its_road_ends(string kind)
    {
        var plans = Enumerable.Range(0, EndlessTrack.TopTier + 1).Select(tier => SegmentKinds.Named(kind)!.AtTier(tier)).Prepend(Read(kind));
        var world = new HeadlessHost().World;
        foreach (var plan in plans)
        {
            Assert.Same(SegmentKinds.Named(kind), plan.Kind);
            var segment = world.Instantiate(TrackSegments.For(plan, levelRails: false)).transform;

            var road = segment.gameObject.GetComponent<RoadSpan>()!;
            var end = SegmentEnd.Of(segment);
            Assert.NotNull(end);
            Assert.Equal((0f, plan.Length, plan.Width / 2f), (road.from, road.length, road.halfWidth));
            Assert.Equal(new Vector3(0f, 0f, plan.Length), end.localPosition);
        }
        Assert.DoesNotContain(_scope.Log.Entries, e => e.Severity == Severity.Error);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_hazard_it_holds_is_forecast_where_it_gets_to_and_whether_it_kills(string kind)
    {
        var host = new HeadlessHost();
        var segment = host.World.Instantiate(TrackSegments.For(Read(kind), levelRails: true));
        host.RunFrames(10);
        var forecasts = new List<HazardForecast>();
        HazardForecast.ReadAll(host.World, forecasts);
        var parts = Obstacles(segment.transform).ToList();
        Assert.Equal(parts.Count, forecasts.Count);

        var now = host.World.Time.time;
        foreach (var seconds in new[] { 0.7f, 1.5f, 2.6f })
        {
            var foreseen = forecasts.Select(f => f.At(seconds - (host.World.Time.time - now))).ToList();
            host.RunSeconds(seconds - (host.World.Time.time - now));

            // Each forecast belongs to one part: the one whose real centre and corner it maps to its box's.
            foreach (var part in parts)
            {
                var box = part.GetComponent<BoxCollider>()!;
                var centre = part.transform.TransformPoint(box.center);
                var corner = part.transform.TransformPoint(box.center + box.size / 2f);
                Assert.Contains(foreseen, pose =>
                    pose.Kills == part.activeSelf
                    && Vector3.Distance(Vector3.Zero, Vector3.Transform(centre, pose.Inverse)) < 0.02f
                    && Vector3.Distance(box.size / 2f, Vector3.Transform(corner, pose.Inverse)) < 0.02f);
            }
        }
    }

    /// <summary>Every "Obstacle" part below <paramref name="root"/>, the ones switched off just now too.</summary>
    private static IEnumerable<GameObject> Obstacles(Transform root)
    {
        for (var i = 0; i < root.childCount; i++)
        {
            var child = root.GetChild(i);
            if (child.gameObject.tag == GameTags.Obstacle) yield return child.gameObject;
            foreach (var below in Obstacles(child)) yield return below;
        }
    }
}
