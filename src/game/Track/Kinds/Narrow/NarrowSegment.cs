/*
 * Lays a straight passage whose width the plan sets, by standing one solid wall along each edge of
 * the road for the whole segment. Read bounds the width so that each wall is at least half a unit
 * thick, and Dress derives the walls from whatever width remains.
 */
using System.Numerics;
using Throng.Platform;

namespace Throng.Game;

/// <summary>A passage of <see cref="Width"/> over <see cref="Length"/>.</summary>
public sealed record NarrowPlan(float Length, float Width) : SegmentPlan(NarrowSegment.Kind, Length, Width);

/// <summary>Walls narrow the road: the crowd squeezes through in a longer file.</summary>
public sealed class NarrowSegment : SegmentKind<NarrowPlan>
{
    public static readonly NarrowSegment Kind = new();

    public const float NarrowestPassage = 1.5f;

    public override string Name => "narrow";

    public override SegmentPlan Read(LevelFields segment) => new NarrowPlan(
        segment.Number("length", 1f, BlankSegment.LongestSegment),
        segment.Number("width", NarrowestPassage, TrackSegments.Width - 1f));

    public override NarrowPlan AtTier(int tier) => new(6f, 3.2f);

    protected override void Dress(GameObject root, NarrowPlan plan)
    {
        // Each wall takes half of the road the passage leaves over. Centred half its own thickness
        // in from the road's edge, its inner face falls at plan.Width / 2, so a 3.2 passage runs
        // from -1.6 to 1.6.
        var wall = (TrackSegments.Width - plan.Width) / 2f;
        foreach (var side in new[] { -1f, 1f })
            TrackParts.Solid(root, "Wall", TrackPalette.Wall, new Vector3(side * (TrackSegments.Width / 2f - wall / 2f), 0.6f, plan.Length / 2f), new Vector3(wall, 1.2f, plan.Length));
    }
}
