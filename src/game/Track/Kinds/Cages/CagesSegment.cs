using System.Numerics;
using Throng.Platform;

namespace Throng.Game;

/// <summary>Groups of captives, each group in one cage.</summary>
public sealed record CagesPlan(IReadOnlyList<CageGroup> Groups) : SegmentPlan(CagesSegment.Kind, CagesSegment.SegmentLength);

/// <summary>Captives that stand together in one cage at (x, z) of their segment; one touch frees them all.</summary>
public sealed record CageGroup(float X, float Z, int Captives);

/// <summary>
/// Groups of captives, each group in one cage: every captive of a group carries a trigger the size
/// of the whole cage, so the runner that touches the cage frees them all.
/// </summary>
public sealed class CagesSegment : SegmentKind<CagesPlan>
{
    public static readonly CagesSegment Kind = new();

    public const float SegmentLength = 10f;
    public const int MostCaptivesPerCage = 16;

    private const float GroupReach = TrackSegments.Width / 2f - 0.5f;
    private const float CaptiveSpacing = 0.72f;

    public override string Name => "cages";

    public override SegmentPlan Read(LevelFields segment) => new CagesPlan(segment.Array("groups", minimum: 1).Select(ReadGroup).ToList());

    /// <summary>One cage of four in the middle of the road, on every tier.</summary>
    public override CagesPlan AtTier(int tier) => new([new CageGroup(0f, 5f, 4)]);

    protected override void Dress(GameObject root, CagesPlan plan)
    {
        foreach (var group in plan.Groups)
        {
            var columns = (int)MathF.Ceiling(MathF.Sqrt(group.Captives));
            var rows = (group.Captives + columns - 1) / columns;
            var size = new Vector2(columns * CaptiveSpacing + 0.9f, rows * CaptiveSpacing + 0.9f);
            GameObject? first = null;
            for (var i = 0; i < group.Captives; i++)
            {
                var offset = new Vector3(((i % columns) - (columns - 1) / 2f) * CaptiveSpacing, 0f, ((i / columns) - (rows - 1) / 2f) * CaptiveSpacing);
                var captive = TrackSegments.Figure(root, "Captive", new Vector3(group.X, 0f, group.Z) + offset, captive: true);
                var cage = TrackParts.Volume(captive, "Cage", new Vector3(-offset.X, 1.1f, -offset.Z), new Vector3(size.X, 2.2f, size.Y));
                cage.tag = GameTags.Cage;
                first ??= cage;
            }
            if (first is not null) CageBars(first, size);
        }
    }

    private static CageGroup ReadGroup(LevelFields group)
    {
        var result = new CageGroup(
            group.Number("x", -GroupReach, GroupReach),
            group.Number("z", 1.5f, SegmentLength - 1.5f),
            group.Integer("captives", 1, MostCaptivesPerCage));
        group.RejectUnknown();
        return result;
    }

    /// <summary>The cage everyone sees; it belongs to the group's first trigger and goes when the group is freed.</summary>
    private static void CageBars(GameObject cage, Vector2 size)
    {
        var (hx, hz) = (size.X / 2f - 0.06f, size.Y / 2f - 0.06f);
        var xs = BarPositions(hx);
        var zs = BarPositions(hz);
        foreach (var x in xs)
            foreach (var z in new[] { -hz, hz })
                TrackParts.Shape(cage, "Bar", MeshShape.Cylinder, TrackPalette.Cage, new Vector3(x, 0f, z), new Vector3(0.1f, 1.1f, 0.1f));
        foreach (var z in zs[1..^1])
            foreach (var x in new[] { -hx, hx })
                TrackParts.Shape(cage, "Bar", MeshShape.Cylinder, TrackPalette.Cage, new Vector3(x, 0f, z), new Vector3(0.1f, 1.1f, 0.1f));
        TrackParts.Shape(cage, "Roof", MeshShape.Cube, TrackPalette.Cage, new Vector3(0, 1.15f, 0), new Vector3(size.X, 0.12f, size.Y));
        TrackParts.Shape(cage, "Floor", MeshShape.Cube, TrackPalette.Cage, new Vector3(0, -1.08f, 0), new Vector3(size.X, 0.05f, size.Y), shadow: false);
    }

    private static float[] BarPositions(float half)
    {
        var gaps = Math.Max(1, (int)MathF.Round(half * 2f / 0.8f));
        return Enumerable.Range(0, gaps + 1).Select(i => -half + 2f * half * i / gaps).ToArray();
    }
}
