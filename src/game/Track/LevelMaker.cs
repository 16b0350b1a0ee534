using Throng.Platform;

namespace Throng.Game;

using Platform = Throng.Platform.Platform;

/// <summary>
/// Lays a random track when its scene starts: three to eight segments drawn from <see cref="Tracks"/>
/// (repeats allowed), each at the previous one's end marker (its second child), then the finish.
/// </summary>
public sealed class LevelMaker : Behaviour
{
    public const int FewestSegments = 3;
    public const int MostSegments = 8;

    public List<Template> Tracks = [];
    public Transform? StartLine;
    public Template? EndTrack;

    private const int EndMarkerIndex = 1;

    protected override void Start()
    {
        if (Tracks.Count == 0 || !Alive(StartLine) || EndTrack is null)
        {
            Platform.Log.Error($"{this}: needs segments to draw from, a start line and a finish segment; no track is laid.");
            return;
        }
        var count = Random.Range(FewestSegments, MostSegments + 1);
        for (var i = 0; i < count; i++)
        {
            var segment = Tracks[Random.Range(0, Tracks.Count)];
            var placed = Instantiate(segment, StartLine.position, transform.rotation);
            if (placed.transform.childCount <= EndMarkerIndex)
            {
                Platform.Log.Error($"{this}: segment \"{segment.Name}\" has no end marker; the track stops here.");
                return;
            }
            StartLine = placed.transform.GetChild(EndMarkerIndex);
        }
        Instantiate(EndTrack, StartLine.position, transform.rotation);
    }
}
