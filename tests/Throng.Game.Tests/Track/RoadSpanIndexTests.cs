using System.Numerics;
using Throng.Platform;

namespace Throng.Game.Tests.Track;

/// <summary>The index finds the narrowest and the first covering span that a walk over every span finds, at and between the spans' ends.</summary>
public sealed class RoadSpanIndexTests : IDisposable
{
    private readonly PlatformScope _scope = new();
    private readonly HeadlessHost host = new();

    public void Dispose() => _scope.Dispose();

    private RoadSpan Span(float at, float from, float length, float halfWidth, float x = 0f, bool rails = true)
    {
        var segment = host.World.CreateObject("Segment");
        segment.transform.position = new Vector3(x, 0f, at);
        var span = segment.AddComponent<RoadSpan>();
        span.from = from;
        span.length = length;
        span.halfWidth = halfWidth;
        span.rails = rails;
        return span;
    }

    private static float EverySpan(List<RoadSpan> spans, float z)
    {
        var narrowest = float.MaxValue;
        foreach (var span in spans)
            if (!span.isDestroyed && span.Covers(z)) narrowest = MathF.Min(narrowest, span.halfWidth);
        return narrowest;
    }

    private static RoadAt? FirstCovering(List<RoadSpan> spans, float z)
    {
        foreach (var span in spans)
            if (!span.isDestroyed && span.Covers(z)) return new RoadAt(span.Middle, span.halfWidth, span.rails);
        return null;
    }

    [Fact]
    public void Out_of_order_overlapping_and_long_spans_give_what_a_walk_over_every_span_gives()
    {
        // A long start block laid behind its origin, end-to-end segments listed out of order, one inside another, and a gap.
        List<RoadSpan> spans =
        [
            Span(20f, 0f, 10f, 1.5f),
            Span(0f, -8f, 8f, 3f),
            Span(0f, 0f, 12f, 3f, x: 0.5f),
            Span(12f, 0f, 8f, 2f, rails: false),
            Span(4f, 0f, 60f, 2.5f, x: -1f, rails: false),
            Span(80f, 0f, 10f, 1f, x: 2f),
        ];
        var index = new RoadSpanIndex();
        index.Index(spans);

        var depths = Enumerable.Range(-40, 440).Select(i => i * 0.25f).Concat(spans.SelectMany(s =>
            new[] { s.transform.position.Z + s.from, s.transform.position.Z + s.from + s.length }));
        Assert.All(depths, z =>
        {
            Assert.Equal(EverySpan(spans, z), index.NarrowestAt(z));
            Assert.Equal(FirstCovering(spans, z), index.TryRoadAt(z, out var road) ? road : null);
        });
        Assert.Equal(float.MaxValue, index.NarrowestAt(75f));
        Assert.False(index.TryRoadAt(75f, out _));

        // All the depths at once, from before the road to past its end, as one at a time.
        var along = new float[440];
        index.NarrowestAlong(-10f, 0.25f, along);
        Assert.All(Enumerable.Range(0, along.Length), k => Assert.Equal(EverySpan(spans, -10f + k * 0.25f), along[k]));
    }

    [Fact]
    public void A_removed_span_no_longer_counts()
    {
        List<RoadSpan> spans = [Span(0f, 0f, 10f, 3f), Span(0f, 2f, 4f, 1f)];
        var index = new RoadSpanIndex();
        host.World.Destroy(spans[1].gameObject);
        index.Index(spans);

        Assert.Equal(3f, index.NarrowestAt(3f));
        Assert.True(index.TryRoadAt(3f, out var road));
        Assert.Equal(3f, road.HalfWidth);
    }
}
