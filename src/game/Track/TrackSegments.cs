using System.Numerics;
using Throng.Platform;

namespace Throng.Game;

/// <summary>
/// Recipes for the track segments. A segment runs from its origin along +Z; its end marker, where the
/// next segment begins, is its first child, where the hand builder reads it (the endless track's
/// chunks put theirs second, for the random builder). The start block instead lies behind its origin, so the next segment
/// starts at the start block itself. Every segment carries a <see cref="RoadSpan"/> that tells the
/// crowd how wide its road is, and drops runners that step off an edge without a rail.
/// </summary>
public static class TrackSegments
{
    public const float Width = 6f;
    public const float StartLength = 8f;
    public const float HammerLength = 12f;
    public const float RotatorLength = 12f;
    public const float LaserLength = 10f;
    public const float CageLength = 10f;
    public const float GateLength = 8f;
    public const float FinishLength = 12f;

    /// <summary>
    /// The top of the tallest scenery over the road: gantries, arches and gate frames stay this far
    /// below the runner camera's path, which trails the crowd at its height above the road.
    /// </summary>
    public const float SceneryCeiling = 5.4f;

    public const string EndMarkerName = "End";
    public const string FinishName = "Finish";
    public const string OffTrackName = "OffTrack";

    private const float HalfWidth = Width / 2f;
    private const float LabelCell = 0.16f;
    private const float ApronLength = 12f;
    private const float RailHeight = 0.6f;
    private const float RailThickness = 0.3f;
    private const float CaptiveSpacing = 0.72f;

    /// <summary>
    /// The start with the crowd's one runner: the live crowd counts from 1 whatever the template
    /// holds, so every other runner of a level waits in a cage or comes from a gate.
    /// </summary>
    public static Template StartBlock() => new("Start", root =>
        {
            Road(root, -StartLength, StartLength, rails: true);
            // The camera trails the crowd over the start, so the road runs on past the barrier out of
            // the bottom of the screen, and the barrier itself stays unseen.
            TrackParts.Shape(root, "Apron", MeshShape.Cube, TrackPalette.Road, new Vector3(0, -0.25f, -StartLength - ApronLength / 2f), new Vector3(Width, 0.5f, ApronLength), shadow: false);
            foreach (var side in new[] { -1f, 1f })
                TrackParts.Shape(root, "Edge", MeshShape.Cube, TrackPalette.RoadEdge, new Vector3(side * (HalfWidth - 0.1f), 0.005f, -StartLength - ApronLength / 2f), new Vector3(0.2f, 0.02f, ApronLength), shadow: false);
            TrackParts.Barrier(root, "BackWall", new Vector3(0, 1f, -StartLength - 0.25f), new Vector3(Width + 1f, 2f, 0.5f));
            var crowd = root.CreateChild(ObjectNames.LivePlayer);
            crowd.transform.localPosition = new Vector3(0, 0, -StartLength / 2f);
            crowd.AddComponent<CrowdFormation>();
            Figure(crowd, "Runner", Vector3.Zero, captive: false);
        });

    /// <summary>The segment a level file describes; <paramref name="levelRails"/> holds where the segment does not say.</summary>
    public static Template For(SegmentPlan plan, bool levelRails)
    {
        var rails = plan.Rails ?? levelRails;
        return plan.Kind switch
        {
            SegmentKind.Blank => Segment("Blank", plan.Length, rails, (_, _) => { }),
            SegmentKind.Cages => Segment("Cages", CageLength, rails, (root, _) => DressCages(root, plan.Groups)),
            SegmentKind.Hammer => Segment("Hammer", HammerLength, rails, (root, length) => DressHammer(root, length, plan.Period, plan.Phase)),
            SegmentKind.Rotator => Segment("Rotator", RotatorLength, rails, (root, length) => DressRotator(root, length, plan.DegreesPerSecond, plan.Count)),
            SegmentKind.Laser => Segment("Laser", LaserLength, rails, (root, length) => DressLaser(root, length, plan.OnSeconds, plan.OffSeconds, plan.Count)),
            SegmentKind.Gate => Segment("Gate", GateLength, rails, (root, length) => DressGates(root, length, plan.Gates)),
            SegmentKind.Narrow => Segment("Narrow", plan.Length, rails, (root, length) => DressNarrow(root, length, plan.Width), plan.Width),
            _ => throw new ArgumentOutOfRangeException(nameof(plan), plan.Kind, "no recipe for this segment kind"),
        };
    }

