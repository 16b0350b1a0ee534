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

/// <summary>The kinds of segment a level file may name.</summary>
public enum SegmentKind
{
    Blank,
    Cages,
    Hammer,
    Rotator,
    Laser,
    Gate,
    Narrow,
}

/// <summary>
/// One segment of a level. Only the fields of its kind are read: a blank's or a narrow passage's
/// length and width, an obstacle's timing, a cage segment's groups, a gate row's effects.
/// </summary>
public sealed record SegmentPlan(SegmentKind Kind)
{
    public float Length { get; init; }
    public float Width { get; init; } = TrackSegments.Width;
    public float Period { get; init; }
    public float Phase { get; init; }
    public float DegreesPerSecond { get; init; }
    public int Count { get; init; } = 1;
    public float OnSeconds { get; init; }
    public float OffSeconds { get; init; }
    public IReadOnlyList<CageGroup> Groups { get; init; } = [];
    public IReadOnlyList<GateEffect> Gates { get; init; } = [];
    /// <summary>Rails along this segment's edges; null takes the level's choice.</summary>
    public bool? Rails { get; init; }
}

/// <summary>Captives that stand together in one cage at (x, z) of their segment; one touch frees them all.</summary>
public sealed record CageGroup(float X, float Z, int Captives);

/// <summary>What a gate does to the crowd that runs through it: add runners, or multiply the live crowd.</summary>
public sealed record GateEffect(int Add, int Multiply)
{
    public static GateEffect Plus(int runners) => new(runners, 1);

    public static GateEffect Times(int factor) => new(0, factor);

    /// <summary>How many runners the gate adds to a live crowd of <paramref name="crowd"/>.</summary>
    public int RunnersFor(int crowd) => Add + crowd * (Multiply - 1);

    /// <summary>The label over the gate: "+8" or "x2".</summary>
    public string Label => Multiply > 1 ? "x" + Multiply : "+" + Add;
}
