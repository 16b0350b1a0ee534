using System.Numerics;
using Throng.Platform;

namespace Throng.Game;

/// <summary>An enemy crowd of <see cref="Enemies"/> waiting across the road.</summary>
public sealed record ClashPlan(int Enemies) : SegmentPlan(ClashSegment.Kind, ClashSegment.SegmentLength);

/// <summary>
/// The clash before the finish: an enemy crowd stands in rows across the far part of the segment and
/// charges the crowd as it comes; each enemy takes one runner with it.
/// </summary>
public sealed class ClashSegment : SegmentKind<ClashPlan>
{
    public static readonly ClashSegment Kind = new();

    public const float SegmentLength = 16f;
    public const int MostEnemies = 400;
    private const float Spacing = 0.55f;
    private const float FrontZ = 8f;

    public override string Name => "clash";

    public override SegmentPlan Read(LevelFields segment) => new ClashPlan(segment.Integer("enemies", 1, MostEnemies));

    /// <summary>A larger enemy crowd every tier.</summary>
    public override ClashPlan AtTier(int tier) => new(5 + 3 * tier);

    protected override void Dress(GameObject root, ClashPlan plan)
    {
        var group = root.CreateChild("Enemies");
        group.transform.localPosition = new Vector3(0f, 0f, FrontZ);
        group.AddComponent<EnemyCrowd>();
        var columns = (int)((TrackSegments.Width - 1f) / Spacing) + 1;
        var across = (columns - 1) * Spacing;
        for (var i = 0; i < plan.Enemies; i++)
        {
            var row = i / columns;
            var enemy = group.CreateChild(EnemyCrowd.ENEMY);
            var x = -across / 2f + (i % columns + (row % 2) * 0.5f) * Spacing;
            enemy.transform.localPosition = new Vector3(MathF.Min(x, across / 2f), 0f, row * Spacing);
            enemy.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            RunnerLook.AddBody(enemy, EnemyCrowd.EnemySkin);
        }
    }
}
