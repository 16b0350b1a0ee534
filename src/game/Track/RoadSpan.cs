using Throng.Platform;

namespace Throng.Game;

/// <summary>How wide the road of one segment is, from <see cref="from"/> over <see cref="length"/> along its own Z.</summary>
public sealed class RoadSpan : Component
{
    public float from;
    public float length;
    public float halfWidth = TrackSegments.Width / 2f;
    /// <summary>Rails line both edges; without them a runner stepping off an edge falls.</summary>
    public bool rails = true;

    /// <summary>Whether world depth <paramref name="z"/> lies on this segment.</summary>
    public bool Covers(float z)
    {
        var start = transform.position.Z + from;
        return z >= start && z <= start + length;
    }

    /// <summary>The world X of the road's middle.</summary>
    public float Middle => transform.position.X;
}