    /// <summary>The finish: a chequered line under an arch, the finish volume on it, a wall at the far end.</summary>
    public static Template Finish() =>
        Segment("Finish", FinishLength, rails: true, (root, length) =>
        {
            const float line = 2f;
            const int columns = 8;
            var tile = Width / columns;
            for (var row = 0; row < 2; row++)
                for (var column = 0; column < columns; column++)
                    TrackParts.Shape(root, "Tile", MeshShape.Cube, (row + column) % 2 == 0 ? TrackPalette.FinishLight : TrackPalette.FinishDark,
                        new Vector3(-HalfWidth + tile * (column + 0.5f), 0.01f, line + tile * (row - 0.5f)), new Vector3(tile, 0.02f, tile), shadow: false);
            foreach (var side in new[] { -1f, 1f })
                TrackParts.Shape(root, "ArchPost", MeshShape.Cylinder, TrackPalette.FinishArch, new Vector3(side * (HalfWidth + 0.3f), 2.5f, line), new Vector3(0.35f, 2.5f, 0.35f));
            TrackParts.Shape(root, "Banner", MeshShape.Cube, TrackPalette.FinishArch, new Vector3(0, SceneryCeiling - 0.4f, line), new Vector3(Width + 1f, 0.8f, 0.3f));
            TrackParts.Volume(root, FinishName, new Vector3(0, 1.5f, line), new Vector3(Width, 3f, 1.5f)).AddComponent<Checker>();
            TrackParts.Solid(root, "EndWall", TrackPalette.Wall, new Vector3(0, 1f, length + 0.25f), new Vector3(Width + 1f, 2f, 0.5f));
        });

    /// <summary>A pendulum hammer swinging across the track under a low gantry, well below the camera's path.</summary>
    private static void DressHammer(GameObject root, float length, float period, float phase)
    {
        const float beamY = SceneryCeiling - 0.2f;
        const float pivotY = beamY - 0.2f;
        var middle = length / 2f;
        foreach (var side in new[] { -1f, 1f })
            TrackParts.Shape(root, "Post", MeshShape.Cylinder, TrackPalette.HazardFrame, new Vector3(side * (HalfWidth + 0.5f), beamY / 2f, middle), new Vector3(0.4f, beamY / 2f, 0.4f));
        TrackParts.Shape(root, "Beam", MeshShape.Cube, TrackPalette.HazardFrame, new Vector3(0, beamY, middle), new Vector3(Width + 1.4f, 0.4f, 0.4f));
        var pivot = root.CreateChild("Pivot");
        pivot.transform.localPosition = new Vector3(0, pivotY, middle);
        pivot.AddComponent<KinematicBody>();
        var swing = pivot.AddComponent<HammerSwing>();
        swing.amplitude = 60f;
        swing.period = period;
        swing.phase = phase;
        const float reach = pivotY - 1.2f;
        TrackParts.Shape(pivot, "Arm", MeshShape.Cylinder, TrackPalette.HazardFrame, new Vector3(0, -reach / 2f, 0), new Vector3(0.25f, reach / 2f, 0.25f));
        TrackParts.Hazard(pivot, "HammerHead", MeshShape.Cube, TrackPalette.Hazard, new Vector3(0, -reach, 0), new Vector3(1.4f, 1.4f, 2f), LossCause.Hammer);
    }

