using Throng.Platform.Rendering;

namespace Throng.Platform;

/// <summary>
/// A short burst of particles from its object's position, simulated every frame so the renderer only
/// draws <see cref="particles"/>. Bursts once when enabled if <see cref="playOnEnable"/> is set, and
/// again on every <see cref="Play"/>.
/// </summary>
public sealed class ParticleBurst : Behaviour
{
    private readonly ParticleSimulation simulation = new();

    public int count { get; set; } = 20;

    /// <summary>Top launch speed in metres per second.</summary>
    public float speed { get; set; } = 4f;

    /// <summary>How long a particle lives, in seconds.</summary>
    public float lifetime { get; set; } = 0.8f;

    public Color color { get; set; } = Color.White;

    /// <summary>Particle size in metres at birth; renderers shrink it to nothing over its life.</summary>
    public float size { get; set; } = 0.15f;

    public float gravity { get; set; } = 9.81f;

    public bool playOnEnable { get; set; } = true;

    public ReadOnlySpan<Particle> particles => simulation.Live;

    public bool isPlaying => simulation.LiveCount > 0;

    public void Play() => simulation.Emit(transform.position, count, speed, lifetime, Random);

    public void Clear() => simulation.Clear();

    protected override void OnEnable()
    {
        if (playOnEnable) Play();
    }

    protected override void Update() => simulation.Step(Time.deltaTime, gravity);
}
