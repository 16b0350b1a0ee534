using Throng.Platform;

namespace Throng.Game;

/// <summary>
/// The live road spans of a track ordered by where they begin, so that the spans covering a depth
/// are found by a binary search instead of a walk over the whole track. Indexed again from the
/// spans' own positions whenever the caller asks; the arrays grow to the longest track seen and are reused.
/// </summary>
public sealed class RoadSpanIndex
{
    private float[] starts = [];
    private float[] ends = [];
    private float[] halfWidths = [];
    private float[] middles = [];
    private bool[] rails = [];
    private int[] listed = [];
    private int count;
    private float longest;

    public void Index(List<RoadSpan> spans)
    {
        if (starts.Length < spans.Count)
        {
            starts = new float[spans.Count];
            ends = new float[spans.Count];
            halfWidths = new float[spans.Count];
            middles = new float[spans.Count];
            rails = new bool[spans.Count];
            listed = new int[spans.Count];
        }
        count = 0;
        longest = 0f;
        for (var s = 0; s < spans.Count; s++)
        {
            var span = spans[s];
            if (!Objects.Alive(span)) continue;
            var start = span.transform.position.Z + span.from;
            var end = start + span.length;
            // Insertion in order: a track is laid front to back, so each span lands at the end.
            var at = count++;
            for (; at > 0 && starts[at - 1] > start; at--)
            {
                starts[at] = starts[at - 1];
                ends[at] = ends[at - 1];
                halfWidths[at] = halfWidths[at - 1];
                middles[at] = middles[at - 1];
                rails[at] = rails[at - 1];
                listed[at] = listed[at - 1];
            }
            starts[at] = start;
            ends[at] = end;
            halfWidths[at] = span.halfWidth;
            middles[at] = span.Middle;
            rails[at] = span.rails;
            listed[at] = s;
            longest = MathF.Max(longest, end - start);
        }
    }

    /// <summary>The narrowest half-width of the spans that cover world depth <paramref name="z"/>; <see cref="float.MaxValue"/> off the road.</summary>
    public float NarrowestAt(float z)
    {
        var narrowest = float.MaxValue;
        for (var i = LastStartingBy(z); i >= 0 && starts[i] >= z - longest - 1f; i--)
            if (z <= ends[i]) narrowest = MathF.Min(narrowest, halfWidths[i]);
        return narrowest;
    }

    /// <summary>
    /// For every depth <paramref name="nearZ"/> + k × <paramref name="step"/>, k counted from 0, the narrowest
    /// half-width of the spans that cover it (<see cref="float.MaxValue"/> off the road), as
    /// <see cref="NarrowestAt"/> gives it, for all the depths at once: each span fills the depths it covers,
    /// so a long straight costs its depths and no more.
    /// </summary>
    public void NarrowestAlong(float nearZ, float step, Span<float> narrowest)
    {
        narrowest.Fill(float.MaxValue);
        var last = narrowest.Length - 1;
        for (var i = 0; i < count; i++)
        {
            var from = MathF.Max(0f, MathF.Ceiling((starts[i] - nearZ) / step));
            if (from > last) continue;
            var to = (int)MathF.Min(last, MathF.Floor((ends[i] - nearZ) / step));
            for (var k = (int)from; k <= to; k++) narrowest[k] = MathF.Min(narrowest[k], halfWidths[i]);
        }
    }

    /// <summary>
    /// The road at world depth <paramref name="z"/>: of the spans covering it, the one listed first
    /// (where two segments meet, the earlier one); false off the road.
    /// </summary>
    public bool TryRoadAt(float z, out RoadAt road)
    {
        var found = -1;
        for (var i = LastStartingBy(z); i >= 0 && starts[i] >= z - longest - 1f; i--)
            if (z <= ends[i] && (found < 0 || listed[i] < listed[found])) found = i;
        road = found < 0 ? default : new RoadAt(middles[found], halfWidths[found], rails[found]);
        return found >= 0;
    }

    /// <summary>
    /// The last span beginning at or before <paramref name="z"/>; the ones covering z are it and those
    /// before it long enough to reach z (with a metre to spare for rounding; the end decides).
    /// </summary>
    private int LastStartingBy(float z)
    {
        int low = 0, high = count;
        while (low < high)
        {
            var mid = (low + high) >>> 1;
            if (starts[mid] <= z) low = mid + 1;
            else high = mid;
        }
        return low - 1;
    }
}

/// <summary>The road of one span at a depth: the world X of its middle, its half-width, whether rails line it.</summary>
public readonly record struct RoadAt(float Middle, float HalfWidth, bool Rails)
{
    /// <summary>Whether a runner at world <paramref name="x"/> is within <paramref name="margin"/> of stepping off an edge no rail holds.</summary>
    public bool Drops(float x, float margin) => !Rails && MathF.Abs(x - Middle) > TrackSegments.Width / 2f - margin;
}
