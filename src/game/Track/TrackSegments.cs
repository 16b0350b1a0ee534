using System.Numerics;
using Throng.Platform;

namespace Throng.Game;

/// <summary>
/// Recipes for the track segments. A segment runs from its origin along +Z; its end marker, where the
/// next segment begins, is the child at the requested index (the hand builder reads child 0, the
/// random builder child 1). The start block instead lies behind its origin, so the next segment
/// starts at the start block itself.
/// </summary>
public static class TrackSegments
{
    public const float Width = 6f;
    public const float StartLength = 8f;
    public const float HammerLength = 12f;
    public const float RotatorLength = 12f;
    public const float LaserLength = 10f;
    public const float CageLength = 10f;
    public const float FinishLength = 12f;

    public const string EndMarkerName = "End";
    public const string FinishName = "Finish";
    public const string OffTrackName = "OffTrack";

    private const float HalfWidth = Width / 2f;
    private const float ApronLength = 12f;

    /// <summary>
    /// The start with the crowd's one runner: the live crowd counts from 1 whatever the template
    /// holds, so every other runner of a level waits in a cage.
    /// </summary>
    public static Template StartBlock() => new("Start", root =>
        {
            Road(root, -StartLength, StartLength);
            // The camera trails the crowd over the start, so the road runs on past the barrier out of
            // the bottom of the screen, and the barrier itself stays unseen.
            TrackParts.Shape(root, "Apron", MeshShape.Cube, TrackPalette.Road, new Vector3(0, -0.25f, -StartLength - ApronLength / 2f), new Vector3(Width, 0.5f, ApronLength), shadow: false);
            foreach (var side in new[] { -1f, 1f })
                TrackParts.Shape(root, "Edge", MeshShape.Cube, TrackPalette.RoadEdge, new Vector3(side * (HalfWidth - 0.1f), 0.005f, -StartLength - ApronLength / 2f), new Vector3(0.2f, 0.02f, ApronLength), shadow: false);
            TrackParts.Barrier(root, "BackWall", new Vector3(0, 1f, -StartLength - 0.25f), new Vector3(Width + 1f, 2f, 0.5f));
            var crowd = root.CreateChild(ObjectNames.LivePlayer);
            crowd.transform.localPosition = new Vector3(0, 0, -StartLength / 2f);
            Figure(crowd, "Runner", Vector3.Zero, captive: false);
        });

    public static Template Blank(float length = 8f, int endMarker = 0) =>
        Segment("Blank", length, endMarker, (_, _) => { });

    /// <summary>A pendulum hammer swinging across the track under a gantry.</summary>
    public static Template Hammer(float period, float phase = 0f, int endMarker = 0) =>
        Segment("Hammer", HammerLength, endMarker, (root, length) =>
        {
            var middle = length / 2f;
            foreach (var side in new[] { -1f, 1f })
                TrackParts.Shape(root, "Post", MeshShape.Cylinder, TrackPalette.HazardFrame, new Vector3(side * (HalfWidth + 0.4f), 3f, middle), new Vector3(0.4f, 3f, 0.4f));
            TrackParts.Shape(root, "Beam", MeshShape.Cube, TrackPalette.HazardFrame, new Vector3(0, 6f, middle), new Vector3(Width + 1.2f, 0.4f, 0.4f));
            var pivot = root.CreateChild("Pivot");
            pivot.transform.localPosition = new Vector3(0, 5.8f, middle);
            pivot.AddComponent<KinematicBody>();
            var swing = pivot.AddComponent<HammerSwing>();
            swing.amplitude = 55f;
            swing.period = period;
            swing.phase = phase;
            TrackParts.Shape(pivot, "Arm", MeshShape.Cylinder, TrackPalette.HazardFrame, new Vector3(0, -2.2f, 0), new Vector3(0.25f, 2.2f, 0.25f));
            TrackParts.Hazard(pivot, "HammerHead", MeshShape.Cube, TrackPalette.Hazard, new Vector3(0, -4.6f, 0), new Vector3(1.4f, 1.4f, 2f));
        });

