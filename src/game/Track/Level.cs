/*
 * Builds a track step by step from templates, with StartLine as the only state carried between
 * calls. StartRoad must succeed first, because it sets the point where the first segment goes.
 * Each later call goes through PlaceSegment, which puts a segment at StartLine and then moves
 * StartLine to that segment's end marker. A call that cannot do its work logs an error and leaves
 * StartLine as it was.
 */
using Throng.Platform;

namespace Throng.Game;

using Platform = Throng.Platform.Platform;

/// <summary>
/// Lays a track by hand, one segment per call: controls are bound to the operations. Each segment
/// starts where the previous one's <see cref="SegmentEnd"/> marker stands and takes this builder's rotation.
/// </summary>
public sealed class Level : Behaviour
{
    public Template? Blank;
    public Template? Hammer;
    public Template? Rotator;
    public Template? Laser;
    public Template? StartBlock;
    /// <summary>
    /// Null until StartRoad places a block; afterwards the transform at which the next segment is
    /// put.
    /// </summary>
    private Transform? StartLine;
    public Template? EndTrack;

    public void StartRoad()
    {
        if (StartBlock is null)
        {
            Platform.Log.Error($"{this}: no start block to place.");
            return;
        }
        StartLine = Instantiate(StartBlock).transform;
    }

    public void blank() => PlaceSegment(Blank, nameof(Blank));

    public void hammer() => PlaceSegment(Hammer, nameof(Hammer));

    public void rotator() => PlaceSegment(Rotator, nameof(Rotator));

    public void laser() => PlaceSegment(Laser, nameof(Laser));

    public void FinishLine() => PlaceSegment(EndTrack, nameof(EndTrack));

    private void PlaceSegment(Template? segment, string kind)
    {
        if (!Alive(StartLine))
        {
            Platform.Log.Error($"{this}: {kind} needs a start line; lay the start block first.");
            return;
        }
        if (segment is null)
        {
            Platform.Log.Error($"{this}: no {kind} segment to place.");
            return;
        }
        // Only the position comes from StartLine; the rotation is this builder's, so a turned end
        // marker does not bend the track.
        var placed = Instantiate(segment, StartLine.position, transform.rotation);
        if (SegmentEnd.Of(placed.transform) is not { } end)
        {
            Platform.Log.Error($"{this}: segment \"{segment.Name}\" has no end marker; the start line stays.");
            return;
        }
        StartLine = end;
    }
}
