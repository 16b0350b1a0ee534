namespace Throng.Game;

/// <summary>
/// How much room the road leaves a crowd's runners across, read for the whole crowd at once: once a
/// frame the road spans are indexed and the narrowest half-width around and just ahead of every
/// quarter metre of the crowd's depth is put in a table, so each runner's room is one array read.
/// </summary>
public sealed class CrowdRoad
{
    /// <summary>How far from a road edge or a wall the formation keeps its runners.</summary>
    public const float EDGE_MARGIN = 0.4f;
    private const float Step = 0.25f;
    /// <summary>Where the road is looked at round a depth: a little behind, there, and ahead, so runners make room before a gap.</summary>
    private static readonly int[] LookAhead = [-8, 0, 8, 16];

    private readonly RoadSpanIndex index = new();
    private readonly List<RoadSpan> spans = [];
    private float[] narrowest = [];
    private float[] room = [];
    private float firstZ;
    private int samples;

    /// <summary>Reads the spans of <paramref name="world"/> the first time, and indexes them again for a crowd from depth <paramref name="nearZ"/> to <paramref name="farZ"/>.</summary>
    public void Index(Platform.World world, float nearZ, float farZ)
    {
        if (spans.Count == 0) world.FindAll(spans);
        index.Index(spans);
        firstZ = nearZ;
        samples = (int)MathF.Ceiling((farZ - nearZ) / Step) + 1;
        var sampled = samples - LookAhead[0] + LookAhead[^1];
        if (narrowest.Length < sampled)
        {
            narrowest = new float[Math.Max(sampled, narrowest.Length * 2)];
            room = new float[narrowest.Length];
        }
        index.NarrowestAlong(nearZ + LookAhead[0] * Step, Step, narrowest.AsSpan(0, sampled));
        for (var s = 0; s < samples; s++)
        {
            var least = float.MaxValue;
            foreach (var ahead in LookAhead) least = MathF.Min(least, narrowest[s - LookAhead[0] + ahead]);
            room[s] = (least == float.MaxValue ? TrackSegments.Width / 2f : least) - EDGE_MARGIN;
        }
    }

    /// <summary>How far from the road's middle a runner at depth <paramref name="z"/> may stand.</summary>
    public float RoomAt(float z) => room[Math.Clamp((int)MathF.Round((z - firstZ) / Step), 0, samples - 1)];

    /// <summary>The world X of the middle of the road at depth <paramref name="z"/>; 0 off the road.</summary>
    public float MiddleAt(float z) => index.TryRoadAt(z, out var at) ? at.Middle : 0f;
}