    /// <summary>A hub turning one or more bars that sweep the track at runner height.</summary>
    public static Template Rotator(float degreesPerSecond, int arms = 1, int endMarker = 0)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(arms, 1);
        return Segment("Rotator", RotatorLength, endMarker, (root, length) =>
        {
            var hub = root.CreateChild("Hub");
            hub.transform.localPosition = new Vector3(0, 0, length / 2f);
            hub.AddComponent<KinematicBody>();
            hub.AddComponent<RotatorSpin>().degreesPerSecond = degreesPerSecond;
            TrackParts.Hazard(hub, "Core", MeshShape.Cylinder, TrackPalette.HazardFrame, new Vector3(0, 0.7f, 0), new Vector3(0.8f, 0.7f, 0.8f), new Vector3(1f, 2f, 1f));
            for (var i = 0; i < arms; i++)
            {
                var arm = hub.CreateChild("Arm");
                arm.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * i / arms);
                TrackParts.Hazard(arm, "Bar", MeshShape.Cube, TrackPalette.Hazard, new Vector3(0, 0.9f, 0), new Vector3(Width - 0.6f, 0.4f, 0.4f));
            }
        });
    }

    /// <summary>Laser gates across the track, blinking in turn.</summary>
    public static Template Laser(float onSeconds, float offSeconds, int beams = 1, int endMarker = 0)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(beams, 1);
        return Segment("Laser", LaserLength, endMarker, (root, length) =>
        {
            for (var i = 0; i < beams; i++)
            {
                var gate = root.CreateChild("Gate");
                gate.transform.localPosition = new Vector3(0, 0, length * (i + 1) / (beams + 1));
                foreach (var side in new[] { -1f, 1f })
                {
                    TrackParts.Shape(gate, "Post", MeshShape.Cube, TrackPalette.LaserPost, new Vector3(side * (HalfWidth + 0.3f), 1f, 0), new Vector3(0.4f, 2f, 0.4f));
                    TrackParts.Shape(gate, "Emitter", MeshShape.Sphere, TrackPalette.LaserBeam, new Vector3(side * (HalfWidth + 0.3f), 2.15f, 0), new Vector3(0.35f, 0.35f, 0.35f));
                }
                var beam = TrackParts.Hazard(gate, "LaserBeam", MeshShape.Cube, TrackPalette.LaserBeam, new Vector3(0, 0.9f, 0), new Vector3(Width + 0.4f, 0.12f, 0.12f), new Vector3(1f, 4f, 2.5f));
                beam.GetComponent<MeshRenderer>()!.castShadow = false;
                var blink = gate.AddComponent<LaserBlink>();
                blink.beam = beam;
                blink.onSeconds = onSeconds;
                blink.offSeconds = offSeconds;
                blink.phase = i * (onSeconds + offSeconds) / 2f;
            }
        });
    }

    /// <summary>Captives in cages, spread across the track; touching a cage frees its captive.</summary>
    public static Template Cages(int captives, int endMarker = 0)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(captives, 1);
        return Segment("Cages", CageLength, endMarker, (root, length) =>
        {
            for (var i = 0; i < captives; i++)
            {
                var x = captives == 1 ? 0f : -2f + 4f * i / (captives - 1);
                var z = length * (i % 2 == 0 ? 0.35f : 0.65f);
                Cage(Figure(root, "Captive", new Vector3(x, 0, z), captive: true));
            }
        });
    }

    /// <summary>The finish: a chequered line under an arch, the finish volume on it, a wall at the far end.</summary>
    public static Template Finish(int endMarker = 0) =>
        Segment("Finish", FinishLength, endMarker, (root, length) =>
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
            TrackParts.Shape(root, "Banner", MeshShape.Cube, TrackPalette.FinishArch, new Vector3(0, 5f, line), new Vector3(Width + 1f, 0.8f, 0.3f));
            TrackParts.Volume(root, FinishName, new Vector3(0, 1.5f, line), new Vector3(Width, 3f, 1.5f)).AddComponent<Checker>();
            TrackParts.Solid(root, "EndWall", TrackPalette.Wall, new Vector3(0, 1f, length + 0.25f), new Vector3(Width + 1f, 2f, 0.5f));
        });

    private static Template Segment(string name, float length, int endMarker, Action<GameObject, float> dress)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(endMarker, 0);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(endMarker, 1);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(length);
        return new Template(name, root =>
        {
            if (endMarker == 0) TrackParts.Marker(root, EndMarkerName, new Vector3(0, 0, length));
            Road(root, 0f, length);
            if (endMarker == 1) TrackParts.Marker(root, EndMarkerName, new Vector3(0, 0, length));
            dress(root, length);
        });
    }

    /// <summary>
    /// The road surface from <paramref name="from"/> over <paramref name="length"/> along Z, with edge
    /// lines, and a removal zone beside each edge that takes any runner stepping off the road.
    /// </summary>
    private static void Road(GameObject root, float from, float length)
    {
        var middle = from + length / 2f;
        foreach (var side in new[] { -1f, 1f })
            TrackParts.Volume(root, OffTrackName, new Vector3(side * (HalfWidth + 2.4f), 0f, middle), new Vector3(4f, 6f, length)).AddComponent<Destroyer>();
        TrackParts.Solid(root, "Road", TrackPalette.Road, new Vector3(0, -0.25f, middle), new Vector3(Width, 0.5f, length));
        foreach (var side in new[] { -1f, 1f })
            TrackParts.Shape(root, "Edge", MeshShape.Cube, TrackPalette.RoadEdge, new Vector3(side * (HalfWidth - 0.1f), 0.005f, middle), new Vector3(0.2f, 0.02f, length), shadow: false);
    }

    private static void Cage(GameObject captive)
    {
        var cage = TrackParts.Volume(captive, "Cage", new Vector3(0, 1.1f, 0), new Vector3(1.6f, 2.2f, 1.6f));
        cage.tag = GameTags.Cage;
        foreach (var (x, z) in new[] { (-0.7f, -0.7f), (0.7f, -0.7f), (-0.7f, 0.7f), (0.7f, 0.7f) })
            TrackParts.Shape(cage, "Bar", MeshShape.Cylinder, TrackPalette.Cage, new Vector3(x, 0f, z), new Vector3(0.12f, 1.1f, 0.12f));
        TrackParts.Shape(cage, "Roof", MeshShape.Cube, TrackPalette.Cage, new Vector3(0, 1.15f, 0), new Vector3(1.6f, 0.12f, 1.6f));
        TrackParts.Shape(cage, "Floor", MeshShape.Cube, TrackPalette.Cage, new Vector3(0, -1.08f, 0), new Vector3(1.6f, 0.05f, 1.6f), shadow: false);
    }

    private static GameObject Figure(GameObject parent, string name, Vector3 position, bool captive)
    {
        var runner = parent.CreateChild(name);
        runner.transform.localPosition = position;
        Runner.Build(runner, captive);
        return runner;
    }
}
