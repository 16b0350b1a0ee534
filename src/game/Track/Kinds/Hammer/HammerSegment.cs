using System.Numerics;
using Throng.Platform;

namespace Throng.Game;

/// <summary>A hammer swinging there and back in <see cref="Period"/> seconds, starting <see cref="Phase"/> of a period into its swing.</summary>
public sealed record HammerPlan(float Period, float Phase = 0f) : SegmentPlan(HammerSegment.Kind, HammerSegment.SegmentLength);

/// <summary>
/// A pendulum hammer swinging across the track under a low, thin gantry, far below the camera's path, so
/// the beam passes out of the view as a line rather than a band. Only the head kills, and only the
/// runners it meets.
/// </summary>
public sealed class HammerSegment : SegmentKind<HammerPlan>
{
    public static readonly HammerSegment Kind = new();

    public const float SegmentLength = 12f;

    /// <summary>How high the gantry's beam runs over the road.</summary>
    public const float GantryHeight = 3.9f;

    public override string Name => "hammer";

    public override SegmentPlan Read(LevelFields segment) => new HammerPlan(
        segment.Number("period", 0.5f, 10f),
        segment.OptionalNumber("phase", 0f, 1f) ?? 0f);

    /// <summary>The hammer swings faster every tier, towards a swing of 1.6 s.</summary>
    public override HammerPlan AtTier(int tier) => new(3.1f - 1.5f * EndlessTrack.Hardness(tier));

    protected override void Dress(GameObject root, HammerPlan plan)
    {
        const float beamY = GantryHeight;
        const float pivotY = beamY - 0.15f;
        var middle = plan.Length / 2f;
        foreach (var side in new[] { -1f, 1f })
            TrackParts.Shape(root, "Post", MeshShape.Cylinder, TrackPalette.HazardFrame, new Vector3(side * (TrackSegments.Width / 2f + 0.5f), beamY / 2f, middle), new Vector3(0.4f, beamY / 2f, 0.4f));
        TrackParts.Shape(root, "Beam", MeshShape.Cube, TrackPalette.HazardFrame, new Vector3(0, beamY, middle), new Vector3(TrackSegments.Width + 1.4f, 0.25f, 0.25f));
        var pivot = root.CreateChild("Pivot");
        pivot.transform.localPosition = new Vector3(0, pivotY, middle);
        pivot.AddComponent<KinematicBody>();
        var swing = pivot.AddComponent<HammerSwing>();
        swing.amplitude = 60f;
        swing.period = plan.Period;
        swing.phase = plan.Phase;
        const float reach = pivotY - 1.1f;
        TrackParts.Shape(pivot, "Arm", MeshShape.Cylinder, TrackPalette.HazardFrame, new Vector3(0, -reach / 2f, 0), new Vector3(0.25f, reach / 2f, 0.25f));
        TrackParts.Hazard(pivot, "HammerHead", MeshShape.Cube, TrackPalette.Hazard, new Vector3(0, -reach, 0), new Vector3(1.4f, 1.4f, 2f), LossCause.Hammer);
    }
}
