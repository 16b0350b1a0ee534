using System.Numerics;
using Throng.Platform;

namespace Throng.Game;

/// <summary><see cref="Beams"/> laser gates, each on for <see cref="OnSeconds"/> and off for <see cref="OffSeconds"/>.</summary>
public sealed record LaserPlan(float OnSeconds, float OffSeconds, int Beams = 1) : SegmentPlan(LaserSegment.Kind, LaserSegment.SegmentLength);

/// <summary>Laser gates across the track, blinking in a wave that a crowd running flat out can ride.</summary>
public sealed class LaserSegment : SegmentKind<LaserPlan>
{
    public static readonly LaserSegment Kind = new();

    public const float SegmentLength = 10f;

    public override string Name => "laser";

    public override SegmentPlan Read(LevelFields segment) => new LaserPlan(
        segment.Number("on", 0.2f, 10f),
        segment.Number("off", 0.2f, 10f),
        segment.OptionalInteger("beams", 1, 4) ?? 1);

    /// <summary>Longer bursts and shorter breaks every tier, and one more beam every third tier up to three.</summary>
    public override LaserPlan AtTier(int tier)
    {
        var hardness = EndlessTrack.Hardness(tier);
        return new(1f + 0.8f * hardness, 2.1f - 0.8f * hardness, Math.Min(3, 1 + tier / 3));
    }

    protected override void Dress(GameObject root, LaserPlan plan)
    {
        var post = TrackSegments.Width / 2f + 0.45f;
        for (var i = 0; i < plan.Beams; i++)
        {
            var gate = root.CreateChild("Gate");
            gate.transform.localPosition = new Vector3(0, 0, plan.Length * (i + 1) / (plan.Beams + 1));
            foreach (var side in new[] { -1f, 1f })
            {
                TrackParts.Shape(gate, "Post", MeshShape.Cube, TrackPalette.LaserPost, new Vector3(side * post, 1f, 0), new Vector3(0.4f, 2f, 0.4f));
                TrackParts.Shape(gate, "Emitter", MeshShape.Sphere, TrackPalette.LaserBeam, new Vector3(side * post, 2.15f, 0), new Vector3(0.35f, 0.35f, 0.35f));
            }
            var beam = TrackParts.Hazard(gate, "LaserBeam", MeshShape.Cube, TrackPalette.LaserBeam, new Vector3(0, 0.9f, 0), new Vector3(TrackSegments.Width + 0.4f, 0.12f, 0.12f), LossCause.Laser, new Vector3(1f, 4f, 2.5f));
            beam.GetComponent<MeshRenderer>()!.castShadow = false;
            var blink = gate.AddComponent<LaserBlink>();
            blink.beam = beam;
            blink.onSeconds = plan.OnSeconds;
            blink.offSeconds = plan.OffSeconds;
            // A wave down the segment: a runner at full speed meets every beam in the same part of its rhythm.
            blink.phase = -gate.transform.localPosition.Z / Runner.SPEED;
        }
    }
}
