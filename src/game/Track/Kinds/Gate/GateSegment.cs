using System.Numerics;
using Throng.Platform;

namespace Throng.Game;

/// <summary>A row of gates across the road, one lane each, in the order of <see cref="Gates"/> from left to right.</summary>
public sealed record GatePlan(IReadOnlyList<GateEffect> Gates) : SegmentPlan(GateSegment.Kind, GateSegment.SegmentLength);

/// <summary>A row of gates across the road; the first one the crowd runs through fires, and the row is spent.</summary>
public sealed class GateSegment : SegmentKind<GatePlan>
{
    public static readonly GateSegment Kind = new();

    public const float SegmentLength = 8f;
    public const int MostGatesPerRow = 3;

    private const float LabelCell = 0.16f;

    public override string Name => "gate";

    public override SegmentPlan Read(LevelFields segment)
    {
        var labels = segment.TextArray("gates", 1, MostGatesPerRow);
        return new GatePlan(labels.Select((label, i) => GateEffect.Parse(label) ?? throw segment.Fault($"gates[{i}]", "\"" + label + "\" is not a gate; write \"+N\" (1 to 99), \"xN\" (2, 3 or 5), \"-N\" (1 to 99) or \"÷N\" (2 to 5)")).ToList());
    }

    /// <summary>
    /// A few more runners to add every tier, beside a multiplier that grows from x2 to x3 on the fourth
    /// tier and x5 on the seventh, so the crowd grows with the tier; from the second tier a red gate
    /// that takes more every tier.
    /// </summary>
    public override GatePlan AtTier(int tier)
    {
        var times = GateEffect.Times(tier >= 6 ? 5 : tier >= 3 ? 3 : 2);
        return tier == 0
            ? new([GateEffect.Plus(6), times])
            : new([GateEffect.Plus(Math.Min(99, 6 + tier)), times, GateEffect.Minus(Math.Min(99, 4 + 3 * tier))]);
    }

    protected override void Dress(GameObject root, GatePlan plan)
    {
        var row = root.CreateChild("GateRow");
        row.transform.localPosition = new Vector3(0f, 0f, plan.Length / 2f);
        var lane = TrackSegments.Width / plan.Gates.Count;
        for (var i = 0; i < plan.Gates.Count; i++)
        {
            var effect = plan.Gates[i];
            var x = -TrackSegments.Width / 2f + lane * (i + 0.5f);
            var colour = effect.Takes ? TrackPalette.GateTake : effect.Kind == GateKind.Times ? TrackPalette.GateMultiply : TrackPalette.GateAdd;
            var gate = TrackParts.Volume(row, "Gate", new Vector3(x, 1.5f, 0f), new Vector3(lane - 0.3f, 3f, 0.8f));
            gate.AddComponent<CrowdGate>().effect = effect;
            TrackParts.Shape(gate, CrowdGate.PANE, MeshShape.Cube, colour, new Vector3(0f, 0.1f, 0f), new Vector3(lane - 0.4f, 2.4f, 0.06f), shadow: false);
            foreach (var side in new[] { -1f, 1f })
                TrackParts.Shape(gate, "Post", MeshShape.Cube, TrackPalette.GateFrame, new Vector3(side * (lane / 2f - 0.12f), 0f, 0f), new Vector3(0.18f, 3f, 0.18f));
            TrackParts.Shape(gate, "Lintel", MeshShape.Cube, TrackPalette.GateFrame, new Vector3(0f, 1.45f, 0f), new Vector3(lane - 0.06f, 0.25f, 0.2f));
            // The label stands above the lintel, against the track beyond: a light board behind it keeps
            // it readable over a cage or a hammer in the distance, and fades with it.
            var label = BlockText.Write(gate, effect.Label, new Vector3(0f, 2.35f, 0f), LabelCell, TrackPalette.GateLabel);
            TrackParts.Shape(label, "Board", MeshShape.Cube, TrackPalette.GateFrame, Vector3.Zero,
                new Vector3(BlockText.Width(effect.Label, LabelCell) + LabelCell, BlockText.Height(LabelCell) + LabelCell, 0.06f), shadow: false);
        }
    }
}
