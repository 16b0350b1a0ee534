namespace Throng.Game;

/// <summary>Every segment kind a level may name, by name; the order is the order an error message lists them in.</summary>
public static class SegmentKinds
{
    public static readonly IReadOnlyList<SegmentKind> All =
    [
        BlankSegment.Kind,
        CagesSegment.Kind,
        HammerSegment.Kind,
        RotatorSegment.Kind,
        LaserSegment.Kind,
        GateSegment.Kind,
        NarrowSegment.Kind,
        ClashSegment.Kind,
        BossSegment.Kind,
    ];

    /// <summary>The kind a level file names, in any case; null for a name no kind has.</summary>
    public static SegmentKind? Named(string name) =>
        All.FirstOrDefault(kind => string.Equals(kind.Name, name, StringComparison.OrdinalIgnoreCase));
}
