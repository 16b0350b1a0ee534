using Throng.Platform;

namespace Throng.Game;

using Platform = Throng.Platform.Platform;

/// <summary>
/// Lays a random track when its scene starts: three to eight segments drawn from <see cref="Tracks"/>
/// (repeats allowed), each at the previous one's <see cref="SegmentEnd"/> marker, then the finish.
/// With a <see cref="seed"/> the draws come from a source of their own seeded with it, so the same
/// seed lays the same track on every machine.
/// </summary>
public sealed class LevelMaker : Behaviour
{
    public const int FewestSegments = 3;
    public const int MostSegments = 8;

    public List<Template> Tracks = [];
    public Transform? StartLine;
    public Template? EndTrack;

    /// <summary>Seeds the draws; null draws from the world's random source.</summary>
    public int? seed;

    protected override void Start()
    {
        if (Tracks.Count == 0 || !Alive(StartLine) || EndTrack is null)
        {
            Platform.Log.Error($"{this}: needs segments to draw from, a start line and a finish segment; no track is laid.");
            return;
        }
        var random = seed is { } s ? new RandomSource(s) : Random;
        var count = random.Range(FewestSegments, MostSegments + 1);
        for (var i = 0; i < count; i++)
        {
            var segment = Tracks[random.Range(0, Tracks.Count)];
            var placed = Instantiate(segment, StartLine.position, transform.rotation);
            if (SegmentEnd.Of(placed.transform) is not { } end)
            {
                Platform.Log.Error($"{this}: segment \"{segment.Name}\" has no end marker; the track stops here.");
                return;
            }
            StartLine = end;
        }
        Instantiate(EndTrack, StartLine.position, transform.rotation);
    }
}
