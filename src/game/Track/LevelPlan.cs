namespace Throng.Game;

/// <summary>
/// One authored level as its data file describes it: the segments from the start block to the
/// finish, whether the road has rails, and the hint the loss screen offers.
/// </summary>
public sealed record LevelPlan(string Name, LevelHint Hint, bool Rails, IReadOnlyList<SegmentPlan> Segments);

/// <summary>The level's hint in the game's two languages; a missing Chinese text falls back to the English one.</summary>
public sealed record LevelHint(string English, string? Chinese)
{
    public string For(bool chinese) => chinese && !string.IsNullOrEmpty(Chinese) ? Chinese : English;
}

/// <summary>
/// One segment of a level: its <see cref="Kind"/>, how far its road runs along its Z
/// (<see cref="Length"/>) and how wide it is (<see cref="Width"/>), and what that kind reads. Each
/// kind's plan is a record of its own, beside the kind in its folder.
/// </summary>
public abstract record SegmentPlan(SegmentKind Kind, float Length, float Width = TrackSegments.Width)
{
    /// <summary>Rails along this segment's edges; null takes the level's choice.</summary>
    public bool? Rails { get; init; }
}
