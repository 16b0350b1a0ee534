using System.Numerics;
using Throng.Platform;

namespace Throng.Game;

/// <summary>
/// Recipes for the track segments: the start block, the finish, and the road under every segment
/// kind (the kinds' own parts come from their <see cref="SegmentKind"/>). A segment runs from its
/// origin along +Z; its <see cref="SegmentEnd"/> marker, where the next segment begins, is its first
/// child. The start block instead lies behind its origin, so the next segment starts at the start
/// block itself. Every segment carries a <see cref="RoadSpan"/> that tells the crowd how wide its
/// road is, and drops runners that step off an edge without a rail.
/// </summary>
public static class TrackSegments
{
    public const float Width = 6f;
    public const float StartLength = 8f;
    public const float FinishLength = 12f;

    /// <summary>
    /// The top of the tallest scenery over the road: gantries, arches and gate frames stay this far
    /// below the runner camera's path, which trails the crowd at its height above the road.
    /// </summary>
    public const float SceneryCeiling = 5.4f;

    public const string FinishName = "Finish";
    public const string OffTrackName = "OffTrack";

    private const float HalfWidth = Width / 2f;
    private const float ApronLength = 12f;
    private const float RailHeight = 0.6f;
    private const float RailThickness = 0.3f;

    /// <summary>
    /// The start with the crowd's one runner: the live crowd counts from 1 whatever the template
    /// holds, so every other runner of a level waits in a cage or comes from a gate.
    /// </summary>
    public static Template StartBlock() => new("Start", root =>
        {
            Road(root, -StartLength, StartLength, rails: true);
            // The camera trails the crowd over the start, so the road runs on past the barrier out of
            // the bottom of the screen, and the barrier itself stays unseen.
            TrackParts.Shape(root, "Apron", MeshShape.Cube, TrackPalette.Road, new Vector3(0, -0.25f, -StartLength - ApronLength / 2f), new Vector3(Width, 0.5f, ApronLength), shadow: false);
            foreach (var side in new[] { -1f, 1f })
                TrackParts.Shape(root, "Edge", MeshShape.Cube, TrackPalette.RoadEdge, new Vector3(side * (HalfWidth - 0.1f), 0.005f, -StartLength - ApronLength / 2f), new Vector3(0.2f, 0.02f, ApronLength), shadow: false);
            TrackParts.Barrier(root, "BackWall", new Vector3(0, 1f, -StartLength - 0.25f), new Vector3(Width + 1f, 2f, 0.5f));
            var crowd = root.CreateChild(ObjectNames.LivePlayer);
            crowd.transform.localPosition = new Vector3(0, 0, -StartLength / 2f);
            crowd.AddComponent<Crowd>();
            Figure(crowd, "Runner", Vector3.Zero, captive: false);
        });

    /// <summary>The segment a level file describes; <paramref name="levelRails"/> holds where the segment does not say.</summary>
    public static Template For(SegmentPlan plan, bool levelRails) =>
        Segment(plan.Kind.Title, plan.Length, plan.Rails ?? levelRails, root => plan.Kind.Dress(root, plan), plan.Width);

    /// <summary>The finish: a chequered line under an arch, the finish volume on it, a wall at the far end.</summary>
    public static Template Finish() =>
        Segment("Finish", FinishLength, rails: true, root =>
        {
            const float line = 2f;
            const int columns = 8;
            var tile = Width / columns;
            for (var row = 0; row < 2; row++)
                for (var column = 0; column < columns; column++)
                    TrackParts.Shape(root, "Tile", MeshShape.Cube, (row + column) % 2 == 0 ? TrackPalette.FinishLight : TrackPalette.FinishDark,
                        new Vector3(-HalfWidth + tile * (column + 0.5f), 0.01f, line + tile * (row - 0.5f)), new Vector3(tile, 0.02f, tile), shadow: false);
            foreach (var side in new[] { -1f, 1f })
                TrackParts.Shape(root, "ArchPost", MeshShape.Cylinder, TrackPalette.FinishArch, new Vector3(side * (HalfWidth + 0.3f), 2.5f, line), new Vector3(0.35f, 2.5f, 0.35f));
            TrackParts.Shape(root, "Banner", MeshShape.Cube, TrackPalette.FinishArch, new Vector3(0, SceneryCeiling - 0.4f, line), new Vector3(Width + 1f, 0.8f, 0.3f));
            TrackParts.Volume(root, FinishName, new Vector3(0, 1.5f, line), new Vector3(Width, 3f, 1.5f)).AddComponent<Checker>();
            TrackParts.Solid(root, "EndWall", TrackPalette.Wall, new Vector3(0, 1f, FinishLength + 0.25f), new Vector3(Width + 1f, 2f, 0.5f));
        });

    private static Template Segment(string name, float length, bool rails, Action<GameObject> dress, float width = Width)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(length);
        return new Template(name, root =>
        {
            SegmentEnd.Place(root, length);
            Road(root, 0f, length, rails, width);
            dress(root);
        });
    }

    /// <summary>
    /// The road surface from <paramref name="from"/> over <paramref name="length"/> along Z with edge
    /// lines; beside each edge either a rail or a drop that takes any runner stepping off the road.
    /// </summary>
    private static void Road(GameObject root, float from, float length, bool rails, float width = Width)
    {
        var middle = from + length / 2f;
        var span = root.AddComponent<RoadSpan>();
        span.from = from;
        span.length = length;
        span.halfWidth = width / 2f;
        span.rails = rails;
        foreach (var side in new[] { -1f, 1f })
        {
            if (rails)
                TrackParts.Solid(root, "Rail", TrackPalette.RoadEdge, new Vector3(side * (HalfWidth + RailThickness / 2f), RailHeight / 2f, middle), new Vector3(RailThickness, RailHeight, length));
            else
                TrackParts.Volume(root, OffTrackName, new Vector3(side * (HalfWidth + 2.4f), 0f, middle), new Vector3(4f, 6f, length)).AddComponent<FallZone>();
        }
        TrackParts.Solid(root, "Road", TrackPalette.Road, new Vector3(0, -0.25f, middle), new Vector3(Width, 0.5f, length));
        foreach (var side in new[] { -1f, 1f })
            TrackParts.Shape(root, "Edge", MeshShape.Cube, TrackPalette.RoadEdge, new Vector3(side * (HalfWidth - 0.1f), 0.005f, middle), new Vector3(0.2f, 0.02f, length), shadow: false);
    }

    /// <summary>A runner, or a captive waiting to be freed, at <paramref name="position"/> under <paramref name="parent"/>.</summary>
    internal static GameObject Figure(GameObject parent, string name, Vector3 position, bool captive)
    {
        var runner = parent.CreateChild(name);
        runner.transform.localPosition = position;
        Runner.Build(runner, captive);
        return runner;
    }
}
