using System.Numerics;
using Throng.Platform;

namespace Throng.Game;

/// <summary>A hub turning <see cref="Arms"/> bars at <see cref="DegreesPerSecond"/> (negative turns the other way).</summary>
public sealed record RotatorPlan(float DegreesPerSecond, int Arms = 1) : SegmentPlan(RotatorSegment.Kind, RotatorSegment.SegmentLength);

/// <summary>
/// A hub turning one or more bars, evenly round it, that sweep the track at runner height. Each bar
/// reaches out from beyond the hub, so the post at the centre blocks the crowd and kills nobody:
/// runners pressed against it stay under the bar's gap. A crowd that goes in just behind a bar has
/// the whole turn to get through.
/// </summary>
public sealed class RotatorSegment : SegmentKind<RotatorPlan>
{
    public static readonly RotatorSegment Kind = new();

    public const float SegmentLength = 12f;

    /// <summary>How far from the hub's axis each bar begins: past the post and a runner pressed against it.</summary>
    public const float BarGap = 1.05f;

    public override string Name => "rotator";

    public override SegmentPlan Read(LevelFields segment) => new RotatorPlan(
        segment.Number("speed", -360f, 360f),
        segment.OptionalInteger("arms", 1, 4) ?? 1);

    /// <summary>The bar turns faster every tier, and the other way round on every other one.</summary>
    public override RotatorPlan AtTier(int tier)
    {
        var spin = 34f + 40f * EndlessTrack.Hardness(tier);
        return new RotatorPlan(tier % 2 == 0 ? spin : -spin);
    }

    protected override void Dress(GameObject root, RotatorPlan plan)
    {
        var hub = root.CreateChild("Hub");
        hub.transform.localPosition = new Vector3(0, 0, plan.Length / 2f);
        hub.AddComponent<KinematicBody>();
        hub.AddComponent<RotatorSpin>().degreesPerSecond = plan.DegreesPerSecond;
        // The hub is a post the crowd flows round; only the bars kill.
        TrackParts.Solid(hub, "Core", TrackPalette.HazardFrame, new Vector3(0, 0.7f, 0), new Vector3(0.8f, 1.4f, 0.8f));
        var outer = TrackSegments.Width / 2f - 0.3f;
        var length = outer - BarGap;
        for (var i = 0; i < plan.Arms; i++)
        {
            var arm = hub.CreateChild("Arm");
            arm.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2f * MathF.PI * i / plan.Arms);
            TrackParts.Shape(arm, "Spoke", MeshShape.Cube, TrackPalette.HazardFrame, new Vector3(BarGap / 2f, 1.75f, 0), new Vector3(BarGap + 0.2f, 0.16f, 0.16f), shadow: false);
            TrackParts.Hazard(arm, "Bar", MeshShape.Cube, TrackPalette.Hazard, new Vector3(BarGap + length / 2f, 0.9f, 0), new Vector3(length, 0.4f, 0.4f), LossCause.Rotator);
        }
    }
}
