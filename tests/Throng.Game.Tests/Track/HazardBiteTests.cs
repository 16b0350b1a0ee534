/*
 * Measures what share of a crowd each kind of hazard takes, playing the same small level once with
 * AutoPilot and once with the up key held. ShareLost runs either version to the end and reads the
 * losses from RunTally, and the theory compares the two shares. A separate test needs no crowd: it
 * follows a turning rotator's bars and checks by geometry that their inner ends stay clear of the
 * hub.
 */
using System.Numerics;
using Throng.Platform;
using Xunit.Abstractions;

namespace Throng.Game.Tests.Track;

/// <summary>
/// Hazards take the runners they touch, not the crowd: a crowd steered through a hazard keeps most of
/// its runners, one run straight into it loses a large share; a rotator's post kills nobody.
/// </summary>
public sealed class HazardBiteTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// The gate adds 39 to the one starting runner, and the blank stretch after it gives the crowd
    /// road to travel before the hazard.
    /// </summary>
    private const int Crowd = 40;

    private readonly PlatformScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private static GameWorld Play(SegmentPlan hazard) =>
        new([LevelCatalog.Build(new LevelPlan("Bite test", new LevelHint("", null), Rails: true,
            [new GatePlan([GateEffect.Plus(Crowd - 1)]), new BlankPlan(10f), hazard, new BlankPlan(12f)]), 0)]);

    /// <summary>The share of the crowd the hazard took on the way to the finish, steered by the autopilot or run straight up the road.</summary>
    private float ShareLost(SegmentPlan hazard, bool steered)
    {
        var game = Play(hazard);
        var pilot = new AutoPilot(game.World);
        if (!steered) game.Host.HoldKey(Key.Up, true);
        for (var t = 0f; t < 40f && !game.Run.GameEnd; t += game.Host.Step)
        {
            if (steered)
            {
                // The pilot is asked again before each frame, so its steering answers to where the
                // hazard and the crowd are now.
                var command = pilot.Next();
                if (command.Held) game.Host.Press(command.Position.X, command.Position.Y);
                else game.Host.Release();
                game.Host.MovePointer(command.Position.X, command.Position.Y);
            }
            game.Host.RunFrames(1);
        }
        Assert.True(game.Run.GameEnd, "the crowd never reached the finish");
        var tally = RunTally.Of(game.World)!;
        // The cast applies before the division and keeps the fraction: 10 lost from a peak of 40
        // gives 0.25.
        return (float)tally.LostToHazards / tally.Peak;
    }

    public static TheoryData<string> Hazards() => ["hammer", "rotator", "laser"];

    private static SegmentPlan Hazard(string kind) => kind switch
    {
        "hammer" => new HammerPlan(2.6f),
        "rotator" => new RotatorPlan(45f),
        _ => new LaserPlan(1.4f, 1.8f),
    };

    [Theory]
    [MemberData(nameof(Hazards))]
    public void A_steered_crowd_keeps_most_of_its_runners_and_an_unsteered_one_loses_a_large_share(string kind)
    {
        var steered = ShareLost(Hazard(kind), steered: true);
        var unsteered = ShareLost(Hazard(kind), steered: false);
        output.WriteLine($"{kind}: steered lost {steered:P0}, unsteered {unsteered:P0}");

        Assert.True(steered < 0.5f, $"steered through the {kind}, the crowd lost {steered:P0}");
        Assert.True(unsteered > 0.35f, $"run straight into the {kind}, the crowd lost only {unsteered:P0}");
        // The first two limits alone would let both shares sit close together, such as 0.40 and
        // 0.45. The ratio rules that out: 0.40 steered needs more than 0.52 unsteered.
        Assert.True(unsteered > steered * 1.3f, $"{kind}: steered {steered:P0}, unsteered {unsteered:P0}");
    }

    [Fact]
    public void Runners_pressed_against_a_rotators_post_are_never_touched_by_its_bar()
    {
        var host = new HeadlessHost();
        var segment = host.World.Instantiate(TrackSegments.For(new RotatorPlan(90f, 2), levelRails: true));
        var hub = host.World.FindFirst<RotatorSpin>()!.transform;
        var bars = host.World.FindAllWithTag(GameTags.Obstacle).Where(o => o.transform.IsChildOf(segment.transform)).ToList();
        // Without any bars the loops below would check nothing and the test would pass.
        Assert.NotEmpty(bars);

        for (var frame = 0; frame < 240; frame++)
        {
            host.RunFrames(1);
            foreach (var bar in bars)
            {
                var box = bar.GetComponent<BoxCollider>()!;
                var world = bar.transform.localToWorldMatrix;
                var centre = Vector3.Transform(box.center, world);
                // The matrix's first row is the bar's local X axis in world space, so its length
                // is the scale that turns the collider's size into metres.
                var halfLength = new Vector3(world.M11, world.M12, world.M13).Length() * box.size.X / 2f;
                // Distance on the ground from the axis to the bar's centre, less half its length,
                // gives the inner end of a bar lying along the radius: a centre at 1.5 m and a
                // length of 1.6 m leave 0.7 m.
                var nearest = new Vector2(centre.X - hub.position.X, centre.Z - hub.position.Z).Length() - halfLength;
                Assert.True(nearest > 0.4f + Runner.RADIUS, $"a bar reaches {nearest:0.00} m from the hub's axis");
            }
        }
    }
}
