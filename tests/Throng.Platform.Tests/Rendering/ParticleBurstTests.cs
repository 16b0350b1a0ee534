/*
 * Checks particle bursts at two levels: the ParticleBurst component inside a headless world, and
 * the ParticleSimulation on its own. Component tests get a configured object from Burst, then play
 * it or run frames and read its particles and isPlaying. Simulation tests call Emit and Step
 * directly with a seeded random source, so they need no host.
 */
using System.Numerics;
using Throng.Platform.Rendering;

namespace Throng.Platform.Tests.Rendering;

public class ParticleBurstTests
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// The object is inactive while the component is added and set up, so that enabling it at the
    /// end acts on the chosen values and not on the defaults.
    /// </summary>
    private ParticleBurst Burst(bool playOnEnable, int count = 12, float lifetime = 0.5f)
    {
        var effect = host.World.CreateObject("effect");
        effect.transform.position = new Vector3(1f, 2f, 3f);
        effect.SetActive(false);
        var burst = effect.AddComponent<ParticleBurst>();
        burst.playOnEnable = playOnEnable;
        burst.count = count;
        burst.lifetime = lifetime;
        effect.SetActive(true);
        return burst;
    }

    [Theory]
    [InlineData(true, 12)]
    [InlineData(false, 0)]
    public void Enabling_bursts_only_when_asked_to(bool playOnEnable, int expected)
    {
        var burst = Burst(playOnEnable);

        Assert.Equal(expected, burst.particles.Length);
        Assert.Equal(expected > 0, burst.isPlaying);
        // No frame has run yet, so particles must still sit exactly at the object's position.
        foreach (var p in burst.particles) Assert.Equal(new Vector3(1f, 2f, 3f), p.Position);
    }

    [Fact]
    public void Particles_fly_out_and_all_die_within_their_lifetime()
    {
        var burst = Burst(playOnEnable: true, lifetime: 0.5f);

        host.RunFrames(3);
        Assert.Equal(12, burst.particles.Length);
        foreach (var p in burst.particles)
        {
            Assert.NotEqual(new Vector3(1f, 2f, 3f), p.Position);
            Assert.InRange(p.Progress, 0.01f, 1f);
        }

        // 0.55 s is longer than the 0.5 s lifetime even without the three frames already run.
        host.RunSeconds(0.55f);
        Assert.Equal(0, burst.particles.Length);
        Assert.False(burst.isPlaying);
    }

    [Fact]
    public void Every_play_adds_a_burst_and_clear_removes_them_all()
    {
        var burst = Burst(playOnEnable: false, count: 40);

        burst.Play();
        burst.Play();
        Assert.Equal(80, burst.particles.Length);

        burst.Clear();
        Assert.Equal(0, burst.particles.Length);
        // One frame passes before isPlaying is read, so the test asks for the stopped state only
        // after that frame.
        host.RunFrames(1);
        Assert.False(burst.isPlaying);
    }

    /// <summary>
    /// NaN needs its own row because each ordered comparison with it is false, so a plain check for
    /// a lifetime of zero or less would let it through.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(-5, 1f)]
    [InlineData(10, 0f)]
    [InlineData(10, float.NaN)]
    public void Emitting_nothing_or_for_no_time_adds_no_particle(int count, float lifetime)
    {
        var simulation = new ParticleSimulation();

        simulation.Emit(Vector3.Zero, count, 4f, lifetime, new RandomSource(1));

        Assert.Equal(0, simulation.LiveCount);
    }

    [Fact]
    public void Gravity_pulls_every_particle_down_over_time()
    {
        var simulation = new ParticleSimulation();
        // A lifetime of 10 s outlasts the 0.5 s step, so no particle dies and index i means the
        // same one before and after.
        simulation.Emit(Vector3.Zero, 20, 4f, 10f, new RandomSource(2));
        var before = simulation.Live.ToArray();

        simulation.Step(0.5f, 9.81f);

        var after = simulation.Live.ToArray();
        Assert.Equal(20, after.Length);
        // Each vertical speed must drop by 9.81 * 0.5 = 4.905, whatever its random start, compared
        // to three decimals.
        for (var i = 0; i < after.Length; i++) Assert.Equal(before[i].Velocity.Y - 9.81f * 0.5f, after[i].Velocity.Y, 3);
    }
}
