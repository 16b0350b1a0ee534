/*
 * Compares a prediction with the simulation it predicts. One moving hazard is built into a
 * headless level, AutoPilot.Hazard foresees its pose 1.5 seconds ahead, the host runs for the same
 * 1.5 seconds, and the foreseen pose is then checked against the real collider. The prediction has
 * to be taken before the host runs on, because both sides are measured from the same starting
 * moment.
 */
using System.Numerics;
using Throng.Platform;

namespace Throng.Game.Tests.LevelRun;

/// <summary>The autopilot's foresight: where it expects a moving hazard to be is where the hazard gets to.</summary>
public sealed class AutoPilotTests : IDisposable
{
    private readonly PlatformScope _scope = new();

    public void Dispose() => _scope.Dispose();

    public static TheoryData<string> MovingKinds() => ["hammer", "rotator", "laser"];

    [Theory]
    [MemberData(nameof(MovingKinds))]
    public void A_foreseen_hazard_pose_matches_the_pose_the_hazard_reaches(string kind)
    {
        SegmentPlan plan = kind switch
        {
            "hammer" => new HammerPlan(2.3f, 0.1f),
            "rotator" => new RotatorPlan(70f, 2),
            _ => new LaserPlan(0.9f, 1.3f, 2),
        };
        var host = new HeadlessHost();
        host.World.Instantiate(LevelCatalog.Build(new LevelPlan("Foresight", new LevelHint("", null), true, [plan]), 0));
        host.RunFrames(10);
        // Beams are also gathered through their LaserBlink, and Distinct drops a beam that the tag
        // search has already found.
        var hazards = host.World.FindAllWithTag(GameTags.Obstacle).Concat(host.World.FindAll<LaserBlink>().Select(l => l.beam!)).Distinct().ToList();
        // ToList makes the predictions now; a lazy query would read the hazards only after they
        // had moved.
        var foreseen = hazards.Select(h => AutoPilot.Hazard.Of(h, h.GetComponent<BoxCollider>()!).PoseAt(1.5f)).ToList();

        host.RunSeconds(1.5f);

        for (var i = 0; i < hazards.Count; i++)
        {
            var box = hazards[i].GetComponent<BoxCollider>()!;
            var centre = hazards[i].transform.TransformPoint(box.center);
            var corner = hazards[i].transform.TransformPoint(box.center + box.size / 2f);
            Assert.Equal(hazards[i].activeSelf, foreseen[i].Active);
            // The foreseen world-to-box transform takes the real centre to the box's middle and the real corner to its corner.
            AssertNear(Vector3.Zero, Vector3.Transform(centre, foreseen[i].Inverse));
            // The middle alone would not reveal a wrong rotation or scale, so a corner is checked
            // too.
            AssertNear(box.size / 2f, Vector3.Transform(corner, foreseen[i].Inverse));
        }
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.02f, $"expected {expected}, got {actual}");
}
