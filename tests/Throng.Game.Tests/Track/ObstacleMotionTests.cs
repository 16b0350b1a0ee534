/*
 * Checks the moving obstacles by attaching one component to bare objects in a headless world,
 * advancing time, and reading the positions or active state of a child. The laser's schedule is
 * also queried directly through IsOnAt, with no frames run, so its timing rule is tested apart
 * from the switching of the beam.
 */
using System.Numerics;
using Throng.Platform;

namespace Throng.Game.Tests.Track;

public class ObstacleMotionTests : IDisposable
{
    private readonly PlatformScope _scope = new();
    private readonly HeadlessHost host;

    public ObstacleMotionTests()
    {
        host = new HeadlessHost();
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Phase is a fraction of the period. A phase of 0.25 starts at the sine's peak, at full reach,
    /// while 0.5 starts back in the centre like 0, hence its startFraction of 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.5f, 0f)]
    public void A_hammer_swings_to_its_amplitude_on_both_sides_and_never_beyond(float phase, float startFraction)
    {
        var pivot = host.World.CreateObject("Pivot");
        var swing = pivot.AddComponent<HammerSwing>();
        swing.amplitude = 50f;
        swing.period = 2f;
        swing.phase = phase;
        var head = pivot.CreateChild("Head");
        head.transform.localPosition = new Vector3(0, -4f, 0);
        // Sideways travel of a head hanging 4 below the pivot at 50 degrees: 4 × sin 50° is about
        // 3.06.
        var reach = 4f * MathF.Sin(50f * MathF.PI / 180f);

        host.RunFrames(1);
        // One frame of swing moves the head by well under a quarter metre.
        Assert.Equal(reach * MathF.Sin(2f * MathF.PI * startFraction), head.transform.position.X, 0.25f);
        // The loop has to span a full 2-second period, or one of the two extremes would never be
        // seen.
        float lowest = 0f, highest = 0f;
        for (var i = 0; i < 240; i++)
        {
            host.RunFrames(1);
            lowest = MathF.Min(lowest, head.transform.position.X);
            highest = MathF.Max(highest, head.transform.position.X);
        }

        // Frames sample the swing and can miss its exact peak, so falling 0.05 short is allowed;
        // going beyond the reach is allowed only for rounding.
        Assert.InRange(highest, reach - 0.05f, reach + 1e-3f);
        Assert.InRange(lowest, -reach - 1e-3f, -reach + 0.05f);
    }

    /// <summary>
    /// A positive quarter turn about Y carries +X to -Z, so after one second at 90 degrees the bar
    /// goes from (2, 0.9, 0) to (0, 0.9, -2), its height unchanged.
    /// </summary>
    [Fact]
    public void A_rotator_turns_at_its_speed_about_the_up_axis()
    {
        var hub = host.World.CreateObject("Hub");
        hub.AddComponent<RotatorSpin>().degreesPerSecond = 90f;
        var bar = hub.CreateChild("Bar");
        bar.transform.localPosition = new Vector3(2f, 0.9f, 0);

        host.RunSeconds(1f);

        TrackFixtures.AssertNear(new Vector3(0, 0.9f, -2f), bar.transform.position, tolerance: 0.01f);
    }

    /// <summary>
    /// Time wraps at on + off: with 1 and 1, 2.2 seconds is 0.2 into the third-second on time, so
    /// lit. Phase is in seconds here, not a fraction: phase 1 at 0.5 gives 1.5, which is off. A
    /// zero off time stays lit and a zero on time stays dark.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0f, 0.5f, true)]
    [InlineData(1f, 1f, 0f, 1.5f, false)]
    [InlineData(1f, 1f, 0f, 2.2f, true)]
    [InlineData(1f, 1f, 1f, 0.5f, false)]
    [InlineData(2f, 0.5f, 0f, 2.2f, false)]
    [InlineData(1f, 0f, 0f, 7.7f, true)]
    [InlineData(0f, 1f, 0f, 0.1f, false)]
    public void A_laser_is_on_for_its_on_time_then_off_for_its_off_time(float on, float off, float phase, float seconds, bool lit)
    {
        var blink = host.World.CreateObject("Gate").AddComponent<LaserBlink>();
        blink.onSeconds = on;
        blink.offSeconds = off;
        blink.phase = phase;

        Assert.Equal(lit, blink.IsOnAt(seconds));
    }

    /// <summary>
    /// The cycle lasts one second, so samples at 0.25, 0.75, 1.25 and so on fall in alternating
    /// halves, starting with on. The beam is a child, so it can be deactivated while the component
    /// on its parent keeps running and can switch it back on.
    /// </summary>
    [Fact]
    public void A_laser_beam_that_is_off_is_inactive_so_it_cannot_kill()
    {
        var gate = host.World.CreateObject("Gate");
        var beam = gate.CreateChild("Beam");
        var blink = gate.AddComponent<LaserBlink>();
        blink.beam = beam;
        blink.onSeconds = 0.5f;
        blink.offSeconds = 0.5f;

        // Sampled in the middle of each half second, away from the switching moments.
        host.RunSeconds(0.25f);
        var states = new List<bool> { beam.activeSelf };
        for (var i = 0; i < 5; i++)
        {
            host.RunSeconds(0.5f);
            states.Add(beam.activeSelf);
        }

        Assert.Equal([true, false, true, false, true, false], states);
    }
}