    /// <summary>A hub turning one or more bars that sweep the track at runner height; the hub itself only blocks.</summary>
    private static void DressRotator(GameObject root, float length, float degreesPerSecond, int arms)
    {
        var hub = root.CreateChild("Hub");
        hub.transform.localPosition = new Vector3(0, 0, length / 2f);
        hub.AddComponent<KinematicBody>();
        hub.AddComponent<RotatorSpin>().degreesPerSecond = degreesPerSecond;
        // The hub is a post the crowd flows round; only the bars kill.
        TrackParts.Solid(hub, "Core", TrackPalette.HazardFrame, new Vector3(0, 0.7f, 0), new Vector3(0.8f, 1.4f, 0.8f));
        for (var i = 0; i < arms; i++)
        {
            var arm = hub.CreateChild("Arm");
            arm.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * i / arms);
            TrackParts.Hazard(arm, "Bar", MeshShape.Cube, TrackPalette.Hazard, new Vector3(0, 0.9f, 0), new Vector3(Width - 0.6f, 0.4f, 0.4f), LossCause.Rotator);
        }
    }

    /// <summary>Laser gates across the track, blinking in a wave that a crowd running flat out can ride.</summary>
    private static void DressLaser(GameObject root, float length, float onSeconds, float offSeconds, int beams)
    {
        for (var i = 0; i < beams; i++)
        {
            var gate = root.CreateChild("Gate");
            gate.transform.localPosition = new Vector3(0, 0, length * (i + 1) / (beams + 1));
            foreach (var side in new[] { -1f, 1f })
            {
                TrackParts.Shape(gate, "Post", MeshShape.Cube, TrackPalette.LaserPost, new Vector3(side * (HalfWidth + 0.45f), 1f, 0), new Vector3(0.4f, 2f, 0.4f));
                TrackParts.Shape(gate, "Emitter", MeshShape.Sphere, TrackPalette.LaserBeam, new Vector3(side * (HalfWidth + 0.45f), 2.15f, 0), new Vector3(0.35f, 0.35f, 0.35f));
            }
            var beam = TrackParts.Hazard(gate, "LaserBeam", MeshShape.Cube, TrackPalette.LaserBeam, new Vector3(0, 0.9f, 0), new Vector3(Width + 0.4f, 0.12f, 0.12f), LossCause.Laser, new Vector3(1f, 4f, 2.5f));
            beam.GetComponent<MeshRenderer>()!.castShadow = false;
            var blink = gate.AddComponent<LaserBlink>();
            blink.beam = beam;
            blink.onSeconds = onSeconds;
            blink.offSeconds = offSeconds;
            // A wave down the segment: a runner at full speed meets every beam in the same part of its rhythm.
            blink.phase = -gate.transform.localPosition.Z / Runner.SPEED;
        }
    }

    /// <summary>
    /// Groups of captives, each group in one cage: every captive of a group carries a trigger the
    /// size of the whole cage, so the runner that touches the cage frees them all.
    /// </summary>
    private static void DressCages(GameObject root, IReadOnlyList<CageGroup> groups)
    {
        foreach (var group in groups)
        {
            var columns = (int)MathF.Ceiling(MathF.Sqrt(group.Captives));
            var rows = (group.Captives + columns - 1) / columns;
            var size = new Vector2(columns * CaptiveSpacing + 0.9f, rows * CaptiveSpacing + 0.9f);
            GameObject? first = null;
            for (var i = 0; i < group.Captives; i++)
            {
                var offset = new Vector3(((i % columns) - (columns - 1) / 2f) * CaptiveSpacing, 0f, ((i / columns) - (rows - 1) / 2f) * CaptiveSpacing);
                var captive = Figure(root, "Captive", new Vector3(group.X, 0f, group.Z) + offset, captive: true);
                var cage = TrackParts.Volume(captive, "Cage", new Vector3(-offset.X, 1.1f, -offset.Z), new Vector3(size.X, 2.2f, size.Y));
                cage.tag = GameTags.Cage;
                first ??= cage;
            }
            if (first is not null) CageBars(first, size);
        }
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

    /// <summary>A row of gates across the road; the first one the crowd runs through fires, and the row is spent.</summary>
    private static void DressGates(GameObject root, float length, IReadOnlyList<GateEffect> effects)
    {
        var row = root.CreateChild("GateRow");
        row.transform.localPosition = new Vector3(0f, 0f, length / 2f);
        var lane = Width / effects.Count;
        for (var i = 0; i < effects.Count; i++)
        {
            var effect = effects[i];
            var x = -HalfWidth + lane * (i + 0.5f);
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

    /// <summary>Walls narrow the road to <paramref name="width"/>: the crowd squeezes through in a longer file.</summary>
    private static void DressNarrow(GameObject root, float length, float width)
    {
        var wall = HalfWidth - width / 2f;
        foreach (var side in new[] { -1f, 1f })
            TrackParts.Solid(root, "Wall", TrackPalette.Wall, new Vector3(side * (HalfWidth - wall / 2f), 0.6f, length / 2f), new Vector3(wall, 1.2f, length));
    }

    private static Template Segment(string name, float length, bool rails, Action<GameObject, float> dress, float width = Width)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(length);
        return new Template(name, root =>
        {
            TrackParts.Marker(root, EndMarkerName, new Vector3(0, 0, length));
            Road(root, 0f, length, rails, width);
            dress(root, length);
        });
    }

    /// <summary>
    /// The road surface from <paramref name="from"/> over <paramref name="length"/> along Z with edge
    /// lines; beside each edge either a rail or a drop that takes any runner stepping off the road.
    /// </summary>
    private static void Road(GameObject root, float from, float length, bool rails, float width = Width)
    {
        var middle = from + length / 2f;
        var span = root.AddComponent<RoadSpan>();
        span.from = from;
        span.length = length;
        span.halfWidth = width / 2f;
        span.rails = rails;
        foreach (var side in new[] { -1f, 1f })
        {
            if (rails)
                TrackParts.Solid(root, "Rail", TrackPalette.RoadEdge, new Vector3(side * (HalfWidth + RailThickness / 2f), RailHeight / 2f, middle), new Vector3(RailThickness, RailHeight, length));
            else
                TrackParts.Volume(root, OffTrackName, new Vector3(side * (HalfWidth + 2.4f), 0f, middle), new Vector3(4f, 6f, length)).AddComponent<FallZone>();
        }
        TrackParts.Solid(root, "Road", TrackPalette.Road, new Vector3(0, -0.25f, middle), new Vector3(Width, 0.5f, length));
        foreach (var side in new[] { -1f, 1f })
            TrackParts.Shape(root, "Edge", MeshShape.Cube, TrackPalette.RoadEdge, new Vector3(side * (HalfWidth - 0.1f), 0.005f, middle), new Vector3(0.2f, 0.02f, length), shadow: false);
    }

    private static GameObject Figure(GameObject parent, string name, Vector3 position, bool captive)
    {
        var runner = parent.CreateChild(name);
        runner.transform.localPosition = position;
        Runner.Build(runner, captive);
        return runner;
    }
}
