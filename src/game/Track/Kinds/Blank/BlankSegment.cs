using Throng.Platform;

namespace Throng.Game;

/// <summary>A plain stretch of road of <see cref="Length"/>.</summary>
public sealed record BlankPlan(float Length) : SegmentPlan(BlankSegment.Kind, Length);

/// <summary>Plain road: a breather, or room for a crowd to gather after a cage.</summary>
public sealed class BlankSegment : SegmentKind<BlankPlan>
{
    public static readonly BlankSegment Kind = new();

    /// <summary>The longest stretch a level may lay in one segment.</summary>
    public const float LongestSegment = 40f;

    public override string Name => "blank";

    public override SegmentPlan Read(LevelFields segment) => new BlankPlan(segment.Number("length", 1f, LongestSegment));

    /// <summary>A short stretch after a cage where the freed captives catch up before the next hazard; the same on every tier.</summary>
    public override BlankPlan AtTier(int tier) => new(4f);

    protected override void Dress(GameObject root, BlankPlan plan)
    {
    }
}
