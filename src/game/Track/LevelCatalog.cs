using Throng.Platform;

namespace Throng.Game;

/// <summary>
/// The levels of the crowd run in playing order, from a gentle first track to a crowded last one.
/// Each level is one object tree: a start block with the crowd, its segments end to end, the finish.
/// </summary>
public static class LevelCatalog
{
    public static IReadOnlyList<Template> Levels { get; } =
    [
        Track(1, TrackSegments.Blank(6f), TrackSegments.Cages(1), TrackSegments.Hammer(period: 3.2f), TrackSegments.Blank(6f)),
        Track(2, TrackSegments.Cages(2), TrackSegments.Hammer(period: 2.8f), TrackSegments.Laser(onSeconds: 1.2f, offSeconds: 1.8f), TrackSegments.Cages(1)),
        Track(3, TrackSegments.Cages(2), TrackSegments.Rotator(degreesPerSecond: 60f), TrackSegments.Hammer(period: 2.6f), TrackSegments.Cages(2)),
        Track(4, TrackSegments.Cages(3), TrackSegments.Laser(onSeconds: 1.4f, offSeconds: 1.4f, beams: 2), TrackSegments.Hammer(period: 2.4f),
            TrackSegments.Rotator(degreesPerSecond: 75f, arms: 2), TrackSegments.Cages(2)),
        Track(5, TrackSegments.Cages(3), TrackSegments.Hammer(period: 2.2f), TrackSegments.Rotator(degreesPerSecond: 90f, arms: 2),
            TrackSegments.Laser(onSeconds: 1.5f, offSeconds: 1.1f, beams: 2), TrackSegments.Cages(3), TrackSegments.Hammer(period: 2.1f, phase: 0.5f)),
        Track(6, TrackSegments.Cages(4), TrackSegments.Rotator(degreesPerSecond: 110f, arms: 2), TrackSegments.Hammer(period: 2f),
            TrackSegments.Hammer(period: 2f, phase: 0.5f), TrackSegments.Laser(onSeconds: 1.6f, offSeconds: 1f, beams: 3), TrackSegments.Cages(3)),
        Track(7, TrackSegments.Cages(4), TrackSegments.Laser(onSeconds: 1.8f, offSeconds: 0.9f, beams: 3), TrackSegments.Rotator(degreesPerSecond: 130f, arms: 3),
            TrackSegments.Hammer(period: 1.8f), TrackSegments.Cages(4), TrackSegments.Rotator(degreesPerSecond: -140f, arms: 2), TrackSegments.Hammer(period: 1.7f, phase: 0.25f)),
        Track(8, TrackSegments.Cages(5), TrackSegments.Hammer(period: 1.6f), TrackSegments.Laser(onSeconds: 2f, offSeconds: 0.8f, beams: 3),
            TrackSegments.Rotator(degreesPerSecond: 150f, arms: 3), TrackSegments.Hammer(period: 1.5f, phase: 0.5f), TrackSegments.Cages(5),
            TrackSegments.Laser(onSeconds: 2.2f, offSeconds: 0.7f, beams: 3), TrackSegments.Rotator(degreesPerSecond: -160f, arms: 3)),
    ];

    private static readonly Template Start = TrackSegments.StartBlock();
    private static readonly Template Finish = TrackSegments.Finish();

    /// <summary>
    /// A level laid as the hand builder lays it: the first segment at the start block's origin, each
    /// next one at the previous one's first child, all turned as the level itself.
    /// </summary>
    private static Template Track(int number, params Template[] segments) => new($"Level {number}", root =>
    {
        var world = root.world;
        var cursor = world.Instantiate(Start, root.transform).transform;
        foreach (var segment in segments.Append(Finish))
        {
            var placed = world.Instantiate(segment, root.transform).transform;
            placed.position = cursor.position;
            placed.rotation = root.transform.rotation;
            cursor = placed.GetChild(0);
        }
    });
}
