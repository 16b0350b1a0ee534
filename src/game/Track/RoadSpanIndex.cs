using Throng.Platform;

namespace Throng.Game;

/// <summary>
/// The live road spans of a track ordered by where they begin, so that the spans covering a depth
/// are found by a binary search instead of a walk over the whole track. Indexed again every frame
/// from the spans' own positions; the arrays grow to the longest track seen and are reused.
/// </summary>
public sealed class RoadSpanIndex
{
    private float[] starts = [];
    private float[] ends = [];
    private float[] halfWidths = [];
    private int count;
    private float longest;

    public void Index(List<RoadSpan> spans)
    {
        if (starts.Length < spans.Count)
        {
            starts = new float[spans.Count];
            ends = new float[spans.Count];
            halfWidths = new float[spans.Count];
        }
        count = 0;
        longest = 0f;
        foreach (var span in spans)
        {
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
            }
            starts[at] = start;
            ends[at] = end;
            halfWidths[at] = span.halfWidth;
            longest = MathF.Max(longest, end - start);
        }
    }

    /// <summary>The narrowest half-width of the spans that cover world depth <paramref name="z"/>; <see cref="float.MaxValue"/> off the road.</summary>
    public float NarrowestAt(float z)
    {
        var narrowest = float.MaxValue;
        // The last span beginning at or before z, then back over every one long enough to reach it
        // (with a metre to spare for rounding; the end decides).
        int low = 0, high = count;
        while (low < high)
        {
            var mid = (low + high) >>> 1;
            if (starts[mid] <= z) low = mid + 1;
            else high = mid;
        }
        for (var i = low - 1; i >= 0 && starts[i] >= z - longest - 1f; i--)
            if (z <= ends[i]) narrowest = MathF.Min(narrowest, halfWidths[i]);
        return narrowest;
    }
}
