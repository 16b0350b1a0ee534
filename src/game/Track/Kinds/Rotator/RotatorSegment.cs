using System.Numerics;
using Throng.Platform;

namespace Throng.Game;

/// <summary>A hub turning <see cref="Arms"/> bars at <see cref="DegreesPerSecond"/> (negative turns the other way).</summary>
public sealed record RotatorPlan(float DegreesPerSecond, int Arms = 1) : SegmentPlan
{
    public override SegmentKind Kind => RotatorSegment.Kind;

    public override float Length => RotatorSegment.SegmentLength;
}

/// <summary>A hub turning one or more bars that sweep the track at runner height; the hub itself only blocks.</summary>
public sealed class RotatorSegment : SegmentKind<RotatorPlan>
{
    public static readonly RotatorSegment Kind = new();

    public const float SegmentLength = 12f;

    public override string Name => "rotator";

    public override SegmentPlan Read(LevelFields segment) => new RotatorPlan(
        segment.Number("speed", -360f, 360f),
        segment.OptionalInteger("arms", 1, 4) ?? 1);

    /// <summary>The bar turns faster every tier, and the other way round on every other one.</summary>
    public override RotatorPlan AtTier(int tier)
    {
        var spin = 34f + 4f * tier;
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
        for (var i = 0; i < plan.Arms; i++)
        {
            var arm = hub.CreateChild("Arm");
            arm.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * i / plan.Arms);
            TrackParts.Hazard(arm, "Bar", MeshShape.Cube, TrackPalette.Hazard, new Vector3(0, 0.9f, 0), new Vector3(TrackSegments.Width - 0.6f, 0.4f, 0.4f), LossCause.Rotator);
        }
    }
}
